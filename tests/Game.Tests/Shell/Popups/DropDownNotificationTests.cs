/*
 * Drives the drop-down banner through its static calls on a hand-stepped clock and checks what
 * comes on screen and what stays queued. The banner is one shared static instance, so it is reset
 * before and after each test. A test calls Ready, fills the queue with Queue or ShowMessage, then
 * either calls ShowPendingNotifications once to bring up the next message or lets Watch run many
 * frames and record arrivals. Stepping frames alone leaves the queue waiting, except in the toast
 * test, where a UIManager in the scene does the showing.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The drop-down banner: arrival order, priority, withdrawal by tag, both layouts, icons and a disable mid-slide.</summary>
public sealed class DropDownNotificationTests : LiveopsServiceTestBase
{
    /// <summary>
    /// One step is a thirtieth of a second, so step counts read as time: 15 steps are 0.5 s and 30
    /// steps are 1 s.
    /// </summary>
    const float Dt = 1f / 30f;

    public DropDownNotificationTests() => DropDownNotification.ResetForTests();

    public override void Dispose()
    {
        DropDownNotification.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The slide is fixed at 0.5 s and runs both down and up, so a message takes its stay plus 1 s:
    /// the default stay of 1 gives 2 s on screen.
    /// </summary>
    static void Queue(string msg, string? tag = null, float stay = 1f, bool high = false, string? icon = "Info") =>
        DropDownNotification.ShowMessage(msg, icon, tag, eNotificationType.Normal, null, 0.5f, stay, high);

    static DropDownNotification Banner => DropDownNotification.Instance!;

    /// <summary>
    /// The empty text adds no entry, but the call leaves a banner instance to step, so tests start
    /// with an empty queue. The banner becomes ready only after some frames; five steps are allowed
    /// before the assert fails.
    /// </summary>
    void Ready()
    {
        Queue("");
        for (int i = 0; i < 5 && !Banner.IsReady; i++) Host.Step(Dt);
        Assert.True(Banner.IsReady);
    }

    // Runs the menu's frames for a while and lists each message as it comes on screen, with the time it came.
    List<(string Msg, float At)> Watch(float seconds, Action<float>? during = null)
    {
        // A message is recorded when it differs from the one seen a frame earlier. A frame with no
        // message clears the memory, so the same text shown again after a gap is listed again,
        // while two equal texts with no gap would count as one.
        var seen = new List<(string, float)>();
        string? last = null;
        for (float t = 0f; t < seconds; t += Dt)
        {
            // The callback runs before the pending messages are looked at, so an entry it queues
            // is already there for this frame's call.
            during?.Invoke(t);
            DropDownNotification.ShowPendingNotifications();
            var now = Banner.Current?.msg;
            if (now is not null && now != last) seen.Add((now, t));
            last = now;
            Host.Step(Dt);
        }
        return seen;
    }

    /// <summary>
    /// The menu shows a waiting toast (the territory income collected at the start) only once its screen is up: while
    /// HOME still comes in, the toast waits; it left before HOME had drawn.
    /// </summary>
    [Fact]
    public void A_waiting_toast_comes_once_the_menu_screen_has_come_in()
    {
        Ready();
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.MenuHome);
        Host.RunFrames(2);
        var home = ui[UIPanelId.MenuHome]!;
        home.GameObject.SetActive(true);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.HOME, UIManager.MenuState.INTRO_TOUCH, UIManager.GameState.NULL);
        // These two are static and outlive the test, so their values are kept here and put back in
        // the finally block even when an assert fails.
        bool complete = UIManager.InitializationComplete;
        var state = GameManager.State;
        UIManager.InitializationComplete = true;
        GameManager.State = GameManager.GameState.MENU;
        try
        {
            home.InTransition = true;
            DropDownNotification.ShowMessage("Territories Income Collected", "Gold", null, eNotificationType.Income, "500|0", 0.5f, 2f, false);
            // A full second of frames passes with the screen still in transition. The test never
            // calls ShowPendingNotifications itself, so a toast can only come from the frames
            // being stepped.
            for (int i = 0; i < 30; i++) Host.Step(Dt);
            Assert.Null(Banner.Current);
            home.InTransition = false;
            Host.Step(Dt);
            Host.Step(Dt);
            Assert.Equal("Territories Income Collected", Banner.Current?.msg);
        }
        finally
        {
            UIManager.InitializationComplete = complete;
            GameManager.State = state;
        }
    }

    [Fact]
    public void Messages_show_one_at_a_time_in_order_each_for_its_own_slide_and_stay()
    {
        Ready();
        Queue("first", stay: 1f);
        Queue("second", stay: 2f);
        Queue("third", stay: 1f);
        // The three messages need 2 + 3 + 2 = 7 s, so 8 s of frames leave time for the last to
        // slide away before the queue and progress checks.
        var seen = Watch(8f);
        Assert.Equal(["first", "second", "third"], seen.Select(s => s.Msg));
        // Down 0.5, stay, up 0.5: the second follows after two seconds, the third after three more.
        Assert.InRange(seen[1].At - seen[0].At, 1.9f, 2.25f);
        // The ranges give about a quarter of a second, some seven frames, for the change from one
        // message to the next.
        Assert.InRange(seen[2].At - seen[1].At, 2.9f, 3.25f);
        Assert.Equal(0, DropDownNotification.PendingCount);
        Assert.False(Banner.IsInProgress);
    }

    [Fact]
    public void A_high_priority_message_queued_while_one_shows_comes_next()
    {
        Ready();
        Queue("a");
        Queue("b");
        Queue("c");
        bool queued = false;
        // Four messages of 2 s each need 8 s, which fits in 9. The urgent one is queued at about
        // 0.2 s, well before the first leaves at 2 s, and the flag keeps the callback from queuing
        // it again on later frames.
        var seen = Watch(9f, t =>
        {
            if (queued || t < 0.2f) return;
            queued = true;
            Queue("urgent", high: true);
        });
        Assert.Equal(["a", "urgent", "b", "c"], seen.Select(s => s.Msg));
    }

    [Fact]
    public void A_high_priority_message_queued_while_idle_moves_to_the_front_a_second_later()
    {
        Ready();
        Queue("a");
        Queue("urgent", high: true);
        Assert.Equal(["a", "urgent"], Banner.Queue.Select(d => d.msg));
        // 28 steps are 0.93 s, just short of the one-second delay, and 4 more make 1.07 s. Nothing
        // is shown in between, so the change of order comes from the delayed rearrangement alone.
        for (int i = 0; i < 28; i++) Host.Step(Dt);
        Assert.Equal("a", Banner.Queue[0].msg);
        for (int i = 0; i < 4; i++) Host.Step(Dt);
        Assert.Equal(["urgent", "a"], Banner.Queue.Select(d => d.msg));
    }

    [Fact]
    public void One_rearrangement_moves_only_the_first_high_priority_entry_after_the_head()
    {
        Ready();
        Queue("a");
        Queue("b");
        Queue("h1", high: true);
        // h2 is queued 0.5 s after h1, so the two rearrangements fall due at about 1 s and 1.5 s.
        // The checks come at 35 steps (1.17 s) and 50 steps (1.67 s), one after each.
        for (int i = 0; i < 15; i++) Host.Step(Dt);
        Queue("h2", high: true);
        // The first rearrangement (1 s after h1) moves h1 only; the second (1 s after h2) then moves h2.
        for (int i = 0; i < 20; i++) Host.Step(Dt);
        Assert.Equal(["h1", "a", "b", "h2"], Banner.Queue.Select(d => d.msg));
        for (int i = 0; i < 15; i++) Host.Step(Dt);
        // The second pass skips h1 because it is the head, finds h2 behind it and puts it in
        // front, so a later high-priority message ends up ahead of an earlier one.
        Assert.Equal(["h2", "h1", "a", "b"], Banner.Queue.Select(d => d.msg));
    }

    [Fact]
    public void Empty_and_null_texts_add_nothing_and_a_null_schedules_nothing()
    {
        Ready();
        // High priority is passed on purpose: with a real text it would schedule the delayed
        // rearrangement, so the check for a pending call shows that null returns before that step.
        DropDownNotification.ShowMessage(null, "Info", "t", eNotificationType.Normal, null, 0.5f, 1f, true);
        Assert.Equal(0, DropDownNotification.PendingCount);
        Assert.False(Banner.IsCallPending());
        Queue("", high: false);
        Assert.Equal(0, DropDownNotification.PendingCount);
    }

    [Fact]
    public void Tags_find_pending_entries_only_and_withdrawing_one_keeps_it_from_showing()
    {
        Ready();
        Assert.Null(DropDownNotification.GetNotificationsWithTag("chat"));
        Queue("one", "chat");
        Queue("two", "chat");
        Queue("other", "clan");
        Queue("three", "chat");
        Assert.Null(DropDownNotification.GetNotificationsWithTag(""));
        Assert.Null(DropDownNotification.GetNotificationsWithTag(null));
        // Showing "one" takes it out of the tag search, which is why only "two" and "three" are
        // found below although three entries carry the tag.
        DropDownNotification.ShowPendingNotifications();
        Assert.Equal("one", Banner.Current!.msg);
        var chat = DropDownNotification.GetNotificationsWithTag("chat")!;
        Assert.Equal(["two", "three"], chat.Select(d => d.msg));
        DropDownNotification.RemoveNotification(chat[0]);
        DropDownNotification.RemoveNotification(null);
        // Withdrawing marks the entry as shown, the same mark a message dropped by a disable gets.
        // A null argument is accepted and changes nothing.
        Assert.True(chat[0].bShown);
        // "one" is already on screen, so Watch records it on its first frame. The three remaining
        // messages take 2 s each, which fills the 6 s.
        var seen = Watch(6f);
        Assert.Equal(["one", "other", "three"], seen.Select(s => s.Msg));
    }

    // Income amounts "gold|gems" → the gold label shown, the gem label shown.
    [Theory]
    [InlineData("120|0", true, false)]
    [InlineData("0|25", false, true)]
    [InlineData("40|7", true, true)]
    [InlineData("0|0", false, false)]
    public void An_income_message_shows_only_the_amounts_above_zero(string extra, bool gold, bool gems)
    {
        Ready();
        DropDownNotification.ShowMessage("Collected", "Info", null, eNotificationType.Income, extra, 0.5f, 1f, false);
        DropDownNotification.ShowPendingNotifications();
        Assert.True(Banner.GoIncome!.ActiveSelf);
        Assert.False(Banner.GoNormal!.ActiveSelf);
        Assert.Equal("Collected", Banner.labelIncome!.Text);
        Assert.Equal(gold, Banner.labelgoldVal!.GameObject.ActiveSelf);
        Assert.Equal(gems, Banner.labelGemsVal!.GameObject.ActiveSelf);
        // The expected text is the parsed number in invariant form. It is compared only where the
        // label is shown, since an amount of zero switches its label object off.
        var (g, m) = DropDownNotification.ParseIncome(extra);
        if (gold) Assert.Equal(g.ToString(System.Globalization.CultureInfo.InvariantCulture), Banner.labelgoldVal.Text);
        if (gems) Assert.Equal(m.ToString(System.Globalization.CultureInfo.InvariantCulture), Banner.labelGemsVal.Text);
    }

    /// <summary>
    /// The halves are read separately, so a bad one does not spoil the other: "x|3" still gives 3
    /// gems.
    /// </summary>
    [Theory]
    [InlineData("7|", 7, 0)]
    [InlineData("", 0, 0)]
    [InlineData("x|3", 0, 3)]
    public void Unreadable_income_amounts_count_as_zero(string extra, long gold, long gems) =>
        Assert.Equal((gold, gems), DropDownNotification.ParseIncome(extra));

    // The icon name → the size the sprite is given (the pixel-perfect size of the drawn sprite, scaled by kind).
    [Theory]
    [InlineData("ChestGold", 70)]
    [InlineData("CardEpicReward", 35)]
    [InlineData("Gold", 40)]
    [InlineData("Gem", 40)]
    [InlineData("Info", 0)]
    [InlineData("NoSuchSprite", 0)]
    [InlineData("", 0)]
    public void Icons_are_sized_by_their_kind_and_unknown_names_show_the_check_mark(string name, int percent)
    {
        Ready();
        var sprite = Banner.icon!;
        Banner.SetIcon(name, sprite);
        // A percent of 0 marks names that are not scaled: they get the fixed 60 by 60 size. For
        // the empty name only the check mark sprite is asserted, not the size.
        if (percent == 0)
        {
            if (name.Length > 0) Assert.Equal(new System.Numerics.Vector2(60, 60), sprite.Size);
            if (name is "NoSuchSprite" or "") Assert.Equal("IconCheck", sprite.SpriteName);
            return;
        }
        var data = (sprite.Atlas ?? UIAtlas.Default).Get(sprite.SpriteName)!;
        // Integer arithmetic drops the fraction: a sprite 101 wide at 35 percent is 3535 / 100 =
        // 35.
        Assert.Equal(new System.Numerics.Vector2((int)data.width * percent / 100, (int)data.height * percent / 100), sprite.Size);
    }

    [Fact]
    public void A_row_of_icons_replaces_the_single_icon()
    {
        Ready();
        DropDownNotification.ShowMessage("row", ["Gold", "Gem"], null, eNotificationType.Normal, null, 0.5f, 1f, false);
        DropDownNotification.ShowPendingNotifications();
        // The single icon is hidden through its alpha, so a test or a layout change has to look
        // there and not only at the active flag.
        Assert.Equal(0f, Banner.icon!.Alpha);
        Assert.All(Banner.icons, s => Assert.Equal(1f, s.Alpha));
        // Two names are given for three sprites: the third stays visible and falls back to the
        // check mark.
        Assert.Equal(["IconCoin", "IconGem", "IconCheck"], Banner.icons.Select(s => s.SpriteName));
    }

    [Fact]
    public void Disabling_the_banner_mid_slide_drops_the_message_until_it_is_enabled_again()
    {
        Ready();
        Queue("dropped");
        Queue("kept");
        DropDownNotification.ShowPendingNotifications();
        // Six steps are 0.2 s, inside the 0.5 s slide down, so the disable hits a moving banner.
        for (int i = 0; i < 6; i++) Host.Step(Dt);
        var dropped = Banner.Current!;
        Banner.Disable(true);
        Assert.False(Banner.IsReady);
        Assert.False(Banner.IsInProgress);
        Assert.True(dropped.bShown);
        Assert.Equal(["kept"], Banner.Queue.Select(d => d.msg));
        // While disabled the banner is not ready, so this call must leave "kept" in the queue.
        DropDownNotification.ShowPendingNotifications();
        Assert.Null(Banner.Current);
        Banner.Enable(true);
        Assert.True(Banner.IsReady);
        Assert.Equal(["kept"], Watch(3f).Select(s => s.Msg));
    }

    /// <summary>A message's colour codes colour its words on the banner and are never drawn as text, in both layouts.</summary>
    [Theory]
    [InlineData(eNotificationType.Normal)]
    [InlineData(eNotificationType.Income)]
    public void Colour_codes_of_a_message_colour_its_words_and_are_not_drawn(eNotificationType type)
    {
        Ready();
        const string msg = "[FCE396FF]Brann:[-] hold the ford";
        DropDownNotification.ShowMessage(msg, "", null, type, "120|0", 0.5f, 1f, false);
        DropDownNotification.ShowPendingNotifications();
        var label = type == eNotificationType.Income ? Banner.labelIncome! : Banner.label!;
        // The label keeps the raw text with its codes; only the shown text is stripped.
        Assert.Equal(msg, label.Text);
        Assert.Equal("Brann: hold the ford", label.ShownText);
        var marks = new List<(int At, Color? Tint)>();
        UILabel.StripMarkup(label.Text, marks);
        // The mark's position counts in the stripped text: the code sits before "Brann", so it is
        // 0.
        Assert.Equal((0, (Color?)new Color(0xFC, 0xE3, 0x96, 0xFF)), marks[0]);
        Assert.Equal(msg, Banner.Current!.msg);
    }
}
