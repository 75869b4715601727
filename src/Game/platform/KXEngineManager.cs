using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform;

/// <summary>Host of the plug-in layer's timed routines and owner of the plug-in data folder.</summary>
public static class KXEngineManager
{
    const string PluginFolder = "/vantrogames";

    /// <summary>The component that runs the layer's timed routines (the plug-in manager).</summary>
    static GameBehaviour? engineManager;
    static string? folderPathForKXPlugin;
    static string persistentDataPathEngine = "";
    // The folders are fixed for a run; a new data root (a new run in the same process, as tests make) starts over.
    static string? computedForRoot;

    public static void Initialize(GameBehaviour component) => engineManager = component;

    /// <summary>The routine host: the plug-in manager, else the dispatcher's object so routines still run.</summary>
    public static GameBehaviour? Host
    {
        get
        {
            if (engineManager is not null && engineManager && engineManager.GameObject) return engineManager;
            return KXEngineMainThreadHelper.Instance;
        }
    }

    /// <summary>Starts a routine on the host; null (logged) when there is none.</summary>
    public static Routine? StartRoutine(IEnumerator routine)
    {
        var host = Host;
        if (host is null)
        {
            EngineLog.Error("KXEngineManager->>StartRoutine->>no host component");
            return null;
        }
        return host.StartRoutine(routine);
    }

    internal static void ResetForTests()
    {
        engineManager = null;
        folderPathForKXPlugin = null;
        persistentDataPathEngine = "";
        computedForRoot = null;
    }

    public static string GetKXPluginsDataFolderPath()
    {
        if (!string.Equals(computedForRoot, App.DataRoot, StringComparison.Ordinal))
        {
            computedForRoot = App.DataRoot;
            folderPathForKXPlugin = null;
            persistentDataPathEngine = "";
        }
        if (string.IsNullOrEmpty(persistentDataPathEngine))
        {
            try { persistentDataPathEngine = App.PersistentDataPath; }
            catch (Exception) { persistentDataPathEngine = ""; }
        }
        if (DeviceInfoManager.isEditor) return folderPathForKXPlugin = persistentDataPathEngine + PluginFolder;
        if (!string.IsNullOrEmpty(folderPathForKXPlugin)) return folderPathForKXPlugin;
        string basePath;
        try { basePath = GetStoragePathForPluginData(); }
        catch (Exception) { basePath = persistentDataPathEngine; }
        if (string.IsNullOrEmpty(basePath)) return "";
        return folderPathForKXPlugin = basePath + PluginFolder;
    }

    /// <summary>The base folder before "/vantrogames": the platform's own application data folder.</summary>
    public static string GetStoragePathForPluginData()
    {
        string? native = DeviceInfoManager.GetPlatform() switch
        {
            Plateform.Android or Plateform.Amazon or Plateform.TIZEN => AndroidNativeManager.GetAppDataDir(),
            Plateform.IOS or Plateform.TVOS_IOS => IOSNativeManager._GetPersistentDataPath(),
            _ => "",
        };
        if (!string.IsNullOrEmpty(native)) return native;
        if (!string.IsNullOrEmpty(persistentDataPathEngine)) return persistentDataPathEngine;
        EngineLog.Info("KXEngineManager->>GetStoragePathForPluginData->>no native path for the plug-in folder, using the persistent data folder");
        return App.PersistentDataPath;
    }
}
