/*
 * Sends catalogue and inventory requests to the backend and turns its answers into the records the
 * game reads. A request method checks login, player and item, passes InitialCheck, then calls the
 * backend inventory held by KX_ServerLayer. No request method changes userInv; the counts move
 * when an answer arrives at one of the handlers hooked up by RegisterInventoryHandlers. A success
 * handler copies the backend's state into globalInv or userInv, settles the request through
 * OnSuccess and then raises the static events, so subscribers see the new counts. Failures settle
 * through Failed or Fail and leave both records as they were.
 */
using System.Text.Json;
using Qorvanguard.Game.Backend;
using InventoryHub = Qorvanguard.Game.Backend.Nimbrel.Events.Inventory;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The item catalogue and the player's inventory: fetches, acquisitions, debits, item updates and clan transfers,
/// and their answers turned into the facade's records. Every check that can refuse a request runs before the
/// request is counted, so a refusal never leaves the wait indicator up.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The most units the client acquires in one request.</summary>
    public const long MaxAcquireUnits = 1000;
    /// <summary>Items the client may mint for its own player: the character cards.</summary>
    public const string CharacterItemPrefix = "ch_";

    /// <summary>
    /// Null until CreateInventories or the first catalogue answer makes it, and null again after
    /// DropInventories.
    /// </summary>
    KX_GlobalInventory? globalInv;
    /// <summary>
    /// The player's stock as last told by the server. Debits and clan transfers are checked against
    /// it, so while it is null they are refused as if nothing were held.
    /// </summary>
    KX_UserInventory? userInv;

    /// <summary>
    /// Hands out the live record, not a copy: later answers change the same object in place, and it
    /// can be null.
    /// </summary>
    public KX_GlobalInventory? GlobalInv => globalInv;
    public KX_UserInventory? UserInv => userInv;

    /// <summary>
    /// These events are static, so a subscriber stays attached when the facade instance goes away
    /// and has to remove itself.
    /// </summary>
    public static event Action<KX_GlobalInventory?, string?>? OnGlobalInventroySuccessEvent;
    public static event Action<int, string?, string?>? OnGlobalInventroyFailureEvent;
    public static event Action<KX_UserInventory?, string?>? OnUserInventroySuccessEvent;
    public static event Action<int, string?, string?>? OnUserInventroyFailureEvent;
    /// <summary>
    /// The inventory argument is null when the credited inventory is not this player's, so
    /// subscribers must test it before reading counts.
    /// </summary>
    public static event Action<KX_UserInventory?, KX_Item?, string?>? OnUserInventoryCreditedEvent;
    public static event Action<int, string?, string?>? OnUserInventroyCreditFailureEvent;
    public static event Action<KX_UserInventory?, KX_Item?, string?>? OnUserInventoryDebitedEvent;
    public static event Action<int, string?, string?>? OnUserInventroyDebitFailureEvent;
    public static event Action<KX_UserInventory?, string?>? OnUserInventoryUpdated;
    public static event Action<KX_UserInventory?, KX_Item?, string?>? OnUpdateUserItemSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateUserItemFailureEvent;
    public static event Action<KX_UserInventory?, string?>? OnUserInventoryItemsClearedEvent;
    public static event Action<int, string?, string?>? OnUserInventoryItemsClearFailureEvent;

    /// <summary>
    /// True also proves that player is not null, which the code after this check relies on when it
    /// writes player! without a test of its own.
    /// </summary>
    bool PlayerPresent => !string.IsNullOrEmpty(player?.userName);

    void EnsureBackendInventories()
    {
        // One missing inventory is enough to run the setup. It works for currentPlayerUser, so
        // callers establish the login and the player first.
        if (KX_ServerLayer.NB_globalInventory == null || KX_ServerLayer.NB_userInventory == null) KX_ServerLayer.InitInventory(currentPlayerUser);
    }

    /// <summary>The empty records a login starts with.</summary>
    void CreateInventories()
    {
        // Existing records are kept, so a second call loses no counts already received.
        globalInv ??= new KX_GlobalInventory();
        userInv ??= new KX_UserInventory();
    }

    void DropInventories()
    {
        // Emptied before the reference is dropped, because other code may still hold the same
        // object through GlobalInv or UserInv and would otherwise go on showing the old stock.
        globalInv?.Clear();
        globalInv = null;
        userInv?.Clear();
        userInv = null;
    }

    public void LoadGlobalInventory(string? tag)
    {
        // The order matters: InitialCheck stands last because it counts the request, and && stops
        // before it when an earlier test fails.
        if (!IsLoginCreated || !PlayerPresent || !InitialCheck(tag, false)) return;
        EnsureBackendInventories();
        KX_ServerLayer.NB_globalInventory!.Refresh();
    }

    public void LoadUserInventory(string? tag)
    {
        if (!IsLoginCreated || !PlayerPresent || !InitialCheck(tag, false)) return;
        EnsureBackendInventories();
        KX_ServerLayer.NB_userInventory?.Refresh(null);
    }

    /// <summary>
    /// The player acquires units of a catalogue item. Only character cards, and at most <see cref="MaxAcquireUnits"/>
    /// at a time: the client cannot mint other items or a pile of cards. False when nothing was sent.
    /// </summary>
    public bool TransferItemGlobalToUserInventory(KX_Item? item, string? tag)
    {
        // The pattern refuses a null item as well as an invalid one, so item can be read freely
        // below.
        if (!IsLoginCreated || !PlayerPresent || item is not { IsValid: true }) return false;
        // The prefix match is case-sensitive: "ch_x" passes and "CH_x" does not. Both quantity
        // bounds are inclusive, so 1 and 1000 pass while 0 and 1001 are refused. An empty Guid
        // would give the backend no item to look up.
        if (!item.name.StartsWith(CharacterItemPrefix, StringComparison.Ordinal) || item.quantity < 1 || item.quantity > MaxAcquireUnits || item.GetGuid == Guid.Empty)
        {
            Log("TransferItemGlobalToUserInventory refused " + item.name + " x" + item.quantity, Platform.Diagnostics.KX_ExternDeclarations.LogType.Error);
            return false;
        }
        if (!InitialCheck(tag, false)) return false;
        EnsureBackendInventories();
        if (KX_ServerLayer.NB_userInventory is not { } inventory) return false;
        inventory.AcquireItem(item.GetGuid, item.quantity, tag);
        // True means the request was handed over, not that the units were granted; the outcome
        // comes later through OnUserInventoryItemAcquired or OnUserInventoryItemAcquisitionFailed.
        return true;
    }

    /// <summary>
    /// An acquisition in another user's name. Whose inventory a caller may change is the server's to decide: it
    /// takes the caller's own and refuses any other, which comes back as the credit's failure.
    /// </summary>
    public void TransferItemGlobalToUserInventory(KX_Item? item, KX_User? toUser, string? tag)
    {
        if (!IsLoginCreated || !PlayerPresent || toUser == null || item is not { IsValid: true } || item.GetGuid == Guid.Empty || !InitialCheck(tag, false)) return;
        EnsureBackendInventories();
        KX_ServerLayer.NB_userInventory?.AcquireItem(toUser.GetNBUser(), item.GetGuid, item.quantity, tag);
    }

    public void DebitUserInventory(KX_Item? item, string? tag)
    {
        // A null item, a zero or a negative quantity ends here without a log entry, unlike the
        // shortage below.
        if (!IsLoginCreated || !PlayerPresent || item is not { quantity: > 0 } || item.GetGuid == Guid.Empty) return;
        // An item missing from the record counts as none held. With 3 held, a debit of 3 goes on
        // and a debit of 4 is refused.
        if (userInv?.GetItem(item.name) is not { } held || held.quantity < item.quantity)
        {
            // The next start takes its counts from the server, so a debit not sent would hand the cards back.
            Log("DebitUserInventory refused " + item.name + " x" + item.quantity + ": the inventory holds " + (userInv?.GetItem(item.name)?.quantity ?? 0),
                Platform.Diagnostics.KX_ExternDeclarations.LogType.Error);
            return;
        }
        if (!InitialCheck(tag, false)) return;
        EnsureBackendInventories();
        // The local count is not lowered here; it follows the server's answer in
        // OnUserInventoryItemDebited.
        KX_ServerLayer.NB_userInventory?.DebitItem(item.GetGuid, item.quantity, tag);
    }

    /// <summary>
    /// A card change written down before it left, sent again by a later start under its id ("debit" or "acquire"):
    /// the held count is not checked here, since the backend answers a change it applied before as applied and
    /// refuses a debit of cards no longer held. False when nothing was sent.
    /// </summary>
    public bool SendCardChange(string verb, string? itemName, int units, string changeId)
    {
        // Comparing with != true also refuses a null name, since the ?. call then gives null
        // rather than false.
        if (!IsLoginCreated || !PlayerPresent || units < 1 || units > MaxAcquireUnits || itemName?.StartsWith(CharacterItemPrefix, StringComparison.Ordinal) != true) return false;
        // Only the name was kept, so the item is built again to obtain the Guid the backend call
        // needs.
        if (KX_GlobalInventory.CreateItem(itemName, units, null) is not { IsValid: true } item || item.GetGuid == Guid.Empty || !InitialCheck(null, false)) return false;
        EnsureBackendInventories();
        if (KX_ServerLayer.NB_userInventory is not { } inventory) return false;
        // The id has to be in place before the backend call that is to carry it, and using
        // releases it when the method ends. Keep exactly one inventory call inside this scope.
        using var id = Backend.InventoryChangeIds.Next(changeId);
        // Only the exact text "debit" takes cards away; any other verb acquires.
        if (verb == "debit") inventory.DebitItem(item.GetGuid, units, null);
        else inventory.AcquireItem(item.GetGuid, units, null);
        // Read after the call: it tells whether the call picked up the change id, and that is what
        // the caller gets as "sent".
        return id.Taken;
    }

    public void UpdateUserInventoryItem(KX_Item? item, Dictionary<string, string>? attribs, string? tag)
    {
        if (!IsLoginCreated || !PlayerPresent || item == null) return;
        EnsureBackendInventories();
        // Looks up the backend's own item object, because the update is called on that object and
        // not on the inventory. A missing inventory and an unknown id both give null and end at
        // the next check.
        var nbItem = KX_ServerLayer.NB_userInventory?.items.Values.FirstOrDefault(i => i.IdToString == item.id);
        if (nbItem == null || !InitialCheck(tag, false)) return;
        nbItem.UpdateState(GetUser(KX_Login_Type.UserName, userName)!, attribs, null, null, tag);
    }

    public void TransferItemFromUserToUserInventory(string? itemName, long qty, string? to_uName, string? tag)
    {
        // Transfers need a joined clan, and the target must be one of its members, as tested
        // below.
        if (!IsLoginCreated || !PlayerPresent || player!.HasJoinedClan != true) return;
        if (string.IsNullOrEmpty(to_uName) || qty < 1 || string.IsNullOrEmpty(itemName)) return;
        if (userInv?.GetItem(itemName) is not { } held || player.clan!.GetMember(to_uName) == null || held.quantity < qty) return;
        // The backend inventory is not created here: without one the transfer ends before
        // InitialCheck counts it.
        if (KX_ServerLayer.NB_userInventory is not { } nb || !InitialCheck(tag, false)) return;
        // The target travels as JSON text; for a member named bob it is
        // {"mode":"username","id":"bob"}.
        var target = JsonSerializer.Serialize(new Dictionary<string, string> { ["mode"] = "username", ["id"] = to_uName });
        nb.TransferItem("user", target, held.GetGuid, qty, tag);
    }

    /// <summary>
    /// The owner may carry the user name as an attribute or as its id under mode "username", and
    /// either match is enough. PlayerPresent keeps an empty player name from matching an empty
    /// owner name. The comparison is case-sensitive.
    /// </summary>
    bool IsPlayersInventory(NBUserInventory? inventory) =>
        inventory?.owner != null && PlayerPresent &&
        ((inventory.owner.attribs.TryGetValue("username", out var u) && u == player!.userName) || (inventory.owner.mode == "username" && inventory.owner.id == player!.userName));

    void RegisterInventoryHandlers()
    {
        // Each += adds another subscription, so a second call without UnRegisterInventoryHandlers
        // between would handle every answer twice and settle it twice.
        InventoryHub.OnGlobalInventoryRetrieved += OnGlobalInventoryRetrieved;
        InventoryHub.OnGlobalInventoryListFailed += OnGlobalInventoryListFailed;
        InventoryHub.OnUserInventoryRetrieved += OnUserInventoryRetrieved;
        InventoryHub.OnUserInventoryListFailed += OnUserInventoryListFailed;
        InventoryHub.OnUserInventoryItemAcquired += OnUserInventoryItemAcquired;
        InventoryHub.OnUserInventoryItemAcquisitionFailed += OnUserInventoryItemAcquisitionFailed;
        InventoryHub.OnUserInventoryItemDebited += OnUserInventoryItemDebited;
        InventoryHub.OnUserInventoryItemDebitFailed += OnUserInventoryItemDebitFailed;
        InventoryHub.OnUserInventoryItemUpdated += OnUserInventoryItemUpdated;
        InventoryHub.OnUserInventoryItemUpdateFailed += OnUserInventoryItemUpdateFailed;
        InventoryHub.OnUserInventoryClearSuccess += OnUserInventoryClearSuccess;
        InventoryHub.OnUserInventoryClearFailed += OnUserInventoryClearFailed;
        InventoryHub.OnUserInventoryItemTransferred += OnUserInventoryItemTransferred;
        InventoryHub.OnUserInventoryItemTransferFailed += OnUserInventoryItemTransferFailed;
    }

    void UnRegisterInventoryHandlers()
    {
        // Must mirror the registration list and run on the same instance; a handler left out here
        // would keep this object alive and still receiving answers.
        InventoryHub.OnGlobalInventoryRetrieved -= OnGlobalInventoryRetrieved;
        InventoryHub.OnGlobalInventoryListFailed -= OnGlobalInventoryListFailed;
        InventoryHub.OnUserInventoryRetrieved -= OnUserInventoryRetrieved;
        InventoryHub.OnUserInventoryListFailed -= OnUserInventoryListFailed;
        InventoryHub.OnUserInventoryItemAcquired -= OnUserInventoryItemAcquired;
        InventoryHub.OnUserInventoryItemAcquisitionFailed -= OnUserInventoryItemAcquisitionFailed;
        InventoryHub.OnUserInventoryItemDebited -= OnUserInventoryItemDebited;
        InventoryHub.OnUserInventoryItemDebitFailed -= OnUserInventoryItemDebitFailed;
        InventoryHub.OnUserInventoryItemUpdated -= OnUserInventoryItemUpdated;
        InventoryHub.OnUserInventoryItemUpdateFailed -= OnUserInventoryItemUpdateFailed;
        InventoryHub.OnUserInventoryClearSuccess -= OnUserInventoryClearSuccess;
        InventoryHub.OnUserInventoryClearFailed -= OnUserInventoryClearFailed;
        InventoryHub.OnUserInventoryItemTransferred -= OnUserInventoryItemTransferred;
        InventoryHub.OnUserInventoryItemTransferFailed -= OnUserInventoryItemTransferFailed;
    }

    void OnGlobalInventoryRetrieved(NBInventory inventory, string? filter, string? tag)
    {
        // A null catalogue leaves the old record in place, but the request is still settled and
        // the event still raised below.
        if (inventory != null)
        {
            globalInv ??= new KX_GlobalInventory();
            globalInv.CopyFrom(inventory);
        }
        // The catalogue starts the first fetch of the player's inventory.
        if (IsLoginCreated && PlayerPresent && userInv is not { IsEmpty: false } && InitialCheck(tag, false))
        {
            EnsureBackendInventories();
            // Runs when userInv is null or empty. This fetch is counted before OnSuccess settles
            // the catalogue request, so the count does not fall to zero between the two.
            KX_ServerLayer.NB_userInventory?.Refresh(tag);
        }
        OnSuccess(null, tag);
        OnGlobalInventroySuccessEvent?.Invoke(globalInv, tag);
    }

    void OnUserInventoryRetrieved(NBUserInventory inventory, string? tag)
    {
        // Another user's inventory is never copied over the player's; the events below then carry
        // the unchanged record.
        if (IsPlayersInventory(inventory))
        {
            userInv ??= new KX_UserInventory();
            userInv.CopyFrom(inventory);
        }
        OnSuccess(inventory, tag);
        OnUserInventroySuccessEvent?.Invoke(userInv, tag);
        OnUserInventoryUpdated?.Invoke(userInv, tag);
    }

    KX_Item? TakeChange(NBUserInventory? inventory, NBUserInventoryItem? item, out bool mine)
    {
        // Tells the caller whether the answer concerns this player. A missing item gives false
        // even when the inventory is his.
        mine = item != null && IsPlayersInventory(inventory);
        if (!mine) return KX_UserInventory.Create(item);
        userInv ??= new KX_UserInventory();
        // The whole inventory is copied rather than the change added or subtracted, so an answer
        // that arrives twice cannot count twice.
        userInv.CopyFrom(inventory);
        // Prefers the object inside userInv, so subscribers get the same item the record holds;
        // when the copied list has no such id, the item is converted from the answer.
        return userInv.items?.Find(i => i.id == item!.IdToString) ?? KX_UserInventory.Create(item);
    }

    void OnUserInventoryItemAcquired(NBUserInventory? inventory, NBUserInventoryItem item, string? tag)
    {
        var converted = TakeChange(inventory, item, out bool mine);
        OnSuccess(inventory, tag);
        // For another user's inventory, subscribers get the item with a null inventory, and no
        // update is announced because userInv did not change.
        if (mine)
        {
            OnUserInventoryCreditedEvent?.Invoke(userInv, converted, tag);
            OnUserInventoryUpdated?.Invoke(userInv, tag);
        }
        else OnUserInventoryCreditedEvent?.Invoke(null, converted, tag);
    }

    void OnUserInventoryItemDebited(NBUserInventory inventory, NBUserInventoryItem item, string? tag)
    {
        // Ownership decides only whether userInv is copied; both events below are raised either
        // way, with the player's own record.
        var converted = TakeChange(inventory, item, out _);
        OnSuccess(inventory, tag);
        OnUserInventoryDebitedEvent?.Invoke(userInv, converted, tag);
        OnUserInventoryUpdated?.Invoke(userInv, tag);
    }

    void OnUserInventoryItemUpdated(NBUserInventoryItem nbItem, string? tag)
    {
        KX_Item? item = null;
        if (nbItem != null && userInv != null)
        {
            // The answer brings one item and no inventory, so only that item is merged. A null
            // userInv is not created here, and the item is converted on its own below.
            userInv.CopyFrom(nbItem);
            item = userInv.items?.Find(i => i.id == nbItem.IdToString);
        }
        item ??= KX_UserInventory.Create(nbItem);
        OnSuccess(nbItem, tag);
        OnUpdateUserItemSuccessEvent?.Invoke(userInv, item, tag);
    }

    void OnUserInventoryClearSuccess(NBUserInventory inventory, NBUser user, string? info, string? tag)
    {
        if (IsPlayersInventory(inventory))
        {
            userInv ??= new KX_UserInventory();
            // The record is reloaded from the answer rather than emptied locally, so it shows
            // whatever the server left in it.
            userInv.CopyFrom(inventory);
        }
        OnSuccess(inventory, tag);
        OnUserInventoryItemsClearedEvent?.Invoke(userInv, tag);
        OnUserInventoryUpdated?.Invoke(userInv, tag);
    }

    /// <summary>
    /// A transfer's answer: it settles the counted request (else the wait indicator would stay up) and the player's
    /// inventory follows the server's count.
    /// </summary>
    void OnUserInventoryItemTransferred(NBUserInventoryItem item, string? targetType, string? targetId, string? tag)
    {
        // The answer names no inventory, so ownership is found by looking for the item among the
        // backend inventory's values and then checking that inventory's owner.
        if (KX_ServerLayer.NB_userInventory is { } nb && nb.items.ContainsValue(item) && IsPlayersInventory(nb))
        {
            userInv ??= new KX_UserInventory();
            userInv.CopyFrom(nb);
        }
        OnSuccess(item, tag);
        OnUserInventoryUpdated?.Invoke(userInv, tag);
    }

    /// <summary>
    /// Transfers have no failure event of their own here; the error is logged and passed to Fail
    /// with its tag.
    /// </summary>
    void OnUserInventoryItemTransferFailed(NBException e, string? tag)
    {
        Log(nameof(OnUserInventoryItemTransferFailed) + " " + e.Message + " tag " + tag);
        Fail(e, tag);
    }

    /// <summary>
    /// Each handler below passes its own name and its matching event to Failed. An event without
    /// subscribers is passed as null.
    /// </summary>
    void OnGlobalInventoryListFailed(NBException e, string? tag) => Failed(nameof(OnGlobalInventoryListFailed), e, tag, OnGlobalInventroyFailureEvent);
    void OnUserInventoryListFailed(NBException e, string? tag) => Failed(nameof(OnUserInventoryListFailed), e, tag, OnUserInventroyFailureEvent);
    void OnUserInventoryItemAcquisitionFailed(NBException e, string? tag) => Failed(nameof(OnUserInventoryItemAcquisitionFailed), e, tag, OnUserInventroyCreditFailureEvent);
    void OnUserInventoryItemDebitFailed(NBException e, string? tag) => Failed(nameof(OnUserInventoryItemDebitFailed), e, tag, OnUserInventroyDebitFailureEvent);
    void OnUserInventoryItemUpdateFailed(NBException e, string? tag) => Failed(nameof(OnUserInventoryItemUpdateFailed), e, tag, OnUpdateUserItemFailureEvent);
    void OnUserInventoryClearFailed(NBException e, string? tag) => Failed(nameof(OnUserInventoryClearFailed), e, tag, OnUserInventoryItemsClearFailureEvent);
}
