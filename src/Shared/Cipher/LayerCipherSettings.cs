using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The layer's one AES key (32 printable ASCII characters) and IV (16), shared with the maker's services and every
/// file the layer has stored. Looked up in this order, each pair only when both values have the right form:
/// the environment variables QORVANGUARD_LAYER_KEY and QORVANGUARD_LAYER_IV; the file "kx_layer_cipher.json" in
/// the user's data folder (App.DataRoot); the shipped file content/config/kx_layer_cipher.json, which holds a
/// development pair only. Both files are {"key": "...", "iv": "..."}. The values are never logged.
/// </summary>
public static class LayerCipherSettings
{
    public const string KeyVariable = "QORVANGUARD_LAYER_KEY";
    public const string IvVariable = "QORVANGUARD_LAYER_IV";
    public const string FileName = "kx_layer_cipher.json";
    public const int KeyLength = 32;
    public const int IvLength = 16;

    static readonly object Gate = new();
    static (string DataRoot, string ContentRoot, string Key, string IV)? cached;

    /// <summary>The layer key; empty when no source holds a valid pair (every cipher call then fails and logs).</summary>
    public static string Key => Current().Key;

    public static string IV => Current().IV;

    /// <summary>Forgets the pair so the next use looks it up again.</summary>
    public static void Reload()
    {
        lock (Gate) cached = null;
    }

    static (string Key, string IV) Current()
    {
        lock (Gate)
        {
            var dataRoot = App.DataRoot;
            var contentRoot = App.ContentRoot;
            if (cached is { } c && c.DataRoot == dataRoot && c.ContentRoot == contentRoot) return (c.Key, c.IV);
            var pair = Lookup(dataRoot, contentRoot);
            cached = (dataRoot, contentRoot, pair.Key, pair.IV);
            return pair;
        }
    }

    static (string Key, string IV) Lookup(string dataRoot, string contentRoot)
    {
        var fromEnv = (Environment.GetEnvironmentVariable(KeyVariable), Environment.GetEnvironmentVariable(IvVariable));
        if (fromEnv.Item1 is not null || fromEnv.Item2 is not null)
        {
            if (IsValid(fromEnv.Item1, fromEnv.Item2)) return (fromEnv.Item1!, fromEnv.Item2!);
            EngineLog.Info("LayerCipherSettings->>environment pair has not the form of 32 and 16 printable ASCII characters, ignored");
        }
        foreach (var path in new[] { Path.Combine(dataRoot, FileName), Path.Combine(contentRoot, "config", FileName) })
        {
            var pair = ReadFile(path);
            if (pair is not null) return pair.Value;
        }
        EngineLog.Info("LayerCipherSettings->>no valid layer key and IV found");
        return ("", "");
    }

    static (string Key, string IV)? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var key = doc.RootElement.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            var iv = doc.RootElement.TryGetProperty("iv", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (IsValid(key, iv)) return (key!, iv!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Only the reason is logged; the file's text holds the secret.
            EngineLog.Info("LayerCipherSettings->>unreadable " + path + ": " + e.GetType().Name);
            return null;
        }
        EngineLog.Info("LayerCipherSettings->>" + path + " has no key of 32 and IV of 16 printable ASCII characters, ignored");
        return null;
    }

    public static bool IsValid(string? key, string? iv) =>
        key is { Length: KeyLength } && iv is { Length: IvLength } && IsPrintableAscii(key) && IsPrintableAscii(iv);

    static bool IsPrintableAscii(string text)
    {
        foreach (var ch in text) if (ch < 0x20 || ch > 0x7E) return false;
        return true;
    }
}
