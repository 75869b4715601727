using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// A faction emblem per character group ("Emblem_" and the group's name): a shield with the faction's own device cut
/// out of it, white so the cards tint it in the faction's colour.
/// </summary>
public static class EmblemSprites
{
    const int I = 64;

    public static IEnumerable<SpriteDrawing> All()
    {
        var shield = Polygon(32, 2, 60, 10, 58, 36, 32, 62, 6, 36, 4, 10);
        foreach (var (name, device) in Devices())
            yield return new("Emblem_" + name, I, I, 0, shield.Minus(device));
    }

    internal static IEnumerable<(string Name, Shape Device)> Devices()
    {
        yield return ("Ashborn", Polygon(32, 12, 42, 28, 40, 22, 46, 40, 32, 52, 18, 40, 24, 22, 22, 28)); // a flame
        yield return ("Gravewardens", Line(32, 14, 32, 52, 7).Or(Line(20, 26, 44, 26, 7))); // a grave cross
        yield return ("Thornveil", Line(18, 50, 46, 14, 5).Or(Polygon(26, 36, 16, 30, 24, 30)).Or(Polygon(36, 26, 46, 30, 38, 32)).Or(Polygon(30, 20, 24, 14, 32, 16))); // a thorned stem
        yield return ("Ironmaw", Polygon(14, 20, 50, 20, 44, 30, 38, 22, 32, 32, 26, 22, 20, 30).Or(Polygon(16, 46, 48, 46, 42, 36, 36, 44, 32, 36, 28, 44, 22, 36))); // jaws
        yield return ("Duskriders", Circle(32, 32, 16).Minus(Circle(39, 27, 13))); // a crescent
        yield return ("Saltreavers", Line(32, 16, 32, 48, 5).Or(Ring(32, 38, 12, 5).Minus(Rect(16, 24, 32, 14))).Or(Line(24, 20, 40, 20, 5))); // an anchor
        yield return ("SEASON_2", Star(32, 33, 17, 7, 4)); // a four-pointed star
        yield return ("Hollowkin", Ring(32, 32, 16, 5).Or(Circle(32, 32, 5))); // a hollow eye
        yield return ("Emberguard", Polygon(32, 12, 46, 32, 32, 52, 18, 32).Minus(Polygon(32, 22, 39, 32, 32, 42, 25, 32))); // an ember
        yield return ("Mirefolk", Line(16, 22, 48, 22, 4).Or(Line(16, 32, 48, 32, 4)).Or(Line(16, 42, 48, 42, 4))); // the mire's ripples
        yield return ("Bonecourt", Polygon(16, 44, 16, 22, 24, 32, 32, 16, 40, 32, 48, 22, 48, 44)); // a crown
        yield return ("Rimebound", Line(32, 12, 32, 52, 4).Or(Line(15, 22, 49, 42, 4)).Or(Line(15, 42, 49, 22, 4))); // a snowflake
        yield return ("SEASON_3", Circle(32, 32, 9).Or(Star(32, 32, 20, 11, 8).Minus(Circle(32, 32, 12)))); // a sun
        yield return ("Veilborn", Polygon(14, 32, 32, 20, 50, 32, 32, 44).Minus(Circle(32, 32, 5))); // a veiled eye
        yield return ("Cinderhost", Polygon(32, 12, 48, 48, 16, 48).Minus(Polygon(32, 26, 40, 44, 24, 44))); // a cinder cone
        yield return ("Outcasts", Ring(32, 32, 16, 5).Minus(Polygon(32, 32, 50, 10, 58, 22))); // a broken ring
    }
}
