/*
 * Drives the facade's server clock by hand: Now is the real time, Online the network, and
 * TimeRequests collects the tags of the time requests sent. Running puts the facade past its first
 * answer with the given time and an empty request list, while Started leaves that first request
 * open so a case can answer it, fail it or let it time out. Time then moves only when a case
 * raises Now and steps the physics or a host frame, or hands the facade an answer directly. The
 * later cases cover the countdown texts, the Unix conversions and the diagnostic overlay.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The server clock on a fake real-time source: advance, jump, drift, period, pause and the first time.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class ServerClockTests : FacadeTest
{
    /// <summary>
    /// The server's first answer in Unix seconds; the expected values are offsets from it.
    /// </summary>
    const long Start = 1_000_000;

    /// <summary>Steps the clock at the given real-time gaps; answers the clock's seconds after each step and the resyncs asked.</summary>
    (double[] Clock, int Syncs) Walk(params double[] gaps)
    {
        var clock = new double[gaps.Length];
        for (int i = 0; i < gaps.Length; i++)
        {
            // Real time has to move before the step, because the step measures the gap since the
            // last one.
            Now += gaps[i];
            Facade.PhysicsStep();
            clock[i] = (KX_AsyncMultiplayer.CurrentDateTime - KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Start)).TotalSeconds;
        }
        // Counts over the whole list, which is not cleared here, so a second walk in the same test
        // also includes the first one's resyncs.
        return (clock, TimeRequests.Count(t => t == "sync"));
    }

    /// <summary>
    /// A gap is added only once more than 0.3 s has gathered: 0.25 leaves the clock at 0, the
    /// second 0.25 brings it to 0.5 at once. In the slow-frame row eight full steps make 4.08 and
    /// the ninth adds 0.4, giving 4.48.
    /// </summary>
    [Theory]
    // Steps of 0.3 s or less accumulate until they pass it.
    [InlineData(new[] { 0.25, 0.25, 0.25, 0.25 }, new[] { 0, 0.5, 0.5, 1.0 }, 0)]
    // A suspend counts as 0.4 s only; the server is asked once for the rest.
    [InlineData(new[] { 10.0 }, new[] { 0.4 }, 1)]
    // Slow frames: the ninth sample's mean is over 0.5 s, so that step counts 0.4 s and asks for a resync.
    [InlineData(new[] { 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51 }, new[] { 0.51, 1.02, 1.53, 2.04, 2.55, 3.06, 3.57, 4.08, 4.48 }, 1)]
    public void A_jump_or_drift_advances_the_clock_by_0_4_s_and_asks_the_server_for_the_rest(double[] gaps, double[] clock, int syncs)
    {
        Running(Start);
        var (seen, asked) = Walk(gaps);
        Assert.Equal(clock, seen.Select(s => Math.Round(s, 3)));
        Assert.Equal(syncs, asked);
        // TimeInSeconds drops the fraction, so 4.48 gives Start + 4. The tiny addition keeps a sum
        // that falls a hair below a whole second from losing that second.
        Assert.Equal(Start + (long)Math.Floor(clock[^1] + 1e-9), KX_AsyncMultiplayer.TimeInSeconds);
    }

    [Fact]
    public void A_later_answer_refreshes_the_leagues_countdowns_and_an_answer_keeps_the_screen_awake()
    {
        // Set to the other value first, so the check below proves that the answer changed it.
        Engine.Screen.sleepTimeout = Engine.SleepTimeout.SystemSetting;
        Running(Start);
        Assert.Equal(Engine.SleepTimeout.NeverSleep, Engine.Screen.sleepTimeout);
        // The remaining time of 5 is a stale value that the answer must overwrite.
        var started = new KX_League { id = "L1", endTimeStamp = Start + 100, timeRemaining = 5 };
        started.Status = KX_AsyncMultiplayer.KX_LeagueStatus.Started;
        var upcoming = new KX_League { id = "L2", startTimeStamp = Start + 300, timeRemaining = 5 };
        upcoming.Status = KX_AsyncMultiplayer.KX_LeagueStatus.UpComing;
        var player = new KX_Player { userName = "me", leagues = new KX_Leagues { leagueList = [started, upcoming], count = 2 } };
        KX_AsyncMultiplayer.SetInstanceForTests(Facade, player);
        Facade.OnCurrentTimeRequestSuccessEvent(Start + 40, KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Start + 40), "sync");
        // A started league counts to its end (100 - 40 = 60), an upcoming one to its start (300 -
        // 40 = 260), both with the fixed offset added.
        Assert.Equal((60 + KX_League.timeOffsetSec, 260 + KX_League.timeOffsetSec), (started.timeRemaining, upcoming.timeRemaining));
    }

    [Fact]
    public void The_clan_lock_is_stepped_only_when_the_clock_advances()
    {
        Running(Start);
        int expired = 0;
        KX_AsyncMultiplayer.OnClanLockExpired += () => expired++;
        var clan = new KX_Clan { id = "c1" };
        clan.lockData = KX_ClanLock.Create(null, Start + 5, 100, null);
        KX_AsyncMultiplayer.SetInstanceForTests(Facade, new KX_Player { userName = "me", clan = clan });
        // An answer moves the clock past the lock's end; frames without 0.3 s of real time leave the lock alone.
        Facade.OnCurrentTimeRequestSuccessEvent(Start + 60, KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Start + 60), "sync");
        // Host frames move game time but not Now, so the clock sees no gap and the lock, though
        // already past its end, is not looked at.
        Host.Step(1f / 30f);
        Host.Step(1f / 30f);
        Assert.Equal(0, expired);
        // Just over the 0.3 s threshold: the clock advances and the lock's expiry is raised once.
        Now += 0.31;
        Host.Step(1f / 30f);
        Assert.Equal(1, expired);
    }

    [Fact]
    public void Without_resync_a_suspend_advances_by_the_full_gap_and_sends_nothing()
    {
        // With automatic resync off there is no server answer to make up for a shortened step, so
        // neither the jump nor the drift is cut to 0.4 s: 10 + 9 × 0.51 = 14.59.
        KX_ServerLayer.bAutoSyncTime = false;
        Running(Start);
        var (seen, asked) = Walk(10.0, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51, 0.51);
        Assert.Equal(14.59, Math.Round(seen[^1], 3));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void The_period_resyncs_and_a_second_resync_waits_for_the_first_unless_a_counted_request_clears_it()
    {
        Running(Start);
        // Steps of 0.4 s pass the 0.3 s threshold yet stay below the slow-frame mean, so only the
        // period can ask. 749 of them make 299.6 s; the next two cross 300 s.
        var (_, asked) = Walk(Enumerable.Repeat(0.4, 749).ToArray());
        Assert.Equal(0, asked);
        (_, asked) = Walk(0.4, 0.4);
        Assert.Equal(1, asked);
        // The network returning wants a resync too, but one is in flight.
        Facade.StartAutoNetworkCheck(5);
        // The change is noticed when the property is read, so it is read once offline and once
        // online; only the return asks for a resync.
        Online = false;
        _ = Facade.IsNetworkAvailable;
        Online = true;
        _ = Facade.IsNetworkAvailable;
        Assert.Equal(1, TimeRequests.Count(t => t == "sync"));
        // A counted request clears the busy mark, so the next return asks again.
        Facade.GetCurrentTime("pause");
        Online = false;
        _ = Facade.IsNetworkAvailable;
        Online = true;
        _ = Facade.IsNetworkAvailable;
        // The whole list in order: the period's resync, the counted request, then the one the
        // second return was allowed to send.
        Assert.Equal(["sync", "pause", "sync"], TimeRequests);
    }

    /// <summary>
    /// The limit is inclusive: 4.9 s away asks nothing, exactly 5 s asks once.
    /// </summary>
    [Theory]
    [InlineData(4.9, 0)]
    [InlineData(5.0, 1)]
    public void Resume_after_five_seconds_asks_for_the_time_with_the_pause_tag(double away, int asked)
    {
        Running(Start);
        KX_AsyncMultiplayer.SetLoggedInForTests(true);
        Facade.HandleApplicationPause(true, false);
        Now += away;
        Facade.HandleApplicationPause(false, false);
        Assert.Equal(asked, TimeRequests.Count(t => t == "pause"));
        // Focus behaves the same for the clock.
        Facade.HandleApplicationPause(true, true);
        // The second argument marks a focus change. The count runs on from the pause above, hence
        // twice the number.
        Now += away;
        Facade.HandleApplicationPause(false, true);
        Assert.Equal(asked * 2, TimeRequests.Count(t => t == "pause"));
    }

    [Fact]
    public void The_first_answer_announces_the_facade_once_and_a_zero_answer_takes_the_date()
    {
        var announced = new List<double>();
        KX_AsyncMultiplayer.OnAsyncSuccessEvent += (s, _) => announced.Add(s);
        Started();
        // Starting sends one untagged request for the time.
        Assert.Equal([null], TimeRequests);
        var date = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Zero seconds means the answer's number is not used: the date, 1 January 2020 UTC,
        // becomes 1577836800.
        Facade.OnCurrentTimeRequestSuccessEvent(0, date, null);
        Assert.Equal(1577836800, KX_AsyncMultiplayer.TimeInSeconds);
        // A second answer moves the clock but must not announce the facade again.
        Facade.OnCurrentTimeRequestSuccessEvent(1577836900, date.AddSeconds(100), null);
        Assert.Equal([1577836800.0], announced);
        // A late caller is told at once, without a request.
        TimeRequests.Clear();
        // Init on a facade that already has the time raises the success event with the current
        // value, the later 1577836900.
        KX_AsyncMultiplayer.Init();
        Assert.Equal([1577836800.0, 1577836900.0], announced);
        Assert.Empty(TimeRequests);
    }

    [Fact]
    public void A_failed_first_time_falls_back_once_to_the_time_service_and_then_reports_the_failure()
    {
        var failures = new List<(string Name, int Code, string? Text, string? Tag)>();
        KX_AsyncMultiplayer.OnCurrentTimeFailureEvent += (c, t, g) => failures.Add(("time", c, t, g));
        KX_AsyncMultiplayer.OnAsyncFailedEvent += (c, t, g) => failures.Add(("async", c, t, g));
        Started();
        Assert.Equal(1, KX_AsyncMultiplayer.RequestCount);
        // The first failure is kept from the listeners, and a request to the time service goes out
        // in its place.
        Facade.OnCurrentTimeRequestFailedEvent(new NBException(-20, "E_SERVER_ERROR", "down", null, null), null);
        Assert.Empty(failures);
        Assert.Equal([null], TimeServiceRequests);
        // The fallback counts itself, so the counter does not stay one too high.
        Assert.Equal(1, KX_AsyncMultiplayer.RequestCount);
        // The second failure has no further fallback. Listeners get the exception's code and its
        // E_SERVER_ERROR name, not the message, and the time event comes before the facade's own.
        Facade.OnCurrentTimeRequestFailedEvent(new NBException(-20, "E_SERVER_ERROR", "Invalid JSON in output", null, null), null);
        Assert.Equal([("time", -20, "E_SERVER_ERROR", null), ("async", -20, "E_SERVER_ERROR", null)], failures);
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
    }

    [Fact]
    public void An_unanswered_first_time_fails_after_the_time_out()
    {
        // Set before the start, so that it is in force when the first request goes out. At 29 s
        // nothing has failed; at 31 s the limit is passed.
        KX_ServerLayer.requestTimeoutSec = 30;
        int failed = 0;
        KX_AsyncMultiplayer.OnAsyncFailedEvent += (_, _, _) => failed++;
        Started();
        Now += 29;
        Host.Step(1f / 30f);
        Assert.Equal(0, failed);
        Now += 2;
        Host.Step(1f / 30f);
        Assert.Equal(1, failed);
        // The timed-out request must leave the counter too, or the facade would stay busy for
        // good.
        Assert.False(KX_AsyncMultiplayer.IsBusy);
    }

    /// <summary>
    /// Zero and negative times share one text. From a day up only days and hours are written: 90061
    /// s is 1 day, 1 hour, 1 minute and 1 second, and the last two are dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "00m 00s")]
    [InlineData(-5, "00m 00s")]
    [InlineData(7, "00m 7s")]
    [InlineData(65, "1m 5s")]
    [InlineData(3600, "1h 0m 0s")]
    [InlineData(90061, "1d 1h")]
    public void FormattedTime_writes_the_largest_units(long seconds, string text) =>
        Assert.Equal(text, KX_AsyncMultiplayer.FormattedTime(seconds));

    [Fact]
    public void The_time_text_key_changes_exactly_when_the_text_does()
    {
        // Across every unit boundary: a second, a minute, an hour, a day, and the end.
        foreach (long s in new long[] { -3, 0, 1, 59, 60, 61, 3599, 3600, 3601, 86399, 86400, 86401, 89999, 90000, 3 * 86400 + 7, 99 * 86400 })
            for (long t = s; t < s + 3; t++)
            {
                // Equality must hold both ways. From 86400 to 86401 the text stays 1d 0h, so the
                // key must stay as well; from 89999 to 90000 the hour turns and both change.
                bool sameText = KX_AsyncMultiplayer.FormattedTime(t) == KX_AsyncMultiplayer.FormattedTime(t + 1);
                Assert.True(sameText == (KX_AsyncMultiplayer.TimeTextKey(t) == KX_AsyncMultiplayer.TimeTextKey(t + 1)), t + " to " + (t + 1));
            }
        // FormatTime writes into the caller's buffer and returns the length, so only that part of
        // it is read.
        Span<char> text = stackalloc char[KX_AsyncMultiplayer.TimeTextMax];
        Assert.Equal("99d 23h", text[..KX_AsyncMultiplayer.FormatTime(100 * 86400 - 1, text)].ToString());
        // The largest input shows that the day count is neither capped nor overflows.
        Assert.Equal("106751991167300d 15h", KX_AsyncMultiplayer.FormattedTime(long.MaxValue));
    }

    [Fact]
    public void Unix_conversions_round_down_to_seconds_and_to_the_millisecond()
    {
        // 1.999 s gives 1, not the nearest second, 2.
        Assert.Equal(1, KX_AsyncMultiplayer.ConvertToUnixTimestamp(new DateTime(1970, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc)));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), KX_AsyncMultiplayer.ConvertFromUnixTimestamp(1.5));
    }

    [Fact]
    public void The_diagnostic_overlay_opens_and_closes_on_its_toggle()
    {
        // This static switch brings up the Server toggle; the facade's own bShowInfo tells whether
        // the panel is open.
        KX_ServerLayer.bShowInfo = true;
        KX_ServerLayer.infoStr = "1.0 SANDBOX\nhttp://127.0.0.1/v1/app";
        Running(Start);
        Host.Step(1f / 30f);
        Assert.Contains("Server", Backend.LastTexts);
        // The centre is read once and used for both taps, so the toggle has to stay in place while
        // the panel is open.
        var at = KX_AsyncMultiplayer.InfoToggle.Center;
        Backend.Tap(at.X, at.Y);
        Host.RunFrames(3);
        Assert.True(Facade.bShowInfo);
        // One label a line: a line break is not drawn inside one.
        Assert.Equal(["", "1.0 SANDBOX", "http://127.0.0.1/v1/app"], Backend.LastTexts.Where(t => t is "" or "1.0 SANDBOX" or "http://127.0.0.1/v1/app"));
        Assert.DoesNotContain("Server", Backend.LastTexts);
        Backend.Tap(at.X, at.Y);
        Host.RunFrames(3);
        Assert.False(Facade.bShowInfo);
        Assert.DoesNotContain("1.0 SANDBOX", Backend.LastTexts);
    }
}
