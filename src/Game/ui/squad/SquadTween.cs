using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The squad screens' moves and fades: a time of 0 or less sets the end value at once and stops a running tween.</summary>
public static class SquadTween
{
    public static void Move(Component? c, Vector3 to, float time)
    {
        if (c is null || !c) return;
        if (time <= 0f)
        {
            c.GetComponent<TweenPosition>()?.Stop();
            c.Transform.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(c.GameObject, time, to).Ease = Ease.EaseInOut;
    }

    public static void Fade(UIWidget? w, float to, float time)
    {
        if (w is null || !w) return;
        if (time <= 0f)
        {
            w.GetComponent<TweenAlpha>()?.Stop();
            w.Alpha = to;
            return;
        }
        TweenAlpha.Begin(w.GameObject, time, to);
    }

    public static void Scale(Component? c, float to, float time)
    {
        if (c is null || !c) return;
        if (time <= 0f)
        {
            c.GetComponent<TweenScale>()?.Stop();
            c.Transform.LocalScale = Vector3.One * to;
            return;
        }
        TweenScale.Begin(c.GameObject, time, Vector3.One * to);
    }

    /// <summary>Moves onto another widget's place in the world, as a label flying onto the one it raises.</summary>
    public static void MoveOnto(Component? c, Component? onto, float time)
    {
        if (c is null || !c || onto is null || !onto) return;
        if (time <= 0f)
        {
            c.GetComponent<TweenPosition>()?.Stop();
            c.Transform.Position = onto.Transform.Position;
            return;
        }
        TweenPosition.Begin(c.GameObject, time, onto.Transform.Position, worldSpace: true);
    }

    public static void Tint(UIWidget? w, Color to, float time)
    {
        if (w is null || !w) return;
        if (time <= 0f)
        {
            w.GetComponent<TweenColor>()?.Stop();
            w.Color = to;
            return;
        }
        TweenColor.Begin(w.GameObject, time, to);
    }

    public static void Show(Component? c, bool on)
    {
        if (c is not null && c && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    public static void Show(GameObject? g, bool on)
    {
        if (g is not null && g && g.ActiveSelf != on) g.SetActive(on);
    }
}
