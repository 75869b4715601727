namespace Qorvanguard.Game.Backend;

/// <summary>An item as someone holds it, a user or a group: the catalogue fields plus the held units, resources, block and timers.</summary>
public abstract class NBHeldInventoryItem : NBInventoryItem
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
}
