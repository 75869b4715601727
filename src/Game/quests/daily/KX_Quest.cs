using System.Text.Json.Serialization;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Quests;

/// <summary>The live record of one quest in play: its set and key, the slot showing it, its state and definition.</summary>
public class KX_Quest<T>
{
    public enum eState { NONE = -1, LOCKED = 0, NOT_STARTED = 1, STARTED = 2, CLAIM = 3, CLAIMED = 4, SKIPPED = 5, COMPLETED = 6, INACTIVE = 7, ENDED = 8 }

    [JsonPropertyName("NodeID")] public int m_NodeID;
    [JsonPropertyName("QuestSetKey")] public string m_QuestSetKey = "";
    [JsonPropertyName("QuestKey")] public string m_QuestKey = "";
    [JsonPropertyName("State")] public eState m_State = eState.LOCKED;
    [JsonPropertyName("Data")] public T? m_Data;
    [JsonPropertyName("ObjectiveSaveState")] public List<QuestObjectiveSaveState>? m_ObjectiveSaveState;

    public KX_Quest() { }

    public KX_Quest(string setKey, string questKey, eState state, T data, int nodeID)
    {
        m_NodeID = nodeID;
        m_Data = data;
        m_QuestSetKey = setKey;
        m_QuestKey = questKey;
        m_State = state;
        m_ObjectiveSaveState = [];
    }

    [JsonIgnore] public string QuestSetKey { get => m_QuestSetKey; set => m_QuestSetKey = value; }
    [JsonIgnore] public string QuestKey { get => m_QuestKey; set => m_QuestKey = value; }
    [JsonIgnore] public eState State { get => m_State; set => m_State = value; }
    [JsonIgnore] public T? Data { get => m_Data; set => m_Data = value; }
    [JsonIgnore] public List<QuestObjectiveSaveState>? ObjectiveSaveState { get => m_ObjectiveSaveState; set => m_ObjectiveSaveState = value; }
    [JsonIgnore] public int NodeID { get => m_NodeID; set => m_NodeID = value; }

    public void Start() => m_State = eState.STARTED;
    public void Claim() => m_State = eState.CLAIM;
    public void Completed() => m_State = eState.COMPLETED;
    public void Skip() => m_State = eState.SKIPPED;

    public void UpdateSaveState(List<QuestObjectiveSaveState> list) => m_ObjectiveSaveState = list;
}

/// <summary>What a quest pays; the first record's chest type decides whether the rewards come as they are or in a chest.</summary>
public class QuestRewardData
{
    [JsonPropertyName("ChestType")] public eChestType m_ChestType = eChestType.BRONZE;
    [JsonPropertyName("Rewards")] public List<RewardData> m_Rewards = [];
}

public class QuestChestRewardRequirement
{
    public eRewardType rewardType = eRewardType.QUEST_POINT;
    public int count;
    public int minLevel;
}

/// <summary>A mega reward: the chest paid once enough quest points are collected.</summary>
public class QuestChestReward
{
    public eChestType chestType = eChestType.NONE;
    public QuestChestRewardRequirement chestRewardRequirement = new();
}

public class QuestMegaReward
{
    public List<QuestChestReward> questChestRewards = [];

    /// <summary>Draws evenly among the entries open at the level whose chest differs from the previous one.</summary>
    public QuestChestReward? GetQuestChestReward(eChestType previousChest, int level)
    {
        var kept = questChestRewards.FindAll(r => r.chestRewardRequirement.minLevel <= level && r.chestType != previousChest);
        return kept.Count == 0 ? null : kept[GachaRandom.Range(0, kept.Count)];
    }
}
