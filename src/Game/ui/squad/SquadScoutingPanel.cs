using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rules.Calculations;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The scouting choice: the node's duration (with the time bonus), its cost for the picked character, and its reward.</summary>
public sealed class SquadScoutingPanel : SquadPanel
{
    public UIWidget? widgetStats;
    public UILabel? labelTimeTotal, labelTimeReduced, labelTime, labelCostTotal, labelCostReduced, labelCost, labelReward, labelAction;
    public UIWidget? buttonSelect;
    public UICollider? buttonCollider;
    eScoutNode nodeID;

    public eScoutNode NodeID => nodeID;
    public bool EnterEnabled => buttonCollider is null || buttonCollider.Enabled;

    public void InitScoutingReward()
    {
        if (buttonSelect is not null) buttonCollider ??= buttonSelect.GetComponent<UICollider>();
    }

    public void EnableScouting(ScoutingNodeData? node)
    {
        if (node is null) return;
        nodeID = node.NodeID;
        EnableReward();
    }

    ScoutingReward? CurrentReward => GameManager.PlayerData?.ScoutingCache.GetNodeCache(nodeID)?.Reward;

    /// <summary>The node's reward: its chest's name, or the first entry's title; a character shows only its rarity.</summary>
    public void EnableReward()
    {
        var reward = CurrentReward;
        if (labelReward is null) return;
        var first = reward?.rewards is { Count: > 0 } list ? list[0] : null;
        if (reward is null || (first is null && reward.chestType == eChestType.NONE)) { labelReward.GameObject.SetActive(false); return; }
        labelReward.GameObject.SetActive(true);
        if (reward.chestType != eChestType.NONE) labelReward.Text = ChestData.GetChestName(reward.chestType);
        else if (first!.rewardType is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
            labelReward.Text = Liveops.LocalizedText.Get(CharacterStatData.GetRarity(BalanceData.PlayerStats?.GetCharacterRarity((ePlayerCharacter)first.subType) ?? CharacterStatData.RarityType.COMMON)) + " x" + first.qty.ToString(CultureInfo.InvariantCulture);
        else labelReward.Text = Liveops.LocalizedText.Get(Qorvanguard.Game.Rewards.Screens.RewardLooks.GetRewardTitle(first.rewardType)) + " x" + first.qty.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowRewardPopup() => KXA.OnScreen(KXA.eScreenNames.Pop_Up_Scout_Rewards);

    /// <summary>The enter button works only while a dock is filled (dimmed to 0.2 otherwise).</summary>
    public void DisableEnter()
    {
        bool any = GameManager.PersistentData.CurrentCharacters.Exists(c => c != ePlayerCharacter.None);
        if (buttonSelect is not null) buttonSelect.Alpha = any ? 1f : 0.2f;
        if (buttonCollider is not null) buttonCollider.Enabled = any;
    }

    public override void Update(SquadState newState, bool instant)
    {
        SquadTween.Move(widgetStats, new Vector3(upgradeActive || energyActive ? -1024f : 0f, 36f, 0f), instant ? 0f : 0.5f);
        lootActive = newState == SquadState.LOOT;
    }

    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        var node = RewardServices.Scouting?.GetScoutingNode(nodeID);
        if (node is null || statData is null) return;
        float factor = squadData?.LevelFactor ?? 0f;
        long total = node.TimeTotal;
        bool bonus = GameManager.BonusManager is { bIsScoutBonus: true };
        long reduced = total;
        if (bonus && BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.SCOUTTIME_REDUCE) is { } box)
            reduced = (long)(total - total * box.percentage / 100f);
        if (labelTimeTotal is not null)
        {
            if (reduced <= 0) labelTimeTotal.Text = Liveops.LocalizedText.Get("k_SC_TIME_INSTANT");
            else if (SquadTimeText.Short(total, false) is { } s) labelTimeTotal.Text = s;
        }
        if (labelTimeReduced is not null)
        {
            bool show = reduced > 0 && bonus;
            labelTimeReduced.GameObject.SetActive(show);
            if (show) labelTimeReduced.Text = SquadTimeText.Short(reduced, true) ?? "";
        }
        if (labelTime is not null) labelTime.Text = SquadTimeText.Duration(total);
        int price = (int)(node.CostEntry.Amount * ScoutingNodeData.PriceScale(GameManager.PlayerData?.Level ?? 1));
        int cost = PlayerCharacterData.GetScoutingCost(statData, factor, price);
        if (labelCostTotal is not null) labelCostTotal.Text = price.ToString(CultureInfo.InvariantCulture);
        if (labelCost is not null) labelCost.Text = cost.ToString("n0", CultureInfo.InvariantCulture);
        if (labelCostReduced is not null)
        {
            labelCostReduced.GameObject.SetActive(price - cost >= 1);
            labelCostReduced.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
        if (labelAction is not null) labelAction.Transform.LocalPosition = cost > 0 ? new Vector3(-91f, 0f, 0f) : Vector3.Zero;
        DisableEnter();
    }
}
