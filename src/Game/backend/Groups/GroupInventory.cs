using System.Text.Json;
using InventoryHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Inventory;

namespace Qorvanguard.Game.Backend;

/// <summary>An item as a group holds it: the catalogue fields plus the held units, resources, block and timers.</summary>
public sealed class NBGroupInventoryItem : NBHeldInventoryItem
{
    public void UpdateState(NBUserGroup group, NBUser initiator, IDictionary<string, string>? new_attribs, IDictionary<string, long>? new_resources,
        IDictionary<string, string>? new_locations, string? TAG) =>
        GroupInventoryManager.UpdateGroupItem(group, initiator, this, new_attribs, new_resources, new_locations, TAG);
}

/// <summary>One group's held items by id; every call names the acting member, whom the service checks.</summary>
public sealed class NBGroupInventory
{
    public readonly NBUserGroup owner;
    public readonly Dictionary<Guid, NBGroupInventoryItem> items = [];

    public NBGroupInventory(NBUserGroup group) { owner = group; }

    public void ListGroupInventory(NBUser initiator, string? TAG) => GroupInventoryManager.ListGroupInventory(this, owner, initiator, TAG);

    public void Refresh(NBUser initiator, string? TAG) => ListGroupInventory(initiator, TAG);

    public void CreditItem(NBUser initiator, Guid item_id, long units, string? TAG) => GroupInventoryManager.CreditItem(this, owner, initiator, item_id, units, TAG);

    public void DebitItem(NBUser initiator, Guid item_id, long units, string? TAG) => GroupInventoryManager.DebitItem(this, owner, initiator, item_id, units, TAG);

    public void TransferItem(NBUser initiator, string target_type, string target_id, Guid item_id, long units, string? TAG) =>
        GroupInventoryManager.TransferItem(this, owner, initiator, target_type, target_id, item_id, units, TAG);
}

/// <summary>The group inventory calls: each builds one request and sends it; the answers come on the group inventory hub.</summary>
public static class GroupInventoryManager
{
    public static void ListGroupInventory(NBGroupInventory inv, NBUserGroup group, NBUser user, string? TAG) =>
        GroupCallRequest.GroupInventoryList(inv, group, user, TAG).Execute();

    public static void CreditItem(NBGroupInventory inv, NBUserGroup group, NBUser user, Guid item_id, long units, string? TAG) =>
        GroupCallRequest.GroupInventoryChange(inv, group, user, "credit", item_id, units, null, null, TAG).Execute();

    public static void DebitItem(NBGroupInventory inv, NBUserGroup group, NBUser user, Guid item_id, long units, string? TAG) =>
        GroupCallRequest.GroupInventoryChange(inv, group, user, "debit", item_id, units, null, null, TAG).Execute();

    public static void TransferItem(NBGroupInventory inv, NBUserGroup group, NBUser user, string target_type, string target_id, Guid item_id, long units, string? TAG) =>
        GroupCallRequest.GroupInventoryChange(inv, group, user, "transfer", item_id, units, target_type, target_id, TAG).Execute();

    public static void UpdateGroupItem(NBUserGroup group, NBUser user, NBGroupInventoryItem item, IDictionary<string, string>? new_attribs,
        IDictionary<string, long>? new_resources, IDictionary<string, string>? new_locations, string? TAG) =>
        GroupCallRequest.GroupInventoryItemUpdate(group, user, item, new_attribs, new_resources, new_locations, TAG).Execute();
}

public sealed partial class GroupCallRequest
{
    static string InventoryPath(NBUserGroup group, NBUser user) => GroupPath("inventory", group) + "/user/" + user.Path;

    static NBGroupInventoryItem ReadItem(Dictionary<string, object?> o, NBGroupInventoryItem item)
    {
        item.update(o);
        return item;
    }

    public static GroupCallRequest GroupInventoryList(NBGroupInventory inv, NBUserGroup group, NBUser user, string? TAG) =>
        new("GroupInventoryList", REQ_TYPE.HTTP_GET, InventoryPath(group, user) + "/list", "OnGroupInventoryRetrieved", "OnGroupInventoryListFailed", o =>
        {
            // Read whole before the held map changes, so an unreadable list leaves it as it was.
            var read = new Dictionary<Guid, NBGroupInventoryItem>();
            foreach (var e in Objects(Required(o, "items")))
            {
                var item = ReadItem(e, new NBGroupInventoryItem());
                if (!read.TryAdd(item.Id, item)) throw new FormatException("The item " + item.Id + " is listed twice");
            }
            inv.items.Clear();
            foreach (var (id, item) in read) inv.items[id] = item;
            return [inv];
        }, TAG, InventoryHub.RaiseEvent) { built = true };

    public static GroupCallRequest GroupInventoryChange(NBGroupInventory inv, NBUserGroup group, NBUser user, string verb, Guid item_id, long units,
        string? target_type, string? target_id, string? TAG)
    {
        string ok = verb switch { "credit" => "OnGroupInventoryItemCredited", "debit" => "OnGroupInventoryItemDebited", _ => "OnGroupInventoryItemTransferred" };
        string failed = verb switch { "credit" => "OnGroupInventoryItemCreditFailed", "debit" => "OnGroupInventoryItemDebitFailed", _ => "OnGroupInventoryItemTransferFailed" };
        var r = new GroupCallRequest("GroupInventory-" + verb, REQ_TYPE.HTTP_POST, InventoryPath(group, user) + "/" + verb, ok, failed, o =>
        {
            var data = Object(o, "item");
            var probe = new NBGroupInventoryItem();
            probe.update(data);
            // The entry is kept under the id asked for, whatever the reply's own id.
            if (!inv.items.TryGetValue(item_id, out var item)) inv.items[item_id] = item = new NBGroupInventoryItem();
            ReadItem(data, item);
            return verb == "transfer" ? [item, target_type!, target_id!] : [inv, item];
        }, TAG, InventoryHub.RaiseEvent);
        r.pending.Add(new("item_id", item_id.ToString(NBManager.GUID_FORMAT_STRING)));
        r.pending.Add(new("units", Decimal(units)));
        if (verb == "transfer")
        {
            r.pending.Add(new("target_type", target_type));
            r.pending.Add(new("target_id", target_id));
        }
        return r;
    }

    public static GroupCallRequest GroupInventoryItemUpdate(NBUserGroup group, NBUser user, NBGroupInventoryItem item, IDictionary<string, string>? new_attribs,
        IDictionary<string, long>? new_resources, IDictionary<string, string>? new_locations, string? TAG)
    {
        var r = new GroupCallRequest("GroupInventoryItemUpdate", REQ_TYPE.HTTP_POST, InventoryPath(group, user) + "/item/" + item.Id.ToString(NBManager.GUID_FORMAT_STRING),
            "OnGroupInventoryItemUpdated", "OnGroupInventoryItemUpdateFailed", o => [ReadItem(Object(o, "item"), item)], TAG, InventoryHub.RaiseEvent);
        if (new_attribs != null) r.pending.Add(new("attribs", JsonSerializer.Serialize(new_attribs)));
        if (new_resources != null) r.pending.Add(new("resources", JsonSerializer.Serialize(new_resources)));
        if (new_locations != null) r.pending.Add(new("location", JsonSerializer.Serialize(new_locations)));
        return r;
    }
}
