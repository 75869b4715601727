using System.Numerics;
using System.Text.Json;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The pictures a fight level is dressed in for the enemy group it fights, loaded as textures by the group's member
/// name: the tall flag "Textures/Flags/" + N + "Tall_01", the small flag "Textures/Flags/" + N + "Small_01" and the
/// floor sigil "Textures/Sigils/" + N + "_Sigil"; and each faction's own flag "Textures/Flags/Banner_" + its name
/// with the war's "Banner_Attack", which the map's node markers wear. Each group's cloth and trim are its faction's banner look
/// ("Textures/Banners/" + N + "_Banner"; the season groups and the outcasts, who stand for no faction, are in
/// undyed cloth), its device the one of its card emblem. Flags are opaque; the sigil is see-through round its ring
/// so the ground shows. Deterministic.
/// </summary>
public static class FlagPictures
{
    public const int TallW = 128, TallH = 224, SmallW = 128, SmallH = 92, SigilSize = 256;
    const int Samples = 4;

    static readonly (int R, int G, int B) Undyed = (196, 186, 160), UndyedTrim = (236, 230, 214);

    public static void Write(string root)
    {
        var flags = Path.Combine(root, "content", "Resources", "Textures", "Flags");
        var sigils = Path.Combine(root, "content", "Resources", "Textures", "Sigils");
        Directory.CreateDirectory(flags);
        Directory.CreateDirectory(sigils);
        foreach (var (name, device) in EmblemSprites.Devices())
        {
            var (cloth, trim) = Look(root, name);
            File.WriteAllBytes(Path.Combine(flags, name + "Tall_01.png"), PngWriter.Encode(TallW, TallH, Tall(cloth, trim, device)));
            File.WriteAllBytes(Path.Combine(flags, name + "Small_01.png"), PngWriter.Encode(SmallW, SmallH, Small(cloth, trim, device)));
            File.WriteAllBytes(Path.Combine(sigils, name + "_Sigil.png"), PngWriter.Encode(SigilSize, SigilSize, Sigil(cloth, trim, device)));
        }
        // The factions' own flags ("Banner_" and the faction's name, as the factions asset names them) that the map's
        // node markers and flags wear; the war's attack banner beside them.
        var devices = EmblemSprites.Devices().ToDictionary(d => d.Name, d => d.Device);
        foreach (var faction in FactionNames(root))
        {
            var (cloth, trim) = Look(root, faction);
            var device = devices.TryGetValue(faction, out var d) ? d : PlayerDevice;
            File.WriteAllBytes(Path.Combine(flags, "Banner_" + faction + ".png"), PngWriter.Encode(SmallW, SmallH, Small(cloth, trim, device)));
        }
        File.WriteAllBytes(Path.Combine(flags, "Banner_Attack.png"), PngWriter.Encode(SmallW, SmallH, Small(AttackRed, (244, 240, 230), AttackDevice)));
    }

    static readonly (int R, int G, int B) AttackRed = (219, 31, 26);
    // The player's own flag: a five-pointed star; the attack banner: a white bar across the red.
    static readonly Shape PlayerDevice = Shape.Star(32, 33, 22, 9, 5);
    static readonly Shape AttackDevice = Shape.Rect(10, 26, 44, 12);

    /// <summary>The factions the asset lists, by the name their flag carries ("Banner_Ashborn" gives "Ashborn").</summary>
    static IEnumerable<string> FactionNames(string root)
    {
        var file = Path.Combine(root, "content", "Resources", "Configs", "Factions", "_Factions.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var f in doc.RootElement.GetProperty("_factions").EnumerateArray())
            if (f.TryGetProperty("Flag", out var flag) && flag.GetString() is { } name && name.StartsWith("Banner_", StringComparison.Ordinal))
                yield return name["Banner_".Length..];
    }

    static ((int R, int G, int B) Cloth, (int R, int G, int B) Trim) Look(string root, string name)
    {
        var file = Path.Combine(root, "content", "Resources", "Textures", "Banners", name + "_Banner.json");
        if (!File.Exists(file)) return (Undyed, UndyedTrim);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        static (int, int, int) Rgb(JsonElement e) => (e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32());
        return (Rgb(doc.RootElement.GetProperty("Cloth")), Rgb(doc.RootElement.GetProperty("Trim")));
    }

    // A layer: where it lies (picture pixels), its colour and how much of it covers.
    readonly record struct Layer(Func<Vector2, bool> Inside, (int R, int G, int B) Colour, float Alpha = 1f);

    static (int, int, int) Shade((int R, int G, int B) c, float k) =>
        ((int)Math.Clamp(c.R * k, 0, 255), (int)Math.Clamp(c.G * k, 0, 255), (int)Math.Clamp(c.B * k, 0, 255));

    /// <summary>The emblem's device (drawn on a 64 grid) centred at (cx, cy) and <paramref name="size"/> pixels wide.</summary>
    static Func<Vector2, bool> Device(Shape device, float cx, float cy, float size, float grow = 0f)
    {
        var shape = grow > 0f ? device.Grown(grow * 64f / size) : device;
        float k = size / 64f;
        return p => shape.Contains(new Vector2((p.X - cx) / k + 32f, (p.Y - cy) / k + 32f));
    }

    static byte[] Tall((int R, int G, int B) cloth, (int R, int G, int B) trim, Shape device)
    {
        var dark = Shade(cloth, 0.45f);
        return Paint(TallW, TallH,
        [
            new(_ => true, cloth),
            // A fold of shade down each side, the hem's chevron in the trim and a thin border round it all.
            new(p => p.X < 10 || p.X > TallW - 10, Shade(cloth, 0.8f)),
            new(p => p.Y > TallH - 44 && p.Y < TallH - 44 + 14 + 10 * (1f - MathF.Abs(p.X - TallW / 2f) / (TallW / 2f)), trim),
            new(p => p.Y > TallH - 20, Shade(cloth, 0.7f)),
            new(p => p.X < 4 || p.X > TallW - 4 || p.Y < 4 || p.Y > TallH - 4, dark),
            new(Device(device, TallW / 2f, 86f, 96f, 3f), dark),
            new(Device(device, TallW / 2f, 86f, 96f), trim),
        ]);
    }

    static byte[] Small((int R, int G, int B) cloth, (int R, int G, int B) trim, Shape device)
    {
        var dark = Shade(cloth, 0.45f);
        return Paint(SmallW, SmallH,
        [
            new(_ => true, cloth),
            new(p => p.Y > SmallH - 18, trim),
            new(p => p.X < 4 || p.X > SmallW - 4 || p.Y < 4 || p.Y > SmallH - 4, dark),
            new(Device(device, SmallW / 2f, 38f, 58f, 2.5f), dark),
            new(Device(device, SmallW / 2f, 38f, 58f), trim),
        ]);
    }

    /// <summary>
    /// A faction's small flag for the UI atlas ("ASHBORN" + "Small_01"), <paramref name="size"/> pixels square: its
    /// "Banner_" flag's cloth, trim and device on a pole, on a clear ground.
    /// </summary>
    public static byte[] AtlasFlag(string root, string faction, int size)
    {
        var (cloth, trim) = Look(root, faction);
        var device = EmblemSprites.Devices().FirstOrDefault(d => d.Name == faction).Device ?? PlayerDevice;
        var dark = Shade(cloth, 0.45f);
        float k = size / 64f;
        // The cloth in the 64 grid: from the pole to a swallow-tail notch, over the upper half.
        float left = 14 * k, right = 58 * k, top = 6 * k, bottom = 40 * k;
        bool Cloth(Vector2 p)
        {
            if (p.X < left || p.X > right || p.Y < top || p.Y > bottom) return false;
            float notch = (right - left) * 0.22f * (1f - MathF.Abs(p.Y - (top + bottom) / 2f) / ((bottom - top) / 2f));
            return p.X <= right - notch;
        }
        float cx = (left + right) / 2f - 3 * k, cy = (top + bottom) / 2f - 2 * k, deviceSize = 24 * k;
        return Paint(size, size,
        [
            new(p => p.X >= 9 * k && p.X <= 14 * k && p.Y >= 3 * k && p.Y <= 61 * k, (96, 70, 44)),
            new(p => Vector2.DistanceSquared(p, new Vector2(11.5f * k, 4f * k)) <= 9f * k * k, (214, 180, 96)),
            new(Cloth, cloth),
            new(p => Cloth(p) && p.Y > bottom - 6 * k, trim),
            new(p => Cloth(p) && (p.Y < top + 2 * k || p.Y > bottom - 2 * k || p.X < left + 2 * k), dark),
            new(p => Cloth(p) && Device(device, cx, cy, deviceSize, 2f)(p), dark),
            new(p => Cloth(p) && Device(device, cx, cy, deviceSize)(p), trim),
        ]);
    }

    static byte[] Sigil((int R, int G, int B) cloth, (int R, int G, int B) trim, Shape device)
    {
        const float c = SigilSize / 2f;
        var dark = Shade(cloth, 0.45f);
        bool Within(Vector2 p, float r) => Vector2.DistanceSquared(p, new Vector2(c, c)) <= r * r;
        return Paint(SigilSize, SigilSize,
        [
            new(p => Within(p, 118f), cloth, 0.42f),
            new(p => Within(p, 124f) && !Within(p, 108f), dark, 0.85f),
            new(p => Within(p, 120f) && !Within(p, 112f), trim, 0.9f),
            new(Device(device, c, c, 170f, 4f), dark, 0.85f),
            new(Device(device, c, c, 170f), trim, 0.95f),
        ]);
    }

    // Each sample takes the topmost layer that covers it (its colour and alpha); the pixel is their mean,
    // its colour weighted by what covers.
    static byte[] Paint(int w, int h, Layer[] layers)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        for (int l = layers.Length - 1; l >= 0; l--)
                        {
                            if (!layers[l].Inside(p)) continue;
                            float la = layers[l].Alpha;
                            r += layers[l].Colour.R * la; g += layers[l].Colour.G * la; b += layers[l].Colour.B * la; a += la;
                            break;
                        }
                    }
                int o = (y * w + x) * 4;
                if (a > 0f) { px[o] = (byte)MathF.Round(r / a); px[o + 1] = (byte)MathF.Round(g / a); px[o + 2] = (byte)MathF.Round(b / a); }
                px[o + 3] = (byte)MathF.Round(a / (Samples * Samples) * 255f);
            }
        return px;
    }
}
