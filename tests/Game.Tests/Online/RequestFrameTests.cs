/*
 * Tests the bookkeeping around requests: the counter of open requests with its start and stop
 * events, the check made before sending, event subscriptions, and which component owns the clock.
 * The constructor records indicator events for the tests to compare. Tests bring the facade up
 * through Started or Running, then act on it or raise hub events directly. Much of the state is
 * static, so a test that needs a known count sets it first.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The request frame: the counter and its indicator, the request check, subscriptions and one owner.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class RequestFrameTests : FacadeTest
{
    /// <summary>
    /// Subscribes before any facade is started, so indicator events raised during start-up are
    /// recorded as well.
    /// </summary>
    public RequestFrameTests()
    {
        KX_AsyncMultiplayer.OnStartIndicatorEvent += () => Record("start");
        KX_AsyncMultiplayer.OnStopIndicatorEvent += () => Record("stop");
    }

    /// <summary>
    /// Start fires whenever 1 is written, also on the way down from 2. Writing -1 is held at 0 and
    /// raises a second stop. With the events disabled the counting is the same, but nothing is
    /// raised.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 1, 0, -1 }, new[] { "start", "start", "stop", "stop" })]
    [InlineData(true, new[] { 1, 2, 1, 0, -1 }, new string[0])]
    public void The_counter_raises_start_at_one_and_stop_at_zero_and_never_goes_below(bool disabled, int[] writes, string[] raised)
    {
        KX_AsyncMultiplayer.DisableIndicatorEvent = disabled;
        var seen = new List<int>();
        foreach (var v in writes)
        {
            KX_AsyncMultiplayer.RequestCount = v;
            seen.Add(KX_AsyncMultiplayer.RequestCount);
        }
        Assert.Equal([1, 2, 1, 0, 0], seen);
        Assert.Equal(raised, Raised);
    }

    [Theory]
    // online, ignore indicator, ignore count → passes, counted, network failures
    [InlineData(true, false, false, true, 1, 0)]
    [InlineData(true, true, false, true, 0, 0)]
    [InlineData(true, false, true, true, 0, 0)]
    [InlineData(false, true, false, false, 0, 1)]
    public void The_request_check_counts_unless_told_and_refuses_without_network(bool online, bool ignoreIndicator, bool ignoreCount, bool passes, int counted, int failures)
    {
        Started();
        // Clears whatever starting the facade left in the counter, so the expected 0 or 1 comes
        // from this one check.
        KX_AsyncMultiplayer.RequestCount = 0;
        var refused = new List<(int, string?)>();
        KX_AsyncMultiplayer.OnNetworkFailureEvent += (c, _, t) => refused.Add((c, t));
        Online = online;
        KX_AsyncMultiplayer.IgnoreIndicator = ignoreIndicator;
        // Taken as a baseline, because starting may already have made calls. Only a check that
        // passes may add one.
        long calls = KX_AsyncMultiplayer.APICount;
        Assert.Equal(passes, Facade.InitialCheck("req", ignoreCount));
        Assert.Equal(counted, KX_AsyncMultiplayer.RequestCount);
        Assert.Equal(passes ? calls + 1 : calls, KX_AsyncMultiplayer.APICount);
        Assert.Equal(failures, refused.Count);
        // The refusal reports code -10 and passes the caller's tag on, so a listener can tell
        // which request was dropped.
        if (failures > 0) Assert.Equal((-10, "req"), refused[0]);
        // The exemption is one-shot, also after a refusal.
        Assert.False(KX_AsyncMultiplayer.IgnoreIndicator);
    }

    [Fact]
    public void Enabling_disabling_and_enabling_again_leaves_one_subscription_and_a_disabled_facade_hears_nothing()
    {
        Running();
        int heard = 0;
        KX_AsyncMultiplayer.OnCurrentTimeSuccessEvent += (_, _) => heard++;
        Facade.Enabled = false;
        Hub.Timer.RaiseEvent("OnCurrentTimeRequestSuccess", 5L, new DateTime(2030, 1, 1), "t");
        Assert.Equal(0, heard);
        // The on, off, on sequence would leave two handlers if disabling did not unsubscribe, and
        // the single event below would then count 2.
        Facade.Enabled = true;
        Facade.Enabled = false;
        Facade.Enabled = true;
        Hub.Timer.RaiseEvent("OnCurrentTimeRequestSuccess", 5L, new DateTime(2030, 1, 1), "t");
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_second_facade_removes_itself_and_ClearAll_takes_the_first_out_of_service()
    {
        Running();
        var second = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        // The duplicate is only gone after a frame has run; the first facade must stay registered,
        // also as the server clock.
        Host.Step(1f / 30f);
        Assert.True(second.IsDestroyed);
        Assert.Same(Facade, KX_AsyncMultiplayer.Instance);
        Assert.Same(Facade, OnlineServices.ServerClock);

        // The static references are cleared at once, while the component itself is checked only
        // after the next frame.
        KX_AsyncMultiplayer.ClearAll();
        Assert.Null(KX_AsyncMultiplayer.Instance);
        Assert.False(KX_AsyncMultiplayer.IsTimerInitialized);
        Assert.Null(OnlineServices.ServerClock);
        Host.Step(1f / 30f);
        // The old component is gone too: it neither hears answers nor steps the clock a second time.
        Assert.True(Facade.IsDestroyed);
        // Calling it again with no facade left must do no harm.
        KX_AsyncMultiplayer.ClearAll();
    }

    [Fact]
    public void The_registered_facade_steps_the_clock_on_real_time_also_while_the_game_is_paused()
    {
        Running(1000);
        // Stops game time, so any movement of the clock has to come from Now, which the test
        // advances by hand.
        Time.TimeScale = 0;
        var before = KX_AsyncMultiplayer.CurrentDateTime;
        Now += 1;
        Host.Step(1f / 30f);
        Assert.Equal(1.0, (KX_AsyncMultiplayer.CurrentDateTime - before).TotalSeconds, 3);
        // A component that is not the registered one leaves the clock alone.
        var stray = new GameObject("stray").AddComponent<KX_AsyncMultiplayer>();
        Host.Step(1f / 30f);
        Now += 1;
        // Replaces the stray's time request with one that does nothing, so it cannot ask for a
        // time of its own.
        stray.SendTimeRequest = _ => { };
        Host.Step(1f / 30f);
        // Two advances of one second give exactly 2.0; a second component stepping the clock would
        // push it further.
        Assert.Equal(2.0, (KX_AsyncMultiplayer.CurrentDateTime - before).TotalSeconds, 3);
    }

    [Fact]
    public void OnFaliure_passes_the_error_on_unchanged_and_counts_down()
    {
        Started();
        object? passed = null;
        KX_AsyncMultiplayer.OnFailureEvent += (e, _) => passed = e;
        var error = new NBException(0, "Connection Error", "x", null, null);
        Facade.OnFaliure(error, 0, "Connection Error", "t");
        // The listener gets the very same exception object, not a wrapped or rebuilt one.
        Assert.Same(error, passed);
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
    }
}
