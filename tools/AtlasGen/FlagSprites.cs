/*
 * Builds small flags as stacks of flat coloured layers on one 48 by 32 grid. Flags pairs each code
 * with its layers, listed back to front, so a field comes first and the emblems on it last.
 * Stripes, Nordic and Union supply the shared patterns, and All wraps each stack in a sprite named
 * by its code, then adds the flag for an unknown country.
 */
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The country flags the versus match panel shows by lower-case country code, for the countries of the players the
/// stand-in seeds, and "None" / "none" for a player whose country is unknown: a plain grey field with a question mark.
/// Simplified to stripes, crosses and discs so they read at their small size.
/// </summary>
public static class FlagSprites
{
    /// <summary>
    /// Many shapes below use literal coordinates for this grid, such as discs centred on 24, 16, so
    /// a change here means moving those too.
    /// </summary>
    const int W = 48, H = 32;
    static readonly (byte, byte, byte) White = (245, 245, 245), Red = (200, 30, 45), Blue = (20, 50, 140), Green = (0, 130, 70),
        Yellow = (250, 205, 20), Black = (20, 20, 20), Orange = (240, 130, 40);

    static PaintLayer L(Shape s, (byte R, byte G, byte B) c) => new(s, c.R, c.G, c.B);
    static Shape Field => Rect(0, 0, W, H);
    /// <summary>
    /// The float cast keeps bands gapless where the side doesn't divide evenly: the second of three
    /// rows starts at 32 / 3 = 10.67 and is 10.67 high, where whole numbers would leave the last
    /// rows bare.
    /// </summary>
    static Shape Band(int i, int of, bool vertical) => vertical ? Rect(W * i / (float)of, 0, W / (float)of, H) : Rect(0, H * i / (float)of, W, H / (float)of);

    static PaintLayer[] Stripes(bool vertical, params (byte, byte, byte)[] colours) =>
        colours.Select((c, i) => L(Band(i, colours.Length, vertical), c)).ToArray();

    /// <summary>A Nordic cross, its upright set towards the hoist.</summary>
    static PaintLayer[] Nordic((byte, byte, byte) field, (byte, byte, byte) cross, (byte, byte, byte)? inner = null)
    {
        // The upright spans x 13 to 21, left of the middle at 24, while the bar spans y 12 to 20,
        // centred on 16.
        var layers = new List<PaintLayer> { L(Field, field), L(Rect(13, 0, 8, H).Or(Rect(0, 12, W, 8)), cross) };
        // Inset by 2 on both sides, so the first cross stays visible as an edge round this one.
        if (inner is { } i) layers.Add(L(Rect(15, 0, 4, H).Or(Rect(0, 14, W, 4)), i));
        return [.. layers];
    }

    /// <summary>The union canton of the southern flags: a saltire and a cross on blue, in the top hoist quarter.</summary>
    static PaintLayer[] Union(float w, float h) =>
    [
        L(Rect(0, 0, w, h), Blue),
        L(Line(0, 0, w, h, 3).Or(Line(w, 0, 0, h, 3)), White),
        L(Rect(w / 2 - 2.5f, 0, 5, h).Or(Rect(0, h / 2 - 2.5f, w, 5)), White),
        L(Rect(w / 2 - 1.5f, 0, 3, h).Or(Rect(0, h / 2 - 1.5f, w, 3)), Red),
    ];

    public static IEnumerable<SpriteDrawing> All()
    {
        foreach (var (code, layers) in Flags()) yield return new(code, W, H, 0, null, Layers: layers);
        // Cutting the ring's lower left quarter leaves the hook of the question mark; the stem
        // ends at y 21 and the dot starts at 23, which keeps them apart.
        var unknown = new[] { L(Field, (120, 126, 140)), L(Ring(24, 12, 6, 3).Minus(Rect(17, 12, 7, 7)).Or(Rect(22.5f, 15, 3, 6)).Or(Circle(24, 25, 2)), White) };
        yield return new("None", W, H, 0, null, Layers: unknown);
        yield return new("none", W, H, 0, null, Layers: unknown);
    }

    static IEnumerable<(string Code, PaintLayer[] Layers)> Flags()
    {
        yield return ("ie", Stripes(true, Green, White, Orange));
        yield return ("fr", Stripes(true, Blue, White, Red));
        yield return ("mx", [.. Stripes(true, Green, White, Red), L(Circle(24, 16, 4), (150, 110, 50))]);
        yield return ("de", Stripes(false, Black, Red, Yellow));
        yield return ("nl", Stripes(false, Red, White, Blue));
        yield return ("in", [.. Stripes(false, Orange, White, Green), L(Ring(24, 16, 4.5f, 1.5f), Blue)]);
        // Stripes only supplies five indices here; the switch redraws each band at its own height,
        // 10 + 2 + 8 + 2 + 10 = 32.
        yield return ("ke", [.. Stripes(false, Black, White, Red, White, Green).Select((l, i) => i switch
        {
            1 or 3 => L(i == 1 ? Rect(0, 10, W, 2) : Rect(0, 20, W, 2), White),
            0 => L(Rect(0, 0, W, 10), Black),
            2 => L(Rect(0, 12, W, 8), Red),
            _ => L(Rect(0, 22, W, 10), Green),
        }), L(Polygon(24, 6, 28, 16, 24, 26, 20, 16), Red)]);
        yield return ("jp", [L(Field, White), L(Circle(24, 16, 9), Red)]);
        yield return ("ca", [L(Field, White), L(Rect(0, 0, 12, H).Or(Rect(36, 0, 12, H)), Red), L(Polygon(24, 7, 29, 14, 27, 22, 21, 22, 19, 14), Red)]);
        yield return ("br", [L(Field, Green), L(Polygon(24, 4, 44, 16, 24, 28, 4, 16), Yellow), L(Circle(24, 16, 7), Blue)]);
        yield return ("se", Nordic(Blue, Yellow));
        yield return ("fi", Nordic(White, Blue));
        yield return ("no", Nordic(Red, White, Blue));
        // The upright cross follows both diagonals so that it covers their crossing; each red
        // stroke leaves 2 of white on either side.
        yield return ("gb", [L(Field, Blue), L(Line(0, 0, W, H, 6).Or(Line(W, 0, 0, H, 6)), White), L(Line(0, 0, W, H, 2).Or(Line(W, 0, 0, H, 2)), Red),
            L(Rect(19, 0, 10, H).Or(Rect(0, 11, W, 10)), White), L(Rect(21, 0, 6, H).Or(Rect(0, 13, W, 6)), Red)]);
        // Even indices are red, so the first and last of the seven stripes are both red.
        yield return ("us", [.. Enumerable.Range(0, 7).Select(i => L(Rect(0, i * H / 7f, W, H / 7f), i % 2 == 0 ? Red : White)), L(Rect(0, 0, 20, 17), Blue)]);
        // 24 by 16 is half the flag each way, which puts the canton in the top left quarter.
        yield return ("au", [L(Field, Blue), .. Union(24, 16), L(Star(12, 25, 4, 1.8f, 7), White), L(Star(38, 10, 2.5f, 1.1f, 7).Or(Star(42, 22, 2.5f, 1.1f, 7)), White)]);
        yield return ("nz", [L(Field, Blue), .. Union(24, 16), L(Star(36, 9, 2.5f, 1.1f, 5).Or(Star(41, 17, 2.5f, 1.1f, 5)).Or(Star(36, 26, 2.5f, 1.1f, 5)), Red)]);
    }
}
