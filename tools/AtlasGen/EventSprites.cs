using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>The event modes' icons on the events screen's tiles (tinted in the mode's colour, drawn at 1.5 times this size).</summary>
public static class EventSprites
{
    const int I = 32;

    public static IEnumerable<SpriteDrawing> All()
    {
        // A timed event: an hourglass in a ring.
        yield return new("event_normal_icon", I, I, 0, Ring(16, 16, 15, 2.5f).Or(Polygon(10, 7, 22, 7, 16, 16)).Or(Polygon(16, 16, 22, 25, 10, 25)));
        // A pit run: a descending stair into a pit.
        yield return new("event_pitrun_icon", I, I, 0, Rect(3, 5, 8, 4).Or(Rect(3, 9, 14, 4)).Or(Rect(3, 13, 20, 4)).Or(Rect(3, 17, 26, 4)).Or(RoundedRect(3, 23, 26, 5, 2)));
        // A bounty: a crosshair over a target.
        yield return new("event_bounty_icon", I, I, 0, Ring(16, 16, 13, 3).Or(Circle(16, 16, 3.5f)).Or(Rect(14.5f, 1, 3, 8)).Or(Rect(14.5f, 23, 3, 8)).Or(Rect(1, 14.5f, 8, 3)).Or(Rect(23, 14.5f, 8, 3)));
        // A faction war: two crossed blades.
        yield return new("event_faction_icon", I, I, 0, Line(5, 27, 25, 5, 3.5f).Or(Line(7, 5, 27, 27, 3.5f)).Or(Line(3, 22, 10, 29, 3)).Or(Line(22, 29, 29, 22, 3)));
    }
}
