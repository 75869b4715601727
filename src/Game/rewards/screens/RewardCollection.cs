using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>One group of rewards the reward screen presents together: a row, or one single reward.</summary>
public sealed class RewardCollection
{
    public List<RewardData>? rewards = [];

    public int Count => rewards?.Count ?? 0;

    public void AddRewards(List<RewardData>? list)
    {
        if (list is null) return;
        rewards ??= [];
        rewards.AddRange(list);
    }

    public void AddReward(RewardData? reward)
    {
        if (reward is null) return;
        rewards ??= [];
        rewards.Add(reward);
    }
}
