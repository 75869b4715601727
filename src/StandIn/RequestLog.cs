namespace Qorvanguard.StandIn;

/// <summary>
/// What the stand-in was asked, for tests: method, path and query of the most recent requests, in arrival order.
/// It keeps a bounded number, so no local client can grow the running game's memory without limit.
/// </summary>
public sealed class RequestLog
{
    public const int DefaultCapacity = 4096;

    readonly object gate = new();
    readonly Queue<LoggedRequest> entries = new();
    readonly int capacity;

    public RequestLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public void Add(string method, string path, string query)
    {
        lock (gate)
        {
            if (entries.Count == capacity) entries.Dequeue();
            entries.Enqueue(new LoggedRequest(method, path, query));
        }
    }

    public IReadOnlyList<LoggedRequest> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public int Count(string path)
    {
        lock (gate) return entries.Count(e => string.Equals(e.Path, path, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
