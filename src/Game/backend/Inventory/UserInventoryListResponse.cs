namespace Qorvanguard.Game.Backend;

/// <summary>"items": the held map is cleared and refilled, each item under its own id; a reply naming one id twice is not read.</summary>
public sealed class UserInventoryListResponse(UserInventoryListRequest of) : InventoryResponseBase(of, "OnUserInventoryListFailed")
{
    public readonly NBUserInventory inventory = of.inventory;
    public readonly NBUser user = of.user;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        var items = FreshList<NBUserInventoryItem>(reply);
        if (items.Select(i => i.Id).Distinct().Count() != items.Count) return null;
        return () =>
        {
            inventory.items.Clear();
            foreach (var item in items) inventory.items[item.Id] = item;
            Raise("OnUserInventoryRetrieved", inventory, request.TAG);
        };
    }
}
