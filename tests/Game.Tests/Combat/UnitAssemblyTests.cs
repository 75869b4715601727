/*
 * Dresses units from stat records through an ObjectManager in a headless level, then checks the
 * resulting object tree: animator, body, weapons, projectiles, effects and blood decals. Each test
 * builds a bare unit under the manager's unit object, calls either AssembleUnit or one of the
 * single spawn steps, and looks up bones and pieces by name. Failures in the spawn steps show up
 * as log messages, so the log is captured for the whole test and read beside the tree. The manager
 * and the unit events hold static state, which is reset before and after each test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>A unit dressed from its stat record, and the blood decal pool.</summary>
public sealed class UnitAssemblyTests : HeadlessTest
{
    readonly ObjectManager om;
    readonly List<string> log = [];
    readonly IDisposable sink;

    public UnitAssemblyTests()
    {
        ObjectManager.ResetForTests();
        UnitController.ClearEvents();
        ParticleLibrary.Load();
        om = new GameObject("Level").AddComponent<ObjectManager>();
        // Info messages are dropped, so an empty log means that nothing above or beside that level
        // was reported.
        sink = EngineLog.AddSink((level, t) => { if (level != LogLevel.Info) log.Add(t); });
    }

    public override void Dispose()
    {
        // The listener goes first, so nothing the resets report can reach the log.
        sink.Dispose();
        ObjectManager.ResetForTests();
        UnitController.ClearEvents();
        base.Dispose();
    }

    EnemyUnitController Unit(string name = "Ashen_Sword_0") => UnitBodies.Base<EnemyUnitController>(name, ObjectManager.LAYER_ENEMY, om.unitObj!.Transform);

    /// <summary>
    /// Returns a new record on each call, so a test may add to its lists without touching another
    /// test. WeaponAlt is the empty weapon and must leave no object behind, while the ".." entry in
    /// WeaponSpecial must pass without a log message, since the first test demands an empty log.
    /// </summary>
    static EnemyCharacterStatData Record(params string[] meshes) => new()
    {
        ID = "Ashen_Sword",
        Animator = "Anim_Enemy_Sword",
        Mesh = [.. meshes],
        WeaponMain = new CharacterStatWeapon("hand_r", ["Wpn_SWORD_01"], new Vector3Data(0, 0.1f, 0), new Vector3Data(0, 0, 90)),
        WeaponAlt = CharacterStatWeapon.Empty,
        WeaponSpecial = new CharacterStatWeapon("back", ["..", "Wpn_SWORD_Glow"], default, default),
        Projectiles = new CharacterStatProjectile("Proj_Dagger", 3),
        Effects = [new CharacterStatEffect("Sparks") { Path = "Hit_Sword", Bone = "hand_r", Pos = new Vector3Data(0, 0.2f, 0) }],
    };

    [Fact]
    public void A_unit_is_dressed_in_order_with_the_animator_body_weapons_on_their_bones_projectiles_and_effects()
    {
        var unit = Unit();
        om.AssembleUnit(unit, Record("Enemy_Ashen_01"), player: false);
        var anim = unit.GetComponentInChildren<UnitAnimation>()!;
        // The record holds only the last part of this path; player: false selects the Enemy
        // folder.
        Assert.Equal("Prefabs/Units/Anim/Overrides/Enemy/Anim_Enemy_Sword", unit.GetComponentInChildren<Animator>()!.Controller!.Path);
        Assert.NotNull(unit.Transform.FindDeep("Enemy_Ashen_01"));
        Assert.Equal("hand_r", anim.Weapon!.Transform.Parent!.Name);
        Assert.Equal(new Vector3(0, 0.1f, 0), anim.Weapon.Transform.LocalPosition);
        Assert.Null(anim.WeaponAlt);
        Assert.Equal(3, unit.Projectiles.Count);
        // Projectiles belong to the unit's list but hang under the manager's shared object, so
        // they do not move along with the unit's transform.
        Assert.All(unit.Projectiles, p => Assert.Equal(om.projObj!.Transform, p.Transform.Parent));
        Assert.True(unit.GetComponentInChildren<UnitEffects>()!.Has("Sparks"));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("Proj_DAGGER", "Blade", "Pommel")]
    [InlineData("Proj_Ashen", "Head", "Fletch")]
    public void A_projectile_is_a_blade_or_an_arrow_by_its_name_and_flies_point_first(string path, string tip, string tail)
    {
        var unit = Unit();
        om.SpawnProjectiles(unit, new CharacterStatProjectile(path, 1));
        var shot = unit.Projectiles.Single();
        Assert.Equal(path, shot.Name);
        var dir = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        shot.EnableProjectile(new Vector3(2f, 1f, 2f), dir, 5f, 1f, false, null, "", "");
        // Projects a piece's offset from the shot's origin onto the flight direction: positive is
        // ahead of the origin, negative behind it.
        float Along(string piece) => Vector3.Dot(shot.Transform.FindDeep(piece)!.Position - shot.Transform.Position, dir);
        Assert.True(Along(tip) > Along(tail) + 0.1f, tip + " at " + Along(tip) + ", " + tail + " at " + Along(tail));
        // The body lies along the flight, not across it or upright.
        var across = Vector3.Cross(dir, Vector3.UnitY);
        // With this direction, across is about (0.71, 0, 0.71), level and at right angles to the
        // flight. An upright body would also score near zero here; the 0.1 lead of tip over tail
        // demanded above is what rules that out.
        Assert.True(MathF.Abs(Vector3.Dot(shot.Transform.FindDeep(tip)!.Position - shot.Transform.FindDeep(tail)!.Position, across)) < 0.02f);
    }

    [Fact]
    public void A_records_effect_comes_from_its_path_hangs_on_its_bone_plays_there_and_a_missing_one_is_logged()
    {
        var unit = Unit();
        var record = Record("Enemy_Ashen_01");
        record.Effects.Add(new CharacterStatEffect("Nothing") { Path = "No_Such_Effect" });
        om.AssembleUnit(unit, record, player: false);
        var effects = unit.GetComponentInChildren<UnitEffects>()!;
        Assert.False(effects.Has("Nothing"));
        Assert.Contains("VFX Not Found: Prefabs/VFX/Game/No_Such_Effect", log);
        var hand = unit.Transform.FindDeep("hand_r")!;
        // Single also proves that the weapon hanging on the same bone brings no particle effect of
        // its own.
        var fx = hand.GetComponentsInChildren<ParticleEffect>(true).Single();
        Assert.Equal(new Vector3(0, 0.2f, 0), fx.Transform.LocalPosition);
        // Taken before playing, so that an effect moved away from its bone by PlayEffect would be
        // noticed.
        var at = fx.Transform.Position;
        effects.PlayEffect("Sparks");
        Assert.Equal(at, fx.Transform.Position);
        Assert.True(fx.IsAlive);
    }

    [Theory]
    [InlineData("player", 0.015f)]
    [InlineData("boss", 0.015f)]
    [InlineData("enemy", 0f)]
    public void A_player_side_body_and_a_bosss_sit_a_hair_above_the_model_and_a_foes_on_it(string side, float lift)
    {
        UnitController unit = side switch
        {
            "player" => UnitBodies.Base<PlayerUnitController>("Hathra", ObjectManager.LAYER_PLAYER, om.unitObj!.Transform),
            "boss" => UnitBodies.Base<BossUnitController>("Hathra", ObjectManager.LAYER_ENEMY, om.unitObj!.Transform),
            _ => Unit(),
        };
        // A boss is a roster fighter: its body is built on the player side.
        om.SpawnMesh(unit, side != "enemy", ["Char_Hathra"]);
        var body = unit.Transform.Find(UnitBodies.ModelName)!.Children.Single(c => c.Name == "Char_Hathra");
        Assert.Equal(new Vector3(0, lift, 0), body.LocalPosition);
    }

    [Fact]
    public void One_mesh_name_is_always_used_two_are_drawn_between_and_none_leaves_the_unit_without_a_body()
    {
        // A fixed seed makes the draws repeatable. If both names are equally likely, 20 draws miss
        // one of them about twice in a million seeds.
        Rand.Seed(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var unit = Unit("Two_" + i);
            om.SpawnMesh(unit, false, ["Enemy_A", "Enemy_B"]);
            seen.Add(unit.Transform.Find(UnitBodies.ModelName)!.Children.Single(c => c.Name.StartsWith("Enemy_")).Name);
        }
        // Sorted first, because a hash set promises no order.
        Assert.Equal(["Enemy_A", "Enemy_B"], seen.Order());

        var one = Unit("One");
        om.SpawnMesh(one, false, ["Enemy_A"]);
        Assert.NotNull(one.Transform.FindDeep("Enemy_A"));

        // Four ways to have no usable mesh: an empty list, no list, a blank name, and a name that
        // climbs out of the enemy folder. Each must end in the same message and no body.
        foreach (var meshes in new List<string>?[] { [], null, [""], ["../Player/Char_Hathra"] })
        {
            // Without clearing, the message from the previous case would satisfy the check for
            // this one.
            log.Clear();
            var bare = Unit("Bare");
            om.SpawnMesh(bare, false, meshes);
            Assert.Contains("No mesh for unit: Bare", log);
            Assert.Null(bare.Transform.FindDeep("Hips"));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Anim_NoSuchTable")]
    [InlineData("../Player/Anim_SWORD")]
    public void An_animator_override_that_is_not_there_is_logged_and_leaves_the_units_own(string name)
    {
        var unit = Unit();
        om.SpawnAnimator(unit, name, false);
        // The list must hold this exact text, so the name is reported just as it was given, even
        // when it is blank.
        Assert.Contains("Invalid Animator: " + name, log);
        Assert.Null(unit.GetComponentInChildren<Animator>()!.Controller);
    }

    [Fact]
    public void Blood_shows_on_a_free_decal_and_does_nothing_when_every_decal_is_in_use_and_a_bigger_pool_only_adds_the_missing()
    {
        // The routine is started by name and spreads over frames, so the pool can be counted only
        // after some frames have run.
        om.StartRoutine("LoadBlood", 2);
        Host.RunFrames(6);
        Assert.Equal(2, om.BloodObjects.Count);
        // Counted after the pool is filled: three sprays on two decals must create no further
        // engine object, so the third is dropped rather than served by a new decal.
        int made = EngineObject.CreatedCount;
        for (int i = 0; i < 3; i++) ObjectManager.RaiseUnitBlood(BloodObject.BloodType.SPRAY, new Vector3(i, 0.01f, 0), Vector3.UnitZ, 1f);
        Assert.All(om.BloodObjects, b => Assert.True(b.Active));
        Assert.All(om.BloodObjects, b => Assert.StartsWith("M_BloodSpray_0", b.Material));
        Assert.Equal(made, EngineObject.CreatedCount);
        // Both decals are still in use, so player blood must not take one over either.
        ObjectManager.RaisePlayerBlood(BloodObject.BloodType.POOL, Vector3.Zero, Vector3.UnitX, 1f);
        Assert.DoesNotContain(om.BloodObjects, b => b.Player);

        // The number is the wanted total, not an addition: two decals exist, so three are made.
        // The three inactive ones counted below are those, which shows that the two in use were
        // left alone.
        om.StartRoutine("LoadBlood", 5);
        Host.RunFrames(6);
        Assert.Equal(5, om.BloodObjects.Count);
        Assert.Equal(3, om.BloodObjects.Count(b => !b.Active));
    }
}
