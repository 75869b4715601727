namespace Qorvanguard.Game.Quests;

/// <summary>One daily quest: its id, text key and the count that completes it.</summary>
public class QuestDefinition
{
    public string id = "";
    public string textKey = "";
    public int goal = 1;
}
