using System.Collections.Concurrent;

namespace Qorvanguard.Engine;

/// <summary>Shared waits by length. Bounded: past the bound (lengths computed at run time) waits are made fresh.</summary>
internal sealed class WaitCache<T>(Func<float, T> make) where T : RoutineWait
{
    const int MaxEntries = 512;
    readonly ConcurrentDictionary<float, T> waits = new();

    public T Get(float seconds)
    {
        if (waits.TryGetValue(seconds, out var w)) return w;
        w = make(seconds);
        if (waits.Count < MaxEntries) waits.TryAdd(seconds, w);
        return w;
    }
}
