namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The backgrounds the popups load as textures from "Textures/Card/": the chest popup's grades ("Offer_*") and the
/// quest cards' rewards (the reward icon's name + "Bkg"). Each is a vertical wash of its colour, a soft glow behind
/// the centre where the chest or pack stands, and a thin light rim. Deterministic.
/// </summary>
public static class CardBackgrounds
{
    const int Size = 256;

    static readonly (string Name, (int R, int G, int B) Colour)[] Grades =
    [
        ("Offer_None", (58, 64, 82)),
        ("Offer_Common", (72, 92, 120)),
        ("Offer_Rare", (44, 96, 176)),
        ("Offer_Epic", (116, 58, 168)),
        ("Offer_Legendary", (196, 132, 38)),
        ("chestConclaveBkg", (112, 74, 48)),
        ("chestSilverBkg", (92, 104, 124)),
        ("chestLegendaryBkg", (176, 124, 40)),
        ("chestSuperBkg", (150, 52, 60)),
        ("chestEventBkg", (40, 120, 110)),
        ("chestPlatinumBkg", (84, 96, 150)),
        ("gemsPack2Bkg", (46, 108, 160)),
        ("coinPack2Bkg", (160, 128, 40)),
        ("coinPack5Bkg", (168, 118, 36)),
    ];

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Textures", "Card");
        Directory.CreateDirectory(dir);
        foreach (var (name, colour) in Grades)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(Size, Size, Draw(colour)));
    }

    static byte[] Draw((int R, int G, int B) c) => Wash(c);

    /// <summary>The card wash of a colour (256 pixels square): lighter at the top, lit behind the centre, a thin light rim.</summary>
    public static byte[] Wash((int R, int G, int B) c)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = y / (Size - 1f);
                float dx = (x - Size / 2f) / (Size / 2f), dy = (y - Size * 0.45f) / (Size / 2f);
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) / 0.9f);
                // Lighter at the top, darker below, lit behind the centre.
                float k = 1.15f - 0.55f * v + 0.45f * glow * glow;
                int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
                float rim = edge < 3 ? 0.35f : 0f;
                int o = (y * Size + x) * 4;
                px[o] = Channel(c.R, k, rim);
                px[o + 1] = Channel(c.G, k, rim);
                px[o + 2] = Channel(c.B, k, rim);
                px[o + 3] = 255;
            }
        return px;
    }

    /// <summary>A colour channel shaded by k and lifted towards white by lift (0 none, 1 white); the card pictures share it.</summary>
    internal static byte Channel(int value, float k, float lift) => (byte)Math.Clamp((int)MathF.Round(value * k + (255 - value * k) * lift), 0, 255);
}
