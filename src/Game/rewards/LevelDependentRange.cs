using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>An amount range under a key: a reward type name or a rarity name.</summary>
public class LevelDependentRange
{
    public eRewardType rewardType;
    public string reward = "";
    public RangeMinMax range = new();
}
