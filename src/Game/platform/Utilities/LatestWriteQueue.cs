using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Files written behind on the background writer, one writer per file at a time: the latest payload given for a file
/// replaces one still waiting, so no older payload is ever written after a newer one. <see cref="Flush"/> waits for
/// every writer; a test can hold the writers to see a write before it reaches the disk.
/// </summary>
internal sealed class LatestWriteQueue<T>
{
    readonly string name;
    readonly Action<string, T> write;
    readonly object gate = new();
    // The latest payload not yet taken, and the files a writer is on with the payload it took (none yet: Taken false).
    readonly Dictionary<string, T> waiting = new(StringComparer.Ordinal);
    readonly Dictionary<string, (bool Taken, T Payload)> writing = new(StringComparer.Ordinal);
    // Open but while a test holds the writers.
    readonly ManualResetEventSlim free = new(true);

    /// <param name="name">The writer's name in the background work's log.</param>
    /// <param name="write">Writes one payload to its file (by full path); it handles its own failures.</param>
    public LatestWriteQueue(string name, Action<string, T> write)
    {
        this.name = name;
        this.write = write;
    }

    public void Enqueue(string fullPath, T payload)
    {
        lock (gate)
        {
            waiting[fullPath] = payload;
            // A running writer takes the newer payload when its write ends.
            if (!writing.TryAdd(fullPath, (false, default!))) return;
        }
        BackgroundWork.Queue(name, () => Drain(fullPath));
    }

    void Drain(string fullPath)
    {
        while (true)
        {
            T payload;
            lock (gate)
            {
                if (!waiting.Remove(fullPath, out payload!))
                {
                    writing.Remove(fullPath);
                    Monitor.PulseAll(gate);
                    return;
                }
                writing[fullPath] = (true, payload);
            }
            free.Wait();
            write(fullPath, payload);
        }
    }

    /// <summary>The payload a write of the file waits with, else the one being written; false when none is.</summary>
    public bool TryGetPending(string fullPath, out T payload)
    {
        lock (gate)
        {
            if (waiting.TryGetValue(fullPath, out payload!)) return true;
            if (writing.TryGetValue(fullPath, out var w) && w.Taken) { payload = w.Payload; return true; }
            payload = default!;
            return false;
        }
    }

    /// <summary>Whether a write of the file waits or runs.</summary>
    public bool Busy(string fullPath)
    {
        lock (gate) return writing.ContainsKey(fullPath);
    }

    /// <summary>Waits until no write waits or runs, or the bound has passed; false when some still do.</summary>
    public bool Flush(TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        lock (gate)
        {
            while (writing.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Lets held writers go on (the end of the process must not wait on a test's hold).</summary>
    public void Release() => free.Set();

    /// <summary>Keeps the writers from writing until disposed (for tests).</summary>
    public IDisposable Hold()
    {
        free.Reset();
        return new Held(free);
    }

    sealed class Held(ManualResetEventSlim free) : IDisposable
    {
        public void Dispose() => free.Set();
    }
}
