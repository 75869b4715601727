using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Rewards;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>An OFFER product's tile: the base tile and one row per item of the offer; its buy button is always live.</summary>
public sealed class PanelMenuStoreOfferObject : PanelMenuStoreObject
{
    public const string ItemTemplate = "Prefabs/UI/Menu/PanelMenuStoreOfferItemObject";

    public UILabel? labelDesc;
    public UIGrid? gridItems;
    public UIScrollView? _scrollHorizontal, _scrollVertical;
    public List<PanelMenuStoreOfferItemObject> items = [];

    public override bool IsOffer => true;

    public override void EnableProduct(UIProduct prod, bool canBuyProduct)
    {
        base.EnableProduct(prod, true);
        if (gridItems is not null)
        {
            items = UIGridExtension.PopulateChilds<PanelMenuStoreOfferItemObject>(gridItems, ItemTemplate, prod.bundleitems.Count, (i, row) =>
            {
                row.GameObject.Name = "OfferItem_" + i.ToString(CultureInfo.InvariantCulture);
                row.item = prod.bundleitems[i];
                row.EnableItem(row.item.category, row.item.name, row.item.quantity, false, _scrollHorizontal, _scrollVertical);
            });
            gridItems.Reposition();
        }
        if (labelDesc is not null)
        {
            var text = LocalizedText.Get(prod.description);
            labelDesc.Text = string.IsNullOrEmpty(text) ? prod.description : text;
        }
    }
}

/// <summary>One item of an offer: its icon, name and amount; a tap shows the item's information.</summary>
public sealed class PanelMenuStoreOfferItemObject : GameBehaviour
{
    public UISprite? spriteIconChest, spriteIconOthers, icon;
    public UILabel? labelAmount, labelName;
    public UICollider? buttonCollider;
    public UIItem? item;

    public string AmountText => labelAmount?.Text ?? "";

    public void EnableItem(UIProductCategory category, string name, int amt, bool doPixelPerfect, UIScrollView? scrollHorizontal, UIScrollView? scrollVertical)
    {
        bool chest = category == UIProductCategory.CHEST;
        icon = chest ? spriteIconChest : spriteIconOthers;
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
            var text = LocalizedText.Get(name);
            labelName.Text = string.IsNullOrEmpty(text) ? name : text;
        }
        if (labelAmount is not null) labelAmount.Text = "x" + amt.ToString("n0", CultureInfo.InvariantCulture);
    }

    public string GetIconName() => item?.category switch
    {
        UIProductCategory.GEM => "Gem",
        UIProductCategory.GOLD => "Gold",
        UIProductCategory.CHEST => ChestData.GetChestSprite(item.chest),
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
            .ShowPopup(item.popupInfoKey, item.extraInfoKey, item.rewardType, item.category, item.name, GetIconName(), item.quantityTxt, item.quantity,
                Player.Wallet.eCurrency.None, "", false, "", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Item_Info);
    }

    void OnPopupConfirm(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    public void DisableItem()
    {
        spriteIconChest?.GameObject.SetActive(false);
        if (labelName is not null) labelName.Text = "";
        if (labelAmount is not null) labelAmount.Text = "";
    }
}

/// <summary>A titled group of store tiles.</summary>
public sealed class PanelMenuStoreObjectGroup : GameBehaviour
{
    public UILabel? labelGroupName;
    public UIGrid? tableObjects;
    public UISprite? spriteSeparator;
}

/// <summary>One store tab's page: its scrolling table of groups and every tile it holds, in creation order.</summary>
public sealed class PanelMenuTab : GameBehaviour
{
    public string title = "";
    public UIPanel? panel;
    public GameObject? table;
    public UIScrollView? scrollview;
    public List<PanelMenuStoreObject> storeObjects = [];
    public UILabel? labelGroupName;
    public GameObject? widgetOfferMessage;

    /// <summary>Tiles created on this page so far (a kept page creates none).</summary>
    public int TilesCreated { get; set; }
}
