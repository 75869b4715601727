namespace Qorvanguard.Game.Rules.Events;

/// <summary>The territories the live events use, with the scene of each. Built in at <see cref="AssetPath"/>.</summary>
public class EventTerritoryDataList
{
    public static string AssetPath = "Configs/_EventTerritoryData";

    public List<EventTerritoryData> Territories = [];
}
