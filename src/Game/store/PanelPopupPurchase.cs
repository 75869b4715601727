/*
 * Fills and runs the store's purchase dialog. Each form method first calls Begin, which hides the
 * optional widgets, and then turns on the parts its form needs, so anything shown before Begin
 * would be lost. The forms leave the price, count, product and mode flags in fields that the count
 * selector, the countdown routines and the close button read later. A press on plus or minus goes
 * through CountChanged, which raises the quantity event and rewrites the price. OnCloseButton ends
 * the selector, passes the right button's answer on and, for item and store-price purchases, sends
 * a report.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The purchase question, in five forms: a currency confirmation; a price with a video option and a countdown
/// that closes it at zero; an item (information only without a price, else with a count selector, the offer's
/// timer and sale badge); a card with the price of one and of all remaining; and a store-price form for gem
/// packs without an in-game price. It never pays or closes itself on a pay button: the caller's callback does.
/// Buttons: confirm = left (pay), second = centre (video, or all remaining cards), close = right.
/// </summary>
public sealed class PanelPopupPurchase : StorePopUp
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo, labelCurrency, labelQuantity, labelItemCount, labelExtraInfo, labelTimer, labelSaleTag, labelTime;
    public UILabel? labelADInfo, labelADCurrency, labelMaxCurrency, labelMaxCard, labelMaxCardBuy, labelSingleCardBuy;
    public UISprite? spriteCurrency, spriteCurrencyItem, spriteOtherItem, spriteItemBkg, spriteADCurrency, spriteMaxCurrency;
    public GameObject? buttonConfirm, panelItem, tableInfo, totalQntSetObj, objTimer, objSaleTag, objGOWTag, multipleBuyGroup, gridButtons;
    public UIWidget? widgetBtnSub;
    public UICollider? colliderBtnAdd, colliderBtnSub;
    public UITable? tablePricing, tablePrice, tableMaxPrice;
    public UIGrid? itemsGrid;
    public ImageTextControl[] gridItems = [];
    public PanelMenuSquadCardObject? cardObject;
    /// <summary>Where the card form puts its card widget when the template holds none.</summary>
    public GameObject? cardSlot;
    /// <summary>
    /// Shown in the video form and hidden in the others; normalObjects is the reverse. SetAdState
    /// switches both, and the empty defaults make it do nothing when neither is wired.
    /// </summary>
    public GameObject[] adObjects = [];
    public GameObject[] normalObjects = [];
    /// <summary>The information button of the item form (one button: it answers like the close button).</summary>
    public GameObject? objOk;
    /// <summary>The video button.</summary>
    public GameObject? objAd;

    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadCardObject";

    /// <summary>
    /// Seconds left in the video form. UpdateTime lowers it each frame and holds it at zero or
    /// above.
    /// </summary>
    public double timeLeft;
    public string strtag = "";
    /// <summary>The caption before the countdown.</summary>
    public string timePreset = "";
    /// <summary>
    /// Units picked with the selector. The minus button stops at 1; the plus button has no upper
    /// limit here.
    /// </summary>
    public int itemCount = 1;
    /// <summary>
    /// These flags steer closing and enabling: the first makes OnCloseButton raise the final
    /// quantity event, isPurchasePopUp lets it report, isStorePricePopUp selects the product name
    /// and price text for that report, and isAdPurchase makes OnEnable run the countdown.
    /// </summary>
    public bool hasOpenedItemPurchasePopUp, isPurchasePopUp, isStorePricePopUp, isAdPurchase;
    public eCurrency currencyType = eCurrency.None;
    /// <summary>
    /// Price of one unit, from which UpdatePrice works out the total. It keeps its earlier value
    /// when the item form gets no readable number.
    /// </summary>
    public float basePrice;
    /// <summary>
    /// Read by the timer, the sale badge, OnEnable and the close report, so a form has to set it
    /// before calling the first two.
    /// </summary>
    public UIProduct? product;

    public eCurrency currency => currencyType;
    public int amount { get; private set; }
    string info = "";

    /// <summary>The question as given (with its colour codes).</summary>
    public string Body => info;
    public string PriceText => labelCurrency?.Text ?? "";
    public string TimeText => labelTime?.Text ?? "";
    public string QuantityText => labelQuantity?.Text ?? "";
    public string TimerText => labelTimer?.Text ?? "";
    /// <summary>
    /// Answers with the text only while the label is showing, so text left from an earlier form
    /// doesn't count.
    /// </summary>
    public string ExtraText => labelExtraInfo is { GameObject.ActiveSelf: true } e ? e.Text : "";
    public GameObject? objPay => buttonConfirm;
    /// <summary>
    /// The item form keeps one of the two icon sprites active: the currency sprite for gold and gem
    /// packs, the other sprite for the rest. This property relies on that.
    /// </summary>
    public UISprite? spriteIcon => spriteOtherItem is { GameObject.ActiveSelf: true } ? spriteOtherItem : spriteCurrencyItem;
    public eRewardType RewardType { get; private set; }
    public UIProductCategory Category { get; private set; }
    public int Quantity { get; private set; }
    public UIProduct? Product => product;
    public string Title => header?.labelHeader?.Text ?? "";
    /// <summary>Shown to inform only: no price, one button that closes it.</summary>
    public bool InfoMode => !isPurchasePopUp && !isAdPurchase && objOk is { ActiveSelf: true };
    public bool SelectorShown => totalQntSetObj is { ActiveSelf: true };
    public bool SaleBadgeShown => objSaleTag is { ActiveSelf: true };
    public bool TimerShown => objTimer is { ActiveSelf: true };

    /// <summary>
    /// Any currency but Gold gives "Gem", None included; the item form hides the sprite when a
    /// price has no currency.
    /// </summary>
    static string CurrencySprite(eCurrency c) => c == eCurrency.Gold ? "Gold" : "Gem";

    void SetAdState(bool state)
    {
        foreach (var o in adObjects) o?.SetActive(state);
        foreach (var o in normalObjects) o?.SetActive(!state);
    }

    static void SetSprite(UISprite? sprite, string name)
    {
        if (sprite is null) return;
        RewardLooks.Show(sprite, name);
    }

    static void Move(GameObject? go, float x, float y)
    {
        if (go is not null) go.Transform.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>The number and its coin sit centred together.</summary>
    static void Centre(UILabel? label, UISprite? sprite)
    {
        if (label is null || sprite is null) return;
        // Takes 40% of the sprite's width, the printed text and a gap of 10. A sprite 50 wide
        // beside text 80 wide gives 20 + 80 + 10 = 110, so the label goes to -55 and the coin to
        // 55. Callers set the text first, because the printed size depends on it.
        float w = sprite.Width * 0.4f + label.PrintedSize.X + 10f;
        label.Transform.LocalPosition = new Vector3(-w / 2f, 0, 0);
        // A coin in a holder of its own is moved by that holder. If coin and label share a parent,
        // moving the parent would carry the label along, so the coin itself moves.
        if (sprite.Transform.Parent is { } parent && !ReferenceEquals(parent, label.Transform.Parent)) parent.LocalPosition = new Vector3(w / 2f, 0, 0);
        else sprite.Transform.LocalPosition = new Vector3(w / 2f, 0, 0);
    }

    /// <summary>
    /// Resets what an earlier form may have shown: every optional part goes off, the pay button
    /// comes on and the countdown text is emptied. It touches widgets only; the flags, product and
    /// count stay as they are, and each form sets those it needs.
    /// </summary>
    void Begin(string title)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(title, PanelPopupOk.HeaderMinWidth, 0f);
        objOk?.SetActive(false);
        objAd?.SetActive(false);
        buttonConfirm?.SetActive(true);
        gridButtons?.SetActive(false);
        multipleBuyGroup?.SetActive(false);
        cardObject?.GameObject.SetActive(false);
        labelExtraInfo?.GameObject.SetActive(false);
        totalQntSetObj?.SetActive(false);
        objTimer?.SetActive(false);
        objSaleTag?.SetActive(false);
        objGOWTag?.SetActive(false);
        if (labelTime is not null) labelTime.Text = "";
    }

    void SetInfo(string text)
    {
        // Stored before the label check, so Body answers even when no label is wired.
        info = text;
        if (labelInfo is null) return;
        labelInfo.Text = text;
        labelInfo.GameObject.SetActive(true);
    }

    // ---- forms ----

    /// <summary>A price or a video, with a countdown that closes the popup silently when it reaches zero.</summary>
    public void ShowPopupWithAdOption(string titleKey, string infoKey, eCurrency type, int amt, double time, string? tag)
    {
        Begin(titleKey);
        isAdPurchase = true;
        currencyType = type;
        amount = amt;
        SetAdState(true);
        objAd?.SetActive(true);
        SetInfo(infoKey);
        // The video form may use the same label for both roles; the check avoids writing it twice.
        if (labelADInfo is not null && !ReferenceEquals(labelADInfo, labelInfo)) labelADInfo.Text = infoKey;
        // Falls back to the ordinary price widgets when the video form has none of its own.
        var priceLabel = labelADCurrency ?? labelCurrency;
        var priceSprite = spriteADCurrency ?? spriteCurrency;
        if (priceLabel is not null) priceLabel.Text = amt.ToString(CultureInfo.InvariantCulture);
        SetSprite(priceSprite, CurrencySprite(type));
        if (spriteItemBkg is not null) spriteItemBkg.Alpha = 0;
        panelItem?.SetActive(false);
        Move(buttonConfirm, 0, -172);
        Centre(priceLabel, priceSprite);
        strtag = tag ?? "";
        timeLeft = time;
        // Stops a countdown left from an earlier call. Two running at once would both subtract
        // from timeLeft and make it run at double speed.
        StopRoutine(nameof(UpdateTime));
        // On an inactive popup the time is written just once; OnEnable starts the countdown later,
        // because isAdPurchase is already set.
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(UpdateTime));
        else ShowTime();
    }

    IEnumerator UpdateTime()
    {
        while (true)
        {
            // Checked before drawing, so a time of zero or less closes the popup on the first
            // step. With 0.5 s left and frames of 0.2 s the values drawn come from 0.5, 0.3 and
            // 0.1; the next step finds 0 and closes.
            if (timeLeft <= 0)
            {
                ClosePopup(true);
                yield break;
            }
            ShowTime();
            // Unscaled time keeps the countdown running while game time is slowed or paused.
            timeLeft = Math.Max(0, timeLeft - Time.UnscaledDeltaTime);
            yield return null;
        }
    }

    void ShowTime()
    {
        if (labelTime is not null) labelTime.Text = timePreset + FormatTime(timeLeft);
    }

    /// <summary>The store's countdown: days, hours and minutes from a day up; hours, minutes, seconds from an hour; else minutes and seconds.</summary>
    public static string FormatTime(double seconds)
    {
        // Negative input counts as zero and gives "00m 00s".
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // Each branch drops the smaller units instead of rounding: 90061 s gives "01d 01h 01m"
        // without its last second, 3725 s gives "01h 02m 05s", and 65 s gives "01m 05s".
        if (t.Days >= 1) return string.Format(CultureInfo.InvariantCulture, "{0:D2}d {1:D2}h {2:D2}m", t.Days, t.Hours, t.Minutes);
        if (t.Hours >= 1) return string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m {2:D2}s", t.Hours, t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
    }

    /// <summary>The plain question: a text and a price in gold or gems.</summary>
    public void ShowPopup(string titleKey, string infoKey, eCurrency type, int amt, string? tag)
    {
        Begin(titleKey);
        currencyType = type;
        amount = amt;
        SetAdState(false);
        SetInfo(infoKey);
        Move(labelInfo?.GameObject, -120, 73.2f);
        // "n0" with the invariant culture groups thousands by commas, so 1200 reads "1,200"; the
        // video form writes its price without grouping.
        if (labelCurrency is not null) labelCurrency.Text = amt.ToString("n0", CultureInfo.InvariantCulture);
        SetSprite(spriteCurrency, CurrencySprite(type));
        if (spriteItemBkg is not null) spriteItemBkg.Alpha = 0;
        panelItem?.SetActive(false);
        Move(tableInfo, 25, 35.7f);
        Centre(labelCurrency, spriteCurrency);
        strtag = tag ?? "";
    }

    /// <summary>
    /// An item: its icon, quantity and information; with a price also the count selector (not for currency packs),
    /// the offer's timer and sale badge. An empty price makes it information only.
    /// </summary>
    public void ShowPopup(string info, string extraInfo, eRewardType rewardType, UIProductCategory category, string titleKey, string icon,
        string displayQty, int Qty, eCurrency type, string amt, bool forAD, string tag, UIProduct? _product)
    {
        Begin(PopUpBase.Shown(titleKey));
        SetAdState(false);
        currencyType = type;
        RewardType = rewardType;
        Category = category;
        Quantity = Qty;
        // From here on an empty price, unless a video pays, means the form only informs; null is
        // treated the same way.
        amt ??= "";
        if (forAD)
        {
            if (labelCurrency is not null) labelCurrency.Text = LocalizedText.Get("k_BUTTON_WATCH");
            SetSprite(spriteCurrency, "Camera");
        }
        else
        {
            if (labelCurrency is not null) labelCurrency.Text = amt;
            // Group separators are accepted, so "1,200" becomes 1200. Text that isn't a plain
            // number, such as one with a currency sign, is still shown on the label but leaves
            // basePrice unchanged.
            if (amt.Length > 0 && float.TryParse(amt, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var price)) basePrice = price;
            SetSprite(spriteCurrency, CurrencySprite(type));
        }
        amount = (int)basePrice;
        if (spriteItemBkg is not null) spriteItemBkg.Alpha = 1;
        if (labelQuantity is not null) labelQuantity.Text = displayQty ?? "";
        bool currencyPack = category is UIProductCategory.GOLD or UIProductCategory.GEM;
        int q;
        // Anything but a gold or gem pack gets the selector, starting at one with minus disabled.
        // The quantity label is hidden meanwhile, since the selector shows the count.
        if (!currencyPack)
        {
            totalQntSetObj?.SetActive(true);
            itemCount = 1;
            if (labelItemCount is not null) labelItemCount.Text = "1";
            DisableEnableSubtractButton(false);
            hasOpenedItemPurchasePopUp = true;
            labelQuantity?.GameObject.SetActive(false);
            // q is used only in the information text. Energy and health take the store's display
            // quantity when it reads as a whole number, and Qty otherwise; Quantity keeps Qty
            // either way.
            q = category is UIProductCategory.ENERGY or UIProductCategory.HEALTH
                && int.TryParse(UIStoreController.GetDisplayQuantity(rewardType), NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : Qty;
        }
        else
        {
            totalQntSetObj?.SetActive(false);
            hasOpenedItemPurchasePopUp = false;
            labelQuantity?.GameObject.SetActive(true);
            q = Qty;
        }
        string infoKey = "", extraKey = "";
        // Keys given by the caller win. Without them the reward type supplies both keys, and a
        // gold or gem pack of type NONE first takes on its currency's type: a GEM pack becomes
        // CURRENCY_HARD and so ends with "k_GEM_INFO".
        if (string.IsNullOrEmpty(info))
        {
            if (rewardType != eRewardType.NONE) (infoKey, extraKey) = InfoKeys(rewardType);
            else if (category == UIProductCategory.GEM) rewardType = eRewardType.CURRENCY_HARD;
            else if (category == UIProductCategory.GOLD) rewardType = eRewardType.CURRENCY_SOFT;
            // A currency pack without keys of its own tells what its currency is for rather than nothing.
            if (infoKey.Length == 0 && currencyPack) infoKey = InfoKeys(rewardType).Item1;
        }
        else (infoKey, extraKey) = (info, extraInfo ?? "");
        // Written a second time because the step above may have replaced NONE with a currency
        // type.
        RewardType = rewardType;
        // Keys have a text built from two names, the key's and its chest's, so they bypass the
        // quantity format used for the other categories.
        if (category == UIProductCategory.KEY) SetInfo(KeyInfo(rewardType));
        else SetInfo(infoKey.Length == 0 ? "" : SafeFormat(LocalizedText.Get(infoKey), q));
        ShowExtra(extraKey);
        panelItem?.SetActive(true);
        if (string.IsNullOrEmpty(icon)) icon = RewardLooks.GetRewardSpriteName(rewardType);
        // Picks the sprite to fill, and the next line hides the other, so that a reused popup
        // doesn't show two icons.
        var shown = currencyPack ? spriteCurrencyItem : spriteOtherItem;
        (currencyPack ? spriteOtherItem : spriteCurrencyItem)?.GameObject.SetActive(false);
        if (shown is not null)
        {
            shown.GameObject.SetActive(true);
            // A catalogue icon is a store picture name ("coin", "gem"), not always an atlas sprite.
            SetSprite(shown, UIAtlas.Default.Contains(icon) ? icon : StoreArt.Sprite(icon));
            // The scale goes by the icon name as given, not by the sprite that may have replaced
            // it in the line above.
            float s = GetIconScaleValue(icon, category);
            shown.Transform.LocalScale = new Vector3(s, s, s);
        }
        Move(buttonConfirm, 10, -286);
        // Information only: the selector turned on above goes off again, the quantity label
        // returns and the OK button takes the pay button's place. Returning here skips the tag,
        // timer and badge, which Begin has already hidden.
        if (amt.Length == 0 && !forAD)
        {
            buttonConfirm?.SetActive(false);
            totalQntSetObj?.SetActive(false);
            hasOpenedItemPurchasePopUp = false;
            labelQuantity?.GameObject.SetActive(true);
            isPurchasePopUp = false;
            objOk?.SetActive(true);
            return;
        }
        buttonConfirm?.SetActive(true);
        isPurchasePopUp = true;
        // A price without an in-game currency is text that stands alone, so the coin is hidden and
        // the label centred on its parent's origin.
        if (type == eCurrency.None && !forAD)
        {
            spriteCurrency?.GameObject.SetActive(false);
            if (labelCurrency is not null)
            {
                labelCurrency.Alignment = UITextAlignment.Center;
                labelCurrency.Pivot = new Vector2(0.5f, 0.5f);
                labelCurrency.Transform.LocalPosition = Vector3.Zero;
            }
        }
        else
        {
            // Shown again because an earlier product without a currency may have hidden it.
            spriteCurrency?.GameObject.SetActive(true);
            Centre(labelCurrency, spriteCurrency);
        }
        strtag = tag ?? "";
        ShowProductExtras(_product);
    }

    /// <summary>A line of its own under the information (the kits a full bag would not keep).</summary>
    public void ShowExtraText(string text)
    {
        // Takes finished text, while ShowExtra takes a key and looks it up. Empty text hides the
        // line; null isn't accepted.
        if (labelExtraInfo is null) return;
        labelExtraInfo.GameObject.SetActive(text.Length > 0);
        labelExtraInfo.Text = text;
    }

    void ShowExtra(string extraKey)
    {
        if (labelExtraInfo is null) return;
        labelExtraInfo.GameObject.SetActive(extraKey.Length > 0);
        if (extraKey.Length > 0) labelExtraInfo.Text = LocalizedText.Get(extraKey);
    }

    void ShowProductExtras(UIProduct? p)
    {
        // Without a product the timer and badge are hidden and the product field keeps its value.
        if (p is null)
        {
            objTimer?.SetActive(false);
            objSaleTag?.SetActive(false);
            return;
        }
        // Set first, because EnableTimer and SetUpSaleBadge read the field rather than the
        // argument.
        product = p;
        EnableTimer();
        SetUpSaleBadge();
        objGOWTag?.SetActive(p.isGOWOffer);
    }

    static string SafeFormat(string pattern, int q)
    {
        // A translated text with a bad placeholder is shown as it is instead of breaking the
        // popup: "{0} gems" with 50 gives "50 gems", while "{1} gems" comes back unchanged.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, q); }
        catch (FormatException) { return pattern; }
    }

    static string KeyInfo(eRewardType key)
    {
        // The chest is found through the gacha container that this key opens, and the container's
        // name must match an eChestType value. With no gacha service, no container or no match the
        // text is empty.
        var c = RewardServices.NewGacha?.GetKeyBasedGachaContainers(key).FirstOrDefault(x => x.key == key);
        if (c is null || !Enum.TryParse<eChestType>(c.name, out var chest)) return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_KEY_INFO"), LocalizedText.Get(GetKeyName(key)), ChestData.GetChestName(chest));
        }
        catch (FormatException) { return LocalizedText.Get("k_KEY_INFO"); }
    }

    /// <summary>The card form: the card, the price of one and, while more than one is left, of all remaining.</summary>
    public void ShowPopup(string titleKey, UIProduct product)
    {
        Begin(titleKey);
        SetAdState(false);
        this.product = product;
        UpdateProduct(product);
        gridButtons?.SetActive(true);
        // Laid out last, once UpdateProduct has decided whether the button for all remaining cards
        // is shown.
        if (gridButtons?.GetComponent<UIGrid>() is { } grid) grid.Reposition();
    }

    /// <summary>Fills the card part again (after each card bought).</summary>
    public void UpdateProduct(UIProduct product)
    {
        // Doesn't go through Begin, so a refresh after a purchase neither repeats the sound nor
        // resets the header.
        this.product = product;
        // The card widget is created on first need and kept in cardObject, so later refreshes fill
        // the same one.
        if (cardObject is null && cardSlot is not null && Resources.Load<GameObject>(CardTemplate) is { } t)
            cardObject = Instantiate(t, cardSlot.Transform).GetComponent<PanelMenuSquadCardObject>();
        if (cardObject is not null)
        {
            cardObject.GameObject.SetActive(true);
            cardObject.EnableProduct(CardTile(product), 1.48f);
            // The buttons carry the prices and the header the title: the tile's own price row and the name above
            // it would repeat them, the name drawn over the header.
            cardObject.table?.GameObject.SetActive(false);
            cardObject.labelName?.GameObject.SetActive(false);
        }
        var record = GameManager.ProgressionData?.storeActivities.cardConfiguration.GetCardProduct(product.name);
        // No progression data or no record for this product counts as nothing bought.
        int bought = record?.purchaseCount ?? 0;
        // The free offer holds for the first card alone; once one has been bought the branch below
        // brings back the coin and the price.
        if (bought == 0 && product.startFree)
        {
            if (labelCurrency is not null)
            {
                labelCurrency.Text = LocalizedText.Get("k_st_Free");
                labelCurrency.Pivot = new Vector2(0.5f, 0.5f);
                labelCurrency.Transform.LocalPosition = Vector3.Zero;
            }
            spriteCurrency?.GameObject.SetActive(false);
        }
        else
        {
            spriteCurrency?.GameObject.SetActive(true);
            SetSprite(spriteCurrency, product.priceCategory == UIProductCategory.GOLD ? "Gold" : "Gem");
            if (labelCurrency is not null)
            {
                labelCurrency.Text = product.amount.ToString("n0", CultureInfo.InvariantCulture);
                labelCurrency.Pivot = new Vector2(0f, 0.5f);
            }
            // Runs after the text is set, since the new number may have a different width.
            tablePrice?.Reposition();
        }
        if (labelSingleCardBuy is not null)
            labelSingleCardBuy.Text = LocalizedText.Get("k_BUTTON_BUY") + " [FFBA4FFF]1[FFFFFF] " + LocalizedText.Get("k_card");
        // With a maximum of 5 and 3 bought, 2 are left and the button for all remaining shows.
        // With 4 bought, 1 is left and it is hidden, as the single-card button already covers that
        // one.
        int r = product.maxCards - bought;
        if (labelMaxCard is not null)
            labelMaxCard.Text = LocalizedText.Get("k_UPGRADE_VALUE") + " " + LocalizedText.Get("k_left") + ": [FFBA4FFF]x" + r.ToString(CultureInfo.InvariantCulture) + "[FFFFFF]";
        if (r > 1)
        {
            if (labelMaxCardBuy is not null)
                labelMaxCardBuy.Text = LocalizedText.Get("k_BUTTON_BUY") + " [FFBA4FFF]" + r.ToString(CultureInfo.InvariantCulture) + "[FFFFFF] " + LocalizedText.Get("k_UPGRADE_VALUE");
            if (labelMaxCurrency is not null) labelMaxCurrency.Text = product.maxCardPrice.ToString("n0", CultureInfo.InvariantCulture);
            SetSprite(spriteMaxCurrency, product.priceCategory == UIProductCategory.GOLD ? "Gold" : "Gem");
            tableMaxPrice?.Reposition();
        }
        multipleBuyGroup?.SetActive(r > 1);
        // In this form the centre button buys all remaining cards, so it follows the same
        // condition as its price group.
        objAd?.SetActive(r > 1);
    }

    /// <summary>The card widget's view of a card product: its character (the card record's, else the first item's) and price.</summary>
    public static CardProductTile CardTile(UIProduct p)
    {
        var record = GameManager.ProgressionData?.storeActivities.cardConfiguration.GetCardProduct(p.name);
        // The record's character comes first unless it is missing or None; then the first bundle
        // item's; a product without items gives None.
        var character = record?.character is { } c && c != Rules.Characters.ePlayerCharacter.None ? c
            : p.bundleitems.Count > 0 ? p.bundleitems[0].character : Rules.Characters.ePlayerCharacter.None;
        return new CardProductTile(p.name, character, p.rarity, (int)p.originalAmount, p.increamentalCost, record?.purchaseCount ?? 0)
        {
            PaidInGold = p.priceCategory == UIProductCategory.GOLD, StartsFree = p.startFree, CardMaxed = p.cardMaxed, PurchaseMaxed = p.purchaseMaxed, Hidden = p.hidden,
        };
    }

    /// <summary>A gem pack without an in-game price: its first item at the pack's quantity, and Watch or the price label.</summary>
    public void ShowStorePricePopup(UIProduct _product)
    {
        // A product without items gets a blank item, so the reads below need no null check.
        var item = _product.bundleitems.Count > 0 ? _product.bundleitems[0] : new UIItem();
        Begin(_product.displayName);
        SetAdState(false);
        // Together these two flags make the close button report the sale under the product's own
        // name, with the shown price text in the currency's place.
        isPurchasePopUp = true;
        isStorePricePopUp = true;
        Category = _product.category;
        RewardType = item.rewardType;
        Quantity = (int)_product.quantity;
        if (spriteItemBkg is not null) spriteItemBkg.Alpha = 1;
        if (labelQuantity is not null)
        {
            labelQuantity.Text = _product.newquantityTxt;
            labelQuantity.GameObject.SetActive(true);
        }
        totalQntSetObj?.SetActive(false);
        hasOpenedItemPurchasePopUp = false;
        // The item's own text key is preferred, with the general gem text as the fallback.
        string pattern = item.popupInfoKey.Length > 0 ? LocalizedText.Get(item.popupInfoKey) : LocalizedText.Get("k_GEM_INFO");
        SetInfo(SafeFormat(pattern, (int)_product.quantity));
        ShowExtra(item.extraInfoKey);
        panelItem?.SetActive(true);
        spriteOtherItem?.GameObject.SetActive(false);
        if (spriteCurrencyItem is not null)
        {
            string sprite = item.imagePath.Length > 0 ? item.imagePath : RewardLooks.GetRewardSpriteName(eRewardType.CURRENCY_HARD);
            spriteCurrencyItem.GameObject.SetActive(true);
            SetSprite(spriteCurrencyItem, sprite);
            float s = GetIconScaleValue(sprite, _product.category);
            spriteCurrencyItem.Transform.LocalScale = new Vector3(s, s, s);
        }
        buttonConfirm?.SetActive(true);
        // A product with an ad placement is paid for by watching, so the button shows a camera
        // beside its caption. Otherwise the price label stands alone, without a coin.
        if (_product.adplacement.Length > 0)
        {
            if (labelCurrency is not null) labelCurrency.Text = LocalizedText.Get("k_BUTTON_WATCH");
            spriteCurrency?.GameObject.SetActive(true);
            SetSprite(spriteCurrency, "Camera");
            Centre(labelCurrency, spriteCurrency);
        }
        else
        {
            if (labelCurrency is not null) labelCurrency.Text = _product.buyLabel;
            spriteCurrency?.GameObject.SetActive(false);
            if (labelCurrency is not null) labelCurrency.Transform.LocalPosition = Vector3.Zero;
        }
        Move(buttonConfirm, 10, -286);
        strtag = GameObject.Tag;
        ShowProductExtras(_product);
    }

    /// <summary>Shows each item in the control of its index (controls past the list keep their state), then lays the grid out.</summary>
    public void SetItems(List<UIItem> items)
    {
        // Stops at the shorter of the two: five items with three controls fill three controls.
        for (int i = 0; i < items.Count && i < gridItems.Length; i++)
        {
            var control = gridItems[i];
            control.Enabled = true;
            if (control.labelInfo is not null) control.labelInfo.Text = items[i].quantityTxt;
            if (control.spriteIcon is not null)
            {
                control.spriteIcon.SpriteName = items[i].imagePath;
                // Comes after the sprite name is set, because the size is taken from that sprite.
                control.spriteIcon.MakePixelPerfect();
            }
        }
        itemsGrid?.Reposition();
    }

    // ---- count selector ----

    public void OnButton_Add()
    {
        itemCount += 1;
        // Minus becomes usable as soon as the count has left 1.
        if (itemCount > 1) DisableEnableSubtractButton(true);
        CountChanged();
    }

    public void OnButton_Subtract()
    {
        // Keeps the count from falling below 1, even if the call doesn't come from the button.
        if (itemCount <= 1) return;
        itemCount -= 1;
        if (itemCount == 1) DisableEnableSubtractButton(false);
        CountChanged();
    }

    void CountChanged()
    {
        if (labelItemCount is not null) labelItemCount.Text = itemCount.ToString(CultureInfo.InvariantCulture);
        // The false marks a change while the popup is open; OnCloseButton raises the same event
        // with true when the selector ends.
        UIStoreController.RaiseItemQuantityChange(itemCount, false);
        UpdatePrice();
    }

    public void DisableEnableSubtractButton(bool state)
    {
        // Dimming is for the eye; the disabled collider is what stops the press.
        if (widgetBtnSub is not null) widgetBtnSub.Alpha = state ? 1f : 0.25f;
        if (colliderBtnSub is not null) colliderBtnSub.Enabled = state;
    }

    public void UpdatePrice()
    {
        // Multiplies the unit price by the count, in double to limit rounding: 1200 at a count of
        // 3 shows "3,600". The amount property stays at the price of one unit.
        if (labelCurrency is not null) labelCurrency.Text = ((double)basePrice * itemCount).ToString("n0", CultureInfo.InvariantCulture);
        tablePricing?.Reposition();
    }

    // ---- offer timer and badge ----

    public void EnableTimer()
    {
        if (product is { } p) OfferCountdown.Show(this, nameof(DelayedUpdate), p, labelTimer, objTimer);
    }

    /// <summary>
    /// Passes functions rather than values, so each call reads the product and label the fields
    /// hold at that moment. EnableTimer and OnEnable start this routine by name.
    /// </summary>
    IEnumerator DelayedUpdate() => OfferCountdown.Run(() => product, () => labelTimer);

    public void SetUpSaleBadge()
    {
        if (product is not { } p) return;
        // A default tag is shown without looking at discounts, so it is tested first.
        if (p.hasDefaultTag)
        {
            if (labelSaleTag is not null) labelSaleTag.Text = PopUpBase.Shown(p.defaultTag);
            objSaleTag?.SetActive(true);
            return;
        }
        if (!p.hasTag)
        {
            objSaleTag?.SetActive(false);
            return;
        }
        if (labelSaleTag is not null) labelSaleTag.Text = PopUpBase.Shown(p.tag);
        // An ordinary tag needs a discount behind it: a price discount in any category, or a
        // quantity discount on a gold or gem pack. A quantity discount on an energy product alone
        // shows no badge.
        bool show = (p.hasQuantityDiscount && p.category is UIProductCategory.GOLD or UIProductCategory.GEM) || p.hasPriceDiscount;
        objSaleTag?.SetActive(show);
    }

    // ---- closing ----

    /// <summary>The close button: a used selector restores the product, the caller hears the right button, an item purchase reports "2".</summary>
    public void OnCloseButton()
    {
        // Ignores presses once the popup is closed, so a button and a back key pressed together
        // give one answer.
        if (!IsOpen) return;
        if (hasOpenedItemPurchasePopUp)
        {
            UIStoreController.RaiseItemQuantityChange(itemCount, true);
            // Cleared so that the final quantity event is raised once for each use of the
            // selector.
            hasOpenedItemPurchasePopUp = false;
        }
        // The header reads the product's name in the player's language; the report names the product by its catalogue
        // name (upper case in the item form), the same in every language.
        string id = product is null ? header?.labelHeader?.Text ?? "" : isStorePricePopUp ? product.name : product.name.ToUpperInvariant();
        // The id is worked out before this call, so a callback that changes the header or product
        // can't alter what is reported.
        RightButtonClick();
        if (isPurchasePopUp)
            UIStoreController.ReportStoreUnit(id, "2", isStorePricePopUp ? PriceText : isAdPurchase ? "CURRENCY_AD" : currencyType == eCurrency.Gold ? "CURRENCY_SOFT" : "CURRENCY_HARD");
    }

    // One back-key press is one answer: the close button's.
    public override void EscapeKeyHandler() => OnCloseButton();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Restarts the countdowns when the popup is enabled; this also starts the video countdown
        // for a form filled while the popup was inactive.
        if (product is { hasTimer: true } && IsActiveAndEnabled) RestartRoutine(nameof(DelayedUpdate));
        if (isAdPurchase) RestartRoutine(nameof(UpdateTime));
    }

    // ---- tables ----

    public static string GetKeyName(eRewardType type) => type switch
    {
        eRewardType.KEY_TERRITORY => "k_CHEST_TERRITORY",
        eRewardType.KEY_TROPHY => "k_CHEST_TROPHY",
        eRewardType.KEY_KELVARO => "k_CHEST_KELVARO",
        eRewardType.KEY_EPIC => "k_RARITY_EPIC",
        eRewardType.KEY_LEGENDARY => "k_RARITY_LEGEND",
        eRewardType.KEY_EVENT => "k_CHEST_EVENT",
        eRewardType.KEY_COMMON => "k_CHEST_COG",
        eRewardType.KEY_RARE => "k_CHEST_CLIPPER",
        eRewardType.KEY_WEAPONLONGARM => "k_CHEST_LONGARMS",
        eRewardType.KEY_WEAPONMELEE => "k_CHEST_MELEE",
        eRewardType.KEY_WEAPONSWORD => "k_WEAPON_SWORD",
        _ => "",
    };

    /// <summary>
    /// The first key may hold a placeholder for the quantity and the second is shown as it stands.
    /// Types without texts give two empty strings, which callers read as nothing to show.
    /// </summary>
    public static (string Info, string Extra) InfoKeys(eRewardType type) => type switch
    {
        eRewardType.CURRENCY_SOFT => ("k_GOLD_INFO", ""),
        eRewardType.CURRENCY_HARD => ("k_GEM_INFO", ""),
        eRewardType.ENERGY or eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE => ("k_ENERGY_INFO", "k_ENERGY_EXTRA_INFO"),
        eRewardType.REVIVE => ("k_REVIVE_INFO", "k_HEAL_EXTRA_INFO"),
        eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE => ("k_HEAL_INFO", "k_HEAL_EXTRA_INFO"),
        _ => ("", ""),
    };

    public static float GetIconScaleValue(string? icon, UIProductCategory category)
    {
        // Keys get their size by category, whatever the icon. The named pack pictures are shrunk,
        // and any other name, null included, keeps its size.
        if (category == UIProductCategory.KEY) return 2f;
        return icon switch
        {
            "gemsPack5" or "coinPack5" => 0.5f,
            "gemsPack4" or "coinPack4" => 0.6f,
            "gemsPack3" or "coinPack3" => 0.8f,
            _ => 1f,
        };
    }
}
