namespace Qorvanguard.Game.Versus;

/// <summary>
/// The alliance-rival record as the progression container carries it: its "^88;"-separated text, kept as loaded
/// until the alliance-rival feature reads it.
/// </summary>
public class AllianceRivalProgressionData
{
    string text = "";

    /// <summary>The status of the current rival scenario.</summary>
    public Player.eStatus CurrentScenarioStatus = Player.eStatus.NONE;

    /// <summary>Marks the current rival scenario COMPLETED; false when it already was (nothing to save).</summary>
    public bool CompleteScenario()
    {
        if (CurrentScenarioStatus == Player.eStatus.COMPLETED) return false;
        CurrentScenarioStatus = Player.eStatus.COMPLETED;
        return true;
    }

    public string Pack() => text;

    public void Load(string? packed) => text = packed ?? "";
}
