using System.Diagnostics;
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The cold start's clock: milliseconds since the process started (the lead before the first reading is taken
/// once from the process's start time; everything after is the monotonic clock), logged at each mark and for each
/// loader of the initialisation state.
/// </summary>
public static class StartupTiming
{
    static long origin;
    static double leadMs;

    /// <summary>(what, milliseconds since process start) of the marks so far.</summary>
    public static readonly List<(string What, double Milliseconds)> Marks = [];

    /// <summary>Starts the clock; later calls keep the first origin.</summary>
    public static void Begin()
    {
        if (origin != 0) return;
        origin = Stopwatch.GetTimestamp();
        try { leadMs = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (InvalidOperationException) { leadMs = 0; }
        catch (System.ComponentModel.Win32Exception) { leadMs = 0; }
    }

    public static double SinceProcessStart
    {
        get
        {
            Begin();
            return leadMs + Stopwatch.GetElapsedTime(origin).TotalMilliseconds;
        }
    }

    public static void Mark(string what)
    {
        var ms = SinceProcessStart;
        Marks.Add((what, ms));
        EngineLog.Info("Start-up: " + what + " at " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from process start");
    }

    public static void Loader(string name, double ms, int frames) =>
        EngineLog.Info("Start-up loader " + name + ": " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms over " + frames.ToString(CultureInfo.InvariantCulture) + " frames");

    internal static void ResetForTests()
    {
        origin = 0;
        leadMs = 0;
        Marks.Clear();
    }
}
