using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The events a kit selector raises on the popup that owns it (the heal and revive popup, then the energy popup):
/// amount changed, use, buy (with the price of one kit) and a rewarded advertisement watched.
/// </summary>
public sealed class KitPopupEvents
{
    public static readonly KitPopupEvents HealRevive = new(), Energy = new();

    public event Action<PanelMenuItemSelectObject, int, bool>? OnItemsAmountChangeEvent;
    public event Action<PanelMenuItemSelectObject, int>? OnAttemptItemUseEvent;
    public event Action<PanelMenuItemSelectObject, int, Currency>? OnAttemptItemBuyEvent;
    public event Action<PanelMenuItemSelectObject>? OnWatchAdSuccessEvent;
    /// <summary>A currency pack's buy button.</summary>
    public event Action<Store.UIProduct>? OnPurchaseEvent;

    public static void Purchase(Store.UIProduct product)
    {
        HealRevive.OnPurchaseEvent?.Invoke(product);
        Energy.OnPurchaseEvent?.Invoke(product);
    }

    public static void AmountChanged(PanelMenuItemSelectObject s, int amount)
    {
        HealRevive.OnItemsAmountChangeEvent?.Invoke(s, amount, true);
        Energy.OnItemsAmountChangeEvent?.Invoke(s, amount, true);
    }

    public static void Use(PanelMenuItemSelectObject s, int amount)
    {
        HealRevive.OnAttemptItemUseEvent?.Invoke(s, amount);
        Energy.OnAttemptItemUseEvent?.Invoke(s, amount);
    }

    public static void Buy(PanelMenuItemSelectObject s, int amount, Currency cost)
    {
        HealRevive.OnAttemptItemBuyEvent?.Invoke(s, amount, cost);
        Energy.OnAttemptItemBuyEvent?.Invoke(s, amount, cost);
    }

    public static void WatchedAd(PanelMenuItemSelectObject s)
    {
        HealRevive.OnWatchAdSuccessEvent?.Invoke(s);
        Energy.OnWatchAdSuccessEvent?.Invoke(s);
    }

    internal static void ResetForTests()
    {
        KitPurchase.ResetForTests();
        foreach (var e in new[] { HealRevive, Energy })
        {
            e.OnItemsAmountChangeEvent = null;
            e.OnAttemptItemUseEvent = null;
            e.OnAttemptItemBuyEvent = null;
            e.OnWatchAdSuccessEvent = null;
            e.OnPurchaseEvent = null;
        }
    }
}
