using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>A reward other than a character that a chest may give, with its amount range.</summary>
public sealed class NonGuaranteedRewards(eRewardType type, int min, int max)
{
    public eRewardType type = type;
    public RangeMinMax range = new(min, max);
}
