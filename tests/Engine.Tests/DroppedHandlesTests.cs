/*
 * Exercises a table that ties int handles to owner objects without keeping those owners alive. The
 * first test lets some owners be collected and checks that only their handles come back; the
 * second empties the table while its owners still live. Released handles are gathered in a list
 * through the callback.
 */
using System.Runtime.CompilerServices;

namespace Qorvanguard.Engine.Tests;

/// <summary>Device handles are released once the object they were made for is gone, and only then.</summary>
public sealed class DroppedHandlesTests
{
    sealed class Owner;

    /// <summary>
    /// Kept out of line so no reference to a new Owner lingers in the test's stack frame, which
    /// could keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void TrackDropped(DroppedHandles<Owner, int> handles, int first, int count)
    {
        for (int i = 0; i < count; i++) handles.Track(new Owner(), first + i);
    }

    [Fact]
    public void Handles_of_collected_owners_are_released_once_and_kept_ones_stay()
    {
        var handles = new DroppedHandles<Owner, int>();
        var kept = new Owner();
        handles.Track(kept, 1);
        TrackDropped(handles, 100, 3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass frees objects that only became collectable once their finalizers had
        // run.
        GC.Collect();

        var released = new List<int>();
        Assert.Equal(3, handles.ReleaseDropped(released.Add));
        // Sorted first, so the test doesn't depend on the release order.
        Assert.Equal([100, 101, 102], released.Order());
        Assert.Equal(0, handles.ReleaseDropped(released.Add));
        Assert.Equal(1, handles.Count);

        Assert.True(handles.Release(kept, released.Add));
        Assert.False(handles.Release(kept, released.Add));
        Assert.Equal(1, released[^1]);
        // Without this the runtime may treat kept as dead after its last use.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Release_all_hands_back_every_handle_at_shutdown()
    {
        var handles = new DroppedHandles<Owner, int>();
        var a = new Owner(); var b = new Owner();
        handles.Track(a, 1); handles.Track(b, 2);
        var released = new List<int>();
        handles.ReleaseAll(released.Add);
        Assert.Equal([1, 2], released);
        Assert.Equal(0, handles.Count);
        GC.KeepAlive(a); GC.KeepAlive(b);
    }
}
