using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// A territory's surface: its outline extruded to a slab (a fan over the top, a strip round the sides, darker),
/// or, as an outline, a thin ribbon along its edge just above the top.
/// </summary>
public sealed class MapRegionRenderer : SceneRenderer
{
    /// <summary>The outline in the object's x/z plane, in order round the region.</summary>
    public Vector2[] Outline = [];
    public float Height = 0.25f;
    public bool OutlineOnly;
    public float RibbonWidth = 0.12f;
    public Color Color = Color.White;
    public bool Visible = true;

    public Vector2 Centroid
    {
        get
        {
            var c = Vector2.Zero;
            foreach (var p in Outline) c += p;
            return Outline.Length > 0 ? c / Outline.Length : c;
        }
    }

    public override void Draw(SceneDrawList list)
    {
        if (!Visible || Outline.Length < 3 || Color.A == 0) return;
        var m = Transform.LocalToWorld;
        int layer = GameObject.Layer;
        int n = Outline.Length;
        if (OutlineOnly)
        {
            var centre = Centroid;
            list.BeginStrip(SceneShape.TriangleStrip, layer);
            for (int i = 0; i <= n; i++)
            {
                var p = Outline[i % n];
                var inward = Vector2.Normalize(centre - p) * RibbonWidth;
                list.Vertex(Vector3.Transform(new Vector3(p.X, Height + 0.01f, p.Y), m), Color);
                list.Vertex(Vector3.Transform(new Vector3(p.X + inward.X, Height + 0.01f, p.Y + inward.Y), m), Color);
            }
            list.EndStrip();
            return;
        }
        var side = new Color((byte)(Color.R * 0.55f), (byte)(Color.G * 0.55f), (byte)(Color.B * 0.55f), Color.A);
        list.BeginStrip(SceneShape.TriangleStrip, layer);
        for (int i = 0; i <= n; i++)
        {
            var p = Outline[i % n];
            list.Vertex(Vector3.Transform(new Vector3(p.X, Height, p.Y), m), side);
            list.Vertex(Vector3.Transform(new Vector3(p.X, 0f, p.Y), m), side);
        }
        list.EndStrip();
        var c = Centroid;
        list.BeginStrip(SceneShape.TriangleFan, layer);
        list.Vertex(Vector3.Transform(new Vector3(c.X, Height, c.Y), m), Color);
        for (int i = n; i >= 0; i--)
        {
            var p = Outline[i % n];
            list.Vertex(Vector3.Transform(new Vector3(p.X, Height, p.Y), m), Color);
        }
        list.EndStrip();
    }
}
