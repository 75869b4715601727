namespace Qorvanguard.Game.Backend;

/// <summary>An item as a user holds it: the catalogue fields plus the held units, resources, block and timers.</summary>
public sealed class NBUserInventoryItem : NBHeldInventoryItem
{
    /// <summary>Sends the item's new attributes, resources and locations (an absent map sends nothing for its part).</summary>
    public void UpdateState(NBUser owner, IDictionary<string, string>? new_attribs, IDictionary<string, long>? new_resources,
        IDictionary<string, string>? new_locations, string? TAG) =>
        InventoryManager.UpdateUserItem(owner, this, new_attribs, new_resources, new_locations, TAG);
}
