namespace Qorvanguard.Game.Quests;

/// <summary>The daily-quest definitions: the quests offered, by id, with their goal counts.</summary>
public class QuestDataSO
{
    public List<QuestDefinition> quests = [];
}
