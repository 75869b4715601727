/*
 * Steers a fight through the static state that gates most requests. InitCombat sets the counts and
 * starts the time limit, IntroCombat asks for the first wave, and ActivateCombat opens the fight
 * to wave, pause and slow-motion requests. From then on unit events drive it: each death or
 * skipped spawn lowers the count, and AttemptEndCombat either brings the next wave, waits, or
 * hands over to EndCombat and its timed victory sequence. Defeat takes a separate path through
 * AttemptFailCombat. ResetCombat stops every routine, the time limit included, so it has to run
 * before InitCombat and not after it.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Directs one real-time fight: the fight state, the registry of the player and the live enemies, the enemies
/// still to beat and the wave requests, the victory and defeat sequences, the time limit, pause, slow motion, the
/// special-move time and the music intensity that rises with every third of the enemies beaten.
/// </summary>
public sealed partial class CombatManager : GameBehaviour
{
    /// <summary>
    /// AttemptEndCombat and new pauses are accepted only in ACTIVE and SPECIAL, so INTRO, BOSS and
    /// OUTRO hold both back without further flags.
    /// </summary>
    public enum CombatState { NULL = 0, INTRO = 1, ACTIVE = 2, SPECIAL = 3, BOSS = 4, OUTRO = 5 }

    public const int OFFSET_MAX = 10;
    public const float OFFSET_DIST_IDLE = 6f, OFFSET_DIST_ATTACK = 1.5f, OFFSET_DIST_ACTION = 1f;
    public const float ATTACK_TIME = 0f, ATTACK_TIME_POST_HIT = 1f;
    /// <summary>
    /// These two and TIME_SLOW are values for Time.TimeScale, not durations: 0.5 means half speed.
    /// </summary>
    public const float TIME_SPECIAL_SELECT = 0.225f, TIME_SPECIAL = 0.5f;
    public const float TIME_SLOW = 0.2f;
    public const float DEFAULT_groupattackPercent = 1f, DEFAULT_singleAttackPercent = 1f;
    public const float DefeatDelay = 3f;
    /// <summary>The longest the victory waits for the player to settle before it takes the player to idle itself.</summary>
    public const float EndIdleWaitMax = 3f;

    /// <summary>
    /// Static, so it outlives the instance; OnDestroy puts it back to NULL for the next fight.
    /// Writes during play go through ChangeState, which keeps the special audio in step.
    /// </summary>
    static CombatState _state;
    static CombatManager? _instance;

    public static event Action? OnCombatResetEvent;

    /// <summary>
    /// Yields null both before Awake and once the stored object no longer counts as live, so
    /// callers need only a null check.
    /// </summary>
    public static CombatManager? Instance => _instance is { } i && i ? i : null;
    public static bool EnemyFinal { get; private set; }
    public static bool SpecialActive { get; private set; }
    public static bool SpecialTimed { get; private set; }
    public static bool SpecialRim { get; private set; }
    /// <summary>
    /// The speed to which time returns when a slow-motion hit or a choice of special ends: 1
    /// normally, 0.5 while AttemptSlowSpecial is on.
    /// </summary>
    public static float SpecialSlow { get; private set; } = 1f;
    /// <summary>
    /// Index into the player's Specials while a choice is open, -1 when none is.
    /// </summary>
    public static int SpecialIndex { get; private set; } = -1;
    public static eTutorial Tutorial { get; private set; } = eTutorial.GAMEPLAY_1;
    public static bool TutorialActive { get; set; }
    public static int TotalEnemies => Instance?.enemyTotal ?? 0;

    public static CombatState State
    {
        get => _state;
        set => ChangeState(value);
    }

    PlayerUnitController? _player;
    readonly List<EnemyUnitController> _enemies = new(32);
    /// <summary>
    /// enemyTotal counts all enemies still to beat, including those of waves not yet requested.
    /// enemySpawns counts only units requested from a wave that have not yet been enabled.
    /// </summary>
    public int enemyTotal, enemySpawns;
    public int enemyIntensityIndex, enemyIntensity, enemyIntensityNext;
    public bool attackSlow, attackBoss;
    public float playerRadius = 6f, bossRadius = 3f;

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very delegates Awake added;
    /// the navigation handler is a lambda and could not be removed otherwise.
    /// </summary>
    readonly Action<UnitController> onEnabled, onDeath, onInactive;
    readonly Action<UnitController, float> onDamage;
    readonly Action<bool, bool> onPlayerSpecial;
    readonly Action<float, bool, EffectType> onPlayerSpecialTimed;
    readonly Action<Vector3> onPlayerNavigation;
    readonly Action<GameManager.GameState, GameManager.GameState> onGameState;

    public CombatManager()
    {
        LayOutOffsets();
        onEnabled = OnUnitEnabled;
        onDeath = OnUnitDeath;
        onInactive = OnUnitInactive;
        onDamage = OnUnitDamage;
        onPlayerSpecial = OnPlayerSpecial;
        onPlayerSpecialTimed = OnPlayerSpecialTimed;
        // Every move of the player frees the slots around it: the enemies take new ones around the new spot.
        onPlayerNavigation = _ => ResetOffsets();
        onGameState = OnGameStateChanged;
    }

    public PlayerUnitController? Player => _player;

    protected override void Awake()
    {
        _instance = this;
        // This hook is static and may be called with no fight alive; FoesExtent then answers with
        // Any false.
        CameraManager.Foes = FoesExtent;
        // A fight that starts without the pre-fight screen gets no pacing from its scenario: it paces as DEFAULT.
        ChangeBehaviour(ScenarioData.ScenarioBehaviour.NONE);
        UnitController.OnUnitEnabledEvent += onEnabled;
        UnitController.OnUnitDamageEvent += onDamage;
        UnitController.OnUnitDeathEvent += onDeath;
        UnitController.OnUnitInactiveEvent += onInactive;
        PlayerUnitController.OnPlayerSpecialEvent += onPlayerSpecial;
        PlayerUnitController.OnPlayerSpecialTimedEvent += onPlayerSpecialTimed;
        PlayerUnitController.OnPlayerNavigationEvent += onPlayerNavigation;
        GameManager.OnGameStateChangedEvent += onGameState;
        // The back key's pause and resume, and the server-error popup's pause, reach the director through the UI.
        pauseFromUI = AttemptPauseCombat;
        UIManager.AttemptPauseCombat = pauseFromUI;
    }

    Action<bool, bool>? pauseFromUI;

    protected override void OnDestroy()
    {
        // Set directly rather than through ChangeState, so tearing down makes no audio call.
        _state = CombatState.NULL;
        UnitController.OnUnitEnabledEvent -= onEnabled;
        UnitController.OnUnitDamageEvent -= onDamage;
        UnitController.OnUnitDeathEvent -= onDeath;
        UnitController.OnUnitInactiveEvent -= onInactive;
        PlayerUnitController.OnPlayerSpecialEvent -= onPlayerSpecial;
        PlayerUnitController.OnPlayerSpecialTimedEvent -= onPlayerSpecialTimed;
        PlayerUnitController.OnPlayerNavigationEvent -= onPlayerNavigation;
        GameManager.OnGameStateChangedEvent -= onGameState;
        // Clears the hook only if it is still this instance's own, so a manager that has since
        // taken it over keeps its pause handling.
        if (ReferenceEquals(UIManager.AttemptPauseCombat, pauseFromUI)) UIManager.AttemptPauseCombat = null;
    }

    static void ChangeState(CombatState next)
    {
        // Returning on an unchanged state makes the audio calls below fire once per entry to or
        // exit from SPECIAL.
        if (next == _state) return;
        if (_state == CombatState.SPECIAL) AudioManager.Instance?.SpecialAudio(false);
        if (next == CombatState.SPECIAL) AudioManager.Instance?.SpecialAudio(true);
        _state = next;
    }

    // ---- set-up ----

    public void InitCombat(int enemies, ScenarioData.ScenarioBehaviour behaviour, int rating, int playerRating)
    {
        // NULL makes AttemptEndCombat refuse until ActivateCombat, so units arriving or leaving
        // during set-up cannot end the fight.
        ChangeState(CombatState.NULL);
        enemyTotal = enemies;
        enemyIntensityIndex = 0;
        // The step is a third of the enemies, rounded up. With 7 enemies it is 3, so the first
        // threshold is 4 left and the second is 1 left; the one after, -2, is never reached.
        enemyIntensity = (int)MathF.Ceiling(enemies / 3f);
        enemyIntensityNext = enemyTotal - enemyIntensity;
        SpecialRim = false;
        EnemyFinal = false;
        // Stopping first leaves a single time-limit routine when set-up is repeated.
        StopRoutine(nameof(DelayedUpdate));
        StartRoutine(nameof(DelayedUpdate));
    }

    public void ResetCombat()
    {
        ResetOffsets();
        _enemies.Clear();
        enemySpawns = 0;
        SpecialRim = false;
        EnemyFinal = false;
        attackSlow = false;
        // Also ends a running victory, defeat or slow-motion sequence midway. The event comes
        // last, so its listeners see the cleared registry and counters.
        StopAllRoutines();
        OnCombatResetEvent?.Invoke();
    }

    IEnumerator DelayedUpdate()
    {
        // The objective manager is read once as the routine begins. Without one, or with a SCORE
        // objective, the fight has no time limit; otherwise the clock is checked once per frame.
        var objective = ObjectiveManager.Instance;
        if (objective is null || objective.Objective.Type == eGameObjective.SCORE) yield break;
        while (objective.Time < objective.Objective.Time) yield return null;
        EndCombat(true);
    }

    // ---- waves and the registry ----

    public void IntroCombat()
    {
        int n = ObjectManager.Instance?.AttemptNextWave(0) ?? -1;
        if (n < 0)
        {
            EngineLog.Error("No waves to start combat!");
            return;
        }
        // Counted when requested, before the units appear, so that AttemptEndCombat does not take
        // the gap for an empty field. OnUnitEnabled takes each one off again.
        enemySpawns += n;
        ChangeState(CombatState.INTRO);
    }

    public void ActivateCombat()
    {
        ChangeState(CombatState.ACTIVE);
        if (ObjectManager.Instance is not { TutorialIntro: true }) UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
    }

    public bool GetEnemy(EnemyUnitController enemy) => _enemies.Contains(enemy);

    /// <summary>
    /// Hands out the live list, not a copy: a death removes from it, so a caller must not loop over
    /// it while doing something that can kill an enemy.
    /// </summary>
    public List<EnemyUnitController> GetEnemies() => _enemies;

    /// <summary>Where the enemies in the fight stand, for the camera to keep them in view.</summary>
    public static (bool Any, Vector2 Min, Vector2 Max) FoesExtent()
    {
        if (Instance is not { } combat) return default;
        bool any = false;
        // The bounds start inverted so that the first enemy found sets both. If none is found they
        // stay inverted, and only Any false tells the caller to ignore them. The vectors' Y holds
        // the world Z.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var e in combat._enemies)
        {
            if (e is null || !e || !e.GameObject.ActiveInHierarchy) continue;
            var p = e.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            any = true;
        }
        return (any, min, max);
    }

    void OnUnitEnabled(UnitController unit)
    {
        // The player returns early because it is not part of a wave; counting it would make
        // enemySpawns one too low.
        if (unit is PlayerUnitController p) { _player = p; return; }
        if (unit is EnemyUnitController e) _enemies.Add(e);
        enemySpawns--;
    }

    void OnUnitDamage(UnitController unit, float damage)
    {
        // A hit on the player moves attackTime to one second from now; damage to enemies leaves it
        // alone.
        if (unit is PlayerUnitController) attackTime = Now + ATTACK_TIME_POST_HIT;
    }

    void OnUnitDeath(UnitController unit)
    {
        // The player's death does not touch the enemy count; defeat is run by AttemptFailCombat.
        if (unit is PlayerUnitController) return;
        if (unit is EnemyUnitController e)
        {
            ResetOffset(e.OffsetIndex);
            // Remove succeeds only for a registered enemy, so a second death event for the same
            // one does not lower the total twice.
            if (_enemies.Remove(e)) enemyTotal--;
        }
        CountDown();
    }

    /// <summary>A wave unit that could not be brought in: it is counted as beaten, or the fight would wait for it for ever.</summary>
    public void OnSpawnSkipped()
    {
        enemySpawns--;
        enemyTotal--;
        CountDown();
        // A skip thins the field like a death does: the next wave may be due.
        if (enemyTotal >= 1) AttemptEndCombat();
    }

    void CountDown()
    {
        // At most one threshold is passed per call. With 10 enemies the step is 4: the music rises
        // at 6 left and again at 2 left.
        if (enemyTotal <= enemyIntensityNext)
        {
            enemyIntensityIndex++;
            enemyIntensityNext -= enemyIntensity;
            AudioManager.Instance?.SetMusicIntensity(enemyIntensityIndex, 1.5f, false);
        }
        EnemyFinal = enemyTotal == 1;
        if (enemyTotal < 1) AttemptEndCombat();
    }


    /// <summary>
    /// A beaten enemy leaving the field is a further moment to ask for the next wave, since a death
    /// by itself asks only when no enemies remain to beat.
    /// </summary>
    void OnUnitInactive(UnitController unit)
    {
        if (unit is PlayerUnitController || _state == CombatState.OUTRO) return;
        AttemptEndCombat();
    }

    public void AttemptEndCombat()
    {
        if (_state is not (CombatState.ACTIVE or CombatState.SPECIAL)) return;
        // Passes the number of units still in play: 2 on their way plus 1 alive gives 3. An answer
        // of -1 means no waves remain and ends the fight, as does a missing ObjectManager; 0 means
        // wait, and a positive number is the size of the new wave.
        int n = ObjectManager.Instance?.AttemptNextWave(enemySpawns + _enemies.Count) ?? -1;
        if (n == -1) EndCombat(false);
        else if (n > 0) enemySpawns += n;
    }

    // ---- the end ----

    public void EndCombat(bool timer)
    {
        if (timer)
        {
            // When time runs out enemies may still be alive and waves still due, so both are
            // halted here; otherwise the fight ends because no wave is left.
            foreach (var e in _enemies) e.StopNavigation(true);
            ObjectManager.Instance?.Stop();
        }
        // A choice of special still open would later set the fight back to ACTIVE: it ends with the fight.
        if (_state == CombatState.SPECIAL || SpecialIndex >= 0) EndSpecialChoice();
        // A second call starts the sequence over instead of running two side by side.
        StopRoutine(nameof(DelayedEndCombat));
        StartRoutine(nameof(DelayedEndCombat));
    }

    void EndSpecialChoice()
    {
        // Must come before the time scale is set, or a slow-motion routine still waiting would
        // overwrite it later. The state is left alone here, as DelayedEndCombat moves it to OUTRO.
        ResetSlowCombat();
        Time.TimeScale = SpecialSlow;
        SpecialIndex = -1;
        FightPanelEvents.RaiseSpecialReset();
        FightPanelEvents.RaiseSpecialSelect(-1);
    }

    IEnumerator DelayedEndCombat()
    {
        var player = _player;
        player?.StopInput(false);
        // OUTRO comes before the first wait, so pause requests, wave requests and the specials
        // panel are refused throughout the sequence.
        ChangeState(CombatState.OUTRO);
        // If the fight ended during a special move, the closing zoom waits until the player has
        // settled, so it does not cut into the special's camera.
        bool wasSpecial = player is not null && player.State == UnitController.UnitState.SPECIAL;
        if (!wasSpecial) CameraManager.RaiseZoom(6.5f, 1.5f, new Vector2(0f, 0.8f));
        yield return null;
        float waited = 0f;
        while (player is not null && player && player.State != UnitController.UnitState.IDLE)
        {
            if (waited >= EndIdleWaitMax)
            {
                // A repelled or dazed player whose input is off would never settle on its own.
                player.EnableInput();
                player.State = UnitController.UnitState.IDLE;
                break;
            }
            waited += Time.DeltaTime;
            yield return null;
        }
        if (wasSpecial) CameraManager.RaiseZoom(6.5f, 1.5f, new Vector2(0f, 0.8f));
        UIManager.RaiseGameUITransition(UIManager.GameState.NULL);
        // Health is stored before the outro and the waits that follow, 3.25 seconds in all, so
        // leaving during them does not lose it.
        WriteBackHealth(player);
        yield return WaitSeconds.For(1.25f);
        player?.OutroUnit();
        yield return WaitSeconds.For(1f);
        AudioManager.Instance?.SetMusicIntensity(1, 2f, false);
        yield return WaitSeconds.For(1f);
        UpdatePlayerActivity(true);
        UIManager.RaiseGameUITransition(UIManager.GameState.RESULTS);
    }

    static void WriteBackHealth(PlayerUnitController? player)
    {
        if (player is null || !player) return;
        var mode = GameManager.PersistentData.CurrentGameMode;
        // Fights in these two modes leave the character's stored health as it was.
        if (mode is eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT) return;
        if (GameManager.PlayerData?.GetCharacter(player.ID) is not { } owned) return;
        // The cast drops the fraction: 57.9 is stored as 57.
        owned.SetHealth((int)player.Health, true);
        CharacterStatusData.Raise(owned);
    }

    public void AttemptFailCombat()
    {
        // The loss is counted on every call, ahead of the sequence, so call this once per defeat.
        UpdatePlayerActivity(false);
        StopRoutine(nameof(DelayedFailCombat));
        StartRoutine(nameof(DelayedFailCombat));
    }

    IEnumerator DelayedFailCombat()
    {
        yield return null;
        // From here AttemptEndCombat refuses, so enemies leaving the field cannot turn the defeat
        // into a victory.
        ChangeState(CombatState.NULL);
        foreach (var e in _enemies) e.StopNavigation(true);
        ObjectManager.Instance?.Stop();
        while (GameManager.State == GameManager.GameState.PAUSE) yield return null;
        // Reached only once the game is out of PAUSE, so the defeat does not replace the pause
        // screen.
        UIManager.RaiseGameUITransition(UIManager.GameState.NULL);
        // The lost fight counts on the run as it is lost, not when its screen shows.
        if (GameManager.PersistentData.PitrunActive) Ui.Fight.PanelGameDeath.OnPitrunLost?.Invoke();
        yield return WaitSeconds.For(DefeatDelay);
        UIManager.RaiseGameUITransition(UIManager.GameState.DEATH);
    }

    /// <summary>Counts a fight of the current mode in the play activities, won or lost (the offers after fights read them).</summary>
    public static void UpdatePlayerActivity(bool won)
    {
        if (GameManager.ProgressionData?.PlayActivities is not { } play) return;
        var mode = GameManager.PersistentData.CurrentGameMode;
        // One call adds one fight and either one win or one loss, so the total stays the sum of
        // the two. Without progression data nothing is counted.
        play.NumberOfFights++;
        _ = play.fightActivity + mode;
        if (won)
        {
            _ = play.winActivity + mode;
            play.NumberOfWin++;
        }
        else
        {
            _ = play.lossActivity + mode;
            play.NumberOfLoss++;
        }
    }

    // ---- boss intro ----

    public void AttemptBossCombat(BossUnitController? boss, bool enable)
    {
        if (enable)
        {
            // The player and enemies are held for the boss's entrance, and BOSS turns away wave,
            // pause and slow-motion requests until the call with enable false restores control and
            // ACTIVE.
            _player?.StopInput(true);
            foreach (var e in _enemies) e.StopNavigation(true);
            attackBoss = true;
            ChangeState(CombatState.BOSS);
        }
        else
        {
            _player?.ResetInput();
            foreach (var e in _enemies) e.ResetNavigation();
            attackBoss = false;
            ChangeState(CombatState.ACTIVE);
        }
    }

    // ---- pause ----

    public void AttemptPauseCombat(bool pause, bool backButton)
    {
        // Resuming is handled before the fight state is looked at, so it works whatever that state
        // is. A further pause request while paused does nothing.
        if (GameManager.State == GameManager.GameState.PAUSE)
        {
            if (!pause)
            {
                UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
                GameManager.AttemptChangeState(GameManager.GameState.GAME);
            }
            return;
        }
        if (_state is not (CombatState.ACTIVE or CombatState.SPECIAL)) return;
        bool tutorialHolds = TutorialHolds;
        // A lesson or hint blocks the pause; only the back button then gets a toast, so an app
        // losing focus is refused silently.
        if (pause && !tutorialHolds)
        {
            GameManager.AttemptChangeState(GameManager.GameState.PAUSE);
            UIManager.RaiseGameUITransition(UIManager.GameState.PAUSE);
        }
        else if (backButton && tutorialHolds) UIManager.RaiseMenuShowToast();
    }

    bool TutorialHolds => TutorialActive || (_player is not null && _player && _player.inputTutorial);

    /// <summary>A pause request would be granted now: the fight is under way and no lesson or hint holds it.</summary>
    public static bool PauseOffered => Instance is { } c && _state is CombatState.ACTIVE or CombatState.SPECIAL && !c.TutorialHolds;

    /// <summary>
    /// Coming back to the app does not resume the fight; the player has to do that.
    /// </summary>
    protected override void OnAppPause(bool paused) { if (paused) AttemptPauseCombat(true, false); }

    protected override void OnAppFocus(bool focused) { if (!focused) AttemptPauseCombat(true, false); }

    void OnGameStateChanged(GameManager.GameState previous, GameManager.GameState next)
    {
        // Pausing with a choice open clears the panel's selection only. SpecialIndex and the state
        // change when SpecialCombat is called with -1.
        if (next != GameManager.GameState.PAUSE || _state != CombatState.SPECIAL) return;
        FightPanelEvents.RaiseSpecialReset();
        FightPanelEvents.RaiseSpecialSelect(-1);
    }

    // ---- slow motion ----

    public void AttemptSlowSpecial(bool active)
    {
        SpecialSlow = active ? TIME_SPECIAL : 1f;
        // During a slow-motion hit only the stored speed changes; DelayedSlowCombat applies it
        // when the hit is over.
        if (!attackSlow) Time.TimeScale = SpecialSlow;
    }

    public void AttemptSlowCombat(float duration)
    {
        // A hit arriving while another is already slowed is ignored, so slow motion is neither
        // stacked nor prolonged.
        if (_state != CombatState.ACTIVE || attackSlow) return;
        StopRoutine(nameof(DelayedSlowCombat));
        StartRoutine(nameof(DelayedSlowCombat), duration);
    }

    /// <summary>
    /// Waits out a pause first, because writing the time scale during it would set the stopped game
    /// moving.
    /// </summary>
    IEnumerator DelayedSlowCombat(float duration)
    {
        while (UIManager.StateGame == UIManager.GameState.PAUSE) yield return null;
        attackSlow = true;
        Time.TimeScale = TIME_SLOW;
        // The wait shrinks by the same factor as time: a duration of 1.5 waits 0.3, and 0.3
        // seconds at one-fifth speed last 1.5 real seconds.
        yield return WaitSeconds.For(duration * TIME_SLOW);
        Time.TimeScale = SpecialSlow;
        attackSlow = false;
    }

    public void ResetSlowCombat()
    {
        // Stopping the routine skips its own clean-up, so the flag is cleared here. The time scale
        // is not restored; each caller sets it straight afterwards.
        StopRoutine(nameof(DelayedSlowCombat));
        attackSlow = false;
    }

    // ---- specials ----

    /// <summary>The specials panel opens (index) or closes (-1) a choice; nothing once the fight has ended.</summary>
    public void SpecialCombat(int index)
    {
        if (_state is CombatState.OUTRO or CombatState.NULL) return;
        if (index >= 0)
        {
            // An index past the end of the list gives a null special, yet the choice still opens.
            var special = _player is not null && index < _player.Specials.Count ? _player.Specials[index] : null;
            ResetSlowCombat();
            Time.TimeScale = TIME_SPECIAL_SELECT;
            CameraManager.RaiseEffect(EffectType.SPECIAL_TIME, 1f);
            _player?.SpecialUnit(special, 1f);
            foreach (var e in _enemies) e.SpecialUnit(special, 1f);
            SpecialIndex = index;
            ChangeState(CombatState.SPECIAL);
            return;
        }
        ResetSlowCombat();
        // Closing the choice while paused keeps time at 0, so the game does not run on behind the
        // pause screen. Otherwise it returns to SpecialSlow, which may be 0.5 rather than 1.
        float t = GameManager.State == GameManager.GameState.PAUSE ? 0f : 1f;
        Time.TimeScale = t > 0f ? SpecialSlow : 0f;
        CameraManager.RaiseEffect(EffectType.NONE, t);
        SpecialIndex = -1;
        _player?.SpecialUnit(null, t);
        foreach (var e in _enemies) e.SpecialUnit(null, t);
        ChangeState(CombatState.ACTIVE);
    }

    void OnPlayerSpecial(bool active, bool timed)
    {
        SpecialActive = active;
        foreach (var e in _enemies)
        {
            // Enemies stand still for the length of the player's special and get their navigation
            // back when it ends.
            if (active) e.StopNavigation(true);
            else e.ResetNavigation();
        }
    }

    void OnPlayerSpecialTimed(float time, bool rim, EffectType effect)
    {
        // A time above zero starts the effect and needs a real effect type; zero or less ends it
        // and is accepted with any type.
        if (time > 0f && effect == EffectType.NONE) return;
        if (time > 0f)
        {
            _player?.Anim?.SetHighlightMesh(true);
            foreach (var e in _enemies)
            {
                e.Anim?.SetRimOverride(rim);
                e.Anim?.SetHighlightRim(rim);
                e.Anim?.SetHighlightMesh(true);
            }
            SpecialTimed = true;
        }
        else
        {
            _player?.Anim?.ResetHighlightMesh(1f);
            foreach (var e in _enemies)
            {
                e.Anim?.SetRimOverride(false);
                e.Anim?.ResetHighlightMesh(1f);
            }
            SpecialTimed = false;
        }
        SpecialRim = rim;
        CameraManager.RaiseEffect(effect, 1f);
    }

    internal static void ResetForTests()
    {
        // Static values carry over from one test to the next, so each is put back to its initial
        // value, and the reset event drops its subscribers.
        _state = CombatState.NULL;
        _instance = null;
        OnCombatResetEvent = null;
        EnemyFinal = SpecialActive = SpecialTimed = SpecialRim = false;
        SpecialSlow = 1f;
        SpecialIndex = -1;
        Tutorial = eTutorial.GAMEPLAY_1;
        TutorialActive = false;
        FightTutorialEvents.ResetForTests();
        FightQuestReports.ResetForTests();
    }
}
