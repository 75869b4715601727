namespace Qorvanguard.Game.Versus;

/// <summary>
/// The versus record as the progression container carries it: a map packed and loaded whole. The versus feature
/// reads its entries; the map is kept as loaded so nothing is lost before it does.
/// </summary>
public class PVPRivalModeData
{
    Dictionary<string, object?> data = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object?> Data => data;

    /// <summary>The player's versus defence squad.</summary>
    public PvpPlayerData Player { get; } = new(true, SquadIncome.VersusTag);

    /// <summary>Whether the versus mode data has been made ready.</summary>
    public static bool _isReady;

    /// <summary>The status of the current versus match's scenario.</summary>
    public Qorvanguard.Game.Player.eStatus CurrentScenarioStatus = Qorvanguard.Game.Player.eStatus.NONE;

    /// <summary>The match being played; not part of the packed record.</summary>
    public PVPSession pvpsession = new();

    public void Initialize() => _isReady = true;

    /// <summary>Marks the current scenario COMPLETED; false when it already was.</summary>
    public bool CompleteScenario()
    {
        if (CurrentScenarioStatus == Qorvanguard.Game.Player.eStatus.COMPLETED) return false;
        CurrentScenarioStatus = Qorvanguard.Game.Player.eStatus.COMPLETED;
        return true;
    }

    public Dictionary<string, object?> Pack() => new(data, StringComparer.Ordinal);

    public void Load(IDictionary<string, object?>? map) => data = map is null ? new(StringComparer.Ordinal) : new(map, StringComparer.Ordinal);
}
