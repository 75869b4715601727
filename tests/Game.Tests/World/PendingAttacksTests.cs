/*
 * Runs UIManager.CallPendingAttacks once over two prepared territories and checks both outcomes: a
 * boost on land the player does not hold is removed and announced, and a held territory under
 * defence becomes unlocked and is noted in MenuScreenLinks. That link is static, so it is reset
 * before and after the test.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

/// <summary>The menu's pass over the territories while it loads: boosts end where the player does not hold the land, defences end defended.</summary>
public sealed class PendingAttacksTests : WorldFixture
{
    public PendingAttacksTests() => MenuScreenLinks.ResetForTests();

    public override void Dispose()
    {
        MenuScreenLinks.ResetForTests();
        base.Dispose();
    }

    static Buff Boost() => new() { m_BuffID = "boost", m_BuffType = Buff.Type.Income_Boost, m_Amount = 1.5f, m_Duration = 3600 };

    [Fact]
    public void A_boost_on_land_the_player_does_not_hold_ends_and_a_held_territory_under_defence_ends_defended()
    {
        var buffs = BuffManager.Instance.SaveData;
        buffs.Activate(Boost(), eTerritories.Territory_1);
        var ended = new List<eTerritories>();
        BuffManager.OnBuffDeactivatedEvent += (t, _) => ended.Add(t);
        var held = Territory(2);
        held.PlayerIsInControl();
        held.Defend();
        // Confirms the starting state, since the pass would prove nothing if the territory were
        // not both held and defended.
        Assert.True(held.IsPlayerControlled && held.IsDefending);

        UIManager.CallPendingAttacks();

        Assert.Contains(eTerritories.Territory_1, ended);
        Assert.False(buffs.HasType(eTerritories.Territory_1, Buff.Type.Income_Boost));
        Assert.True(held.IsUnlocked);
        // Index 2 is Territory_3.
        Assert.Equal(eTerritories.Territory_3, MenuScreenLinks.defendedTerritory);
    }
}
