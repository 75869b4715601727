using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The squad screen's changes (an upgrade, a trade) the backend has not yet wholly answered, kept in
/// "squad-outbox.json" in the data folder. A change's price and its card calls are written down together, each under
/// a change id of its own, before the first of them leaves, and its calls carry those ids. A change some of whose
/// calls went unanswered (a kill, an outage) is finished by a later start once the characters are read: its price is
/// taken unless the wallet's outbox holds it, then its card calls are sent again in order under the same ids, which
/// the backend applies once. When the cards it pays with are no longer held, nothing more is given and the price is
/// credited back under an id derived from the payment's.
/// </summary>
public static class SquadOutbox
{
    public const string FileName = "squad-outbox.json";
    public const string Debit = "debit", Acquire = "acquire", Level = "level";

    /// <summary>One card call: a debit or an acquisition of units of an item, or the item's level raised to at least Level.</summary>
    public sealed record Step(string Id, string Verb, string Item, int Units, int Level = 0);

    /// <summary>One change: the account, what it was (for the log), its price (under its payment's id) and its card calls in order.</summary>
    public sealed record Entry(string Id, string User, string What, string? PaymentId, eCurrency Currency, int Price, List<Step> Steps);

    static readonly object Gate = new();
    static string? loadedFrom;
    static List<Entry> entries = [];
    // The change being made in this frame: only its calls take its ids.
    static Entry? live;
    // The change a later start is finishing, and the call it waits on.
    static Entry? settling;
    static string? awaiting;
    static readonly Queue<Entry> toSettle = new();

    static SquadOutbox() => InventoryChangeIds.Answered += OnAnswered;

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
    public static Entry? Record(string what, eCurrency currency, int price, IEnumerable<Step> steps)
    {
        var user = KX_AsyncMultiplayer.UserName;
        if (!WalletOutbox.InUse || string.IsNullOrEmpty(user)) return null;
        var entry = new Entry(NewId(), user, what, price > 0 ? NewId() : null, currency, Math.Max(0, price), steps.ToList());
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

    /// <summary>An upgrade about to be made: its cards debited, the level it reaches, and its price unless an exchange pays it.</summary>
    public static Entry? Upgrade(PlayerCharacterData data, eCurrency currency, int price)
    {
        var item = PlayerData.InventoryName(data.CharID);
        int level = data.Level + 1;
        return Record("the upgrade of " + item + " to level " + level.ToString(CultureInfo.InvariantCulture), currency, price,
            [Card(Debit, item, data.CardsRequired), Card(Level, item, 0, level)]);
    }

    /// <summary>A trade about to be made: the cards given debited, the fighter's cards acquired, and its price.</summary>
    public static Entry? Trade(IEnumerable<(Rules.Characters.ePlayerCharacter Given, int Cards)> given, Rules.Characters.ePlayerCharacter received, int count, eCurrency currency, int price)
    {
        var steps = given.Where(g => g.Cards > 0).Select(g => Card(Debit, PlayerData.InventoryName(g.Given), g.Cards)).ToList();
        var item = PlayerData.InventoryName(received);
        steps.Add(Card(Acquire, item, count));
        return Record("the trade for " + count.ToString(CultureInfo.InvariantCulture) + " x " + item, currency, price, steps);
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
            id = entries.SelectMany(e => e.Steps).FirstOrDefault(s => s.Verb == Level && s.Item == item && s.Level <= record.Level && s.Id != awaiting)?.Id;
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
            done = entries.SelectMany(e => e.Steps).Where(s => s.Verb == Level && s.Item == item && s.Level <= record.Level && s.Id != awaiting).Select(s => s.Id).ToList();
        }
        foreach (var id in done) Done(id);
    }

    /// <summary>Inside the scope the wallet's debit of the change's price takes the payment's id.</summary>
    public static WalletOutbox.HeldScope? Paying(Entry? entry) => entry?.PaymentId is { } id ? WalletOutbox.BeginHeld(id, "squad:" + entry.Id) : null;

    /// <summary>The price was written down by the wallet: a change whose calls were all answered leaves.</summary>
    public static void Paid(Entry? entry)
    {
        if (entry != null) Tidy(entry.Id);
    }

    static void OnAnswered(string id, bool applied, int code, string? codeText)
    {
        if (!applied && WalletOutbox.IsRetryable(code, codeText)) return;
        if (id == awaiting)
        {
            awaiting = null;
            var e = settling;
            if (!applied && e != null && e.Steps.FirstOrDefault(s => s.Id == id) is { Verb: Debit })
            {
                // The cards it pays with are gone: nothing more is given, and the price goes back.
                Refund(e);
                Remove(e.Id);
                EngineLog.Info("Squad: " + e.What + " could not be finished (the cards are no longer held); its price is credited back");
                SettleNext();
                return;
            }
            Done(id);
            SettleStep();
            return;
        }
        Done(id);
    }

    /// <summary>A call answered (applied, or refused for good): it leaves its change, and a change left with none leaves the file.</summary>
    static void Done(string id)
    {
        string? owner = null;
        lock (Gate)
        {
            Load();
            foreach (var e in entries)
                if (e.Steps.RemoveAll(s => s.Id == id) > 0)
                {
                    owner = e.Id;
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
            if (entries.FirstOrDefault(e => e.Id == entryId) is not { Steps.Count: 0 } e || ReferenceEquals(e, settling)) return;
            if (e.PaymentId != null && !WalletOutbox.Holds(e.PaymentId)) return;
            entries.Remove(e);
            Write();
        }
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
            if (!ReferenceEquals(e, live)) toSettle.Enqueue(e);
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
        while (toSettle.TryDequeue(out var e))
        {
            if (GameManager.PlayerData?.Wallet is not { } wallet) return;
            if (e.PaymentId != null && !WalletOutbox.Holds(e.PaymentId))
            {
                // The price never reached the wallet's outbox: it is taken now, or the change gives nothing.
                bool paid;
                using (Paying(e)) paid = wallet.AttemptDebit(e.Currency, e.Price, "SQUAD", 1, null, false, null, null, Rules.Characters.ePlayerCharacter.None);
                if (!paid)
                {
                    EngineLog.Warning("Squad: " + e.What + " is dropped: its price can no longer be paid");
                    Remove(e.Id);
                    continue;
                }
            }
            settling = e;
            SettleStep();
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
            lock (Gate) step = e.Steps.FirstOrDefault();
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
            if (step.Verb == Level ? SendLevel(facade, step) : facade.SendCardChange(step.Verb, step.Item, step.Units, step.Id)) return;
            awaiting = null;
            if (step.Verb != Level)
            {
                settling = null;
                toSettle.Clear();
                return;
            }
            Done(step.Id);
        }
    }

    // The character's level is raised to the step's on this device and on the backend; false when nothing was sent.
    static bool SendLevel(KX_AsyncMultiplayer facade, Step step)
    {
        int id = AsyncQORUserInventory.GetQORCharacter(step.Item);
        if (id < 0 || GameManager.PlayerData?.GetCharacter((Rules.Characters.ePlayerCharacter)id) is not { } record) return false;
        if (record.Level < step.Level)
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

    static void Refund(Entry e)
    {
        if (e.PaymentId is not { } paid || GameManager.PlayerData?.Wallet is not { } wallet) return;
        var refund = paid + "-refund";
        // Credited once: a start that finds the refund written down leaves it to the wallet's outbox.
        if (WalletOutbox.Holds(refund)) return;
        using (WalletOutbox.BeginHeld(refund, "squad-refund:" + e.Id))
            wallet.AttemptCredit(e.Currency, e.Price, null, false, null, null);
    }

    // The file of the data folder in use; a change of folder (a test's new root) reads that folder's file.
    static void Load()
    {
        var path = PathNow;
        if (loadedFrom == path) return;
        loadedFrom = path;
        entries = OutboxFile.Read<Entry>(path, "Squad", e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.User) && e.Steps != null
            && e.Steps.All(s => !string.IsNullOrEmpty(s.Id) && !string.IsNullOrEmpty(s.Item) && s.Verb is Debit or Acquire or Level && (s.Verb == Level ? s.Level > 0 : s.Units > 0)));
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
            toSettle.Clear();
            sent.Clear();
        }
    }
}
