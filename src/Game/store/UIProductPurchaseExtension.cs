using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The one way screens outside the store pay for a product: a rewarded video, or a gold or gem debit. The
/// callback gets the empty text when paid, else the reason; the caller grants what it sold.
/// </summary>
public static class UIProductPurchaseExtension
{
    public const string InvalidBalance = "INVALID BALANCE";
    public const string VideoInvalidKey = "k_POP_VIDEO_INVALID";

    /// <summary>The product and callback of the latest call; each call still answers its own caller.</summary>
    public static UIProduct? productRef;
    public static Action<string>? callBack;

    /// <summary>The analytics store unit (product, action, currency); tests listen here.</summary>
    public static Action<string?, string?, string?> ReportStoreUnit { get; set; } = KXA.OnStoreUnit;

    public static void Buy(this UIProduct product, Action<string>? callback)
    {
        productRef = product;
        callBack = callback;
        if (product.adplacement.Length > 0)
        {
            // The advertisement service says nothing when it has no video, so the buy answers for it.
            if (!KXAdSupportManager.IsVideoAvailable(product.adplacement))
            {
                callback?.Invoke(LocalizedText.Get(VideoInvalidKey));
                return;
            }
            KXAdSupportManager.ShowVideoRewardAd(product.adplacement, info =>
            {
                KXAdSupportManager.ResumeAudio();
                if (!info.isRequestSuccessfull || !info.shouldReleaseReward)
                {
                    callback?.Invoke(LocalizedText.Get(VideoInvalidKey));
                    return;
                }
                // The report reads the latest product, as the analytics always have.
                var reported = productRef ?? product;
                ReportStoreUnit(reported.name, "0", reported.adplacement.Length > 0 ? "CURRENCY_AD"
                    : reported.GetCurrencyType() == eCurrency.Gold ? "CURRENCY_SOFT" : "CURRENCY_HARD");
                callback?.Invoke("");
            });
            return;
        }
        if (product.priceCategory is not (UIProductCategory.GOLD or UIProductCategory.GEM)) return;
        if (GameManager.PlayerData?.Wallet is not { } wallet) return;
        var currency = product.priceCategory == UIProductCategory.GEM ? eCurrency.Gems : eCurrency.Gold;
        wallet.AttemptDebit(currency, (int)product.amount, product.name, 1, ok => callback?.Invoke(ok ? "" : InvalidBalance),
            false, null, null, ePlayerCharacter.None);
    }

    internal static void ResetForTests()
    {
        productRef = null;
        callBack = null;
        ReportStoreUnit = KXA.OnStoreUnit;
    }
}
