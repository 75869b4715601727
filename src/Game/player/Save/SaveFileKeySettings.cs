using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The local save file's AES key (32 printable ASCII characters), looked up in this order, each only when it has
/// that form: the environment variable QORVANGUARD_SAVE_KEY; the file "save_file_key.json" in the user's data
/// folder (App.DataRoot); the shipped content/config/save_file_key.json. Both files are {"key": "..."}. A file can
/// only be read under the key it was written with, so a build that must read existing files keeps their key.
/// The value is never logged.
/// </summary>
public static class SaveFileKeySettings
{
    public const string KeyVariable = "QORVANGUARD_SAVE_KEY";
    public const string FileName = "save_file_key.json";
    public const int KeyLength = 32;

    static readonly object Gate = new();
    static (string DataRoot, string ContentRoot, string Key)? cached;

    /// <summary>The key; empty when no source holds a valid one (every save read and write then fails and logs).</summary>
    public static string Key
    {
        get
        {
            lock (Gate)
            {
                var dataRoot = App.DataRoot;
                var contentRoot = App.ContentRoot;
                if (cached is { } c && c.DataRoot == dataRoot && c.ContentRoot == contentRoot) return c.Key;
                var key = Lookup(dataRoot, contentRoot);
                cached = (dataRoot, contentRoot, key);
                return key;
            }
        }
    }

    /// <summary>Forgets the key so the next use looks it up again.</summary>
    public static void Reload()
    {
        lock (Gate) cached = null;
    }

    static string Lookup(string dataRoot, string contentRoot)
    {
        var fromEnv = Environment.GetEnvironmentVariable(KeyVariable);
        if (fromEnv is not null)
        {
            if (IsValid(fromEnv)) return fromEnv;
            Debug.Log("SaveFileKeySettings->>environment key has not the form of 32 printable ASCII characters, ignored");
        }
        foreach (var path in new[] { Path.Combine(dataRoot, FileName), Path.Combine(contentRoot, "config", FileName) })
        {
            var key = ReadFile(path);
            if (key is not null) return key;
        }
        Debug.Log("SaveFileKeySettings->>no valid save key found");
        return "";
    }

    static string? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var key = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("key", out var k)
                && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (IsValid(key)) return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only the reason: the file's text holds the secret.
            Debug.Log("SaveFileKeySettings->>unreadable " + path + ": " + e.GetType().Name);
            return null;
        }
        Debug.Log("SaveFileKeySettings->>" + path + " has no key of 32 printable ASCII characters, ignored");
        return null;
    }

    public static bool IsValid(string? key)
    {
        if (key is not { Length: KeyLength }) return false;
        foreach (var ch in key) if (ch < 0x20 || ch > 0x7E) return false;
        return true;
    }
}
