using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Makes its object a target of touches. The hit area is the object's widget rectangle, or, with a size set,
/// a rectangle of that size around the object's origin moved by the centre.
/// </summary>
public sealed class UICollider : GameBehaviour, ILayoutReadable
{
    [Template] Vector2 size;
    [Template] Vector2 center;

    // The root records touch targets with its list: a new hit area is a change to it.
    public Vector2 Size { get => size; set { if (size == value) return; size = value; UiChanged(); } }
    public Vector2 Center { get => center; set { if (center == value) return; center = value; UiChanged(); } }

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryVector("size", out var v)) size = v;
        if (s.TryVector("center", out var c)) center = c;
        UiChanged();
    }
}
