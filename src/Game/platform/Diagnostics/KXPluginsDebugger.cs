using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// The plug-in manager's debug steps: applying "KXPluginsConfig.txt" to the debug switch and the service
/// addresses, and backing the plug-in data up to external storage. The plug-in manager's utility start-up calls
/// <see cref="ManageKXPluginsDebugger"/> once per run.
/// </summary>
public static class KXPluginsDebugger
{
    public const string CONFIG_FILE_NAME = "KXPluginsConfig.txt";

    /// <summary>
    /// The configuration text, read only through the external-storage read, which on this platform is a folder of
    /// the user's own data folder; null when there is none or the storage permission is missing.
    /// </summary>
    public static string? ReadConfigText() => Util.ReadFromExternalStorage_Android(CONFIG_FILE_NAME);

    public static void ManageKXPluginsDebugger(string? jsonText)
    {
        Debug.DebugLogEnabled = App.IsDebugBuild;
        var config = KXDebugConfigData.ParseJsonData(jsonText);
        if (config is not null)
        {
            if (config.ShouldBackupKXPluginsPrefData)
                Debug.Log("Plugins Backup End, Backup Copied in path: " + BackupKXPluginsData());
            // A configuration without the logs flag turns the switch off, even in a debug build.
            Debug.DebugLogEnabled = config.IsLogEnabled;
            config.SetStagingUrls();
        }
        Debug.Log("Tovrin Games Plugins Logger: " + (Debug.DebugLogEnabled ? "True" : "False"));
    }

    /// <summary>Copies the plug-in data and the native plug-in files to external storage; the target, or empty text.</summary>
    public static string BackupKXPluginsData()
    {
        if (DeviceInfoManager.GetPlatform() != Plateform.Android) return "";
        var text = ReadConfigText();
        if (text is null || !text.Contains(KXDebugConfigData.FLAG_DATA_BACKUP, StringComparison.Ordinal)) return "";
        var external = AndroidNativeManager.GetExternalStoragePath();
        if (string.IsNullOrEmpty(external)) return "";
        var dataFolder = KXEngineManager.GetKXPluginsDataFolderPath();
        int cut = dataFolder.LastIndexOf('/');
        var nativeFolder = (cut > 0 ? dataFolder[..cut] : dataFolder) + "/KXPluginsNativeFiles";
        var target = external + "/KXPluginsBackupData";
        if (Directory.Exists(target)) Util.DeleteDirectory(target);
        if (Directory.Exists(dataFolder)) Util.CopyDirectory(dataFolder, target + "/CSharpData/", true);
        if (Directory.Exists(nativeFolder)) Util.CopyDirectory(nativeFolder, target + "/CPPData/", true);
        return target;
    }

    public static void DeleteLogFiles()
    {
        if (Debug.DebugLogEnabled) Debug.Log("KX Debug is on So Cant delete log files");
    }
}
