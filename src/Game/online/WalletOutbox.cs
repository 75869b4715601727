using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The account's wallet changes the backend has not yet acknowledged, kept in "wallet-outbox.json" in the data folder.
/// A change is written here before its call leaves, under the change id the call carries, and leaves the file once
/// the backend has answered it. A change whose call was lost (a kill, an outage, a refused session) is sent again
/// with the same id at the next login, so the backend applies it exactly once; the local amounts therefore never
/// have to be pushed onto the backend wallet, which would undo changes the backend did acknowledge.
/// A store purchase's payment carries the product it buys and stays, marked paid, until what it buys is in the save:
/// a payment the backend took while its answer was lost is delivered by a later start, once.
/// </summary>
public static class WalletOutbox
{
    public const string FileName = "wallet-outbox.json";

    /// <summary>
    /// One change: the account, the currency and a signed amount (a credit above 0, a debit below); a store payment
    /// also names its product, its units and whether the sale priced it, and is paid once the backend applied it.
    /// Kits: the units are kits of the product, as a kit row sells them, not the store's product units.
    /// </summary>
    public sealed record Entry(string Id, string User, string Currency, long Amount, string? Tag = null,
        string? Purchase = null, int Units = 0, bool OnSale = false, bool Paid = false, string? Reward = null, bool Kits = false);

    /// <summary>A queued grant being credited: a credit written down inside it names the grant.</summary>
    public sealed class CreditScope : IDisposable
    {
        internal readonly string Reward;

        internal CreditScope(string reward) => Reward = reward;

        public void Dispose()
        {
            if (ReferenceEquals(crediting, this)) crediting = null;
        }
    }

    static CreditScope? crediting;
    // Applied grant credits stay in the file, marked paid, as the record that the grant was paid: the latest ones.
    const int KeptRewardCredits = 64;

    /// <summary>Opens the scope in which the reward screen credits a queued grant (none without an id).</summary>
    public static CreditScope? BeginCredit(string? reward) => string.IsNullOrEmpty(reward) ? null : crediting = new CreditScope(reward);

    /// <summary>Whether a credit of the grant is in the file, sent or answered.</summary>
    public static bool Credits(string reward)
    {
        lock (Gate)
        {
            Load();
            return entries.Any(e => e.Reward == reward);
        }
    }

    /// <summary>
    /// A change whose id was chosen before it was made (a squad change's price, or its refund, written down with the
    /// change first): recorded once under that id and, once applied, kept marked paid as the record that it was.
    /// </summary>
    public sealed class HeldScope : IDisposable
    {
        internal readonly string Id, Marker;

        internal HeldScope(string id, string marker) => (Id, Marker) = (id, marker);

        public void Dispose()
        {
            if (ReferenceEquals(holding, this)) holding = null;
        }
    }

    static HeldScope? holding;

    /// <summary>Opens the scope in which the next wallet change takes this id (none without one).</summary>
    public static HeldScope? BeginHeld(string? id, string marker) => string.IsNullOrEmpty(id) ? null : holding = new HeldScope(id, marker);

    /// <summary>Whether a change of this id is in the file, sent or answered.</summary>
    public static bool Holds(string id)
    {
        lock (Gate)
        {
            Load();
            return entries.Any(e => e.Id == id);
        }
    }

    /// <summary>Whether the backend applied the change of this id, kept marked paid.</summary>
    public static bool Applied(string id)
    {
        lock (Gate)
        {
            Load();
            return entries.Any(e => e.Id == id && e.Paid);
        }
    }

    /// <summary>The account's change written down under this marker, sent or applied; none when there is none.</summary>
    public static Entry? HeldBy(string? user, string marker)
    {
        lock (Gate)
        {
            Load();
            return entries.LastOrDefault(e => e.User == user && e.Reward == marker);
        }
    }

    /// <summary>Whether wallet changes go through the outbox: an account is signed in.</summary>
    public static bool InUse => KX_AsyncMultiplayer.IsLoginCreated && !string.IsNullOrEmpty(KX_AsyncMultiplayer.UserName);

    /// <summary>A store purchase under way: a debit written down inside it is its payment, whose id it then holds.</summary>
    public sealed class PurchaseScope : IDisposable
    {
        public readonly string Product;
        public readonly int Units;
        public readonly bool OnSale;
        public readonly bool Kits;
        public string? PaymentId { get; internal set; }

        internal PurchaseScope(string product, int units, bool onSale, bool kits) => (Product, Units, OnSale, Kits) = (product, units, onSale, kits);

        public void Dispose()
        {
            if (ReferenceEquals(current, this)) current = null;
        }
    }

    static PurchaseScope? current;
    // Payments whose caller waits in this run: the caller delivers; any other is delivered from here.
    static readonly HashSet<string> awaited = new(StringComparer.Ordinal);

    /// <summary>Opens the scope in which the store pays for a product.</summary>
    public static PurchaseScope BeginPurchase(string product, int units, bool onSale) => current = new PurchaseScope(product, units, onSale, false);

    /// <summary>Opens the scope in which a kit row pays for this many kits of the product.</summary>
    public static PurchaseScope BeginKits(string product, int kits) => current = new PurchaseScope(product, kits, false, true);

    static readonly object Gate = new();
    static string? loadedFrom;
    static List<Entry> entries = [];

    static WalletOutbox() => WalletChangeRequest.Answered += OnAnswered;

    static string PathNow => Path.Combine(App.PersistentDataPath, FileName);

    /// <summary>The changes of the account not yet acknowledged, oldest first.</summary>
    public static IReadOnlyList<Entry> Pending(string? user)
    {
        lock (Gate)
        {
            Load();
            return entries.Where(e => e.User == user && !e.Paid).ToList();
        }
    }

    /// <summary>The account's purchases the backend was paid for and whose delivery is not yet in the save.</summary>
    public static IReadOnlyList<Entry> PaidUndelivered(string? user)
    {
        lock (Gate)
        {
            Load();
            return entries.Where(e => e.User == user && e.Paid && e.Purchase != null && !awaited.Contains(e.Id)).ToList();
        }
    }

    /// <summary>The sum of the account's unacknowledged changes of one currency.</summary>
    public static long PendingAmount(string? user, string currency) => Pending(user).Where(e => e.Currency == currency).Sum(e => e.Amount);

    /// <summary>Writes a change down before it is sent; null when it could not be written (it is then sent unrecorded).</summary>
    /// <param name="tag">The caller's tag: the change sent again in this run answers the caller still waiting on it.</param>
    public static Entry? Record(string user, string currency, long amount, string? tag = null)
    {
        if (string.IsNullOrEmpty(user) || amount == 0) return null;
        var entry = new Entry(Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING), user, currency, amount, tag);
        var purchase = amount < 0 && current is { PaymentId: null } p ? p : null;
        if (purchase != null) entry = entry with { Purchase = purchase.Product, Units = purchase.Units, OnSale = purchase.OnSale, Kits = purchase.Kits };
        if (amount > 0 && crediting is { } grant)
        {
            entry = entry with { Reward = grant.Reward };
            crediting = null;
        }
        if (holding is { } held)
        {
            entry = entry with { Id = held.Id, Reward = held.Marker };
            holding = null;
        }
        lock (Gate)
        {
            Load();
            // Written down before, by a run that died before its answer: that record is sent again, not a second one.
            if (entries.FirstOrDefault(e => e.Id == entry.Id) is { } known) return known;
            entries.Add(entry);
            if (!Write())
            {
                entries.Remove(entry);
                return null;
            }
            if (purchase != null)
            {
                purchase.PaymentId = entry.Id;
                awaited.Add(entry.Id);
            }
            // Logged as the payment is written down, before it leaves: a kill at any later moment has the kits
            // delivered from here or by the next start, and the log names them whatever moment it fell.
            if (amount < 0 && current is { Kits: true } kits) LogKits(kits, currency, amount, first: purchase != null);
            return entry;
        }
    }

    static void LogKits(PurchaseScope kits, string currency, long amount, bool first)
    {
        var paid = (currency == AsyncQORPlayerData.GEMS ? "gems" : "gold", amount);
        var what = kits.Units.ToString(CultureInfo.InvariantCulture) + " x " + kits.Product + " bought";
        // An exchange pays the rest of the price in a second currency, written down after the payment.
        if (first) Qorvanguard.Game.Player.HoldingsLog.Change(what, ("kit " + kits.Product, kits.Units), paid);
        else Qorvanguard.Game.Player.HoldingsLog.Change(what + ", the rest of its price", paid);
    }

    /// <summary>What the payment bought is in the save: the payment leaves the file.</summary>
    public static void Delivered(string? paymentId)
    {
        if (string.IsNullOrEmpty(paymentId)) return;
        lock (Gate)
        {
            awaited.Remove(paymentId);
            Load();
            if (entries.RemoveAll(e => e.Id == paymentId) > 0) Write();
        }
    }

    /// <summary>The caller of the payment waits no more (its answer was dropped): a paid one is delivered from here.</summary>
    public static void NoLongerAwaited(string? paymentId)
    {
        if (string.IsNullOrEmpty(paymentId)) return;
        Entry? paid;
        lock (Gate)
        {
            if (!awaited.Remove(paymentId)) return;
            Load();
            paid = entries.FirstOrDefault(e => e.Id == paymentId && e.Paid);
        }
        if (paid != null) Deliver(paid);
    }

    static void Deliver(Entry paid)
    {
        if (Store.PurchaseDelivery.Deliver(paid)) Delivered(paid.Id);
        else EngineLog.Warning("Wallet: the purchase of " + paid.Purchase + " is paid but cannot be delivered yet; a later start tries again");
    }

    /// <summary>Sends the entry (again): a credit or a debit of its amount under its own id. False when nothing was sent.</summary>
    public static bool Send(KX_AsyncMultiplayer facade, Entry entry, string? tag)
    {
        var map = new Dictionary<string, float>(StringComparer.Ordinal) { [entry.Currency] = Math.Abs((float)entry.Amount) };
        return entry.Amount > 0 ? facade.CreditWallet(entry.User, map, tag, entry.Id) : facade.DebitWallet(entry.User, map, tag, entry.Id);
    }

    /// <summary>Sends every unacknowledged change of the account again; the number sent.</summary>
    public static int Resend(KX_AsyncMultiplayer facade, string? user)
    {
        foreach (var paid in PaidUndelivered(user)) Deliver(paid);
        int sent = 0;
        foreach (var e in Pending(user))
            if (Send(facade, e, e.Tag)) sent++;
        if (sent > 0) EngineLog.Info("Wallet: " + sent.ToString(CultureInfo.InvariantCulture) + " unacknowledged change(s) sent again");
        return sent;
    }

    /// <summary>Whether the change is still waiting for the backend's answer.</summary>
    public static bool IsPending(string id)
    {
        lock (Gate)
        {
            Load();
            return entries.Any(e => e.Id == id && !(e.Paid && e.Reward != null));
        }
    }

    /// <summary>Raised once the backend has answered an entry of the file (the entry has then left it).</summary>
    public static event Action<Entry>? Settled;

    /// <summary>
    /// The backend's answer to a change: applied (or applied before, under the same id) or refused for good, it
    /// leaves the file. A refused session or secret is no answer on the change itself: it stays to be sent again.
    /// </summary>
    static void OnAnswered(string id, bool applied, int code, string? codeText)
    {
        if (!applied && IsRetryable(code, codeText)) return;
        Entry? done;
        bool deliverHere = false;
        lock (Gate)
        {
            Load();
            int i = entries.FindIndex(e => e.Id == id);
            if (i < 0 || entries[i].Paid) return;
            done = entries[i];
            if (applied && done.Purchase != null)
            {
                // Paid but not yet delivered: it stays until what it buys is in the save.
                done = entries[i] = done with { Paid = true };
                deliverHere = !awaited.Contains(id);
            }
            else if (applied && done.Reward != null)
            {
                // A save from before the grant's tally may still queue it: the marker keeps it from being paid again.
                done = entries[i] = done with { Paid = true };
                var kept = entries.Where(e => e.Reward != null && e.Paid).ToList();
                foreach (var old in kept.Take(Math.Max(0, kept.Count - KeptRewardCredits))) entries.Remove(old);
            }
            else
            {
                entries.RemoveAt(i);
                awaited.Remove(id);
            }
            Write();
        }
        Settled?.Invoke(done);
        if (deliverHere) Deliver(done);
    }

    /// <summary>A refusal that says nothing of the change itself: the caller's secret or session was not accepted.</summary>
    public static bool IsRetryable(int code, string? codeText) =>
        code == 401 || codeText is "E_INVALID_SECRET" or "E_NOT_LOGGED_IN" or "E_SESSION_EXPIRED";

    // The file of the data folder in use; a change of folder (a test's new root) reads that folder's file.
    static void Load()
    {
        var path = PathNow;
        if (loadedFrom == path) return;
        loadedFrom = path;
        entries = OutboxFile.Read<Entry>(path, "Wallet", e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.User) && !string.IsNullOrEmpty(e.Currency) && e.Amount != 0);
    }

    static bool Write() => OutboxFile.Write(PathNow, "Wallet", entries);

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            loadedFrom = null;
            entries = [];
            awaited.Clear();
        }
        current = null;
        crediting = null;
        holding = null;
        Settled = null;
    }
}
