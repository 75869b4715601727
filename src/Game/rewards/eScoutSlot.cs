namespace Qorvanguard.Game.Rewards;

/// <summary>The scouting slots; slot n belongs to node n.</summary>
public enum eScoutSlot
{
    Slot1 = 0, Slot2 = 1, Slot3 = 2, Slot4 = 3, Slot5 = 4, Slot6 = 5, Slot7 = 6, Slot8 = 7, Max = 8,
}
