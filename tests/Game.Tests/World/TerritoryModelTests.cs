/*
 * Checks the rules of a single territory record: how held nodes become shares, a ruler and
 * colours, and how captures, defence and unlocking change its state. The tests place factions on
 * nodes through the inherited helpers or through Attack and then read the record back. A ruler's
 * record is shared by the territory and the faction, so several tests look at both sides after a
 * capture. While a territory defends, a captured node changes hands at once, but the player's
 * share and the opening of neighbours wait; AttackComplete brings the share up to date.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class TerritoryModelTests : WorldFixture
{
    /// <summary>
    /// The border alpha is 0.05 + 0.95 times the share of the faction named as ruler. In the second
    /// row the player leads with 60 percent, yet faction 5 is the ruler, and its 40 percent gives
    /// 0.05 + 0.95 * 0.4 = 0.43. The player is ruler only in the third row, where it holds 100
    /// percent. In the fourth the three shares are equal and the highest faction, 7, rules.
    /// </summary>
    public static TheoryData<(int faction, int[] nodes)[], float[], int, float> Shares => new()
    {
        // rulers; shares in ruler order after sorting; ruler of the whole territory; border alpha
        { [(0, [0, 1]), (5, [2, 3])], [50f, 50f], 5, 0.05f + 0.95f * 0.5f },
        { [(0, [0, 1, 2]), (5, [3, 4])], [60f, 40f], 5, 0.43f },
        { [(0, [0, 1, 2])], [100f], 0, 1f },
        { [(2, [0]), (7, [1]), (0, [2])], [33.33f, 33.33f, 33.33f], 7, 0.05f + 0.95f * 0.3333f },
        { [(3, [0, 1]), (4, [2, 3, 4, 5, 6, 7])], [75f, 25f], 4, 0.05f + 0.95f * 0.75f },
    };

    [Theory, MemberData(nameof(Shares))]
    public void Shares_order_ruler_and_border_alpha_follow_the_held_nodes((int faction, int[] nodes)[] rulers, float[] shares, int ruler, float alpha)
    {
        var t = Ruled(0, rulers);
        Assert.Equal(shares, t.m_TerritoryRulers.Select(r => r.m_PercentageCaptured));
        // eNodes.Max asks about the territory as a whole; a real node would return the holder of
        // that node.
        Assert.Equal((eFactionNames)ruler, t.GetRuler(eNodes.Max));
        Assert.Equal(alpha, t.BorderColor.a, 3);
        // Equal shares put the higher faction first, so the player never leads a tie.
        for (int i = 1; i < t.m_TerritoryRulers.Count; i++)
        {
            var (a, b) = (t.m_TerritoryRulers[i - 1], t.m_TerritoryRulers[i]);
            Assert.True(a.m_PercentageCaptured > b.m_PercentageCaptured || a.FactionID > b.FactionID);
        }
    }

    /// <summary>
    /// A territory held by the player alone keeps the player's colour but with alpha 0, while one
    /// held by faction 6 is opaque. An empty record answers with None and 0 and does not fail.
    /// </summary>
    [Fact]
    public void The_player_alone_fills_nothing_while_a_computer_ruler_fills_its_colour()
    {
        var mine = Ruled(0, (0, [0, 1]));
        Assert.Equal(0f, mine.Color.a);
        Assert.Equal(Factions.GetFaction(eFactionNames.Player)!.color.r, mine.Color.r);
        var theirs = Ruled(0, (6, [0, 1]));
        Assert.Equal(1f, theirs.Color.a);
        Assert.Equal(Factions.GetFaction((eFactionNames)6)!.color, theirs.Color.WithAlpha(1f));
        Assert.Equal(eFactionNames.None, new TerritoryData().GetRuler(eNodes.Max));
        var none = new TerritoryData().GetUnlockCondition();
        Assert.Equal((eTerritories.None, 0f), (none.TerritoryID, none.Percentage));
    }

    [Fact]
    public void A_capture_of_the_losers_last_node_removes_its_record_from_the_territory_and_the_faction()
    {
        var t = Territory(1);
        var owner = t.m_TerritoryRulers[0];
        var faction = Factions.GetFaction(owner.FactionID)!;
        // Territory and faction must hold the same object, not equal copies; its removal is
        // checked on both sides below.
        Assert.Same(owner, faction.GetTerritoryCaptured(t.m_Territory));
        // Read once before the loop, because the captures change the owner's record. The loop
        // counts from node 0, and Attack returns the faction that held the node, which shows that
        // each one did belong to the owner.
        int nodes = owner.Nodes;
        for (int n = 0; n < nodes; n++) Assert.Equal(owner.FactionID, t.Attack(new AttackData(eFactionNames.Player, (eNodes)n), false));
        Assert.Null(faction.GetTerritoryCaptured(t.m_Territory));
        Assert.Equal([eFactionNames.Player], t.m_TerritoryRulers.Select(r => r.FactionID));
        Assert.Equal(100f, t.PercentagePlayerControl);
        Assert.Equal(100f, PlayerFaction.GetControl(t.m_Territory));
        Assert.Equal(eStatus.UNLOCKED, t.PlayerControlStatus);
        // Nobody holds an unknown node: nothing moves.
        Assert.Equal(eFactionNames.None, t.Attack(new AttackData((eFactionNames)3, eNodes.Max), false));
    }

    [Fact]
    public void A_second_capture_of_a_node_by_the_player_records_it_once_and_queries_skip_unheld_nodes()
    {
        var t = Ruled(0, (0, [0, 1]), (4, [2]));
        // Node_3 is index 2, which faction 4 holds at first. It goes to the player, back to 4 and
        // to the player again, and still appears once. The two nodes placed by Ruled are not in
        // the list, so placing nodes that way records no capture.
        t.Attack(new AttackData(eFactionNames.Player, eNodes.Node_3), false);
        t.Attack(new AttackData((eFactionNames)4, eNodes.Node_3), false);
        t.Attack(new AttackData(eFactionNames.Player, eNodes.Node_3), false);
        Assert.Equal([eNodes.Node_3], t.PlayerCapturedNodes);
        t.Attack(new AttackData((eFactionNames)4, eNodes.Node_3), false);
        // Only nodes with a holder are returned: the first three have one here, and no other node
        // turns up in either answer.
        Assert.Equal([eNodes.Node_3], t.GetNodesNotControlledByFaction(eFactionNames.Player));
        Assert.Equal([eNodes.Node_1, eNodes.Node_2], t.GetNodesNotControlledByFaction((eFactionNames)4));
    }

    [Fact]
    public void An_attack_in_progress_on_a_fully_held_territory_keeps_the_player_at_100_until_it_completes()
    {
        var t = Territory(0);
        // These are all six nodes of the territory, so one lost node later leaves 5 of 6, which is
        // 83.33 percent.
        for (int n = 0; n < 6; n++) WarAI.Instance.PlayerAttack(eTerritories.Territory_1, (eNodes)n);
        Assert.Equal(100f, t.PercentagePlayerControl);
        var raised = new List<(AttackData, TerritoryData)>();
        // Subscribed after the six captures, so the single event expected below can only come from
        // the attack on the defending territory.
        WarAI.AttackSuccessfulEvent += (a, s) => raised.Add((a, s));
        t.Defend();
        Assert.Equal(eFactionNames.Player, t.Attack(new AttackData((eFactionNames)9, eTerritories.Territory_1, eNodes.Node_4), true));
        Assert.Equal((eFactionNames)9, t.GetRuler(eNodes.Node_4));
        Assert.Equal(100f, t.PercentagePlayerControl);
        Assert.True(t.HasAttackProgress);
        // Even an explicit recount leaves the share at 100 while the attack is in progress,
        // although faction 9 already rules the node. AttackComplete is what lets the loss count.
        t.CalculateCapturedNodes();
        Assert.Equal(100f, t.PercentagePlayerControl);
        t.AttackComplete();
        Assert.Equal(83.33f, t.PercentagePlayerControl);
        Assert.Equal((eStatus.COMPLETED, eStatus.LOCKED), (t.TerritoryStatus, t.PlayerControlStatus));
        Assert.False(t.HasAttackProgress);
        Assert.Same(t, Assert.Single(raised).Item2);
        Assert.Equal(5, PlayerFaction.NodesCaptured);
        Assert.Equal(1, Factions.GetFaction((eFactionNames)9)!.GetTerritoryCaptured(eTerritories.Territory_1)!.Nodes);
    }

    [Fact]
    public void Holding_the_unlock_count_opens_the_neighbours_unless_the_territory_defends()
    {
        var t = Territory(0);
        // Two nodes are one short of the unlock count of 3; the third, taken next, opens the
        // neighbours.
        Take(0, 0, 1);
        Assert.Equal(eStatus.LOCKED, t.AdjacentTerritoryStatus);
        Take(0, 2);
        Assert.Equal(eStatus.UNLOCKED, t.AdjacentTerritoryStatus);
        Assert.True(t.HasProgressToShow);
        Assert.All(t.AdjacentTerritoriesToUnlock, n => Assert.Equal(eStatus.UNLOCKED, Adventures.GetTerritory(n)!.TerritoryStatus));

        var second = Territory(1);
        second.Defend();
        // One node would now be enough, so only the defence can hold the neighbours back.
        second.m_UnlockNodeCount = 1;
        Take(1, 0);
        // A defending territory recounts nothing, so its neighbours wait; a direct check opens its own status only.
        Assert.Equal(eStatus.LOCKED, second.AdjacentTerritoryStatus);
        second.CheckAdjacentTerritories();
        Assert.Equal(eStatus.UNLOCKED, second.AdjacentTerritoryStatus);
        // Territory_1 is left out because the player already holds nodes there and it need not be
        // locked.
        Assert.All(second.AdjacentTerritoriesToUnlock.Where(n => n != eTerritories.Territory_1),
            n => Assert.Equal(eStatus.LOCKED, Adventures.GetTerritory(n)!.TerritoryStatus));
    }

    [Fact]
    public void Unlock_conditions_come_from_every_neighbour_sorted_by_id_once_each()
    {
        // Territory 5 (index 4) is unlocked by territories 3 and 4 (indices 2 and 3) in the built-in map.
        var t = Territory(4);
        Assert.Equal([eTerritories.Territory_3, eTerritories.Territory_4], t.UnlockConditions.Select(c => c.TerritoryID));
        // A second calculation from the same neighbour must not add its condition again.
        Territory(3).CalculateUnlockConditions();
        Assert.Equal(2, t.UnlockConditions.Count);
        // GetUnlockCondition gives the first condition, here that of Territory_3. Its percentage
        // is that neighbour's unlock count over its node total, times 100.
        Assert.Equal(Territory(2).UnlockNodeCount / (float)Territory(2).TotalNodeCount * 100f, t.GetUnlockCondition().Percentage);
    }

    [Fact]
    public void The_first_unlock_reports_once_and_the_level_offer_fires_once_per_level()
    {
        var t = Territory(0);
        int unlocked = 0;
        TerritoryData.OnUnlockedEvent += _ => unlocked++;
        var offers = new List<(int, int)>();
        TerritoryData.OfferTrigger = (k, v) => offers.Add((k, v));
        // A baseline, since saves may have been asked for before this point. Both calls of
        // Unlocked raise the event, but together they add only one deferred save.
        int saves = SaveHub.Deferred;
        t.Unlocked(true);
        t.Unlocked(true);
        Assert.Equal(2, unlocked);
        Assert.Equal(saves + 1, SaveHub.Deferred);
        // The second call must add no further offer; the list would otherwise hold two entries.
        t.PlayerIsInControl();
        t.PlayerIsInControl();
        Assert.Equal([(27, 0)], offers);
        Assert.Equal(eStatus.COMPLETED, t.PlayerControlStatus);
    }
}
