namespace Qorvanguard.Engine;

/// <summary>
/// Device handles (GPU textures, sound samples) kept beside the engine objects they were made for, without
/// keeping those objects alive: once an owner has been collected, its handle is handed back for release on
/// the thread that owns the device.
/// </summary>
public sealed class DroppedHandles<TOwner, THandle> where TOwner : class
{
    readonly List<(WeakReference<TOwner> Owner, THandle Handle)> entries = [];

    public int Count => entries.Count;

    public void Track(TOwner owner, THandle handle) => entries.Add((new WeakReference<TOwner>(owner), handle));

    /// <summary>Releases the handles whose owner is gone; returns how many.</summary>
    public int ReleaseDropped(Action<THandle> release)
    {
        int w = 0, released = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Owner.TryGetTarget(out _)) { entries[w++] = entries[i]; continue; }
            release(entries[i].Handle);
            released++;
        }
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
        return released;
    }

    /// <summary>Releases one owner's handle now (the owner asked to be unloaded).</summary>
    public bool Release(TOwner owner, Action<THandle> release)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (!entries[i].Owner.TryGetTarget(out var o) || !ReferenceEquals(o, owner)) continue;
            release(entries[i].Handle);
            entries.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void ReleaseAll(Action<THandle> release)
    {
        foreach (var e in entries) release(e.Handle);
        entries.Clear();
    }
}
