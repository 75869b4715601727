namespace Qorvanguard.Game.Backend;

/// <summary>"items": the catalogue's list is cleared and refilled in reply order, duplicates kept.</summary>
public sealed class GlobalInventoryListResponse(GlobalInventoryListRequest of) : InventoryResponseBase(of, "OnGlobalInventoryListFailed")
{
    public readonly NBInventory inventory = of.inventory;
    public readonly string? status_filter = of.status;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        var items = FreshList<NBInventoryItem>(reply);
        return () =>
        {
            inventory.Items.Clear();
            inventory.Items.AddRange(items);
            Raise("OnGlobalInventoryRetrieved", inventory, status_filter, request.TAG);
        };
    }
}
