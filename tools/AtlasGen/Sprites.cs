/*
 * Yields the UI atlas's drawings one after another. Panels, bars and common icons are composed
 * here from primitives joined with Or and cut with Minus, so the order of the calls decides what a
 * cut removes. The remaining drawings come from the other sprite classes, whose sequences are
 * passed through in a fixed order, with the root handed to those that take it. Coordinates are
 * pixels of the sprite's own cell, with y running down. Skull and Person each serve twice, as a
 * small icon and as an enlarged portrait.
 */
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>The UI atlas's sprites: white flat shapes (screens tint them), icons drawn from primitives and coloured portraits.</summary>
public static class Sprites
{
    const int I = 64; // icon cell

    /// <summary>
    /// Runs lazily: a sprite is built when the caller reaches it, and a second enumeration builds
    /// the sequence again. A sprite inserted in the middle shifts the ones after it.
    /// </summary>
    public static IEnumerable<SpriteDrawing> All(string root)
    {
        // An inset of 2 on each side leaves the middle 4 x 4 pixels of the 8 x 8 cell.
        yield return new("Blank", 8, 8, 0, Rect(0, 0, 8, 8), Inset: 2);
        // The border of 20 is wider than the corner radius of 16, so the curve stays inside the
        // fixed corners and the middle 24 pixels stretch.
        yield return new("RoundedRect", 64, 64, 20, RoundedRect(0, 0, 64, 64, 16));
        yield return new("RoundedRectSmall", 32, 32, 10, RoundedRect(0, 0, 32, 32, 8));
        // The inner radius is the outer one less the thickness, 16 - 4 = 12, which keeps the band
        // equally thick round the corners.
        yield return new("Frame", 64, 64, 20, RoundedRect(0, 0, 64, 64, 16).Minus(RoundedRect(4, 4, 56, 56, 12)));
        // Borders of 16 use up the whole height of 32, so only the middle 32 pixels of the width
        // are left to stretch.
        yield return new("Pill", 64, 32, 16, RoundedRect(0, 0, 64, 32, 16));
        yield return new("BarBack", 64, 16, 8, RoundedRect(0, 0, 64, 16, 8));
        yield return new("BarFill", 64, 16, 0, RoundedRect(0, 0, 64, 16, 8));
        yield return new("Circle", 64, 64, 0, Circle(32, 32, 32));
        yield return new("Dot", 16, 16, 0, Circle(8, 8, 8));
        yield return new("Ring", 64, 64, 0, Ring(32, 32, 32, 6));
        // Alpha falls in a straight line from 1 at the centre to 0 at 32 pixels away: the point
        // (48, 32) gets 0.5. Max holds the cell's corners at 0, where the formula would give about
        // -0.41.
        yield return new("Glow", 64, 64, 0, null, (x, y) => MathF.Max(0f, 1f - MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 32f));
        // Opaque at the top, fading downwards: y = 16 gives 0.75. The value doesn't depend on x,
        // so a narrow cell is enough.
        yield return new("Gradient", 8, 64, 0, null, (_, y) => 1f - y / 64f);

        yield return new("IconClose", I, I, 0, Line(14, 14, 50, 50, 10).Or(Line(50, 14, 14, 50, 10)));
        yield return new("IconCheck", I, I, 0, Line(12, 34, 26, 48, 10).Or(Line(26, 48, 52, 16, 10)));
        yield return new("IconPlus", I, I, 0, Line(32, 10, 32, 54, 12).Or(Line(10, 32, 54, 32, 12)));
        yield return new("IconMinus", I, I, 0, Line(10, 32, 54, 32, 12));
        yield return new("IconArrowLeft", I, I, 0, Polygon(44, 8, 44, 56, 14, 32));
        yield return new("IconArrowRight", I, I, 0, Polygon(20, 8, 50, 32, 20, 56));
        yield return new("IconArrowUp", I, I, 0, Polygon(8, 44, 32, 14, 56, 44));
        yield return new("IconArrowDown", I, I, 0, Polygon(8, 20, 56, 20, 32, 50));
        yield return new("IconBack", I, I, 0, Polygon(6, 32, 30, 10, 30, 24, 58, 24, 58, 40, 30, 40, 30, 54));
        yield return new("IconStar", I, I, 0, Star(32, 34, 30, 12, 5));
        yield return new("IconHeart", I, I, 0, Circle(21, 24, 14).Or(Circle(43, 24, 14)).Or(Polygon(8, 30, 56, 30, 32, 58)));
        // The ring is cut below y = 28 before it joins the body, leaving an open shackle; cutting
        // after the join would erase the body too.
        yield return new("IconLock", I, I, 0, RoundedRect(12, 28, 40, 30, 6).Or(Ring(32, 26, 16, 6).Minus(Rect(0, 28, 64, 36))));
        yield return new("IconCoin", I, I, 0, Ring(32, 32, 30, 6).Or(Circle(32, 32, 18)));
        yield return new("IconGem", I, I, 0, Polygon(32, 6, 58, 26, 32, 58, 6, 26));
        yield return new("IconEnergy", I, I, 0, Polygon(38, 4, 12, 36, 30, 36, 24, 60, 52, 26, 34, 26));
        yield return new("IconSword", I, I, 0, Line(16, 48, 54, 10, 8).Or(Line(10, 38, 26, 54, 8)).Or(Line(8, 56, 16, 48, 8)));
        yield return new("IconShield", I, I, 0, Polygon(32, 4, 56, 12, 54, 36, 32, 60, 10, 36, 8, 12));
        yield return new("IconInfo", I, I, 0, Ring(32, 32, 30, 5).Or(Circle(32, 18, 5)).Or(Line(32, 30, 32, 48, 8)));
        yield return new("IconGear", I, I, 0, Gear());
        yield return new("IconBell", I, I, 0, Polygon(14, 46, 18, 22, 32, 12, 46, 22, 50, 46).Or(Rect(8, 44, 48, 6)).Or(Circle(32, 54, 6)).Or(Circle(32, 12, 5)));
        yield return new("IconMail", I, I, 0, RoundedRect(4, 14, 56, 38, 4).Minus(Line(6, 16, 32, 36, 5).Or(Line(58, 16, 32, 36, 5))));
        // The latch goes in last, inside the larger hole cut for it, so a gap of 2 pixels stays
        // round it and sets it off from the chest.
        yield return new("IconChest", I, I, 0, RoundedRect(6, 14, 52, 42, 6).Minus(Rect(6, 30, 52, 4)).Minus(Rect(28, 26, 8, 12)).Or(Rect(30, 28, 4, 8)));
        yield return new("IconHome", I, I, 0, Polygon(32, 6, 60, 32, 52, 32, 52, 58, 12, 58, 12, 32, 4, 32).Minus(Rect(26, 40, 12, 18)));
        yield return new("IconTrophy", I, I, 0, Polygon(14, 8, 50, 8, 46, 30, 32, 40, 18, 30).Or(Rect(28, 38, 8, 12)).Or(RoundedRect(16, 50, 32, 8, 3)).Or(Ring(14, 18, 10, 4)).Or(Ring(50, 18, 10, 4)));
        yield return new("IconFlag", I, I, 0, Rect(12, 6, 6, 54).Or(Polygon(18, 8, 54, 18, 18, 30)));
        yield return new("IconClock", I, I, 0, Ring(32, 32, 30, 5).Or(Line(32, 32, 32, 14, 5)).Or(Line(32, 32, 44, 40, 5)));
        yield return new("IconSkull", I, I, 0, Skull);
        yield return new("IconPerson", I, I, 0, Person);
        yield return new("IconGroup", I, I, 0, Circle(20, 22, 9).Or(Circle(44, 22, 9)).Or(RoundedRect(6, 34, 28, 22, 10)).Or(RoundedRect(30, 34, 28, 22, 10)));
        yield return new("IconMap", I, I, 0, Polygon(4, 14, 22, 8, 42, 14, 60, 8, 60, 52, 42, 58, 22, 52, 4, 58).Minus(Line(22, 10, 22, 50, 3)).Minus(Line(42, 16, 42, 56, 3)));
        yield return new("IconCart", I, I, 0, Polygon(4, 10, 14, 10, 20, 40, 52, 40, 58, 18, 16, 18).Or(Circle(24, 50, 6)).Or(Circle(48, 50, 6)));
        // Removing the ring's lower left part opens the hook. The stem reaches into that same
        // rectangle, so it has to be added after the cut.
        yield return new("IconQuestion", I, I, 0, Ring(32, 22, 16, 7).Minus(Rect(0, 22, 30, 20)).Or(Line(32, 36, 32, 42, 7)).Or(Circle(32, 54, 5)));
        yield return new("IconExclamation", I, I, 0, Line(32, 8, 32, 40, 10).Or(Circle(32, 54, 6)));
        // A film camera: the store's "watch a video" price.
        yield return new("Camera", I, I, 0, RoundedRect(4, 20, 40, 30, 5).Or(Polygon(44, 30, 60, 20, 60, 50, 44, 40)).Or(Circle(14, 14, 8)).Or(Circle(32, 14, 8)));
        foreach (var s in RewardSprites.All()) yield return s;
        foreach (var s in ShellSprites.All(root)) yield return s;
        foreach (var s in CardSprites.All()) yield return s;
        foreach (var s in StorySprites.All()) yield return s;
        foreach (var s in TerritorySprites.All()) yield return s;
        foreach (var s in EmblemSprites.All()) yield return s;
        foreach (var s in ClanIconSprites.All()) yield return s;
        foreach (var s in HandSprites.All()) yield return s;
        foreach (var s in EventSprites.All()) yield return s;
        foreach (var s in SpecialSprites.All(root)) yield return s;
        foreach (var s in PortraitSprites.All(root)) yield return s;
        foreach (var s in LeaderboardSprites.All()) yield return s;
        foreach (var s in FlagSprites.All()) yield return s;
        // The fight's special buttons, last so the sprites before them keep their places: a thin frame while the
        // special charges, a heavy one with four studs once it is ready.
        yield return new("SpecialButtonBorder", 128, 128, 0, RoundedRect(0, 0, 128, 128, 26).Minus(RoundedRect(6, 6, 116, 116, 20)));
        // Four diamonds, 20 across, each centred on a side of the cell with its outer tip on the
        // cell's edge.
        var studs = Polygon(64, 0, 74, 10, 64, 20, 54, 10).Or(Polygon(64, 108, 74, 118, 64, 128, 54, 118))
            .Or(Polygon(0, 64, 10, 54, 20, 64, 10, 74)).Or(Polygon(108, 64, 118, 54, 128, 64, 118, 74));
        // The frame's band runs from 4 to 16 pixels in, so the studs stick out 4 on either side of
        // it. They join after the middle is cut, which would otherwise clip their inner tips.
        yield return new("SpecialButtonActive", 128, 128, 0, RoundedRect(4, 4, 120, 120, 24).Minus(RoundedRect(16, 16, 96, 96, 16)).Or(studs));
        foreach (var s in HubSprites.All()) yield return s;
        foreach (var s in PortraitSprites.Small(root)) yield return s;
        // The story dialogue's stand-ins for a speaker without a portrait of his own, at a portrait's size: it shows
        // portraits at their natural size, and a 64-pixel icon stood a third smaller than the fighter facing it.
        const float Grow = PortraitSprites.Size / (float)I;
        // Grow is the portrait size over 64, so scaling without an offset makes the icon's cell
        // fill the portrait's.
        yield return new("PortraitPerson", PortraitSprites.Size, PortraitSprites.Size, 0, Person.Moved(Grow, 0, 0));
        yield return new("PortraitSkull", PortraitSprites.Size, PortraitSprites.Size, 0, Skull.Moved(Grow, 0, 0));
    }

    /// <summary>
    /// Eyes and tooth gap are cut after the jaw joins the head, because the gap runs through both,
    /// down to the jaw's lower edge at y = 58.
    /// </summary>
    static readonly Shape Skull = Circle(32, 28, 24).Or(RoundedRect(18, 38, 28, 20, 4)).Minus(Circle(23, 28, 7)).Minus(Circle(41, 28, 7)).Minus(Rect(30, 46, 4, 12));
    /// <summary>
    /// The head ends at y = 30 and the shoulders begin at 34; the gap keeps the two apart in a
    /// single flat colour.
    /// </summary>
    static readonly Shape Person = Circle(32, 18, 12).Or(RoundedRect(12, 34, 40, 28, 14));

    static Shape Gear()
    {
        var s = Circle(32, 32, 20);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Each tooth is a thick line from the centre to a point 28 away, past the disc's
            // radius of 20. For i = 1, at 45 degrees, it ends near (51.8, 51.8).
            s = s.Or(Line(32, 32, 32 + 28 * MathF.Cos(a), 32 + 28 * MathF.Sin(a), 9));
        }
        // The hole is cut last, since the teeth all start at the centre and would fill it again.
        return s.Minus(Circle(32, 32, 8));
    }
}
