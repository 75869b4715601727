using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// Pictures the hub screens name: the scout widget's pile of coins and cluster of gems (each piece cut apart from
/// the one behind it), the settings' games-service glyph and the calendar's seven-slot strip: its left end, middle
/// and right end, lit green for the day under way and plain white otherwise, each with a darker rim.
/// </summary>
public static class HubSprites
{
    const int I = 64;

    public static IEnumerable<SpriteDrawing> All()
    {
        static Shape Coin(float x, float y) => Ring(x, y, 15, 4).Or(Circle(x, y, 8));
        Shape back = Coin(32, 20), left = Coin(19, 42), right = Coin(45, 42);
        yield return new("coins", I, I, 0, back.Minus(left.Grown(2f)).Minus(right.Grown(2f)).Or(left.Minus(right.Grown(2f))).Or(right));

        static Shape Gem(float x, float y, float s) =>
            Polygon(x - 12 * s, y - 14 * s, x + 12 * s, y - 14 * s, x + 22 * s, y - 2 * s, x, y + 22 * s, x - 22 * s, y - 2 * s)
                .Minus(Line(x - 22 * s, y - 2 * s, x + 22 * s, y - 2 * s, 2.5f));
        Shape big = Gem(36, 36, 1f), small = Gem(16, 22, 0.6f);
        yield return new("gems", I, I, 0, small.Minus(big.Grown(2.5f)).Or(big));

        yield return new("GooglePlay", I, I, 0, RoundedRect(4, 4, 56, 56, 14).Minus(Polygon(24, 16, 48, 32, 24, 48)));

        // Sliced: the ends keep their rounded corners, the middle stretches. The rim stays off the sides where the
        // strip's slots meet, so neighbours read as one band.
        const int W = 96, H = 128, R = 24, Rim = 4;
        Shape stripLeft = RoundedRect(0, 0, W + R, H, R), stripRight = RoundedRect(-R, 0, W + R, H, R), stripMiddle = Rect(-1, 0, W + 2, H);
        Shape leftIn = RoundedRect(Rim, Rim, W + R, H - 2 * Rim, R - Rim), rightIn = RoundedRect(-R, Rim, W + R - Rim, H - 2 * Rim, R - Rim);
        Shape middleIn = Rect(-1, Rim, W + 2, H - 2 * Rim);
        foreach (var (look, fill, rim) in new (string, byte[], byte[])[] { ("Green", [84, 176, 92], [40, 112, 52]), ("White", [240, 240, 236], [168, 170, 176]) })
        {
            foreach (var (end, outer, inner) in new[] { ("Left", stripLeft, leftIn), ("Center", stripMiddle, middleIn), ("Right", stripRight, rightIn) })
                yield return new("Daily" + end + look, W, H, R, null, Layers: [new PaintLayer(outer, rim[0], rim[1], rim[2]), new PaintLayer(inner, fill[0], fill[1], fill[2])]);
        }
    }
}
