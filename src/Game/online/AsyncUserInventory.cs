using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The game's calls on the player's inventory by item name, every inventory result reported as one message of the
/// bus, and the push of a local profile's items to a new account (one request per answer). A local item that
/// cannot be pushed (not in the catalogue, or refused) is parked: it stays in the local save, and no longer holds
/// the start-up back.
/// </summary>
public sealed class AsyncUserInventory : IAsyncListener
{
    public enum InventoryAPI { None = 0, GlobalInventoryFetched = 1, UserInventoryFetched = 2, UserInventoryUpdated = 3, UserItemCredited = 4, UserItemDebited = 5, UserItemDataUpdated = 6 }

    public delegate void AsyncUserInventoryEvent(InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item);

    public const string ITEMCUSTOMDATA = "ITEMCUSTOMDATA";

    public string callTag => "AsyncUserInventory";

    public AsyncUserInventoryGoingToUpdateItem? currentUpdatingItem;

    readonly HashSet<string> parked = new(StringComparer.Ordinal);
    string? syncing;
    bool subscribed;

    public AsyncUserInventory() => SubscribeListener();

    static KX_AsyncMultiplayer? Facade => KX_AsyncMultiplayer.IsInitialized ? KX_AsyncMultiplayer.Instance : null;

    public bool IsSubscribed => subscribed;

    /// <summary>Local items the sync could not push; they stay in the local save.</summary>
    public IReadOnlyCollection<string> ParkedItems => parked;

    /// <summary>Whether the local profile still holds items the sync has yet to push.</summary>
    public bool HasPendingLocalItems => GameManager.PlayerData?.Inventory.Keys.Any(k => !parked.Contains(k)) == true;

    public void SubscribeListener()
    {
        if (subscribed) return;
        subscribed = true;
        KX_AsyncMultiplayer.OnGlobalInventroySuccessEvent += OnGlobalInventroySuccess;
        KX_AsyncMultiplayer.OnGlobalInventroyFailureEvent += OnGlobalInventroyFailure;
        KX_AsyncMultiplayer.OnUserInventoryCreditedEvent += OnUserInventoryCredited;
        KX_AsyncMultiplayer.OnUserInventroyCreditFailureEvent += OnUserInventroyCreditFailure;
        KX_AsyncMultiplayer.OnUserInventoryDebitedEvent += OnUserInventoryDebited;
        KX_AsyncMultiplayer.OnUserInventroyDebitFailureEvent += OnUserInventroyDebitFailure;
        KX_AsyncMultiplayer.OnUserInventoryUpdated += OnUserInventoryUpdated;
        KX_AsyncMultiplayer.OnUserInventroySuccessEvent += OnUserInventroySuccess;
        KX_AsyncMultiplayer.OnUserInventroyFailureEvent += OnUserInventroyFailure;
        KX_AsyncMultiplayer.OnUpdateUserItemSuccessEvent += OnUpdateUserItemSuccess;
        KX_AsyncMultiplayer.OnUpdateUserItemFailureEvent += OnUpdateUserItemFailure;
    }

    public void UnSubscribeListener()
    {
        subscribed = false;
        KX_AsyncMultiplayer.OnGlobalInventroySuccessEvent -= OnGlobalInventroySuccess;
        KX_AsyncMultiplayer.OnGlobalInventroyFailureEvent -= OnGlobalInventroyFailure;
        KX_AsyncMultiplayer.OnUserInventoryCreditedEvent -= OnUserInventoryCredited;
        KX_AsyncMultiplayer.OnUserInventroyCreditFailureEvent -= OnUserInventroyCreditFailure;
        KX_AsyncMultiplayer.OnUserInventoryDebitedEvent -= OnUserInventoryDebited;
        KX_AsyncMultiplayer.OnUserInventroyDebitFailureEvent -= OnUserInventroyDebitFailure;
        KX_AsyncMultiplayer.OnUserInventoryUpdated -= OnUserInventoryUpdated;
        KX_AsyncMultiplayer.OnUserInventroySuccessEvent -= OnUserInventroySuccess;
        KX_AsyncMultiplayer.OnUserInventroyFailureEvent -= OnUserInventroyFailure;
        KX_AsyncMultiplayer.OnUpdateUserItemSuccessEvent -= OnUpdateUserItemSuccess;
        KX_AsyncMultiplayer.OnUpdateUserItemFailureEvent -= OnUpdateUserItemFailure;
    }

    /// <summary>Sends the acquisition of a catalogue item; false when nothing left (no facade, the catalogue not read yet).</summary>
    public bool TransferItemGlobalToUserInventory(string? itemName, int quantity, string? tag)
    {
        if (Facade is not { } f) return false;
        if (f.GlobalInv is not { Count: > 0 })
        {
            EngineLog.Error("Error GlobalInventory !!!!!");
            return false;
        }
        return f.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem(itemName, quantity, null), string.IsNullOrEmpty(tag) ? callTag : tag);
    }

    void TransferItemGlobalToUserInventory(AsyncUserInventoryGoingToUpdateItem record, string? tag)
    {
        if (Facade is not { } f) return;
        currentUpdatingItem = record;
        f.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem(record.itemName, record.quanity, null), string.IsNullOrEmpty(tag) ? callTag : tag);
    }

    public void DebitUserInventory(string? itemName, int quantity) =>
        Facade?.DebitUserInventory(KX_GlobalInventory.CreateItem(itemName, quantity, null), null);

    /// <summary>Sends the item's custom data when it differs from what the server holds.</summary>
    public void UpdateUserItem(string? itemName, string? itemCustomdata)
    {
        if (Facade is not { } f || f.UserInv?.GetItem(itemName) is not { } item) return;
        if (item.attributes.TryGetValue(ITEMCUSTOMDATA, out var stored) && stored == itemCustomdata) return;
        f.UpdateUserInventoryItem(item, new Dictionary<string, string> { [ITEMCUSTOMDATA] = itemCustomdata ?? "" }, callTag);
    }

    public bool IsItemInInventory(string? itemName) => Facade?.UserInv?.GetItem(itemName) != null;

    // The fetches are started by the facade and the cloud-save bridge.
    public void FetchGlobalInventory() { }
    public void FetchUserInventory() { }

    static void Report(InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item) =>
        AsyncMessageManager.OnAsyncUserInventory(api, success, inventory, item);

    static bool SyncApplies => GameManager.SyncLocalProfile && !UIManager.InitializationComplete;

    void OnGlobalInventroySuccess(KX_GlobalInventory? inv, string? tag) => Report(InventoryAPI.GlobalInventoryFetched, true, null, null);
    void OnGlobalInventroyFailure(int code, string? message, string? tag) => Report(InventoryAPI.GlobalInventoryFetched, false, null, null);

    void OnUserInventroySuccess(KX_UserInventory? inv, string? tag)
    {
        if (SyncApplies && inv != null) SyncLocalInventory(inv);
    }

    void OnUserInventroyFailure(int code, string? message, string? tag) => Report(InventoryAPI.UserInventoryFetched, false, null, null);
    void OnUserInventoryUpdated(KX_UserInventory? inv, string? tag) => Report(InventoryAPI.UserInventoryUpdated, true, inv, null);

    void OnUserInventoryCredited(KX_UserInventory? inv, KX_Item? item, string? tag)
    {
        if (SyncApplies && inv != null) SyncLocalInventory(inv);
        Report(InventoryAPI.UserItemCredited, true, inv, item);
    }

    void OnUserInventroyCreditFailure(int code, string? message, string? tag)
    {
        Report(InventoryAPI.UserItemCredited, false, null, null);
        SyncFailed();
    }

    void OnUserInventoryDebited(KX_UserInventory? inv, KX_Item? item, string? tag) => Report(InventoryAPI.UserItemDebited, true, inv, item);
    void OnUserInventroyDebitFailure(int code, string? message, string? tag) => Report(InventoryAPI.UserItemDebited, false, null, null);

    void OnUpdateUserItemSuccess(KX_UserInventory? inv, KX_Item? item, string? tag)
    {
        if (SyncApplies && inv != null)
        {
            SyncLocalInventory(inv);
            Report(InventoryAPI.UserInventoryUpdated, true, inv, null);
        }
        Report(InventoryAPI.UserItemDataUpdated, true, inv, item);
    }

    void OnUpdateUserItemFailure(int code, string? message, string? tag)
    {
        Report(InventoryAPI.UserItemDataUpdated, false, null, null);
        SyncFailed();
    }

    /// <summary>A refused push parks its item and goes on with the next, so one bad item cannot hold the start-up.</summary>
    void SyncFailed()
    {
        if (syncing == null || !SyncApplies || Facade?.UserInv is not { } inv) return;
        parked.Add(syncing);
        EngineLog.Error("Inventory sync: " + syncing + " could not be pushed; it stays in the local save");
        if (!SyncLocalInventory(inv)) Report(InventoryAPI.UserInventoryUpdated, true, inv, null);
    }

    /// <summary>One walk over the local items; answers whether it sent a request.</summary>
    bool SyncLocalInventory(KX_UserInventory userInventory)
    {
        syncing = null;
        if (!SyncApplies || Facade is not { } f || GameManager.PlayerData is not { } local || local.Inventory.Count == 0) return false;
        var onServer = new List<string>();
        bool sent = false;
        foreach (var (name, localItem) in local.Inventory)
        {
            if (parked.Contains(name)) continue;
            var serverItem = userInventory.GetItem(name);
            if (serverItem == null)
            {
                // The client mints only character cards, a capped number at a time; the rest follows as a difference.
                var item = name.StartsWith(KX_AsyncMultiplayer.CharacterItemPrefix, StringComparison.Ordinal) && localItem.quantity >= 1
                    ? KX_GlobalInventory.CreateItem(name, Math.Min(localItem.quantity, KX_AsyncMultiplayer.MaxAcquireUnits), localItem.attributes)
                    : null;
                if (item == null)
                {
                    // Not in the catalogue, or nothing to push: it stays local and no longer blocks the walk.
                    parked.Add(name);
                    continue;
                }
                syncing = name;
                f.TransferItemGlobalToUserInventory(item, null);
                sent = true;
                break;
            }
            // More cards here than on the server (kept offline): the difference goes up too.
            if (localItem.quantity > serverItem.quantity && KX_GlobalInventory.CreateItem(name, Math.Min(localItem.quantity - serverItem.quantity, KX_AsyncMultiplayer.MaxAcquireUnits), null) is { } extra)
            {
                syncing = name;
                f.TransferItemGlobalToUserInventory(extra, null);
                sent = true;
                break;
            }
            if (localItem.attributes is { Count: > 0 } attrs && serverItem.attributes.Count == 0)
            {
                var text = attrs.ToDictionary(a => a.Key, a => KX_Item.TextForm(a.Value), StringComparer.Ordinal);
                if (text.Count > 0)
                {
                    syncing = name;
                    f.UpdateUserInventoryItem(serverItem, text, null);
                    sent = true;
                    break;
                }
            }
            onServer.Add(name);
        }
        foreach (var name in onServer) local.RemoveInventoryItem(name);
        return sent;
    }
}
