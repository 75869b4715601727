/*
 * Sends touches straight to PlayerUnitController.GetInputTutorial against enemies put in a chosen
 * state, and reads back the hint text, the time scale and the wrong-input counters.
 * SetInputTutorial must come first, since it decides whether hints are on. A true result means the
 * touch was stopped by a hint; the text itself arrives through the PanelTutorial event, which the
 * constructor records in texts. That event also hands over the callback that closes the hint, kept
 * in complete so a test can choose when the fight resumes.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using AType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using UState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>Wrong-input hints: which touch against which enemy freezes the fight with which hint, and what it counts.</summary>
public sealed class WrongInputHintTests : FightTest
{
    readonly PlayerUnitController player;
    readonly List<IReadOnlyList<string>?> texts = [];
    /// <summary>
    /// Callback of the latest hint, null until one is shown; invoking it stands for the player
    /// closing the text.
    /// </summary>
    PanelTutorial.TutorialTextCallback? complete;

    public WrongInputHintTests()
    {
        player = new GameObject("Player").AddComponent<PlayerUnitController>();
        // Keeps the hint open across frames, so the frozen fight can be inspected until a test
        // invokes complete.
        CloseTutorialTexts = false;
        PanelTutorial.OnTutorialTextEvent += (keys, _, callback) =>
        {
            texts.Add(keys?.ToArray());
            complete = callback;
        };
        // The counters are static and outlive a test, so each test starts them from zero.
        KXA.WrongTapCount = KXA.WrongSwipeCount = KXA.WrongDoubleTapCount = 0;
    }

    static EnemyUnitController Enemy(UState state, AType attack)
    {
        var enemy = new GameObject("Enemy").AddComponent<EnemyUnitController>();
        enemy.SetAttackType(attack);
        enemy.State = state;
        return enemy;
    }

    (int Tap, int Swipe, int DoubleTap) Counters => (KXA.WrongTapCount, KXA.WrongSwipeCount, KXA.WrongDoubleTapCount);

    /// <summary>
    /// The first four rows are wrong answers: DIFFUSE to a FAST attack counts a tap, FAST to CHARGE
    /// or DASH a swipe, DIFFUSE on a grounded enemy a double tap. The rest must pass untouched: the
    /// fitting answers, a LUNGE attack and an idle enemy. A null prefix means no hint.
    /// </summary>
    [Theory]
    [InlineData(UState.ATTACK, AType.FAST, AType.DIFFUSE, "k_TUTORIAL_IP_T_", 1, 0, 0)]
    [InlineData(UState.ATTACK, AType.CHARGE, AType.FAST, "k_TUTORIAL_IP_S_", 0, 1, 0)]
    [InlineData(UState.ATTACK, AType.DASH, AType.FAST, "k_TUTORIAL_IP_S_", 0, 1, 0)]
    [InlineData(UState.GROUND, AType.NONE, AType.DIFFUSE, "k_TUTORIAL_IP_F_", 0, 0, 1)]
    [InlineData(UState.ATTACK, AType.LUNGE, AType.FAST, null, 0, 0, 0)]
    [InlineData(UState.ATTACK, AType.FAST, AType.FAST, null, 0, 0, 0)]
    [InlineData(UState.ATTACK, AType.CHARGE, AType.DIFFUSE, null, 0, 0, 0)]
    [InlineData(UState.GROUND, AType.NONE, AType.FINISHER, null, 0, 0, 0)]
    [InlineData(UState.IDLE, AType.NONE, AType.DIFFUSE, null, 0, 0, 0)]
    public void A_wrong_touch_shows_its_hint_and_counts_it(UState state, AType enemyAttack, AType input, string? hintPrefix, int taps, int swipes, int doubleTaps)
    {
        player.SetInputTutorial(eTutorial.GAMEPLAY_1);
        var enemy = Enemy(state, enemyAttack);
        bool hinted = player.GetInputTutorial(enemy, input);
        Assert.Equal(hintPrefix is not null, hinted);
        // A frame passes before texts is read, so in the rows without a hint one that came late
        // would still be caught.
        Frame();
        if (hintPrefix is null) Assert.Empty(texts);
        else
        {
            var key = Assert.Single(Assert.Single(texts)!);
            Assert.StartsWith(hintPrefix, key);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(player.inputTutorial);
            Assert.True(CombatManager.TutorialActive);
        }
        Assert.Equal((taps, swipes, doubleTaps), Counters);
    }

    [Fact]
    public void With_hints_off_no_touch_is_stopped()
    {
        player.SetInputTutorial(eTutorial.GAMEPLAY_3);
        Assert.False(player.GetInputTutorial(Enemy(UState.ATTACK, AType.FAST), AType.DIFFUSE));
        // Switched on by hand to show that GAMEPLAY_3 turns hints off, not merely leaves them off.
        player.inputTutorialEnabled = true;
        player.SetInputTutorial(eTutorial.GAMEPLAY_3);
        Assert.False(player.inputTutorialEnabled);
        // The experience form only ever switches hints on.
        GameManager.PlayerData = new PlayerData();
        // With fresh player data -1 leaves the hints off and 0 turns them on.
        player.SetInputTutorial(-1);
        Assert.False(player.inputTutorialEnabled);
        player.SetInputTutorial(0);
        Assert.True(player.inputTutorialEnabled);
    }

    [Fact]
    public void The_third_tap_on_one_enemy_within_two_real_seconds_asks_for_patience()
    {
        // Traced by list length: two taps on a give 2, the first on b starts again at 1, the next
        // makes 2, and the third on b makes 3 and returns true. Without the restart, b's first tap
        // would already be the third.
        player.SetInputTutorial(eTutorial.ONLY_WRONG_INPUT);
        var a = Enemy(UState.IDLE, AType.NONE);
        var b = Enemy(UState.IDLE, AType.NONE);
        Assert.False(player.GetInputTutorial(a, AType.FAST));
        Assert.False(player.GetInputTutorial(a, AType.FAST));
        // Another enemy starts a new list of one.
        Assert.False(player.GetInputTutorial(b, AType.FAST));
        Assert.Single(player.inputTutorials);
        Assert.False(player.GetInputTutorial(b, AType.FAST));
        Assert.True(player.GetInputTutorial(b, AType.FAST));
        Frame();
        Assert.Contains(Assert.Single(Assert.Single(texts)!), new[] { "k_TUTORIAL_IP_SL_1", "k_TUTORIAL_IP_SL_2" });
        // The plea for patience is no wrong input, so no counter moves.
        Assert.Equal((0, 0, 0), Counters);
    }

    [Fact]
    public void Old_taps_age_out_and_a_move_clears_them()
    {
        player.SetInputTutorial(eTutorial.GAMEPLAY_1);
        var a = Enemy(UState.IDLE, AType.NONE);
        Assert.False(player.GetInputTutorial(a, AType.FAST));
        Assert.False(player.GetInputTutorial(a, AType.FAST));
        // Runs just past the time limit so both earlier taps drop out; had they stayed, the next
        // tap would be the third and return true.
        RunFor(PlayerUnitController.TUTORIAL_INPUT_TIME + 0.05f);
        Assert.False(player.GetInputTutorial(a, AType.FAST));
        Assert.Single(player.inputTutorials);
        player.ResetInputTutorial();
        Assert.Empty(player.inputTutorials);
    }

    [Fact]
    public void A_double_tap_on_a_downed_enemy_after_two_taps_asks_for_one_finisher()
    {
        player.SetInputTutorial(eTutorial.GAMEPLAY_1);
        var a = Enemy(UState.IDLE, AType.NONE);
        player.GetInputTutorial(a, AType.FAST);
        player.GetInputTutorial(a, AType.FAST);
        a.State = UState.GROUND;
        // Not recorded itself: the list keeps its two taps and the third entry never comes.
        Assert.False(player.GetInputTutorial(a, AType.FINISHER));
        player.GetInputTutorial(a, AType.FAST);
        Frame();
        Assert.Equal("k_TUTORIAL_IP_SL_3", Assert.Single(Assert.Single(texts)!));
        // Unlike the plea for patience, this hint does count, as one wrong tap.
        Assert.Equal((1, 0, 0), Counters);
    }

    [Fact]
    public void Closing_a_hint_holds_the_fight_a_moment_of_real_time_before_it_runs_again()
    {
        player.SetInputTutorial(eTutorial.GAMEPLAY_1);
        player.GetInputTutorial(Enemy(UState.ATTACK, AType.FAST), AType.DIFFUSE);
        // Ten frames without a close show that the freeze does not run out by itself.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0f, Time.TimeScale);
        complete!.Invoke();
        Frame();
        Assert.False(player.inputTutorial);
        // Measured in unscaled time, because scaled time stands still during the hold. The flag
        // inputTutorial has already dropped here while the time scale is still 0.
        float closed = Time.UnscaledTime;
        while (Time.TimeScale == 0f && Time.UnscaledTime - closed < 2f) Frame();
        // The margins allow for float rounding below and the length of a frame above.
        Assert.InRange(Time.UnscaledTime - closed, PlayerUnitController.TUTORIAL_INPUT_HOLD - 0.001f, PlayerUnitController.TUTORIAL_INPUT_HOLD + 0.05f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(CombatManager.TutorialActive);
    }
}
