namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>The records' in-place order by id: each later position holding a smaller id is swapped forward.</summary>
public static class QuestOrder
{
    public static void SortById<T>(List<T> list, Func<T, float> id)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (id(list[j]) < id(list[i])) (list[i], list[j]) = (list[j], list[i]);
    }
}
