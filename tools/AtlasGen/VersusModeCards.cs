using System.Numerics;
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The versus mode tiles' card pictures, loaded as textures from "Textures/Card/": a tall wash in the mode's colour
/// with its mark drawn large and pale behind the tile's texts (two facing blades for one against one, crossed swords
/// for the rivals, a cracked shield for revenge, a trophy for the challenge). Deterministic.
/// </summary>
public static class VersusModeCards
{
    const int Width = 256, Height = 384, Samples = 3;

    static IEnumerable<(string Name, (int R, int G, int B) Colour, Shape Mark)> Cards()
    {
        // One against one: two upright blades facing each other.
        yield return ("Offer_SpecialOffer03", (46, 104, 176),
            Blade(86).Or(Blade(170)));
        // Rivals: two swords crossed over the centre.
        yield return ("Offer_SpecialOffer01", (168, 58, 46),
            Line(60, 80, 196, 236, 20).Or(Line(196, 80, 60, 236, 20)).Or(Line(40, 196, 96, 252, 14)).Or(Line(216, 196, 160, 252, 14)));
        // Revenge: a shield split by a crack.
        yield return ("Offer_SpecialOffer05", (112, 56, 150),
            Polygon(128, 60, 212, 90, 204, 190, 128, 276, 52, 190, 44, 90).Minus(Polygon(136, 60, 112, 140, 146, 170, 118, 276, 130, 276, 160, 168, 126, 138, 148, 60)));
        // Trophy challenge: a cup on its foot.
        yield return ("Offer_SpecialOffer08", (120, 100, 60),
            Polygon(70, 70, 186, 70, 174, 150, 128, 186, 82, 150).Or(Rect(116, 180, 24, 44)).Or(RoundedRect(76, 222, 104, 24, 8))
                .Or(Ring(70, 104, 30, 12)).Or(Ring(186, 104, 30, 12)));
    }

    static Shape Blade(float x) => Polygon(x - 14, 250, x - 14, 90, x, 56, x + 14, 90, x + 14, 250).Or(Rect(x - 26, 250, 52, 14)).Or(Rect(x - 8, 264, 16, 44));

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Textures", "Card");
        Directory.CreateDirectory(dir);
        foreach (var (name, colour, mark) in Cards())
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(Width, Height, Draw(colour, mark)));
    }

    static byte[] Draw((int R, int G, int B) c, Shape mark)
    {
        var px = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float v = y / (Height - 1f);
                float dx = (x - Width / 2f) / (Width / 2f), dy = (y - Height * 0.4f) / (Height / 2f);
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) / 0.9f);
                // Lighter at the top, darker below where the texts sit, lit behind the mark.
                float k = 1.2f - 0.7f * v + 0.4f * glow * glow;
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (mark.Contains(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                float pale = 0.28f * hits / (Samples * Samples);
                int edge = Math.Min(Math.Min(x, y), Math.Min(Width - 1 - x, Height - 1 - y));
                float rim = edge < 4 ? 0.4f : 0f;
                float lift = MathF.Max(pale, rim);
                int o = (y * Width + x) * 4;
                px[o] = CardBackgrounds.Channel(c.R, k, lift);
                px[o + 1] = CardBackgrounds.Channel(c.G, k, lift);
                px[o + 2] = CardBackgrounds.Channel(c.B, k, lift);
                px[o + 3] = 255;
            }
        return px;
    }
}
