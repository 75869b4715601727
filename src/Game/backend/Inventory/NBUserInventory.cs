namespace Qorvanguard.Game.Backend;

/// <summary>One user's inventory: the owner and the held items by GUID, changed only by replies.</summary>
public sealed class NBUserInventory
{
    public readonly NBUser owner;
    public readonly Dictionary<Guid, NBUserInventoryItem> items = [];

    public NBUserInventory(NBUser user) { owner = user; }

    public void ListUserInventory(string? TAG) => InventoryManager.ListUserInventory(this, owner, TAG);
    public void Refresh(string? TAG) => ListUserInventory(TAG);
    public void AcquireItem(Guid item_id, long units, string? TAG) => InventoryManager.AcquireItem(this, owner, item_id, units, TAG);

    /// <summary>Acquires for another user: no local inventory is updated.</summary>
    public void AcquireItem(NBUser user, Guid item_id, long units, string? TAG) => InventoryManager.AcquireItem(null, user, item_id, units, TAG);

    public void ReleaseItem(Guid item_id, long units, string? TAG) => InventoryManager.ReleaseItem(this, owner, item_id, units, TAG);
    public void CreditItem(Guid item_id, long units, string? TAG) => InventoryManager.CreditItem(this, owner, item_id, units, TAG);
    public void DebitItem(Guid item_id, long units, string? TAG) => InventoryManager.DebitItem(this, owner, item_id, units, TAG);

    public void TransferItem(string target_type, string target_id, Guid item_id, long units, string? TAG) =>
        InventoryManager.TransferItem(this, owner, target_type, target_id, item_id, units, TAG);

    /// <summary>"all", or a JSON array of id texts.</summary>
    public void ClearInventory(string item_ids, string? TAG) => InventoryManager.ClearUserInventory(this, owner, item_ids, TAG);

    /// <summary>Clears the listed items; an id that is not held fails here and nothing is sent.</summary>
    public void ClearInventory(List<Guid> item_ids, string? TAG)
    {
        foreach (var id in item_ids)
            if (!items.ContainsKey(id)) throw new ArgumentException("Item id " + id.ToString(NBManager.GUID_FORMAT_STRING) + " not found in inventory");
        InventoryManager.ClearUserInventory(this, owner, item_ids, TAG);
    }
}
