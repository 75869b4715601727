/*
 * Drives HOME inside the full set of menu panels through its button handlers and static events,
 * then checks what reaches the navigation, the bar, the tooltip, the pop-up and the news strip.
 * Each test starts from LoadMenu, which installs a player and a daily-reward manager, creates the
 * panels, moves to HOME and only then begins recording navigation attempts. Effects that take time
 * are given frames before they are asserted. Much of the state is static, so Dispose resets it
 * after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>HOME inside the loaded menu: the daily-rewards button and the bar, the continue button and the news strip's wrap.</summary>
public sealed class HomeScreenTests : ShellTest
{
    /// <summary>
    /// Navigation attempts in the order they were raised, so navigations[^1] is the latest. xUnit
    /// builds a new instance for each test case, so the list starts empty.
    /// </summary>
    readonly List<(Nav.NavigationState, Nav.NavigationSubState)> navigations = [];
    /// <summary>
    /// The same object is installed in GameManager, so a test can change its save data after the
    /// menu has loaded and HOME's next button press sees the change.
    /// </summary>
    readonly KX_DailyRewardManager daily = new();

    (UIManager Ui, PanelMenuHome Home, PanelBase Bar) LoadMenu()
    {
        // The player and the reward manager are in place before the first panel is created, so
        // whatever a panel reads while it is built comes from these.
        LocalPlayer();
        GameManager.DailyRewardManager = daily;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        // Subscribing after the move to HOME keeps the menu's own start out of the list: an empty
        // list then means that the test's tap navigated nowhere.
        Nav.OnAttemptNavigationEvent += (s, sub) => navigations.Add((s, sub));
        return (ui, (PanelMenuHome)ui.GetPanel(UIManager.MenuState.HOME)!, ui.GetPanelNavigation()!);
    }

    /// <summary>
    /// Statics such as PanelMenuHome.ShowDailyRewards outlive the test instance, so they are reset
    /// here, before the base class takes down its own set-up.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuHome.ResetForTests();
        PanelMenuHomeRewards.ResetForTests();
        UIFeedController.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Daily_rewards_open_with_the_bar_hidden_once_unlocked_and_closing_brings_the_bar_back()
    {
        var (ui, home, bar) = LoadMenu();
        Assert.True(bar.Active);
        // Locked: only the refusal sound; no calendar, the bar stays and no reward is marked active.
        var audio = AudioManager.Instance ?? AudioManager.Create();
        // The refusal is recognised by the name of the clip on the UI source, so the UI sounds
        // must be loaded before the press. A missing source or clip reads as "" and fails the
        // check.
        audio.LoadAudioGroups(AudioManager.UiGroups);
        home.OnButton_DailyRewards();
        Assert.Contains("Failed", audio.SourceOf(eAudioSource.UI)?.Engine.Clip?.Name ?? "");
        Host.RunFrames(20);
        Assert.Null(Calendar());
        Assert.True(bar.Active);
        Assert.False(ui.RewardActive);

        // Unlocked: the calendar screen opens on its own (no placeholder); its close brings the bar back.
        daily.m_SaveData.m_HasUnlocked = true;
        home.OnButton_DailyRewards();
        Host.RunFrames(20);
        var calendar = Calendar();
        Assert.NotNull(calendar);
        Assert.False(bar.Active);
        Assert.True(ui.RewardActive);
        calendar!.OnButtonClick_Close();
        Host.RunFrames(20);
        Assert.Null(Calendar());
        Assert.True(bar.Active);
        Assert.False(ui.RewardActive);

        // Any presentation installed in its place calls back on its close the same way.
        Action? close = null;
        PanelMenuHome.ShowDailyRewards = done => close = done;
        home.OnButton_DailyRewards();
        Host.RunFrames(20);
        Assert.False(bar.Active);
        close!();
        Host.RunFrames(20);
        Assert.True(bar.Active);
    }

    [Fact]
    public void Below_their_unlock_the_scouting_and_quests_buttons_say_why_where_tapped_and_HOME_stays()
    {
        var tips = new List<(Transform? At, string Text)>();
        // The transform is recorded with the text because the test also checks where the tip
        // appears. The float argument is ignored.
        Action<Transform?, string, float> tip = (t, text, _) => tips.Add((t, text));
        PanelTooltip.OnShowTooltipEvent += tip;
        try
        {
            var (ui, home, _) = LoadMenu();
            // Fresh progression leaves LOOT_1 unlearnt, which shuts the quests button. The
            // scouting level of 3, with the player asserted below it, shuts the other one.
            GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
            Assert.False(GameManager.ProgressionData.TutorialData.GetTutorialComplete(eTutorial.LOOT_1));
            Qorvanguard.Game.Rules.BalanceData.Unlocks = new Qorvanguard.Game.Rules.Calculations.UnlockCalculation { ScoutingUnlockLevel = 3 };
            Assert.True(GameManager.PlayerData!.Level < 3);
            var scouting = home.Transform.Find("Left/Buttons/Scouting")!;
            // The click is sent to the button's own object instead of calling a handler, so the
            // layout's wiring is tested too and the tip can be matched to the tapped transform.
            Assert.True(UIEvents.Send(scouting.GameObject, UIEvents.Click));
            Host.RunFrames(5);
            Assert.Empty(navigations);
            Assert.Equal([(scouting, string.Format(Localization.Get("k_TOOL_SC_UNLOCK"), Qorvanguard.Game.Rules.BalanceData.Unlocks.ScoutingUnlockLevel))], tips);

            var quests = EngineObject.FindFirst<Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests>(true)!;
            quests.OnButton_ShowQuests();
            Host.RunFrames(5);
            // The list already holds the scouting tip, so only the newest entry is compared.
            Assert.Equal("Daily quests open once you have opened your first chest and upgraded a fighter", tips[^1].Text);
            // A quests panel that was never created counts as not shown, hence the fallback to
            // false.
            Assert.False(ui.GetPanel(UIManager.MenuState.QUESTS)?.GameObject.ActiveSelf ?? false);
        }
        finally { PanelTooltip.OnShowTooltipEvent -= tip; }
    }

    [Fact]
    public void After_the_first_chest_a_loot_lesson_cut_short_by_a_restart_no_longer_holds_the_quests_button_shut()
    {
        var (ui, _, _) = LoadMenu();
        // The next start after the first chest was opened: the chest lesson learnt, the loot lesson not (it ends
        // with an upgrade the game was closed before), no chest held and nothing to upgrade.
        GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        var steps = GameManager.ProgressionData.TutorialData;
        foreach (var step in new[] { eTutorial.GAMEPLAY_1, eTutorial.GAMEPLAY_2, eTutorial.STORY_1, eTutorial.CLAIM_CHEST })
            steps.SetTutorialComplete(step);
        // Unlearnt here and learnt after the press: pressing the quests button is what settles the
        // loot lesson, and the panel opens on that same press.
        Assert.False(steps.GetTutorialComplete(eTutorial.LOOT_1));
        var quests = EngineObject.FindFirst<Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests>(true)!;
        quests.OnButton_ShowQuests();
        Host.RunFrames(5);
        Assert.True(steps.GetTutorialComplete(eTutorial.LOOT_1));
        Assert.True(ui.GetPanel(UIManager.MenuState.QUESTS)?.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Finds the calendar only while it is on screen as its own screen: one that is closed, or not
    /// marked standalone, gives null.
    /// </summary>
    static Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuDailyReward? Calendar() =>
        EngineObject.FindAll<Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuDailyReward>().FirstOrDefault(c => c.standalone && c.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Games_and_achievements_without_a_games_service_say_so_in_words(bool achievements)
    {
        var (_, home, _) = LoadMenu();
        if (achievements) home.OnButton_Achievements();
        else home.OnButton_GameServices();
        Host.RunFrames(10);
        var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(PanelMenuHome.GamesSignInTag, popup.CallbackTag);
        Assert.Equal(Qorvanguard.Engine.Localization.Get("k_GAMES_SIGNIN_FAILED"), popup.labelInfo!.Text);
        // The label's text could be right and still not be drawn, so the texts the backend last
        // received are checked as well.
        Assert.Contains(Backend.LastTexts, t => t.StartsWith("Could not sign in", StringComparison.Ordinal));
        Content.ShownText.AssertClean(Backend, "the games service's answer");
        Backend.Back();
        Host.RunFrames(10);
        Assert.Null(PopupManager.Current);
    }

    [Fact]
    public void A_second_tap_on_the_games_services_restarts_the_pop_up_from_its_small_start()
    {
        var (_, home, _) = LoadMenu();
        var services = home.widgetGameServices!;
        var toggle = services.widgetToggle!;
        Assert.Equal((0.1f, 0f), (toggle.Transform.LocalScale.X, toggle.Alpha));
        services.ToggleServices();
        // Twelve steps of 1/30 s are 0.4 s, enough for the pop-up to grow from a tenth to nearly
        // full size.
        for (int i = 0; i < 12; i++) Host.Step(1f / 30f);
        Assert.True(toggle.Transform.LocalScale.X > 0.9f);
        services.ToggleServices();
        Host.Step(1f / 30f);
        // One step after the second tap the scale is below 0.5. Had the animation carried on from
        // where it stood, it would still be near 1.
        Assert.True(toggle.Transform.LocalScale.X < 0.5f);
        // Three more seconds, after which the pop-up must have faded out without another tap.
        for (int i = 0; i < 90; i++) Host.Step(1f / 30f);
        Assert.True(toggle.Alpha < 0.05f);
    }

    [Fact]
    public void Continue_opens_the_campaign_and_with_a_run_in_progress_on_its_adventure()
    {
        var (_, home, _) = LoadMenu();
        Assert.Equal("Campaign", home.m_ButtonContinueLabel!.Text);
        home.OnButton_ContinueCampaign();
        Assert.Equal((Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN), navigations[^1]);
        Assert.Equal(-1, Nav.SelectedTerritory);

        GameManager.PersistentData.CurrentAdventure = 2;
        GameManager.ProgressionData ??= new Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData.StoryModeData.ActiveStoryProgress.SetActiveStoryProgresss();
        // The run was set after HOME had loaded, so the label is refreshed by hand before it is
        // read.
        home.SetStoryProgress();
        Assert.Equal(Qorvanguard.Engine.Localization.Get("k_BUTTON_CONTINUE"), home.m_ButtonContinueLabel.Text);
        home.OnButton_ContinueCampaign();
        Assert.Equal(2, Nav.SelectedTerritory);
        Assert.Equal((Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN), navigations[^1]);
    }

    [Fact]
    public void The_strip_wraps_at_both_ends_and_only_a_swipe_resets_the_controllers_scroll()
    {
        var (_, home, _) = LoadMenu();
        var feed = home.feedController!;
        // The built-in cards do not arrive within a fixed number of frames, so the host is stepped
        // until all three are there. The wrap checks below depend on that count.
        RunUntilReal(() => { Host.Step(1f / 30f); return feed.OfferFeeds.Count == 3; }, 20, "the built-in cards");
        var strip = home.featureNews!;
        Assert.Equal(0, strip.Index);
        // With three cards, -1 from index 0 wraps to 2, and +1 from 2 wraps back to 0. Passing
        // true leaves NewsIndex at 0 while the strip moves. Passing false carries NewsIndex along,
        // which only the last call can show, since the one before it ends at 0 either way.
        PanelMenuHome.RaiseFeedNext(-1, true);
        Assert.Equal(2, strip.Index);
        Assert.Equal(0, feed.NewsIndex);
        PanelMenuHome.RaiseFeedNext(1, false);
        Assert.Equal(0, strip.Index);
        Assert.Equal(0, feed.NewsIndex);
        PanelMenuHome.RaiseFeedNext(-1, false);
        Assert.Equal(2, feed.NewsIndex);
    }

    [Fact]
    public void Closing_home_clears_the_pedestal_and_opening_it_again_shows_the_featured_fighter()
    {
        var seen = new List<Game.Rules.Characters.ePlayerCharacter>();
        // Subscribed before the menu loads, so the list also holds whatever is raised during
        // loading. The checks read only its last entry.
        Game.World.MenuManager.OnUnitFeatureEvent += seen.Add;
        try
        {
            var (_, home, _) = LoadMenu();
            var feed = home.feedController!;
            // queuedCharacter stays None until the feature card arrives, and closing HOME before
            // then would leave no fighter to show again.
            RunUntilReal(() => { Host.Step(1f / 30f); return home.queuedCharacter != Game.Rules.Characters.ePlayerCharacter.None; }, 20, "the feature card");
            Assert.Equal(Game.Rules.Characters.ePlayerCharacter.Meliska, home.queuedCharacter);
            home.Disable(true);
            Assert.Equal(Game.Rules.Characters.ePlayerCharacter.None, seen[^1]);
            home.Enable(true);
            Assert.Equal(Game.Rules.Characters.ePlayerCharacter.Meliska, seen[^1]);
            Assert.True(home.featureCharacter!.GameObject.ActiveSelf);
        }
        finally { Game.World.MenuManager.ResetForTests(); }
    }
}
