using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// An upright prism: a simple polygon in the object's local x-z plane, from its local y = 0 up to <see cref="Height"/>
/// (map regions and other flat areas that a box cannot follow). The object is expected to stand upright; its turn
/// about y, position and scale are applied. Rays and overlaps meet the prism itself; sweeps meet its upright bounding box.
/// </summary>
public sealed class PrismCollider : Collider
{
    Vector2[] outline = [];
    float height = 0.1f;

    /// <summary>The polygon's corners in local x (X) and z (Y), in either winding.</summary>
    public Vector2[] Outline { get => outline; set { outline = value ?? []; Changed(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); Changed(); } }

    internal override void Sync()
    {
        var m = Transform.LocalToWorld;
        if (prism.Length != outline.Length) prism = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            var w = Vector3.Transform(new Vector3(outline[i].X, 0f, outline[i].Y), m);
            prism[i] = new Vector2(w.X, w.Z);
        }
        float y0 = Vector3.Transform(Vector3.Zero, m).Y, y1 = Vector3.Transform(new Vector3(0f, height, 0f), m).Y;
        SetPrism(MathF.Min(y0, y1), MathF.Max(y0, y1));
    }
}
