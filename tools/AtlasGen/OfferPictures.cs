using System.Numerics;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The offers' own pictures, which the store's offer tiles and the offer popups load from "Textures/Card/" by the
/// product's icon name: the card wash of the offer's colour with what the offer holds drawn over it, a chest between
/// stacks of coins, and gems for the packs that give them. Deterministic.
/// </summary>
public static class OfferPictures
{
    const int Size = 256;

    /// <summary>The catalogue's offer icons: name, wash colour, chest colour, whether gems are drawn.</summary>
    static readonly (string Name, (int R, int G, int B) Wash, (int R, int G, int B) Chest, bool Gems)[] Offers =
    [
        ("Offer_WarBundle", (150, 52, 60), (120, 200, 230), false),
        ("StarterPack_Recruit", (44, 96, 176), (150, 104, 60), true),
        ("StarterPack_Vanguard", (116, 58, 168), (200, 200, 214), true),
        ("StarterPack_Warlord", (196, 132, 38), (232, 186, 64), true),
    ];

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Textures", "Card");
        Directory.CreateDirectory(dir);
        foreach (var offer in Offers)
            File.WriteAllBytes(Path.Combine(dir, offer.Name + ".png"), PngWriter.Encode(Size, Size, Draw(offer.Wash, offer.Chest, offer.Gems)));
    }

    static byte[] Draw((int R, int G, int B) wash, (int R, int G, int B) chest, bool gems)
    {
        var px = CardBackgrounds.Wash(wash);
        var gold = (R: 240, G: 196, B: 64);
        // Coin stacks either side, the chest in front, gems on top of it when the pack gives them.
        for (int i = 0; i < 4; i++)
        {
            Fill(px, Shape.RoundedRect(30, 176 - i * 14, 56, 18, 8), Shade(gold, 0.75f + 0.06f * i));
            Fill(px, Shape.RoundedRect(170, 176 - i * 14, 56, 18, 8), Shade(gold, 0.75f + 0.06f * i));
        }
        var body = Shape.RoundedRect(70, 120, 116, 86, 10);
        var lid = Shape.RoundedRect(66, 92, 124, 40, 14);
        Fill(px, body.Grown(3).Or(lid.Grown(3)), (30, 24, 20));
        Fill(px, body, Shade(chest, 0.8f));
        Fill(px, lid, chest);
        Fill(px, Shape.Rect(70, 128, 116, 8), Shade(chest, 0.55f));
        Fill(px, Shape.RoundedRect(118, 124, 20, 26, 4), gold);
        if (gems)
        {
            Fill(px, Gem(104, 70, 18), (92, 210, 240));
            Fill(px, Gem(128, 58, 22), (120, 226, 250));
            Fill(px, Gem(152, 70, 18), (92, 210, 240));
        }
        return px;
    }

    static Shape Gem(float cx, float cy, float r) => Shape.Polygon(cx, cy - r, cx + r, cy, cx, cy + r, cx - r, cy);

    static (int R, int G, int B) Shade((int R, int G, int B) c, float k) =>
        ((int)Math.Clamp(c.R * k, 0, 255), (int)Math.Clamp(c.G * k, 0, 255), (int)Math.Clamp(c.B * k, 0, 255));

    static void Fill(byte[] px, Shape shape, (int R, int G, int B) c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (!shape.Contains(new Vector2(x + 0.5f, y + 0.5f))) continue;
                int o = (y * Size + x) * 4;
                px[o] = (byte)c.R;
                px[o + 1] = (byte)c.G;
                px[o + 2] = (byte)c.B;
                px[o + 3] = 255;
            }
    }
}
