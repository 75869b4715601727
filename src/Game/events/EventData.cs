namespace Qorvanguard.Game.Events;

/// <summary>A live event as the shell reads it: its league's id and status (1 = Started; 0 without a league).</summary>
public class EventData
{
    public string? LeagueId;
    public int LeagueStatus;

    public const int Started = 1;

    public int Status => LeagueId is null ? 0 : LeagueStatus;
}
