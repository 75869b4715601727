using System.Text.Json;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A user's game-defined text attributes, kept on the backend profile as "gameData_" + key. A key removed here is
/// remembered until the next write, which blanks it on the profile too, so it does not return at the next login.
/// </summary>
public sealed class KX_GameData
{
    public const string TypeName = "KX_Async.KX_GameData";
    public const string AttributePrefix = "gameData_";

    public string type = TypeName;
    public string userName = "";
    public Dictionary<string, string> attribs = new(StringComparer.Ordinal);
    readonly HashSet<string> removed = new(StringComparer.Ordinal);

    /// <summary>Keys removed since the last write of the player's game data.</summary>
    public IReadOnlyCollection<string> RemovedKeys => removed;

    /// <summary>An empty key is ignored; an empty or null value removes the key.</summary>
    public void SetAttribute(string? key, string? value)
    {
        if (string.IsNullOrEmpty(key)) return;
        attribs ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(value)) { DeleteAttribute(key); return; }
        attribs[key] = value;
        removed.Remove(key);
    }

    public string? GetAttribute(string? key)
    {
        attribs ??= new Dictionary<string, string>(StringComparer.Ordinal);
        return !string.IsNullOrEmpty(key) && attribs.TryGetValue(key, out var v) ? v : null;
    }

    public void DeleteAttribute(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        attribs ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (attribs.Remove(key)) removed.Add(key);
    }

    /// <summary>The write went out: removed keys are blank on the profile now.</summary>
    internal void ForgetRemoved() => removed.Clear();

    /// <summary>Asks the facade to write the player's game data, tagged with the owner's name.</summary>
    public void UpdateAttributes()
    {
        if (attribs is { Count: > 0 } || removed.Count > 0) KX_AsyncMultiplayer.Instance?.UpdateGameData(userName);
    }

    /// <summary>A record read from its JSON form; null for empty text or text of another record.</summary>
    public static KX_GameData? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var data = new KX_GameData { userName = RecordJson.Text(o, "userName") ?? "" };
        if (o.TryGetValue("attribs", out var a) && a.ValueKind == JsonValueKind.Object)
            foreach (var p in a.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } v) data.attribs[p.Name] = v;
        return data;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        w.WriteString("type", type);
        w.WriteString("userName", userName);
        w.WriteStartObject("attribs");
        foreach (var (k, v) in attribs ?? []) w.WriteString(k, v);
        w.WriteEndObject();
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}
