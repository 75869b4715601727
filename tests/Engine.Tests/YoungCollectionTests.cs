using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// A loader's young collection taken ahead: only on the wall clock, and only once as much as asked was allocated
/// since the last one. Other collections (a background one another test asked for) may end at any moment, so
/// what was left alone is read from the allocation count, which only a collection taken here or a new frame resets.
/// </summary>
[Collection(nameof(CollectorHoldTests))]
public sealed class YoungCollectionTests : IDisposable
{
    EngineHost? host;

    public void Dispose()
    {
        YoungCollection.PaceBytes = 0;
        CollectorHold.End();
        host?.Dispose();
    }

    // In pieces under the large-object size, so only the young generation grows. The collector's count of bytes
    // allocated leaves out the thread's current allocation block: a few kilobytes short of what was made.
    static object[] Allocate(int megabytes)
    {
        var kept = new object[megabytes * 32];
        for (int i = 0; i < kept.Length; i++) kept[i] = new byte[32 << 10];
        return kept;
    }

    [Fact]
    public void On_the_wall_clock_a_due_collection_is_taken_and_one_not_due_is_left_to_the_allocator()
    {
        host = new EngineHost(new WallClockWindow());
        host.RunFrames(1);
        GC.KeepAlive(Allocate(2));
        Assert.False(YoungCollection.TakeIfDue(long.MaxValue));
        Assert.True(YoungCollection.AllocatedSince >= 3L << 19, "left alone, the count went back: " + YoungCollection.AllocatedSince);

        int young = GC.CollectionCount(0);
        Assert.True(YoungCollection.TakeIfDue(1L << 20));
        Assert.True(GC.CollectionCount(0) > young, "no young collection was made");
        // Taken, it is not due again until as much more has been allocated.
        Assert.True(YoungCollection.AllocatedSince < 1L << 20, "allocated since: " + YoungCollection.AllocatedSince);
    }

    [Fact]
    public void On_a_fixed_frame_time_nothing_is_collected_ahead_however_much_was_allocated()
    {
        host = new EngineHost(new HeadlessBackend());
        host.RunFrames(1);
        GC.KeepAlive(Allocate(2));

        Assert.False(YoungCollection.TakeIfDue(1));
        Assert.True(YoungCollection.AllocatedSince >= 3L << 19, "left alone, the count went back: " + YoungCollection.AllocatedSince);
    }

    [Fact]
    public void A_frame_that_follows_a_collection_starts_the_count_again()
    {
        host = new EngineHost(new WallClockWindow());
        host.RunFrames(1);
        GC.KeepAlive(Allocate(2));
        GC.Collect(0);
        host.RunFrames(1);

        Assert.True(YoungCollection.AllocatedSince < 1L << 20, "allocated since: " + YoungCollection.AllocatedSince);
        Assert.False(YoungCollection.TakeIfDue(1L << 20));
    }

    [Fact]
    public void With_a_pace_a_frame_starts_with_a_young_collection_once_as_much_was_allocated_but_not_under_a_hold()
    {
        host = new EngineHost(new WallClockWindow());
        YoungCollection.PaceBytes = 1L << 20;
        host.RunFrames(1);
        int paced = YoungCollection.Paced;
        CollectorHold.BeginQuiet();
        for (int i = 0; i < 3; i++)
        {
            GC.KeepAlive(Allocate(2));
            host.RunFrames(1);
        }
        Assert.Equal(paced, YoungCollection.Paced);

        // A collection made elsewhere between the allocation and the frame starts the count again instead.
        CollectorHold.End();
        for (int i = 0; i < 20 && YoungCollection.Paced == paced; i++)
        {
            GC.KeepAlive(Allocate(2));
            host.RunFrames(1);
        }
        Assert.Equal(paced + 1, YoungCollection.Paced);
        Assert.True(YoungCollection.AllocatedSince < 1L << 20, "allocated since: " + YoungCollection.AllocatedSince);
    }
}
