namespace Qorvanguard.Game.Rewards;

/// <summary>The downloaded overlay of the scouting configuration: the two lists it replaces.</summary>
public class ScoutingDataListWrapper
{
    public List<ScoutingNodeData>? NodeData;
    public List<ScoutingSlotData>? SlotData;
}
