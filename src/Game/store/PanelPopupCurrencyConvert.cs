using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The gem-for-gold offer when a gold price exceeds the gold held: accepting (left) takes the gems and all the
/// gold held towards the price; the caller's wallet callback hears true, declining (right, close, back key) false.
/// A purchase that completes on the backend later holds the exchange until <see cref="AttemptCacheTransaction"/>.
/// </summary>
public class PanelPopupCurrencyConvert : PopUpBase
{
    public const string Sink = "CURRENCY_CONVERT";

    /// <summary>The next accepted exchange is held, not performed (set by a low-currency handler that settles later).</summary>
    public static bool bCacheTransaction;
    public static int cachedActualGold, cachedGemsReduce, cachedGoldReduce, cachedDeltaGold;

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UILabel? gemsCount;

    public long gemsreduce;
    public int goldreduce, actualGold, deltaGold;
    WalletUpdateCallback? callbackOrigin;
    Func<WalletOutbox.PurchaseScope>? purchase;

    /// <summary>The id of the payment the accepted exchange made for a store purchase (null without one).</summary>
    public string? PaymentId { get; private set; }

    public string Body => labelInfo?.Text ?? "";
    public string GemsText => gemsCount?.Text ?? "";

    /// <summary>(gem cost, gold held towards the price, price, shortfall, callback); a store purchase passes the
    /// scope its exchange pays in, so a kill before its save leaves the payment to deliver at the next start.</summary>
    public void ShowPopUp(long gems, int gold, int actual_gold, int delta_gold, WalletUpdateCallback? _callback,
        Func<WalletOutbox.PurchaseScope>? purchaseScope = null)
    {
        callbackOrigin = _callback;
        purchase = purchaseScope;
        PaymentId = null;
        gemsreduce = gems;
        goldreduce = gold;
        actualGold = actual_gold;
        deltaGold = Math.Max(0, delta_gold);
        callback = OnButton;
        ShowTexts(header, labelInfo, LocalizedText.Get("k_POP_CONVERT_TITLE"),
            string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(gems == 1 ? "k_POP_CONVERT_ONE" : "k_POP_CONVERT"), gems, deltaGold));
        if (gemsCount is not null) gemsCount.Text = gems.ToString(CultureInfo.InvariantCulture);
    }

    void OnButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.LeftButtonClick) Buy_ButtonClick();
        else Close_ButtonClick();
    }

    // The back key declines: the caller always hears one answer.
    public override void EscapeKeyHandler() => Answer(false);

    public void Buy_ButtonClick()
    {
        bool ok = true;
        if (bCacheTransaction)
        {
            cachedActualGold = actualGold;
            cachedGemsReduce = (int)Math.Min(int.MaxValue, gemsreduce);
            cachedGoldReduce = goldreduce;
            cachedDeltaGold = deltaGold;
        }
        else
        {
            using var scope = purchase?.Invoke();
            // A squad change the exchange pays for is written down with its gold and gems before either leaves.
            var change = SquadOutbox.Exchanging((int)Math.Min(int.MaxValue, gemsreduce), goldreduce);
            ok = Exchange(gemsreduce, goldreduce, deltaGold, change);
            if (!ok) SquadOutbox.Drop(change);
            PaymentId = scope?.PaymentId;
        }
        Answer(ok);
    }

    public void Close_ButtonClick() => Answer(false);

    void Answer(bool ok)
    {
        var done = callbackOrigin;
        callbackOrigin = null;
        ClosePopup(true);
        done?.Invoke(ok);
    }

    /// <summary>
    /// Takes the gems and the gold, reporting a gem sink, the gold the gems bought and the whole price as a gold
    /// sink. Both balances are checked first: when either no longer covers its part nothing is taken. The debits of a
    /// squad change's exchange take the payment ids its record holds.
    /// </summary>
    static bool Exchange(long gems, int gold, int delta, SquadOutbox.Entry? paying = null)
    {
        if (GameManager.PlayerData?.Wallet is not { } wallet) return false;
        if (wallet.Gems < gems || wallet.Gold < gold || gems > int.MaxValue) return false;
        PlayerWallet.SkipKXA = true;
        KXA.OnLowCurrencyTransaction = true;
        try
        {
            if (gems > 0)
            {
                using (SquadOutbox.PayingGems(paying))
                    wallet.AttemptDebit(eCurrency.Gems, (int)gems, Sink, 1, null, false, null, null, ePlayerCharacter.None);
                PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, "CURRENCY_HARD", gems, wallet.Gems, -1);
            }
            if (delta > 0) PlayerAnalytics.Transaction(KXA.eTransactionType.Source, "CURRENCY_SOFT", delta, wallet.Gold + delta, -1);
            KXA.OnLowCurrencyTransaction = false;
            if (gold > 0 || delta > 0)
            {
                using (SquadOutbox.Paying(paying))
                    wallet.AttemptDebit(eCurrency.Gold, gold, Sink, 1, null, false, null, null, ePlayerCharacter.None);
                PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, "CURRENCY_SOFT", (long)gold + delta, wallet.Gold, -1);
            }
        }
        finally
        {
            KXA.OnLowCurrencyTransaction = false;
            PlayerWallet.SkipKXA = false;
        }
        return true;
    }

    /// <summary>
    /// The backend confirmed the purchase an exchange was held for: it is performed now (the values stay), its debits
    /// under the payment ids of the squad change it pays for, if any.
    /// </summary>
    public static bool AttemptCacheTransaction(SquadOutbox.Entry? paying = null)
    {
        if (!bCacheTransaction) return false;
        bCacheTransaction = false;
        return Exchange(cachedGemsReduce, cachedGoldReduce, cachedDeltaGold, paying);
    }

    internal static void ResetForTests()
    {
        bCacheTransaction = false;
        cachedActualGold = cachedGemsReduce = cachedGoldReduce = cachedDeltaGold = 0;
    }
}
