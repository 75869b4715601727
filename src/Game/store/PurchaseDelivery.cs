using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// A store payment leaves the wallet outbox only once what it bought is in the save: the save names the payments
/// it delivered, so a payment delivered before a kill is never delivered again, and one never delivered (its answer
/// lost, the game ended before it came) is delivered by the start that next hears it was applied. A clan donation's
/// reward is marked the same way.
/// </summary>
public static class PurchaseDelivery
{
    // The outbox holds at most a few payments at once: the latest ones are enough to know them.
    const int Kept = 64;

    /// <summary>Delivers a paid purchase unless the save has it already; true once the save holding it is on disk.</summary>
    public static bool Deliver(WalletOutbox.Entry payment)
    {
        if (GameManager.ProgressionData?.storeActivities is not { } store || GameManager.ChestManager is null) return false;
        if (!store.deliveredPayments.Contains(payment.Id) && payment.Kits)
        {
            if (GameManager.PlayerData is not { } player || string.IsNullOrEmpty(payment.Purchase) || payment.Units < 1) return false;
            player.ItemPacks.Add(player.ItemPacks.GetData(payment.Purchase), payment.Units);
            Remember(store, payment.Id);
            EngineLog.Info("Store: " + payment.Units.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x " + payment.Purchase + ", paid in an earlier run, delivered");
        }
        else if (!store.deliveredPayments.Contains(payment.Id))
        {
            if (UIStoreController.GetProduct(payment.Purchase) is not { } product)
            {
                EngineLog.Warning("Store: the paid product " + payment.Purchase + " is not in the catalogue");
                return false;
            }
            int units = product.totalProductsPurchased;
            product.totalProductsPurchased = Math.Max(1, payment.Units);
            UIStoreController.Grant(product, payment.OnSale, payment.Id);
            product.totalProductsPurchased = units;
            Remember(store, payment.Id);
            EngineLog.Info("Store: " + product.name + ", paid in an earlier run, delivered");
        }
        return Saved();
    }

    /// <summary>The purchase of this payment was just given in this run: once it is saved, the payment leaves the outbox.</summary>
    public static void Delivered(string? paymentId)
    {
        if (string.IsNullOrEmpty(paymentId) || GameManager.ProgressionData?.storeActivities is not { } store) return;
        Remember(store, paymentId);
        if (Saved()) WalletOutbox.Delivered(paymentId);
    }

    /// <summary>
    /// The purchase of this payment was given in this run before the backend answered the payment: once saved, the
    /// payment leaves the outbox when its answer comes (at once if it came already).
    /// </summary>
    public static void Given(string? paymentId)
    {
        if (string.IsNullOrEmpty(paymentId) || GameManager.ProgressionData?.storeActivities is not { } store) return;
        Remember(store, paymentId);
        Saved();
        WalletOutbox.NoLongerAwaited(paymentId);
    }

    /// <summary>Whether the save names this settled change (a payment delivered, a donation's reward queued).</summary>
    public static bool InSave(string id) => GameManager.ProgressionData?.storeActivities?.deliveredPayments.Contains(id) == true;

    /// <summary>Names a change settled in this run in the save; true once the save holding it is on disk.</summary>
    public static bool Keep(string id)
    {
        if (GameManager.ProgressionData?.storeActivities is not { } store) return false;
        Remember(store, id);
        return Saved();
    }

    static void Remember(StoreActivities store, string paymentId)
    {
        store.deliveredPayments.Add(paymentId);
        if (store.deliveredPayments.Count > Kept) store.deliveredPayments.RemoveRange(0, store.deliveredPayments.Count - Kept);
    }

    // A hub that has not read its file yet would write a profile without it: the payment then waits.
    static bool Saved()
    {
        if (GameManager.SaveData is not { } hub || hub is PlayerSaveData { Loaded: false }) return false;
        hub.Save(true, false);
        return PlayerSaveData.WaitForWrites();
    }
}
