/*
 * Loads the test arena scene and inspects what the headless backend was given to draw, once
 * shortly before the director's effect frame and once after it. The first look proves the normal
 * state, so the second can credit the extra camera, the highlighted target and the grey picture to
 * the effect.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

public sealed class TestArenaTests : HeadlessTest
{
    [Fact]
    public void TheArena_TurnsGrey_AndDrawsItsSpecialTargetOnTheHighlightLayer_ForTheHighlightCameraOnly()
    {
        GameScenes.Register();
        Scenes.Load(TestArena.SceneName);
        Host.RunFrames(TestArenaDirector.EffectFrame - 2);
        // This same object is read again after 30 more frames, so the backend must refill its
        // scene rather than hand out a new one.
        var scene = Backend.LastScene!;
        var main = Camera.Main!;
        Assert.Single(scene.Cameras);
        Assert.Equal(0, scene.CountOnLayer(Layers.Highlight));
        // Five enemies with the fight's rim colours, on body and head.
        var rims = new HashSet<Color>();
        for (int i = 0; i < scene.Count; i++) if (scene[i].HasRim && scene[i].Layer == Layers.Enemy) rims.Add(scene[i].RimColor);
        Assert.Equal(TestArena.EnemyRims.ToHashSet(), rims);

        Host.RunFrames(30);
        Assert.Equal(2, scene.Cameras.Count);
        var high = scene.Cameras[1];
        Assert.True(high.DrawsLayer(Layers.Highlight) && high.DrawsLayer(Layers.Vfx) && !high.DrawsLayer(Layers.Enemy));
        Assert.False(main.DrawsLayer(Layers.Highlight));
        Assert.Equal(CameraClearFlags.Depth, high.ClearFlags);
        Assert.Equal(3, scene.CountOnLayer(Layers.Highlight)); // its body, head and ground circle
        Assert.True(Particles.AliveCount > 0);

        // The main picture is graded grey, fully blended in.
        var fx = main.Effects;
        Assert.True(fx.GradingEnabled);
        // In this strong red the channels lie 160 apart; after the lookup neighbouring channels
        // must differ by less than 3.
        var grey = LookTextures.Sample(fx.Lut!, new Color(200, 40, 40));
        Assert.True(Math.Abs(grey.R - grey.G) < 3 && Math.Abs(grey.G - grey.B) < 3, "the lookup is not grey: " + grey);
    }
}
