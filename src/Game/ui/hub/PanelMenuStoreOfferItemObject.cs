using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One bundle item of an offer: its icon, its name and its quantity, shown by category, name and amount (the store's
/// offer tile, the store and offer popups). A tap shows the item's information.
/// </summary>
public sealed class PanelMenuStoreOfferItemObject : GameBehaviour
{
    public UISprite? spriteIcon;
    public UILabel? labelName, labelQuantity;
    UIItem? m_item;
    public UISprite? spriteIconChest, spriteIconOthers, icon;
    public UILabel? labelAmount;
    public UICollider? buttonCollider;

    public UIItem? Item => m_item;
    public UIItem? item { get => m_item; set => m_item = value; }
    public string AmountText => (labelAmount ?? labelQuantity)?.Text ?? "";

    public void EnableItem(UIProductCategory category, string name, int amt, bool doPixelPerfect, UIScrollView? scrollHorizontal, UIScrollView? scrollVertical)
    {
        SetScrolling(scrollHorizontal, scrollVertical);
        bool chest = category == UIProductCategory.CHEST;
        icon = (chest ? spriteIconChest : spriteIconOthers) ?? spriteIcon;
        (chest ? spriteIconOthers : spriteIconChest)?.GameObject.SetActive(false);
        if (icon is not null)
        {
            icon.GameObject.SetActive(true);
            RewardLooks.Show(icon, GetIconName());
            float s = category == UIProductCategory.KEY ? 1f : 0.5f;
            icon.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        }
        if (labelName is not null)
        {
            // The catalogue names single goods only: an offer's items are read by what they are. A name in plain
            // words ("Small poultice") is shown as it is; only a text key is looked up.
            var text = name.Length > 0 ? PopUpBase.Shown(name) : item is not null ? ItemText(item) : "";
            labelName.Text = string.IsNullOrEmpty(text) ? name : text;
        }
        if ((labelAmount ?? labelQuantity) is { } amount) amount.Text = "x" + amt.ToString("n0", CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// A row inside a horizontal and a vertical view hands each drag to the view of its direction, in place of its
    /// plain drag-to-scroll; in one view or none the plain one stays.
    /// </summary>
    void SetScrolling(UIScrollView? horizontal, UIScrollView? vertical)
    {
        if (GetComponent<PanelInputScrollMulti>() is not { } multi) return;
        bool both = horizontal is not null && vertical is not null;
        if (both)
        {
            multi.scrollViewHorizontal = horizontal;
            multi.scrollViewVertical = vertical;
        }
        multi.Enabled = both;
        if (GetComponent<UIDragScrollView>() is { } drag) drag.Enabled = !both;
    }

    public string GetIconName() => item?.category switch
    {
        UIProductCategory.GEM => "Gem",
        UIProductCategory.GOLD => "Gold",
        UIProductCategory.CHEST => ChestData.GetChestSprite(item.chest),
        // A card row has neither a picture nor a reward type of its own: the fighter's portrait stands for it.
        UIProductCategory.CARD when item.imagePath.Length == 0 => PanelMenuSquadObject.PortraitSprite(Qorvanguard.Game.Rules.BalanceData.PlayerStats?.GetCharacterData(item.character)),
        _ => item is null ? "" : item.imagePath.Length > 0 ? StoreArt.Sprite(item.imagePath) : RewardLooks.GetRewardSpriteName(item.rewardType),
    };

    public void OnButtonInfo()
    {
        if (item is null) return;
        if (item.category == UIProductCategory.CHEST)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(UIStoreController.ChestPopupTemplate, "ok", OnPopupConfirm).ShowInfoPopup(item);
            return;
        }
        PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>(UIStoreController.PurchasePopupTemplate, "ok", OnPopupConfirm)
            .ShowPopup(item.popupInfoKey, item.extraInfoKey, item.rewardType, item.category, ItemText(item), GetIconName(), item.quantityTxt, item.quantity,
                Qorvanguard.Game.Rules.eCurrency.None, "", false, "", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Item_Info);
    }

    void OnPopupConfirm(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    public void DisableItem()
    {
        spriteIconChest?.GameObject.SetActive(false);
        if (labelName is not null) labelName.Text = "";
        if ((labelAmount ?? labelQuantity) is { } amount) amount.Text = "";
    }

    /// <summary>The item's own text, else its character's name, its chest's name or the words for its kind.</summary>
    static string ItemText(UIItem item)
    {
        if (item.key.Length > 0 && Localization.Exists(item.key)) return LocalizedText.Get(item.key);
        if (item.name.Length > 0) return PopUpBase.Shown(item.name);
        if (item.character != Rules.Characters.ePlayerCharacter.None)
            return LocalizedText.Get(Rules.BalanceData.PlayerStats?.GetCharacterName(item.character.ToString()) ?? "");
        return item.category switch
        {
            Store.UIProductCategory.CHEST => ChestData.GetChestName(item.chest),
            Store.UIProductCategory.GOLD => LocalizedText.Get("k_LT_GOLD"),
            Store.UIProductCategory.GEM => LocalizedText.Get("k_LT_GEMS"),
            _ => "",
        };
    }
}
