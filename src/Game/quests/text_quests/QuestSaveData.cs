using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>The quest model's second component: it holds no data and its moments do nothing.</summary>
public class QuestSaveData : GameBehaviour
{
}
