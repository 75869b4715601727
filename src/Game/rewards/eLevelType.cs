namespace Qorvanguard.Game.Rewards;

/// <summary>Which player value selects a gacha container's level entry.</summary>
public enum eLevelType
{
    NONE = 0,
    PLAYER_LEVEL = 1,
    TERRITORY_LEVEL = 2,
    TROPHY_LEVEL = 3,
}
