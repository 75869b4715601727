using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>A reward other than a character that a chest always gives, with its amount range.</summary>
public sealed class GuaranteedRewards(eRewardType type, int min, int max)
{
    public eRewardType type = type;
    public RangeMinMax range = new(min, max);
}
