/*
 * Drives the fight camera through the static Raise calls of CameraManager and reads the rig's
 * public fields after stepping frames. The constructor resets the static managers, builds a level
 * and the camera rig, runs a frame and gives the player control; Dispose resets the same managers
 * again. The tests cover following within bounds, zoom, shake, pause, the intro, highlight and
 * blend effects, and keeping a far foe in view. Most place the shared target and cut to it first,
 * so that the camera starts from a known position.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Shake = Qorvanguard.Game.Shell.CameraManager.CameraShake;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The fight camera over a level without markers (bounds 0, -6, 6, 0), in a level under the player's control.</summary>
public sealed class CameraManagerTests : HeadlessTest
{
    readonly CameraManager cam;
    readonly GameObject target;

    /// <summary>
    /// Order matters: the static managers are reset before anything is built, and the level exists
    /// before the rig. The frame lets the new components wake before the level is put under the
    /// player's control.
    /// </summary>
    public CameraManagerTests()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        CameraManager.ResetForTests();
        LevelManager.ResetForTests();
        // A fixed seed makes random draws repeat from run to run.
        Rand.Seed(5);
        new GameObject("Level").AddComponent<LevelManager>();
        cam = FightScene.BuildCameraRig();
        target = new GameObject("Target");
        Host.RunFrames(1);
        LevelManager.State = LevelManager.LevelState.GAME;
    }

    public override void Dispose()
    {
        CameraManager.ResetForTests();
        LevelManager.ResetForTests();
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_target_outside_the_bounds_is_followed_to_the_nearest_bound_and_an_instant_cut_lands_there_at_once()
    {
        // The four numbers read as lowest X, lowest Z, highest X, highest Z. A target at (10, 0,
        // 3) is therefore held to X 6 and Z 0.
        Assert.Equal(new Vector4(0f, -6f, 6f, 0f), cam.cameraBounds);
        target.Transform.Position = new Vector3(10f, 0f, 3f);
        // The second argument asks for an instant cut, so the position can be checked without
        // running a frame.
        CameraManager.RaiseTarget(target.Transform, true);
        Assert.Equal(new Vector3(6f, 0f, 0f), cam.cameraPosition);

        // A target walking out of the bounds pulls the rig up to the bound and no further.
        target.Transform.Position = new Vector3(3f, 0f, -3f);
        CameraManager.RaiseTarget(target.Transform, true);
        for (int i = 0; i < 120; i++)
        {
            // The walk takes the first 30 steps, passing (6.5, 0, 0) at step 15, just over the X
            // bound. The other 90 steps give the camera time to settle at the corner.
            target.Transform.Position = Vector3.Lerp(new Vector3(3f, 0f, -3f), new Vector3(10f, 0f, 3f), MathX.Clamp01(i / 30f));
            Host.Step(1f / 30f);
            Assert.InRange(cam.cameraPosition.X, 0f, 6f);
            Assert.InRange(cam.cameraPosition.Z, -6f, 0f);
        }
        Assert.True(Vector3.Distance(cam.cameraPosition, new Vector3(6f, 0f, 0f)) < 0.01f, cam.cameraPosition.ToString());
    }

    [Fact]
    public void While_zoomed_the_bound_is_soft_and_a_cut_takes_the_whole_zoom_offset_at_once()
    {
        CameraManager.RaiseZoom(5.5f, 8f, new Vector2(1f, 0.75f));
        // The target is 4 past the X bound and 3 past the Z bound, and half of each overshoot is
        // kept: 6 + 2 = 8 and 0 + 1.5 = 1.5.
        Assert.Equal(new Vector3(8f, 0f, 1.5f), cam.ClampTargetPos(new Vector3(10f, 0f, 3f)));
        target.Transform.Position = new Vector3(2f, 0f, -2f);
        CameraManager.RaiseTarget(target.Transform, true);
        Assert.Equal(new Vector3(-5.5f, -5.5f, 5.5f), cam.cameraZoomOffset);
        // The rig stands at the followed position plus the zoom offset; with the cut, neither part
        // is still easing in.
        Assert.Equal(new Vector3(2f, 0f, -2f) + new Vector3(-5.5f, -5.5f, 5.5f), cam.Transform.Position);
    }

    [Fact]
    public void A_medium_shake_during_a_large_one_replaces_it_from_now_and_none_stops_it_where_it_is()
    {
        target.Transform.Position = Vector3.Zero;
        CameraManager.RaiseTarget(target.Transform, true);
        CameraManager.RaiseShake(Shake.LARGE);
        // Strength first, then duration in seconds, as the large shake sets them.
        Assert.Equal((0.5f, 0.4f), (cam.cameraShake, cam.cameraShakeTime));
        Host.RunFrames(3);
        CameraManager.RaiseShake(Shake.MEDIUM);
        // The medium shake is weaker and shorter than the large one, yet it takes over at once.
        // The remaining time and its maximum both restart at 0.3, so nothing of the earlier shake
        // is added.
        Assert.Equal((0.4f, 0.3f, 0.3f), (cam.cameraShake, cam.cameraShakeTime, cam.cameraShakeTimeMax));
        Host.RunFrames(2);
        Assert.True(cam.cameraShakeOffset != Vector3.Zero);
        Assert.InRange(MathF.Abs(cam.cameraShakeOffset.X), 0f, 0.4f);
        var left = cam.cameraShakeOffset;
        CameraManager.RaiseShake(Shake.NONE);
        Host.RunFrames(3);
        // Ending a shake freezes the offset at its last value; it is not brought back to zero.
        Assert.Equal(left, cam.cameraShakeOffset);
        // A value outside the named shakes gives no strength and no time.
        Assert.Equal((0f, 0f), CameraManager.ShakeOf((Shake)9));
    }

    /// <summary>
    /// The app's pause and the fight UI's pause are separate states, and either one alone has to
    /// hold the rig.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void In_pause_the_rig_stays_where_it_is_while_the_target_moves(bool appPaused, bool uiPaused)
    {
        target.Transform.Position = Vector3.Zero;
        CameraManager.RaiseTarget(target.Transform, true);
        if (appPaused) GameManager.State = GameManager.GameState.PAUSE;
        if (uiPaused) UIManager.RaiseGameUITransition(UIManager.GameState.PAUSE);
        var at = cam.Transform.Position;
        target.Transform.Position = new Vector3(4f, 0f, -4f);
        Host.RunFrames(30);
        Assert.Equal(at, cam.Transform.Position);

        // Both are put back whichever row ran, and the rig must then move, which shows that the
        // pause and not a stuck camera held it.
        GameManager.State = GameManager.GameState.GAME;
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        Host.RunFrames(30);
        Assert.NotEqual(at, cam.Transform.Position);
    }

    /// <summary>
    /// The first flag of RaiseIntro picks the phase: false puts the camera at its far start, true
    /// starts the way home.
    /// </summary>
    [Fact]
    public void The_intro_sets_the_camera_back_then_eases_it_home_and_after_its_length_hands_the_fight_to_the_player()
    {
        LevelManager.State = LevelManager.LevelState.INTRO;
        var main = cam.cameraMain!.Transform;
        CameraManager.RaiseIntro(false, false);
        Assert.Equal(cam.cameraPositionIntro, main.LocalPosition);
        Assert.True(Vector3.Distance(cam.cameraPositionIntro, FightScene.CameraRest) > 19.9f);
        CameraManager.RaiseIntro(true, false);
        // Stops two frames short of the intro's length, counted at 30 frames a second, where the
        // level must still be in its intro. The four frames that follow cross the end.
        Host.RunFrames((int)(CameraManager.DefaultIntroTime * 30) - 2);
        Assert.Equal(LevelManager.LevelState.INTRO, LevelManager.State);
        Host.RunFrames(4);
        Assert.Equal(LevelManager.LevelState.GAME, LevelManager.State);
        Assert.True(Vector3.Distance(FightScene.CameraRest, main.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_highlight_effect_hands_layers_18_and_23_to_the_highlight_camera_and_ending_it_in_pause_returns_them_at_once()
    {
        var main = cam.cameraMain!;
        var high = cam.cameraHighlight!;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.SPECIAL_TIME, 1f);
        Host.RunFrames(1);
        Assert.True(high.Enabled);
        // Neither layer may remain on the main camera, or it would be drawn by both cameras.
        Assert.False(main.DrawsLayer(ObjectManager.LAYER_HIGHLIGHT) || main.DrawsLayer(ObjectManager.LAYER_VFX));
        // The pause comes before the effect ends, so the layers have to return without waiting for
        // the game to run on.
        GameManager.State = GameManager.GameState.PAUSE;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 0f);
        Host.RunFrames(1);
        Assert.False(high.Enabled);
        Assert.True(main.DrawsLayer(ObjectManager.LAYER_HIGHLIGHT) && main.DrawsLayer(ObjectManager.LAYER_VFX));
    }

    [Fact]
    public void An_effect_asked_for_with_no_time_blends_in_over_a_tenth_of_a_second()
    {
        var pp = cam.postProcessManager!;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.GRAYSCALE, 0f);
        // At 30 frames a second a tenth of a second is three frames: after two the blend is still
        // active, after five it is over.
        Host.RunFrames(2);
        Assert.True(pp.BlendActive);
        Host.RunFrames(3);
        Assert.False(pp.BlendActive);
        Assert.Equal(PostProcessManager.EffectType.GRAYSCALE, cam.cameraEffect);
    }
    /// <summary>An arena's bounds of ±7 around its centre, as a fight level marks them.</summary>
    void ArenaBounds()
    {
        var marker = new GameObject("CameraBounds");
        marker.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        // Four offsets of -7 around a marker at the origin widen the bounds to 7 on either side.
        marker.AddComponent<CameraBounds>().offset = [-7f, -7f, -7f, -7f];
        // The rig already ran a frame before this marker existed, so it has to read the level's
        // markers again.
        cam.ReadLevelMarkers();
    }

    /// <summary>
    /// True when the point projects at least margin pixels inside the picture. The test on Z comes
    /// first because a point behind the camera can also project to coordinates within the picture.
    /// </summary>
    bool InView(Vector3 world, float margin)
    {
        var main = cam.Transform.Find("CameraMain")!.GameObject.GetComponent<Camera>()!;
        var s = main.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= margin && s.X <= main.PixelWidth - margin && s.Y >= margin && s.Y <= main.PixelHeight - margin;
    }

    /// <summary>
    /// The last foe standing at the arena's far side is kept in the picture with the player, and the player stays in
    /// it too; with no foe the camera follows the player alone, as before. The camera once followed only the player
    /// and left such a foe past the window's edge.
    /// </summary>
    [Theory]
    [InlineData(7f, 0f, -9f, 0f)]
    [InlineData(-7f, 0f, 9f, 1f)]
    [InlineData(0f, 6f, 1f, -8.5f)]
    public void The_last_foe_across_the_arena_stays_in_the_picture_with_the_player(float px, float pz, float fx, float fz)
    {
        ArenaBounds();
        var foe = new Vector3(fx, 0f, fz);
        target.Transform.Position = new Vector3(px, 0f, pz);
        CameraManager.RaiseTarget(target.Transform, true);
        try
        {
            // The flag says there are foes; both vectors carry the same ground point, X and Z,
            // since there is just one. The first foe, at X -9, stands outside the arena's bound of
            // 7.
            CameraManager.Foes = () => (true, new Vector2(foe.X, foe.Z), new Vector2(foe.X, foe.Z));
            for (int i = 0; i < 90; i++) Host.Step(1f / 30f);
            // Measured one unit above the ground, so the body and not just the feet must be in
            // view.
            Assert.True(InView(foe + Vector3.UnitY, 60f), "the foe at " + foe + " is out of the picture");
            Assert.True(InView(target.Transform.Position + Vector3.UnitY, 60f), "the player is out of the picture");
            // The default tuple carries false, meaning no foes, and the camera must settle back on
            // the clamped target.
            CameraManager.Foes = () => default;
            for (int i = 0; i < 90; i++) Host.Step(1f / 30f);
            Assert.True(Vector3.Distance(cam.cameraPosition, cam.ClampTargetPos(target.Transform.Position)) < 0.05f, cam.cameraPosition.ToString());
        }
        finally { CameraManager.Foes = null; }
    }
}
