// A frame waits on warm-up work by blocking: that wait is what these cases are about.
#pragma warning disable xUnit1031

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// The warm-up's own threads: off the shared pool, and a waiter never stuck behind a full queue.
/// </summary>
public sealed class WarmUpWorkTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void Work_runs_on_background_threads_of_its_own()
    {
        var work = WarmUpWork.Run(static () =>
            (Thread.CurrentThread.IsThreadPoolThread, Thread.CurrentThread.IsBackground));
        // Not Wait or Result: those would run work still queued on this thread.
        Assert.True(((IAsyncResult)work).AsyncWaitHandle.WaitOne(Patience));
        var (pooled, background) = work.Result;
        Assert.False(pooled);
        Assert.True(background);
    }

    [Fact]
    public void A_waiter_runs_queued_work_itself_while_every_thread_is_busy()
    {
        int threads = WarmUpWork.Scheduler.MaximumConcurrencyLevel;
        using var release = new ManualResetEventSlim();
        using var allBusy = new CountdownEvent(threads);
        var busy = Enumerable.Range(0, threads).Select(_ => WarmUpWork.Run(() =>
        {
            allBusy.Signal();
            release.Wait(Patience);
        })).ToArray();
        try
        {
            Assert.True(allBusy.Wait(Patience));
            int waiter = Environment.CurrentManagedThreadId;
            var queued = WarmUpWork.Run(() => Environment.CurrentManagedThreadId);
            // The frame's wait has no timeout; were the work not run here, it would end only with the release.
            queued.Wait();
            Assert.Equal(waiter, queued.Result);
        }
        finally
        {
            release.Set();
            Task.WaitAll(busy, Patience);
        }
    }

    [Fact]
    public void A_parallel_loop_and_a_continuation_on_the_scheduler_finish_every_part()
    {
        int done = 0;
        var loop = WarmUpWork.Run(() => Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 4, TaskScheduler = WarmUpWork.Scheduler },
            _ => Interlocked.Increment(ref done)));
        var after = loop.ContinueWith(_ => Volatile.Read(ref done), CancellationToken.None, TaskContinuationOptions.None, WarmUpWork.Scheduler);
        Assert.True(after.Wait(Patience));
        Assert.Equal(200, after.Result);
    }
}
