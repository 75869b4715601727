namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// A save section whose owner does not read it yet: the loaded map is kept whole and packed back unchanged, so a
/// save written before the owner's feature exists loses nothing of what an earlier run stored.
/// </summary>
public abstract class KeptMapSection : ISaveMapSection
{
    Dictionary<string, object?> kept = new(StringComparer.Ordinal);

    public virtual Dictionary<string, object?> Pack() => new(kept, StringComparer.Ordinal);

    public virtual void Init(IDictionary<string, object?>? data) =>
        kept = data is null ? new(StringComparer.Ordinal) : new(data, StringComparer.Ordinal);
}
