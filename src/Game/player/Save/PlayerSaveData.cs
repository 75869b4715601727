using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The save hub: gathers the whole player state into one string-keyed save dictionary, writes it to the local file,
/// uploads a copy to the backend and hands a loaded dictionary back to its owners. Unforced save requests only
/// count; the per-frame flush writes once. Main thread only.
/// </summary>
public sealed partial class PlayerSaveData : ISaveHub, IDisposable
{
    public const string SAVE_LOCATION = "Save";
    public const string SERVER_SAVE_KEY = "gameData";
    public const string SERVER_SAVE_COMPRESSED_KEY = "compressed";
    public const string SERVER_SYNC_KEY = "syncInfo";
    public const string COMPRESSED_JSON_SAVE_KEY = "jsonSave";
    public const bool bUseCompression = true;

    internal const string ChestKey = "chestData", ProgressionKey = "progessionData", StatsKey = "PlayerStats",
        AchievementsKey = "Achievements", IncomeKey = "EndlessIncome", TeamsKey = "SelectedTeams",
        LocalProfileKey = "PPC_LocalProfile", LocalWalletKey = "PPC_LocalWallet", LocalScoresKey = "PPC_LocalProfileScores",
        LocalInventoryKey = "PPC_LocalInventory", SyncProfileKey = "PPC_NB_SyncProfile";

    // The keys a local profile keeps in the file; carried over while the login phase has not decided the profile.
    static readonly string[] LocalProfileKeys = [LocalProfileKey, LocalWalletKey, LocalScoresKey, LocalInventoryKey, SyncProfileKey];

    bool _loaded;
    int _saveCount;
    Dictionary<string, object?>? _data;
    public readonly bool SaveInJsonFormat;
    bool bIsBusy;
    SyncInfo? syncInfo;

    // The dictionary as read from the file; its local-profile keys are carried by packs of the login phase.
    Dictionary<string, object?>? _loadedData;
    // The stamp the file holds (loaded, or written by the last pack): what a download is compared against.
    SyncInfo? _localStamp;
    // The last pack's text without its stamp: a stamp moves only when the state really changed.
    string? _lastContent;
    bool _baselineTaken;
    // From a login until its saved data has been answered: no upload may replace a server copy not yet seen.
    bool _awaitingDownload;
    bool subscribed;
    // The sections' texts the last pack wrote, and the dictionary they are of. Its entries are only ever added to
    // after the pack (the stamp, a pending sync's account), never replaced.
    (Dictionary<string, object?> Of, Dictionary<string, string> Texts)? _packedTexts;

    public PlayerSaveData()
    {
        SaveInJsonFormat = true;
        OnlineSaveEvents.OnLoginSuccessEvent += OnLoginSuccess;
        OnlineSaveEvents.OnGetUserSavedDataSuccessEvent += OnGetUserSavedDataSuccess;
        OnlineSaveEvents.OnGetUserSavedDataFailureEvent += OnGetUserSavedDataFailure;
        OnlineSaveEvents.OnUpdateUserNameSuccessEvent += OnUpdateUserNameSuccess;
        subscribed = true;
    }

    public bool Loaded => _loaded;

    /// <summary>Deferred save requests since the last write.</summary>
    public int SaveCount => _saveCount;

    /// <summary>The current save dictionary; null until the first pack or load.</summary>
    public IReadOnlyDictionary<string, object?>? Data => _data;

    /// <summary>The ownership stamp of the logged-in user; null until the first login.</summary>
    public SyncInfo? Stamp => syncInfo;

    /// <summary>The stamp the local file holds.</summary>
    public SyncInfo? LocalStamp => _localStamp;

    public bool IsBusy => bIsBusy;

    static ISavedDataFacade? Facade => OnlineServices.SaveFacade;

    static bool FacadeReady => Facade is { IsInitialized: true };

    static long Now => GameManager.TimeInSeconds;

    /// <summary>This installation's id: the facade's, else the one it will use, so a save read before the facade exists still matches.</summary>
    internal static string DeviceId => Facade is { } f ? f.DeviceID : Online.InstallId.Get();

    /// <summary>The hardware id earlier saves were stamped with; a local profile stamped so is still this device's.</summary>
    static string LegacyDeviceId
    {
        get
        {
            try { return DeviceInfoManager.GetDeviceUniqueIdentifier() ?? ""; }
            catch (InvalidOperationException) { return ""; }
        }
    }

    public void DeRegisterCallbacks()
    {
        _loaded = false;
        if (!subscribed) return;
        subscribed = false;
        OnlineSaveEvents.OnLoginSuccessEvent -= OnLoginSuccess;
        OnlineSaveEvents.OnGetUserSavedDataSuccessEvent -= OnGetUserSavedDataSuccess;
        OnlineSaveEvents.OnGetUserSavedDataFailureEvent -= OnGetUserSavedDataFailure;
        OnlineSaveEvents.OnUpdateUserNameSuccessEvent -= OnUpdateUserNameSuccess;
    }

    public void Dispose() => DeRegisterCallbacks();

    /// <summary>Marks the hub loaded and reads the local file, which hands its dictionary to the owners.</summary>
    public void Load()
    {
        _loaded = true;
        LoadLocal();
    }

    // ---- save requests ----

    public void Save(bool bForcedLocal, bool bForcedServer)
    {
        if (!bForcedLocal && !bForcedServer)
        {
            _saveCount++;
            return;
        }
        SaveLocal(null);
        _saveCount = 0;
        if (GameManager.State == GameManager.GameState.MENU || bForcedServer) SaveToServer(bForcedServer, false);
    }

    /// <summary>
    /// The per-frame flush, late in the frame: one write for any number of deferred requests, an upload only in
    /// MENU. The first frame after the login phase also notes the state as it then is, so that only later changes
    /// move the stamp.
    /// </summary>
    public void Flush()
    {
        PlayerNotices.ShowPending();
        if (_saveCount >= 1)
        {
            SaveLocal(null);
            _saveCount = 0;
            if (GameManager.State == GameManager.GameState.MENU) SaveToServer(false, false);
        }
        else if (_loaded && !_baselineTaken && UIManager.InitializationComplete)
        {
            PackSave();
        }
    }

    /// <summary>
    /// The app is quitting: a forced-local save while start-up is complete. It uploads only in MENU, past the
    /// throttle and never over an upload in flight; the per-frame flush has kept the file current before.
    /// </summary>
    public void SaveOnQuit()
    {
        // No frame is left to hand an upload encoded behind to the facade: from here uploads are encoded at once.
        _quitting = true;
        if (_loaded && UIManager.InitializationComplete) Save(true, false);
        // The quit's save, and any still behind, are on disk before the process may end.
        if (!WaitForWrites()) EngineLog.Warning("a save was still being written at quit");
    }

    // ---- packing ----

    /// <summary>The save dictionary built from the owners; it becomes the current dictionary.</summary>
    public Dictionary<string, object?> PackSave() => PackSave(out _);

    /// <summary>
    /// As <see cref="PackSave()"/>, also giving the dictionary's text as the file holds it, made from the text the
    /// stamp is judged by rather than serialised a second time. Null when a pack was already under way.
    /// </summary>
    Dictionary<string, object?> PackSave(out string? text)
    {
        text = null;
        if (bIsBusy) return _data ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        bIsBusy = true;
        try
        {
            var previous = _data;
            var d = new Dictionary<string, object?>(StringComparer.Ordinal);
            PackSection(d, previous, ChestKey, SaveOwners.ChestManager is { } chests ? chests.Pack : null, "PackSave GameManager.ChestManager");
            PackSection(d, previous, ProgressionKey, GameManager.ProgressionData is { } progression ? progression.Pack : null, "PackSave GameManager.ProgressionData");
            PackSection(d, previous, StatsKey, GameManager.PlayerData is { } player ? player.PackStats : null, "PackSave GameManager.PlayerStats");
            PackSection(d, previous, AchievementsKey, SaveOwners.Achievements is { } achievements ? achievements.Pack : null, "PackSave GameManager.AchivementManager");
            PackSection(d, previous, IncomeKey, SaveOwners.EndlessIncome is { } income ? income.Pack : null, "PackSave GameManager.EndlessIncomeManager");
            if (SaveOwners.SelectedTeams is { } teams) PackText(d, previous, TeamsKey, teams.Pack);

            bool syncPending = GameManager.SyncLocalProfile;
            if (UIManager.InitializationComplete || syncPending)
            {
                if (GameManager.IsLocalProfile || syncPending) PackLocalProfile(d, previous);
                if (syncPending && !string.IsNullOrEmpty(GameManager.SyncProfile))
                {
                    d[SyncProfileKey] = GameManager.SyncProfile;
                    Facade?.SaveLogin(GameManager.SyncProfile, "", eLoginType.UserName);
                }
            }
            else if (_loadedData is { } loaded)
            {
                CarryLocalProfile(d, loaded, previous);
            }

            // Each section is written once: the file's text is made of these texts, and so is an upload's.
            var texts = SectionTexts(d);
            var content = MiniJson.ObjectOf(texts);
            // The stamp is the last key of the dictionary, so its entry closes the text already made.
            if (StampPack(d, content) is { } stamp)
            {
                texts[SERVER_SYNC_KEY] = MiniJson.Serialize(stamp);
                text = MiniJson.AppendEntry(content, SERVER_SYNC_KEY, stamp);
            }
            else text = content;
            _data = d;
            _packedTexts = (d, texts);
            return d;
        }
        finally
        {
            bIsBusy = false;
        }
    }

    /// <summary>A failing owner keeps the section it last had, so one bad record never drops a section from the file.</summary>
    static void PackSection(Dictionary<string, object?> d, Dictionary<string, object?>? previous, string key,
        Func<Dictionary<string, object?>>? pack, string missing)
    {
        if (pack is null)
        {
            EngineLog.Error(missing);
            return;
        }
        try { d[key] = pack(); }
        catch (Exception e)
        {
            EngineLog.Error("PackSave " + key + " failed, keeping its last saved state: " + e.Message);
            if (previous != null && previous.TryGetValue(key, out var old)) d[key] = old;
        }
    }

    static void PackText(Dictionary<string, object?> d, Dictionary<string, object?>? previous, string key, Func<string?> pack)
    {
        try { d[key] = pack(); }
        catch (Exception e)
        {
            EngineLog.Error("PackSave " + key + " failed, keeping its last saved state: " + e.Message);
            if (previous != null && previous.TryGetValue(key, out var old)) d[key] = old;
        }
    }

    static void PackLocalProfile(Dictionary<string, object?> d, Dictionary<string, object?>? previous)
    {
        d[LocalProfileKey] = DeviceId;
        if (GameManager.PlayerData is not { } player) return;
        PackText(d, previous, LocalWalletKey, player.Wallet.Pack);
        PackText(d, previous, LocalScoresKey, player.PackProfileScores);
        PackText(d, previous, LocalInventoryKey, player.PackInventory);
    }

    /// <summary>
    /// Before the login phase has decided the profile, the file keeps what it had: a local profile's marker, wallet,
    /// scores and inventory (the live ones when the file made this a local profile), and a pending sync's account.
    /// </summary>
    static void CarryLocalProfile(Dictionary<string, object?> d, Dictionary<string, object?> loaded, Dictionary<string, object?>? previous)
    {
        var player = GameManager.IsLocalProfile ? GameManager.PlayerData : null;
        foreach (var key in LocalProfileKeys)
        {
            if (!loaded.TryGetValue(key, out var value)) continue;
            if (player != null && key == LocalWalletKey) PackText(d, previous, key, player.Wallet.Pack);
            else if (player != null && key == LocalScoresKey) PackText(d, previous, key, player.PackProfileScores);
            else if (player != null && key == LocalInventoryKey) PackText(d, previous, key, player.PackInventory);
            else d[key] = value;
        }
    }

    /// <summary>
    /// Adds "syncInfo": the logged-in user's stamp once their server copy has been answered, else the stamp the
    /// file already held. After the login phase a pack that changed the state stamps it with now (offline too), so
    /// a later login never lets an older server copy replace it; packs that change nothing keep the time.
    /// </summary>
    /// <returns>The stamp's text added under "syncInfo", or null when none was added.</returns>
    string? StampPack(Dictionary<string, object?> d, string content)
    {
        bool changed = _lastContent != null && !string.Equals(content, _lastContent, StringComparison.Ordinal);
        if (UIManager.InitializationComplete && !_baselineTaken)
        {
            _baselineTaken = true;
            changed = false;
        }
        _lastContent = content;
        bool afterLogin = UIManager.InitializationComplete || GameManager.SyncLocalProfile;

        SyncInfo? stamp = null;
        // A pending sync moves a local profile to a new account: there is no server copy to wait for.
        if (syncInfo != null && (!_awaitingDownload || GameManager.SyncLocalProfile) && afterLogin && FacadeReady && syncInfo.Names(Facade!.userName))
        {
            if (changed || syncInfo.timeStampSec <= 0) syncInfo.timeStampSec = Now;
            stamp = syncInfo;
        }
        else if (_localStamp != null)
        {
            if (changed && UIManager.InitializationComplete) _localStamp.timeStampSec = Now;
            stamp = _localStamp;
        }
        if (stamp is null) return null;
        var packed = stamp.Pack();
        d[SERVER_SYNC_KEY] = packed;
        if (!ReferenceEquals(stamp, _localStamp)) _localStamp = stamp.Copy();
        return packed;
    }

    // ---- unpacking ----

    /// <summary>Hands a loaded dictionary to the owners; it becomes the current dictionary. A null one is ignored.</summary>
    public void UnpackSave(Dictionary<string, object?>? data)
    {
        if (data is null) return;
        _data = data;
        var deviceId = DeviceId;
        if (data.TryGetValue(LocalProfileKey, out var marker) && marker is string id && id.Length > 0 && (id == deviceId || id == LegacyDeviceId))
        {
            GameManager.IsLocalProfile = true;
            Debug.Log("PlayerSaveData UnpackSave");
        }

        UnpackMap(data, ChestKey, SaveOwners.ChestManager is { } chests ? chests.Init : null, "UnpackSave GameManager.ChestManager");
        UnpackMap(data, ProgressionKey, GameManager.ProgressionData is { } progression ? progression.Load : null, "UnpackSave GameManager.ProgressionData");
        UnpackMap(data, StatsKey, GameManager.PlayerData is { } player ? player.Init : null, "UnpackSave GameManager.PlayerStats");
        UnpackMap(data, AchievementsKey, SaveOwners.Achievements is { } achievements ? achievements.Init : null, "UnpackSave GameManager.AchivementManager");
        UnpackMap(data, IncomeKey, SaveOwners.EndlessIncome is { } income ? income.Init : null, "UnpackSave GameManager.EndlessIncome");
        if (data.TryGetValue(TeamsKey, out var teamsText) && teamsText != null)
        {
            if (SaveOwners.SelectedTeams is { } teams) Guard(TeamsKey, () => teams.Load(teamsText as string));
            else EngineLog.Error("UnpackSave GameManager.PersistentData.SelectedTeams");
        }

        if ((GameManager.IsLocalProfile || GameManager.SyncLocalProfile) && GameManager.PlayerData is { } owner)
        {
            if (data.TryGetValue(LocalWalletKey, out var wallet) && wallet is string w) Guard(LocalWalletKey, () => owner.Wallet.Load(w));
            if (data.TryGetValue(LocalScoresKey, out var scores) && scores is string s) Guard(LocalScoresKey, () => owner.LoadProfileScores(s));
            if (data.TryGetValue(LocalInventoryKey, out var inventory) && inventory is string i) Guard(LocalInventoryKey, () => owner.LoadInventory(i));
        }

        if (data.TryGetValue(SyncProfileKey, out var sync) && sync is string account && account.Length > 0)
        {
            GameManager.IsLocalProfile = false;
            GameManager.SyncLocalProfile = true;
            GameManager.SyncProfile = account;
            Facade?.SaveLogin(account, "", eLoginType.UserName);
        }
    }

    static void UnpackMap(Dictionary<string, object?> data, string key, Action<IDictionary<string, object?>?>? init, string missing)
    {
        if (!data.TryGetValue(key, out var value) || value is null) return;
        if (init is null)
        {
            EngineLog.Error(missing);
            return;
        }
        Guard(key, () => init(value as IDictionary<string, object?>));
    }

    // An owner that refuses its section keeps its state; the rest of the save still loads.
    static void Guard(string key, Action apply)
    {
        try { apply(); }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException or System.Text.Json.JsonException)
        {
            Debug.Log("UnpackSave " + key + " does not read, its owner keeps its state: " + e.Message);
        }
    }

    // ---- queries ----

    public bool IsDataBelongsTo(string? username)
    {
        if (!_loaded || string.IsNullOrEmpty(username) || _data is null) return false;
        if (!_data.TryGetValue(SERVER_SYNC_KEY, out var s) || s is not string text) return false;
        return new SyncInfo(text).Names(username);
    }

    public IDictionary<string, object?>? GetSavedData(string key)
    {
        if (string.IsNullOrEmpty(key) || _data is null || _data.Count == 0) return null;
        return _data.TryGetValue(key, out var value) ? value as IDictionary<string, object?> : null;
    }

    /// <summary>Writes an empty save; with <paramref name="bFromServer"/> it also replaces the whole server copy.</summary>
    public void ClearAll(bool bFromServer)
    {
        SaveLocal(new Dictionary<string, object?>(StringComparer.Ordinal));
        if (bFromServer) SaveToServer(true, true);
    }
}
