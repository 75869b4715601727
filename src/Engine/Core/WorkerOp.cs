namespace Qorvanguard.Engine;

/// <summary>
/// Work that need not run on the frame thread (decoding, parsing, disk), run on a pool thread while the frames go
/// on: a routine yields the operation and, resumed on a later frame, applies <see cref="Result"/> on the frame
/// thread, so what it changes still changes in the routine's own order. Without a host on the wall clock (a fixed
/// frame time: tests, headless runs) the work runs at once, so such a run stays frame for frame the same.
/// </summary>
public sealed class WorkerOp<T> : AsyncOp
{
    Func<T>? work;
    T? result;
    Exception? error;

    WorkerOp(Func<T> work) => this.work = work;

    /// <summary>What the work returned; the default while it runs or when it threw (see <see cref="Error"/>).</summary>
    public T? Result => IsDone ? result : default;

    /// <summary>What the work threw, if it did.</summary>
    public Exception? Error => IsDone ? error : null;

    /// <summary>Starts the work; with <paramref name="inline"/> it runs here and now whatever the host.</summary>
    public static WorkerOp<T> Run(Func<T> work, bool inline = false)
    {
        var op = new WorkerOp<T>(work);
        if (!inline && EngineHost.Current is { OnWallClock: true }) ThreadPool.UnsafeQueueUserWorkItem(static o => o.Complete(), op, preferLocal: false);
        else op.Complete();
        return op;
    }

    void Complete()
    {
        try { result = work!(); }
        catch (Exception e) { error = e; }
        work = null;
        MarkDone();
    }
}
