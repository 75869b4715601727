using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

/// <summary>
/// Two hours of the war on the built-in map at the headless frame time, seeded, with the server clock moved by
/// each frame's time. A stand-in map controller wakes on each of three menu loads and starts the war as the map
/// does; the buff manager expires buffs every frame as the UI manager does.
/// </summary>
public sealed class WarSimulationTests : WorldFixture
{
    const float Dt = 1f / 30f;

    [Fact]
    public void Two_hours_of_war_stay_within_the_cap_and_the_rules_of_protection_defence_and_the_last_capture()
    {
        // A seed under which each rule of the war comes up within the two hours; the run is the same on every machine.
        Rand.Seed(3);
        var notifier = new RecordingNotifier();
        WarAI.Notifications = notifier;
        // Territories 2 and 4 fully held; territory 3 partly held under a protection buff; territory 1 captured last.
        // The earlier captures happen before this run (the war is first used at the menu entry, and its cap counts
        // the nodes held then); the last one is won in this run.
        var earlier = Enumerable.Range(0, 7).Select(n => (1, n)).Concat(Enumerable.Range(0, 8).Select(n => (3, n))).Concat([(2, 0), (2, 1), (2, 2), (0, 0)]);
        foreach (var (t, n) in earlier) Territory(t).Attack(new AttackData(eFactionNames.Player, (eNodes)n), false);
        Take(0, 1);
        var buffs = BuffManager.Instance;
        buffs.LoadJson("");
        buffs.Inventory.Add("protection_3", 1);
        buffs.ActivateBuff(eTerritories.Territory_3, Buff.Type.Territory_Protection, "protection_3");
        Assert.True(Territory(2).IsProtected);

        var successes = new List<(AttackData attack, TerritoryData before)>();
        var defences = new List<AttackData>();
        WarAI.AttackSuccessfulEvent += (a, s) => successes.Add((a, s));
        WarAI.AttackInProgressEvent += (a, _) => defences.Add(a);

        var host = WarHost.Create();
        int frames = (int)(2 * 3600 / Dt);
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame % (frames / 3) == 0)
            {
                // A menu load: the game manager hands over its object, a fresh map controller wakes.
                WarAI.Instance.Init(host);
                TerritoriesController.OnMenuLoaded();
            }
            Host.Step(Dt);
            Clock.Advance(Dt);
            buffs.DelayedUpdate();
        }

        var war = WarAI.Instance;
        Assert.True(war.InvasionCap >= 1, "the player holds enough nodes for a cap");
        Assert.InRange(war.CurrentlyInvaded, 1, war.InvasionCap);
        int playerLosses = successes.Count(s => s.attack.AttackedOn == eFactionNames.Player);
        Assert.InRange(playerLosses + defences.Count(d => !successes.Any(s => s.attack.NodeCaptured == d.NodeCaptured && s.attack.Territory == d.Territory)), 1, (int)war.InvasionCap);
        Assert.Contains(Logs, l => l.Contains("Invsaion cap reached"));

        // The protected territory kept every node the player held; attacks on it were turned away.
        Assert.Equal(3, PlayerFaction.GetTerritoryCaptured(eTerritories.Territory_3)!.Nodes);
        Assert.Contains(Logs, l => l.Contains("Territory_3 is protected, cannot attack"));
        Assert.DoesNotContain(successes, s => s.attack.Territory == eTerritories.Territory_3);

        // Territory 1, the last captured, was never taken from.
        Assert.Contains(Logs, l => l.Contains("Failed trying to attack same territory again"));
        Assert.Equal(2, PlayerFaction.GetTerritoryCaptured(eTerritories.Territory_1)!.Nodes);

        // The fully held territory defended, and the next attack there completed that defence first.
        var defence = Assert.Single(defences);
        Assert.Equal(eTerritories.Territory_2, defence.Territory);
        var completed = successes.FindIndex(s => s.attack.Territory == eTerritories.Territory_2 && s.attack.NodeCaptured == defence.NodeCaptured);
        Assert.True(completed >= 0, "the defence completed");
        Assert.Same(Territory(1), successes[completed].before);
        Assert.False(Territory(1).IsDefending && !Territory(1).HasAttackProgress);

        // Three menu loads, one attack routine and one idle trigger.
        Assert.Equal(2, EngineHost.RunningRoutines);

        // Every scheduled notice waited for the attacks queued before it.
        Assert.NotEmpty(notifier.Scheduled);
        Assert.All(notifier.Scheduled, n => Assert.True(n.seconds >= 1));
    }
}
