using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// Buying kits from a selector until the store's popups carry purchases out: the amount times the catalogue price
/// of one kit is debited from the wallet (sink: the product's name); on success the kits are added (clipped to the
/// product's limit) and the stash reloads.
/// </summary>
public static class KitPurchase
{
    /// <summary>Listens to the selectors' buy presses once, however often it is called.</summary>
    public static void Hook()
    {
        KitPopupEvents.HealRevive.OnAttemptItemBuyEvent -= Buy;
        KitPopupEvents.HealRevive.OnAttemptItemBuyEvent += Buy;
    }

    public static void Buy(PanelMenuItemSelectObject selector, int amount, Game.Rewards.Currency cost)
    {
        var player = GameManager.PlayerData;
        // The energy and heal popups buy for their own rows.
        if (amount < 1 || selector.ownedByPopup || selector.Info is not { } product || player is null) return;
        // The payment names the kits: one the backend took before the save held them is delivered by a later start.
        using var purchase = Online.WalletOutbox.BeginKits(product.name, amount);
        if (!player.Wallet.AttemptDebit(cost.Type, amount * cost.Amount, product.name, amount, null, false, null, null, Rules.Characters.ePlayerCharacter.None)) return;
        int added = player.ItemPacks.Add(player.ItemPacks.GetData(product.name), amount);
        Store.PurchaseDelivery.Given(purchase.PaymentId);
        GameManager.RequestSave();
        selector.EnableItem(product, player.ItemPacks.GetData(product.name).count, false, false);
        if (added > 0) PanelMenuInventory.RaiseRefreshInventory();
    }

    internal static void ResetForTests()
    {
        KitPopupEvents.HealRevive.OnAttemptItemBuyEvent -= Buy;
    }
}
