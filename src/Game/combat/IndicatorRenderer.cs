using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// One piece of a ground indicator, drawn flat from its material: a circle whose fill spans the material's arc
/// (radians from the piece's forward, beyond a half turn a full disc) with an outline and a dark lip outside it, or a quad of the line
/// (its local scale gives width and length) whose fill covers the material's radius share of it.
/// </summary>
public sealed class IndicatorRenderer : SceneRenderer
{
    public enum PieceKind { Circle = 0, LineCap = 1, LineMiddle = 2, LineFill = 3 }

    const int Segments = 40;
    const float Lift = 0.03f;

    public PieceKind Kind;
    public IndicatorMaterial Material = new();

    public override void Draw(SceneDrawList list)
    {
        var m = Transform.LocalToWorld;
        switch (Kind)
        {
            case PieceKind.Circle: DrawCircle(list, m); break;
            case PieceKind.LineCap: DrawQuad(list, m, -0.5f, 0.5f, Material.LineColor); break;
            case PieceKind.LineMiddle:
                DrawQuad(list, m, -0.5f, 0.5f, Material.FillColor);
                DrawOutline(list, m);
                break;
            case PieceKind.LineFill: DrawQuad(list, m, -0.5f, -0.5f + MathX.Clamp01(Material.Radius * 2f), Material.FillColor); break;
        }
    }

    void DrawCircle(SceneDrawList list, in Matrix4x4 m)
    {
        float min = Material.MinArc, max = Material.MaxArc;
        bool full = max - min >= 2f * MathF.PI;
        if (full) { min = -MathF.PI; max = MathF.PI; }
        if (max <= min) return;
        const float r = 0.5f;
        float w = MathX.Clamp01(Material.Width);
        list.BeginStrip(SceneShape.TriangleFan, ObjectManager.LAYER_VFX);
        list.Vertex(Point(m, 0f, 0f), Material.FillColor);
        for (int i = 0; i <= Segments; i++) list.Vertex(Point(m, min + (max - min) * i / Segments, r), Material.FillColor);
        list.EndStrip();
        list.BeginStrip(SceneShape.TriangleStrip, ObjectManager.LAYER_VFX);
        for (int i = 0; i <= Segments; i++)
        {
            float a = min + (max - min) * i / Segments;
            list.Vertex(Point(m, a, r - w), Material.LineColor);
            list.Vertex(Point(m, a, r), Material.LineColor);
        }
        list.EndStrip();
        // A dark lip outside the line, as the figures' outlines: the ring reads as raised off the ground.
        var lip = Lip(Material.LineColor);
        if (lip.A == 0) return;
        list.BeginStrip(SceneShape.TriangleStrip, ObjectManager.LAYER_VFX);
        for (int i = 0; i <= Segments; i++)
        {
            float a = min + (max - min) * i / Segments;
            list.Vertex(Point(m, a, r), lip);
            list.Vertex(Point(m, a, r + MathF.Max(w * 0.6f, 0.01f)), lip.WithAlpha(0f));
        }
        list.EndStrip();
    }

    static Color Lip(Color line) => new((byte)(line.R * 0.25f), (byte)(line.G * 0.25f), (byte)(line.B * 0.25f), (byte)(line.A * 0.6f));

    static Vector3 Point(in Matrix4x4 m, float angle, float radius) =>
        Vector3.Transform(new Vector3(MathF.Sin(angle) * radius, Lift, MathF.Cos(angle) * radius), m);

    static void DrawQuad(SceneDrawList list, in Matrix4x4 m, float from, float to, Color c)
    {
        if (to <= from || c.A == 0) return;
        list.BeginStrip(SceneShape.TriangleStrip, ObjectManager.LAYER_VFX);
        list.Vertex(Vector3.Transform(new Vector3(-0.5f, Lift, from), m), c);
        list.Vertex(Vector3.Transform(new Vector3(0.5f, Lift, from), m), c);
        list.Vertex(Vector3.Transform(new Vector3(-0.5f, Lift, to), m), c);
        list.Vertex(Vector3.Transform(new Vector3(0.5f, Lift, to), m), c);
        list.EndStrip();
    }

    void DrawOutline(SceneDrawList list, in Matrix4x4 m)
    {
        float w = MathX.Clamp01(Material.Width * 4f);
        DrawEdge(list, m, -0.5f, -0.5f + w);
        DrawEdge(list, m, 0.5f - w, 0.5f);
    }

    void DrawEdge(SceneDrawList list, in Matrix4x4 m, float x0, float x1)
    {
        list.BeginStrip(SceneShape.TriangleStrip, ObjectManager.LAYER_VFX);
        list.Vertex(Vector3.Transform(new Vector3(x0, Lift, -0.5f), m), Material.LineColor);
        list.Vertex(Vector3.Transform(new Vector3(x1, Lift, -0.5f), m), Material.LineColor);
        list.Vertex(Vector3.Transform(new Vector3(x0, Lift, 0.5f), m), Material.LineColor);
        list.Vertex(Vector3.Transform(new Vector3(x1, Lift, 0.5f), m), Material.LineColor);
        list.EndStrip();
    }

    /// <summary>A piece on its own child object, switched off.</summary>
    public static IndicatorRenderer Create(Transform parent, string name, PieceKind kind)
    {
        var go = new GameObject(name) { Layer = ObjectManager.LAYER_VFX };
        go.Transform.SetParent(parent, keepWorld: false);
        var r = go.AddComponent<IndicatorRenderer>();
        r.Kind = kind;
        r.Enabled = false;
        return r;
    }
}
