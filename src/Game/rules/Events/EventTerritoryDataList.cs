
namespace Qorvanguard.Game.Rules.Events;

/// <summary>The event colours of the menu map, one entry per event mode. Built in at <see cref="AssetPath"/>.</summary>
public class EventTerritoryDataList
{
    public static string AssetPath = "Configs/_EventTerritoryData";

    public List<EventTerritoryData> m_data = [];

    /// <summary>The first entry for the mode, or none.</summary>
    public EventTerritoryData? GetConfig(eGameMode mode)
    {
        foreach (var e in m_data) if (e.m_gameMode == mode) return e;
        return null;
    }
}
