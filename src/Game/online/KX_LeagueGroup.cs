namespace Qorvanguard.Game.Online;

/// <summary>The player's group within a grouping-based league.</summary>
public sealed class KX_LeagueGroup
{
    public string id = "";
}
