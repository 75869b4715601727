using System.Runtime;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// The bytes the current thread allocates while an action runs, read with no garbage collection under way. While
/// a background collection runs, the thread's counter can read the unused rest of its allocation block (some
/// kilobytes) as allocated although the thread allocated nothing: a spin loop reads the same. So the action runs in
/// a no-collection region, begun after a full blocking collection; other threads' allocations use up its budget.
/// </summary>
public static class Allocations
{
    const long Budget = 16L << 20;

    public static long Measure(Action action)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        bool region;
        try { region = GC.TryStartNoGCRegion(Budget); }
        catch (InvalidOperationException) { region = false; }
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
