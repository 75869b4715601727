using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The buying half of the store: a tapped product opens the confirmation of its category, the answer pays by
/// video, free first card, wallet or gem conversion, and the payment's answer completes or fails the purchase.
/// </summary>
public partial class UIStoreController
{
    public const string CardPopupTemplate = "PanelCardPurchase";
    public const string PurchasePopupTemplate = "PanelPurchase";
    public const string ChestPopupTemplate = "PanelPopupChest";
    public const string OfferPopupTemplate = "PanelStoreOffers";
    public const string ConvertPopupTemplate = "PanelCurrencyConvertionPopUp";
    public const string OkPopupTemplate = "PanelOk";
    public const string OutOfCurrencyKey = "k_POP_OUT_OF_CURRENCY";

    public PanelPopupPurchase? cardPopup;
    public PanelPopupOk? okPopup;

    /// <summary>(product, count) after each completed purchase: the achievements' purchase event.</summary>
    public static event Action<UIProduct, int>? OnPurchaseEvent;

    /// <summary>(product name, action, currency text): "0" bought, "3" out of currency, "1" any other failure.</summary>
    public static Action<string?, string?, string?> ReportStoreUnit { get; set; } = KXA.OnStoreUnit;

    /// <summary>Whether card purchases may go ahead (they need the network).</summary>
    public static Func<bool> NetworkAvailable { get; set; } = GameManager.IsNetworkConnected;

    /// <summary>The device's local clock, for the last purchase date.</summary>
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    bool SaleFlag => isOnSale;

    // ---- starting ----

    /// <summary>Starts the purchase of a tapped product: the confirmation of its category, or the payment at once.</summary>
    public void OnBuy(UIProduct product)
    {
        if (NotSoldHere(product))
        {
            // Nothing to confirm: no currency of this edition buys it.
            FailPurchase(product, LocalizedText.Get("k_STORE_NOT_SOLD_INFO"), "k_STORE_NOT_SOLD");
            return;
        }
        if (RefuseFullKitBag(product)) return;
        productUnlock = product;
        product.totalProductsPurchased = 1;
        isUsingPurchasePopup = true;
        switch (product.category)
        {
            case UIProductCategory.CARD:
                BuyCard(product);
                return;
            case UIProductCategory.OFFER:
            {
                var popup = Activate<PanelPopupStore>(OfferPopupTemplate, OnChestBuyConfirm);
                popup.ShowPopup(product.name, "", "");
                ReportConfirmScreen();
                popup.InitializeItems(product);
                return;
            }
            case UIProductCategory.CHEST:
                Activate<PanelPopupChest>(ChestPopupTemplate, OnChestBuyConfirm).ShowPurcahsePopup(product);
                ReportConfirmScreen();
                return;
        }
        switch (product.GetCurrencyType())
        {
            case eCurrency.None when product.category == UIProductCategory.GEM:
                Activate<PanelPopupPurchase>(PurchasePopupTemplate, OnPopupConfirm).ShowStorePricePopup(product);
                ReportConfirmScreen();
                break;
            case eCurrency.None:
                ConfirmBuy();
                break;
            default:
            {
                // A kit described by its own meta text has no bundle item: the popup shows the kit itself.
                var item = product.bundleitems.Count > 0 ? product.bundleitems[0]
                    : new UIItem { category = product.category, rewardType = GetProductRewardType(product.name), quantity = (int)product.quantity };
                var popup = Activate<PanelPopupPurchase>(PurchasePopupTemplate, OnPopupConfirm);
                popup.ShowPopup(item.popupInfoKey, item.extraInfoKey, item.rewardType,
                    product.category, product.displayName.ToUpperInvariant(), product.icon, product.newquantityTxt, (int)product.quantity,
                    product.GetCurrencyType(), product.buyLabel, false, "", product);
                if (KitKeptText(product) is { Length: > 0 } kept) popup.ShowExtraText(kept);
                ReportConfirmScreen();
                break;
            }
        }
    }

    void BuyCard(UIProduct product)
    {
        if (product.cardMaxed || product.purchaseMaxed) return;
        if (product.raritypb.Length > 0)
        {
            // A rarity pick pays at once; its card is queued only once the purchase completes.
            ConfirmBuy();
            return;
        }
        cardPopup = Activate<PanelPopupPurchase>(CardPopupTemplate, OnCardPopupConfirm);
        if (CardRecord(product) is { } record) product.amount = product.originalAmount + product.increamentalCost * record.purchaseCount;
        if (product.bundleitems.Count > 0) product.bundleitems[0].quantity = 1;
        cardPopup.ShowPopup(CardPopupTitle, product);
        ReportConfirmScreen();
    }

    static string CardPopupTitle => LocalizedText.Get("k_BUTTON_BUY") + " " + LocalizedText.Get("k_UPGRADE_VALUE");

    static CardProduct? CardRecord(UIProduct product) => GameManager.ProgressionData?.storeActivities.cardConfiguration.GetCardProduct(product.name);

    T Activate<T>(string template, PopupManager.PopupManagerButtonDelegate handler) where T : PopUpBase
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<T>(template, "ok", handler);
        popup.callbackOnEscape = true;
        return popup;
    }

    static void ReportConfirmScreen() => KXA.OnScreen(KXA.eScreenNames.Pop_Up_Store_Confirm);

    /// <summary>The news feed's buy: the live store's purchase flow; false when no store screen exists.</summary>
    public static bool OnNewsFeedBuy(UIProduct product)
    {
        if (shareInstance is not { } store) return false;
        store.OnBuy(product);
        return true;
    }

    /// <summary>The offer popup's buy: the live store's first product of exactly that name, paid at once.</summary>
    public static void BuyProductByName(string name)
    {
        if (shareInstance is not { } store) return;
        store.productUnlock = store.products?.Find(p => p.name == name);
        store.ConfirmBuy();
    }

    // ---- answers ----

    void OnPopupConfirm(string tag, PopupButtonClick button, PopUpBase popup)
    {
        ClearFlags();
        if (button == PopupButtonClick.LeftButtonClick) ConfirmBuy();
        popup.ClosePopup(true);
    }

    void OnChestBuyConfirm(string tag, PopupButtonClick button, PopUpBase popup)
    {
        ClearFlags();
        if (button == PopupButtonClick.CenterButtonClick) ConfirmBuy();
        popup.ClosePopup(true);
    }

    void OnCardPopupConfirm(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (!NetworkAvailable())
        {
            if (ReferenceEquals(popup, cardPopup)) cardPopup = null;
            popup.ClosePopup(true);
            return;
        }
        ClearFlags();
        switch (button)
        {
            case PopupButtonClick.RightButtonClick or PopupButtonClick.CloseButtonClick:
                if (ReferenceEquals(popup, cardPopup)) cardPopup = null;
                popup.ClosePopup(true);
                break;
            case PopupButtonClick.CenterButtonClick:
                if (productUnlock is { } p && CardRecord(p) is { } record)
                {
                    p.amount = p.maxCardPrice;
                    if (p.bundleitems.Count > 0) p.bundleitems[0].quantity = p.maxCards - record.purchaseCount;
                    p.startFree = false;
                }
                ConfirmBuy();
                break;
            case PopupButtonClick.LeftButtonClick:
                ConfirmBuy();
                break;
        }
    }

    void OnPopupOKButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        okPopup = null;
        ClearFlags();
        OnStoreConnectEvent?.Invoke(false);
        popup.ClosePopup(true);
    }

    void ClearFlags()
    {
        locked = false;
        OnStoreConnectEvent?.Invoke(false);
    }

    // ---- paying ----

    /// <summary>
    /// Pays for the product being bought. The payment's answer completes this very product, even if another is
    /// selected by the time it arrives.
    /// </summary>
    public void ConfirmBuy()
    {
        if (productUnlock is not { } product) return;
        saved = false;
        if (product.adplacement.Length > 0)
        {
            ShowFreeProductAd(product);
            return;
        }
        if (product.category == UIProductCategory.CARD && product.startFree && CardRecord(product) is { purchaseCount: 0 })
        {
            CompletePurchase(product);
            return;
        }
        if (product.HasBalance(SaleFlag))
        {
            // The payment carries the product: one the backend took while its answer was lost is delivered later.
            using var purchase = WalletOutbox.BeginPurchase(product.name, product.totalProductsPurchased, SaleFlag);
            product.ConsumeWallet(SaleFlag, ok => OnWalletDebit(product, ok, purchase.PaymentId));
            return;
        }
        if (product.GetCurrencyType() == eCurrency.Gold && product.HasConvertedBalance(SaleFlag))
        {
            CloseCardPopup();
            var convert = PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(ConvertPopupTemplate, null);
            convert.ShowPopUp(product.GetConversionCurrencyAmount(SaleFlag), (int)Math.Min(int.MaxValue, GameManager.PlayerData?.Wallet.Gold ?? 0),
                (int)product.finalAmount, product.GetCurrencyAmountDelta(SaleFlag), ok => OnConfirmConvertedBuy(product, ok, convert.PaymentId),
                () => WalletOutbox.BeginPurchase(product.name, product.totalProductsPurchased, SaleFlag));
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Currency_Convert);
            return;
        }
        CloseCardPopup();
        if (NotSoldHere(product))
        {
            // A pack priced in real money has no price in this edition: no currency would ever be enough.
            FailPurchase(product, LocalizedText.Get("k_STORE_NOT_SOLD_INFO"), "k_STORE_NOT_SOLD");
            ResetUnitCount(product);
            return;
        }
        bool fromMenu = KXA.isPurchaseFromMenu;
        bool gems = product.GetCurrencyType() != eCurrency.Gold;
        FailPurchase(product, LocalizedText.Get(gems ? "k_POP_ST_ERROR_GEM" : "k_POP_ST_ERROR_GOLD"), OutOfCurrencyKey);
        if (fromMenu) Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(gems ? StoreConstants.GEM_TAB : StoreConstants.GOLD_TAB);
        ResetUnitCount(product);
    }

    /// <summary>
    /// A product with neither an in-game price nor a video: sold for real money, which this edition does not take. A
    /// gem or gold pack dressed as a timed offer is one too: read as an offer, its popup showed a Buy with no price
    /// under a struck "0".
    /// </summary>
    public static bool NotSoldHere(UIProduct product) =>
        product.priceCategory == UIProductCategory.NONE && product.adplacement.Length == 0 && product.finalAmount <= 0
        && product.category is UIProductCategory.GEM or UIProductCategory.GOLD or UIProductCategory.OFFER;

    void ResetUnitCount(UIProduct product)
    {
        if (!isUsingPurchasePopup) return;
        product.totalProductsPurchased = 1;
        isUsingPurchasePopup = false;
    }

    void CloseCardPopup()
    {
        cardPopup?.ClosePopup(true);
        cardPopup = null;
    }

    void ShowFreeProductAd(UIProduct product)
    {
        // An unavailable video fails at once: the advertisement service never answers for it.
        if (!KXAdSupportManager.IsVideoAvailable(product.adplacement))
        {
            FailPurchase(product, LocalizedText.Get("k_POP_VIDEO_INVALID"), "k_POP_BUY_FAILED_HEADER");
            return;
        }
        KXAdSupportManager.ShowVideoRewardAd(product.adplacement, info =>
        {
            KXAdSupportManager.ResumeAudio();
            if (info.isRequestSuccessfull && info.shouldReleaseReward) CompletePurchase(product);
            else FailPurchase(product, LocalizedText.Get("k_POP_VIDEO_INVALID"), "k_POP_BUY_FAILED_HEADER");
        });
    }

    void OnWalletDebit(UIProduct product, bool success, string? paymentId)
    {
        if (success)
        {
            CompletePurchase(product, paymentId);
            PurchaseDelivery.Delivered(paymentId);
            return;
        }
        WalletOutbox.NoLongerAwaited(paymentId);
        ResetUnitCount(product);
        FailPurchase(product, LocalizedText.Get("k_POP_ST_ERROR_BALANCE"), OutOfCurrencyKey);
    }

    // The exchange's debits are still on their way: the payment stays in the outbox until the backend answers it,
    // and the save naming it keeps that answer from delivering the purchase again.
    void OnConfirmConvertedBuy(UIProduct product, bool success, string? paymentId)
    {
        if (!success)
        {
            WalletOutbox.NoLongerAwaited(paymentId);
            ResetUnitCount(product);
            return;
        }
        CompletePurchase(product, paymentId);
        PurchaseDelivery.Given(paymentId);
    }

    // ---- completing and failing ----

    /// <summary>
    /// What a purchase gives, for its units: the bundle, a kit without items, rarity cards and the bonus. A bundle's
    /// fighter cards are credited under grant ids derived from the payment's, so a purchase a later start delivers
    /// again gives them once.
    /// </summary>
    internal static void Grant(UIProduct product, bool onSale, string? paymentId = null)
    {
        product.UnLock(onSale, paymentId);
        var chests = GameManager.ChestManager;
        // A healing kit without bundle items grants itself: its kits are queued for the reward screen.
        // The bag keeps no more than its limit: the reward strip shows the kits kept, not the ones that would not fit.
        if (OwnKit(product) is var kit and not eRewardType.NONE && KitsGranted(product) is > 0 and var kits)
            chests?.AddPendingReward(new RewardData(product.name, kit, -1, kits), false, false);
        if (product.category == UIProductCategory.CARD && product.raritypb.Length > 0 && chests is not null)
            foreach (var item in product.bundleitems)
                chests.AddPendingReward(new RewardData("", eRewardType.CHARACTER, (int)item.character, item.quantity), false, false);
        var bonus = GetRewards(product.bonusProduct, product.category == UIProductCategory.GEM ? "StoreGem" : "StoreGold");
        if (bonus.Count > 0) chests?.AddPendingRewards(bonus, false, true);
    }

    void CompletePurchase(UIProduct product, string? paymentId = null)
    {
        ShowMessageDialog("", "", false);
        Grant(product, SaleFlag, paymentId);
        int units = product.totalProductsPurchased;
        ResetUnitCount(product);
        var previous = productUnlock;
        productUnlock = product;
        UpdateLimitation();
        productUnlock = previous;
        OnPurchaseEvent?.Invoke(product, 1);
        bool card = product.category == UIProductCategory.CARD;
        var record = card ? CardRecord(product) : null;
        if (card && record is not null)
        {
            var owned = GameManager.PlayerData?.GetCharacter(record.character);
            product.cardsRequired = owned?.CardsRequired ?? 0;
            product.cardCount = owned?.CardCount ?? 0;
            GameManager.RequestSave();
        }
        SOFFER = false;
        if (card)
        {
            GameManager.ProgressionData?.storeActivities.cardConfiguration.MadePurchase(product);
            UpdateScreen(product);
            GameManager.RequestSave(true, false);
            int k = Math.Clamp(CardRecord(product)?.purchaseCount ?? 1, 1, Math.Max(1, product.maxCards));
            OnCardAnimation?.Invoke(product, k);
            PanelMenuCardReward.ShowAnimation(k);
            if (k != product.maxCards)
            {
                if (cardPopup is { IsOpen: true } open) open.UpdateProduct(product);
                else if (product.raritypb.Length == 0)
                {
                    cardPopup = Activate<PanelPopupPurchase>(CardPopupTemplate, OnCardPopupConfirm);
                    cardPopup.ShowPopup(CardPopupTitle, product);
                    ReportConfirmScreen();
                }
            }
            else CloseCardPopup();
        }
        ReportStoreUnit(product.name, "0", CurrencyText(product));
        if (product.GetCurrencyType() == eCurrency.Gems)
            FacebookController.Instance.LogSpentCreditsEvent(product.name, Rules.EnumNames<UIProductCategory>.Name(product.category), units, (double)product.finalAmount * units);
        madePurchase = true;
        if (resetOffers)
        {
            resetOffers = false;
            product.category = UIProductCategory.NONE;
            UpdateProducts();
        }
        PanelMenuStore.RaisePurchaseEffect();
        if (product.caphrs > 0.01f)
        {
            GameManager.ProgressionData?.storeActivities.AddCap(product);
            UpdateProducts();
            UpdateScreen(product);
        }
        if (product.category == UIProductCategory.OFFER)
        {
            PanelMenuStore.RaiseProductPurchaseSuccess(product);
            UpdateProducts();
            UpdateScreen(product);
        }
        if (!card && ReferenceEquals(productUnlock, product)) productUnlock = null;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Purchase", false);
        if (GameManager.PlayerData is { } player) player.DateLastPurchased = LocalNow().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>(product, k): the card reward animation of the k-th card bought; the card screens play it.</summary>
    public static event Action<UIProduct, int>? OnCardAnimation;

    static string CurrencyText(UIProduct product) => product.adplacement.Length > 0 ? "CURRENCY_AD"
        : product.GetCurrencyType() == eCurrency.Gold ? "CURRENCY_SOFT" : "CURRENCY_HARD";

    void FailPurchase(UIProduct product, string message, string titleKey)
    {
        string title = product.adplacement.Length > 0 ? LocalizedText.Get("k_POP_VIDEO_HEADER") : LocalizedText.Get(titleKey);
        ShowMessageDialog(title, message, true);
        ReportStoreUnit(product.name, titleKey == OutOfCurrencyKey ? "3" : "1", CurrencyText(product));
    }

    /// <summary>The store's message; an empty message, or one while another shows, only clears the flags.</summary>
    public void ShowMessageDialog(string title, string message, bool warning)
    {
        OnStoreConnectEvent?.Invoke(false);
        if (message.Length == 0 || okPopup is { IsOpen: true })
        {
            ClearFlags();
            return;
        }
        okPopup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>(OkPopupTemplate, "ok", OnPopupOKButton);
        okPopup.ShowPopup(title, message, "", null);
        okPopup.callbackOnEscape = true;
        if (warning) okPopup.SetWarning(true);
    }

    /// <summary>The store screen rebuilds its card or offer rows.</summary>
    void UpdateScreen(UIProduct product)
    {
        if (product.category == UIProductCategory.CARD) GameObject.SendMessage("LoadCardObjects");
        else if (product.category == UIProductCategory.OFFER) GameObject.SendMessage("LoadOfferObjects");
    }

    /// <summary>The store's full-screen wait overlay.</summary>
    public static bool GlobalConnectionVisibility
    {
        set
        {
            if (value)
            {
                if (_globalConnect is { IsDestroyed: false }) return;
                if (UIManager.Instance is not { } ui || ui.Transform.ChildCount == 0) return;
                if (Resources.Load<GameObject>("Prefabs/UI/PanelSearch") is not { } template) return;
                _globalConnect = Instantiate(template, ui.Transform.GetChild(0));
                PanelMenuStore.isStoreConnectOn = true;
            }
            else if (_globalConnect is { } overlay)
            {
                PanelMenuStore.isStoreConnectOn = false;
                if (!overlay.IsDestroyed) Destroy(overlay);
                _globalConnect = null;
            }
        }
    }

    // ---- reward look-ups ----

    static UIProduct? VisibleProduct(List<UIProduct> list, string? name) =>
        string.IsNullOrEmpty(name) ? null : list.Find(p => p is not null && p.name == name && p.isVisible);

    /// <summary>Copies of the catalogue's reward records: the chest manager flags what it is handed.</summary>
    static List<RewardData> CopyRewards(UIProduct? product, string? placement)
    {
        if (product is not { bundleitems: [{ rewards: { } rewards }, ..] }) return [];
        var list = new List<RewardData>(rewards.Count);
        foreach (var r in rewards) list.Add(r.Clone().MakeAdReward(product.promptSecs, placement));
        return list;
    }

    /// <summary>The rewards of the first bundle item of the visible store product of that name, as video rewards.</summary>
    public static List<RewardData> GetRewards(string? productName, string? placement) => CopyRewards(VisibleProduct(Products, productName), placement);

    /// <summary>As <see cref="GetRewards(string?, string?)"/>; a product with a limiter gives them once per player.</summary>
    public static List<RewardData> GetLimitedRewards(string? productName, string? placement)
    {
        var product = VisibleProduct(Products, productName);
        if (product is null) return [];
        if (product.limiterID.Length > 0)
        {
            if (GameManager.ProgressionData?.storeActivities is not { } store || store.rewardIDs.Contains(product.limiterID)) return [];
            store.rewardIDs.Add(product.limiterID);
            GameManager.RequestSave(true, false);
        }
        return CopyRewards(product, placement);
    }

    /// <summary>
    /// The catalogue product's rewards when its threshold, spend limit and fight count all allow them, each marked
    /// for the reward screen as a video reward.
    /// </summary>
    public static List<RewardData> GetRewards(string? productName, string? placement, int threshold, int fightCount)
    {
        var catalogue = GameManager.virtualItems is { } items ? items.ToProducts(false) : [];
        if (VisibleProduct(catalogue, productName) is not { } product) return [];
        float spent = GameManager.ProgressionData?.storeActivities.dollarSpent ?? 0f;
        bool ok = (product.threshold < 1 || product.threshold <= threshold)
            && (product.dollarlimit <= 0 || spent < product.dollarlimit)
            && (product.fightcount < 1 || (fightCount >= 1 && fightCount % product.fightcount == 0));
        if (!ok) return [];
        var list = CopyRewards(product, placement);
        foreach (var r in list)
        {
            r.incScreen = true;
            r.bIsAd = true;
        }
        return list;
    }
}
