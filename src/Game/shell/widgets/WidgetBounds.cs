/*
 * Measures a widget tree by folding each widget's rectangle into a shared min and max while
 * Collect walks down, carrying the accumulated origin and scale; rotation is not read.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The size of the rectangle around every widget below an object, in that object's local units.</summary>
public static class WidgetBounds
{
    public static Vector2 RelativeSize(Transform root)
    {
        // Inverted limits let the first widget set both; if none is found min stays above max and
        // the size is zero.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < root.ChildCount; i++) Collect(root.GetChild(i), Vector2.Zero, Vector2.One, ref min, ref max);
        return min.X > max.X ? Vector2.Zero : max - min;
    }

    static void Collect(Transform t, Vector2 parentOrigin, Vector2 parentScale, ref Vector2 min, ref Vector2 max)
    {
        var lp = t.LocalPosition;
        var origin = parentOrigin + parentScale * new Vector2(lp.X, lp.Y);
        var scale = parentScale * new Vector2(t.LocalScale.X, t.LocalScale.Y);
        // A stretched widget is left out, yet its children are still visited.
        if (t.GameObject.GetComponent<UIWidget>() is { Stretch: false } w)
        {
            // Pivot 0 with width 100 at origin 0 puts the centre at 50, spanning 0 to 100.
            var centre = origin + scale * (new Vector2(0.5f, 0.5f) - w.Pivot) * w.Size;
            var half = Vector2.Abs(scale * w.Size) / 2f;
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), origin, scale, ref min, ref max);
    }
}
