/*
 * Checks the link from animation clip states to drawn poses on three levels. The first test maps
 * state names through the shared pose set and compares sampled keys as plain numbers. The second
 * feeds small broken JSON texts to the parser and looks for the fault in the exception's message.
 * The third builds a whole player unit with body and sword, plays clips through the animator, and
 * compares positions before and after. That last test touches static unit events and the player
 * singleton, so it resets them on both sides of its work.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// The figures' poses: every clip of the tables shows as a pose of its own, the pose data's faults are named, and
/// posing moves the figure's parts and weapon grip but never a bone or weapon object the fight reads.
/// </summary>
public sealed class FigurePoseTests : HeadlessTest
{
    const string SwordTable = "Prefabs/Units/Anim/Overrides/Player/Anim_SWORD";

    /// <summary>
    /// Walk cycles are checked by name only. The other listed states must also differ in shape from
    /// idle, so two names sharing one look would be caught only where that look is idle's.
    /// </summary>
    [Fact]
    public void Every_state_of_the_clip_tables_takes_a_pose_and_each_move_looks_unlike_idle()
    {
        var poses = FigurePoses.Shared;
        Assert.NotEmpty(poses.Poses);
        // Idle is sampled once at its start and serves as the fixed reference for each comparison
        // below.
        var idle = Sample(poses.Idle, 0f);
        // The moves the fight plays: each at the middle of its clip stands apart from idle.
        foreach (var (state, pose) in new[]
        {
            ("Attack", "QuickStrike"), ("Charge", "HeavyStrike"), ("ChargeEntry", "Charge"), ("MoveLong", "Walk"),
            ("Special_SWORD_01", "Special"), ("SpecialRadial", "Spin"), ("DefendEntryIdle", "Block"), ("Diffuse", "Counter"),
            ("HitSmall", "Hit"), ("HitLarge", "HitLarge"), ("Dazed", "Stagger"), ("Death", "Fall"), ("Outro", "Victory"),
        })
        {
            var found = poses.Of(State(state));
            Assert.Equal(pose, found.Name);
            if (found.Walk) continue;
            var mid = Sample(found, 0.5f);
            // Adds the travel of both hands and the blade to the changes in lean, fall and roll,
            // so a move may stand out by one large change or by several small ones. Absolute
            // values keep a backward lean from cancelling a forward roll.
            float moved = Vector3.Distance(mid.HandR, idle.HandR) + Vector3.Distance(mid.Blade, idle.Blade) + Vector3.Distance(mid.HandL, idle.HandL)
                          + MathF.Abs(mid.Lean - idle.Lean) + MathF.Abs(mid.Fall - idle.Fall) + MathF.Abs(mid.Roll - idle.Roll);
            Assert.True(moved > 0.25f, state + " looks like idle at mid clip (" + moved + ")");
        }
        // No state of any table falls through to idle unless it is a rest or an exit.
        foreach (var path in Resources.List("Prefabs/Units/Anim/Overrides", ".json"))
        {
            var table = AnimatorController.Load(path);
            if (table is null) continue;
            // A state the pose set does not know comes back as the idle pose, so getting idle here
            // means either a deliberate rest or a missing mapping; the state's name tells which.
            foreach (var s in table.States)
                if (poses.Of(s) == poses.Idle)
                    Assert.True(s.Name.Contains("Idle") || s.Name.EndsWith("Exit", StringComparison.Ordinal), path + " state " + s.Name + " has no pose");
        }
    }

    static FigurePoses.Key Sample(FigurePoses.Pose pose, float t)
    {
        // Sample writes into the key it is given by reference, so each call starts from a new one
        // and the idle and mid-clip results stay apart.
        var k = new FigurePoses.Key();
        pose.Sample(t, ref k);
        return k;
    }

    // A state of that name from any clip table (the _Base table is the override tables' common ground).
    static AnimatorState State(string name)
    {
        // The first table in listing order that holds the name wins. A name found in no table
        // throws with that name, so a typing slip in the list above fails clearly instead of
        // comparing a null state.
        foreach (var path in Resources.List("Prefabs/Units/Anim/Overrides", ".json"))
            if (AnimatorController.Load(path)?.States.FirstOrDefault(s => s.Name == name) is { } s) return s;
        throw new InvalidOperationException("no table has " + name);
    }

    /// <summary>
    /// Each text breaks one rule and is paired with a fragment its message must hold. The third,
    /// for example, has key times 0.5 then 0.2, which must be reported as out of order rather than
    /// sorted silently.
    /// </summary>
    [Theory]
    [InlineData("""{"States": {"Attack": "Nowhere"}, "Poses": {"Idle": {"Keys": [{"T": 0}]}}}""", "names no pose")]
    [InlineData("""{"Poses": {"Idle": {"Keys": []}}}""", "has no keys")]
    [InlineData("""{"Poses": {"Idle": {"Keys": [{"T": 0.5}, {"T": 0.2}]}}}""", "out of order")]
    [InlineData("""{"Poses": {"Idle": {"Keys": [{"T": 0, "HandR": [1, 2]}]}}}""", "(x, y, z)")]
    [InlineData("""{"Poses": {"Idle": {"Keys": [{"T": 0, "Elbow": 1}]}}}""", "Elbow")]
    public void A_broken_pose_file_is_refused_with_what_broke(string json, string said)
    {
        var e = Assert.Throws<InvalidDataException>(() => FigurePoses.Parse(json));
        Assert.Contains(said, e.Message);
    }

    /// <summary>
    /// The hand and weapon transforms must stay put while the visible forearm and the grip below
    /// the weapon move, so the pose can change the look without shifting what the fight measures
    /// from.
    /// </summary>
    [Fact]
    public void Posing_moves_parts_and_grip_but_leaves_the_bones_and_weapon_where_the_fight_reads_them()
    {
        UnitController.ClearEvents();
        PlayerUnitController.ResetForTests();
        try
        {
            var unit = UnitBodies.Base<PlayerUnitController>("Player", ObjectManager.LAYER_PLAYER, new GameObject("Units").Transform);
            var animator = unit.GetComponentInChildren<Animator>()!;
            animator.Controller = AnimatorController.Load(SwordTable);
            var stats = new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 }, Rarity = CharacterStatData.RarityType.LEGENDARY, Weapon = CharacterStatData.WeaponType.SWORD };
            UnitBodies.Body("Char_Test", true, animator.Transform, stats);
            var anim = unit.GetComponentInChildren<UnitAnimation>()!;
            // The hand is searched for only after the body has been built under the animator, and
            // the weapon is then hung on it.
            var hand = unit.Transform.FindDeep("hand_r")!;
            var weapon = UnitBodies.Weapon("Wpn_SWORD_01", hand);
            anim.SetWeapons(weapon, null, null, true);
            unit.InitializeUnit(stats);
            unit.SpawnUnit(Vector3.Zero, Quaternion.Identity);
            var pose = unit.GetComponentInChildren<UnitPose>()!;
            // The legendary record wears its crown and cape.
            Assert.NotNull(unit.Transform.FindDeep("Crown"));
            Assert.NotNull(unit.Transform.FindDeep("Cape"));

            animator.Play("Idle");
            Host.RunFrames(20);
            // Positions are value copies taken once idle has run for 20 frames, so they keep the
            // idle places while the transforms go on changing. The grip is kept as a live
            // transform and only its rotation is copied.
            var bones = Places(unit.Transform, "Hips", "Spine2", "hand_r", "hand_l", "back");
            var weaponAt = weapon.Transform.Position;
            var forearm = unit.Transform.FindDeep("ArmLower_R")!.Position;
            var grip = weapon.Transform.Find(UnitBodies.GripName)!;
            var gripTurn = grip.Rotation;
            Assert.Equal("Idle", pose.PoseName);

            animator.Play("Charge");
            Host.RunFrames(8);
            Assert.Equal("HeavyStrike", pose.PoseName);
            Assert.True(Vector3.Distance(forearm, unit.Transform.FindDeep("ArmLower_R")!.Position) > 0.1f, "the forearm did not move for the heavy strike");
            // A quaternion and its negative are the same rotation, so the dot product must stay
            // clear of both 1 and -1. A limit of 0.98 asks for a turn of more than about 23
            // degrees.
            Assert.True(Quaternion.Dot(gripTurn, grip.Rotation) is < 0.98f and > -0.98f, "the blade did not turn for the heavy strike");
            Assert.Equal(bones, Places(unit.Transform, "Hips", "Spine2", "hand_r", "hand_l", "back"));
            Assert.Equal(weaponAt, weapon.Transform.Position);
        }
        finally
        {
            UnitController.ClearEvents();
            PlayerUnitController.ResetForTests();
        }
    }

    /// <summary>
    /// Results follow the order of the names given, so both calls must pass the same list for the
    /// arrays to compare bone by bone. A name that is not found throws here.
    /// </summary>
    static Vector3[] Places(Transform root, params string[] names) => [.. names.Select(n => root.FindDeep(n)!.Position)];
}
