using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>Buying a card's pack: by video, from the wallet, or with gems turned into the missing gold.</summary>
public sealed partial class UIFeedController
{
    public const string ConvertTemplate = "PanelCurrencyConvertionPopUp";

    UIProduct? product;
    PanelPopupOk? okPopup;

    /// <summary>The pack being bought, from the tap until the purchase completes.</summary>
    public UIProduct? Product => product;

    public static UIProduct? FindProduct(string? name) =>
        string.IsNullOrEmpty(name) ? null : UIStoreController.GetProducts(p => p.name == name).FirstOrDefault();

    /// <summary>The pack's price as the card shows it; empty for a free or unpriced pack.</summary>
    public static string PriceLabel(UIProduct product)
    {
        var (currency, price) = Price(product);
        if (price <= 0) return product.adplacement.Length > 0 ? LocalizedText.Get("k_FREE") : "";
        return price.ToString("n0", CultureInfo.InvariantCulture) + (currency == eCurrency.Gems ? " GEMS" : " GOLD");
    }

    /// <summary>A pack is priced in gems when the catalogue gives it a gem price, else in gold.</summary>
    public static (eCurrency, int) Price(UIProduct product) =>
        product.item is { Price2: > 0 } item ? (eCurrency.Gems, item.Price2) : (eCurrency.Gold, product.item?.Price1 ?? 0);

    /// <summary>Buys the pack of that name; of a name with "|" only the part before it names the pack.</summary>
    public void BuyProduct(string packName)
    {
        int bar = packName.IndexOf('|', StringComparison.Ordinal);
        var name = bar >= 0 ? packName[..bar] : packName;
        product = FindProduct(name);
        if (product is null) return;
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Feed_Purchase);
        KXA.isPurchaseFromMenu = true;
        // The store's own purchase road (its popups, conversion and reward screen) when the store screen exists.
        if (UIStoreController.OnNewsFeedBuy(product)) product = null;
        else if (OnNewsFeedBuy is { } store) store(product, this);
        else ConfirmBuy();
    }

    public void ConfirmBuy()
    {
        if (product is null) return;
        if (product.adplacement.Length > 0)
        {
            ShowFreeProductAd();
            return;
        }
        if (GameManager.PlayerData is not { } player) return;
        var (currency, price) = Price(product);
        var wallet = player.Wallet;
        if (wallet.IsDebitPossible(currency, price, out long delta))
        {
            // The payment carries the pack, as a store payment does: one the backend took before the save held the
            // pack is delivered by a later start, once.
            using var purchase = WalletOutbox.BeginPurchase(product.name, 1, false);
            if (wallet.AttemptDebit(currency, price, product.name, 1, null, false, null, null, Rules.Characters.ePlayerCharacter.None)) Complete(purchase.PaymentId);
            else Failed("k_POP_ST_ERROR_BALANCE");
            return;
        }
        if (currency == eCurrency.Gold && wallet.Gems >= wallet.GetGemsAmount((int)Math.Min(delta, int.MaxValue)))
        {
            long gems = wallet.GetGemsAmount((int)Math.Min(delta, int.MaxValue));
            var convert = PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(ConvertTemplate, null);
            var name = product.name;
            convert.ShowPopUp((int)gems, price - (int)delta, price, (int)delta, ok =>
            {
                if (ok) Complete(convert.PaymentId);
            }, () => WalletOutbox.BeginPurchase(name, 1, false));
            return;
        }
        Failed(currency == eCurrency.Gold ? "k_POP_ST_ERROR_GOLD" : "k_POP_ST_ERROR_GEM");
    }

    public void ShowFreeProductAd()
    {
        if (product is null) return;
        if (!KXAdSupportManager.IsVideoAvailable(product.adplacement))
        {
            Failed("k_POP_VIDEO_INVALID");
            return;
        }
        KXAdSupportManager.ShowVideoRewardAd(product.adplacement, OnFreeProductAd);
    }

    void OnFreeProductAd(AdRequestInfo info)
    {
        EngineLog.Info("ShowFreeProductAd sucess");
        KXAdSupportManager.ResumeAudio();
        if (!info.isRequestSuccessfull || !info.shouldReleaseReward)
        {
            Failed("k_POP_VIDEO_INVALID");
            return;
        }
        KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
        Complete(null);
    }

    /// <summary>
    /// Grants the pack: its gold, gems or kits are queued as pending rewards (saved at once, credited once by the
    /// reward screen's tally), then shown behind the blocker; closing the screen clears them. A paid pack's payment
    /// leaves the wallet's outbox once the save holds the pack.
    /// </summary>
    void Complete(string? paymentId)
    {
        var bought = product;
        product = null;
        if (bought is null) return;
        var type = bought.category switch
        {
            UIProductCategory.GEM => eRewardType.CURRENCY_HARD,
            UIProductCategory.GOLD => eRewardType.CURRENCY_SOFT,
            UIProductCategory.ENERGY => eRewardType.ENERGY,
            _ => UIStoreController.GetProductRewardType(bought.name),
        };
        var chests = GameManager.ChestManager;
        if (type != eRewardType.NONE && chests is not null)
            chests.AddPendingReward(new RewardData(bought.name, type, -1, Math.Max(1, (int)bought.quantity)), false, type != eRewardType.ENERGY);
        PurchaseDelivery.Given(paymentId);
        current?.OnProductPurchase?.Invoke();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Purchase", false);
        // Without the reward screen the grant stays pending (it is in the save) for the next presentation.
        if (chests is not { PendingRewards.Count: > 0 } || UIManager.Instance is not { } ui || ui[UIPanelId.MenuReward] is null) return;
        ui.ShowBlocker();
        UIManager.ShowRewards(new List<RewardData>(chests.PendingRewards), OnPurchaseShown);
    }

    static void OnPurchaseShown()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
    }

    void Failed(string key) => ShowMessageDialog(LocalizedText.Get("k_POP_BUY_FAILED_HEADER"), LocalizedText.Get(key), true);

    public void ShowMessageDialog(string title, string message, bool warning)
    {
        // Whatever the store was waiting for has ended with this message.
        UIStoreController.RaiseStoreConnect(false);
        if (string.IsNullOrEmpty(message) || okPopup is { IsOpen: true }) return;
        okPopup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "ok", (_, _, p) =>
        {
            okPopup = null;
            p.ClosePopup(true);
        });
        okPopup.callbackOnEscape = true;
        okPopup.ShowPopup(title, message, "ok", null);
        okPopup.SetWarning(warning);
        if (warning) EngineLog.Info("UIFeedController >> " + message);
    }
}
