using System.Globalization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Player.Wallet;

/// <summary>
/// Gold (soft currency) and gems (hard currency) with their caps. Every gain and spend goes through the credit and
/// debit operations, which report to analytics and raise the currency-change events; the online layer mirrors each
/// change to the backend wallet under the event's tag, and the backend's answer to that tag answers the caller.
/// </summary>
public sealed class PlayerWallet : IDisposable
{
    /// <summary>While set, credits and debits report nothing to analytics (the conversion popup reports its own).</summary>
    public static bool SkipKXA;

    /// <summary>(currency, amount, shortfall, callback): a debit with a callback could not be covered.</summary>
    public static event Action<eCurrency, int, long, WalletUpdateCallback?>? OnLowCurrencyEvent;

    long _gold;
    long _gems;
    // Callbacks waiting for a backend answer, in filing order; tags are unique.
    readonly List<KeyValuePair<string, WalletUpdateCallback>> tagCallbacks = [];
    int tagSequence;
    bool disposed;

    public PlayerWallet()
    {
        var w = Limits;
        _gold = w?.GoldInitial ?? 0;
        _gems = w?.GemsInitial ?? 0;
        OnlineServices.WalletAnswered += ProcessResponce;
    }

    static WALLET_DATA? Limits => GameVariables.Instance?.PlayerWallet;

    public long Gold => _gold;
    public long Gems => _gems;

    /// <summary>How many callbacks wait for a backend answer.</summary>
    public int WaitingCallbacks => tagCallbacks.Count;

    /// <summary>Stops listening for backend answers and drops the waiting callbacks (answered with false).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        OnlineServices.WalletAnswered -= ProcessResponce;
        DropCallbacks();
    }

    public void Init(long gold, long gems)
    {
        SkipKXA = false;
        _gold = gold;
        _gems = gems;
    }

    /// <summary>Back to the initial balances; waiting callbacks are answered with false so no caller waits forever.</summary>
    public void Clear()
    {
        SkipKXA = false;
        var w = Limits;
        _gold = w?.GoldInitial ?? 0;
        _gems = w?.GemsInitial ?? 0;
        DropCallbacks();
    }

    void DropCallbacks()
    {
        var dropped = tagCallbacks.ToList();
        tagCallbacks.Clear();
        foreach (var (_, cb) in dropped) cb(false);
    }

    public bool IsEmpty => Limits is { } w ? _gold == w.GoldInitial && _gems == w.GemsInitial : _gold == 0 && _gems == 0;

    // ---- text form ----

    /// <summary>"gold;gems;0;0;0;0;0;0;": two balances and six reserved fields.</summary>
    public string Pack() =>
        _gold.ToString(CultureInfo.InvariantCulture) + ";" + _gems.ToString(CultureInfo.InvariantCulture) + ";0;0;0;0;0;0;";

    /// <summary>Reads the first two fields; a text with fewer, or with a field that is no whole number, changes nothing.</summary>
    public void Load(string? dataStr)
    {
        if (string.IsNullOrEmpty(dataStr)) return;
        var f = dataStr.Split(';');
        if (f.Length < 2) return;
        if (!long.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long gold)
            || !long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long gems)) return;
        _gold = gold;
        _gems = gems;
    }

    // ---- credit and debit ----

    bool IsWaiting(WalletUpdateCallback? cb) => cb != null && tagCallbacks.Exists(p => p.Value == cb);

    // A backend answer is awaited only when someone will send one: a logged-in backend profile.
    static bool AwaitsServer(WalletUpdateCallback? cb, bool bWaitForServerResponse) =>
        cb != null && bWaitForServerResponse && !GameManager.IsLocalProfile && OnlineServices.IsInitialized;

    /// <summary>
    /// The tag under which a callback waits: the server time in seconds followed by the caller's tag, made unique
    /// among the waiting ones so that two requests within one second never share an answer.
    /// </summary>
    string MakeTag(string? refTag)
    {
        var tag = GameManager.TimeInSeconds.ToString(CultureInfo.InvariantCulture) + (refTag ?? "");
        if (!tagCallbacks.Exists(p => p.Key == tag)) return tag;
        string unique;
        do unique = tag + "#" + (++tagSequence).ToString(CultureInfo.InvariantCulture);
        while (tagCallbacks.Exists(p => p.Key == unique));
        return unique;
    }

    /// <summary>
    /// Adds currency up to its cap. True when the balance rose by the credited amount (which the cap may make
    /// smaller than asked); false for an amount of 0 or less, another currency, or a callback already waiting.
    /// </summary>
    public bool AttemptCredit(eCurrency currency, int amt, WalletUpdateCallback? callback, bool bWaitForServerResponse, string? refTag, string? sourceStr)
    {
        bool awaits = AwaitsServer(callback, bWaitForServerResponse);
        if (awaits && IsWaiting(callback)) return false;
        string tag = awaits ? MakeTag(refTag) : refTag ?? "";
        if (amt <= 0 || (currency != eCurrency.Gold && currency != eCurrency.Gems))
        {
            if (callback != null && !IsWaiting(callback)) callback(false);
            return false;
        }
        long before, after;
        var limits = Limits;
        if (currency == eCurrency.Gems)
        {
            before = _gems;
            _gems = Math.Min(_gems + amt, limits?.GemsMax ?? long.MaxValue);
            after = _gems;
        }
        else
        {
            before = _gold;
            _gold = Math.Min(_gold + amt, limits?.GoldMax ?? long.MaxValue);
            after = _gold;
        }
        // A balance already above its cap is lowered to it: that is no credit, and reports 0.
        int credited = (int)Math.Max(0, after - before);
        if (awaits) tagCallbacks.Add(new(tag, callback!));
        // A credit is a change worth keeping like a debit: ask for the deferred save.
        GameManager.RequestSave();
        if (!SkipKXA)
            PlayerAnalytics.Transaction(KXA.eTransactionType.Source, RewardName(currency), credited, after, -1);
        RaiseChange(currency, after, credited, tag);
        if (callback != null && !awaits) callback(true);
        return true;
    }

    /// <summary>
    /// Spends currency. True when the balance covered the amount (0 always succeeds); false otherwise, the balance
    /// untouched. A refused debit with a callback raises the low-currency event, whose listener answers the callback.
    /// </summary>
    public bool AttemptDebit(eCurrency currency, int amt, string? sink, int quantity, WalletUpdateCallback? callback, bool bWaitForServerResponse,
        string? refTag, Dictionary<string, long>? gowDic, ePlayerCharacter charID)
    {
        bool awaits = AwaitsServer(callback, bWaitForServerResponse);
        if (awaits && IsWaiting(callback)) return false;
        string tag = awaits ? MakeTag(refTag) : refTag ?? "";
        long shortfall = -(long)amt;
        bool ok;
        if (amt > 0)
        {
            if (currency == eCurrency.Gems && _gems >= amt) { _gems -= amt; ok = true; }
            else if (currency == eCurrency.Gold && _gold >= amt) { _gold -= amt; ok = true; }
            else
            {
                ok = false;
                if (currency == eCurrency.Gems) shortfall = amt - _gems;
                else if (currency == eCurrency.Gold) shortfall = amt - _gold;
            }
        }
        else ok = amt == 0 && (currency == eCurrency.Gold || currency == eCurrency.Gems);

        if (!ok)
        {
            if (callback != null)
            {
                PanelPopupCurrencyConvert.bCacheTransaction = false;
                OnLowCurrencyEvent?.Invoke(currency, amt, shortfall, callback);
            }
            return false;
        }
        GameManager.RequestSave();
        if (awaits) tagCallbacks.Add(new(tag, callback!));
        long balance = currency == eCurrency.Gems ? _gems : _gold;
        if (!SkipKXA)
            PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, RewardName(currency), -(long)amt, balance, (int)charID);
        RaiseChange(currency, balance, -amt, tag);
        if (callback != null && !awaits) callback(true);
        return true;
    }

    static string RewardName(eCurrency currency) => currency == eCurrency.Gems ? "CURRENCY_HARD" : "CURRENCY_SOFT";

    static void RaiseChange(eCurrency currency, long balance, int change, string tag)
    {
        if (currency == eCurrency.Gems) UIManager.RaiseHardCurrencyChange(balance, change, tag);
        else UIManager.RaiseSoftCurrencyChange(balance, change, tag);
    }

    /// <summary>A backend answer: the callback filed under exactly that tag is answered and dropped.</summary>
    public void ProcessResponce(bool success, string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return;
        int i = tagCallbacks.FindIndex(p => p.Key == tag);
        if (i < 0) return;
        var cb = tagCallbacks[i].Value;
        tagCallbacks.RemoveAt(i);
        cb(success);
    }

    /// <summary>Whether the balance covers the amount; the shortfall (or minus the amount) in delta.</summary>
    public bool IsDebitPossible(eCurrency currency, int amt, out long delta)
    {
        delta = -(long)amt;
        if (amt <= 0) return amt == 0;
        long balance;
        if (currency == eCurrency.Gold) balance = _gold;
        else if (currency == eCurrency.Gems) balance = _gems;
        else return false;
        if (balance >= amt) return true;
        delta = amt - balance;
        return false;
    }

    public long GetGoldAmount(int gems) => Math.Max(1, (Limits?.GemsToGold ?? 0) * gems);

    public long GetGemsAmount(int gold)
    {
        long rate = Limits?.GemsToGold ?? 0;
        if (rate == 0) return 1;
        return Math.Max(1, (long)Math.Ceiling(gold / (double)rate));
    }

    internal static void ResetForTests()
    {
        SkipKXA = false;
        OnLowCurrencyEvent = null;
    }
}
