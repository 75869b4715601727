using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The story screen's sprites, named as its nodes and tiles ask for them: stars, difficulty badges, map and area emblems, and per faction
/// a node shield ("Shield_" + faction) and a flag (the faction's name); all white, the widgets tint them.
/// </summary>
public static class StorySprites
{
    const int I = 64;

    static readonly string[] Factions =
    [
        "Player", "Ashborn", "Gravewardens", "Thornveil", "Ironmaw", "Duskriders", "Saltreavers", "Hollowkin", "Emberguard",
        "Mirefolk", "Bonecourt", "Rimebound", "Veilborn", "Cinderhost",
    ];

    static readonly string[] Areas = ["Ashfall", "Gravehold", "Thornwood", "Ironpit", "Duskmoor", "Saltmarsh", "Hollowdeep", "Embergate"];

    public static IEnumerable<SpriteDrawing> All()
    {
        yield return new("common_star", I, I, 0, Star(32, 34, 30, 13, 5));
        yield return new("common_star_empty", I, I, 0, Star(32, 34, 30, 13, 5).Minus(Star(32, 34, 22, 9, 5)));
        var pill = RoundedRect(0, 0, 64, 24, 12);
        yield return new("Node_Difficulty_Green", 64, 24, 12, pill);
        yield return new("Node_Difficulty_Yellow", 64, 24, 12, pill);
        yield return new("Node_Difficulty_Red", 64, 24, 12, pill);
        // A shield ring around the node's face: the face itself is drawn by the node.
        var outline = Polygon(32, 1, 62, 10, 60, 38, 32, 63, 4, 38, 2, 10);
        var shield = outline.Minus(Circle(32, 31, 22));
        // The solid shield behind a node: a faded node stays opaque over the map's markers.
        yield return new("Shield_Back", I, I, 0, outline);
        var flag = Rect(10, 4, 6, 56).Or(Polygon(16, 6, 58, 14, 48, 22, 58, 30, 16, 34));
        // The adventures' map and area emblems, as the adventure list names them.
        var map = Polygon(4, 14, 22, 8, 42, 14, 60, 8, 60, 52, 42, 58, 22, 52, 4, 58).Minus(Line(22, 10, 22, 50, 3)).Minus(Line(42, 16, 42, 56, 3));
        for (int i = 1; i <= 8; i++) yield return new("Map_0" + i, I, I, 0, map);
        var area = Polygon(2, 56, 22, 20, 32, 34, 44, 12, 62, 56).Or(Circle(50, 12, 6));
        foreach (var a in Areas) yield return new("Area_" + a, I, I, 0, area);
        foreach (var f in Factions)
        {
            yield return new("Shield_" + f, I, I, 0, shield);
            yield return new(f, I, I, 0, flag);
        }
    }
}
