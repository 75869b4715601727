namespace Qorvanguard.Game.Rewards;

/// <summary>A reward choice of a gacha item: its type and the subtypes it draws from.</summary>
public class NewGachaChoice
{
    public eRewardType rewardType;
    public List<RewardSubType> rewardSubTypes = [];
}
