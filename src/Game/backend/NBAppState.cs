namespace Qorvanguard.Game.Backend;

/// <summary>The states of one version of a user's cloud storage, as a reply gives them.</summary>
public sealed class NBAppState
{
    public readonly NBUser owner;
    public string? version;
    public readonly List<NBAppStateEntry> entries = [];

    public NBAppState(NBUser owner) { this.owner = owner; }

    public void update(string? version, List<object?>? list)
    {
        this.version = version;
        entries.Clear();
        foreach (var item in list ?? [])
        {
            if (item is not Dictionary<string, object?> o) continue;
            var entry = new NBAppStateEntry();
            entry.update(o);
            entries.Add(entry);
        }
    }
}
