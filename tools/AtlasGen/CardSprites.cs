using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The character card's parts: rarity backgrounds and frames (one shape, tinted per rarity), the name gradient, the
/// weapon glyphs, locks and status marks, and the mode icons the card and the level-up screen show.
/// </summary>
public static class CardSprites
{
    const int I = 64;

    /// <summary>The weapon glyphs in a 64-pixel cell, by sprite name; the special icons draw them too.</summary>
    public static IEnumerable<(string Name, Shape Shape)> Weapons()
    {
        yield return ("WeaponSword", Line(18, 46, 52, 12, 7).Or(Line(12, 38, 26, 52, 7)).Or(Line(8, 56, 16, 48, 7)));
        yield return ("WeaponDagger", Line(26, 38, 46, 18, 7).Or(Line(20, 32, 32, 44, 6)).Or(Line(14, 50, 24, 40, 6)));
        yield return ("WeaponHammer", Line(20, 56, 36, 24, 6).Or(Polygon(22, 6, 56, 20, 48, 36, 14, 22)));
        yield return ("WeaponPolearm", Line(8, 58, 48, 18, 5).Or(Polygon(44, 10, 58, 4, 54, 22)).Or(Line(40, 14, 50, 24, 5)));
        yield return ("WeaponDualsword", Line(12, 52, 52, 12, 6).Or(Line(12, 12, 52, 52, 6)).Or(Line(6, 44, 20, 58, 5)).Or(Line(44, 58, 58, 44, 5)));
        yield return ("WeaponHand", RoundedRect(14, 24, 36, 30, 9).Or(RoundedRect(14, 12, 9, 18, 4)).Or(RoundedRect(24, 8, 9, 20, 4))
            .Or(RoundedRect(34, 10, 9, 18, 4)).Or(RoundedRect(44, 18, 8, 16, 4)));
        yield return ("WeaponProj", Line(8, 56, 50, 14, 4).Or(Polygon(44, 8, 58, 6, 56, 20)).Or(Polygon(6, 48, 16, 58, 8, 60, 4, 52)));
    }

    const int CardWidth = 180, CardHeight = 240;

    /// <summary>The rarity colours (COMMON C0C0C0, RARE 00D7E3, EPIC D22CFF, LEGENDARY FFBA4F) beside the four names, in that order.</summary>
    static IEnumerable<(string Name, (byte R, byte G, byte B) Colour)> Rarities(string common, string rare, string epic, string legendary)
    {
        yield return (common, (0xC0, 0xC0, 0xC0));
        yield return (rare, (0x00, 0xD7, 0xE3));
        yield return (epic, (0xD2, 0x2C, 0xFF));
        yield return (legendary, (0xFF, 0xBA, 0x4F));
    }

    public static IEnumerable<SpriteDrawing> All()
    {
        // The card backgrounds of the four rarities at a card's own size, in the rarity's colour, so a widget that
        // sizes them to their pixels shows a card; sliced, they fit any card.
        var card = RoundedRect(0, 0, CardWidth, CardHeight, 14);
        foreach (var (name, (r, g, b)) in Rarities("CardCommon", "CardRare", "CardEpic", "CardLegendary"))
            yield return new(name, CardWidth, CardHeight, 20, null, Layers: [new PaintLayer(card, r, g, b)]);
        var back = RoundedRect(0, 0, 64, 64, 14);
        foreach (var c in new[] { "CardGreenFill", "CardRedFill", "CardLegendaryGreenFill", "CardLegendaryRedFill" }) yield return new(c, 64, 64, 20, back);
        var frame = RoundedRect(0, 0, 64, 64, 16).Minus(RoundedRect(6, 6, 52, 52, 11));
        yield return new("CardSelected", 64, 64, 20, frame);
        yield return new("CardSelectedLegendary", 64, 64, 20, frame.Or(Star(32, 4, 8, 4, 5)));
        // Dark at the bottom, clear at the top: the name reads over the portrait.
        yield return new("CardGradient", 8, 64, 0, null, (_, y) => MathF.Min(1f, y / 40f));
        yield return new("CardGradientLegendary", 8, 64, 0, null, (_, y) => MathF.Min(1f, y / 30f));
        // The weapon frames of the four rarities, in the rarity's colour: the epic and the gold ones crowned with a star.
        var tag = Circle(32, 32, 31).Minus(Circle(32, 32, 25));
        var frames = new[] { tag, tag, tag.Or(Star(32, 4, 7, 3, 5)), tag.Or(Star(32, 4, 8, 4, 5)) };
        int tagIndex = 0;
        foreach (var (name, (r, g, b)) in Rarities("CharacterTag", "CharacterTagRare", "CharacterTagEpic", "CharacterTagGold"))
            yield return new(name, I, I, 0, null, Layers: [new PaintLayer(frames[tagIndex++], r, g, b)]);
        foreach (var f in new[] { "WeaponFill", "WeaponFillGreen", "WeaponFillRed" }) yield return new(f, I, I, 0, Circle(32, 32, 30));
        foreach (var (name, shape) in Weapons()) yield return new(name, I, I, 0, shape);
        var shackle = Ring(32, 26, 16, 6).Minus(Rect(0, 26, 64, 40));
        var body = RoundedRect(12, 28, 40, 30, 6).Minus(Circle(32, 40, 4)).Minus(Rect(30, 40, 4, 10));
        yield return new("LockClosed", I, I, 0, body.Or(shackle));
        yield return new("LockOpen", I, I, 0, body.Or(Ring(44, 20, 14, 6).Minus(Rect(0, 20, 64, 44))));
        yield return new("StatusMissing", I, I, 0, Ring(32, 32, 30, 5).Or(Ring(32, 25, 11, 6).Minus(Rect(18, 25, 12, 14))).Or(Line(32, 36, 32, 40, 6)).Or(Circle(32, 49, 4)));
        yield return new("NavStory", I, I, 0, Polygon(6, 12, 30, 16, 30, 58, 6, 54).Or(Polygon(34, 16, 58, 12, 58, 54, 34, 58)));
        yield return new("NavVersus", I, I, 0, Line(10, 10, 54, 54, 7).Or(Line(54, 10, 10, 54, 7)).Or(Line(6, 46, 18, 58, 5)).Or(Line(46, 58, 58, 46, 5)));
        yield return new("NavAlliance", I, I, 0, Polygon(32, 4, 56, 12, 54, 36, 32, 60, 10, 36, 8, 12).Minus(Polygon(32, 14, 46, 18, 45, 34, 32, 49)));
        yield return new("NavScouting", I, I, 0, Ring(26, 26, 18, 6).Or(Line(38, 38, 56, 56, 8)));
        yield return new("NavEvents", I, I, 0, Star(32, 34, 30, 13, 5).Minus(Circle(32, 34, 6)));
        yield return new("NavHome", I, I, 0, Polygon(32, 6, 60, 32, 52, 32, 52, 58, 12, 58, 12, 32, 4, 32).Minus(Rect(26, 40, 12, 18)));
        yield return new("NavSquad", I, I, 0, Circle(22, 20, 10).Or(RoundedRect(6, 34, 32, 24, 11)).Or(Circle(44, 18, 9)).Or(RoundedRect(32, 32, 28, 22, 10)));
        yield return new("NavLoot", I, I, 0, RoundedRect(6, 14, 52, 42, 6).Minus(Rect(6, 30, 52, 4)).Minus(Rect(28, 26, 8, 12)).Or(Rect(30, 28, 4, 8)));
        yield return new("NavStore", I, I, 0, Polygon(4, 10, 14, 10, 20, 40, 52, 40, 58, 18, 16, 18).Or(Circle(24, 50, 6)).Or(Circle(48, 50, 6)));
        // The strip's tabs, selected (filled) and not (outlined); sliced like the pill.
        yield return new("SubnavTabOn1", 64, 32, 16, RoundedRect(0, 0, 64, 32, 16));
        yield return new("SubnavTabOff1", 64, 32, 16, RoundedRect(0, 0, 64, 32, 16).Minus(RoundedRect(3, 3, 58, 26, 13)));
    }
}
