using Qorvanguard.StandIn;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Network;
using Timer = Qorvanguard.Game.Platform.Internet.Timer;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>A time source tests move by hand: wall clock and monotonic stopwatch both.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;
    long ticks;

    public override DateTimeOffset GetUtcNow() { lock (this) return now; }
    public override long GetTimestamp() { lock (this) return ticks; }
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        lock (this)
        {
            now += by;
            ticks += by.Ticks;
        }
    }

    public void SetWall(DateTimeOffset value) { lock (this) now = value; }
}

public sealed class ServerClockTests : RemoteTestBase
{
    static readonly DateTimeOffset T0 = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);

    [Fact]
    public void A_new_clock_follows_the_device_and_a_set_one_the_stopwatch()
    {
        var time = new ManualTimeProvider(T0);
        var clock = new Timer { Clock = time };
        Assert.False(clock.IsInitialized);
        Assert.Equal(T0.ToUnixTimeMilliseconds(), clock.CurrentMilliSeconds);

        clock.StartStopwatch(1_000_000);
        time.Advance(TimeSpan.FromMilliseconds(2500));
        Assert.Equal(1_002_500, clock.CurrentMilliSeconds);
        clock.StopStopwatch();
        Assert.False(clock.IsInitialized);
    }

    [Theory]
    [InlineData(10000, false)]
    [InlineData(10001, true)]
    [InlineData(-10000, false)]
    [InlineData(-10001, true)]
    public void Drift_rule_moves_a_set_clock_only_beyond_ten_seconds(long offset, bool expected)
    {
        var clock = new Timer { Clock = new ManualTimeProvider(T0) };
        const long serverTime = 5_000_000_000;
        clock.StartStopwatch(serverTime);
        Assert.Equal(expected, clock.ShouldUpdate(serverTime + offset));
        clock.SetServerTimeInMillis(serverTime + offset, false);
        Assert.Equal(expected ? serverTime + offset : serverTime, clock.CurrentMilliSeconds);
        clock.SetServerTimeInMillis(serverTime + 5, true);
        Assert.Equal(serverTime + 5, clock.CurrentMilliSeconds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_below_one_never_sets_a_clock(long value)
    {
        var clock = new Timer { Clock = new ManualTimeProvider(T0) };
        Assert.False(clock.ShouldUpdate(value));
        clock.SetServerTimeInMillis(value, false);
        Assert.False(clock.IsInitialized);
    }

    [Fact]
    public void Clock_follows_the_stand_ins_NTP_and_HTTP_Date_with_the_drift_rule()
    {
        var serverTime = new ManualTimeProvider(T0);
        var backend = StartBackend(serverTime);
        var clock = new Timer { Clock = new ManualTimeProvider(DateTimeOffset.UnixEpoch) };

        long ntp = KXInternetThread.GetMillisFromNTPServer(backend.NtpServer, out int ntpStatus);
        Assert.Equal((200, T0.ToUnixTimeMilliseconds()), (ntpStatus, ntp));
        clock.SetServerTimeInMillis(ntp, false);
        Assert.Equal(T0.ToUnixTimeMilliseconds(), clock.CurrentMilliSeconds);

        // The server is 10 s ahead: kept. 10.001 s: the clock moves.
        serverTime.SetWall(T0.AddMilliseconds(10000));
        clock.SetServerTimeInMillis(KXInternetThread.GetMillisFromNTPServer(backend.NtpServer, out _), false);
        Assert.Equal(T0.ToUnixTimeMilliseconds(), clock.CurrentMilliSeconds);
        serverTime.SetWall(T0.AddMilliseconds(10001));
        clock.SetServerTimeInMillis(KXInternetThread.GetMillisFromNTPServer(backend.NtpServer, out _), false);
        Assert.Equal(T0.ToUnixTimeMilliseconds() + 10001, clock.CurrentMilliSeconds);

        // The HTTP probe reads whole seconds from "Date"; 20 s ahead moves the clock again.
        serverTime.SetWall(T0.AddSeconds(30));
        long http = KXInternetThread.GetMillisFromHTTPServer(backend.BaseUrl + ServicePaths.ConnectivityCheck, 5000, out int httpStatus);
        Assert.Equal((204, T0.AddSeconds(30).ToUnixTimeMilliseconds()), (httpStatus, http));
        clock.SetServerTimeInMillis(http, false);
        Assert.Equal(http, clock.CurrentMilliSeconds);

        // A response header record sets it without the drift test.
        clock.SetServerTimeFromServerResponse(new ResponseHeader(new Dictionary<string, string> { ["Date"] = T0.AddSeconds(31).ToString("R") }, 200));
        Assert.Equal(T0.AddSeconds(31).ToUnixTimeMilliseconds(), clock.CurrentMilliSeconds);
    }

    [Fact]
    public void Refresh_gives_up_after_three_hanging_fetches_of_five_seconds()
    {
        var probe = new ScriptedProbe { Hang = true };
        KXInternet.Probe = probe;
        KXInternet.Instance.SetConfigData(new KXInternetConfigData { timeServersList = ["http://127.0.0.1:9/hang"], timeoutInMillis = 100 });
        long? result = null;
        float started = Engine.Time.RealtimeSinceStartup;
        KXInternet.Instance.StartRoutine(KXTimer.Instance.RefreshTimeFromServer(t => result = t, 3, 5f));
        RunUntil(() => result != null, 600, "refresh result");
        float took = Engine.Time.RealtimeSinceStartup - started;
        probe.Release();
        // The released fetches end and log on their own threads: let them (a loaded machine may not even have begun
        // the last one yet), so their lines land in no later test.
        var patience = new Qorvanguard.Tests.Support.Patience(10);
        while (Log.Texts.Count(t => t.Contains("Fetching time from Internet End", StringComparison.Ordinal)) < 3)
        {
            patience.Check("the released fetches' ends");
            Thread.Sleep(5);
        }
        Assert.Equal(0L, result);
        // Three waits of five seconds on the frames' clock, which no load stretches (a wait ends on the frame at or
        // past its end).
        Assert.InRange(took, 14.9f, 15.9f);
        Assert.Equal(3, probe.HttpProbes);
        Assert.Equal(3, Log.Texts.Count(t => t.Contains("Timeout Occured", StringComparison.Ordinal)));
    }

    [Fact]
    public void Merged_refresh_requests_get_one_time_on_the_main_thread_in_order()
    {
        var backend = StartBackend(new ManualTimeProvider(T0));
        KXInternet.Instance.SetConfigData(new KXInternetConfigData { timeServersList = [backend.NtpServer] });
        // The fetch waits until both requests are in: a fetch that ended before the second request (its thread
        // may run first) would end the refresh, and the second request would start one of its own.
        var probe = new HeldProbe(NetworkTimeServerProbe.Instance);
        KXInternet.Probe = probe;
        var calls = new List<(string Who, long Time, int Thread)>();
        KXTimer.Instance.RefreshCurrentTimeFromServer(t => calls.Add(("first", t, Environment.CurrentManagedThreadId)));
        KXTimer.Instance.RefreshCurrentTimeFromServer(t => calls.Add(("second", t, Environment.CurrentManagedThreadId)));
        probe.Release();
        // No frame while a fetch begun (its line is logged on this thread) has not ended: the refresh's waits follow
        // the frames, so it never times out however late the fetch's thread runs.
        var patience = new Qorvanguard.Tests.Support.Patience(30);
        while (calls.Count < 2)
        {
            patience.Check("both callbacks");
            int begun = Log.Texts.Count(t => t.Contains("KXInternet->>Fetching time from Internet Start", StringComparison.Ordinal));
            if (!probe.Ended(begun)) Thread.Sleep(1);
            else Host.Step(1f / 30f);
        }
        Assert.Equal(["first", "second"], calls.Select(c => c.Who));
        Assert.All(calls, c => Assert.Equal(T0.ToUnixTimeMilliseconds(), c.Time));
        Assert.All(calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
        // One refresh for both requests, of one attempt, and one time request to the stand-in.
        Assert.Single(Log.Texts, t => t.Contains("RefreshTimeFromServer->>Returning time to callback", StringComparison.Ordinal));
        Assert.Single(Log.Texts, t => t.Contains("KXInternet->>Fetching time from Internet Start", StringComparison.Ordinal));
        Assert.Equal(1, probe.Probes);
        Assert.Equal(1, backend.NtpRequestCount);
        Assert.True(KXTimer.Instance.IsInitialized);
    }

    /// <summary>Passes probes on to the network once released; knows the fetch threads that probed and whether they have ended.</summary>
    sealed class HeldProbe(ITimeServerProbe inner) : ITimeServerProbe
    {
        readonly ManualResetEventSlim released = new(false);
        readonly List<Thread> fetches = [];

        public int Probes { get { lock (fetches) return fetches.Count; } }

        /// <summary>Whether this many fetch threads have probed and all of them have ended (their answer handed on).</summary>
        public bool Ended(int fetchCount)
        {
            lock (fetches) return fetches.Count >= fetchCount && fetches.All(t => !t.IsAlive);
        }

        public void Release() => released.Set();

        public long ProbeHttp(string server, int timeoutMillis, out int statusCode)
        {
            Begin();
            return inner.ProbeHttp(server, timeoutMillis, out statusCode);
        }

        public long ProbeNtp(string server, out int statusCode)
        {
            Begin();
            return inner.ProbeNtp(server, out statusCode);
        }

        public void Sleep(int millis) => inner.Sleep(millis);

        void Begin()
        {
            lock (fetches) if (!fetches.Contains(Thread.CurrentThread)) fetches.Add(Thread.CurrentThread);
            released.Wait();
        }
    }
}
