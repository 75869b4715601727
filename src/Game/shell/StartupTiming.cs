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
        EngineLog.Info("Start-up: " + what + " at " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from process start, frame "
            + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        // The licence or HOME on screen ends a start-up road: its frames are logged for the benchmark to read.
        if (what is "EULA first frame" or "HOME first frame")
        {
            LogFrameList("Start-up frames to " + what, frames);
            roadEnd = what;
            after.Clear();
            if (what == "HOME first frame") framesDone = true;
            // The road's end gives the collector its full collections back (and collects what the start-up dropped, in
            // the background), and the window its even pace.
            CollectorHold.End();
            LogCollections("Start-up collections to " + what);
            if (EngineHost.Current is { } host) host.WakeForTimedWaits = false;
        }
    }

    /// <summary>A mark for a step that recurs later in the run (a scene asked for again after a fight): its first time only.</summary>
    public static void MarkOnce(string what)
    {
        foreach (var (w, _) in Marks)
            if (w == what) return;
        Mark(what);
    }

    // Frame lengths in milliseconds from the first frame until HOME, bounded for a run that never gets there.
    const int MaxFrames = 3000;
    static readonly List<double> frames = [];
    static bool framesDone;

    /// <summary>The frame lengths recorded so far (the first frame first).</summary>
    public static IReadOnlyList<double> Frames => frames;

    // The frames just after a road's end: what the start-up left to the collector is collected in them.
    const int FramesAfterEnd = 60;
    static readonly List<double> after = [];
    static string? roadEnd;

    /// <summary>Called by the frame loop after each frame with its length; the first call marks the first frame.</summary>
    public static void Frame(double milliseconds)
    {
        if (roadEnd is not null)
        {
            after.Add(milliseconds);
            if (after.Count == FramesAfterEnd)
            {
                LogFrameList("Start-up frames after " + roadEnd, after);
                // The count from process start to here: every pause of the start-up's collections, the last included.
                LogCollections("Start-up collections to " + roadEnd + " and " + FramesAfterEnd.ToString(CultureInfo.InvariantCulture) + " frames after");
                roadEnd = null;
            }
        }
        if (framesDone || frames.Count >= MaxFrames) return;
        frames.Add(milliseconds);
        if (frames.Count == 1) Mark("first frame");
    }

    // "HEAD: 33.3 33.4 ...", the form the benchmark reads.
    static void LogFrameList(string head, List<double> list)
    {
        var text = new System.Text.StringBuilder(head).Append(':');
        foreach (var ms in list) text.Append(' ').Append(ms.ToString("0.0", CultureInfo.InvariantCulture));
        EngineLog.Info(text.ToString());
    }

    static void LogCollections(string head)
    {
        // The collector's pauses stop the frame thread too: how many and how long, to tell them from the work.
        EngineLog.Info(head + ": " + GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture) + " / "
            + GC.CollectionCount(1).ToString(CultureInfo.InvariantCulture) + " / " + GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture)
            + " (generations 0 / 1 / 2), paused " + GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
    }

    public static void Loader(string name, double ms, int frames) =>
        EngineLog.Info("Start-up loader " + name + ": " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms over " + frames.ToString(CultureInfo.InvariantCulture) + " frames");

    internal static void ResetForTests()
    {
        origin = 0;
        leadMs = 0;
        Marks.Clear();
        frames.Clear();
        after.Clear();
        roadEnd = null;
        framesDone = false;
    }
}
