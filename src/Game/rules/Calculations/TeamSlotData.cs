namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>A team slot and the player level that opens it.</summary>
public struct TeamSlotData
{
    public int Index;
    public int UnlockLevel;

    public TeamSlotData(int index, int unlockLevel) { Index = index; UnlockLevel = unlockLevel; }
}
