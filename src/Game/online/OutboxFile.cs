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
