namespace Qorvanguard.Game.Backend;

/// <summary>"items": a new list of new catalogue items; the catalogue itself does not change.</summary>
public sealed class GlobalItemsResponse(GlobalItemsRequest of) : InventoryResponseBase(of, "OnGlobalItemsFailed")
{
    public readonly List<Guid>? item_ids = of.item_ids;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        var items = FreshList<NBInventoryItem>(reply);
        return () => Raise("OnGlobalItemsRetrieved", items, request.TAG);
    }
}
