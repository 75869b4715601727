using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A flat mark on the ground (a blood pool or spray): an irregular splat drawn just above the ground, shown at a
/// pose and scale and hidden again. Decals are pooled by their owner; the splat's outline is made once, from its seed.
/// </summary>
public sealed class Decal : SceneRenderer
{
    public const int Points = 18;
    const float Lift = 0.01f;

    public float Radius = 0.6f;
    public Color Color = new(150, 8, 12, 235);
    /// <summary>0: a round pool; 1: an elongated spray along the decal's forward.</summary>
    public float Stretch;
    public int Seed = 1;

    readonly float[] outline = new float[Points];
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
    }
}
