using System.Collections.Concurrent;

namespace Qorvanguard.Backend;

/// <summary>What the stand-in was asked, for tests: method, path and query of every request, in arrival order.</summary>
public sealed class RequestLog
{
    readonly ConcurrentQueue<LoggedRequest> entries = new();

    public void Add(string method, string path, string query) => entries.Enqueue(new LoggedRequest(method, path, query));

    public IReadOnlyList<LoggedRequest> Entries => entries.ToArray();

    public int Count(string path) => entries.Count(e => string.Equals(e.Path, path, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}

public sealed record LoggedRequest(string Method, string Path, string Query);
