namespace Qorvanguard.Game.Quests;

/// <summary>What an achievement counts; the values are stored in the list asset.</summary>
public enum eAchivementType
{
    ENEMY_KILL = 0,
    WIN_PVP = 1,
    SP_MOVES = 2,
    SCORING = 3,
    PURCHASE = 4,
    BOROUGH_LORD = 5,
    EVENT_CHAMP = 6,
    LEGENDARY = 7,
    WASTELAND_WANDERER = 8,
    MARROWFEN_UPRISING = 9,
    MAX = 10,
}
