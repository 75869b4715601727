namespace Qorvanguard.Game.Player.Objectives;

/// <summary>One objective sentence: its key (also the localisation key) and the values for its placeholders, in order.</summary>
public class MissionObjectiveTextData
{
    public enum DisplayType { Location = 0, Character = 1, Faction = 2, Boss = 3 }

    public string key = "";
    public List<DisplayType> type = [];
}
