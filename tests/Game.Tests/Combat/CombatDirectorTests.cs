/*
 * Drives a CombatManager and an ObjectiveManager on one object, without loading a fight. The
 * constructor clears static state, builds the two managers and then counts the reset, select and
 * toast events they cause; Dispose clears the statics again. Each test sets CombatManager.State by
 * hand instead of playing an intro, spawns bare units through Enemies and Player, then calls the
 * director or damages a unit. Results are read from static state, Time.TimeScale and the counters,
 * at once or after running host frames.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using AppState = Qorvanguard.Game.Shell.GameManager.GameState;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The director alone, with hand-made units: intensity steps, pause rules, the special choice and the time limit.</summary>
public sealed class CombatDirectorTests : HeadlessTest
{
    /// <summary>
    /// Writes the inherited health fields directly, so a unit can be hurt and killed without
    /// character stats or a model.
    /// </summary>
    sealed class TestEnemy : EnemyUnitController
    {
        public void Give(float health) { _healthMax = _health = health; }
    }

    sealed class TestPlayer : PlayerUnitController
    {
        public void Give(float health) { _healthMax = _health = health; }
    }

    readonly CombatManager director;
    readonly ObjectiveManager objectives;
    readonly List<int> specialSelects = [];
    /// <summary>
    /// Counts of events since the constructor ran. xUnit makes a new instance for each test case,
    /// so they start at zero.
    /// </summary>
    int specialResets, toasts;

    public CombatDirectorTests()
    {
        // Must come before the managers are made and the handlers below are added, because it
        // clears static state and events.
        Reset();
        var go = new GameObject("Director");
        objectives = go.AddComponent<ObjectiveManager>();
        director = go.AddComponent<CombatManager>();
        FightPanelEvents.OnSpecialResetEvent += () => specialResets++;
        FightPanelEvents.OnSpecialSelectEvent += specialSelects.Add;
        UIManager.OnMenuShowToastEvent += () => toasts++;
    }

    /// <summary>
    /// Runs before and after each test: fight, menu and player state are static, and tests here
    /// leave the fight paused, slowed or in its outro. Any new static state that the director
    /// touches belongs here too.
    /// </summary>
    static void Reset()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        CombatManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        FightPanelEvents.ResetForTests();
        UnitController.ClearEvents();
        Game.Ui.Fight.PanelGameDeath.OnPitrunLost = null;
        Time.TimeScale = 1f;
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Spawns n enemies with 10 health each, all at the same place, so a blow of 20 kills one.
    /// </summary>
    List<TestEnemy> Enemies(int n)
    {
        var list = new List<TestEnemy>();
        for (int i = 0; i < n; i++)
        {
            var e = new GameObject("Enemy" + i).AddComponent<TestEnemy>();
            e.Give(10f);
            e.SpawnUnit(default, System.Numerics.Quaternion.Identity);
            list.Add(e);
        }
        return list;
    }

    TestPlayer Player()
    {
        var p = new GameObject("Player").AddComponent<TestPlayer>();
        p.Give(50f);
        p.SpawnUnit(default, System.Numerics.Quaternion.Identity);
        return p;
    }

    /// <summary>
    /// With 9 enemies the step rises on deaths 3, 6 and 9. With 10 it rises on deaths 4 and 7, and
    /// the last death adds nothing. With 2 each death is a step. A row needs at least two enemies,
    /// since the test reads the second to last entry of its list.
    /// </summary>
    public static TheoryData<int, int[]> Intensity => new()
    {
        // enemies, the music step after each death
        { 9, [0, 0, 1, 1, 1, 2, 2, 2, 3] },
        { 10, [0, 0, 0, 1, 1, 1, 1, 2, 2, 2] },
        { 2, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Intensity))]
    public void The_music_steps_up_with_every_third_of_the_enemies_beaten(int count, int[] steps)
    {
        // The count given here must match the units spawned next, because enemyTotal is expected
        // to reach exactly zero on the last death.
        director.InitCombat(count, ScenarioData.ScenarioBehaviour.DEFAULT, 1, 1);
        var enemies = Enemies(count);
        CombatManager.State = CState.ACTIVE;
        var seen = new List<int>();
        var finals = new List<bool>();
        foreach (var e in enemies)
        {
            // Deaths happen one at a time and the state is read straight after each blow, with no
            // frame run between, so the counting has to happen within DamageUnit.
            e.DamageUnit(null, UnitController.UnitAttackType.FAST, 20f, 1f, false, false);
            seen.Add(director.enemyIntensityIndex);
            finals.Add(CombatManager.EnemyFinal);
        }
        Assert.Equal(steps, seen);
        // EnemyFinal is true only while one enemy is left: set by the second to last death and
        // cleared by the last.
        Assert.Equal(count > 1, finals[^2]);
        Assert.False(finals[^1]);
        Assert.Equal(0, director.enemyTotal);
        Assert.Equal(CState.OUTRO, CombatManager.State);
    }

    /// <summary>
    /// The toast needs both a tutorial and the back key. In BOSS the back key is refused silently,
    /// and in ACTIVE with a tutorial but no back key the refusal is silent as well.
    /// </summary>
    public static TheoryData<CState, bool, bool, bool, bool, bool> Pauses => new()
    {
        // fight state, tutorial step, input tutorial, back key, paused, toast
        { CState.ACTIVE, false, false, false, true, false },
        { CState.SPECIAL, false, false, false, true, false },
        { CState.ACTIVE, true, false, false, false, false },
        { CState.ACTIVE, false, true, false, false, false },
        { CState.ACTIVE, true, false, true, false, true },
        { CState.ACTIVE, false, true, true, false, true },
        { CState.INTRO, false, false, false, false, false },
        { CState.BOSS, false, false, true, false, false },
        { CState.OUTRO, false, false, false, false, false },
        { CState.NULL, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Pause_is_refused_outside_active_fighting_and_while_a_tutorial_holds_the_fight_where_the_back_key_shows_the_toast(
        CState state, bool tutorial, bool inputTutorial, bool back, bool paused, bool toast)
    {
        GameManager.State = AppState.GAME;
        // The two tutorial flags live in different places, one on the player and one static on
        // CombatManager, and either alone must block the pause.
        Player().inputTutorial = inputTutorial;
        CombatManager.State = state;
        CombatManager.TutorialActive = tutorial;
        director.AttemptPauseCombat(true, back);
        Assert.Equal(paused ? AppState.PAUSE : AppState.GAME, GameManager.State);
        // A refused pause must leave the menu state alone too, so NULL is expected rather than
        // PLAYER.
        Assert.Equal(paused ? UIManager.GameState.PAUSE : UIManager.GameState.NULL, UIManager.StateGame);
        Assert.Equal(toast ? 1 : 0, toasts);
    }

    [Fact]
    public void Losing_focus_or_going_to_the_background_pauses_an_active_fight_and_resuming_is_asked_for_by_unpausing()
    {
        GameManager.State = AppState.GAME;
        CombatManager.State = CState.ACTIVE;
        Host.RunFrames(1);
        // Goes through the host's focus change rather than a direct call, which proves that the
        // director listens to it.
        Host.SetFocus(false);
        Assert.Equal(AppState.PAUSE, GameManager.State);
        // Asking for a pause again while paused must not toggle the game back to play.
        director.AttemptPauseCombat(true, false);
        Assert.Equal(AppState.PAUSE, GameManager.State);
        director.AttemptPauseCombat(false, false);
        Assert.Equal((AppState.GAME, UIManager.GameState.PLAYER), (GameManager.State, UIManager.StateGame));
    }

    [Fact]
    public void Pausing_while_a_special_is_chosen_cancels_the_choice_and_ending_it_in_pause_leaves_the_time_stopped()
    {
        // The time scale is checked under pause here, so a GameManager component is added; the
        // other pause tests only read its static State.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        GameManager.State = AppState.GAME;
        Player();
        CombatManager.State = CState.ACTIVE;
        // An index of 0 or more opens the choice and slows time; -1 closes it.
        director.SpecialCombat(0);
        Assert.Equal((CState.SPECIAL, 0, CombatManager.TIME_SPECIAL_SELECT), (CombatManager.State, CombatManager.SpecialIndex, Time.TimeScale));

        director.AttemptPauseCombat(true, false);
        Assert.Equal(AppState.PAUSE, GameManager.State);
        // The pause itself sends one reset and one select of -1, before anyone closes the choice
        // through SpecialCombat.
        Assert.Equal(1, specialResets);
        Assert.Equal([-1], specialSelects);
        Assert.Equal(0f, Time.TimeScale);

        // Closing the choice would normally bring time back to full speed. Under pause it must
        // stay at 0, or the fight would run on behind the pause screen.
        director.SpecialCombat(-1);
        Assert.Equal((CState.ACTIVE, -1, 0f), (CombatManager.State, CombatManager.SpecialIndex, Time.TimeScale));
        director.AttemptPauseCombat(false, false);
        // Full speed, not the slow speed of the choice that was open when the pause began.
        Assert.Equal(1f, Time.TimeScale);
        EngineObject.DestroyNow(manager.GameObject);
    }

    [Fact]
    public void A_time_limit_reached_while_a_special_is_chosen_still_wins_and_the_late_close_of_the_choice_changes_nothing()
    {
        // The win condition is two seconds on the clock, so the three enemies can stay alive.
        objectives.Initialize(new ScenarioObjectiveData(eGameObjective.TIME, 2f), [], 1f);
        director.InitCombat(3, ScenarioData.ScenarioBehaviour.DEFAULT, 1, 1);
        var player = Player();
        Enemies(3);
        CombatManager.State = CState.ACTIVE;
        // Half a second at 30 frames a second, so the limit falls while the choice opened next is
        // still up.
        Host.RunFrames(15);
        director.SpecialCombat(0);
        Assert.True(Host.RunUntil(() => CombatManager.State == CState.OUTRO, 600));
        Assert.InRange(objectives.Time, 2f, 2.1f);
        // The ending closes the choice and restores the speed by itself; otherwise the outro would
        // play in slow motion.
        Assert.Equal((-1, 1f), (CombatManager.SpecialIndex, Time.TimeScale));
        Assert.Contains(-1, specialSelects);
        // The panel may report its close after the fight is won. That call must not put the state
        // back to ACTIVE.
        director.SpecialCombat(-1);
        Assert.Equal(CState.OUTRO, CombatManager.State);
        Assert.True(Host.RunUntil(() => UIManager.StateGame == UIManager.GameState.RESULTS, 300));
        // The enemies were never beaten, so they have to be stopped from moving by the ending.
        Assert.False(director.GetEnemies().Exists(e => e.navEnabled));
        Assert.Equal(UnitController.UnitState.IDLE, player.State);
    }

    [Fact]
    public void A_player_who_cannot_settle_does_not_hold_the_victory_for_ever()
    {
        director.InitCombat(1, ScenarioData.ScenarioBehaviour.DEFAULT, 1, 1);
        var player = Player();
        var enemy = Enemies(1)[0];
        CombatManager.State = CState.ACTIVE;
        // Repelled: dazed with the input off, which only a hit would end.
        player.StopInput(false);
        // The order to settle is never met: nothing in this test hits the player, so the daze
        // would keep him from idling.
        player.SetDaze(UnitController.UnitDazeType.HIT, 1f);
        enemy.DamageUnit(null, UnitController.UnitAttackType.FAST, 20f, 1f, false, false);
        Assert.Equal(CState.OUTRO, CombatManager.State);
        // Built on EndIdleWaitMax, the longest the ending may wait for the player to idle, turned
        // into frames at 30 a second with ten to spare. Without that cap the results would never
        // come and RunUntil would return false.
        int frames = (int)((1 + CombatManager.EndIdleWaitMax + 3.25f) * 30) + 10;
        Assert.True(Host.RunUntil(() => UIManager.StateGame == UIManager.GameState.RESULTS, frames));
        // StopInput turned the input off above; the ending has to turn it on again.
        Assert.True(player.inputEnabled);
    }

    [Theory]
    [InlineData(eGameMode.PITRUN, 1)]
    [InlineData(eGameMode.EVENT, 0)]
    public void A_lost_pit_run_fight_counts_on_the_run_once_as_it_is_lost_before_the_defeat_screen(eGameMode mode, int counted)
    {
        GameManager.PersistentData.CurrentGameMode = mode;
        var lost = new List<UIManager.GameState>();
        // Stores the menu state at the moment of the call, so one list proves both how often the
        // loss was counted and that it came before the screen.
        Game.Ui.Fight.PanelGameDeath.OnPitrunLost = () => lost.Add(UIManager.StateGame);
        director.InitCombat(1, ScenarioData.ScenarioBehaviour.DEFAULT, 1, 1);
        Player();
        CombatManager.State = CState.ACTIVE;
        director.AttemptFailCombat();
        // Waits DefeatDelay plus one second of slack, in frames.
        Assert.True(Host.RunUntil(() => UIManager.StateGame == UIManager.GameState.DEATH, (int)((CombatManager.DefeatDelay + 1f) * 30)));
        Assert.Equal(counted, lost.Count);
        // NULL means that the defeat screen was not up yet. For the EVENT row the list is empty
        // and this passes without checking anything, so the count above carries that case.
        Assert.All(lost, s => Assert.Equal(UIManager.GameState.NULL, s));
    }

    [Fact]
    public void Slow_motion_runs_once_at_a_time_only_in_active_fighting_and_returns_to_the_special_slow()
    {
        CombatManager.State = CState.INTRO;
        director.AttemptSlowCombat(1f);
        Assert.False(director.attackSlow);
        CombatManager.State = CState.ACTIVE;
        // Sets the slow speed of a running special, which the short slow motion below must later
        // return to.
        director.AttemptSlowSpecial(true);
        Assert.Equal(CombatManager.TIME_SPECIAL, Time.TimeScale);
        director.AttemptSlowCombat(1f);
        Assert.Equal((true, CombatManager.TIME_SLOW), (director.attackSlow, Time.TimeScale));
        // Forty frames are 1.33 s at 30 a second, enough for the slow motion to finish. Going back
        // to 1 instead of TIME_SPECIAL would cut the special's own slow short.
        Host.RunFrames(40);
        Assert.Equal((false, CombatManager.TIME_SPECIAL), (director.attackSlow, Time.TimeScale));
    }

    [Fact]
    public void A_timed_special_highlights_the_fighters_with_the_asked_rim_and_its_end_fades_the_highlight()
    {
        // The rig has to exist before the special is raised, since the effect is read from its
        // cameraEffect.
        var rig = FightScene.BuildCameraRig();
        var enemies = new List<EnemyUnitController>();
        for (int i = 0; i < 2; i++)
        {
            // These enemies get a real model and stats, unlike TestEnemy, because the highlight is
            // read from their Anim.
            var e = UnitBodies.Base<EnemyUnitController>("Enemy" + i, ObjectManager.LAYER_ENEMY, director.Transform);
            UnitBodies.Body("Enemy_Test", false, e.Transform.Find(UnitBodies.ModelName)!);
            e.InitializeUnit(new Game.Rules.Characters.CharacterStatData());
            e.SpawnUnit(default, System.Numerics.Quaternion.Identity);
            enemies.Add(e);
        }
        PlayerUnitController.RaiseSpecialTimed(3f, true, PostProcessManager.EffectType.SPECIAL);
        Assert.True(CombatManager.SpecialTimed && CombatManager.SpecialRim);
        Assert.All(enemies, e => Assert.Equal((true, true, UnitAnimation.RimOrange), (e.Anim!.Highlighted, e.Anim.rimOverride, e.Anim.RimColor)));
        Assert.Equal(PostProcessManager.EffectType.SPECIAL, rig.cameraEffect);

        // A time of 0 with no effect is how the end of a timed special is announced.
        PlayerUnitController.RaiseSpecialTimed(0f, false, PostProcessManager.EffectType.NONE);
        Assert.False(CombatManager.SpecialTimed);
        // The rim colour is released at once, while Highlighted goes off only after the fade,
        // checked 35 frames (1.17 s) later.
        Assert.All(enemies, e => Assert.False(e.Anim!.rimOverride));
        Host.RunFrames(35);
        Assert.All(enemies, e => Assert.False(e.Anim!.Highlighted));

        // A timed special with no effect of its own changes nothing.
        PlayerUnitController.RaiseSpecialTimed(3f, true, PostProcessManager.EffectType.NONE);
        Assert.False(CombatManager.SpecialTimed);
    }
}
