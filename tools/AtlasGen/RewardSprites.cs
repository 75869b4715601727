/*
 * Yields the reward icons as shapes built from circles, rings, lines and polygons in a 64-pixel
 * cell, joined with Or and cut with Minus. Program samples such shapes into white pixels whose
 * alpha is the share covered, so a cut shows as transparency and not as a second colour. All is
 * lazy and runs from top to bottom; outlines it keeps in locals, such as the key, heart and
 * shield, serve several names.
 */
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The reward icons, cards and chests, named as the reward screens ask for them; each is one flat shape that the
/// screens tint per kind (the chests and keys of every family share their outline).
/// </summary>
public static class RewardSprites
{
    /// <summary>
    /// Cell width and height; the coordinates below are written out for 64 and do not follow this
    /// constant.
    /// </summary>
    const int I = 64;

    static readonly string[] Chests =
    [
        "ChestBW", "ChestBronze", "ChestConclave", "ChestEpic", "ChestEvent", "ChestGold", "ChestLegendary", "ChestMilestone",
        "ChestPlatinum", "ChestPromo", "ChestSilver", "ChestSpecial1", "ChestSpecial2", "ChestSpecial3", "ChestSpecial5",
        "ChestSpecial6", "ChestSuper", "ChestWood",
    ];

    static readonly string[] Keys =
    [
        "Key_Territory", "Key_Trophy", "Key_Kelvaro", "Key_Epic", "Key_Legendary", "Key_Event", "Key_Common", "Key_Rare",
        "Key_WeaponLongarm", "Key_WeaponMelee", "Key_WeaponSword",
    ];

    /// <summary>
    /// Program packs sprites in list order and throws on a repeated name, so moving a yield shifts
    /// later places in the atlas and a new name must be unique.
    /// </summary>
    public static IEnumerable<SpriteDrawing> All()
    {
        yield return new("Gold", I, I, 0, Ring(32, 32, 30, 5).Or(Circle(32, 32, 20)).Minus(Rect(29, 20, 6, 24)));
        yield return new("Gem", I, I, 0, Polygon(16, 8, 48, 8, 60, 24, 32, 60, 4, 24).Minus(Line(4, 24, 60, 24, 3)));
        // X and P are cut out of the disc. The inner Minus drops x 34 to 42 from the ring round
        // (42, 26), so just its right half is cut, as the bowl beside the stem at x 36 to 41.
        yield return new("XP", I, I, 0, Circle(32, 32, 30).Minus(Line(14, 18, 30, 46, 6)).Minus(Line(30, 18, 14, 46, 6)).Minus(Rect(36, 18, 5, 28)).Minus(Ring(42, 26, 8, 5).Minus(Rect(34, 0, 8, 64))));
        yield return new("Trophy", I, I, 0, Polygon(14, 6, 50, 6, 46, 30, 32, 40, 18, 30).Or(Rect(28, 38, 8, 12)).Or(RoundedRect(16, 50, 32, 9, 3)).Or(Ring(14, 16, 10, 4)).Or(Ring(50, 16, 10, 4)));
        yield return new("StarBlank", I, I, 0, Star(32, 34, 30, 13, 5));
        var key = Ring(18, 32, 14, 7).Or(Rect(30, 28, 30, 8)).Or(Rect(48, 36, 5, 10)).Or(Rect(56, 36, 5, 14));
        foreach (var k in Keys) yield return new(k, I, I, 0, key);
        // The fight objectives' icons, earned and still to earn (an outline of the same figure): keys, alliance
        // rival crowns and versus trophies.
        var crown = Polygon(6, 50, 4, 16, 20, 32, 32, 8, 44, 32, 60, 16, 58, 50).Or(RoundedRect(6, 50, 52, 9, 3));
        var trophy = Polygon(14, 6, 50, 6, 46, 30, 32, 40, 18, 30).Or(Rect(28, 38, 8, 12)).Or(RoundedRect(16, 50, 32, 9, 3)).Or(Ring(14, 16, 10, 4)).Or(Ring(50, 16, 10, 4));
        foreach (var (name, figure) in new[] { ("key", key), ("crown", crown), ("TrophyBlank", trophy) })
        {
            yield return new(name, I, I, 0, figure);
            // Scaling by 0.86 and moving by 4.5 maps 0..64 to 4.5..59.54, which leaves room in the
            // cell for the growth of 3; taking inner away again leaves the outline alone.
            var inner = figure.Moved(0.86f, 4.5f, 4.5f);
            yield return new(name == "TrophyBlank" ? "TrophyEmpty" : name + "_empty", I, I, 0, inner.Grown(3f).Minus(inner));
        }
        var bolt = Polygon(38, 2, 12, 36, 30, 36, 24, 62, 54, 24, 34, 24);
        foreach (var e in new[] { "energy_item", "energysmall_item", "energymed_item", "energylarge_item" }) yield return new(e, I, I, 0, bolt);
        var heart = Circle(20, 24, 15).Or(Circle(44, 24, 15)).Or(Polygon(6, 30, 58, 30, 32, 60));
        foreach (var h in new[] { "healsmall_item", "healmed_item", "heallarge_item" }) yield return new(h, I, I, 0, heart);
        yield return new("revive_item", I, I, 0, heart.Minus(Line(32, 18, 32, 44, 7)).Minus(Line(19, 31, 45, 31, 7)));
        var shield = Polygon(32, 4, 56, 12, 54, 36, 32, 60, 10, 36, 8, 12);
        // Minus hollows the shield to a rim and the later Or puts a smaller core back; in the
        // other order the cut would remove the core too.
        yield return new("protection_item", I, I, 0, shield.Minus(Polygon(32, 14, 46, 18, 45, 34, 32, 49, 19, 34, 18, 18)).Or(Polygon(32, 20, 40, 22, 39, 32, 32, 41, 25, 32, 24, 22)));
        yield return new("ClanIcon_0", I, I, 0, shield);
        // The disc of radius 23 covers the star's inner corners at 22, so the eight points stand
        // out as teeth.
        yield return new("cog_item", I, I, 0, Star(32, 32, 30, 22, 8).Or(Circle(32, 32, 23)).Minus(Circle(32, 32, 9)));
        // The quests' open book: two pages with their lines cut out.
        yield return new("book2", I, I, 0, Polygon(4, 12, 30, 16, 30, 58, 4, 54).Or(Polygon(34, 16, 60, 12, 60, 54, 34, 58))
            .Minus(Line(10, 24, 24, 26, 3)).Minus(Line(10, 34, 24, 36, 3)).Minus(Line(40, 26, 54, 24, 3)).Minus(Line(40, 36, 54, 34, 3)));
        yield return new("Amulet", I, I, 0, Ring(32, 14, 10, 4).Or(Polygon(32, 24, 52, 40, 32, 62, 12, 40)).Minus(Circle(32, 42, 6)));
        var card = RoundedRect(8, 2, 48, 60, 7).Minus(RoundedRect(13, 7, 38, 50, 4)).Or(Circle(32, 26, 9)).Or(RoundedRect(20, 36, 24, 14, 6));
        foreach (var c in new[] { "CardCommonReward", "CardRareReward", "CardEpicReward", "CardLegendaryReward" }) yield return new(c, I, I, 0, card);
        // The lid ends at y 28 and the box starts at 30; the last cut, y 27 to 30, makes the seam
        // 3 pixels high.
        var chest = RoundedRect(4, 10, 56, 18, 8).Or(RoundedRect(4, 30, 56, 30, 4))
            .Minus(Circle(32, 40, 5)).Minus(Rect(30, 40, 4, 10)).Minus(Rect(4, 27, 56, 3));
        foreach (var c in Chests) yield return new(c, I, I, 0, chest);
    }
}
