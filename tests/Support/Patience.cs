using System.Collections.Concurrent;
using System.Diagnostics;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// The watchdog of a wait on work of other threads or processes (a loopback answer, a stand-in, a game run as a
/// child). It gives up when that work has had the processor long enough to finish many times over without the
/// awaited thing coming, or when it has stopped using the processor at all for two minutes (blocked for good);
/// never because the wall clock ran while a busy machine kept the work from running. A wait bounded by wall time
/// fails exactly when the machine is shared and loaded, which is when nothing is wrong.
/// The work counted is this process's and that of every child process the tests started (<see cref="Watch"/>).
/// </summary>
public sealed class Patience
{
    // A loaded machine hands a runnable process a few per cent of a core at the least; a blocked one gets nothing.
    const double StallSeconds = 120, StallCpuSeconds = 0.2;
    const long CheckEveryMs = 50;

    static readonly ConcurrentDictionary<Process, byte> children = new();

    readonly double budget;
    readonly Stopwatch wall = Stopwatch.StartNew();
    // Processor seconds seen per process, so a child that ends takes nothing off what was spent.
    readonly Dictionary<int, double> seen = [];
    double spent, sinceMove, lastMoveAt;
    long lastCheckMs = -CheckEveryMs;

    /// <summary>Counts a child process's processor time in every wait until it ends.</summary>
    public static void Watch(Process child) => children.TryAdd(child, 0);

    /// <summary>
    /// A wait that takes up to <paramref name="seconds"/> on a quiet machine: it gives up once the work watched has
    /// used twice that in processor time (at least 20 s of it).
    /// </summary>
    public Patience(double seconds)
    {
        budget = Math.Max(20, 2 * seconds);
        Sample();
        spent = sinceMove = 0;
    }

    /// <summary>True once the awaited work has had its processor time, or stopped.</summary>
    public bool Spent
    {
        get
        {
            long now = wall.ElapsedMilliseconds;
            if (now - lastCheckMs < CheckEveryMs) return false;
            lastCheckMs = now;
            Sample();
            if (sinceMove >= StallCpuSeconds) (sinceMove, lastMoveAt) = (0, now / 1000.0);
            return spent > budget || now / 1000.0 - lastMoveAt > StallSeconds;
        }
    }

    /// <summary>What was spent, for the failure's message.</summary>
    public string Account => $"{spent:F1} s of processor time in {wall.Elapsed.TotalSeconds:F0} s";

    /// <summary>Fails the test naming what never came once the wait is spent.</summary>
    public void Check(string what)
    {
        if (Spent) Assert.Fail("timed out waiting for " + what + " (" + Account + ")");
    }

    void Sample()
    {
        using (var self = Process.GetCurrentProcess()) Add(self.Id, self.TotalProcessorTime.TotalSeconds);
        foreach (var p in children.Keys)
        {
            try
            {
                p.Refresh();
                if (p.HasExited) children.TryRemove(p, out _);
                else Add(p.Id, p.TotalProcessorTime.TotalSeconds);
            }
            catch (InvalidOperationException) { children.TryRemove(p, out _); }
            catch (System.ComponentModel.Win32Exception) { }
        }
    }

    void Add(int pid, double cpu)
    {
        double delta = seen.TryGetValue(pid, out var last) ? Math.Max(0, cpu - last) : 0;
        seen[pid] = cpu;
        spent += delta;
        sinceMove += delta;
    }
}
