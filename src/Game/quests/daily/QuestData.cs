using System.Text.Json.Serialization;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Quests;

/// <summary>One level band: the objectives for players from MinLevel to MaxLevel, their amounts scaled by level.</summary>
public class LevelBasedObjectiveData
{
    [JsonPropertyName("MinLevel")] public int m_MinLevel;
    [JsonPropertyName("MaxLevel")] public int m_MaxLevel;
    [JsonPropertyName("Multiplier")] public float m_Multiplier = 1;
    [JsonPropertyName("Offset")] public float m_Offset;
    [JsonPropertyName("Objectives")] public List<QuestObjectiveData> m_QuestObjectiveData = [];

    public void UpdateCondition(int level)
    {
        float m = m_Multiplier + m_Offset * (level - m_MinLevel + 1);
        foreach (var o in m_QuestObjectiveData) o.Update(m);
    }

    public void Clear()
    {
        foreach (var o in m_QuestObjectiveData) o.Clear();
    }
}

/// <summary>
/// One daily quest definition. The definition objects are shared with the loaded sets, so the collected amounts in
/// their conditions are the live progress.
/// </summary>
public partial class QuestData
{
    public enum BookType { book1 = 0, book2 = 1, book3 = 2, book4 = 3 }

    [JsonPropertyName("ID")] public string m_ID = "";
    [JsonPropertyName("Key")] public string m_Key = "";
    [JsonPropertyName("Description")] public string m_DescKey = "";
    [JsonPropertyName("Title")] public string m_TitleKey = "";
    [JsonPropertyName("State")] public KX_Quest<QuestData>.eState m_State = KX_Quest<QuestData>.eState.LOCKED;
    [JsonPropertyName("LevelObjectives")] public List<LevelBasedObjectiveData> m_LevelObjectiveData = [];
    [JsonPropertyName("RewardData")] public List<QuestRewardData> m_RewardData = [];
    [JsonPropertyName("Book")] public BookType m_Book = BookType.book1;
    [JsonPropertyName("CanUpdateWhileRunning")] public bool m_CanUpdateWhileRunning;
    [JsonPropertyName("IsSkippable")] public bool m_IsSkippable = true;
    [JsonPropertyName("LoadedToPlayerLevel")] public int m_LoadedToPlayerLevel = -1;
    public Currency SkipCost = new(Qorvanguard.Game.Rules.eCurrency.Gold, 0);
    public Currency EntryCost = new(Qorvanguard.Game.Rules.eCurrency.Gold, 0);

    /// <summary>The level the quest is loaded for; setting it rebuilds the display texts.</summary>
    [JsonIgnore]
    public int LoadedToPlayerLevel
    {
        get => m_LoadedToPlayerLevel;
        set
        {
            m_LoadedToPlayerLevel = value;
            SetDisplayTexts();
        }
    }

    public LevelBasedObjectiveData? GetLevelBasedData(int playerLevel)
    {
        foreach (var band in m_LevelObjectiveData)
            if (band.m_MinLevel <= playerLevel && playerLevel <= band.m_MaxLevel) return band;
        return null;
    }

    public bool IsObjectiveAvailableForLevel(int level) => GetLevelBasedData(level) != null;

    /// <summary>
    /// The objectives of the band for the level, rescaled to the loaded level on every read (which also puts the
    /// at-most assigned conditions back to their start); the first band unscaled when none covers it.
    /// </summary>
    public List<QuestObjectiveData>? ObjectiveData(int level)
    {
        if (GetLevelBasedData(level) is { } band)
        {
            band.UpdateCondition(m_LoadedToPlayerLevel);
            return band.m_QuestObjectiveData;
        }
        return m_LevelObjectiveData.Count > 0 ? m_LevelObjectiveData[0].m_QuestObjectiveData : null;
    }

    public List<QuestObjectiveData>? ObjectiveData() => ObjectiveData(m_LoadedToPlayerLevel);

    public bool PerformAction(int level, eGameMode gameMode, KX_Quest<QuestData> quest, List<QuestAction> actions) =>
        PerformAction(level, gameMode, eVersusType.NONE, quest, actions);

    /// <summary>Offers a report to every listening objective; the result is the last listener's.</summary>
    public bool PerformAction(int level, eGameMode gameMode, eVersusType versusType, KX_Quest<QuestData> quest, List<QuestAction> actions)
    {
        var objectives = ObjectiveData();
        if (objectives is null) return false;
        bool result = false;
        foreach (var o in objectives)
            if (o.Listens(gameMode, versusType)) result = o.CheckObjectiveProgress(actions);
        if (AreAllObjectivesCompleted(level, objectives)) DailyQuestSystem.OnQuestComplete(quest);
        return result;
    }

    public bool AreAllObjectivesCompleted(int level, List<QuestObjectiveData> objectives)
    {
        foreach (var o in objectives)
            if (!o.AreAllConditionsSatisfied()) return false;
        return true;
    }

    QuestObjectiveData? First() => ObjectiveData() is { Count: > 0 } list ? list[0] : null;

    /// <summary>Progress of the first objective in percent, capped at 100; a target of 0 counts as done.</summary>
    public float GetProgress()
    {
        if (First() is not { } o) return 0;
        int target = o.GetDisplayAmount();
        if (target == 0) return 100;
        return MathF.Min(100, o.GetCollectedAmount() * 100 / target);
    }

    public eGameMode GetGameMode() => First()?.m_GameMode ?? eGameMode.MAX;

    public eVersusType GetVersusMode() => First()?.m_VesusMode ?? eVersusType.NONE;

    public bool IsCollectTrophyQuest() => First()?.IsCollectTrophyQuest() ?? false;

    public string GetRewardTypeForKXA()
    {
        if (m_RewardData.Count == 0) return "";
        var first = m_RewardData[0];
        if (first.m_ChestType == eChestType.NONE) return first.m_Rewards.Count > 0 ? first.m_Rewards[0].Type.ToString() : "";
        return first.m_ChestType.ToString();
    }

    /// <summary>Unloads the quest: level -1, texts of the first band, every collected amount 0.</summary>
    public void Clear()
    {
        LoadedToPlayerLevel = -1;
        foreach (var band in m_LevelObjectiveData) band.Clear();
    }
}
