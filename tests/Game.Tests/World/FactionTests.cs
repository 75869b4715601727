/*
 * Checks a faction's bookkeeping of territories and the lookups over all factions. A FactionData
 * holds TerritoryCaptured records and answers from them who holds what. The record objects are
 * shared and not copied, so a node added to a record shows at once in the faction's counts;
 * several tests rely on that identity.
 */
using Qorvanguard.Game.Rules.Adventures;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.World;

public sealed class FactionTests : WorldFixture
{
    /// <summary>
    /// The threshold has no rounding: 99.99 is not yet held.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 1)]
    [InlineData(99.99f, false, 0)]
    public void A_territory_counts_as_held_from_exactly_100_percent(float share, bool captured, int full)
    {
        var f = new FactionData { ID = (eFactionNames)3 };
        // One node is listed in both cases, which shows that the stored share decides and not the
        // number of nodes.
        f.territoriesCaptured.Add(new TerritoryCaptured { FactionID = f.ID, ID = eTerritories.Territory_2, m_PercentageCaptured = share, nodesCaptured = [eNodes.Node_1] });
        Assert.Equal((captured, full), (f.IsCaptured(eTerritories.Territory_2), f.TerritoriesFullyCaptured));
        Assert.Equal(share, f.GetControl(eTerritories.Territory_2));
        // A territory without a record counts as 0 percent.
        Assert.Equal(0f, f.GetControl(eTerritories.Territory_3));
    }

    [Fact]
    public void Capture_adopts_the_given_record_and_release_of_the_last_node_drops_it()
    {
        var f = new FactionData { ID = (eFactionNames)3 };
        var record = new TerritoryCaptured { FactionID = f.ID, ID = eTerritories.Territory_4, nodesCaptured = [eNodes.Node_2] };
        f.Capture(record, eNodes.Node_2);
        Assert.Same(record, f.GetTerritoryCaptured(eTerritories.Territory_4));
        // The node is added to the record directly, and the faction counts 2 because it kept this
        // same object.
        record.CaptureNode(eNodes.Node_5);
        Assert.Equal(2, f.NodesCaptured);
        // A second record for a territory already listed, with a node already held, changes
        // nothing; otherwise the node would count twice.
        f.Capture(new TerritoryCaptured { FactionID = f.ID, ID = eTerritories.Territory_4 }, eNodes.Node_5);
        Assert.Equal(2, f.NodesCaptured);
        f.Release(record, eNodes.Node_2);
        f.Release(record, eNodes.Node_5);
        // Releasing Node_2 leaves the record in place, and releasing Node_5 empties it and removes
        // it.
        Assert.Null(f.GetTerritoryCaptured(eTerritories.Territory_4));
        Assert.Equal(0, f.NodesCaptured);
        // Releasing once more has no assertion: it passes if it does not throw.
        f.Release(record, eNodes.Node_5);
    }

    /// <summary>
    /// Numbers outside the computer factions (0, -1 and 14) give group 0. For the others the group
    /// is looked up, not computed: 5 gives 12, but 7 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(14, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 12)]
    [InlineData(7, 5)]
    [InlineData(8, 10)]
    [InlineData(12, 14)]
    [InlineData(13, 15)]
    public void Each_computer_faction_fights_with_its_clan(int faction, int group) =>
        Assert.Equal((GroupType)group, new FactionData { ID = (eFactionNames)faction }.GetEnemyType());

    [Fact]
    public void Lookups_answer_null_for_no_faction_or_an_unknown_one()
    {
        Assert.Null(Factions.GetFaction(eFactionNames.None));
        Assert.Null(Factions.GetFlag(eFactionNames.None));
        Assert.Null(Factions.GetFaction(eFactionNames.Max));
        // A list that was never filled answers null and a count of 0, so callers need no check of
        // their own before asking.
        Assert.Null(new FactionDataList { _factions = null }.GetFaction(eFactionNames.Player));
        Assert.Equal(0, new FactionDataList { _factions = null }.Count);
        Assert.Equal("Banner_Ashborn", Factions.GetFlag((eFactionNames)1));
    }

    [Fact]
    public void Loading_links_each_ruler_record_into_its_faction()
    {
        for (int i = 0; i < Adventures.Count; i++)
        {
            var ruler = Territory(i).m_TerritoryRulers[0];
            // It must be the same object, not an equal one: with two copies, a capture written to
            // one would be missing from the other.
            Assert.Same(ruler, Factions.GetFaction(ruler.FactionID)!.GetTerritoryCaptured((eTerritories)i));
        }
        Assert.Equal(0, PlayerFaction.NodesCaptured);
    }
}
