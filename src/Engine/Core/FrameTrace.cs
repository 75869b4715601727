using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Qorvanguard.Engine;

/// <summary>
/// Where a long frame's time went: each frame that took at least <see cref="SlowFrameMs"/> is logged with the
/// length of each part of the frame, the routines that took long inside it, and the collections it met. Off (0)
/// unless asked for; while off the frame pays one comparison per part and allocates nothing.
/// </summary>
public static class FrameTrace
{
    /// <summary>The frame parts in the host's order.</summary>
    public enum Part { Posts, Input, Fixed, Starts, Updates, Routines, Late, Destroys, Scene, Gui, Present, EndOfFrame, Answers, Wake, Count }

    static readonly string[] Names = ["posts and scene loads", "input", "physics", "starts", "updates", "routines", "late", "destroys", "3D scene", "UI", "draw", "end of frame",
        "waiting on answers", "waiting for a timed wait's end"];
    /// <summary>A routine step this long is named in its frame's line.</summary>
    const double SlowRoutineMs = 8;

    static double slowFrameMs;
    static readonly long[] marks = new long[(int)Part.Count + 1];
    static readonly List<(string Name, double Ms)> slowRoutines = [];
    static int gc0, gc1, gc2;
    static TimeSpan paused;

    /// <summary>Frames at least this long are logged; 0 turns the trace off.</summary>
    public static double SlowFrameMs
    {
        get => slowFrameMs;
        set
        {
            slowFrameMs = Math.Max(0, value);
            slowRoutines.Clear();
            (gc0, gc1, gc2, paused) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        }
    }

    public static bool On => slowFrameMs > 0;

    /// <summary>The frame enters a part.</summary>
    internal static void Enter(Part part)
    {
        if (slowFrameMs > 0) marks[(int)part] = Stopwatch.GetTimestamp();
    }

    /// <summary>A timestamp for a routine step, or 0 while the trace is off.</summary>
    internal static long RoutineStart() => slowFrameMs > 0 ? Stopwatch.GetTimestamp() : 0;

    internal static void RoutineEnd(long start, string? name, object? body)
    {
        if (start == 0) return;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (ms >= SlowRoutineMs) slowRoutines.Add((name ?? body?.GetType().Name ?? "?", ms));
    }

    /// <summary>The frame is over: logged when it was long.</summary>
    internal static void End(int frame)
    {
        if (slowFrameMs <= 0) return;
        marks[(int)Part.Count] = Stopwatch.GetTimestamp();
        double total = Stopwatch.GetElapsedTime(marks[0], marks[(int)Part.Count]).TotalMilliseconds;
        int n0 = GC.CollectionCount(0), n1 = GC.CollectionCount(1), n2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        if (total >= slowFrameMs) EngineLog.Info(Line(frame, total, n0 - gc0, n1 - gc1, n2 - gc2, (pause - paused).TotalMilliseconds));
        (gc0, gc1, gc2, paused) = (n0, n1, n2, pause);
        slowRoutines.Clear();
    }

    static string Line(int frame, double total, int c0, int c1, int c2, double pausedMs)
    {
        var text = new StringBuilder("Frame ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(Ms(total)).Append(" ms");
        string sep = " (";
        for (int i = 0; i < (int)Part.Count; i++)
        {
            double ms = Stopwatch.GetElapsedTime(marks[i], marks[i + 1]).TotalMilliseconds;
            if (ms < 1) continue;
            text.Append(sep).Append(Names[i]).Append(' ').Append(Ms(ms));
            sep = ", ";
        }
        if (sep == ", ") text.Append(')');
        foreach (var (name, ms) in slowRoutines) text.Append("; routine ").Append(name).Append(' ').Append(Ms(ms)).Append(" ms");
        if (c0 + c1 + c2 > 0)
            text.Append("; collections ").Append(c0.ToString(CultureInfo.InvariantCulture)).Append('/').Append(c1.ToString(CultureInfo.InvariantCulture))
                .Append('/').Append(c2.ToString(CultureInfo.InvariantCulture)).Append(", paused ").Append(Ms(pausedMs)).Append(" ms");
        return text.ToString();
    }

    static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);
}
