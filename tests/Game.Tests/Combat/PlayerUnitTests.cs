/*
 * Runs the player's fighter against one enemy on an open arena of radius 30, inside a headless
 * host. The constructor clears the static fight state, loads the balance data, spawns the player
 * at the origin and the enemy 1.25 away, within the player's range of 1.5, and makes combat
 * ACTIVE. Tests then send commands through the static Attempt methods, as taps do, or call the
 * player directly to reach one step alone, and step frames where time matters. Reports of the
 * player's actions gather in one list in the order they are raised. Because managers and events
 * are static, the same reset runs again on disposal.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using Daze = Qorvanguard.Game.Combat.UnitController.UnitDazeType;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The player's fighter on an open arena: commands started, queued or dropped, the damage formula, contact reactions, hits and health.</summary>
public sealed class PlayerUnitTests : HeadlessTest
{
    /// <summary>
    /// An enemy whose protected fields a test can set directly, so that health, state and weapon
    /// are exact at the moment of contact.
    /// </summary>
    sealed class TestEnemy : EnemyUnitController
    {
        /// <summary>
        /// The high knockdown threshold keeps ordinary hits from downing the enemy. A test that
        /// wants a knockdown lowers it afterwards.
        /// </summary>
        public void Give(float health) { _healthMax = _health = health; knockdownThreshold = 1000f; }
        /// <summary>Puts the unit in a state without its enter, as if its own behaviour had got there.</summary>
        public void Force(State state, Attack attack) { _state = state; attackType = attack; }
        public void Weapon(Weapon w) => attackWeaponType = w;
    }

    readonly PlayerUnitController player;
    readonly TestEnemy enemy;
    readonly List<(PlayerUnitController.ActionType Type, int Combo, int Count, float Amount)> actions = [];

    public PlayerUnitTests()
    {
        // The state is static, so it is cleared before anything is loaded or subscribed; a reset
        // further down would wipe the balance data and player data set here.
        Reset();
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        NavMesh.SetArea(Vector3.Zero, 30f);
        var units = new GameObject("Units").Transform;
        player = UnitBodies.Base<PlayerUnitController>("Player", ObjectManager.LAYER_PLAYER, units);
        var stats = Stats();
        player.InitializePlayerStats(stats, 0f);
        player.InitializeUnit(stats);
        player.SpawnPlayer(100f, Vector3.Zero, Quaternion.Identity);
        enemy = UnitBodies.Base<TestEnemy>("Enemy", ObjectManager.LAYER_ENEMY, units);
        enemy.InitializeUnit(new CharacterStatData { Weapon = Weapon.SWORD, Scale = new Vector2Data { x = 1, y = 1 } });
        // Health and weapon are set after InitializeUnit, so these values stand over whatever it
        // derived from the stat data.
        enemy.Give(100f);
        enemy.Weapon(Weapon.SWORD);
        enemy.SpawnUnit(new Vector3(0, 0, 1.25f), Quaternion.Identity);
        // The position is written again after the spawn so that the distance is exactly 1.25,
        // which the in-place attack tests depend on.
        enemy.Transform.Position = new Vector3(0, 0, 1.25f);
        PlayerUnitController.OnPlayerActionEvent += (t, c, n, a) => actions.Add((t, c, n, a));
        CombatManager.State = CombatManager.CombatState.ACTIVE;
    }

    /// <summary>
    /// Both numbers of each pair are equal, so the result does not depend on which one, or what
    /// blend of them, is used. The expected figures below follow from these: tap 10, chain step 2,
    /// level threshold 100 and counter multiplier 1.5.
    /// </summary>
    static PlayerCharacterStatData Stats() => new()
    {
        ID = "Hathra",
        Weapon = Weapon.SWORD,
        Range = 1.5f,
        Scale = new Vector2Data { x = 1, y = 1 },
        Health = new CharacterStatValue(100f, 100f),
        TapDamage = new CharacterStatValue(10f, 10f),
        ComboMultiplier = new CharacterStatValue(2f, 2f),
        ComboThreshold = new CharacterStatValue(100f, 100f),
        InterruptMultiplier = new CharacterStatValue(1.5f, 1.5f),
        SpeedNav = new CharacterStatValue(4f, 4f),
        SpeedAttack = new CharacterStatValue(1f, 1f),
        SpeedFinisher = new CharacterStatValue(1f, 1f),
    };

    static void Reset()
    {
        GameManager.ResetForTests();
        CombatManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        FightPanelEvents.ResetForTests();
        UnitController.ClearEvents();
        BalanceData.ResetForTests();
    }

    /// <summary>
    /// The arena is shrunk to radius 0 so that no walkable ground is left for the next test, and
    /// the base disposal comes last.
    /// </summary>
    public override void Dispose()
    {
        Reset();
        NavMesh.SetArea(Vector3.Zero, 0f);
        base.Dispose();
    }

    /// <summary>
    /// Goes straight to the contact step, without the checks and the run of AttemptAttack.
    /// InitAttack takes no arguments, so the type and target must be set before it. The player's
    /// state is not set to ATTACK on this path, which is why a successful contact leaves it IDLE.
    /// </summary>
    void Engage(Attack attack)
    {
        player.SetAttackType(attack);
        player.SetTarget(enemy);
        player.InitAttack();
    }

    /// <summary>
    /// The rows follow advantage x (10 + 2 x chain) x (1 + strength), halved when the chain is 0
    /// and the target is not in an INTERRUPT daze. Sword on dagger as an opening hit is 1.25 x 10 x
    /// 0.5 = 6.25; sword on dual swords at chain 2 is 0.75 x 14 = 10.5. A HIT daze does not matter
    /// at chain 1: 10 + 2 = 12.
    /// </summary>
    [Theory]
    [InlineData(Weapon.SWORD, 0, Daze.NONE, 0f, 5f)]
    [InlineData(Weapon.SWORD, 0, Daze.INTERRUPT, 0f, 10f)]
    [InlineData(Weapon.SWORD, 2, Daze.NONE, 0f, 14f)]
    [InlineData(Weapon.SWORD, 0, Daze.NONE, 0.5f, 7.5f)]
    [InlineData(Weapon.DAGGER, 0, Daze.NONE, 0f, 6.25f)]
    [InlineData(Weapon.SWORD_DUAL, 2, Daze.NONE, 0f, 10.5f)]
    [InlineData(Weapon.HAMMERAXE, 1, Daze.HIT, 0f, 12f)]
    public void Damage_is_advantage_times_tap_plus_chain_with_the_opening_hit_halved_unless_countered(Weapon defender, int chain, Daze daze, float strength, float damage)
    {
        enemy.Weapon(defender);
        if (daze != Daze.NONE) enemy.SetDaze(daze, 1f);
        player.combo.ComboHit = chain;
        player.specialAttackMod = strength;
        Assert.Equal(damage, player.GetAttackDamage(Attack.FAST, enemy), 4);
    }

    public static TheoryData<Weapon, Weapon, float> Advantages()
    {
        var data = new TheoryData<Weapon, Weapon, float>();
        // Order matters: each weapon has the advantage over the one after it, and the remainder
        // wraps the last round to the first, so SWORD_DUAL beats SWORD. The reversed pair gives
        // 0.75, and a weapon two places on, or the same weapon, gives 1.
        Weapon[] cycle = [Weapon.SWORD, Weapon.DAGGER, Weapon.HAMMERAXE, Weapon.POLEARM, Weapon.HAND, Weapon.SWORD_DUAL];
        for (int i = 0; i < cycle.Length; i++)
        {
            data.Add(cycle[i], cycle[(i + 1) % cycle.Length], 1.25f);
            data.Add(cycle[(i + 1) % cycle.Length], cycle[i], 0.75f);
            data.Add(cycle[i], cycle[(i + 2) % cycle.Length], 1f);
            data.Add(cycle[i], cycle[i], 1f);
        }
        data.Add(Weapon.NONE, Weapon.SWORD, 1f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Advantages))]
    public void Each_weapon_beats_the_next_in_the_cycle_by_a_quarter(Weapon attacker, Weapon defender, float factor) =>
        Assert.Equal(factor, PlayerUnitController.GetAttackBonusAdvantage(attacker, defender));

    /// <summary>
    /// Daze and Counter both leave the enemy dazed and differ in daze type, multiplier and the
    /// COUNTER report; Repel dazes the player instead. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Outcome { Daze, Counter, Repel }

    /// <summary>
    /// The result depends on both attack types. DIFFUSE counters CHARGE, LUNGE and RANGED but is
    /// repelled by FAST and DEFEND, while FAST counters FAST and RANGED and is repelled by CHARGE,
    /// DASH and DEFEND.
    /// </summary>
    [Theory]
    [InlineData(Attack.FAST, Attack.DIFFUSE, Outcome.Repel)]
    [InlineData(Attack.FAST, Attack.FAST, Outcome.Counter)]
    [InlineData(Attack.FAST, Attack.RANGED, Outcome.Daze)]
    [InlineData(Attack.CHARGE, Attack.DIFFUSE, Outcome.Counter)]
    [InlineData(Attack.CHARGE, Attack.FAST, Outcome.Repel)]
    [InlineData(Attack.LUNGE, Attack.DIFFUSE, Outcome.Counter)]
    [InlineData(Attack.LUNGE, Attack.FINISHER, Outcome.Repel)]
    [InlineData(Attack.DASH, Attack.FAST, Outcome.Repel)]
    [InlineData(Attack.DASH, Attack.RANGED, Outcome.Daze)]
    [InlineData(Attack.RANGED, Attack.FAST, Outcome.Counter)]
    [InlineData(Attack.RANGED, Attack.DIFFUSE, Outcome.Counter)]
    [InlineData(Attack.SPIN, Attack.FAST, Outcome.Daze)]
    [InlineData(Attack.STEALTH, Attack.DIFFUSE, Outcome.Daze)]
    [InlineData(Attack.DEFEND, Attack.FAST, Outcome.Repel)]
    [InlineData(Attack.DEFEND, Attack.DIFFUSE, Outcome.Repel)]
    [InlineData(Attack.NONE, Attack.FAST, Outcome.Daze)]
    public void An_attacking_enemy_at_contact_is_dazed_countered_or_repels_the_player(Attack enemyAttack, Attack playerAttack, Outcome outcome)
    {
        // Raises the combo to level 3 first, so that finding level 1 after a repel proves the
        // reset.
        player.combo.Increment(250f, false);
        enemy.Force(State.ATTACK, enemyAttack);
        Engage(playerAttack);
        switch (outcome)
        {
            case Outcome.Counter:
                // The 1.5 is the InterruptMultiplier from Stats; a plain daze leaves the
                // multiplier at 1.
                Assert.Equal((State.DAZED, Daze.INTERRUPT, 1.5f), (enemy.State, enemy.DazeType, enemy.DazeMultiplier));
                Assert.Equal(PlayerUnitController.ActionType.COUNTER, actions.Single().Type);
                break;
            case Outcome.Daze:
                Assert.Equal((State.DAZED, Daze.HIT, 1f), (enemy.State, enemy.DazeType, enemy.DazeMultiplier));
                Assert.Empty(actions);
                break;
            case Outcome.Repel:
                Assert.Equal((State.DAZED, false, Attack.NONE, 1), (player.State, player.inputEnabled, player.AttackType, player.combo.Combo));
                Assert.True(enemy.attackInstant);
                // A repel's daze outlasts 30 frames. The hit that follows puts its own shorter
                // daze in place of it, so six more frames are enough to return to IDLE with input
                // enabled.
                Host.RunFrames(30);
                Assert.Equal(State.DAZED, player.State);
                player.DamageUnit(enemy, Attack.FAST, 10f, 1f, false, false);
                Host.RunFrames(6);
                Assert.Equal((State.IDLE, true), (player.State, player.inputEnabled));
                break;
        }
    }

    [Theory]
    [InlineData(false, Outcome.Daze)]
    [InlineData(true, Outcome.Repel)]
    public void An_enemy_that_is_not_attacking_is_dazed_unless_it_flees(bool fleeing, Outcome outcome)
    {
        // The enemy is left in its spawned state, not ATTACK, so only the flee flag decides the
        // outcome.
        enemy.navFlee = fleeing;
        Engage(Attack.FAST);
        Assert.Equal(outcome == Outcome.Repel ? State.DAZED : State.IDLE, player.State);
        Assert.Equal(outcome == Outcome.Daze ? State.DAZED : State.IDLE, enemy.State);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, false)]
    public void A_ground_tap_within_a_quarter_completes_on_the_spot_and_farther_starts_a_run(float distance, bool onTheSpot)
    {
        var moves = new List<Vector3>();
        PlayerUnitController.OnPlayerNavigationEvent += moves.Add;
        // The state is IDLE in both cases, since a run is not a state of its own. What tells them
        // apart is navComplete and the navigation event, which is raised only when a run starts.
        PlayerUnitController.AttemptNavigation(new Vector3(distance, 0, 0));
        Assert.Equal(State.IDLE, player.State);
        Assert.Equal(onTheSpot, player.navComplete);
        Assert.Equal(onTheSpot ? 0 : 1, moves.Count);
    }

    [Fact]
    public void A_move_to_a_point_beyond_the_walkable_ground_ends_where_the_ground_ends()
    {
        // An attacker's slot point can lie past the arena's edge: the ground's last point ends its move.
        var beyond = new Vector3(0, 0, 40f);
        enemy.SetNavigation(beyond, 8f, State.IDLE);
        Assert.True(enemy.IsNavigationActive());
        // Puts the enemy just inside the edge at 30, as if it had run there. The goal at 40 stays
        // out of reach, so the path is Partial, and the move must still count as over or whoever
        // waits for its end would wait forever.
        enemy.CompleteNavigation(new Vector3(0, 0, 29.9f));
        enemy.SetNavigation(beyond, 8f, State.IDLE);
        Assert.Equal(Engine.NavPathStatus.Partial, enemy.navAgent!.PathStatus);
        Assert.False(enemy.IsNavigationActive());
    }

    [Fact]
    public void A_tap_on_a_near_enemy_attacks_in_place_and_one_on_a_far_enemy_runs_to_it_first()
    {
        var attacks = new List<Vector3>();
        PlayerUnitController.OnPlayerAttackEvent += (_, _, at) => attacks.Add(at);
        // At 1.25 the enemy is already in range, so contact happens within the call and the enemy
        // is dazed before any frame runs.
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal((State.ATTACK, true, true, true), (player.State, player.navComplete, player.attackInit, player.attackPivot));
        Assert.Equal(State.DAZED, enemy.State);

        player.State = State.IDLE;
        // The daze from the first tap has to be cleared too, because a tap on the player's own
        // dazed target is ignored.
        enemy.Force(State.IDLE, Attack.NONE);
        enemy.Transform.Position = new Vector3(0, 0, 8f);
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal((State.ATTACK, false, false), (player.State, player.navComplete, player.attackInit));
        // The reported point is where the player will stop, attackRangeMin short of the enemy, not
        // the enemy's own position.
        Assert.Equal(8f - player.attackRangeMin, attacks[^1].Z, 3);
        Assert.True(Host.RunUntil(() => player.attackInit, 90), "never reached the enemy");
        Assert.InRange((enemy.Transform.Position - player.Transform.Position).Length(), player.attackRangeMin - 0.3f, player.attackRange + 0.05f);
    }

    [Fact]
    public void Commands_during_an_attack_window_are_queued_a_newer_one_replaces_the_older_and_runs_once_the_window_closes()
    {
        // The in-place attack opens the window at once, so both moves after it are held in the
        // single queue slot.
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.True(player.attackActive);
        PlayerUnitController.AttemptNavigation(new Vector3(3, 0, 0));
        Assert.Equal(PlayerInput.InputType.NAV, player.inputQueued.Type);
        PlayerUnitController.AttemptNavigation(new Vector3(-3, 0, 0));
        Assert.Equal(new Vector3(-3, 0, 0), player.inputQueued.Position);
        // Frames alone do not release the command while the window is open. Closing it by hand
        // lets the next frame run it, and only the newer point, -3, is used.
        Host.RunFrames(3);
        Assert.Equal(PlayerInput.InputType.NAV, player.inputQueued.Type);
        player.ActiveAttack(false);
        Host.RunFrames(1);
        Assert.Equal(PlayerInput.InputType.NONE, player.inputQueued.Type);
        Assert.Equal((State.IDLE, -3f), (player.State, player.navPos.X));
    }

    [Fact]
    public void A_queued_attack_logs_its_target_and_the_targets_state_when_it_runs_and_a_queued_move_logs_no_target()
    {
        using var log = EngineLog.Capture();
        PlayerUnitController.AttemptNavigation(new Vector3(-4, 0, 0));
        // The run to -4 is still under way, so the attack is queued instead of started.
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal(PlayerInput.InputType.ATTACK, player.inputQueued.Type);
        Assert.True(Host.RunUntil(() => player.inputQueued.Type == PlayerInput.InputType.NONE, 120), "the queued attack never ran");
        // Lines with an arrow must all name the enemy as target, so anything else that matches is
        // listed here and fails the test.
        Assert.Equal([], log.Texts.Where(t => t.Contains(" -> ", StringComparison.Ordinal) && !t.StartsWith("Enemy -> ", StringComparison.Ordinal)));
        Assert.Contains("Enemy -> IDLE", log.Texts);
        Assert.Equal(State.ATTACK, player.State);
        // Drops the attack's own arrow line, which would otherwise fail the check on the queued
        // move.
        log.Clear();
        PlayerUnitController.AttemptNavigation(new Vector3(3, 0, 0));
        PlayerUnitController.AttemptNavigation(new Vector3(-3, 0, 0));
        player.ActiveAttack(false);
        Assert.True(Host.RunUntil(() => player.inputQueued.Type == PlayerInput.InputType.NONE, 120), "the queued move never ran");
        Assert.DoesNotContain(log.Texts, t => t.Contains(" -> ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dazed_player_queues_commands_a_dead_one_drops_them_and_a_hit_empties_the_queue()
    {
        player.DamageUnit(enemy, Attack.FAST, 10f, 1f, false, false);
        Assert.Equal(State.DAZED, player.State);
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal(PlayerInput.InputType.ATTACK, player.inputQueued.Type);
        // The second hit lands while an attack is queued and must empty the slot. The attack
        // queued after it survives, and runs when the daze ends within six frames.
        player.DamageUnit(enemy, Attack.FAST, 10f, 1f, false, false);
        Assert.Equal(PlayerInput.InputType.NONE, player.inputQueued.Type);
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Host.RunFrames(6);
        Assert.Equal((State.ATTACK, PlayerInput.InputType.NONE), (player.State, player.inputQueued.Type));

        // Two hits of 10 have left 80 health, so 500 kills. Commands are then dropped rather than
        // queued, and the slot stays empty.
        player.DamageUnit(enemy, Attack.FAST, 500f, 1f, false, false);
        Assert.Equal(State.DEATH, player.State);
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        PlayerUnitController.AttemptNavigation(new Vector3(3, 0, 0));
        Assert.Equal((State.DEATH, PlayerInput.InputType.NONE), (player.State, player.inputQueued.Type));
    }

    /// <summary>
    /// A refused attack leaves the player IDLE. The finisher needs the GROUND state, and the GROUND
    /// state accepts nothing but the finisher.
    /// </summary>
    [Theory]
    [InlineData(State.GROUND, Attack.FAST, false)]
    [InlineData(State.GROUND, Attack.DIFFUSE, false)]
    [InlineData(State.GROUND, Attack.FINISHER, true)]
    [InlineData(State.IDLE, Attack.FINISHER, false)]
    [InlineData(State.DEATH, Attack.FAST, false)]
    [InlineData(State.INACTIVE, Attack.FAST, false)]
    public void Only_a_finisher_lands_on_a_downed_finishable_enemy_and_only_there(State state, Attack attack, bool accepted)
    {
        enemy.Force(state, Attack.NONE);
        PlayerUnitController.AttemptAttack(enemy, attack);
        Assert.Equal(accepted ? State.ATTACK : State.IDLE, player.State);
    }

    [Fact]
    public void Tapping_the_own_target_while_it_is_dazed_does_nothing_and_an_untargetable_enemy_is_ignored()
    {
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        // With the window closed, the next tap cannot simply be queued, so staying IDLE shows that
        // it was ignored.
        player.ActiveAttack(false);
        Assert.Equal(State.DAZED, enemy.State);
        var before = actions.Count;
        player.State = State.IDLE;
        player.SetTarget(enemy);
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal(State.IDLE, player.State);
        // Ends the daze, so navImmune is the only reason left to refuse the tap.
        enemy.Force(State.IDLE, Attack.NONE);
        enemy.navImmune = true;
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        Assert.Equal(State.IDLE, player.State);
        Assert.Equal(before, actions.Count);
    }

    [Fact]
    public void A_landed_hit_feeds_the_chain_and_meters_and_a_finisher_counts_one_full_level_whatever_it_deals()
    {
        PlayerUnitController.AttemptAttack(enemy, Attack.FAST);
        // As the opening hit on an enemy that was not countered it deals half of 10, taking 100 to
        // 95. The attack type passed in must match the attack under way, so DIFFUSE is refused
        // below.
        Assert.True(player.ActivateAttack((int)Attack.FAST, 1f, ""));
        Assert.Equal((5f, 95f, 1), (player.attackDamage, enemy.Health, player.combo.ComboHit));
        Assert.Equal((PlayerUnitController.ActionType.COMBO, 1, 1, 5f), actions[^1]);
        Assert.False(player.ActivateAttack((int)Attack.DIFFUSE, 1f, ""));

        enemy.Force(State.GROUND, Attack.NONE);
        player.State = State.IDLE;
        PlayerUnitController.AttemptAttack(enemy, Attack.FINISHER);
        Assert.Equal(State.ATTACK, player.State);
        // The finisher deals the 95 health left but adds exactly one threshold of 100 to the
        // meter, so the level rises by one and the remainder in the bar is unchanged.
        float count = player.combo.IncrementCount;
        int level = player.combo.Combo;
        Assert.True(player.ActivateAttack((int)Attack.FINISHER, 1f, ""));
        Assert.Equal((State.DEATH, level + 1, count), (enemy.State, player.combo.Combo, player.combo.IncrementCount));
        // The finisher's report is the last but one, because another report follows it.
        Assert.Equal(PlayerUnitController.ActionType.FINISHER, actions[^2].Type);
        Assert.Equal(95f, actions[^2].Amount);
    }

    [Fact]
    public void The_hits_left_count_is_one_for_a_killing_blow_and_99_for_nothing_or_a_knockdown_first()
    {
        enemy.Give(5f);
        Assert.Equal(1, player.GetAttacksLeft(Attack.FAST, enemy));
        enemy.Give(30f);
        // 5, then 12 and 14 with the chain: the third hit reaches 31.
        Assert.Equal(3, player.GetAttacksLeft(Attack.FAST, enemy));
        // 99 is the answer when no useful count exists: here for CHARGE, and below once the
        // threshold of 10 is passed by 5 + 12 before the 30 health is gone.
        Assert.Equal(99, player.GetAttacksLeft(Attack.CHARGE, enemy));
        enemy.knockdownThreshold = 10f;
        Assert.Equal(99, player.GetAttacksLeft(Attack.FAST, enemy));
        // With 0 as the second number the count is 99; with 10 the hits are 5 + 12 + 14 = 31,
        // which covers 30 on the third.
        Assert.Equal(99, player.getHitsLeft(5f, 0f, 30f, 0, 1f));
        Assert.Equal(3, player.getHitsLeft(5f, 10f, 30f, 0, 1f));
    }

    [Fact]
    public void With_the_input_hints_on_a_hit_of_40_takes_4_and_every_hit_resets_the_combo_and_ends_the_flawless()
    {
        player.inputTutorialEnabled = true;
        // Level 3 and two charges, so that the hit has something to clear. The HIT report carries
        // level 1, which shows that the reset comes before the event.
        player.combo.Increment(250f, false);
        player.DamageUnit(enemy, Attack.FAST, 40f, 1f, false, false);
        Assert.Equal((96f, 1, 0), (player.Health, player.combo.Combo, player.combo.ComboSpecial));
        Assert.Equal((PlayerUnitController.ActionType.HIT, 1, 0, 0f), actions.Single());
    }

    // A hit cancels the aimed special as the panel's back does (its fade); a stop cancels it through the instant reset.
    [Theory]
    [InlineData(false, CombatManager.CombatState.SPECIAL, "special -1, input -1")]
    [InlineData(true, CombatManager.CombatState.SPECIAL, "reset, input -1")]
    [InlineData(false, CombatManager.CombatState.ACTIVE, "")]
    [InlineData(true, CombatManager.CombatState.ACTIVE, "")]
    public void A_special_being_aimed_is_dropped_with_its_fade_on_a_hit_and_at_once_on_a_stop(bool stop, CombatManager.CombatState state, string raised)
    {
        var seen = new List<string>();
        // Kept in a variable because unsubscribing needs the same delegate. The event is static
        // and Reset makes no call on this panel, so the finally block removes the handler even
        // when an assertion fails.
        Action<int> onSpecial = i => seen.Add("special " + i);
        Ui.Fight.PanelGameSpecial.OnSpecialSelectEvent += onSpecial;
        try
        {
            FightPanelEvents.OnSpecialResetEvent += () => seen.Add("reset");
            FightPanelEvents.OnSpecialSelectEvent += i => seen.Add("input " + i);
            CombatManager.State = state;
            if (stop) player.StopInput(true);
            else player.DamageUnit(enemy, Attack.FAST, 10f, 1f, false, false);
            // Joining the calls checks their order as well as their number: the panel's event
            // comes before the input's. Outside the SPECIAL state nothing may be raised, hence the
            // empty text.
            Assert.Equal(raised, string.Join(", ", seen));
        }
        finally { Ui.Fight.PanelGameSpecial.OnSpecialSelectEvent -= onSpecial; }
    }

    [Theory]
    [InlineData(eGameMode.STORY, 37, 37, 0)]
    [InlineData(eGameMode.PITRUN, 100, 37, 37)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, 100, 37, 37)]
    public void Health_is_carried_in_and_written_back_outside_the_pit_run_and_allegiance_fights(eGameMode mode, int spawned, int stored, int afterDeath)
    {
        GameManager.PersistentData.CurrentGameMode = mode;
        var owned = GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Hathra, 1, false, null)!;
        // The stored 37 must be in place before the player is spawned again, since the spawn
        // decides between it and the 100 passed in.
        owned.SetHealth(37, false);
        player.SpawnPlayer(100f, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(spawned, (int)player.Health);
        player.DamageUnit(enemy, Attack.FAST, 20f, 1f, false, false);
        PlayerUnitController.RaisePersistPlayerHealth();
        // In STORY 37 - 20 = 17 is written back. In the other two modes the fighter drops from 100
        // to 80 while the stored 37 stays untouched.
        Assert.Equal(mode == eGameMode.STORY ? 17 : stored, owned.Health);
        // The killing hit writes 0 in STORY without another call to RaisePersistPlayerHealth.
        player.DamageUnit(enemy, Attack.FAST, 200f, 1f, false, false);
        Assert.Equal(afterDeath, owned.Health);
    }
}
