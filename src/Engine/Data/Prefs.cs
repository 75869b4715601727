using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorvanguard.Engine;

/// <summary>
/// The engine's key-value preference store: int, float and string entries kept as one JSON file in the
/// persistent folder. Changes are kept in memory until Save (also done at quit).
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
            try
            {
                if (File.Exists(FilePath) && JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject obj)
                    foreach (var kv in obj) entries[kv.Key] = kv.Value?.DeepClone();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Prefs: unreadable store, starting empty: " + e.Message);
            }
            return entries;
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
                var tmp = FilePath + ".tmp";
                WritePrivate(tmp, obj.ToJsonString());
                File.Move(tmp, FilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Prefs: cannot save: " + e.Message);
            }
        }
    }

    /// <summary>Readable by the user only, whatever the folder's mode and whatever an older file left behind.</summary>
    static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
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
