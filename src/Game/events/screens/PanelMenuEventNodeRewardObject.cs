/*
 * Gives a reward icon its fixed scales for small tiles and remembers the reward it was last given.
 * The drawing itself is left to the inherited reward icon.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>The small reward icon of an event tile and of the scouting nodes: smaller chests and currencies, no label lift.</summary>
public sealed class PanelMenuEventNodeRewardObject : PanelMenuRewardObject
{
    public RewardData? reward;

    public override float ScaleCharacter => 0.38f;
    public override float ScaleRairity => 0.5f;
    public override float ScaleChest => 1f;
    public override float ScaleGem => 0.65f;
    public override float ScaleGold => 0.55f;
    public override float ScaleDefault => 0.65f;
    public override float ScaleStar => 1.5f;
    public override float ScaleKey => 1f;
    public override float ScaleEnergy => 0.55f;
    public override float ScaleHeal => 0.45f;
    public override float ScaleRevive => 0.5f;
    public override float ScaleProtection => 0.45f;
    public override float ScaleIncomeBoost => 0.45f;
    public override bool OffsetValid => false;

    public void EnableReward(RewardData data, bool view)
    {
        reward = data;
        // The single argument picks the inherited overload, so this call does not run into itself.
        EnableReward(data);
    }

    /// <summary>
    /// The reward field is left as it was, so it names the last reward given, not one on view.
    /// </summary>
    public void DisableReward(bool hide) => DisableReward();
}
