/*
 * Pays a squad's coins in ticks during a claim period, and catches up on ticks missed while
 * nothing was updating. SquadIncome holds the period and owns a CoinGeneration that counts the
 * ticks; both read the same IncomeClock. Update lets the generator tick first, and the
 * OnCoinsGenerated event has PvpPlayerData set the next due time for the versus squad; Synchronize
 * instead works out the elapsed ticks at once. At the period's end the state turns to Claim, and
 * the coins stay in the generator until Intiate or Clear resets it.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Versus;

/// <summary>
/// Both Pack methods write these numbers into the saved text, so renumbering them would make stored
/// squads load in the wrong state.
/// </summary>
public enum eCoinGenerationStates { None = -1, Active = 0, Wait = 1, Claim = 2, Max = 3 }

/// <summary>The clock and settings the income runs on; a squad's records share one.</summary>
public sealed class IncomeClock
{
    public Func<long> Now = () => GameManager.TimeInSeconds;
    public Func<bool> FacadeExists = () => KX_AsyncMultiplayer.Instance != null;

    public static VERSUS_SQUAD Versus => BalanceData.GameVariables?.VersusSquad ?? new VERSUS_SQUAD();
    public static ALLIANCE_SQUAD Alliance => BalanceData.GameVariables?.AllianceSquad ?? new ALLIANCE_SQUAD();

    /// <summary>The tick interval of a save key; 0 for a key that earns nothing.</summary>
    public static long RateOf(string? tag) => tag switch
    {
        SquadIncome.VersusTag => Versus.CoinGenerationRateSec,
        SquadIncome.AllianceTag => Alliance.CoinGenerationRateSec,
        _ => 0,
    };
}

/// <summary>Adds a fixed number of coins per tick interval, up to the claim period's end.</summary>
public sealed class CoinGeneration
{
    /// <summary>
    /// Must differ from SquadIncome.Separator: the generator's text sits inside the income's text
    /// and would otherwise be split with it.
    /// </summary>
    public const string Separator = "^8;";

    /// <summary>Raised with the tag after ticks were collected.</summary>
    public static event Action<string>? OnCoinsGenerated;

    internal IncomeClock clock;
    public long expiryTimeStamp = -1;
    public long timeRemaining = -1;
    long _startTimeStamp = -1;
    long _collectedTimeStamp = -1;
    /// <summary>
    /// Kept as a double so that fractions of a coin add up over many ticks; SquadIncome.TotalIncome
    /// drops the fraction only when read.
    /// </summary>
    double _coinsCollected;
    double _coins;
    string _tag;
    long _freqSec;
    long _expiryTimeStampMax;
    eCoinGenerationStates _cstate = eCoinGenerationStates.None;

    public CoinGeneration(string tag, IncomeClock? clock = null)
    {
        _tag = tag;
        this.clock = clock ?? new IncomeClock();
    }

    public string Tag => _tag;
    public double CoinsCollected => _coinsCollected;
    public double CoinsPerTick => _coins;
    public long StartTimeStamp => _startTimeStamp;
    public long CollectedTimeStamp => _collectedTimeStamp;
    public eCoinGenerationStates State => _cstate;

    internal static void Raise(string tag) => OnCoinsGenerated?.Invoke(tag);
    internal static void ClearEventsForTests() => OnCoinsGenerated = null;

    public void Clear()
    {
        _coinsCollected = 0;
        _coins = 0;
        _startTimeStamp = _collectedTimeStamp = expiryTimeStamp = timeRemaining = -1;
        _cstate = eCoinGenerationStates.None;
    }

    /// <summary>
    /// Schedules one tick. Coins and the collection time from earlier ticks are kept, so restarting
    /// after each tick goes on adding up; Clear is what drops them. A due time already reached
    /// gives Claim at once, which Update ignores.
    /// </summary>
    public void Intiate(long expiry, double coinsPerTick, long interval, long latestExpiry)
    {
        long now = clock.Now();
        expiryTimeStamp = expiry;
        _coins = coinsPerTick;
        _freqSec = interval;
        _expiryTimeStampMax = latestExpiry;
        _startTimeStamp = now;
        timeRemaining = expiry - now;
        _cstate = timeRemaining < 1 ? eCoinGenerationStates.Claim : eCoinGenerationStates.Active;
    }

    /// <summary>
    /// Pays one tick as of the given time and returns that time, so a caller can chain ticks. The
    /// state stays as it is; the zeroed expiry is what tells PvpPlayerData.OnCoinsGenerated that a
    /// restart is due.
    /// </summary>
    public long GrindCoins(long time)
    {
        expiryTimeStamp = 0;
        timeRemaining = 0;
        _collectedTimeStamp = time;
        _coinsCollected += _coins;
        return time;
    }

    public void Update()
    {
        if (_cstate != eCoinGenerationStates.Active || expiryTimeStamp < 1 || timeRemaining < 1) return;
        long now = clock.Now();
        timeRemaining = expiryTimeStamp - now;
        if (timeRemaining > 0) return;
        // Ticks stop at the claim period's end. From 1000 with an interval of 60 and now at 1190,
        // a period ending at 1130 gives a span of 130 and 2 ticks, where a later end would give 3.
        long end = Math.Min(now, _expiryTimeStampMax);
        long from = _collectedTimeStamp > 0 ? _collectedTimeStamp : _startTimeStamp;
        long span = end - from;
        _cstate = eCoinGenerationStates.Claim;
        // A span of zero or less still pays one tick. A new generator filled by Load takes this
        // path too, as _expiryTimeStampMax isn't packed and stays 0 until Intiate sets it.
        long ticks = span <= 0 ? 1 : _freqSec > 0 ? span / _freqSec : 0;
        for (long i = 0; i < ticks; i++)
        {
            _coinsCollected += _coins;
            expiryTimeStamp = 0;
            timeRemaining = 0;
        }
        if (ticks > 0) _collectedTimeStamp = now;
        // Raised last, because the listener checks the Claim state, reads the collection time and
        // restarts the generator before this call returns.
        Raise(_tag);
    }

    public string Pack() =>
        VersusText.I(expiryTimeStamp) + Separator + VersusText.D(_coins) + Separator + VersusText.D(_coinsCollected) + Separator +
        VersusText.I(_startTimeStamp) + Separator + VersusText.I(_collectedTimeStamp) + Separator + VersusText.I((int)_cstate) + Separator +
        _tag + Separator;

    /// <summary>
    /// Everything is read into locals first, so if a read throws, the generator keeps its old
    /// values.
    /// </summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        const string what = "coin generator";
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 7, what);
        long expiry = VersusText.Long(p, 0, what);
        double coins = VersusText.Double(p, 1, what);
        double collected = VersusText.Double(p, 2, what);
        long start = VersusText.Long(p, 3, what);
        long collectedAt = VersusText.Long(p, 4, what);
        int state = VersusText.Int(p, 5, what);
        expiryTimeStamp = expiry;
        _coins = coins;
        _coinsCollected = collected;
        _startTimeStamp = start;
        _collectedTimeStamp = collectedAt;
        _cstate = (eCoinGenerationStates)state;
        _tag = p[6];
        // The time left isn't packed. A positive value is enough to let Update run, which then
        // measures against the clock.
        if (_cstate == eCoinGenerationStates.Active && expiryTimeStamp >= 1 && _startTimeStamp > 0) timeRemaining = expiryTimeStamp - _startTimeStamp;
    }
}

/// <summary>One claim period of a squad's coin income.</summary>
public sealed class SquadIncome
{
    public const string Separator = "^9;";
    public const string VersusTag = "pvpSquadData";
    public const string AllianceTag = "allianceSquadData";

    /// <summary>Raised with the tag when a claim period ends.</summary>
    public static event Action<string>? OnClaimReached;

    /// <summary>The player's versus squad, which the income uploads when a period starts or ends.</summary>
    public static Func<PvpPlayerData?> VersusSquad = () => GameManager.ProgressionData?.PVPRivalModeData.Player;

    readonly IncomeClock clock;
    public long expiryTimeStamp = -1;
    public long timeRemaining = -1;
    long _startTimeStamp;
    string _tag;
    eCoinGenerationStates _state = eCoinGenerationStates.None;
    readonly CoinGeneration coinGeneration;
    /// <summary>
    /// Interval for the parameterless Synchronize, which does nothing while this is 0, as it is
    /// before Load.
    /// </summary>
    long freqSec;

    public SquadIncome(string tag, IncomeClock? clock = null)
    {
        _tag = tag;
        this.clock = clock ?? new IncomeClock();
        coinGeneration = new CoinGeneration(tag, this.clock);
    }

    public IncomeClock Clock => clock;
    public string Tag => _tag;
    public eCoinGenerationStates State { get => _state; set => _state = value; }
    public CoinGeneration Generator => coinGeneration;
    public long StartTimeStamp => _startTimeStamp;
    public long TotalIncome => (long)coinGeneration.CoinsCollected;
    public string TimeRemaining => KX_AsyncMultiplayer.FormattedTime(timeRemaining);

    internal static void ClearEventsForTests() => OnClaimReached = null;

    /// <summary>
    /// Clearing the generator first drops the coins of the previous period, so they must be
    /// credited before this call. The upload comes last so that the packed squad holds the new
    /// period.
    /// </summary>
    public void Intiate(long periodEnd, long remaining, long interval, double coinsPerTick)
    {
        long now = clock.Now();
        expiryTimeStamp = periodEnd;
        timeRemaining = remaining;
        _state = eCoinGenerationStates.Active;
        _startTimeStamp = now;
        coinGeneration.Clear();
        coinGeneration.Intiate(now + interval, coinsPerTick, interval, periodEnd);
        UploadVersusSquad();
    }

    public void Clear()
    {
        _state = eCoinGenerationStates.None;
        expiryTimeStamp = timeRemaining = -1;
        coinGeneration.Clear();
        UploadVersusSquad();
    }

    /// <summary>
    /// Uploads the squad that VersusSquad returns, whichever squad owns this income; an income with
    /// another tag uploads nothing.
    /// </summary>
    void UploadVersusSquad()
    {
        if (_tag == VersusTag && VersusSquad() is { } squad) squad.Upload();
    }

    public void Update()
    {
        if (_state != eCoinGenerationStates.Active || expiryTimeStamp < 1 || timeRemaining < 1) return;
        // The generator goes first, so a tick due at the period's end is paid before the state
        // turns to Claim.
        coinGeneration.Update();
        timeRemaining = expiryTimeStamp - clock.Now();
        if (timeRemaining > 0) return;
        timeRemaining = 0;
        _state = eCoinGenerationStates.Claim;
        OnClaimReached?.Invoke(_tag);
    }

    public void Synchronize() => Synchronize(freqSec, _tag);

    /// <summary>
    /// Pays the ticks that passed since the last collection, or since the start if there was none.
    /// Nothing happens without the multiplayer service, a positive interval and a period that has
    /// been set.
    /// </summary>
    public void Synchronize(long interval, string tag)
    {
        if (!clock.FacadeExists() || interval < 1 || expiryTimeStamp < 1) return;
        long now = clock.Now();
        long r = expiryTimeStamp - now;
        bool ground = false;
        long from = coinGeneration.CollectedTimeStamp > 0 ? coinGeneration.CollectedTimeStamp : coinGeneration.StartTimeStamp;
        if (from >= 1)
        {
            long end = r > 0 ? now : expiryTimeStamp;
            long elapsed = end - from;
            // Whole intervals only: from 1000 to 1200 at 60 gives 3 ticks. With a rate of 60 too,
            // they are stamped 1060, 1120 and 1180, and the 20 seconds left over count towards the
            // next tick.
            long ticks = elapsed >= 1 ? elapsed / interval : 0;
            if (ticks >= 1)
            {
                long rate = IncomeClock.RateOf(tag == VersusTag ? VersusTag : AllianceTag);
                long at = coinGeneration.GrindCoins(from + rate);
                ground = true;
                if (ticks > 1)
                {
                    // The first tick has already paid the stored amount. Later ones pay the versus
                    // squad's current value, 0 for the alliance squad, and the stored amount for
                    // another tag.
                    double? perTick = _tag switch
                    {
                        VersusTag => VersusSquad()?.GetSquadCoins() ?? coinGeneration.CoinsPerTick,
                        AllianceTag => 0,
                        _ => null,
                    };
                    if (perTick is { } c) coinGeneration.Intiate(at + rate, c, rate, expiryTimeStamp);
                    for (long i = 1; i < ticks; i++) at = coinGeneration.GrindCoins(at + rate);
                }
            }
        }
        if (r >= 1)
        {
            // Grinding left the generator without a due time; the event has its listener schedule
            // the next tick. A period that is over gets Claim instead.
            if (ground && _state == eCoinGenerationStates.Active) CoinGeneration.Raise(_tag);
        }
        else if (_state == eCoinGenerationStates.Active)
        {
            timeRemaining = 0;
            _state = eCoinGenerationStates.Claim;
            OnClaimReached?.Invoke(_tag);
        }
    }

    public string Pack() =>
        VersusText.I(expiryTimeStamp) + Separator + VersusText.I(timeRemaining) + Separator + VersusText.I(_startTimeStamp) + Separator +
        VersusText.I((int)_state) + Separator + _tag + Separator + coinGeneration.Pack() + Separator;

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        const string what = "squad income";
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 6, what);
        long end = VersusText.Long(p, 0, what);
        long remaining = VersusText.Long(p, 1, what);
        long start = VersusText.Long(p, 2, what);
        int state = VersusText.Int(p, 3, what);
        // Loaded before this object's own fields are set, so if the nested text throws, the period
        // keeps its old values.
        coinGeneration.Load(p[5]);
        expiryTimeStamp = end;
        timeRemaining = remaining;
        _startTimeStamp = start;
        _state = (eCoinGenerationStates)state;
        _tag = p[4];
        freqSec = IncomeClock.RateOf(_tag);
    }
}
