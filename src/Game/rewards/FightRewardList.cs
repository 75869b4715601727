using System.Text.Json.Serialization;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>The fight rewards per game mode; built in, no overlay.</summary>
public class FightRewardList
{
    public static string AssetPath = "Configs/_FightRewardList";

    public List<FightReward> m_fightRewardList = [];

    [JsonIgnore]
    public List<FightReward> RewardList { get => m_fightRewardList; set => m_fightRewardList = value; }

    /// <summary>The first entry of the mode, or null (the content checks require one per fightable mode).</summary>
    public FightReward? GetFightReward(eGameMode mode) => m_fightRewardList?.Find(r => r != null && r.m_gameMode == mode);
}
