namespace Qorvanguard.Game.Versus;

/// <summary>
/// The versus record as the progression container carries it: a map packed and loaded whole. The versus feature
/// reads its entries; the map is kept as loaded so nothing is lost before it does.
/// </summary>
public class PVPRivalModeData
{
    Dictionary<string, object?> data = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object?> Data => data;

    public Dictionary<string, object?> Pack() => new(data, StringComparer.Ordinal);

    public void Load(IDictionary<string, object?>? map) => data = map is null ? new(StringComparer.Ordinal) : new(map, StringComparer.Ordinal);
}
