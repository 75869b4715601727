using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config;

/// <summary>
/// Where the storage protocols get the text of a remotely delivered data file by name. The plug-in manager
/// replaces <see cref="Reader"/> with its own lookup (downloaded copy, else built-in copy); until then the
/// built-in copy is read from the resources.
/// </summary>
public static class PluginDataFiles
{
    /// <summary>The folder of the built-in copies of the remotely delivered files.</summary>
    public const string BuiltInFolder = "TovrinGamesData/game_variable_api_files/cdn_files/";

    /// <summary>File name (with its extension) to text, or null when there is no copy.</summary>
    public static Func<string, string?> Reader { get; set; } = BuiltInCopy;

    public static string? GetFileData(string? fileName) => fileName is null ? null : Reader(fileName);

    /// <summary>The built-in copy; null for a name without an extension, as the plug-in manager answers.</summary>
    public static string? BuiltInCopy(string fileName)
    {
        if (!fileName.Contains('.'))
        {
            EngineLog.Info("GetFileData->>File extension is missing in filename: " + fileName);
            return null;
        }
        return Resources.Load<TextAsset>(BuiltInFolder + fileName)?.Text;
    }

    internal static void ResetForTests() => Reader = BuiltInCopy;
}
