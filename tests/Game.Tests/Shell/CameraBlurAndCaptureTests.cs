/*
 * Checks two camera components on a headless host: a blur that writes its settings into its
 * camera's effects, and a capture that redirects its camera into a scaled texture published to the
 * shaders. Components act on frame steps, so the tests step the host after a change made through
 * fields or destruction, while the capture's Initialize and Disable are called directly and
 * checked at once.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

public sealed class CameraBlurAndCaptureTests : HeadlessTest
{
    [Theory]
    [InlineData(0, false)]   // no iterations: only the downsample and the copy
    [InlineData(2, true)]
    public void CameraBlur_BlursItsCameraWithItsOwnSettings_AndNoGrading(int iterations, bool masked)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var blur = cam.GameObject.AddComponent<CameraBlur>();
        blur.blurIterations = iterations;
        blur.useMask = masked;
        blur.downsample = 2;
        Host.Step(1f / 30f);
        var fx = cam.Effects;
        Assert.True(fx.BlurEnabled);
        Assert.False(fx.GradingEnabled);
        Assert.Equal(iterations, fx.BlurIterations);
        Assert.Equal(2, fx.BlurDownsample);
        // The mask is handed over just when useMask is set, so null stands for an unmasked blur.
        Assert.Equal(masked, fx.BlurMask is not null);
        blur.Enabled = false;
        Host.Step(1f / 30f);
        Assert.False(fx.BlurEnabled);
    }

    [Fact]
    public void DistortionRT_DrawsItsCameraIntoAScaledCapture_PublishedToShaders_UntilDisabled()
    {
        var cam = new GameObject("Distortion").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -5);
        var rt = cam.GameObject.AddComponent<DistortionRT>();
        rt.TextureScale = 0.5f;
        Host.Step(1f / 30f);
        rt.Initialize();
        var tex = rt.Texture!;
        // A scale of 0.5 halves both sides of the screen size.
        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (tex.Width, tex.Height));
        Assert.Same(tex, cam.TargetTexture);
        Assert.Same(tex, ShaderGlobals.GetTexture(DistortionRT.CaptureTexture));
        // Picks on a camera with a target use the target's pixels.
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 3f);
        // A point straight ahead of the camera projects to the middle of its picture, so X must be
        // half the texture's width and not half the window's.
        Assert.Equal(tex.Width / 2f, centre.X, 2);

        rt.Initialize();
        // The local still refers to the first capture, although the component has replaced it by
        // now.
        Assert.True(tex.Released, "a second start frees the first capture");
        rt.Disable();
        Assert.Null(cam.TargetTexture);
        Assert.Null(ShaderGlobals.GetTexture(DistortionRT.CaptureTexture));

        // The camera going while it captures takes its texture off the GPU with it.
        rt.Initialize();
        // Kept in a local because the component is gone by the time the texture is checked.
        var held = rt.Texture!;
        EngineObject.Destroy(cam.GameObject);
        Host.Step(1f / 30f);
        Assert.True(held.Released, "a destroyed capture camera leaves its texture on the GPU");
        Assert.Null(ShaderGlobals.GetTexture(DistortionRT.CaptureTexture));
    }
}
