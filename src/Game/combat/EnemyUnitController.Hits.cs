/*
 * Handles what is done to an enemy rather than what it decides: damage, daze, knockdown, death,
 * its return to the pool, and the player's pull, special, stealth and targeting calls. DamageUnit
 * chooses between DAZED and GROUND, and the Enter, Update and Exit methods then run the chosen
 * state. Daze and knockdown each run in two stages told apart by animExit: a timed hold, then a
 * getting-up clip, then IDLE. Death gives up the collider, agent and ring slot, and after a delay
 * parks the unit as INACTIVE. The state timers, knockdownDamage and attackTargeted are shared with
 * the waiting and attack code.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

public partial class EnemyUnitController
{
    // ---- hits ----

    public override void DamageUnit(UnitController? unit, UnitAttackType attack, float damage, float force, bool knockdown, bool isSpecial)
    {
        // The base call comes first because the checks below judge the hit by _healthDamage and
        // _health. A negative damage figure or a unit with no health left gets no daze or
        // knockdown here.
        base.DamageUnit(unit, attack, damage, force, knockdown, false);
        if (_healthDamage < 0f || _health <= 0f) return;
        // Knockdown builds up from non-ranged hits that carry force; ranged hits can daze but add
        // nothing to the total.
        if (attack != UnitAttackType.RANGED && force > 0f) knockdownDamage += _healthDamage;
        if (!IsBossUnit()) dazeTimer += dazeMultiplier * TIME_DAZED;
        SetFacingPlayer();
        // Two ways down: the built-up total reaches the threshold on a hit that is not a special,
        // or the hit itself asks for a knockdown. A boss ignores the second way and tries to flee
        // instead of falling. With a threshold of 50, hits of 20, 20 and 15 within one daze total
        // 55 and knock the unit down.
        if ((knockdownDamage >= knockdownThreshold && !isSpecial) || (knockdown && !IsBossUnit()))
        {
            if (IsBossUnit()) AttemptFlee(unit!);
            else if (_state == UnitState.GROUND) EnterGround();
            else ChangeState(UnitState.GROUND);
            return;
        }
        // A unit already dazed re-enters the state directly, which clears animExit, so a hit
        // during the recovery clip starts the daze stage over.
        if (_state == UnitState.DAZED) EnterDazed();
        else ChangeState(UnitState.DAZED);
        // Unscaled time limits hit clips to one per TIME_DAZED_ANIM even while the game runs
        // slowed. The multiplier is the damage as a share of the health left: 10 damage with 40
        // left gives 0.25.
        if (Time.UnscaledTime - dazeTime > TIME_DAZED_ANIM && _anim is not null)
        {
            dazeAnimMultiplier = _anim.PlayHit(_health > 0f ? _healthDamage / _health : 1f);
            dazeTime = Time.UnscaledTime;
        }
    }

    public override void EnterDazed()
    {
        animExit = false;
        if (navEnabled || navValid) StopNavigation(false);
        else _anim?.SetDirection(Vector3.Zero);
    }

    /// <summary>
    /// The first time the timer runs out, the exit clip starts and the timer is set to 0.2667 s for
    /// it; the second time, the unit goes to IDLE. A targeted unit's timer stands still, so it
    /// stays dazed while the player's attack is on its way.
    /// </summary>
    public override void UpdateDazed()
    {
        if (attackTargeted) return;
        dazeTimer -= Time.DeltaTime;
        if (dazeTimer > 0f) return;
        if (animExit) ChangeState(UnitState.IDLE);
        else
        {
            animExit = true;
            dazeTimer = 0.2667f;
            _anim?.PlayDazedExit();
        }
    }

    public override void ExitDazed()
    {
        navEnabled = !CombatManager.SpecialActive && CombatManager.State != CombatManager.CombatState.OUTRO;
        // Leaving the daze wipes an ordinary enemy's knockdown total, so its hits must follow each
        // other within one daze to add up. A boss carries its total over.
        if (!IsBossUnit()) knockdownDamage = 0f;
        dazeMultiplier = 1f;
        dazeTime = 0f;
    }

    public override void EnterGround()
    {
        KXA.ExpectedDoubleTapCount++;
        // A tutorial counter, not a fault: a debug line, and no text built in a fight without debug logging.
        if (Platform.Diagnostics.Debug.DebugLogEnabled)
            Platform.Diagnostics.Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ExpectedDoubleTapCount: {0}", KXA.ExpectedDoubleTapCount));
        animExit = false;
        // timeGround already includes the weapon advantage worked out in InitializeEnemyStats.
        stateTimer = timeGround;
        animMultiplier = 2f;
        _anim?.PlayGround();
        _anim?.SetDirection(Vector3.Zero);
    }

    /// <summary>A lesson asking for the finisher keeps its foe down until the touch is made.</summary>
    public bool HeldDown { get; private set; }

    /// <summary>
    /// Holds the foe on the ground (on) or lets it get up when its time is out (off). A foe already getting up is
    /// put back down: at slow frames a lesson's waits may end after its time on the ground ran out, and a finisher
    /// asked on a foe getting up could never be made.
    /// </summary>
    public void HoldDown(bool on)
    {
        HeldDown = on;
        if (!on || _state != UnitState.GROUND || !animExit) return;
        animExit = false;
        // The timer may hold what is left of the getting-up stage, so it is raised to at least
        // half a second: 0.2 becomes 0.5, while 1.4 stays. Clearing animExit above also makes
        // IsFinishable true again.
        stateTimer = MathF.Max(stateTimer, 0.5f);
        _anim?.PlayGround();
    }

    public override void UpdateGround()
    {
        // The time on the ground stands still while the unit is targeted, held down or barred from
        // navigating. After that the stages are timeGround lying down, 2 s getting up, then IDLE.
        if (attackTargeted || !navEnabled || HeldDown) return;
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0f) return;
        if (animExit) ChangeState(UnitState.IDLE);
        else
        {
            _anim?.PlayGroundExit();
            stateTimer = 2f;
            animExit = true;
        }
    }

    // ---- death ----

    public override void EnterDeath()
    {
        var p = player;
        // The body is thrown away from the player along the floor. With no player, or one at the
        // same spot, it goes backwards instead, since normalizing a zero vector would give NaN.
        var v = p is not null ? Transform.Position - p.Position : -Transform.Forward;
        v.Y = 0f;
        var nv = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Transform.Forward;
        var f = Transform.Forward;
        Vector3 bloodOffset;
        float bloodScale = 1f;
        // A unit killed on its feet or while getting up becomes a ragdoll, pushed in proportion to
        // the hit's force. One killed lying down plays a death clip unless the weapon or character
        // below calls for a ragdoll.
        if (_statePrev != UnitState.GROUND || animExit)
        {
            _anim?.EnableRagdollPhysics(true, false);
            _anim?.ApplyRagdollForce(_healthDamageForce * (nv * 75f) + new Vector3(0f, 25f, 0f));
            bloodOffset = -1.5f * f;
            // Blood lands 1.5 units behind the unit; without walkable floor within 0.25 of that
            // point it is drawn at 0.65 size.
            bloodScale = NavMesh.SamplePosition(Transform.Position + bloodOffset, out _, 0.25f, NavMesh.WalkableArea) ? 1f : 0.65f;
        }
        else
        {
            var weapon = p?.WeaponType ?? CharacterStatData.WeaponType.NONE;
            if (weapon is CharacterStatData.WeaponType.HAMMERAXE or CharacterStatData.WeaponType.HAND)
            {
                _anim?.EnableRagdollPhysics(true, false);
                _anim?.ApplyRagdollForce(nv * 100f + new Vector3(0f, 125f, 0f));
            }
            else if (p is not null && (int)p.ID is 12 or 51)
            {
                _anim?.EnableRagdollPhysics(true, false);
                _anim?.ApplyRagdollForce(nv * 100f);
            }
            else _anim?.PlayDeath();
            bloodOffset = -0.5f * f;
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.ENEMY, "Death", false);
        // The wider search of 3 units moves the blood onto walkable floor, and no blood is raised
        // if there is none. The height of 0.01 keeps it just above the ground plane.
        if (NavMesh.SamplePosition(Transform.Position + bloodOffset, out var hit, 3f, NavMesh.WalkableArea))
            ObjectManager.RaiseUnitBlood(_statePrev != UnitState.GROUND ? BloodObject.BloodType.SPRAY : BloodObject.BloodType.POOL,
                new Vector3(hit.Position.X, 0.01f, hit.Position.Z), -f, bloodScale);
        AnimInput?.DisableInput();
        AnimAttack?.DisableAttack();
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        StopNavigation(false);
        if (navAgent is not null) navAgent.Enabled = false;
        RaiseDeath(this);
        // The slot goes back to the director so another enemy can take it, and -1 marks this unit
        // as holding none.
        if (_offsetIndex >= 0)
        {
            Director?.ResetOffset(_offsetIndex);
            _offsetIndex = -1;
        }
        stateTimer = TIME_DEATH;
        if (Platform.Diagnostics.Debug.DebugLogEnabled) Platform.Diagnostics.Debug.Log(Quests.DailyQuestSystem.Text("Death character=" + EnumNames<eEnemyCharacter>.Name(m_CharacterType)));
        FightQuestReports.ReportEnemyDeath(m_CharacterType);
    }

    public override void UpdateDeath()
    {
        // During the outro the countdown stops, so bodies stay where they fell.
        if (CombatManager.State == CombatManager.CombatState.OUTRO) return;
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0f) return;
        ChangeState(UnitState.INACTIVE);
        Transform.Position = ObjectManager.PosInit;
        RaiseInactive(this);
    }

    public override void EnterInactive()
    {
        base.EnterInactive();
        dazeMultiplier = 1f;
        // With the type at NONE, the next EnterIdle picks a new attack instead of keeping the one
        // from the last life.
        attackType = UnitAttackType.NONE;
        // On the first entry, from NONE, there is no ragdoll to undo.
        if (_statePrev != UnitState.NONE) _anim?.EnableRagdollPhysics(false, true);
    }

    public override void ExitInactive()
    {
        base.ExitInactive();
        _anim?.EnableRagdollPhysics(false, false);
        if (GetComponent<Collider>() is { } collider) collider.Enabled = true;
    }

    // ---- reactions to the player ----

    public override void PullUnit(Vector3 pos)
    {
        if (_state is UnitState.DEATH or UnitState.INACTIVE) return;
        // The path under way is completed on the spot before navigation stops, so the pull does
        // not compete with an old destination.
        if (navValid && !navComplete) CompleteNavigation(Transform.Position);
        StopNavigation(false);
        var d = pos - Transform.Position;
        if (d.LengthSquared() > 1e-8f) SetFacing(d);
        if (_state is UnitState.DAZED or UnitState.GROUND) ChangeState(UnitState.IDLE);
        float s = d.LengthSquared();
        // The clip multiplier grows with distance, compared in squares: beyond 3 units gives 3,
        // beyond 2 gives 2, beyond 1 gives 1, otherwise 0. A pull of 2.5 units has a square of
        // 6.25 and gives 2.
        animMultiplier = s > 9f ? 3f : s > 4f ? 2f : s > 1f ? 1f : 0f;
        _anim?.PlayPull();
    }

    public override void SpecialUnit(UnitSpecial? special, float time)
    {
        // A special turns the highlight and its input on; null means the special is over and turns
        // them off, with time passed to the mesh reset.
        if (special is not null)
        {
            _anim?.SetRimOverride(true);
            _anim?.SetHighlightMesh(true);
            AnimInput?.EnableInput(special);
        }
        else
        {
            _anim?.SetRimOverride(false);
            _anim?.ResetHighlightMesh(time);
            AnimInput?.DisableInput();
        }
    }

    public override void StealthUnit(bool stealth)
    {
        // A targeted unit does not take a stealth request, and one already in stealth is brought
        // out of it.
        if (!attackTargeted) base.StealthUnit(stealth);
        else if (navStealth) base.StealthUnit(false);
    }

    public override void SetTargeted(bool targeted)
    {
        attackTargeted = targeted;
        base.SetTargeted(targeted);
        if (_state == UnitState.ATTACK) AnimAttack?.DisableAttack();
    }

    /// <summary>A tutorial's forced attack; a time of -1 with DEFEND makes the guard last until the tutorial ends it.</summary>
    public override void TutorialUnit(UnitAttackType attack, float time)
    {
        navImmune = time == -1f && attack == UnitAttackType.DEFEND;
        if (attack == UnitAttackType.DEFEND)
        {
            // A unit already guarding returns here, before its timer or state is touched.
            if (attackType == UnitAttackType.DEFEND) return;
            if (attackType == UnitAttackType.SPIN && attackActive) _effects?.StopEffect(EFFECT_SPIN, false);
        }
        attackType = attack;
        if (_state == UnitState.ATTACK)
        {
            attackEntry = false;
            EnterAttack();
            _anim?.SetState(UnitState.ATTACK, attack);
        }
        else ChangeState(UnitState.ATTACK);
        // Set last so that it overrides the timer chosen on entering the attack; a negative time
        // leaves that timer alone.
        if (time >= 0f) stateTimer = time;
    }
}
