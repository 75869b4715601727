using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>The event modes' icons on the events screen's tiles (tinted in the mode's colour).</summary>
public static class EventSprites
{
    const int I = 64;

    public static IEnumerable<SpriteDrawing> All()
    {
        // A timed event: an hourglass in a ring.
        yield return new("event_normal_icon", I, I, 0, Ring(32, 32, 30, 5).Or(Polygon(20, 14, 44, 14, 32, 32)).Or(Polygon(32, 32, 44, 50, 20, 50)));
        // A pit run: a descending stair into a pit.
        yield return new("event_pitrun_icon", I, I, 0, Rect(6, 10, 16, 8).Or(Rect(6, 18, 28, 8)).Or(Rect(6, 26, 40, 8)).Or(Rect(6, 34, 52, 8)).Or(RoundedRect(6, 46, 52, 10, 4)));
        // A bounty: a crosshair over a target.
        yield return new("event_bounty_icon", I, I, 0, Ring(32, 32, 26, 6).Or(Circle(32, 32, 7)).Or(Rect(29, 2, 6, 16)).Or(Rect(29, 46, 6, 16)).Or(Rect(2, 29, 16, 6)).Or(Rect(46, 29, 16, 6)));
        // A faction war: two crossed blades.
        yield return new("event_faction_icon", I, I, 0, Line(10, 54, 50, 10, 7).Or(Line(14, 10, 54, 54, 7)).Or(Line(6, 44, 20, 58, 6)).Or(Line(44, 58, 58, 44, 6)));
    }
}
