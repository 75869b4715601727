using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The saved login and the install's id kept in a file of their own beside the preferences, written atomically with
/// a copy: the preference file holds every setting and is rewritten often, and a damaged or lost one must not turn
/// a returning account into a new guest. The preferences stay the store the facade reads; this file only puts back
/// what they lost.
/// </summary>
public static class SavedLoginFile
{
    public const string FileName = "saved-login.json";
    const string CopySuffix = ".bak";

    public sealed record Record(string? UserName, int LoginType, string? Name, string? InstallId);

    static readonly object gate = new();
    static (string Path, Record Record)? last;

    static string FilePath => Path.Combine(App.PersistentDataPath, FileName);

    /// <summary>The record, from the file or its copy; null when neither reads.</summary>
    public static Record? Read()
    {
        lock (gate)
        {
            var path = FilePath;
            if (last is { } l && l.Path == path) return l.Record;
            var record = TryRead(path) ?? TryRead(path + CopySuffix);
            if (record is not null) last = (path, record);
            return record;
        }
    }

    /// <summary>Keeps the login; the install id already kept stays.</summary>
    public static void RememberLogin(string? userName, int loginType, string? name) =>
        Update(r => r with { UserName = userName, LoginType = loginType, Name = name });

    /// <summary>A logout: the login goes, the install id stays (the device is the same).</summary>
    public static void ForgetLogin() => Update(r => r with { UserName = null, LoginType = 0, Name = null });

    public static void RememberInstall(string installId) => Update(r => r with { InstallId = installId });

    static void Update(Func<Record, Record> change)
    {
        lock (gate)
        {
            var current = Read() ?? new Record(null, 0, null, null);
            var next = change(current);
            if (next == current && File.Exists(FilePath)) return;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(next);
            try
            {
                AtomicFile.Write(FilePath, bytes);
                AtomicFile.Write(FilePath + CopySuffix, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Online: the saved login could not be kept in " + FilePath + ": " + e.Message);
            }
            last = (FilePath, next);
        }
    }

    static Record? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize<Record>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            EngineLog.Warning("Online: " + path + " does not read (" + e.Message + ")");
            return null;
        }
    }

    internal static void ResetForTests()
    {
        lock (gate) last = null;
    }
}
