namespace Qorvanguard.Game.Backend;

/// <summary>An item as a user holds it: the catalogue fields plus the held units, resources, block and timers.</summary>
public sealed class NBUserInventoryItem : NBInventoryItem
{
    public long units;
    public Dictionary<string, long>? resources;
    public bool blocked;
    public string? block_reason;
    public Dictionary<string, Guid>? running_timers;

    public override void update(Dictionary<string, object?> data)
    {
        base.update(data);
        NBInventoryReader.Flag(data, "blocked", ref blocked);
        NBInventoryReader.Text(data, "block_reason", ref block_reason);
        NBInventoryReader.WholeMap(data, "resources", ref resources);
        NBInventoryReader.GuidMap(data, "running_timers", ref running_timers);
    }

    public override void update_units(Dictionary<string, object?> data)
    {
        base.update_units(data);
        NBInventoryReader.Whole(data, "units", ref units);
    }

    /// <summary>Sends the item's new attributes, resources and locations (an absent map sends nothing for its part).</summary>
    public void UpdateState(NBUser owner, IDictionary<string, string>? new_attribs, IDictionary<string, long>? new_resources,
        IDictionary<string, string>? new_locations, string? TAG) =>
        InventoryManager.UpdateUserItem(owner, this, new_attribs, new_resources, new_locations, TAG);
}
