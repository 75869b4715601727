/*
 * Drives the facade's periodic network check and its handlers for global errors, and checks which
 * events come out. The constructor records network events as short strings in Raised, so tests can
 * compare them in order. Time and connectivity are set by hand through Now and Online, and
 * Facade.PhysicsStep then lets the check react. The error tests hand NBException values straight
 * to the facade's handlers.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The periodic network check and the routing of the client's global errors.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class NetworkRoutingTests : FacadeTest
{
    public NetworkRoutingTests()
    {
        // The expected strings of untagged events end in a space because the tag is appended last.
        KX_AsyncMultiplayer.OnNetworkSuccessEvent += t => Record("up " + t);
        KX_AsyncMultiplayer.OnNetworkFailureEvent += (c, _, t) => Record("down " + c + " " + t);
    }

    [Theory]
    [InlineData(0, true, new string[0])]
    [InlineData(5, true, new[] { "up " })]
    // Starting offline while the last state is the initial "up": the read announces the loss, the start again.
    [InlineData(5, false, new[] { "down -10 ", "down -10 " })]
    public void Starting_the_check_announces_the_state_and_a_change_from_the_last_one(int interval, bool online, string[] raised)
    {
        Running();
        Online = online;
        Facade.StartAutoNetworkCheck(interval);
        Assert.Equal(raised, Raised);
    }

    [Fact]
    public void A_short_loss_between_checks_is_silent_and_a_return_resyncs_at_once()
    {
        Running();
        Facade.StartAutoNetworkCheck(5);
        Raised.Clear();
        // The steps fall 2, 4 and 6 seconds after the start. The last is the first one past the
        // 5-second interval, and Online is true again by then, so the loss raises nothing.
        Now += 2;
        Online = false;
        Facade.PhysicsStep();
        Now += 2;
        Online = true;
        Facade.PhysicsStep();
        Now += 2;
        Facade.PhysicsStep();
        Assert.Empty(Raised);

        Online = false;
        // Each jump of 6 seconds exceeds the interval, so one step finds the loss and the next the
        // return.
        Now += 6;
        Facade.PhysicsStep();
        Now += 6;
        Online = true;
        Facade.PhysicsStep();
        Assert.Equal(["down -10 ", "up "], Raised);
        Assert.Contains("sync", TimeRequests);
    }

    [Fact]
    public void A_server_error_before_the_first_time_falls_back_once_and_the_next_is_raised_with_its_message()
    {
        var errors = new List<(int, string?, string?)>();
        KX_AsyncMultiplayer.OnServerErrorEvent += (c, m, t) => errors.Add((c, m, t));
        Started();
        Facade.InitialCheck("clan", false);
        Assert.Equal(2, KX_AsyncMultiplayer.RequestCount);
        Facade.OnServerError(NBException.ServerError("Server error: refused", null), "clan");
        Assert.Empty(errors);
        Assert.Equal(["clan"], TimeServiceRequests);
        // The fallback shows up in TimeServiceRequests and leaves RequestCount at 2.
        Assert.Equal(2, KX_AsyncMultiplayer.RequestCount);
        Facade.OnServerError(NBException.ServerError("Server error: refused", null), "clan");
        Assert.Equal([(-20, "UserName:  FiringUrl:  Tag: clan", "clan")], errors);
        // The failed request is named by its path: no address, no query, no field of it.
        Facade.OnServerError(NBException.ServerError("Server error: refused", new ProfileRequest(new NBUser("username", "ann"), "p", false)), "p");
        Assert.Equal((-20, "UserName:  FiringUrl: profile/username/ann Tag: p", "p"), errors[^1]);
    }

    [Fact]
    public void Locked_and_maintenance_errors_carry_the_service_message()
    {
        Running();
        var seen = new List<string>();
        KX_AsyncMultiplayer.OnUserLockedEvent += (m, t) => seen.Add("locked " + m + " " + t);
        KX_AsyncMultiplayer.OnServerUnderMaintenanceEvent += (m, t) => seen.Add("maintenance " + m + " " + t);
        Facade.OnProfileLockedError(new NBException(-4001, "E_PROFILE_LOCKED", "Locked by a moderator", null, null), "a");
        Facade.OnServerMaintenanceError(new NBException(-503, "E_MAINTENANCE", "Back soon", null, null), "b");
        // A network error shares its event with a failed periodic check, so it lands in Raised and
        // not in seen.
        Facade.OnNetworkError(new NBException(-10, "E_NO_NETWORK", "No network connection available.", null, null), "c");
        Assert.Equal(["locked Locked by a moderator a", "maintenance Back soon b"], seen);
        Assert.Equal(["down -10 c"], Raised);
    }
}
