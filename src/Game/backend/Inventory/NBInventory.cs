namespace Qorvanguard.Game.Backend;

/// <summary>The app's item catalogue; the list reply clears and refills it in reply order, duplicates kept.</summary>
public sealed class NBInventory
{
    readonly List<NBInventoryItem> _items = [];

    public List<NBInventoryItem> Items => _items;

    public void Refresh() => InventoryManager.RefreshGlobalInventory(this, null, null);

    public static void FetchGlobalItemDetails(Guid item_id, string? TAG) => InventoryManager.FetchGlobalItemDetails(item_id, TAG);

    public static void FetchMultipleItems(List<Guid>? item_ids, string? TAG) => InventoryManager.FetchMultipleItems(item_ids, TAG);
}
