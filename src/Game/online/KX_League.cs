namespace Qorvanguard.Game.Online;

/// <summary>A backend league as the player's league map reads it: its ids, eligibility, grouping and leaderboards.</summary>
public sealed class KX_League
{
    public string id = "";
    public string type_id = "";
    public string name = "";
    public bool bIsEligible;
    public bool bIsGroupingBased;
    public KX_LeagueGroup? groupInfo;
    public List<KX_LeaderboardConfig>? leaderboardConfigs;
    public KX_AsyncMultiplayer.KX_LeagueStatus Status;
}
