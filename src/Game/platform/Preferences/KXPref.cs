/*
 * Keeps a whole JSON file in memory as a dictionary and writes all of it back on a change. The
 * constructor reads the file once, and later lookups use memory only. DeleteKeyWithoutSave skips
 * the write, so a caller can remove several keys and then call Save once.
 */
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Preferences;

/// <summary>A small JSON-file store, one instance per file (the image cache keeps its download index in one).</summary>
public sealed class KXPref
{
    /// <summary>The store's own lines are written only while this is on; errors are always logged.</summary>
    public static bool isPrefLogsEnabled;

    readonly string prefPath;
    readonly Dictionary<string, object?> prefDict;

    public KXPref(string filePath)
    {
        prefPath = filePath;
        StoreLog("Creating new KXPref Object for path: " + filePath);
        var stored = KXJsonHelper.DeserializeFromFile<Dictionary<string, object?>>(filePath);
        if (stored is null) StoreLog("No Data found for Pref Path: " + filePath);
        // The copy fixes ordinal, case-sensitive keys whatever comparer the deserializer used. A
        // second instance on the same file would hold its own copy and overwrite this one's
        // changes.
        prefDict = stored is null ? new(StringComparer.Ordinal) : new(stored, StringComparer.Ordinal);
    }

    public void PutValue(string? key, object? value)
    {
        StoreLog("Putting value, Key: " + key + ", Value: " + value);
        // Only the key is tested: a null value is stored, and HasKey then returns true for it.
        if (string.IsNullOrEmpty(key))
        {
            StoreLog("Key or Value is null");
            return;
        }
        prefDict[key] = value;
        Save();
    }

    public void SetString(string? key, string? value) => PutValue(key, value);

    public bool HasKey(string? key) => !string.IsNullOrEmpty(key) && prefDict.ContainsKey(key);

    public void DeleteKeyWithoutSave(string? key)
    {
        try
        {
            if (string.IsNullOrEmpty(key)) return;
            prefDict.Remove(key);
            StoreLog("Delete Key from KXPlayerPref: " + key);
        }
        catch (Exception e)
        {
            StoreLog("Error in Delete KXPlayerPref data");
            Debug.LogException(e);
        }
    }

    public void DeleteKey(string? key)
    {
        // An empty key removes nothing, but the file is still rewritten.
        DeleteKeyWithoutSave(key);
        Save();
    }

    public void Save()
    {
        try
        {
            // A failed write leaves the change in memory, so the next successful save includes it.
            if (!KXJsonHelper.SerializeToFile(prefDict, prefPath)) StoreLog("Error in Saving KXPlayerPref data");
        }
        catch (Exception e)
        {
            StoreLog("Error in Saving KXPlayerPref data");
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Hands out the live dictionary: a caller's edits show in HasKey at once but reach the file
    /// only with the next Save.
    /// </summary>
    public Dictionary<string, object?> LoadSavedPrefData() => prefDict;

    static void StoreLog(string line)
    {
        if (isPrefLogsEnabled) Debug.Log(line);
    }
}
