using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The fight's camera rig objects: "CameraMain" with the fight's post-processing look under the rig, and
/// "CameraHighlight" under it, which draws the highlight and effect layers over the main picture when enabled.
/// </summary>
public static class FightCameras
{
    public static GameObject Build(out Camera main, out Camera highlight, out PostProcessManager postProcess)
    {
        var rig = new GameObject("CameraRig");
        var mainObject = new GameObject("CameraMain") { Tag = "MainCamera" };
        mainObject.Transform.SetParent(rig.Transform, keepWorld: false);
        main = mainObject.AddComponent<Camera>();
        main.FieldOfView = 52f;
        main.BackgroundColor = new Color(24, 27, 36);
        postProcess = mainObject.AddComponent<PostProcessManager>();
        PostProcessLooks.Apply(postProcess, "Fight");
        var highObject = new GameObject("CameraHighlight");
        highObject.Transform.SetParent(mainObject.Transform, keepWorld: false);
        highlight = highObject.AddComponent<Camera>();
        highlight.FieldOfView = main.FieldOfView;
        highlight.Depth = 1f;
        highlight.ClearFlags = CameraClearFlags.Depth;
        highlight.CullingMask = Layers.Mask(Layers.Highlight, Layers.Vfx);
        highlight.Enabled = false;
        return rig;
    }
}
