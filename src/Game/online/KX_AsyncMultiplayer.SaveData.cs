using System.Globalization;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The player's cloud save: one cache for the run, merged into by every upload and own download.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    const string Latest = "latest";
    /// <summary>The one key of another player's saved data that may be read: the versus defence squad.</summary>
    public const string SharedSavedDataKey = "pvpSquadData";
    /// <summary>Another player's squad is outside input: a longer text is dropped.</summary>
    public const int MaxSharedValueChars = 64 * 1024;

    static long saveDataLastModified;
    int uploadsInFlight;
    // Uploads wait here while one is in flight (forced ones) or until the login's own saved data is answered:
    // overlapping uploads could land out of order and an early one would make the download look older than the cache.
    readonly Queue<(Dictionary<string, string> Data, bool OverWriteAll, string? Tag)> waitingUploads = new();
    bool ownFetchPending;

    /// <summary>The last saved-data fetch that failed was the login's fetch of the player's own data.</summary>
    public bool OwnFetchFailedLast { get; private set; }

    /// <summary>An upload of the player's state is under way or waiting for its turn.</summary>
    public bool IsSaveDataBusy => uploadsInFlight > 0 || waitingUploads.Count > 0;

    /// <summary>True from the login's fetch of the player's own saved data until it is answered.</summary>
    public bool IsOwnSavedDataPending => ownFetchPending;

    void UploadAnswered()
    {
        if (uploadsInFlight > 0) uploadsInFlight--;
        SendWaitingUpload();
    }

    void SendWaitingUpload()
    {
        if (uploadsInFlight > 0 || ownFetchPending || waitingUploads.Count == 0) return;
        var (data, overWrite, tag) = waitingUploads.Dequeue();
        if (!Send(data, overWrite, tag)) SendWaitingUpload();
    }

    public void UpdatePlayerSavedData(Dictionary<string, string> data, bool bOverWriteAll, bool bForced, string? tag)
    {
        if ((IsSaveDataBusy && !bForced) || !IsLoginCreated || data == null || !KX_ServerLayer.bEnabled || data.Count == 0) return;
        if (uploadsInFlight > 0 || ownFetchPending || waitingUploads.Count > 0)
        {
            // A forced upload goes out after the ones before it; before the login's saved data is answered only
            // forced ones wait, the others are dropped as while busy.
            if (!bForced) return;
            waitingUploads.Enqueue((data, bOverWriteAll, tag));
            return;
        }
        Send(data, bOverWriteAll, tag);
    }

    /// <summary>
    /// Merges into the cache, then hands the upload over; false when it was not sent. The merge comes first, so an
    /// upload refused for want of a network still leaves its change in the cache and the next upload carries it.
    /// </summary>
    bool Send(Dictionary<string, string> data, bool bOverWriteAll, string? tag)
    {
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
        if (user == null || !InitialCheck(tag, false)) return false;
        uploadsInFlight++;
        user.UpdateAppState(data.ToDictionary(kv => kv.Key, kv => (string?)kv.Value, StringComparer.Ordinal), Latest, tag);
        return true;
    }

    /// <summary>The player's own saved data at "latest" (all keys).</summary>
    public void GetUserSavedData(IList<string>? keys, string? version, string? tag)
    {
        if (!KX_ServerLayer.bEnabled) return;
        GetUserSavedData(userName, keys, version, tag);
    }

    /// <summary>
    /// Fetches a user's saved state at the version ("latest" when empty), limited to the keys (all when none).
    /// Another player's state is asked for, and handed on, only under the shared key.
    /// </summary>
    public void GetUserSavedData(string? uName, IList<string>? keys, string? version, string? tag)
    {
        if (!KX_ServerLayer.bEnabled || string.IsNullOrEmpty(uName)) return;
        var user = GetUser(KX_Login_Type.UserName, uName)!;
        bool own = uName == userName;
        if (!own) keys = [SharedSavedDataKey];
        if (!InitialCheck(tag, false)) return;
        string v = string.IsNullOrEmpty(version) ? Latest : version;
        if (own && v == Latest && keys == null) ownFetchPending = true;
        user.FetchAppState(v, keys, tag);
    }

    void OwnFetchAnswered()
    {
        if (!ownFetchPending) return;
        ownFetchPending = false;
        SendWaitingUpload();
    }

    bool IsOwnFetch(BaseRequest? request) =>
        request is FetchStateRequest { keys: null } r && r.version == Latest && r.user.id == userName;

    static Dictionary<string, string?>? EntriesOf(NBAppState? state)
    {
        if (state is not { entries.Count: > 0 }) return null;
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var e in state.entries) if (e.key != null) map[e.key] = e.value as string;
        return map;
    }

    bool IsOwn(NBUser? user) =>
        IsLoginCreated && user != null && user.attribs.TryGetValue("username", out var u) && u == userName;

    /// <summary>What of another player's reply is handed on: the shared key, when it is not oversized.</summary>
    static Dictionary<string, string?>? SharedOnly(Dictionary<string, string?>? map)
    {
        if (map == null || !map.TryGetValue(SharedSavedDataKey, out var squad) || squad is { Length: > MaxSharedValueChars }) return null;
        return new Dictionary<string, string?>(StringComparer.Ordinal) { [SharedSavedDataKey] = squad };
    }

    void OnStateRetrievedEvent(NBUser user, string version, NBAppState state, string? tag)
    {
        Log("OnStateRetrievedEvent tag " + tag);
        OnSuccess(state, tag);
        var record = KX_User.Create(user);
        var map = EntriesOf(state);
        bool own = IsOwn(user ?? state.owner) || (user?.id == userName && user?.mode == "username");
        if (own && version == Latest)
        {
            if (map != null)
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
        }
        else if (!own) map = SharedOnly(map);
        bool ownLatestFetch = own && version == Latest && ownFetchPending;
        if (ownLatestFetch) ownFetchPending = false;
        OnGetUserSavedDataSuccessEvent?.Invoke(record, map, version, tag);
        if (own)
        {
            if (map != null) OnlineSaveEvents.RaiseGetUserSavedDataSuccess(new OnlineUser(record?.userName ?? userName ?? ""), Copy(map), version, tag);
            else OnlineSaveEvents.RaiseGetUserSavedDataFailure(OnlineSaveEvents.StorageNoStateCode, OnlineSaveEvents.StorageNoStateMessage, tag);
        }
        // Uploads held for the answer go out after its listeners, so an upload they start is merged with the answer.
        if (ownLatestFetch) SendWaitingUpload();
    }

    static Dictionary<string, string?> Copy(Dictionary<string, string?> map) => new(map, StringComparer.Ordinal);

    void OnStateRetrievalFailedEvent(NBException exception, string? tag)
    {
        bool own = IsOwnFetch(exception.request) && ownFetchPending;
        if (own) ownFetchPending = false;
        OwnFetchFailedLast = own;
        Failed(nameof(OnStateRetrievalFailedEvent), exception, tag, OnGetUserSavedDataFailureEvent);
        if (own || exception.request is not FetchStateRequest) OnlineSaveEvents.RaiseGetUserSavedDataFailure(exception.err_code, exception.err_str, tag);
        if (own) SendWaitingUpload();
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

    /// <summary>Stores the plug-in layer's data in the cache (a JSON object text, empty for no entries); the next merge upload carries it.</summary>
    public static void KXPlugin_SetData(Dictionary<string, object?>? data)
    {
        if (savedData == null) return;
        savedData[KXPlugin_dataKey] = data is { Count: > 0 } ? System.Text.Json.JsonSerializer.Serialize(data) : "";
    }

    /// <summary>The plug-in data from the cache, or nothing without a logged-in player, a cache or entries.</summary>
    public static Dictionary<string, object?>? KXPlugin_GetData()
    {
        if (instance?.player is not { userName.Length: > 0 } || savedData == null) return null;
        if (!savedData.TryGetValue(KXPlugin_dataKey, out var text) || string.IsNullOrEmpty(text)) return null;
        return NBJson.Deserialize(text) is Dictionary<string, object?> { Count: > 0 } map ? map : null;
    }

    void ClearSavedDataQueue()
    {
        waitingUploads.Clear();
        ownFetchPending = false;
        uploadsInFlight = 0;
    }
}
