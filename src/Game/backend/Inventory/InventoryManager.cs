using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>One static operation per inventory request: each builds its request and sends it. No state.</summary>
public static class InventoryManager
{
    public static void RefreshGlobalInventory(NBInventory inventory, string? status, string? TAG) => new GlobalInventoryListRequest(inventory, status, TAG).Execute();

    public static void FetchGlobalItemDetails(Guid item_id, string? TAG) => new GlobalInventoryItemDetailsRequest(item_id, TAG).Execute();

    public static void FetchMultipleItems(List<Guid>? item_ids, string? TAG) => new GlobalItemsRequest(item_ids, TAG).Execute();

    public static void ListUserInventory(NBUserInventory inventory, NBUser user, string? TAG) => new UserInventoryListRequest(inventory, user, TAG).Execute();

    public static void AcquireItem(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG) =>
        new UserInventoryItemAcquireRequest(inventory, user, item_id, units, TAG).Execute();

    public static void ReleaseItem(NBUserInventory inventory, NBUser user, Guid item_id, long units, string? TAG) =>
        new UserInventoryItemReleaseRequest(inventory, user, item_id, units, TAG).Execute();

    public static void CreditItem(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG) =>
        new UserInventoryItemCreditRequest(inventory, user, item_id, units, TAG).Execute();

    public static void DebitItem(NBUserInventory inventory, NBUser user, Guid item_id, long units, string? TAG) =>
        new UserInventoryItemDebitRequest(inventory, user, item_id, units, TAG).Execute();

    public static void TransferItem(NBUserInventory inventory, NBUser user, string target_type, string target_id, Guid item_id, long units, string? TAG) =>
        new UserInventoryItemTransferRequest(inventory, user, target_type, target_id, item_id, units, TAG).Execute();

    public static void UpdateUserItem(NBUser user, NBUserInventoryItem item, IDictionary<string, string>? new_attribs, IDictionary<string, long>? new_resources,
        IDictionary<string, string>? new_locations, string? TAG) =>
        new UserInventoryItemUpdateRequest(user, item, new_attribs, new_resources, new_locations, TAG).Execute();

    /// <summary>"all" or a JSON array of id texts; an owner without a mode or id is refused before anything is sent.</summary>
    public static void ClearUserInventory(NBUserInventory inventory, NBUser user, string? item_ids, string? TAG)
    {
        if (string.IsNullOrEmpty(user.mode)) throw new ArgumentException("user mode cannot be empty");
        if (string.IsNullOrEmpty(user.id)) throw new ArgumentException("user id cannot be empty");
        new UserInventoryClearRequest(inventory, user, item_ids, TAG).Execute();
    }

    public static void ClearUserInventory(NBUserInventory inventory, NBUser user, List<Guid> item_ids, string? TAG) =>
        ClearUserInventory(inventory, user, JsonSerializer.Serialize(item_ids.Select(i => i.ToString(NBManager.GUID_FORMAT_STRING)).ToList()), TAG);
}
