using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The store screen's static events: what the store controller and the tiles tell it.</summary>
public sealed partial class PanelMenuStore
{
    /// <summary>(product, tile index): a tile's buy; exactly one handler, the live screen's.</summary>
    public static event Action<UIProduct, int>? OnStoreAttemptPurchaseEvent;
    /// <summary>A purchase completed: the tile's effect and the pending rewards.</summary>
    public static event Action? OnStorePurchaseEffectEvent;
    /// <summary>(tab index) from the tab strip and the UI manager's pending store tab.</summary>
    public static event Action<int>? OnStoreSubNavigationEvent;
    /// <summary>An OFFER product was bought.</summary>
    public static event Action<UIProduct>? OnProductPurchaseSuccessEvent;

    /// <summary>A connecting overlay of the store shows (the back key waits for it).</summary>
    public static bool isStoreConnectOn { get => Shell.MenuScreenBack.isStoreConnectOn; set => Shell.MenuScreenBack.isStoreConnectOn = value; }
    /// <summary>Set by the stash before it opens the items tab: that tab scrolls to its energy goods once.</summary>
    public static bool isFromStash;
    /// <summary>Set by the loot screen's "get more" before it opens the chests tab.</summary>
    public static bool isFromGetChest;
    /// <summary>The tab keys in display order.</summary>
    public static string[] customTabs = [];

    public static void RaiseAttemptPurchase(UIProduct product, int index) => OnStoreAttemptPurchaseEvent?.Invoke(product, index);
    public static void RaisePurchaseEffect() => OnStorePurchaseEffectEvent?.Invoke();
    public static void RaiseSubNavigation(int index) => OnStoreSubNavigationEvent?.Invoke(index);
    public static void RaiseProductPurchaseSuccess(UIProduct product) => OnProductPurchaseSuccessEvent?.Invoke(product);

    internal static void ResetEventsForTests()
    {
        OnStoreAttemptPurchaseEvent = null;
        OnStorePurchaseEffectEvent = null;
        OnStoreSubNavigationEvent = null;
        OnProductPurchaseSuccessEvent = null;
        isStoreConnectOn = false;
        isFromStash = false;
        isFromGetChest = false;
        customTabs = [];
    }
}
