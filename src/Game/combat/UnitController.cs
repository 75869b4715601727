/*
 * Runs one fighter from set-up to death. InitializeUnit finds the animation, effects and agent and
 * parks the unit as INACTIVE, InitializeStats fills in the numbers, and SpawnUnit brings it to
 * IDLE. From then on UpdateUnit calls the update method of the current state once a frame, while
 * outside requests such as damage, daze and knockdown store their values and end in ChangeState,
 * which runs the exit and enter methods. The enter, update and exit methods are mostly empty here
 * and are overridden. The nav fields link SetNavigation, the arrival tests and the root motion in
 * OnAnimatorMove.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The base of every fighter: the nine-state machine with enter, update and exit, health and the intake of
/// damage, daze and knockdown, moves on the arena's navigation, facing, root motion, the unlocked specials and the
/// projectiles, and the four static unit events the director, the objectives and the fight screens listen to.
/// </summary>
public partial class UnitController : GameBehaviour
{
    /// <summary>
    /// A new unit holds NONE, so the first change to INACTIVE is a real transition and runs
    /// EnterInactive. NONE and INACTIVE have no case in UpdateUnit and so do no work per frame.
    /// </summary>
    public enum UnitState { NONE = 0, SPAWN = 1, IDLE = 2, ATTACK = 3, SPECIAL = 4, DAZED = 5, GROUND = 6, DEATH = 7, INACTIVE = 8 }

    public enum UnitAttackType { NONE = 0, FAST = 1, CHARGE = 2, RANGED = 3, LUNGE = 4, SPIN = 5, DASH = 6, STEALTH = 7, DEFEND = 8, DIFFUSE = 10, FINISHER = 11 }

    public enum UnitDazeType { NONE = 0, HIT = 1, INTERRUPT = 2 }

    public const float TIME_ROTATE = 0.5f, TIME_ROTATE_NAV = 0.5f, TIME_ROTATE_OUTRO = 4f;
    public const float NAV_ROTATE = 0.125f, NAV_ROTATE_SLOW = 0.025f;
    public const float BOSS_SCALE = 1.05f;
    /// <summary>
    /// Slack on the arrival test: with a stopping distance of 1.5 the unit counts as arrived at
    /// 1.501 or less.
    /// </summary>
    public const float NAV_STOP_TOLERANCE = 1e-3f;
    public const string EFFECT_HIT = "Hit", EFFECT_DEATH = "HitDeath", EFFECT_HIT_MALE = "Hit_Male", EFFECT_HIT_FEMALE = "Hit_Female";

    /// <summary>
    /// These events are static and keep their listeners alive beyond any one unit, so a listener
    /// must unsubscribe or ClearEvents must run.
    /// </summary>
    public static event Action<UnitController>? OnUnitEnabledEvent;
    public static event Action<UnitController, float>? OnUnitDamageEvent;
    public static event Action<UnitController>? OnUnitDeathEvent;
    public static event Action<UnitController>? OnUnitInactiveEvent;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so subclasses raise the four events
    /// through these methods.
    /// </summary>
    protected static void RaiseEnabled(UnitController u) => OnUnitEnabledEvent?.Invoke(u);
    protected static void RaiseDamage(UnitController u, float damage) => OnUnitDamageEvent?.Invoke(u, damage);
    protected static void RaiseDeath(UnitController u) => OnUnitDeathEvent?.Invoke(u);
    protected static void RaiseInactive(UnitController u) => OnUnitInactiveEvent?.Invoke(u);

    protected Transform? _transform;
    protected UnitAnimation? _anim;
    protected UnitEffects? _effects;
    /// <summary>
    /// _healthDamage holds the last blow after the daze multiplier, or -1 when the blow landed on a
    /// unit already at zero health or below.
    /// </summary>
    protected float _health, _healthMax, _healthDamage, _healthDamageForce, _levelFactor;
    protected UnitState _state, _statePrev, _stateNext;
    public float stateTimer;
    public bool attackInit, attackActive, attackInstant, attackInstantHit, attackAuto, specialRanged;
    public float attackRange, attackRangeMin, attackRangeMax, attackRot, attackDamage;
    public string attackEffect = "", attackEffectAlt = "";
    public Vector3 attackDir;
    public UnitController? attackTarget;
    public UnitAttackType attackType, prevChosenAttackType;
    public CharacterStatData.WeaponType attackWeaponType;
    public float dazeTime, dazeTimer;
    public float dazeMultiplier = 1f, dazeAnimMultiplier = 1f;
    public UnitDazeType dazeType;
    public float animMultiplier = 1f;
    public bool animExit;
    public NavAgent? navAgent;
    protected NavPath? navPath;
    public Vector3 navPosPrev, navPos, navDir;
    public Quaternion navRot = Quaternion.Identity;
    public float navDist, navSpeed, navTimer, navStop;
    /// <summary>
    /// SetNavigation sets navValid and clears navComplete, CompleteNavigation sets navComplete, and
    /// StopNavigation clears navValid. A move is under way while navValid is true and navComplete
    /// is false.
    /// </summary>
    public bool navValid, navComplete;
    public bool navFacing = true, navEnabled = true;
    public bool navStealth, navFlee, navImmune, navTutorial;
    public int specialIndex = -1;
    public UnitSpecial.MoveType specialMove;
    protected bool _unitMale = true;
    protected List<UnitSpecial> _specials = [];
    /// <summary>
    /// Maps each special of the record to this unit's copy. Keys compare by reference, so the same
    /// record object finds its copy again when the unit is reused, whatever its contents.
    /// </summary>
    readonly Dictionary<UnitSpecial, UnitSpecial> _ownSpecials = new(ReferenceEqualityComparer.Instance);
    protected List<ProjectileController> _projectiles = [];
    protected ePlayerCharacter _id = ePlayerCharacter.None;

    /// <summary>
    /// Held as a field so that InitializeAnim hands over the same delegate each time instead of
    /// making a new one.
    /// </summary>
    readonly Action onRootMotion;

    public UnitController() => onRootMotion = OnAnimatorMove;

    public UnitAnimation? Anim => _anim;
    public UnitEffects? Effects => _effects;
    public float Health => _health;
    public float HealthMax => _healthMax;
    public float HealthDamage => _healthDamage;
    public UnitState StatePrev => _statePrev;
    public bool AttackActive => attackActive;
    public UnitController? AttackTarget => attackTarget;
    public UnitAttackType AttackType => attackType;
    public CharacterStatData.WeaponType WeaponType => attackWeaponType;
    public string AttackEffect => attackEffect;
    public string AttackEffectAlt => attackEffectAlt;
    public UnitDazeType DazeType => dazeType;
    public float DazeMultiplier => dazeMultiplier;
    public List<UnitSpecial> Specials => _specials;
    public ePlayerCharacter ID => _id;
    public List<ProjectileController> Projectiles { get => _projectiles; set => _projectiles = value; }
    public float LevelFactor => _levelFactor;

    public float HealthFactor
    {
        // A maximum of zero, as before InitializeStats, gives 0 instead of a division by zero. The
        // setter writes health directly, with no clamp, event or state change: 0.5 of 200 gives
        // 100.
        get => _healthMax > 0f ? _health / _healthMax : 0f;
        set => _health = _healthMax * value;
    }

    public UnitState State
    {
        get => _state;
        // Assigning the state runs the whole transition, with exit and enter methods, and does
        // nothing if the state is unchanged.
        set => ChangeState(value);
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    /// <summary>
    /// One unit above the unit's origin; DamageUnit plays the hit effect here.
    /// </summary>
    public Vector3 PositionTarget => Transform.Position + Vector3.UnitY;
    /// <summary>Where the unit is going: the agent's destination while it has a path, else where it stands.</summary>
    public Vector3 NavPosition => navAgent is { HasPath: true } ? navAgent.Destination : Transform.Position;
    /// <summary>
    /// Null for the index -1, which means no special, and for an index beyond the list, which can
    /// shrink when InitializeStats refills it.
    /// </summary>
    public UnitSpecial? SpecialCurrent => specialIndex >= 0 && specialIndex < _specials.Count ? _specials[specialIndex] : null;

    // ---- queries ----

    public virtual bool IsUnitMale() => _unitMale;
    public virtual bool IsPlayerUnit() => false;
    public virtual bool IsBossUnit() => false;
    /// <summary>
    /// ATTACK counts as idle too; StopNavigation relies on this to send an attacking unit back to
    /// IDLE.
    /// </summary>
    public virtual bool IsIdle() => _state is UnitState.IDLE or UnitState.ATTACK;

    public virtual bool IsInterruptable()
    {
        // A unit that is striking or still on its way to a point may not be interrupted; one whose
        // move is complete may be, unless it is in its special.
        if (attackActive || (navValid && !navComplete)) return false;
        return _state != UnitState.SPECIAL;
    }

    public virtual bool IsNavigationActive()
    {
        if (navAgent is null) return false;
        // Tested first, because the status and remaining distance cannot yet describe a path that
        // is still being computed.
        if (navAgent.PathPending) return true;
        // A point off the walkable ground (a slot's attack point beyond the arena's edge) gives a partial path: the
        // agent halts at its nearest point and goes no further, so it has arrived. Held active, the attacker stood
        // there in its attack for as long as the player did.
        if (navAgent is { PathStatus: NavPathStatus.Partial, HasPath: true }) return navAgent.RemainingDistance > navStop + NAV_STOP_TOLERANCE;
        // Reached for a status other than complete, except a partial path that is held; the unit
        // still counts as moving.
        if (navAgent.PathStatus != NavPathStatus.Complete) return true;
        // The agent halts at its stopping distance; float rounding must not leave it moving there for ever.
        return navAgent.RemainingDistance > navStop + NAV_STOP_TOLERANCE;
    }

    public virtual bool IsNavigationComplete() => navComplete;
    public virtual bool IsNavigationFlee() => navFlee;
    public virtual bool IsNavigationTutorial { get => navTutorial; set => navTutorial = value; }
    /// <summary>
    /// Does not look at death or inactivity, which IsValidTarget covers, so a caller that needs
    /// both must ask both. Dazed and grounded units stay targetable.
    /// </summary>
    public virtual bool IsTargetable() => !(navStealth || navFlee || navImmune) && _state != UnitState.SPECIAL;
    public virtual bool IsValidTarget() => _state is not (UnitState.NONE or UnitState.DEATH or UnitState.INACTIVE);

    // ---- set-up ----

    public virtual void InitializeUnit(CharacterStatData statData)
    {
        _transform = Transform;
        InitializeAnim();
        InitializeEffects();
        InitializeNav();
        // Only the player and bosses take the record's scale, a boss 5 percent larger: 2 becomes
        // 2.1. For other units it is not applied here.
        if (IsPlayerUnit()) _anim?.SetScale(statData.Scale.x, statData.Scale.y);
        else if (IsBossUnit()) _anim?.SetScale(statData.Scale.x * BOSS_SCALE, statData.Scale.y * BOSS_SCALE);
        PlayerUnitController.QueuedTargetTexts(this);
        // Must follow the set-up above, because EnterInactive hides the mesh through _anim and
        // switches off navAgent.
        ChangeState(UnitState.INACTIVE);
    }

    public virtual void InitializeAnim()
    {
        _anim = GetComponentInChildren<UnitAnimation>(true);
        _anim?.Initialize(this);
        if (_anim?.Anim is { } animator) animator.OnMove = onRootMotion;
    }

    public virtual void InitializeEffects() => _effects = GetComponentInChildren<UnitEffects>(true);

    public virtual void InitializeNav()
    {
        navAgent = GetComponent<NavAgent>();
        if (navAgent is null) return;
        // The agent must not turn the unit, since SetFacing, UpdateFacing and the pivot routine
        // write the rotation themselves.
        navAgent.UpdateRotation = false;
        // Kept for the arrival tests and for shortening move distances in SetNavigation.
        navStop = navAgent.StoppingDistance;
        navAgent.Enabled = false;
    }

    public virtual void InitializeStats(CharacterStatData statData, float levelFactor)
    {
        // Enemies are weighed against the player's weapon, so the player's stats must be set
        // before theirs. The player itself, or a unit made while there is no player, is compared
        // with its own weapon.
        var playerWeapon = PlayerUnitController.Instance is { } p && p != this ? p.WeaponType : statData.Weapon;
        // Sets only the maximum. _health keeps its old value, so a reused unit needs its health
        // filled separately, for example through HealthFactor.
        _healthMax = statData.Health.GetValue(levelFactor) * GetAttackHealthAdvantage(statData.Weapon, playerWeapon);
        _unitMale = statData.Male;
        attackRange = statData.Range;
        // The accepted band is a quarter unit either side of the range: a range of 2 gives 1.75 to
        // 2.25.
        attackRangeMin = attackRange - 0.25f;
        attackRangeMax = attackRange + 0.25f;
        attackWeaponType = statData.Weapon;
        attackEffect = CharacterStatData.GetWeaponEffect(statData.Weapon);
        attackEffectAlt = CharacterStatData.GetWeaponEffect(statData.Weapon2);
        // A pooled unit takes new stats for every wave: the list is refilled, not made again. Each unit levels its
        // own copies: the record's are shared by every unit of the character (a boss and the player among them).
        _specials.Clear();
        int level = UnlockLevel(levelFactor, statData.Rarity);
        foreach (var special in statData.Specials)
        {
            // Locked specials are left out, so specialIndex counts positions among the unlocked
            // ones, not in the record's list.
            if (level < special.LevelRequired) continue;
            // Copied on first use only; a later call reuses the copy, and SetLevel below brings it
            // to the new factor.
            if (!_ownSpecials.TryGetValue(special, out var own)) _ownSpecials[special] = own = special.Copy();
            _specials.Add(own);
            own.SetLevel(levelFactor);
        }
        _levelFactor = levelFactor;
    }

    /// <summary>The character level a level factor stands for: 1 to the rarity's maximum, floored.</summary>
    public static int UnlockLevel(float levelFactor, CharacterStatData.RarityType rarity)
    {
        // Without calculation data the maximum falls back to 1, which makes every factor level 1.
        int max = GameManager.PersistentData.Calculations?.GetMaxLevel(rarity) ?? 1;
        if (max < 1) max = 1;
        // With a maximum of 50, a factor of 0.5 gives 1 + 49 * 0.5 = 25.5, floored to 25. Only a
        // factor of 1 or more reaches 50, because of the floor and the clamp.
        return (int)MathF.Floor(1f + (max - 1) * MathX.Clamp01(levelFactor));
    }

    public virtual void SpawnUnit(Vector3 position, Quaternion rotation)
    {
        // Only the player is placed here; for other units this base version does not use the
        // position and rotation.
        if (IsPlayerUnit())
        {
            navPos = position;
            if (navAgent is not null)
            {
                // Switched on before the warp, since InitializeNav and EnterInactive leave the
                // agent off.
                navAgent.Enabled = true;
                navAgent.Warp(position);
            }
            Transform.Position = position;
            Transform.Rotation = rotation;
            navEnabled = true;
        }
        else navEnabled = !CombatManager.SpecialActive && CombatManager.State != CombatManager.CombatState.OUTRO;
        // Raised before the state change, so listeners still see the former state, and a unit
        // coming from INACTIVE has its mesh hidden until ExitInactive runs.
        RaiseEnabled(this);
        ChangeState(UnitState.IDLE);
    }

    public virtual void ChangeState(UnitState next)
    {
        // Asking for the current state does nothing. Callers that want to restart a state, such as
        // KnockdownUnit and SetDaze, call its enter method directly.
        if (next == _state) return;
        // The exit methods run while _state is still the old state, so _stateNext is how they can
        // learn where the unit is going.
        _stateNext = next;
        switch (_state)
        {
            case UnitState.SPAWN: ExitSpawn(); break;
            case UnitState.IDLE: ExitIdle(); break;
            case UnitState.ATTACK: ExitAttack(); break;
            case UnitState.SPECIAL: ExitSpecial(); break;
            case UnitState.DAZED: ExitDazed(); break;
            case UnitState.GROUND: ExitGround(); break;
            case UnitState.DEATH: ExitDeath(); break;
            case UnitState.INACTIVE: ExitInactive(); break;
        }
        // Both fields are written before the enter method, which therefore sees the new state in
        // _state and the one just left in _statePrev.
        _statePrev = _state;
        _state = next;
        switch (next)
        {
            case UnitState.SPAWN: EnterSpawn(); break;
            case UnitState.IDLE: EnterIdle(); break;
            case UnitState.ATTACK: EnterAttack(); break;
            case UnitState.SPECIAL: EnterSpecial(); break;
            case UnitState.DAZED: EnterDazed(); break;
            case UnitState.GROUND: EnterGround(); break;
            case UnitState.DEATH: EnterDeath(); break;
            case UnitState.INACTIVE: EnterInactive(); break;
        }
        // Passes _state rather than next, because an enter method may itself have changed the
        // state; the animation then gets the latest one.
        _anim?.SetState(_state, attackType);
    }

    protected override void Update()
    {
        // Units stand still while the combat manager has no fight state.
        if (CombatManager.State != CombatManager.CombatState.NULL) UpdateUnit(Time.DeltaTime);
    }

    public virtual void UpdateUnit(float deltaTime)
    {
        switch (_state)
        {
            case UnitState.SPAWN: UpdateSpawn(); break;
            case UnitState.IDLE: UpdateIdle(); break;
            case UnitState.ATTACK: UpdateAttack(); break;
            case UnitState.SPECIAL: UpdateSpecial(); break;
            case UnitState.DAZED: UpdateDazed(); break;
            case UnitState.GROUND: UpdateGround(); break;
            case UnitState.DEATH: UpdateDeath(); break;
        }
    }

    // ---- outside requests ----

    public virtual void DamageUnit(UnitController? attacker, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial)
    {
        // A further blow on a fallen unit takes no health. The -1 also keeps the voice and the
        // damage event below from firing, while the effect still plays.
        if (_health <= 0f)
        {
            _healthDamage = -1f;
            _healthDamageForce = force;
        }
        else
        {
            // The daze multiplier scales damage as well: 20 at a multiplier of 1.5 takes 30.
            damage *= dazeMultiplier;
            _healthDamage = damage;
            _healthDamageForce = force;
            if (damage > 0f)
            {
                // Health is not clamped and may go below zero, so tests for death must use <= 0.
                _health -= damage;
                // The state changes before the effect and the damage event, so damage listeners
                // find a killed unit already in DEATH.
                if (_health <= 0f && _state != UnitState.DEATH) ChangeState(UnitState.DEATH);
            }
        }
        // The effect faces back toward the attacker, against its forward direction; without an
        // attacker it uses the unit's own back.
        var facing = attacker is not null && attacker ? -attacker.Transform.Forward : -Transform.Forward;
        // Health is read after the blow, so the killing blow already plays the death effect.
        _effects?.PlayEffect(_health > 0f ? EFFECT_HIT : EFFECT_DEATH, PositionTarget, MathX.LookRotation(facing, Vector3.UnitY), false);
        if (_healthDamage > 0f)
        {
            float r = Rand.Range(0f, 100f);
            // The voice sounds on about 25 percent of blows that are survived and 60 percent of
            // those that kill.
            if (r <= (_health > 0f ? 25f : 60f))
                AudioManager.Instance?.PlayAudio(eAudioSource.VOICE, _unitMale ? EFFECT_HIT_MALE : EFFECT_HIT_FEMALE, false);
        }
        // The blow's force scales the root motion in OnAnimatorMove, so a harder blow carries the
        // unit farther. The player is left out.
        if (!IsPlayerUnit()) animMultiplier = force;
        if (_healthDamage > 0f) RaiseDamage(this, _healthDamage);
    }

    public virtual void KnockdownUnit(float time)
    {
        if (_state is UnitState.DEATH or UnitState.INACTIVE) return;
        // ChangeState would ignore a second knockdown, so the enter method is called directly to
        // restart it, without ExitGround.
        if (_state == UnitState.GROUND) EnterGround();
        else ChangeState(UnitState.GROUND);
        // Set after entering, so that it overrides any time EnterGround may have written.
        stateTimer = time;
    }

    public virtual void TutorialUnit(UnitAttackType attack, float time) { }
    public virtual void PullUnit(Vector3 position) { }
    public virtual void IntroUnit(bool tutorial) { }
    public virtual void OutroUnit() { }
    public virtual void SpecialUnit(UnitSpecial? special, float time) { }

    public virtual void StealthUnit(bool stealth)
    {
        // A stealthed unit is not targetable, see IsTargetable.
        navStealth = stealth;
        _anim?.SetStealth(stealth);
    }

    // ---- movement and facing ----

    public virtual void SetNavigation(Vector3 position, float speed, UnitState nextState)
    {
        // Drops the old path first, so the agent does not carry on along it.
        navAgent?.ResetPath();
        navPosPrev = Transform.Position;
        navPos = position;
        var d = position - navPosPrev;
        // A move to the spot where the unit stands has no direction; normalising a zero vector
        // would give NaN.
        navDir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        navDist = 0f;
        navSpeed = speed;
        if (navAgent is not null)
        {
            navAgent.Speed = speed;
            navAgent.UpdatePosition = true;
            navAgent.SetDestination(navPos);
        }
        navValid = true;
        navComplete = false;
        // The path is measured only for the player, bosses and dashes; other units pass a distance
        // of 0 to their animation.
        if (IsPlayerUnit() || IsBossUnit() || attackType == UnitAttackType.DASH)
        {
            navDist = GetNavigationDistance(position);
            // All but the player halt at the stopping distance: a path of 5 with a stop of 1.5
            // leaves 3.5 to travel.
            if (!IsPlayerUnit()) navDist -= navStop;
        }
        switch (nextState)
        {
            // No move clip is started for these two states.
            case UnitState.NONE or UnitState.GROUND: break;
            case UnitState.ATTACK: _anim?.PlayAttackMove(navDist, speed, attackType); break;
            case UnitState.SPECIAL: _anim?.PlaySpecialMove(navDist, speed, specialMove); break;
            default:
                if (IsPlayerUnit()) _anim?.PlayMove(navDist, speed);
                else if (IsBossUnit())
                {
                    // The agent does not turn the unit, so a fleeing boss must be turned to its
                    // direction of travel here.
                    if (navFlee) SetFacing(navDir);
                    _anim?.PlayMove(navDist, speed, navFlee);
                }
                break;
        }
    }

    public virtual float GetNavigationDistance(Vector3 position)
    {
        navPath ??= new NavPath();
        // Returns 0 when there is no agent or no path, which a caller cannot tell from standing on
        // the spot.
        if (navAgent is null || !navAgent.CalculatePath(position, navPath)) return 0f;
        var corners = navPath.Corners;
        float sum = 0f;
        // Sums the legs between corners, so detours count: corners at (0,0,0), (3,0,0) and (3,0,4)
        // give 7, not the straight 5.
        for (int i = 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    public virtual void CompleteNavigation(Vector3 position)
    {
        // From here on OnAnimatorMove lets the clip's root motion drive the agent. navValid stays
        // true.
        navComplete = true;
        navPos = position;
        navAgent?.Warp(position);
    }

    /// <summary>
    /// Only lifts the block; the path dropped by StopNavigation is not restored, so a new
    /// SetNavigation is needed.
    /// </summary>
    public virtual void ResetNavigation() => navEnabled = CombatManager.State != CombatManager.CombatState.OUTRO;

    public virtual void StopNavigation(bool idle)
    {
        navValid = false;
        navEnabled = false;
        // A dead unit keeps its position and path data; only the two flags above are cleared.
        if (_state == UnitState.DEATH) return;
        navPos = Transform.Position;
        navAgent?.ResetPath();
        if (navAgent is { Enabled: true }) navAgent.Warp(navPos);
        // A boss in its special also returns to IDLE, although IsIdle is false for it. Other
        // states, such as DAZED, are not cut short.
        if (idle && (IsIdle() || (IsBossUnit() && _state == UnitState.SPECIAL))) ChangeState(UnitState.IDLE);
    }

    /// <summary>The yaw that looks along a direction.</summary>
    public static Quaternion Yaw(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        // A direction that is zero or straight up or down has no yaw, and normalising it would
        // fail, so it gives the identity rotation.
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    public virtual void SetFacing(Vector3 direction)
    {
        // A running pivot would otherwise turn the unit away again on its next step. As the
        // stopped routine cannot reset navFacing, it is set here.
        StopRoutine(nameof(DelayedUpdateFacing));
        navFacing = true;
        Transform.Rotation = Yaw(direction);
    }

    public virtual void UpdateFacing(Vector3 direction, float factor)
    {
        navRot = Yaw(direction);
        // The factor is the share of the remaining angle turned in this call, so repeated calls
        // approach the target ever more slowly.
        Transform.Rotation = MathX.Slerp(Transform.Rotation, navRot, factor);
    }

    public virtual void UpdateFacingPivot(Vector3 direction)
    {
        // Stops the earlier turn so that two routines do not pull the rotation toward different
        // targets.
        StopRoutine(nameof(DelayedUpdateFacing));
        StartRoutine(nameof(DelayedUpdateFacing), direction);
    }

    IEnumerator DelayedUpdateFacing(Vector3 direction)
    {
        // Read once at the start, so a turn already running keeps its length when the outro
        // begins.
        float duration = CombatManager.State == CombatManager.CombatState.OUTRO ? TIME_ROTATE_OUTRO : TIME_ROTATE;
        float remaining = duration;
        var target = Yaw(direction);
        navFacing = false;
        // Taken before the turn starts: positive when the direction lies to the unit's right,
        // negative to its left.
        attackRot = Vector3.Dot(Transform.Right, direction);
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime;
            // The factor is the share of time elapsed, applied to the current rotation rather than
            // the starting one, so the turn runs ahead of an even pace. With 0.5 seconds in all
            // and 0.4 left it is 0.2.
            Transform.Rotation = MathX.Slerp(Transform.Rotation, target, 1f - remaining / duration);
            yield return null;
        }
        // Lands on the exact target whatever the length of the last frame.
        Transform.Rotation = target;
        navFacing = true;
    }

    /// <summary>The pivot turn's length for the current fight state.</summary>
    public static float PivotDuration => CombatManager.State == CombatManager.CombatState.OUTRO ? TIME_ROTATE_OUTRO : TIME_ROTATE;

    // The clip's own movement drives the unit once a move is complete, and during a daze or knockdown.
    void OnAnimatorMove()
    {
        var animator = _anim?.Anim;
        if (animator is null || navAgent is null) return;
        float dt = Time.DeltaTime;
        // A paused game or an empty frame would divide by zero below.
        if (Time.TimeScale <= 0f || dt <= 0f) return;
        // During an ordinary move the agent sets its own velocity, which the clip must not
        // overwrite.
        if (!(navComplete || _state is UnitState.DAZED or UnitState.GROUND)) return;
        // Turns the clip's step into a speed: 0.05 units in 0.02 seconds with multipliers of 2 and
        // 1 gives 5 units a second.
        navAgent.Velocity = animator.DeltaPosition * animMultiplier * dazeAnimMultiplier / dt;
    }

    // ---- attack set-up ----

    public virtual void SetAttackInstant(bool instant)
    {
        attackInstant = instant;
        attackInstantHit = true;
    }

    public virtual void SetTarget(UnitController? unit) => attackTarget = unit;

    public virtual void SetTargeted(bool targeted)
    {
        // The targeted unit is held where it stands but keeps its state, since false is passed for
        // idle.
        if (targeted) StopNavigation(false);
        else ResetNavigation();
    }

    /// <summary>
    /// Set this before SetNavigation and ChangeState, which both read it: for the dash distance and
    /// for the clip.
    /// </summary>
    public virtual void SetAttackType(UnitAttackType type) => attackType = type;

    public virtual void SetDaze(UnitDazeType type, float multiplier)
    {
        dazeType = type;
        // Stored before the state is entered, so EnterDazed can read it. It also scales damage in
        // DamageUnit and stays in force until it is set again.
        dazeMultiplier = multiplier;
        // A second daze restarts the state directly, without ExitDazed, because ChangeState
        // ignores the current state.
        if (_state == UnitState.DAZED) EnterDazed();
        else ChangeState(UnitState.DAZED);
    }

    // ---- states (the subclasses fill them) ----

    public virtual void EnterSpawn() { }
    public virtual void UpdateSpawn() { }
    public virtual void ExitSpawn() { }
    public virtual void ActivateSpawn() { }
    public virtual void IntroSpawn() { }
    public virtual void EnterIdle() { }
    public virtual void UpdateIdle() { }
    public virtual void ExitIdle() { }
    public virtual void EnterSpecial() { }
    public virtual void UpdateSpecial() { }
    public virtual void ExitSpecial() { }
    public virtual void InitSpecial() { }
    public virtual void MoveSpecial() { }
    public virtual void SlowSpecial(float duration) { }
    public virtual void ActivateSpecialPull() { }
    public virtual void ActivateSpecial() { }
    public virtual void TimedSpecial(float duration) { }
    public virtual void EnterAttack() { }
    public virtual void UpdateAttack() { }

    public virtual void ExitAttack()
    {
        if (attackTarget is not null) SetTarget(null);
        // Goes through the virtual method, so that an override can also end what it began for the
        // strike.
        if (attackActive) ActiveAttack(false);
        attackInit = false;
    }

    public virtual void InitAttack() { }
    public virtual void NavAttack() { }

    /// <summary>
    /// Activation counts only in ATTACK, so a late call after the unit was dazed or killed cannot
    /// make the strike live. Switching off works in any state.
    /// </summary>
    public virtual void ActiveAttack(bool active) => attackActive = active && _state == UnitState.ATTACK;

    public virtual void ActivateAttackBlast(float force) { }
    public virtual void ActivateAttackRanged(float force) { }
    public virtual void EnterDazed() { }
    public virtual void UpdateDazed() { }
    public virtual void ExitDazed() { }
    public virtual void EnterGround() { }
    public virtual void UpdateGround() { }
    public virtual void ExitGround() { }
    public virtual void EnterDeath() { }
    public virtual void UpdateDeath() { }
    public virtual void ExitDeath() { }

    public virtual void EnterInactive()
    {
        _anim?.ShowMesh(false);
        // ExitInactive does not turn the agent on again; SpawnUnit does so for the player.
        if (navAgent is not null) navAgent.Enabled = false;
    }

    public virtual void ExitInactive() => _anim?.ShowMesh(true);

    /// <summary>Drops every listener of the four unit events; the fight scene does so when it unloads.</summary>
    public static void ClearEvents()
    {
        // Otherwise listeners of an unloaded fight would stay in memory and be called by the units
        // of the next one.
        OnUnitEnabledEvent = null;
        OnUnitDamageEvent = null;
        OnUnitDeathEvent = null;
        OnUnitInactiveEvent = null;
    }
}
