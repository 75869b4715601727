using System.Runtime;

namespace Qorvanguard.Engine.Tests;

// One collection with the young collections' tests: a hold is the whole process's.
[Collection(nameof(CollectorHoldTests))]
public sealed class CollectorHoldTests : IDisposable
{
    // Small enough for any test machine to commit, large enough for the few steps between the hold's begin and end.
    const long HoldBytes = 64L << 20;

    public void Dispose() => CollectorHold.End();

    static bool Eventually(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    [Fact]
    public void A_background_collection_asked_for_in_the_hold_waits_for_its_end_which_collects_and_frees_the_collector()
    {
        Assert.True(CollectorHold.Begin(HoldBytes));
        int full = GC.CollectionCount(GC.MaxGeneration);

        Resources.CollectBehind();

        Assert.True(CollectorHold.Held);
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));

        CollectorHold.End();

        Assert.False(CollectorHold.Held);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(Eventually(() => GC.CollectionCount(GC.MaxGeneration) > full), "the hold's end made no collection");
    }

    [Fact]
    public void A_hold_a_blocking_collection_ended_lets_collections_through_and_ends_without_an_error()
    {
        Assert.True(CollectorHold.Begin(HoldBytes));
        GC.Collect();
        Assert.False(CollectorHold.Held);

        int full = GC.CollectionCount(GC.MaxGeneration);
        Resources.CollectBehind();
        Assert.True(Eventually(() => GC.CollectionCount(GC.MaxGeneration) > full), "a collection outside the hold was left out");

        CollectorHold.End();
        CollectorHold.End();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // Ended, it can be begun again (a second start-up in one process).
        Assert.True(CollectorHold.Begin(HoldBytes));
        CollectorHold.End();
        Assert.False(CollectorHold.Held);
    }

    [Fact]
    public void A_quiet_hold_keeps_full_blocking_collections_and_the_screens_collections_out_and_its_end_collects_the_whole_heap()
    {
        var dropped = DroppedInTheOldGeneration();
        var before = GCSettings.LatencyMode;
        Assert.True(CollectorHold.BeginQuiet());
        Assert.True(CollectorHold.Held);
        Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
        int full = GC.CollectionCount(GC.MaxGeneration);

        Resources.CollectBehind();
        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));
        // The collector's own small collections go on inside it, and leave it standing.
        GC.Collect(0);
        Assert.True(CollectorHold.Held);

        CollectorHold.End();
        Assert.False(CollectorHold.Held);
        Assert.Equal(before, GCSettings.LatencyMode);
        // What the start-up dropped in the old generation goes now, not at the collector's next full collection.
        Assert.True(Eventually(() => GC.CollectionCount(GC.MaxGeneration) > full), "the quiet hold's end made no collection");
        Assert.True(Eventually(() => !dropped.IsAlive), "what lay dropped in the old generation outlived the quiet hold's end");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference DroppedInTheOldGeneration()
    {
        var picture = new byte[4096];
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(picture));
        return new WeakReference(picture);
    }

    [Fact]
    public void Unloading_a_screens_assets_asks_for_no_collection_even_with_the_whole_heap_worth_collecting()
    {
        // A heap whose oldest generation is mostly garbage: a collection of it is due.
        var garbage = new List<byte[]>();
        for (int i = 0; i < 40_000; i++) garbage.Add(new byte[512]);
        GC.Collect();
        GC.Collect();
        garbage = null;
        GC.KeepAlive(garbage);
        int full = GC.CollectionCount(GC.MaxGeneration), any = GC.CollectionCount(0);

        Resources.UnloadUnused();

        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));
        Assert.Equal(any, GC.CollectionCount(0));
    }

    [Fact]
    public void Ending_without_a_hold_makes_no_collection()
    {
        int full = GC.CollectionCount(GC.MaxGeneration);
        CollectorHold.End();
        Assert.False(CollectorHold.Held);
        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));
    }
}

[CollectionDefinition(nameof(CollectorHoldTests))]
public sealed class CollectorHoldCollection;
