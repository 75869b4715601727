/*
 * Raises the facade's static events by hand and checks who hears them. The handlers live on the
 * KX_AsyncMultiplayer type, not on an instance, so a logout leaves them in place and
 * ResetEventsForTests is what empties them. A last theory pins enumeration names to their numbers.
 */
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The facade's static events: raised with or without listeners, doubled subscriptions, and logouts.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class FacadeEventTests : FacadeTest
{
    [Fact]
    public void Raising_without_listeners_does_nothing_and_a_double_subscription_runs_twice()
    {
        // Raised before anything subscribes, so a raise that failed on an empty event would end
        // the test here.
        KX_AsyncMultiplayer.OnNetworkEvent(false, "t");
        int calls = 0;
        void Count(int c, string? m, string? t) => calls++;
        KX_AsyncMultiplayer.OnNetworkFailureEvent += Count;
        KX_AsyncMultiplayer.OnNetworkFailureEvent += Count;
        KX_AsyncMultiplayer.OnNetworkEvent(false, "t");
        Assert.Equal(2, calls);
        // One removal takes off one of the two subscriptions, so the next raise adds a single
        // call: 2 + 1 = 3.
        KX_AsyncMultiplayer.OnNetworkFailureEvent -= Count;
        KX_AsyncMultiplayer.OnNetworkEvent(false, "t");
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Listeners_survive_a_logout_and_the_reset_drops_every_one()
    {
        Running();
        var seen = new List<string?>();
        KX_AsyncMultiplayer.OnNetworkSuccessEvent += seen.Add;
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent += (l, a, b, t) => seen.Add(l!.id + " " + a + ">" + b);
        Facade.Logout();
        Assert.Null(KX_AsyncMultiplayer.UserName);
        KX_AsyncMultiplayer.OnNetworkEvent(true, "after");
        KX_AsyncMultiplayer.RaiseLeagueStatusChanged(new KX_League { id = "L1" }, KX_AsyncMultiplayer.KX_LeagueStatus.UpComing, KX_AsyncMultiplayer.KX_LeagueStatus.Started);
        Assert.Equal(["after", "L1 UpComing>Started"], seen);
        // After the reset the raise reaches nobody, so the list stays at the two entries made
        // after the logout.
        KX_AsyncMultiplayer.ResetEventsForTests();
        KX_AsyncMultiplayer.OnNetworkEvent(true, "reset");
        Assert.Equal(2, seen.Count);
        // The reset leaves the test seams alone.
        Assert.NotNull(KX_AsyncMultiplayer.RealTime);
    }

    /// <summary>
    /// The numbers are fixed by contract: reordering or inserting a member shifts the implicit
    /// values after it and fails a row.
    /// </summary>
    [Theory]
    [InlineData(typeof(KX_AsyncMultiplayer.KX_Game_Type), "None", -1)]
    [InlineData(typeof(KX_AsyncMultiplayer.KX_Friend_Status), "NonPlaying", 2)]
    [InlineData(typeof(KX_AsyncMultiplayer.KX_Session_State), "RevengeTakenAgainst", 4)]
    [InlineData(typeof(KX_AsyncMultiplayer.KX_LeagueStatus), "UpComing", 3)]
    [InlineData(typeof(KX_AsyncMultiplayer.KX_Login_Type), "KX_ID", 7)]
    [InlineData(typeof(ClanRole), "rookie", 4)]
    public void Enumeration_names_and_values_match_the_wire(Type type, string name, int value) =>
        Assert.Equal(value, (int)Enum.Parse(type, name));
}
