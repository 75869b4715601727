using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A flat mark on the ground (a blood pool or spray): an irregular splat drawn just above the ground with a darker,
/// thicker core and a few droplets flung round it, shown at a pose and scale and hidden again. Decals are pooled by
/// their owner; the splat's outline and its droplets are made once, from its seed.
/// </summary>
public sealed class Decal : SceneRenderer
{
    public const int Points = 18, Droplets = 4;
    const int DropPoints = 8;
    const float Lift = 0.01f;

    public float Radius = 0.6f;
    public Color Color = new(150, 8, 12, 235);
    /// <summary>0: a round pool; 1: an elongated spray along the decal's forward.</summary>
    public float Stretch;
    public int Seed = 1;

    readonly float[] outline = new float[Points];
    // Each droplet: its angle, distance and radius in splat radii.
    readonly Vector3[] droplets = new Vector3[Droplets];
    bool shaped;

    public bool Visible { get; private set; }

    public void Show(Vector3 position, Quaternion rotation, float scale, Color? color = null)
    {
        Transform.Position = new Vector3(position.X, 0f, position.Z);
        Transform.Rotation = rotation;
        Transform.LocalScale = new Vector3(scale);
        if (color is { } c) Color = c;
        Visible = true;
    }

    /// <summary>Shown where its object already stands (an owner that places and scales the object itself).</summary>
    public void ShowInPlace() => Visible = true;

    public void Hide() => Visible = false;

    public override void Draw(SceneDrawList list)
    {
        if (!Visible) return;
        if (!shaped) Shape();
        var m = Transform.LocalToWorld;
        var centre = Vector3.Transform(Vector3.Zero, m) + new Vector3(0f, Lift, 0f);
        list.BeginStrip(SceneShape.TriangleFan, GameObject.Layer);
        list.Vertex(centre, Color);
        for (int k = 0; k <= Points; k++)
        {
            int i = k % Points;
            float a = i * MathF.Tau / Points;
            float r = Radius * outline[i];
            var local = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r * (1f + Stretch));
            var p = Vector3.Transform(local, m);
            list.Vertex(new Vector3(p.X, Lift, p.Z), Color.WithAlpha(Color.A / 255f * 0.85f));
        }
        list.EndStrip();
        // The core, where the pool is deepest: the same outline, smaller and darker, a hair higher.
        var core = new Color((byte)(Color.R * 0.55f), (byte)(Color.G * 0.5f), (byte)(Color.B * 0.5f), Color.A);
        list.BeginStrip(SceneShape.TriangleFan, GameObject.Layer);
        list.Vertex(centre + new Vector3(0f, 0.001f, 0f), core);
        for (int k = 0; k <= Points; k++)
        {
            int i = k % Points;
            float a = i * MathF.Tau / Points, r = Radius * outline[i] * 0.55f;
            var p = Vector3.Transform(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r * (1f + Stretch)), m);
            list.Vertex(new Vector3(p.X, Lift + 0.001f, p.Z), core.WithAlpha(Color.A / 255f * 0.9f));
        }
        list.EndStrip();
        foreach (var d in droplets)
        {
            var at = Vector3.Transform(new Vector3(MathF.Sin(d.X) * d.Y * Radius, 0f, MathF.Cos(d.X) * d.Y * Radius * (1f + Stretch)), m);
            float r = d.Z * Radius * Transform.LocalScale.X;
            list.BeginStrip(SceneShape.TriangleFan, GameObject.Layer);
            list.Vertex(new Vector3(at.X, Lift, at.Z), Color);
            for (int k = 0; k <= DropPoints; k++)
            {
                float a = k * MathF.Tau / DropPoints;
                list.Vertex(new Vector3(at.X + MathF.Sin(a) * r, Lift, at.Z + MathF.Cos(a) * r), Color);
            }
            list.EndStrip();
        }
    }

    void Shape()
    {
        shaped = true;
        uint s = (uint)Seed * 2654435761u + 1u;
        for (int i = 0; i < Points; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            outline[i] = 0.7f + 0.3f * ((s >> 8) / 16777216f);
        }
        for (int i = 0; i < Droplets; i++)
        {
            float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s >> 8) / 16777216f; }
            droplets[i] = new Vector3(Next() * MathF.Tau, 1.1f + 0.45f * Next(), 0.07f + 0.08f * Next());
        }
    }
}
