using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// One tier of an event's or a rivalry's ranking payout, as a ranking row shows it: the rank range by its operator and
/// limits, the chests it pays and the rewards forced for the player's level and trophies.
/// </summary>
public sealed record RankingRewardTier(RankOperator Operator, double limit, double limit_min = 0, double limit_max = 0)
{
    public List<(eChestType Chest, int Quantity)> Chests { get; init; } = [];
    public List<RewardData> ForcedRewards { get; init; } = [];
}
