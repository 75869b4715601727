using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorvanguard.Engine;

/// <summary>
/// The engine's key-value preference store: int, float and string entries kept as one JSON file in the
/// persistent folder, written whole and renamed into place with the previous file kept as "prefs.json.bak".
/// Changes are kept in memory until Save (also done at quit).
/// </summary>
public static class Prefs
{
    const string FileName = "prefs.json";
    static Dictionary<string, JsonNode?>? entries;
    static readonly object Gate = new();

    static string FilePath => Path.Combine(App.PersistentDataPath, FileName);

    static Dictionary<string, JsonNode?> Entries
    {
        get
        {
            if (entries is not null) return entries;
            entries = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            // A damaged store is kept aside, not written over, and the copy the last save kept is read instead: the
            // saved login, the install's id and the settings live here.
            if (!TryLoad(FilePath, entries, out var problem))
            {
                EngineLog.Warning("Prefs: unreadable store (" + problem + ")" + SetAside(FilePath));
                entries.Clear();
                if (Exists(BackupPath) && !TryLoad(BackupPath, entries, out var backupProblem))
                {
                    EngineLog.Warning("Prefs: the backup does not read either (" + backupProblem + ")" + SetAside(BackupPath));
                    entries.Clear();
                }
                else if (entries.Count > 0) EngineLog.Warning("Prefs: read the previous copy " + BackupPath);
            }
            return entries;
        }
    }

    static string BackupPath => FilePath + ".bak";

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>False when a file is there but is no JSON object; a missing file is an empty store.</summary>
    static bool TryLoad(string path, Dictionary<string, JsonNode?> into, out string problem)
    {
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = "a folder"; return false; }
            if (!File.Exists(path)) return true;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject obj) { problem = "no JSON object"; return false; }
            foreach (var kv in obj) into[kv.Key] = kv.Value?.DeepClone();
            return true;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves a file or folder to "name.unreadable-time"; what the log says of it.</summary>
    static string SetAside(string path)
    {
        try { return FileAside.SetAside(path, "unreadable") is { } target ? "; kept as " + target : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "; it cannot be set aside: " + e.Message;
        }
    }

    public static void SetInt(string key, int value) { lock (Gate) Entries[key] = JsonValue.Create(new TypedValue("i", value.ToString(CultureInfo.InvariantCulture)).Encode()); }
    public static void SetFloat(string key, float value) { lock (Gate) Entries[key] = JsonValue.Create(new TypedValue("f", value.ToString("R", CultureInfo.InvariantCulture)).Encode()); }
    public static void SetString(string key, string value) { lock (Gate) Entries[key] = JsonValue.Create(new TypedValue("s", value ?? "").Encode()); }

    public static int GetInt(string key, int fallback = 0) =>
        Read(key) is { Kind: "i" } v && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public static float GetFloat(string key, float fallback = 0f) =>
        Read(key) is { Kind: "f" } v && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public static string GetString(string key, string fallback = "") =>
        Read(key) is { Kind: "s" } v ? v.Text : fallback;

    public static bool HasKey(string key) { lock (Gate) return Entries.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) Entries.Remove(key); }
    public static void DeleteAll() { lock (Gate) Entries.Clear(); }

    public static void Save()
    {
        lock (Gate)
        {
            if (entries is null) return;
            var obj = new JsonObject();
            foreach (var kv in entries) obj[kv.Key] = kv.Value?.DeepClone();
            try
            {
                Directory.CreateDirectory(App.PersistentDataPath);
                var tmp = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
                try
                {
                    WritePrivate(tmp, obj.ToJsonString());
                    Replace(tmp);
                }
                finally
                {
                    if (File.Exists(tmp)) File.Delete(tmp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Prefs: cannot save: " + e.Message);
            }
        }
    }

    // The new store takes the name in one rename, the previous one kept as the backup; a folder in the way is moved
    // aside, and a backup that cannot be replaced does not stop the save.
    static void Replace(string tmp)
    {
        if (Directory.Exists(FilePath)) EngineLog.Warning("Prefs: the store was a folder" + SetAside(FilePath));
        if (Directory.Exists(BackupPath)) EngineLog.Warning("Prefs: the backup was a folder" + SetAside(BackupPath));
        if (File.Exists(FilePath))
        {
            try
            {
                File.Replace(tmp, FilePath, BackupPath, ignoreMetadataErrors: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(tmp)) return;
                EngineLog.Warning("Prefs: the backup could not be replaced (" + e.Message + ")");
            }
        }
        File.Move(tmp, FilePath, overwrite: true);
    }

    /// <summary>Readable by the user only, whatever the folder's mode and whatever an older file left behind.</summary>
    static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
        // On disk before it takes the name: a power loss leaves the old store or the new, never an empty one.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (a new data root, or a test).</summary>
    public static void Reload() { lock (Gate) entries = null; }

    static TypedValue? Read(string key)
    {
        lock (Gate)
        {
            // An entry that is not one of ours (a hand-edited file) reads as absent rather than throwing.
            if (!Entries.TryGetValue(key, out var node) || node is not JsonValue value || !value.TryGetValue<string>(out var text)) return null;
            return TypedValue.Decode(text);
        }
    }

    // One entry is "<kind>:<text>" so a stored int never reads back as a float or a string.
    readonly record struct TypedValue(string Kind, string Text)
    {
        public string Encode() => Kind + ":" + Text;
        public static TypedValue? Decode(string s) => s.Length >= 2 && s[1] == ':' ? new TypedValue(s[..1], s[2..]) : null;
    }
}
