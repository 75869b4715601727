/*
 * Drives Rigidbody through the headless host and checks what its motion adds up to. Box builds a
 * body of known size and mass; a test then pushes or drops it, runs a number of frames and reads
 * velocity, pose or Sleeping. Force and torque results are read straight after the call, with no
 * frame in between, whereas falls, slides and topples need enough frames to settle. No test
 * creates a ground collider, yet bodies come to rest at y 0.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Fight;

/// <summary>Bodies in the physics steps: falls onto the floor plane, impulses and forces, spins, and the kinematic hold.</summary>
public sealed class RigidbodyTests : EngineTest
{
    /// <summary>
    /// The default mass of 2 is behind the expected speeds: an impulse of 6 gives 6 / 2 = 3.
    /// </summary>
    static Rigidbody Box(Vector3 at, Vector3 size, float mass = 2f)
    {
        var go = new GameObject("Body");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void A_dropped_body_falls_lands_on_the_floor_and_comes_to_rest_on_it()
    {
        var body = Box(new Vector3(0, 3f, 0), new Vector3(1f, 0.4f, 1f));
        Host.RunFrames(10);
        Assert.True(body.Transform.Position.Y < 3f && body.Velocity.Y < 0f, "no fall");
        Host.RunFrames(90);
        Assert.True(body.Sleeping, "still moving: " + body.Velocity);
        // The box is 0.4 high, so its centre rests near 0.2; the range leaves a little room for
        // contact slack.
        Assert.InRange(body.Transform.Position.Y, 0.19f, 0.23f);
    }

    [Fact]
    public void An_impulse_changes_the_speed_at_once_by_force_over_mass_and_a_force_by_one_steps_worth()
    {
        var a = Box(new Vector3(0, 5f, 0), Vector3.One);
        var b = Box(new Vector3(5, 5f, 0), Vector3.One);
        a.UseGravity = b.UseGravity = false;
        a.AddForce(new Vector3(6f, 0, 0), ForceMode.Impulse);
        b.AddForce(new Vector3(6f, 0, 0), ForceMode.Force);
        Assert.Equal(3f, a.Velocity.X, 4);
        // A force counts for one fixed step: 6 / 2 times FixedDeltaTime. Both speeds are read
        // before a frame runs.
        Assert.Equal(3f * Time.FixedDeltaTime, b.Velocity.X, 4);
    }

    [Fact]
    public void A_relative_torque_spins_the_body_about_its_own_axis_and_a_kinematic_body_takes_nothing()
    {
        var body = Box(new Vector3(0, 5f, 0), Vector3.One);
        body.UseGravity = false;
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Just the direction is checked, because the size of the spin depends on the body's
        // inertia.
        body.AddRelativeTorque(new Vector3(100f, 0, 0), ForceMode.Impulse);
        // The body's own x axis, turned a quarter about y, is the world's -z.
        Assert.True(Vector3.Normalize(body.AngularVelocity).Z < -0.99f, body.AngularVelocity.ToString());
        var still = Box(new Vector3(4, 5f, 0), Vector3.One);
        // Gravity stays on for this body, so the exact position after 30 frames shows that neither
        // the fall nor the impulse moved it.
        still.IsKinematic = true;
        still.AddForce(new Vector3(50f, 0, 0), ForceMode.Impulse);
        Host.RunFrames(30);
        Assert.Equal(new Vector3(4, 5f, 0), still.Transform.Position);
        Assert.Equal(Vector3.Zero, still.Velocity);
    }

    [Fact]
    public void A_body_thrown_along_the_floor_slows_by_its_rub_and_stops()
    {
        // With a half height of 0.2 the box starts 0.01 above the floor. The impulse gives it 8 /
        // 2 = 4 along x.
        var body = Box(new Vector3(0, 0.21f, 0), new Vector3(1f, 0.4f, 1f));
        body.AddForce(new Vector3(8f, 0, 0), ForceMode.Impulse);
        Host.RunFrames(150);
        Assert.True(body.Sleeping, "still sliding: " + body.Velocity);
        Assert.InRange(body.Transform.Position.X, 0.5f, 4f);
    }

    [Fact]
    public void A_rod_dropped_on_its_end_topples_and_lies_flat()
    {
        var go = new GameObject("Rod");
        go.Transform.Position = new Vector3(0, 0.05f, 0);
        // The tilt of 0.5 radians, about 29 degrees, gives gravity a lever to tip the rod; the
        // raised centre below puts the object's origin at the rod's lower end.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Center = new Vector3(0, 1f, 0);
        shape.Height = 2f;
        shape.Radius = 0.06f;
        var body = go.AddComponent<Rigidbody>();
        Host.RunFrames(240);
        // Besides sleeping, the rod must lie down: the y part of its turned axis is 1 when upright
        // and 0 when flat, and below 0.1 means within about 6 degrees of the floor.
        Assert.True(body.Sleeping, "still moving: " + body.AngularVelocity);
        // Its axis lies along the floor.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, go.Transform.Rotation).Y) < 0.1f, "left standing: " + Vector3.Transform(Vector3.UnitY, go.Transform.Rotation));
    }
}
