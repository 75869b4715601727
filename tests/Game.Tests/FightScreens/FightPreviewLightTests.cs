using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// Which light each camera of the frame shades by, as the window draws it: the preview camera's figures by the
/// preview light from their front, the fight by the arena's; the victory dims the arena, leaving it its ambient.
/// </summary>
public sealed class FightPreviewLightTests : FightScreensTest
{
    FightPreviews Previews => FightPreviews.Instance!;
    static Camera Main => Camera.Main!;
    FrameLight Drawn(Camera c) => Backend.LastScene!.LightFor(c);
    FrameLight PreviewLight => Previews.PreviewLightObject!.Shading;

    void AtPreFight()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        Frame();
    }

    [Fact]
    public void The_pre_fight_figures_are_lit_from_their_front_by_the_preview_light_and_the_arena_by_its_own()
    {
        AtPreFight();
        var camera = Previews.PreviewCameraObject!;
        Assert.Contains(camera, Backend.LastScene!.Cameras);
        var arena = Drawn(Main);
        Assert.True(arena.Lit && arena.Light != Color.Black, "the arena is not lit by its light");
        Assert.Equal(PreviewLight, Drawn(camera));
        Assert.NotEqual(arena, Drawn(camera));
        // Each figure's side toward the camera takes the light: the arena's comes from behind them as this camera sees them.
        foreach (var figure in new Component[] { Previews.Player!, (Previews.Boss is { } b && b.GameObject.ActiveSelf ? b : Previews.Enemy)! })
        {
            var toCamera = Vector3.Normalize(camera.Transform.Position - figure.Transform.Position);
            Assert.True(Vector3.Dot(-Drawn(camera).UnitDirection, toCamera) > 0.5f, figure.Name + " is lit from behind");
            Assert.True(Vector3.Dot(-arena.UnitDirection, toCamera) < Vector3.Dot(-Drawn(camera).UnitDirection, toCamera));
        }
    }

    /// <summary>
    /// The results raise the victory figure, then the fight view back after the tally's wait (0.25 s) or at once
    /// when the player moves on (0): the arena is dim, by its ambient alone, exactly while the figure stands in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void The_victory_figure_swaps_the_arenas_light_for_the_preview_light_until_the_fight_view_comes_back(float wait)
    {
        AtPreFight();
        var level = Drawn(Main);
        Previews.OnHidePreview();
        Frame();
        Assert.False(Previews.PreviewLight);
        Assert.DoesNotContain(Previews.PreviewCameraObject!, Backend.LastScene!.Cameras);

        Previews.OnUnitPreview(true, new Vector3(-1.2f, 0.9f, 6f), ePlayerCharacter.Hathra);
        Frame();
        var camera = Previews.PreviewCameraObject!;
        Assert.Equal(PreviewLight, Drawn(camera));
        Assert.Equal(level with { Light = Color.Black }, Drawn(Main));

        Previews.OnUnitPreview(false, default, ePlayerCharacter.None, wait);
        if (wait > 0f)
        {
            Frame();
            Assert.Equal(Color.Black, Drawn(Main).Light);
            Host.Step(wait + 0.05f);
            Host.Step(0f);
        }
        else
        {
            // In the same frame: the arena's light and the fighter's body, before any frame is drawn.
            Assert.Equal(level, FrameLight.For(Main));
            Assert.True(ObjectManager.Instance!.Player!.Anim!.MeshShown);
        }
        Frame();
        Assert.Equal(level, Drawn(Main));
        Assert.True(ObjectManager.Instance!.Player!.Anim!.MeshShown);
        // The figure keeps its light until the results hide it.
        Assert.Equal(PreviewLight, Drawn(camera));
    }

    [Fact]
    public void Hiding_puts_the_preview_light_out_and_a_later_pre_fight_lights_its_figures_again()
    {
        AtPreFight();
        Previews.OnHidePreview();
        Assert.False(Previews.PreviewLight);
        // Off, the camera would fall back to the arena's light.
        Assert.Equal(SceneLight.Shading, FrameLight.For(Previews.PreviewCameraObject!));
        // The next scenario's pre-fight (after Next) loads the fighter again.
        Previews.LoadPreview(ePlayerCharacter.Hathra);
        Frame();
        Assert.Equal(PreviewLight, Drawn(Previews.PreviewCameraObject!));
    }
}
