/*
 * Steps the story screen frame by frame through the replay that follows a fight, and checks its
 * timing, star credits, blockers and hand-over to the map. A test first shapes the static campaign
 * data, wins one or more fights through GameManager, opens the screen with OpenAfterFight and,
 * once loading is over, starts the replay with RaiseStoryProgress. That order matters, since the
 * replay works from results already recorded when the screen opens. What follows is read from the
 * screen's state, from SelectedMissions and from navigation events.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryProgressTests : StoryFixture
{
    /// <summary>
    /// Simulated seconds since the test began. It moves only together with Host.Step, in Run and
    /// WaitFor, so a direct Host.Step elsewhere would make measured intervals too short.
    /// </summary>
    float now;

    void Run(float seconds)
    {
        // Rounding, not truncating, keeps a quotient such as 5.9999 at six steps; a time under
        // half of Dt runs no step.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) { Host.Step(Dt); now += Dt; }
    }

    /// <summary>
    /// Returns the clock reading, not the time waited, so callers subtract two readings to get an
    /// interval. A condition that already holds returns without a step, and a timeout fails the
    /// test with the given text.
    /// </summary>
    float WaitFor(Func<bool> condition, float seconds = 10f, string what = "the condition")
    {
        float start = now;
        while (!condition())
        {
            Assert.True(now - start < seconds, "timed out waiting for " + what);
            Host.Step(Dt);
            now += Dt;
        }
        return now;
    }

    /// <summary>
    /// Marks all three statuses as completed so that no territory change is left to show. With one
    /// pending, such as the UNLOCKED status set in the hand-over tests, the replay would go to the
    /// map instead of on to the next node.
    /// </summary>
    static void QuietTerritory(int adventure)
    {
        var t = BalanceData.Adventures!.GetTerritory((eTerritories)adventure)!;
        t.m_TerritoryStatus = t.m_AdjacentTerritoryStatus = t.m_PlayerControlStatus = eStatus.COMPLETED;
    }

    /// <summary>Wins every fight of the mission as the results do, the last one included.</summary>
    static void WinMission(int adventure, int mission)
    {
        var p = GameManager.PersistentData;
        int count = BalanceData.Adventures!.GetMissionData(adventure, mission)!.GetScenarioCount();
        p.CurrentAdventure = adventure;
        p.CurrentMission = mission;
        p.CurrentGameMode = eGameMode.STORY;
        // Leaves CurrentScenario at the last fight, which callers pass on to OpenAfterFight: with
        // three fights it ends at 2.
        for (int s = 0; s < count; s++)
        {
            Campaign.SelectScenarioFull(adventure, eDifficulty.EASY, mission, s);
            p.CurrentScenario = s;
            // The mission becomes the active story once, at its first fight; later fights carry on
            // with that progress.
            if (s == 0) Campaign.ActiveStoryProgress.SetActiveStoryProgresss();
            GameManager.AttemptCompleteStoryScenario(2);
        }
    }

    [Fact]
    public void After_the_fight_that_completes_a_mission_the_node_turns_half_a_second_after_the_heal_and_the_next_node_comes_two_and_a_half_seconds_later()
    {
        QuietTerritory(0);
        WinMission(0, 1);
        Assert.Equal(eStoryState.ADVENTURE, Campaign.StoryStateAfterCompletion);
        OpenAfterFight(0, 1, GameManager.PersistentData.CurrentScenario);
        WaitFor(() => !Story.StateLoading && Story.State == eStoryState.ADVENTURE && !Story.StateTransition, what: "the page");
        var node = Story.GetAdventureObject(0)!.Missions[1];
        // The win is already recorded, yet the page must hold the node back until the replay turns
        // it.
        Assert.NotEqual(eStatus.COMPLETED, node.Status);
        float begun = now;
        // Opening the page may have selected a node already; without the clear, the later wait for
        // a selection would end at once.
        SelectedMissions.Clear();
        PanelMenuStory.RaiseStoryProgress();
        // A shown node turns with its own animation; its turn starts here.
        float turned = WaitFor(() => node.Toggling || node.Status == eStatus.COMPLETED, what: "the node's takeover");
        // Times are seen only at whole frames, hence the margin of one frame early and two late
        // around the sum of both waits.
        Assert.InRange(turned - begun, PanelMenuStory.ProgressStartWait + PanelMenuStory.ProgressNodeWait - Dt, PanelMenuStory.ProgressStartWait + PanelMenuStory.ProgressNodeWait + 2 * Dt);
        float next = WaitFor(() => SelectedMissions.Count > 0, what: "the next node");
        // Measured from the node's turn, not from the start of the replay.
        Assert.InRange(next - turned, 2.5f - Dt, 2.5f + 2 * Dt);
        Assert.NotEqual(1, SelectedMissions[0]);
        Assert.False(Story.StateProgress);
        Assert.False(Story.panelBlocker!.ActiveSelf);
    }

    [Fact]
    public void The_stars_a_replay_credits_reach_the_star_bar_and_the_key_chest_one_by_one_before_it_ends()
    {
        QuietTerritory(0);
        // Chest state is static, so it is reset before the tables load and the chest is created,
        // and again at the end of the test.
        Qorvanguard.Game.Rewards.KeyBasedChest.ResetForTests();
        Qorvanguard.Game.Rewards.RewardServices.LoadTables();
        Campaign.StarChest = Qorvanguard.Game.Rewards.KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        int max = Campaign.StarChest!.CountMax;
        Ui.Create(UIPanelId.MenuTerritoryKeyChest);
        Run(0.1f);
        var keyChest = (PanelMenuTerritoryKeyChest)Ui[UIPanelId.MenuTerritoryKeyChest]!;
        WinMission(0, 1);
        OpenAfterFight(0, 1, GameManager.PersistentData.CurrentScenario);
        WaitFor(() => !Story.StateLoading && Story.State == eStoryState.ADVENTURE && !Story.StateTransition, what: "the page");
        keyChest.Enable();
        // Read after the page has settled but before the replay starts, so the difference at the
        // end is what the replay credited.
        int before = Campaign.StarChest.Count;
        var shown = new List<string>();
        // Adds one entry per toggle event, so the list's length is the number of stars announced
        // one by one.
        PanelMenuStory.OnToggleStarChestEvent += () => shown.Add(Story.labelStarChest!.Text);
        PanelMenuStory.RaiseStoryProgress();
        WaitFor(() => !Story.StateProgress, what: "the end of the replay");
        int credited = PanelMenuStory.StarKeysCredited;
        // Without this guard the equalities below would also hold for a replay that credited
        // nothing.
        Assert.True(credited >= 2, "the mission's fights earned stars");
        Assert.Equal(before + credited, Campaign.StarChest.Count);
        Assert.True(Story.starAdd == 0, $"starAdd {Story.starAdd}, credited {credited}, shown {shown.Count}, before {before}, max {max}");
        // Each star shows one more than the last, up to the keys now held.
        Assert.Equal(credited, shown.Count);
        // With a max of 10, 7 keys read "7 / 10", while 10 or more read "x " and the number of
        // chests held.
        string Count(int keys) => keys >= max ? "x " + Campaign.StarChest!.Quantity : keys + " / " + max;
        Assert.Equal(Count(before + credited), Story.labelStarChest!.Text);
        // The key chest panel follows the same count, but from a full chest on its label differs
        // from the bar's.
        Assert.Equal(before + credited >= max ? "" : (before + credited) + " / " + max, keyChest.labelStarChest!.Text);
        Qorvanguard.Game.Rewards.KeyBasedChest.ResetForTests();
    }

    [Fact]
    public void A_fight_that_leaves_fights_to_play_animates_no_node_and_selects_the_mission_in_progress_again()
    {
        QuietTerritory(0);
        var p = GameManager.PersistentData;
        p.CurrentAdventure = 0; p.CurrentMission = 1; p.CurrentScenario = 0; p.CurrentGameMode = eGameMode.STORY;
        Campaign.SelectScenarioFull(0, eDifficulty.EASY, 1, 0);
        Campaign.ActiveStoryProgress.SetActiveStoryProgresss();
        // Only fight 0 is won, so the mission stays in progress and its node has nothing to
        // animate.
        GameManager.AttemptCompleteStoryScenario(1);
        OpenAfterFight(0, 1, 0);
        WaitFor(() => !Story.StateLoading);
        SelectedMissions.Clear();
        PanelMenuStory.RaiseStoryProgress();
        WaitFor(() => SelectedMissions.Count > 0, what: "the node of the mission in progress");
        // Compares the whole list, so a second selection, even of the same mission, fails too.
        Assert.Equal([1], SelectedMissions);
        Assert.NotEqual(eStatus.COMPLETED, Story.GetAdventureObject(0)!.Missions[1].Status);
    }

    [Fact]
    public void A_progress_call_without_the_progress_mode_ends_at_once_and_hands_nothing_over()
    {
        QuietTerritory(0);
        var navigations = 0;
        // Subscribed before the screen opens, so a request made during opening would count as
        // well.
        PanelMenuNavigation.OnAttemptNavigationEvent += (_, _) => navigations++;
        // Opened without a finished fight behind it, so the screen is not in progress mode when
        // the replay is raised.
        OpenFrom();
        Run(0.1f);
        PanelMenuStory.RaiseStoryProgress();
        Run(0.1f);
        Assert.False(Story.StateProgress);
        Assert.Equal(0, navigations);
        Assert.False(Story.panelBlocker!.ActiveSelf);
    }

    [Fact]
    public void A_territory_change_hands_over_to_the_map_and_when_the_navigation_drops_the_request_the_blockers_go_anyway()
    {
        // The first territory's unlock still waits to be shown on the map.
        var t = BalanceData.Adventures!.GetTerritory(eTerritories.Territory_1)!;
        // An unlocked but unshown territory counts as progress for the map, which is what turns
        // the replay into a hand-over.
        t.m_TerritoryStatus = eStatus.UNLOCKED;
        var navigations = new List<PanelMenuNavigation.NavigationSubState>();
        PanelMenuNavigation.OnAttemptNavigationEvent += (_, sub) => navigations.Add(sub);
        // The shared blocker panel has to exist before the replay, because its Active state is
        // checked afterwards.
        Ui.Create(UIPanelId.Blocker, true);
        WinMission(0, 1);
        OpenAfterFight(0, 1, GameManager.PersistentData.CurrentScenario);
        WaitFor(() => !Story.StateLoading);
        PanelMenuStory.RaiseStoryProgress();
        WaitFor(() => navigations.Count > 0, what: "the hand-over");
        Assert.Equal([PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN], navigations);
        // The change is still pending after the request: asking for the map does not use it up.
        Assert.True(TerritoriesController.HasProgress);
        // Nobody answered the navigation (a tutorial holds the bar): the screen stays and takes input again.
        Run(0.2f);
        Assert.False(Ui[UIPanelId.Blocker]!.Active);
        Assert.False(Story.panelBlocker!.ActiveSelf);
        Assert.False(Story.StateProgress);
    }

    [Fact]
    public void A_story_screen_left_while_it_waits_to_hand_over_to_the_map_takes_its_blockers_with_it_and_leaves_the_change_to_the_map()
    {
        var t = BalanceData.Adventures!.GetTerritory(eTerritories.Territory_1)!;
        t.m_TerritoryStatus = eStatus.UNLOCKED;
        var navigations = new List<PanelMenuNavigation.NavigationSubState>();
        PanelMenuNavigation.OnAttemptNavigationEvent += (_, sub) => navigations.Add(sub);
        Ui.Create(UIPanelId.Blocker, true);
        WinMission(0, 1);
        OpenAfterFight(0, 1, GameManager.PersistentData.CurrentScenario);
        WaitFor(() => !Story.StateLoading);
        PanelMenuStory.RaiseStoryProgress();
        // Both conditions together catch the screen between raising its blockers and sending the
        // navigation request, the moment at which it is then closed.
        WaitFor(() => Story.StateProgress && Ui[UIPanelId.Blocker]!.Active, what: "the hand-over's wait");
        // An offer popped over the screen and led to the store: the story screen goes, its routines with it.
        Story.Disable(true);
        // Runs half a second past the hand-over's wait, so a routine that outlived the screen
        // would have had time to navigate and fail the test.
        Run(PanelMenuStory.HandOverWait + 0.5f);
        Assert.False(Ui[UIPanelId.Blocker]!.Active);
        Assert.False(Story.panelBlocker!.ActiveSelf);
        Assert.False(Story.StateProgress);
        // The player is not pulled out of where he went; the map plays the change when it opens.
        Assert.Empty(navigations);
        Assert.True(TerritoriesController.HasProgress);
    }
}
