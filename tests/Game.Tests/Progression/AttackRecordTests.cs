/*
 * Checks the record of factions' attacks on the player's territories and the badge derived from
 * it. Attacks are grouped by territory and then by node, and the badge counts territories, not
 * attacks. Viewing the badge marks entries as ignored but keeps them, opening a territory removes
 * its entry, and packing carries the ignored mark along. Saves are counted through the fixture's
 * recording hub.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Progression;

public class AttackRecordTests : CampaignFixture
{
    [Fact]
    public void Attacks_on_one_territory_make_one_entry_and_a_later_attacker_replaces_the_earlier()
    {
        var record = new attackOnPlayer();
        int refreshes = 0;
        PanelMenuNavigation.OnRefreshNavigationEvent += (state, sub) =>
        {
            Assert.Equal((PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORE_MAIN), (state, sub));
            refreshes++;
        };
        record.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)3, eNodes.Node_1);
        record.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)3, eNodes.Node_4);
        // Node_1 is attacked again by faction 7, which takes the place of faction 3 in the same
        // position. Three calls leave two nodes in one territory, so the badge is 1 and the
        // navigation refreshes once.
        record.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)7, eNodes.Node_1);
        var entry = Assert.Single(record.LstAttackTerritory);
        Assert.Equal([(eNodes.Node_1, (eFactionNames)7), (eNodes.Node_4, (eFactionNames)3)], entry.LstAttackNode.Select(n => (n.NodeId, n.AttackBy)));
        Assert.Equal(1, record.BadgeCnt);
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void Opening_a_territory_removes_its_entry_once_with_a_deferred_save()
    {
        var record = new attackOnPlayer();
        record.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)3, eNodes.Node_1);
        // Territory_5 has no entry, so nothing changes and no save is asked for.
        record.ResetBadge(eTerritories.Territory_5);
        Assert.Equal(0, SaveHub.Deferred);

        record.ResetBadge(eTerritories.Territory_2);
        Assert.Empty(record.LstAttackTerritory);
        Assert.Equal(0, record.BadgeCnt);
        Assert.Equal(1, SaveHub.Deferred);
        Assert.False(record.WasPlayerTerritoryAttacked(eTerritories.Territory_2));
    }

    [Fact]
    public void The_badge_never_falls_below_zero_and_ignored_entries_do_not_count()
    {
        var record = new attackOnPlayer();
        record.SetAttackOnPlayer(eTerritories.Territory_1, (eFactionNames)3, eNodes.Node_1);
        record.SetAttackOnPlayer(eTerritories.Territory_2, (eFactionNames)3, eNodes.Node_1);
        // The badge drops from 2 to 0, but both entries stay and are marked as ignored. Removing
        // Territory_1 next must not subtract again, or the badge would reach -1.
        record.ResetBadge();
        Assert.Equal(0, record.BadgeCnt);
        record.ResetBadge(eTerritories.Territory_1);
        Assert.Equal(0, record.BadgeCnt);
        record.SetAttackOnPlayer(eTerritories.Territory_3, (eFactionNames)3, eNodes.Node_1);

        var loaded = new attackOnPlayer();
        // Loading counts the badge anew from the entries: Territory_2 is ignored and Territory_3
        // is not, which gives 1.
        loaded.Load(record.Pack());
        Assert.Equal(2, loaded.LstAttackTerritory.Count);
        Assert.Equal(1, loaded.BadgeCnt);
        Assert.True(loaded.LstAttackTerritory[0].IgnoreFromBadge);
    }

    [Fact]
    public void Clearing_drops_the_entries_and_the_badge()
    {
        var record = new attackOnPlayer();
        record.SetAttackOnPlayer(eTerritories.Territory_1, (eFactionNames)3, eNodes.Node_1);
        record.Clear();
        Assert.Empty(record.LstAttackTerritory);
        Assert.Equal(0, record.BadgeCnt);
        Assert.Equal("", record.Pack());
    }

    [Fact]
    public void An_empty_text_keeps_the_record_and_a_malformed_entry_is_skipped()
    {
        var record = new attackOnPlayer();
        record.SetAttackOnPlayer(eTerritories.Territory_1, (eFactionNames)3, eNodes.Node_1);
        // An empty text, which is also what a cleared record packs to, changes nothing on loading,
        // so it cannot be used to empty a record.
        record.Load("");
        Assert.Equal(1, record.BadgeCnt);
        // A text with content replaces the Territory_1 entry, and the entry that cannot be read
        // does not stop the later one from loading.
        record.Load("x^999;0^999;^999;^9999;6^999;0^999;0^9;5^9;^999;");
        var entry = Assert.Single(record.LstAttackTerritory);
        Assert.Equal(eTerritories.Territory_7, entry.TerritoryID);
    }
}
