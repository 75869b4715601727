using System.Numerics;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The pictures the scouting map's loot markers wear: "Textures/Scouting/Chests/Chest_" + the chest type's member
/// name for the chests the scouting options give, and "Textures/Scouting/Currency/coins" for every other reward.
/// A chest's front in its grade's wood and metal on a clear ground, and a heap of coins. Deterministic.
/// </summary>
public static class ScoutingPictures
{
    public const int Size = 128;
    const int Samples = 3;

    /// <summary>The chest types the scouting options offer, with their body and trim colours.</summary>
    static readonly (string Type, (int R, int G, int B) Body, (int R, int G, int B) Trim)[] Chests =
    [
        ("BRONZE", (150, 96, 54), (196, 132, 78)),
        ("SILVER", (112, 86, 64), (200, 208, 222)),
        ("FTUE_SILVER_CHEST", (112, 86, 64), (200, 208, 222)),
        ("GOLD", (120, 80, 44), (240, 196, 64)),
        ("PLATINUM", (70, 86, 118), (176, 226, 236)),
        ("SUPER", (132, 40, 52), (240, 196, 64)),
    ];

    public static void Write(string root)
    {
        var chests = Path.Combine(root, "content", "Resources", "Textures", "Scouting", "Chests");
        var currency = Path.Combine(root, "content", "Resources", "Textures", "Scouting", "Currency");
        Directory.CreateDirectory(chests);
        Directory.CreateDirectory(currency);
        foreach (var (type, body, trim) in Chests)
            File.WriteAllBytes(Path.Combine(chests, "Chest_" + type + ".png"), PngWriter.Encode(Size, Size, Chest(body, trim)));
        File.WriteAllBytes(Path.Combine(currency, "coins.png"), PngWriter.Encode(Size, Size, Coins()));
    }

    /// <summary>A chest's front: its wood or body colour, bands and latch in the trim colour, a dark outline.</summary>
    internal static byte[] Chest((int R, int G, int B) body, (int R, int G, int B) trim)
    {
        var box = Shape.RoundedRect(14, 52, 100, 64, 6);
        var lid = Shape.RoundedRect(10, 22, 108, 38, 14);
        var bands = Shape.Rect(30, 22, 10, 94).Or(Shape.Rect(88, 22, 10, 94)).Or(Shape.Rect(10, 54, 108, 7));
        var latch = Shape.RoundedRect(56, 46, 16, 24, 4);
        var outline = box.Grown(3).Or(lid.Grown(3));
        var dark = (R: 30, G: 24, B: 20);
        return Sampled((x, y) =>
        {
            var p = new Vector2(x, y);
            if (latch.Contains(p)) return (trim.R, trim.G, trim.B, 255);
            if ((box.Contains(p) || lid.Contains(p)) && bands.Contains(p)) return Lit(trim, y);
            if (lid.Contains(p)) return Lit(body, y, 1.1f);
            if (box.Contains(p)) return Lit(body, y, 0.85f);
            if (outline.Contains(p)) return (dark.R, dark.G, dark.B, 255);
            return (0, 0, 0, 0);
        });
    }

    static byte[] Coins()
    {
        var gold = (R: 240, G: 196, B: 64);
        var coins = new[] { (40f, 88f), (64f, 92f), (88f, 88f), (52f, 68f), (76f, 68f), (64f, 46f) };
        return Sampled((x, y) =>
        {
            var p = new Vector2(x, y);
            // Later coins lie on top of earlier ones: the last one the point falls in is drawn.
            for (int i = coins.Length - 1; i >= 0; i--)
            {
                var (cx, cy) = coins[i];
                float d = Vector2.Distance(p, new Vector2(cx, cy));
                if (d > 22f) continue;
                if (d > 19f) return (120, 84, 20, 255);
                if (d > 14f && d < 16f) return (200, 150, 40, 255);
                return Lit(gold, y, 1.05f);
            }
            return (0, 0, 0, 0);
        });
    }

    /// <summary>A colour lit from above: lighter at the top of the picture.</summary>
    static (int R, int G, int B, int A) Lit((int R, int G, int B) c, float y, float k = 1f)
    {
        float l = k * (1.15f - 0.35f * y / Size);
        return ((int)Math.Clamp(c.R * l, 0, 255), (int)Math.Clamp(c.G * l, 0, 255), (int)Math.Clamp(c.B * l, 0, 255), 255);
    }

    static byte[] Sampled(Func<float, float, (int R, int G, int B, int A)> at) => Supersampled.Paint(Size, Size, Samples, at);
}
