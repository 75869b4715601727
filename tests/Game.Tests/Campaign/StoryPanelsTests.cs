/*
 * Tests two story panels: the mission details with their enter, resume and abandon buttons, and
 * the territory key chest. The constructor prepares progress, reward tables, the star chest and
 * two finished tutorials, and Panel then builds and initializes a panel without enabling it.
 * Helpers such as Playable, InProgress and Keys write the player state that a panel reads when it
 * is enabled or refreshed. Results are read from labels and active flags, from the popup manager
 * and from the navigations recorded here. Much of this state is static, so set-up and Dispose both
 * reset it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryPanelsTests : StoryWidgetTest
{
    const string DetailsTemplate = "Prefabs/UI/Menu/PanelMissionDetails", KeyChestTemplate = "Prefabs/UI/Menu/PanelMenuTerritoryKeyChest";
    /// <summary>
    /// Each navigation the panels ask for, in order. Tests compare the whole list, so an extra
    /// request fails as well as a missing one.
    /// </summary>
    readonly List<(Nav, Sub)> navigations = [];

    /// <summary>
    /// Statics are reset first, so nothing from an earlier test reaches the chest created here. The
    /// two tutorials are marked complete because the key chest stays hidden for a player without
    /// them, as the last test shows.
    /// </summary>
    public StoryPanelsTests()
    {
        PanelMenuTerritoryKeyChest.ResetForTests();
        KeyBasedChest.ResetForTests();
        PanelMenuNavigation.OnAttemptNavigationEvent += Navigated;
        RewardServices.LoadTables();
        Story.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        var tutorials = GameManager.ProgressionData!.TutorialData;
        tutorials.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        tutorials.SetTutorialComplete(eTutorial.LOOT_1);
    }

    void Navigated(Nav n, Sub s) => navigations.Add((n, s));

    /// <summary>
    /// The navigation event is static: without the unsubscribe this instance would stay referenced
    /// and keep recording the navigations of later tests.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuNavigation.OnAttemptNavigationEvent -= Navigated;
        PanelMenuTerritoryKeyChest.ResetForTests();
        KeyBasedChest.ResetForTests();
        base.Dispose();
    }

    static KeyBasedChest Chest => Story.StarChest!;

    /// <summary>
    /// Adds to the keys already held and does not set the total, so Keys(2) followed by Keys(1)
    /// leaves three.
    /// </summary>
    static void Keys(int n) => GameManager.PlayerData!.Keys.Add(eRewardType.KEY_TERRITORY, n, true);

    /// <summary>
    /// Stops at Initialize and leaves Enable to the test, since some tests depend on the state
    /// before the first enable or refresh.
    /// </summary>
    T Panel<T>(string template) where T : PanelBase
    {
        var p = Make<T>(template);
        p.Initialize(true);
        return p;
    }

    // ---- mission details ----

    PanelMissionDetails Details() => Panel<PanelMissionDetails>(DetailsTemplate);

    [Fact]
    public void Every_story_missions_objective_reads_as_an_english_sentence()
    {
        // The manager as the game makes it: its sentences loaded on first use, the English table behind the keys.
        Qorvanguard.Game.Player.Objectives.MissionObjectiveManager.ResetForTests();
        var objectives = new Qorvanguard.Game.Player.Objectives.MissionObjectiveManager();
        var bad = new List<string>();
        for (int a = 0; a < Adventures.Count; a++)
            for (int m = 0; m < Adventures.GetAdventureMissions(a); m++)
            {
                string text = objectives.GetText(Adventures.GetMissionData(a, m), Adventures.GetTerritory((eTerritories)a));
                // A leftover "k_" means a text key that was not translated, and a "{" a
                // placeholder that was not filled. Failures are gathered as adventure/mission, so
                // one run lists them all.
                if (text.Length == 0 || text.Contains("k_") || text.Contains('{')) bad.Add(a + "/" + m + ": \"" + text + "\"");
            }
        Assert.Empty(bad);
        Qorvanguard.Game.Player.Objectives.MissionObjectiveManager.ResetForTests();
    }

    /// <summary>
    /// Opens a mission on difficulty index 0, the one the tests use as EASY. Both levels are set:
    /// the difficulty record to ACTIVE and the mission itself to UNLOCKED.
    /// </summary>
    static void Playable(int a, int m)
    {
        var rec = Story.GetAdventureProgressData(a)!.GetDifficultyProgressionData(0)!;
        rec.Status = eStatus.ACTIVE;
        rec.GetMissionProgressionData(m)!.SetStatus(eStatus.UNLOCKED);
    }

    /// <summary>
    /// Puts the player in the middle of a mission with a squad of one. The position and squad are
    /// written first because SetActiveStoryProgresss takes no arguments and has to find them in
    /// place. The scenario counts from zero, so 2 means two fights are done.
    /// </summary>
    static void InProgress(int a, int m, int scenario)
    {
        var p = GameManager.PersistentData;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (a, m, scenario);
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.Add(ePlayerCharacter.Korvath);
        Story.ActiveStoryProgress.SetActiveStoryProgresss();
    }

    [Fact]
    public void The_mission_in_progress_reads_fights_done_of_all_with_resume_and_abandon_another_its_count_with_enter()
    {
        // Both missions are playable, so the difference between the two Enable calls comes from
        // mission 3 being in progress and mission 1 not.
        Playable(1, 3);
        Playable(1, 1);
        InProgress(1, 3, 2);
        var details = Details();
        int count = Adventures.GetMissionData(1, 3)!.GetScenarioCount();
        details.Enable(1, eDifficulty.EASY, 3, Sub.STORY_CAMPAIGN, false);
        Assert.Equal("2/" + count, details.FightsText);
        Assert.True(details.m_ProgressionButtons!.ActiveSelf);
        Assert.False(details.enterMissionButton!.GameObject.ActiveSelf);
        Assert.StartsWith("[AEF8FBFF]Fight Rating[-]  ", details.missionInfoLable!.Text);
        Assert.EndsWith("  |  [AEF8FBFF]Fights[-]  2/" + count, details.missionInfoLable.Text);
        Assert.StartsWith("[AEF8FBFF]", details.missionObjectiveLable!.Text);
        Assert.Equal("", details.territoryInfoLable!.Text);
        Assert.False(details.m_Separator!.Enabled);

        // This call passes STORY_MAIN and true where the first passed STORY_CAMPAIGN and false,
        // and now the territory name and the separator appear. Reusing the panel also proves that
        // the resume and abandon buttons are put away again.
        details.Enable(1, eDifficulty.EASY, 1, Sub.STORY_MAIN, true);
        Assert.Equal(Adventures.GetMissionData(1, 1)!.GetScenarioCount().ToString(), details.FightsText);
        Assert.True(details.enterMissionButton.GameObject.ActiveSelf);
        Assert.False(details.m_ProgressionButtons.ActiveSelf);
        Assert.Equal(Localization.Get(Adventures.GetAdventureName(1)), details.territoryInfoLable.Text);
        Assert.True(details.m_Separator.Enabled);
        Host.RunFrames(2);
        // Strips the colour tags and keeps the piece before the first double space, such as "Fight
        // Rating", since the line is drawn as separate runs and never as one text.
        Assert.Contains(details.missionInfoLable.Text.Replace("[AEF8FBFF]", "").Replace("[-]", "").Split("  ")[0], string.Join("|", Backend.LastTexts));
    }

    [Fact]
    public void The_rating_line_draws_each_colour_run_in_its_colour_and_the_markup_itself_not_at_all()
    {
        // "[-]" closes a coloured run and "[ffffffff]" switches to white, so the line splits into
        // six runs, and the spaces between the coloured pieces are runs of their own.
        const string markup = "[AEF8FBFF]Fight Rating[-]  [EA402EFF]30 - 40[ffffffff]  |  [AEF8FBFF]Fights[-]  3";
        Assert.Equal("Fight Rating  30 - 40  |  Fights  3", StoryMarkupLine.Plain(markup));
        var details = Details();
        var label = details.missionInfoLable!;
        StoryMarkupLine.Show(label, markup);
        Host.RunFrames(2);
        Assert.Equal(markup, label.Text);
        Assert.DoesNotContain(Backend.LastTexts, t => t.Contains('['));
        // The label keeps the raw markup as its text, and child labels do the drawing, one for
        // each run. Empty children are left out of the comparison.
        var runs = label.Transform.Children.Select(c => c.GameObject.GetComponent<UILabel>()!).Where(l => l.Text.Length > 0).ToList();
        Assert.Equal(["Fight Rating", "  ", "30 - 40", "  |  ", "Fights", "  3"], runs.Select(r => r.Text));
        Assert.Equal(new Color(0xEA, 0x40, 0x2E), runs[2].Color);
        Assert.Equal(Color.White, runs[5].Color);
        Assert.True(runs[0].Transform.LocalPosition.X < runs[2].Transform.LocalPosition.X);
        details.Clear();
        // Clear must blank the run labels too, or the old rating would stay on the screen under an
        // empty line.
        Assert.All(runs, r => Assert.Equal("", r.Text));
    }

    [Fact]
    public void A_held_or_locked_mission_leaves_only_the_territory_line()
    {
        var details = Details();
        // Two ways to the same result: mission 4 is locked, while mission 1 is playable but taken.
        // Both leave the fights text empty, and the territory line is still filled.
        Story.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(4)!.SetStatus(eStatus.LOCKED);
        details.Enable(0, eDifficulty.EASY, 4, Sub.STORY_MAIN, true);
        Assert.Equal("", details.FightsText);
        Playable(0, 1);
        Take(0, 1);
        details.Enable(0, eDifficulty.EASY, 1, Sub.STORY_MAIN, true);
        Assert.Equal("", details.FightsText);
        Assert.Equal(Localization.Get(Adventures.GetAdventureName(0)), details.territoryInfoLable!.Text);
    }

    /// <summary>
    /// Only the right button confirms. Closing the popup counts as a refusal, so the mission in
    /// progress survives it just as it does the left button.
    /// </summary>
    [Theory]
    [InlineData(PopupButtonClick.LeftButtonClick, true)]
    [InlineData(PopupButtonClick.CloseButtonClick, true)]
    [InlineData(PopupButtonClick.RightButtonClick, false)]
    public void Abandoning_from_the_scouting_screen_asks_first_and_only_the_confirming_button_abandons(PopupButtonClick answer, bool kept)
    {
        Playable(2, 0);
        InProgress(2, 0, 1);
        var details = Details();
        details.Enable(2, eDifficulty.EASY, 0, Sub.STORY_MAIN, true);
        details.OnQuitMission();
        Host.RunFrames(2);
        var popup = PopupManager.Current as PanelPopupCustomYesNo;
        Assert.NotNull(popup);
        Assert.Equal(Localization.Get("k_story_warning"), popup!.Title);
        // The answer goes straight to the panel's handler with the quit tag instead of through a
        // tap. Whatever the answer, the popup must be gone afterwards.
        details.OnPopupButtonPressed(PanelMissionDetails.QuitTag, answer, popup);
        Host.RunFrames(2);
        Assert.Equal(kept, Story.ActiveStoryProgress.InProgress);
        Assert.Null(PopupManager.Current);
    }

    // (mission made playable, the offers' campaign position after the selection: adventure, mission, fight).
    [Theory]
    [InlineData(true, 2, 4, 1)]
    [InlineData(false, 9, 9, 9)]
    public void Selecting_a_playable_mission_tells_the_offers_its_first_fight(bool playable, int a, int m, int s)
    {
        // 9, 9, 9 is a marker: a locked mission must leave it in place. For the playable one,
        // adventure 1 and mission 3 count from zero and the offers count from one, which gives 2,
        // 4 and fight 1. The position is static, so it is cleared in the finally block even when a
        // check fails.
        Qorvanguard.Game.Store.Offers.OffersController.SetAMS(9, 9, 9);
        try
        {
            if (playable) Playable(1, 3);
            else Story.GetAdventureProgressData(1)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(3)!.SetStatus(eStatus.LOCKED);
            Details().SelectMission(1, eDifficulty.EASY, 3);
            Assert.Equal((a, m, s), (Qorvanguard.Game.Store.Offers.OffersController.m_adventure, Qorvanguard.Game.Store.Offers.OffersController.m_mission,
                Qorvanguard.Game.Store.Offers.OffersController.m_scenario));
        }
        finally { Qorvanguard.Game.Store.Offers.OffersController.ClearAMS(); }
    }

    [Fact]
    public void Resume_from_the_scouting_screen_opens_the_story_screen_on_the_mission()
    {
        var details = Details();
        details.Enable(0, eDifficulty.EASY, 0, Sub.STORY_MAIN, true);
        details.OnContinueMission();
        Assert.True(PanelMenuStory.ContinueProgress);
        Assert.Equal([(Nav.STORY, Sub.STORY_MAIN)], navigations);
        // The flag is static, so it is put back for the tests that follow.
        PanelMenuStory.ContinueProgress = false;
    }

    // ---- key chest ----

    PanelMenuTerritoryKeyChest KeyChest() => Panel<PanelMenuTerritoryKeyChest>(KeyChestTemplate);

    [Fact]
    public void Keys_for_more_than_two_chests_fill_the_bar_and_read_x_2_with_the_collect_mark()
    {
        // Two full chests and two keys over. With a CountMax of 10 that is 22 keys: the count
        // reads x 2, and the bar shows full with no text instead of the remaining 2 / 10.
        Keys(Chest.CountMax * 2 + 2);
        var panel = KeyChest();
        panel.Enable();
        Assert.True(PanelMenuTerritoryKeyChest.bIsActive);
        Assert.Equal(1f, panel.barStarChest!.Value);
        Assert.Equal("", panel.labelStarChest!.Text);
        Assert.Equal("x 2", panel.labelChestCount!.Text);
        Assert.True(panel.objCollect!.ActiveSelf);
        Assert.False(panel.objKey!.ActiveSelf);
    }

    [Fact]
    public void Fewer_keys_read_as_keys_of_keys_per_chest_and_a_key_arriving_before_any_refresh_leaves_the_bar_empty()
    {
        var panel = KeyChest();
        Keys(2);
        // The keys are already in the account, but this first arrival comes before any refresh, so
        // the bar stays at 0. RefreshStarChest then picks up the real count.
        panel.OnToggleStarChest();
        Assert.Equal(0f, panel.barStarChest!.Value);
        panel.RefreshStarChest();
        Assert.Equal(2f / Chest.CountMax, panel.barStarChest.Value, 3);
        Assert.Equal("2 / " + Chest.CountMax, panel.labelStarChest!.Text);
        Assert.True(panel.objKey!.ActiveSelf);
        Keys(1);
        // Raised through the static event this time, which shows that the panel listens to it;
        // after a refresh, an arriving key does update the text.
        PanelMenuStory.RaiseToggleStarChest();
        Assert.Equal("3 / " + Chest.CountMax, panel.labelStarChest.Text);
    }

    [Fact]
    public void The_panel_closes_and_reopens_after_its_delay_and_remembers_it_was_open()
    {
        var panel = KeyChest();
        PanelMenuTerritoryKeyChest.RaiseShowKeyChest(true, 0f);
        Host.RunFrames(2);
        Assert.True(PanelMenuTerritoryKeyChest.bIsActive);
        PanelMenuTerritoryKeyChest.RaiseShowKeyChest(false, 0.25f);
        // The delay of 0.25 s is checked from both sides, still open at 0.2 s and closed at 0.3 s.
        // Closing sets bWasPreviouslyActive, and the reopening below clears it.
        Seconds(0.2f);
        Assert.True(PanelMenuTerritoryKeyChest.bIsActive);
        Seconds(0.1f);
        Assert.False(PanelMenuTerritoryKeyChest.bIsActive);
        Assert.True(panel.bWasPreviouslyActive);
        Assert.True(UIManager.KeyChestWasPreviouslyActive());
        PanelMenuTerritoryKeyChest.RaiseShowKeyChest(true, 0.25f);
        Seconds(0.3f);
        Assert.True(PanelMenuTerritoryKeyChest.bIsActive);
        Assert.False(panel.bWasPreviouslyActive);
    }

    [Fact]
    public void The_button_goes_to_the_loot_tab_with_a_chest_ready_and_otherwise_explains_the_chest()
    {
        var panel = KeyChest();
        panel.Enable();
        // With no keys the button opens the explaining popup and must not navigate. With exactly
        // CountMax keys, one chest is ready, and the same button goes to the loot tab and names
        // the chest to scroll to.
        panel.OnButton_ClaimChest();
        Host.RunFrames(2);
        var popup = PopupManager.Current;
        Assert.IsType<PanelPopupTerritoryReward>(popup);
        panel.OnPopupButtonPressed("", PopupButtonClick.CenterButtonClick, popup!);
        Host.RunFrames(2);
        Assert.Null(PopupManager.Current);
        Assert.Empty(navigations);

        Keys(Chest.CountMax);
        panel.OnButton_ClaimChest();
        Assert.Equal([(Nav.STASH, Sub.STASH_LOOT)], navigations);
        Assert.Equal(eChestType.TERRITORY_CHEST, PanelMenuLoot.ChestToScroll);
    }

    [Fact]
    public void Before_the_second_lesson_the_chest_stays_hidden()
    {
        // Fresh progression data drops the two tutorials completed in the constructor. It also has
        // no star chest from there, so one is created again before the panel is built.
        GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData.StoryModeData.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        var panel = KeyChest();
        panel.Enable();
        // The bar's parent is checked, so the whole group around it is hidden even though the
        // panel itself was enabled.
        Assert.False(panel.barStarChest!.Transform.Parent!.GameObject.ActiveSelf);
    }
}
