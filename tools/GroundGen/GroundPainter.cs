using System.Numerics;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Tools.GroundGen;

public sealed class GroundSettings
{
    [JsonPropertyName("_")] public string? Note { get; set; }
    public int Size { get; set; } = 256;
    public int Samples { get; set; } = 3;
    public Dictionary<string, PatternSettings> Patterns { get; set; } = [];
}

public sealed class PatternSettings
{
    public float Tile { get; set; }
    public float Joint { get; set; }
    public float Noise { get; set; }
    public float Blotch { get; set; } = 3f;
}

/// <summary>
/// One ground texture: each pixel the mean of a few samples of the pattern at its place on the ground (metres from
/// the arena's centre, x right, z down the picture), the pattern's stones, planks or tiles in the two tones with a
/// brightness of their own, dark joints between them, soft patches and a fine grain over all.
/// </summary>
public sealed class GroundPainter(GroundSettings settings, PatternSettings p, ArenaLook look, int[] ground, string key)
{
    readonly Vector3 baseTone = Tone(ground, new Vector3(58, 62, 70));
    readonly Vector3 second = Tone(look.PatternColour, new Vector3(74, 78, 88));
    readonly Vector3 accent = Tone(look.Accent, new Vector3(150, 40, 40));
    readonly uint salt = Hash(key);

    static Vector3 Tone(int[] c, Vector3 fallback) => c is { Length: >= 3 } ? new Vector3(c[0], c[1], c[2]) : fallback;

    static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }

    public byte[] Paint()
    {
        int size = settings.Size, n = Math.Max(1, settings.Samples);
        float metre = ArenaLook.GroundSpan / size;
        var px = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        float x = ((i + (sx + 0.5f) / n) - size / 2f) * metre, z = ((j + (sy + 0.5f) / n) - size / 2f) * metre;
                        sum += Sample(x, z);
                    }
                var c = sum / (n * n) * (1f + p.Noise * (Hashed(i, j, 7) - 0.5f));
                int o = (j * size + i) * 4;
                px[o] = Byte(c.X); px[o + 1] = Byte(c.Y); px[o + 2] = Byte(c.Z); px[o + 3] = 255;
            }
        return px;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    Vector3 Sample(float x, float z)
    {
        float patch = Fbm(x / p.Blotch, z / p.Blotch, 1);
        return look.Pattern switch
        {
            "Flagstones" => Flagstones(x, z, patch),
            "Planks" => Planks(x, z, patch),
            "Grass" => Grass(x, z, patch),
            "Rings" => Rings(x, z, patch),
            "Tiles" => Tiles(x, z, patch),
            "Cracks" => Cracks(x, z, patch),
            "Snow" => Snow(x, z, patch),
            _ => baseTone,
        };
    }

    // Concentric courses of stones round the centre, each stone its own shade; a round stone in the middle.
    Vector3 Flagstones(float x, float z, float patch)
    {
        float r = MathF.Sqrt(x * x + z * z), start = 0.5f;
        if (r < start - p.Joint) return second * 1.2f * (0.95f + 0.1f * patch);
        float across = (r - start) / p.Tile;
        int course = (int)MathF.Floor(across);
        float mid = start + (course + 0.5f) * p.Tile;
        int stones = Math.Max(6, (int)(MathF.Tau * mid / (p.Tile * 1.1f)));
        float turn = Hashed(course, 0, 3) * MathF.Tau;
        float a = (MathF.Atan2(x, z) + turn + MathF.Tau * 2f) % MathF.Tau * stones / MathF.Tau;
        int stone = (int)MathF.Floor(a);
        float edgeR = MathF.Min(across - course, 1f - (across - course)) * p.Tile;
        float edgeA = MathF.Min(a - stone, 1f - (a - stone)) * MathF.Tau * mid / stones;
        var tone = (stone % 2 == 0 ? second : baseTone) * (0.86f + 0.24f * Hashed(course, stone, 5)) * (0.92f + 0.16f * patch);
        return Joint(tone, MathF.Min(edgeR, edgeA));
    }

    // Boards across the arena in one direction, their ends staggered, a grain along each.
    Vector3 Planks(float x, float z, float patch)
    {
        float across = (x + 50f) / p.Tile;
        int board = (int)MathF.Floor(across);
        float length = 2.4f + 1.6f * Hashed(board, 0, 11), shift = Hashed(board, 1, 11) * length;
        float along = (z + 50f + shift) / length;
        int piece = (int)MathF.Floor(along);
        float edge = MathF.Min(MathF.Min(across - board, 1f - (across - board)) * p.Tile, MathF.Min(along - piece, 1f - (along - piece)) * length);
        float grain = 0.93f + 0.07f * MathF.Sin((z * 9f + Fbm(x * 3f, z * 0.6f, 13) * 6f) + board * 1.7f);
        var tone = second * (0.8f + 0.3f * Hashed(board, piece, 17)) * grain * (0.94f + 0.12f * patch);
        return Joint(tone, edge);
    }

    // Patches of the second tone over the ground, a speckle of blades lighter still.
    Vector3 Grass(float x, float z, float patch)
    {
        float mix = Smooth(0.35f, 0.65f, patch);
        var tone = Vector3.Lerp(baseTone, second, mix);
        float blade = Fbm(x * 6f, z * 6f, 19);
        return tone * (0.85f + 0.3f * blade);
    }

    // Concentric bands of the second tone, eight spokes across them and the accent in the middle.
    Vector3 Rings(float x, float z, float patch)
    {
        float r = MathF.Sqrt(x * x + z * z);
        if (r < 0.7f) return accent * 0.8f;
        var tone = baseTone * (0.92f + 0.16f * patch);
        float band = (r + 0.8f) % p.Tile;
        if (band < 0.25f * p.Tile / 1.6f) tone = second * (0.95f + 0.1f * patch);
        float a = MathF.Atan2(x, z) / (MathF.Tau / 8f);
        float spoke = MathF.Abs(a - MathF.Round(a)) * MathF.Tau / 8f * r;
        if (spoke < p.Joint / 2f && r > 1f) tone = second * 0.85f;
        return tone;
    }

    // A checker of the two tones with grout between.
    Vector3 Tiles(float x, float z, float patch)
    {
        float u = (x + 60f) / p.Tile, v = (z + 60f) / p.Tile;
        int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
        var tone = ((iu + iv) % 2 == 0 ? second : baseTone) * (0.9f + 0.15f * Hashed(iu, iv, 23)) * (0.95f + 0.1f * patch);
        float edge = MathF.Min(MathF.Min(u - iu, 1f - (u - iu)), MathF.Min(v - iv, 1f - (v - iv))) * p.Tile;
        return Joint(tone, edge);
    }

    // Cracked ground: dark patches and the cells' edges glowing in the second tone.
    Vector3 Cracks(float x, float z, float patch)
    {
        var tone = baseTone * (0.75f + 0.35f * patch);
        float crack = CellEdge(x / p.Tile, z / p.Tile) * p.Tile;
        float wobble = p.Joint * (0.6f + 0.8f * Fbm(x * 2f, z * 2f, 29));
        if (crack < wobble) return Vector3.Lerp(second, second * 0.6f, crack / wobble);
        if (crack < wobble * 2.5f) return Vector3.Lerp(tone * 0.6f, tone, (crack - wobble) / (wobble * 1.5f));
        return tone;
    }

    // Drifts of snow over the ground with patches of ice.
    Vector3 Snow(float x, float z, float patch)
    {
        var tone = Vector3.Lerp(baseTone, second, Smooth(0.3f, 0.55f, patch));
        float ice = Fbm(x / 1.4f + 17f, z / 1.4f - 5f, 31);
        if (ice > 0.68f) tone = Vector3.Lerp(tone, new Vector3(170, 200, 225), Smooth(0.68f, 0.74f, ice));
        return tone * (0.94f + 0.08f * Fbm(x * 5f, z * 5f, 37));
    }

    // Darkens towards a joint of the pattern's width, softly over its edge.
    Vector3 Joint(Vector3 tone, float distance)
    {
        if (p.Joint <= 0f) return tone;
        float k = Smooth(p.Joint * 0.5f, p.Joint, distance);
        return Vector3.Lerp(tone * 0.45f, tone, k);
    }

    static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    float Hashed(int a, int b, uint c)
    {
        uint h = (uint)a * 374761393u + (uint)b * 668265263u + c * 2246822519u + salt;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    float Value(float x, float z, uint c)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx); fz = fz * fz * (3f - 2f * fz);
        float a = Hashed(ix, iz, c), b = Hashed(ix + 1, iz, c), d = Hashed(ix, iz + 1, c), e = Hashed(ix + 1, iz + 1, c);
        return a + (b - a) * fx + (d - a) * fz + (a - b - d + e) * fx * fz;
    }

    // Three octaves of value noise, 0 to 1.
    float Fbm(float x, float z, uint c) => (Value(x, z, c) * 0.57f + Value(x * 2.1f, z * 2.1f, c + 1) * 0.29f + Value(x * 4.3f, z * 4.3f, c + 2) * 0.14f);

    // Distance (in cells) to the nearest edge between two cells of a jittered grid.
    float CellEdge(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float d1 = float.MaxValue, d2 = float.MaxValue;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float px = ix + dx + Hashed(ix + dx, iz + dz, 41), pz = iz + dz + Hashed(ix + dx, iz + dz, 43);
                float d = MathF.Sqrt((px - x) * (px - x) + (pz - z) * (pz - z));
                if (d < d1) (d2, d1) = (d1, d);
                else if (d < d2) d2 = d;
            }
        return (d2 - d1) * 0.5f;
    }
}
