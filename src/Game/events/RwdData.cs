using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Events;

/// <summary>One rank bracket of an event's rewards: its comparison and limit, whether it was paid, and its chest entries.</summary>
public sealed class RwdData
{
    public RwdCondition.eOperator operation = RwdCondition.eOperator.none;
    public double limit;
    public bool bRewarded;
    public List<Rwd> rewards = [];

    public int RewardCount => rewards.Count;

    /// <summary>Appends the fixed rewards of every chest entry, as many times as the entry's count.</summary>
    public void GetForcedRewards(int playerLevel, long trophies, List<RewardData> into)
    {
        foreach (var entry in rewards)
            for (int i = 0; i < entry.qty; i++) entry.chest.GetForcedRewards(into);
    }
}
