namespace Qorvanguard.Game.Rules;

/// <summary>The territory bonuses whose strength the bonus asset holds.</summary>
public enum eBonusType
{
    NONE = 0,
    HEALTIME_REDUCE = 1,
    SCOUTTIME_REDUCE = 2,
    QUEST_REWARD = 3,
    SPECIAL_ACTIVATE = 4,
    SPECIAL_DAMAGE = 5,
    PVP_INCOME = 6,
    TROPHY_INCOME = 7,
    TRADE_COST = 8,
    TERRITORY_GEM_INCOME = 9,
    TERRITORY_GOLD_INCOME = 10,
    ENERGY_GENERATION = 11,
    MAX = 12,
}
