namespace Qorvanguard.Game.Rewards;

/// <summary>The kind of character filter of a <see cref="RewardSubType"/>.</summary>
public enum eRewardSubType
{
    NONE = 0,
    RARITY = 1,
    WEAPON = 2,
    FACTION = 3,
    CHAR_LIST = 4,
    TIER = 5,
    MAX = 6,
}
