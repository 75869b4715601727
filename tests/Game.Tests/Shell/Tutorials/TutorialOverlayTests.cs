/*
 * Exercises the tutorial overlay on a 1920 by 1080 screen by driving time by hand and reading back
 * what the panel shows. The constructor loads the panel under a fresh root and enables it. Tests
 * then reach it mostly through the static Raise calls on PanelTutorial, step the host frame by
 * frame, and assert on the label, banner, hand and lifted widgets. Texts go through a lookup
 * backed by a dictionary that each test fills before raising its keys, and completed sequences are
 * counted in a shared field.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The tutorial overlay: the typewriter's pace and pauses under fake frame times, the text's layout, lifting and the banner.</summary>
public sealed class TutorialOverlayTests : ShellTest
{
    readonly PanelTutorial panel;
    readonly GameObject root;
    /// <summary>
    /// Key to text, read by the lookup at the moment a text is requested, so a test may add entries
    /// after the constructor has run. A key left out comes back as itself.
    /// </summary>
    readonly Dictionary<string, string> texts = [];

    public TutorialOverlayTests()
    {
        // Coordinates are centred, so this screen puts the right edge at x = 960 and the bottom at
        // y = -540, the numbers the banner test relies on.
        UIManager.SetRelativeBounds(1920f, 1080f, 1080f);
        LocalizedText.Lookup = k => texts.TryGetValue(k, out var t) ? t : k;
        root = UIRoot.Create("Tutorial").GameObject;
        panel = (PanelTutorial)UIManager.LoadPanel(UIManager.Templates[(int)UIPanelId.Tutorial]!, root)!;
        Host.RunFrames(2);
        PanelTutorial.RaiseEnable(true, false, true);
    }

    public override void Dispose()
    {
        // The lookup is static and its closure holds this instance's dictionary, so it has to be
        // reset or it would outlive the test.
        LocalizedText.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Counts completions raised through Say or a test's own callback. xUnit builds a new instance
    /// for each case, so it starts at zero without a reset.
    /// </summary>
    int callbacks;

    void Say(bool block, params string[] keys) => PanelTutorial.RaiseText(keys, block, () => callbacks++);

    /// <summary>Steps at a fixed frame time until the key's whole text is shown; the time it took.</summary>
    float TypeOut(string key, float dt, float limit = 30f)
    {
        // The time counted includes the label's fade-in, which is why callers subtract delayOn or
        // compare two runs. Running into the limit ends the loop without failing, leaving the
        // caller's assertion to catch it. A label that already shows the whole text gives 0
        // without a step.
        float t = 0f;
        while (panel.labelTutorial!.Text != LocalizedText.Get(key) && t < limit)
        {
            Host.Step(dt);
            t += dt;
        }
        return t;
    }

    // Frame time, text length → characters revealed per step.
    [Theory]
    [InlineData(1f / 30f, 50, 3)]
    [InlineData(1f / 60f, 50, 1)]
    [InlineData(1f / 10f, 50, 10)]
    [InlineData(1f / 10f, 4, 4)]
    [InlineData(1f / 144f, 50, 0)]
    public void The_step_budget_spreads_a_hundred_characters_a_second_over_the_frames(float dt, int length, int budget) =>
        Assert.Equal(budget, PanelTutorial.StepBudget(dt, length));

    // Text, index → pause after revealing it.
    [Theory]
    [InlineData("Hold. Now", 4, 0.5f)]
    [InlineData("Hold, now", 4, 0.5f)]
    [InlineData("Go!", 2, 0.5f)]
    [InlineData("What?", 4, 0.5f)]
    [InlineData("3.5 leagues", 1, 0f)]
    [InlineData("a\nb", 1, 0.5f)]
    [InlineData("plain", 2, 0f)]
    public void A_stop_before_a_blank_or_at_the_end_and_a_line_break_pause_half_a_second(string text, int i, float pause) =>
        Assert.Equal(pause, PanelTutorial.PauseAfter(text, i));

    [Fact]
    public void At_thirty_frames_a_second_three_characters_appear_per_frame_and_each_stop_adds_half_a_second()
    {
        texts["k_plain"] = new string('a', 90);
        // The opening phrase has 31 characters, so 59 more make 90, the same length as the plain
        // text. Fade-in and typing time then cancel in the subtraction and the pauses remain. The
        // stops sit at indexes 13, 22 and 27; in steps of three counted from 0, the comma at 27 is
        // the one that begins a step, giving about 0.5 s.
        texts["k_stops"] = "Hold the line. Forward! Now, go" + new string('a', 59);
        Say(false, "k_plain");
        float plain = TypeOut("k_plain", 1f / 30f);
        Say(false, "k_stops");
        float stops = TypeOut("k_stops", 1f / 30f);
        // 90 characters at 3 a frame: 30 frames (1 s) after the label's fade-in.
        Assert.InRange(plain - panel.delayOn, 0.95f, 1.1f);
        // Three pauses of 0.5 s, though a stop only pauses when it is the first character of its step.
        Assert.InRange(stops - plain, 0.4f, 1.6f);
        Assert.Equal(texts["k_stops"], panel.labelTutorial!.Text);
    }

    [Fact]
    public void At_sixty_frames_a_second_every_stop_and_line_break_pauses()
    {
        // 58 letters, a stop and a line break make 60 characters. The line break counts as the
        // blank after the stop, so the stop pauses: 1 s of typing plus 0.5 s. The range shuts out
        // both no pause (1 s) and two (2 s).
        texts["k_two"] = new string('b', 58) + ".\n";
        Say(false, "k_two");
        float t = TypeOut("k_two", 1f / 60f);
        // After the fade-in, 60 characters one a frame is 1 s; the stop pauses 0.5 s, the final line break ends the text.
        Assert.InRange(t - panel.delayOn, 1.42f, 1.55f);
    }

    [Fact]
    public void A_tap_completes_the_text_a_second_goes_on_and_the_callback_comes_once_after_the_last_key()
    {
        texts["k_a"] = "First page of orders, long enough to still be printing.";
        texts["k_b"] = "Second page.";
        PanelTutorial.RaiseContinue(false);
        Say(true, "k_a", "k_b");
        // Twelve frames at three characters reveal at most 36 of the first page's 55, so the next
        // tap lands while it is still printing.
        Host.RunFrames(12, 1f / 30f);
        Assert.True(panel.TextActive);
        Assert.True(panel.objSkip!.ActiveSelf);
        panel.OnButton_Skip();
        Host.Step(1f / 30f);
        Assert.Equal(texts["k_a"], panel.labelTutorial!.Text);
        // Blocking: the sequence waits for a tap; without continue the prompt stays hidden.
        Host.RunFrames(20);
        Assert.Equal(texts["k_a"], panel.labelTutorial.Text);
        Assert.False(panel.labelContinue!.GameObject.ActiveSelf);
        // The same button does two jobs: during printing it completes the page, and on a finished
        // page it moves on. Two pages therefore take a tap to complete the first, one to leave it
        // and one to leave the second.
        panel.OnButton_Skip();
        TypeOut("k_b", 1f / 30f);
        Assert.Equal(texts["k_b"], panel.labelTutorial.Text);
        Host.RunFrames(2);
        // The last page is fully shown here, yet a blocking sequence is not over until that page
        // is tapped away too.
        Assert.Equal(0, callbacks);
        panel.OnButton_Skip();
        Host.RunFrames(2);
        Assert.Equal(1, callbacks);
        // Further frames would expose a callback raised again after the sequence has ended.
        Host.RunFrames(5);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Printing_pauses_while_a_server_error_popup_is_open_and_goes_on_where_it_stopped()
    {
        texts["k_long"] = new string('c', 90);
        Say(false, "k_long");
        Host.RunFrames(5);
        panel.OnServerErrorPopup(1);
        // The offset is read one step after the popup opens, so the comparison starts from a value
        // taken with the pause already in force.
        Host.Step(1f / 30f);
        int stopped = panel.TextOffset;
        Host.RunFrames(30);
        Assert.Equal(stopped, panel.TextOffset);
        panel.OnServerErrorPopup(0);
        Host.RunFrames(3);
        Assert.True(panel.TextOffset > stopped);
    }

    [Fact]
    public void A_new_text_abandons_the_sequence_without_its_callback_and_an_unknown_key_prints_the_key()
    {
        texts["k_a"] = new string('d', 80);
        Say(true, "k_a");
        Host.RunFrames(3);
        // This text carries no callback of its own, so any count above zero could come only from
        // the abandoned sequence. Its key is not in the dictionary, so the lookup hands back the
        // key and TypeOut waits for that.
        PanelTutorial.RaiseText(["k_missing"], false, null);
        TypeOut("k_missing", 1f / 30f);
        Assert.Equal("k_missing", panel.labelTutorial!.Text);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void One_line_is_centred_from_its_left_end_and_a_tall_text_shrinks_into_the_banner()
    {
        var label = panel.labelTutorial!;
        panel.ResetText("Short orders");
        // A separate label that resizes to its content gives the natural width of the line. With
        // the pivot at the left end, a width of 200 would put the label at x = -100, so the
        // finished line is centred while its first character stays put during typing.
        float w = new UILabel { Text = "Short orders", FontSize = label.FontSize, Overflow = UILabelOverflow.Resize }.PrintedSize.X;
        Assert.Equal(new Vector2(0f, 0.5f), label.Pivot);
        Assert.Equal(-w / 2f, label.Transform.LocalPosition.X, 2);
        // The layout is worked out from the whole text, but the label is left empty for the
        // typewriter to fill.
        Assert.Equal("", label.Text);

        float box = panel.widgetLabel!.Width;
        // Twelve sentences of 52 characters with spaces between come to 635 characters, too tall
        // for the banner: the label takes the banner's height, shrinks its text, and starts one
        // line spacing below the banner's top at the box's left edge.
        panel.ResetText(string.Join(' ', Enumerable.Repeat("Hold the pass until the banners of the north arrive.", 12)));
        Assert.Equal(UILabelOverflow.Shrink, label.Overflow);
        Assert.Equal(PanelTutorial.BANNER_HEIGHT, label.Height);
        Assert.Equal(new Vector3(-box / 2f, PanelTutorial.BANNER_HEIGHT / 2f - PanelTutorial.LineSpacing, 0f), label.Transform.LocalPosition);

        // The middle case, 149 characters: more than one line but short enough to wrap at full
        // size, anchored at its top left.
        panel.ResetText(string.Join(' ', Enumerable.Repeat("Hold the pass.", 10)));
        Assert.Equal(UILabelOverflow.Wrap, label.Overflow);
        Assert.Equal(new Vector2(0f, 1f), label.Pivot);
    }

    [Fact]
    public void Lifting_twice_keeps_the_first_parent_and_place_and_putting_back_restores_them()
    {
        var screen = new GameObject("Screen");
        screen.AddComponent<UIPanel>();
        screen.Transform.SetParent(root.Transform, false);
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(screen.Transform, false);
        // The holder's offset puts the button at x = -260 relative to the screen object. Carrying
        // over the local position of 40 unchanged would therefore move it visibly when its parent
        // changes.
        holder.Transform.LocalPosition = new Vector3(-300f, 120f, 0f);
        new GameObject("Before").Transform.SetParent(holder.Transform, false);
        var button = new GameObject("Button");
        var w = button.AddComponent<UISprite>();
        w.Size = new Vector2(200f, 80f);
        button.Transform.SetParent(holder.Transform, false);
        button.Transform.LocalPosition = new Vector3(40f, 10f, 0f);
        new GameObject("After").Transform.SetParent(holder.Transform, false);
        var before = UIPlacement.Centre(button.Transform);

        // The second argument lifts or puts back, the third asks for the highlight. Lifting
        // changes the parent but must leave the button where the player sees it.
        PanelTutorial.RaiseWidget(button, true, true);
        Assert.Same(panel.Transform, button.Transform.Parent);
        Assert.Equal(before, UIPlacement.Centre(button.Transform));
        Assert.Equal(1f, panel.widgetHighlight!.Alpha);
        // Lifted again from under the panel: the first parent and place are the ones kept.
        PanelTutorial.RaiseWidget(button, true, false);
        Assert.Equal(0f, panel.widgetHighlight.Alpha);
        // Putting back clears the highlight even though it is asked for here.
        PanelTutorial.RaiseWidget(button, false, true);
        Assert.Same(holder.Transform, button.Transform.Parent);
        Assert.Equal(new Vector3(40f, 10f, 0f), button.Transform.LocalPosition);
        // Between its siblings again, where a grid laying out its cells in order expects it.
        Assert.Equal(1, button.Transform.SiblingIndex);
        Assert.False(panel.IsLifted(button));
        Assert.Equal(0f, panel.widgetHighlight.Alpha);
    }

    // Depth of the screen lifted from, relative to the overlay's 70 → the overlay's depth while lifted.
    [Theory]
    [InlineData(100, 101)]
    [InlineData(20, 70)]
    public void Lifting_from_a_screen_drawn_over_the_overlay_raises_the_overlay_above_it_until_all_is_put_back(int screenDepth, int whileLifted)
    {
        var own = panel.GetComponent<UIPanel>()!;
        int depth = own.Depth;
        var popup = new GameObject("Popup");
        popup.AddComponent<UIPanel>().Depth = screenDepth;
        popup.Transform.SetParent(root.Transform, false);
        var a = new GameObject("A");
        a.AddComponent<UISprite>().Size = new Vector2(100f, 40f);
        a.Transform.SetParent(popup.Transform, false);
        var b = new GameObject("B");
        b.AddComponent<UISprite>().Size = new Vector2(100f, 40f);
        b.Transform.SetParent(popup.Transform, false);

        PanelTutorial.RaiseWidget(a, true, false);
        PanelTutorial.RaiseWidget(b, true, false);
        Assert.Equal(whileLifted, own.Depth);
        // One widget is still lifted, so the overlay has to keep its raised depth; lowering it now
        // would drop the other behind the popup. The old depth returns with the last one.
        PanelTutorial.RaiseWidget(a, false, false);
        Assert.Equal(whileLifted, own.Depth);
        PanelTutorial.RaiseWidget(b, false, false);
        Assert.Equal(depth, own.Depth);
    }

    [Fact]
    public void The_banner_slides_in_from_the_right_low_or_raised_and_a_menu_banner_is_reused()
    {
        // Shown, the banner's right end stands clear of the screen's edge and its bottom above the screen's bottom.
        float right = 960f - PanelTutorial.BannerMargin;
        // The x of both positions is the banner's right end: on screen it stops a margin short of
        // 960, hidden it lies beyond the edge by the offset.
        Assert.Equal(new Vector3(right, PanelTutorial.BannerLow, 0f), panel.BannerPosOn);
        Assert.Equal(new Vector3(960f + PanelTutorial.BANNER_OFFSET, PanelTutorial.BannerLow, 0f), panel.BannerPosOff);
        Assert.Equal(1920 - PanelTutorial.BANNER_OFFSET - (int)PanelTutorial.BannerMargin, panel.BannerWidth);
        Assert.True(PanelTutorial.BannerLow - panel.spriteBanner!.Height / 2f >= -540f);
        PanelTutorial.RaiseEnable(true, true, false);
        Assert.Equal(PanelTutorial.BannerRaised, panel.BannerPosOn.Y);
        // Changes the height alone and takes effect at once: no frame runs before the position is
        // read.
        PanelTutorial.RaiseHeight(-50f);
        Assert.Equal(new Vector3(right, -50f, 0f), panel.widgetTutorial!.Transform.LocalPosition);
        PanelTutorial.RaiseEnable(false, false, false);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hand_plays_each_gesture_at_the_point_given_and_an_empty_name_hides_it()
    {
        var hand = panel.animInput!;
        foreach (var gesture in TutorialHand.States)
        {
            PanelTutorial.RaiseInput(gesture, new Vector3(100f, -200f, 0f));
            Assert.True(hand.GameObject.ActiveSelf);
            Assert.Equal(gesture, hand.State);
            Host.RunFrames(3);
        }
        Assert.Equal(new Vector3(100f, -200f, 0f), UIPlacement.Centre(hand.Transform));
        // A direction pointing left mirrors the hand horizontally; its zero y leaves the vertical
        // scale at 1.
        panel.SetAnimInputDirection(new Vector3(-1f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, 1f, 1f), hand.Transform.LocalScale);
        PanelTutorial.RaiseInput("", Vector3.Zero);
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(-150f, true)]
    public void Over_the_shown_banner_the_hand_hangs_from_above_a_low_target_so_it_never_covers_the_text(float y, bool hangs)
    {
        PanelTutorial.RaiseEnable(true, false, true);
        Host.RunFrames(2);
        var hand = panel.animInput!;
        PanelTutorial.RaiseInput(TutorialHand.Tap, new Vector3(0f, y, 0f));
        Host.RunFrames(2);
        Assert.Equal(hangs, hand.Hanging);
        // Hanging, the drawn hand lies above its fingertip: the pose is turned upside down.
        Assert.Equal(hangs, hand.hand!.LocalScale.Y < 0f);
        // And its picture with it: drawn upright above the target it pointed up at a spot a hand's length too high.
        DrawCommand? drawn = null;
        // Finds the pointing pose among the draw commands by the end of its texture path, keeping
        // the last match. A negative source height means the picture is drawn flipped vertically.
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i] is { Kind: DrawKind.Texture, Path: { } p } c && p.EndsWith("/Pose/Point", StringComparison.Ordinal)) drawn = c;
        Assert.NotNull(drawn);
        Assert.Equal(hangs, drawn!.Value.Source.Height < 0f);
    }

    [Fact]
    public void An_empty_list_calls_back_after_the_fade_in_wait()
    {
        // No page exists to tap away, so the callback comes without a tap although the call is
        // blocking. Nothing has come after 0.1 s; by 0.6 s it has come once.
        PanelTutorial.RaiseText([], true, () => callbacks++);
        Host.Step(0.1f);
        Assert.Equal(0, callbacks);
        Host.RunFrames(10, 0.05f);
        Assert.Equal(1, callbacks);
    }

    // Whether the overlay is the menu's → whether showing it again while shown slides the banner in again.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Shown_again_a_menu_banner_stays_and_a_fight_banner_slides_in_from_the_right(bool menu, bool slides)
    {
        // The state is set before loading because the new panel takes its menu or fight form from
        // it. The test calls this second panel directly, so the one from the constructor is not
        // what it measures.
        GameManager.State = menu ? GameManager.GameState.MENU : GameManager.GameState.GAME;
        var p = (PanelTutorial)UIManager.LoadPanel(UIManager.Templates[(int)UIPanelId.Tutorial]!, root)!;
        Host.RunFrames(2);
        Assert.Equal(menu, p.BannerMenu);
        Assert.Equal(menu ? 0.75f : 0.25f, p.spriteBackground!.Alpha);
        p.OnTutorialEnable(true, false, true);
        Host.RunFrames(15);
        Assert.Equal(p.BannerPosOn, p.widgetTutorial!.Transform.LocalPosition);
        p.OnTutorialEnable(true, false, false);
        // Read before any frame runs, so a banner that slides in again is still at its starting
        // point off screen, while a reused one has not moved.
        Assert.Equal(slides ? p.BannerPosOff : p.BannerPosOn, p.widgetTutorial.Transform.LocalPosition);
    }
}
