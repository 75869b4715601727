using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A screen's developer keys in debug builds: one component of each kind on the UI camera above the screen,
/// which outlives the scenes, so the keys also work in the fight.</summary>
public static class DeveloperKeys
{
    public static void Install<T>(Transform screen) where T : Component, new()
    {
        if (App.IsDebugBuild && screen.Parent is { } camera && camera.GameObject.GetComponent<T>() is null)
            camera.GameObject.AddComponent<T>();
    }
}
