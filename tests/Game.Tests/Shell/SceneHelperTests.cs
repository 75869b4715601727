/*
 * Tests small scene components by building objects in code, stepping the headless host by a chosen
 * frame time and reading back transforms, activity or draw counts. Fixed steps let timers and
 * rotations be checked against worked numbers. Components that read their settings on activation
 * are added to an inactive object, configured, and then switched on. The blood test gets its
 * parent and mesh pair from a shared builder, and a listener component counts lifespan endings.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The planar shadow's projection and the props that cast it, the blood decals, the effect lifespans, the wheel spin and the facing and authoring aids.</summary>
public sealed class SceneHelperTests : HeadlessTest
{
    /// <summary>
    /// Nothing subscribes this to the lifespan: being a component on the same object with a public
    /// OnLifeSpanEnd is enough for it to be called.
    /// </summary>
    sealed class EndListener : GameBehaviour
    {
        public int Ends;
        public void OnLifeSpanEnd() => Ends++;
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 0.8f, -2f)]
    [InlineData(-3f, 4f, 1f)]
    public void The_shadow_matrix_drops_a_point_onto_the_floor_along_the_light(float x, float y, float z)
    {
        // The light falls mostly downwards and leans towards -X. A point at (0, 2, 0) is 1.5 above
        // the floor, so it moves 1.5 * 0.3 / 0.9 = 0.5 sideways and lands at (-0.5, 0.5, 0).
        var l = Vector3.Normalize(new Vector3(-0.3f, -0.9f, 0f));
        var floor = new Vector3(0f, 0.5f, 0f);
        var m = PlaneShadowUtil.CalculateShadowMatrix(l, floor, Vector3.UnitY);
        var v = new Vector3(x, y, z);
        var p = PlaneShadowUtil.Project(m, v);
        Assert.Equal(0.5f, p.Y, 4);
        // The shadow lies on the light's line through the point.
        var along = Vector3.Normalize(p - v);
        // A point already on the floor does not move and so has no direction to compare; the
        // length test accepts that case.
        Assert.True(Vector3.Dot(along, l) > 0.9999f || (p - v).Length() < 1e-4f);
        // The matrix is not scaled to a w of 1: M44 holds the dot product of floor normal and
        // reversed light, here about 0.949.
        Assert.Equal(-Vector3.Dot(Vector3.UnitY, l), m.M44, 5);
    }

    [Fact]
    public void The_floor_probe_over_empty_space_keeps_the_floor_and_the_shadow_draws_flattened()
    {
        var go = new GameObject("Prop");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.AddComponent<ShapeRenderer>();
        var shadow = go.AddComponent<PlaneShadowUtil>();
        var before = shadow.shadowMatrix;
        Assert.Equal(PlaneShadowUtil.SHADOW_OFFSET, shadow.floorPosition.Y, 5);
        // The probe finds no collider below, so the floor set when the component was added, at
        // SHADOW_OFFSET, must stay and the matrix with it.
        shadow.UpdateFloor();
        Assert.Equal(before, shadow.shadowMatrix);
        Host.RunFrames(1);
        var list = new SceneDrawList();
        shadow.Draw(list);
        Assert.Equal(1, list.Count);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_level_prop_casts_a_planar_shadow_from_tier_three_on(int tier, bool shadow)
    {
        // The tier is set before the components are added, since the prop decides on its shadow
        // from this static. This class has no reset of its own in a constructor, hence the finally
        // block.
        QualityLevel.m_iQualityLevel = tier;
        try
        {
            var prop = new GameObject("Crate");
            prop.AddComponent<ShapeRenderer>();
            prop.AddComponent<Qorvanguard.Game.Combat.DynamicObject>();
            Host.RunFrames(1);
            Assert.Equal(shadow, prop.GetComponent<PlaneShadowUtil>() is not null);
        }
        finally { QualityLevel.ResetForTests(); }
    }

    [Fact]
    public void A_knocked_prop_is_put_back_at_rest_where_it_stood_when_the_level_started()
    {
        var prop = new GameObject("Crate");
        var body = prop.AddComponent<Rigidbody>();
        // Without gravity the prop moves by nothing but the velocities given below.
        body.UseGravity = false;
        var dynamic = prop.AddComponent<Qorvanguard.Game.Combat.DynamicObject>();
        // The level places its props after adding their components.
        prop.Transform.Position = new Vector3(2f, 0.5f, -3f);
        // This frame must come after the placement and before the knock: by its end the prop has
        // to know (2, 0.5, -3) as its resting place, not the origin where its components were
        // added.
        Host.RunFrames(1);
        body.Velocity = new Vector3(4f, 0f, 1f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        Host.RunFrames(5);
        Assert.NotEqual(new Vector3(2f, 0.5f, -3f), prop.Transform.Position);
        dynamic.Reset();
        Assert.Equal(new Vector3(2f, 0.5f, -3f), prop.Transform.Position);
        Assert.Equal(Quaternion.Identity, prop.Transform.Rotation);
        // Both velocities must be cleared along with the position, or the prop would drift off
        // again on the next step.
        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));
    }

    /// <summary>
    /// Builds a blood object with its decal on a child. The child must carry MeshName, be parented
    /// and have its offset before InitializeBlood runs, because that call is handed no reference to
    /// it.
    /// </summary>
    static (Qorvanguard.Game.Combat.BloodObject Blood, Decal Mesh) BloodDecal(Vector3 meshOffset)
    {
        var go = new GameObject("Blood");
        var mesh = new GameObject(Qorvanguard.Game.Combat.BloodObject.MeshName);
        mesh.Transform.SetParent(go.Transform, keepWorld: false);
        mesh.Transform.LocalPosition = meshOffset;
        var decal = mesh.AddComponent<Decal>();
        var blood = go.AddComponent<Qorvanguard.Game.Combat.BloodObject>();
        blood.InitializeBlood();
        return (blood, decal);
    }

    [Fact]
    public void A_blood_decal_grows_in_depth_by_each_use_until_disabled_and_the_players_lies_without_the_mesh_offset()
    {
        var material = new Qorvanguard.Game.Combat.BloodMaterial("M_BloodPool_01", new Color(120, 0, 0));
        var offset = new Vector3(0f, 0f, 0.25f);
        var (blood, mesh) = BloodDecal(offset);
        Assert.False(blood.Active);
        Assert.False(blood.GameObject.ActiveSelf);

        var at = new Vector3(2f, 0f, -1f);
        blood.EnableBlood(material, at, Quaternion.Identity, 1.5f, player: false);
        Assert.True(blood.Active);
        Assert.Equal(at, blood.Transform.Position);
        Assert.Equal(new Vector3(1f, 1f, 1.5f), blood.Transform.LocalScale);
        Assert.Equal(offset, mesh.Transform.LocalPosition);
        Assert.Equal(material.Color, mesh.Color);
        // Depth multiplies from use to use: 1 * 1.5 = 1.5 after the first and 1.5 * 2 = 3 after
        // the second. Adding would give 3.5.
        blood.EnableBlood(material, at, Quaternion.Identity, 2f, player: false);
        Assert.Equal(3f, blood.Transform.LocalScale.Z, 5);

        // Disabling puts the scale back to one, so a reused decal does not inherit the depth of
        // its last use.
        blood.DisableBlood();
        Assert.False(blood.Active);
        Assert.Equal(Vector3.One, blood.Transform.LocalScale);

        blood.EnableBlood(material, at, Quaternion.Identity, 1f, player: true);
        Assert.Equal(Vector3.Zero, mesh.Transform.LocalPosition);
    }

    [Fact]
    public void A_lifespan_ends_its_object_after_its_time_a_pooled_one_is_hidden_and_restarts_when_enabled_again()
    {
        var go = new GameObject("Spark");
        // Both objects start inactive so that the lifespan, the pooled flag and the list are
        // filled in before activation starts the timer and switches the glow on.
        go.SetActive(false);
        var extra = new GameObject("Glow");
        extra.SetActive(false);
        var life = go.AddComponent<LifeSpanScript>();
        var ends = go.AddComponent<EndListener>();
        life.m_LifeSpan = 1f;
        life.m_Pooled = true;
        life.m_activateOnEnable.Add(extra);
        go.SetActive(true);
        Assert.True(extra.ActiveSelf);
        // Nine frames make 0.9 s, short of the 1 s lifespan, and three more make 1.2 s. The checks
        // keep clear of the tenth frame, where summed float steps may fall on either side of 1.
        Host.RunFrames(9, 0.1f);
        Assert.True(go.ActiveSelf);
        Host.RunFrames(3, 0.1f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, ends.Ends);
        go.SetActive(true);
        Host.RunFrames(8, 0.1f);
        Assert.True(go.ActiveSelf);
        // The reset comes at 0.8 s. Another 0.8 s would pass the lifespan without it, so the
        // object still being active proves that the count began again.
        life.ResetTimer();
        Host.RunFrames(8, 0.1f);
        Assert.True(go.ActiveSelf);
        Host.RunFrames(4, 0.1f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(2, ends.Ends);

        // An unpooled object is destroyed rather than hidden, and not at once: it still exists
        // after 1.1 s and is gone after 1.4 s.
        life.m_Pooled = false;
        go.SetActive(true);
        Host.RunFrames(11, 0.1f);
        Assert.False(go.IsDestroyed);
        Host.RunFrames(3, 0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_lifespan_of_zero_never_ends()
    {
        // The lifespan keeps its default here, and ten seconds of frames must not end the object.
        var go = new GameObject("Banner");
        go.AddComponent<LifeSpanScript>();
        Host.RunFrames(100, 0.1f);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void A_wheelchair_standing_still_with_its_hips_turning_5_degrees_spins_its_wheels_by_minus_10()
    {
        var hips = new GameObject("Hips").Transform;
        var left = new GameObject("L").Transform;
        var chairGo = new GameObject("Chair");
        chairGo.SetActive(false);
        var chair = chairGo.AddComponent<WheelChair>();
        chair.hips = hips;
        chair.leftWheel = left;
        chairGo.SetActive(true);
        // The first frame lets the chair take in the hips' starting angle, so that the next one
        // sees a change of 5 degrees.
        Host.RunFrames(1);
        hips.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.PI / 180f);
        Host.RunFrames(1);
        // For a turn about Z alone the quaternion holds sin and cos of half the angle in Z and W,
        // so twice the arctangent gives back the signed angle.
        float angle = 2f * MathF.Atan2(left.LocalRotation.Z, left.LocalRotation.W) * 180f / MathF.PI;
        Assert.Equal(-10f, angle, 3);
        // The expected value works out to about -90.95 degrees.
        Assert.Equal(-180f / (0.315f * MathF.PI) * 0.5f, WheelChair.WheelAngle(0f, 0.5f, 1f, 0.315f), 3);
    }

    [Fact]
    public void LookAt_faces_the_target_and_the_vertical_only_kind_turns_towards_it_with_damping()
    {
        var target = new GameObject("T").Transform;
        target.Position = new Vector3(5f, 3f, 0f);
        var a = new GameObject("A").AddComponent<LookAt>();
        a.Target = target;
        var b = new GameObject("B").AddComponent<LookAt>();
        b.Target = target;
        b.onlyY = true;
        Host.RunFrames(1, 0.02f);
        // An object's forward is +Z, so rotating UnitZ gives the direction it faces.
        var fa = Vector3.Transform(Vector3.UnitZ, a.Transform.Rotation);
        Assert.True(Vector3.Dot(fa, Vector3.Normalize(target.Position)) > 0.999f);
        var fb = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        Assert.Equal(0f, fb.Y, 4);
        // After one 0.02 s frame the damped one must still be short of +X, and three more seconds
        // bring it there. Its Y stays 0 although the target is 3 up.
        Assert.True(fb.X < 0.99f);
        Host.RunFrames(60, 0.05f);
        fb = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        Assert.True(fb.X > 0.999f);
    }

    [Fact]
    public void An_authoring_marker_hides_its_object_at_creation_and_the_rotator_turns_about_the_vertical()
    {
        var marker = new GameObject("Gizmo");
        marker.AddComponent<HideRenderer>();
        // No frame has run, so the hiding happens while the component is being added.
        Assert.False(marker.ActiveSelf);
        var spin = new GameObject("Fan").AddComponent<SimpleRotator>();
        // At 90 degrees a second, ten frames of 0.1 s make a quarter turn, which carries forward
        // from +Z to +X.
        spin.speed = 90f;
        Host.RunFrames(10, 0.1f);
        var f = Vector3.Transform(Vector3.UnitZ, spin.Transform.Rotation);
        Assert.Equal(1f, f.X, 3);
    }
}
