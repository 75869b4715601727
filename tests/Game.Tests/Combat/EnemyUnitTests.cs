/*
 * Exercises single enemies against one player standing at the origin, with health, weapons and
 * attacks set by hand so that the expected numbers can be worked out on paper. The constructor
 * prepares the director and player, Enemy adds an opponent, and a test then sets state and attack
 * fields directly before calling the method it checks. Where time matters, Host.Step advances the
 * engine by thirtieths of a second. Director, player and unit events hold static state, so they
 * are reset before and after a test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>Hand-made enemies around a hand-made player: the weighted choice, the slots, hit acceptance and damage, entries and the hit reactions.</summary>
public sealed class EnemyUnitTests : HeadlessTest
{
    /// <summary>
    /// Exposes inherited fields that a test cannot reach from outside, so health, weapon and range
    /// need no balance data. The range of 1.7 decides which distances below count as a melee hit.
    /// </summary>
    sealed class TestEnemy : EnemyUnitController
    {
        public void Give(float health, Weapon weapon, float range = 1.7f)
        {
            _healthMax = _health = health;
            attackWeaponType = weapon;
            attackRange = range;
        }
    }

    sealed class TestPlayer : PlayerUnitController
    {
        public void Give(float health, Weapon weapon) { _healthMax = _health = health; attackWeaponType = weapon; }
    }

    readonly CombatManager director;
    readonly TestPlayer player;
    readonly Transform units = new GameObject("Units").Transform;

    public EnemyUnitTests()
    {
        CombatManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        UnitController.ClearEvents();
        BalanceData.LoadAll();
        director = new GameObject("Director").AddComponent<CombatManager>();
        player = UnitBodies.Base<TestPlayer>("Player", ObjectManager.LAYER_PLAYER, units);
        player.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        // Give comes after InitializeUnit so that its values are the last written. The sword
        // matters throughout: it beats the dagger, loses to the dual swords and is neutral to the
        // polearm.
        player.Give(100f, Weapon.SWORD);
        player.SpawnUnit(Vector3.Zero, Quaternion.Identity);
        CombatManager.State = CState.ACTIVE;
    }

    public override void Dispose()
    {
        CombatManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        UnitController.ClearEvents();
        base.Dispose();
    }

    /// <summary>
    /// Builds an enemy with 50 health that is initialised but not spawned; tests that need a
    /// spawned unit call SpawnUnit or SpawnEnemy themselves. The default dagger is at a
    /// disadvantage against the player's sword, so tests of exact damage or timing pass POLEARM.
    /// </summary>
    TestEnemy Enemy(Vector3 at, Weapon weapon = Weapon.DAGGER)
    {
        var e = UnitBodies.Base<TestEnemy>("Enemy", ObjectManager.LAYER_ENEMY, units);
        e.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        e.Give(50f, weapon);
        EnemyAttackAnimation.Create(e);
        UnitInputAnimation.Create(e);
        e.Transform.Position = at;
        return e;
    }

    /// <summary>
    /// Both ends of the last range are 0.5, which fixes the wind-up at half a second instead of
    /// leaving it to chance.
    /// </summary>
    static EnemyAttack A(Attack type, float weight, float damage = 10f) => new(type, 1f, damage, weight, 2f, Vector2.Zero, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// A guard just used drops out when several attacks are valid. In the first row that leaves
    /// FAST despite its lower weight, and in the third it leaves nothing, so the answer is NONE.
    /// </summary>
    public static TheoryData<Attack[], float[], Attack, Attack> Choices => new()
    {
        // valid attacks, weights, previous choice, chosen (with a draw that favours the last entry)
        { [Attack.DEFEND, Attack.FAST], [5f, 1f], Attack.DEFEND, Attack.FAST },
        { [Attack.FAST], [1f], Attack.DEFEND, Attack.FAST },
        { [Attack.DEFEND, Attack.DEFEND], [1f, 1f], Attack.DEFEND, Attack.NONE },
        { [], [], Attack.NONE, Attack.NONE },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_weighted_choice_never_repeats_a_guard_when_there_is_a_choice(Attack[] types, float[] weights, Attack previous, Attack chosen)
    {
        var e = Enemy(new Vector3(0, 0, 6));
        for (int i = 0; i < types.Length; i++) e.attacksValid.Add(A(types[i], weights[i]));
        e.prevChosenAttackType = previous;
        using var log = EngineLog.Capture();
        Assert.Equal(chosen, e.GetAttackType());
        // A single valid attack is returned without being recorded as the previous choice, so
        // DEFEND stays remembered here although FAST was chosen.
        if (types.Length == 1) Assert.Equal(previous, e.prevChosenAttackType);
        if (chosen == Attack.NONE) Assert.Contains(" - Got NONE attack!", EngineLog.LastLine);
    }

    [Fact]
    public void Ten_slots_lie_every_36_degrees_on_rings_of_6_and_15_and_a_wall_on_the_line_or_a_full_ring_leaves_none()
    {
        // The flag picks the outer ring of radius 6, and without it the inner ring of 1.5 is used.
        // Slot 0 lies straight ahead on +Z and slot 1 is turned by pi / 5, or 36 degrees, towards
        // +X, at about (0.88, 0, 1.21).
        Assert.Equal(new Vector3(0, 0, 6), director.GetOffset(0, true), new Vec3(1e-4f));
        Assert.Equal(new Vector3(1.5f * MathF.Sin(MathF.PI / 5f), 0, 1.5f * MathF.Cos(MathF.PI / 5f)), director.GetOffset(1, false), new Vec3(1e-4f));
        var e = Enemy(new Vector3(0, 0, 9));
        Assert.Equal(0, director.GetPlayerOffset(e.Position));
        // A pillar three units out on slot 0's line blocks it: the enemy takes the nearest clear one.
        var wall = new GameObject("Wall") { Layer = ObjectManager.LAYER_WALL };
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<CapsuleCollider>().Radius = 0.4f;
        // Pushes the new pillar's position to the physics world before the line to the slot is
        // tested.
        Physics.SyncTransforms();
        int index = director.GetPlayerOffset(e.Position);
        // Slots 1 and 9 mirror each other around the enemy's line, equally far away, so either is
        // right. Their lines pass the pillar's centre at 3 * sin 36 = 1.76 units, well clear of
        // its 0.4 radius.
        Assert.True(index is 1 or 9, "slot " + index);
        EngineObject.Destroy(wall);
        // Destruction takes effect with a step, not at the call, so the engine advances one frame
        // before physics is synchronised again.
        Host.Step(1f / 30f);
        Physics.SyncTransforms();
        var holder = Enemy(new Vector3(20, 0, 20));
        // One far-off enemy takes all the slots. The search then returns -1, and an enemy without
        // a slot cannot begin an attack.
        for (int i = 0; i < CombatManager.OFFSET_MAX; i++) director.SetOffsetValid(holder, i);
        Assert.Equal(-1, director.GetPlayerOffset(e.Position));
        Assert.False(e.AttemptAttack());
        director.ResetOffset(4);
        // Slot 4 lies at 144 degrees, almost behind the player as seen from this enemy, yet it is
        // chosen because it is the only free one.
        Assert.Equal(4, director.GetPlayerOffset(e.Position));
    }

    /// <summary>
    /// An enemy accepts a FAST event during a SPIN, but a CHARGE event during a FAST attack only
    /// when attackAuto is set. The player accepts a FAST event while RANGED is current, yet not a
    /// DIFFUSE event during FAST.
    /// </summary>
    public static TheoryData<bool, Attack, int, bool, bool> Acceptance => new()
    {
        // player?, current attack, event value, attackAuto, accepted
        { true, Attack.FAST, (int)Attack.DIFFUSE, false, false },
        { true, Attack.FAST, (int)Attack.FAST, false, true },
        { true, Attack.RANGED, (int)Attack.FAST, false, true },
        { false, Attack.SPIN, (int)Attack.FAST, false, true },
        { false, Attack.FAST, (int)Attack.CHARGE, false, false },
        { false, Attack.FAST, (int)Attack.CHARGE, true, true },
        { false, Attack.CHARGE, (int)Attack.CHARGE, false, true },
    };

    [Theory]
    [MemberData(nameof(Acceptance))]
    public void A_hit_event_belongs_to_the_current_attack_by_these_rules(bool isPlayer, Attack current, int value, bool auto, bool accepted)
    {
        UnitController u = isPlayer ? player : Enemy(new Vector3(0, 0, 1));
        u.attackType = current;
        u.attackAuto = auto;
        Assert.Equal(accepted, u.GetAttackAccepted(value));
    }

    [Theory]
    [InlineData(Weapon.SWORD_DUAL, 10f)] // the dual swords beat the player's sword: plain damage, never more
    [InlineData(Weapon.DAGGER, 7.5f)]    // the dagger loses to the sword
    [InlineData(Weapon.POLEARM, 10f)]
    public void An_enemys_damage_is_lowered_by_the_weapon_triangle_but_never_raised(Weapon enemyWeapon, float damage)
    {
        var e = Enemy(new Vector3(0, 0, 1), enemyWeapon);
        e.attacks.Add(A(Attack.FAST, 1f, 10f));
        // The advantage factor is capped at 1: dual swords would give 10 * 1.25 but stay at 10,
        // while the dagger gives 10 * 0.75 = 7.5.
        Assert.Equal(damage, e.GetAttackDamage(Attack.FAST, player), 3);
        // With no target there is no weapon to compare, so the plain damage comes back.
        Assert.Equal(10f, e.GetAttackDamage(Attack.FAST, null));
        // The enemy has no SPIN in its list, and an attack it does not have is worth 0.
        Assert.Equal(0f, e.GetAttackDamage(Attack.SPIN, player));
    }

    [Fact]
    public void A_landed_melee_hit_deals_the_attacks_damage_and_out_of_range_or_outside_ATTACK_it_is_dropped()
    {
        var e = Enemy(new Vector3(0, 0, 1.2f), Weapon.POLEARM);
        e.attacks.Add(A(Attack.FAST, 1f, 10f));
        e.attackType = Attack.FAST;
        e.attackAuto = true;
        // The enemy is close enough, but it is not yet in the ATTACK state, so the hit is dropped.
        Assert.False(e.ActivateAttack((int)Attack.FAST, 1f, ""));
        e.State = State.ATTACK;
        e.SetTarget(player);
        // At 1.2 units the player is inside the 1.7 range, and a polearm is neutral to a sword, so
        // exactly 10 of the 100 health goes.
        Assert.True(e.ActivateAttack((int)Attack.FAST, 1f, ""));
        Assert.Equal(90f, player.Health, 3);
        e.Transform.Position = new Vector3(0, 0, 5);
        Assert.False(e.ActivateAttack((int)Attack.FAST, 1f, ""));
        // The instant flag lets one hit land at any distance, here 5 units, and is used up by it,
        // as the last assertion shows.
        e.SetAttackInstant(true);
        Assert.True(e.ActivateAttack((int)Attack.FAST, 1f, ""));
        Assert.False(e.attackInstantHit);
    }

    /// <summary>
    /// State is judged together with the attack: an idle enemy whose attack field still reads FAST
    /// gets no retry. The input counts too, since a FAST input on a grounded enemy is refused where
    /// DIFFUSE is retried.
    /// </summary>
    public static TheoryData<State, Attack, Attack, bool> Retries => new()
    {
        { State.GROUND, Attack.NONE, Attack.DIFFUSE, true },
        { State.ATTACK, Attack.FAST, Attack.DIFFUSE, true },
        { State.ATTACK, Attack.STEALTH, Attack.DIFFUSE, true },
        { State.ATTACK, Attack.CHARGE, Attack.DIFFUSE, false },
        { State.GROUND, Attack.NONE, Attack.FAST, false },
        { State.IDLE, Attack.FAST, Attack.DIFFUSE, false },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void A_diffuse_is_worth_retrying_on_a_grounded_enemy_or_one_in_a_quick_or_stealthy_attack(State state, Attack current, Attack input, bool retry)
    {
        var e = Enemy(new Vector3(0, 0, 3));
        e.State = state;
        e.attackType = current;
        Assert.Equal(retry, e.GetInputRetry(input));
    }

    [Fact]
    public void The_too_late_window_opens_03_s_after_the_wind_up_began()
    {
        var e = Enemy(new Vector3(0, 0, 3));
        e.attackTime = Time.TimeSinceStart;
        Assert.False(e.GetAttackTimeFailed());
        // Ten steps of a thirtieth make 0.333 seconds, just past the 0.3 limit.
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.True(e.GetAttackTimeFailed());
    }

    [Theory]
    [InlineData(0f, 3f, false, true)]
    [InlineData(30f, 3f, false, true)]
    [InlineData(45f, 3f, false, false)]
    [InlineData(0f, 4.5f, false, false)]
    [InlineData(45f, 3f, true, true)]
    public void A_dash_blast_reaches_4_units_inside_36_degrees_unless_made_instant(float angle, float distance, bool instant, bool hurt)
    {
        float a = angle * MathF.PI / 180f;
        // Places the enemy so that the player at the origin lies at the given angle off +Z, the
        // dash direction set below. At 45 degrees and 3 units it stands at about (-2.12, 0,
        // -2.12).
        var e = Enemy(new Vector3(-MathF.Sin(a) * distance, 0, -MathF.Cos(a) * distance), Weapon.POLEARM);
        e.attacks.Add(A(Attack.DASH, 1f, 10f));
        e.attackType = Attack.DASH;
        e.State = State.ATTACK;
        e.SetTarget(player);
        e.attackDir = Vector3.UnitZ;
        // Instant lifts the angle limit: the 45-degree row misses without it and hits with it.
        e.attackInstant = instant;
        e.ActivateAttackBlast(1f);
        Assert.Equal(hurt ? 90f : 100f, player.Health, 3);
    }

    [Fact]
    public void Knockdown_damage_adds_up_only_from_forceful_non_ranged_hits_and_grounds_the_unit_at_its_threshold()
    {
        var e = Enemy(new Vector3(0, 0, 3));
        // The enemy has 50 health and the hits below add up to 46.5, so it survives to be grounded
        // instead of dying.
        e.knockdownThreshold = 20f;
        e.SpawnUnit(e.Position, Quaternion.Identity);
        e.DamageUnit(player, Attack.RANGED, 15f, 1f, false, false);
        e.DamageUnit(player, Attack.FAST, 15f, 0f, false, false);
        // The ranged hit has force and the melee hit has none, so neither 15 is counted, though
        // the unit is dazed all the same.
        Assert.Equal(0f, e.knockdownDamage);
        Assert.Equal(State.DAZED, e.State);
        e.DamageUnit(player, Attack.FAST, 8f, 1f, false, false);
        e.DamageUnit(player, Attack.FAST, 8f, 1f, false, false);
        // The two forceful hits add 8 + 8 = 16, still under the threshold of 20.
        Assert.Equal(State.DAZED, e.State);
        Assert.Equal(0.6f, e.dazeTimer, 3);
        // Half a point would only bring the sum to 16.5; the knockdown argument is what puts the
        // unit on the ground.
        e.DamageUnit(player, Attack.FAST, 0.5f, 1f, true, false);
        Assert.Equal(State.GROUND, e.State);
    }

    /// <summary>
    /// The offset of 1.5 along X turns around the point at (3, 0, 7). A yaw of 90 degrees swings it
    /// to -Z, giving z = 7 - 1.5 = 5.5, and 180 degrees flips it to x = 3 - 1.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.5f, 7f)]
    [InlineData(90f, 3f, 5.5f)]
    [InlineData(180f, 1.5f, 7f)]
    public void An_entry_starts_at_its_offset_turned_with_the_point(float yaw, float x, float z)
    {
        var go = new GameObject("Point");
        go.Transform.Position = new Vector3(3, 0, 7);
        go.Transform.Rotation = MathX.FromEuler(new Vector3(0, yaw, 0));
        var point = go.AddComponent<EnemyUnitSpawn>();
        point.Offset = new Vector3(1.5f, 0, 0);
        Assert.Equal(x, point.StartPosition.X, 3);
        Assert.Equal(z, point.StartPosition.Z, 3);
    }

    [Fact]
    public void A_point_of_kind_NONE_puts_the_enemy_on_the_point_and_a_WALK_entry_takes_075_s_before_its_exit()
    {
        var go = new GameObject("Point");
        go.Transform.Position = new Vector3(3, 0, 7);
        var point = go.AddComponent<EnemyUnitSpawn>();
        point.Type = EnemyUnitSpawn.SpawnType.NONE;
        var e = Enemy(ObjectManager.PosInit);
        e.State = State.INACTIVE;
        // Without an entry to play, the enemy is idle on the point as soon as the call returns.
        e.SpawnEnemy(point);
        Assert.Equal(State.IDLE, e.State);
        Assert.Equal(point.Position, e.Position);
        var walker = Enemy(ObjectManager.PosInit);
        walker.State = State.INACTIVE;
        point.Type = EnemyUnitSpawn.SpawnType.WALK;
        point.Offset = new Vector3(1.5f, 0, 0);
        walker.SpawnEnemy(point);
        // A walking entry keeps its point active until the exit has finished; the end of the test
        // checks that it is released.
        Assert.True(point.Active);
        Assert.Equal(State.SPAWN, walker.State);
        Assert.Equal(EnemyUnitController.TIME_SPAWN_WALK, walker.spawnTimer);
        // Counts the steps until the walk completes; the limit of 100 stops a broken entry from
        // looping forever. At 30 steps a second 0.75 seconds is 22.5 steps, so 23 are expected,
        // with one either way allowed for rounding.
        int frames = 0;
        while (!walker.spawnComplete && frames++ < 100) Host.Step(1f / 30f);
        Assert.InRange(frames, 22, 24);
        Assert.Equal(point.Position.X, walker.Position.X, 2);
        // The exit still runs in the SPAWN state after the walk, so up to two more seconds are
        // allowed for it to reach IDLE.
        for (int i = 0; i < 60 && walker.State == State.SPAWN; i++) Host.Step(1f / 30f);
        Assert.Equal(State.IDLE, walker.State);
        Assert.False(point.Active);
    }

    [Fact]
    public void A_dying_enemy_frees_its_slot_leaves_blood_and_turns_inactive_after_2_s_but_its_body_stays_in_the_outro()
    {
        var e = Enemy(new Vector3(0, 0, 6));
        e.SpawnUnit(e.Position, Quaternion.Identity);
        Assert.True(e.AttemptSetOffset());
        int slot = e.OffsetIndex;
        int blood = 0, inactive = 0;
        ObjectManager.OnUnitBloodEvent += (_, _, _, _) => blood++;
        UnitController.OnUnitInactiveEvent += _ => inactive++;
        // 100 damage against 50 health kills at once, and the slot must be free immediately,
        // before the body disappears.
        e.DamageUnit(player, Attack.FAST, 100f, 1f, false, false);
        Assert.Equal(State.DEATH, e.State);
        Assert.True(director.offsets[slot].Valid);
        Assert.Equal(1, blood);
        CombatManager.State = CState.OUTRO;
        // Three seconds pass, longer than the usual two, and the body must still be in DEATH
        // because the fight is in its outro.
        for (int i = 0; i < 90; i++) Host.Step(1f / 30f);
        Assert.Equal(State.DEATH, e.State);
        CombatManager.State = CState.ACTIVE;
        // 61 steps are one more than two seconds need, which leaves room for rounding. The event
        // count then shows that the enemy was reported inactive just once.
        for (int i = 0; i < 61; i++) Host.Step(1f / 30f);
        Assert.Equal(State.INACTIVE, e.State);
        Assert.Equal(1, inactive);
    }

    // The fight's entry and death lines go out in the quest system's colours, so a development log reads them with
    // the quest reports they cause.
    [Fact]
    public void The_entry_and_death_lines_of_an_enemy_are_written_through_the_quest_systems_formatter()
    {
        bool was = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;
        // Switched on before the capture and the spawn, since the lines looked for are debug
        // output; the finally block restores the static switch.
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = true;
        try
        {
            using var log = EngineLog.Capture();
            var go = new GameObject("Point");
            var point = go.AddComponent<EnemyUnitSpawn>();
            point.Type = EnemyUnitSpawn.SpawnType.NONE;
            var e = Enemy(new Vector3(0, 0, 6));
            // The type supplies the character name that both expected lines contain.
            e.m_CharacterType = eEnemyCharacter.Ashen_Axe_01;
            e.State = State.INACTIVE;
            e.SpawnEnemy(point);
            e.DamageUnit(player, Attack.FAST, 100f, 1f, false, false);
            Assert.Equal(State.DEATH, e.State);
            var lines = log.Lines.Select(l => l.Text).Where(t => t.Contains(" character=", StringComparison.Ordinal)).ToList();
            // The debug log puts its caller before the text.
            Assert.Collection(lines,
                t => Assert.EndsWith("><color='#92FFE4FF'>KX_Quests: SpawnEnemy character=Ashen_Axe_01</color>", t, StringComparison.Ordinal),
                t => Assert.EndsWith("><color='#92FFE4FF'>KX_Quests: Death character=Ashen_Axe_01</color>", t, StringComparison.Ordinal));
        }
        finally { Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = was; }
    }

    [Fact]
    public void A_guard_that_is_never_launched_lasts_its_wind_up_plays_its_exit_for_a_second_and_returns_to_waiting()
    {
        // A dagger against the player's sword winds up 1.15 times as long; a polearm is neutral.
        var e = Enemy(new Vector3(0, 0, 6), Weapon.POLEARM);
        e.SpawnUnit(e.Position, Quaternion.Identity);
        e.attacks.Add(A(Attack.DEFEND, 1f));
        Assert.True(e.AttemptSetOffset());
        e.navValid = true;
        // The attack is set before the state because entering ATTACK loads the timer from the
        // current attack's wind-up, which the next assertion reads back as 0.5.
        e.attackType = Attack.DEFEND;
        e.State = State.ATTACK;
        Assert.Equal(0.5f, e.stateTimer, 3);
        float start = Time.TimeSinceStart;
        for (int i = 0; i < 120 && e.State == State.ATTACK; i++) Host.Step(1f / 30f);
        Assert.Equal(State.IDLE, e.State);
        // Half a second of wind-up plus one second of exit gives 1.5; the margins absorb
        // whole-frame steps.
        Assert.InRange(Time.TimeSinceStart - start, 1.45f, 1.6f);
    }

    [Fact]
    public void When_the_player_moves_every_enemy_gives_up_its_slot_and_chooses_again_around_the_new_destination()
    {
        var a = Enemy(new Vector3(0, 0, 7));
        var b = Enemy(new Vector3(7, 0, -6));
        foreach (var e in new[] { a, b }) e.SpawnUnit(e.Position, Quaternion.Identity);
        Assert.True(a.AttemptSetOffset() && b.AttemptSetOffset());
        // Slot 4 lies near (3.53, 0, -4.85), about 3.7 units from b, while slot 3 near (5.71, 0,
        // -1.85) is about 4.4 away.
        Assert.Equal((0, 4), (a.OffsetIndex, b.OffsetIndex));
        player.navAgent!.Enabled = true;
        // No step follows, so the ring is expected around the destination while the player has yet
        // to travel there. Slot 3 moves to about (5.71, 0, -5.85), now 1.3 units from b, and
        // replaces slot 4.
        player.OnPlayerNavigation(new Vector3(0, 0, -4));
        Assert.Equal(new Vector3(0, 0, 2), director.GetOffset(0, true), new Vec3(1e-3f));
        // Two taken slots for two enemies shows that the old claims were given up before new ones
        // were made.
        Assert.Equal(2, director.offsets.Count(o => !o.Valid));
        Assert.Equal((0, 3), (a.OffsetIndex, b.OffsetIndex));
    }

    /// <summary>
    /// Records the arguments of the latest hit instead of taking damage, so a test sees what the
    /// caster sent. The boss version below repeats this because the special treats units derived
    /// from BossUnitController differently.
    /// </summary>
    sealed class Struck : EnemyUnitController
    {
        public (float Damage, float Force, bool Knockdown, bool Special) Last;
        public void Give(float health) => _healthMax = _health = health;
        public override void DamageUnit(UnitController? unit, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial) => Last = (damage, force, knockdown, isSpecial);
    }

    sealed class StruckBoss : BossUnitController
    {
        public (float Damage, float Force, bool Knockdown, bool Special) Last;
        public void Give(float health) => _healthMax = _health = health;
        public override void DamageUnit(UnitController? unit, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial) => Last = (damage, force, knockdown, isSpecial);
    }

    /// <summary>
    /// Both bounds of an effect's value are equal, so the value is exact. Effects are added in
    /// argument order, which matters because a later effect can replace what an earlier one set.
    /// </summary>
    static UnitSpecial Special(params (UnitSpecialEffect.EffectType Type, float Value)[] effects)
    {
        var s = UnitSpecial.Default;
        foreach (var (type, value) in effects) s.Effects.Add(new UnitSpecialEffect(type, new CharacterStatValue(value, value), default));
        return s;
    }

    /// <summary>
    /// On a boss, KNOCKDOWN replaces the 40 with its own 25 and does not ground the target; on
    /// others it keeps the 40 and does. DEATH deals an ordinary enemy its full 300 health, but a
    /// boss only the effect's value.
    /// </summary>
    public static TheoryData<UnitSpecialEffect.EffectType[], bool, float, float, bool> SpecialHits => new()
    {
        // effects (values 40 then 25), boss target, damage, force, knockdown
        { [UnitSpecialEffect.EffectType.DAMAGE, UnitSpecialEffect.EffectType.KNOCKDOWN], false, 40f, 2f, true },
        { [UnitSpecialEffect.EffectType.DAMAGE, UnitSpecialEffect.EffectType.KNOCKDOWN], true, 25f, 2f, false },
        { [UnitSpecialEffect.EffectType.DEATH], false, 300f, 3f, false },
        { [UnitSpecialEffect.EffectType.DEATH], true, 40f, 3f, false },
        { [UnitSpecialEffect.EffectType.STEAL], false, 40f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(SpecialHits))]
    public void A_direct_special_hit_takes_its_value_force_and_knockdown_from_its_effects_in_order_with_boss_exceptions(UnitSpecialEffect.EffectType[] types, bool boss, float damage, float force, bool knockdown)
    {
        var caster = Enemy(new Vector3(0, 0, 2), Weapon.POLEARM);
        float[] values = [40f, 25f];
        // Pairs effects with values by position, so the first gets 40 and the second 25; a row
        // with three effects would run past the array.
        caster.Specials.Add(Special(types.Select((t, i) => (t, values[i])).ToArray()));
        caster.specialIndex = 0;
        UnitController target;
        if (boss)
        {
            var b = UnitBodies.Base<StruckBoss>("Boss", ObjectManager.LAYER_ENEMY, units);
            b.Give(300f);
            target = b;
        }
        else
        {
            var u = UnitBodies.Base<Struck>("Struck", ObjectManager.LAYER_ENEMY, units);
            u.Give(300f);
            target = u;
        }
        target.Transform.Position = new Vector3(0, 0, 4);
        caster.ActivateSpecialEffects(target);
        // The two recorders share no base that declares Last, hence the cast by kind.
        var last = boss ? ((StruckBoss)target).Last : ((Struck)target).Last;
        Assert.Equal((damage, force, knockdown, true), last);
        Assert.Equal(damage, caster.specialDamageTotal);
        // Only STEAL feeds the healing total, with the same 40 it dealt; other rows must leave it
        // at 0.
        Assert.Equal(types.Contains(UnitSpecialEffect.EffectType.STEAL) ? 40f : 0f, caster.specialDamageHeal);
    }

    /// <summary>
    /// Compares positions by distance, so rounding in sines and cosines does not fail a test. The
    /// constant hash keeps the comparer's contract: vectors that count as equal must hash alike,
    /// and a hash of the coordinates would break that.
    /// </summary>
    sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
