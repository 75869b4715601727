using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The online facade's saved-data side over <see cref="DiskUserStorage"/>, so the save's tests can run many
/// devices, crashes and deferred replies without a server: one instance is one device. A login raises the login event and then delivers the user's storage
/// (or the "no state" failure); uploads are stored at once and answered at once or, with
/// <see cref="DeferReplies"/>, when <see cref="DeliverReplies"/> runs. A failed upload clears the in-flight flag too.
/// </summary>
public sealed class LocalSaveFacade(DiskUserStorage storage, string deviceId) : ISavedDataFacade
{
    const string Latest = "latest";
    readonly List<(bool Success, string? Tag)> pendingReplies = [];
    Dictionary<string, string> cache = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }
    public string? userName { get; private set; }
    public string DeviceID { get; } = deviceId;
    public bool IsSaveDataBusy { get; private set; }

    /// <summary>The saved login ("KX_AM_userName", "KX_AM_loginType", "KX_AM_name").</summary>
    public string? SavedUserName { get; private set; }
    public eLoginType SavedLoginType { get; private set; }
    public string? SavedName { get; private set; }

    /// <summary>False stands for the backend layer switched off: uploads do nothing.</summary>
    public bool Enabled { get; set; } = true;
    public bool DeferReplies { get; set; }
    public bool FailUploads { get; set; }

    /// <summary>Every upload sent, in order: the map as sent and the flags.</summary>
    public List<(Dictionary<string, string> Data, bool OverWriteAll, bool Forced, string? Tag)> Uploads { get; } = [];

    public void SaveLogin(string? user, string? displayName, eLoginType loginType)
    {
        if (loginType == eLoginType.None || string.IsNullOrEmpty(user)) return;
        SavedUserName = user;
        SavedLoginType = loginType;
        SavedName = displayName;
    }

    /// <summary>Logs in, raises the login event and, unless told not to, delivers the user's storage.</summary>
    public void Login(string user, bool fetchSavedData = true, string? tag = "login")
    {
        userName = user;
        IsInitialized = true;
        SaveLogin(user, user, eLoginType.UserName);
        cache = storage.Read(user);
        OnlineSaveEvents.RaiseLoginSuccess(new OnlineUser(user), tag);
        if (fetchSavedData) FetchSavedData(tag);
    }

    /// <summary>Fetches all keys of the user's storage (version "latest") and raises the matching event.</summary>
    public void FetchSavedData(string? tag = "login")
    {
        if (!IsInitialized || userName is null) return;
        cache = storage.Read(userName);
        if (cache.Count == 0)
        {
            OnlineSaveEvents.RaiseGetUserSavedDataFailure(OnlineSaveEvents.StorageNoStateCode, OnlineSaveEvents.StorageNoStateMessage, tag);
            return;
        }
        var copy = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (k, v) in cache) copy[k] = v;
        OnlineSaveEvents.RaiseGetUserSavedDataSuccess(new OnlineUser(userName), copy, Latest, tag);
    }

    public void Logout()
    {
        IsInitialized = false;
        userName = null;
    }

    /// <summary>A user-name change on the backend: the storage follows and the event is raised.</summary>
    public void ChangeUserName(string newName, string? tag = null)
    {
        if (userName is null) return;
        storage.Rename(userName, newName);
        userName = newName;
        SaveLogin(newName, newName, eLoginType.UserName);
        OnlineSaveEvents.RaiseUpdateUserNameSuccess(newName, tag);
    }

    public void UpdatePlayerSavedData(Dictionary<string, string> data, bool overWriteAll, bool forced, string? tag)
    {
        if (IsSaveDataBusy && !forced) return;
        if (string.IsNullOrEmpty(SavedUserName) || data is null || data.Count == 0 || !Enabled) return;
        var map = new Dictionary<string, string>(data, StringComparer.Ordinal);
        if (!overWriteAll)
            foreach (var (k, v) in cache) map.TryAdd(k, v);
        cache = map;
        IsSaveDataBusy = true;
        Uploads.Add((new Dictionary<string, string>(map, StringComparer.Ordinal), overWriteAll, forced, tag));
        bool success = !FailUploads;
        if (success) storage.Write(userName ?? SavedUserName, map);
        pendingReplies.Add((success, tag));
        if (!DeferReplies) DeliverReplies();
    }

    /// <summary>Answers every upload sent so far; each reply clears the in-flight flag.</summary>
    public void DeliverReplies()
    {
        var replies = pendingReplies.ToArray();
        pendingReplies.Clear();
        foreach (var (success, tag) in replies)
        {
            IsSaveDataBusy = false;
            OnlineSaveEvents.RaiseUpdateSavedDataAnswered(success, tag);
        }
    }
}
