/*
 * Keeps the coin and gem pots of one territory and grows them by a fixed amount a minute. Intiate
 * sets the amounts and makes the generator Active; Update then waits for the expiry time, runs
 * GrindIncome for each whole minute passed and sets the next expiry. Reaching a cap raises a flag
 * that the owner reads to pay out, after which Claim empties the pots and lowers it. Clear stops
 * the ticking when the territory is lost. Pack and Load carry times, amounts, pots, state and tag
 * through the save as one text.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.World;

/// <summary>
/// One territory's income: per-minute coin and gem amounts added to a pot up to its caps. A long absence is caught
/// up one step per whole minute. Saved as nine "^8;"-terminated values.
/// </summary>
public class IncomeGeneration
{
    public const string _Sep = "^8;";
    /// <summary>
    /// Pack ends each value with the separator, so a split gives nine values and an empty tenth
    /// piece; Load checks for at least nine.
    /// </summary>
    const int FieldCount = 9;

    /// <summary>
    /// Shared by all generators; the tag passed along is what tells a listener which one ticked.
    /// </summary>
    public static event Action<string?>? OnIncomeGenerated;

    /// <summary>
    /// Seconds on the game clock; -1 means not set, and Update does nothing while this is below 1.
    /// </summary>
    public long expiryTimeStamp = -1;
    public long timeRemaining = -1;
    long _startTimeStamp = -1;
    /// <summary>
    /// Time of the last GrindIncome, from which Update counts missed minutes.
    /// </summary>
    long _collectedTimeStamp = -1;
    /// <summary>
    /// Pots are fractional so that amounts under one a minute still add up; CoinsCollected and
    /// GemsCollected show the whole part.
    /// </summary>
    double _coinsCollected;
    double _coins;
    double _gems;
    double _gemsCollected;
    string? _tag;
    readonly long _freqSec = 60;
    /// <summary>
    /// Raised at the cap and lowered by Claim or Clear. While raised, the base amount is no longer
    /// added.
    /// </summary>
    public bool isMaxCoins, isMaxGems;
    public int MAXCOINS, MAXGEMS;
    eCoinGenerationStates _cstate = eCoinGenerationStates.None;
    /// <summary>
    /// Extra units per minute, already worked out from the percentage by BoostIncome.
    /// </summary>
    public float coinBoost, gemBoost;
    public float coinBonusPercent, gemBonusPercent;
    bool canGenerateGems, canGenerateCoins;
    bool boostActive;

    public IncomeGeneration(int maxCoins, int maxGems, bool canCoins, bool canGems)
    {
        MAXCOINS = maxCoins;
        MAXGEMS = maxGems;
        canGenerateCoins = canCoins;
        canGenerateGems = canGems;
        // Read once here, so a later change of the percentage does not reach an existing
        // generator. Whether the bonus applies is asked anew at each tick.
        coinBonusPercent = BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.TERRITORY_GOLD_INCOME)?.percentage ?? 0f;
        gemBonusPercent = BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.TERRITORY_GEM_INCOME)?.percentage ?? 0f;
    }

    public long StartTimeStamp => _startTimeStamp;
    public long CollectedTimeStamp => _collectedTimeStamp;
    public int CoinsCollected => (int)_coinsCollected;
    public int GemsCollected => (int)_gemsCollected;
    public double Coins => _coins;
    public double Gems => _gems;
    public string? Tag { get => _tag; set => _tag = value; }
    public eCoinGenerationStates State => _cstate;
    public bool CanGenerateGems => canGenerateGems;
    public bool CanGenerateCoins => canGenerateCoins;
    public bool BoostActive => boostActive;

    /// <summary>Coins per hour.</summary>
    public float GetCoinsRate() => _coins > 0 ? (float)((_coins + coinBoost) * 60) : 0f;

    /// <summary>Gems shown as the daily figure: the per-minute amount times 864 (kept as the income screen shows it).</summary>
    public float GetGemsRate() => _gems > 0 ? (float)((_gems + gemBoost) * 864) : 0f;

    public void SetMaxValues(int maxCoins, int maxGems)
    {
        MAXCOINS = maxCoins;
        MAXGEMS = maxGems;
    }

    /// <summary>
    /// Takes a base time and adds one minute to it. With now at 1000, a base of 1000 expires at
    /// 1060 and is Active; a base of 940 has 0 seconds left and goes to Claim, where Update does
    /// not tick. Pots, boosts and the last collection time are kept.
    /// </summary>
    public void Intiate(double coins, double gems, long expirySec)
    {
        long now = GameManager.TimeInSeconds;
        expiryTimeStamp = expirySec + _freqSec;
        _coins = coins;
        _gems = gems;
        timeRemaining = expiryTimeStamp - now;
        _startTimeStamp = now;
        _cstate = timeRemaining < 1 ? eCoinGenerationStates.Claim : eCoinGenerationStates.Active;
    }

    public void Update(long forceTimeNow)
    {
        if (_cstate != eCoinGenerationStates.Active || expiryTimeStamp < 1) return;
        // A time below 1 means "use the game clock".
        long now = forceTimeNow >= 1 ? forceTimeNow : GameManager.TimeInSeconds;
        timeRemaining = expiryTimeStamp - now;
        if (timeRemaining > 0) return;
        // Counts from the last tick, or from the start if there was none. Last tick at 1000 and
        // now at 1125 gives 125 / 60 = 2 steps.
        long from = _collectedTimeStamp >= 1 ? _collectedTimeStamp : _startTimeStamp;
        // A saved Active generator without times would count minutes from the epoch: one step instead.
        long steps = from < 1 || now - from < 1 ? 1 : (now - from) / _freqSec;
        for (long i = 0; i < steps; i++) GrindIncome(now);
        // Raised once per catch-up, after all its steps, not once per minute.
        OnIncomeGenerated?.Invoke(_tag);
        // Counted from now and not from the old expiry, as the steps above already covered the
        // time between.
        expiryTimeStamp = now + _freqSec;
    }

    public void GrindIncome(long timeNow)
    {
        // With 2 coins a minute, a boost of 0.5 and a 10 percent bonus, one step adds 2.5 and then
        // 0.25, so 2.75 in all. The bonus is thus taken on the boosted amount.
        double coins = _coins + coinBoost, gems = _gems + gemBoost;
        var bonuses = BalanceData.BonusManager;
        if (!isMaxCoins) _coinsCollected += coins;
        if (bonuses is { bIsTerritoryGoldBonus: true }) _coinsCollected += coins * coinBonusPercent / 100.0;
        if (!isMaxGems) _gemsCollected += gems;
        if (bonuses is { bIsTerritoryGemBonus: true }) _gemsCollected += gems * gemBonusPercent / 100.0;
        // A cap of zero or less means no cap. Anything above the cap is lost: 99 plus 2.75 against
        // a cap of 100 leaves 100. This also trims the bonus, which is added even to a full pot.
        if (MAXCOINS > 0 && _coinsCollected >= 1 && _coinsCollected >= MAXCOINS)
        {
            _coinsCollected = MAXCOINS;
            isMaxCoins = true;
        }
        if (MAXGEMS > 0 && _gemsCollected >= 1 && _gemsCollected >= MAXGEMS)
        {
            _gemsCollected = MAXGEMS;
            isMaxGems = true;
        }
        _collectedTimeStamp = timeNow;
    }

    public void BoostIncome(float boostPercentage)
    {
        // Zero or a negative percentage switches the boost off.
        boostActive = boostPercentage > 0;
        // Taken from the amounts set at this moment: 25 percent of 2 is 0.5. Intiate does not
        // recalculate it, so new amounts need a new call to change the boost.
        coinBoost = boostPercentage > 0 ? (float)_coins * boostPercentage / 100f : 0f;
        gemBoost = boostPercentage > 0 ? (float)_gems * boostPercentage / 100f : 0f;
    }

    /// <summary>The chosen pots keep only their fractions; their caps clear.</summary>
    public void Claim(bool isCoin, bool isGems)
    {
        if (isCoin)
        {
            // A pot of 12.7 keeps 0.7. The 12 removed is exactly what CoinsCollected reported, so
            // nothing is paid twice or dropped.
            _coinsCollected -= Math.Truncate(_coinsCollected);
            isMaxCoins = false;
        }
        if (isGems)
        {
            _gemsCollected -= Math.Truncate(_gemsCollected);
            isMaxGems = false;
        }
    }

    /// <summary>The territory was lost: no amounts or times; the pots and boosts stay.</summary>
    public void Clear()
    {
        _coins = 0;
        _gems = 0;
        // Forgetting the last collection time matters if the territory is retaken: Update then
        // counts from the new start and pays nothing for the time it was lost.
        expiryTimeStamp = timeRemaining = _startTimeStamp = _collectedTimeStamp = -1;
        _cstate = eCoinGenerationStates.None;
        isMaxCoins = isMaxGems = false;
    }

    /// <summary>
    /// Invariant culture, because TryAmount reads with a decimal point whatever the system's
    /// language.
    /// </summary>
    static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    public string Pack()
    {
        var sb = new StringBuilder(64);
        // The order is the save format, since Load reads by position. Caps, boosts and the full
        // flags are not saved: caps come from the game data, boosts from the active buffs, and
        // Load works out the flags. A tag must not contain the separator.
        sb.Append(expiryTimeStamp).Append(_Sep).Append(Num(_coins)).Append(_Sep).Append(Num(_coinsCollected)).Append(_Sep)
            .Append(Num(_gems)).Append(_Sep).Append(Num(_gemsCollected)).Append(_Sep).Append(_startTimeStamp).Append(_Sep)
            .Append(_collectedTimeStamp).Append(_Sep).Append((int)_cstate).Append(_Sep).Append(_tag ?? "").Append(_Sep);
        return sb.ToString();
    }

    /// <summary>
    /// Restores the nine values. The text is outside input: fewer fields, an unreadable or non-finite number, or a
    /// state out of range leaves the generator as it was (logged).
    /// </summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var f = text.Split(_Sep);
        const NumberStyles Int = NumberStyles.Integer;
        var inv = CultureInfo.InvariantCulture;
        // Everything is parsed into locals before any field is set, so a bad value near the end
        // cannot leave the generator half restored. The state is range-checked because a cast to
        // an enum accepts any number.
        if (f.Length < FieldCount
            || !long.TryParse(f[0], Int, inv, out long expiry)
            || !TryAmount(f[1], out double coins) || !TryAmount(f[2], out double coinsPot)
            || !TryAmount(f[3], out double gems) || !TryAmount(f[4], out double gemsPot)
            || !long.TryParse(f[5], Int, inv, out long start) || !long.TryParse(f[6], Int, inv, out long last)
            || !int.TryParse(f[7], Int, inv, out int state) || state < -1 || state > 3)
        {
            Debug.Log("IncomeGeneration: saved text does not read, keeping a fresh generator: " + text);
            return false;
        }
        expiryTimeStamp = expiry;
        _coins = coins;
        _coinsCollected = coinsPot;
        _gems = gems;
        _gemsCollected = gemsPot;
        _startTimeStamp = start;
        _collectedTimeStamp = last;
        _cstate = (eCoinGenerationStates)state;
        _tag = f[8].Length == 0 ? null : f[8];
        // Compared with the caps this generator has now, so a pot saved under a higher cap counts
        // as full.
        if (MAXCOINS > 0 && _coinsCollected >= MAXCOINS) isMaxCoins = true;
        if (MAXGEMS > 0 && _gemsCollected >= MAXGEMS) isMaxGems = true;
        // A provisional figure measured from the start time; the next Update replaces it using the
        // clock.
        if (_cstate == eCoinGenerationStates.Active && expiryTimeStamp >= 1 && _startTimeStamp > 0) timeRemaining = expiryTimeStamp - _startTimeStamp;
        return true;
    }

    /// <summary>
    /// TryParse accepts texts such as "NaN" and "Infinity", which would spoil each later sum, so
    /// IsFinite turns them away.
    /// </summary>
    static bool TryAmount(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>
    /// Code outside the class can add or remove its own handlers but cannot clear an event, so the
    /// reset has to live here.
    /// </summary>
    internal static void ResetEventsForTests() => OnIncomeGenerated = null;
}
