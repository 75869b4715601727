namespace Qorvanguard.Game.Backend;

/// <summary>An item as someone holds it, a user or a group: the catalogue fields plus the held units, resources, block and timers.</summary>
public abstract class NBHeldInventoryItem : NBInventoryItem
{
    public long units;
    public Dictionary<string, long>? resources;
    public bool blocked;
    public string? block_reason;
    public Dictionary<string, Guid>? running_timers;
    /// <summary>The holder's inventory revision at the item's last change (0 from a service that counts none).</summary>
    public long revision;

    /// <summary>Whether a reply's copy of this item is at least as new as the one held: an older one is not taken.</summary>
    public bool TakesCopy(NBHeldInventoryItem copy) => copy.revision >= revision;

    public override void update(Dictionary<string, object?> data)
    {
        base.update(data);
        NBInventoryReader.Flag(data, "blocked", ref blocked);
        NBInventoryReader.Text(data, "block_reason", ref block_reason);
        NBInventoryReader.WholeMap(data, "resources", ref resources);
        NBInventoryReader.GuidMap(data, "running_timers", ref running_timers);
        NBInventoryReader.Whole(data, "revision", ref revision);
    }

    public override void update_units(Dictionary<string, object?> data)
    {
        base.update_units(data);
        NBInventoryReader.Whole(data, "units", ref units);
    }
}
