/*
 * Fills the chest popup as a purchase or as information, and makes the render texture its 3D chest
 * is drawn into. Each form goes through InitChest, which gets the chest's summary, splits its
 * contents into guaranteed and possible items and fills the matching grids; the form then picks
 * the background and, for a purchase, the price, timer and sale tag. Two short routines finish the
 * work once the popup is active: one asks for the 3D preview, the other lays out the possible
 * items. Closing reports a purchase to the store before it answers. The static isStashPopup
 * affects the background name, so it must be set before that name is chosen.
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
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Store;

/// <summary>
/// What a chest holds: its possible contents and what it always gives, over its grade's background, with the odds
/// behind a button. As a purchase it adds the price, a count selector, the offer timer and the sale tag (buying is
/// the centre button); as information it shows the chests and keys the player holds. Closing answers the right button.
/// </summary>
public sealed class PanelPopupChest : PopUpBase
{
    public const string Template = "PanelPopupChest";
    public const int ScreenId = 84;

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo, labelDropRates, labelTimer, labelSaleTag, labelQuan, labelkeysCnt, labelItemsDesc, labelCharDesc, labelCost, labelItemCount;
    public UISprite? spriteChest, spriteKey, spriteCost;
    public UITexture? textureItemBkg;
    /// <summary>The 3D chest's picture; the chest sprite stands in while it has no camera.</summary>
    public RenderTextureHandler? renderHandler;
    public PanelChestToolTip? toolTipObj;
    public GameObject? DropRatesObj, objTimer, objSaleTag, objKeyContents, objQuantity, objkey, objCharacterOnlyContent, objItemsContent, objCharacterContent;
    public GameObject? buyButton, totalQntSetObj, objGOWTag;
    public UIGrid? gridCharactersOnly, tableItems, gridCharacters, tablePrice;
    public UIWidget? widgetBtnSub;
    public UICollider? colliderBtnSub;

    /// <summary>The loot screen's form: every chest background is "Offer_None" while it shows.</summary>
    public static bool isStashPopup;

    /// <summary>
    /// The last two lists split the first by isGuaranteedReward, so an item sits in exactly one of
    /// them; InitChest rebuilds all three.
    /// </summary>
    List<ChestDisplayItem>? chestDisplayItems, guaranteedDisplayList, nonGuaranteedDisplayList;
    /// <summary>
    /// Where the possible contents go: gridCharacters beside guaranteed items, gridCharactersOnly
    /// without them. It is null until InitChest has chosen.
    /// </summary>
    UIGrid? currentCharGrid;
    /// <summary>
    /// Set by the purchase form and left in place by the information forms, so isPurchasePopUp, not
    /// this field, tells which form is showing.
    /// </summary>
    UIProduct? _product;
    /// <summary>
    /// Lets OnCloseButton send its store reports; the first close clears it.
    /// </summary>
    public bool isPurchasePopUp;
    /// <summary>
    /// The price of one chest; CountChanged multiplies it by the count for the label.
    /// </summary>
    public float basePrice;
    /// <summary>
    /// Stays at 1 or above: InitChest resets it and OnButton_Subtract stops at 1.
    /// </summary>
    public int itemCount = 1;

    public ChestData? _chestData { get; private set; }
    public ChestInfo? chestInfo { get; private set; }
    public ChestData? Chest => _chestData;
    public UIProduct? product => _product;
    public string Title => header?.labelHeader?.Text ?? "";
    public string Body => labelInfo?.Text ?? "";
    /// <summary>
    /// Reads as empty while the buy button is switched off, even if the label still holds an older
    /// price.
    /// </summary>
    public string PriceText => buyButton is { ActiveSelf: true } ? labelCost?.Text ?? "" : "";
    /// <summary>
    /// The last background that really loaded; a name without a texture does not get here.
    /// </summary>
    public string Background { get; private set; } = "";
    public IReadOnlyList<PanelMenuStoreRewardObject> PossibleCells => currentCharGrid is null ? [] : Cells(currentCharGrid);
    public IReadOnlyList<PanelMenuStoreRewardObject> GuaranteedCells => tableItems is null ? [] : Cells(tableItems);

    static List<PanelMenuStoreRewardObject> Cells(UIGrid grid) =>
        grid.Transform.Children.Select(t => t.GameObject.GetComponent<PanelMenuStoreRewardObject>()).Where(c => c is not null).Select(c => c!).ToList();

    protected override void InitializePanel()
    {
        base.InitializePanel();
        KXA.OnScreen((KXA.eScreenNames)ScreenId);
    }

    // ---- filling ----

    /// <summary>Shows a summary the gacha tables did not make (tests lay out fixed contents).</summary>
    internal void ShowContents(ChestData chestData, ChestInfo? info)
    {
        // The override has to be in place before InitChest reads it, and is cleared afterwards so
        // the next chest asks the gacha tables again.
        summaryOverride = info;
        InitChest(chestData);
        summaryOverride = null;
    }

    /// <summary>
    /// Takes precedence over the gacha summary in InitChest; null outside ShowContents.
    /// </summary>
    ChestInfo? summaryOverride;

    /// <summary>
    /// The filling shared by the purchase and information forms. It leaves price, timer, tag and
    /// background to the caller, and resets the count, so a caller's price for one chest matches
    /// the selector.
    /// </summary>
    void InitChest(ChestData chestData)
    {
        _chestData = chestData;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        itemCount = 1;
        if (labelItemCount is not null) labelItemCount.Text = "1";
        SetSubtract(false);
        if (labelDropRates is not null) labelDropRates.Text = LocalizedText.Get("k_DROP_RATES").ToUpperInvariant();
        // Stays null with neither an override nor a gacha service; the odds button is then hidden
        // and the description text left alone.
        chestInfo = summaryOverride ?? RewardServices.NewGacha?.GetChestInfo(chestData);
        if (spriteChest is not null) RewardLooks.Show(spriteChest, ChestData.GetChestSprite(chestData.ChestType));
        // The preview is requested just for an active popup, as a routine needs one to run on;
        // otherwise the chest sprite set above remains.
        if (IsActiveAndEnabled) StartRoutine(DelayedPreview(chestData.ChestType));
        // Comparing with true makes a missing summary count as "no character pack", which hides
        // the button.
        DropRatesObj?.SetActive(chestInfo?.characterPack == true);
        chestDisplayItems = new ChestDisplayItems(chestInfo).displayItems;
        guaranteedDisplayList = chestDisplayItems.Where(d => d.isGuaranteedReward).ToList();
        nonGuaranteedDisplayList = chestDisplayItems.Where(d => !d.isGuaranteedReward).ToList();
        // Chooses the layout: with 2 guaranteed and 3 possible items, the 3 go to gridCharacters
        // and the 2 to tableItems; with none guaranteed, gridCharactersOnly takes the possible
        // ones and the shared layout is hidden.
        if (guaranteedDisplayList.Count > 0)
        {
            objCharacterOnlyContent?.SetActive(false);
            currentCharGrid = gridCharacters;
            if (nonGuaranteedDisplayList.Count > 0) FillPossible();
            else
            {
                // With nothing but guaranteed items the character block goes, the item block moves
                // to its own height, and the odds button is hidden even if the character pack
                // check above showed it.
                objCharacterContent?.SetActive(false);
                if (objItemsContent is not null)
                {
                    var p = objItemsContent.Transform.LocalPosition;
                    objItemsContent.Transform.LocalPosition = new Vector3(p.X, 73, p.Z);
                }
                labelCharDesc?.GameObject.SetActive(false);
                DropRatesObj?.SetActive(false);
            }
            FillGuaranteed();
        }
        else
        {
            objItemsContent?.SetActive(false);
            objCharacterContent?.SetActive(false);
            currentCharGrid = gridCharactersOnly;
            objCharacterOnlyContent?.SetActive(true);
            if (nonGuaranteedDisplayList.Count > 0) FillPossible();
        }
    }

    /// <summary>
    /// Asks for the 3D chest after 0.1 s, then decides on the flat sprite. The sprite goes only if
    /// the camera is drawing into this popup's texture at that moment; otherwise it is switched on,
    /// so the popup is not left without a chest.
    /// </summary>
    IEnumerator DelayedPreview(eChestType type)
    {
        yield return WaitSeconds.For(0.1f);
        MenuManager.RaiseLootPreview(eRewardType.CHEST, (int)type);
        spriteChest?.GameObject.SetActive(!ShowsChestPicture);
    }

    /// <summary>The preview camera draws the chest into this popup's picture.</summary>
    public bool ShowsChestPicture => renderHandler is { renderTexture: { } rt, renderCamera: { Enabled: true } cam } && ReferenceEquals(cam.TargetTexture, rt);

    /// <summary>
    /// Writes the character pack caption and adds a cell per possible item to the grid InitChest
    /// chose, so currentCharGrid must be set before the call.
    /// </summary>
    void FillPossible()
    {
        if (labelCharDesc is not null && chestInfo is not null)
            labelCharDesc.Text = SafeFormat(LocalizedText.Get("k_LT_CHARPACK"), chestInfo.leastCharacterCards, chestInfo.uniqueCharacterCards);
        if (currentCharGrid is null || nonGuaranteedDisplayList is null) return;
        // Two digits keep the names in list order when sorted as text: "Item_02" comes before
        // "Item_10", where "Item_2" would not.
        for (int i = 0; i < nonGuaranteedDisplayList.Count; i++)
            Cell(currentCharGrid, "Item_" + i.ToString("00", CultureInfo.InvariantCulture), 0.7f)?.Display(nonGuaranteedDisplayList[i], true);
        // An inactive popup gets its layout at once instead of through the routine, and its grid
        // is not hidden, since nothing would show it again.
        if (!IsActiveAndEnabled)
        {
            currentCharGrid.Reposition();
            return;
        }
        // The grid is laid out 0.2 s after the popup opens; until then it is hidden, so its new cells never show piled up.
        currentCharGrid.GameObject.SetActive(false);
        StartRoutine(DelayedReposition(currentCharGrid));
    }

    public const float PossibleLayoutDelay = 0.2f;

    IEnumerator DelayedReposition(UIGrid grid)
    {
        yield return WaitSeconds.For(PossibleLayoutDelay);
        // The grid may be gone after the wait; then there is nothing left to show or lay out.
        if (!grid) yield break;
        grid.GameObject.SetActive(true);
        grid.Reposition();
    }

    /// <summary>
    /// Adds the guaranteed cells, lays them out at once and centres the caption over their first
    /// line.
    /// </summary>
    void FillGuaranteed()
    {
        if (tableItems is null || guaranteedDisplayList is null) return;
        for (int i = 0; i < guaranteedDisplayList.Count; i++)
            Cell(tableItems, "Item_" + i.ToString(CultureInfo.InvariantCulture), 0.45f)?.Display(guaranteedDisplayList[i], true);
        tableItems.Reposition();
        if (labelItemsDesc is not null)
        {
            labelItemsDesc.Text = LocalizedText.Get("k_LT_MIN");
            // The caption stands over the cells, which start at the grid's left edge, however many there are.
            int perLine = Math.Min(guaranteedDisplayList.Count, tableItems.MaxPerLine > 0 ? tableItems.MaxPerLine : guaranteedDisplayList.Count);
            var at = labelItemsDesc.Transform.LocalPosition;
            // Half the distance between the first and last cell of a line: 3 cells of width 100 in
            // a grid at x = -50 give -50 + 2 * 100 / 2 = 50, the middle cell. With 5 items and 4
            // per line the line counts 4 cells, so the offset is 150; a limit of 0 means one line
            // of all items.
            float x = tableItems.Transform.LocalPosition.X + Math.Max(0, perLine - 1) * tableItems.CellWidth / 2f;
            labelItemsDesc.Transform.LocalPosition = new Vector3(x, at.Y, at.Z);
        }
    }

    /// <summary>
    /// Returns null when no cell could be made from the template; the callers then skip that item
    /// and go on.
    /// </summary>
    static PanelMenuStoreRewardObject? Cell(UIGrid grid, string name, float scale)
    {
        var cell = UIGridExtension.AddChild<PanelMenuStoreRewardObject>(grid.GameObject, PanelMenuStoreRewardObject.Template);
        if (cell is null) return null;
        cell.GameObject.Name = name;
        cell.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return cell;
    }

    // ---- forms ----

    /// <summary>A chest product to buy: its contents, price, count selector, timer and sale tag.</summary>
    public void ShowPurcahsePopup(UIProduct product)
    {
        isPurchasePopUp = true;
        _product = product;
        // Set before InitPrice, which receives it, and kept for the count selector.
        basePrice = product.finalAmount;
        header?.SetHeader(PopUpBase.Shown(product.name), PanelPopupOk.HeaderMinWidth, 0f);
        // The first bundle item alone decides the chest shown; a product without any falls back to
        // a blank chest item, so the popup still opens.
        var item = product.bundleitems.Count > 0 ? product.bundleitems[0] : new UIItem { category = UIProductCategory.CHEST };
        InitChest(item.GetChestData());
        // An item's own background wins over the one for its chest type's grade.
        SetChestBackground(item.specialBG.Length > 0 ? item.specialBG : GetBgImageName(item.chest));
        objKeyContents?.SetActive(false);
        if (labelInfo is not null) labelInfo.Text = "";
        totalQntSetObj?.SetActive(true);
        InitPrice(basePrice, product);
        InitTimer();
        InitDiscount();
        objGOWTag?.SetActive(product.isGOWOffer);
    }

    /// <summary>An offer item's chest, as information; an item without a name of its own is titled by its chest type.</summary>
    public void ShowInfoPopup(UIItem item)
    {
        header?.SetHeader(item.name.Length > 0 ? PopUpBase.Shown(item.name) : ChestData.GetChestName(item.chest), PanelPopupOk.HeaderMinWidth, 0f);
        HidePurchase();
        InitChest(item.GetChestData());
        SetChestBackground(item.specialBG.Length > 0 ? item.specialBG : GetBgImageName(item.chest));
        MoveBackgroundToCentre();
    }

    /// <summary>A chest record, as information: from the loot screen (with the chests and keys held) or a quest.</summary>
    public void ShowInfoPopUp(ChestData chestData, bool isStash, bool isQuestPopup)
    {
        // Must come before GetBgImageName below, which gives "Offer_None" for every type while
        // this is set.
        isStashPopup = isStash;
        var type = chestData.ChestType;
        header?.SetHeader(ChestData.GetChestName(type), PanelPopupOk.HeaderMinWidth, 0f);
        HidePurchase();
        InitChest(chestData);
        SetChestBackground(GetBgImageName(type));
        MoveBackgroundToCentre();
        objKeyContents?.SetActive(true);
        // Counts as 0 without a chest manager.
        int chestCount = RewardServices.ChestManager?.GetChestCount(type) ?? 0;
        string body = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LOOT_INFO_HELD"), chestCount);
        // A quest shows no holdings beside the chest, a chest opened with keys shows the keys, and
        // any other shows how many are held. The body text names the held count in all three
        // cases.
        if (isQuestPopup)
        {
            objQuantity?.SetActive(false);
            objkey?.SetActive(false);
            if (labelQuan is not null) labelQuan.Text = "";
        }
        else if (RewardServices.NewGacha?.GetGachaContainer(type) is { IsValidKeyChest: true } c)
        {
            int keys = GameManager.PlayerData?.Keys.GetKeyCount(c.key) ?? 0;
            // How many chests the keys can open: 7 keys at 3 a chest give 2, and 2 keys give 0.
            // The test on keysMax also keeps a value of 0 out of the division.
            int openable = c.keysMax > 0 && keys >= c.keysMax ? keys / c.keysMax : 0;
            // The quantity and the key count take turns: "x 2" once a chest can be opened,
            // otherwise the progress, such as "2 / 3".
            objQuantity?.SetActive(openable > 0);
            if (labelQuan is not null) labelQuan.Text = "x " + openable.ToString(CultureInfo.InvariantCulture);
            objkey?.SetActive(openable <= 0);
            if (labelkeysCnt is not null) labelkeysCnt.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", keys, c.keysMax);
            if (spriteKey is not null) RewardLooks.Show(spriteKey, PanelMenuRewardObject.GetRewardSpriteName(c.key));
            body += "\n" + string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LOOT_INFO_KEYS"), keys, c.keysMax);
        }
        else
        {
            objQuantity?.SetActive(chestCount > 0);
            objkey?.SetActive(false);
            if (labelQuan is not null) labelQuan.Text = "x " + chestCount.ToString(CultureInfo.InvariantCulture);
        }
        if (labelInfo is not null) labelInfo.Text = body;
    }

    /// <summary>
    /// Clearing isPurchasePopUp matters beyond the visuals: it keeps the close button from
    /// reporting a store unit for an information popup.
    /// </summary>
    void HidePurchase()
    {
        isPurchasePopUp = false;
        buyButton?.SetActive(false);
        objSaleTag?.SetActive(false);
        objTimer?.SetActive(false);
        totalQntSetObj?.SetActive(false);
    }

    void MoveBackgroundToCentre()
    {
        if (textureItemBkg is null) return;
        var p = textureItemBkg.Transform.LocalPosition;
        textureItemBkg.Transform.LocalPosition = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>
    /// Shows the buy button with its price and icon, or hides it without a product or a positive
    /// amount. That check comes first, so it holds for ad products too.
    /// </summary>
    public void InitPrice(float amount, UIProduct? product)
    {
        if (amount <= 0 || product is null)
        {
            buyButton?.SetActive(false);
            return;
        }
        buyButton?.SetActive(true);
        string sprite;
        // An ad placement decides label and icon before any currency is looked at.
        if (product.adplacement.Length > 0)
        {
            if (labelCost is not null) labelCost.Text = LocalizedText.Get("k_BUTTON_WATCH");
            sprite = "Camera";
        }
        else
        {
            // Gold and gem prices are written as whole numbers with separators, so 1500 reads
            // "1,500"; other price categories use the product's ready-made label.
            if (labelCost is not null)
                labelCost.Text = product.priceCategory is UIProductCategory.GOLD or UIProductCategory.GEM ? amount.ToString("n0", CultureInfo.InvariantCulture) : product.buyLabel;
            sprite = product.GetCurrencyType() == eCurrency.Gems ? "Gem" : "Gold";
        }
        if (spriteCost is not null) RewardLooks.Show(spriteCost, sprite);
    }

    void InitTimer()
    {
        // The routine goes by name, so Show can stop a running countdown before starting it again
        // and a refill does not leave two running.
        if (_product is { } p) OfferCountdown.Show(this, nameof(DelayedUpdate), p, labelTimer, objTimer);
    }

    IEnumerator DelayedUpdate() => OfferCountdown.Run(() => _product, () => labelTimer);

    /// <summary>
    /// A default tag goes first. Otherwise the product's tag needs a price discount, or a quantity
    /// discount on gold or gems: a chest with just a quantity discount shows none. Empty text hides
    /// the tag.
    /// </summary>
    void InitDiscount()
    {
        if (_product is not { } p) return;
        string text = p.hasDefaultTag ? p.defaultTag
            : p.hasTag && ((p.hasQuantityDiscount && p.category is UIProductCategory.GOLD or UIProductCategory.GEM) || p.hasPriceDiscount) ? p.tag : "";
        objSaleTag?.SetActive(text.Length > 0);
        if (labelSaleTag is not null) labelSaleTag.Text = PopUpBase.Shown(text);
    }

    // ---- selector ----

    public void OnButton_Add()
    {
        itemCount++;
        if (itemCount > 1) SetSubtract(true);
        CountChanged();
    }

    public void OnButton_Subtract()
    {
        // Guards the floor of 1 in the count itself, not just through the disabled button.
        if (itemCount <= 1) return;
        itemCount--;
        if (itemCount == 1) SetSubtract(false);
        CountChanged();
    }

    /// <summary>
    /// Passes a new count on to the label, the store and the price. The false marks a change while
    /// the popup is open; OnCloseButton sends true.
    /// </summary>
    void CountChanged()
    {
        if (labelItemCount is not null) labelItemCount.Text = itemCount.ToString(CultureInfo.InvariantCulture);
        UIStoreController.RaiseItemQuantityChange(itemCount, false);
        // Multiplied as double because float loses whole units in large totals: 9,999,999 * 3 is
        // 29,999,997, which a float would round to 29,999,996.
        if (labelCost is not null) labelCost.Text = ((double)basePrice * itemCount).ToString(CultureInfo.InvariantCulture);
        tablePrice?.Reposition();
    }

    /// <summary>
    /// Dims the button and switches off its collider together, so it looks disabled exactly when it
    /// takes no presses.
    /// </summary>
    void SetSubtract(bool on)
    {
        if (widgetBtnSub is not null) widgetBtnSub.Alpha = on ? 1f : 0.25f;
        if (colliderBtnSub is not null) colliderBtnSub.Enabled = on;
    }

    // ---- odds and closing ----

    public void OnButton_DropRates()
    {
        if (_chestData is null || RewardServices.NewGacha is not { } gacha) return;
        var player = GameManager.PlayerData;
        // Without player data the odds are those of level 1 with no trophies or territory.
        // Trophies are capped before the cast, so a count beyond the int range does not wrap to a
        // negative number.
        var rates = gacha.GetDropRates(_chestData.ChestType, player?.Level ?? 1, (int)Math.Min(int.MaxValue, player?.Trophies ?? 0), player?.TerritoryLevel ?? 0);
        // With no rates to list, the tooltip is not opened.
        if (rates is { Count: > 0 }) toolTipObj?.ShowToolTip(rates);
    }

    /// <summary>
    /// The single way out for the button, the back key and a store refresh. A purchase reports its
    /// final count and its currency before the popup gives the right button's answer.
    /// </summary>
    public void OnCloseButton()
    {
        // A popup already closed ignores further calls, so it does not answer or report twice.
        if (!IsOpen) return;
        if (isPurchasePopUp && _product is { } p)
        {
            UIStoreController.RaiseItemQuantityChange(itemCount, true);
            isPurchasePopUp = false;
            // The ad placement is tested before the currency, in the same order as InitPrice, so
            // an ad product is not reported as a gem or gold one.
            UIStoreController.ReportStoreUnit(p.name, "2", p.adplacement.Length > 0 ? "CURRENCY_AD" : p.GetCurrencyType() == eCurrency.Gems ? "CURRENCY_HARD" : "CURRENCY_SOFT");
        }
        RightButtonClick();
    }

    // One back-key press is one answer: the close button's.
    public override void EscapeKeyHandler() => OnCloseButton();

    void OnStoreRefresh() => OnCloseButton();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing a handler that is not there does nothing, so this leaves exactly one
        // subscription however often the popup is enabled.
        UIStoreController.OnStoreRefreshEvent -= OnStoreRefresh;
        UIStoreController.OnStoreRefreshEvent += OnStoreRefresh;
        MenuManager.RaiseLootCameraPreview(true);
    }

    protected override void OnDisable()
    {
        // The event is static and would otherwise keep calling, and keep alive, a popup that is no
        // longer shown.
        UIStoreController.OnStoreRefreshEvent -= OnStoreRefresh;
        MenuManager.RaiseLootCameraPreview(false);
        // The flag is static and outlives this popup; left set, it would give the next chest popup
        // the "Offer_None" background.
        isStashPopup = false;
    }

    /// <summary>
    /// Withdraws the chest that DelayedPreview asked the menu to show.
    /// </summary>
    protected override void OnDestroy() => MenuManager.RaiseLootPreview(eRewardType.NONE, -1);

    // ---- art tables ----

    public const string BackgroundRoot = "Textures/Card/";

    /// <summary>The background texture of that name; a missing one leaves the background as it is.</summary>
    public void SetChestBackground(string name)
    {
        if (textureItemBkg is null || Resources.Load<Texture>(BackgroundRoot + name) is not { } texture) return;
        Background = name;
        textureItemBkg.MainTexture = texture;
    }

    /// <summary>The store picture of a chest type (also a store material's name).</summary>
    public static string GetChestStoreSprite(eChestType type) => (int)type switch
    {
        0 or 28 or (>= 53 and <= 56) => "chestSpecial3",
        1 or 7 or 24 or 36 => "chestSilver",
        2 or 23 or (>= 46 and <= 48) => "chestGold",
        3 or 25 or (>= 43 and <= 45) => "chestPlatinum",
        4 or 26 or (>= 40 and <= 42) => "chestSuper",
        5 or 37 => "chestWood",
        6 or 17 => "chestConclave",
        8 or 11 or 30 => "chestLegendary",
        9 or 12 or 29 or (>= 57 and <= 60) => "chestEpic",
        10 or 13 or 32 or 61 => "chestPromo",
        14 or 19 or 20 or 21 => "chestEvent",
        15 or 16 or 33 or 34 => "chestBronze",
        22 => "chestMilestone",
        27 or (>= 49 and <= 52) => "chestSpecial1",
        35 => "chestSpecial2",
        38 => "chestSpecial5",
        39 => "chestSpecial6",
        _ => "chestBW",
    };

    /// <summary>The background of a chest type's grade.</summary>
    public static string GetBgImageName(eChestType type)
    {
        // Checked before the grade table, so the loot screen's form overrides every type's own
        // background.
        if (isStashPopup) return "Offer_None";
        return (int)type switch
        {
            23 or 28 or (>= 46 and <= 48) or (>= 53 and <= 56) => "Offer_Rare",
            25 or 29 or 38 or (>= 43 and <= 45) or (>= 57 and <= 60) => "Offer_Epic",
            26 or 30 or 32 or 39 or (>= 40 and <= 42) or 61 => "Offer_Legendary",
            _ => "Offer_Common",
        };
    }

    static string SafeFormat(string pattern, params object[] args)
    {
        // A localized pattern can be malformed or ask for an argument not given, such as "{2}"
        // with two arguments; the raw pattern is then shown instead of the popup failing.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }
}

/// <summary>
/// Carries the menu scene's chest picture into the popup: a render target sized to the screen as the reference
/// sizes say, which the preview camera draws into and the popup's texture shows. A reference size of 0 makes no
/// texture. Without a camera of its own it takes the menu scene's preview camera.
/// </summary>
public sealed class RenderTextureHandler : GameBehaviour
{
    public UITexture? renderingTexture;
    /// <summary>
    /// May be set beforehand; Start fills it from the menu scene's preview if not, in which case
    /// the camera is shared and OnDestroy has to check who is using it.
    /// </summary>
    public Camera? renderCamera;
    public Vector2 refScreensize = new(1280, 720), refRendertexSize = new(512, 512);
    public int currentRenderwidth, currentRenderheight;
    /// <summary>
    /// Null before Start has made it and again after OnDestroy, and also when the computed size is
    /// below one pixel.
    /// </summary>
    public RenderTexture? renderTexture;

    /// <summary>The texture's size for a screen, rounded to whole pixels; (0, 0) for a zero reference.</summary>
    public static (int Width, int Height) Size(Vector2 screen, Vector2 refScreen, Vector2 refTexture)
    {
        // Also keeps a zero reference out of the divisions below; Start takes the zero size as
        // "make no texture".
        if (refScreen.X <= 0 || refScreen.Y <= 0) return (0, 0);
        // Width and height scale separately: a 2560 x 1080 screen against 1280 x 720 and 512 x 512
        // gives 2 * 512 = 1024 by 1.5 * 512 = 768. Exact halves round to the even number.
        return ((int)Math.Round(screen.X / refScreen.X * refTexture.X, MidpointRounding.ToEven),
            (int)Math.Round(screen.Y / refScreen.Y * refTexture.Y, MidpointRounding.ToEven));
    }

    protected override void Start()
    {
        (currentRenderwidth, currentRenderheight) = Size(new Vector2(Screen.Width, Screen.Height), refScreensize, refRendertexSize);
        if (currentRenderwidth < 1 || currentRenderheight < 1) return;
        renderCamera ??= MenuManager.Instance?.lootPreview?.cameraPreview;
        renderTexture = new RenderTexture(currentRenderwidth, currentRenderheight, 24, "ChestPreview");
        if (renderCamera is not null) renderCamera.TargetTexture = renderTexture;
        if (renderingTexture is not null) renderingTexture.MainTexture = Texture.Of(renderTexture);
    }

    protected override void OnDestroy()
    {
        if (renderTexture is null) return;
        // Lets go of the camera only while it still draws into this texture; if another target has
        // been set since, the camera is left running for it.
        if (renderCamera is not null && ReferenceEquals(renderCamera.TargetTexture, renderTexture))
        {
            renderCamera.TargetTexture = null;
            renderCamera.Enabled = false;
        }
        // Camera and picture are detached before the release, so neither still refers to a
        // released texture.
        if (renderingTexture is not null) renderingTexture.MainTexture = null;
        renderTexture.Release();
        renderTexture = null;
    }
}
