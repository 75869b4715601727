using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// Paints a character's fight figure as the fight builds it (its parts, headgear, cape and weapons in the idle pose)
/// seen from the front: the figure is built in a headless engine, its shapes turned into lit triangles as the
/// window does, and drawn with a depth buffer at four samples a side per pixel; a dark outline runs round it.
/// </summary>
public sealed class FigureStudio : IDisposable
{
    const int Samples = 4;
    static readonly Vector3 LightTo = Vector3.Normalize(new Vector3(0.45f, -0.75f, -0.6f));
    static readonly Vector3 Light = new(1f, 0.96f, 0.9f), Ambient = new(0.43f, 0.43f, 0.49f);

    readonly HeadlessBackend backend = new();
    readonly EngineHost host;
    readonly string data = Path.Combine(Path.GetTempPath(), "qv-atlas-" + Guid.NewGuid().ToString("N"));
    readonly SceneMesh mesh = new();

    public FigureStudio(string root)
    {
        Directory.CreateDirectory(data);
        host = new EngineHost(backend, new EngineOptions { DataRoot = data, ContentRoot = Path.Combine(root, "content") });
    }

    /// <summary>
    /// RGBA pixels of a size x size portrait for each size: head and shoulders, <paramref name="view"/> figure units
    /// across. One figure is built and framed alike at every size, so a smaller picture is the same portrait.
    /// </summary>
    public byte[][] Paint(Rosters.Record r, float view, params int[] sizes)
    {
        var unit = new GameObject("Portrait");
        unit.Transform.LocalScale = new Vector3(r.ScaleX, r.ScaleY, r.ScaleX);
        var model = new GameObject(UnitBodies.ModelName);
        model.Transform.SetParent(unit.Transform, keepWorld: false);
        // The record's rarity, faction and weapon give the figure its trim, headgear, cape and stance, as in the fight.
        var stats = new Qorvanguard.Game.Rules.Characters.CharacterStatData
        {
            Rarity = (Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType)r.Rarity,
            Group = (Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType)r.Group,
            Weapon = (Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType)r.WeaponKind,
        };
        UnitBodies.Body(r.Mesh, r.PlayerSide, model.Transform, stats);
        foreach (var w in r.Weapons)
            if (w.Path.Length > 0) UnitBodies.Weapon(w.Path, unit.Transform.FindDeep(w.Bone) ?? unit.Transform);
        for (int i = 0; i < 3; i++) host.Step(1f / 30f);
        var scene = backend.LastScene!;
        mesh.Begin(Vector3.UnitX, Vector3.UnitY);
        float top = float.MinValue;
        for (int i = 0; i < scene.Count; i++)
        {
            if (scene[i].Translucent) continue;
            int first = mesh.Count;
            mesh.Add(scene, scene[i], scene[i].Color, 0f, lit: true);
            // Framed by the body and its headgear: a raised spear would push the head out of the card.
            if (scene[i].Layer == ObjectManager.LAYER_RIGID) continue;
            foreach (var v in mesh.Vertices[first..]) top = MathF.Max(top, v.Position.Y);
        }
        var pixels = sizes.Select(size => Draw(size, view * r.ScaleY, top + 0.1f * r.ScaleY)).ToArray();
        EngineObject.Destroy(unit);
        host.Step(1f / 30f);
        return pixels;
    }

    byte[] Draw(int size, float view, float top)
    {
        int s = size * Samples;
        float k = s / view;
        var depth = new float[s * s];
        var colour = new Vector3[s * s];
        Array.Fill(depth, float.MinValue);
        var v = mesh.Vertices;
        // Seen from the front (the figure faces +z): the picture's right is the figure's left.
        Vector2 P(Vector3 p) => new(s / 2f - p.X * k, (top - p.Y) * k);
        for (int t = 0; t + 2 < v.Length; t += 3)
        {
            Vector2 a = P(v[t].Position), b = P(v[t + 1].Position), c = P(v[t + 2].Position);
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            var tone = Shade(v[t].Color, v[t].Normal);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
                    float w1 = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                    float z = w0 * v[t].Position.Z + w1 * v[t + 1].Position.Z + w2 * v[t + 2].Position.Z;
                    int o = y * s + x;
                    if (z <= depth[o]) continue;
                    depth[o] = z;
                    colour[o] = tone;
                }
        }
        // Down to pixels: the mean colour of the covered samples, the share covered as alpha.
        var rgb = new Vector3[size * size];
        var alpha = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        int o = (y * Samples + sy) * s + x * Samples + sx;
                        if (depth[o] == float.MinValue) continue;
                        hits++;
                        sum += colour[o];
                    }
                int i = y * size + x;
                alpha[i] = hits / (float)(Samples * Samples);
                if (hits > 0) rgb[i] = sum / hits;
            }
        // The outline: what lies within 2.5 pixels of the figure, dark, under it.
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float near = 0f;
                for (int dy = -3; dy <= 3; dy++)
                    for (int dx = -3; dx <= 3; dx++)
                    {
                        int yy = y + dy, xx = x + dx;
                        if (yy < 0 || xx < 0 || yy >= size || xx >= size) continue;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        near = MathF.Max(near, alpha[yy * size + xx] * Math.Clamp(3f - d, 0f, 1f));
                    }
                int i = y * size + x;
                float a = alpha[i], outA = near * (1f - a);
                var c = rgb[i] * a + new Vector3(22, 22, 28) * outA;
                float total = a + outA;
                if (total > 0f) c /= total;
                px[i * 4] = Byte(c.X); px[i * 4 + 1] = Byte(c.Y); px[i * 4 + 2] = Byte(c.Z); px[i * 4 + 3] = Byte(total * 255f);
            }
        return px;
    }

    // The window's lit shading for a face, with the viewer straight in front (+z).
    static Vector3 Shade(Color c, Vector3 n)
    {
        var col = new Vector3(c.R, c.G, c.B);
        if (n == Vector3.Zero) return col;
        if (n.Z < 0f) n = -n;
        float diffuse = MathF.Max(Vector3.Dot(n, -LightTo), 0f), sky = 0.85f + 0.15f * n.Y;
        float e = 1f - MathF.Max(n.Z, 0f), edge = e * e * e * 0.25f;
        return col * (Ambient * sky + Light * (diffuse + edge));
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
