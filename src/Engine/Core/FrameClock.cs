using System.Diagnostics;

namespace Qorvanguard.Engine;

/// <summary>
/// How long the frame thread has worked on the current frame so far, for work that can wait for the next frame
/// (the start-up's builds ahead, its screens in groups): such work takes a share of a frame only while the frame's
/// work so far leaves room, whatever else ran in it before.
/// </summary>
public static class FrameClock
{
    static long frameStart = Stopwatch.GetTimestamp();

    /// <summary>The frame began (the host, at the start of each step).</summary>
    internal static void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds since the current frame began.</summary>
    public static double SpentMs => Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;

    /// <summary>
    /// Whether work of about <paramref name="moreMs"/> still fits in a frame's share of <paramref name="shareMs"/>.
    /// Always on a fixed frame time, whose frames do not follow the wall clock.
    /// </summary>
    public static bool Fits(double moreMs, double shareMs) => EngineHost.Current is not { OnWallClock: true } || SpentMs + moreMs <= shareMs;
}
