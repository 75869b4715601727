/*
 * Checks that the world's draw scale shrinks the size the scene reports for the world but leaves
 * camera picks in window pixels. Both tests set the scale on Scene3D and then run a frame with
 * Host.Step, since they read the result from the scene the backend last received or from the
 * camera after that frame. The first test covers sizes, the second the way from world to screen
 * and back.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Render;

/// <summary>The world drawn below the window's resolution: the size its cameras draw at, and picks that stay in window pixels.</summary>
public sealed class WorldScaleTests : EngineTest
{
    /// <summary>
    /// Each side is scaled by itself, as in 1920 x 0.725 = 1392 and 1080 x 0.725 = 783. A 1 x 1
    /// window stays 1 x 1 instead of truncating to 0, and scales above 1, at or below 0, or NaN
    /// give the full window size.
    /// </summary>
    public static TheoryData<float, int, int, int, int> Sizes => new()
    {
        // scale, window, the world's size
        { 0.9f, 1280, 720, 1152, 648 },
        { 0.725f, 1920, 1080, 1392, 783 },
        { 0.85f, 1280, 720, 1088, 612 },
        { 0.75f, 1920, 1080, 1440, 810 },
        { 0.9f, 1, 1, 1, 1 },
        { 1f, 1280, 720, 1280, 720 },
        { 1.5f, 1280, 720, 1280, 720 },
        { 0f, 1280, 720, 1280, 720 },
        { -0.5f, 1280, 720, 1280, 720 },
        { float.NaN, 1280, 720, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_frame_hands_the_window_the_world_size_each_side_times_the_scale_truncated(float scale, int width, int height, int worldWidth, int worldHeight)
    {
        Scene3D.SetWorldScale(scale);
        Host.Step(1f / 30f);
        Assert.Equal((worldWidth, worldHeight), Backend.LastScene!.WorldSize(width, height));
        Scene3D.SetWorldScale(1f);
        Host.Step(1f / 30f);
        Assert.Equal((width, height), Backend.LastScene!.WorldSize(width, height));
    }

    [Fact]
    public void A_lowered_world_keeps_picks_in_window_pixels()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -8);
        cam.Transform.LookAt(Vector3.Zero);
        Host.Step(1f / 30f);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 1), new Vector3(-4, 0, -2) };
        var before = points.Select(p => cam.WorldToScreenPoint(p)).ToArray();
        Scene3D.SetWorldScale(0.725f);
        Host.Step(1f / 30f);
        for (int i = 0; i < points.Length; i++)
        {
            var at = cam.WorldToScreenPoint(points[i]);
            Assert.Equal(before[i], at);
            // The points lie at height 0, so a pick on the ground can land back on them.
            Assert.True(cam.ScreenPointToGround(new Vector2(at.X, at.Y), out var ground));
            Assert.True(Vector3.Distance(points[i], ground) < 0.01f, $"a tap on {points[i]} picks {ground}");
        }
    }
}
