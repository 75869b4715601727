using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>A live event as the shell reads it: its league's id and status (1 = Started; 0 without a league) and its game mode.</summary>
public class EventData
{
    public string? LeagueId;
    public int LeagueStatus;
    /// <summary>The mode its fights are played in (EVENT, ALLIANCE_EVENT, BOUNTY, ALLEGIANCE_EVENT, PITRUN...).</summary>
    public eGameMode Mode = eGameMode.EVENT;

    public const int Started = 1;

    public int Status => LeagueId is null ? 0 : LeagueStatus;
}
