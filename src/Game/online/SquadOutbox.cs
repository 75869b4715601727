using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The squad screen's changes (an upgrade, a trade) the backend has not yet wholly answered, kept in
/// "squad-outbox.json" in the data folder. A change's price and its card calls are written down together, each under
/// a change id of its own, before the first of them leaves, and its calls carry those ids. A change some of whose
/// calls went unanswered (a kill, an outage) is finished by a later start once the characters are read: its price is
/// taken unless the wallet's outbox holds it, and once the backend took it its card calls are sent again in order under
/// the same ids, which the backend applies once. A change stays in the file until its price was taken. When the cards
/// it pays with are no longer held, or the backend refuses its price for good, nothing more is given: what its calls
/// gave is taken back and what it took given back, each under an id derived from the call's, and a price taken is
/// credited back under an id derived from the payment's.
/// </summary>
public static class SquadOutbox
{
    public const string FileName = "squad-outbox.json";
    public const string Debit = "debit", Acquire = "acquire", Level = "level", Lower = "lower";
    const string Back = "-back";

    /// <summary>
    /// One card call: a debit or an acquisition of units of an item, the item's level raised to at least Level, or (taking
    /// a refused change back) lowered to at most Level. Applied: answered before the change's price was taken, and kept
    /// so that a refused price can take it back.
    /// </summary>
    public sealed record Step(string Id, string Verb, string Item, int Units, int Level = 0)
    {
        public bool Applied { get; set; }
    }

    /// <summary>
    /// One change: the account, what it was (for the log), its price (under its payment's id), its card calls in order,
    /// and for a price the gems-for-gold exchange paid, the exchange's gems under a payment id of their own. Refused:
    /// its price was refused, and its calls are those that take back what it gave.
    /// </summary>
    public sealed record Entry(string Id, string User, string What, string? PaymentId, eCurrency Currency, int Price, List<Step> Steps,
        string? GemsId = null, int Gems = 0)
    {
        public bool Refused { get; set; }
    }

    static readonly object Gate = new();
    static string? loadedFrom;
    static List<Entry> entries = [];
    // The change being made in this frame: only its calls take its ids.
    static Entry? live;
    // The change a later start is finishing, and the call it waits on (or its price's answer).
    static Entry? settling;
    static string? awaiting;
    static bool awaitingPrice;
    static readonly Queue<Entry> toSettle = new();

    static SquadOutbox()
    {
        InventoryChangeIds.Answered += OnAnswered;
        // The wallet's outbox hears a payment's answer first, so it holds the payment as paid when this one does.
        _ = WalletOutbox.InUse;
        WalletChangeRequest.Answered += OnPaymentAnswered;
    }

    static string PathNow => Path.Combine(App.PersistentDataPath, FileName);

    static string NewId() => Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING);

    /// <summary>The account's changes not yet settled, oldest first.</summary>
    public static IReadOnlyList<Entry> Pending(string? user)
    {
        lock (Gate)
        {
            Load();
            return entries.Where(e => e.User == user).ToList();
        }
    }

    /// <summary>A card call of a change about to be made.</summary>
    public static Step Card(string verb, string item, int units, int level = 0) => new(NewId(), verb, item, units, level);

    /// <summary>
    /// Writes the change down before any of its calls leaves (null when no account is signed in: the calls then go
    /// unrecorded) and makes it the change whose calls take its ids until <see cref="EndLive"/>.
    /// </summary>
    public static Entry? Record(string what, eCurrency currency, int price, IEnumerable<Step> steps, int gems = 0)
    {
        var user = KX_AsyncMultiplayer.UserName;
        if (!WalletOutbox.InUse || string.IsNullOrEmpty(user)) return null;
        var entry = new Entry(NewId(), user, what, price > 0 ? NewId() : null, currency, Math.Max(0, price), steps.ToList(),
            gems > 0 ? NewId() : null, Math.Max(0, gems));
        lock (Gate)
        {
            Load();
            entries.Add(entry);
            if (!Write())
            {
                entries.Remove(entry);
                EngineLog.Warning("Squad: " + what + " is sent without a record a later start could finish");
                return null;
            }
        }
        live = entry;
        return entry;
    }

    /// <summary>An upgrade about to be made: its cards debited, the level it reaches, and its price (with an exchange's gems).</summary>
    public static Entry? Upgrade(PlayerCharacterData data, eCurrency currency, int price, int gems = 0)
    {
        var item = PlayerData.InventoryName(data.CharID);
        int level = data.Level + 1;
        var what = "the upgrade of " + item + " to level " + level.ToString(CultureInfo.InvariantCulture);
        HoldingsLog.Change(what, ("card " + item, -data.CardsRequired), ("level " + item, 1), (Kind(currency), -price), ("gems", -gems));
        return Record(what, currency, price, [Card(Debit, item, data.CardsRequired), Card(Level, item, 0, level)], gems);
    }

    static string Kind(eCurrency currency) => currency == eCurrency.Gems ? "gems" : "gold";

    /// <summary>A trade about to be made: the cards given debited, the fighter's cards acquired, and its price (with the exchange's gems).</summary>
    public static Entry? Trade(IEnumerable<(Rules.Characters.ePlayerCharacter Given, int Cards)> given, Rules.Characters.ePlayerCharacter received, int count,
        eCurrency currency, int price, int gems = 0)
    {
        var steps = given.Where(g => g.Cards > 0).Select(g => Card(Debit, PlayerData.InventoryName(g.Given), g.Cards)).ToList();
        var item = PlayerData.InventoryName(received);
        steps.Add(Card(Acquire, item, count));
        var what = "the trade for " + count.ToString(CultureInfo.InvariantCulture) + " x " + item;
        HoldingsLog.Change(what, [.. steps.Select(c => ("card " + c.Item, (long)(c.Verb == Debit ? -c.Units : c.Units))), (Kind(currency), -price), ("gems", -gems)]);
        return Record(what, currency, price, steps, gems);
    }

    static Func<int, int, Entry?>? byExchange;

    /// <summary>
    /// A priced change waiting on the gems-for-gold offer (null: none): accepted, the offer writes it down with the gold
    /// and gems it takes (gems, gold) before either leaves.
    /// </summary>
    public static void PayByExchange(Func<int, int, Entry?>? record) => byExchange = record;

    /// <summary>The gems-for-gold offer was accepted: the change it pays for, written down (null when none waits).</summary>
    public static Entry? Exchanging(int gems, int gold)
    {
        var record = byExchange;
        byExchange = null;
        return record?.Invoke(gems, gold);
    }

    /// <summary>A change written down and then not made at all: it leaves the file, so no later start makes it.</summary>
    public static void Drop(Entry? entry)
    {
        if (entry == null) return;
        if (ReferenceEquals(live, entry)) live = null;
        Remove(entry.Id);
    }

    /// <summary>The change's calls of this frame have left: later calls take ids of their own.</summary>
    public static void EndLive() => live = null;

    /// <summary>Inside the scope the card call of the change being made takes its id.</summary>
    public static InventoryChangeIds.Scope Sending(string verb, string item, int units)
    {
        string? id = null;
        lock (Gate)
            if (live is { } e && entries.Contains(e))
                id = e.Steps.FirstOrDefault(s => s.Verb == verb && s.Item == item && s.Units == units && !sent.Contains(s.Id))?.Id;
        if (id != null) sent.Add(id);
        return InventoryChangeIds.Next(id);
    }

    static readonly HashSet<string> sent = new(StringComparer.Ordinal);

    /// <summary>Inside the scope an update of the character's record answers the level step it fulfils.</summary>
    public static InventoryChangeIds.Scope SendingLevel(PlayerCharacterData record)
    {
        var item = PlayerData.InventoryName(record.CharID);
        string? id;
        lock (Gate)
        {
            Load();
            id = entries.SelectMany(e => e.Steps).FirstOrDefault(s => s.Verb == Level && !s.Applied && s.Item == item && s.Level <= record.Level && s.Id != awaiting)?.Id;
        }
        return InventoryChangeIds.Next(id);
    }

    /// <summary>An update found nothing to send: the backend holds the record already, so a level step it fulfils is done.</summary>
    public static void LevelHeld(PlayerCharacterData record)
    {
        var item = PlayerData.InventoryName(record.CharID);
        List<string> done;
        lock (Gate)
        {
            Load();
            done = entries.SelectMany(e => e.Steps).Where(s => s.Verb == Level && !s.Applied && s.Item == item && s.Level <= record.Level && s.Id != awaiting).Select(s => s.Id).ToList();
        }
        foreach (var id in done) Done(id);
    }

    /// <summary>Inside the scope the wallet's debit of the change's price takes the payment's id.</summary>
    public static WalletOutbox.HeldScope? Paying(Entry? entry) => entry?.PaymentId is { } id ? WalletOutbox.BeginHeld(id, "squad:" + entry.Id) : null;

    /// <summary>Inside the scope the wallet's debit of the exchange's gems takes their payment's id.</summary>
    public static WalletOutbox.HeldScope? PayingGems(Entry? entry) => entry?.GemsId is { } id ? WalletOutbox.BeginHeld(id, "squad:" + entry.Id) : null;

    /// <summary>The price was written down by the wallet: a change whose calls were all answered leaves once it is taken.</summary>
    public static void Paid(Entry? entry)
    {
        if (entry != null) Tidy(entry.Id);
    }

    /// <summary>The parts of the change's price: its payment and the exchange's gems.</summary>
    static IEnumerable<(string Id, eCurrency Currency, int Amount)> Payments(Entry e)
    {
        if (e.PaymentId is { } paid) yield return (paid, e.Currency, e.Price);
        if (e.GemsId is { } gems) yield return (gems, eCurrency.Gems, e.Gems);
    }

    static bool PaidInFull(Entry e) => Payments(e).All(p => WalletOutbox.Applied(p.Id));

    static void OnAnswered(string id, bool applied, int code, string? codeText)
    {
        if (!applied && WalletOutbox.IsRetryable(code, codeText)) return;
        if (id == awaiting)
        {
            awaiting = null;
            var e = settling;
            if (!applied && e != null && !e.Refused && e.Steps.FirstOrDefault(s => s.Id == id) is { Verb: Debit })
            {
                // The cards it pays with are gone: nothing more is given, what it took goes back, and so does the price.
                lock (Gate) e.Steps.RemoveAll(s => s.Id == id);
                Refuse(e, null);
                EngineLog.Info("Squad: " + e.What + " could not be finished (the cards are no longer held); its price is credited back");
                SettleStep();
                return;
            }
            Done(id, applied);
            SettleStep();
            return;
        }
        Done(id, applied);
    }

    /// <summary>
    /// A call answered (applied, or refused for good): it leaves its change, and a change left with none leaves the file.
    /// One applied before the change's price was taken stays, marked, until the price is.
    /// </summary>
    static void Done(string id, bool applied = true)
    {
        string? owner = null;
        lock (Gate)
        {
            Load();
            foreach (var e in entries)
            {
                int i = e.Steps.FindIndex(s => s.Id == id);
                if (i < 0) continue;
                owner = e.Id;
                if (applied && !e.Refused && !PaidInFull(e)) e.Steps[i].Applied = true;
                else
                {
                    e.Steps.RemoveAt(i);
                    // A call sent again to be taken back was refused: it never took anything, so nothing goes back.
                    if (!applied && e.Refused) e.Steps.RemoveAll(s => s.Id == id + Back);
                }
                Write();
                break;
            }
        }
        if (owner != null) Tidy(owner);
    }

    static void Tidy(string entryId)
    {
        lock (Gate)
        {
            Load();
            if (entries.FirstOrDefault(e => e.Id == entryId) is not { } e || ReferenceEquals(e, settling) || e.Steps.Any(s => !s.Applied)) return;
            if (!e.Refused && !PaidInFull(e)) return;
            entries.Remove(e);
            Write();
        }
    }

    /// <summary>
    /// The backend answered a payment of a change: taken in full, the change's calls go on (or it leaves); refused for
    /// good, nothing more is given and what it gave is taken back.
    /// </summary>
    static void OnPaymentAnswered(string id, bool applied, int code, string? codeText)
    {
        if (!applied && WalletOutbox.IsRetryable(code, codeText)) return;
        Entry? e;
        lock (Gate)
        {
            Load();
            e = entries.FirstOrDefault(x => x.PaymentId == id || x.GemsId == id);
        }
        if (e == null) return;
        if (e.Refused)
        {
            // Another part of a refused price, taken after all: it goes back too.
            if (applied) RefundPart(e, id);
            return;
        }
        if (!applied)
        {
            var part = Payments(e).First(p => p.Id == id);
            EngineLog.Info("Squad: the price of " + e.What + " was refused (" + (codeText ?? code.ToString(CultureInfo.InvariantCulture)) + "); what it gave is taken back");
            Refuse(e, part.Currency);
            if (ReferenceEquals(settling, e))
            {
                awaitingPrice = false;
                SettleStep();
            }
            else if (!ReferenceEquals(live, e) && !toSettle.Contains(e) && UIManager.InitializationComplete && KX_AsyncMultiplayer.IsInitialized)
            {
                // Taken back now; a change still being made here is taken back by the next start.
                toSettle.Enqueue(e);
                if (settling == null) SettleNext();
            }
            return;
        }
        if (!PaidInFull(e)) return;
        if (ReferenceEquals(settling, e) && awaitingPrice)
        {
            awaitingPrice = false;
            lock (Gate)
            {
                e.Steps.RemoveAll(s => s.Applied);
                Write();
            }
            SettleStep();
            return;
        }
        lock (Gate)
        {
            if (e.Steps.RemoveAll(s => s.Applied) > 0) Write();
        }
        Tidy(e.Id);
    }

    static eCurrency? refusal;

    /// <summary>Raised when the backend refused a change's price for good (the currency it was short of).</summary>
    public static event Action<eCurrency>? PriceRefused;

    /// <summary>The currency of a price refused since the last call, for a screen that opens after the refusal.</summary>
    public static eCurrency? TakeRefusal()
    {
        var r = refusal;
        refusal = null;
        return r;
    }

    /// <summary>
    /// Nothing more of the change is given: its calls become those that take back what it gave (a debit sent again under
    /// its own id, since it may have been applied unanswered, and its cards given back; an applied acquisition taken
    /// back; the level lowered again), and the parts of its price the backend took are credited back. The player is
    /// told when the price itself was refused (its currency given).
    /// </summary>
    static void Refuse(Entry e, eCurrency? shortOf)
    {
        var undo = new List<Step>();
        var taken = new List<Step>();
        lock (Gate)
        {
            Load();
            foreach (var s in e.Steps)
                switch (s.Verb)
                {
                    case Debit:
                        if (!s.Applied) undo.Add(s);
                        undo.Add(new Step(s.Id + Back, Acquire, s.Item, s.Units));
                        break;
                    // One not answered is not sent, unless this run sent it: on its way, it is taken back as a debit is.
                    case Acquire:
                        if (!s.Applied && sent.Contains(s.Id)) undo.Add(s);
                        if (s.Applied || sent.Contains(s.Id)) undo.Add(new Step(s.Id + Back, Debit, s.Item, s.Units));
                        taken.Add(s);
                        break;
                    case Level when s.Level > 1:
                        undo.Add(new Step(s.Id + Back, Lower, s.Item, 0, s.Level - 1));
                        break;
                }
            e.Steps.Clear();
            e.Steps.AddRange(undo);
            e.Refused = true;
            Write();
        }
        foreach (var p in Payments(e).ToList())
            if (WalletOutbox.Applied(p.Id)) RefundPart(e, p.Id);
        // The trade's fighters no longer wait on the reward screen.
        if (GameManager.ChestManager?.PendingRewards is { } queued)
            foreach (var s in taken)
                if (AsyncQORUserInventory.GetQORCharacter(s.Item) is var id and >= 0
                    && queued.FirstOrDefault(r => r.Origin == "TRADE" && r.Type == Qorvanguard.Game.Rules.eRewardType.CHARACTER && r.Subtype == id) is { } shown)
                {
                    shown.Count -= s.Units;
                    if (shown.Count <= 0) queued.Remove(shown);
                    GameManager.RequestSave();
                }
        // The wallet counted the price: the backend's is read once nothing else is on its way.
        AsyncQORPlayerData.ReadWalletBack(e.User);
        if (shortOf is { } currency) TellRefused(currency);
    }

    internal static void TellRefused(eCurrency currency)
    {
        refusal = currency;
        PriceRefused?.Invoke(currency);
    }

    static void Remove(string entryId)
    {
        lock (Gate)
        {
            Load();
            if (entries.RemoveAll(e => e.Id == entryId) > 0) Write();
        }
    }

    /// <summary>
    /// The start-up read the account's characters: its unfinished changes are finished, one after another, and the
    /// inventory is read again once they are. False when there was none to finish.
    /// </summary>
    public static bool Settle(string? user)
    {
        if (string.IsNullOrEmpty(user) || Settling) return false;
        foreach (var e in Pending(user))
            if (!ReferenceEquals(e, live) && !toSettle.Contains(e)) toSettle.Enqueue(e);
        if (toSettle.Count == 0) return false;
        EngineLog.Info("Squad: " + toSettle.Count.ToString(CultureInfo.InvariantCulture) + " unfinished change(s) sent again");
        SettleNext();
        return true;
    }

    /// <summary>Whether a start is still finishing changes.</summary>
    public static bool Settling => settling != null || toSettle.Count > 0;

    static void SettleNext()
    {
        settling = null;
        awaitingPrice = false;
        while (toSettle.TryDequeue(out var e))
        {
            if (GameManager.PlayerData?.Wallet is not { } wallet) return;
            lock (Gate)
                if (!entries.Contains(e)) continue;
            foreach (var (id, currency, amount) in Payments(e).ToList())
            {
                if (e.Refused || WalletOutbox.Holds(id)) continue;
                // A part that never reached the wallet's outbox: it is taken now, or the change gives nothing.
                bool paid;
                using (WalletOutbox.BeginHeld(id, "squad:" + e.Id))
                    paid = wallet.AttemptDebit(currency, amount, "SQUAD", 1, null, false, null, null, Rules.Characters.ePlayerCharacter.None);
                if (!paid)
                {
                    EngineLog.Warning("Squad: " + e.What + " is taken back: its price can no longer be paid");
                    Refuse(e, currency);
                }
            }
            settling = e;
            // Nothing is given before the backend took the price.
            awaitingPrice = !e.Refused && !PaidInFull(e);
            if (!awaitingPrice)
            {
                lock (Gate)
                    if (!e.Refused && e.Steps.RemoveAll(s => s.Applied) > 0) Write();
                SettleStep();
            }
            return;
        }
        // The counts the backend now holds replace the start-up's copy.
        if (KX_AsyncMultiplayer.IsInitialized) KX_AsyncMultiplayer.Instance?.LoadUserInventory(null);
    }

    static void SettleStep()
    {
        while (settling is { } e)
        {
            Step? step;
            lock (Gate) step = e.Steps.FirstOrDefault(s => !s.Applied);
            if (step == null)
            {
                var id = e.Id;
                settling = null;
                Tidy(id);
                SettleNext();
                return;
            }
            if (!KX_AsyncMultiplayer.IsInitialized || KX_AsyncMultiplayer.Instance is not { } facade)
            {
                // A later start finishes it.
                settling = null;
                toSettle.Clear();
                return;
            }
            awaiting = step.Id;
            if (step.Verb is Level or Lower ? SendLevel(facade, step) : facade.SendCardChange(step.Verb, step.Item, step.Units, step.Id)) return;
            awaiting = null;
            if (step.Verb is not (Level or Lower))
            {
                settling = null;
                toSettle.Clear();
                return;
            }
            Done(step.Id);
        }
    }

    // The character's level is raised (lowered) to the step's on this device and on the backend; false when nothing was sent.
    static bool SendLevel(KX_AsyncMultiplayer facade, Step step)
    {
        int id = AsyncQORUserInventory.GetQORCharacter(step.Item);
        if (id < 0 || GameManager.PlayerData?.GetCharacter((Rules.Characters.ePlayerCharacter)id) is not { } record) return false;
        if (step.Verb == Level ? record.Level < step.Level : record.Level > step.Level)
        {
            var values = record.Pack().Split(',');
            values[2] = step.Level.ToString(CultureInfo.InvariantCulture);
            record.LoadStats(string.Join(",", values));
            GameManager.RequestSave();
        }
        if (facade.UserInv?.GetItem(step.Item) is not { } item) return false;
        var packed = record.Pack();
        if (item.attributes.TryGetValue(AsyncUserInventory.ITEMCUSTOMDATA, out var stored) && stored == packed) return false;
        using var scope = InventoryChangeIds.Next(step.Id);
        facade.UpdateUserInventoryItem(item, new Dictionary<string, string> { [AsyncUserInventory.ITEMCUSTOMDATA] = packed }, null);
        return scope.Taken;
    }

    static void RefundPart(Entry e, string paid)
    {
        if (GameManager.PlayerData?.Wallet is not { } wallet || Payments(e).FirstOrDefault(p => p.Id == paid) is not { Id: not null } part) return;
        var refund = paid + "-refund";
        // Credited once: a start that finds the refund written down leaves it to the wallet's outbox.
        if (WalletOutbox.Holds(refund)) return;
        using (WalletOutbox.BeginHeld(refund, "squad-refund:" + e.Id))
            wallet.AttemptCredit(part.Currency, part.Amount, null, false, null, null);
    }

    // The file of the data folder in use; a change of folder (a test's new root) reads that folder's file.
    static void Load()
    {
        var path = PathNow;
        if (loadedFrom == path) return;
        loadedFrom = path;
        entries = OutboxFile.Read<Entry>(path, "Squad", e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.User) && e.Steps != null
            && (e.GemsId == null || e.Gems > 0)
            && e.Steps.All(s => !string.IsNullOrEmpty(s.Id) && !string.IsNullOrEmpty(s.Item) && s.Verb is Debit or Acquire or Level or Lower
                && (s.Verb is Level or Lower ? s.Level > 0 : s.Units > 0)));
    }

    static bool Write() => OutboxFile.Write(PathNow, "Squad", entries);

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            loadedFrom = null;
            entries = [];
            live = null;
            settling = null;
            awaiting = null;
            awaitingPrice = false;
            toSettle.Clear();
            sent.Clear();
            byExchange = null;
            refusal = null;
        }
    }
}
