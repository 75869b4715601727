namespace Qorvanguard.Engine;

/// <summary>
/// Work done ahead of the frames that need it (reads, parses, serializer forms) on threads of its own, half as many
/// as the cores: the shared pool stays free for the services' and the web client's work, which queued behind the
/// start-up's burst of reads and answered the intro's first requests late, and the window's opening and the
/// services' start keep cores of their own. A frame that waits on work not yet begun runs it itself.
/// </summary>
public static class WarmUpWork
{
    /// <summary>Where the work runs; also for a parallel loop's options or a continuation.</summary>
    public static TaskScheduler Scheduler { get; } = new WarmUpScheduler(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));

    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler);

    public static Task<T> Run<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler);

    /// <summary>
    /// A queue served by at most a given number of background threads, started as work arrives and ended after a
    /// few idle seconds, so the warm-up leaves no threads behind.
    /// </summary>
    sealed class WarmUpScheduler(int threads) : TaskScheduler
    {
        static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);
        readonly LinkedList<Task> queue = new();
        int running;
        int idle;
        int named;

        public override int MaximumConcurrencyLevel => threads;

        protected override void QueueTask(Task task)
        {
            lock (queue)
            {
                queue.AddLast(task);
                if (idle > 0) Monitor.Pulse(queue);
                // A woken thread counts as idle until it takes its work: more work than idle threads needs another.
                if (queue.Count > idle && running < threads)
                {
                    running++;
                    new Thread(Serve) { IsBackground = true, Name = "Warm-up " + ++named }.Start();
                }
            }
        }

        void Serve()
        {
            while (true)
            {
                Task task;
                lock (queue)
                {
                    while (queue.First is null)
                    {
                        idle++;
                        bool woken = Monitor.Wait(queue, IdleEnd);
                        idle--;
                        if (!woken && queue.First is null)
                        {
                            running--;
                            return;
                        }
                    }
                    task = queue.First.Value;
                    queue.RemoveFirst();
                }
                TryExecuteTask(task);
            }
        }

        // A waiter runs queued work itself rather than wait for a thread to reach it.
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued)
        {
            if (taskWasPreviouslyQueued)
                lock (queue)
                    if (!queue.Remove(task)) return false;
            return TryExecuteTask(task);
        }

        protected override IEnumerable<Task> GetScheduledTasks()
        {
            lock (queue) return [.. queue];
        }
    }
}
