using Qorvanguard.Game.Player.Save;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The chests of the profile as far as the start-up needs them: the save section (kept whole until the chest
/// screens read it) and the rewards cached while a fight ran, moved to the pending rewards once the profile is in.
/// </summary>
public class ChestManager : KeptMapSection
{
    readonly List<RewardData> cachedRewards = [];
    readonly List<RewardData> pendingRewards = [];

    public int CachedRewardsCount => cachedRewards.Count;
    public IReadOnlyList<RewardData> PendingRewards => pendingRewards;

    public void CacheReward(RewardData reward) => cachedRewards.Add(reward);

    public void MovePendingCacheRewardsToPendingRewards(string? tag)
    {
        pendingRewards.AddRange(cachedRewards);
        cachedRewards.Clear();
    }
}
