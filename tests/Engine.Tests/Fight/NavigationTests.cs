/*
 * Tests path finding on flat circular ground and the agent that walks such paths. NavMesh is
 * shared static state, so the constructor sets the area and pillar again for each case. Some tests
 * query NavMesh directly with a reusable NavPath; others give an agent a destination, step Host
 * and compare its position, remaining distance and velocity with values worked out by geometry.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Fight;

/// <summary>An arena of radius 8 around the origin with a pillar of radius 1 in its middle.</summary>
public sealed class NavigationTests : EngineTest
{
    readonly GameObject pillar;

    public NavigationTests()
    {
        NavMesh.SetArea(Vector3.Zero, 8f);
        pillar = new GameObject("Pillar");
        pillar.AddComponent<NavObstacle>().Radius = 1f;
    }

    /// <summary>
    /// The object is placed before the agent is added, so the agent starts on the spot under test.
    /// </summary>
    static NavAgent Agent(Vector3 at, float speed = 3f, float stopping = 0f)
    {
        var go = new GameObject("Unit");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        return a;
    }

    // Shortest way from (-4, 0) to (4, 0) round a circle of radius 1 at the origin: two tangents and an arc.
    static readonly float AroundPillar = 2f * MathF.Sqrt(15f) + (MathF.PI - 2f * MathF.Acos(0.25f));

    [Theory]
    [InlineData(1f / 30f, 0.5f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 120f, 0f)]
    [InlineData(1f / 30f, 1.5f)]
    public void An_agent_walks_round_the_obstacle_and_stops_at_its_stopping_distance(float dt, float stopping)
    {
        var a = Agent(new Vector3(-4, 0, 0), speed: 3f, stopping: stopping);
        var goal = new Vector3(4, 0, 0);
        Assert.True(a.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        Assert.True(a.Path.CornerCount > 2, "the straight line crosses the pillar");
        float length = a.Path.Length;
        // The ideal way is about 8.25 long, against 8 for the blocked straight line. A path made
        // of straight legs outside the pillar cannot be shorter, and may be at most 5 % longer.
        Assert.InRange(length, AroundPillar, AroundPillar * 1.05f);
        Assert.Equal(length, a.RemainingDistance, 3);
        Assert.Equal(3f, a.DesiredVelocity.Length(), 3);

        int frames = 0;
        float closest = float.MaxValue;
        // The frame limit ends the loop if the agent never arrives, so the test fails instead of
        // hanging.
        while (a.RemainingDistance > stopping + 1e-3f && frames < 2000)
        {
            Host.Step(dt);
            frames++;
            closest = MathF.Min(closest, new Vector2(a.Transform.Position.X, a.Transform.Position.Z).Length());
        }
        Assert.True(closest >= 1f, "walked into the pillar: " + closest);
        // Frames needed at full speed, the last one cut short. At 1/30 s a frame covers 0.1 units,
        // so a path of 8.3 with a stopping distance of 0.5 takes 7.8 / 0.1 = 78 frames. The small
        // subtraction keeps rounding from adding one.
        Assert.Equal((int)MathF.Ceiling((length - stopping) / (3f * dt) - 1e-3f), frames);
        Assert.Equal(stopping, a.RemainingDistance, 3);
        Assert.Equal(stopping, Vector3.Distance(a.Transform.Position, goal), 3); // the last leg runs straight at the goal
        Assert.Equal(Vector3.Zero, a.DesiredVelocity);
        // The arriving frame still moved the agent, so Velocity is checked only after one more
        // frame spent standing. Arrival does not drop the path.
        Host.Step(dt);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.HasPath);
    }

    [Fact]
    public void A_clear_line_is_a_two_corner_path_and_the_reused_path_object_allocates_nothing()
    {
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new(-4, 0, 3), new(4, 0, 3), NavMesh.AllAreas, path));
        Assert.Equal([new Vector3(-4, 0, 3), new Vector3(4, 0, 3)], path.Corners.ToArray());
        Assert.Equal(8f, path.Length, 4);

        // The first path round the pillar may grow the path object's storage, so it is made before
        // the measurement starts.
        NavMesh.CalculatePath(new(-4, 0, 0), new(4, 0, 0), NavMesh.AllAreas, path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Alternates bent and straight paths, so a reused object must both gain and lose
            // corners without allocating.
            NavMesh.CalculatePath(new(-4, 0, 0.1f * (i % 5)), new(4, 0, 0), NavMesh.AllAreas, path);
            NavMesh.CalculatePath(new(-4, 0, 3), new(4, 0, 3), NavMesh.AllAreas, path);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A mask of 0 admits no area. The failed call must also clear the corners left from the
        // loop, so a reused path never shows an old route.
        Assert.False(NavMesh.CalculatePath(new(-4, 0, 0), new(4, 0, 0), 0, path));
        Assert.Equal((0, NavPathStatus.Invalid), (path.CornerCount, path.Status));
    }

    /// <summary>
    /// The distance is measured to the nearest walkable point: 8.2 is 0.2 outside the arena and
    /// found within 0.25, while 8.3 is not. Inside the pillar, z = 0.5 is 0.5 from the edge, too
    /// far for 0.25 but within 3. Where nothing is found, the expected point is not compared.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // probe, search distance, found, walkable point
        { new(2, 0, 2), 0.25f, true, new(2, 0, 2) },
        { new(2, 0.2f, 2), 0.25f, true, new(2, 0, 2) },
        { new(2, 0.3f, 2), 0.25f, false, default },          // height counts
        { new(8.2f, 0, 0), 0.25f, true, new(8, 0, 0) },       // just outside the arena
        { new(8.3f, 0, 0), 0.25f, false, default },
        { new(0, 0, 0.9f), 0.25f, true, new(0, 0, 1) },       // inside the pillar's edge
        { new(0, 0, 0.5f), 0.25f, false, default },
        { new(0, 0, 0.5f), 3f, true, new(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(Vector3 probe, float distance, bool found, Vector3 expected)
    {
        Assert.Equal(found, NavMesh.SamplePosition(probe, out var hit, distance, NavMesh.WalkableArea));
        if (found) Assert.Equal(expected, hit.Position, new Vec3Tolerance(1e-3f));
        // The point itself is walkable, so only the area mask can make this fail.
        Assert.False(NavMesh.SamplePosition(new(2, 0, 2), out _, 1f, areaMask: 2));
    }

    [Fact]
    public void A_target_off_the_walkable_ground_gives_a_partial_path_to_its_nearest_point()
    {
        var a = Agent(new Vector3(-4, 0, 0));
        // The result is true although the target lies inside the pillar; only PathStatus tells
        // that the goal itself can't be reached. The last corner is then on the pillar's edge, 1
        // from the origin.
        Assert.True(a.SetDestination(new Vector3(0, 0, 0.2f)));
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        Assert.Equal(1f, a.Path.Corners[^1].Length(), 3);
        Assert.True(a.SetDestination(new Vector3(20, 0, 0)));
        Assert.Equal(new Vector3(8, 0, 0), a.Path.Corners[^1], new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Warp_places_at_once_and_drops_the_path_and_a_disabled_agent_takes_no_destination()
    {
        var a = Agent(new Vector3(-4, 0, 0));
        a.SetDestination(new Vector3(4, 0, 0));
        Host.Step(0.1f);
        Assert.True(a.Warp(new Vector3(0, 0, 5)));
        Assert.Equal((new Vector3(0, 0, 5), false, 0f), (a.Transform.Position, a.HasPath, a.RemainingDistance));
        // Further frames show that nothing of the old path still pulls the agent away after the
        // warp.
        Host.RunFrames(5);
        Assert.Equal(new Vector3(0, 0, 5), a.Transform.Position);

        a.Enabled = false;
        Assert.False(a.SetDestination(new Vector3(4, 0, 0)));
        Host.RunFrames(5);
        Assert.Equal(new Vector3(0, 0, 5), a.Transform.Position);
    }

    [Fact]
    public void A_set_velocity_moves_the_agent_once_and_is_kept_on_the_ground()
    {
        var a = Agent(new Vector3(0, 0, 5));
        a.UpdateRotation = false;
        // A set velocity lasts for one step: 3 units a second for 0.5 s moves the agent by 1.5.
        // Velocity still reads 3 afterwards, but the next step moves nothing.
        a.Velocity = new Vector3(3, 0, 0);
        Host.Step(0.5f);
        Assert.Equal(new Vector3(1.5f, 0, 5), a.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(3, 0, 0), a.Velocity, new Vec3Tolerance(1e-4f));
        Host.Step(0.5f);
        Assert.Equal(new Vector3(1.5f, 0, 5), a.Transform.Position, new Vec3Tolerance(1e-4f));
        a.Velocity = new Vector3(0, 0, 20); // out past the arena's edge
        // Unchecked, this would carry the agent 10 units to z = 15, so ending 8 from the centre
        // shows that it was held at the edge.
        Host.Step(0.5f);
        Assert.Equal(8f, a.Transform.Position.Length(), 3);
    }

    [Fact]
    public void A_moved_transform_carries_the_agent_and_the_walk_can_be_held()
    {
        var a = Agent(new Vector3(-4, 0, 3));
        // Moves the transform directly, without Warp. The path must start from here: from x = -2
        // to 4 is 6, where the agent's old place would give 8.
        a.Transform.Position = new Vector3(-2, 0, 3);
        Assert.True(a.SetDestination(new Vector3(4, 0, 3)));
        Assert.Equal(6f, a.RemainingDistance, 3);
        a.IsStopped = true;
        Host.RunFrames(10);
        Assert.Equal((new Vector3(-2, 0, 3), Vector3.Zero), (a.Transform.Position, a.DesiredVelocity));
        a.IsStopped = false;
        // One second at speed 3 covers half of the 6 units, so being held cost no distance and the
        // destination was kept.
        Host.RunFrames(10, 0.1f);
        Assert.Equal(3f, a.RemainingDistance, 3);
        Assert.True(a.Transform.Forward.X > 0.99f, "turned along its walk");
    }

    [Fact]
    public void A_moved_obstacle_counts_after_refresh()
    {
        var path = new NavPath();
        pillar.Transform.Position = new Vector3(0, 0, 3);
        // Tells the mesh of the new place; the test promises nothing about a moved obstacle before
        // this call.
        pillar.GetComponent<NavObstacle>()!.Refresh();
        // The pillar now covers z from 2 to 4, so the line at z = 0 is clear and the one at z = 3
        // is blocked.
        NavMesh.CalculatePath(new(-4, 0, 0), new(4, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);
        NavMesh.CalculatePath(new(-4, 0, 3), new(4, 0, 3), NavMesh.AllAreas, path);
        Assert.True(path.CornerCount > 2);
        Assert.False(NavMesh.IsWalkable(new(0, 0, 3)));
        // Deactivating the object frees its ground without another Refresh.
        pillar.SetActive(false);
        Assert.True(NavMesh.IsWalkable(new(0, 0, 3)));
    }
}
