/*
 * Feeds time refreshes with scripted answers instead of network replies. Both probe methods count
 * their call and then share one path that picks a time and derives the status from it. Fill
 * Answers and Hang before the probe is handed over, since fetch threads read them.
 */
using Qorvanguard.Game.Platform.Internet;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>A time-server probe that answers from a script, records sleeps instead of sleeping, or hangs until released.</summary>
public sealed class ScriptedProbe : ITimeServerProbe
{
    readonly object gate = new();
    readonly ManualResetEventSlim released = new(false);
    readonly List<int> sleeps = [];
    int httpProbes, ntpProbes;

    /// <summary>The time each probe answers, in order; the last entry repeats.</summary>
    public List<long> Answers { get; } = [];
    public int StatusOnSuccess { get; set; } = 204;
    public bool Hang { get; set; }

    public IReadOnlyList<int> Sleeps { get { lock (gate) return sleeps.ToArray(); } }
    public int HttpProbes => Volatile.Read(ref httpProbes);
    public int NtpProbes => Volatile.Read(ref ntpProbes);

    public long ProbeHttp(string server, int timeoutMillis, out int statusCode)
    {
        Interlocked.Increment(ref httpProbes);
        return Answer(out statusCode);
    }

    public long ProbeNtp(string server, out int statusCode)
    {
        Interlocked.Increment(ref ntpProbes);
        return Answer(out statusCode);
    }

    long Answer(out int statusCode)
    {
        if (Hang) released.Wait(TimeSpan.FromSeconds(30));
        long t;
        lock (gate)
        {
            // HTTP and NTP calls walk the same list. With two answers, the third call gets i = 2,
            // clamped to 1, so the last answer repeats. An empty list gives time 0 and therefore
            // status 404.
            int i = httpProbes + ntpProbes - 1;
            t = Answers.Count == 0 ? 0 : Answers[Math.Min(i, Answers.Count - 1)];
        }
        statusCode = t >= 1 ? StatusOnSuccess : 404;
        return t;
    }

    public void Sleep(int millis)
    {
        lock (gate) sleeps.Add(millis);
        Thread.Sleep(1);
    }

    public void Release() => released.Set();
}
