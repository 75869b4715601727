/*
 * Plays the campaign through the story record and checks how a change in one fight travels to its
 * mission, adventure, summary and save requests. The default campaign has three adventures, and
 * adventure 0 has two missions of two fights each, so 4 fights and 12 stars are its full score.
 * Status changes run over static events, and they open later fights only while the game is in
 * story mode. Other tests cover enemy captures, resets, loading of short or broken texts, and the
 * repair that brings missions in line with the rulers of their nodes.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Progression;

public class StoryModeProgressionTests : CampaignFixture
{
    /// <summary>
    /// Missions in an open adventure are not chained: mission 1 can be entered at once, but within
    /// it fight 1 waits for fight 0.
    /// </summary>
    [Fact]
    public void The_fill_opens_the_first_adventure_with_every_mission_and_its_first_fight()
    {
        var story = NewStory();
        Assert.Equal(3, story.LstAdventureProgressData.Count);
        Assert.Equal(eStatus.UNLOCKED, story.GetAdventureStatus(0, eDifficulty.EASY));
        Assert.False(story.IsAdventurePlayable(1, eDifficulty.EASY));
        Assert.True(story.IsScenarioPlayable(0, eDifficulty.EASY, 1, 0));
        Assert.False(story.IsScenarioPlayable(0, eDifficulty.EASY, 1, 1));
        Assert.Equal((12, 4), (Record(story, 0).StarMax, Record(story, 0).ScenarioMax));
        Assert.Equal(1, story.UnlockedTerrioryCount);
        Assert.Equal(1, story.GetNextActiveAdventureIndex());
        Assert.Equal(0, story.GetFarthestAdventureIndex());
    }

    [Fact]
    public void Completing_a_mission_opens_its_fights_in_turn_takes_the_node_and_then_completes_the_mission()
    {
        var story = NewStory();
        bool nodeHeldAtCompletion = false;
        // The handler looks at the captured nodes while the event is being raised. That proves the
        // node is taken before listeners hear of the completion; a check after the call could not
        // tell the order.
        MissionProgressionData.OnMissionStatusChangedEvent += (m, _, now) =>
        {
            if (now == eStatus.COMPLETED) nodeHeldAtCompletion = PlayerFaction.territoriesCaptured.Exists(t => t.ID == 0 && t.nodesCaptured!.Contains(eNodes.Node_1));
        };

        // Two stars in the first fight must reach the mission, the adventure and its summary, and
        // the selection moves on to fight 1.
        Play(story, 0, 0, 0, 2);
        var mission = Mission(story, 0, 0);
        Assert.Equal(eStatus.ACTIVE, Record(story, 0).Status);
        Assert.Equal(eStatus.ACTIVE, Summary(story, 0).Status);
        Assert.Equal([eStatus.COMPLETED, eStatus.ACTIVE], mission.ScenarioLst.Select(s => s.Status));
        Assert.True(mission.ScenarioLst[1].ChangedStatus);
        Assert.Equal(eStoryState.SCENARIO, story.StoryStateAfterCompletion);
        Assert.Equal(1, story.ScenarioIndex);
        Assert.Equal((2, 2, 2), (mission.Stars, Record(story, 0).Stars, Summary(story, 0).Stars));
        Assert.Equal((1, 1), (Record(story, 0).ScenariosCompleted, Summary(story, 0).ScenariosCompleted));
        // A single fight forces no local save; the completed mission below forces one.
        Assert.Equal(0, SaveHub.ForcedLocal);

        Play(story, 0, 0, 1, 3);
        Assert.True(nodeHeldAtCompletion);
        Assert.Equal(eStatus.COMPLETED, mission.Status);
        Assert.True(mission.ChangedStatus);
        Assert.Equal(eStoryState.ADVENTURE, story.StoryStateAfterCompletion);
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).Status);
        // One of the two missions is still open, so the adventure stays ACTIVE and the next one
        // closed.
        Assert.Equal(eStatus.ACTIVE, Record(story, 0).Status);
        Assert.Equal(1, SaveHub.ForcedLocal);
        Assert.False(story.IsAdventurePlayable(1, eDifficulty.EASY));
    }

    /// <summary>
    /// Four fights at 3 stars give 12 of 12, so Progress is 1. Holding both nodes opens adventure
    /// 1, but adventure 2 stays shut, since opening goes one step at a time.
    /// </summary>
    [Fact]
    public void The_last_mission_completes_the_adventure_and_the_held_nodes_open_the_adjacent_one()
    {
        var story = NewStory();
        PlayMission(story, 0, 0);
        PlayMission(story, 0, 1);
        Assert.Equal(eStatus.COMPLETED, Record(story, 0).Status);
        Assert.Equal(eStatus.COMPLETED, Summary(story, 0).Status);
        Assert.Equal((12, 4), (Summary(story, 0).Stars, Summary(story, 0).ScenariosCompleted));
        Assert.Equal(1f, Summary(story, 0).Progress);
        Assert.Equal(eStatus.UNLOCKED, story.GetAdventureStatus(1, eDifficulty.EASY));
        Assert.False(story.IsAdventurePlayable(2, eDifficulty.EASY));
        Assert.Equal(1, story.GetFarthestAdventureIndex());
    }

    /// <summary>
    /// The fight keeps its own result, but nothing is passed on: fight 1 stays locked, the counts
    /// stay at 0 and the summary does not turn ACTIVE.
    /// </summary>
    [Fact]
    public void Outside_the_story_mode_status_changes_leave_the_campaign_alone()
    {
        var story = NewStory();
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
        Play(story, 0, 0, 0, 3);
        var mission = Mission(story, 0, 0);
        Assert.Equal(eStatus.COMPLETED, mission.ScenarioLst[0].Status);
        Assert.Equal(eStatus.LOCKED, mission.ScenarioLst[1].Status);
        Assert.Equal(0, Record(story, 0).ScenariosCompleted);
        Assert.Equal(eStoryState.NONE, story.StoryStateAfterCompletion);
        Assert.Equal(eStatus.UNLOCKED, Summary(story, 0).Status);
    }

    [Fact]
    public void Replaying_a_completed_fight_raises_only_the_stars_and_never_past_the_maximum()
    {
        var story = NewStory();
        Play(story, 0, 0, 0, 1);
        // The 9 is cut to 3, so the totals rise from 1 to 3, not to 4 or 10, and the fight is not
        // counted as completed a second time.
        Play(story, 0, 0, 0, 9);
        var mission = Mission(story, 0, 0);
        Assert.Equal(3, mission.ScenarioLst[0].Stars);
        Assert.Equal(3, mission.ScenarioLst[0].ChangedStars);
        Assert.Equal((3, 3), (mission.Stars, Record(story, 0).Stars));
        Assert.Equal(1, Record(story, 0).ScenariosCompleted);
        Assert.Equal(eStatus.ACTIVE, mission.ScenarioLst[1].Status);

        // A worse result than the stored one changes nothing.
        Play(story, 0, 0, 0, 2);
        Assert.Equal(3, mission.Stars);
    }

    [Fact]
    public void A_computer_capture_of_a_players_node_reopens_the_mission_and_is_recorded()
    {
        var story = NewProgression().StoryModeData;
        PlayMission(story, 0, 0);
        int refreshes = 0;
        PanelMenuNavigation.OnRefreshNavigationEvent += (_, _) => refreshes++;
        int deferred = SaveHub.Deferred;

        // Faction 5 takes Node_1, the node of mission 0. The mission falls from COMPLETED to
        // UNLOCKED with both fights open for replay, while its 6 stars stay.
        WarAI.AttackSuccessful(new AttackData((eFactionNames)5, eFactionNames.Player, (eTerritories)0, eNodes.Node_1, 0f), new TerritoryData());
        var mission = Mission(story, 0, 0);
        Assert.Equal(eStatus.UNLOCKED, mission.Status);
        Assert.All(mission.ScenarioLst, s => Assert.Equal(eStatus.UNLOCKED, s.Status));
        Assert.Equal(6, mission.Stars);
        Assert.True(story.AttackOnPlayer.WasPlayerTerritoryAttacked(eTerritories.Territory_1));
        Assert.Equal(1, story.AttackOnPlayer.BadgeCnt);
        Assert.Equal(1, refreshes);

        // Neither side is the player here, so no mission reopens and no attack is recorded.
        WarAI.AttackInProgress(new AttackData((eFactionNames)3, (eFactionNames)5, (eTerritories)0, eNodes.Node_2, 0f), new TerritoryData());
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).Status);
        Assert.Single(story.AttackOnPlayer.LstAttackTerritory);

        // A mission the player is in the middle of must not be reset by a capture, although the
        // attack is still recorded.
        Mission(story, 0, 1).Status = eStatus.ACTIVE;
        WarAI.AttackSuccessful(new AttackData((eFactionNames)3, eFactionNames.Player, (eTerritories)0, eNodes.Node_2, 0f), new TerritoryData());
        Assert.Equal(eStatus.ACTIVE, Mission(story, 0, 1).Status);
        // The badge stays at 1 because the second attack hits the same territory; it only adds a
        // node to that entry.
        Assert.Equal(1, story.AttackOnPlayer.BadgeCnt);
        Assert.Equal(2, story.AttackOnPlayer.LstAttackTerritory[0].LstAttackNode.Count);

        // With the player as attacker the mission is left as it is. Together the four war events
        // have asked for four deferred saves.
        WarAI.AttackSuccessful(new AttackData(eFactionNames.Player, (eFactionNames)5, (eTerritories)0, eNodes.Node_1, 0f), new TerritoryData());
        Assert.Equal(eStatus.UNLOCKED, mission.Status);
        Assert.Equal(deferred + 4, SaveHub.Deferred);
    }

    [Fact]
    public void Stars_earned_before_a_capture_survive_a_reload_and_are_not_paid_again()
    {
        var first = NewProgression();
        PlayMission(first.StoryModeData, 0, 0);
        WarAI.AttackSuccessful(new AttackData((eFactionNames)5, eFactionNames.Player, (eTerritories)0, eNodes.Node_1, 0f), new TerritoryData());
        var packed = first.Pack();
        // The played story must stop listening before the next one is built, as both would react
        // to the same static events.
        first.StoryModeData.ClearListeners();

        // NewProgression also becomes GameManager.ProgressionData, so the load on the next line
        // fills this very story.
        var story = NewProgression().StoryModeData;
        GameManager.ProgressionData!.Load(packed);
        var mission = Mission(story, 0, 0);
        Assert.Equal([3, 3], mission.ScenarioLst.Select(s => s.Stars));
        Assert.Equal(eStatus.UNLOCKED, mission.Status);

        // Winning 3 stars again on fights that already hold 3 adds nothing: the total is 6, not
        // 12, and ChangedStars is 0 for both fights.
        PlayMission(story, 0, 0);
        Assert.Equal(6, mission.Stars);
        Assert.Equal(6, Record(story, 0).Stars);
        Assert.All(mission.ScenarioLst, s => Assert.Equal(0, s.ChangedStars));
    }

    /// <summary>
    /// Before the reset the adventure has 6 + 2 = 8 stars and 3 completed fights. Taking mission 0
    /// out leaves 2 stars and 1 fight.
    /// </summary>
    [Fact]
    public void Resetting_a_mission_takes_its_stars_and_completed_fights_out_of_every_total()
    {
        var story = NewStory();
        PlayMission(story, 0, 0);
        Play(story, 0, 1, 0, 2);
        story.ResetMissionProgress(0, 0);
        var mission = Mission(story, 0, 0);
        Assert.Equal(eStatus.UNLOCKED, mission.Status);
        // Unlike a capture, a reset locks fight 1 again and drops the stars.
        Assert.Equal([eStatus.UNLOCKED, eStatus.LOCKED], mission.ScenarioLst.Select(s => s.Status));
        Assert.All(mission.ScenarioLst, s => Assert.Equal(0, s.Stars));
        Assert.Equal((0, 2, 2), (mission.Stars, Record(story, 0).Stars, Summary(story, 0).Stars));
        Assert.Equal((1, 1), (Record(story, 0).ScenariosCompleted, Summary(story, 0).ScenariosCompleted));

        // Replaying shows that the totals were reduced by exactly the right amount: 1 + 2 = 3
        // fights and 2 + 6 = 8 stars.
        PlayMission(story, 0, 0);
        Assert.Equal((3, 3), (Record(story, 0).ScenariosCompleted, Summary(story, 0).ScenariosCompleted));
        Assert.Equal(8, Summary(story, 0).Stars);
    }

    [Fact]
    public void Quitting_the_mission_in_progress_resets_it_and_asks_for_a_deferred_save()
    {
        var story = NewStory();
        story.SelectScenarioFull(0, eDifficulty.EASY, 1, 0);
        // The active progress is copied from PersistentData, so the mission is set there to match
        // the selected one; otherwise quitting would reset another mission.
        GameManager.PersistentData.CurrentMission = 1;
        story.ActiveStoryProgress.SetActiveStoryProgresss();
        story.CompleteAdventureScenario(0, eDifficulty.EASY, 1, 0, 3);
        // Completing fight 0 moves the run in progress on to fight 1.
        Assert.Equal(1, story.ActiveStoryProgress.ScenarioIndex);

        int deferred = SaveHub.Deferred;
        // Quitting drops the 3 stars just won and asks for one deferred save.
        story.QuitMissionProgress();
        Assert.False(story.ActiveStoryProgress.InProgress);
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).Status);
        Assert.Equal(0, Record(story, 0).Stars);
        Assert.Equal(deferred + 1, SaveHub.Deferred);
    }

    /// <summary>
    /// Once its last fight is won, a run may no longer be offered as one in progress.
    /// </summary>
    [Fact]
    public void Completing_the_mission_in_progress_ends_it()
    {
        var story = NewStory();
        story.SelectScenarioFull(0, eDifficulty.EASY, 0, 0);
        story.ActiveStoryProgress.SetActiveStoryProgresss();
        PlayMission(story, 0, 0);
        Assert.False(story.ActiveStoryProgress.InProgress);
    }

    /// <summary>
    /// Three adventures, two missions and two fights give 2, 1 and 1 as the highest indices, and
    /// negative values become 0. The undefined difficulty 7 falls back to EASY.
    /// </summary>
    [Theory]
    [InlineData(99, 99, 99, 2, 1, 1)]
    [InlineData(-4, -1, -7, 0, 0, 0)]
    public void Out_of_range_selections_are_kept_within_the_records(int a, int m, int s, int ea, int em, int es)
    {
        var story = NewStory();
        story.SelectScenarioFull(a, (eDifficulty)7, m, s);
        Assert.Equal((ea, eDifficulty.EASY), (story.AdventureIndex, story.Difficulty));
        Assert.Equal((em, es), (story.MissionIndex, story.ScenarioIndex));
        Assert.NotNull(story.CurrentScenarioProgression);
    }

    [Fact]
    public void A_six_part_text_reads_indices_and_adventures_and_keeps_progress_and_attacks()
    {
        var played = NewStory();
        PlayMission(played, 0, 0);
        var parts = played.Pack().Split("^33;");
        played.ClearListeners();

        var story = NewStory();
        // The attack is recorded before the load, so it can show that a text without an attack
        // part leaves the existing entries alone.
        story.AttackOnPlayer.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)4, eNodes.Node_1);
        // The first six parts are the four indices, the adventures and the chest, so the active
        // progress and the attacks are cut off.
        story.Load(string.Join("^33;", parts.Take(6)));
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 0).Status);
        Assert.Equal(1, story.ScenarioIndex);
        Assert.Equal(1, story.AttackOnPlayer.BadgeCnt);
        Assert.False(story.ActiveStoryProgress.InProgress);
    }

    /// <summary>
    /// The cases are no text, too few parts, and an index that is not a number. The last one has
    /// six parts, so it gets past a check of the part count alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1^33;0^33;")]
    [InlineData("a^33;0^33;0^33;0^33;^33;^33;")]
    public void An_empty_or_malformed_story_text_keeps_the_fill(string text)
    {
        var fresh = NewStory().Pack();
        var story = NewStory();
        story.Load(text);
        Assert.Equal(fresh, story.Pack());
    }

    [Fact]
    public void After_loading_a_completed_adventure_the_next_one_opens()
    {
        var played = NewStory();
        PlayMission(played, 0, 0);
        PlayMission(played, 0, 1);
        var text = played.Pack();
        played.ClearListeners();
        // A save from before the adjacent unlock: adventure 1 still LOCKED.
        var parts = text.Split("^33;");
        // Part 4 holds the adventures, split by ^3;. Entry 1 is swapped for one from a fresh
        // story, where it is still locked.
        var adventures = parts[4].Split("^3;");
        adventures[1] = NewStory().GetAdventureProgressData(1)!.Pack();
        parts[4] = string.Join("^3;", adventures);

        // Outside story mode a status change opens nothing further, so adventure 1 can only have
        // been opened by the load itself.
        GameManager.PersistentData.CurrentGameMode = eGameMode.NONE;
        var story = NewStory();
        story.Load(string.Join("^33;", parts));
        Assert.True(story.GetAdventureProgressData(0)!.IsAnyDifficultyCompleted);
        Assert.Equal(eStatus.UNLOCKED, Record(story, 1).Status);
        // Adventure 1 was opened but not completed, so the load must stop there.
        Assert.False(story.IsAdventurePlayable(2, eDifficulty.EASY));
    }

    [Fact]
    public void The_next_playable_mission_is_the_weakest_node_the_player_does_not_hold()
    {
        // One adventure with three missions of one fight each, with strengths 300, 100 and 100.
        // The tie goes to the lower index, so mission 1 comes first.
        BuildCampaign([[1, 1, 1]], [[300, 100, 100]]);
        var story = NewStory();
        Assert.Equal(1, story.GetNextPlayableMissionIndex());
        // With Node_2 held, mission 2 is the weakest left. When all three nodes are held nothing
        // is left to choose, and the index falls back to 0.
        PlayerFaction.territoriesCaptured.Add(new TerritoryCaptured { ID = 0, nodesCaptured = [eNodes.Node_2] });
        Assert.Equal(2, story.GetNextPlayableMissionIndex());
        PlayerFaction.territoriesCaptured[0].nodesCaptured = [eNodes.Node_1, eNodes.Node_2, eNodes.Node_3];
        Assert.Equal(0, story.GetNextPlayableMissionIndex());
    }

    [Fact]
    public void After_a_load_missions_follow_the_rulers_of_their_nodes()
    {
        var territory = BalanceData.Adventures!.GetAdventure(0)!.Territory;
        // The player rules the node of mission 0 and faction 4 that of mission 1, while no mission
        // has been completed, so records and rulers disagree.
        territory.m_TerritoryRulers =
        [
            new TerritoryCaptured { FactionID = eFactionNames.Player, ID = 0, nodesCaptured = [eNodes.Node_1] },
            new TerritoryCaptured { FactionID = (eFactionNames)4, ID = 0, nodesCaptured = [eNodes.Node_2] },
        ];
        var calls = new List<(eTerritories, eNodes, eFactionNames)>();
        // The stub notes its arguments and returns null, which shows when the check asks for a
        // modifier and for which node.
        GameManager.MissionModifier = (t, n, f) => { calls.Add((t, n, f)); return null; };
        var progression = NewProgression();
        var story = progression.StoryModeData;
        // A completed fight on a node held by another faction is the state that the second check
        // has to undo.
        Mission(story, 0, 1).ScenarioLst[1].SetStatus(eStatus.COMPLETED);

        // The player's node completes mission 0 and its fights straight away. Mission 1 is left
        // alone as long as the TERRITORY_CONTROLED step is open.
        story.CheckForMissionIncompleteProgress();
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 0).Status);
        Assert.All(Mission(story, 0, 0).ScenarioLst, s => Assert.Equal(eStatus.COMPLETED, s.Status));
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 1).ScenarioLst[1].Status);

        progression.TutorialData.SetTutorialComplete(eTutorial.TERRITORY_CONTROLED);
        story.CheckForMissionIncompleteProgress();
        Assert.All(Mission(story, 0, 1).ScenarioLst, s => Assert.Equal(eStatus.UNLOCKED, s.Status));
        Assert.Empty(calls);

        // The key carries the numbers of the territory and the node, 0 and 1. The modifier was not
        // called before this entry existed; now it is called once, for Node_2 and its ruler.
        Prefs.SetString("MMD_0_1", "4~seed");
        story.CheckForMissionIncompleteProgress();
        Assert.Equal([(eTerritories.Territory_1, eNodes.Node_2, (eFactionNames)4)], calls);
    }

    [Fact]
    public void Loading_the_profile_section_repairs_the_story_and_finds_the_players_faction()
    {
        BalanceData.Calculations = new Qorvanguard.Game.Rules.Calculations.GameCalculation();
        BalanceData.Adventures!.GetAdventure(0)!.Territory.m_TerritoryRulers =
            [new TerritoryCaptured { FactionID = eFactionNames.Player, ID = 0, nodesCaptured = [eNodes.Node_1] }];
        var story = NewProgression().StoryModeData;
        // Building the progression does not apply the rulers, so the mission is still UNLOCKED
        // although the player holds its node.
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 0).Status);

        var profile = new PlayerData();
        // An empty section is enough to trigger the repair, which completes mission 0 from the
        // ruler list.
        profile.Init(new Dictionary<string, object?>());
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 0).Status);
        // The profile must point to the shared faction object, not a copy, so that captures made
        // through either are seen by both.
        Assert.Same(PlayerFaction, profile.Faction);
    }
}
