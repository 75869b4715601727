/*
 * Checks how territory records are saved and loaded through the territorySaveData section of the
 * player's progress. Pack writes the records as JSON text; Load reads the text, puts the records
 * into the adventures and links the factions to their rulers again. The tests cover the written
 * keys with a full round trip, records that use the field names as keys, and values that cannot be
 * used. A section or record that cannot be used leaves the authored record of its adventure in
 * place.
 */
using System.Text.Json.Nodes;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class TerritorySaveTests : WorldFixture
{
    /// <summary>
    /// Compared as a sequence, so the order counts as well as the names: adding, renaming or moving
    /// a key in the writer means changing this list.
    /// </summary>
    static readonly string[] RecordKeys =
    [
        "PlayerCapturedNodes", "inProgressAttackData", "inProgressAttackedNode", "isVulnerable", "isAdLoading", "AdjacentTerritoryStatus",
        "TerritoryStatus", "PlayerControlStatus", "Territory", "TerritoryRulers", "UnlockConditions", "AdjacentTerritoriesToUnlock",
        "AdjacentTerritories", "UnlockNodeCount", "TotalNodeCount",
    ];

    [Fact]
    public void The_section_is_written_with_the_property_keys_and_reads_back_into_the_same_records()
    {
        Take(0, 0, 1);
        // Gives the dictionary an entry, so that its key is seen in the text: the node is written
        // by name, Node_3, and not by number.
        Territory(0).m_TerritoryRulers[0].nodesMissionSeedData![eNodes.Node_3] = "seed-3";
        Territory(0).isVulnerable = false;
        var p = GameManager.ProgressionData!;
        var text = (string)p.Pack()["territorySaveData"]!;
        var root = JsonNode.Parse(text)!.AsObject();
        var first = root["TerritoryList"]!.AsArray()[0]!.AsObject();
        Assert.Equal(RecordKeys, first.Select(kv => kv.Key));
        var ruler = first["TerritoryRulers"]!.AsArray()[0]!.AsObject();
        Assert.Equal(["FactionID", "ID", "leader", "nodesCaptured", "nodesMissionSeedData", "PercentageCaptured"], ruler.Select(kv => kv.Key));
        Assert.Equal("seed-3", (string?)ruler["nodesMissionSeedData"]!["Node_3"]);
        Assert.Equal(["Attacker", "AttackedOn", "Territory", "NodeCaptured", "AttackTime", "NotificationID"],
            first["inProgressAttackData"]!.AsObject().Select(kv => kv.Key));

        var before = Enumerable.Range(0, 8).Select(i => TerritoryJson.Write(Territory(i))).ToList();
        // Empty records replace the live ones, so equality afterwards can come only from the
        // loaded text and not from objects left in place.
        foreach (var a in Enumerable.Range(0, 8)) Adventures.GetAdventure(a)!.Territory = new TerritoryData();
        new PlayerProgressionData().Load(new Dictionary<string, object?> { ["territorySaveData"] = text });
        Assert.Equal(before, Enumerable.Range(0, 8).Select(i => TerritoryJson.Write(Territory(i))));
        Assert.False(Territory(0).isVulnerable);
        // The factions hold the loaded rulers again.
        Assert.Same(Territory(0).m_TerritoryRulers.Single(r => r.FactionID == eFactionNames.Player), PlayerFaction.GetTerritoryCaptured(eTerritories.Territory_1));
        Assert.Equal(2, PlayerFaction.NodesCaptured);
    }

    [Fact]
    public void A_save_written_with_the_field_names_still_loads()
    {
        // Describes one territory with m_ keys and carries extra ones such as Nodes and IsLocked,
        // which do not stop the load. Status 3 reads as COMPLETED.
        const string old = """
            {"TerritoryList":[{"m_Territory":0,"m_TerritoryRulers":[{"FactionID":0,"ID":0,"leader":-1,"nodesCaptured":[0,1],"m_PercentageCaptured":40,"Nodes":2},
            {"FactionID":1,"ID":0,"leader":-1,"nodesCaptured":[2,3,4],"m_PercentageCaptured":60,"Nodes":3}],"m_UnlockNodeCount":3,"m_TotalNodeCount":5,
            "m_AdjacentTerritoriesToUnlock":[1],"m_AdjacentTerritories":[1],"m_AdjacentTerritoryStatus":0,"m_TerritoryStatus":3,"m_PlayerControlStatus":0,
            "PlayerCapturedNodes":[0,1],"isVulnerable":true,"IsLocked":false}]}
            """;
        // Kept to show that a territory the section does not list stays the same object.
        var second = Territory(1);
        new PlayerProgressionData().Load(new Dictionary<string, object?> { ["territorySaveData"] = old });
        var t = Territory(0);
        // The node total is recounted from the adventure's missions once the factions are linked again.
        Assert.Equal((eTerritories.Territory_1, 3, 6, eStatus.COMPLETED), (t.Territory, t.UnlockNodeCount, t.TotalNodeCount, t.TerritoryStatus));
        // The shares stay as saved, 40 and 60, though the node total has gone from 5 to 6.
        Assert.Equal([40f, 60f], t.TerritoryRulers.Select(r => r.PercentageCaptured));
        Assert.Equal([eNodes.Node_1, eNodes.Node_2], t.PlayerCapturedNodes);
        Assert.Same(second, Territory(1));
        Assert.Equal(2, PlayerFaction.NodesCaptured);
    }

    /// <summary>
    /// First row: of 1,1,12,-3,2 the repeat and the two values out of range go, leaving 1,2, and
    /// the neighbours 1,9,1 shrink to 1. Second: faction 22 is dropped together with its node, and
    /// 4,4,10 becomes 4. Third: of two records for faction 3 the first stays, and a status that
    /// cannot be read falls back to LOCKED.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        // a record as saved; what reading it keeps (player nodes | ruler factions:nodes | adjacency)
        { """{"Territory":0,"PlayerCapturedNodes":[1,1,12,-3,2],"TerritoryRulers":[],"AdjacentTerritories":[1,9,1]}""", "1,2||1" },
        { """{"Territory":0,"TerritoryRulers":[{"FactionID":22,"nodesCaptured":[0]},{"FactionID":3,"nodesCaptured":[4,4,10]}],"Unknown":{"a":1}}""", "|3:4|" },
        { """{"Territory":0,"TerritoryRulers":[{"FactionID":3,"nodesCaptured":[0]},{"FactionID":3,"nodesCaptured":[1]}],"TerritoryStatus":"x"}""", "|3:0|" },
    };

    [Theory, MemberData(nameof(BadRecords))]
    public void Saved_values_out_of_range_are_dropped_and_node_lists_lose_duplicates(string record, string kept)
    {
        var t = TerritoryJson.Read(record)!;
        // A missing list counts as empty, so an absent list and one with nothing left look alike
        // in the result.
        string nodes(IEnumerable<eNodes>? n) => string.Join(",", (n ?? []).Select(x => (int)x));
        var got = nodes(t.PlayerCapturedNodes) + "|" + string.Join(";", t.TerritoryRulers.Select(r => (int)r.FactionID + ":" + nodes(r.nodesCaptured)))
            + "|" + string.Join(",", (t.AdjacentTerritories ?? []).Select(x => (int)x));
        Assert.Equal(kept, got);
        Assert.Equal(eStatus.LOCKED, t.TerritoryStatus);
    }

    /// <summary>
    /// Three ways to fail: text that is not valid JSON, JSON whose root is not an object, and a
    /// list that is a number. None of them may throw out of Load; the log tells that the section
    /// was not read.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("[1,2]")]
    [InlineData("{\"TerritoryList\":5}")]
    public void A_section_that_does_not_read_is_logged_and_the_authored_records_stay(string text)
    {
        var authored = Territory(0);
        new PlayerProgressionData().Load(new Dictionary<string, object?> { ["territorySaveData"] = text });
        Assert.Same(authored, Territory(0));
        Assert.Contains(Logs, l => l.Contains("territorySaveData is not read"));
    }

    [Fact]
    public void A_record_with_a_territory_out_of_range_leaves_its_adventure_on_the_authored_record()
    {
        var authored = Territory(0);
        // The bad record is skipped by itself: the second one in the same list still reaches
        // Territory(1).
        new PlayerProgressionData().Load(new Dictionary<string, object?> { ["territorySaveData"] = """{"TerritoryList":[{"Territory":11},{"Territory":1,"UnlockNodeCount":2}]}""" });
        Assert.Same(authored, Territory(0));
        Assert.Equal(2, Territory(1).UnlockNodeCount);
    }
}
