/*
 * Presses the back key through the host's input and checks where it ends up. The constructor
 * creates the panels and hooks the static events and delegates so that each writes a word into one
 * shared list. A test sets the UI, menu and fight states, notes the toast count, calls Back, and
 * compares the string that Outcome makes from toast, list and open popup. The states and flags are
 * mostly static, so they must be set before the key is pressed.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using Fight = Qorvanguard.Game.Shell.UIManager.GameState;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;
using UI = Qorvanguard.Game.Shell.UIManager.UIState;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The back key's chain, from the popup queue down to the screen's own back event or the fight's pause.</summary>
public sealed class BackKeyTests : ShellTest
{
    /// <summary>
    /// What the hooks reported since the last Back, in the order raised; tests compare it whole, so
    /// an extra event fails them too.
    /// </summary>
    readonly List<string> heard = [];
    readonly UIManager ui;

    public BackKeyTests()
    {
        // The tests reach these panels through the indexer, so they must exist first; the two
        // frames let them start before anything is enabled. Panels that only one test needs are
        // created there.
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.MenuHome);
        ui.Create(UIPanelId.Blocker);
        ui.Create(UIPanelId.HealRevives);
        ui.Create(UIPanelId.Energy);
        Host.RunFrames(2);
        MenuScreenBack.OnQuestsBackEvent += () => heard.Add("quests");
        MenuScreenBack.OnSquadBackEvent += s => heard.Add("squad " + s);
        MenuScreenBack.OnStoryBackEvent += () => heard.Add("story");
        MenuScreenBack.OnScoutingBackEvent += () => heard.Add("scouting");
        MenuScreenBack.OnAllianceBackEvent += () => heard.Add("alliance");
        Qorvanguard.Game.Versus.Screens.PanelMenuVersus.OnVersusBackEvent += () => heard.Add("versus");
        MenuScreenBack.OnEventsBackEvent += () => heard.Add("events");
        MenuScreenBack.OnLootBackEvent += () => heard.Add("loot");
        MenuScreenBack.OnTradeBackEvent += () => heard.Add("trade");
        MenuScreenBack.OnTerritoryInfoBackEvent += () => heard.Add("territory");
        MenuScreenBack.OnGameInfoBackEvent += () => heard.Add("info");
        MenuScreenBack.OnDeathBackEvent += () => heard.Add("death");
        MenuScreenBack.OnHealReviveBackEvent += () => heard.Add("healrevive");
        // The invariant culture keeps the number as "0.5" on a machine that writes decimals with a
        // comma, since the expected strings are compared literally.
        MenuScreenBack.OnSetEffectEvent += (e, v) => heard.Add(e + " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Nav.OnAttemptNavigationEvent += (s, sub) => heard.Add("nav " + s + " " + sub);
        UIManager.OnMenuUITransitionEvent += m => heard.Add("to " + m);
        // This takes the place of whatever would pause the fight and only records the request.
        // GameManager.State therefore does not follow the key, and a test that needs a paused
        // fight sets it by hand.
        UIManager.AttemptPauseCombat = (pause, back) => heard.Add("pause " + pause + " " + back);
        // When pinned, the key on HOME gives a toast instead of the quit question, so the ordinary
        // cases need false here.
        UIManager.IsAppInPinnedMode = () => false;
    }

    void Back()
    {
        // Events raised while the test was setting its states are dropped, so only the key's own
        // effects remain.
        heard.Clear();
        Backend.Back();
        // The press frame, then the release frame, so the next press is a new one.
        Host.Step(1f / 30f);
        Host.Step(1f / 30f);
    }

    /// <summary>
    /// Joins all that the key did into one string: "toast" if the count rose, then the events
    /// heard, then the open popup's tag. The toast is put first whenever it came, so its place says
    /// nothing about the order. An empty string means that none of these happened.
    /// </summary>
    string Outcome(int toastsBefore)
    {
        var parts = new List<string>(heard);
        if (UIManager.RefusalToasts > toastsBefore) parts.Insert(0, "toast");
        // Any popup still open counts, including one opened before the key was pressed.
        if (PopupManager.Current is { } p) parts.Add("popup " + p.CallbackTag);
        return string.Join(", ", parts);
    }

    // Each case: UI state, menu state, previous menu state, fight state → what the key does.
    [Theory]
    [InlineData(UI.MENU, Menu.NULL, Menu.NULL, Fight.NULL, "")]
    [InlineData(UI.MENU, Menu.INTRO, Menu.NULL, Fight.NULL, "")]
    [InlineData(UI.MENU, Menu.SKIP_FTUE, Menu.NULL, Fight.NULL, "")]
    [InlineData(UI.MENU, Menu.QUESTS, Menu.HOME, Fight.NULL, "")]
    [InlineData(UI.MENU, Menu.INTRO_TOUCH, Menu.NULL, Fight.NULL, "toast")]
    [InlineData(UI.MENU, Menu.EULA, Menu.NULL, Fight.NULL, "toast")]
    [InlineData(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL, "popup QuitPopup")]
    [InlineData(UI.MENU, Menu.SQUAD, Menu.HOME, Fight.NULL, "squad 1")]
    [InlineData(UI.MENU, Menu.STORY, Menu.HOME, Fight.NULL, "story")]
    [InlineData(UI.MENU, Menu.CAMPAIGN, Menu.STORY, Fight.NULL, "scouting, LUT_STORY 0.5")]
    [InlineData(UI.MENU, Menu.SCOUTING, Menu.STORY, Fight.NULL, "scouting, LUT_QUEST 0.5")]
    [InlineData(UI.MENU, Menu.ALLIANCE, Menu.HOME, Fight.NULL, "alliance")]
    [InlineData(UI.MENU, Menu.VERSUS, Menu.HOME, Fight.NULL, "versus")]
    [InlineData(UI.MENU, Menu.EVENTS, Menu.HOME, Fight.NULL, "events")]
    [InlineData(UI.MENU, Menu.LOOT, Menu.HOME, Fight.NULL, "loot")]
    [InlineData(UI.MENU, Menu.INVENTORY, Menu.LOOT, Fight.NULL, "loot")]
    [InlineData(UI.MENU, Menu.TRADE, Menu.SQUAD, Fight.NULL, "trade")]
    [InlineData(UI.MENU, Menu.TERRITORYINFO, Menu.CAMPAIGN, Fight.NULL, "territory")]
    [InlineData(UI.MENU, Menu.SETTINGS, Menu.SCOUTING, Fight.NULL, "LUT_QUEST 0.5, to SCOUTING")]
    [InlineData(UI.MENU, Menu.SETTINGS, Menu.EVENTS, Fight.NULL, "LUT_EVENT 0, to EVENTS")]
    [InlineData(UI.MENU, Menu.INBOX, Menu.CAMPAIGN, Fight.NULL, "LUT_STORY 0.5, to CAMPAIGN")]
    [InlineData(UI.MENU, Menu.INBOX, Menu.HOME, Fight.NULL, "to HOME")]
    [InlineData(UI.MENU, Menu.STORE, Menu.SQUAD, Fight.NULL, "to SQUAD")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.INFO, "info")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.STORY, "toast")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.RESULTS, "toast")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.DEATH, "death")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.HEALREVIVE, "healrevive")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.NULL, "pause True True")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.BOSS, "pause True True")]
    [InlineData(UI.GAME, Menu.NULL, Menu.NULL, Fight.PAUSE, "pause True True")]
    [InlineData(UI.LOAD, Menu.HOME, Menu.NULL, Fight.NULL, "")]
    [InlineData(UI.INITIALIZATION, Menu.HOME, Menu.NULL, Fight.NULL, "")]
    public void The_back_key_goes_to_the_screen_of_the_current_state(UI state, Menu menu, Menu prev, Fight game, string outcome)
    {
        // SETTINGS, INBOX and STORE go back to the previous menu state, with that screen's effect
        // set first where it has one: SETTINGS after SCOUTING gives "LUT_QUEST 0.5, to SCOUTING".
        // CAMPAIGN and SCOUTING raise the same back event and differ only in the effect. The
        // Fight.PAUSE case still expects "pause True True", because the first value follows
        // GameManager.State, which is not set to PAUSE here, and not the fight state.
        UIManager.SetStatesForTests(state, menu, prev, game);
        int toasts = UIManager.RefusalToasts;
        Back();
        Assert.Equal(outcome, Outcome(toasts));
    }

    // Each case: a popup open, tutorial, reward, heal popup, energy popup, store connecting, blocker, quests → outcome on HOME.
    [Theory]
    [InlineData(true, true, false, true, false, false, true, true, "closes the popup")]
    [InlineData(false, true, false, true, false, false, true, true, "toast")]
    [InlineData(false, false, true, false, false, false, false, false, "toast")]
    [InlineData(false, false, false, true, false, false, true, true, "hides both")]
    [InlineData(false, false, false, false, true, false, false, false, "hides both")]
    [InlineData(false, false, false, false, true, true, false, false, "toast")]
    [InlineData(false, false, false, false, false, false, true, true, "toast")]
    [InlineData(false, false, false, false, false, false, false, true, "quests")]
    [InlineData(false, false, false, false, false, false, false, false, "popup QuitPopup")]
    public void The_first_matching_rule_takes_the_key(bool popup, bool tutorial, bool reward, bool heal, bool energy, bool storeConnecting, bool blocker, bool quests, string outcome)
    {
        // The cases overlap so that each shows which rule wins. The first sets a popup, a
        // tutorial, the heal popup, the blocker and quests together, and the popup takes the key;
        // without it the tutorial refuses. The heal popup comes before the blocker and quests, a
        // connecting store before the energy popup, and the blocker before quests. With nothing
        // set, the quit question opens.
        UIManager.SetStatesForTests(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL);
        PopUpBase? open = popup ? PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", (_, _, _) => { }) : null;
        ui._tutorialActive = tutorial;
        ui._rewardActive = reward;
        MenuScreenBack.isHealPoupOn = heal;
        MenuScreenBack.isEnergyPoupOn = energy;
        MenuScreenBack.isStoreConnectOn = storeConnecting;
        MenuScreenBack.isQuestsActive = quests;
        // The static flag and the panel's own visibility are separate, so both are set to stand
        // for an open popup, and both are checked again once the key has hidden it.
        if (heal) ui[UIPanelId.HealRevives]!.Enable(true);
        if (energy) ui[UIPanelId.Energy]!.Enable(true);
        if (blocker) ui[UIPanelId.Blocker]!.Enable(true);
        // Read after the popups are opened, so that only a toast caused by the key is counted.
        int toasts = UIManager.RefusalToasts;
        Back();
        // Two outcomes are labels with checks of their own; the rest are literal Outcome strings.
        switch (outcome)
        {
            case "closes the popup":
                Assert.False(open!.IsOpen);
                Assert.Null(PopupManager.Current);
                Assert.Equal(toasts, UIManager.RefusalToasts);
                // The heal flag is still set, which shows that the key stopped at the popup. A new
                // case with this outcome must therefore pass heal as true, and popup too, or open
                // is null.
                Assert.True(MenuScreenBack.isHealPoupOn);
                break;
            case "hides both":
                Assert.False(MenuScreenBack.isHealPoupOn || MenuScreenBack.isEnergyPoupOn);
                Assert.False(ui[UIPanelId.HealRevives]!.GameObject.ActiveSelf);
                Assert.False(ui[UIPanelId.Energy]!.GameObject.ActiveSelf);
                // No toast, event or quit question may follow. In the heal case quests is also
                // true, so "quests" would show here if the key had gone on.
                Assert.Equal("", Outcome(toasts));
                break;
            default:
                Assert.Equal(outcome, Outcome(toasts));
                break;
        }
    }

    /// <summary>
    /// The locked-feature notice ("Alliances", "Coming soon") is closed by the back key as by its own button, which takes
    /// the player back where he came from; the screen beneath does not get the key (at its top it asks to quit).
    /// </summary>
    [Theory]
    [InlineData(Menu.ALLIANCE, Nav.NavigationState.ALLIANCE)]
    [InlineData(Menu.VERSUS, Nav.NavigationState.VERSUS)]
    [InlineData(Menu.EVENTS, Nav.NavigationState.EVENTS)]
    public void The_back_key_closes_the_locked_notice_and_returns_where_the_player_came_from(Menu menu, Nav.NavigationState feature)
    {
        ui.Create(UIPanelId.Locked);
        Host.RunFrames(2);
        var locked = (PanelLocked)ui[UIPanelId.Locked]!;
        // The bar stands on the locked feature and remembers HOME with HOME_MAIN as the place
        // before it; these two become the "nav HOME HOME_MAIN" expected below.
        Nav.State = feature;
        Nav.PrevState = Nav.NavigationState.HOME;
        Nav.PrevSubState = Nav.NavigationSubState.HOME_MAIN;
        // The menu state is the feature's own, so if the key reached the screen beneath, its
        // event, such as "alliance", would be heard as well.
        UIManager.SetStatesForTests(UI.MENU, menu, Menu.HOME, Fight.NULL);
        PanelLocked.RaiseShowLocked(feature, true);
        Assert.True(locked.GameObject.ActiveSelf);
        int toasts = UIManager.RefusalToasts;
        Back();
        Assert.Equal("nav HOME HOME_MAIN", Outcome(toasts));
        Assert.False(locked.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_home_a_popup_closes_first_then_the_quit_question_opens_and_back_closes_it_without_quitting()
    {
        UIManager.SetStatesForTests(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL);
        var other = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", (_, _, _) => { });
        // Three presses in a row, each depending on the last: the first closes the plain popup and
        // opens nothing, the second finds HOME clear and opens the quit question, the third closes
        // that.
        Back();
        Assert.False(other.IsOpen);
        Assert.Null(PopupManager.Current);
        Back();
        var quit = Assert.IsType<PanelPopupCustomYesNo>(PopupManager.Current);
        Assert.Equal("QuitPopup", quit.CallbackTag);
        Assert.Equal(Localization.Get("k_POP_QUIT_HEADER"), quit.Title);
        Assert.Equal(Localization.Get("k_POP_QUIT_INFO"), quit.Body);
        // The NO text is on labelYesbutton and the YES text on labelNobutton. Go by the texts and
        // by which button quits, not by the field names.
        Assert.Equal(Localization.Get("k_BUTTON_NO"), quit.labelYesbutton!.Text);
        Assert.Equal(Localization.Get("k_BUTTON_YES"), quit.labelNobutton!.Text);
        Back();
        Assert.False(quit.IsOpen);
        Assert.False(Host.QuitRequested);
    }

    // The button of the quit question → whether the app quits; every answer closes it.
    [Theory]
    [InlineData(PopupButtonClick.LeftButtonClick, true)]
    [InlineData(PopupButtonClick.RightButtonClick, false)]
    [InlineData(PopupButtonClick.CloseButtonClick, false)]
    public void Only_the_left_button_of_the_quit_question_quits(PopupButtonClick button, bool quits)
    {
        UIManager.SetStatesForTests(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL);
        Back();
        // Kept in a variable because the press closes the popup, after which PopupManager.Current
        // no longer serves to check it.
        var quit = PopupManager.Current!;
        quit.Press(button);
        Assert.False(quit.IsOpen);
        Assert.Equal(quits, Host.QuitRequested);
    }

    [Fact]
    public void Pinned_to_the_screen_the_quit_question_gives_way_to_a_toast()
    {
        // Overrides the false set in the constructor, and must come before the key, which asks it
        // on HOME.
        UIManager.IsAppInPinnedMode = () => true;
        UIManager.SetStatesForTests(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL);
        Back();
        Assert.Null(PopupManager.Current);
        // The toast is looked for by its own text, not by the refusal count, so a plain refusal
        // would not pass for it.
        Assert.Contains(Localization.Get("k_POP_SCREENPINNING"), FloatingText.Shown);
    }

    // The bar's state, its previous state and sub-state, the store's previous menu state → the navigation asked for.
    [Theory]
    [InlineData(Nav.NavigationState.STORE, Nav.NavigationState.SQUAD, Nav.NavigationSubState.SQUAD_TRADE, Menu.SQUAD, "nav SQUAD SQUAD_TRADE")]
    [InlineData(Nav.NavigationState.STORE, Nav.NavigationState.VERSUS, Nav.NavigationSubState.SQUAD_TRADE, Menu.SQUAD, "nav SQUAD NONE")]
    [InlineData(Nav.NavigationState.STORE, Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN, Menu.CAMPAIGN, "LUT_STORY 0.5, nav STORY STORY_CAMPAIGN")]
    [InlineData(Nav.NavigationState.HOME, Nav.NavigationState.SQUAD, Nav.NavigationSubState.NONE, Menu.SQUAD, "to SQUAD")]
    public void Back_in_the_store_returns_through_the_bar_only_when_the_bar_opened_it(Nav.NavigationState bar, Nav.NavigationState barPrev, Nav.NavigationSubState subPrev, Menu prev, string outcome)
    {
        // With the bar on STORE the way back is a navigation, otherwise a direct menu transition
        // ("to SQUAD"). The target comes from the previous menu state: in the second case the bar
        // remembers VERSUS but the menu SQUAD, so it goes to SQUAD and the sub-state, which does
        // not belong to the remembered state, becomes NONE. CAMPAIGN counts as part of STORY and
        // keeps its sub-state.
        Nav.State = bar;
        Nav.PrevState = barPrev;
        Nav.PrevSubState = subPrev;
        UIManager.SetStatesForTests(UI.MENU, Menu.STORE, prev, Fight.NULL);
        Back();
        Assert.Equal(outcome, string.Join(", ", heard));
    }

    [Fact]
    public void Back_in_the_store_while_it_connects_restores_the_look_and_refuses()
    {
        MenuScreenBack.isStoreConnectOn = true;
        // The previous state is SCOUTING, whose effect is "LUT_QUEST 0.5". That is set although
        // the player stays in the store: neither a "to" nor a "nav" entry is expected.
        UIManager.SetStatesForTests(UI.MENU, Menu.STORE, Menu.SCOUTING, Fight.NULL);
        int toasts = UIManager.RefusalToasts;
        Back();
        Assert.Equal("toast, LUT_QUEST 0.5", Outcome(toasts));
    }

    [Fact]
    public void In_a_fight_back_pauses_and_on_the_pause_screen_resumes()
    {
        UIManager.SetStatesForTests(UI.GAME, Menu.NULL, Menu.NULL, Fight.PLAYER);
        Back();
        Assert.Equal(["pause True True"], heard);
        // The recording delegate did not pause anything, so the paused state is set here. It turns
        // the first value to False, a request to resume, while the second stays True for the back
        // key.
        GameManager.State = GameManager.GameState.PAUSE;
        UIManager.SetStatesForTests(UI.GAME, Menu.NULL, Menu.NULL, Fight.PAUSE);
        Back();
        Assert.Equal(["pause False True"], heard);
        // With no delegate set, the key in a fight does nothing and must not throw.
        UIManager.AttemptPauseCombat = null;
        Back();
        Assert.Empty(heard);
    }

    // A menu lesson's hold left set into the fight it handed over to (the story lesson's): the fight's play and its
    // pause still answer the key through the director, as its pause button does; its other screens still refuse.
    [Theory]
    [InlineData(Fight.PAUSE, true, "pause False True")]
    [InlineData(Fight.PLAYER, false, "pause True True")]
    [InlineData(Fight.BOSS, false, "pause True True")]
    [InlineData(Fight.INFO, false, "toast")]
    [InlineData(Fight.STORY, false, "toast")]
    [InlineData(Fight.DEATH, false, "toast")]
    [InlineData(Fight.RESULTS, false, "toast")]
    public void A_menu_lessons_hold_does_not_keep_the_back_key_from_the_fights_pause(Fight game, bool paused, string outcome)
    {
        // On HOME this flag alone makes the key refuse. In a fight it still turns INFO and DEATH,
        // which otherwise raise "info" and "death", into a toast, but leaves play, boss and pause
        // alone.
        ui._tutorialActive = true;
        // The fight's real state decides between the two requests: paused asks for False, running
        // for True.
        GameManager.State = paused ? GameManager.GameState.PAUSE : GameManager.GameState.GAME;
        UIManager.SetStatesForTests(UI.GAME, Menu.NULL, Menu.NULL, game);
        int toasts = UIManager.RefusalToasts;
        Back();
        Assert.Equal(outcome, Outcome(toasts));
    }

    // The events screen was the last menu screen shown as a placeholder: built now, the back key reaches the screen's
    // own handler, not the placeholder's way back to the screen before.
    [Fact]
    public void The_events_screen_is_no_placeholder_and_takes_the_back_key_itself()
    {
        ui.Create(UIPanelId.MenuEvents);
        Host.RunFrames(2);
        Assert.IsNotType<PanelPlaceholder>(ui[UIPanelId.MenuEvents]);
        ui[UIPanelId.MenuEvents]!.Enable(true);
        Nav.State = Nav.NavigationState.EVENTS;
        // SQUAD is the screen before, so a way back to it would be heard as something other than
        // the single "events".
        UIManager.SetStatesForTests(UI.MENU, Menu.EVENTS, Menu.SQUAD, Fight.NULL);
        Host.RunFrames(2);
        Back();
        Assert.Equal(["events"], heard);
    }

    [Fact]
    public void The_energy_popup_closes_on_its_button_and_on_the_back_key()
    {
        var energy = Assert.IsType<Game.Store.Popups.PanelPopupHealth>(ui[UIPanelId.Energy]);
        // The same popup is opened twice, closed first by the key and then by its button, so the
        // second round also shows that it opens again after the key closed it.
        foreach (bool byKey in new[] { true, false })
        {
            UIManager.SetStatesForTests(UI.MENU, Menu.HOME, Menu.NULL, Fight.NULL);
            MenuScreenBack.isEnergyPoupOn = true;
            energy.Enable(true);
            Host.RunFrames(2);
            if (byKey) Back();
            else
            {
                // The tap goes to the centre of the button's rectangle on the screen, so the whole
                // pointer path is tested and not just the handler.
                var button = energy.Transform.Find("Box/Back")!.GameObject.GetComponent<UIWidget>()!.ScreenRect;
                Backend.Tap(button.Center.X, button.Center.Y);
                Host.RunFrames(3);
            }
            // Gives the popup time to finish closing before its visibility is checked; the flag
            // must be cleared too, or the next back key would still be taken by the energy rule.
            Host.RunFrames(30);
            Assert.False(energy.GameObject.ActiveSelf, byKey ? "the back key" : "the button");
            Assert.False(MenuScreenBack.isEnergyPoupOn);
        }
    }
}
