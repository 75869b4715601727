/*
 * Fills the chest popup's odds overlay once and then only shows or hides it. ShowToolTip puts up
 * the featured card or gives its room to the odds, splits the drop items by rate, and passes each
 * non-empty list to SetDropRates, which builds a titled group with one row per item. The groups
 * are stacked downwards through the shared nextY, so the order of those calls is the order on
 * screen. RowTexts makes the two strings of a row, and the two small classes after the panel hold
 * the labels being filled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// The chest popup's odds overlay: the featured fighter with its chance, then a group of the rewards the chest may
/// give with their chances and a group of what it always gives. Filled at its first showing only.
/// </summary>
public sealed class PanelChestToolTip : GameBehaviour
{
    public const string RARITY_PREFIX = "k_RARITY_";
    public const string GroupTemplate = "Prefabs/UI/Menu/PanelToolTipGroup";
    public const string RowTemplate = "Prefabs/UI/Menu/PanelToolTipInfoObject";
    public const string FeaturedTemplate = "Prefabs/UI/Menu/PanelMenuFeaturedItemObject";
    /// <summary>
    /// Heights in the panel's local units, used only to work out where the next group starts; they
    /// have to match the group and row templates, or groups overlap or drift apart.
    /// </summary>
    const float RowHeight = 44f, GroupTitle = 64f;

    public GameObject? speratorObj, charBgObj, infoBgObj;
    public GameObject? panelCharacters, panelInfo;
    public UIGrid? tableCharacters;
    public GameObject? tableInfo;
    /// <summary>The clipping, scrolling window of the odds area; it hangs from its top edge.</summary>
    public UIPanel? viewInfo;
    public UILabel? labelHeader;
    /// <summary>
    /// Null until the first showing, which makes it the "already filled" mark as well as the list
    /// of built groups.
    /// </summary>
    public List<GameObject>? infoItems;
    public int drGroupcount;
    /// <summary>
    /// Local Y of the next group's top; it starts at 0 and falls as groups are added.
    /// </summary>
    float nextY;

    public IReadOnlyList<GameObject> Groups => infoItems ?? [];

    public void ShowToolTip(DropRates? dropRates)
    {
        GameObject.SetActive(true);
        // The list is created before the rates are checked, so a first call with null or empty
        // rates also counts as the filling, and later calls only activate the object.
        if (infoItems is not null) return;
        infoItems = [];
        if (dropRates?.itemRates is not { Count: > 0 } rates) return;
        if (dropRates.HasFeaturedItems && tableCharacters is not null)
        {
            infoBgObj?.SetActive(false);
            // Only the first featured entry gets a card; HasFeaturedItems is what guards the index
            // and the null-forgiving access.
            var first = dropRates.itemFeatured![0];
            var card = UIGridExtension.AddChild<PanelMenuFeaturedItemObject>(tableCharacters.GameObject, FeaturedTemplate);
            if (card is not null)
            {
                card.GameObject.Name = "Item_0";
                card.Enable(first.charID, first.probablity.ToString(CultureInfo.InvariantCulture) + "%");
            }
            if (labelHeader is not null) labelHeader.Text = LocalizedText.Get("k_HM_FEATURE_TITLE").ToUpperInvariant();
        }
        else
        {
            charBgObj?.SetActive(false);
            panelCharacters?.SetActive(false);
            speratorObj?.SetActive(false);
            labelHeader?.GameObject.SetActive(false);
            if (panelInfo is not null)
            {
                var p = panelInfo.Transform.LocalPosition;
                // With the panel at Y -400, for example, it rises by 220 to -180 and the window
                // becomes 220 taller.
                panelInfo.Transform.LocalPosition = new Vector3(p.X, -180, p.Z);
                // The odds take the featured area's room: the window grows by the rise, its bottom stays put.
                if (viewInfo is not null) viewInfo.Height += -180 - p.Y;
            }
        }
        // Items of every entry are pooled and divided at a rate of 100: 99.5 goes to the odds, 100
        // to the guaranteed group. The odds are built first and so stand on top.
        var odds = new List<ItemDropRate>();
        var guaranteed = new List<ItemDropRate>();
        foreach (var entry in rates)
            foreach (var item in entry.items ?? [])
                (item.rate >= 100f ? guaranteed : odds).Add(item);
        if (odds.Count > 0) SetDropRates(odds, false);
        if (guaranteed.Count > 0) SetDropRates(guaranteed, true);
        // A routine needs an active object; if a parent is still hidden, the delayed layout is
        // skipped.
        if (IsActiveAndEnabled) StartRoutine(DelayedReposition());
    }

    /// <summary>
    /// Lays out the featured grid again shortly after the card was added, rather than in the same
    /// call.
    /// </summary>
    IEnumerator DelayedReposition()
    {
        yield return WaitSeconds.For(0.01f);
        tableCharacters?.Reposition();
    }

    public void SetDropRates(List<ItemDropRate> itemRates, bool isGuaranteed)
    {
        if (tableInfo is null) return;
        var group = UIGridExtension.AddChild<PanelToolTipGroup>(tableInfo, GroupTemplate);
        if (group is null) return;
        group.GameObject.Name = "Group_" + drGroupcount.ToString(CultureInfo.InvariantCulture);
        drGroupcount++;
        if (group.labelGroupName is not null) group.labelGroupName.Text = LocalizedText.Get(isGuaranteed ? "k_GURANTEED_HDR" : "k_DROP_RATES_ODD");
        // Without a grid the rows hang directly under the group object, and nothing lays them out.
        var rowParent = group.tableObjects?.GameObject ?? group.GameObject;
        for (int i = 0; i < itemRates.Count; i++)
        {
            var row = UIGridExtension.AddChild<PanelToolTipInfoObject>(rowParent, RowTemplate);
            if (row is null) break;
            row.GameObject.Name = "Item_" + i.ToString(CultureInfo.InvariantCulture);
            var (description, amount) = RowTexts(itemRates[i]);
            row.Enable(description, amount);
        }
        group.tableObjects?.Reposition();
        group.Transform.LocalPosition = new Vector3(0, nextY, 0);
        // Three odds rows take 64 + 3 * 44 = 196, so a guaranteed group after them starts at -196.
        // The count comes from the list, not from the rows actually created.
        nextY -= GroupTitle + itemRates.Count * RowHeight;
        infoItems?.Add(group.GameObject);
    }

    /// <summary>A row's two texts; rates are written in the invariant culture ("12.5").</summary>
    public static (string Description, string Amount) RowTexts(ItemDropRate item)
    {
        // Only the lower end of the count range is shown. A character item with minimum 2, rate
        // 12.5 and bNewChar false reads "x2", the duplicate word and the rarity name, with "12.5%"
        // beside it; both texts open with the rarity colour and end by switching to white.
        string rate = item.rate.ToString(CultureInfo.InvariantCulture) + "%";
        string min = item.countRange.Min.ToString(CultureInfo.InvariantCulture);
        if (item.type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
        {
            string colour = UIManager.GetRarityHexColor(ParseEnum<Rarity>(item.subType));
            string duplicate = item.bNewChar ? "" : LocalizedText.Get("k_DUPLICATE").ToUpperInvariant() + " ";
            // The text key for this rarity is spelt LEGEND while the data says LEGENDARY; other
            // subtypes are appended to the prefix unchanged.
            string name = LocalizedText.Get(RARITY_PREFIX + (item.subType == "LEGENDARY" ? "LEGEND" : item.subType));
            return (colour + "x" + min + " " + duplicate + name + "[FFFFFF]", colour + rate + "[FFFFFF]");
        }
        return ("x" + min + " " + LocalizedText.Get(PanelMenuRewardObject.GetRewardTitle(item.type)), rate);
    }

    /// <summary>
    /// Ignores case; null or unknown text gives the enum's zero value instead of throwing.
    /// </summary>
    public static T ParseEnum<T>(string? text) where T : struct, Enum =>
        Enum.TryParse<T>(text, true, out var v) ? v : default;

    public void OnButton_Skip() => Disable();

    /// <summary>
    /// The built groups stay in place, so the next showing reuses them.
    /// </summary>
    public void Disable() => GameObject.SetActive(false);
}

/// <summary>A titled group of the tooltip's rows.</summary>
public sealed class PanelToolTipGroup : GameBehaviour
{
    public UILabel? labelGroupName;
    public UIGrid? tableObjects;
    public UISprite? spriteSeparator;
}

/// <summary>One row of the tooltip: what and how likely.</summary>
public sealed class PanelToolTipInfoObject : GameBehaviour
{
    public UILabel? labelDescription, labelAmount;

    public string Description => labelDescription?.Text ?? "";
    public string Amount => labelAmount?.Text ?? "";

    public void Enable(string description, string amount)
    {
        if (labelDescription is not null) labelDescription.Text = description;
        if (labelAmount is not null) labelAmount.Text = amount;
    }
}
