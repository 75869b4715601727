/*
 * Keeps the running tally of one fight and turns it into the closing bonuses. Awake subscribes to
 * the player's actions and to unit deaths; an action first changes the score and then moves the
 * objective, which reads that score. The clock advances in Update while combat is active.
 * Initialize must run before a fight, since it sets the scaled thresholds and clears the tally,
 * and GetObjectiveThresholds reads the tally when the fight is over. The scoring values start with
 * defaults and are replaced once the game variables have loaded.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using ActionType = Qorvanguard.Game.Combat.PlayerUnitController.ActionType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The score and objective of the fight being played: points for combos, counters, finishers and specials, the
/// kills, damage and highest combo, the fight clock, whether the player was ever hit, the objective's thresholds,
/// and at the end the time and flawless bonuses with their keys and the stars.
/// </summary>
public sealed class ObjectiveManager : GameBehaviour
{
    static ObjectiveManager? _instance;

    /// <summary>
    /// These defaults hold until SetScoring runs. They belong to the instance, so each new manager
    /// fetches the loaded values again.
    /// </summary>
    public int SCORE_COMBO = 1;
    public int SCORE_COUNTER = 10;
    public int SCORE_FINISHER = 10;
    public float SCORE_SPECIAL = 100f;
    public int MAX_SCORE_COMBO = 25;
    public float MAX_TIME_PERCENT = 0.75f;
    public int FLAWLESS_COMBO_AMOUNT = 2;
    public float TIME_BONUS_HEALTH_FACTOR = 0.09f;
    public int TIME_BONUS_HEALTH_ADJUST = 500;
    public float TIME_BONUS_HEALTH_ADJUST_FACTOR = 0.03f;
    public int TIME_BONUS_SCORE = 125;
    public int MIN_BONUS_SCORE = 10;
    public int SCORE_PER_KILL = 100;

    /// <summary>The most stars one fight earns: the flawless star and the top threshold's.</summary>
    public const int MaxStars = 2;

    /// <summary>(new total, text scale, text): score was added.</summary>
    public static event Action<int, float, string>? OnScoreUpdateEvent;

    public static ObjectiveManager? Instance => _instance is { } i && i ? i : null;

    /// <summary>
    /// Falls to false at the first HIT action and stays so until Reset.
    /// </summary>
    bool _flawless = true;
    /// <summary>
    /// _combo is the highest combo of the fight, not the current one, and is not capped at
    /// MAX_SCORE_COMBO.
    /// </summary>
    int _score, _combo, _kills, _damage, _finishers, _specialmoves;
    float _time;
    Objective _objective = new();
    bool m_achievedTimeBonus;
    // The fight's own score while a fight tutorial shows its fixed one, so that every showing computes the same.
    int _tutorialScore = -1;

    public bool Flawless => _flawless;
    /// <summary>
    /// Setting a score also forgets the one kept for a lesson, so the next result is worked out
    /// from the new value.
    /// </summary>
    public int Score { get => _score; set { _score = value; _tutorialScore = -1; } }
    public int Combo { get => _combo; set => _combo = value; }
    public int Kills { get => _kills; set => _kills = value; }
    public int Damage => _damage;
    public int Finishers { get => _finishers; set => _finishers = value; }
    public int SpecialMoves { get => _specialmoves; set => _specialmoves = value; }
    public float Time { get => _time; set => _time = value; }
    public Objective Objective => _objective;
    public bool AchievedTimeBonus => m_achievedTimeBonus;
    public int MaxCombo => MAX_SCORE_COMBO;
    public float MaxTimePercent => MAX_TIME_PERCENT;

    /// <summary>Texts of the score events; the table by default.</summary>
    public static Func<string, string> Localize { get; set; } = LocalizedText.Get;

    readonly Action<UnitController> onDeath;
    readonly Action<ActionType, int, int, float> onAction;

    public ObjectiveManager()
    {
        onDeath = OnUnitDeath;
        onAction = OnPlayerAction;
    }

    protected override void Awake()
    {
        _instance = this;
        UnitController.OnUnitDeathEvent += onDeath;
        PlayerUnitController.OnPlayerActionEvent += onAction;
    }

    protected override void Start() => StartRoutine(nameof(DelayedStart));

    protected override void OnDestroy()
    {
        UnitController.OnUnitDeathEvent -= onDeath;
        PlayerUnitController.OnPlayerActionEvent -= onAction;
        // A manager that has been replaced must not clear the reference to its successor.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Checks once a frame, as the game variables may arrive after this manager has started.
    /// </summary>
    IEnumerator DelayedStart()
    {
        while (BalanceData.GameVariables is null) yield return null;
        SetScoring(BalanceData.GameVariables.GameScoring);
    }

    public void SetScoring(GAME_SCORING s)
    {
        SCORE_COMBO = s.SCORE_COMBO;
        SCORE_COUNTER = s.SCORE_COUNTER;
        SCORE_FINISHER = s.SCORE_FINISHER;
        SCORE_SPECIAL = s.SCORE_SPECIAL;
        MAX_SCORE_COMBO = s.MAX_SCORE_COMBO;
        MAX_TIME_PERCENT = s.MAX_TIME_PERCENT;
        FLAWLESS_COMBO_AMOUNT = s.FLAWLESS_COMBO_AMOUNT;
        TIME_BONUS_HEALTH_FACTOR = s.TIME_BONUS_HEALTH_FACTOR;
        TIME_BONUS_HEALTH_ADJUST = s.TIME_BONUS_HEALTH_ADJUST;
        TIME_BONUS_HEALTH_ADJUST_FACTOR = s.TIME_BONUS_HEALTH_ADJUST_FACTOR;
        TIME_BONUS_SCORE = s.TIME_BONUS_SCORE;
        MIN_BONUS_SCORE = s.MIN_BONUS_SCORE;
        SCORE_PER_KILL = s.SCORE_PER_KILL;
    }

    public void Initialize(ScenarioObjectiveData objective, int[] thresholds, float modifier)
    {
        // Scaling writes into the array, so it works on a copy and leaves the caller's thresholds
        // as they were.
        var copy = (int[])thresholds.Clone();
        // A modifier of exactly 1 skips the rounding too, and the thresholds keep their authored
        // values.
        if (modifier != 1f)
            for (int i = 0; i < copy.Length; i++) copy[i] = ScenarioObjectiveData.RoundThreshold(copy[i] * modifier);
        _objective = new Objective(objective.Objective, objective.Time, copy);
        Reset();
    }

    /// <summary>
    /// Clears the tallies but leaves _objective alone; Initialize is what replaces it.
    /// </summary>
    public void Reset()
    {
        _score = _combo = _kills = _damage = _finishers = _specialmoves = 0;
        _time = 0f;
        _flawless = true;
        _tutorialScore = -1;
    }

    protected override void Update()
    {
        // Time in other combat states does not count against the time bonus. Engine.Time is
        // written out because Time alone would mean this class's own property.
        if (CombatManager.State is CombatManager.CombatState.ACTIVE or CombatManager.CombatState.SPECIAL)
            _time += Engine.Time.DeltaTime;
    }

    public void OnPlayerAction(ActionType type, int combo, int count, float damage)
    {
        // The score goes first because UpdateObjective compares the objective with the new total.
        UpdateScore(type, combo, count, damage);
        UpdateObjective();
    }

    /// <summary>
    /// Works out the points for one action. Highest combo and damage are recorded before the type
    /// is looked at, so they count even for actions that score nothing.
    /// </summary>
    void UpdateScore(ActionType type, int combo, int count, float damage)
    {
        _combo = Math.Max(_combo, combo);
        // Caps the multiplier: with the default of 25, a counter at combo 30 gives 10 × 25 = 250
        // points.
        int m = Math.Min(combo, MAX_SCORE_COMBO);
        _damage += (int)MathF.Floor(damage);
        float points = 0f, scale = 1f;
        string text = "";
        switch (type)
        {
            case ActionType.HIT:
                _flawless = false;
                return;
            case ActionType.COMBO:
                // A single hit is no combo and earns nothing.
                if (count < 2) return;
                // With the default values, combo 5, count 3 and damage 2 give 5 × 2 + 1 × 3 = 13
                // points.
                points = m * damage + SCORE_COMBO * count;
                text = CountText(_comboTexts, "k_SCORE_COMBO", count);
                // The text grows with the count, from 0.9 at 2 hits to the limit of 1.35 at 5.
                scale = MathF.Min(0.15f * count + 0.6f, 1.35f);
                break;
            case ActionType.COUNTER:
                points = SCORE_COUNTER * m;
                text = Localize("k_SCORE_COUNTER");
                break;
            case ActionType.FINISHER:
                _finishers++;
                // Damage is added before multiplying: damage 4 at combo 3 gives (10 + 4) × 3 = 42
                // with the default value.
                points = (SCORE_FINISHER + damage) * m;
                text = Localize("k_SCORE_FINISHER");
                break;
            case ActionType.SPECIAL:
                _specialmoves++;
                points = (SCORE_SPECIAL + damage) * m;
                text = CountText(_specialTexts, "k_SCORE_SPECIAL", count);
                GameManager.AchivementManager?.RaiseUsingSpMoves(1);
                break;
            default:
                return;
        }
        int whole = (int)points;
        // Fractions are cut off, and less than one whole point raises no event. A finisher at
        // combo 0 ends here, though it has already been counted in _finishers.
        if (whole < 1) return;
        Score = _score + whole;
        OnScoreUpdateEvent?.Invoke(_score, scale, text);
    }

    // The texts by count, made once: a hit that scores allocates nothing.
    readonly string?[] _comboTexts = new string?[CountTexts], _specialTexts = new string?[CountTexts];
    const int CountTexts = 128;

    /// <summary>
    /// Counts from 0 to 127 are formatted once and then reused, in the wording Localize gave at
    /// that time. Other counts are formatted on each call.
    /// </summary>
    static string CountText(string?[] cache, string key, int count)
    {
        if (count < 0 || count >= cache.Length) return Format(Localize(key), count);
        return cache[count] ??= Format(Localize(key), count);
    }

    static string Format(string pattern, int count)
    {
        // A malformed text in the table is shown as it stands, so a bad translation does not
        // interrupt the fight.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, count); }
        catch (FormatException) { return pattern; }
    }

    /// <summary>
    /// For other objective types the count is compared with itself, so nothing moves. Once the
    /// objective is complete, its count is left as it was.
    /// </summary>
    void UpdateObjective()
    {
        int count = _objective.Type switch
        {
            eGameObjective.SCORE or eGameObjective.SCORE_TIME => _score,
            eGameObjective.KILL_TIME => _kills,
            _ => _objective.Count,
        };
        if (count != _objective.Count && !_objective.Complete) _objective.Update(count);
    }

    void OnUnitDeath(UnitController unit)
    {
        // The event covers all units, and the player's own death is not a kill.
        if (unit.IsPlayerUnit()) return;
        _kills++;
        GameManager.AchivementManager?.RaiseKillingEnemies(1);
    }

    /// <summary>The expected and best times, in whole seconds, of a fight against that much enemy health.</summary>
    public (int Expected, int Best) GetExpectedTimes(int totalHealth)
    {
        // Health above the adjust point costs less time per point. With the defaults, 600 health
        // gives 0.09 × 500 + 0.03 × 100 = 48 seconds expected, and 75% of that, 36, as the best.
        float raw = totalHealth > TIME_BONUS_HEALTH_ADJUST
            ? TIME_BONUS_HEALTH_FACTOR * TIME_BONUS_HEALTH_ADJUST + TIME_BONUS_HEALTH_ADJUST_FACTOR * (totalHealth - TIME_BONUS_HEALTH_ADJUST)
            : TIME_BONUS_HEALTH_FACTOR * totalHealth;
        // Float products such as 0.09 × 400 land a hair above the whole second; that hair is not a second more.
        return (CeilSeconds(raw), CeilSeconds(raw * MAX_TIME_PERCENT));
    }

    /// <summary>
    /// Rounds to four decimals before going up: 36.000001 stays 36, while 36.0002 becomes 37.
    /// </summary>
    static int CeilSeconds(float value) => (int)Math.Ceiling(Math.Round(value, 4));

    /// <summary>
    /// The end-of-fight bonuses and keys; returns the stars, 0 to 2: one for a fight without a hit taken, one for a
    /// total (score, time bonus, flawless bonus) at the objective's top threshold. The lessons' fixed results come
    /// after the stars, which stay those of the fight played. A mode without a fight reward gives no keys; a scoring
    /// without flawless combo points gives the full flawless keys to a flawless fight.
    /// </summary>
    public int GetObjectiveThresholds(eGameMode mode, int totalEnemies, int totalHealth,
        out int scoreTime, out int scoreTimeMax, out int scoreFlawless, out int scoreFlawlessMax, out float expectedTime,
        out int timeKeysAwarded, out int flawlessKeysAwarded, out int scoreKeysAwarded)
    {
        var reward = RewardServices.FightRewardConfig?.GetFightReward(mode);
        int minKeys = reward?.m_minKeys ?? 0, maxKeys = reward?.m_maxKeys ?? 0;
        var tutorial = CombatManager.Tutorial;
        bool fixedTutorial = tutorial is eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2;
        // On a repeated showing _score already holds the lesson's fixed number, so the fight's own
        // score is taken from _tutorialScore.
        int score = fixedTutorial && _tutorialScore >= 0 ? _tutorialScore : _score;

        m_achievedTimeBonus = false;
        var (expected, best) = GetExpectedTimes(totalHealth);
        expectedTime = expected;
        int span = expected - best;
        float tMax = (float)span * TIME_BONUS_SCORE;
        scoreTimeMax = (int)tMax;
        // Finishing faster than the best time saves no more than the span.
        float saved = MathF.Min(span, expected - _time);
        scoreTime = 0;
        timeKeysAwarded = 0;
        // Ending exactly on the expected time still earns MIN_BONUS_SCORE, and ending later earns
        // nothing. The span test also keeps the division below from dividing by zero.
        if (saved >= 0f && span > 0)
        {
            // For 400 health the times are 36 and 27, so the span is 9 and the maximum 1125. A
            // fight of 30 seconds saves 6 and scores 6 × 1115 / 9 + 10 = 753; with a key range of
            // 10 to 40 that gives 30 keys.
            scoreTime = (int)(saved * (tMax - MIN_BONUS_SCORE) / span + MIN_BONUS_SCORE);
            m_achievedTimeBonus = true;
            if (tMax > 0f) timeKeysAwarded = (int)(scoreTime / tMax * (maxKeys - minKeys) + minKeys);
        }

        int floor = _kills * SCORE_PER_KILL;
        scoreFlawlessMax = floor + MAX_SCORE_COMBO * FLAWLESS_COMBO_AMOUNT;
        int total = score + scoreTime;
        if (_flawless)
        {
            // When all enemies were killed, the kill part equals the floor and the keys depend on
            // the combo: combo 10 fills 20 of the 50 points, which is 22 keys in a range of 10 to
            // 40.
            scoreFlawless = _combo * FLAWLESS_COMBO_AMOUNT + totalEnemies * SCORE_PER_KILL;
            int range = scoreFlawlessMax - floor;
            flawlessKeysAwarded = range == 0
                ? maxKeys
                : (int)((maxKeys - minKeys) * (scoreFlawless - floor) / (float)range + minKeys);
            total += scoreFlawless;
        }
        else
        {
            scoreFlawless = 0;
            flawlessKeysAwarded = 0;
        }
        int stars = _flawless ? 1 : 0;
        // The highest combo is not capped, so the share can pass 1: combo 40 would give 58 keys in
        // that range without this limit.
        flawlessKeysAwarded = Math.Min(flawlessKeysAwarded, maxKeys);

        var thresholds = _objective.Thresholds;
        // With fewer than three thresholds the last one counts. With none the top is 0, so a total
        // of zero or more takes the first branch and the division by top is not reached.
        int top = thresholds.Length >= 3 ? thresholds[2] : thresholds.Length > 0 ? thresholds[^1] : 0;
        // Below the top the keys grow in proportion: 500 of 2000 in a range of 10 to 40 gives 10 +
        // 7 = 17. The long keeps the product from overflowing.
        if (total >= top)
        {
            scoreKeysAwarded = maxKeys;
            stars++;
        }
        else scoreKeysAwarded = minKeys + (int)((long)(maxKeys - minKeys) * total / top);

        if (fixedTutorial)
        {
            // The fight's score is saved once, before the next lines overwrite it; a second
            // showing must not save the fixed number.
            if (_tutorialScore < 0) _tutorialScore = _score;
            bool first = tutorial == eTutorial.GAMEPLAY_1;
            // Written to the field, not the property, whose setter would discard the score just
            // saved.
            _score = first ? 1759 : 1029;
            scoreTime = first ? 654 : 532;
            scoreTimeMax = first ? 700 : 600;
            scoreFlawless = first ? 612 : 381;
            scoreFlawlessMax = first ? 700 : 500;
            // The second lesson shows the time played plus 5 seconds, with halves going to the
            // even number: 29.5 seconds gives 34 and 30.5 gives 36.
            expectedTime = first ? 35 : (float)Math.Round(_time + 5f, MidpointRounding.ToEven);
            // The lessons give their own fixed key counts, whatever the mode's range: 108 and 107 keys.
            timeKeysAwarded = first ? 36 : 34;
            flawlessKeysAwarded = first ? 32 : 33;
            scoreKeysAwarded = 40;
        }
        return stars;
    }

    /// <summary>
    /// The same score objective is named after what the current game mode awards; other types give
    /// an empty key.
    /// </summary>
    public static string GetObjectiveTitle(eGameObjective type) => type switch
    {
        eGameObjective.SCORE or eGameObjective.SCORE_TIME => GameManager.PersistentData.CurrentGameMode switch
        {
            eGameMode.ALLIANCE_RIVAL => "k_scorecrown",
            eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => "k_OBJECTIVE_TROPHIES",
            _ => "k_OBJECTIVE_SCORE",
        },
        eGameObjective.KILL_TIME => "k_OBJECTIVE_KILL",
        _ => "",
    };

    /// <summary>
    /// Score goals are grouped in the manner of the player's culture, while kill goals are plain
    /// digits.
    /// </summary>
    public static string GetObjectiveGoal(eGameObjective type, int goal) => type switch
    {
        eGameObjective.SCORE or eGameObjective.SCORE_TIME => goal.ToString("n0", CultureInfo.CurrentCulture),
        eGameObjective.KILL_TIME => goal.ToString(CultureInfo.InvariantCulture),
        _ => "Error!",
    };

    public static string GetObjectiveSprite(eGameMode mode, bool empty) => mode switch
    {
        eGameMode.ALLIANCE_RIVAL => empty ? "crown_empty" : "crown",
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => empty ? "TrophyEmpty" : "TrophyBlank",
        _ => empty ? "key_empty" : "key",
    };

    /// <summary>
    /// Whole-number division cuts off the rest: 999 gives "0 K", 1,999 gives "1 K" and 1,999,999
    /// gives "1 M".
    /// </summary>
    public static string GetObjectiveScore(int score) => score < 1_000_000
        ? (score / 1000).ToString(CultureInfo.InvariantCulture) + " K"
        : (score / 1_000_000).ToString(CultureInfo.InvariantCulture) + " M";

    /// <summary>
    /// The tallies and scoring values live on the instance and go with it, so the static members
    /// are what has to be cleared.
    /// </summary>
    internal static void ResetForTests()
    {
        _instance = null;
        OnScoreUpdateEvent = null;
        Localize = LocalizedText.Get;
    }
}
