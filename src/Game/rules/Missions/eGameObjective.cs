namespace Qorvanguard.Game.Rules.Missions;

/// <summary>What a fight is won by.</summary>
public enum eGameObjective
{
    NONE = -1,
    SCORE = 0,
    SCORE_TIME = 1,
    TIME = 2,
    KILL_TIME = 3,
    SURVIVAL = 4,
    MAX = 5,
}
