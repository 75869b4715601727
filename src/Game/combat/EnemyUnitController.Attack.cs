/*
 * Runs an enemy's attack from wind-up to the return to IDLE. EnterAttack sets the wind-up timer
 * and the warning, UpdateAttack picks the routine for attackType, and that routine waits,
 * approaches if its kind does so, and launches through InitAttack. The flags carry the progress:
 * attackEntry for a wind-up begun, attackMove for an approach asked for, attackInit for a launch
 * made and attackActive for a strike in progress. Animation clips call back into NavAttack,
 * ActiveAttack and the ActivateAttack methods, so timers and clip events both drive it. A counter
 * sets attackInstant, which the routines turn into an immediate strike, and ExitAttack clears the
 * flags for the next attack.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The ATTACK state of an enemy: the wind-up with its warning, the approach, the launch and the strike by the
/// clip's events, one routine per attack kind, and the return to waiting.
/// </summary>
public partial class EnemyUnitController
{
    /// <summary>Half-angle of a lunge's hit cone, and the reach of a dash's blast cone, in degrees.</summary>
    public const float LUNGE_CONE = 18f, DASH_CONE = 36f;
    /// <summary>
    /// The size of the warning for attacks other than a shot, which uses the distance to the
    /// player, and a dash, which uses DIST_BLAST when it launches.
    /// </summary>
    public const float RANGED_INDICATOR_DIST = 0.35f;
    /// <summary>The longest an attacker that struck keeps its place before it waits for the gate again.</summary>
    public const float TIME_HOLD_MAX = 1.0f;
    /// <summary>
    /// The longest a quick attack or charge stays launched (game seconds, several times its longest clip): the clip's
    /// own event ends it, and one that never comes (a clip left stalled) must not hold the fight in the charge.
    /// </summary>
    public const float TIME_ACTIVE_MAX = 4f;

    /// <summary>
    /// Seconds spent holding in reach, and seconds a quick attack has been launched; EnterAttack
    /// zeroes both.
    /// </summary>
    float attackHold, attackActiveTime;

    // ---- numbers ----

    bool FindAttack(UnitAttackType type, out EnemyAttack attack)
    {
        // The first entry of the type wins, so a second one of the same type would not be reached;
        // callers read a miss as zero damage, time or speed.
        foreach (var a in attacks)
            if (a.Type == type) { attack = a; return true; }
        attack = default;
        return false;
    }

    /// <summary>The attack's damage; against a target the weapon triangle may lower it but never raise it.</summary>
    public override float GetAttackDamage(UnitAttackType type, UnitController? target)
    {
        if (!FindAttack(type, out var a)) return 0f;
        if (target is null) return a.Damage;
        // A damage of 20 with an advantage of 0.8 gives 16, while an advantage of 1.5 is cut to 1
        // and still gives 20.
        return a.Damage * MathF.Min(1f, GetAttackBonusAdvantage(attackWeaponType, target.WeaponType));
    }

    public virtual float GetAttackEntry(UnitAttackType type)
    {
        if (!FindAttack(type, out var a)) return 0f;
        // A random wind-up within the attack's range, or the low end when the range is empty or
        // reversed; the weapon match-up then scales it.
        float t = a.TimeEntry.Y > a.TimeEntry.X ? Rand.Range(a.TimeEntry.X, a.TimeEntry.Y) : a.TimeEntry.X;
        return t * GetAttackEntryBonusAdvantage(attackWeaponType, PlayerWeapon);
    }

    public virtual float GetAttackSpeed(UnitAttackType type) =>
        FindAttack(type, out var a) ? a.Speed * GetAttackSpeedAdvantage(attackWeaponType, PlayerWeapon) : 0f;

    public virtual float GetAttackIdle(UnitAttackType type) => 0f;

    /// <summary>The player is in reach; a lunge still charging must also have it inside its cone.</summary>
    public virtual bool GetAttackValid(bool max)
    {
        if (player is not { } p) return false;
        var d = p.Position - Transform.Position;
        // Reach is measured on the ground plane, so a difference in height does not matter.
        d.Y = 0f;
        bool inRange = d.LengthSquared() <= attackRange * attackRange;
        // Once the lunge's navigation is complete, or the strike was made instant, the cone no
        // longer counts and reach alone decides.
        if (attackType == UnitAttackType.LUNGE && !navComplete)
            return inRange && (attackInstant || AngleTo(attackDir, d) <= LUNGE_CONE);
        return inRange;
    }

    static float AngleTo(Vector3 a, Vector3 b)
    {
        a.Y = 0f;
        b.Y = 0f;
        float la = a.Length(), lb = b.Length();
        // A vector with no length has no direction, so the angle is taken as 0, which the cone
        // tests accept.
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos gives NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The charge has run past its target: within reach of the point 0.75 of the range beyond it.</summary>
    public virtual bool GetAttackNavComplete() =>
        Vector3.DistanceSquared(Transform.Position, attackTargetPosition + attackDir * 0.75f * attackRange) <= attackRange * attackRange;

    /// <summary>The player's answer came too late: the wind-up began that long ago.</summary>
    public virtual bool GetAttackTimeFailed() =>
        Time.TimeSinceStart - attackTime >= (BalanceData.GameVariables?.EnemyUnit.EU_ATTACK_TIME_FAILED ?? 0.3f);

    /// <summary>A diffuse input is worth retrying on a grounded enemy or one in a quick or stealthy attack.</summary>
    public virtual bool GetInputRetry(UnitAttackType attack) =>
        attack == UnitAttackType.DIFFUSE
        && (_state == UnitState.GROUND || (_state == UnitState.ATTACK && attackType is UnitAttackType.FAST or UnitAttackType.STEALTH));

    // ---- state ----

    public override void EnterAttack()
    {
        // The first entry starts the wind-up. AttemptAttackFollow enters again with attackEntry
        // still set, which resumes the attack with the wind-up time that is left.
        if (!attackEntry)
        {
            attackEntry = true;
            attackNav = false;
            stateTimer = GetAttackEntry(attackType);
            attackTime = Time.TimeSinceStart;
            CompleteNavigation(Transform.Position);
            if (navImmune) _anim?.PlayAttackIdle(attackType, true);
            else _anim?.PlayAttackEntry(attackType);
        }
        else if (!attackInit) navValid = true;
        attackInit = false;
        animExit = false;
        attackAuto = false;
        attackHold = 0f;
        attackActiveTime = 0f;
        SetTarget(player);
        if (attackActive) ActiveAttack(false);
        // A dash shows its warning in InitAttack instead, when its blast is about to come; the
        // others show it now, filling over the wind-up.
        if (attackType != UnitAttackType.DASH)
        {
            float dist = attackType == UnitAttackType.RANGED && player is { } p ? Vector3.Distance(Transform.Position, p.Position) : RANGED_INDICATOR_DIST;
            AnimAttack?.EnableAttack(attackType, MathF.Max(0f, stateTimer), dist);
        }
        navTimer = 0f;
        UnitCounter();
    }

    public void UnitCounter()
    {
        // Counts the input an attack is expected to draw, a tap or a swipe; SPIN and DEFEND add to
        // neither.
        switch (attackType)
        {
            case UnitAttackType.FAST or UnitAttackType.RANGED or UnitAttackType.STEALTH: KXA.ExpectedTapCount++; break;
            case UnitAttackType.CHARGE or UnitAttackType.LUNGE or UnitAttackType.DASH: KXA.ExpectedSwipeCount++; break;
        }
    }

    public override void UpdateAttack()
    {
        if (!navEnabled) return;
        float dt = Time.DeltaTime;
        // The speed is refreshed during the wind-up and approach, and left alone once the attack
        // is launched.
        if (!attackActive && navAgent is not null && navAgent.Speed > 0f) UpdateNavigationSpeed();
        switch (attackType)
        {
            case UnitAttackType.RANGED: UpdateAttackRanged(dt); break;
            case UnitAttackType.LUNGE or UnitAttackType.SPIN: UpdateAttackSpin(dt); break;
            case UnitAttackType.DASH: UpdateAttackDash(dt); break;
            case UnitAttackType.STEALTH: UpdateAttackStealth(dt); break;
            case UnitAttackType.DEFEND: UpdateAttackDefend(dt); break;
            default: UpdateAttackFast(dt); break;
        }
    }

    public override void ExitAttack()
    {
        // The clean-up reads attackType and navStealth, so the type is reset to NONE last;
        // clearing it earlier would leave the spin effect running and a thrown weapon hidden.
        if (attackType == UnitAttackType.SPIN) _effects?.StopEffect(EFFECT_SPIN, false);
        if (attackType == UnitAttackType.RANGED && _anim is { WeaponAnimated: false }) _anim.ShowWeapon(true);
        AnimAttack?.DisableAttack();
        if (navStealth) base.StealthUnit(false);
        navImmune = false;
        base.ExitAttack();
        attackEntry = attackMove = false;
        attackInstant = attackInstantHit = false;
        attackType = UnitAttackType.NONE;
    }

    // ---- shared steps ----

    bool UpdateAttackValid() => !attackActive && _state == UnitState.ATTACK && (attackTarget is null || !attackTarget || attackTarget.State == UnitState.DEATH);

    // Holds in reach after the strike; a player who stays put would otherwise never be attacked again, so the
    // hold ends after TIME_HOLD_MAX and the unit asks the gate anew.
    void UpdateAttackIdle(float dt)
    {
        attackHold += dt;
        stateTimer -= dt;
        if (stateTimer > 0f) return;
        // Reach and hold time are looked at every 0.1 seconds, so the hold ends at the first check
        // after TIME_HOLD_MAX.
        stateTimer = 0.1f;
        if (!GetAttackValid(true) || (attackInit && !attackActive && attackHold >= TIME_HOLD_MAX)) ChangeState(UnitState.IDLE);
    }

    public void UpdateAttackFollow(float dt)
    {
        // Runs while navigation is not valid, trying every 0.1 seconds to take the attack up
        // again.
        if (navValid || !navEnabled) return;
        navTimer -= dt;
        if (navTimer > 0f) return;
        navTimer = 0.1f;
        AttemptAttackFollow();
    }

    void AttemptAttackFollow()
    {
        var director = Director;
        // The attack resumes if it has not launched, the unit still holds a slot and that slot is
        // within DIST_FOLLOW of the player; a boss skips the distance test. Otherwise the unit
        // tries to go idle.
        if (!attackInit && _offsetIndex >= 0 && director is not null
            && (IsBossUnit() || Vector3.DistanceSquared(director.GetOffset(_offsetIndex, false), player?.NavPosition ?? Vector3.Zero) <= DIST_FOLLOW * DIST_FOLLOW))
            EnterAttack();
        else AttemptIdle(false);
    }

    void FaceMove()
    {
        var v = navAgent?.DesiredVelocity ?? Vector3.Zero;
        // A standing agent has no direction of travel to face, so the unit turns to the player
        // instead.
        if (v.LengthSquared() > 1e-8f) UpdateFacing(v, NAV_ROTATE);
        else FacePlayer(NAV_ROTATE);
    }

    void FacePlayerClose()
    {
        if (player is { } p && Vector3.DistanceSquared(p.Position, Transform.Position) <= DIST_ATTACK_FACE * DIST_ATTACK_FACE) FacePlayer(NAV_ROTATE);
    }

    void BeginApproach()
    {
        attackMove = true;
        attackSpeed = GetAttackSpeed(attackType);
        // Heads for the unit's slot around the player; without a director it aims at its own
        // position and so stays where it is.
        SetNavigation(Director?.GetOffset(_offsetIndex, false) ?? Transform.Position, attackSpeed, UnitState.ATTACK);
    }

    void Arrive(float dt)
    {
        navTimer -= dt;
        if (navTimer > 0f) return;
        // Polled every 0.1 seconds; when the agent has stopped, the unit is pinned where it stands
        // and the attack launches.
        if (IsNavigationActive()) navTimer = 0.1f;
        else
        {
            CompleteNavigation(Transform.Position);
            InitAttack();
        }
    }

    bool Arrived => attackMove && navComplete;

    // ---- routines ----

    public void UpdateAttackFast(float dt)
    {
        // The order of the checks matters: a counter comes before all else, then a running strike,
        // then a lost target, then the hold after arrival, and the approach last.
        if (attackInstant) { ActivateAttackInstant(); return; }
        if (attackActive)
        {
            attackActiveTime += dt;
            if (attackActiveTime < TIME_ACTIVE_MAX) { FacePlayerClose(); return; }
            // Ends the strike by hand before leaving the state, as the clip's own event has not
            // come in TIME_ACTIVE_MAX.
            ActiveAttack(false);
            ChangeState(UnitState.IDLE);
            return;
        }
        attackActiveTime = 0f;
        if (UpdateAttackValid()) { ChangeState(UnitState.IDLE); return; }
        if (Arrived) { UpdateAttackIdle(dt); return; }
        if (navValid)
        {
            FaceMove();
            if (attackMove)
            {
                pathTimer -= dt;
                // The path is renewed every TIME_PATH, since the player and the slots around it
                // can move during the approach.
                if (pathTimer <= 0f)
                {
                    pathTimer = TIME_PATH;
                    UpdateNavigation(false);
                }
                Arrive(dt);
            }
            else
            {
                stateTimer -= dt;
                if (stateTimer <= 0f) BeginApproach();
            }
            return;
        }
        UpdateAttackFollow(dt);
    }

    public void UpdateAttackRanged(float dt)
    {
        if (attackActive) return;
        // Launched but no longer active means the shot is over, so the unit goes idle without the
        // hold the other attacks make. The test for a running strike must stay above this one,
        // because InitAttack sets both flags.
        if (attackInit)
        {
            navValid = false;
            ChangeState(UnitState.IDLE);
            return;
        }
        if (attackInstant)
        {
            ActivateAttackInstant();
            AnimAttack?.DisableAttack();
            return;
        }
        if (UpdateAttackValid()) { ChangeState(UnitState.IDLE); return; }
        if (player is { } p) AnimAttack?.UpdateAttack(p.Position);
        if (navValid)
        {
            FacePlayer(NAV_ROTATE);
            stateTimer -= dt;
            // A shot needs no approach and launches from where the unit stands.
            if (stateTimer <= 0f) InitAttack();
            return;
        }
        UpdateAttackFollow(dt);
    }

    public void UpdateAttackSpin(float dt)
    {
        if (attackActive)
        {
            AnimAttack?.UpdateAttack(attackTargetPosition);
            if (animExit) return;
            stateTimer -= dt;
            if (stateTimer > 0f) return;
            stateTimer = TIME_PATH_ATTACK;
            // The charge ends in one of two ways, tested every TIME_PATH_ATTACK: the player is
            // reached and the unit stops to face it, or the unit has run past and drops its target
            // without a strike.
            if (attackInstant || GetAttackValid(true))
            {
                CompleteNavigation(Transform.Position);
                SetFacingPlayer();
                EndCharge(true);
            }
            else if (GetAttackNavComplete())
            {
                CompleteNavigation(Transform.Position);
                SetTarget(null);
                EndCharge(false);
            }
            attackInstant = false;
            return;
        }
        FacePlayer(NAV_ROTATE);
        if (player is { } pl) AnimAttack?.UpdateAttack(pl.Position);
        if (attackInstant) { ActivateAttackInstant(); return; }
        if (UpdateAttackValid())
        {
            // A spin gives up with its target, but a lunge takes the living player as its new
            // target when it is in reach.
            if (attackType == UnitAttackType.SPIN || player is not { } p || p.State == UnitState.DEATH || !GetAttackValid(true))
            {
                ChangeState(UnitState.IDLE);
                return;
            }
            SetTarget(p);
        }
        if (Arrived) { UpdateAttackIdle(dt); return; }
        if (navValid)
        {
            // The move was asked for but no charge is running, so navigation is closed; the next
            // update then counts as arrived and goes to the hold.
            if (attackMove) CompleteNavigation(Transform.Position);
            else
            {
                stateTimer -= dt;
                if (stateTimer <= 0f)
                {
                    // The flags are set before the launch; the run itself begins when the clip
                    // calls NavAttack, which needs attackActive.
                    attackMove = attackNav = true;
                    _anim?.SetAttackState(attackType, true);
                    InitAttack();
                }
            }
            return;
        }
        UpdateAttackFollow(dt);
    }

    // The end of a charge: the exit clip, the rim and effect off, the warning gone; a spin strikes as it ends.
    void EndCharge(bool strike)
    {
        _anim?.PlayAttackExit(attackType, true);
        // Stops UpdateAttackSpin from testing the charge again while the exit clip plays.
        animExit = true;
        attackNav = false;
        // An immune unit that strikes keeps its attack look; in the other cases it is taken off
        // here.
        if (!navImmune || !strike) _anim?.SetAttackState(UnitAttackType.NONE, false);
        _effects?.StopEffect(EFFECT_SPIN, false);
        AnimAttack?.DisableAttack();
        if (strike && attackType == UnitAttackType.SPIN) ActivateAttack((int)UnitAttackType.SPIN, 0f, "");
    }

    public void UpdateAttackDash(float dt)
    {
        if (attackInstant) { ActivateAttackInstant(); return; }
        if (!attackActive)
        {
            if (UpdateAttackValid()) { ChangeState(UnitState.IDLE); return; }
            if (Arrived) { UpdateAttackIdle(dt); return; }
            if (navValid)
            {
                FaceMove();
                if (attackMove) Arrive(dt);
                else
                {
                    stateTimer -= dt;
                    if (stateTimer <= 0f) BeginApproach();
                }
                return;
            }
            UpdateAttackFollow(dt);
            return;
        }
        // A dash keeps the direction it launched with and follows the player once attackAuto is
        // set, which ActiveAttack does when a running dash is switched off.
        if (attackAuto) FacePlayerClose();
    }

    public void UpdateAttackStealth(float dt)
    {
        if (attackActive) { FacePlayerClose(); return; }
        if (!attackMove) FacePlayer(NAV_ROTATE);
        if (UpdateAttackValid()) { ChangeState(UnitState.IDLE); return; }
        if (Arrived) { UpdateAttackIdle(dt); return; }
        if (navValid)
        {
            FaceMove();
            // The wind-up has no timer here: the approach starts when the clip's cue reaches
            // NavAttack, which sets attackMove.
            if (!attackMove) return;
            pathTimer -= dt;
            if (pathTimer <= 0f)
            {
                pathTimer = TIME_PATH;
                UpdateNavigation(false);
            }
            // The unit shows itself when it comes within DIST_STEALTH of the player, before it can
            // strike.
            if (navStealth && player is { } p && Vector3.DistanceSquared(p.Position, Transform.Position) <= DIST_STEALTH * DIST_STEALTH) StealthUnit(false);
            Arrive(dt);
            return;
        }
        UpdateAttackFollow(dt);
    }

    public void UpdateAttackDefend(float dt)
    {
        if (attackActive) return;
        // Without a counter the guard runs out in two steps: the wind-up time, then one second for
        // the exit clip, then IDLE. With one, the strike sets attackInit and the lower half plays
        // an idle clip for 0.25 seconds before leaving.
        if (!attackInit)
        {
            stateTimer -= dt;
            if (stateTimer > 0f) { DefendRest(dt); return; }
            if (animExit) ChangeState(UnitState.IDLE);
            else
            {
                animExit = true;
                stateTimer = 1f;
                _anim?.PlayAttackExit(UnitAttackType.DEFEND, true);
            }
            return;
        }
        if (animExit)
        {
            stateTimer -= dt;
            if (stateTimer > 0f) return;
            navValid = false;
            ChangeState(UnitState.IDLE);
            return;
        }
        if (attackWeaponType == CharacterStatData.WeaponType.SWORD) _anim?.PlayIdle(0.15f);
        else _anim?.PlayIdle(false);
        animExit = true;
        stateTimer = 0.25f;
        DefendRest(dt);
    }

    void DefendRest(float dt)
    {
        if (attackInstant)
        {
            ActivateAttackInstant();
            // Cleared so that the recovery after the strike starts from its first step, even if
            // the guard was already being lowered.
            animExit = false;
        }
        else if (UpdateAttackValid()) ChangeState(UnitState.IDLE);
        else if (navValid) FacePlayer(NAV_ROTATE);
        else UpdateAttackFollow(dt);
    }

    // ---- launch and strikes ----

    /// <summary>The player countered: the enemy strikes at once, stepping into reach when it is out of it.</summary>
    public void ActivateAttackInstant()
    {
        navValid = true;
        if (!navComplete) CompleteNavigation(Transform.Position);
        attackMove = true;
        if (attackTarget is null || !attackTarget) SetTarget(player);
        if (attackType is UnitAttackType.LUNGE or UnitAttackType.SPIN)
        {
            _anim?.PlayAttackExit(attackType, false);
            _effects?.StopEffect(EFFECT_SPIN, false);
            animExit = true;
            // A charge already running is not launched a second time; its exit clip alone turns it
            // into the strike.
            if (!attackActive)
            {
                attackInit = true;
                ActiveAttack(true);
            }
            attackNav = false;
            if (attackType == UnitAttackType.SPIN) ActivateAttack((int)UnitAttackType.SPIN, 0f, "");
        }
        else
        {
            if (!GetAttackValid(true) && attackTarget is { } t && t)
            {
                var side = Transform.Position - t.Position;
                side.Y = 0f;
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : -Transform.Forward;
                // Puts the unit on its own side of the target at 0.9 of the range, 1.8 for a range
                // of 2, a little inside reach so the strike can land.
                CompleteNavigation(t.Position + side * (0.9f * attackRange));
                Transform.Position = navPos;
            }
            InitAttack();
        }
        // Used up here, after the steps above, so that one counter gives one strike.
        attackInstant = false;
    }

    public override void InitAttack()
    {
        attackInit = true;
        // The negative time shows the dash's full blast arc without a fill, as the wind-up is
        // already over.
        if (attackType == UnitAttackType.DASH) AnimAttack?.EnableAttack(UnitAttackType.DASH, -1f, DIST_BLAST);
        else attackAuto = true;
        ActiveAttack(true);
        _anim?.PlayAttack(attackType);
        if (player is { } p)
        {
            var d = p.Position - Transform.Position;
            d.Y = 0f;
            // Direction and target point are fixed at launch; charges, blasts and shots use them
            // afterwards, so a player who moves away can escape them.
            attackDir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Transform.Forward;
            SetFacing(attackDir);
            attackTargetPosition = p.Position;
        }
    }

    public override void NavAttack()
    {
        if (_state != UnitState.ATTACK) return;
        // Taken before the flag is set, to tell the clip's first request from a repeated one.
        bool moving = attackMove;
        attackMove = true;
        switch (attackType)
        {
            case UnitAttackType.LUNGE or UnitAttackType.SPIN:
                if (!attackActive) return;
                if (attackType == UnitAttackType.SPIN) _effects?.PlayEffect(EFFECT_SPIN);
                attackSpeed = GetAttackSpeed(attackType);
                // The charge runs at the point where the player stood at launch, not at the slot
                // or the player's present place.
                SetNavigation(attackTargetPosition, attackSpeed, UnitState.NONE);
                break;
            default:
                // The clip asks for the approach once. The moving and striking clips of a charge or dash carry the
                // same cue: answering it again restarted the moving clip, whose cue asked again, so the foe stood
                // in its charge pose until a hit broke the loop.
                if (moving || attackInit) return;
                stateTimer = 0f;
                attackSpeed = GetAttackSpeed(attackType);
                SetNavigation(Director?.GetOffset(_offsetIndex, false) ?? Transform.Position, attackSpeed, UnitState.ATTACK);
                break;
        }
    }

    public override void ActiveAttack(bool active)
    {
        // The old value is needed because the base call changes attackActive, and a dash is marked
        // just as it goes from active to inactive.
        bool was = attackActive;
        base.ActiveAttack(active);
        if (was && !active && attackType == UnitAttackType.DASH) attackAuto = true;
    }

    /// <summary>A dash's blast: the player within 4 units and 36° of the dash, or anywhere when the strike was made instant.</summary>
    public override void ActivateAttackBlast(float force)
    {
        if (_state != UnitState.ATTACK || attackType != UnitAttackType.DASH || attackTarget is not { } target || !target) return;
        if (player is { } p)
        {
            var d = p.Position - Transform.Position;
            d.Y = 0f;
            if ((d.LengthSquared() <= DIST_BLAST * DIST_BLAST && AngleTo(attackDir, d) <= DASH_CONE) || attackInstant)
                p.DamageUnit(this, UnitAttackType.DASH, GetAttackDamage(UnitAttackType.DASH, target), force, false, false);
        }
        // The arc goes whether or not the blast reached the player.
        AnimAttack?.DisableAttack();
    }

    /// <summary>A shot: straight onto the player when the line is clear, else a projectile; never while the player targets this unit.</summary>
    public override void ActivateAttackRanged(float force)
    {
        if (_state != UnitState.ATTACK || attackTargeted) return;
        var from = Transform.Position + Vector3.UnitY;
        // The ray starts one unit above the ground and looks on the player's layer alone, so a
        // player still on the launch line within attackRange is struck at once.
        if (Physics.Raycast(new Ray(from, attackDir), out var hit, attackRange, 1 << ObjectManager.LAYER_PLAYER) && hit.GameObject.Layer == ObjectManager.LAYER_PLAYER)
        {
            ActivateAttack((int)attackType, force, "");
            AnimAttack?.DisableAttack();
            return;
        }
        var projectile = FreeProjectile();
        // With no projectile free, no shot is fired.
        if (projectile is null) return;
        var weapon = _anim?.Weapon?.Transform;
        float damage = GetAttackDamage(attackType, attackTarget);
        if (weapon is not null) projectile.EnableProjectile(weapon, attackDir, damage, force, attackEffect, attackEffect);
        else projectile.EnableProjectile(from + attackDir * 0.5f, attackDir, damage, force, false, null, attackEffect, attackEffect);
        projectile.direction = attackDir;
        // The weapon leaves the hand with the throw; ExitAttack shows it again.
        if (_anim is { WeaponAnimated: false }) _anim.ShowWeapon(false);
        float dist = player is { } p ? Vector3.Distance(Transform.Position, p.Position) : 0f;
        // The warning stays for the projectile's flight time, 0.5 seconds for 6 units at a speed
        // of 12; a speed of zero takes it away with no delay.
        AnimAttack?.DisableAttack(projectile.speed > 0f ? dist / projectile.speed : 0f);
    }
}
