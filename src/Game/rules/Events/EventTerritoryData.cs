namespace Qorvanguard.Game.Rules.Events;

/// <summary>An event territory: its id, text key and fight scene.</summary>
public class EventTerritoryData
{
    public int ID;
    public string NameKey = "";
    public string Scene = "";
}
