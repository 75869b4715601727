using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// A screen's burst effect from "Prefabs/VFX/Menu/": a glow under the screen, hidden until played, that swells from
/// half size and fades out where it is played. None while its template is missing.
/// </summary>
public static class UiBurst
{
    public const string Folder = "Prefabs/VFX/Menu/";
    public const float Time = 0.5f;

    /// <summary>The burst made under the owner at its local zero on the owner's layer, hidden.</summary>
    public static UIWidget? Load(Component owner, string name)
    {
        if (Resources.Load<GameObject>(Folder + name) is not { } template) return null;
        var go = EngineObject.Instantiate(template, owner.Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Layer = owner.GameObject.Layer;
        go.SetActive(false);
        return go.GetComponent<UIWidget>();
    }

    /// <summary>Plays the burst at a world point of the screen; nothing without one.</summary>
    public static void Play(UIWidget? burst, Vector3 at)
    {
        if (burst is null) return;
        var go = burst.GameObject;
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        go.SetActive(true);
        burst.Alpha = 1f;
        TweenScale.Begin(go, Time, new Vector3(1.6f, 1.6f, 1f)).Ease = Ease.EaseOut;
        TweenAlpha.Begin(go, Time, 0f);
    }
}
