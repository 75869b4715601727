using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// The distortion pass of a bare-handed fighter's victory figure: its camera draws the preview stage into the
/// capture every shader reads while the figure stands in, and the capture goes once the fight view is back.
/// Fighters with a weapon in hand never make one.
/// </summary>
public sealed class FightPreviewDistortionTests : FightScreensTest
{
    static FightPreviews Previews => FightPreviews.Instance!;
    static Camera DistortionCamera => Previews.DistortionCameraObject!;
    static DistortionRT Capture => Previews.Distortion!;

    void AssertNoCapture(string when)
    {
        Assert.False(DistortionCamera.Enabled, "the distortion camera is on " + when);
        Assert.Null(Capture.Texture);
        Assert.Null(DistortionCamera.TargetTexture);
        Assert.Null(ShaderGlobals.GetTexture(DistortionRT.CaptureTexture));
    }

    /// <summary>The capture is the screen's size, the camera's target and the shaders' texture, drawn this frame, aimed at the figure.</summary>
    void AssertCapturing()
    {
        Assert.True(DistortionCamera.Enabled && DistortionCamera.GameObject.ActiveInHierarchy, "the distortion camera is off");
        var tex = Capture.Texture;
        Assert.NotNull(tex);
        Assert.False(tex.Released);
        Assert.Equal((Screen.Width, Screen.Height, 16), (tex.Width, tex.Height, tex.DepthBits));
        Assert.Same(tex, DistortionCamera.TargetTexture);
        Assert.Same(tex, ShaderGlobals.GetTexture(DistortionRT.CaptureTexture));
        var cameras = Backend.LastScene!.Cameras.ToList();
        int capture = cameras.IndexOf(DistortionCamera), preview = cameras.IndexOf(Previews.PreviewCameraObject!);
        Assert.True(capture >= 0 && preview > capture, $"the capture is not drawn before the preview camera's pass (at {capture}, preview at {preview})");
        // It sees what the preview camera sees: the figure, by the preview light.
        Assert.True(DistortionCamera.DrawsLayer(Previews.Player!.GameObject.Layer));
        Assert.Equal(Previews.PreviewCameraObject!.Transform.Position, DistortionCamera.Transform.Position);
        var chest = DistortionCamera.WorldToScreenPoint(Previews.Player.Transform.Position + Vector3.UnitY);
        Assert.True(chest.Z > 0f && chest.X > 0f && chest.X < tex.Width && chest.Y > 0f && chest.Y < tex.Height, $"the figure is out of the capture at {chest}");
        Assert.Equal(Backend.LastScene.LightFor(Previews.PreviewCameraObject!), Backend.LastScene.LightFor(DistortionCamera));
    }

    /// <summary>
    /// The victory figure as the results raise it, then the fight view back at once (0, the player moving on) or
    /// after the tally's wait (0.25 s); the capture lives exactly while the figure stands in for a bare-handed fighter.
    /// </summary>
    [Theory]
    [InlineData(ePlayerCharacter.Meliska, true, 0f)]
    [InlineData(ePlayerCharacter.Meliska, true, 0.25f)]
    [InlineData(ePlayerCharacter.Meliska_Legend, true, 0.25f)]
    [InlineData(ePlayerCharacter.Hathra, false, 0f)]
    [InlineData(ePlayerCharacter.Hathra, false, 0.25f)]
    public void A_bare_handed_victory_figure_is_captured_for_the_distortion_shaders_until_the_fight_view_comes_back(ePlayerCharacter character, bool bareHanded, float wait)
    {
        Select(character, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        Frame();
        Assert.Equal(bareHanded, ObjectManager.Instance!.Player!.WeaponType == CharacterStatData.WeaponType.HAND);
        AssertNoCapture("on the pre-fight screen");
        var cameraPos = new Vector3(-1.2f, 0.9f, 6f);

        Previews.OnUnitPreview(true, cameraPos, character);
        if (bareHanded) Assert.NotNull(Capture.Texture);
        Frame();
        if (bareHanded) AssertCapturing();
        else
        {
            AssertNoCapture("for a fighter with a weapon in hand");
            Assert.DoesNotContain(DistortionCamera, Backend.LastScene!.Cameras);
        }
        var first = Capture.Texture;

        // The results raise it again only after the fight view came back; a second raise keeps one capture.
        Previews.OnUnitPreview(true, cameraPos, character);
        if (bareHanded)
        {
            Assert.True(first!.Released, "the first capture is held beside the second");
            Frame();
            AssertCapturing();
        }

        var held = Capture.Texture;
        Previews.OnUnitPreview(false, default, ePlayerCharacter.None, wait);
        if (wait > 0f)
        {
            Frame();
            if (bareHanded) AssertCapturing();
            Host.Step(wait + 0.05f);
            Host.Step(0f);
        }
        AssertNoCapture("once the fight view is back");
        if (held is not null) Assert.True(held.Released, "the capture is kept on the GPU");
        Frame();
        Assert.DoesNotContain(DistortionCamera, Backend.LastScene!.Cameras);
        // Hiding the figure later changes nothing of it.
        Previews.OnHidePreview();
        AssertNoCapture("after hiding");
    }

    /// <summary>
    /// A bare-handed fighter's fight, won by the bot: nothing is captured while it fights; the results' victory
    /// figure makes the capture, the tally's restore releases it, and a server-error popup meanwhile darkens its camera.
    /// </summary>
    [Fact]
    public void A_bare_handed_fighters_won_fight_captures_only_on_the_results_until_the_tally_brings_the_fight_back()
    {
        Select(ePlayerCharacter.Meliska, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Meliska);
        OpenPreFight();
        Click(Screens.Info!, "Play");
        int fightFrames = 0;
        RunTo(() =>
        {
            if (UIManager.StateGame == GState.RESULTS) return true;
            if (FightPreviews.Instance is { Distortion: { } d })
            {
                Assert.Null(d.Texture);
                fightFrames++;
            }
            return false;
        }, 30 * 240, "the bot's win");
        Assert.True(fightFrames > 100, $"the fight lasted {fightFrames} frames");
        var results = Screens.Results!;
        Frame();
        AssertCapturing();
        var held = Capture.Texture!;

        Previews.OnServerErrorPopup(1);
        Assert.False(DistortionCamera.GameObject.ActiveInHierarchy);
        Frame();
        Assert.DoesNotContain(DistortionCamera, Backend.LastScene!.Cameras);
        Previews.OnServerErrorPopup(0);
        Frame();
        AssertCapturing();

        RunTo(() => results.bScoreCalculated, what: "the score");
        Click(results, "Skip");
        RunTo(() => results.SequenceDone, what: "the end of the tally");
        Assert.True(ObjectManager.Instance!.Player!.Anim!.MeshShown);
        AssertNoCapture("after the tally");
        Assert.True(held.Released);
    }
}
