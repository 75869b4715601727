/*
 * Holds one reward icon's kind, subtype and amount, and can fly that icon into another.
 * TallyReward starts the flight and DelayedTally finishes it: once the time has passed it adds the
 * amount to the target through ToggleReward, raises the progress event and clears itself.
 * EnablePitReward fills the fields that the hand-over and MatchReward read, so it has to come
 * before either.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// A reward icon of the events screen's pit-run rows. It can fly into another icon and add its amount there: the
/// tally that moves a won level's rewards onto the accumulated chest.
/// </summary>
public sealed class PanelMenuEventsRewardObject : PanelMenuRewardObject
{
    public const float PopScale = 1.15f, PopSeconds = 0.125f;

    eRewardType _reward = eRewardType.NONE;
    int _subReward = -1;
    int _amount;
    public RewardData? rewardref;
    /// <summary>
    /// The routine is started by name and takes no arguments, so its target and duration wait in
    /// these fields.
    /// </summary>
    PanelMenuEventsRewardObject? tallyTarget;
    float tallyTime;

    public eRewardType Reward { get => _reward; set => _reward = value; }
    public int SubReward { get => _subReward; set => _subReward = value; }
    public int Amount { get => _amount; set => _amount = value; }

    public override float ScaleCharacter => 0.75f;
    public override float ScaleRairity => 0.55f;
    public override float ScaleChest => 1f;
    public override float ScaleGem => 0.55f;
    public override float ScaleGold => 0.5f;
    public override float ScaleDefault => 0.75f;
    public override float ScaleStar => 1f;
    public override float ScaleKey => 1f;
    public override float ScaleEnergy => 0.45f;
    public override float ScaleHeal => 0.45f;
    public override float ScaleRevive => 0.45f;
    public override float ScaleProtection => 0.5f;
    public override float ScaleIncomeBoost => 0.5f;

    /// <summary>
    /// Hides the base version instead of overriding it: a call through the base class still gets
    /// the base names. A rarity not listed gets the common card.
    /// </summary>
    public static new string GetRarityCard(RarityType rarity) => rarity switch
    {
        RarityType.RARE => "CardRareReward",
        RarityType.EPIC => "CardEpicReward",
        RarityType.LEGENDARY => "CardLegendaryReward",
        _ => "CardCommonReward",
    };

    /// <summary>
    /// Undoes what a flight leaves behind, a scale of 1.1 and an alpha of 0, so a used icon can be
    /// shown again.
    /// </summary>
    public void EnableReward()
    {
        Transform.LocalScale = Vector3.One;
        if (GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void EnablePitReward(RewardData reward)
    {
        rewardref = reward;
        EnableReward(reward);
        EnableReward();
        _reward = reward.Type;
        _subReward = reward.Subtype;
        _amount = reward.Count;
    }

    public void DisablePitReward()
    {
        _reward = eRewardType.NONE;
        _subReward = -1;
        DisableReward();
    }

    /// <summary>Whether a reward of this kind adds onto this icon: characters and rarity cards by their subtype too; chests, trophies, crowns, stars, energy and quest points never.</summary>
    public bool MatchReward(eRewardType type, int subType) => type switch
    {
        eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY => type == _reward && subType == _subReward,
        >= eRewardType.CURRENCY_SOFT and <= eRewardType.EXPERIENCE => type == _reward,
        >= eRewardType.ENERGY_SMALL and <= eRewardType.KEY_WEAPONSWORD => type == _reward,
        _ => false,
    };

    public void ToggleReward(eRewardType type, int subType, int amount)
    {
        // An icon already on show adds up: 5 showing plus 3 arriving reads as 8. A hidden one is
        // switched on and drawn from the arriving reward instead.
        if (GameObject.ActiveSelf)
        {
            _amount += amount;
            if (labelAmount is not null) labelAmount.Text = AmountText(_amount);
        }
        else
        {
            rewardref ??= new RewardData();
            rewardref.Type = type;
            rewardref.Subtype = subType;
            rewardref.Count = amount;
            EnableReward(rewardref);
            EnableReward();
        }
        // The icon pops to 1.15 and eases back to its normal size, in both cases above.
        Transform.LocalScale = new Vector3(PopScale, PopScale, 1f);
        TweenScale.Begin(GameObject, PopSeconds, Vector3.One);
    }

    public void TallyReward(float x, float y, float z, float time, PanelMenuEventsRewardObject? target)
    {
        // Drops a hand-over that is still waiting, so a restarted flight delivers its amount once.
        StopAllRoutines();
        tallyTarget = target;
        tallyTime = time;
        TweenPosition.Begin(GameObject, time, new Vector3(x, y, z), worldSpace: true);
        TweenScale.Begin(GameObject, time, new Vector3(1.1f, 1.1f, 1f));
        TweenAlpha.Begin(GameObject, time, 0f);
        StartRoutine(nameof(DelayedTally));
    }

    IEnumerator DelayedTally()
    {
        yield return WaitRealSeconds.For(tallyTime);
        var target = tallyTarget;
        // The hand-over has to come before DisablePitReward, which resets the kind and subtype
        // passed on here.
        target?.ToggleReward(_reward, _subReward, _amount);
        // The flag is true when the flight had no target icon, so listeners can tell that the
        // amount was not added to one.
        PanelMenuEvents.RaiseEventsProgressReward(Transform.Position, target is null);
        DisablePitReward();
    }
}
