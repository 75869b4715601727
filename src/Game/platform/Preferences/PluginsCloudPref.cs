using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Preferences;

/// <summary>
/// A store of values that mirror server state, handed to a cloud-sync hook before each save. This game supplies
/// no concrete store, so <see cref="instance"/> stays empty: reads give empty text and writes are dropped.
/// </summary>
public abstract class PluginsCloudPref
{
    const string NotInitialized = "GetStringFromCloud()->>Cloud Data Pref is not initialized";

    public static PluginsCloudPref? instance { get; protected set; }

    public Dictionary<string, object?>? cloudDataDict;
    public string filePath = "";

    /// <summary>A concrete store pushes the values to its cloud save here.</summary>
    public abstract void SyncDataWithCloudPref(Dictionary<string, object?> dict);

    public static string GetStringFromCloud(string? key)
    {
        if (instance?.cloudDataDict is { } dict && !string.IsNullOrEmpty(key) && dict.TryGetValue(key, out var value) && value is not null)
            return Util.TextOf(value) ?? "";
        Debug.Log(NotInitialized);
        return "";
    }

    public static void SetStringInCloud(string? key, string? value)
    {
        if (instance?.cloudDataDict is { } dict && !string.IsNullOrEmpty(key))
        {
            dict[key] = value;
            instance.Save();
            return;
        }
        Debug.Log(NotInitialized);
    }

    public static void DeleteKeysContains(string text)
    {
        if (instance?.cloudDataDict is not { } dict) return;
        foreach (var key in dict.Keys.Where(k => k.Contains(text, StringComparison.Ordinal)).ToList()) dict.Remove(key);
        instance.Save();
    }

    /// <summary>Removes the store file; values already loaded stay.</summary>
    public static void DeleteAll()
    {
        var path = KXEngineManager.GetKXPluginsDataFolderPath() + "/KXCloudPref.bin";
        if (!File.Exists(path)) return;
        Util.DeleteFile(path);
        Debug.Log("Delete All Values from Cloud Pref data");
    }

    public void Save()
    {
        try
        {
            if (cloudDataDict is null) return;
            SyncDataWithCloudPref(cloudDataDict);
            bool saved = Util.WriteObjectToStorage(cloudDataDict, filePath);
            Debug.Log("Saved KXPlayerPref data: " + (saved ? "True" : "False"));
        }
        catch (Exception e)
        {
            Debug.Log("Error in Saving KXPlayerPref data");
            Debug.LogException(e);
        }
    }
}
