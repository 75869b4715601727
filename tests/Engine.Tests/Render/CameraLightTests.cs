using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Render;

/// <summary>The light each camera of a frame shades by: its own while that is on, else the scene's, dimmed or not.</summary>
public sealed class CameraLightTests : EngineTest
{
    static readonly Color Sun = new(250, 240, 220), Dusk = new(60, 60, 70), Lamp = new(255, 200, 160), Fill = new(120, 100, 90);

    static Camera NewCamera(string name, float depth)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    // What the scene has, what the stage camera's own light is doing, and what that camera and the other one shade by.
    public static TheoryData<string, bool, bool, string, string> Cases => new()
    {
        { "lit scene, own light on", true, true, "lamp", "sun" },
        { "lit scene, own light disabled", true, false, "sun", "sun" },
        { "lit scene, own light's object inactive", true, false, "sun", "sun" },
        { "dimmed scene, own light on", false, true, "lamp", "ambient" },
        { "dimmed scene, own light off", false, false, "ambient", "ambient" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_camera_shades_by_its_own_light_while_it_is_on_and_by_the_scenes_otherwise(string name, bool shining, bool ownOn, string stage, string other)
    {
        SceneLight.Set(new Vector3(0, -1, 1), Sun, Dusk);
        SceneLight.Shine(shining);
        var main = NewCamera("Main", 0f);
        var stageCamera = NewCamera("Stage", 4f);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        (lamp.Direction, lamp.Color, lamp.Ambient) = (new Vector3(0, -0.5f, -1), Lamp, Fill);
        stageCamera.Light = lamp;
        if (!ownOn && name.Contains("inactive")) lamp.GameObject.SetActive(false);
        else lamp.Enabled = ownOn;
        Host.Step(1f / 30f);

        var scene = Backend.LastScene!;
        Assert.Equal([main, stageCamera], scene.Cameras);
        FrameLight Expect(string which) => which switch
        {
            "lamp" => new FrameLight(true, new Vector3(0, -0.5f, -1), Lamp, Fill),
            "sun" => new FrameLight(true, Vector3.Normalize(new Vector3(0, -1, 1)), Sun, Dusk),
            _ => new FrameLight(true, Vector3.Normalize(new Vector3(0, -1, 1)), Color.Black, Dusk),
        };
        Assert.Equal(Expect(stage), scene.LightOf(1));
        Assert.Equal(Expect(other), scene.LightOf(0));
        Assert.Equal(scene.LightOf(1), scene.LightFor(stageCamera));
    }

    [Fact]
    public void Without_a_scene_light_the_shapes_are_unlit_and_a_new_light_shines_again_after_a_dimmed_one()
    {
        var main = NewCamera("Main", 0f);
        Host.Step(1f / 30f);
        Assert.False(Backend.LastScene!.LightFor(main).Lit);
        SceneLight.Set(Vector3.UnitZ, Sun, Dusk);
        SceneLight.Shine(false);
        // A level built after a dimmed one brings its light on.
        SceneLight.Set(-Vector3.UnitY, Sun, Dusk);
        Host.Step(1f / 30f);
        Assert.Equal(Sun, Backend.LastScene!.LightFor(main).Light);
        // A camera that is off draws nothing this frame.
        main.Enabled = false;
        Host.Step(1f / 30f);
        Assert.False(Backend.LastScene!.LightFor(main).Lit);
    }
}
