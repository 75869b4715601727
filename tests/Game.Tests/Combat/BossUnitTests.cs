/*
 * Drives a boss through its special moves against a real player unit, with the balance data loaded
 * and a navigation area laid out. The constructor puts the player at the origin with 100 health
 * and the boss 6 away on +z, in an ACTIVE fight. A test then gives the boss its specials and
 * either asks for one through AttemptSpecial or GetSpecial, where chance and timing decide, or
 * starts one outright with TutorialUnit. Much of the game's state is static, so Reset runs both
 * before and after each test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The boss's special moves: the growing chance, when none is tried, the close jump, the arc and distance tests.</summary>
public sealed class BossUnitTests : HeadlessTest
{
    /// <summary>
    /// Opens the inherited health and special list to the tests, which could not set them from
    /// outside the class.
    /// </summary>
    sealed class TestBoss : BossUnitController
    {
        public void Give(float health) { _healthMax = _health = health; }
        public void Give(params UnitSpecial[] specials)
        {
            _specials = [.. specials];
            foreach (var s in specials) s.SetLevel(0f);
        }
    }

    readonly TestBoss boss;
    readonly PlayerUnitController player;



    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory starts from this
    /// same scene.
    /// </summary>
    public BossUnitTests()
    {
        // Comes before the loading, because Reset also resets BalanceData and would undo it.
        Reset();
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        NavMesh.SetArea(Vector3.Zero, 30f);
        var units = new GameObject("Units").Transform;
        player = UnitBodies.Base<PlayerUnitController>("Player", ObjectManager.LAYER_PLAYER, units);
        var stats = new PlayerCharacterStatData { ID = "Hathra", Range = 1.5f, Health = new CharacterStatValue(100f, 100f), Scale = new Vector2Data { x = 1, y = 1 } };
        player.InitializePlayerStats(stats, 0f);
        player.InitializeUnit(stats);
        player.SpawnPlayer(100f, Vector3.Zero, Quaternion.Identity);
        boss = UnitBodies.Base<TestBoss>("Boss", ObjectManager.LAYER_ENEMY, units);
        boss.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        boss.Give(300f);
        boss.SpawnUnit(new Vector3(0, 0, 6f), Quaternion.Identity);
        // The position is set outright after the spawn and the agent warped to it, so that body
        // and agent agree on exactly 6; the arc tests measure from there.
        boss.Transform.Position = new Vector3(0, 0, 6f);
        boss.navAgent!.Warp(boss.Transform.Position);
        // The threshold starts at 0.2 and grows by 0.1 with each declined request; 5 is the wait
        // in seconds between specials.
        boss.specialChance = 0.2f;
        boss.specialChanceAdd = 0.1f;
        boss.specialTime = 5f;
        CombatManager.State = CState.ACTIVE;
    }

    /// <summary>
    /// The defaults make a special with reach 4 that takes 30 health. Equal weights of 1 give each
    /// special the same chance until a test changes one.
    /// </summary>
    static UnitSpecial Special(UnitSpecial.MoveType move, UnitSpecial.TargetType target, float distance = 4f, float size = 0.25f, float damage = 30f) => new()
    {
        Move = move,
        Target = target,
        Distance = new CharacterStatValue(distance, distance),
        Size = new CharacterStatValue(size, size),
        Speed = new CharacterStatValue(0.5f, 0.5f),
        Weight = new CharacterStatValue(1f, 1f),
        Effects = [new UnitSpecialEffect { Type = UnitSpecialEffect.EffectType.DAMAGE, Value = new CharacterStatValue(damage, damage) }],
    };

    static void Reset()
    {
        GameManager.ResetForTests();
        CombatManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        UnitController.ClearEvents();
        BalanceData.ResetForTests();
    }

    public override void Dispose()
    {
        // Reset does not touch the navigation area, so it is shrunk back to 0 separately.
        Reset();
        NavMesh.SetArea(Vector3.Zero, 0f);
        base.Dispose();
    }

    [Fact]
    public void Each_declined_request_raises_the_chance_by_its_step_and_a_special_brings_it_back()
    {
        boss.Give(Special(UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.RADIAL));
        Rand.Seed(7);
        var thresholds = new List<float>();
        // Stops at the first special or after six requests, whose thresholds would run from 0.2 to
        // 0.7.
        while (thresholds.Count < 6)
        {
            // Read before the request, since a declined one raises it.
            thresholds.Add(boss.SpecialThreshold);
            if (boss.AttemptSpecial()) break;
        }
        for (int i = 0; i < thresholds.Count; i++) Assert.Equal(0.2f + 0.1f * i, thresholds[i], 4);
        // The loop can end without a special, so one is started outright; the threshold must then
        // be back at 0.2 however far it had grown.
        boss.TutorialUnit(UnitController.UnitAttackType.NONE, -1f);
        Assert.Equal((State.SPECIAL, 0, 0.2f), (boss.State, boss.specialIndex, boss.SpecialThreshold));
    }

    [Theory]
    [InlineData(CState.INTRO, 0f, false)]
    [InlineData(CState.BOSS, 0f, false)]
    [InlineData(CState.ACTIVE, 2f, true)]
    public void No_special_is_tried_in_the_intro_or_the_boss_intro_during_a_timed_special_or_too_soon(CState state, float since, bool timed)
    {
        boss.Give(Special(UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.RADIAL));
        // A chance of 1 takes the dice out of it: a refusal below comes from a rule, not from a
        // bad roll.
        boss.specialChance = 1f;
        CombatManager.State = state;
        boss.specialTimeLast = Time.TimeSinceStart - since;
        if (timed) boss.TimedSpecial(3f);
        Assert.False(boss.AttemptSpecial());
        Assert.Equal(0, boss.specialCount);
        CombatManager.State = CState.ACTIVE;
        // With the timed special ended and 6 seconds gone, more than the 5 required, the same boss
        // must agree. This shows that the refusal came from the conditions set above.
        boss.TimedSpecial(-1f);
        boss.specialTimeLast = Time.TimeSinceStart - 6f;
        Assert.True(boss.AttemptSpecial());
    }

    [Fact]
    public void Specials_are_chosen_by_weight_in_list_order_and_none_gives_minus_one()
    {
        // Asked before any special is given, while the list is still empty.
        Assert.Equal(-1, boss.GetSpecial());
        var light = Special(UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.RADIAL);
        var heavy = Special(UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.RADIAL);
        heavy.Weight = new CharacterStatValue(3f, 3f);
        boss.Give(light, heavy);
        Rand.Seed(11);
        int heavyCount = 0;
        for (int i = 0; i < 400; i++) if (boss.GetSpecial() == 1) heavyCount++;
        // Weights 1 and 3 give index 1 three quarters of the draws, about 300 of 400. The range
        // leaves 40 either way, and the fixed seed makes the count repeatable.
        Assert.InRange(heavyCount, 260, 340);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(5f, false)]
    public void A_line_special_starting_within_two_and_a_quarter_jumps_in_place_and_farther_travels(float bossDistance, bool inPlace)
    {
        boss.Transform.Position = new Vector3(0, 0, bossDistance);
        boss.navAgent!.Warp(boss.Transform.Position);
        boss.Give(Special(UnitSpecial.MoveType.LINE, UnitSpecial.TargetType.LINE));
        boss.TutorialUnit(UnitController.UnitAttackType.NONE, -1f);
        Assert.Equal(State.SPECIAL, boss.State);
        // The special is only begun by the call above; the host has to run before it triggers and
        // the jump can be judged.
        Assert.True(Host.RunUntil(() => boss.specialTriggered, 30));
        Assert.Equal(inPlace, boss.navComplete);
        // The landing point lies OFFSET_DIST_ATTACK from the player on the boss's side, the same
        // whether the boss starts 2 or 5 away.
        Assert.Equal(new Vector3(0, 0, CombatManager.OFFSET_DIST_ATTACK), boss.specialNavPosition);
    }

    [Theory]
    [InlineData(0f, 2f, false, true)]
    [InlineData(0f, 5f, false, false)]
    [InlineData(3f, 2f, false, false)]
    [InlineData(0f, 2f, true, false)]
    public void An_arc_hits_a_player_in_front_within_reach_and_misses_one_beside_beyond_or_behind_a_wall(float side, float ahead, bool wall, bool hits)
    {
        // The boss stands at z = 6 and strikes towards -z with reach 4. Ahead 2 puts the player at
        // z = 4, within reach; ahead 5 is too far. Side 3 with ahead 2 is about 3.6 away, still
        // within reach, so there it is the angle that misses.
        player.Transform.Position = new Vector3(side, 0, 6f - ahead);
        if (wall)
        {
            var w = new GameObject("Wall") { Layer = ObjectManager.LAYER_WALL };
            // Halfway between the boss at 6 and the player at 4, in a row that would otherwise
            // hit.
            w.Transform.Position = new Vector3(0, 0.5f, 5f);
            w.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
            // No frame runs before the arc test, so the new collider's position is passed to the
            // physics by hand.
            Physics.SyncTransforms();
        }
        Assert.Equal(hits, boss.ActivateSpecialArc(boss.Transform.Position, -Vector3.UnitZ, 4f, 0.25f));
    }

    [Fact]
    public void An_arc_special_lands_its_damage_on_the_player_at_its_activation_and_the_boss_is_never_finishable()
    {
        player.Transform.Position = new Vector3(0, 0, 4.5f);
        boss.Give(Special(UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.ARC, damage: 30f));
        boss.TutorialUnit(UnitController.UnitAttackType.NONE, -1f);
        // Called directly, with no frames run, so the health lost is this activation's alone: 100
        // - 30 = 70.
        boss.ActivateSpecial();
        Assert.Equal(70f, player.Health);
        Assert.True(boss.specialActivated);
        Assert.False(boss.IsFinishable);
        // Asked again in GROUND, so that the answer does not hang on the special just used.
        boss.ChangeState(State.GROUND);
        Assert.False(boss.IsFinishable);
    }
}
