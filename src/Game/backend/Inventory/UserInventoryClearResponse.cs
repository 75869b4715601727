namespace Qorvanguard.Game.Backend;

/// <summary>
/// A clear the service accepted removes the same items here: every item for "all", else the listed ids that are
/// held. An id text that is neither (the service refuses it anyway) removes nothing locally.
/// </summary>
public sealed class UserInventoryClearResponse(UserInventoryClearRequest of) : InventoryResponseBase(of, "OnUserInventoryClearFailed")
{
    public readonly NBUserInventory inventory = of.inventory;
    public readonly NBUser user = of.user;
    public readonly string? item_ids = of.item_ids;

    protected override Action? Read(Dictionary<string, object?> reply) => () =>
    {
        if (item_ids == "all") inventory.items.Clear();
        else if (NBJson.Deserialize(item_ids) is List<object?> ids)
            foreach (var id in ids)
                if (id is string s && Guid.TryParse(s, out var g)) inventory.items.Remove(g);
        Raise("OnUserInventoryClearSuccess", inventory, user, item_ids, request.TAG);
    };
}
