using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// An event of the plug-in layer, sent straight to the native library, and the history of the device's unique ids
/// ("KX_Plugins_KXA_Device_ID": compressed JSON of a map numbered from 1 in the order the ids were seen).
/// </summary>
public class KXAEvent : KXAEventBase
{
    public const string DEVICE_ID_KEY = "KX_Plugins_KXA_Device_ID";
    const string DeviceIdsEventName = "Device_Ids";

    public void Send()
    {
        var joined = AppendSemiColonsInSubEvent(EventPriority.NORMAL);
        if (App.IsEditor) return;
        KXPluginsCPPManager.Native._SendEvent(name, joined, currencyName, currencyValue, accountBalance);
    }

    public string? ToJsonString() => KXJsonHelper.Serialize(this);

    /// <summary>
    /// The device-id report's reads and writes without the preference store: its first run spent 10-40 ms of a
    /// frame on the first use of the map's reader, writer and packer, which a run of this on a worker pays.
    /// </summary>
    internal static bool RehearseDeviceIdRecord()
    {
        var map = new SortedDictionary<int, string?> { [1] = "0" };
        var read = KXJsonHelper.Serialize(map).CompressToString().DecompressToString().DeserializeToJson<SortedDictionary<int, string?>>();
        return read is { Count: 1 } && MaskedJson(read) is not null;
    }

    public static SortedDictionary<int, string?>? GetDeviceIdsFromPref() => ReadDeviceIds(StoredDeviceIds());

    static string? StoredDeviceIds() => KXPlayerPref.HasKey(DEVICE_ID_KEY) ? KXPlayerPref.GetString(DEVICE_ID_KEY, null) : null;

    // The stored history inflated and read; touches no preference, so a worker may run it.
    static SortedDictionary<int, string?>? ReadDeviceIds(string? stored)
    {
        SortedDictionary<int, string?>? map = null;
        if (!string.IsNullOrEmpty(stored))
        {
            var json = stored.DecompressToString();
            if (!string.IsNullOrEmpty(json)) map = json.DeserializeToJson<SortedDictionary<int, string?>>();
        }
        Debug.LogFormat("DeviceIdChanged->GetDeviceIdsFromPref:{0}", map is null ? null : MaskedJson(map));
        return map;
    }

    public static void SaveDeviceIdsInPref() => StoreDeviceIds(GetDeviceIdsFromPref(), DeviceInfoManager.GetDeviceUniqueIdentifier());

    // The history with the id added as its newest entry, stored; returns what was stored.
    static SortedDictionary<int, string?> StoreDeviceIds(SortedDictionary<int, string?>? read, string? id)
    {
        var map = read is null ? new SortedDictionary<int, string?>() : new SortedDictionary<int, string?>(read);
        map[map.Count + 1] = id;
        Debug.LogFormat("DeviceIdChanged->Storing changed DeviceId in pref, all values are:{0}", MaskedJson(map));
        KXPlayerPref.SetString(DEVICE_ID_KEY, KXJsonHelper.Serialize(map).CompressToString());
        return map;
    }

    public static bool IsDeviceIdChanged
    {
        get
        {
            var map = GetDeviceIdsFromPref();
            if (map is null || map.Count == 0) return false;
            var current = DeviceInfoManager.GetDeviceUniqueIdentifier();
            return !map.Values.Any(v => string.Equals(v, current, StringComparison.Ordinal));
        }
    }

    public static bool IsDeviceIdSavedInPref => GetDeviceIdsFromPref() is { Count: > 0 };

    /// <summary>Starts the change report and returns at once; the report never raises a failure.</summary>
    public static void SendDeviceIdChangedKXAEvent()
    {
        if (KXEngineManager.StartRoutine(SendDeviceIdChangedKXAEventAsync()) is null)
            Debug.Log("DeviceIdChanged->no routine host, report skipped");
    }

    static IEnumerator SendDeviceIdChangedKXAEventAsync()
    {
        yield return new WaitRealSeconds(0.5f);
        string? stored = null, current = null;
        try
        {
            stored = StoredDeviceIds();
            current = DeviceInfoManager.GetDeviceUniqueIdentifier();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            yield break;
        }
        // Inflated and read on a worker: the history's first read (its reader made then) took 16-40 ms of a
        // start-up frame. What it changes is changed here, on the frame thread.
        var read = WorkerOp<SortedDictionary<int, string?>?>.Run(() => ReadDeviceIds(stored));
        if (!read.IsDone) yield return read;
        try
        {
            if (read.Error is { } e) throw e;
            ReportDeviceIdChange(read.Result, current);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ReportDeviceIdChange() => ReportDeviceIdChange(GetDeviceIdsFromPref(), DeviceInfoManager.GetDeviceUniqueIdentifier());

    // The history as read, the device's id now: the first id is stored without a report, a new one is added to the
    // history and the history reported.
    static void ReportDeviceIdChange(SortedDictionary<int, string?>? map, string? current)
    {
        bool saved = map is { Count: > 0 };
        bool changed = saved && !map!.Values.Any(v => string.Equals(v, current, StringComparison.Ordinal));
        Debug.LogFormat("DeviceIdChanged->IsDeviceIdChanged:{0}", changed ? "True" : "False");
        if (!saved) StoreDeviceIds(map, current);
        if (!changed) return;
        var history = StoreDeviceIds(map, current);
        var report = new KXAEvent { name = DeviceIdsEventName };
        // The event has 25 parameters: a longer history reports its newest 25 ids, oldest of them first.
        int skip = Math.Max(0, history.Count - ParameterCount);
        int k = 1;
        foreach (var entry in history.Skip(skip)) report.SetParam(k++, entry.Value);
        Debug.LogFormat("DeviceIdChanged->{0}", MaskedJson(history));
        report.Send();
    }

    // Device ids identify a person; the facade's mask keeps them out of release logs.
    static string? MaskedJson(SortedDictionary<int, string?> map) =>
        KXJsonHelper.Serialize(map.ToDictionary(e => e.Key, e => DeviceIdMask.ForLog(e.Value)));
}
