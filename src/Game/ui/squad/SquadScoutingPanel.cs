/*
 * Drives the scouting side of the squad screen for one node at a time. InitScoutingReward prepares
 * the reward card, the rarity reward and the button's collider. EnableScouting then stores the
 * node's ID, on which the reward display, the reward popup and the character refresh all depend,
 * so it comes before them. Each character refresh looks the node up again by that ID, works out
 * time and cost for the character, and ends by setting the enter button from the docks.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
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
    /// <summary>The currency of the node's price, beside its full price, its reduced price and the enter button's cost.</summary>
    public UISprite? spriteCostTotal, spriteCostReduced, spriteCurrency;
    /// <summary>The marks between a full value and its reduced one, shown with the reduced value.</summary>
    public UISprite? spriteTimeReducedDiff, spriteCostReducedDiff;
    /// <summary>
    /// Taken from buttonSelect by InitScoutingReward when not assigned beforehand; while it is
    /// null, EnterEnabled reports true.
    /// </summary>
    public UICollider? buttonCollider;
    /// <summary>The node's reward as an item (icon and amount, or a card); a hidden character shows as its rarity.</summary>
    public Events.Screens.PanelMenuEventNodeRewardObject? _NodeRewardObject;
    public GameObject? widgetContents;
    /// <summary>
    /// One instance reused for hidden characters: EnableReward overwrites its Subtype and Count
    /// each time before handing it to the item.
    /// </summary>
    RewardData? _RarityRwdData;
    /// <summary>
    /// The key for both the cached reward and the node's route and price; a null node passed to
    /// EnableScouting leaves it as it was.
    /// </summary>
    eScoutNode nodeID;

    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    public eScoutNode NodeID => nodeID;
    public RewardData? RarityReward => _RarityRwdData;
    public bool EnterEnabled => buttonCollider is null || buttonCollider.Enabled;

    public void InitScoutingReward()
    {
        // Without the item or the template no card is made, but the rarity reward and the collider
        // below are still set up. The card hangs under squadBase, or under the item itself when
        // that is null.
        if (_NodeRewardObject is { } item && Resources.Load<GameObject>(CardTemplate) is { } template)
        {
            var card = Instantiate(template, (item.squadBase ?? item.GameObject).Transform).GetComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>();
            item.InitReward(card);
        }
        _RarityRwdData = new RewardData(eRewardType.CHARACTER_RARITY, 0, 1);
        if (buttonSelect is not null) buttonCollider ??= buttonSelect.GetComponent<UICollider>();
    }

    public void EnableScouting(ScoutingNodeData? node)
    {
        if (node is null) return;
        SquadTween.Show(widgetContents, false);
        // Must be set before EnableReward, which finds the reward through this ID.
        nodeID = node.NodeID;
        EnableReward();
        // Only gems get their own icon; a price in any other currency shows the gold one.
        string coin = node.CostEntry.Type == eCurrency.Gems ? "Gem" : "Gold";
        foreach (var sprite in new[] { spriteCostTotal, spriteCostReduced, spriteCurrency })
            if (sprite is not null) sprite.SpriteName = coin;
    }

    /// <summary>
    /// Looked up on each read, so it follows nodeID and the cache; null when the player data, the
    /// node's cache entry or its reward is missing.
    /// </summary>
    ScoutingReward? CurrentReward => GameManager.PlayerData?.ScoutingCache.GetNodeCache(nodeID)?.Reward;

    /// <summary>
    /// The node's reward: its title (the chest's name, else its type's), and the item showing it; a character the
    /// node keeps hidden shows only its rarity and count. A reward without items hides the item and keeps the title.
    /// </summary>
    public void EnableReward()
    {
        var reward = CurrentReward;
        var list = reward?.GetRewards();
        if (reward is null || list is not { Count: > 0 })
        {
            _NodeRewardObject?.DisableReward(true);
            return;
        }
        var first = list[0];
        if (labelReward is not null) labelReward.Text = GetRewardTitle(reward);
        if (_NodeRewardObject is not { } item) return;
        item.GameObject.SetActive(true);
        // The reward's own type wins over the first item's, which is how a character item can be
        // presented as CHARACTER_RARITY; NONE falls back to the item's type.
        var kind = reward.rewardType != eRewardType.NONE ? reward.rewardType : first.Type;
        if (kind == eRewardType.CHARACTER_RARITY)
        {
            _RarityRwdData ??= new RewardData(eRewardType.CHARACTER_RARITY, 0, 1);
            // The item's Subtype is a character ID, while the rarity reward's Subtype is a rarity,
            // so it is converted here; COMMON stands in when PlayerStats is null.
            _RarityRwdData.Subtype = (int)(BalanceData.PlayerStats?.GetCharacterRarity((ePlayerCharacter)first.Subtype) ?? CharacterStatData.RarityType.COMMON);
            _RarityRwdData.Count = first.Count;
            item.EnableReward(_RarityRwdData, false);
        }
        else item.EnableReward(first, false);
    }

    /// <summary>What the node's reward is: its chest, its character, the rarity of a hidden character, or the item.</summary>
    public void ShowRewardPopup()
    {
        // Picks one popup in order: chest, then character or rarity, then plain item. A chest type
        // whose chest data is null falls through to the item branches, and with no item either
        // nothing opens.
        if (CurrentReward is not { } reward) return;
        var first = reward.rewards is { Count: > 0 } list ? list[0] : null;
        var popups = PopupManager.GetInstance;
        var kind = reward.rewardType != eRewardType.NONE ? reward.rewardType : first?.rewardType ?? eRewardType.NONE;
        if (reward.chestType != eChestType.NONE && reward.GetRewardChest() is { } chest)
        {
            var p = popups.ActivatePopUp<Store.PanelPopupChest>(Store.PanelPopupChest.Template, "ok", OnRewardPopup);
            p.restrictBackbutton = false;
            p.ShowInfoPopUp(chest, false, false);
        }
        else if (first is not null && kind is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
        {
            var p = popups.ActivatePopUp<PanelInfoPopup>(PanelInfoPopup.Template, "ok", OnRewardPopup);
            p.restrictBackbutton = false;
            // A hidden character passes only its rarity to the popup, so the character's ID is not
            // given away.
            if (kind == eRewardType.CHARACTER) p.ShowCharacterInfoPopup((ePlayerCharacter)first.subType);
            else p.ShowRarityInfoPopup(BalanceData.PlayerStats?.GetCharacterRarity((ePlayerCharacter)first.subType) ?? CharacterStatData.RarityType.COMMON);
        }
        else if (first is not null)
        {
            var p = popups.ActivatePopUp<Store.PanelPopupPurchase>("PanelPurchase", "ok", OnRewardPopup);
            p.restrictBackbutton = false;
            p.ShowPopup("", "", first.rewardType, Category(first.rewardType), GetRewardTitle(reward), "", "X" + first.qty.ToString(CultureInfo.InvariantCulture),
                first.qty, (eCurrency)(-1), "", false, "", null);
        }
        else return;
        // Reached only after a popup was opened, since the last branch returns.
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Scout_Rewards);
    }

    /// <summary>
    /// Closes the popup whichever button was pressed; the tag and the button are not looked at.
    /// </summary>
    public void OnRewardPopup(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    /// <summary>The chest's name, else the title of the reward's type.</summary>
    public static string GetRewardTitle(ScoutingReward reward) => reward.chestType != eChestType.NONE
        ? ChestData.GetChestName(reward.chestType)
        : Qorvanguard.Game.Rewards.Screens.PanelMenuRewardObject.GetRewardTitle(reward.rewards is { Count: > 0 } l ? l[0].rewardType : reward.rewardType);

    /// <summary>The store category an item of the reward's type is shown under.</summary>
    public static Store.UIProductCategory Category(eRewardType type) => type switch
    {
        eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE => Store.UIProductCategory.ENERGY,
        eRewardType.REVIVE or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE => Store.UIProductCategory.HEALTH,
        eRewardType.KEY_TERRITORY or eRewardType.KEY_TROPHY or eRewardType.KEY_KELVARO or eRewardType.KEY_EPIC or eRewardType.KEY_LEGENDARY
            or eRewardType.KEY_EVENT or eRewardType.KEY_COMMON or eRewardType.KEY_RARE or eRewardType.KEY_WEAPONLONGARM
            or eRewardType.KEY_WEAPONMELEE or eRewardType.KEY_WEAPONSWORD => Store.UIProductCategory.KEY,
        _ => Store.UIProductCategory.NONE,
    };

    /// <summary>The enter button works only while a dock is filled (dimmed to 0.2 otherwise).</summary>
    public void DisableEnter()
    {
        bool any = GameManager.PersistentData.CurrentCharacters.Exists(c => c != ePlayerCharacter.None);
        if (buttonSelect is not null) buttonSelect.Alpha = any ? 1f : 0.2f;
        if (buttonCollider is not null) buttonCollider.Enabled = any;
    }

    public override void Update(SquadState newState, bool instant)
    {
        // The stats slide left by 1024 while the upgrade or energy view is toggled on and return
        // to 0 otherwise; instant makes the move take no time.
        SquadTween.Move(widgetStats, new Vector3(upgradeActive || energyActive ? -1024f : 0f, 36f, 0f), instant ? 0f : 0.5f);
        lootActive = newState == SquadState.LOOT;
    }

    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        var node = RewardServices.Scouting?.GetScoutingNode(nodeID);
        // Leaving here skips DisableEnter too, so the labels and the button keep their previous
        // state.
        if (node is null || statData is null) return;
        float factor = squadData?.LevelFactor ?? 0f;
        long total = node.RouteSeconds;
        bool bonus = GameManager.BonusManager is { bIsScoutBonus: true };
        long reduced = total;
        // The cast drops the fraction: 90 seconds at 25 percent gives 67.5, stored as 67. At 100
        // percent the result is 0, which the label below shows as instant.
        if (bonus && BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.SCOUTTIME_REDUCE) is { } box)
            reduced = (long)(total - total * box.percentage / 100f);
        if (labelTimeTotal is not null)
        {
            if (reduced <= 0) labelTimeTotal.Text = Liveops.LocalizedText.Get("k_SC_TIME_INSTANT");
            else if (SquadTimeText.Short(total, false) is { } s) labelTimeTotal.Text = s;
        }
        if (labelTimeReduced is not null)
        {
            // Depends on the bonus flag, not on a difference: with the flag on but no bonus
            // container, the reduced label shows the full time.
            bool show = reduced > 0 && bonus;
            labelTimeReduced.GameObject.SetActive(show);
            if (show) labelTimeReduced.Text = SquadTimeText.Short(reduced, true) ?? "";
        }
        SquadTween.Show(spriteTimeReducedDiff, reduced > 0 && bonus);
        if (labelTime is not null) labelTime.Text = SquadTimeText.Duration(total);
        // The price the expedition charges: the node's adjusted price (direct rewards and fixed chests unscaled).
        int price = node.getAdjustedPrice();
        int cost = PlayerCharacterData.GetScoutingCost(statData, factor, price);
        if (labelCostTotal is not null) labelCostTotal.Text = price.ToString(CultureInfo.InvariantCulture);
        if (labelCost is not null) labelCost.Text = cost.ToString("n0", CultureInfo.InvariantCulture);
        if (labelCostReduced is not null)
        {
            // Both are whole numbers, so the reduced price appears from a saving of one unit:
            // price 500 and cost 499 shows it, cost 500 hides it.
            labelCostReduced.GameObject.SetActive(price - cost >= 1);
            labelCostReduced.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
        SquadTween.Show(spriteCostReduced, price - cost >= 1);
        SquadTween.Show(spriteCostReducedDiff, price - cost >= 1);
        SquadTween.Show(spriteCurrency, cost > 0);
        SquadTween.Show(labelCost, cost > 0);
        // The action text moves left to make room for the cost and its icon; at zero cost both are
        // hidden and it sits at the origin.
        if (labelAction is not null) labelAction.Transform.LocalPosition = cost > 0 ? new Vector3(-91f, 0f, 0f) : Vector3.Zero;
        DisableEnter();
    }
}
