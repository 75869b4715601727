/*
 * Carries out the commands of the fighter the player controls. The static Attempt and Raise
 * methods fire static events, which the fighter that subscribed in Awake answers until OnDestroy.
 * A handler refuses the command, stores it in inputQueued or starts it: a walk runs inside the
 * IDLE state, a strike goes through StartAttack into ATTACK. UpdateUnit replays the stored command
 * through the same checks once the fighter is idle and interruptable. navEnabled, the unit state
 * and the special flags decide which way a command goes, so code that changes them also changes
 * what input is accepted. InitializePlayerStats has to run before the fighter is spawned, since
 * spawning fills health from the maximum set up there.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The player's fighter: a unit whose decisions are the player's commands, raised as static attempt events. Each
/// command is carried out at once when it can be, kept as the one queued command when it cannot yet (a newer one
/// replaces it), or dropped. Being hit dazes it briefly and resets the combo; its attacks are the other half of
/// this class.
/// </summary>
public partial class PlayerUnitController : UnitController
{
    public enum ActionType { HIT = 0, COMBO = 1, COUNTER = 2, FINISHER = 3, SPECIAL = 4, DODGE = 5 }

    /// <summary>
    /// Time between two checks, made while walking, of whether the navigation is still active;
    /// EnterIdle and UpdateIdle both restart navTimer from it.
    /// </summary>
    public const float TIME_PATH = 0.1f;
    public const float TIME_COMBO = 2f;
    public const float TIME_DAZED = 0.125f;
    public const float TUTORIAL_INPUT_TIME = 2f;
    public const int TUTORIAL_INPUT_MAX = 3;
    public const bool COMBO_TIMER_ACTIVE = false;
    /// <summary>Within this squared distance a ground tap completes on the spot.</summary>
    public const float NAV_SPOT_SQR = 0.0625f;
    /// <summary>How far from a point the navigation mesh is searched.</summary>
    public const float NAV_SAMPLE = 0.25f;
    public const float TUTORIAL_DAMAGE = 0.1f;
    public const float COMBO_TUTORIAL_FACTOR = 1.8f;
    public const int specialMask = 16384;

    /// <summary>
    /// The fighter that woke last. It may refer to a destroyed object, so outside readers go
    /// through Instance, which turns that case into null.
    /// </summary>
    static PlayerUnitController? _instance;

    public static event Action<Vector3>? OnPlayerAttemptNavigationEvent;
    /// <summary>
    /// Raised by SetNavigation with the destination after clamping to the mesh, so it can differ
    /// from the point tapped. An approach walk toward a foe raises it too, while a tap completed on
    /// the spot does not pass through SetNavigation.
    /// </summary>
    public static event Action<Vector3>? OnPlayerNavigationEvent;
    public static event Action<UnitController, UnitAttackType>? OnPlayerAttemptAttackEvent;
    /// <summary>
    /// Raised once a strike has been accepted and its target set, just before the ATTACK state is
    /// entered. The vector is navPos, the place the fighter strikes from, not the position of the
    /// foe.
    /// </summary>
    public static event Action<UnitController, UnitAttackType, Vector3>? OnPlayerAttackEvent;
    public static event Action<PlayerInput>? OnPlayerAttemptSpecialEvent;
    /// <summary>(active, flag): a player special starts or ends.</summary>
    public static event Action<bool, bool>? OnPlayerSpecialEvent;
    /// <summary>(time, ranged, effect): a timed special starts (time above 0) or ends.</summary>
    public static event Action<float, bool, EffectType>? OnPlayerSpecialTimedEvent;
    public static event Action<PlayerCombo, bool>? OnPlayerComboEvent;
    public static event Action<ActionType, int, int, float>? OnPlayerActionEvent;
    public static event Action<int>? SetPlayerHealth;
    public static event Action? PersistPlayerHealth;

    public static PlayerUnitController? Instance => _instance is { } i && i ? i : null;
    public static bool TutorialActive => Instance?.inputTutorial ?? false;

    public bool inputEnabled = true;
    public bool inputTutorialEnabled;
    public bool inputTutorial;
    public PlayerInput inputQueued = PlayerInput.Empty;
    public readonly List<PlayerInputTutorial> inputTutorials = new(8);
    public float speedNav = 4f;
    public float speedAttack = 1f;
    public float speedFinisher = 1f;
    public PlayerCombo combo = new(1f);
    public float interruptMultiplier = 1f;
    public float attackComboMultiplier;
    public bool attackFinal;
    public bool attackPivot;
    public readonly Dictionary<UnitAttackType, float> attacks = new(4);
    public int specialCount = 1;
    public bool specialExit;
    bool specialPaid;
    public readonly List<UnitController> specialTargets = new(8);
    public bool m_AttackedOnce;
    public bool indicatorShown;
    /// <summary>A speed special has slowed the world; the fighter's own moves keep their pace.</summary>
    public bool specialTimeSlow;
    /// <summary>
    /// True while inputQueued holds a command still to be run. Both SetInputQueued overloads set
    /// it; it is cleared by ResetInputQueued and just before a replay, so one stored command runs
    /// once.
    /// </summary>
    bool _queueWaiting;
    PlayerCharacterStatData? _stats;

    /// <summary>
    /// Each handler is bound once in the constructor, so Awake and OnDestroy add and remove the
    /// same delegate.
    /// </summary>
    readonly Action<Vector3> onNavigation;
    readonly Action<UnitController, UnitAttackType> onAttack;
    readonly Action<PlayerInput> onSpecial;
    readonly Action<int> onSetHealth;
    readonly Action onPersist;

    public PlayerUnitController()
    {
        onNavigation = OnPlayerNavigation;
        onAttack = OnPlayerAttemptAttack;
        onSpecial = OnPlayerAttemptSpecial;
        onSetHealth = setPlayerHealth;
        onPersist = OnPersistPlayerHealth;
    }

    public PlayerCharacterStatData? StatData => _stats;
    public PlayerCombo Combo => combo;

    protected override void Awake()
    {
        _instance = this;
        inputEnabled = true;
        inputQueued = PlayerInput.Empty;
        OnPlayerAttemptNavigationEvent += onNavigation;
        OnPlayerAttemptAttackEvent += onAttack;
        OnPlayerAttemptSpecialEvent += onSpecial;
        SetPlayerHealth += onSetHealth;
        PersistPlayerHealth += onPersist;
    }

    /// <summary>
    /// The events are static and outlive the fighter: a handler left subscribed would keep this
    /// object in memory and let commands reach it after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        OnPlayerAttemptNavigationEvent -= onNavigation;
        OnPlayerAttemptAttackEvent -= onAttack;
        OnPlayerAttemptSpecialEvent -= onSpecial;
        SetPlayerHealth -= onSetHealth;
        PersistPlayerHealth -= onPersist;
        // Cleared only if it still points here. When a new fighter wakes before the old one is
        // destroyed, the newer reference has to survive.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override bool IsPlayerUnit() => true;

    // ---- the attempt events, as the input raises them ----

    public static void AttemptNavigation(Vector3 point) => OnPlayerAttemptNavigationEvent?.Invoke(point);
    public static void AttemptAttack(UnitController unit, UnitAttackType attack) => OnPlayerAttemptAttackEvent?.Invoke(unit, attack);
    public static void AttemptSpecial(PlayerInput input) => OnPlayerAttemptSpecialEvent?.Invoke(input);
    public static void RaiseSetPlayerHealth(int health) => SetPlayerHealth?.Invoke(health);
    public static void RaisePersistPlayerHealth() => PersistPlayerHealth?.Invoke();
    public static void RaiseSpecial(bool active, bool timed) => OnPlayerSpecialEvent?.Invoke(active, timed);
    public static void RaiseSpecialTimed(float time, bool rim, EffectType effect) => OnPlayerSpecialTimedEvent?.Invoke(time, rim, effect);
    protected static void RaiseCombo(PlayerCombo combo, bool used) => OnPlayerComboEvent?.Invoke(combo, used);
    protected static void RaiseAction(ActionType type, int combo, int count, float amount) => OnPlayerActionEvent?.Invoke(type, combo, count, amount);

    // ---- set-up ----

    public void InitializePlayerStats(PlayerCharacterStatData stats, float levelFactor)
    {
        _stats = stats;
        _id = PlayerCharacterDataList.GetCharacterID(stats.ID);
        // A speed of zero or less falls back to a default, 4 for walking and 1 for attacking: a
        // table value of 0 gives speedNav 4, a value of 5.5 is kept.
        speedNav = stats.SpeedNav.GetValue(levelFactor) is > 0f and var s ? s : 4f;
        speedAttack = stats.SpeedAttack.GetValue(levelFactor) is > 0f and var a ? a : 1f;
        speedFinisher = stats.SpeedFinisher.GetValue(levelFactor);
        float tap = stats.TapDamage.GetValue(levelFactor);
        attacks.Clear();
        // Fast and diffuse attacks start from the same tap damage; the table is cleared first, so
        // a second set-up leaves no entry of an earlier character.
        attacks[UnitAttackType.FAST] = tap;
        attacks[UnitAttackType.DIFFUSE] = tap;
        float threshold = stats.ComboThreshold.GetValue(levelFactor);
        // The first gameplay tutorial stretches the combo threshold by 1.8, so a value of 10
        // becomes 18. A new PlayerCombo replaces the old one, and with it any progress made.
        combo = new PlayerCombo(threshold * (CombatManager.Tutorial == eTutorial.GAMEPLAY_1 ? COMBO_TUTORIAL_FACTOR : 1f));
        attackComboMultiplier = stats.ComboMultiplier.GetValue(levelFactor);
        interruptMultiplier = stats.InterruptMultiplier.GetValue(levelFactor);
        InitializeStats(stats, levelFactor);
        // Has to follow InitializeStats, so that the fighter is filled to the maximum of this
        // level and not to an earlier one.
        _health = _healthMax;
        m_AttackedOnce = false;
    }

    public override void InitializeAnim()
    {
        base.InitializeAnim();
        // Uses speedAttack as it stands now, so the stats must be set up first; otherwise the
        // animation runs at the field's initial 1.
        _anim?.SetAttackSpeed(speedAttack);
    }

    /// <summary>
    /// Gates both directions: in these two modes StoreHealth writes nothing to the owned character
    /// and SpawnUnit reads nothing from it, so damage taken there does not follow the character
    /// into other fights.
    /// </summary>
    static bool KeepsHealth => GameManager.PersistentData.CurrentGameMode is not (eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT);

    /// <summary>Enters the fight at the start point with that health, the camera cut to it.</summary>
    public void SpawnPlayer(float health, Vector3 position, Quaternion rotation)
    {
        _health = health;
        inputEnabled = true;
        RaiseDamage(this, 0f);
        if (_state != UnitState.INACTIVE) ChangeState(UnitState.INACTIVE);
        SpawnUnit(position, rotation);
        _anim?.ResetWeapons();
        // SpawnUnit has already pointed the camera here with false; the second call with true is
        // what makes it a cut.
        CameraManager.RaiseTarget(Transform, true);
    }

    /// <summary>
    /// Clears what an earlier fight may have left (queued command, combo, timed special,
    /// final-attack flag), then settles health: the maximum first, replaced by the owned
    /// character's stored value if the mode keeps health and that value is above 0. Damage of 0 is
    /// raised afterwards, so listeners are told once the health is final.
    /// </summary>
    public override void SpawnUnit(Vector3 position, Quaternion rotation)
    {
        base.SpawnUnit(position, rotation);
        ResetInputQueued();
        ResetPlayerAttack(true);
        TimedSpecial(-1f);
        attackFinal = false;
        _anim?.PlayIntroIdle();
        _health = _healthMax;
        // A fighter who fell keeps no health to carry in: without a heal it would start the fight already lost.
        if (KeepsHealth && GameManager.PlayerData?.GetCharacter(_id) is { Health: > 0 } owned) _health = owned.Health;
        RaiseDamage(this, 0f);
        CameraManager.RaiseTarget(Transform, false);
    }

    public void setPlayerHealth(int health) => _health = health;

    /// <summary>
    /// The cast drops the fraction, so 12.9 is stored as 12.
    /// </summary>
    public void OnPersistPlayerHealth() => StoreHealth((int)_health);

    void StoreHealth(int health)
    {
        if (!KeepsHealth || GameManager.PlayerData?.GetCharacter(_id) is not { } owned) return;
        owned.SetHealth(health, true);
    }

    public void ShowPlayerIndicator(bool show)
    {
        indicatorShown = show;
        _anim?.ShowCircle(show);
    }

    public override void IntroUnit(bool tutorial) => _anim?.PlayIntro(tutorial);

    public override void OutroUnit()
    {
        _anim?.PlayOutro();
        // Turns the fighter toward the camera for the outro; without a main camera it keeps its
        // facing.
        if (Camera.Main is { } cam) UpdateFacingPivot(cam.Transform.Position - Transform.Position);
    }

    /// <summary>Stops the move and drops the queued command; with idle the fighter also stands. A special being aimed is dropped.</summary>
    public void StopInput(bool idle)
    {
        // Comes before the change to idle, so the old walk is already stopped when EnterIdle looks
        // at the navigation.
        StopNavigation(false);
        if (idle) ChangeState(UnitState.IDLE);
        ResetInputQueued();
        if (CombatManager.State == CombatManager.CombatState.SPECIAL)
        {
            FightPanelEvents.RaiseSpecialReset();
            FightPanelEvents.RaiseSpecialSelect(-1);
        }
        if (specialDuration)
        {
            _anim?.PlaySpecialExit();
            TimedSpecial(-1f);
        }
    }

    public void ResetInput() => navEnabled = true;

    /// <summary>Input back on, for the end of a fight whatever had switched it off.</summary>
    public void EnableInput()
    {
        inputEnabled = true;
        navEnabled = true;
    }

    /// <summary>
    /// Sets the special count outright and empties the progress toward the next one, then raises
    /// the combo event so that listeners pick up the new numbers.
    /// </summary>
    public void TutorialSpecial(int amount)
    {
        combo.ComboSpecial = amount;
        combo.IncrementSpecial = 0f;
        RaiseCombo(combo, false);
    }

    public UnitSpecial? GetAction(int index)
    {
        // A negative index stands for the current special. An index still outside the list, as
        // with no special chosen or an empty list, gives null instead of throwing.
        if (index < 0) index = specialIndex;
        return index >= 0 && index < _specials.Count ? _specials[index] : null;
    }

    public void ResetPlayerAttack(bool full)
    {
        combo.Reset(full);
        RaiseCombo(combo, false);
    }

    // ---- commands ----

    public void OnPlayerNavigation(Vector3 point)
    {
        // While a ranged special is on, taps on the ground are ignored and not even queued.
        if (specialRanged) return;
        ResetInputTutorial();
        if (navEnabled)
        {
            if (!IsInterruptable())
            {
                SetInputQueued(PlayerInput.InputType.NAV, point, point, null, UnitAttackType.NONE, -1);
                return;
            }
            // Base and offset are the same point here, so the tapped spot is tried first and then
            // the probes around it. If none lies on the mesh, the tap is dropped and a walk under
            // way goes on.
            if (!ClampNavigation(point, point, 0f, out var at)) return;
            // Compares squares: a point 0.2 away gives 0.04 and is completed at once, one 0.3 away
            // gives 0.09 and is walked to.
            if ((at - Transform.Position).LengthSquared() <= NAV_SPOT_SQR)
            {
                CompleteNavigation(at);
                _anim?.PlayMove(0f, navSpeed);
            }
            else SetNavigation(at, speedNav, UnitState.IDLE);
            // Walking has no state of its own; UpdateIdle follows the walk, so the fighter must be
            // in IDLE for it to be checked and turned.
            ChangeState(UnitState.IDLE);
        }
        else if (_state == UnitState.DAZED) SetInputQueued(PlayerInput.InputType.NAV, point, point, null, UnitAttackType.NONE, -1);
    }

    /// <summary>
    /// Filters an attack in a fixed order: target valid, tutorial hint, targetable, finisher rules,
    /// and only then whether the fighter is free. A refused attack therefore never takes the
    /// queue's one place from a command already waiting. Replayed attacks pass through here again,
    /// because the foe may have changed in the meantime.
    /// </summary>
    public void OnPlayerAttemptAttack(UnitController? unit, UnitAttackType attack)
    {
        if (unit is null || !unit) return;
        bool lesson = Ui.Fight.FoeLog.On && ReferenceEquals(FightTutorialEvents.Target, unit);
        if (!unit.IsValidTarget()) { if (lesson) Ui.Fight.FoeLog.Lesson("refused: not a valid target"); return; }
        // The touch a lesson asks for is never answered with a wrong-input hint.
        if (unit.IsTargetable() && !FightTutorialEvents.Asks(unit, attack) && GetInputTutorial(unit, attack)) return;
        // A ranged special overrides the kind asked for and skips the targetable test. The
        // grounded-foe rule below still holds, so a finishable foe on the ground refuses the
        // ranged attack as well.
        if (specialRanged) attack = UnitAttackType.RANGED;
        else if (!unit.IsTargetable() || (ReferenceEquals(unit, attackTarget) && unit.State is UnitState.DAZED or UnitState.GROUND))
        {
            if (lesson) Ui.Fight.FoeLog.Lesson(unit.IsTargetable() ? "refused: the foe is down and already the target" : "refused: not targetable");
            return;
        }
        bool finishable = unit is EnemyUnitController { IsFinishable: true };
        if (unit.State == UnitState.GROUND && finishable && attack != UnitAttackType.FINISHER) return;
        if (attack == UnitAttackType.FINISHER && !finishable) { if (lesson) Ui.Fight.FoeLog.Lesson("refused: a finisher on a foe not finishable"); return; }
        // The touch a frozen lesson asks for takes over a walk: the walk cannot end while the fight stands still, and
        // queued behind it the asked strike never came.
        if (navEnabled && !IsInterruptable() && !attackActive && _state != UnitState.SPECIAL && FightTutorialEvents.Asks(unit, attack))
        {
            // Stopping and then resetting the navigation frees the fighter before the test below,
            // which would otherwise queue the strike. The old queued command goes too, or it would
            // run after the strike.
            StopNavigation(false);
            ResetNavigation();
            ResetInputQueued();
        }
        if (!navEnabled || !IsInterruptable())
        {
            // A busy fighter keeps the attack if its moves are on or it is merely dazed, since
            // both end by themselves or with a later hit. With moves off in any other state, such
            // as death, the attack is dropped.
            if (navEnabled || _state == UnitState.DAZED) SetInputQueued(PlayerInput.InputType.ATTACK, Vector3.Zero, Vector3.Zero, unit, attack, -1);
            if (lesson) Ui.Fight.FoeLog.Lesson(navEnabled || _state == UnitState.DAZED ? "queued: the fighter is busy (" + _state + ")" : "refused: the fighter cannot move (" + _state + ")");
            return;
        }
        if (lesson) Ui.Fight.FoeLog.Lesson("taken: " + attack);
        StartAttack(unit, attack);
    }

    void StartAttack(UnitController unit, UnitAttackType attack)
    {
        var p = unit.Transform.Position;
        var toPlayer = Transform.Position - p;
        toPlayer.Y = 0f;
        // Flat direction from the foe to the fighter, so the approach point lies on the fighter's
        // own side. With the foe at the origin, the fighter at (3, 0, 4) and attackRangeMin 1, it
        // is (0.6, 0, 0.8) and the approach point is the same. When both stand on one spot, UnitZ
        // replaces a direction that could not be normalized.
        var dir = toPlayer.LengthSquared() > 1e-8f ? Vector3.Normalize(toPlayer) : Vector3.UnitZ;
        // Checked before anything is changed, so a foe without a reachable point leaves target,
        // attack type and state untouched. A ranged strike needs the point too, although the
        // fighter then stays where it is.
        if (!ClampNavigation(p, p + dir * attackRangeMin, 0f, out var approach)) return;
        SetAttackType(attack);
        attackInit = false;
        SetTarget(unit);
        if (specialRanged) navPos = Transform.Position;
        else
        {
            // A wrong attack kind does not cancel the strike. Inside the enemy's window it brings
            // the defend hint, a shake and the failure sound; outside it the enemy is put back to
            // idle. Either way the attack goes on below.
            if (GetInputFailed(unit, attack, out bool inWindow))
            {
                if (inWindow)
                {
                    unit.TutorialUnit(UnitAttackType.DEFEND, -1f);
                    CameraManager.RaiseShake(CameraManager.CameraShake.MEDIUM);
                    AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
                }
                else unit.State = UnitState.IDLE;
            }
            unit.SetTargeted(true);
            // Walks only if the approach point is more than attackRangeMin away; a closer fighter
            // strikes from there without a walk.
            if ((approach - Transform.Position).LengthSquared() > attackRangeMin * attackRangeMin)
            {
                SetNavigation(approach, speedNav, UnitState.ATTACK);
                FinishStartAttack(unit, attack);
                return;
            }
            navPos = approach;
        }
        var look = p - navPos;
        look.Y = 0f;
        // If the strike position coincides with the foe on the ground plane, the present facing is
        // kept, as a zero vector has no direction.
        navDir = look.LengthSquared() > 1e-8f ? Vector3.Normalize(look) : Transform.Forward;
        CompleteNavigation(navPos);
        UpdateFacingPivot(navDir);
        FinishStartAttack(unit, attack);
    }

    void FinishStartAttack(UnitController unit, UnitAttackType attack)
    {
        OnPlayerAttackEvent?.Invoke(unit, attack, navPos);
        // A follow-up strike finds the fighter already in ATTACK, so the entry code is called
        // directly to start it. After a walk order the state also changes at once, before the
        // fighter arrives.
        if (_state == UnitState.ATTACK) EnterAttack();
        else ChangeState(UnitState.ATTACK);
    }

    /// <summary>Whether the attack kind fails against what the enemy is doing; time says whether it failed inside the enemy's window.</summary>
    public bool GetInputFailed(UnitController unit, UnitAttackType attack, out bool time)
    {
        // The out value starts as true and stays so where no timing is asked, also when the method
        // returns false; it has meaning only together with a result of true.
        time = true;
        if (unit.State != UnitState.ATTACK) return false;
        var enemy = unit as EnemyUnitController;
        switch (unit.AttackType)
        {
            case UnitAttackType.FAST or UnitAttackType.STEALTH:
                // Fast and stealth attacks defeat a diffuse, while the charging kinds below defeat
                // a fast attack. A unit that is not an EnemyUnitController has no timing to ask
                // and counts as inside the window.
                time = enemy?.GetAttackTimeFailed() ?? true;
                return attack == UnitAttackType.DIFFUSE;
            case UnitAttackType.CHARGE or UnitAttackType.LUNGE or UnitAttackType.DASH:
                time = enemy?.GetAttackTimeFailed() ?? true;
                return attack == UnitAttackType.FAST;
            case UnitAttackType.SPIN:
                return enemy is { IsAttackMove: true };
            case UnitAttackType.DEFEND:
                time = enemy?.GetAttackTimeFailed() ?? true;
                // Against a defending enemy each attack kind fails unless a ranged special is on.
                return !specialRanged;
            default:
                return false;
        }
    }

    // ---- the queue ----

    public void SetInputQueued(PlayerInput input)
    {
        if (input.Type == PlayerInput.InputType.NONE) return;
        inputQueued = input;
        _queueWaiting = true;
        EngineLog.Info("SetInputQueued: " + input);
    }

    public void SetInputQueued(PlayerInput.InputType type, Vector3 start, Vector3 end, UnitController? target, UnitAttackType attack, int index)
    {
        // A command of type NONE is ignored and does not erase the one waiting; ResetInputQueued
        // is the way to empty the queue.
        if (type == PlayerInput.InputType.NONE) return;
        inputQueued.SetInput(type, start, end, target, attack, index);
        _queueWaiting = true;
    }

    public void ResetInputQueued()
    {
        _queueWaiting = false;
        if (inputQueued.Type != PlayerInput.InputType.NONE) inputQueued.ResetInput();
    }

    // The queued command runs once the fighter may act again; it is checked from its first step and may queue anew.
    void UpdateInputQueued()
    {
        if (!_queueWaiting || !IsInterruptable() || !IsIdle()) return;
        _queueWaiting = false;
        var input = inputQueued;
        // Emptied before the command runs, because a handler may queue it again; a reset
        // afterwards would wipe that new entry.
        inputQueued.ResetInput();
        switch (input.Type)
        {
            case PlayerInput.InputType.NAV:
                AttemptNavigation(input.Position);
                break;
            case PlayerInput.InputType.ATTACK:
                // The foe may have been destroyed while the command waited; the attack is then
                // dropped without a message.
                if (input.Target is { } t && t)
                {
                    EngineLog.Info(QueuedTargetText(t));
                    OnPlayerAttemptAttack(t, input.Attack);
                }
                break;
            case PlayerInput.InputType.SPECIAL:
                OnPlayerAttemptSpecial(input);
                break;
        }
    }

    // "Name -> STATE" of a queued attack's target, made once per target name and state: a fight frame allocates nothing.
    static readonly Dictionary<string, string[]> queuedTargetTexts = [];

    /// <summary>Makes a unit's texts while the fight loads.</summary>
    internal static string[] QueuedTargetTexts(UnitController target)
    {
        string name = target.Name;
        // The texts are looked up by the state's number, so UnitState must run from 0 without
        // gaps: state 3 reads texts[3]. Units of the same name share one array.
        if (!queuedTargetTexts.TryGetValue(name, out var texts))
            queuedTargetTexts[name] = texts = [.. Enum.GetValues<UnitState>().Select(state => name + " -> " + state)];
        return texts;
    }

    internal static string QueuedTargetText(UnitController target)
    {
        var texts = QueuedTargetTexts(target);
        int i = (int)target.State;
        // A state number outside the array still gets a correct text, built on the spot at the
        // cost of an allocation.
        return i >= 0 && i < texts.Length ? texts[i] : target.Name + " -> " + target.State;
    }

    /// <summary>
    /// The mesh point within reach of the offset point; failing that the first hit of probes around the base point,
    /// turned from the direction toward the player by 0, ±45, ±90 and ±135 degrees.
    /// </summary>
    public bool ClampNavigation(Vector3 basePoint, Vector3 offset, float unused, out Vector3 point)
    {
        if (NavMesh.SamplePosition(offset, out var hit, NAV_SAMPLE, NavMesh.WalkableArea))
        {
            point = hit.Position;
            return true;
        }
        var d = Transform.Position - basePoint;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        for (int i = 0; i < ProbeTurns.Length; i++)
        {
            // The direction has length 1, so each probe lies one unit from the base point. The
            // order of ProbeTurns matters, as the first hit wins: the side facing the fighter
            // comes first and the widest turns last. Straight behind the base point is not probed.
            var probe = basePoint + Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, ProbeTurns[i]));
            if (NavMesh.SamplePosition(probe, out hit, NAV_SAMPLE, NavMesh.WalkableArea))
            {
                point = hit.Position;
                return true;
            }
        }
        // On failure the fighter's own position is handed out, so the out value is still a usable
        // place, but callers must test the result.
        point = Transform.Position;
        return false;
    }

    static readonly float[] ProbeTurns =
    [
        0f, MathF.PI / 4f, -MathF.PI / 4f, MathF.PI / 2f, -MathF.PI / 2f, 3f * MathF.PI / 4f, -3f * MathF.PI / 4f,
    ];

    // ---- frame and states ----

    public override void UpdateUnit(float deltaTime)
    {
        base.UpdateUnit(deltaTime);
        UpdateInputQueued();
        // The special runs on unscaled time, so slowing the world does not lengthen it, while a
        // time scale of 0 holds the timer during a pause.
        if (specialDuration && Time.TimeScale > 0f)
        {
            specialTimer -= Time.UnscaledDeltaTime;
            if (specialTimer <= 0f)
            {
                TimedSpecial(-1f);
                _anim?.PlaySpecialExit();
            }
        }
    }


    public override void SetNavigation(Vector3 position, float speed, UnitState nextState)
    {
        // Undoes the slowed world for this walk: with a slow factor of 0.5, speed 4 is set as 8
        // and looks like 4 on screen. The factor must not be 0.
        if (specialTimeSlow) speed /= CombatManager.SpecialSlow;
        base.SetNavigation(position, speed, nextState);
        OnPlayerNavigationEvent?.Invoke(position);
    }

    /// <summary>
    /// What to do depends on the state just left. After a daze the old walk is ended where the
    /// fighter stands, so it does not resume. In the default case the idle animation plays only
    /// with nothing queued and no walk open, or it would cut into the move.
    /// </summary>
    public override void EnterIdle()
    {
        navTimer = TIME_PATH;
        switch (_statePrev)
        {
            case UnitState.NONE or UnitState.SPECIAL or UnitState.DEATH or UnitState.INACTIVE: break;
            case UnitState.ATTACK: _anim?.SetAttacksLeft(0); break;
            case UnitState.DAZED: CompleteNavigation(Transform.Position); break;
            default:
                if (inputQueued.Type == PlayerInput.InputType.NONE && navComplete) _anim?.PlayIdle(false);
                break;
        }
    }

    public override void UpdateIdle()
    {
        if (!navValid || navComplete) return;
        navTimer -= Time.DeltaTime / CombatManager.SpecialSlow;
        if (navTimer <= 0f)
        {
            // An agent that is no longer active has its walk ended where it stands, so a walk that
            // stops short of its goal does not stay open.
            if (!IsNavigationActive()) CompleteNavigation(Transform.Position);
            navTimer = TIME_PATH;
        }
        // The threshold skips an agent that barely wants to move, whose velocity gives no
        // dependable direction to turn to.
        if (navAgent is { } agent && agent.DesiredVelocity.LengthSquared() > 1e-6f) UpdateFacing(agent.DesiredVelocity, NAV_ROTATE);
    }

    public override void SpecialUnit(UnitSpecial? special, float time)
    {
        // A null special means the end of one: the highlight fades over the given time and nothing
        // else changes.
        if (special is null)
        {
            _anim?.ResetHighlightMesh(time);
            return;
        }
        _anim?.SetHighlightMesh(true);
        if (_state != UnitState.IDLE) ChangeState(UnitState.IDLE);
        if (navValid && !navComplete)
        {
            // Read before the walk is completed, so the stop animation suits the walk that was
            // under way.
            bool longMove = navDist > UnitAnimation.DIST_MOVE_SHORT;
            CompleteNavigation(Transform.Position);
            _anim?.PlayStop(longMove);
        }
        _anim?.SetAttacksLeft(-1);
    }

    public override void DamageUnit(UnitController? attacker, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial)
    {
        // Knockdown and the special flag are passed on as false, whatever the caller gave, so a
        // hit only dazes this fighter. With the input tutorial enabled a tenth of the damage
        // counts: 50 becomes 5.
        base.DamageUnit(attacker, attack, inputTutorialEnabled ? damage * TUTORIAL_DAMAGE : damage, force, false, false);
        // A hit drops the special being aimed as the specials panel's own back does, with its fade; only a stop is instant.
        if (CombatManager.State == CombatManager.CombatState.SPECIAL)
        {
            Ui.Fight.PanelGameSpecial.RaiseSpecialSelect(-1);
            FightPanelEvents.RaiseSpecialSelect(-1);
        }
        TimedSpecial(-1f);
        CameraManager.RaiseShake(CameraManager.CameraShake.MEDIUM);
        ResetPlayerAttack(true);
        RaiseAction(ActionType.HIT, combo.Combo, 0, 0f);
        // UpdateDazed counts down only with input enabled, so this is what lets a repelled fighter
        // recover after the next hit.
        inputEnabled = true;
        // A deadly hit ends here; going on would replace the death with the dazed state and the
        // hit animation.
        if (_health <= 0f) return;
        // A hit during a daze restarts the full TIME_DAZED by calling the entry code directly.
        if (_state == UnitState.DAZED) EnterDazed();
        else ChangeState(UnitState.DAZED);
        _anim?.PlayHit();
    }

    public override void EnterDazed()
    {
        stateTimer = TIME_DAZED;
        StopNavigation(false);
        // Drops what was queued before the hit. Commands given during the daze are queued after
        // this and run when it ends.
        ResetInputQueued();
    }

    // A repelled fighter stays dazed until the next hit on it.
    public override void UpdateDazed()
    {
        if (!inputEnabled) return;
        stateTimer -= Time.DeltaTime;
        if (stateTimer <= 0f) ChangeState(UnitState.IDLE);
    }

    /// <summary>
    /// Counterpart of the StopNavigation in EnterDazed; without it the fighter would leave the daze
    /// with its moves still off.
    /// </summary>
    public override void ExitDazed() => ResetNavigation();

    public override void EnterDeath()
    {
        var p = GameManager.PersistentData;
        Liveops.Analytics.KXA.SendPlayerDeath(p.CurrentAdventure, p.CurrentMission, p.CurrentScenario, (int)_id);
        CombatManager.Instance?.AttemptFailCombat();
        CameraManager.RaiseZoom(5.5f, 1.25f, new Vector2(1f, 0.75f));
        if (navValid && !navComplete) CompleteNavigation(Transform.Position);
        // A fallen fighter takes no further command: with its moves off every attempt is dropped.
        StopNavigation(false);
        _anim?.PlayDeath();
        // Stored as 0, which SpawnUnit does not accept as health to carry in, so the next spawn
        // starts from the maximum unless the character is healed first.
        StoreHealth(0);
        AudioManager.Instance?.PlayAudio(eAudioSource.PLAYER, "Death", false);
    }

    /// <summary>
    /// Static events and the instance outlive a single test, so handlers of an earlier fighter
    /// would otherwise answer the commands of the next one.
    /// </summary>
    internal static void ResetForTests()
    {
        _instance = null;
        OnPlayerAttemptNavigationEvent = null;
        OnPlayerNavigationEvent = null;
        OnPlayerAttemptAttackEvent = null;
        OnPlayerAttackEvent = null;
        OnPlayerAttemptSpecialEvent = null;
        OnPlayerSpecialEvent = null;
        OnPlayerSpecialTimedEvent = null;
        OnPlayerComboEvent = null;
        OnPlayerActionEvent = null;
        SetPlayerHealth = null;
        PersistPlayerHealth = null;
    }
}
