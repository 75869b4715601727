using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>The story page's event nodes: one territory's events stand side by side around its event spot, not on one point.</summary>
[Trait("Category", "EventsScreen")]
public sealed class StoryEventNodeTests
{
    [Theory]
    // node count: each node's x offset from the spot
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -85f, 85f })]
    [InlineData(3, new[] { -170f, 0f, 170f })]
    [InlineData(5, new[] { -340f, -170f, 0f, 170f, 340f })]
    public void Nodes_of_one_territory_are_centred_and_apart(int n, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, n).Select(j => PanelMenuStoryAdventureObject.EventNodeOffset(j, n)).ToArray());
}
