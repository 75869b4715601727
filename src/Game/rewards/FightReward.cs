using System.Text.Json.Serialization;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>What a won fight of one mode pays: the key kind and its range, and the reward per reached score threshold.</summary>
public class FightReward
{
    public eGameMode m_gameMode;
    public eRewardType m_rewardType;
    public eRewardType m_thresholdReward;
    public int m_rewardQuantity;
    public int m_minKeys;
    public int m_maxKeys;

    [JsonIgnore] public eGameMode GameMode { get => m_gameMode; set => m_gameMode = value; }
    [JsonIgnore] public eRewardType RewardType { get => m_rewardType; set => m_rewardType = value; }
    [JsonIgnore] public eRewardType ThresholdReward { get => m_thresholdReward; set => m_thresholdReward = value; }
    [JsonIgnore] public int RewardQuantity { get => m_rewardQuantity; set => m_rewardQuantity = value; }
    [JsonIgnore] public int MinKeys { get => m_minKeys; set => m_minKeys = value; }
    [JsonIgnore] public int MaxKeys { get => m_maxKeys; set => m_maxKeys = value; }
}
