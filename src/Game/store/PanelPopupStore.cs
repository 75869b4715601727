/*
 * Fills the dialog that confirms a store offer. ShowPopup plays the sound and sets the header,
 * while InitializeItems brings in the content: EnableProduct builds the item rows, picture, tag
 * and timer, and InitPrice lays out the buy button. The product is kept in a field that the
 * countdown, OnEnable and the close button read afterwards. Closing passes on the right button's
 * answer and then reports the product with the currency it would have cost.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Store;

/// <summary>
/// An offer's confirmation: its items (one row each), icon, description, price (gold, gems or the video), the price
/// before its discount, its tag and countdown. Buying is the centre button; closing answers the right button.
/// </summary>
public sealed partial class PanelPopupStore : StorePopUp
{
    public const string RowTemplate = "Prefabs/UI/Menu/PanelMenuStoreOfferItemObject";

    public PanelMenuHeaderObject? header;
    public UISprite? textureIcon, spriteCost;
    /// <summary>The product's downloaded icon, in the icon's place when it is held.</summary>
    public UITexture? texturePicture;
    public UILabel? labelCost, labelDesc, labelTimer, labelSaleTag, labelCostSale;
    public GameObject? buyButton, objTimer, objSaleTag, objCostSale, objGOWTag;
    public UIGrid? gridItems;
    public List<PanelMenuStoreOfferItemObject> items = [];
    UIProduct? _product;

    public UIProduct? product => _product;
    public string Title => header?.labelHeader?.Text ?? "";
    /// <summary>
    /// Empty while the buy button is hidden, whatever text the label still holds; the two
    /// properties below treat their own widgets the same way.
    /// </summary>
    public string PriceText => buyButton is { ActiveSelf: true } ? labelCost?.Text ?? "" : "";
    public string OldPriceText => objCostSale is { ActiveSelf: true } ? labelCostSale?.Text ?? "" : "";
    public string TagText => objSaleTag is { ActiveSelf: true } ? labelSaleTag?.Text ?? "" : "";

    public void ShowPopup(string titleKey, string infoKey, string extrainfo)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(PopUpBase.Shown(titleKey), PanelPopupOk.HeaderMinWidth, 0f);
    }

    public void InitializeItems(UIProduct product)
    {
        EnableProduct(product);
        // The cast drops any fraction: a final amount of 499.9 is shown as 499.
        InitPrice((int)product.finalAmount, product);
    }

    public void EnableProduct(UIProduct product)
    {
        // Stored first, since the countdown started further down reads the field.
        _product = product;
        if (gridItems is not null)
        {
            items = UIGridExtension.PopulateChilds<PanelMenuStoreOfferItemObject>(gridItems, RowTemplate, product.bundleitems.Count, (i, row) =>
            {
                row.GameObject.Name = "OfferItem_" + i.ToString(CultureInfo.InvariantCulture);
                // The row gets its item before EnableItem, whose arguments are read back from it.
                row.item = product.bundleitems[i];
                row.EnableItem(row.item.category, row.item.name, row.item.quantity, false, null, null);
            });
            gridItems.Reposition();
        }
        // With neither an icon name nor an address the sprite keeps its present picture.
        // ShowPicture comes after this, because it may hide the sprite again.
        if (textureIcon is not null && (product.icon.Length > 0 || product.iconURL.Length > 0)) RewardLooks.Show(textureIcon, StoreArt.IconSprite(product));
        ShowPicture(product);
        // The price before the discount shows for a price discount at any time, and for a non-sale
        // discount only while the store has a sale on.
        bool old = product.hasPriceDiscount || (product.hasNONSalePriceDiscount && UIStoreController.isOnSale);
        objCostSale?.SetActive(old);
        if (old && labelCostSale is not null) labelCostSale.Text = product.saleAmountTxt;
        // The default tag wins; an ordinary tag needs a price discount, or a quantity discount on
        // a gold or gem pack. Otherwise the tag is empty, which hides the badge below.
        string tag = product.hasDefaultTag ? product.defaultTag
            : product.hasTag && ((product.hasQuantityDiscount && product.category is UIProductCategory.GOLD or UIProductCategory.GEM) || product.hasPriceDiscount) ? product.tag : "";
        objSaleTag?.SetActive(tag.Length > 0);
        if (labelSaleTag is not null) labelSaleTag.Text = PopUpBase.Shown(tag);
        if (labelDesc is not null)
        {
            var text = LocalizedText.Get(product.description);
            // The description may be a key or plain text, so it is shown as it stands when the
            // lookup gives nothing.
            labelDesc.Text = string.IsNullOrEmpty(text) ? product.description : text;
        }
        if (product.hasTimer)
        {
            // An active popup restarts its countdown for the new product. An inactive one gets the
            // time written once, and OnEnable starts the routine.
            if (IsActiveAndEnabled)
            {
                StopRoutine(nameof(DelayedUpdate));
                StartRoutine(nameof(DelayedUpdate));
            }
            else if (labelTimer is not null) labelTimer.Text = product.timeLeftTxt;
        }
        objTimer?.SetActive(product.hasTimer);
        objGOWTag?.SetActive(product.isGOWOffer);
    }

    public void InitPrice(int amount, UIProduct? product)
    {
        // Without a product there is nothing to buy, so the button is hidden and PriceText becomes
        // empty.
        if (product is null)
        {
            buyButton?.SetActive(false);
            return;
        }
        buyButton?.SetActive(true);
        bool priced = product.priceCategory is UIProductCategory.GOLD or UIProductCategory.GEM;
        if (product.adplacement.Length > 0)
        {
            if (labelCost is not null) labelCost.Text = LocalizedText.Get("k_BUTTON_WATCH");
            if (spriteCost is not null) RewardLooks.Show(spriteCost, "Camera");
        }
        else
        {
            if (labelCost is not null) labelCost.Text = priced ? amount.ToString(CultureInfo.InvariantCulture) : product.buyLabel;
            if (spriteCost is not null) RewardLooks.Show(spriteCost, product.GetCurrencyType() == eCurrency.Gems ? "Gem" : "Gold");
        }
        if (labelCost is null || spriteCost is null) return;
        var parent = spriteCost.Transform.Parent;
        float w = spriteCost.Width * (parent?.LocalScale.X ?? 1f);
        // Text, a gap of 10 and the scaled coin form one row centred on zero. A coin 50 wide at
        // scale 0.4 counts as 20; with text 70 wide the row is 100. The label starts at -50 and
        // the coin's middle goes to 50 - 10 = 40.
        float d = w + 10 + labelCost.PrintedSize.X;
        if (priced || product.adplacement.Length > 0)
        {
            // The number reads first, from the row's left end, and its coin closes the row.
            spriteCost.GameObject.SetActive(true);
            labelCost.Alignment = UITextAlignment.Left;
            labelCost.Pivot = new Vector2(0f, 0.5f);
            labelCost.Transform.LocalPosition = new Vector3(-d / 2, 0, 0);
        }
        else
        {
            spriteCost.GameObject.SetActive(false);
            labelCost.Alignment = UITextAlignment.Center;
            labelCost.Pivot = new Vector2(0.5f, 0.5f);
            labelCost.Transform.LocalPosition = Vector3.Zero;
        }
        // Moves the coin by its holder, and only when the label isn't in that same holder, as it
        // would be carried along.
        if (parent is not null && !ReferenceEquals(parent, labelCost.Transform.Parent)) parent.LocalPosition = new Vector3(d / 2 - w / 2, 0, 0);
    }

    IEnumerator DelayedUpdate() => OfferCountdown.Run(() => _product, () => labelTimer);

    public void OnCloseButton()
    {
        if (!IsOpen) return;
        RightButtonClick();
        // Without a product nothing is reported. The video is tested before the currency, and
        // anything not paid in gems counts as soft currency.
        if (_product is { } p)
            UIStoreController.ReportStoreUnit(p.name, "2", p.adplacement.Length > 0 ? "CURRENCY_AD" : p.GetCurrencyType() == eCurrency.Gems ? "CURRENCY_HARD" : "CURRENCY_SOFT");
    }

    // One back-key press is one answer: the close button's.
    public override void EscapeKeyHandler() => OnCloseButton();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_product is { hasTimer: true }) RestartRoutine(nameof(DelayedUpdate));
    }

    protected override void OnDestroy() => MenuManager.RaiseLootPreview(eRewardType.NONE, -1);

    /// <summary>
    /// The downloaded icon (its download starts on first asking) over the store art; until it is held, the offer's
    /// own picture of "Textures/Card/" by its icon name, and the art alone when there is neither.
    /// </summary>
    void ShowPicture(UIProduct product)
    {
        if (texturePicture is null) return;
        // The texture is asked for only when there is an address, as asking starts the download.
        // While it is null the card picture for the icon name is tried.
        var picture = (product.iconURL.Length > 0 ? product.iconTexture : null) ?? StoreArt.CardPicture(product.icon);
        texturePicture.MainTexture = picture;
        texturePicture.GameObject.SetActive(picture is not null);
        if (textureIcon is null) return;
        if (picture is not null) textureIcon.GameObject.SetActive(false);
        else if (iconHidden) textureIcon.GameObject.SetActive(true);
        iconHidden = picture is not null;
    }

    /// <summary>
    /// Remembers that ShowPicture itself hid the icon, so it brings back only an icon it hid and
    /// leaves one switched off elsewhere alone.
    /// </summary>
    bool iconHidden;

    /// <summary>Whether the popup shows its product's downloaded icon.</summary>
    public bool PictureShown => texturePicture is { MainTexture: not null } t && t.GameObject.ActiveSelf;
}
