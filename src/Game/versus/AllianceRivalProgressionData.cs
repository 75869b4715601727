namespace Qorvanguard.Game.Versus;

/// <summary>
/// The alliance-rival record as the progression container carries it: its "^88;"-separated text, kept as loaded
/// until the alliance-rival feature reads it.
/// </summary>
public class AllianceRivalProgressionData
{
    string text = "";

    public string Pack() => text;

    public void Load(string? packed) => text = packed ?? "";
}
