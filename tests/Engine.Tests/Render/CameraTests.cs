/*
 * Checks the camera's projection between world and screen, its ray against the ground plane, its
 * layer mask and the camera list of a rendered frame. Projection tests pose a camera through
 * MakeCamera and compare world points with pixels without stepping the engine. The camera list and
 * its order are read from the scene the test backend received, so that test has to step a frame
 * after each change.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Render;

public sealed class CameraTests : EngineTest
{
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        cam.FieldOfView = fov;
        return cam;
    }

    // Camera pose (position, look point, fov) and a world point in view.
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new(0, 10, -8), Vector3.Zero, 60f, new(1.5f, 0, 2f) },
        { new(0, 10, -8), Vector3.Zero, 60f, new(-3f, 0.9f, -1f) },
        { new(4, 6, -6), new(3, 0, -3), 40f, new(2.2f, 0, -2.5f) },
        { new(-5, 2, 5), new(0, 1, 0), 75f, new(0.5f, 1.8f, 0.3f) },
        { new(0, 15, 0.01f), Vector3.Zero, 50f, new(4f, 0, -3f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreen_AndTheRayBack_PassThroughThePoint(Vector3 position, Vector3 lookAt, float fov, Vector3 world)
    {
        var cam = MakeCamera(position, lookAt, fov);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, Screen.Width);
        Assert.InRange(screen.Y, 0f, Screen.Height);
        // The third screen component is the depth in view space, positive in front of the camera.
        Assert.Equal(Vector3.Transform(world, cam.WorldToCameraMatrix).Z, screen.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting the point onto the ray gives the distance at which the ray passes closest to
        // it; a positive value means the point lies ahead of the origin.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point by " + Vector3.Distance(ray.GetPoint(along), world));

        // The ground hit below the pixel of a ground point is that point; of a raised point it lies behind it.
        Assert.True(cam.ScreenPointToGround(new Vector2(screen.X, screen.Y), out var ground));
        // The ray to a raised point carries on downwards past it, so its ground hit is farther
        // from the camera than the point itself.
        if (world.Y == 0f) Assert.True(Vector3.Distance(ground, world) < 2e-3f);
        else Assert.True(Vector3.Distance(ground, position) > Vector3.Distance(world, position));
        Assert.Equal(0f, ground.Y, 4);
    }

    [Fact]
    public void TheTransformsRightAndUp_AppearRightAndUpOnTheScreen()
    {
        // The camera looks at the world origin, so the origin must land in the middle of the
        // screen and serves as the reference for the offsets below.
        var cam = MakeCamera(new Vector3(0, 10, -8), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Right).X > centre.X);
        // Screen Y grows downwards, so a point higher up has the smaller Y.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Up).Y < centre.Y);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0f, "behind the camera has negative depth");
    }

    [Fact]
    public void AWiderFieldOfView_DrawsThingsSmaller()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, 30f);
        float narrow = cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X - Screen.Width / 2f;
        cam.FieldOfView = 90f;
        float wide = cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X - Screen.Width / 2f;
        // The offset from the centre goes with 1 / tan(fov / 2): about 3.73 at 30 degrees against
        // 1 at 90, so a factor of two leaves ample room.
        Assert.True(narrow > 0f && wide > 0f && narrow > wide * 2f);
        // Vertical field of view: the top edge of the screen is tan(fov/2) × depth above the axis.
        var top = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, 0f));
        // The camera looks along +Z, so Y / Z is the slope of the ray; half of 90 degrees gives
        // tan 45° = 1.
        Assert.Equal(MathF.Tan(45f * MathX.Deg2Rad), top.Direction.Y / top.Direction.Z, 3);
    }

    [Theory]
    [InlineData(0f)]     // looking level at the horizon, above the ground
    [InlineData(-30f)]   // looking up
    public void AGroundRay_FromARayThatNeverComesDown_IsFalse(float pitchDown)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, 0);
        // Upward pitch is passed as its equivalent between 0 and 360 degrees: -30 becomes 330.
        cam.Transform.EulerAngles = new Vector3(pitchDown < 0 ? 360f + pitchDown : pitchDown, 0, 0);
        // A quarter of the way down the screen is above its centre, so even the level camera sends
        // this ray upwards, away from the ground 2 units below.
        Assert.False(cam.ScreenPointToGround(new Vector2(Screen.Width / 2f, Screen.Height / 4f), out _));
    }

    /// <summary>
    /// Layer n is drawn when bit n of the mask is set: 0x4800 has bits 11 and 14, so layer 13 is
    /// left out, and -1 has all bits set.
    /// </summary>
    [Theory]
    [InlineData(-1, 18, true)]
    [InlineData(0x4800, 11, true)]
    [InlineData(0x4800, 14, true)]
    [InlineData(0x4800, 13, false)]
    [InlineData((1 << 18) | (1 << 23), 23, true)]
    [InlineData(~((1 << 18) | (1 << 23)), 18, false)]
    [InlineData(~((1 << 18) | (1 << 23)), 13, true)]
    public void TheCullingMask_SelectsLayers(int mask, int layer, bool drawn)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.CullingMask = mask;
        Assert.Equal(drawn, cam.DrawsLayer(layer));
    }

    [Fact]
    public void TheFrame_ListsEnabledCamerasInDepthOrder_AndTheMainCameraByTag()
    {
        var high = new GameObject("High").AddComponent<Camera>();
        high.Depth = 5;
        var main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        var off = new GameObject("Off").AddComponent<Camera>();
        // With the lowest depth this camera would come first in the list if being disabled did not
        // exclude it.
        off.Depth = -3;
        off.Enabled = false;
        Host.Step(1f / 30f);
        Assert.Equal([main, high], Backend.LastScene!.Cameras);
        Assert.Same(main, Camera.Main);
        // With the tagged camera inactive, Camera.Main turns to the remaining enabled camera
        // although that one has no tag.
        main.GameObject.SetActive(false);
        Host.Step(1f / 30f);
        Assert.Equal([high], Backend.LastScene!.Cameras);
        Assert.Same(high, Camera.Main);
    }
}
