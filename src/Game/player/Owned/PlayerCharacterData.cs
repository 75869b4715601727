using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Player.Owned;

/// <summary>
/// One character the player owns: cards towards the next upgrade, level, health and energy on one shared refill
/// clock, fight counters and its busy status. Health is what the squad screens show as "energy"; the refill clock
/// earns health units. Saved as the comma-joined owned-character text of <see cref="Pack"/>.
/// </summary>
public class PlayerCharacterData : IAnalyticsCharacter, Rules.Missions.IOwnedCharacterView
{
    /// <summary>The app version whose saves need the refill clock reset once on update.</summary>
    const string RefillResetVersion = "0.0.95";

    ePlayerCharacter _charID;
    readonly CharacterStatusData _statusData;
    PlayerCharacterStatData? _statData;
    int _cardCount;
    int _level;
    float _health;
    int _levelMax;
    int _energy;
    int _fightsWon;
    int _enemiesKilled;
    int _scoreEarned;
    double _damageDealt;
    bool _bIsNew;
    bool _bIsUpgradeReady;
    long _healthRefillTime = -1;
    int _fightsPlayed;
    int _revivedCount;

    public PlayerCharacterData() => _statusData = new CharacterStatusData(this);

    /// <summary>
    /// A new character at level 1 with no cards and full energy; health stays 0 for the caller to set. A character
    /// the roster no longer holds gets no stat record: cap 0, no health or energy, but its cards and text are kept.
    /// </summary>
    public static PlayerCharacterData Create(ePlayerCharacter charID)
    {
        var c = new PlayerCharacterData { _charID = charID, _level = 1 };
        c._statData = BalanceData.PlayerStats?.GetCharacterData(charID);
        c._levelMax = c._statData != null ? BalanceData.Calculations?.GetMaxLevel(c._statData.Rarity) ?? 0 : 0;
        c._energy = c.EnergyMax;
        return c;
    }

    // ---- properties ----

    public ePlayerCharacter CharID => _charID;
    public CharacterStatusData StatusData => _statusData;
    public PlayerCharacterStatData? StatData => _statData;
    public CharacterStatData.RarityType Rarity => _statData?.Rarity ?? CharacterStatData.RarityType.NONE;
    public int Level => _level;
    public int LevelMax => _levelMax;
    public int FightWon => _fightsWon;
    public int EnemiesKilled => _enemiesKilled;
    public int ScoreEarned => _scoreEarned;
    public double DamageDealt => _damageDealt;
    public int FightsPlayed => _fightsPlayed;
    public int RevivedCount => _revivedCount;
    public long HealthRefillTime => _healthRefillTime;

    /// <summary>The stored health before rounding.</summary>
    public float RawHealth => _health;

    public int CardCount
    {
        get => _cardCount;
        set { if (value >= 0) _cardCount = value; }
    }

    public bool IsNew
    {
        get => _bIsNew;
        set
        {
            _bIsNew = value;
            if (!value) CharacterStatusData.Raise(this);
        }
    }

    public bool IsUpgradeReady
    {
        get => _bIsUpgradeReady;
        set => _bIsUpgradeReady = value;
    }

    /// <summary>(level - 1) / (cap - 1); 1 at the cap (and for a cap below 2).</summary>
    public float LevelFactor => _level >= _levelMax || _levelMax < 2 ? 1f : (_level - 1) / (float)(_levelMax - 1);

    /// <summary>The stored health rounded to 3 places, then cut to a whole number: 41.9996 shows 42, 41.9994 shows 41.</summary>
    public int Health => WholeHealth(_health);

    public int HealthMax => _statData is null ? 0 : WholeHealth(_statData.Health.GetValue(LevelFactor));

    public int Energy => _energy;

    public int EnergyMax => _statData is null ? 0 : SafeMath.Floor(_statData.EnergyMax.GetValue(LevelFactor));

    public int CardsRequired => GetCardsRequired(_level);

    public int UpgradeCost => GetUpgradeCost(_level);

    public int CombatRating => _statData?.GetCombatRating(_level) ?? 0;

    public bool IsPlayerAvailable => _health > 0f && !_statusData.bIsActive;

    public bool IsPlayerUpgradeReady => _cardCount >= CardsRequired && _level < _levelMax;

    public bool IsPlayerUpgradable => IsPlayerUpgradeReady;

    public bool IsPlayerRefillable => Health < HealthMax;

    /// <summary>Cards held over the cards the next upgrade needs, clamped to 0..1, times 100, truncated.</summary>
    public int ProgressPercent
    {
        get
        {
            int need = CardsRequired;
            if (need <= 0) return 100;
            return (int)(Math.Clamp(_cardCount / (double)need, 0.0, 1.0) * 100.0);
        }
    }

    public bool IsMaxedOut => _level == _levelMax || (_levelMax == _level + 1 && _cardCount >= CardsRequired);

    static int WholeHealth(double value) => SafeMath.Trunc(Math.Round(value, 3, MidpointRounding.ToEven));

    static long Now => GameManager.TimeInSeconds;

    public int GetUpgradeCost(int level) => BalanceData.Calculations?.GetUpgradeCost(Rarity, level) ?? -1;

    public int GetCardsRequired(int level) => BalanceData.Calculations?.GetCardCountLimit(Rarity, level) ?? -1;

    int UnitInterval => BalanceData.Calculations?.GetHealthUnitRefillInSeconds(Rarity, _level) ?? 0;

    // ---- cards and upgrade ----

    /// <summary>Spends the cards of the next step and raises the level; the coin price is the caller's.</summary>
    public bool Upgrade()
    {
        if (_level >= _levelMax) return false;
        int n = BalanceData.Calculations?.GetCardCountLimit(Rarity, _level) ?? -1;
        if (n <= 0 || _cardCount < n) return false;
        _cardCount -= n;
        _level += 1;
        RefillMaxHealth();
        PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, KXA.eReward.CHARACTER, n, _cardCount, (int)_charID);
        return true;
    }

    /// <summary>Adds cards; a negative count removes (the count may go below 0).</summary>
    public void AddCharacter(int count)
    {
        _cardCount += count;
        _bIsUpgradeReady = _cardCount >= CardsRequired;
        if (_bIsUpgradeReady)
            PanelMenuNavigation.RaiseRefreshNavigation(PanelMenuNavigation.NavigationState.SQUAD, PanelMenuNavigation.NavigationSubState.NONE);
        PlayerAnalytics.Transaction(count >= 0 ? KXA.eTransactionType.Source : KXA.eTransactionType.Sink, KXA.eReward.CHARACTER, count, _cardCount, (int)_charID);
    }

    public void RemoveCharacter(int count)
    {
        _cardCount -= count;
        PlayerAnalytics.Transaction(count >= 0 ? KXA.eTransactionType.Sink : KXA.eTransactionType.Source, KXA.eReward.CHARACTER, count, _cardCount, (int)_charID);
    }

    // ---- energy and health ----

    public bool AttemptSpendEnergy(int cost)
    {
        if (_energy - cost < 0) return false;
        _energy -= cost;
        if (_healthRefillTime == -1) _healthRefillTime = Now;
        CharacterStatusData.Raise(this);
        return true;
    }

    public void AddEnergy(int amt)
    {
        _energy = Math.Min(_energy + amt, EnergyMax);
        _healthRefillTime = Now;
        CharacterStatusData.Raise(this);
    }

    public void RefillMaxEnergy()
    {
        _energy = EnergyMax;
        _healthRefillTime = -1;
        CharacterStatusData.Raise(this);
    }

    public void AddHealth(float amt)
    {
        _health = Math.Min(_health + amt, HealthMax);
        _healthRefillTime = Now;
        CharacterStatusData.Raise(this);
    }

    public void SetHealth(int health, bool notify)
    {
        _health = health;
        if (notify) CharacterStatusData.Raise(this);
    }

    public void Revive()
    {
        AddHealth(HealthMax);
        _revivedCount += 1;
        CharacterStatusData.Raise(this);
    }

    public void RefillMaxHealth()
    {
        _health = HealthMax;
        _healthRefillTime = -1;
        CharacterStatusData.Raise(this);
    }

    public void ResetHealth() => _health = HealthMax;

    /// <summary>Whole health units earned since the clock began; restarts the clock when any (the rest is dropped).</summary>
    public int GetRefilledHealth()
    {
        if (_healthRefillTime == -1) return 0;
        int interval = UnitInterval;
        // A rate of 0 or less in the data earns nothing rather than dividing by zero.
        if (interval <= 0) return 0;
        long now = Now;
        int units = SafeMath.Floor(MathF.Floor((float)(now - _healthRefillTime) / interval));
        // A clock in the future (the time base moved back) earns nothing until now passes it again.
        if (units <= 0) return 0;
        _healthRefillTime = now;
        return units;
    }

    /// <summary>The timed health refill; the menu calls it every second while the server clock is known.</summary>
    public void RefillHealth()
    {
        if (_healthRefillTime == -1 && Health < HealthMax)
        {
            _healthRefillTime = Now;
            GameManager.RequestSave();
            return;
        }
        float old = _health;
        _health = Math.Clamp(_health + GetRefilledHealth(), 0f, Math.Max(0, HealthMax));
        if (_health >= HealthMax) _healthRefillTime = -1;
        if (_health == MathF.Truncate(old)) return;
        CharacterStatusData.Raise(this);
        GameManager.RequestSave();
    }

    /// <summary>The same timed refill on the energy counter.</summary>
    public void RefillEnergy()
    {
        if (_healthRefillTime == -1 && _energy < EnergyMax)
        {
            _healthRefillTime = Now;
            GameManager.RequestSave();
            return;
        }
        int old = _energy;
        _energy = Math.Clamp(_energy + GetRefilledHealth(), 0, Math.Max(0, EnergyMax));
        if (_energy >= EnergyMax) _healthRefillTime = -1;
        if (_energy == old) return;
        CharacterStatusData.Raise(this);
        GameManager.RequestSave();
    }

    /// <summary>Seconds until the next health unit; meaningful only while the clock runs.</summary>
    public double GetRefillEnergyTime() =>
        (GameManager.ConvertFromUnixTimestamp(_healthRefillTime + UnitInterval) - GameManager.DateTimeNow).TotalSeconds;

    /// <summary>The price of refilling the missing health at once.</summary>
    public int GetRefillEnergyCost() => (BalanceData.Calculations?.GetUnitEnergyCost() ?? 0) * (HealthMax - Health);

    public void SetFightStats(bool IsWonfight, int kills, int score, double damage)
    {
        if (IsWonfight) _fightsWon += 1;
        _enemiesKilled += kills;
        _scoreEarned += score;
        _damageDealt += damage;
        _fightsPlayed += 1;
        CharacterStatusData.Raise(this);
    }

    // ---- scouting ----

    /// <summary>
    /// A scouting run's duration: with an hours component, rounded down to five minutes; otherwise to the nearest
    /// minute (30 s rounds down); then the scout-time bonus. The record and level factor do not enter.
    /// </summary>
    public static long GetScoutingTime(PlayerCharacterStatData? statData, float levelFactor, long nodeDuration)
    {
        float duration = nodeDuration;
        long total = (long)Math.Truncate((double)duration);
        long seconds = total % 60, minutes = total / 60 % 60, hours = total / 3600 % 24;
        long adj;
        if (hours >= 1) adj = (minutes / 5 * 5 - minutes) * 60 - seconds;
        else if (seconds >= 1) adj = seconds >= 31 ? 60 - seconds : -seconds;
        else adj = 0;
        long t = total + adj;
        if (GameManager.BonusManager?.bIsScoutBonus == true
            && BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.SCOUTTIME_REDUCE) is { } bonus)
        {
            float f = t;
            t = (long)(f - f * bonus.percentage / 100f);
        }
        return t;
    }

    /// <summary>The cost rounded to the nearest multiple of 5.</summary>
    public static int GetScoutingCost(PlayerCharacterStatData statData, float levelFactor, int cost)
    {
        ArgumentNullException.ThrowIfNull(statData);
        return (int)Math.Round(cost / 5.0) * 5;
    }

    /// <summary>One unit per started ten minutes, at least 1.</summary>
    public int GetScoutingSkipCost(double timeLeft)
    {
        float minutes = (float)(timeLeft / 60.0);
        return Math.Max(1, SafeMath.Ceil(MathF.Ceiling(minutes / 10f)));
    }

    // ---- the owned-character text ----

    /// <summary>13 comma-joined values, and the status record as a 14th while the character is busy.</summary>
    public string Pack()
    {
        var parts = new List<string>(14)
        {
            OwnedText.Text((int)_charID),
            OwnedText.Text(_cardCount),
            OwnedText.Text(_level),
            _health.ToString("G7", System.Globalization.CultureInfo.InvariantCulture),
            OwnedText.Text(_energy),
            OwnedText.Text(_fightsWon),
            OwnedText.Text(_enemiesKilled),
            OwnedText.Text(_healthRefillTime),
            OwnedText.Text(_scoreEarned),
            _damageDealt.ToString("G15", System.Globalization.CultureInfo.InvariantCulture),
            _bIsNew ? "1" : "0",
            OwnedText.Text(_fightsPlayed),
            OwnedText.Text(_revivedCount),
        };
        if (_statusData.bIsActive) parts.Add(_statusData.Pack());
        return string.Join(",", parts);
    }

    /// <summary>Applies an owned-character text. A bad text throws and changes nothing; no event.</summary>
    public void Load(string? text) => Apply(text, keepIdAndCards: false);

    /// <summary>The same, keeping the id and the card count.</summary>
    public void LoadStats(string? text) => Apply(text, keepIdAndCards: true);

    void Apply(string? text, bool keepIdAndCards)
    {
        if (string.IsNullOrEmpty(text)) return;
        var v = text.Split(',');
        if (v.Length < 11) throw new FormatException("an owned-character text needs 11 values: " + text);
        // Everything is read before anything is applied, so a bad text leaves the character as it was.
        var id = (ePlayerCharacter)OwnedText.Int(v[0]);
        int cards = OwnedText.Int(v[1]);
        int level = OwnedText.Int(v[2]);
        float health = OwnedText.Float(v[3]);
        int energy = OwnedText.Int(v[4]);
        int won = OwnedText.Int(v[5]);
        int killed = OwnedText.Int(v[6]);
        long clock = OwnedText.Long(v[7]);
        int score = OwnedText.Int(v[8]);
        double damage = OwnedText.Double(v[9]);
        bool isNew = OwnedText.Int(v[10]) == 1;
        int? played = null, revived = null;
        int next = 11;
        // Older texts lack the two counters; a value holding "^" there is already the status record.
        if (v.Length > 11 && !v[11].Contains('^'))
        {
            played = OwnedText.Int(v[11]);
            next = 12;
            if (v.Length > 12 && !v[12].Contains('^'))
            {
                revived = OwnedText.Int(v[12]);
                next = 13;
            }
        }
        CharacterStatusData? status = null;
        if (v.Length > next)
        {
            status = new CharacterStatusData(null) { timeOffset = _statusData.timeOffset };
            status.Load(v[next]);
        }

        if (!keepIdAndCards)
        {
            _charID = id;
            _cardCount = cards;
        }
        _level = level;
        _health = health;
        _energy = energy;
        _fightsWon = won;
        _enemiesKilled = killed;
        _healthRefillTime = clock;
        _scoreEarned = score;
        _damageDealt = damage;
        _bIsNew = isNew;
        _bIsUpgradeReady = !IsMaxedOut && _cardCount >= CardsRequired;
        if (played.HasValue) _fightsPlayed = played.Value;
        if (revived.HasValue) _revivedCount = revived.Value;
        if (status != null) CopyStatus(status);

        // Saves from that version carry a broken clock: restart it so the next tick refills health completely.
        if (_healthRefillTime >= 1 && OnlineServices.GameLayer?.CheckPrevVersion(RefillResetVersion) == true)
        {
            _healthRefillTime = 0;
            _energy = EnergyMax;
        }
    }

    void CopyStatus(CharacterStatusData s)
    {
        _statusData.gameMode = s.gameMode;
        _statusData.bIsActive = s.bIsActive;
        _statusData.bIsLocked = s.bIsLocked;
        _statusData.timeEnd = s.timeEnd;
        _statusData.customData = s.customData;
        _statusData.timeOffset = s.timeOffset;
    }

    // ---- analytics view ----

    int IAnalyticsCharacter.CharID => (int)_charID;
    eGameMode IAnalyticsCharacter.StatusGameMode => _statusData.gameMode;
    float IAnalyticsCharacter.Health => Health;
    float IAnalyticsCharacter.HealthMax => HealthMax;
    IAnalyticsCharacterStat? IAnalyticsCharacter.StatData => null;
}
