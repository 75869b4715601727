using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The arena geometry behind the boss tutorial's dodge point: circle meetings, their NaN fallbacks, the angle conventions.</summary>
public sealed class ArenaGeometryTests
{
    [Theory]
    // two circles meeting in two points
    [InlineData(0f, 0f, 5f, 8f, 0f, 5f, 4f, -3f, 4f, 3f)]
    // the same pair along z: the offsets swap sides
    [InlineData(0f, 0f, 5f, 0f, 8f, 5f, 3f, 4f, -3f, 4f)]
    // touching circles meet twice in the same point
    [InlineData(0f, 0f, 2f, 4f, 0f, 2f, 2f, 0f, 2f, 0f)]
    public void Circles_that_meet_give_both_points_in_order(float x1, float z1, float r1, float x2, float z2, float r2, float ax, float az, float bx, float bz)
    {
        var s = GeometryUtil.Intersection(new Vector3(x1, 0f, z1), r1, new Vector3(x2, 0f, z2), r2);
        Assert.False(CombatManager.AreVectorsNaN(s));
        Assert.Equal(ax, s[0].X, 3);
        Assert.Equal(az, s[0].Z, 3);
        Assert.Equal(bx, s[1].X, 3);
        Assert.Equal(bz, s[1].Z, 3);
        Assert.Equal(0f, s[0].Y);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 10f, 0f, 1f)] // apart
    [InlineData(0f, 0f, 8f, 1f, 0f, 2f)] // one inside the other
    [InlineData(3f, 3f, 6f, 3f, 3f, 6f)] // one centre
    public void Circles_that_do_not_meet_give_NaN_points(float x1, float z1, float r1, float x2, float z2, float r2)
    {
        var s = GeometryUtil.Intersection(new Vector3(x1, 0f, z1), r1, new Vector3(x2, 0f, z2), r2);
        Assert.True(CombatManager.AreVectorsNaN(s));
        Assert.True(float.IsNaN(s[0].X) && float.IsNaN(s[1].X));
    }

    [Theory]
    [InlineData(-MathF.PI, 0f)]
    [InlineData(0f, 180f)]
    [InlineData(MathF.PI / 2f, 270f)]
    [InlineData(MathF.PI, 360f)]
    public void To360_turns_radians_into_degrees_of_the_opposite_direction(float rad, float degrees) =>
        Assert.Equal(degrees, GeometryUtil.to360(rad), 3);

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(0f, MathF.PI / 2f)]
    [InlineData(180f, -MathF.PI / 2f)]
    public void ToRad_reads_compass_degrees(float degrees, float rad) => Assert.Equal(rad, GeometryUtil.toRad(degrees), 5);

    static readonly Vector3[] S1 = new Vector3[2], S2 = new Vector3[2];

    [Theory]
    [InlineData(0f, 0f, -4f, 0f, 0f, 0f, 8f)] // both circles meet
    [InlineData(2f, 1f, 6f, 3f, 0f, 0f, 8f)]
    [InlineData(0f, 0f, -4f, 0f, 1f, 0f, 20f)] // the player's circle inside the arena
    [InlineData(0f, 0f, -20f, 0f, 3f, 0f, 8f)] // the boss far away
    [InlineData(0f, 0f, -20f, 0f, 0f, 0f, 8f)] // neither meets
    public void The_dodge_point_always_lies_six_from_the_player(float px, float pz, float bx, float bz, float ax, float az, float ra)
    {
        var cp = new Vector3(px, 0f, pz);
        for (int seed = 0; seed < 200; seed++)
        {
            Rand.Seed(seed);
            var d = CombatManager.DodgePoint(cp, new Vector3(bx, 0f, bz), new Vector3(ax, 0f, az), ra, 6f, 3f, S1, S2);
            Assert.Equal(6f, Vector3.Distance(cp, d), 3);
            Assert.Equal(0f, d.Y);
        }
    }

    [Fact]
    public void With_neither_circle_meeting_the_direction_is_a_whole_degree()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 100; seed++)
        {
            Rand.Seed(seed);
            var d = CombatManager.DodgePoint(Vector3.Zero, new Vector3(-20f, 0f, 0f), Vector3.Zero, 8f, 6f, 3f, S1, S2);
            float deg = MathF.Atan2(d.Z, d.X) * 180f / MathF.PI;
            Assert.Equal(MathF.Round(deg), deg, 2);
            seen.Add((int)MathF.Round(deg));
        }
        Assert.True(seen.Count > 50);
    }

    [Fact]
    public void Inside_the_arena_the_dodge_runs_on_the_arc_away_from_the_boss()
    {
        // Boss 4 to the player's -x: its circle meets the player's at about +-153.6 degrees; the arc through 0 stays clear of it.
        var boss = new Vector3(-4f, 0f, 0f);
        for (int seed = 0; seed < 300; seed++)
        {
            Rand.Seed(seed);
            var d = CombatManager.DodgePoint(Vector3.Zero, boss, new Vector3(1f, 0f, 0f), 20f, 6f, 3f, S1, S2);
            Assert.True(Vector3.Distance(d, boss) >= 3f - 1e-3f, "dodge point " + d + " inside the boss circle");
            Assert.True(MathF.Abs(MathF.Atan2(d.Z, d.X)) * 180f / MathF.PI <= 153.7f);
        }
    }

    [Fact]
    public void Random_circle_points_stay_inside_and_gather_towards_the_centre()
    {
        Rand.Seed(5);
        var origin = new Vector3(2f, 0f, -3f);
        int inner = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = GeometryUtil.GetRandomPointWithInCircle(origin, 8f);
            float r = Vector3.Distance(p, origin);
            Assert.True(r <= 8f + 1e-4f);
            if (r < 4f) inner++;
        }
        // Uniform in distance: about half the points fall in the inner half radius (a quarter of the area).
        Assert.InRange(inner, 850, 1150);
    }
}
