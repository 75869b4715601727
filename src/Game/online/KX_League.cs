namespace Qorvanguard.Game.Online;

/// <summary>A league the player takes part in; league tracking fills it later, so only its names are kept.</summary>
public sealed class KX_League
{
    public string leagueId = "";
    public string leagueName = "";
}
