namespace Qorvanguard.Game.Player;

/// <summary>The status of an adventure, mission, scenario, node or territory.</summary>
public enum eStatus
{
    NONE = -1,
    LOCKED = 0,
    UNLOCKED = 1,
    ACTIVE = 2,
    COMPLETED = 3,
    MAX = 4,
}
