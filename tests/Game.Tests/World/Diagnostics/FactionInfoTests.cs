/*
 * Drives the FactionInfo debug component, whose public fields act as a request form: a test fills
 * in attacker, ruler, territory and node, raises a flag and calls ServeRequests. The effects are
 * read from the territory records, the war event and the player's attack stack. Listing is
 * different, as it runs from the component's own frame updates, so those tests step the host. The
 * component works only while App.IsDebugBuild is set, which the constructor does and Dispose
 * undoes.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Tests.World;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Diagnostics;

public sealed class FactionInfoTests : WorldFixture
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the value from before
    /// the test switched it on.
    /// </summary>
    readonly bool debugBuild = App.IsDebugBuild;

    public FactionInfoTests() => App.IsDebugBuild = true;

    public override void Dispose()
    {
        App.IsDebugBuild = debugBuild;
        base.Dispose();
    }

    /// <summary>
    /// Steps at 30 frames a second, so 0.6 seconds is about 18 frames.
    /// </summary>
    void Tick(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 30f) Host.Step(1f / 30f);
    }

    /// <summary>
    /// Both numbers count from zero: territory 2 and node 1 mean Territory_3 and Node_2. The node's
    /// present ruler is stored as the attacked side at this moment, and a later change of ruler
    /// does not update it.
    /// </summary>
    FactionInfo Make(int territory, int node, bool stack)
    {
        var info = new GameObject("FactionInfo").AddComponent<FactionInfo>();
        info.attacker = (eFactionNames)5;
        info.attackedOn = Territory(territory).GetRuler((eNodes)node);
        info.territory = (eTerritories)territory;
        info.node = (eNodes)node;
        if (stack) info.stackAttack = true; else info.attack = true;
        return info;
    }

    [Fact]
    public void An_attack_on_a_node_the_player_never_held_first_gives_it_to_the_player_then_the_attacker_takes_it()
    {
        // Records each successful attack, since the final ruler alone would not show that the
        // player held the node in between.
        var seen = new List<(eFactionNames Attacker, eFactionNames Lost)>();
        WarAI.AttackSuccessfulEvent += (a, _) => seen.Add((a.Attacker, a.AttackedOn));
        var info = Make(2, 1, stack: false);
        info.ServeRequests();
        // Serving a request clears its flag, so one tick of the box gives one attack.
        Assert.False(info.attack);
        Assert.True(Territory(2).HasPlayerControlledOnce(eNodes.Node_2));
        Assert.Equal((eFactionNames)5, Territory(2).GetRuler(eNodes.Node_2));
        Assert.Equal(eFactionNames.Player, seen[0].Attacker);
        // The last attack names the player as the loser, which proves the node was handed over
        // before faction 5 took it.
        Assert.Equal(((eFactionNames)5, eFactionNames.Player), seen[^1]);
    }

    [Fact]
    public void A_stacked_attack_reaches_the_players_stack_only_for_a_node_the_player_once_held()
    {
        var info = Make(3, 0, stack: true);
        info.ServeRequests();
        // The player never held this node, so nothing is stacked, yet the request still counts as
        // served.
        Assert.Empty(Stack);
        Assert.False(info.stackAttack);

        // Once the player has held the node, the same request is pushed with the component's own
        // values and an attack time of 0.
        Take(3, 0);
        info.stackAttack = true;
        info.ServeRequests();
        var pushed = Assert.Single(Stack);
        Assert.Equal((info.attackedOn, eTerritories.Territory_4, eNodes.Node_1, 0f), (pushed.AttackedOn, pushed.Territory, pushed.NodeCaptured, pushed.AttackTime));
    }

    [Fact]
    public void An_attack_on_a_locked_territory_unlocks_it_in_the_same_pass()
    {
        Territory(5).m_TerritoryStatus = Qorvanguard.Game.Player.eStatus.LOCKED;
        var info = Make(5, 0, stack: false);
        info.ServeRequests();
        // One call both starts the unlocking and carries out the attack, so the caller needs no
        // second request.
        Assert.True(Territory(5).IsUnlocking);
        Assert.Equal(eTerritories.Territory_6, info.onTerritory);
        Assert.False(info.showPrgress);
        Assert.True(Territory(5).HasPlayerControlledOnce(eNodes.Node_1));
    }

    [Fact]
    public void Capturing_a_territory_gives_every_node_to_the_faction()
    {
        var info = new GameObject("FactionInfo").AddComponent<FactionInfo>();
        // This method is called directly and needs no flag. A control of 100 percent means that no
        // node was left out.
        info.CaptureTerritory(eFactionNames.Player, eTerritories.Territory_2);
        Assert.Equal(100f, Territory(1).PercentagePlayerControl);
    }

    [Fact]
    public void Outside_a_debug_build_it_serves_nothing_and_lists_nothing()
    {
        // Switched off before the component is made, so none of its updates run in debug mode.
        App.IsDebugBuild = false;
        var label = new GameObject("Label").AddComponent<UILabel>();
        var info = Make(2, 1, stack: false);
        info.Lable = label;
        info.ServeRequests();
        info.CaptureTerritory(eFactionNames.Player, eTerritories.Territory_2);
        Tick(2f);
        // The flag stays raised because the request was not even looked at, unlike the served
        // cases, where it is cleared.
        Assert.True(info.attack);
        Assert.False(Territory(2).HasPlayerControlledOnce(eNodes.Node_2));
        Assert.Equal(0f, Territory(1).PercentagePlayerControl);
        Assert.Equal("", label.Text ?? "");
    }

    [Fact]
    public void The_label_lists_the_factions_records_every_half_second()
    {
        Take(0, 0);
        var label = new GameObject("Label").AddComponent<UILabel>();
        var info = new GameObject("FactionInfo").AddComponent<FactionInfo>();
        info.Lable = label;
        // Slightly longer than the half-second refresh, so the list has been written at least
        // once.
        Tick(0.6f);
        var record = PlayerFaction.territoriesCaptured[0];
        // The line break comes before a record, so the text starts with an empty line.
        Assert.Equal($"\nPlayer : Territory_1 : {record.m_PercentageCaptured} : 1", label.Text);
    }
}
