using System.Numerics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using SquadSort = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadSort;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>The roster's cards made a frame at a time after the screen's own frame, as a window run makes them.</summary>
public sealed class SquadRosterBuildTests() : SquadFixture(spreadRoster: true)
{
    int PoolSize => RewardServices.NewGacha!.GetAllCharacters().Count;

    List<string> GridNames() => [.. Squad.gridRoster!.Transform.Children.Select(t => t.GameObject.Name)];

    List<Vector3> GridPlaces() => [.. Squad.gridRoster!.Transform.Children.Select(t => t.LocalPosition)];

    static List<string> MadeAtOnce(int pool) =>
        [.. Enumerable.Range(0, pool).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_SquadObject"), "00A"];

    [Fact]
    public void The_cards_come_one_a_frame_in_pool_order_with_the_get_more_card_last_and_the_rating_layout()
    {
        // The fixture ran three frames: a card in each, no more.
        int made = Squad.gridRoster!.Transform.ChildCount;
        Assert.InRange(made, 1, 3);
        Host.RunFrames(PoolSize);
        Assert.Equal(MadeAtOnce(PoolSize), GridNames());
        Assert.Equal(PoolSize, Squad.Roster.Count);
        Assert.Equal(SquadSort.RATING, Squad.Sort);
        // Laid out by the rating sort already: sorting again moves nothing.
        var places = GridPlaces();
        Squad.SortCharacWithRating(true, false);
        Assert.Equal(places, GridPlaces());
    }

    [Fact]
    public void Reading_the_roster_before_the_last_frame_makes_the_rest_at_once_and_the_frames_after_add_nothing()
    {
        Assert.True(Squad.gridRoster!.Transform.ChildCount < PoolSize);
        var owned = Squad.GetMainSquadObject(Owned[0]);
        Assert.NotNull(owned);
        Assert.Equal(MadeAtOnce(PoolSize), GridNames());
        var places = GridPlaces();
        Host.RunFrames(5);
        Assert.Equal(MadeAtOnce(PoolSize), GridNames());
        Assert.Equal(places, GridPlaces());
    }
}
