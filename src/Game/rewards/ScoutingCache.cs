namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The scouting node caches, kept as their packed node texts by node name. The scouting feature reads and writes
/// the node texts; the profile only carries them through its save.
/// </summary>
public class ScoutingCache
{
    readonly Dictionary<string, string> nodes = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Nodes => nodes;

    public void SetNode(string name, string packed) => nodes[name] = packed;

    /// <summary>Node name to packed node text.</summary>
    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in nodes) map[k] = v;
        return map;
    }

    /// <summary>Rebuilds the caches from such a map; null leaves them empty.</summary>
    public void Load(IDictionary<string, object?>? map)
    {
        nodes.Clear();
        if (map is null) return;
        foreach (var (k, v) in map) if (v is string s) nodes[k] = s;
    }

    public void Clear() => nodes.Clear();

    /// <summary>Readies the cache for the menu's scouting updater.</summary>
    public void Initialize() => IsInitialized = true;

    public bool IsInitialized { get; private set; }
}
