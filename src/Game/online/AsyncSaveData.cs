using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The game's listener on the cloud save: writes the player's versus squad, reads an opponent's, hands every
/// saved-data result to the screens, and during start-up decides what the login's fetch means: go on to the item
/// catalogue, upload a local profile's save to a new account, or stop on the generic server error.
/// </summary>
public sealed class AsyncSaveData : IAsyncListener
{
    public const string constPlayerData = "PLAYER_SAVE_DATA";
    public const string constPlayertag = "CURRENT_USER_DATA";
    public const string constOpponenttag = "OPPONENT_USER_DATA";
    public const string NoSaveDataFound = "No Save Data Found";

    float prevTime;

    /// <summary>The start of the inventory road after the cloud save; the inventory bridge answers it.</summary>
    internal static Action RequestCatalogue = DefaultRequestCatalogue;

    /// <summary>With the catalogue already known (it outlives a restart) the road goes on with the user inventory.</summary>
    internal static Action RequestUserInventory = DefaultRequestUserInventory;

    /// <summary>Real seconds since the app started; tests set their own clock.</summary>
    internal static Func<float> RealTime = () => Time.RealtimeSinceStartup;

    public string callTag => "SaveData";

    public AsyncSaveData() => SubscribeListener();

    public void SubscribeListener()
    {
        KX_AsyncMultiplayer.OnUpdatePlayerSavedDataSuccessEvent += OnUpdatePlayerSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnUpdatePlayerSavedDataFailureEvent += OnUpdatePlayerSavedDataFailureEvent;
        KX_AsyncMultiplayer.OnGetUserSavedDataSuccessEvent += OnGetUserSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnGetUserSavedDataFailureEvent += OnGetUserSavedDataFailureEvent;
        KX_AsyncMultiplayer.OnGetClanSavedDataSuccessEvent += OnGetClanSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnGetClanSavedDataFailureEvent += OnGetClanSavedDataFailureEvent;
    }

    public void UnSubscribeListener()
    {
        KX_AsyncMultiplayer.OnUpdatePlayerSavedDataSuccessEvent -= OnUpdatePlayerSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnUpdatePlayerSavedDataFailureEvent -= OnUpdatePlayerSavedDataFailureEvent;
        KX_AsyncMultiplayer.OnGetUserSavedDataSuccessEvent -= OnGetUserSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnGetUserSavedDataFailureEvent -= OnGetUserSavedDataFailureEvent;
        KX_AsyncMultiplayer.OnGetClanSavedDataSuccessEvent -= OnGetClanSavedDataSuccessEvent;
        KX_AsyncMultiplayer.OnGetClanSavedDataFailureEvent -= OnGetClanSavedDataFailureEvent;
    }

    /// <summary>Stores one key of the player's cloud save, merged with the rest of it.</summary>
    public void UpdatePlayerGameData(string save_key, string progressionData, bool bForced, string? tag = null) =>
        KX_AsyncMultiplayer.Instance?.UpdatePlayerSavedData(new Dictionary<string, string> { [save_key] = progressionData }, false, bForced,
            string.IsNullOrEmpty(tag) ? constPlayertag : tag);

    /// <summary>Reads one key of another player's cloud save (only the squad key is handed on).</summary>
    public void GetuserGameData(string? username, string key, string? tag) =>
        KX_AsyncMultiplayer.Instance?.GetUserSavedData(username, [key], null, tag);

    static bool StartingUp => !UIManager.InitializationComplete;

    static PlayerSaveData? Hub => GameManager.SaveData as PlayerSaveData;

    /// <summary>The save on this device names the logged-in user.</summary>
    static bool LocalSaveIsUsers => Hub is { } hub && hub.IsDataBelongsTo(KX_AsyncMultiplayer.UserName);

    /// <summary>The facade holds an item catalogue with at least one item.</summary>
    internal static Func<bool> HasCatalogue = DefaultHasCatalogue;

    static bool DefaultHasCatalogue() => KX_AsyncMultiplayer.Instance?.GlobalInv is { Count: > 0 };

    /// <summary>
    /// The catalogue when it is missing; otherwise the user inventory at once, since only a catalogue answer would
    /// fetch it and the start-up would wait for it forever.
    /// </summary>
    static void CatalogueIfMissing()
    {
        if (!HasCatalogue()) RequestCatalogue();
        else RequestUserInventory();
    }

    void OnGetUserSavedDataSuccessEvent(KX_User? user, Dictionary<string, string?>? map, string? version, string? tag)
    {
        bool startUp = StartingUp && IsOwn(user);
        if (startUp) CatalogueIfMissing();
        AsyncMessageManager.OnGetUserSaveDataSuccess(user, map, version, tag);
        if (startUp && GameManager.SyncLocalProfile && (map == null || map.Count == 0) && LocalSaveIsUsers) Hub?.SyncToServer();
    }

    static bool IsOwn(KX_User? user) => user == null || user.userName == KX_AsyncMultiplayer.UserName;

    void OnGetUserSavedDataFailureEvent(int code, string? message, string? tag)
    {
        bool noSave = IsNoSave(code, message);
        AsyncMessageManager.OnGetUserSaveDataFailure(noSave ? NoSaveDataFound : message, tag);
        // Only the login's own fetch decides the start-up; an opponent's read that failed does not.
        if (!StartingUp || !KX_AsyncMultiplayer.IsInitialized || !OwnFetchJustFailed) return;
        if (IsAcceptableFailure(code, message, KX_AsyncMultiplayer.IsNewProfile, VersionUnchanged, LocalSaveIsUsers)) CatalogueIfMissing();
        else
        {
            EngineLog.Warning("The account's saved data could not be fetched (" + code + " " + message + "): the start-up stops");
            AsyncErrorHandler.SendMessage(-20, Localization.Get("k_POP_ERROR_MISC"), "serverError", AsyncErrorHandler.AsyncErrorTypes.serverError);
        }
        if (GameManager.SyncLocalProfile && noSave && LocalSaveIsUsers) Hub?.SyncToServer();
    }

    public static bool IsNoSave(int code, string? message) =>
        code == OnlineSaveEvents.StorageNoStateCode || message == OnlineSaveEvents.StorageNoStateMessage;

    /// <summary>
    /// Whether the start-up goes on after the login's fetch failed: no save stored yet, a new profile, or an
    /// unchanged app version with a local save of this user. Otherwise the device's save may be another account's
    /// or from before an update, and playing on would overwrite the account's copy.
    /// </summary>
    public static bool IsAcceptableFailure(int code, string? message, bool newProfile, bool versionUnchanged, bool localSaveIsUsers) =>
        IsNoSave(code, message) || newProfile || (versionUnchanged && localSaveIsUsers);

    /// <summary>The facade clears its own-fetch mark before raising the failure; an answer without it is someone else's.</summary>
    static bool OwnFetchJustFailed => KX_AsyncMultiplayer.Instance is { IsOwnSavedDataPending: false } facade && facade.OwnFetchFailedLast;

    static bool VersionUnchanged =>
        KX_AsyncMultiplayer.Instance?.CurrentPlayer?.login is { } login && login.prev_kx_version == login.kx_version;

    void OnUpdatePlayerSavedDataSuccessEvent(KX_User? user, Dictionary<string, string?>? map, string? tag)
    {
        EngineLog.Info("OnUpdatePlayerSavedDataSuccessEvent->" + user?.userName);
        AsyncMessageManager.OnUpdateUserSaveDataSuccess(user?.userName, tag);
        if (!KX_AsyncMultiplayer.IsUserLoggedIn || user?.userName != KX_AsyncMultiplayer.UserName) return;
        float now = RealTime();
        int interval = BalanceData.Calculations?.GetCustomDataRefreshRate() ?? 0;
        if (now - prevTime <= interval) return;
        prevTime = now;
        AsyncQORPlayerData.instance?.UpdatePlayerData(0);
    }

    void OnUpdatePlayerSavedDataFailureEvent(int code, string? message, string? tag) =>
        AsyncMessageManager.OnUpdateUserSaveDataFailure(message, tag);

    void OnGetClanSavedDataSuccessEvent(KX_Clan? clan, Dictionary<string, string>? map, string? tag) { }

    void OnGetClanSavedDataFailureEvent(int code, string? message, string? tag) { }

    /// <summary>The catalogue's answer starts the user inventory's fetch, whose answer rebuilds the characters.</summary>
    static void DefaultRequestCatalogue() => KX_AsyncMultiplayer.Instance?.LoadGlobalInventory(null);

    static void DefaultRequestUserInventory() => KX_AsyncMultiplayer.Instance?.LoadUserInventory(null);

    internal static void ResetForTests()
    {
        RequestCatalogue = DefaultRequestCatalogue;
        RequestUserInventory = DefaultRequestUserInventory;
        HasCatalogue = DefaultHasCatalogue;
        RealTime = () => Time.RealtimeSinceStartup;
    }
}
