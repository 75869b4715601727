using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The clan emblems "ClanIcon_1".."ClanIcon_57": a shield in a field colour, a band or device in a second colour
/// and a rim; the colour pair and the device come from a fixed seed per number, so the atlas is the same every build.
/// ("ClanIcon_0", the no-emblem shield, is a plain white shape among the reward icons.)
/// </summary>
public static class ClanIconSprites
{
    const int I = 64;
    public const int Count = 57;

    static readonly (byte R, byte G, byte B)[] Palette =
    [
        (178, 46, 46), (46, 92, 178), (40, 140, 80), (212, 168, 60), (110, 60, 160), (30, 150, 160), (200, 110, 40),
        (90, 90, 100), (230, 230, 220), (20, 30, 50), (160, 40, 110), (120, 170, 60),
    ];

    public static IEnumerable<SpriteDrawing> All()
    {
        // The member roles' marks, white for the rows to tint: a crown, a shield with a bar, a sword, a plain ring.
        yield return new("owner", I, I, 0, Polygon(8, 50, 8, 18, 20, 32, 32, 12, 44, 32, 56, 18, 56, 50));
        yield return new("co_leader", I, I, 0, Polygon(32, 4, 56, 12, 54, 36, 32, 60, 10, 36, 8, 12).Minus(Rect(14, 26, 36, 8)));
        yield return new("member", I, I, 0, Line(16, 48, 52, 12, 8).Or(Line(12, 38, 26, 52, 8)));
        yield return new("rookie", I, I, 0, Ring(32, 32, 22, 7));
        var shield = Polygon(32, 3, 59, 11, 57, 36, 32, 61, 7, 36, 5, 11);
        var inner = Polygon(32, 8, 54, 14, 52, 35, 32, 55, 12, 35, 10, 14);
        var rim = shield.Minus(inner);
        for (int n = 1; n <= Count; n++)
        {
            var rng = new Random(7919 * n + 17);
            var field = Palette[rng.Next(Palette.Length)];
            var mark = Palette[rng.Next(Palette.Length)];
            while (mark == field) mark = Palette[rng.Next(Palette.Length)];
            var device = Device(rng.Next(8)).Minus(rim);
            yield return new("ClanIcon_" + n, I, I, 0, null, Layers:
            [
                new PaintLayer(inner, field.R, field.G, field.B),
                new PaintLayer(device.Minus(Polygon(0, 0, 64, 0, 64, 64, 0, 64).Minus(inner)), mark.R, mark.G, mark.B),
                new PaintLayer(rim, 236, 214, 150),
            ]);
        }
    }

    static Shape Device(int kind) => kind switch
    {
        0 => Rect(0, 26, 64, 10), // a fess
        1 => Rect(27, 0, 10, 64), // a pale
        2 => Line(6, 8, 58, 56, 10), // a bend
        3 => Line(32, 10, 32, 52, 8).Or(Line(14, 26, 50, 26, 8)), // a cross
        4 => Star(32, 31, 16, 7, 5), // a star
        5 => Polygon(10, 10, 54, 10, 32, 40), // a chevron field
        6 => Circle(32, 30, 11), // a roundel
        _ => Rect(0, 0, 32, 64), // per pale
    };
}
