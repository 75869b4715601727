/*
 * Checks how the camera's post-processing blends between looks, when it rebuilds its lookup
 * textures and when it skips the grading pass. Each test starts with a camera carrying a manager
 * with three hand-made presets; SetEffect starts a blend, host frames advance it, and the result
 * is read from the manager or from the camera's effect settings. SetEffect changes the manager's
 * own values at once, but the camera's settings are checked only after a further frame. Later
 * tests load the named looks instead, and compare a look baked ahead with one built on demand.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Game.Shell.PostProcessManager;

namespace Qorvanguard.Game.Tests.Shell;

public sealed class PostProcessManagerTests : HeadlessTest
{
    /// <summary>
    /// Thirty frames make a second, so a blend of 0.5 s takes 15 steps. The frame counts in the
    /// tests rest on this.
    /// </summary>
    const float Dt = 1f / 30f;
    readonly Camera camera;
    readonly PostProcessManager pp;

    public PostProcessManagerTests()
    {
        var go = new GameObject("CameraMain") { Tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        pp = go.AddComponent<PostProcessManager>();
        pp.defaultLUT = LookTextures.Lut(name: "Identity");
        pp.defaultBlend = BlendMode.Overlay;
        // Tests reach these by position: 0 is GRAYSCALE, 1 is BOSS and 2 is SPECIAL. Reordering
        // them breaks the PresetIndex checks and the edits to single presets.
        pp.presets =
        [
            new PostProcessPreset { Effect = EffectType.GRAYSCALE, LUTTexture = LookTextures.Lut(saturation: 0f), Blend = BlendMode.Overlay, BlendIntensity = [0f, 0f], BlendPulse = 0f },
            new PostProcessPreset { Effect = EffectType.BOSS, LUTTexture = LookTextures.Lut(saturation: 0.3f), GradientTexture = LookTextures.Gradient([Color.Black, Color.White]),
                Blend = BlendMode.SoftLight, BlendIntensity = [0.2f, 0.8f], BlendPulse = 2f },
            new PostProcessPreset { Effect = EffectType.SPECIAL, LUTTexture = LookTextures.Lut(contrast: 1.2f), Blend = BlendMode.Screen, BlendIntensity = [0.6f, 0.6f], BlendPulse = 0f },
        ];
        // Runs one frame of length Dt first, because SetEffect takes its first blend step at once,
        // before the test has stepped any frame itself.
        Host.Step(Dt);
    }

    public override void Dispose()
    {
        // Time scale and quality level are static and would carry over into later tests, so both
        // are put back here.
        Time.TimeScale = 1f;
        QualityLevel.m_iQualityLevel = 5;
        base.Dispose();
    }

    [Theory]
    [InlineData(1f, 1f)]    // running game
    [InlineData(0f, 1f)]    // paused: the blend runs on unscaled time
    [InlineData(0.2f, 0.5f)]
    public void AnEffect_BlendsInLinearlyOverItsTime_OnUnscaledTime(float timeScale, float seconds)
    {
        Time.TimeScale = timeScale;
        pp.SetEffect(EffectType.SPECIAL, seconds, 0);
        int frames = (int)MathF.Round(seconds / Dt);
        // The routine takes its first step at once, in the frame that starts it.
        Assert.Equal(Dt / seconds, pp.EffectBlend, 3);
        int half = frames / 2;
        // SetEffect has already made one step, so one frame fewer reaches the middle. For 1 s that
        // is 15 of 30 steps, a blend of 0.5 and an intensity of 0.3; for 0.5 s it is 7 of 15,
        // about 0.467 and 0.28.
        Host.RunFrames(half - 1, Dt);
        Assert.Equal(half * Dt / seconds, pp.EffectBlend, 3);
        Assert.Equal(0.6f * half * Dt / seconds, pp.EffectIntensity, 3);
        Assert.True(pp.BlendActive);
        // Runs well past the end to show that the blend stops at exactly 1 instead of
        // overshooting.
        Host.RunFrames(frames, Dt);
        Assert.False(pp.BlendActive);
        Assert.Equal(1f, pp.EffectBlend);
        Assert.Equal(0.6f, pp.EffectIntensity);
        Assert.Equal(2, pp.PresetIndex);
    }

    [Fact]
    public void TimeZero_Snaps_AndTheCameraGradesWithTheKeptLookupStrip()
    {
        pp.SetEffect(EffectType.GRAYSCALE, 0f, 0);
        Assert.Equal(1f, pp.EffectBlend);
        // The blend is complete already, but the camera receives the strip and the switches only
        // when a frame runs.
        Host.Step(Dt);
        var fx = camera.Effects;
        Assert.True(fx.GradingEnabled);
        Assert.Same(pp.KeptLut, fx.Lut);
        Assert.False(fx.GradientOn, "an intensity of 0 switches the gradient off");
        // The kept strip is the grayscale look once fully blended: a pure red maps to grey.
        var red = LookTextures.Sample(fx.Lut!, new Color(255, 0, 0));
        Assert.Equal(red.R, red.G);
        Assert.Equal(red.G, red.B);
    }

    [Fact]
    public void AnEffectWithoutPreset_AfterALookupPreset_FadesBackToTheDefault_WithPresetIndexZero()
    {
        pp.SetEffect(EffectType.GRAYSCALE, 0f, 0);
        Host.RunFrames(2, Dt);
        pp.SetEffect(EffectType.NONE, 1f, 0);
        // Index 0 is also GRAYSCALE's own position, so the index alone does not tell a missing
        // preset from the first one; the blend falling to 0 does.
        Assert.Equal(0, pp.PresetIndex);
        // The immediate step and these 14 make 15 of 30, half of the fade.
        Host.RunFrames(14, Dt);
        Assert.InRange(pp.EffectBlend, 0.45f, 0.55f);
        // Halfway back: the kept strip lies between the grey look and the identity.
        var half = LookTextures.Sample(pp.KeptLut!, new Color(255, 0, 0));
        // Halfway, red is the mean of 255 and the grey, and green is half the grey. A grey of 76
        // would give about 165 and 38.
        Assert.InRange((int)half.R, 150, 180);
        Assert.InRange((int)half.G, 28, 50);
        Host.RunFrames(20, Dt);
        Assert.Equal(0f, pp.EffectBlend);
        Assert.Equal(0f, pp.EffectIntensity);
        // Once the fade has ended, one more frame lets the camera go from the kept strip to the
        // default texture itself.
        Host.Step(Dt);
        Assert.Same(pp.defaultLUT, camera.Effects.Lut);
    }

    [Fact]
    public void APulsingPreset_SwingsBetweenItsIntensities_TwoSecondsASwing_AlsoWhilePaused()
    {
        pp.SetEffect(EffectType.BOSS, 0.5f, 0);
        RunUntil(() => !pp.BlendActive, 30, "the blend's end");
        // The blend ends at the upper intensity, 0.8, and the swing starts downwards from there.
        // The lower bound leaves room for a first pulse step.
        Assert.InRange(pp.EffectIntensity, 0.78f, 0.8f);
        Time.TimeScale = 0f;
        var seen = new List<float>();
        // 150 frames are 5 s, enough for a full swing down and up: the lowest point comes at index
        // 62 at the latest, and 60 frames more reach only 122.
        for (int i = 0; i < 150; i++) { Host.Step(Dt); seen.Add(pp.EffectIntensity); }
        // Down from 0.8 to 0.2 over the first 2 s, back up to 0.8 over the next 2 s.
        Assert.Equal(0.5f, seen[29], 1);
        Assert.Equal(0.2f, seen.Min(), 1);
        int bottom = seen.IndexOf(seen.Min());
        Assert.InRange(bottom, 57, 62);
        Assert.Equal(0.8f, seen[bottom + 60], 1);
        Assert.True(seen[bottom + 30] > seen[bottom] && seen[bottom + 30] < seen[bottom + 60]);
        Assert.InRange(seen.Max(), 0.79f, 0.83f);
    }

    [Fact]
    public void ADifferentBlendMode_RestartsTheIntensityFromZero_TheSameModeDoesNot()
    {
        pp.SetEffect(EffectType.SPECIAL, 0f, 0);    // Screen, 0.6
        Host.Step(Dt);
        Assert.Equal(BlendMode.Screen, pp.CurrentBlendMode);
        Assert.Equal((int)BlendMode.Screen, pp.BlendKeywords);
        pp.SetEffect(EffectType.BOSS, 1f, 0);       // SoftLight: from 0 towards 0.8
        // Only the first step has run: 0.8 / 30 is about 0.027. Had the intensity carried on from
        // 0.6, it would lie far above this bound.
        Assert.InRange(pp.EffectIntensity, 0f, 0.8f * Dt + 1e-4f);
        Host.RunFrames(40, Dt);
        // Gives SPECIAL the mode BOSS already uses, so the next switch changes the effect without
        // changing the blend mode.
        pp.presets[2].Blend = BlendMode.SoftLight;
        float before = pp.EffectIntensity;
        pp.SetEffect(EffectType.SPECIAL, 1f, 0);    // same mode now: the intensity moves on from where it is
        Assert.True(pp.EffectIntensity > 0.5f && MathF.Abs(pp.EffectIntensity - before) < 0.1f);
    }

    [Fact]
    public void KeptTextures_AreRebuiltOnlyWhileBlending_OrWhenARefreshIsForced()
    {
        pp.SetEffect(EffectType.SPECIAL, 0.5f, 0);
        // A 0.5 s blend spans about 15 frames, so 20 frames finish it, and the count taken next
        // holds the blend's rebuilds alone.
        Host.RunFrames(20, Dt);
        int afterBlend = pp.KeptRebuilds;
        Assert.InRange(afterBlend, 14, 17);
        Host.RunFrames(10, Dt);
        Assert.Equal(afterBlend, pp.KeptRebuilds);
        pp.RefreshTextures();
        // Three frames with one rebuild show that a forced refresh is used up by the frame that
        // serves it.
        Host.RunFrames(3, Dt);
        Assert.Equal(afterBlend + 1, pp.KeptRebuilds);
        // Losing focus and regaining it adds one rebuild over the two frames, not one for each.
        Backend.Focused = false; Host.Step(Dt);
        Backend.Focused = true; Host.Step(Dt);
        Assert.Equal(afterBlend + 2, pp.KeptRebuilds);
        // Below a time scale of 0.1 (the pause) every frame rebuilds.
        Time.TimeScale = 0.05f;
        Host.RunFrames(5, Dt);
        Assert.Equal(afterBlend + 7, pp.KeptRebuilds);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void ABlurMaskIndex_OutsideTheList_IsIgnored(int index, bool taken)
    {
        var masks = new List<Texture> { LookTextures.White, LookTextures.Gradient([Color.Black, Color.White]) };
        pp.blurMaskTextures = masks;
        pp.enableBlur = true;
        pp.useBlurMask = true;
        var before = pp.blurMaskTexture;
        // With two masks, -1 and 2 lie just outside the valid positions 0 and 1. A refused index
        // keeps the old mask and asks for no refresh.
        PostProcessManager.RaiseSetTextureIndex(index);
        Assert.Same(taken ? masks[1] : before, pp.blurMaskTexture);
        Assert.Equal(taken, pp.ForceRefresh);
        Host.Step(Dt);
        Assert.True(camera.Effects.BlurEnabled);
        Assert.Same(pp.blurMaskTexture, camera.Effects.BlurMask);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    public void OnLowQualityTiers_TheGradingRunsOnlyWhileAnEffectIsBlendedIn(int tier, bool effect, bool grading)
    {
        // Tiers 0 and 1 drop the pass while no effect is blended in, and blur goes with it
        // although it is enabled; tier 2 runs both regardless.
        QualityLevel.m_iQualityLevel = tier;
        pp.enableBlur = true;
        if (effect) pp.SetEffect(EffectType.GRAYSCALE, 0f, 0);
        Host.Step(Dt);
        Assert.Equal(grading, camera.Effects.GradingEnabled);
        Assert.Equal(grading, camera.Effects.BlurEnabled);
    }

    [Fact]
    public void APresetsObject_IsShownOnlyWhileItsPresetIsCurrent()
    {
        var vfx = new GameObject("BossVfx");
        pp.presets[1].VFX = vfx;
        pp.SetEffect(EffectType.BOSS, 0f, 0);
        // The object follows the preset inside SetEffect itself, so no frame is needed. The second
        // switch is the telling one, since a new object may already be active.
        Assert.True(vfx.ActiveSelf);
        pp.SetEffect(EffectType.SPECIAL, 0f, 0);
        Assert.False(vfx.ActiveSelf);
    }

    [Theory]
    [InlineData("Fight")]
    [InlineData("Menu")]
    public void TheLooksContent_Loads_WithOnePresetPerEffect(string name)
    {
        var file = PostProcessLooks.Read(name, out var error);
        Assert.True(file is not null, name + ": " + error);
        var fresh = new GameObject("Cam2").AddComponent<PostProcessManager>();
        Assert.True(PostProcessLooks.Apply(fresh, name));
        // A repeated effect would make the distinct count smaller than the number of presets in
        // the file.
        Assert.Equal(file!.Presets.Count, fresh.presets.Select(p => p.Effect).Distinct().Count());
        Assert.All(fresh.presets, p => Assert.Equal(PostProcessManager.LUTWidth * PostProcessManager.LUTHeight * 4, p.LUTTexture!.Pixels.Length));
        // The default look is the identity: a colour maps to itself (to the strip's 32 steps).
        var c = LookTextures.Sample(fresh.defaultLUT!, new Color(255, 132, 0));
        Assert.Equal(255, c.R);
        Assert.InRange((int)c.G, 123, 140);
    }

    [Fact]
    public void ALookBakedAhead_GivesTheSameLook_ToOneManagerOnly()
    {
        // Serves as the reference: this look is applied before anything is baked ahead. First then
        // takes the bake and second builds its own, so both routes are compared with it.
        var plain = new GameObject("Plain").AddComponent<PostProcessManager>();
        Assert.True(PostProcessLooks.Apply(plain, "Menu"));
        PostProcessLooks.PrepareAhead("Menu");
        var first = new GameObject("First").AddComponent<PostProcessManager>();
        var second = new GameObject("Second").AddComponent<PostProcessManager>();
        Assert.True(PostProcessLooks.Apply(first, "Menu"));
        Assert.True(PostProcessLooks.Apply(second, "Menu"));
        foreach (var m in new[] { first, second })
        {
            Assert.Equal(plain.defaultLUT!.Pixels, m.defaultLUT!.Pixels);
            Assert.Equal(plain.defaultGradient!.Pixels, m.defaultGradient!.Pixels);
            Assert.Equal((plain.defaultBlend, plain.defaultBlendIntensity), (m.defaultBlend, m.defaultBlendIntensity));
            Assert.Equal(plain.presets.Select(p => (p.Effect, p.Blend, p.BlendPulse, p.LUTTexture?.Pixels.Length)), m.presets.Select(p => (p.Effect, p.Blend, p.BlendPulse, p.LUTTexture?.Pixels.Length)));
        }
        // The bake is taken once: a later scene's camera gets textures and presets of its own, not shared ones.
        Assert.NotSame(first.defaultLUT, second.defaultLUT);
        Assert.NotSame(first.presets, second.presets);
    }

    [Theory]
    [InlineData(false, false)]  // the plain look alone: no pass
    [InlineData(true, false)]   // blurred: the pass runs for the blur
    [InlineData(false, true)]   // an effect blended in, then out again
    public void APlainDefaultLook_SkipsThePass_OnlyWhileNothingWouldChangeThePicture(bool blur, bool effect)
    {
        // Replaces the constructor's presets and defaults with the look's own, so the effects
        // below use its settings.
        Assert.True(PostProcessLooks.Apply(pp, "Fight"));
        Assert.True(pp.defaultLookIsPlain);
        pp.enableBlur = blur;
        Host.Step(Dt);
        Assert.Equal(blur, camera.Effects.GradingEnabled);
        Assert.Equal(blur, camera.Effects.Active);
        if (!effect) return;
        pp.SetEffect(EffectType.BOSS, 0.5f, 0);
        Host.Step(Dt);
        Assert.True(camera.Effects.GradingEnabled, "an effect blending in is graded from its first frame");
        // Reverses the blend after only its first steps, so the pass has to stay on through a
        // partly blended fade.
        pp.SetEffect(EffectType.NONE, 0.5f, 0);
        Host.Step(Dt);
        Assert.True(camera.Effects.GradingEnabled, "an effect fading out is graded until it is gone");
        // 30 frames are 1 s, twice the fade time, after which the plain look is alone again and
        // the pass switches off.
        Host.RunFrames(30, Dt);
        Assert.False(camera.Effects.Active);
    }
}
