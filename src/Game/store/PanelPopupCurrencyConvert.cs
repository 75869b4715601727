namespace Qorvanguard.Game.Store;

/// <summary>The gem-to-gold conversion popup's pending-conversion flag, which a failed wallet debit clears.</summary>
public class PanelPopupCurrencyConvert
{
    public static bool bCacheTransaction;
}
