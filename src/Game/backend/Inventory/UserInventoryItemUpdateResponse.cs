namespace Qorvanguard.Game.Backend;

/// <summary>"item": the item passed to the call is updated from it, unless a later answer brought a newer copy.</summary>
public sealed class UserInventoryItemUpdateResponse(UserInventoryItemUpdateRequest of) : InventoryResponseBase(of, "OnUserInventoryItemUpdateFailed")
{
    public readonly NBUserInventoryItem item = of.item;
    public readonly NBUser user = of.user;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        if (reply.Map("item") is not { } data) return null;
        var copy = Fresh<NBUserInventoryItem>(data);
        return () =>
        {
            if (item.TakesCopy(copy)) item.update(data);
            Raise("OnUserInventoryItemUpdated", item, request.TAG);
        };
    }
}
