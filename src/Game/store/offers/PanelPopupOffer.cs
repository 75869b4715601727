using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// One targeted offer: title, picture, description, a row per bundle item, the price, a sale price and tag when
/// there are any, and the offer window's countdown. The offer rules open it and answer its buttons; it only shows,
/// keeps its countdown running and remembers a first press of its select control.
/// </summary>
public sealed class PanelPopupOffer : PopUpBase
{
    public const string RowTemplate = "Prefabs/UI/Menu/PanelMenuStoreOfferItemObject";
    public const string TitleKey = "k_POP_OFFER_TITLE";
    public const string TexturePrefix = "Textures/Card/";

    public PanelMenuHeaderObject? header;
    public UIGrid? gridItems;
    public UILabel? labelCost, labelDesc, labelDiscount, labelCostSale, labelTimer;
    public UISprite? spriteCost;
    public UITable? tableCost;
    public UITexture? textureIcon;
    public GameObject? objSale, objCostSale;
    public UIWidget? widgetTimer;
    public ControlSwitch? controlSwitchObj;
    public List<PanelMenuStoreOfferItemObject> items = [];
    UIProduct? m_product;
    bool purchased;

    public UIProduct? product => m_product;
    public bool Purchased => purchased;
    public void SetPurchased(bool value) => purchased = value;

    /// <summary>Whether the countdown was left to fade in (an ended offer schedules none).</summary>
    public bool TimerFadesIn { get; private set; }

    public void ShowPopup(UIProduct shown)
    {
        m_product = shown;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        if (gridItems is not null)
        {
            items = UIGridExtension.PopulateChilds<PanelMenuStoreOfferItemObject>(gridItems, RowTemplate, shown.bundleitems.Count, (i, row) =>
            {
                row.GameObject.Name = "OfferItem_" + i.ToString(CultureInfo.InvariantCulture);
                row.item = shown.bundleitems[i];
                row.EnableItem(row.item.category, row.item.name, row.item.quantity, false, null, null);
            });
            gridItems.Reposition();
        }
        header?.SetHeader(shown.name.Length > 0 ? DisplayName(shown.name) : LocalizedText.Get(TitleKey), PanelMenuHeaderObject.WIDTH_MAX, 0f);
        // A pack priced in real money has no price here: the store's tiles say so, and so does its offer.
        bool notSold = UIStoreController.NotSoldHere(shown);
        if (shown.priceCategory != UIProductCategory.NONE) SetCost(shown.priceCategory, shown.finalAmount);
        else SetCost(notSold ? LocalizedText.Get("k_STORE_NOT_SOLD") : shown.buyLabel);
        if (shown.icon.Length > 0 && textureIcon is not null) textureIcon.MainTexture = Resources.Load<Texture>(TexturePrefix + shown.icon);
        if (labelDesc is not null) labelDesc.Text = shown.name.Length > 0 ? shown.description : "";
        bool sale = !notSold && (shown.hasPriceDiscount || (shown.discount > 0 && UIStoreController.isOnSale));
        if (sale && labelCostSale is not null) labelCostSale.Text = shown.saleAmountTxt;
        objCostSale?.SetActive(sale);
        string tagText = shown.hasDefaultTag ? shown.defaultTag : shown.hasTag ? shown.tag : "";
        // A tag is a key of the catalogue's meta text or, from its hot-selling or new mark, a text already.
        if (labelDiscount is not null && tagText.Length > 0) labelDiscount.Text = PopUpBase.Shown(tagText);
        objSale?.SetActive(tagText.Length > 0);
        ShowCountdown(shown);
    }

    /// <summary>The product's name, in words when the text table has them for it.</summary>
    static string DisplayName(string name) => Localization.Exists(name) ? LocalizedText.Get(name) : name;

    void ShowCountdown(UIProduct shown)
    {
        StopRoutine(nameof(Countdown));
        StopRoutine(nameof(DelayedFadeIn));
        long now = GameManager.TimeInSeconds;
        shown.UpdateOffer(now);
        TimerFadesIn = false;
        if (!shown.hasTimer)
        {
            if (widgetTimer is not null) TweenAlpha.Begin(widgetTimer.GameObject, 0.1f, 0f);
            return;
        }
        if (labelTimer is not null) labelTimer.Text = shown.timeLeftTxt;
        TimerFadesIn = true;
        // A popup waiting in the queue behind another starts its countdown when it shows.
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(nameof(Countdown));
        StartRoutine(nameof(DelayedFadeIn));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_product is not { hasTimer: true }) return;
        StopRoutine(nameof(Countdown));
        StopRoutine(nameof(DelayedFadeIn));
        StartRoutine(nameof(Countdown));
        StartRoutine(nameof(DelayedFadeIn));
    }

    IEnumerator DelayedFadeIn()
    {
        yield return WaitSeconds.For(0.3f);
        if (widgetTimer is not null) TweenAlpha.Begin(widgetTimer.GameObject, 1f, 1f);
    }

    IEnumerator Countdown()
    {
        while (m_product is { } shown)
        {
            shown.UpdateOffer(GameManager.TimeInSeconds);
            if (labelTimer is not null) labelTimer.Text = shown.timeLeftTxt;
            yield return WaitSeconds.For(0.9f);
        }
    }

    /// <summary>The amount form: the currency's icon and the whole amount.</summary>
    public void SetCost(UIProductCategory priceCategory, float amount)
    {
        if (spriteCost is not null)
        {
            spriteCost.GameObject.SetActive(true);
            // At the sprite's own size; the layout scales the icon to its price line.
            spriteCost.SpriteName = priceCategory == UIProductCategory.GOLD ? PanelMenuStoreOfferItemInfoObject.goldIcon : PanelMenuStoreOfferItemInfoObject.gemIcon;
            spriteCost.MakePixelPerfect();
        }
        if (labelCost is not null) labelCost.Text = ((long)amount).ToString(CultureInfo.InvariantCulture);
        tableCost?.Reposition();
    }

    /// <summary>The text form: no icon.</summary>
    public void SetCost(string text)
    {
        spriteCost?.GameObject.SetActive(false);
        if (labelCost is not null) labelCost.Text = text;
        tableCost?.Reposition();
    }

    /// <summary>A first press marks the offer chosen; a second closes the popup without an answer.</summary>
    public void OnButton_Select()
    {
        if (!purchased)
        {
            purchased = true;
            return;
        }
        ClosePopup(true);
    }
}
