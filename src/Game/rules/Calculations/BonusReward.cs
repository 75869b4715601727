namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>A fight-end bonus reward between min and max, scaled by the win streak.</summary>
public class BonusReward
{
    public eRewardType reward;
    public int min;
    public int max;

    public bool IsValid => min >= 0 && max >= 1 && max >= min && reward != eRewardType.NONE;
}
