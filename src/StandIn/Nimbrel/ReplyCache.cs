using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Answers a POST repeated with the same path and body within the window from the first one's reply, so a retried
/// credit, debit or session is applied once. A repeat that arrives while the first is still running waits for it.
/// Only applied changes are kept: a refusal (a lock someone held, a quota) changed nothing, so the same request sent
/// again is judged afresh rather than refused again from the cache.
/// </summary>
public sealed class ReplyCache(TimeProvider time, TimeSpan window)
{
    sealed record Entry(Task<byte[]> Reply, DateTimeOffset At);

    readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    int sinceSweep;

    public static string KeyOf(string path, ReadOnlySpan<byte> body, string? sessionToken = null) =>
        path + "\n" + Convert.ToHexString(SHA256.HashData(body)) + (sessionToken == null ? "" : Caller(sessionToken));

    static string Caller(string sessionToken) => "\n" + Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sessionToken)));

    /// <summary>Drops every reply kept for the session: once it is ended, a repeat is judged afresh (and refused).</summary>
    public void Forget(string sessionToken)
    {
        var tail = Caller(sessionToken);
        foreach (var (k, e) in entries)
            if (k.EndsWith(tail, StringComparison.Ordinal)) entries.TryRemove(new KeyValuePair<string, Entry>(k, e));
    }

    public Task<byte[]> GetOrRun(string key, Func<Task<(byte[] Reply, bool Applied)>> run)
    {
        var now = time.GetUtcNow();
        if (Interlocked.Increment(ref sinceSweep) >= 256) Sweep(now);
        while (true)
        {
            if (entries.TryGetValue(key, out var old))
            {
                if (now - old.At < window) return old.Reply;
                entries.TryRemove(new KeyValuePair<string, Entry>(key, old));
                continue;
            }
            var mine = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            var entry = new Entry(mine.Task, now);
            if (!entries.TryAdd(key, entry)) continue;
            _ = RunInto(run, mine, () => entries.TryRemove(new KeyValuePair<string, Entry>(key, entry)));
            return mine.Task;
        }
    }

    static async Task RunInto(Func<Task<(byte[] Reply, bool Applied)>> run, TaskCompletionSource<byte[]> into, Action forget)
    {
        try
        {
            var (reply, applied) = await run().ConfigureAwait(false);
            if (!applied) forget();
            into.SetResult(reply);
        }
        catch (Exception e)
        {
            forget();
            into.SetException(e);
        }
    }

    void Sweep(DateTimeOffset now)
    {
        Interlocked.Exchange(ref sinceSweep, 0);
        foreach (var (k, e) in entries)
            if (now - e.At >= window) entries.TryRemove(new KeyValuePair<string, Entry>(k, e));
    }
}
