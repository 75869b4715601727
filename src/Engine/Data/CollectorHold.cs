using System.Runtime;

namespace Qorvanguard.Engine;

/// <summary>
/// Keeps the collector's pauses short while a start-up builds its screens. Two ways:
/// <list type="bullet">
/// <item><see cref="Begin"/> holds every collection back (a region without collections) and collects once when it
/// ends. The start-up keeps about 65 MB of what it builds: whatever ends such a hold promotes all of it in one
/// blocking collection (120–240 ms measured, even when a background one was asked for, then or at the next
/// allocation's collection), so a frame stops either way.</item>
/// <item><see cref="BeginQuiet"/> lets the collector run at its own pace, but without full blocking collections
/// (the sustained low-latency mode): the build's survivors are promoted by the ordinary young collections, each
/// over what was allocated since the one before, and the whole heap is only collected in the background. Its end
/// asks for one background collection of the whole heap: what the start-up dropped (the splash's and the intro's
/// pictures, whose GPU copies go only once their owners are collected) lay in the old generation, and on an idle
/// HOME the next such collection came only when a young one was promoted to it, a minute or several later.</item>
/// </list>
/// While either lasts, the collections the screens ask for (<see cref="Resources.CollectBehind"/>) wait for its end.
/// A held region the start-up outgrows, or a blocking <see cref="GC.Collect()"/> made meanwhile, ends it.
/// </summary>
public static class CollectorHold
{
    static readonly object gate = new();
    static bool begun, quiet;
    static GCLatencyMode quietFrom;

    /// <summary>True while a hold begun here has not ended, by <see cref="End"/> or by the runtime.</summary>
    public static bool Held
    {
        get { lock (gate) return begun && (quiet || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion); }
    }

    /// <summary>Holds the collector for up to <paramref name="bytes"/> of allocation; false (and nothing held) when the runtime refuses.</summary>
    public static bool Begin(long bytes)
    {
        lock (gate)
        {
            if (begun) return Held;
            try { begun = GC.TryStartNoGCRegion(bytes); }
            catch (ArgumentOutOfRangeException) { begun = false; }
            catch (InvalidOperationException) { begun = false; }
            return begun;
        }
    }

    /// <summary>Keeps full blocking collections out until <see cref="End"/>; the collector's small ones go on.</summary>
    public static bool BeginQuiet()
    {
        lock (gate)
        {
            if (begun) return Held;
            quietFrom = GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            begun = quiet = true;
            return true;
        }
    }

    /// <summary>
    /// Ends a hold with one collection of the whole heap, asked for in the background, which also makes up for the
    /// collections <see cref="Resources.CollectBehind"/> left to it; a quiet one first gives the collector its mode
    /// back. A quiet hold's young collections kept the young generations small, so the frame thread waits only for
    /// the collection's short phases. Nothing happens without a hold begun.
    /// </summary>
    public static void End()
    {
        bool wasQuiet;
        lock (gate)
        {
            if (!begun) return;
            wasQuiet = quiet;
            begun = quiet = false;
            if (wasQuiet && GCSettings.LatencyMode == GCLatencyMode.SustainedLowLatency)
                GCSettings.LatencyMode = quietFrom;
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        if (wasQuiet) return;
        // The collection ends the runtime's region; one left over (a runtime that kept it) is ended here.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
    }
}
