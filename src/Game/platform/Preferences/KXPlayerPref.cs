using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Preferences;

/// <summary>
/// The plug-in layer's own preference store: one text-keyed dictionary of typed values (int, bool, float, long,
/// text) in "KXPlayerPref.bin", rewritten whole after every change. Main thread only.
/// </summary>
public sealed class KXPlayerPref
{
    const string FileName = "/KXPlayerPref.bin";

    static KXPlayerPref? _instance;
    static string prefPath = "";
    static Dictionary<string, object?>? prefDict;

    KXPlayerPref() { }

    public static string PrefPath => prefPath;

    public static void CreateInstance()
    {
        if (_instance is not null && prefDict is not null) return;
        Debug.Log("Creating new KXPlayerPref Object");
        _instance = new KXPlayerPref();
        prefPath = BaseFolder() + FileName;
        Debug.Log("Data path for KX Pref: " + prefPath);
        var stored = Util.ReadObjectFromStorage(prefPath);
        if (stored is null)
        {
            Debug.Log("No Data found for KXPlayerPrefData");
            stored = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        prefDict = stored;
        Save();
    }

    static string BaseFolder()
    {
        var dataFolder = KXEngineManager.GetKXPluginsDataFolderPath();
        try
        {
            if (DeviceInfoManager.GetPlatform() != Plateform.IOS) return dataFolder;
            EngineLog.Info("Path: " + dataFolder);
            return dataFolder[..dataFolder.LastIndexOf('/')] + "/Library/Prefrences";
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return dataFolder;
        }
    }

    public static void Load()
    {
        if (_instance is null || prefDict is null) CreateInstance();
    }

    public static void SetInt(string key, int value) => PutValue(key, value);
    public static void SetString(string key, string? value) => PutValue(key, value);
    public static void SetBool(string key, bool value) => PutValue(key, value);
    public static void SetFloat(string key, float value) => PutValue(key, value);
    public static void SetLong(string key, long value) => PutValue(key, value);

    /// <summary>Stores the value in its own kind and saves. Only the kinds the file format holds are accepted.</summary>
    public static void PutValue(string? key, object? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Debug.Log("Key or Value is null, key: " + (key ?? "Null") + ", Value: " + (value?.ToString() ?? "null"));
            return;
        }
        // Any other kind could not be written, and would then fail every later save of the whole store.
        if (value is not (null or int or bool or float or long or string))
        {
            Debug.Log("KXPlayerPref cannot store a value of type " + value.GetType().Name + ", key: " + key);
            return;
        }
        Load();
        prefDict![key] = value;
        Save();
    }

    /// <summary>Loads the store on demand like every other getter.</summary>
    public static bool HasKey(string? key)
    {
        try
        {
            if (string.IsNullOrEmpty(key)) return false;
            Load();
            return prefDict?.ContainsKey(key) ?? false;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    public static object? GetValue(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        Load();
        return prefDict!.TryGetValue(key, out var value) ? value : null;
    }

    /// <summary>Bools give 0 or 1, floats round halves to even, texts are parsed.</summary>
    public static int GetInt(string? key, int defaultValue = 0)
    {
        var value = GetValue(key);
        if (value is null) return defaultValue;
        try { return Util.ToInt32(value); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return defaultValue;
        }
    }

    public static string? GetString(string? key, string? defaultValue = "")
    {
        var value = GetValue(key);
        return value is null ? defaultValue : Util.TextOf(value);
    }

    public static bool GetBool(string? key, bool defaultValue = false)
    {
        var value = GetValue(key);
        if (value is null) return defaultValue;
        try { return Util.ToBoolean(value); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return defaultValue;
        }
    }

    /// <summary>Only a value stored as a float.</summary>
    public static float GetFloat(string? key, float defaultValue = 0f)
    {
        var value = GetValue(key);
        if (value is null) return defaultValue;
        if (value is float f) return f;
        Debug.Log("GetFloat->>Value of key " + key + " is a " + value.GetType().Name + ", not a Single");
        return defaultValue;
    }

    /// <summary>Only a value stored as a 64-bit integer (an int stored with SetInt is not one).</summary>
    public static long GetLong(string? key, long defaultValue = 0)
    {
        var value = GetValue(key);
        if (value is null) return defaultValue;
        if (value is long l) return l;
        Debug.Log("GetLong->>Value of key " + key + " is a " + value.GetType().Name + ", not an Int64");
        return defaultValue;
    }

    public static void Save()
    {
        try
        {
            if (prefDict is null) return;
            if (!Util.WriteObjectToStorage(prefDict, prefPath)) Debug.Log("Save()->>Error in saving KXPref Data");
        }
        catch (Exception e)
        {
            Debug.Log("Error in Saving KXPlayerPref data");
            Debug.LogException(e);
        }
    }

    public static void DeleteKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        Load();
        prefDict!.Remove(key);
        Save();
        Debug.Log("Delete Key from KXPlayerPref: " + key);
    }

    public static void DeleteAll()
    {
        Load();
        prefDict!.Clear();
        Save();
    }

    /// <summary>Forgets the loaded store so the next use reads the file again (tests, a changed data root).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        prefDict = null;
        prefPath = "";
    }
}
