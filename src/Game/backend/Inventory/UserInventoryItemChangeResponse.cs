namespace Qorvanguard.Game.Backend;

/// <summary>
/// The reply of an acquire, release, credit, debit or transfer: "item" fills the held entry of the requested id
/// (made when missing); without an inventory (a change for another user) a fresh item is kept nowhere. A copy
/// older than the held entry (its answer overtaken by a later one) leaves the entry as it is.
/// </summary>
public class UserInventoryItemChangeResponse(UserInventoryItemChangeRequest of, string successEvent, string failureEvent)
    : InventoryResponseBase(of, failureEvent)
{
    public readonly NBUserInventory? inventory = of.inventory;
    public readonly NBUser user = of.user;
    public readonly Guid item_id = of.item_id;
    public readonly long units = of.units;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        var data = reply.Map("item");
        if (data == null) return null;
        var copy = Fresh<NBUserInventoryItem>(data);
        return () =>
        {
            NBUserInventoryItem item;
            if (inventory == null) item = new NBUserInventoryItem();
            else if (!inventory.items.TryGetValue(item_id, out item!))
            {
                item = new NBUserInventoryItem();
                inventory.items[item_id] = item;
            }
            if (item.TakesCopy(copy)) item.update(data);
            RaiseSuccess(item);
        };
    }

    protected virtual void RaiseSuccess(NBUserInventoryItem item) => Raise(successEvent, inventory, item, request.TAG);
}
