using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The campaign's territory pictures, "territory1_thumbnail" to "territory8_thumbnail": a tile with the land's
/// mark cut out of it (peaks, graves, trees, a pit, a moor's moon, waves, a cave, a burning gate), tinted by the screen.
/// </summary>
public static class TerritorySprites
{
    const int T = 64;

    public static IEnumerable<SpriteDrawing> All()
    {
        var tile = RoundedRect(0, 0, T, T, 12);
        Shape[] marks =
        [
            // The Ashen March: two burnt peaks and an ash plume.
            Polygon(4, 54, 22, 22, 34, 38, 44, 18, 60, 54).Or(Circle(44, 12, 5)).Or(Circle(50, 7, 4)),
            // Gravehold: a headstone and a cross.
            RoundedRect(10, 24, 22, 32, 10).Or(Rect(42, 16, 6, 40)).Or(Rect(35, 26, 20, 6)).Or(Rect(4, 54, 56, 4)),
            // The Thornwood: three pines.
            Polygon(6, 50, 16, 16, 26, 50).Or(Polygon(22, 54, 32, 10, 42, 54)).Or(Polygon(38, 50, 48, 18, 58, 50)),
            // The Iron Pits: a pit with a crossed pick.
            Circle(32, 58, 20).Or(Line(16, 12, 44, 40, 5)).Or(Polygon(36, 8, 50, 12, 54, 24, 46, 16)),
            // Duskmoor: a crescent over flat land.
            Circle(40, 22, 14).Minus(Circle(46, 18, 12)).Or(Rect(4, 46, 56, 5)).Or(Rect(12, 54, 40, 4)),
            // The Salt Coast: three waves.
            Wave(18).Or(Wave(32)).Or(Wave(46)),
            // Hollowdeep: a cave mouth in a hill.
            Polygon(4, 58, 20, 14, 44, 14, 60, 58).Minus(RoundedRect(22, 32, 20, 30, 10)),
            // The Embergate: a gate with a flame above it.
            Rect(10, 28, 10, 30).Or(Rect(44, 28, 10, 30)).Or(Rect(10, 24, 44, 8))
                .Or(Circle(32, 16, 6)).Or(Polygon(26, 16, 32, 2, 38, 16)),
        ];
        for (int i = 0; i < marks.Length; i++)
            yield return new("territory" + (i + 1) + "_thumbnail", T, T, 0, tile.Minus(marks[i]));
    }

    static Shape Wave(float y) => Line(6, y, 18, y - 6, 5).Or(Line(18, y - 6, 30, y, 5)).Or(Line(30, y, 42, y - 6, 5)).Or(Line(42, y - 6, 56, y, 5));
}
