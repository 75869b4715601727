using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The player's ATTACK state: the run to the enemy, the enemy's reaction at contact (dazed, countered, or the
/// player repelled), every landed hit with the damage formula and the combo meter, the final-blow zoom and the
/// count of hits still needed.
/// </summary>
public partial class PlayerUnitController
{
    public const int ATTACKS_UNKNOWN = 99;
    public const float OPENING_FACTOR = 0.5f;
    public const float REPEL_BLEND = 0.5f;

    enum Reaction { NONE, DAZE, COUNTER, REPEL }

    public override void SetTarget(UnitController? unit)
    {
        var old = attackTarget;
        if (old is not null && old && old.State != UnitState.DEATH) old.SetTargeted(false);
        if (unit is null && old is not null && old && !attackInit && attackType != UnitAttackType.FINISHER
            && old.State is not (UnitState.DEATH or UnitState.INACTIVE))
            old.State = UnitState.IDLE;
        if (!ReferenceEquals(unit, old)) combo.ComboHit = 0;
        attackTarget = unit;
    }

    public override void EnterAttack()
    {
        attackInit = false;
        attackPivot = false;
        if (attackType != UnitAttackType.FINISHER) ActiveAttack(true);
        _anim?.SetAttacksLeft(ATTACKS_UNKNOWN);
        animExit = false;
        navTimer = 0f;
        if (attackType == UnitAttackType.FINISHER)
        {
            stateTimer = speedAttack > 0f ? speedFinisher / speedAttack : speedFinisher;
            ActivateAttackFinal();
        }
        _anim?.ShowWeaponTrails();
        if (navComplete)
        {
            attackPivot = true;
            InitAttack();
        }
        if (!m_AttackedOnce)
        {
            m_AttackedOnce = true;
            FightQuestReports.ReportWeapon(attackWeaponType);
        }
    }

    /// <summary>The weapon the fighter first attacked with in this fight, for the quest reports.</summary>
    public static CharacterStatData.WeaponType DailyQuestWeapon
    {
        get => Quests.DailyQuestSystem.WeaponUsed;
        set => Quests.DailyQuestSystem.WeaponUsed = value;
    }

    public override void UpdateAttack()
    {
        if (specialRanged) return;
        var target = attackTarget;
        if (target is null || !target || target.State == UnitState.DEATH
            || (target.State == UnitState.GROUND && target is EnemyUnitController { IsFinishable: true } && attackType != UnitAttackType.FINISHER))
        {
            ChangeState(UnitState.IDLE);
            return;
        }
        float dt = Time.DeltaTime;
        if (navFacing)
        {
            var v = navAgent?.DesiredVelocity ?? Vector3.Zero;
            var toTarget = target.Transform.Position - Transform.Position;
            if (v.LengthSquared() > 1e-6f) UpdateFacing(GetAttackValid(true) ? toTarget : v, NAV_ROTATE);
            else SetFacing(toTarget);
        }
        if (navComplete)
        {
            if (attackType == UnitAttackType.FINISHER && !animExit)
            {
                stateTimer -= dt / CombatManager.SpecialSlow;
                if (stateTimer <= 0f)
                {
                    _anim?.PlayAttackFinisherExit();
                    animExit = true;
                }
            }
            else ContinueChain(target);
            return;
        }
        if (navAgent is { PathPending: true }) return;
        navTimer -= dt / CombatManager.SpecialSlow;
        if (navTimer > 0f) return;
        if (!IsNavigationActive() || GetAttackValid(false))
        {
            CompleteNavigation(Transform.Position);
            if (!attackInit) InitAttack();
        }
        navTimer = TIME_PATH;
    }

    /// <summary>
    /// The attack clips chain while hits are left: once a tap's clip has played out on a target still reeling from
    /// it, the next tap of the chain follows, as the animator's attacks-left loop does.
    /// </summary>
    void ContinueChain(UnitController target)
    {
        // A fight a lesson holds still could never play the clip out, and the touch the lesson asks would wait behind it.
        if (Time.TimeScale == 0f) return;
        if (!attackInit || attackActive || attackType != UnitAttackType.FAST || _anim is not { } anim) return;
        if (anim.attacksLeft <= 0 || anim.attacksLeft >= ATTACKS_UNKNOWN && combo.ComboHit == 0) return;
        if (target.State != UnitState.DAZED || inputQueued.Type != PlayerInput.InputType.NONE) return;
        if (anim.Anim is not { } animator || animator.CurrentStateName != "Idle") return;
        ActiveAttack(true);
        anim.PlayAttackPivot(attackType, attackRot);
    }

    public override void ExitAttack()
    {
        base.ExitAttack();
        _anim?.HideWeaponTrails();
        if (attackFinal && CombatManager.State != CombatManager.CombatState.OUTRO)
        {
            CameraManager.RaiseZoom(0f, 400f, Vector2.Zero);
            attackFinal = false;
        }
        attackType = UnitAttackType.NONE;
    }

    public override void InitAttack()
    {
        var target = attackTarget;
        if (target is null || !target || target.State == UnitState.DEATH)
        {
            ChangeState(UnitState.IDLE);
            return;
        }
        attackInit = true;
        if (target.State == UnitState.GROUND)
        {
            PlayAttackAnim();
            return;
        }
        var reaction = target.State == UnitState.ATTACK
            ? GetReaction(target, attackType)
            : target.IsNavigationFlee() ? Reaction.REPEL : Reaction.DAZE;
        switch (reaction)
        {
            case Reaction.COUNTER:
                RaiseAction(ActionType.COUNTER, combo.Combo, 1, GetAttackDamage(attackType, target));
                target.SetDaze(UnitDazeType.INTERRUPT, interruptMultiplier);
                break;
            case Reaction.DAZE:
                target.SetDaze(UnitDazeType.HIT, 1f);
                break;
            case Reaction.REPEL:
                ResetPlayerAttack(true);
                _anim?.PlayIdle(REPEL_BLEND);
                attackType = UnitAttackType.NONE;
                target.SetAttackInstant(true);
                inputEnabled = false;
                if (_state == UnitState.DAZED) EnterDazed();
                else ChangeState(UnitState.DAZED);
                return;
        }
        PlayAttackAnim();
    }

    void PlayAttackAnim()
    {
        if (attackPivot) _anim?.PlayAttackPivot(attackType, attackRot);
        else _anim?.PlayAttackExit(attackType, false);
    }

    /// <summary>What an attacking enemy does to the player's attack at contact.</summary>
    Reaction GetReaction(UnitController enemy, UnitAttackType attack)
    {
        bool ranged = attack == UnitAttackType.RANGED, swipe = attack == UnitAttackType.DIFFUSE;
        return enemy.AttackType switch
        {
            UnitAttackType.FAST => ranged ? Reaction.DAZE : swipe ? Reaction.REPEL : Reaction.COUNTER,
            UnitAttackType.CHARGE or UnitAttackType.LUNGE or UnitAttackType.DASH => ranged ? Reaction.DAZE : swipe ? Reaction.COUNTER : Reaction.REPEL,
            UnitAttackType.RANGED => Reaction.COUNTER,
            UnitAttackType.SPIN => enemy.AttackActive && enemy is EnemyUnitController { IsAttackMove: true } ? Reaction.REPEL : Reaction.DAZE,
            UnitAttackType.STEALTH => Reaction.DAZE,
            UnitAttackType.DEFEND => ranged && specialRanged ? Reaction.NONE : Reaction.REPEL,
            _ => Reaction.DAZE,
        };
    }

    /// <summary>An animation's hit: lands through the shared hit, then feeds the combo and the hit counter.</summary>
    public override bool ActivateAttack(int attack, float force, string audioKey)
    {
        if (!base.ActivateAttack(attack, force, audioKey)) return false;
        var target = attackTarget;
        float dealt = attackDamage;
        if (attackType == UnitAttackType.FINISHER) RaiseAction(ActionType.FINISHER, combo.Combo, 1, dealt);
        ActivateAttackHit(dealt);
        if (target is BossUnitController boss && boss.IsNavigationFlee()) SetTarget(null);
        if (attackType != UnitAttackType.FAST) attackType = UnitAttackType.FAST;
        if (attackTarget is EnemyUnitController enemy && enemy && enemy.Health > 0f) _anim?.SetAttacksLeft(GetAttacksLeft(attackType, enemy));
        return true;
    }

    /// <summary>A landed hit, of the animation or of a projectile: the chain grows and the meters fill.</summary>
    public override void ActivateAttackHit(float damage)
    {
        if (_state == UnitState.SPECIAL) return;
        combo.Hit(attackType == UnitAttackType.FINISHER ? combo.IncrementMax : damage, specialDuration);
        RaiseCombo(combo, false);
        RaiseAction(ActionType.COMBO, combo.Combo, combo.ComboHit, damage);
        combo.ResetTime(TIME_COMBO);
    }

    /// <summary>The ranged special's shot: the first free projectile flies from the aim point toward the target, homing on it.</summary>
    public override void ActivateAttackRanged(float force)
    {
        var target = attackTarget;
        if (target is null || !target || FreeProjectile() is not { } projectile) return;
        var dir = target.Position - Position;
        dir.Y = 0f;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Transform.Forward;
        projectile.EnableProjectile(PositionTarget + dir, dir, specialDamage, force, false, target, attackEffect, attackEffect);
        _anim?.ShowWeapon(false);
    }

    public bool GetAttackValid(bool max)
    {
        if (attackTarget is not { } t || !t) return false;
        float r = max ? attackRangeMax : attackRange;
        return (t.Transform.Position - Transform.Position).LengthSquared() <= r * r;
    }

    /// <summary>Damage = a × (b + combo multiplier × chain hits); the opening hit deals half unless the enemy was countered.</summary>
    public override float GetAttackDamage(UnitAttackType attack, UnitController? target)
    {
        if (target is null) return 0f;
        float a = GetAttackBonusAdvantage(attackWeaponType, target.WeaponType) + specialAttackMod;
        float b = attacks.GetValueOrDefault(attack);
        if (combo.ComboHit > 0) return a * (b + attackComboMultiplier * combo.ComboHit);
        return target.DazeType == UnitDazeType.INTERRUPT ? a * b : a * b * OPENING_FACTOR;
    }

    /// <summary>Hits still needed to kill, or 99 when the enemy would be knocked down first (or the attack deals nothing).</summary>
    public int GetAttacksLeft(UnitAttackType attack, EnemyUnitController enemy)
    {
        float a = GetAttackBonusAdvantage(attackWeaponType, enemy.WeaponType) + specialAttackMod;
        float d = attacks.GetValueOrDefault(attack);
        float first = GetAttackDamage(attack, enemy);
        int kill = CountHits(first, d, a, enemy.Health);
        int down = CountHits(first, d, a, enemy.HealthKnockdown);
        if (down < kill) return ATTACKS_UNKNOWN;
        if (!enemy.IsFinishable) ActivateAttackFinal();
        return kill;
    }

    int CountHits(float first, float d, float a, float health)
    {
        if (d <= 0f) return ATTACKS_UNKNOWN;
        if (first >= health) return 1;
        int n = 1;
        float total = first;
        int c0 = combo.ComboHit;
        while (total < health && n < ATTACKS_UNKNOWN)
        {
            total += a * (d + attackComboMultiplier * (c0 + n));
            n++;
        }
        return n;
    }

    /// <summary>The same count as a plain function of the hit's numbers.</summary>
    public int getHitsLeft(float damage, float attackDamage, float health, int comboCount, float bonus)
    {
        if (attackDamage <= 0f) return ATTACKS_UNKNOWN;
        if (damage >= health) return 1;
        int n = 1;
        float total = damage;
        while (total < health && n < ATTACKS_UNKNOWN)
        {
            total += (attackComboMultiplier * (comboCount + n) + attackDamage) * bonus;
            n++;
        }
        return n;
    }

    public void ActivateAttackFinal()
    {
        if (attackFinal || !CombatManager.EnemyFinal) return;
        attackFinal = true;
        CameraManager.RaiseZoom(5.5f, 8f, new Vector2(1f, 0.75f));
    }
}
