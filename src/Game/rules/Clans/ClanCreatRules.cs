namespace Qorvanguard.Game.Rules.Clans;

/// <summary>Clan creation limits: x = fewest characters, y = most characters.</summary>
public class ClanCreatRules
{
    public Vector2Data clanNameCharLimit;
    public Vector2Data clanTagCharLimit;
    public Vector2Data clanDescCharLimit;
    public int clanMaxMembers;
    public int clanMinMembers;
}
