using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>The player level from which a scouting node is open.</summary>
public class ScoutingSlotData
{
    public eScoutSlot slotID;
    public int unlockLevel;

    public bool IsUnlocked => (GameManager.PlayerData?.Level ?? 1) >= unlockLevel;
}
