using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Rules.Characters.UnitSpecialEffect.EffectType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Hit resolution of every fighter: an animation's hit moment, what a special does to its caster and to each
/// target, the special's effects and full-screen look, and the six factors of the weapon-advantage cycle.
/// </summary>
public partial class UnitController
{
    /// <summary>What the current special has dealt and stolen; the subclasses read and reset them when it ends.</summary>
    public float specialDamageTotal, specialDamageHeal;
    public float specialTimer, specialDamage;
    public bool specialDuration;
    public float specialAttackMod, specialSpeedMod;
    public Vector3 specialTargetPosition;

    // ---- weapon advantage: (advantage, neutral, disadvantage) ----

    static float ByAdvantage(WeaponType attacker, WeaponType defender, float win, float lose) =>
        CharacterStatData.GetWeaponAdvantage(attacker, defender) switch { 1 => win, -1 => lose, _ => 1f };

    /// <summary>Attack damage of the player and of enemies.</summary>
    public static float GetAttackBonusAdvantage(WeaponType attacker, WeaponType defender) => ByAdvantage(attacker, defender, 1.25f, 0.75f);

    /// <summary>An enemy's wind-up: shorter with the advantage.</summary>
    public static float GetAttackEntryBonusAdvantage(WeaponType attacker, WeaponType defender) => ByAdvantage(attacker, defender, 0.85f, 1.15f);

    public static float GetAttackSpeedAdvantage(WeaponType attacker, WeaponType defender) => ByAdvantage(attacker, defender, 1.15f, 0.85f);

    public static float GetAttackKnockdownAdvantage(WeaponType attacker, WeaponType defender) => ByAdvantage(attacker, defender, 1.6f, 0.6f);

    /// <summary>A unit's health against the player's weapon: more when its weapon beats the player's, less when beaten.</summary>
    public static float GetAttackHealthAdvantage(WeaponType weapon, WeaponType playerWeapon) => ByAdvantage(weapon, playerWeapon, 1.6f, 0.6f);

    /// <summary>An enemy's time on the ground: shorter with the advantage.</summary>
    public static float GetAttackKnockdownTimeAdvantage(WeaponType attacker, WeaponType defender) => ByAdvantage(attacker, defender, 0.6f, 1.3f);

    // ---- hits ----

    /// <summary>The damage of one of this unit's attacks on a target; the player and the enemies give it.</summary>
    public virtual float GetAttackDamage(UnitAttackType type, UnitController? target) => 0f;

    /// <summary>A hit this unit's projectile landed (the player's combo counts it).</summary>
    public virtual void ActivateAttackHit(float damage) { }

    /// <summary>Whether an animation's hit event of that value belongs to the unit's current attack.</summary>
    public bool GetAttackAccepted(int attack) =>
        attackType == UnitAttackType.RANGED || attack == (int)attackType
        || (!IsPlayerUnit() && (attackType is not (UnitAttackType.FAST or UnitAttackType.CHARGE) || attackAuto));

    /// <summary>An animation's hit moment: -1 is the empty hit of a held pose; true when a hit landed.</summary>
    public virtual bool ActivateAttack(int attack, float force, string audioKey)
    {
        string key = string.IsNullOrEmpty(audioKey) ? attackEffect : audioKey;
        if (attack == -1)
        {
            if (navComplete && attackInit && attackTarget is { } t && t)
            {
                t.DamageUnit(this, UnitAttackType.NONE, 0f, 0f, false, false);
                if (!t.IsPlayerUnit()) t.animMultiplier = 0f;
            }
            PlayAttackSound(key);
            return false;
        }
        if (!GetAttackAccepted(attack)) return false;
        if (_state != UnitState.ATTACK)
        {
            if (IsPlayerUnit()) EngineLog.Info("Not in attack state: " + EnumNames<UnitAttackType>.Name((UnitAttackType)attack));
            return false;
        }
        if (attackTarget is null || !attackTarget) return false;
        if (IsPlayerUnit())
        {
            if (!navComplete || !attackInit) return false;
        }
        else
        {
            if (attackInstantHit) attackInstantHit = false;
            else if (Vector3.DistanceSquared(Position, attackTarget.Position) >= attackRange * attackRange) return false;
            if (!attackInit) InitAttack();
        }
        var target = attackTarget;
        if (target is null || !target) return false;
        _effects?.PlayEffect(key, target.PositionTarget, MathX.LookRotation(-Transform.Forward, Vector3.UnitY), false);
        float damage = attackType == UnitAttackType.FINISHER ? target.Health : GetAttackDamage(attackType, target);
        attackDamage = damage;
        target.DamageUnit(this, attackType, damage, force, false, false);
        PlayAttackSound(key);
        return true;
    }

    void PlayAttackSound(string key)
    {
        if (!string.IsNullOrEmpty(key)) AudioManager.Instance?.PlayAudio(IsPlayerUnit() ? eAudioSource.PLAYER : eAudioSource.ENEMY, key, false);
    }

    // ---- specials ----

    /// <summary>The current special's effects on the caster itself.</summary>
    public virtual void ActivateSpecialEffects()
    {
        if (SpecialCurrent is not { } special) return;
        foreach (var e in special.Effects)
        {
            float v = e.GetValue(_levelFactor), d = e.GetDuration(_levelFactor);
            switch (e.Type)
            {
                case EffectType.DAMAGE or EffectType.STEAL: DamageUnit(this, UnitAttackType.FAST, v, 1f, false, false); break;
                case EffectType.DEATH: DamageUnit(this, UnitAttackType.FAST, _health, 1f, false, false); break;
                case EffectType.RANGE:
                    ActivateSpecialRanged(true);
                    specialTimer = d;
                    specialDamage = v;
                    TimedSpecial(specialTimer);
                    break;
                case EffectType.STRENGTH:
                    ActivateSpecialStrength(v - 1f);
                    specialTimer = d;
                    TimedSpecial(specialTimer);
                    break;
                case EffectType.SPEED:
                    ActivateSpecialSpeed(v);
                    ActivateSpecialTime(true);
                    specialTimer = d;
                    TimedSpecial(specialTimer);
                    break;
            }
        }
        if (specialRanged) ChangeState(UnitState.IDLE);
    }

    /// <summary>
    /// The value, force and knockdown of the current special against one target (null: none yet), the later
    /// effect overriding the earlier. Direct hits push harder than projectiles; a boss takes the effect's own value.
    /// </summary>
    public void GetSpecialHit(UnitController? target, bool direct, out float value, out float force, out bool knockdown)
    {
        value = 0f;
        force = 0f;
        knockdown = false;
        if (SpecialCurrent is not { } special) return;
        bool boss = target is not null && target.IsBossUnit();
        foreach (var e in special.Effects)
        {
            float v = e.GetValue(_levelFactor);
            switch (e.Type)
            {
                case EffectType.DAMAGE:
                    value = v;
                    force = direct ? 2f : 1f;
                    break;
                case EffectType.DEATH:
                    value = target is null || boss ? v : target.Health;
                    force = direct ? 3f : 2f;
                    break;
                case EffectType.KNOCKDOWN:
                    if (boss)
                    {
                        value = v;
                        force = 2f;
                    }
                    else knockdown = true;
                    break;
                case EffectType.STEAL:
                    value = v;
                    force = 1f;
                    specialDamageHeal += v;
                    break;
            }
        }
    }

    /// <summary>The current special on one target: a direct hit, or a projectile that deals it on arrival.</summary>
    public virtual void ActivateSpecialEffects(UnitController target)
    {
        if (SpecialCurrent is not { } special || target is null || !target) return;
        switch (special.Attack)
        {
            case UnitSpecial.AttackType.NONE or UnitSpecial.AttackType.WEAPON:
            {
                GetSpecialHit(target, true, out float value, out float force, out bool knockdown);
                if (!string.IsNullOrEmpty(special.HitSFX))
                    AudioManager.Instance?.PlayAudio(IsPlayerUnit() ? eAudioSource.PLAYER : eAudioSource.ENEMY, special.HitSFX, false);
                var toCaster = Position - target.Position;
                if (toCaster.LengthSquared() > 1e-8f) target.SetFacing(Vector3.Normalize(toCaster));
                float damage = GetSpecialDamageValues(value);
                target.DamageUnit(this, UnitAttackType.FAST, damage, force, knockdown, true);
                specialDamageTotal += damage;
                if (!string.IsNullOrEmpty(special.HitVFX))
                    _effects?.PlayEffect(special.HitVFX, target.PositionTarget, MathX.LookRotation(-Transform.Forward, Vector3.UnitY), false);
                break;
            }
            case UnitSpecial.AttackType.PROJECTILE:
            {
                var projectile = FreeProjectile();
                if (projectile is null) return;
                var dir = IsBossUnit() ? Transform.Forward : target.Position - Position;
                dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Transform.Forward;
                GetSpecialHit(target, false, out float value, out float force, out bool knockdown);
                float damage = GetSpecialDamageValues(value);
                projectile.EnableProjectile(Position + Vector3.UnitY + dir, dir, damage, force, knockdown, IsBossUnit() ? null : target, special.HitSFX, special.HitVFX);
                specialDamageTotal += damage;
                break;
            }
        }
    }

    /// <summary>What the returning projectile deals to a target (none: the thrower's aim); nothing is applied here.</summary>
    public void GetSpecialEffects(UnitController? target, out float damage, out float force, out bool knockdown) =>
        GetSpecialHit(target, false, out damage, out force, out knockdown);

    /// <summary>The player's special damage with the territory bonus; everyone else's unchanged.</summary>
    public virtual float GetSpecialDamageValues(float damage)
    {
        if (!IsPlayerUnit() || BalanceData.BonusManager is not { bIsSpecialDamageBonus: true }) return damage;
        if (BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.SPECIAL_DAMAGE) is not { } bonus) return damage;
        return damage + damage * bonus.percentage / 100f;
    }

    /// <summary>The first projectile of the pool that is not flying, or none.</summary>
    public ProjectileController? FreeProjectile()
    {
        // A returning projectile is kept for its special.
        foreach (var p in _projectiles) if (!p.Active && p is not ProjectileReturnController) return p;
        return null;
    }

    /// <summary>A returning projectile of this unit is out.</summary>
    public bool ReturningInFlight
    {
        get
        {
            foreach (var p in _projectiles) if (p.Active && p is ProjectileReturnController) return true;
            return false;
        }
    }

    public virtual void ActivateSpecialEffect(string key)
    {
        if (!string.IsNullOrEmpty(key)) _effects?.PlayEffect(key, specialTargetPosition);
    }

    public virtual void ActivateSpecialVFX(bool active)
    {
        if (specialIndex < 0 || SpecialCurrent is not { } special) return;
        if (active) _effects?.PlayEffects(special.VFX);
        else _effects?.StopEffects(special.VFX);
    }

    public virtual PostProcessManager.EffectType GetSpecialCameraEffect()
    {
        if (!specialDuration) return PostProcessManager.EffectType.NONE;
        if (specialRanged || specialAttackMod > 0f) return PostProcessManager.EffectType.SPECIAL;
        return specialSpeedMod > 0f ? PostProcessManager.EffectType.SPECIAL_SPEED : PostProcessManager.EffectType.SPECIAL_TIME;
    }

    // The caster hooks of the timed specials; the player and the boss fill them.
    public virtual void ActivateSpecialRanged(bool active) => specialRanged = active;
    public virtual void ActivateSpecialStrength(float modifier) => specialAttackMod = modifier;
    public virtual void ActivateSpecialSpeed(float modifier) => specialSpeedMod = modifier;
    public virtual void ActivateSpecialTime(bool active) { }
}
