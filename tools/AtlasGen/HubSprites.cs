using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// Pictures the hub screens name: the scout widget's pile of coins and cluster of gems (each piece cut apart from
/// the one behind it) and the settings' games-service glyph.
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
    }
}
