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

    /// <summary>Shows a gain label small above its place, ready to grow and then fly onto the label it raises.</summary>
    public static void PopIn(UILabel? label, string text)
    {
        if (label is null) return;
        label.GameObject.SetActive(true);
        label.Text = text;
        label.Alpha = 1f;
        label.Transform.LocalPosition = new Vector3(0f, 32f, 0f);
        label.Transform.LocalScale = Vector3.One * 0.1f;
    }

    /// <summary>Flies a gain label onto the label it raises, shrinking and fading as it lands.</summary>
    public static void Land(UILabel? label, UILabel? onto, float time)
    {
        MoveOnto(label, onto, time);
        Scale(label, 0.1f, time);
        Fade(label, 0f, time);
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
