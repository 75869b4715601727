/*
 * Checks the computer side of the war: how many attacks may be made, which are queued, refused or
 * held back, and which notifications go with them. Attacks wait on the shared Stack, filled by
 * CreateAttack, by AttackController triggers or by the tests themselves, and are settled while
 * host frames run or passed straight to Attack. WarAI.Instance is created on first use and fixes
 * its cap then, so the order of captures and that first use matters. An attack on the territory
 * the player captured last is refused, which is why several tests end their setup with a capture
 * elsewhere.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class WarAITests : WorldFixture
{
    readonly RecordingNotifier notifier = new();

    /// <summary>
    /// Installed before each test case, so that scheduled and cancelled notices can be read back
    /// from the recorder.
    /// </summary>
    public WarAITests() => WarAI.Notifications = notifier;

    /// <summary>Marks every node as once held by the player, so any node may be attacked.</summary>
    static void EveryNodeOnceHeld()
    {
        for (int i = 0; i < Adventures.Count; i++)
            for (int n = 0; n < Adventures.GetAdventureMissions(i); n++) Territory(i).PlayerCapturedNode((eNodes)n);
    }


    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 3)]
    [InlineData(30, 11)]
    [InlineData(67, 40)]
    public void The_cap_grows_with_the_players_share_and_is_fixed_when_the_war_is_created(int held, int cap)
    {
        // Captures go territory by territory until held is used up; 67 is the whole map, so i does
        // not run past the last territory. They are made on the territories directly, before
        // WarAI.Instance is used below, because the cap is worked out when the war is created.
        for (int i = 0, left = held; left > 0; i++)
            for (int n = 0; n < Adventures.GetAdventureMissions(i) && left > 0; n++, left--) Territory(i).Attack(new AttackData(eFactionNames.Player, (eNodes)n), false);
        Assert.Equal(held, PlayerFaction.NodesCaptured);
        Assert.Equal(67f, WarAI.Instance.TotalMissionNodes);
        Assert.Equal(cap, WarAI.Instance.InvasionCap);
        Take(7, 0);
        Assert.Equal(cap, WarAI.Instance.InvasionCap);
    }

    [Fact]
    public void Without_any_mission_the_cap_is_zero_not_unbounded()
    {
        // Leaves no mission nodes to take a share of. In float arithmetic 0 / 0 gives NaN, and no
        // count compares as at or above NaN, so the cap must come out as a plain 0 for the limit
        // to count as reached.
        BalanceData.Adventures = new AdventureDataList();
        Assert.Equal(0f, WarAI.Instance.InvasionCap);
        Assert.True(WarAI.Instance.InvasionLimitReached);
    }

    [Theory]
    [InlineData(14, 15)]
    [InlineData(15, 15)]
    public void The_stack_takes_attacks_up_to_15(int queued, int after)
    {
        EveryNodeOnceHeld();
        // Filled by hand to just below the limit and to the limit itself. A call without an event
        // entry still queues an attack, with an AttackTime of 1, but only up to 15.
        for (int i = 0; i < queued; i++) Stack.Push(new AttackData((eFactionNames)2, eFactionNames.None, eTerritories.Territory_3, eNodes.Node_1, 1f));
        WarAI.Instance.CreateAttack(null);
        Assert.Equal(after, Stack.Count);
        if (queued < 15) Assert.Equal(1f, Stack.Peek().AttackTime);
    }

    [Fact]
    public void An_attack_on_the_territory_of_the_players_last_capture_is_refused_without_analytics()
    {
        // Makes Territory_1 the place of the last capture. The attack below names that same
        // territory, so it is refused with a log line and the node keeps its holder.
        Take(0, 0);
        WarAI.Instance.Attack(new AttackData((eFactionNames)3, eFactionNames.Player, eTerritories.Territory_1, eNodes.Node_1, 1f), false);
        Assert.Equal(eFactionNames.Player, Territory(0).GetRuler(eNodes.Node_1));
        Assert.Contains(Logs, l => l.Contains("Failed trying to attack same territory again : previously attacked Territory_1 and current attack Territory_1"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Protection_or_an_advert_loading_keeps_computer_attacks_off(bool protectedNow, bool adLoading, bool taken)
    {
        // Territory 0 is taken last on purpose: if territory 1 were the last capture, the rule
        // against attacking the same territory again would refuse the attack and hide what
        // protection does.
        Take(1, 0);
        Take(0, 0);
        var t = Territory(1);
        t.isVulnerable = !protectedNow;
        t.isAdLoading = adLoading;
        WarAI.Instance.Attack(new AttackData((eFactionNames)3, eFactionNames.Player, eTerritories.Territory_2, eNodes.Node_1, 1f), false);
        Assert.Equal(taken ? (eFactionNames)3 : eFactionNames.Player, t.GetRuler(eNodes.Node_1));
        // The advert case is logged with the same text as protection; an attack that goes through
        // must not log it.
        Assert.Equal(!taken, Logs.Any(l => l.Contains("Territory_2 is protected, cannot attack")));
    }

    [Fact]
    public void A_fully_held_territory_defends_and_the_next_attack_completes_the_defence_first()
    {
        TakeAll(1);
        // Moves the last capture away from territory 1, so that it can be attacked at all.
        Take(0, 0);
        var t = Territory(1);
        var events = new List<string>();
        WarAI.AttackInProgressEvent += (a, _) => events.Add("progress " + (int)a.Attacker + " " + a.NodeCaptured);
        WarAI.AttackSuccessfulEvent += (a, s) => events.Add("success " + (int)a.Attacker + " " + a.NodeCaptured + " " + (int)a.AttackedOn);

        // With the territory held whole, the first attack only begins: progress is raised, success
        // is not, and the player's share stays at 100.
        WarAI.Instance.Attack(new AttackData((eFactionNames)4, eFactionNames.Player, eTerritories.Territory_2, eNodes.Node_3, 1f), false);
        Assert.True(t.IsDefending);
        Assert.Equal(100f, t.PercentagePlayerControl);
        Assert.Equal(["progress 4 Node_3"], events);

        // The second attack first finishes the waiting one, hence success for 4 before success for
        // 5. Two of seven nodes are then gone, and 5 / 7 gives 71.43 percent.
        WarAI.Instance.Attack(new AttackData((eFactionNames)5, eFactionNames.Player, eTerritories.Territory_2, eNodes.Node_4, 1f), false);
        Assert.Equal(["progress 4 Node_3", "success 4 Node_3 0", "success 5 Node_4 0"], events);
        Assert.False(t.IsDefending);
        Assert.Equal(5, PlayerFaction.GetTerritoryCaptured(eTerritories.Territory_2)!.Nodes);
        Assert.Equal(71.43f, t.PercentagePlayerControl);
        Assert.Equal([(eFactionNames)5, (eFactionNames)4], new[] { eNodes.Node_4, eNodes.Node_3 }.Select(t.GetRuler));
    }

    [Fact]
    public void Of_three_candidates_the_first_is_picked_two_times_in_three()
    {
        // A fixed seed makes the draws repeatable. Two thirds of 3000 is 2000, and the range
        // leaves 100 on either side.
        Rand.Seed(7);
        int first = 0;
        for (int i = 0; i < 3000; i++)
        {
            // A new list for each draw, so nothing a draw does to its list can reach the next.
            var list = new List<TerritoryData> { Territory(0), Territory(1), Territory(2) };
            if (WarAI.GetTerritoryToAttack(list) == Territory(0)) first++;
        }
        Assert.InRange(first, 1900, 2100);
    }

    [Fact]
    public void An_empty_candidate_list_draws_none_once_and_refills()
    {
        var war = WarAI.Instance;
        // Each call takes the named faction out of the candidates, so after 1 to 12 only 13 is
        // left. Naming 13 as well empties the list: that call returns None, and the list then
        // holds all thirteen again.
        for (int f = 1; f < 13; f++) war.GetRandomFaction((eFactionNames)f, false);
        Assert.Equal([(eFactionNames)13], war.Candidates);
        Assert.Equal(eFactionNames.None, war.GetRandomFaction((eFactionNames)13, false));
        Assert.Equal(Enumerable.Range(1, 13).Select(f => (eFactionNames)f), war.Candidates);
    }

    [Fact]
    public void The_notification_delay_counts_the_waiting_attacks_truncated_and_only_player_nodes_schedule()
    {
        // With the whole map in the player's hands, whichever node the war picks is the player's,
        // so a notice must be scheduled.
        for (int i = 0; i < Adventures.Count; i++) TakeAll(i);
        Stack.Push(new AttackData((eFactionNames)2, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_1, 2.7f));
        Stack.Push(new AttackData((eFactionNames)2, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_2, 3.9f));
        // Equal bounds fix the interval, so the attack time is exactly 12.8.
        var e = new AttackEvent { m_CurrentType = AttackEvent.Type.Mission_Complete, m_MinInterval = 12.8f, m_MaxInterval = 12.8f };
        WarAI.Instance.CreateAttack(e);
        var made = Stack.Peek();
        Assert.Equal(12.8f, made.AttackTime);
        var (id, text, seconds) = Assert.Single(notifier.Scheduled);
        // Each time is cut to whole seconds before adding: 2.7, 3.9 and 12.8 give 2 + 3 + 12 = 17,
        // where the plain sum of 19.4 would give 19.
        Assert.Equal((made.NotificationID, 2 + 3 + 12L), (id, seconds));
        // The id follows from the target alone: node index 2 in territory index 4 gives 2 + 400 +
        // 100 = 502, so two attacks on the same node share an id.
        Assert.Equal((int)made.NodeCaptured + (int)made.Territory * 100 + 100, id);
        Assert.EndsWith("! Log back in to reclaim it.", text);
        Assert.Equal(eFactionNames.Player, made.AttackedOn);
    }

    [Fact]
    public void A_trigger_before_the_war_exists_creates_nothing_and_a_kind_without_entry_still_asks_for_an_attack()
    {
        EveryNodeOnceHeld();
        // No war has been created yet, so the trigger returns null and queues nothing, even though
        // the nodes are open to attack.
        Assert.Null(AttackController.Instance.Trigger(AttackEvent.Type.Mission_Complete, 1));
        Assert.Empty(Stack);
        // Reading the property is enough to create the war.
        _ = WarAI.Instance;
        AttackController.Instance.Init(new AttackEventConfig { m_AttackEvents = [new AttackEvent { m_CurrentType = AttackEvent.Type.Idle, m_MinInterval = 5, m_MaxInterval = 5 }] });
        // The configuration has only an Idle entry. Another kind returns no event but still queues
        // an attack with a time of 1, while Idle uses its own interval of 5.
        Assert.Null(AttackController.Instance.Trigger(AttackEvent.Type.Enter_Event, 1));
        Assert.Equal(1f, Assert.Single(Stack).AttackTime);
        Assert.Equal(5f, AttackController.Instance.Trigger(AttackEvent.Type.Idle, 1)!.GetInterval(8));
        Assert.Equal(5f, Stack.Peek().AttackTime);
    }

    [Fact]
    public void Without_an_idle_entry_the_idle_trigger_queues_an_attack_every_frame_until_15()
    {
        // Opens the nodes to attack, so that a lack of targets cannot keep the stack short.
        EveryNodeOnceHeld();
        var host = WarHost.Create();
        WarAI.Instance.Init(host);
        AttackController.Instance.Init(new AttackEventConfig());
        WarAI.Instance.StartWar();
        Host.RunFrames(5);
        // Five frames may queue fewer than five attacks, so the lower bound leaves some room. The
        // thirty frames that follow would pass 15 if the limit did not stop them.
        Assert.InRange(Stack.Count, 3, 5);
        Host.RunFrames(30);
        Assert.Equal(15, Stack.Count);
        Assert.All(Stack, a => Assert.Equal(1f, a.AttackTime));
    }

    [Fact]
    public void Once_the_cap_is_reached_attacks_created_against_player_nodes_are_dropped()
    {
        var war = WarAI.Instance; // created while the player holds nothing: the cap is 0
        // Territory 0 comes last so that the pushed attack on Territory_3, index 2, does not aim
        // at the last capture. What drops it must then be the cap.
        Take(2, 0, 1);
        Take(0, 0);
        var host = WarHost.Create();
        war.Init(host);
        // An interval this long keeps further idle attacks out of the few frames that run.
        AttackController.Instance.Init(new AttackEventConfig { m_AttackEvents = [new AttackEvent { m_CurrentType = AttackEvent.Type.Idle, m_MinInterval = 9999, m_MaxInterval = 9999 }] });
        war.StartWar();
        // StartWar may already have queued an attack; clearing leaves the pushed one as the only
        // entry.
        Stack.Clear();
        Stack.Push(new AttackData((eFactionNames)6, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_1, 1f));
        Host.RunFrames(3);
        Assert.Empty(Stack);
        Assert.Contains(Logs, l => l.Contains("0/0 Invsaion cap reached"));
        Assert.Equal(eFactionNames.Player, Territory(2).GetRuler(eNodes.Node_1));
    }

    [Theory]
    [InlineData(3600, false)]
    [InlineData(3601, true)]
    public void Attacks_left_from_a_long_absence_are_settled_at_once_only_after_more_than_an_hour(int away, bool settled)
    {
        Take(5, 0);
        Take(0, 0);
        // The quit is recorded first and the clock moved afterwards, so away is the length of the
        // absence. 3600 seconds leaves the attack waiting and 3601 settles it: the hour itself is
        // not yet enough.
        GameManager.PlayerData!.SetApplicationQuit();
        Clock.Advance(away);
        // Read before the war runs, as the unsettled case must end with the same holder.
        var holder = Territory(5).GetRuler(eNodes.Node_2);
        Stack.Push(new AttackData((eFactionNames)3, eFactionNames.None, eTerritories.Territory_6, eNodes.Node_2, 1f));
        WarAI.Instance.Init(WarHost.Create());
        Host.RunFrames(2);
        Assert.Equal(settled ? 0 : 1, Stack.Count);
        Assert.Equal(settled ? (eFactionNames)3 : holder, Territory(5).GetRuler(eNodes.Node_2));
    }

    [Fact]
    public void Validating_withdraws_the_notices_of_attacks_that_can_no_longer_take_a_player_node_and_keeps_the_attacks()
    {
        Take(3, 0, 1);
        Take(0, 0);
        Territory(4).isVulnerable = false;
        // Three targets: in Territory_3 the player holds nothing, in Territory_4 it holds the
        // node, and Territory_5 is protected. Only the second can still cost the player a node, so
        // it keeps its notice.
        var lost = new AttackData((eFactionNames)2, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_1, 1f);
        var held = new AttackData((eFactionNames)2, eFactionNames.Player, eTerritories.Territory_4, eNodes.Node_1, 1f);
        var shielded = new AttackData((eFactionNames)2, eFactionNames.None, eTerritories.Territory_5, eNodes.Node_1, 1f);
        foreach (var a in new[] { lost, held, shielded }) Stack.Push(a);
        WarAI.Instance.ValidateAttacks();
        // A stack is walked from the top, so the notice of the attack pushed last is withdrawn
        // first.
        Assert.Equal([shielded.NotificationID, lost.NotificationID], notifier.Cancelled);
        Assert.Equal(3, Stack.Count);
    }
}
