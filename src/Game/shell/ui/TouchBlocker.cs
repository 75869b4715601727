using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The window overlays' touch target: a screen root in front of the others, kept across scenes, whose one stretched collider takes every touch while it is active.</summary>
public static class TouchBlocker
{
    /// <summary>Made inactive; the overlay shows it while it is up.</summary>
    public static UIRoot Create(string name, int depth)
    {
        var blocker = UIRoot.Create(name, depth);
        EngineObject.KeepAcrossScenes(blocker.GameObject);
        var shade = new GameObject("Shade");
        shade.Transform.SetParent(blocker.Transform, false);
        shade.AddComponent<UIWidget>().Stretch = true;
        shade.AddComponent<UICollider>();
        blocker.GameObject.SetActive(false);
        return blocker;
    }
}
