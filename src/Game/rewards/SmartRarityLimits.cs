namespace Qorvanguard.Game.Rewards;

/// <summary>Card limits of a scouting node's smart rewards per rarity; below 1 excludes the rarity.</summary>
public class SmartRarityLimits
{
    public int LIMIT_COMMON = 1;
    public int LIMIT_RARE = 1;
    public int LIMIT_EPIC = 1;
    public int LIMIT_LEGENDARY = 1;
}
