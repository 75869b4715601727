/*
 * Checks the adventure list on small lists built in memory: lookups and their fallbacks, paths,
 * asset loading, capture share, JSON and editing. The List helper makes adventures with
 * predictable ids, while the loading test registers its own mission assets under the paths the
 * list is expected to build. The capture test replaces the factions in the static BalanceData, so
 * the class resets that data before and after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Tests.Support;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Adventure lookups with their fallbacks, mission paths and loading, territories and the capture share.</summary>
public class AdventureDataListTests : HeadlessTest
{
    public AdventureDataListTests() => BalanceData.ResetForTests();

    public override void Dispose()
    {
        BalanceData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Ids run A0, A1 and so on, and each adventure holds the same mission names M0, M1 and so on.
    /// Adventure i gets territory value i.
    /// </summary>
    static AdventureDataList List(int adventures, int missions)
    {
        var list = new AdventureDataList();
        for (int i = 0; i < adventures; i++)
        {
            var a = new AdventureData { ID = "A" + i, Name = "N" + i, Territory = new TerritoryData { m_Territory = (eTerritories)i } };
            for (int m = 0; m < missions; m++) a.Missions.Add("M" + m);
            list.AddAdventure(a);
        }
        return list;
    }

    /// <summary>
    /// With two adventures, 2 is the first index past the end. The negative values make sure the
    /// lower bound is checked as well as the upper one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Out_of_range_indices_answer_with_the_fallbacks(int index)
    {
        var list = List(2, 3);
        Assert.Null(list.GetAdventure(index));
        Assert.Equal("Invalid!", list.GetAdventureID(index));
        Assert.Equal("Invalid!", list.GetAdventureName(index));
        Assert.Equal("Map_01", list.GetAdventureMap(index));
        Assert.Equal("Marrowfen", list.GetAdventureArea(index));
        Assert.Equal(0, list.GetAdventureMissions(index));
        Assert.Null(list.GetMissionsUnlockLevel(index));
        Assert.Empty(list.GetAdventureNodes(index));
        Assert.Equal("", list.GetMissionPath(index, 0));
        Assert.Equal("", list.GetMissionPath(index, "M0"));
        Assert.Empty(list.GetAllMissionData(index));
        Assert.Equal(eChestType.NONE, list.GetMissionReward(index, 0));
    }

    [Fact]
    public void Mission_paths_and_ids_check_both_indices()
    {
        var list = List(2, 3);
        Assert.Equal("Configs/Adventures/A1/M2", list.GetMissionPath(1, 2));
        Assert.Equal("", list.GetMissionPath(1, 3));
        Assert.Equal("", list.GetMissionPath(1, -1));
        // A mission given by name is not looked up in the adventure; only the adventure index is
        // checked, so "Other" still yields a path.
        Assert.Equal("Configs/Adventures/A0/Other", list.GetMissionPath(0, "Other"));
        // With a mission index in range the answer is the adventure's id, and out of range it is
        // empty.
        Assert.Equal("A1", list.GetMissionId(1, 0));
        Assert.Equal("", list.GetMissionId(1, 3));
        // Territory_2 has the enum value 1 and so sits at index 1, while Territory_8 is not in a
        // list of two.
        Assert.Equal(1, list.GetTerritoryIndex(eTerritories.Territory_2));
        Assert.Equal(-1, list.GetTerritoryIndex(eTerritories.Territory_8));
        Assert.Null(list.GetTerritory(eTerritories.Territory_8));
    }

    [Fact]
    public void All_mission_data_skips_empty_names_and_missing_assets()
    {
        var a = new MissionData { Name = "A" };
        var c = new MissionData { Name = "C", Scenarios = [new(), new(), new(), new()] };
        Resources.Register("Configs/Adventures/X/A", a);
        Resources.Register("Configs/Adventures/X/C", c);
        var list = new AdventureDataList();
        // Of the four names, one is empty and "Gone" has no registered asset, so two missions
        // load. Mission indices still count all four places, which is why "C" is found at 2.
        list.AddAdventure(new AdventureData { ID = "X", Missions = ["A", "", "C", "Gone"] });
        Assert.Equal([a, c], list.GetAllMissionData(0));
        Assert.Equal("C", list.GetMissionName(0, 2));
        Assert.Equal("", list.GetMissionName(0, 3));
        // Four scenarios at three stars each make 12; a missing mission counts as 0.
        Assert.Equal(12, AdventureDataList.GetMissionMaxStarCount(c));
        Assert.Equal(0, AdventureDataList.GetMissionMaxStarCount(null));
    }

    [Fact]
    public void The_capture_share_is_the_factions_nodes_over_all_missions()
    {
        // Eight adventures of eight missions make 64 nodes. The player holds 10 and 6 of them, so
        // 16 / 64 gives 25 percent.
        var list = List(8, 8);
        var player = new FactionData { ID = eFactionNames.Player };
        player.territoriesCaptured.Add(new TerritoryCaptured { nodesCaptured = [.. Enumerable.Range(0, 10).Select(i => (eNodes)i)] });
        player.territoriesCaptured.Add(new TerritoryCaptured { nodesCaptured = [eNodes.Node_1, eNodes.Node_2, eNodes.Node_3, eNodes.Node_4, eNodes.Node_5, eNodes.Node_6] });
        BalanceData.Factions = new FactionDataList { _factions = [player] };
        Assert.Equal(25f, list.GetTotalCapture(eFactionNames.Player));
        Assert.Equal(0f, list.GetTotalCapture(eFactionNames.Ashborn));
        // With no missions the divisor would be zero, and the answer has to be 0 rather than NaN.
        Assert.Equal(0f, List(3, 0).GetTotalCapture(eFactionNames.Player));
        Assert.Equal(0f, new AdventureDataList().GetTotalCapture(eFactionNames.Player));
    }

    [Fact]
    public void Json_round_trips_and_unreadable_text_leaves_no_list()
    {
        var list = List(2, 2);
        // Changes one status from its default, so the round trip has something to lose and the
        // unlocked count has one territory to find.
        list.GetAdventure(0)!.Territory.m_TerritoryStatus = eStatus.UNLOCKED;
        var json = list.ToJSON();
        var back = new AdventureDataList();
        back.FromJSON(json);
        Assert.Equal(json, back.ToJSON());
        Assert.Equal(1, back.TerritoriesUnlocked);
        // Unreadable text discards the list loaded before it instead of keeping it, and the
        // lookups must then work on a null list.
        back.FromJSON("{ not json");
        Assert.Null(back._adventures);
        Assert.Equal(0, back.Count);
        Assert.Equal("Invalid!", back.GetAdventureName(0));
    }

    [Fact]
    public void Editing_shifts_and_removes_in_range_only()
    {
        var list = List(3, 1);
        // A shift of 5 in a list of three stops at the end, so A0 lands last.
        list.ShiftAdventure(0, 5);
        Assert.Equal(["A1", "A2", "A0"], list._adventures!.Select(a => a.ID));
        // The shift from -1 and the removal at 7 change nothing; only the removal at 0 takes
        // effect and drops A1.
        list.ShiftAdventure(-1, 1);
        list.RemoveAdventure(7);
        list.RemoveAdventure(0);
        Assert.Equal(["A2", "A0"], list._adventures!.Select(a => a.ID));
    }
}
