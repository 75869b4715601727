using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>
/// The native log's lines printed on the thread that made this list (the test's own) while it listens. The log's
/// event is the whole process's: a worker an earlier test left running may print at any moment, and a plain list
/// filled from two threads at once loses lines or holds nulls.
/// </summary>
public sealed class OwnThreadLines : List<string>, IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;

    public OwnThreadLines() => NativeLogSink.LinePrinted += Collect;

    void Collect(string line)
    {
        if (Environment.CurrentManagedThreadId == thread) Add(line);
    }

    public void Dispose() => NativeLogSink.LinePrinted -= Collect;
}
