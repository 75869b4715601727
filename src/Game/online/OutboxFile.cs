using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Online;

/// <summary>An outbox's entries on disk: written whole and atomically, removed when empty, set aside when unreadable.</summary>
static class OutboxFile
{
    /// <summary>The entries that pass <paramref name="keep"/>; none when the file is missing or does not read.</summary>
    public static List<T> Read<T>(string path, string owner, Func<T, bool> keep) where T : class
    {
        var entries = new List<T>();
        try
        {
            if (!File.Exists(path)) return entries;
            foreach (var e in JsonSerializer.Deserialize<List<T?>>(File.ReadAllText(path)) ?? [])
                if (e is not null && keep(e)) entries.Add(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning(owner + ": the outbox " + path + " does not read (" + e.Message + "): it is set aside");
            try { FileAside.SetAside(path, "unreadable"); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
        return entries;
    }

    /// <summary>Writes the entries, or removes the file when there are none; false when the disk refused.</summary>
    public static bool Write<T>(string path, string owner, List<T> entries)
    {
        try
        {
            if (entries.Count == 0)
            {
                if (File.Exists(path)) File.Delete(path);
                return true;
            }
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(entries));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(owner + ": the outbox " + path + " could not be written: " + e.Message);
            return false;
        }
    }
}

/// <summary>
/// An outbox's entries, kept in one file of the data folder, and this run's calls awaiting their answer by tag. The
/// file read is that of the data folder in use: a change of folder (a test's new root) reads that folder's file.
/// </summary>
sealed class OutboxCalls<T>(string fileName, string owner, Func<T, bool> valid, Func<T, string> idOf, Func<T, string> userOf) where T : class
{
    readonly object gate = new();
    string? loadedFrom;
    List<T> entries = [];
    readonly Dictionary<string, T> inFlight = new(StringComparer.Ordinal);

    string PathNow => Path.Combine(App.PersistentDataPath, fileName);

    /// <summary>The account's entries, oldest first.</summary>
    public IReadOnlyList<T> Pending(string? user)
    {
        lock (gate)
        {
            Load();
            return entries.Where(e => userOf(e) == user).ToList();
        }
    }

    /// <summary>Writes the entry down, its call in flight under the tag; false when the disk refused (the call still goes).</summary>
    public bool Add(T entry, string? tag)
    {
        lock (gate)
        {
            Load();
            entries.Add(entry);
            bool written = Write();
            inFlight[tag ?? ""] = entry;
            return written;
        }
    }

    public bool InFlight(T entry)
    {
        lock (gate) return inFlight.ContainsValue(entry);
    }

    /// <summary>The entry's call sent again under the tag; false when one of its calls is still awaited.</summary>
    public bool Resending(T entry, string tag)
    {
        lock (gate)
        {
            if (inFlight.ContainsValue(entry)) return false;
            inFlight[tag] = entry;
            return true;
        }
    }

    public void Forget(string tag)
    {
        lock (gate) inFlight.Remove(tag);
    }

    /// <summary>The entry whose call carried the tag, no longer awaited; null for a call not of this outbox.</summary>
    public T? Answered(string? tag)
    {
        lock (gate) return inFlight.Remove(tag ?? "", out var e) ? e : null;
    }

    public void Remove(T entry)
    {
        lock (gate)
        {
            Load();
            var id = idOf(entry);
            if (entries.RemoveAll(x => idOf(x) == id) > 0) Write();
        }
    }

    void Load()
    {
        var path = PathNow;
        if (loadedFrom == path) return;
        loadedFrom = path;
        entries = OutboxFile.Read(path, owner, valid);
    }

    bool Write() => OutboxFile.Write(PathNow, owner, entries);

    public void Reset()
    {
        lock (gate)
        {
            loadedFrom = null;
            entries = [];
            inFlight.Clear();
        }
    }
}
