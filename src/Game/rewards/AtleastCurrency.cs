using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>The least range of gold or gems a chest gives.</summary>
public sealed class AtleastCurrency(eRewardType type, int min, int max)
{
    public eRewardType type = type;
    public RangeMinMax range = new(min, max);
}
