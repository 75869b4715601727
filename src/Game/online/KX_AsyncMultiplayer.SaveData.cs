using System.Globalization;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The player's cloud save: one cache for the run, merged into by every upload and own download.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    const string Latest = "latest";
    static long saveDataLastModified;
    int uploadsInFlight;

    /// <summary>An upload of the player's state is under way; each upload's own answer ends it.</summary>
    public bool IsSaveDataBusy => uploadsInFlight > 0;

    void UploadAnswered()
    {
        if (uploadsInFlight > 0) uploadsInFlight--;
    }

    public void UpdatePlayerSavedData(Dictionary<string, string> data, bool bOverWriteAll, bool bForced, string? tag)
    {
        if ((IsSaveDataBusy && !bForced) || !IsLoginCreated || data == null || !KX_ServerLayer.bEnabled || data.Count == 0) return;
        if (savedData != null)
        {
            if (!bOverWriteAll)
            {
                foreach (var (k, v) in savedData) data.TryAdd(k, v ?? "");
                foreach (var (k, v) in data) savedData[k] = v;
                saveDataLastModified = TimeInSeconds;
            }
            else
            {
                savedData.Clear();
                foreach (var (k, v) in data) savedData[k] = v;
            }
        }
        var user = GetUser(loginType, userName);
        if (user == null || !InitialCheck(tag, false)) return;
        uploadsInFlight++;
        user.UpdateAppState(data.ToDictionary(kv => kv.Key, kv => (string?)kv.Value, StringComparer.Ordinal), Latest, tag);
    }

    static Dictionary<string, string?>? EntriesOf(NBAppState? state)
    {
        if (state is not { entries.Count: > 0 }) return null;
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var e in state.entries) if (e.key != null) map[e.key] = e.value as string;
        return map;
    }

    bool IsOwn(NBUser? user) =>
        IsLoginCreated && user != null && user.attribs.TryGetValue("username", out var u) && u == userName;

    void OnStateRetrievedEvent(NBUser user, string version, NBAppState state, string? tag)
    {
        Log("OnStateRetrievedEvent tag " + tag);
        OnSuccess(state, tag);
        var record = KX_User.Create(user);
        var map = EntriesOf(state);
        if (map != null && IsOwn(user ?? state.owner) && version == Latest)
        {
            savedData ??= new Dictionary<string, string?>(StringComparer.Ordinal);
            long stamp = 0;
            if (DateTimeOffset.TryParseExact(state.entries[0].last_modified, NBManager.DEFAULT_DATE_FORMAT, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal, out var modified))
                stamp = modified.ToUnixTimeSeconds();
            if (stamp > saveDataLastModified || savedData.Count == 0)
            {
                saveDataLastModified = stamp;
                foreach (var (k, v) in map) savedData[k] = v;
            }
            map = savedData;
        }
        OnGetUserSavedDataSuccessEvent?.Invoke(record, map, version, tag);
        if (map != null) OnlineSaveEvents.RaiseGetUserSavedDataSuccess(new OnlineUser(record?.userName ?? userName ?? ""), Copy(map), version, tag);
        else OnlineSaveEvents.RaiseGetUserSavedDataFailure(OnlineSaveEvents.StorageNoStateCode, OnlineSaveEvents.StorageNoStateMessage, tag);
    }

    static Dictionary<string, string?> Copy(Dictionary<string, string?> map) => new(map, StringComparer.Ordinal);

    void OnStateRetrievalFailedEvent(NBException exception, string? tag)
    {
        Failed(nameof(OnStateRetrievalFailedEvent), exception, tag, OnGetUserSavedDataFailureEvent);
        OnlineSaveEvents.RaiseGetUserSavedDataFailure(exception.err_code, exception.err_str, tag);
    }

    void OnStateUpdatedEvent(NBUser user, string version, NBAppState state, string? tag)
    {
        Log("OnStateUpdatedEvent tag " + tag);
        OnSuccess(state, tag);
        var record = KX_User.Create(user);
        var map = EntriesOf(state);
        if (map != null && IsOwn(user ?? state.owner))
        {
            savedData ??= new Dictionary<string, string?>(StringComparer.Ordinal);
            map = savedData;
        }
        OnUpdatePlayerSavedDataSuccessEvent?.Invoke(record, map, tag);
        UploadAnswered();
        OnlineSaveEvents.RaiseUpdateSavedDataAnswered(true, tag);
    }

    void OnStateUpdateFailedEvent(NBException exception, string? tag)
    {
        Failed(nameof(OnStateUpdateFailedEvent), exception, tag, OnUpdatePlayerSavedDataFailureEvent);
        UploadAnswered();
        OnlineSaveEvents.RaiseUpdateSavedDataAnswered(false, tag);
    }
}
