namespace Qorvanguard.Game.Backend;

/// <summary>One stored state: its key, its value as read, and the service's time of its last change.</summary>
public sealed class NBAppStateEntry
{
    public string? key;
    public object? value;
    public string? last_modified;

    public void update(Dictionary<string, object?> entry)
    {
        if (entry.TryGetValue("key", out var k) && k != null) key = k as string ?? NBJson.TextForm(k);
        if (entry.TryGetValue("value", out var v) && v != null) value = v;
        if (entry.TryGetValue("last_modified", out var m) && m != null) last_modified = m as string ?? NBJson.TextForm(m);
    }
}
