using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// Work handed off the frame thread: on the wall clock it runs on a worker while the frames go on, and a routine
/// applies the results on the frame thread in its own order, whichever worker ends first; on a fixed frame time it
/// runs at once, so such runs stay the same frame for frame.
/// </summary>
public sealed class WorkerOpTests : IDisposable
{
    readonly List<string> applied = [];
    readonly HashSet<int> workerThreads = [];
    readonly int frameThread = Environment.CurrentManagedThreadId;
    EngineHost? host;

    public void Dispose() => host?.Dispose();

    IEnumerator ApplyBoth(WorkerOp<string> first, WorkerOp<string> second)
    {
        if (!first.IsDone) yield return first;
        applied.Add(first.Result + (Environment.CurrentManagedThreadId == frameThread ? " on the frame thread" : " elsewhere"));
        if (!second.IsDone) yield return second;
        applied.Add(second.Result + (Environment.CurrentManagedThreadId == frameThread ? " on the frame thread" : " elsewhere"));
    }

    string Work(string name, ManualResetEventSlim? gate = null)
    {
        gate?.Wait(TimeSpan.FromSeconds(30));
        lock (workerThreads) workerThreads.Add(Environment.CurrentManagedThreadId);
        return name;
    }

    [Fact]
    public void On_the_wall_clock_the_work_runs_beside_the_frames_and_its_results_are_applied_in_the_routines_order()
    {
        host = new EngineHost(new WallClockWindow());
        using var slow = new ManualResetEventSlim();
        var first = WorkerOp<string>.Run(() => Work("first", slow));
        var second = WorkerOp<string>.Run(() => Work("second"));
        new GameObject("owner").AddComponent<RoutineHost>().StartRoutine(ApplyBoth(first, second));

        // The second ends while the first still waits: nothing is applied, and the frames go on meanwhile.
        Assert.True(host.RunUntil(() => second.IsDone, maxFrames: 100_000));
        int frame = Time.FrameCount;
        host.RunFrames(3);
        Assert.Equal(frame + 3, Time.FrameCount);
        Assert.False(first.IsDone);
        Assert.Empty(applied);

        slow.Set();
        Assert.True(host.RunUntil(() => applied.Count == 2, maxFrames: 100_000));
        Assert.Equal(["first on the frame thread", "second on the frame thread"], applied);
        Assert.DoesNotContain(frameThread, workerThreads);
    }

    [Fact]
    public void On_a_fixed_frame_time_or_when_asked_the_work_runs_at_once_on_the_calling_thread_and_a_failure_is_kept()
    {
        host = new EngineHost(new HeadlessBackend());
        var done = WorkerOp<string>.Run(() => Work("now"));
        Assert.True(done.IsDone);
        Assert.Equal("now", done.Result);
        Assert.Equal(frameThread, Assert.Single(workerThreads));

        var failed = WorkerOp<string>.Run(() => throw new InvalidDataException("bad reply"));
        Assert.True(failed.IsDone);
        Assert.Null(failed.Result);
        Assert.IsType<InvalidDataException>(failed.Error);

        host.Dispose();
        host = new EngineHost(new WallClockWindow());
        var inline = WorkerOp<int>.Run(() => Environment.CurrentManagedThreadId, inline: true);
        Assert.True(inline.IsDone);
        Assert.Equal(frameThread, inline.Result);
    }
}
