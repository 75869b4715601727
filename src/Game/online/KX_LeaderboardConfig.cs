namespace Qorvanguard.Game.Online;

/// <summary>One leaderboard of a league: whether its grouping comes from a user attribute, and which.</summary>
public sealed class KX_LeaderboardConfig
{
    public string id = "";
    public bool bIsUserAttribBased;
    public bool bIsBasedOn_event_group_id;
}
