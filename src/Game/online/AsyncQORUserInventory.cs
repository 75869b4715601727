using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's characters kept as inventory items ("ch_" + name; the units are the cards, "ITEMCUSTOMDATA" the
/// packed record): card gains, upgrades and state changes go to the server (and to the local profile's inventory),
/// and every copy of the server inventory rebuilds or corrects the characters; the first one after login completes
/// the start-up. It listens from creation, so one made before the login hears the first inventory answer.
/// </summary>
public sealed class AsyncQORUserInventory : GameBehaviour
{
    static AsyncQORUserInventory? instance;

    public bool bSessionStarted;
    bool listening;
    /// <summary>Credits sent and not yet answered, by item name: a full copy taken meanwhile must not lower their counts.</summary>
    readonly Dictionary<string, int> creditsInFlight = new(StringComparer.Ordinal);

    /// <summary>Starts the facade's notification poll (interval in seconds); tests put their own here.</summary>
    public static Action<int>? StartPolling = DefaultStartPolling;
    public static Func<bool> PollingActive = DefaultPollingActive;

    static void DefaultStartPolling(int seconds) => KX_AsyncMultiplayer.Instance?.StartPollingNotifications(seconds, null);
    static bool DefaultPollingActive() => KX_AsyncMultiplayer.IsPollNotificationsActive;

    /// <summary>The bridge used when the online start-up holds none (tests, a start without the manager).</summary>
    internal AsyncUserInventory? bridge;

    public static AsyncQORUserInventory? Instance => instance is { IsDestroyed: false } i ? i : null;

    AsyncUserInventory? userInventory => AsyncGameManager.GetInstance?.asyncUserinventory ?? bridge;

    public bool IsListening => listening;

    /// <summary>The one component, made on a scene object that survives scene loads when there is none.</summary>
    public static AsyncQORUserInventory Ensure()
    {
        if (Instance is { } i) return i;
        var go = new GameObject("AsyncQORUserInventory");
        EngineObject.KeepAcrossScenes(go);
        return go.AddComponent<AsyncQORUserInventory>();
    }

    protected override void Awake()
    {
        if (Instance != null && instance != this) { EngineObject.Destroy(this); return; }
        instance = this;
        SubscribeListener();
    }

    protected override void OnDestroy()
    {
        OnDestory();
        if (instance == this) instance = null;
    }

    public void OnDestory() => UnSubscribeListener();

    // The static events are hooked once, for whichever component is current: a component left behind by a torn-down
    // scene or a reload can never add a second handler (each card would be credited once per stale copy).
    static readonly Action<PlayerCharacterData, int, bool, string?> OnAdded = (r, n, isNew, tag) => Current?.AddToUserInventory(r, n, isNew, tag);
    static readonly Action<PlayerCharacterData, int> OnUpgraded = (r, n) => Current?.UpdateUserInventory(r, n);
    static readonly Action<PlayerCharacterData> OnStatus = r => Current?.OnCharacterStatsChanged(r);
    static readonly Action OnLogin = () => Current?.OnLoginCreated();
    static readonly AsyncUserInventory.AsyncUserInventoryEvent OnInventory = (api, ok, inv, item) => Current?.UpdateUserInventory(api, ok, inv, item);

    static AsyncQORUserInventory? Current => instance is { IsDestroyed: false, listening: true } i ? i : null;

    static void Hook(bool on)
    {
        PlayerData.OnCharacterAddedEvent -= OnAdded;
        PlayerData.OnCharacterUpgradeEvent -= OnUpgraded;
        CharacterStatusData.OnCharacterStatusChanged -= OnStatus;
        AsyncMessageManager.AsyncLoginCreatedEvent -= OnLogin;
        AsyncMessageManager.AsyncUserInventoryEvent -= OnInventory;
        if (!on) return;
        PlayerData.OnCharacterAddedEvent += OnAdded;
        PlayerData.OnCharacterUpgradeEvent += OnUpgraded;
        CharacterStatusData.OnCharacterStatusChanged += OnStatus;
        AsyncMessageManager.AsyncLoginCreatedEvent += OnLogin;
        AsyncMessageManager.AsyncUserInventoryEvent += OnInventory;
    }

    /// <summary>Idempotent, and safe to call again: a reload of the player's records clears their static events.</summary>
    public void SubscribeListener()
    {
        listening = true;
        if (instance == this) Hook(true);
    }

    public void UnSubscribeListener()
    {
        listening = false;
        if (instance == this) Hook(false);
    }

    public static string? GetQORCardName(string? itemName) => KX_Item.CharacterName(itemName);

    public static int GetQORCharacter(string? itemName)
    {
        var card = GetQORCardName(itemName);
        if (string.IsNullOrEmpty(card)) return -1;
        return Enum.TryParse<ePlayerCharacter>(card, true, out var id) && PlayerCharacterDataList.GetCharacterIDValid(id) && Enum.IsDefined(id) ? (int)id : -1;
    }

    static bool FacadeUp => KX_AsyncMultiplayer.IsInitialized;
    static bool StartingUp => !UIManager.InitializationComplete;

    static string? grant;

    sealed class GrantScope : IDisposable
    {
        public void Dispose() => grant = null;
    }

    static readonly GrantScope EndOfGrant = new();

    /// <summary>
    /// Inside the scope the card credit of the next character added is sent under the grant's own id (none without
    /// one), so a grant a later start sends again is applied once.
    /// </summary>
    public static IDisposable Granting(string? id)
    {
        grant = id;
        return EndOfGrant;
    }

    void AddToUserInventory(PlayerCharacterData record, int count, bool isNew, string? tag)
    {
        var name = PlayerData.InventoryName(record.CharID);
        var id = grant;
        grant = null;
        if (FacadeUp && userInventory is { } bridge)
        {
            // Only a credit that left is awaited: one never sent (a start's delivery before the catalogue is read)
            // gets no answer, and counted in flight it would keep every later copy from lowering the count.
            creditsInFlight[name] = creditsInFlight.GetValueOrDefault(name) + 1;
            bool sent;
            using (id != null ? Backend.InventoryChangeIds.Next(id) : SquadOutbox.Sending(SquadOutbox.Acquire, name, count))
                sent = bridge.TransferItemGlobalToUserInventory(name, count, tag);
            if (!sent) NoLongerInFlight(name);
        }
        if (GameManager.IsLocalProfile) GameManager.PlayerData?.CreditInventoryItem(record, count, null);
    }

    void NoLongerInFlight(string name)
    {
        if (!creditsInFlight.TryGetValue(name, out var n)) return;
        if (n <= 1) creditsInFlight.Remove(name);
        else creditsInFlight[name] = n - 1;
    }

    void UpdateUserInventory(PlayerCharacterData record, int debitedCards)
    {
        if (FacadeUp)
            using (SquadOutbox.Sending(SquadOutbox.Debit, PlayerData.InventoryName(record.CharID), debitedCards))
                userInventory?.DebitUserInventory(PlayerData.InventoryName(record.CharID), debitedCards);
        if (GameManager.IsLocalProfile) GameManager.PlayerData?.DebitInventoryItem(record, debitedCards, null);
    }

    /// <summary>Replaces how a status change is written (tests put a failing write here).</summary>
    public static Action<PlayerCharacterData>? Write { get; set; }

    /// <summary>The menu's start: the component exists and listens (idempotent).</summary>
    public static void Install() => Ensure().SubscribeListener();

    void OnCharacterStatsChanged(PlayerCharacterData record)
    {
        if (Write is { } write) { write(record); return; }
        var packed = record.Pack();
        if (FacadeUp && !string.IsNullOrEmpty(packed))
        {
            var name = PlayerData.InventoryName(record.CharID);
            using var level = SquadOutbox.SendingLevel(record);
            userInventory?.UpdateUserItem(name, packed);
            // Nothing to send: the backend holds this record already.
            if (!level.Taken && KX_AsyncMultiplayer.Instance?.UserInv?.GetItem(name) is { } held
                && held.attributes.TryGetValue(AsyncUserInventory.ITEMCUSTOMDATA, out var stored) && stored == packed)
                SquadOutbox.LevelHeld(record);
        }
        if (GameManager.IsLocalProfile) GameManager.PlayerData?.UpdateInventoryItem(record, null);
    }

    void OnLoginCreated()
    {
        if (GameManager.IsLocalProfile || GameManager.SyncLocalProfile || !FacadeUp || GameManager.PlayerData is not { } player) return;
        foreach (var record in player.GetAllCharacters.ToList()) AddToUserInventory(record, record.CardCount, false, null);
    }

    void UpdateUserInventory(AsyncUserInventory.InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item)
    {
        if (!success)
        {
            EngineLog.Error(api + "Failed!!");
            if (api == AsyncUserInventory.InventoryAPI.UserItemCredited) creditsInFlight.Clear();
            return;
        }
        switch (api)
        {
            case AsyncUserInventory.InventoryAPI.UserItemCredited or AsyncUserInventory.InventoryAPI.UserItemDebited when item != null:
                // One of this run's own card credits (not a squad change's call, which leaves the count to its change).
                bool credit = api == AsyncUserInventory.InventoryAPI.UserItemCredited && creditsInFlight.ContainsKey(item.name);
                if (credit) NoLongerInFlight(item.name);
                if (Owned(item) is { } changed)
                {
                    // A count the account disagrees with once its credits are in (a grant offered again, which it
                    // applied once) is corrected by the copy read next: the record is written from that count.
                    if (credit && !StartingUp && item.quantity != changed.CardCount && !creditsInFlight.ContainsKey(item.name)) recordAfterCopy.Add(item.name);
                    else OnCharacterStatsChanged(changed);
                }
                reconcilePending = !StartingUp;
                break;
            case AsyncUserInventory.InventoryAPI.UserItemDataUpdated when item != null:
                if (item.attributes.TryGetValue(PlayerData.ItemCustomDataKey, out var data) && !string.IsNullOrEmpty(data) && Owned(item) is { } owned)
                    LoadStats(owned, data, item.name);
                // The server may have read the units before a debit or credit sent beside it: the copy's count is
                // older than the player's, and the next fetch once everything answered sets the one it holds.
                if (!StartingUp && Owned(item) is { } record && item.quantity != record.CardCount) reconcilePending = true;
                break;
            case AsyncUserInventory.InventoryAPI.UserInventoryUpdated:
                UpdateUserInventory(inventory);
                break;
        }
    }

    /// <summary>
    /// The server applies a debit and a credit sent together in either order, and their answers can arrive in the
    /// other: the copy in the last answer may be older than one already taken (a spent card would show again). Once
    /// every request has its answer, one fetch of the inventory sets the counts the server holds.
    /// </summary>
    bool reconcilePending;

    protected override void Update()
    {
        if (completeBy >= 0 && (!StartingUp || (!SquadOutbox.Settling && !KX_AsyncMultiplayer.IsBusy) || Time.RealtimeSinceStartupAsDouble >= completeBy))
        {
            completeBy = -1;
            if (StartingUp) Complete();
        }
        if (!reconcilePending || KX_AsyncMultiplayer.IsBusy) return;
        reconcilePending = false;
        if (FacadeUp && !StartingUp) KX_AsyncMultiplayer.Instance?.LoadUserInventory(null);
    }

    static PlayerCharacterData? Owned(KX_Item item) =>
        GetQORCharacter(item.name) is var id and >= 0 ? GameManager.PlayerData?.GetCharacter((ePlayerCharacter)id) : null;

    static void LoadStats(PlayerCharacterData record, string packed, string itemName)
    {
        try { record.LoadStats(packed); }
        catch (Exception e) when (e is FormatException or OverflowException) { EngineLog.Error("The stored record of " + itemName + " does not read: " + e.Message); }
    }

    // Fighters whose record waits for the copy that corrects their count.
    readonly HashSet<string> recordAfterCopy = new(StringComparer.Ordinal);

    /// <summary>
    /// The records held back for a corrected count, written once the copy set it, each once, under a change id of its
    /// own (a request sent again is applied once, never after a later write). One still credited waits for the next copy.
    /// </summary>
    void WriteCorrectedRecords()
    {
        if (recordAfterCopy.Count == 0 || GameManager.PlayerData is not { } player) return;
        foreach (var name in recordAfterCopy.ToList())
        {
            if (creditsInFlight.ContainsKey(name)) continue;
            recordAfterCopy.Remove(name);
            if (GetQORCharacter(name) is var id and >= 0 && player.GetCharacter((ePlayerCharacter)id) is { } record)
                using (Backend.InventoryChangeIds.Next(Guid.NewGuid().ToString(Backend.NBManager.GUID_FORMAT_STRING)))
                    OnCharacterStatsChanged(record);
        }
    }

    // The account's fighters whose cards the last copy held without their record, and those whose record names
    // other cards than the account holds.
    readonly List<PlayerCharacterData> unrecorded = [], miscounted = [];
    // Records written for either reason in this run: each once.
    readonly HashSet<string> recordsWritten = new(StringComparer.Ordinal);

    /// <summary>
    /// A fighter's record is part of its grant: cards the account holds without it (a kill after the credit was
    /// applied, before the record followed its answer) get the device's record, and a record whose cards are not
    /// the account's (its write after a credit lost to a kill or an outage) is written again by the start-up from the
    /// count its copy set, each once a run.
    /// </summary>
    void WriteMissingRecords(bool settled)
    {
        foreach (var record in unrecorded)
        {
            var name = PlayerData.InventoryName(record.CharID);
            if (!recordsWritten.Add(name)) continue;
            EngineLog.Info("Inventory: the account holds " + name + " without its record: the record is written");
            OnCharacterStatsChanged(record);
        }
        unrecorded.Clear();
        foreach (var record in settled ? miscounted : [])
        {
            var name = PlayerData.InventoryName(record.CharID);
            if (!recordsWritten.Add(name + "#cards")) continue;
            EngineLog.Info("Inventory: the account's record of " + name + " names other cards than it holds: the record is written");
            using (Backend.InventoryChangeIds.Next(Guid.NewGuid().ToString(Backend.NBManager.GUID_FORMAT_STRING)))
                OnCharacterStatsChanged(record);
        }
        miscounted.Clear();
    }

    /// <summary>The cards a packed record names (its second field), or -1 when it names none.</summary>
    static int RecordedCards(string packed)
    {
        int start = packed.IndexOf(',');
        if (start < 0) return -1;
        int end = packed.IndexOf(',', start + 1);
        var text = end < 0 ? packed.AsSpan(start + 1) : packed.AsSpan(start + 1, end - start - 1);
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>
    /// Rebuilds the characters from a copy of the server inventory (during the start-up), or corrects their card
    /// counts and states (after it); the first rebuild after login completes the start-up. Cards held without their
    /// record get the device's record.
    /// </summary>
    public void UpdateUserInventory(KX_UserInventory? serverInventory)
    {
        if (GameManager.PlayerData is not { } player) return;
        unrecorded.Clear();
        miscounted.Clear();
        bool startingUp = StartingUp;
        // The bridge is still pushing the local profile's items; a later answer comes back here.
        if (startingUp && GameManager.SyncLocalProfile && (userInventory?.HasPendingLocalItems ?? player.Inventory.Count > 0)) return;
        if (serverInventory != null)
        {
            if (startingUp && serverInventory.IsEmpty)
            {
                if (!KeepsDeviceRoster(player))
                {
                    // A new account with nothing stored: the starters, credited to the server as normal gains.
                    player.ClearAllCharacters();
                    foreach (var c in GameManager.StarterCharacters) player.AddCharacter(c, 1, false, null);
                    GameManager.RequestSave(false, false);
                    // The first completion's steps (session count, cached rewards, polling, device events) are not this road's.
                    UIManager.InitializationComplete = true;
                    return;
                }
            }
            else
            {
                if (startingUp) player.ClearAllCharacters();
                foreach (var item in serverInventory.items ?? [])
                {
                    int id = GetQORCharacter(item.name);
                    if (id < 0) continue;
                    int quantity = (int)Math.Clamp(item.quantity, 0, int.MaxValue);
                    PlayerCharacterData? record;
                    if (startingUp) record = player.AddCharacter((ePlayerCharacter)id, quantity, true, null);
                    else
                    {
                        record = player.GetCharacter((ePlayerCharacter)id);
                        // A copy taken while a credit is on its way is older than the local count.
                        if (record != null) record = player.SetCharacterCount((ePlayerCharacter)id, creditsInFlight.ContainsKey(item.name) ? Math.Max(record.CardCount, quantity) : quantity);
                        // A fighter the account holds that this run never made (a trade a later start finished):
                        // made as the start-up makes them, without a second credit.
                        else if (quantity > 0 && (record = player.AddCharacter((ePlayerCharacter)id, quantity, true, null)) != null) player.RefreshAvgCombatRating();
                    }
                    if (record != null && item.attributes.TryGetValue(PlayerData.ItemCustomDataKey, out var data) && !string.IsNullOrEmpty(data))
                    {
                        LoadStats(record, data, item.name);
                        // The start-up's copy, read before this run wrote anything: a later one may come with a change's
                        // answer, older than a record written beside that change.
                        if (startingUp && record.CardCount == quantity && !creditsInFlight.ContainsKey(item.name) && RecordedCards(data) != quantity)
                            miscounted.Add(record);
                    }
                    else if (record != null && quantity > 0) unrecorded.Add(record);
                }
            }
            if (FacadeUp && !GameManager.IsLocalProfile)
            {
                // A change's answer carries the copy held before the calls still on their way (a record written
                // beside a credit): its records may be older than they are, so none is written back from it.
                bool settled = startingUp || !KX_AsyncMultiplayer.IsBusy;
                WriteMissingRecords(settled);
                if (!startingUp && settled) WriteCorrectedRecords();
            }
            if (startingUp)
            {
                player.RefreshAvgCombatRating();
                GameManager.RequestSave(false, false);
                KXA.OnInitializationComplete(player.Version);
                player.Version = DeviceInfoManager.GetBuildVersion();
                if (GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress is { AdventureIndex: >= 0, InProgress: false })
                    foreach (var c in player.GetCharactersActive(eGameMode.STORY)) c.StatusData.Reset();
                if (FacadeUp) EndLocalProfile(player);
            }
        }
        // A squad change a kill left half sent is finished before the start-up completes, so the menu's roster is
        // the finished one: the copy read after it rebuilds the characters and completes; a backend that does not
        // answer in time leaves the roster as read.
        if (startingUp && serverInventory != null && (HoldForSquadChanges() || (completeBy >= 0 && SquadOutbox.Settling))) return;
        Complete();
    }

    const double SquadChangesWait = 5;
    bool squadChangesTried;
    double completeBy = -1;

    bool HoldForSquadChanges()
    {
        if (squadChangesTried || !FacadeUp || GameManager.IsLocalProfile) return false;
        squadChangesTried = true;
        if (!SquadOutbox.Settle(KX_AsyncMultiplayer.UserName)) return false;
        completeBy = Time.RealtimeSinceStartupAsDouble + SquadChangesWait;
        return true;
    }

    /// <summary>
    /// An existing account whose server inventory came back empty keeps the characters this device holds (and
    /// sends them up) rather than losing them to the starters; only a new profile, or a device with no characters,
    /// starts over.
    /// </summary>
    bool KeepsDeviceRoster(PlayerData player)
    {
        if (KX_AsyncMultiplayer.IsNewProfile || player.GetAllCharacters.Count == 0) return false;
        EngineLog.Info("The account's inventory is empty: the characters on this device are kept and sent to the server");
        if (FacadeUp)
            foreach (var record in player.GetAllCharacters.ToList())
                if (record.CardCount > 0) AddToUserInventory(record, record.CardCount, false, null);
        return true;
    }

    static void EndLocalProfile(PlayerData player)
    {
        GameManager.IsLocalProfile = false;
        var facade = KX_AsyncMultiplayer.Instance;
        if (!GameManager.SyncLocalProfile || string.IsNullOrEmpty(GameManager.SyncProfile) || facade == null) return;
        bool belongs = GameManager.SaveData is Player.Save.PlayerSaveData save && save.IsDataBelongsTo(GameManager.SyncProfile);
        if (belongs && facade.CurrentPlayer?.profileScores is { level: >= 1, xp: > 0 } && facade.UserInv is { IsEmpty: false } &&
            KX_AsyncMultiplayer.SavedData is { Count: > 0 })
        {
            GameManager.SyncLocalProfile = false;
            GameManager.SyncProfile = "";
            GameManager.RequestSave(true, false);
        }
    }

    void Complete()
    {
        bool wasComplete = UIManager.InitializationComplete;
        UIManager.InitializationComplete = true;
        if (wasComplete) return;
        FirstCompletion();
    }

    void FirstCompletion()
    {
        var player = GameManager.PlayerData!;
        // The clan's defenders stand down without a clan, or once the events are known and no rival war is on.
        var defence = player.GetCharactersActive(eGameMode.ALLIANCE_DEFENSE);
        if (defence.Count > 0 && (KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan != true ||
                                  (Events.EventManager.IsInitialized && GameManager.EventManager?.GetEvents(eGameMode.ALLIANCE_RIVAL, KX_AsyncMultiplayer.KX_LeagueStatus.Started, false) is not { Count: > 0 })))
            foreach (var c in defence) c.StatusData.Reset();
        if (!bSessionStarted)
        {
            bSessionStarted = true;
            player.SessionIndex++;
        }
        if (GameManager.ChestManager is { CachedRewardsCount: > 0 } chests) chests.MovePendingCacheRewardsToPendingRewards(null);
        if (!PollingActive()) StartPolling?.Invoke(120);
        if (!string.IsNullOrEmpty(DeviceInfoManager.GetAdvertiserId())) FacebookController.Instance.LogIDFAEvent();
        FacebookController.Instance.LogDeviceIDEvent();
        EngineLog.Info("Initialization complete on the account, characters " + player.GetAllCharacters.Count);
        // With the characters read: the squad changes a kill left half sent are finished.
        if (FacadeUp && !GameManager.IsLocalProfile) SquadOutbox.Settle(KX_AsyncMultiplayer.UserName);
    }

    internal static void ResetForTests()
    {
        instance?.UnSubscribeListener();
        instance = null;
        StartPolling = DefaultStartPolling;
        PollingActive = DefaultPollingActive;
        Write = null;
    }
}
