using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight scene: the level flow, the director, the loader and the objectives on one object, the camera rig
/// with its main and highlight cameras and post-processing, and the fight UI's stand-in, which reports the UI
/// state GAME once the scene is up (the fight panels come with the fight screens).
/// </summary>
public static class FightScene
{
    // High and wide enough that the waiting ring six units round the player is seen whole, the side toward the
    // camera included, with the player at the centre of the picture.
    public static readonly Vector3 CameraRest = new(0f, 9.5f, -10.5f);

    public static void Build(Scene scene)
    {
        ParticleLibrary.Load();
        // A fight scene opened alone (a scripted window run) has had no start-up loaders: it reads the built-in data.
        if (Rules.BalanceData.Adventures is null) Rules.BalanceData.LoadAll();
        var level = new GameObject("LevelManager");
        level.AddComponent<ObjectiveManager>();
        level.AddComponent<CombatManager>();
        level.AddComponent<ObjectManager>();
        var flow = level.AddComponent<LevelManager>();
        // The banners stand behind the pre-fight figures, hidden until the pre-fight screen names the faction the
        // fight is against: the player's behind the fighter, the faction's behind the opponent.
        var previews = FightPreviews.Ensure();
        flow.rendererFactionFlag = FightBanner.Create(level.Transform, "FactionFlag", "").GameObject;
        flow.rendererPlayerFlag = FightBanner.Create(level.Transform, "PlayerFlag", FightBanner.Folder + "Player_Banner").GameObject;
        previews.PlaceBanner(flow.rendererFactionFlag, FightPreviews.FactionBannerPos);
        previews.PlaceBanner(flow.rendererPlayerFlag, FightPreviews.PlayerBannerPos);
        flow.rendererFactionFlag.SetActive(false);
        flow.rendererPlayerFlag.SetActive(false);
        BuildCameraRig();
        // The pause keeps a timed special's slowed time to give it back on resume.
        GameManager.IsTimedSpecialRunning = static () => CombatManager.SpecialTimed;
        var ui = new GameObject("UIManager_Game");
        ui.AddComponent<FightUI>();
        Ui.Fight.FightPanels.Build(ui);
    }

    public static CameraManager BuildCameraRig()
    {
        var rig = FightCameras.Build(out var main, out _, out _);
        main.Transform.LocalPosition = CameraRest;
        main.Transform.LookAt(Vector3.Zero);
        return rig.AddComponent<CameraManager>();
    }
}
