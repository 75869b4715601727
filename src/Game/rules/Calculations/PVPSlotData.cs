namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>A versus defence slot and the player level that opens it.</summary>
public struct PVPSlotData
{
    public int Index;
    public int UnlockLevel;

    public PVPSlotData(int index, int unlockLevel) { Index = index; UnlockLevel = unlockLevel; }
}
