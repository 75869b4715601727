using System.Numerics;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>
/// The story page's event nodes: one territory's events stand side by side in a row, not on one point, and the row
/// stands above the mission nodes and inside the page's free band instead of over the lower row of missions.
/// </summary>
[Trait("Category", "EventsScreen")]
public sealed class StoryEventNodeTests
{
    [Theory]
    // node count: each node's x offset from the row's origin
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -75f, 75f })]
    [InlineData(3, new[] { -150f, 0f, 150f })]
    [InlineData(5, new[] { -300f, -150f, 0f, 150f, 300f })]
    public void Nodes_of_one_territory_are_centred_and_apart(int n, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, n).Select(j => PanelMenuStoryAdventureObject.EventNodeOffset(j, n)).ToArray());

    [Theory]
    // spot x, spot y, highest mission node (NaN: none shown), events, page x: the row's origin
    [InlineData(0f, -50f, 87f, 5, 0f, 75f, 328f)]        // the map's spot sits among the missions: the row goes above them, moved clear of the left boxes
    [InlineData(100f, 400f, 87f, 1, 0f, 100f, 400f)]     // a spot already high enough is kept
    [InlineData(-500f, 10f, float.NaN, 3, 0f, -75f, 10f)] // no mission shown: the spot's height
    [InlineData(1920f, 0f, 0f, 5, 1920f, 1995f, 241f)]   // the band slides with the page
    [InlineData(900f, 0f, 0f, 2, 0f, 345f, 241f)]        // kept left of the territory's box
    public void The_event_row_stands_above_the_missions_and_inside_the_free_band(float sx, float sy, float highest, int n, float pageX, float x, float y)
    {
        var origin = PanelMenuStoryAdventureObject.EventRowOrigin(new Vector2(sx, sy), float.IsNaN(highest) ? float.NegativeInfinity : highest, n, pageX);
        Assert.Equal(new Vector2(x, y), origin);
        // The whole row, name plates included, stays between the page's left boxes and the territory box.
        float first = origin.X + PanelMenuStoryAdventureObject.EventNodeOffset(0, n) - PanelMenuStoryAdventureObject.EventNodeHalfWidth;
        float last = origin.X + PanelMenuStoryAdventureObject.EventNodeOffset(n - 1, n) + PanelMenuStoryAdventureObject.EventNodeHalfWidth;
        Assert.InRange(first, pageX + PanelMenuStoryAdventureObject.EventRowLeft, last);
        Assert.InRange(last, first, pageX + PanelMenuStoryAdventureObject.EventRowRight);
    }
}
