using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Where an object sits in the UI root's space, through the anchors and sizes of its parents as the root places it,
/// so an object can change parent without moving on screen and a hand can be put on its centre.
/// </summary>
public static class UIPlacement
{
    /// <summary>The centre of the object's rectangle (its origin for a plain node), in root units.</summary>
    public static Vector3 Centre(Transform t) => Place(t).Centre;

    /// <summary>Moves the object under a new parent with the local position that keeps its place on screen.</summary>
    public static void Reparent(Transform t, Transform parent)
    {
        var origin = Place(t).Origin;
        var (parentCentre, parentSize, _, parentScale) = Place(parent);
        t.SetParent(parent, false);
        var anchor = t.GameObject.GetComponent<UIWidget>() is { Enabled: true } w ? w.Anchor * parentSize : Vector2.Zero;
        var offset = origin - parentCentre;
        t.LocalPosition = new Vector3(offset.X / parentScale.X - anchor.X, offset.Y / parentScale.Y - anchor.Y, 0f);
    }

    // As the root places it: the centre its children are placed from, the size they are placed in, its own origin, and
    // the scale its children are drawn at (a scaled card's buttons sit closer to its centre than their local places say).
    static (Vector3 Centre, Vector2 Size, Vector3 Origin, Vector2 Scale) Place(Transform t)
    {
        if (t.Parent is null || t.GameObject.GetComponent<UIRoot>() is not null)
            return (Vector3.Zero, new Vector2(UIRoot.UnitWidth, UIRoot.ReferenceHeight), Vector3.Zero, Vector2.One);
        var (parentCentre, parentSize, _, parentScale) = Place(t.Parent);
        var w = t.GameObject.GetComponent<UIWidget>();
        bool widget = w is not null && w.Enabled;
        var anchor = widget ? w!.Anchor * parentSize : Vector2.Zero;
        var local = (anchor + new Vector2(t.LocalPosition.X, t.LocalPosition.Y)) * parentScale;
        var origin = parentCentre + new Vector3(local.X, local.Y, 0f);
        var scale = parentScale * new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (!widget) return (origin, parentSize, origin, scale);
        var size = w!.Stretch ? parentSize : w.Size;
        var c = (new Vector2(0.5f, 0.5f) - w.Pivot) * size * scale;
        return (origin + new Vector3(c.X, c.Y, 0f), size, origin, scale);
    }
}
