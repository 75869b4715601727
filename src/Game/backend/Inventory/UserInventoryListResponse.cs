namespace Qorvanguard.Game.Backend;

/// <summary>
/// "items": the held map becomes the listed items, each under its own id; a reply naming one id twice is not read.
/// Answers arrive in any order, so by "revision" (the inventory's revision when it was read) the list takes no
/// item older than the one held, and keeps an item it does not name that changed after it was read. Held entries
/// are updated in place: a call on its way with one (an item update) still answers into the map.
/// </summary>
public sealed class UserInventoryListResponse(UserInventoryListRequest of) : InventoryResponseBase(of, "OnUserInventoryListFailed")
{
    public readonly NBUserInventory inventory = of.inventory;
    public readonly NBUser user = of.user;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        var items = FreshList<NBUserInventoryItem>(reply);
        if (items.Select(i => i.Id).Distinct().Count() != items.Count) return null;
        var data = reply.List("items")!.Cast<Dictionary<string, object?>>().ToList();
        long readAt = 0;
        NBInventoryReader.Whole(reply, "revision", ref readAt);
        return () =>
        {
            var listed = items.Select(i => i.Id).ToHashSet();
            foreach (var (id, held) in inventory.items.ToList())
                if (!listed.Contains(id) && held.revision <= readAt) inventory.items.Remove(id);
            for (int i = 0; i < items.Count; i++)
            {
                if (!inventory.items.TryGetValue(items[i].Id, out var held)) inventory.items[items[i].Id] = items[i];
                else if (held.TakesCopy(items[i])) held.update(data[i]);
            }
            Raise("OnUserInventoryRetrieved", inventory, request.TAG);
        };
    }
}
