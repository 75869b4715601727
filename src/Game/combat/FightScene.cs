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
    public static readonly Vector3 CameraRest = new(0f, 9f, -9.5f);

    public static void Build(Scene scene)
    {
        ParticleLibrary.Load();
        // A fight scene opened alone (a scripted window run) has had no start-up loaders: it reads the built-in data.
        if (Rules.BalanceData.Adventures is null) Rules.BalanceData.LoadAll();
        var level = new GameObject("LevelManager");
        level.AddComponent<ObjectiveManager>();
        level.AddComponent<CombatManager>();
        level.AddComponent<ObjectManager>();
        level.AddComponent<LevelManager>();
        BuildCameraRig();
        new GameObject("UIManager_Game").AddComponent<FightUI>();
    }

    public static CameraManager BuildCameraRig()
    {
        var rig = new GameObject("CameraRig");
        var main = new GameObject("CameraMain") { Tag = "MainCamera" };
        main.Transform.SetParent(rig.Transform, keepWorld: false);
        main.Transform.LocalPosition = CameraRest;
        main.Transform.LookAt(Vector3.Zero);
        var camMain = main.AddComponent<Camera>();
        camMain.FieldOfView = 42f;
        camMain.BackgroundColor = new Color(24, 27, 36);
        var pp = main.AddComponent<PostProcessManager>();
        PostProcessLooks.Apply(pp, "Fight");
        var high = new GameObject("CameraHighlight");
        high.Transform.SetParent(main.Transform, keepWorld: false);
        var camHigh = high.AddComponent<Camera>();
        camHigh.FieldOfView = camMain.FieldOfView;
        camHigh.Depth = 1f;
        camHigh.ClearFlags = CameraClearFlags.Depth;
        camHigh.CullingMask = Layers.Mask(Layers.Highlight, Layers.Vfx);
        camHigh.Enabled = false;
        return rig.AddComponent<CameraManager>();
    }
}
