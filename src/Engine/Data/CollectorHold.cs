using System.Runtime;

namespace Qorvanguard.Engine;

/// <summary>
/// Keeps the collector from running while a start-up builds its screens, and collects once, in the background,
/// when it is over. The start-up allocates about 130 MB of which half stays alive (panels, templates, the menu
/// world): with the default budget that was eight or nine blocking collections of 25–80 ms, each inside a frame.
/// One background collection at the end stops the frame thread for a few milliseconds instead. A hold the start-up
/// outgrows (more allocated than it was begun with) ends with an ordinary collection, as does any blocking
/// <see cref="GC.Collect()"/> made meanwhile.
/// </summary>
public static class CollectorHold
{
    static readonly object gate = new();
    static bool begun;

    /// <summary>True while a hold begun here has not ended, by <see cref="End"/> or by the runtime.</summary>
    public static bool Held
    {
        get { lock (gate) return begun && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion; }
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

    /// <summary>
    /// Ends the hold with one collection of the whole heap in the background, which also makes up for the
    /// collections <see cref="Resources.CollectBehind"/> left to it. A collection asked for inside the hold ends
    /// it without a blocking one; ending it first would leave the whole start-up's allocation to the next
    /// collection, a blocking one of 130–180 ms. Nothing happens without a hold begun.
    /// </summary>
    public static void End()
    {
        lock (gate)
        {
            if (!begun) return;
            begun = false;
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        // The collection ends the runtime's region; one left over (a runtime that kept it) is ended here.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
    }
}
