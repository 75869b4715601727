namespace Qorvanguard.Engine;

/// <summary>An operation that completes on a later frame; routines can wait on it.</summary>
public class AsyncOp
{
    volatile bool done;
    public bool IsDone => done;
    public virtual float Progress => done ? 1f : 0f;
    public event Action<AsyncOp>? Completed;

    protected void MarkDone()
    {
        if (done) return;
        done = true;
        Completed?.Invoke(this);
    }
}
