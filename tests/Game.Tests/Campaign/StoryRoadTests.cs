using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The campaign of the first territory played from the map, headless: each fight is entered from the story screen
/// and won as the results record it, and each return to the menu replays the progress, until the territory's
/// unlock count hands over to the map.
/// </summary>
public sealed class StoryRoadTests : StoryFixture
{
    readonly List<float> fightStarts = [];
    readonly List<Sub> navigations = [];
    bool handOverOpensScouting;
    float now;

    public StoryRoadTests()
    {
        GameManager.OnGameStateChangedEvent += (_, s) => { if (s == GameManager.GameState.GAME) fightStarts.Add(now); };
        PanelMenuNavigation.OnAttemptNavigationEvent += Navigated;
        Ui.Create(UIPanelId.Blocker, true);
    }

    // The navigation bar's answer: the campaign map comes up.
    void Navigated(PanelMenuNavigation.NavigationState state, Sub sub)
    {
        navigations.Add(sub);
        if (sub != Sub.STORY_CAMPAIGN) return;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.STORY, UIManager.GameState.NULL);
        // The bar's campaign option: the story screen goes and the scouting screen opens over the map.
        if (handOverOpensScouting)
        {
            Story.Disable(true);
            Ui[UIPanelId.MenuScout]!.Enable(true);
        }
    }

    public override void Dispose()
    {
        // The event is static: a later test's navigation must not reach this test's screens.
        PanelMenuNavigation.OnAttemptNavigationEvent -= Navigated;
        ResetMenuWorld();
        base.Dispose();
    }

    float Wait(Func<bool> condition, float seconds = 15f, string what = "the condition")
    {
        float start = now;
        while (!condition())
        {
            Assert.True(now - start < seconds, "timed out waiting for " + what);
            Host.Step(Dt);
            now += Dt;
        }
        return now - start;
    }

    void Run(float seconds) => Wait(() => false, seconds + 1f, "") ;

    static int Keys => GameManager.PlayerData!.Keys.GetKeyCount(eRewardType.KEY_TERRITORY);
    bool Blocked => Ui[UIPanelId.Blocker] is { Active: true } || Story.panelBlocker!.ActiveSelf;

    [Fact]
    public void The_first_territorys_missions_play_from_the_map_to_the_hand_over_and_survive_a_restart()
    {
        var menu = MenuScene.Build(tour: false)!;
        Ui.Create(UIPanelId.MenuScout);
        Ui.Create(UIPanelId.MenuTerritoryUnlocked);
        handOverOpensScouting = true;
        var territory = BalanceData.Adventures!.GetAdventure(0)!.Territory!;
        // The results' experience is not played here: the player is at the level that shows every node of the territory.
        GameManager.PlayerData!.SetLevel(BalanceData.Adventures.GetMissionsUnlockLevel(0)!.Max());
        // A tap on the first territory of the campaign map asks for its story screen.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        menu.territories!.GetTerritory(eTerritories.Territory_1)!.TerritoryClicked();
        Assert.Equal(Sub.STORY_MAIN, navigations[^1]);
        Assert.Equal(eTerritories.Territory_1, PanelMenuNavigation.m_SelectedTerritory);
        navigations.Clear();
        OpenFrom();
        float first = Wait(() => SelectedMissions.Count > 0, what: "the default node");
        Assert.InRange(first, 1.8f - Dt, 1.8f + 2 * Dt);

        int fights = 0, missionsDone = 0, starsWon = 0;
        bool handedOver = false;
        while (!handedOver)
        {
            Assert.True(fights < 40, "the territory never unlocked its neighbours");
            int m = SelectedMissions[^1];
            Assert.Equal(m, PanelMenuStory.Mission);
            bool fresh = !Campaign.ActiveStoryProgress.InProgress;
            int started = fightStarts.Count;
            Story.OnEnterMission();
            if (fresh)
            {
                Wait(() => Story.State == eStoryState.SQUAD && !Story.StateTransition && !Story.StateLoading, what: "the squad pick");
                Team.Clear();
                Team.AddRange(Owned.Take(2));
                float chosen = now;
                Story.OnSquadSelect(Owned[0]);
                Wait(() => fightStarts.Count > started, what: "the fight's start");
                Assert.InRange(fightStarts[^1] - chosen, 2f - Dt, 2f + 2 * Dt);
            }
            else
            {
                // Later fights of the mission go straight in with the stored squad.
                Wait(() => fightStarts.Count > started, 1f, "the next fight without the squad pick");
                Assert.NotEqual(eStoryState.SQUAD, Story.State);
            }
            fights++;

            // The fight: the results record the win, then the menu loads again.
            Close();
            var p = GameManager.PersistentData;
            int a = p.CurrentAdventure, s = p.CurrentScenario;
            Assert.Equal((0, m), (a, p.CurrentMission));
            var mission = BalanceData.Adventures.GetMissionData(0, m)!;
            bool last = mission.GetScenarioNext(s) == -1;
            GameManager.AttemptCompleteStoryScenario(3);
            starsWon += 3;
            bool firstFight = (a, m, s) == (0, 0, 0);
            GameManager.AttemptChangeState(GameManager.GameState.MENU);
            SelectedMissions.Clear();
            OpenAfterFight(a, m, s);
            PanelMenuStory.RaiseStoryProgress();
            Wait(() => !Story.StateProgress, what: "the end of the replay");
            // Each star becomes a key once; the very first fight has no replay, so its stars come with the next one.
            Assert.Equal(firstFight ? starsWon - 3 : starsWon, Keys);
            var node = Story.GetAdventureObject(0)!.Missions[m];
            if (last)
            {
                missionsDone++;
                Assert.Equal(eStatus.COMPLETED, node.Status);
                Assert.True(GameManager.PlayerData!.IsNodeCaptured(eTerritories.Territory_1, (eNodes)m));
            }
            if (navigations.Contains(Sub.STORY_CAMPAIGN))
            {
                handedOver = true;
                break;
            }
            Wait(() => SelectedMissions.Count > 0, what: "the next node");
            if (last) Assert.NotEqual(m, SelectedMissions[^1]);
            else Assert.Equal(m, SelectedMissions[^1]);
        }

        Assert.True(missionsDone >= territory.m_UnlockNodeCount);
        // The scouting screen opened over the map and plays its progress; the map then lowers every blocker.
        Assert.True(Ui[UIPanelId.MenuScout]!.Active);
        Wait(() => !Blocked && !TerritoriesController.HasProgress, 10f, "the blockers to go");
        // Then the neighbours are announced on the real panel, and seen after the player's taps.
        var announcement = (PanelMenuTerritoryUnlocked)Ui[UIPanelId.MenuTerritoryUnlocked]!;
        Wait(() => announcement.Active && announcement.isskip, 10f, "the unlock announcement");
        Wait(() =>
        {
            if (announcement.isskip) announcement.OnButton_Skip();
            return !announcement.Active;
        }, 30f, "the announcement to be tapped through");
        Assert.True(territory.IsAdjacentTerritoryUnlocked);
        foreach (var next in territory.m_AdjacentTerritoriesToUnlock ?? [])
            Assert.True(Campaign.IsAdventurePlayable((int)next, eDifficulty.EASY), next + " is open");

        // A restart reads the campaign back from the save.
        int keysHeld = Keys;
        var held = Enumerable.Range(0, 8).Where(n => GameManager.PlayerData!.IsNodeCaptured(eTerritories.Territory_1, (eNodes)n)).ToList();
        Core!.Hub.Flush();
        Boot("a");
        Assert.Equal(keysHeld, Keys);
        Assert.All(held, n => Assert.Equal(eStatus.COMPLETED, Campaign.GetMissionStatus(0, eDifficulty.EASY, n)));
    }

    /// <summary>Enters the selected mission from the story screen and wins each of its fights as the results record them, replaying each return.</summary>
    void WinSelectedMission()
    {
        int m = PanelMenuStory.Mission;
        var mission = BalanceData.Adventures!.GetMissionData(0, m)!;
        for (bool last = false; !last;)
        {
            int started = fightStarts.Count;
            bool fresh = !Campaign.ActiveStoryProgress.InProgress;
            Story.OnEnterMission();
            if (fresh)
            {
                Wait(() => Story.State == eStoryState.SQUAD && !Story.StateTransition && !Story.StateLoading, what: "the squad pick");
                Team.Clear();
                Team.AddRange(Owned.Take(2));
                Story.OnSquadSelect(Owned[0]);
            }
            Wait(() => fightStarts.Count > started, what: "the fight's start");
            Close();
            int s = GameManager.PersistentData.CurrentScenario;
            last = mission.GetScenarioNext(s) == -1;
            GameManager.AttemptCompleteStoryScenario(3);
            GameManager.AttemptChangeState(GameManager.GameState.MENU);
            SelectedMissions.Clear();
            OpenAfterFight(0, m, s);
            PanelMenuStory.RaiseStoryProgress();
            Wait(() => !Story.StateProgress, what: "the end of the replay");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_first_mission_the_details_never_offer_a_mission_whose_node_is_hidden(bool nextLevelReached)
    {
        MenuScene.Build(tour: false);
        // The second mission held for the next level (the data opens it at once; the road is what is checked here).
        var levels = BalanceData.Adventures!.GetMissionsUnlockLevel(0)!;
        int kept = levels[1];
        levels[1] = GameManager.PlayerData!.Level + 1;
        try { FirstMissionThenDetails(nextLevelReached, levels[1]); }
        finally { levels[1] = kept; }
    }

    void FirstMissionThenDetails(bool nextLevelReached, int nextLevel)
    {
        if (nextLevelReached) GameManager.PlayerData!.SetLevel(nextLevel);
        PanelMenuNavigation.m_SelectedTerritory = eTerritories.Territory_1;
        OpenFrom();
        Wait(() => SelectedMissions.Count > 0, what: "the default node");
        Assert.Equal(0, PanelMenuStory.Mission);
        WinSelectedMission();
        Wait(() => SelectedMissions.Count > 0, what: "the next node");
        Host.RunFrames(3);

        var page = Story.GetAdventureObject(0)!;
        var details = Story.MissionDetails!;
        Assert.NotEmpty(SelectedMissions);
        Assert.All(SelectedMissions, m => Assert.True(page.Missions[m].GameObject.ActiveSelf, $"node {m + 1} is selected but hidden"));
        Assert.True(page.Missions[details.Mission].GameObject.ActiveSelf, $"the details show mission {details.Mission + 1} with its node hidden");
        Assert.True(page.Missions[PanelMenuStory.Mission].GameObject.ActiveSelf);
        // Once the level shows the second node, the details move on to it.
        Assert.Equal(nextLevelReached, page.Missions[1].GameObject.ActiveSelf);
        if (nextLevelReached) Assert.Equal(1, details.Mission);
    }
}
