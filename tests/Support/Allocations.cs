using System.Runtime;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// Reading what the current thread allocates with no garbage collection under way. While a background collection
/// runs, the thread's counter can read the unused rest of its allocation block (some kilobytes) as allocated
/// although the thread allocated nothing: a spin loop reads the same. So the reads happen in a no-collection
/// region, begun after a full blocking collection; other threads' allocations use up its budget.
/// </summary>
public static class Allocations
{
    const long Budget = 16L << 20;

    /// <summary>The bytes the current thread allocates in the action.</summary>
    public static long Measure(Action action)
    {
        using var _ = NoCollection();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A scope without collections, for a test that reads the counter itself (frame by frame).</summary>
    public static IDisposable NoCollection() => new Region();

    sealed class Region : IDisposable
    {
        readonly bool started;

        public Region()
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            try { started = GC.TryStartNoGCRegion(Budget); }
            catch (InvalidOperationException) { started = false; }
        }

        // Other threads may have used the budget up, which ends the region by itself.
        public void Dispose()
        {
            if (started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
