using System.Numerics;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The large character card's art, which the card loads by rarity: its backgrounds ("Textures/Card/CardBkg" + grade,
/// and the materials' own textures "Materials/Card/CardBkg" + grade, plain and with the weapon mark), its frames
/// ("CardFrame", "CardFrameLegend"), the trade offers' pack frames ("cardPack_normal", "cardPack_legendary") and the
/// card back shown while a duplicate turns ("card_back"). Frames are see-through inside, so the card face shows.
/// Deterministic.
/// </summary>
public static class CardArt
{
    public const int W = 256, H = 352;
    const int Samples = 3;

    static readonly (string Grade, (int R, int G, int B) Colour)[] Grades =
    [
        ("Common", (120, 128, 142)),
        ("Rare", (20, 140, 170)),
        ("Epic", (132, 40, 170)),
        ("Legend", (196, 132, 38)),
    ];

    public static void Write(string root)
    {
        var textures = Path.Combine(root, "content", "Resources", "Textures", "Card");
        var materials = Path.Combine(root, "content", "Resources", "Materials", "Card");
        Directory.CreateDirectory(textures);
        Directory.CreateDirectory(materials);
        foreach (var (grade, colour) in Grades)
        {
            var plain = PngWriter.Encode(W, H, Background(colour, false));
            File.WriteAllBytes(Path.Combine(textures, "CardBkg" + grade + ".png"), plain);
            File.WriteAllBytes(Path.Combine(materials, "CardBkg" + grade + ".png"), plain);
            File.WriteAllBytes(Path.Combine(materials, "CardBkg" + grade + "Weapon.png"), PngWriter.Encode(W, H, Background(colour, true)));
        }
        var silver = (R: 206, G: 212, B: 222);
        var gold = (R: 240, G: 196, B: 72);
        File.WriteAllBytes(Path.Combine(textures, "CardFrame.png"), PngWriter.Encode(W, H, Frame(silver, 14, false)));
        File.WriteAllBytes(Path.Combine(textures, "CardFrameLegend.png"), PngWriter.Encode(W, H, Frame(gold, 18, true)));
        File.WriteAllBytes(Path.Combine(textures, "cardPack_normal.png"), PngWriter.Encode(W, H, Frame((150, 170, 196), 22, false)));
        File.WriteAllBytes(Path.Combine(textures, "cardPack_legendary.png"), PngWriter.Encode(W, H, Frame(gold, 22, true)));
        File.WriteAllBytes(Path.Combine(textures, "card_back.png"), PngWriter.Encode(W, H, Back()));
    }

    /// <summary>A wash of the grade's colour, light at the top and lit behind the portrait; the weapon form crosses two blades under it.</summary>
    static byte[] Background((int R, int G, int B) c, bool weapon)
    {
        var px = new byte[W * H * 4];
        var blades = Shape.Line(70, 290, 186, 150, 10).Or(Shape.Line(186, 290, 70, 150, 10));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float v = y / (H - 1f);
                float dx = (x - W / 2f) / (W / 2f), dy = (y - H * 0.4f) / (W / 2f);
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) / 0.95f);
                float k = 1.2f - 0.6f * v + 0.5f * glow * glow;
                // Fine diagonal hatching keeps the wash from reading as a flat tint.
                float lift = ((x + y) / 6 % 2 == 0) ? 0.04f : 0f;
                if (weapon && blades.Contains(new Vector2(x + 0.5f, y + 0.5f))) lift += 0.18f;
                int o = (y * W + x) * 4;
                px[o] = CardBackgrounds.Channel(c.R, k, lift);
                px[o + 1] = CardBackgrounds.Channel(c.G, k, lift);
                px[o + 2] = CardBackgrounds.Channel(c.B, k, lift);
                px[o + 3] = 255;
            }
        return px;
    }

    /// <summary>A bevelled metal border of the given thickness around a clear window; the legendary one wears corner gems.</summary>
    static byte[] Frame((int R, int G, int B) metal, int thickness, bool gems)
    {
        var outer = Shape.RoundedRect(1, 1, W - 2, H - 2, 22);
        var window = Shape.RoundedRect(thickness, thickness, W - 2 * thickness, H - 2 * thickness, 12);
        var rim = outer.Minus(window);
        var groove = Shape.RoundedRect(thickness / 2f - 1, thickness / 2f - 1, W - thickness + 2, H - thickness + 2, 16)
            .Minus(Shape.RoundedRect(thickness / 2f + 1, thickness / 2f + 1, W - thickness - 2, H - thickness - 2, 15));
        Shape? corners = null;
        if (gems)
        {
            float r = thickness * 0.7f, m = thickness * 0.5f + 2;
            foreach (var (cx, cy) in new[] { (m, m), (W - m, m), (m, H - m), (W - m, H - m) })
            {
                var gem = Shape.Polygon(cx, cy - r, cx + r, cy, cx, cy + r, cx - r, cy);
                corners = corners is null ? gem : corners.Or(gem);
            }
        }
        return Sampled((x, y) =>
        {
            var p = new Vector2(x, y);
            if (corners is not null && corners.Contains(p)) return (230, 60, 70, 255);
            if (!rim.Contains(p)) return (0, 0, 0, 0);
            // Lit from the top left: the bevel is lighter on that side of the border and darker on the other.
            float light = 1f - 0.35f * (x / W + y / H) + (groove.Contains(p) ? -0.3f : 0f);
            return ((int)Math.Clamp(metal.R * light + 30, 0, 255), (int)Math.Clamp(metal.G * light + 30, 0, 255), (int)Math.Clamp(metal.B * light + 30, 0, 255), 255);
        });
    }

    /// <summary>The card back: a deep violet field, a light border and a star of the house in the middle.</summary>
    static byte[] Back()
    {
        var border = Shape.RoundedRect(1, 1, W - 2, H - 2, 22).Minus(Shape.RoundedRect(12, 12, W - 24, H - 24, 14));
        var inner = Shape.RoundedRect(22, 22, W - 44, H - 44, 10).Minus(Shape.RoundedRect(26, 26, W - 52, H - 52, 8));
        var star = Shape.Star(W / 2f, H / 2f, 70, 30, 5);
        var ring = Shape.Ring(W / 2f, H / 2f, 92, 6);
        var field = Shape.RoundedRect(1, 1, W - 2, H - 2, 22);
        return Sampled((x, y) =>
        {
            var p = new Vector2(x, y);
            if (!field.Contains(p)) return (0, 0, 0, 0);
            if (border.Contains(p) || inner.Contains(p)) return (236, 214, 150, 255);
            if (star.Contains(p) || ring.Contains(p)) return (255, 228, 160, 255);
            bool check = ((int)(x / 16) + (int)(y / 16)) % 2 == 0;
            return check ? (62, 44, 96, 255) : (54, 38, 86, 255);
        });
    }

    static byte[] Sampled(Func<float, float, (int R, int G, int B, int A)> at) => Supersampled.Paint(W, H, Samples, at);
}
