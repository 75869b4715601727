using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The gem-for-gold conversion offered when gems cover a gold shortfall: converting (left) spends the gems, credits
/// the missing gold and then takes the price; the caller's callback hears whether the purchase went through.
/// </summary>
public class PanelPopupCurrencyConvert : PopUpBase
{
    /// <summary>A conversion waits to be settled; a failed debit clears it.</summary>
    public static bool bCacheTransaction;

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;

    public int gems, gold, actualGold, deltaGold;
    WalletUpdateCallback? onDone;

    public string Body => labelInfo?.Text ?? "";

    public void ShowPopUp(int gems, int gold, int actualGold, int deltaGold, WalletUpdateCallback? callback)
    {
        this.gems = gems;
        this.gold = gold;
        this.actualGold = actualGold;
        this.deltaGold = deltaGold;
        onDone = callback;
        bCacheTransaction = true;
        this.callback = OnButton;
        ShowTexts(header, labelInfo, LocalizedText.Get("k_POP_CONVERT_TITLE"),
            string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_POP_CONVERT"), gems, deltaGold));
    }

    void OnButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        bool ok = button == PopupButtonClick.LeftButtonClick && Convert();
        bCacheTransaction = false;
        var done = onDone;
        onDone = null;
        popup.ClosePopup(true);
        done?.Invoke(ok);
    }

    bool Convert()
    {
        if (GameManager.PlayerData?.Wallet is not { } wallet) return false;
        if (!wallet.AttemptDebit(eCurrency.Gems, gems, "CONVERT", 1, null, false, null, null, Rules.Characters.ePlayerCharacter.None)) return false;
        wallet.AttemptCredit(eCurrency.Gold, deltaGold, null, false, null, "CONVERT");
        return wallet.AttemptDebit(eCurrency.Gold, actualGold, null, 1, null, false, null, null, Rules.Characters.ePlayerCharacter.None);
    }
}
