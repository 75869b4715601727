using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Rules.Events;

/// <summary>The map's colours for a territory where an event of a game mode runs: fill, border and the event node.</summary>
public class EventTerritoryData
{
    public eGameMode m_gameMode = eGameMode.NONE;
    public ColorData m_territoryColor = ColorData.White;
    public ColorData m_territoryBorderColor = ColorData.White;
    public ColorData m_nodeColor = ColorData.White;

    [JsonIgnore] public eGameMode GameMode { get => m_gameMode; set => m_gameMode = value; }
    [JsonIgnore] public ColorData TerritoryColor { get => m_territoryColor; set => m_territoryColor = value; }
    [JsonIgnore] public ColorData TerritoryBorderColor { get => m_territoryBorderColor; set => m_territoryBorderColor = value; }
    [JsonIgnore] public ColorData NodeColor { get => m_nodeColor; set => m_nodeColor = value; }
}
