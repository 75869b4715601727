namespace Qorvanguard.Game.Backend;

/// <summary>
/// One catalogue item as the service describes it. Only replies change it (<see cref="update"/>); the unit limits
/// are kept for the caller and never checked here.
/// </summary>
public class NBInventoryItem
{
    public const short INFINITE = -1;

    protected Guid _id = Guid.Empty;
    protected string? _name, _description, _type;
    protected long _level = 1;
    protected string? _status;
    protected Dictionary<string, string?>? _location;
    protected Dictionary<string, float>? _costs;
    protected long _total_units = INFINITE, _available_units = INFINITE, _default_distrib_units = 1;
    protected Dictionary<string, string?>? _attribs, _related_items;
    protected HashSet<Guid>? _parents;
    protected Dictionary<Guid, string?>? _children;
    protected Dictionary<string, string?>? _targets;
    protected Dictionary<string, float>? _timers;
    protected Dictionary<string, string?>? _assets;
    protected Dictionary<string, Guid>? _progression;
    protected long _max_transfer_units = INFINITE;
    protected Dictionary<string, float>? _transfer_rewards;

    public Guid Id => _id;
    public string? Name => _name;
    public string? Description => _description;
    public string? Type => _type;
    public long Level => _level;
    public string? Status => _status;
    public long TotalUnits => _total_units;
    public long AvailableUnits => _available_units;
    public long DefaultDistribUnits => _default_distrib_units;
    public long MaxTransferUnits => _max_transfer_units;
    /// <summary>The stored map itself; absent until a reply carries "attribs".</summary>
    public Dictionary<string, string?>? Attribs => _attribs;
    /// <summary>The stored set itself; absent until a reply carries "parents".</summary>
    public HashSet<Guid>? Parents => _parents;

    // A fresh view over the stored map at each call; a map no reply has carried yet is refused by the view itself.
    static ReadOnlyDictionary<TKey, TValue> View<TKey, TValue>(Dictionary<TKey, TValue>? map) where TKey : notnull => new(map!);

    public ReadOnlyDictionary<string, string?> Location => View(_location);
    public ReadOnlyDictionary<string, float> Costs => View(_costs);
    public ReadOnlyDictionary<string, string?> RelatedItems => View(_related_items);
    public ReadOnlyDictionary<Guid, string?> Children => View(_children);
    public ReadOnlyDictionary<string, string?> Targets => View(_targets);
    public ReadOnlyDictionary<string, float> Timers => View(_timers);
    public ReadOnlyDictionary<string, string?> Assets => View(_assets);
    public ReadOnlyDictionary<string, Guid> Progression => View(_progression);
    public ReadOnlyDictionary<string, float> TransferRewards => View(_transfer_rewards);

    /// <summary>The id as 32 lower-case hexadecimal digits, the form of every path and id list.</summary>
    public string IdToString => _id.ToString(NBManager.GUID_FORMAT_STRING);

    /// <summary>Reads every key of an item object, in the service's order; "id" is required.</summary>
    public virtual void update(Dictionary<string, object?> data)
    {
        if (!NBInventoryReader.Present(data, "id", out var id)) throw new FormatException("An item has no \"id\"");
        _id = NBInventoryReader.ParseGuid(id, "id");
        NBInventoryReader.Text(data, "name", ref _name);
        NBInventoryReader.Text(data, "description", ref _description);
        NBInventoryReader.Text(data, "type", ref _type);
        NBInventoryReader.Text(data, "status", ref _status);
        NBInventoryReader.Whole(data, "level", ref _level);
        NBInventoryReader.TextMap(data, "attribs", ref _attribs);
        update_units(data);
        NBInventoryReader.TextMap(data, "location", ref _location);
        NBInventoryReader.FloatMap(data, "costs", ref _costs);
        NBInventoryReader.TextMap(data, "related_items", ref _related_items);
        NBInventoryReader.GuidSet(data, "parents", ref _parents);
        NBInventoryReader.GuidKeyedMap(data, "children", ref _children);
        NBInventoryReader.TextMap(data, "targets", ref _targets);
        NBInventoryReader.FloatMap(data, "timers", ref _timers);
        NBInventoryReader.TextMap(data, "assets", ref _assets);
        NBInventoryReader.GuidMap(data, "progression", ref _progression);
        NBInventoryReader.Whole(data, "max_transfer_units", ref _max_transfer_units);
        NBInventoryReader.FloatMap(data, "transfer_rewards", ref _transfer_rewards);
    }

    public virtual void update_units(Dictionary<string, object?> data)
    {
        NBInventoryReader.Whole(data, "total_units", ref _total_units);
        NBInventoryReader.Whole(data, "available_units", ref _available_units);
        NBInventoryReader.Whole(data, "default_distrib_units", ref _default_distrib_units);
    }
}
