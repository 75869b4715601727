using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The item of the reward screen's rows: larger icons, and it remembers the reward it shows.</summary>
public sealed class PanelMenuRewardObjects : PanelMenuRewardObject
{
    public RewardData? reward;

    public override float ScaleCharacter => 1f;
    public override float ScaleChest => 2f;
    public override float ScaleGem => 1.15f;
    public override float ScaleGold => 1f;
    public override float ScaleDefault => 1.5f;
    public override float ScaleStar => 2f;
    public override float ScaleKey => 2.25f;
    public override float ScaleEnergy => 0.85f;
    public override float ScaleHeal => 0.85f;
    public override float ScaleRevive => 0.85f;
    public override float ScaleProtection => 0.9f;
    public override float ScaleIncomeBoost => 0.9f;
    public override bool OffsetValid => false;

    public void EnableReward(RewardData reward, bool view)
    {
        this.reward = reward;
        EnableReward(reward);
        // A fighter's card in the row would take the tap that collects the row; the whole screen is the collect.
        squadObj?.SetTouches(false);
    }

    public void DisableReward(bool hide) => DisableReward();
}
