/*
 * Drives an ObjectiveManager directly, without a fight, by feeding it player actions or setting
 * its score, time, kills and combo, then reading the results. Most result checks go through one
 * helper that packs the many out values into a tuple, so whole results can be compared at once.
 * The constructor sets up a story-mode score objective with thresholds 1000, 2000 and 3000 and a
 * reward of 1 to 3 keys. Tutorial, combat state, reward configuration and localizer are static, so
 * they outlive a test unless put back.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Tests.Support;
using ActionType = Qorvanguard.Game.Combat.PlayerUnitController.ActionType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The fight's score, objective, bonuses, keys and stars with the default scoring constants.</summary>
public sealed class ObjectiveScoringTests : HeadlessTest
{
    readonly ObjectiveManager objectives;
    /// <summary>
    /// Collects each score event as raised, so a test can check both its content and that an action
    /// raised none.
    /// </summary>
    readonly List<(int Score, float Scale, string Text)> updates = [];

    public ObjectiveScoringTests()
    {
        Reset();
        // Only story mode has a reward entry, which lets a later test ask for a mode with none.
        RewardServices.FightRewardConfig = new FightRewardList
        {
            m_fightRewardList = [new FightReward { m_gameMode = eGameMode.STORY, m_minKeys = 1, m_maxKeys = 3 }],
        };
        // The combo text gets a real format string so the hit count shows up in it; other keys
        // come back unchanged.
        ObjectiveManager.Localize = k => k switch { "k_SCORE_COMBO" => "{0} Hits", _ => k };
        objectives = new GameObject("Objectives").AddComponent<ObjectiveManager>();
        objectives.Initialize(new ScenarioObjectiveData(eGameObjective.SCORE, 0f), [1000, 2000, 3000], 1f);
        ObjectiveManager.OnScoreUpdateEvent += (s, scale, t) => updates.Add((s, scale, t));
        CombatManager.ResetForTests();
        CombatManager.Instance?.TutorialCombat(eTutorial.NONE);
        SetTutorial(eTutorial.NONE);
    }

    /// <summary>
    /// Sets the property by reflection; the target is null because the property is static. This
    /// puts a tutorial's scoring in force without running its fight.
    /// </summary>
    static void SetTutorial(eTutorial t) =>
        typeof(CombatManager).GetProperty(nameof(CombatManager.Tutorial))!.SetValue(null, t);

    /// <summary>
    /// Runs both before the setup and at disposal, so neither an earlier test's static state nor
    /// this one's leaks across.
    /// </summary>
    static void Reset()
    {
        ObjectiveManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        CombatManager.ResetForTests();
        UnitController.ClearEvents();
        RewardServices.FightRewardConfig = null;
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    (int Stars, int Time, int TimeMax, int Flawless, int FlawlessMax, float Expected, int TimeKeys, int FlawlessKeys, int ScoreKeys) Thresholds(int enemies, int health, eGameMode mode = eGameMode.STORY)
    {
        int stars = objectives.GetObjectiveThresholds(mode, enemies, health, out int t, out int tm, out int f, out int fm, out float e, out int tk, out int fk, out int sk);
        return (stars, t, tm, f, fm, e, tk, fk, sk);
    }

    /// <summary>
    /// The combo rows give capped combo times damage plus the hit count: 3 * 12 + 3 = 39, and a
    /// combo of 40 counts as 25, so 25 * 10 + 6 = 256.
    /// </summary>
    [Theory]
    [InlineData(ActionType.COMBO, 3, 3, 12f, 3 * 12 + 3, 1.05f)]
    [InlineData(ActionType.COMBO, 40, 6, 10f, 25 * 10 + 6, 1.35f)]
    [InlineData(ActionType.COUNTER, 4, 1, 9f, 40, 1f)]
    [InlineData(ActionType.FINISHER, 2, 1, 30f, 80, 1f)]
    [InlineData(ActionType.SPECIAL, 5, 2, 50.5f, 752, 1f)]
    public void Each_action_scores_with_the_combo_capped_at_twenty_five(ActionType type, int combo, int count, float damage, int points, float scale)
    {
        objectives.OnPlayerAction(type, combo, count, damage);
        Assert.Equal(points, objectives.Score);
        // Single also demands that the action raised exactly one event. The scale is rounded to
        // two decimals because float arithmetic need not give 1.05 exactly.
        Assert.Equal((points, scale), (updates.Single().Score, MathF.Round(updates.Single().Scale, 2)));
        // The cap applies to the points alone: a combo of 40 is still stored as 40, while damage
        // loses its fraction, 50.5 becoming 50.
        Assert.Equal(combo, objectives.Combo);
        Assert.Equal((int)damage, objectives.Damage);
    }

    [Fact]
    public void A_combo_of_one_hit_scores_nothing_but_counts_its_damage_and_combo_and_a_hit_ends_the_flawless()
    {
        objectives.OnPlayerAction(ActionType.COMBO, 7, 1, 12.9f);
        Assert.Equal((0, 7, 12, true), (objectives.Score, objectives.Combo, objectives.Damage, objectives.Flawless));
        Assert.Empty(updates);
        // The hit passes a combo of 1, yet the stored 7 stays, so being hit neither lowers nor
        // replaces the combo kept for the results.
        objectives.OnPlayerAction(ActionType.HIT, 1, 0, 0f);
        Assert.False(objectives.Flawless);
        Assert.Equal(7, objectives.Combo);
        objectives.OnPlayerAction(ActionType.COMBO, 2, 2, 5f);
        // Single holds because neither the one-hit combo nor the hit taken raised an event.
        Assert.Equal("2 Hits", updates.Single().Text);
    }

    /// <summary>
    /// For 400 health the expected time is 36 and the best 27. A time of 20 beats the best and
    /// earns the whole 1125, 31.5 lies between and earns part, and 40 is too late for any.
    /// </summary>
    [Theory]
    [InlineData(20f, 1125, true)]
    [InlineData(31.5f, 567, true)]
    [InlineData(40f, 0, false)]
    public void The_time_bonus_of_a_fight_against_four_hundred_health(float time, int bonus, bool achieved)
    {
        objectives.Time = time;
        var r = Thresholds(4, 400);
        Assert.Equal((36f, 1125, bonus, achieved), (r.Expected, r.TimeMax, r.Time, objectives.AchievedTimeBonus));
        // Keys spread over the reward's range of 1 to 3: 567 / 1125 * 2 + 1 is about 2.008, cut to
        // 2, while the full bonus gives 3. A zero bonus gives no key at all, not the minimum of 1.
        Assert.Equal(bonus == 0 ? 0 : (int)(bonus / 1125f * 2 + 1), r.TimeKeys);
    }

    [Theory]
    [InlineData(400, 36, 27)]
    [InlineData(500, 45, 34)]
    [InlineData(1000, 60, 45)]
    public void Expected_and_best_times_by_enemy_health(int health, int expected, int best)
    {
        // The rows fit 0.09 seconds per health point up to a ceiling: 500 gives 45, but 1000 gives
        // 60 rather than 90. The best time is three quarters of the expected, rounded, so 33.75
        // becomes 34.
        Assert.Equal((expected, best), objectives.GetExpectedTimes(health));
    }

    [Fact]
    public void A_flawless_fight_of_ten_kills_at_the_top_combo_earns_the_full_flawless_bonus_and_keys_and_both_stars()
    {
        for (int i = 0; i < 10; i++) objectives.Kills++;
        objectives.Combo = 25;
        objectives.Score = 2000;
        // Far past the expected 36 seconds, so no time bonus enters the total.
        objectives.Time = 100f;
        var r = Thresholds(10, 400);
        // Ten foes bring 100 each and the combo of 25 adds the other 50, making 1050.
        Assert.Equal((1050, 1050, 3), (r.Flawless, r.FlawlessMax, r.FlawlessKeys));
        // Flawless, and 2000 + 1050 passes the top threshold of 3000.
        Assert.Equal((2, 3), (r.Stars, r.ScoreKeys));
        // Asking again must not add the bonuses to the score a second time.
        Assert.Equal(r, Thresholds(10, 400));

        objectives.OnPlayerAction(ActionType.HIT, 1, 0, 0f);
        var hit = Thresholds(10, 400);
        // Hit: no flawless star, and 2000 alone stops below the top threshold.
        Assert.Equal((0, 0, 0), (hit.Flawless, hit.FlawlessKeys, hit.Stars));
        // Integer division: 4000 / 3000 is 1, so 2000 points earn 2 keys.
        Assert.Equal(1 + 2 * 2000 / 3000, hit.ScoreKeys);
    }

    /// <summary>
    /// The stars: one for no hit taken, one for a total (score and the bonuses; no time bonus here, five foes' 500
    /// flawless points when flawless) at the top threshold; lower thresholds give none. A lesson's fixed results
    /// (1759 or 1029 and their bonuses, which pass every threshold here) leave the stars of the fight played.
    /// </summary>
    [Theory]
    [InlineData(eTutorial.NONE, new[] { 400, 900, 1300 }, 390, false, 0)]
    [InlineData(eTutorial.NONE, new[] { 400, 900, 1300 }, 390, true, 1)]
    [InlineData(eTutorial.NONE, new[] { 400, 900, 1300 }, 1299, false, 0)]
    [InlineData(eTutorial.NONE, new[] { 400, 900, 1300 }, 1300, false, 1)]
    [InlineData(eTutorial.NONE, new[] { 400, 900, 1300 }, 800, true, 2)]
    [InlineData(eTutorial.NONE, new[] { 1000, 2000, 3000 }, 1942, false, 0)]
    [InlineData(eTutorial.NONE, new[] { 1000, 2000, 3000 }, 2499, true, 1)]
    [InlineData(eTutorial.NONE, new[] { 1000, 2000, 3000 }, 2500, true, 2)]
    [InlineData(eTutorial.NONE, new[] { 1000, 2000, 3000 }, 5000, false, 1)]
    [InlineData(eTutorial.GAMEPLAY_1, new[] { 400, 900, 1300 }, 390, true, 1)]
    [InlineData(eTutorial.GAMEPLAY_1, new[] { 400, 900, 1300 }, 390, false, 0)]
    [InlineData(eTutorial.GAMEPLAY_2, new[] { 1000, 1500, 1900 }, 600, false, 0)]
    [InlineData(eTutorial.GAMEPLAY_2, new[] { 1000, 1500, 1900 }, 1400, true, 2)]
    public void The_stars_are_the_flawless_one_and_the_top_thresholds(eTutorial tutorial, int[] thresholds, int score, bool flawless, int stars)
    {
        // Replaces the constructor's thresholds with the row's own before the score is set.
        objectives.Initialize(new ScenarioObjectiveData(eGameObjective.SCORE, 0f), thresholds, 1f);
        SetTutorial(tutorial);
        objectives.Score = score;
        objectives.Time = 1000f;
        // Being flawless is the starting state, and a hit taken is the way to lose it.
        if (!flawless) objectives.OnPlayerAction(ActionType.HIT, 1, 0, 0f);
        var r = Thresholds(5, 400);
        // Reaching the threshold exactly is enough: 800 + 500 meets 1300 and gives both stars,
        // while 2499 + 500 stops one short of 3000 and leaves only the flawless one. In the lesson
        // rows the played score decides, so 390 with a hit taken gives none although the shown
        // 1759 would pass 1300.
        Assert.Equal(stars, r.Stars);
        // Every showing of one fight gives the same stars, the lessons' too.
        Assert.Equal(stars, Thresholds(5, 400).Stars);
    }

    [Fact]
    public void Scoring_without_flawless_combo_points_or_time_span_and_a_mode_without_reward_neither_divide_by_zero_nor_fail()
    {
        // A combo maximum of 0 removes the combo's share of the flawless bonus, and a time
        // percentage of 1 makes the best time equal the expected one, leaving a span of zero to
        // divide by.
        objectives.SetScoring(new GAME_SCORING { MAX_SCORE_COMBO = 0, MAX_TIME_PERCENT = 1f });
        objectives.Kills = 3;
        var r = Thresholds(3, 400);
        // With no combo share left, three foes give exactly 300, and earning all of it still gives
        // the full 3 keys.
        Assert.Equal((300, 300, 3), (r.Flawless, r.FlawlessMax, r.FlawlessKeys));
        Assert.Equal((36f, 0, 0, 0), (r.Expected, r.TimeMax, r.Time, r.TimeKeys));
        var none = Thresholds(3, 400, eGameMode.VERSUS_RIVAL);
        // Without a reward entry each key count is 0, even though the flawless bonus itself was
        // earned.
        Assert.Equal((0, 0, 0), (none.TimeKeys, none.FlawlessKeys, none.ScoreKeys));
    }

    [Fact]
    public void A_fight_tutorial_shows_its_fixed_results_the_same_way_every_time()
    {
        SetTutorial(eTutorial.GAMEPLAY_1);
        // Any other value would do: reading the results in a tutorial overwrites the score, which
        // the next checks rely on.
        objectives.Score = 200;
        var first = Thresholds(3, 400);
        Assert.Equal(1759, objectives.Score);
        // The lessons' key counts are their own, above the mode's maximum of 3.
        Assert.Equal((654, 700, 612, 700, 35f, 36, 32, 40), (first.Time, first.TimeMax, first.Flawless, first.FlawlessMax, first.Expected, first.TimeKeys, first.FlawlessKeys, first.ScoreKeys));
        Assert.Equal(first, Thresholds(3, 400));
        Assert.Equal(1759, objectives.Score);

        SetTutorial(eTutorial.GAMEPLAY_2);
        objectives.Score = 100;
        objectives.Time = 12.5f;
        var second = Thresholds(3, 400);
        // The score is read after the results call, so it is already the fixed 1029. The expected
        // time is the lesson's 18, not the 36 that 400 health would give.
        Assert.Equal((1029, 18f), (objectives.Score, second.Expected));
        Assert.Equal((34, 33, 40), (second.TimeKeys, second.FlawlessKeys, second.ScoreKeys));
    }

    [Fact]
    public void A_kill_objective_counts_kills_at_the_next_action_and_caps_at_its_last_threshold()
    {
        objectives.Initialize(new ScenarioObjectiveData(eGameObjective.KILL_TIME, 60f), [3, 6, 10], 1f);
        objectives.Kills = 11;
        // Setting the kills alone does not refresh the objective; an action does, even a single
        // hit that scores nothing.
        objectives.OnPlayerAction(ActionType.COMBO, 1, 1, 1f);
        // Eleven kills show as 10, the last threshold, and the threshold reached is given as its
        // zero-based index, 2.
        Assert.Equal((true, 10, 2), (objectives.Objective.Complete, objectives.Objective.Count, objectives.Objective.Threshold));
    }

    [Fact]
    public void The_thresholds_scale_by_the_difficultys_modifier_to_whole_hundreds()
    {
        objectives.Initialize(new ScenarioObjectiveData(eGameObjective.SCORE, 0f), [1000, 2500, 3000], 1.25f);
        // Products go to the nearest hundred with halves to the even one: 1250 becomes 1200, 3125
        // becomes 3100 and 3750 becomes 3800.
        Assert.Equal([1200, 3100, 3800], objectives.Objective.Thresholds);
    }

    /// <summary>
    /// Values are cut, not rounded: 999,999 stays at 999 K instead of turning into 1 M, and 500
    /// shows as 0 K.
    /// </summary>
    [Theory]
    [InlineData(500, "0 K")]
    [InlineData(999_999, "999 K")]
    [InlineData(2_500_000, "2 M")]
    public void Score_texts_in_thousands_and_millions(int score, string text) => Assert.Equal(text, ObjectiveManager.GetObjectiveScore(score));

    [Theory]
    [InlineData(eGameMode.ALLIANCE_RIVAL, "crown", "crown_empty")]
    [InlineData(eGameMode.VERSUS_RIVAL, "TrophyBlank", "TrophyEmpty")]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, "TrophyBlank", "TrophyEmpty")]
    [InlineData(eGameMode.STORY, "key", "key_empty")]
    public void Each_modes_objective_icons_earned_and_empty_are_drawn_in_the_atlas(eGameMode mode, string earned, string empty)
    {
        Assert.Equal((earned, empty), (ObjectiveManager.GetObjectiveSprite(mode, false), ObjectiveManager.GetObjectiveSprite(mode, true)));
        // Sprites are looked up by name, so a right name missing from the atlas must fail here
        // too.
        Assert.True(UIAtlas.Default.Contains(earned) && UIAtlas.Default.Contains(empty), earned + " / " + empty);
    }

    [Fact]
    public void The_clock_runs_only_while_the_fight_is_active_or_in_a_special()
    {
        foreach (var (state, runs) in new[] { (CombatManager.CombatState.INTRO, false), (CombatManager.CombatState.ACTIVE, true), (CombatManager.CombatState.BOSS, false), (CombatManager.CombatState.SPECIAL, true), (CombatManager.CombatState.OUTRO, false) })
        {
            CombatManager.State = state;
            float before = objectives.Time;
            Host.RunFrames(3);
            // The greater-than binds tighter than the equality, so this compares the expected flag
            // with whether the clock moved during the three frames.
            Assert.True(runs == objectives.Time > before, state.ToString());
        }
        // The combat state is static, so the last one tried is not left standing.
        CombatManager.State = CombatManager.CombatState.NULL;
    }
}
