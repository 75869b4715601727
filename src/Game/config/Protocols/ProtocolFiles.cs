using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>Where the file protocols' paths point, and the reduction of resource paths.</summary>
internal static class ProtocolFiles
{
    /// <summary>A path below a storage folder; one that would leave the folder is refused.</summary>
    public static string Under(string root, string path) =>
        ResourcePaths.Combine(root, path) ?? throw new ArgumentException("path leaves its storage folder: " + path, nameof(path));

    public static string Cache(string path) => Under(App.TemporaryCachePath, path);
    public static string Persistent(string path) => Under(App.PersistentDataPath, path);

    /// <summary>Removes every occurrence of the last part's extension: 'a.txt/b.txt' becomes 'a/b'.</summary>
    public static string WithoutExtension(string path)
    {
        var last = path[(path.LastIndexOf('/') + 1)..];
        int dot = last.LastIndexOf('.');
        return dot < 0 ? path : path.Replace(last[dot..], "", StringComparison.Ordinal);
    }

    public static void Warn(Exception e) => EngineLog.Warning(e.Message);
}
