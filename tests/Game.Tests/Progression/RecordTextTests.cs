/*
 * Fixes the text format of the campaign records with literal strings, so a change in field order
 * or separators fails here before it breaks stored saves. Fields end with a caret, a number and a
 * semicolon, and the number differs between nesting levels, so that a list can sit inside a field.
 * Most tests load a text and pack it again, or build a record through its methods and compare the
 * result. Malformed texts are loaded over a filled record to show that it keeps its old content.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Progression;

/// <summary>The campaign records' texts: the documented examples as golden strings, and malformed texts.</summary>
public class RecordTextTests : CampaignFixture
{
    /// <summary>
    /// Index 2, status 3 for COMPLETED, then 3 stars.
    /// </summary>
    const string ScenarioText = "2^0;3^0;3^0;";
    /// <summary>
    /// Index 4, status 1 for UNLOCKED, 0 stars, and -1 as the current fight, meaning none.
    /// </summary>
    const string UnlockedMission = "4^11;1^11;0^11;-1^11;";
    /// <summary>
    /// After the four mission fields come the fights, each closed by ^1; and the list by ^11;. The
    /// last field is the rewarded flag. Fight 0 is completed with 3 stars and fight 1 is active.
    /// </summary>
    const string ActiveMission = "4^11;2^11;3^11;1^11;0^0;3^0;3^0;^1;1^0;2^0;0^0;^1;^11;0^11;";
    /// <summary>
    /// The flag 1 is followed by adventure 2, mission 5 and fight 1, then the squad, whose members
    /// are split by ^8;.
    /// </summary>
    const string InProgress = "1^88;2^88;5^88;1^88;12^8;40^8;7^88;";
    const string NothingInProgress = "0^88;0^88;0^88;0^88;^88;";
    /// <summary>
    /// Enum values count from zero, so Territory_3 is 2 and its Node_4 and Node_8 are 3 and 7, each
    /// followed by the attacker's faction. The ^9999; starts the next territory, 6, which is
    /// Territory_7.
    /// </summary>
    const string Attacks = "2^999;0^999;3^9;5^9;^99;7^9;1^9;^999;^9999;6^999;0^999;0^9;5^9;^999;";

    /// <summary>
    /// The fights are created from the mission data before any text is loaded, since the text of an
    /// UNLOCKED mission has none to create them from. StarMax allows 3 stars a fight.
    /// </summary>
    static MissionProgressionData FilledMission(int scenarios)
    {
        var data = new MissionData();
        for (int i = 0; i < scenarios; i++) data.Scenarios.Add(new ScenarioData());
        var mission = new MissionProgressionData(4) { StarMax = scenarios * 3 };
        mission.InitScenariosFromSO(data);
        return mission;
    }

    [Fact]
    public void Scenario_text_round_trips_and_carries_index_status_and_stars()
    {
        var s = new ScenarioProgressionData();
        s.Load(ScenarioText);
        Assert.Equal((2, eStatus.COMPLETED, 3), (s.Index, s.Status, s.Stars));
        // Loaded stars do not count as newly gained ones.
        Assert.Equal(0, s.ChangedStars);
        Assert.Equal(ScenarioText, s.Pack());
    }

    [Fact]
    public void Unlocked_mission_text_holds_no_fights_and_loading_it_keeps_the_fill()
    {
        var mission = FilledMission(2);
        mission.Load(UnlockedMission);
        Assert.Equal(UnlockedMission, mission.Pack());
        Assert.Equal(eStatus.UNLOCKED, mission.Status);
        Assert.All(mission.ScenarioLst, s => Assert.Equal(eStatus.LOCKED, s.Status));
        Assert.Null(mission.CurrentScenerio);
    }

    [Fact]
    public void Active_mission_text_round_trips_with_its_fights_and_rewarded_flag()
    {
        var mission = FilledMission(2);
        mission.Load(ActiveMission);
        Assert.Equal(ActiveMission, mission.Pack());
        Assert.Equal((eStatus.ACTIVE, 3, 1), (mission.Status, mission.Stars, mission.CurrentScenarioIndex));
        Assert.Equal([eStatus.COMPLETED, eStatus.ACTIVE], mission.ScenarioLst.Select(s => s.Status));
        // The current fight has to be the list's own object, so that a change made through one is
        // seen through the other.
        Assert.Same(mission.ScenarioLst[1], mission.CurrentScenerio);
        Assert.False(mission.IsRewarded);

        // Rewarding turns the last field from 0 to 1, and the second mission shows that the flag
        // survives a load.
        mission.SetRewarded(Qorvanguard.Game.Rules.eChestType.BRONZE);
        var again = FilledMission(2);
        again.Load(mission.Pack());
        Assert.True(again.IsRewarded);
        Assert.EndsWith("^11;1^11;", mission.Pack());
    }

    [Theory]
    [InlineData(InProgress, true, 2, 5, 1, new[] { 12, 40, 7 })]
    [InlineData(NothingInProgress, false, 0, 0, 0, new int[0])]
    public void Active_progress_text_round_trips(string text, bool inProgress, int a, int m, int s, int[] squad)
    {
        var active = new ActiveStoryModeProgress();
        active.Load(text);
        Assert.Equal((inProgress, a, m, s), (active.InProgress, active.AdventureIndex, active.MissionIndex, active.ScenarioIndex));
        Assert.Equal(squad, active.CharSquad.Select(c => (int)c));
        Assert.Equal(text, active.Pack());
    }

    [Fact]
    public void Active_progress_takes_the_runs_selection_and_squad_and_resets_to_the_empty_text()
    {
        // SetActiveStoryProgresss takes no arguments and reads the run from the static
        // PersistentData, so these fields must be set first.
        GameManager.PersistentData.CurrentAdventure = 2;
        GameManager.PersistentData.CurrentMission = 5;
        GameManager.PersistentData.CurrentScenario = 1;
        GameManager.PersistentData.CurrentCharacters = [(ePlayerCharacter)12, (ePlayerCharacter)40, (ePlayerCharacter)7];
        var active = new ActiveStoryModeProgress();
        active.SetActiveStoryProgresss();
        Assert.Equal(InProgress, active.Pack());
        active.Reset();
        Assert.Equal(NothingInProgress, active.Pack());
    }

    [Fact]
    public void Attack_text_is_built_by_the_attacks_and_loads_back_with_its_badge()
    {
        // The second attack hits a territory already listed and joins its entry, so three attacks
        // make two territories and a badge of 2.
        var record = new attackOnPlayer();
        record.SetAttackOnPlayer(eTerritories.Territory_3, (eFactionNames)5, eNodes.Node_4);
        record.SetAttackOnPlayer(eTerritories.Territory_3, (eFactionNames)1, eNodes.Node_8);
        record.SetAttackOnPlayer(eTerritories.Territory_7, (eFactionNames)5, eNodes.Node_1);
        Assert.Equal(Attacks, record.Pack());

        var loaded = new attackOnPlayer();
        loaded.Load(Attacks);
        Assert.Equal(2, loaded.BadgeCnt);
        Assert.Equal(Attacks, loaded.Pack());
        Assert.Equal([eNodes.Node_4, eNodes.Node_8], loaded.LstAttackTerritory[0].LstAttackNode.Select(n => n.NodeId));
    }

    [Fact]
    public void A_fresh_story_record_ends_with_the_empty_chest_part_no_progress_and_no_attacks()
    {
        var story = NewStory();
        var text = story.Pack();
        Assert.StartsWith("0^33;0^33;0^33;0^33;", text);
        Assert.EndsWith("^33;^33;0^88;0^88;0^88;0^88;^88;^33;", text);
        // Seven separators give eight parts: four indices, the adventures, the chest, the active
        // progress and the attacks, which are empty here.
        Assert.Equal(8, text.Split("^33;").Length);
    }

    [Fact]
    public void Difficulty_record_and_summary_texts_follow_their_field_order()
    {
        var story = NewStory();
        var rec = Record(story, 0);
        Assert.Equal("0^44;0^44;0^44;0^44;1^44;0^44;-1^44;0^44;"
            + "0^11;1^11;0^11;-1^11;^4;1^11;1^11;0^11;-1^11;^4;^44;", rec.Pack());
        // Status 1 and two zero counts are followed by the maximums: 2 missions of 2 fights make 4
        // fights, and at 3 stars each 12 stars.
        Assert.Equal("1^66;0^66;0^66;12^66;4^66;", Summary(story, 0).Pack());
        Assert.Equal("0^55;0^55;" + rec.Pack() + "^5;^55;" + Summary(story, 0).Pack() + "x;^55;", story.GetAdventureProgressData(0)!.Pack());
    }

    /// <summary>
    /// The cases are a status that is not a number, one outside the known values, and a text with
    /// too few fields.
    /// </summary>
    public static TheoryData<string> MalformedMissions => new()
    {
        "4^11;x^11;0^11;-1^11;",
        "4^11;9^11;0^11;-1^11;",
        "4^11;1^11;",
    };

    [Theory]
    [MemberData(nameof(MalformedMissions))]
    public void A_malformed_mission_text_changes_nothing(string text)
    {
        var mission = FilledMission(2);
        // A full record is loaded first, because a partly applied bad text would show up as a
        // difference from it.
        mission.Load(ActiveMission);
        mission.Load(text);
        Assert.Equal(ActiveMission, mission.Pack());
    }

    /// <summary>
    /// The second text fails only at its last squad member, so the squad must not be replaced
    /// before the whole text has been read.
    /// </summary>
    [Theory]
    [InlineData("1^88;2^88;")]
    [InlineData("1^88;2^88;5^88;1^88;12^8;zz^88;")]
    public void A_malformed_active_progress_text_changes_nothing(string text)
    {
        var active = new ActiveStoryModeProgress();
        active.Load(InProgress);
        active.Load(text);
        Assert.Equal(InProgress, active.Pack());
    }

    [Fact]
    public void Scenario_stars_of_a_text_are_capped_at_the_fight_maximum()
    {
        var s = new ScenarioProgressionData();
        // The 9 stars in the text are cut to 3, so a bad save cannot raise the totals past their
        // limit.
        s.Load("0^0;3^0;9^0;");
        Assert.Equal(ScenarioProgressionData.StarMax, s.Stars);
    }
}
