namespace Qorvanguard.Game.Player.Save;

/// <summary>An owner of a map section of the save (chests, achievements, endless income).</summary>
public interface ISaveMapSection
{
    Dictionary<string, object?> Pack();

    /// <summary>Restores from a loaded section; null when the saved value was no map.</summary>
    void Init(IDictionary<string, object?>? data);
}
