/*
 * Boots the game and drives the screens between its start and the first menu or fight. Boot
 * installs stubs and listeners, starts the intro and returns once the menu UI has loaded; the
 * tests then press buttons by path, wait with Step until a state arrives, and compare the UI with
 * the saved progression. The lists `menus` and `cameras` record requests from boot on, so their
 * order can be checked. The FirstScreen tests skip Boot and set the last selection directly.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>
/// The gates before the first menu screen, on a new local profile against the stand-in on loopback: the licence,
/// the training-skip offer, the touch-to-start title and the tutorial fight gate, then the way back after a fight.
/// </summary>
public sealed class MenuGateTests : ScreensBootTest
{
    const string Shortcut = "com.tovringames.qorvanguard.ALLIANCE";
    /// <summary>
    /// The test framework makes a new instance for each test, so both lists start empty; Boot
    /// attaches them to the UI manager's events.
    /// </summary>
    readonly List<int> cameras = [];
    readonly List<Menu> menus = [];

    /// <summary>
    /// Stubs and handlers go in before BootIntro, because the boot itself raises the change from
    /// INITIALIZATION to MENU and a handler added later would miss it. A false argument leaves the
    /// matching hook untouched.
    /// </summary>
    void Boot(bool accepted, bool skipOffer, bool shortcut)
    {
        if (skipOffer) PanelMenuEula.Variable = n => n == PanelMenuEula.SkipVariable ? "1" : null;
        if (shortcut) UIManager.ShortcutPressed = () => Shortcut;
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            // The acceptance is set at this change of state, when the boot has the progression
            // data in place and the first gate is still to be chosen. Setting it after Boot
            // returns could come too late to keep the licence away.
            if (to == State.MENU && from == State.INITIALIZATION && accepted) GameManager.ProgressionData!.IsEulaAccepted = true;
        };
        UIManager.OnCameraTransitionRequest += cameras.Add;
        UIManager.OnMenuStateChanged += menus.Add;
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.Loaded, "the menu UI");
    }

    static UIManager UI => UIManager.Instance!;

    /// <summary>
    /// Sends a real click event rather than calling the handler, so a button that is not wired up
    /// fails with its path in the message.
    /// </summary>
    static void Press(PanelBase panel, string path)
    {
        var button = panel.Transform.Find(path)!.GameObject;
        Assert.True(UIEvents.Send(button, UIEvents.Click), path + " takes no click");
    }

    /// <summary>
    /// Both halves are needed: the game state has moved on to GAME, and exactly one fight was
    /// requested, so a doubled request never satisfies the wait.
    /// </summary>
    bool TutorialFightAsked() => GameManager.State == State.GAME && UIManager.TutorialFightRequests.Count == 1;

    // Licence accepted before, "ENABLE_SKIP_FTUE" = "1", a launcher shortcut, the answer to the skip offer → first gate shown, then a tutorial fight or the menu screen.
    [Theory]
    [InlineData(false, false, false, "", Menu.EULA, true, false)]
    [InlineData(false, true, false, "skip", Menu.EULA, false, true)]
    [InlineData(false, true, false, "keep", Menu.EULA, true, false)]
    [InlineData(true, false, false, "", Menu.INTRO_TOUCH, true, false)]
    [InlineData(true, true, false, "", Menu.INTRO_TOUCH, true, false)]
    [InlineData(true, false, true, "", Menu.NULL, true, false)]
    [InlineData(false, false, true, "", Menu.EULA, true, false)]
    public void Every_branch_of_the_gates_leads_to_its_screen_tutorial_state_and_open_gate(bool accepted, bool skipOffer, bool shortcut, string answer, Menu gate, bool fight, bool skipped)
    {
        Boot(accepted, skipOffer, shortcut);
        Host.RunFrames(3);
        // Only the first recorded screen is compared, since others may follow it. With a shortcut
        // and an accepted licence the gate is NULL, and then no menu screen at all may have been
        // recorded.
        Assert.Equal(gate == Menu.NULL ? [] : [gate], menus.Take(1));
        if (gate != Menu.NULL) Assert.False(UIManager.IntroComplete);

        if (gate == Menu.EULA)
        {
            Assert.True(UI[UIPanelId.MenuEula]!.GameObject.ActiveSelf);
            Press(UI[UIPanelId.MenuEula]!, "Accept");
            Assert.True(GameManager.ProgressionData!.IsEulaAccepted);
            // The offer hangs on the press of Accept. With the licence accepted beforehand this
            // branch is not entered, which is why the case with accepted and skipOffer both true
            // expects the title and the fight.
            if (skipOffer)
            {
                Step(() => PopupManager.Current is PanelPopupCustomYesNo, "the skip question");
                Assert.Equal(Menu.SKIP_FTUE, UIManager.StateMenu);
                Assert.False(UIManager.IntroComplete);
                // The skipping answer is the button labelled yes.
                PressLabelled(PopupManager.Current!, Localization.Get(answer == "skip" ? "k_BUTTON_YES" : "k_BUTTON_NO"));
                if (answer == "skip")
                {
                    // Yes completes the first lesson at once but does not open the gate: the
                    // pictures popup comes next, and its centre button has to be pressed before
                    // the story screen can follow.
                    Assert.True(GameManager.ProgressionData.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_1));
                    Assert.IsType<PanelPopupSkipFtue>(PopupManager.Current);
                    Assert.False(UIManager.IntroComplete);
                    PopupManager.Current!.CenterButtonClick();
                }
            }
        }
        else if (gate == Menu.INTRO_TOUCH)
        {
            Assert.False(UIManager.IntroComplete);
            Press(UI[UIPanelId.MenuIntro]!, "Touch");
        }

        if (fight)
        {
            Step(TutorialFightAsked, "the first tutorial fight");
            // The request is compared as a whole: the tutorial fighter, adventure 0 on EASY,
            // mission 0, scenario 0. The menu state has to be NULL by then, so no menu screen
            // stays current behind the fight.
            Assert.Equal((UIManager.TutorialFighter, 0, eDifficulty.EASY, 0, 0), UIManager.TutorialFightRequests[0]);
            Assert.Equal(GameScenes.Game, UIManager.RequestedScene);
            Assert.Equal(Menu.NULL, UIManager.StateMenu);
        }
        else
        {
            Step(() => UIManager.StateMenu == Menu.STORY, "the story screen after the skip");
            Assert.Empty(UIManager.TutorialFightRequests);
            // The flag must be down again once the story screen stands, and the selected adventure
            // must be the first, index 0.
            Assert.False(UIManager.isFromSkipFtue);
            Assert.Equal(0, GameManager.PersistentData.CurrentAdventure);
        }
        // The second lesson tells the two ways apart: it is complete only after a skip, whereas a
        // player sent to the first fight still has it to do.
        Assert.Equal(skipped, GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_2));
        // The shortcut case without a gate is exempt, as no gate was there to be opened.
        Assert.True(gate == Menu.NULL || UIManager.IntroComplete);
    }

    // The skip panel's own buttons, left in view once its question is gone unanswered (every popup closed at once).
    [Theory]
    [InlineData("Done", true)]
    [InlineData("Continue", false)]
    public void The_skip_panels_own_buttons_open_the_gate_with_or_without_the_training(string button, bool skipped)
    {
        Boot(false, true, false);
        Host.RunFrames(3);
        Press(UI[UIPanelId.MenuEula]!, "Accept");
        Step(() => PopupManager.Current is PanelPopupCustomYesNo, "the skip question");
        // Drops the open question without running either answer, so the skip panel is left with
        // the gate still shut.
        PopupManager.Reset();
        Host.RunFrames(2);
        var panel = UI[UIPanelId.MenuSkipFtue]!;
        // The press waits until the panel is active and its transition is over, so the click meets
        // a panel at rest.
        Step(() => panel.GameObject.ActiveSelf && !panel.InTransition, "the skip panel at rest");
        Assert.False(UIManager.IntroComplete);

        Press(panel, button);

        Assert.True(UIManager.IntroComplete);
        Assert.Equal(skipped, GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_2));
    }

    // Under the question's or the pictures' dim a click cannot reach the panel's own buttons, so they stand only
    // with no popup over the panel and the gate still shut.
    [Theory]
    [InlineData("the question", false)]
    [InlineData("the pictures", false)]
    [InlineData("gone unanswered", true)]
    [InlineData("kept", false)]
    public void The_skip_panels_own_buttons_stand_only_with_no_popup_over_it(string over, bool shown)
    {
        Boot(false, true, false);
        Host.RunFrames(3);
        Press(UI[UIPanelId.MenuEula]!, "Accept");
        Step(() => PopupManager.Current is PanelPopupCustomYesNo, "the skip question");
        var panel = UI[UIPanelId.MenuSkipFtue]!;
        // Each case starts from the same point, the question open over a resting panel. Yes then
        // puts the pictures on top, No ends the offer, Reset removes the popup unanswered, and
        // "the question" changes nothing.
        Step(() => panel.GameObject.ActiveSelf && !panel.InTransition, "the skip panel at rest");
        if (over == "the pictures") PressLabelled(PopupManager.Current!, Localization.Get("k_BUTTON_YES"));
        else if (over == "kept") PressLabelled(PopupManager.Current!, Localization.Get("k_BUTTON_NO"));
        else if (over == "gone unanswered") PopupManager.Reset();
        Host.RunFrames(1);

        if (over == "the pictures") Assert.IsType<PanelPopupSkipFtue>(PopupManager.Current);
        // ActiveInHierarchy also counts the parents, so in the kept case a button is hidden as
        // well when its whole panel has been switched off.
        foreach (var button in new[] { "Done", "Continue" })
            Assert.True(panel.Transform.Find(button)!.GameObject.ActiveInHierarchy == shown, button + (shown ? " is hidden" : " stands under " + over));
    }

    [Fact]
    public void The_licence_pages_go_to_the_browser_and_leave_their_address_on_screen_in_case_none_opens()
    {
        var opened = new List<string>();
        // Collects the addresses instead of starting a browser; the last entry is compared after
        // each press.
        App.UrlOpener = opened.Add;
        Boot(false, false, false);
        Host.RunFrames(3);
        foreach (var (button, path) in new[] { ("Terms", "/terms-conditions"), ("Licence", PanelMenuEula.LegalPaths[1]), ("Privacy", PanelMenuEula.LegalPaths[2]) })
        {
            Press(UI[UIPanelId.MenuEula]!, button);
            Host.RunFrames(2);
            var url = PanelMenuEula.LegalHost + path;
            Assert.Equal(url, opened[^1]);
            var popup = Assert.IsType<PanelPopupEula>(PopupManager.Current);
            // One and the same label has to hold both the address and the hint, so the player can
            // read the address beside its explanation.
            Assert.Contains(popup.GetComponentsInChildren<UILabel>(), l => l.Text.Contains(url, StringComparison.Ordinal) && l.Text.Contains("If no browser opens", StringComparison.Ordinal));
            PressLabelled(popup, Localization.Get("k_BUTTON_OK"));
            // The popup gets ten frames to close before the next page is tried; otherwise the next
            // check could find the previous popup.
            Host.RunFrames(10);
            Assert.Null(PopupManager.Current);
        }
        // The licence is still there to accept.
        Press(UI[UIPanelId.MenuEula]!, "Accept");
        Assert.True(GameManager.ProgressionData!.IsEulaAccepted);
    }

    [Fact]
    public void Accepting_the_licence_saves_at_once_so_a_kill_does_not_show_it_again()
    {
        Boot(false, false, false);
        Host.RunFrames(3);
        var save = Path.Combine(App.PersistentDataPath, "Save");
        var before = File.GetLastWriteTimeUtc(save);
        // The check asks for a strictly later write time, so this pause keeps the two writes from
        // sharing one timestamp.
        Thread.Sleep(20);
        Press(UI[UIPanelId.MenuEula]!, "Accept");
        Assert.True(File.GetLastWriteTimeUtc(save) > before, "the acceptance was not written");
    }

    [Fact]
    public void After_a_fight_the_menu_takes_the_return_path_to_the_screen_of_the_mode()
    {
        // The whole way into the first fight is played, since the return path depends on the state
        // it leaves. The UI panels are checked on the fight side too: the menu's home panel is
        // gone and the fight's info panel is there.
        Boot(true, false, false);
        Step(() => UIManager.StateMenu == Menu.INTRO_TOUCH, "the title screen");
        Press(UI[UIPanelId.MenuIntro]!, "Touch");
        Step(TutorialFightAsked, "the first tutorial fight");
        Step(() => UIManager.State == UIManager.UIState.GAME && UIManager.Loaded, "the fight UI");
        Assert.Null(UI[UIPanelId.Splash]);
        Assert.NotNull(UI[UIPanelId.GameInfo]);
        Assert.Null(UI[UIPanelId.MenuHome]);
        // Both records are emptied here so that what follows holds only requests made after the
        // fight; the title screen and its cameras would otherwise spoil the comparison.
        menus.Clear();
        cameras.Clear();
        FightPlaceholder.Win(3);
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu != Menu.NULL, "the menu again");
        // No gate and no intro flight: straight to the story screen (a full story selection), no camera for it.
        Assert.Equal([Menu.STORY], menus);
        Assert.DoesNotContain(UIManager.CameraIntro, cameras);
        // Three more frames let a late camera request show up before it is ruled out.
        Host.RunFrames(3);
        Assert.DoesNotContain(UIManager.CameraMain, cameras);
        Assert.False(UI[UIPanelId.Loading]!.GameObject.ActiveSelf);
        Assert.True(GameManager.ProgressionData!.StoryModeData.GetScenarioComplete(0, eDifficulty.EASY, 0, 0));
    }

    [Fact]
    public void A_start_into_the_story_lesson_with_a_mission_under_way_shows_the_missions_apart_on_their_territory()
    {
        // Both lesson fights won and the next mission's first fight too, its second not: the start the story lesson takes.
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            // Any other change of state is ignored, so the progress is written once, between
            // initialization and the menu.
            if (to != State.MENU || from != State.INITIALIZATION) return;
            var steps = GameManager.ProgressionData!.TutorialData;
            steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
            steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
            var story = GameManager.ProgressionData.StoryModeData;
            story.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 0, 3);
            story.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 1, 3);
            var p = GameManager.PersistentData;
            (p.CurrentGameMode, p.CurrentAdventure, p.CurrentMission, p.CurrentScenario, p.CurrentDifficulty) = (eGameMode.STORY, 0, 1, 0, eDifficulty.EASY);
            // The second mission (index 1) is selected and made the active story progress before
            // its first scenario is completed, which leaves that mission under way instead of
            // untouched.
            story.SelectScenario(0, eDifficulty.EASY, 1, 0);
            story.ActiveStoryProgress.SetActiveStoryProgresss();
            story.CompleteAdventureScenario(0, eDifficulty.EASY, 1, 0, 3);
        };
        Boot(true, false, false);
        Step(() => UIManager.StateMenu == Menu.INTRO_TOUCH, "the title screen");
        Press(UI[UIPanelId.MenuIntro]!, "Touch");
        Step(() => UIManager.StateMenu == Menu.STORY && UI.TutorialActive, "the story lesson");
        var page = ((Ui.Campaign.PanelMenuStory)UI[UIPanelId.MenuStory]!).GetAdventureObject(0)!;
        var menu = Qorvanguard.Game.World.MenuManager.Instance!;
        // The nodes grow in one after another over about two seconds, and the camera flies to the territory.
        Step(() => page.Missions.Take(3).All(n => n.IsPlacing && n.Transform.LocalScale.X > 0.99f) && !menu.CameraTransition, "the first three nodes shown");
        Assert.Equal(Qorvanguard.Game.World.MenuManager.CameraState.TERRITORY_1, menu.State);
        // Node positions are turned into screen coordinates, because the distance that matters is
        // the one the player sees after the camera has moved.
        var at = page.Missions.Take(3).Select(n => UIRoot.UIToScreen(new System.Numerics.Vector2(n.Transform.Position.X, n.Transform.Position.Y))).ToList();
        // Compares each pair once, for three nodes (0,1), (0,2) and (1,2); nodes drawn on top of
        // each other would give a distance near 0.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(System.Numerics.Vector2.Distance(at[i], at[j]) > 60f, $"missions {i + 1} and {j + 1} are drawn at {at[i]} and {at[j]}");
    }

    [Fact]
    public void Homes_parts_are_kept_through_the_title_screens_unload_and_let_go_once_home_is_shown()
    {
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            // With the whole tutorial complete, the way from the title leads through the intro
            // camera to HOME instead of into the lesson fight.
            if (to == State.MENU && from == State.INITIALIZATION) GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        };
        Boot(true, false, false);
        Step(() => UIManager.StateMenu == Menu.INTRO_TOUCH, "the title screen");
        Press(UI[UIPanelId.MenuIntro]!, "Touch");
        Step(() => UIManager.StateMenu == Menu.INTRO, "the intro camera");
        // The title screen's exit unloads unused assets 0.3 s on; HOME comes after the camera's 2 s.
        Host.RunFrames(20);
        // Confirms that the frames just run have not yet reached HOME; otherwise the check on the
        // next line would prove nothing about the time before it.
        Assert.Equal(Menu.INTRO, UIManager.StateMenu);
        Assert.All(UIManager.HomePartTemplates, p => Assert.True(Resources.IsLoaded(p, typeof(GameObject)), p + " was let go before HOME"));
        Step(() => UIManager.StateMenu == Menu.HOME, "HOME");
        // Unloading only drops what nothing holds any more, so running it by hand shows that HOME
        // has given up its hold on the templates.
        Resources.UnloadUnused();
        Assert.All(UIManager.HomePartTemplates, p => Assert.False(Resources.IsLoaded(p, typeof(GameObject)), p + " is still held after HOME"));
    }

    [Fact]
    public void The_calendars_adapter_rides_on_the_game_manager_and_turns_an_unlocked_slot_into_its_rewards()
    {
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            if (to == State.MENU && from == State.INITIALIZATION) GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        };
        Boot(true, false, false);
        Step(() => UIManager.StateMenu == Menu.INTRO_TOUCH, "the title screen");
        Assert.NotNull(GameManager.Instance!.GetComponent<Qorvanguard.Game.Quests.DailyRewardsAdapter>());
        var calendar = GameManager.DailyRewardManager!;
        // The slot is taken before unlocking, so the rewards raised can be compared with the ones
        // it listed.
        var slot = calendar.RewardsList[0];
        var raised = new List<(List<Qorvanguard.Game.Rewards.RewardData> Rewards, int Index)>();
        // A named local function lets the same handler be removed again; the event is static and
        // would otherwise keep this test's list alive.
        void Heard(List<Qorvanguard.Game.Rewards.RewardData> rewards, int index) => raised.Add((rewards, index));
        Qorvanguard.Game.Quests.DailyRewardsAdapter.RewardUnlocked += Heard;
        try { calendar.UnlockNextReward(); }
        finally { Qorvanguard.Game.Quests.DailyRewardsAdapter.RewardUnlocked -= Heard; }
        var (rewards, index) = Assert.Single(raised);
        Assert.Equal(0, index);
        Assert.Equal(slot.Rewards.Count, rewards.Count);
        Assert.Equal(new Qorvanguard.Game.Rewards.RewardData(slot.Rewards[0].data).Type, rewards[0].Type);
    }

    /// <summary>
    /// Mode and scenario of the last selection, then the screen expected. Scenario -1 stands for a
    /// story without a selected fight and leads to HOME, while 0 leads to STORY. The rival
    /// challenge goes to HOME, unlike the other two versus modes.
    /// </summary>
    public static TheoryData<eGameMode, int, Menu> FirstScreens => new()
    {
        { eGameMode.STORY, 0, Menu.STORY },
        { eGameMode.STORY, -1, Menu.HOME },
        { eGameMode.EVENT, 0, Menu.EVENTS },
        { eGameMode.PITRUN, 0, Menu.EVENTS },
        { eGameMode.BOUNTY, 0, Menu.EVENTS },
        { eGameMode.ALLEGIANCE_EVENT, 0, Menu.EVENTS },
        { eGameMode.ALLIANCE_EVENT, 0, Menu.EVENTS },
        { eGameMode.ALLIANCE_RIVAL, 0, Menu.ALLIANCE },
        { eGameMode.VERSUS_RIVAL, 0, Menu.VERSUS },
        { eGameMode.VERSUS_RIVAL_QUICKFIGHT, 0, Menu.VERSUS },
        { eGameMode.VERSUS_RIVAL_CHALLENGE, 0, Menu.HOME },
        { eGameMode.SCOUTING, 0, Menu.HOME },
    };

    [Theory]
    [MemberData(nameof(FirstScreens))]
    public void The_first_screen_follows_the_mode_of_the_last_selection(eGameMode mode, int scenario, Menu expected)
    {
        var p = GameManager.PersistentData;
        (p.CurrentGameMode, p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (mode, 0, 0, scenario);
        Assert.Equal(expected, UIManager.FirstScreen());
    }

    [Fact]
    public void The_story_as_first_screen_repairs_the_unlocking_around_the_fight_just_ended()
    {
        // No boot runs here, so the balance data is loaded and the progression created by hand
        // before the story is initialised.
        BalanceData.LoadAll();
        GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        var story = GameManager.ProgressionData.StoryModeData;
        story.InitFromSO();
        var missions = story.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!;
        missions.GetMissionProgressionData(0)!.SetStatus(eStatus.COMPLETED);
        // The second mission's every fight won, the mission itself not yet marked.
        var second = missions.GetMissionProgressionData(1)!;
        foreach (var s in second.ScenarioLst) s.SetStatus(eStatus.COMPLETED);
        // The selection points at the last fight of the second mission: with five scenarios, Count
        // - 1 gives index 4.
        var p = GameManager.PersistentData;
        (p.CurrentGameMode, p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (eGameMode.STORY, 0, 1, second.ScenarioLst.Count - 1);

        // FirstScreen does more than answer: on the way to STORY it also marks the finished
        // mission, which the next check relies on.
        Assert.Equal(Menu.STORY, UIManager.FirstScreen());
        Assert.Equal(eStatus.COMPLETED, second.Status);
    }

    [Fact]
    public void Consent_answered_false_still_starts_ad_mediation_and_reaches_the_menu()
    {
        // The failing service has to be in place before Boot, because consent is asked for during
        // the start; the log capture opens early for the same reason.
        KXGoogleMobileAds.Sdk = new FailingConsent();
        using var log = EngineLog.Capture();
        Boot(true, false, false);
        Assert.Equal(State.MENU, GameManager.State);
        Assert.Contains(log.Lines, l => l.Text.Contains("CheckGoogleCMP >> isAccepted =False", StringComparison.Ordinal));
    }

    sealed class FailingConsent : IConsentSdk
    {
        /// <summary>
        /// Both callbacks run at once with an error, so the consent flow ends within the call and
        /// needs no extra frames.
        /// </summary>
        public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> onUpdated) => onUpdated(new ConsentError("offline", 2));
        public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed) => onDismissed(new ConsentError("offline", 2));
        public ConsentStatus ConsentStatus => ConsentStatus.Unknown;
        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => default;
    }
}
