namespace Qorvanguard.Game.Rules.Scouting;

/// <summary>One scouting node: its id, duration in seconds and the chest it rewards.</summary>
public class ScoutingData
{
    public int ID;
    public int DurationSec = 3600;
    public int ChestType = -1;
}
