/*
 * Checks how the connectivity monitor picks its next sleep, walks its list of time servers and
 * turns an answer into a time and a status. The timing and walking tests feed KXInternetThread
 * from a ScriptedProbe that hands out prepared times, where 0 means failure, and records probes
 * and sleeps. Others parse real bytes or ask a loopback server. The last two go through the
 * KXInternet singleton, with and without a running monitor, so the one that starts monitoring also
 * ends it.
 */
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class ConnectivityMonitorTests : RemoteTestBase
{
    /// <summary>
    /// Tests that use the built-in codes or a small server list share these limits. The sleep after
    /// a first success is 3000 ms and the maximum is 20000 ms, which the expected sequence below is
    /// computed from.
    /// </summary>
    static KXInternetConfigData Config(params string[] servers) => new()
    {
        maxUpdateIntervalInMillis = 20000,
        timeoutInMillis = 5000,
        updateIntervalInMillisIfNotReachable = 3000,
        timeServersList = [.. servers],
        invalidHttpCodes = [400, 401, 404, 408, 410, 444, 451, 502, 504],
    };

    [Fact]
    public void Interval_grows_by_a_second_per_success_holds_one_step_past_the_maximum_and_resets_on_failure()
    {
        var probe = new ScriptedProbe();
        // 21 successes, then failures.
        probe.Answers.AddRange(Enumerable.Repeat(1_900_000_000_000L, 21));
        probe.Answers.Add(0);
        var monitor = new KXInternetThread(Config("http://127.0.0.1:9/a"), probe);
        monitor.StartInternetMonitorThread();
        try
        {
            // The sleeps asked for add up to 275 seconds, so the test can meet its ten-second
            // limit only because the probe records them without waiting. The loop polls because
            // the monitor works on its own thread.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (probe.Sleeps.Count < 24 && DateTime.UtcNow < deadline) Thread.Sleep(2);
        }
        finally { monitor.StopInternetMonitorThread(); }
        // The 18 growing values and the three held ones match the 21 successes. At 20000 the
        // interval is not yet past the maximum, so one more second is added; at 21000 it is, and
        // it stays there. The final 1000 belongs to a second failed walk.
        var expected = Enumerable.Range(0, 18).Select(i => 3000 + 1000 * i)   // 3000 .. 20000
            .Concat([21000, 21000, 21000])                                    // held one step past the maximum
            .Concat([1000, 3000, 1000]);                                      // failure: one server, one sleep, short interval
        Assert.Equal(expected, probe.Sleeps.Take(24));
    }

    [Fact]
    public void A_walk_over_one_failing_server_probes_once_sleeps_once_and_reports_404()
    {
        var probe = new ScriptedProbe();
        var walker = new KXInternetThread(Config("127.0.0.1:9"), probe);
        // An entry without a scheme is probed over NTP. The only server fails, so the walk returns
        // 0 and reports 404 after one sleep.
        Assert.Equal(0, walker.GetCurrentMillis(null, out int status));
        Assert.Equal((1, 404), (probe.NtpProbes, status));
        Assert.Equal([1000], probe.Sleeps);
    }

    [Fact]
    public void A_walk_stops_at_the_first_answer_and_starts_from_the_first_server_again()
    {
        var probe = new ScriptedProbe();
        // Each walk uses two answers: 0 from the HTTP entry, then a time from the NTP entry. The
        // third server is not reached. Had the second walk gone on from where the first stopped,
        // it would have probed /c next and the counts would be (2, 1) after one answer.
        probe.Answers.AddRange([0, 5000, 0, 7000]);
        var walker = new KXInternetThread(Config("http://127.0.0.1:9/a", "127.0.0.1:9", "http://127.0.0.1:9/c"), probe);
        Assert.Equal(5000, walker.GetCurrentMillis(null, out _));
        Assert.Equal((1, 1), (probe.HttpProbes, probe.NtpProbes));
        Assert.Equal(7000, walker.GetCurrentMillis(null, out _));
        Assert.Equal((2, 2), (probe.HttpProbes, probe.NtpProbes));
    }

    /// <summary>
    /// NTP counts seconds from 1900 and Unix time from 1970, 2208988800 seconds later. The fraction
    /// is in units of 1/2^32 second, so 2147483648 is half a second: one second past the Unix epoch
    /// plus that half gives 1500 ms.
    /// </summary>
    [Theory]
    [InlineData(2208988800L, 0L, 0L)]
    [InlineData(2208988801L, 0L, 1000L)]
    [InlineData(2208988801L, 2147483648L, 1500L)]
    [InlineData(0L, 0L, -2208988800000L)]
    public void NTP_transmit_timestamp_converts_to_unix_milliseconds(long seconds, long fraction, long expected)
    {
        // An NTP packet is 48 bytes with the transmit timestamp in its last eight: seconds at
        // offset 40 and fraction at 44, both big-endian. The other bytes stay zero because the
        // conversion does not depend on them here.
        var packet = new byte[48];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), (uint)seconds);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), (uint)fraction);
        Assert.Equal(expected, KXInternetThread.GetTimeFromNTPServerResponse(packet));
    }

    [Fact]
    public void Connected_follows_the_invalid_codes_and_every_code_counts_without_them()
    {
        var config = Config();
        Assert.False(config.IsHttpCodeValid(404));
        Assert.True(config.IsHttpCodeValid(204));
        // The JSON has neither invalid codes nor servers. Without codes even 404 counts as
        // connected, and without servers GetFirstServer falls back to the built-in list.
        config = KXJsonHelper.Deserialize<KXInternetConfigData>("""{"timeoutInMillis":5000}""")!;
        Assert.True(config.IsHttpCodeValid(404));
        // No server list: the built-in one, which names the shipped stand-in only.
        Assert.Equal(["http://127.0.0.1:47600/generate_204", "127.0.0.1:47623", "http://127.0.0.1:47600/date.txt"], KXInternetConfigData.GetDefaultServerList());
        Assert.StartsWith("http://127.0.0.1", config.GetFirstServer());
    }

    /// <summary>
    /// A success keeps its own status and takes its time from the Date header. An error gives time
    /// 0 and status 404 whatever was served, so 500 and 503, which are absent from the configured
    /// invalid codes, still read as not connected.
    /// </summary>
    [Theory]
    [InlineData(204, 204, true)]
    [InlineData(200, 200, true)]
    [InlineData(404, 404, false)]
    [InlineData(500, 404, false)]
    [InlineData(503, 404, false)]
    public void An_HTTP_probe_answered_with_an_error_status_fails_as_404(int served, int expectedStatus, bool timed)
    {
        var date = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        using var server = new Qorvanguard.Game.Tests.Platform.LoopbackHttpServer(ctx =>
            Qorvanguard.Game.Tests.Platform.LoopbackHttpServer.Reply(ctx, served, "", ("Date", date.ToString("R"))));
        long millis = KXInternetThread.GetMillisFromHTTPServer(server.Url("generate_204"), 5000, out int status);
        Assert.Equal((expectedStatus, timed ? date.ToUnixTimeMilliseconds() : 0), (status, millis));
        // The walk's code decides the flag: every error status reads as not connected with the built-in codes.
        Assert.Equal(timed, Config().IsHttpCodeValid(status));
    }

    [Fact]
    public void Without_a_monitor_the_service_answers_connected()
    {
        // With no monitor the answer defaults to connected and a log line says why, so callers are
        // not blocked by monitoring that has not been started.
        Assert.True(KXInternet.Instance.IsInternetConnected());
        Assert.Contains(Log.Texts, t => t.Contains("Internet monitoring is not initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_and_resume_leave_one_loop_probing_against_the_stand_in()
    {
        var backend = StartBackend();
        KXInternet.Instance.SetConfigData(Config(backend.BaseUrl + "/generate_204"));
        Qorvanguard.Game.Platform.Internet.KXInternetConnection.StartInternetMonitoring();
        // The current time stays at 0 until a probe succeeds, so a positive value is the sign that
        // the monitor has really run.
        RunUntilReal(() => KXInternet.Instance.CurrentRealTimeMillis() > 0, 10, "first probe");
        Assert.True(KXInternet.Instance.IsInternetConnected());
        var first = KXInternet.Instance.Monitor!;

        // Pause and resume come with no frame in between, then a few frames let any follow-up work
        // run. The same Monitor object afterwards shows that resuming did not start a second one.
        Host.SetPaused(true);
        Host.SetPaused(false);
        Host.RunFrames(3);
        Assert.True(KXInternet.Instance.IsInternetMonitoringInProgress());
        Assert.Same(first, KXInternet.Instance.Monitor);
        KXInternet.Instance.TerminateInternetMonitoring();
    }
}
