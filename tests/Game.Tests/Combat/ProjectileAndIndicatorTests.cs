/*
 * Runs projectiles and ground indicators without a display, advancing the engine one 30th of a
 * second at a time and reading the result from their own fields. The constructor puts the static
 * combat state in order before a test and Dispose clears it afterwards, because it outlives the
 * test object. Tests place recording targets with Unit and build a shot with Projectile, which Fly
 * then steps until it ends or the frame budget runs out. The indicator tests instead call
 * Host.Step themselves, so their frame counts stand for seconds: 30 frames are one second. Shots
 * and indicators are reused within a test to show that nothing carries over from the earlier use.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>Projectiles against walls, their owner and the 30-unit cut, homing arrival, the returning throw; and the ground indicators' shapes and timers.</summary>
public sealed class ProjectileAndIndicatorTests : HeadlessTest
{
    /// <summary>
    /// An enemy that notes the damage of each hit before the normal handling runs, so a hit is on
    /// record whatever the base class then does with it.
    /// </summary>
    sealed class Target : EnemyUnitController
    {
        public readonly List<float> Hits = [];
        /// <summary>
        /// Null until a test sets it. Two targets given the same list show in which order they were
        /// hit, which their separate Hits lists cannot tell.
        /// </summary>
        public List<UnitController>? Order;
        /// <summary>
        /// Sets the maximum along with the current health, so the unit starts whole and the small
        /// hits used here (1 or 7 of 100) leave it standing.
        /// </summary>
        public void Give(float health) => _healthMax = _health = health;
        public override void DamageUnit(UnitController? unit, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial)
        {
            Hits.Add(damage);
            Order?.Add(this);
            base.DamageUnit(unit, attack, damage, force, knockdown, isSpecial);
        }
    }

    readonly Transform units = new GameObject("Units").Transform;

    /// <summary>
    /// The resets come first, so that no state or event handler of an earlier test is left and
    /// ACTIVE, set last, is the state in which the test starts.
    /// </summary>
    public ProjectileAndIndicatorTests()
    {
        CombatManager.ResetForTests();
        UnitController.ClearEvents();
        BalanceData.LoadAll();
        CombatManager.State = CState.ACTIVE;
    }

    public override void Dispose()
    {
        CombatManager.ResetForTests();
        UnitController.ClearEvents();
        base.Dispose();
    }

    Target Unit(Vector3 at)
    {
        var u = UnitBodies.Base<Target>("Unit", ObjectManager.LAYER_ENEMY, units);
        u.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        // Given after InitializeUnit, whose data here sets just a scale, so the 100 does not
        // depend on any balance figures.
        u.Give(100f);
        u.SpawnUnit(at, Quaternion.Identity);
        // Set again after spawning, so the distances a test counts on hold exactly whatever
        // SpawnUnit did with the place.
        u.Transform.Position = at;
        return u;
    }

    static T Projectile<T>(UnitController owner) where T : ProjectileController, new()
    {
        var go = new GameObject("Shot");
        // The shape is attached before the projectile component is added and initialised, so it is
        // already there when InitializeProjectile runs.
        ShapeRenderer.Create(go.Transform, "Shape", SceneShape.Sphere, Vector3.Zero, new Vector3(0.12f, 0, 0), Color.White, 0);
        var p = go.AddComponent<T>();
        p.InitializeProjectile(owner);
        return p;
    }

    /// <summary>
    /// Stops as soon as the shot goes inactive. The limit of 200 frames is about 6.7 seconds; a
    /// shot that does not end by then comes back still active, so callers check Active themselves.
    /// </summary>
    void Fly(ProjectileController p, int frames = 200)
    {
        for (int i = 0; i < frames && p.Active; i++)
        {
            // Brings the colliders to where their transforms now stand before the step; walls and
            // units here are placed by setting a transform.
            Physics.SyncTransforms();
            Host.Step(1f / 30f);
        }
    }

    [Fact]
    public void A_straight_shot_passes_its_owner_stops_at_a_wall_and_hits_the_first_other_unit()
    {
        var owner = Unit(Vector3.Zero);
        var shot = Projectile<ProjectileController>(owner);
        var wall = new GameObject("Wall") { Layer = ObjectManager.LAYER_WALL };
        wall.Transform.Position = new Vector3(0, 1, 4);
        wall.AddComponent<CapsuleCollider>().Radius = 0.5f;
        var behind = Unit(new Vector3(0, 0, 6));
        // Starts at z -0.3, behind the owner at the origin, so the path runs through the owner's
        // own body, then the wall at 4, then the unit at 6.
        shot.EnableProjectile(new Vector3(0, 1, -0.3f), Vector3.UnitZ, 12f, 1f, false, null, "", "");
        Fly(shot);
        Assert.False(shot.Active);
        Assert.Equal(ObjectManager.LAYER_WALL, shot.hitLayer);
        Assert.Empty(owner.Hits);
        Assert.Empty(behind.Hits);
        EngineObject.Destroy(wall);
        // One step after Destroy lets the wall go before the same shot flies the same path again;
        // now the unit at 6 is the first thing it may hit.
        Host.Step(1f / 30f);
        shot.EnableProjectile(new Vector3(0, 1, -0.3f), Vector3.UnitZ, 12f, 1f, false, null, "", "");
        Fly(shot);
        Assert.True(behind.Hits.Count == 1, "hits " + behind.Hits.Count + " layer " + shot.hitLayer + " at " + shot.position + " active " + shot.Active);
    }

    [Fact]
    public void A_straight_shot_that_meets_nothing_ends_beyond_30_units()
    {
        var owner = Unit(Vector3.Zero);
        var shot = Projectile<ProjectileController>(owner);
        shot.EnableProjectile(new Vector3(0, 1, 0), Vector3.UnitX, 1f, 1f, false, null, "", "");
        // 400 frames are 13.3 seconds, enough for any speed above about 2.25 units a second to
        // cover the 30 units.
        Fly(shot, 400);
        Assert.False(shot.Active);
        float flown = Vector3.Distance(shot.position, shot.positionInit);
        // The shot moves in whole frames, so it can pass the limit by up to one frame's travel,
        // speed / 30; the 0.001 is for rounding.
        Assert.InRange(flown, 30f, 30f + shot.speed / 30f + 1e-3f);
    }

    [Fact]
    public void A_homing_shot_lands_after_distance_over_speed_and_one_whose_target_died_ends_without_a_hit()
    {
        var owner = Unit(Vector3.Zero);
        var target = Unit(new Vector3(0, 0, 6));
        var shot = Projectile<ProjectileController>(owner);
        shot.EnableProjectile(new Vector3(0, 1, 0), Vector3.UnitZ, 7f, 1f, false, target, "", "");
        // The flight time is fixed when the shot is enabled: the straight distance to the target's
        // Position, height included, divided by the speed.
        Assert.Equal(Vector3.Distance(new Vector3(0, 1, 0), target.Position) / shot.speed, shot.targetTimer, 3);
        Fly(shot);
        Assert.Equal([7f], target.Hits);
        shot.EnableProjectile(new Vector3(0, 1, 0), Vector3.UnitZ, 7f, 1f, false, target, "", "");
        // Kills the target while the shot is in the air. This blow is itself recorded, so the
        // count of 2 below is the 7 from the first shot and these 1000; a third entry would mean
        // that the second shot hit the dead unit.
        target.DamageUnit(null, Attack.FAST, 1000f, 1f, false, false);
        Fly(shot, 60);
        Assert.False(shot.Active);
        Assert.Equal(2, target.Hits.Count);
    }

    [Fact]
    public void A_returning_throw_in_point_mode_passes_walls_hits_each_unit_once_out_and_back_and_a_list_is_visited_in_order()
    {
        var owner = Unit(Vector3.Zero);
        var near = Unit(new Vector3(0, 0, 3));
        var far = Unit(new Vector3(0, 0, 5));
        var wall = new GameObject("Wall") { Layer = ObjectManager.LAYER_WALL };
        // Stands between the start at z 0.5 and the nearer unit at 3, so a hit on either unit
        // proves that the throw went through it.
        wall.Transform.Position = new Vector3(0, 1, 2);
        wall.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var throwBack = Projectile<ProjectileReturnController>(owner);
        throwBack.speed = 6f;
        throwBack.EnableProjectile(new Vector3(0, 1, 0.5f), new Vector3(0, 1, 7), "", "");
        Fly(throwBack, 400);
        Assert.False(throwBack.Active, "at " + throwBack.position + " going to " + throwBack.targetPosition + " index " + throwBack.targetIndex);
        // One entry for the whole flight, although the way out to z 7 passes the unit and the way
        // back may cross it again.
        Assert.Single(near.Hits);
        Assert.Single(far.Hits);
        var order = new List<UnitController>();
        // Attached after the first throw, so the shared list holds the second throw's hits alone.
        near.Order = far.Order = order;
        // The farther unit is named first on purpose: a throw that struck whatever lay on its way
        // would meet the one at 3 before the one at 5 and reverse the list.
        throwBack.EnableProjectile(new Vector3(0, 1, 0.5f), [far, near], "", "");
        Fly(throwBack, 400);
        Assert.Equal(new UnitController[] { far, near }, order);
    }

    static UnitSpecial Special(UnitSpecial.TargetType target, float distance, float size)
    {
        var s = UnitSpecial.Default;
        s.Target = target;
        // Both arguments get the same number, here and for the size, so the tests can work with
        // one plain figure per stat.
        s.Distance = new CharacterStatValue(distance, distance);
        s.Size = new CharacterStatValue(size, size);
        s.SetLevel(0f);
        return s;
    }

    [Fact]
    public void A_special_area_is_a_circle_of_twice_its_distance_an_arc_of_its_size_in_half_turns_and_a_corridor()
    {
        var caster = Unit(Vector3.Zero);
        var area = UnitSpecialAnimation.Create<UnitSpecialAnimation>(caster, units);
        area.EnableSpecial(Special(UnitSpecial.TargetType.RADIAL, 3f, 1f));
        Assert.Equal(UnitSpecialAnimation.InputState.RADIAL, area.State);
        // The distance is a radius and the scale a diameter: 3 gives 6 on all axes.
        Assert.Equal(new Vector3(6f), area.circleMesh!.Transform.LocalScale);
        Assert.Equal(0.025f, area.circleMat.Width, 4);
        area.DisableSpecial();
        area.EnableSpecial(Special(UnitSpecial.TargetType.ARC, 3f, 0.25f));
        // The size is the share of a half turn opened to either side of the middle: 0.25 × π is
        // π/4 each way, 90 degrees in all.
        Assert.Equal((-MathF.PI / 4f, MathF.PI / 4f), (area.circleMat.MinArc, area.circleMat.MaxArc));
        area.DisableSpecial();
        area.EnableSpecial(Special(UnitSpecial.TargetType.LINE, 4f, 1f));
        Assert.Equal(UnitSpecialAnimation.InputState.LINE, area.State);
        Assert.True(area.lineMiddleMesh!.Enabled);
    }

    [Fact]
    public void The_timed_ring_grows_for_a_quarter_second_then_drains_from_4_to_minus_35_and_stands_still_while_paused()
    {
        var caster = Unit(Vector3.Zero);
        var area = UnitSpecialAnimation.Create<UnitSpecialAnimation>(caster, units);
        area.EnableSpecial(2.25f);
        Assert.Equal(UnitSpecialAnimation.InputState.TIME, area.State);
        // Nine frames are 0.3 seconds, just past the 0.25 of growth, so the ring has its full
        // scale and has begun to drain.
        for (int i = 0; i < 9; i++) Host.Step(1f / 30f);
        Assert.Equal(new Vector3(1.5f), area.circleMesh!.Transform.LocalScale);
        Time.TimeScale = 0f;
        float held = area.circleMat.MaxArc;
        // A full second of steps with the time scale at zero; an indicator that counted unscaled
        // time would have drained on.
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        Assert.Equal(held, area.circleMat.MaxArc);
        Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        // The arc loses 7.5 over the 2 seconds left after growth. Of the 1.3 unpaused seconds so
        // far, 1.05 are drain, giving 4 - 3.94 = 0.06; the upper bound allows growth to have ended
        // a little later, and 0.15 is added on both sides.
        Assert.InRange(area.circleMat.MaxArc, 4f - 7.5f * 1.05f / 2f - 0.15f, 4f - 7.5f * 1.0f / 2f + 0.15f);
        for (int i = 0; i < 40 && area.Active; i++) Host.Step(1f / 30f);
        Assert.False(area.Active);
        Assert.Equal(-3.5f, area.circleMat.MaxArc, 2);
    }

    /// <summary>
    /// Hiding an indicator's object ends its timed work, as deactivating an object ends its routines. A ring hidden
    /// half way (the input panel hides the player's indicator directly) otherwise woke with the next area shown and
    /// drained that area's arc, pulled it to the unit and hid it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void A_timed_ring_hidden_part_way_leaves_the_next_area_alone(int framesBeforeHide)
    {
        var caster = Unit(Vector3.Zero);
        var area = UnitSpecialAnimation.Create<UnitSpecialAnimation>(caster, units);
        area.EnableSpecial(2.25f);
        // 3 frames (0.1 seconds) stop the ring while it grows, 20 frames (0.67 seconds) while it
        // drains, so both phases are cut short.
        for (int i = 0; i < framesBeforeHide; i++) Host.Step(1f / 30f);
        area.Active = false;
        area.EnableSpecial(Special(UnitSpecial.TargetType.RADIAL, 3f, 1f));
        var aim = new Vector3(2f, 0f, 1f);
        // Three seconds, longer than the ring's whole 2.25, so any of its work still running would
        // show up in the values below.
        for (int i = 0; i < 90; i++)
        {
            area.UpdateSpecial(aim);
            Host.Step(1f / 30f);
        }
        Assert.Equal((true, UnitSpecialAnimation.InputState.RADIAL, 4f, aim), (area.Active, area.State, area.circleMat.MaxArc, area.Transform.Position));
        Assert.Equal(new Vector3(6f), area.circleMesh!.Transform.LocalScale);
    }

    [Fact]
    public void A_timed_hide_of_a_warning_hidden_before_it_ran_out_leaves_the_next_warning_shown()
    {
        var enemy = Unit(Vector3.Zero);
        var warning = EnemyAttackAnimation.Create(enemy);
        warning.EnableAttack(Attack.LUNGE, -1f, 2f);
        // Asks for a hide in half a second, then the object is hidden directly before that time
        // has passed. The 30 frames further down last a second, so a hide still pending would fall
        // within them.
        warning.DisableAttack(0.5f);
        warning.Active = false;
        warning.EnableAttack(Attack.LUNGE, -1f, 2f);
        for (int i = 0; i < 30; i++) Host.Step(1f / 30f);
        Assert.Equal((true, EnemyAttackAnimation.InputState.LINE), (warning.Active, warning.State));
    }

    [Theory]
    [InlineData(Attack.LUNGE, EnemyAttackAnimation.InputState.LINE)]
    [InlineData(Attack.SPIN, EnemyAttackAnimation.InputState.LINE)]
    [InlineData(Attack.DASH, EnemyAttackAnimation.InputState.ARC)]
    [InlineData(Attack.RANGED, EnemyAttackAnimation.InputState.ARC)]
    [InlineData(Attack.FAST, EnemyAttackAnimation.InputState.NONE)]
    [InlineData(Attack.DEFEND, EnemyAttackAnimation.InputState.NONE)]
    public void An_enemy_warning_is_a_line_for_charges_an_arc_for_dashes_and_shots_and_nothing_else_and_fills_at_once_with_no_time(Attack attack, EnemyAttackAnimation.InputState shape)
    {
        var enemy = Unit(Vector3.Zero);
        var warning = EnemyAttackAnimation.Create(enemy);
        warning.EnableAttack(attack, 0f, 2f);
        Assert.Equal(shape, warning.State);
        Assert.Equal(shape != EnemyAttackAnimation.InputState.NONE, warning.Active);
        if (shape == EnemyAttackAnimation.InputState.LINE) Assert.Equal(0.5f, warning.lineFillMat.Radius);
        if (shape == EnemyAttackAnimation.InputState.ARC) Assert.Equal((-0.02f, 0.02f), (warning.circleMat.MinArc, warning.circleMat.MaxArc));
        // FAST has no warning shape, so asking for one leaves the state as it was: a line stays a
        // line and NONE stays NONE.
        var before = warning.State;
        warning.EnableAttack(Attack.FAST, 1f, 1f);
        Assert.Equal(before, warning.State);
    }

    [Fact]
    public void A_dash_arc_closes_over_its_fill_time_then_pulses_white_and_a_timed_hide_on_a_hidden_warning_is_immediate()
    {
        var enemy = Unit(Vector3.Zero);
        var warning = EnemyAttackAnimation.Create(enemy);
        warning.EnableAttack(Attack.DASH, 1f, 4f);
        Assert.Equal(0.3f, warning.circleMat.MaxArc, 3);
        for (int i = 0; i < 15; i++) Host.Step(1f / 30f);
        // Half of the one-second fill: from 0.3 towards 0.02 the arc has lost 0.14 and stands near
        // 0.16.
        Assert.InRange(warning.circleMat.MaxArc, 0.14f, 0.17f);
        for (int i = 0; i < 17; i++) Host.Step(1f / 30f);
        Assert.Equal(0.02f, warning.circleMat.MaxArc, 3);
        // Still true 32 frames in, after the arc has closed, so Filling cannot be read as meaning
        // that the arc is still moving.
        Assert.True(warning.Filling);
        warning.DisableAttack();
        // No frame is stepped before the checks, so the one-second delay must not have been waited
        // for.
        warning.DisableAttack(1f);
        Assert.False(warning.Active);
        Assert.Equal(EnemyAttackAnimation.InputState.NONE, warning.State);
    }

    [Fact]
    public void The_marker_plays_Death_for_a_special_that_kills_Pulse_otherwise_and_ignores_area_specials()
    {
        var enemy = Unit(Vector3.Zero);
        var marker = UnitInputAnimation.Create(enemy);
        var single = Special(UnitSpecial.TargetType.SINGLE, 3f, 1f);
        marker.EnableInput(single);
        Assert.Equal(("Pulse", true), (marker.AnimState, marker.Active));
        single.Effects.Add(new UnitSpecialEffect(UnitSpecialEffect.EffectType.DEATH, default, default));
        marker.EnableInput(single);
        Assert.Equal("Death", marker.AnimState);
        // Hidden first, so that Active being false at the end shows the radial special did not
        // bring the marker up.
        marker.DisableInput();
        marker.EnableInput(Special(UnitSpecial.TargetType.RADIAL, 3f, 1f));
        Assert.False(marker.Active);
    }
}
