/*
 * Tests the dispatcher that queues actions from any thread and runs them on the main thread at a
 * frame step. Most tests call CreateInstance first, because an action handed over before that is
 * dropped. They then advance frames by hand, with Host.Step for one and Host.RunFrames for
 * several, and check what ran, in which order and on which thread. The rest cover the single
 * persistent object, the pause events and the log calls.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXEngineMainThreadHelperTests : PlatformTest
{
    [Fact]
    public void Queuing_before_the_dispatcher_exists_logs_and_never_runs_the_action()
    {
        using var log = EngineLog.Capture();
        bool ran = false;
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => ran = true);
        KXEngineMainThreadHelper.ExecuteLogsOnMainThread(() => ran = true, "hello");
        // Made only after the two calls above: the three frames that follow show that the early
        // actions were dropped, not held until a dispatcher existed.
        KXEngineMainThreadHelper.CreateInstance();
        Host.RunFrames(3);
        Assert.False(ran);
        Assert.True(log.Contains("KXEngineMainThreadHelper->>ExecuteActionOnMainThread->>Not Initialized"));
        Assert.True(log.Contains("KXEngineMainThreadHelper->>ExecuteOnMainThread->>Not Initialized"));
        // The log call still writes its text, although the action passed with it is lost.
        Assert.True(log.Contains("KX_Logger: hello"));
    }

    [Fact]
    public void The_dispatcher_is_one_persistent_object()
    {
        // Nothing in this test has called CreateInstance yet, so reading Instance is enough to get
        // the dispatcher, and CreateInstance then returns the same one.
        var first = KXEngineMainThreadHelper.Instance;
        Assert.NotNull(first);
        Assert.Same(first, KXEngineMainThreadHelper.CreateInstance());
        Assert.Single(EngineHost.Objects, o => o.Name == KXEngineMainThreadHelper.GAME_OBJECT_NAME);
        Assert.Equal(Scenes.Persistent, first!.GameObject.Scene);
    }

    [Fact]
    public void Actions_from_worker_threads_run_on_the_main_thread_in_queue_order()
    {
        KXEngineMainThreadHelper.CreateInstance();
        int mainThread = Environment.CurrentManagedThreadId;
        var order = new List<int>();
        var threads = new List<int>();
        // Holds the workers back until all four have been started, so that they queue at the same
        // time and compete for the queue. They are joined before the gate is disposed.
        using (var gate = new ManualResetEventSlim())
        {
            var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
            {
                gate.Wait();
                for (int i = 0; i < 250; i++)
                {
                    // Carries the worker in the thousands and its step below them: worker 2 at
                    // step 7 gives 2007, and 2007 / 1000 is 2 again. The copy is also needed
                    // because the actions would otherwise share the loop variable i and see its
                    // later value.
                    int value = w * 1000 + i;
                    // Both lists are plain and have no lock. That works because the actions run on
                    // one thread, after the workers have ended.
                    KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => { order.Add(value); threads.Add(Environment.CurrentManagedThreadId); });
                }
            })).ToArray();
            foreach (var t in workers) t.Start();
            gate.Set();
            foreach (var t in workers) Assert.True(t.Join(TimeSpan.FromSeconds(10)), "worker did not finish");
        }
        Assert.Empty(order); // nothing runs before the next frame
        // One step must drain the whole queue, 4 workers times 250 actions, so a limit per frame
        // below 1000 would fail here.
        Host.Step(1f / 30f);
        Assert.Equal(1000, order.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // Each worker's actions keep the order in which that worker queued them.
        for (int w = 0; w < 4; w++)
        {
            var mine = order.Where(v => v / 1000 == w).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public void An_action_that_queues_another_sees_it_run_one_frame_later()
    {
        KXEngineMainThreadHelper.CreateInstance();
        var frames = new List<int>();
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() =>
        {
            frames.Add(Time.FrameCount);
            // Queued while a batch is running, so it waits for the next one: if the outer action
            // runs in frame n, this runs in n + 1. An action that keeps queuing itself therefore
            // cannot hold up a frame for good.
            KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => frames.Add(Time.FrameCount));
        });
        Host.RunFrames(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_of_its_batch_still_runs()
    {
        KXEngineMainThreadHelper.CreateInstance();
        using var log = EngineLog.Capture();
        var ran = new List<string>();
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => ran.Add("first"));
        // The exception is caught for each action on its own, so Step returns normally and the
        // third action is still reached.
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => throw new InvalidOperationException("broken callback"));
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => ran.Add("third"));
        Host.Step(1f / 30f);
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken callback"));
        Host.Step(1f / 30f);
        Assert.Equal(2, ran.Count); // nothing is run twice
    }

    [Fact]
    public void The_frame_step_allocates_nothing_while_the_queue_is_empty()
    {
        var helper = KXEngineMainThreadHelper.CreateInstance()!;
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => { });
        // The first pass may allocate while code is compiled and buffers grow, so it runs before
        // the measuring starts.
        helper.RunPending(); // warm
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result; RunPending is called directly to leave out the rest of the frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) helper.RunPending();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_pause_is_bracketed_by_the_start_and_end_events_with_the_dispatcher_name()
    {
        KXEngineMainThreadHelper.CreateInstance();
        var events = new List<string>();
        KXEngineMainThreadHelper.OnApplicationPauseStart += n => events.Add("start " + n);
        KXEngineMainThreadHelper.OnApplicationPaused += p => events.Add("paused " + p);
        KXEngineMainThreadHelper.OnApplicationPauseEnd += n => events.Add("end " + n);
        Host.Step(1f / 30f);
        Host.SetPaused(true);
        Host.SetPaused(false);
        // Each change of the pause state gives its own start, paused and end, so pausing and
        // resuming make six entries, with the new state in the middle of each three.
        Assert.Equal(
            ["start KXEngineMainThreadHelper", "paused True", "end KXEngineMainThreadHelper",
             "start KXEngineMainThreadHelper", "paused False", "end KXEngineMainThreadHelper"], events);
    }

    [Fact]
    public void Logging_actions_run_at_once_in_the_editor()
    {
        Qorvanguard.Game.Platform.Diagnostics.Debug.IsEditor = true;
        bool ran = false;
        // There is no dispatcher and no frame step here, so the action can only have run inside
        // this call.
        KXEngineMainThreadHelper.ExecuteLogsOnMainThread(() => ran = true, "line");
        Assert.True(ran);
    }
}
