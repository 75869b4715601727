/*
 * Checks a set of small, mostly unrelated UI helpers, each on objects built by hand instead of
 * through a full start-up. A test typically creates a GameObject or loads one panel, adds the
 * component, calls its method and reads back the public fields. Where a result takes time, frames
 * are run with Host.RunFrames, or with Host.Step at a fixed 1/30 s when the timing itself is being
 * checked. The pure functions of UIUtility need no objects at all.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The show-and-hide helpers, the label width limit, the alternating pair, the dictionary print-out, the plane helpers and the small records.</summary>
public sealed class SmallHelperWidgetTests : ShellTest
{
    /// <summary>The screen that runs a splash step on its own object.</summary>
    sealed class Caller : GameBehaviour { }

    [Theory]
    [InlineData(0, "UNLOCKS AT LEVEL 0")]
    [InlineData(14, "UNLOCKS AT LEVEL 14")]
    public void A_defence_slot_record_is_locked_until_it_says_otherwise_and_names_its_unlock_level(int level, string text)
    {
        // The state is left unset, so LOCKED is what a fresh record starts with. The text is built
        // from unlockLevel, and level 0 gets no special wording.
        var slot = new UIDefenceSquad { unlockLevel = level, index = 3 };
        Assert.Equal(Ui.Hub.PanelMenuDefenseSquadObject.edefenseSquadstate.LOCKED, slot.state);
        Assert.Equal(text, slot.lockedTxt);
        Assert.Same(slot, slot.thisItem);
    }

    [Fact]
    public void The_home_screen_hides_its_replay_controls_each_time_it_opens()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.MenuHome);
        Host.RunFrames(2);
        var home = (Ui.Hub.PanelMenuHome)ui[UIPanelId.MenuHome]!;
        var replay = home.Transform.Find("Replay")?.GameObject.GetComponent<Replay>();
        Assert.NotNull(replay);
        Assert.Same(replay, home.replayController);
        Assert.Equal(("", false, false), (replay!.lastError, replay.broadcastNetworkCheck, replay.broadcastActive));
        Assert.NotNull(replay.buttonActivate);
        Assert.NotNull(replay.buttonDeactivate);
        // Runs twice so that hiding the controls just once, when the panel is made, would not
        // pass. They are switched on by hand before each round, and the panel is closed and opened
        // again with frames in between so that each change can take effect.
        for (int opening = 0; opening < 2; opening++)
        {
            replay.GameObject.SetActive(true);
            home.Disable(true);
            Host.RunFrames(2);
            home.Enable(true);
            Host.RunFrames(2);
            Assert.False(replay.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_dangling_piece_goes_back_to_its_start_pose_whenever_its_physics_is_switched()
    {
        var parent = new GameObject("Figure");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var go = new GameObject("Tassel");
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        // Placed before the component is added, because this is the pose it remembers. The move
        // made after AddComponent must be undone by EnablePhysics.
        go.Transform.LocalPosition = new Vector3(0.1f, 0.5f, 0f);
        var piece = go.AddComponent<FlappyBits>();
        go.Transform.LocalPosition = new Vector3(0.4f, 0.2f, 0.3f);
        piece.EnablePhysics(true);
        Assert.Equal(new Vector3(0.1f, 0.5f, 0f), go.Transform.LocalPosition);
        Assert.Equal((true, true, false), (piece.detectCollisions, piece.useGravity, piece.isKinematic));
        // The anchor is the start position with the parent's scale applied: 0.1 × 2 = 0.2 and 0.5
        // × 2 = 1. It would be wrong if taken from the unscaled local position.
        Assert.Equal(new Vector3(0.2f, 1f, 0f), piece.connectedAnchor);
        piece.EnablePhysics(false);
        Assert.Equal((false, false, true), (piece.detectCollisions, piece.useGravity, piece.isKinematic));
    }

    [Fact]
    public void The_loading_tips_follow_the_gameplay_tutorials_and_each_stays_for_its_keys_length()
    {
        Assert.Equal(72, PanelLoading.loadingTips.Length);
        Assert.Equal(("k_TIP_GAME_1", "k_TIP_SP_1", "k_TIP_MAP_7"), (PanelLoading.loadingTips[0], PanelLoading.loadingTips[18], PanelLoading.loadingTips[^1]));
        Assert.Contains("k_TIP_MISC_23", PanelLoading.loadingTips);
        Assert.DoesNotContain("k_TIP_MISC_15", PanelLoading.loadingTips);
        var progression = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData = progression;
        var tutorials = progression.TutorialData;
        Assert.Same(PanelLoading.tutorialTips1, PanelLoading.CurrentTips());
        // The tutorials are completed one after another on the same data, so each pass adds to
        // those before it. Each one finished moves on to the next short list, and the fourth opens
        // the full list.
        foreach (var (done, list) in new[] { (Qorvanguard.Game.Player.eTutorial.GAMEPLAY_1, PanelLoading.tutorialTips2), (Qorvanguard.Game.Player.eTutorial.GAMEPLAY_2, PanelLoading.tutorialTips3),
                     (Qorvanguard.Game.Player.eTutorial.GAMEPLAY_3, PanelLoading.tutorialTips4), (Qorvanguard.Game.Player.eTutorial.GAMEPLAY_4, PanelLoading.loadingTips) })
        {
            tutorials.SetTutorialComplete(done);
            Assert.Same(list, PanelLoading.CurrentTips());
        }
        // Goes through all five lists, since a key without a text would otherwise be noticed only
        // when a player happened to get that tip.
        foreach (var key in PanelLoading.loadingTips.Concat(PanelLoading.tutorialTips1).Concat(PanelLoading.tutorialTips2).Concat(PanelLoading.tutorialTips3).Concat(PanelLoading.tutorialTips4))
            Assert.True(Localization.Exists(key), key + " has no English text");

        // Before the first gameplay tutorial: the one tip, again and again, 13 characters × 0.1925 s each.
        progression.TutorialData.ResetAll();
        var root = UIRoot.Create("Root");
        var loading = (PanelLoading)UIManager.LoadPanel("Prefabs/UI/PanelLoading", root.GameObject)!;
        Host.RunFrames(2);
        // With the native indicator allowed, the panel makes its own spinner transparent and
        // starts the platform's circle in its place, as the checks below show.
        UIManager.CanShowNativeIndicator = true;
        loading.Enable(true);
        Host.RunFrames(1);
        Assert.Equal(Localization.Get("k_TIP_GAME_18"), loading.labelTip!.Text);
        Assert.Equal(0f, loading.spriteloading!.Alpha);
        Assert.True(Qorvanguard.Game.Platform.Images.KXProgressBar_Circle.IsProgressBarActive);
        Assert.Equal("RIGHT_BOTTOM", Qorvanguard.Game.Platform.Images.KXProgressBar_Circle.position);
        // The only tip repeats itself, so a new round would write the same text and go unnoticed.
        // Blanking the label makes the next write visible.
        loading.labelTip.Text = "";
        for (int i = 0; i < 74; i++) Host.Step(1f / 30f);    // 2.47 s: still the first round
        Assert.Equal("", loading.labelTip.Text);
        // A round lasts 13 × 0.1925 = 2.5025 s, counted on the key k_TIP_GAME_18 and not on the
        // text shown. The 74 steps above come to 2.47 s, and these three take it to 2.57 s, just
        // past the end.
        for (int i = 0; i < 3; i++) Host.Step(1f / 30f);
        Assert.Equal(Localization.Get("k_TIP_GAME_18"), loading.labelTip.Text);
        // Closing must stop both the round of tips and the platform's circle, which is not part of
        // the panel and would otherwise stay on the screen.
        loading.Disable(true);
        Host.RunFrames(1);
        Assert.False(loading.TipActive);
        Assert.False(Qorvanguard.Game.Platform.Images.KXProgressBar_Circle.IsProgressBarActive);
    }

    [Fact]
    public void The_print_out_indents_nested_entries_and_marks_empty_values()
    {
        // A nested dictionary gives its own line first, with whatever its ToString returns, and
        // then its entries indented by three spaces. A null value prints as (NULL), and the
        // string-valued dictionary below goes through the same print-out.
        var inner = new Dictionary<string, object?> { ["hp"] = 12 };
        var dict = new Dictionary<string, object?> { ["name"] = "Brann", ["stats"] = inner, ["note"] = null };
        Assert.Equal("KEY: name, VALUE: Brann\nKEY: stats, VALUE: " + inner + "\n   KEY: hp, VALUE: 12\nKEY: note, VALUE: (NULL)\n", UIUtility.PrintOutDictionary(dict));
        Assert.Equal("KEY: a, VALUE: b\n", UIUtility.PrintOutDictionary(new Dictionary<string, string> { ["a"] = "b" }));
    }

    [Theory]
    [InlineData(3f, 4f, 5f, 0f, 1f, 0f, 3f, 0f, 5f)]
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f, 0f, 0f, 0f)]
    public void Projecting_to_a_plane_drops_the_normal_part(float vx, float vy, float vz, float nx, float ny, float nz, float px, float py, float pz)
    {
        // The part along the normal is taken off: (3, 4, 5) against (0, 1, 0) has a dot product of
        // 4, which leaves (3, 0, 5). A vector lying wholly along the normal, as in the second
        // case, comes down to zero.
        Assert.Equal(new Vector3(px, py, pz), UIUtility.ProjectToPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
    }

    [Fact]
    public void Rotating_to_a_plane_keeps_the_length_and_falls_back_along_the_normal()
    {
        // (3, 4, 0) has length 5 and projects to (3, 0, 0), which is then stretched back to length
        // 5. The length and the missing Y part are compared with a tolerance because of the
        // rounding in the scaling.
        var r = UIUtility.RotateToPlane(new Vector3(3, 4, 0), Vector3.UnitY);
        Assert.Equal(5f, r.Length(), 4);
        Assert.Equal(0f, r.Y, 5);
        // Along the normal itself the projection vanishes: the fallback direction (−n.x, n.y, −n.z) takes over.
        var f = UIUtility.RotateToPlane(new Vector3(0, 2, 0), Vector3.UnitY);
        // For the normal (0, 1, 0) the fallback direction is (0, 1, 0) itself, and scaled to the
        // input's length of 2 it gives (0, 2, 0). Without a fallback, the zero projection could
        // not be brought back to any length.
        Assert.Equal(new Vector3(0, 2, 0), f);
    }

    [Fact]
    public void The_toggle_shows_the_target_when_on_and_the_image_text_shows_its_parent()
    {
        var go = new GameObject("Toggle");
        var toggle = go.AddComponent<ToggleState>();
        toggle.background = new GameObject("Off");
        toggle.target = new GameObject("On");
        // Target and background are opposites, so both are checked each way; a toggle that changed
        // just one of them would show two images or none.
        toggle.State(true);
        Assert.Equal((false, true), (toggle.background.ActiveSelf, toggle.target.ActiveSelf));
        toggle.State(false);
        Assert.Equal((true, false), (toggle.background.ActiveSelf, toggle.target.ActiveSelf));
        var pair = new ImageTextControl { Parent = new GameObject("Pair") };
        pair.Enabled = false;
        Assert.False(pair.Enabled);
        // Without a parent there is nothing to ask, and the result is false instead of an
        // exception.
        Assert.False(new ImageTextControl().Enabled);
    }

    [Fact]
    public void A_label_grows_with_its_text_until_its_limit_then_shrinks_to_it()
    {
        var root = UIRoot.Create("Root");
        var go = new GameObject("Label");
        go.Transform.SetParent(root.Transform, false);
        var label = go.AddComponent<UILabel>();
        label.Size = new Vector2(50, 40);
        label.FontSize = 30;
        var limit = go.AddComponent<LabelMaxWidth>();
        limit.maxwidth = 200;
        // The short text needs less than 200, so the label may follow its text. The long one would
        // pass the limit, so the width is held at 200 and the text shrinks to fit. The refresh is
        // called by hand after each change of text.
        label.Text = "Hi";
        limit.RefreshLabelWidth();
        Assert.Equal(UILabelOverflow.Resize, label.Overflow);
        label.Text = "A rather long title for a narrow strip";
        limit.RefreshLabelWidth();
        Assert.Equal((UILabelOverflow.Shrink, 200f), (label.Overflow, label.Width));
    }

    [Fact]
    public void Stopping_the_pair_while_b_shows_brings_a_back_and_while_a_shows_moves_nothing()
    {
        var go = new GameObject("Pair");
        var a = new GameObject("A");
        var b = new GameObject("B");
        var pair = go.AddComponent<TweenTransition>();
        pair.A = a;
        pair.B = b;
        // While the pair is not running, Stop must not even start a tween: no TweenPosition may
        // turn up on A.
        pair.run = false;
        pair.Stop();
        Assert.Null(a.GetComponent<TweenPosition>());
        // The state in which B is showing. Stop clears flip and starts the way back, and after 30
        // frames A rests at height 0 and B, out of view, at 25.
        pair.run = true;
        pair.flip = true;
        pair.Stop();
        Assert.False(pair.flip);
        Host.RunFrames(30);
        Assert.Equal(0f, a.Transform.LocalPosition.Y, 3);
        Assert.Equal(25f, b.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Without_a_trophy_chest_the_chest_view_hides_and_its_button_does_nothing()
    {
        var go = new GameObject("Chest");
        var chest = go.AddComponent<WizardChest>();
        chest.widgetTrophyChest = new GameObject("View");
        // Collects both things the button could set off, a navigation or a tooltip, so one empty
        // list proves that neither happened.
        var asked = new List<string>();
        Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent += (s, sub) => asked.Add(s + " " + sub);
        PanelTooltip.OnShowTooltipEvent += (_, text, _) => asked.Add(text);
        chest.RefreshTrophyChest();
        // The refresh counts as done even though there is no chest to show: trophyChestInit is
        // true while the view is hidden and the button disabled.
        Assert.Equal((false, false, true), (chest.isEnabled, chest.widgetTrophyChest.ActiveSelf, chest.trophyChestInit));
        chest.OnButton_ClaimChest();
        Assert.Empty(asked);
    }

    [Fact]
    public void A_chest_presentation_without_the_reward_screen_ends_at_once()
    {
        bool done = false;
        // No frame is run before the check, so the callback must come within the call itself. A
        // caller that waits for it before going on would otherwise be stuck when there is no
        // reward screen.
        UIManager.ShowChestReward("", Qorvanguard.Game.Rules.eChestType.GOLD, Vector3.Zero, Vector3.One, () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void The_third_splat_shows_then_drifts_and_the_zoom_out_step_only_waits()
    {
        var root = UIRoot.Create("Root");
        var splash = (PanelSplash)UIManager.LoadPanel("Prefabs/UI/PanelSplash", root.GameObject)!;
        Host.RunFrames(2);
        splash.Enable(true);
        var runner = new GameObject("Caller").AddComponent<Caller>();
        runner.StartRoutine(splash.ShowSplat3());
        // 20 steps are 0.67 s: the splat is fully visible but not yet moving, so there is no tween
        // on it. The 60 steps after that add 2 s, by which time the drift has begun.
        for (int i = 0; i < 20; i++) Host.Step(1f / 30f);
        Assert.Equal(1f, splash.splat3!.Alpha, 2);
        Assert.Null(splash.splat3.GameObject.GetComponent<TweenPosition>());
        for (int i = 0; i < 60; i++) Host.Step(1f / 30f);
        Assert.NotNull(splash.splat3.GameObject.GetComponent<TweenPosition>());
        // Nothing visible is expected of this step; what counts is that its routine ends within 30
        // steps, or 1 s, so that a sequence waiting on it can go on.
        var zoom = runner.StartRoutine(splash.ShowAttackZoomOut());
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        Assert.True(zoom!.IsDone);
    }

    [Fact]
    public void Opening_the_splash_resets_its_bar_segments_and_hides_the_start_up_legal_notice()
    {
        // The splash finds the notice by its name, so the object has to carry this one and exist
        // before the panel is opened.
        var legal = new GameObject(PanelSplash.LegalNoticeName);
        var root = UIRoot.Create("Root");
        var splash = (PanelSplash)UIManager.LoadPanel("Prefabs/UI/PanelSplash", root.GameObject)!;
        Host.RunFrames(2);
        Assert.NotEmpty(splash.spriteBars);
        // The segments are first given a wrong colour and size, as a part-filled bar might leave
        // them; otherwise the check after Enable could pass on the values they were made with.
        foreach (var bar in splash.spriteBars)
        {
            bar.Color = Color.White;
            bar.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        }
        splash.Enable(true);
        Assert.All(splash.spriteBars, b => Assert.Equal((splash.colorInactive, Vector3.One), (b.Color, b.Transform.LocalScale)));
        Assert.Equal(new Color(44, 48, 66), splash.colorInactive);
        Assert.False(legal.ActiveSelf);
    }
}
