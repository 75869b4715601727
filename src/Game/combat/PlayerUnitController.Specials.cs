using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The player's special moves: an aimed special becomes targets, a run or dash, an animation whose events deal the
/// blows, and a payment from the combo meter.
/// </summary>
public partial class PlayerUnitController
{
    /// <summary>The time scale while a spin special winds up; the director's own scale returns when it ends.</summary>
    public const float TIME_SPIN = 0.2f;
    public float specialDistance;
    public bool specialActivated, specialLine;
    public Vector3 specialNavPosition;
    bool spinSlowed;
    /// <summary>The special's looped move sound plays on the fighter's state source.</summary>
    public bool stateSoundPlaying;
    public const float STATE_SOUND_FADE = 0.1f;


    public virtual void OnPlayerAttemptSpecial(PlayerInput input)
    {
        if (input.Index < 0 || input.Index >= _specials.Count) return;
        if (!IsInterruptable())
        {
            if (_state == UnitState.SPECIAL || (_queueWaiting && inputQueued.Type == PlayerInput.InputType.SPECIAL)) return;
            SetInputQueued(input);
            return;
        }
        var special = _specials[input.Index];
        var p = input.Position;
        var o = p;
        switch (special.Target)
        {
            case UnitSpecial.TargetType.SINGLE:
                if (input.Target is not { } t || !t) return;
                specialTargets.Clear();
                specialTargets.Add(t);
                var toPlayer = Transform.Position - p;
                toPlayer.Y = 0f;
                if (toPlayer.LengthSquared() > 1e-8f) o = p + Vector3.Normalize(toPlayer) * attackRangeMin;
                break;
            case UnitSpecial.TargetType.LINE: Fill(ActivateSpecialLine(Transform.Position, p, special.GetDistance())); break;
            case UnitSpecial.TargetType.ARC:
                var ind = AnimSpecial is { } a && a ? a.Transform : Transform;
                Fill(ActivateSpecialArc(ind.Position, ind.Forward, special.GetDistance(), special.GetSize()));
                break;
            case UnitSpecial.TargetType.RADIAL: Fill(ActivateSpecialRadial(p, special.GetDistance())); break;
            default: specialTargets.Clear(); break;
        }
        specialCount = Math.Max(1, specialTargets.Count);
        specialDamageTotal = 0f;
        specialDistance = special.GetDistance();
        specialMove = special.Move;
        specialLine = special.Target == UnitSpecial.TargetType.LINE && special.Move == UnitSpecial.MoveType.LINE;
        // Every aimed point is this input's own: an earlier special's point is never reused.
        specialTargetPosition = p;
        var adjust = Transform.Position;
        bool stand = true;
        switch (special.Move)
        {
            case UnitSpecial.MoveType.NONE:
                navPos = Transform.Position;
                navDir = special.Target == UnitSpecial.TargetType.ARC && AnimSpecial is { } arc && arc ? arc.Transform.Forward : Flat(p - Transform.Position);
                break;
            case UnitSpecial.MoveType.POINT or UnitSpecial.MoveType.JUMP:
                if (!ClampNavigation(p, o, 0f, out var q)) q = Transform.Position;
                if ((q - Transform.Position).LengthSquared() > attackRangeMin * attackRangeMin)
                {
                    specialIndex = input.Index;
                    SetNavigation(q, speedNav, UnitState.SPECIAL);
                    adjust = q;
                    stand = false;
                }
                else
                {
                    navPos = q;
                    navDir = Flat(q - Transform.Position);
                }
                break;
            case UnitSpecial.MoveType.LINE:
                specialNavPosition = o;
                specialTargetPosition = o;
                adjust = o;
                stand = false;
                break;
        }
        if (stand)
        {
            CompleteNavigation(navPos);
            if (navDir.LengthSquared() > 1e-8f) SetFacing(navDir);
            adjust = navPos;
        }
        CombatManager.Instance?.AdjustOffsets(adjust);
        specialIndex = input.Index;
        if (_state != UnitState.SPECIAL) ChangeState(UnitState.SPECIAL);
    }

    void Fill(List<UnitController> found)
    {
        specialTargets.Clear();
        specialTargets.AddRange(found);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    public override void EnterSpecial()
    {
        navTimer = 0.1f;
        specialActivated = specialMove != UnitSpecial.MoveType.LINE;
        specialExit = false;
        specialPaid = false;
        if (specialMove == UnitSpecial.MoveType.LINE || !navValid || navComplete) InitSpecial();
        RaiseSpecial(true, SpecialCurrent?.Target == UnitSpecial.TargetType.NONE);
        // The panels' reset on the special's start puts the director's scale back: a spin keeps its own until it ends.
        if (spinSlowed) Time.TimeScale = TIME_SPIN;
    }

    public override void UpdateSpecial()
    {
        if (!navValid || navComplete) return;
        navTimer -= Time.DeltaTime;
        if (navTimer <= 0f)
        {
            navTimer = 0.1f;
            bool stopped = !IsNavigationActive();
            if (specialActivated)
            {
                if (stopped)
                {
                    CompleteNavigation(Transform.Position);
                    if (specialMove != UnitSpecial.MoveType.LINE) InitSpecial();
                }
            }
            else if (specialLine)
            {
                if (!stopped) HitLineTargets(specialDistance);
                else
                {
                    specialExit = true;
                    CompleteNavigation(Transform.Position);
                    _anim?.PlaySpecialExit();
                    FadeStateSound();
                    CompleteSpecial();
                    // The exit clip raises no event of its own: the dash's end is the special's end.
                    ChangeState(UnitState.IDLE);
                    return;
                }
            }
        }
        if (navAgent is { } agent && agent.DesiredVelocity.LengthSquared() > 1e-6f) UpdateFacing(Vector3.Normalize(agent.DesiredVelocity), 0.125f);
    }

    void HitLineTargets(float reach)
    {
        for (int i = specialTargets.Count - 1; i >= 0; i--)
        {
            var t = specialTargets[i];
            if (!t || (t.Position - Position).LengthSquared() > reach * reach) continue;
            ActivateSpecialEffects(t);
            specialTargets.RemoveAt(i);
        }
    }

    public override void InitSpecial()
    {
        if (SpecialCurrent is not { } special) return;
        _anim?.PlaySpecial(special.Anim);
        if (special.Input == UnitSpecial.InputType.SPIN)
        {
            if (AnimSpecial is { } ind && ind) SetFacing(Flat(ind.Transform.Forward));
            Time.TimeScale = TIME_SPIN;
            spinSlowed = true;
        }
        var first = specialTargets.Count > 0 && specialTargets[0] ? specialTargets[0] : null;
        var toAim = Flat(specialTargetPosition - Position);
        Vector3 face = Vector3.Zero;
        switch (special.Move, special.Target)
        {
            case (UnitSpecial.MoveType.JUMP, UnitSpecial.TargetType.SINGLE) when first is not null:
            case (UnitSpecial.MoveType.NONE or UnitSpecial.MoveType.POINT or UnitSpecial.MoveType.LINE, UnitSpecial.TargetType.SINGLE) when first is not null:
                face = Flat(first.Position - Position);
                break;
            case (UnitSpecial.MoveType.NONE, UnitSpecial.TargetType.LINE or UnitSpecial.TargetType.RADIAL):
            case (UnitSpecial.MoveType.POINT or UnitSpecial.MoveType.LINE, UnitSpecial.TargetType.LINE):
                face = toAim;
                break;
            case (UnitSpecial.MoveType.POINT or UnitSpecial.MoveType.LINE, _):
                face = navDir;
                break;
        }
        if (face.LengthSquared() > 1e-8f) SetFacing(face);
        var d = specialTargetPosition - Position;
        d.Y = 0f;
        switch (special.Move)
        {
            case UnitSpecial.MoveType.NONE when special.Target == UnitSpecial.TargetType.ARC:
                CameraManager.RaiseZoom(2.5f, 15f, new Vector2(specialDistance * 0.25f, 0f));
                break;
            case UnitSpecial.MoveType.NONE when special.Attack == UnitSpecial.AttackType.PROJECTILE_RETURN: break;
            case UnitSpecial.MoveType.NONE:
                var half = special.Target == UnitSpecial.TargetType.NONE ? 0f : d.Length() * 0.5f;
                CameraManager.RaiseZoom(2.5f, 15f, new Vector2(half, 0f));
                break;
            case UnitSpecial.MoveType.POINT or UnitSpecial.MoveType.JUMP: CameraManager.RaiseZoom(4f, 15f, Vector2.Zero); break;
            default: CameraManager.RaiseZoom(2.5f, 15f, Vector2.Zero); break;
        }
    }

    /// <summary>
    /// The special's move: its looped move sound starts and a line special dashes. Every special's animation raises
    /// the event; only a line move has a dash point of its own (a run or jump has already reached its point, and a
    /// dash from there would start the special over when it stops).
    /// </summary>
    public override void MoveSpecial()
    {
        if (_state != UnitState.SPECIAL || SpecialCurrent is not { } special) return;
        if (!string.IsNullOrEmpty(special.StateSFX))
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.PLAYER_STATE, special.StateSFX, true);
            stateSoundPlaying = true;
        }
        if (specialMove != UnitSpecial.MoveType.LINE) return;
        if (!ClampNavigation(specialNavPosition, specialNavPosition, 0f, out var to)) return;
        SetNavigation(to, speedNav, UnitState.NONE);
    }

    /// <summary>The looped move sound fades out with the move's end.</summary>
    void FadeStateSound()
    {
        if (!stateSoundPlaying) return;
        stateSoundPlaying = false;
        AudioManager.Instance?.FadeAudio(eAudioSource.PLAYER_STATE, STATE_SOUND_FADE);
    }

    public override void SlowSpecial(float duration) => CombatManager.Instance?.AttemptSlowCombat(duration);

    public override void ActivateSpecialPull()
    {
        foreach (var t in specialTargets)
            if (t && t is EnemyUnitController e) e.PullUnit(Position);
    }

    public override void ActivateSpecial()
    {
        StopRoutine(nameof(DelayedActivateSpecial));
        StartRoutine(nameof(DelayedActivateSpecial));
    }

    IEnumerator DelayedActivateSpecial()
    {
        if (_state != UnitState.SPECIAL || SpecialCurrent is not { } special) yield break;
        if (special.Target == UnitSpecial.TargetType.NONE) ActivateSpecialEffects();
        else if (special.Attack == UnitSpecial.AttackType.PROJECTILE_RETURN) ThrowReturning(special);
        else
        {
            // One target a frame spreads the blows' cost and their hit effects.
            for (int i = 0; i < specialTargets.Count; i++)
            {
                var t = specialTargets[i];
                if (t) ActivateSpecialEffects(t);
                if (i < specialTargets.Count - 1) yield return null;
            }
        }
        if (special.Attack == UnitSpecial.AttackType.PROJECTILE && special.Target == UnitSpecial.TargetType.SINGLE && _stats?.Weapon == CharacterStatData.WeaponType.DAGGER)
        {
            _anim?.ShowWeapon(false);
            _anim?.ShowWeaponAlt(false);
        }
        else if (special.Attack == UnitSpecial.AttackType.PROJECTILE_RETURN) _anim?.ShowWeapon(false);
        ActivateSpecialVFX(true);
        // A line dash still running pays at its end, with every blow of the dash in its total.
        if (!specialLine || specialExit) PaySpecial();
        specialActivated = true;
    }

    /// <summary>
    /// The weapon flies through the targets nearest first and comes back, or out to the aim point and back; the
    /// camera follows it. With no free returning projectile nothing is thrown and the special still pays.
    /// </summary>
    void ThrowReturning(UnitSpecial special)
    {
        ProjectileReturnController? thrown = null;
        foreach (var p in _projectiles)
            if (!p.Active && p is ProjectileReturnController r) { thrown = r; break; }
        if (thrown is null) return;
        var from = Position + Vector3.UnitY;
        if (specialTargets.Count > 0)
        {
            sortOrigin = Position;
            specialTargets.Sort(byDistance);
            thrown.EnableProjectile(from, specialTargets, special.HitSFX, special.HitVFX);
        }
        else thrown.EnableProjectile(from, specialTargetPosition + Vector3.UnitY, special.HitSFX, special.HitVFX);
        CameraManager.RaiseTarget(thrown.Transform, false);
    }

    static Vector3 sortOrigin;
    static readonly Comparison<UnitController> byDistance = static (a, b) =>
        Vector3.DistanceSquared(a.Position, sortOrigin).CompareTo(Vector3.DistanceSquared(b.Position, sortOrigin));

    /// <summary>The damage joins the meter and every charge is spent, whether or not anything was hit.</summary>
    void PaySpecial()
    {
        // One special is one special move: a line dash reaches here from its activation and from its end, and
        // paying twice would count it twice and put its damage twice on the score and the meter.
        if (specialPaid) return;
        specialPaid = true;
        RaiseAction(ActionType.SPECIAL, combo.Combo, specialCount, specialDamageTotal);
        combo.Special(specialDamageTotal);
        RaiseCombo(combo, true);
        combo.ComboTime = 2f;
    }

    public void CompleteSpecial()
    {
        if (specialLine) HitLineTargets(attackRangeMax);
        PaySpecial();
    }

    public override void ExitSpecial()
    {
        if (specialDamageHeal > 0f)
        {
            _health = Math.Clamp(_health + specialDamageHeal, 0f, _healthMax);
            RaiseDamage(this, specialDamageHeal);
            specialDamageHeal = 0f;
        }
        if (specialLine && !specialExit)
        {
            specialExit = true;
            _anim?.PlaySpecialExit();
            FadeStateSound();
            CompleteSpecial();
        }
        // A special that loops its move sound without a dash still ends it here: nothing else would.
        FadeStateSound();
        if (spinSlowed)
        {
            // The spin's own slow motion ends with it; a pause keeps its stop.
            spinSlowed = false;
            if (Time.TimeScale > 0f) Time.TimeScale = CombatManager.SpecialSlow;
        }
        if (!specialDuration)
        {
            ActivateSpecialVFX(false);
            specialIndex = -1;
            specialTargets.Clear();
            specialActivated = false;
        }
        if (CombatManager.State == CombatManager.CombatState.OUTRO) CameraManager.RaiseZoom(6.5f, 2f, new Vector2(0f, 0.8f));
        else CameraManager.RaiseZoom(0f, 10f, new Vector2(1f, 0.75f));
        RaiseSpecial(false, specialDuration);
    }

    // ---- timed specials: ranged attacks, extra strength, extra speed in a slowed world ----

    public override void TimedSpecial(float duration)
    {
        if (duration > 0f)
        {
            specialDuration = true;
            AnimSpecial?.EnableSpecial(duration);
            AudioManager.Instance?.PlayAudio(eAudioSource.PLAYER_STATE, "SpecialTimed", false);
            RaiseSpecialTimed(duration, specialRanged, GetSpecialCameraEffect());
            return;
        }
        if (!specialDuration) return;
        specialDuration = false;
        AnimSpecial?.DisableSpecial();
        if (specialAttackMod != 0f)
        {
            StopRoutine(nameof(DelayedSpecialEnd));
            StartRoutine(nameof(DelayedSpecialEnd));
        }
        if (specialSpeedMod != 1f) ActivateSpecialSpeed(1f);
        if (CombatManager.SpecialSlow != 1f) ActivateSpecialTime(false);
        if (specialRanged)
        {
            _anim?.ShowWeapon(true);
            ActivateSpecialRanged(false);
            if (_queueWaiting && inputQueued.Type == PlayerInput.InputType.ATTACK && inputQueued.Attack == UnitAttackType.RANGED) ResetInputQueued();
        }
        ActivateSpecialVFX(false);
        _anim?.OnAnimDarkChi(0);
        AudioManager.Instance?.PlayAudio(eAudioSource.PLAYER_STATE, "SpecialEnd", false);
        specialIndex = -1;
        specialTargets.Clear();
        specialActivated = false;
        RaiseSpecialTimed(-1f, false, PostProcessManager.EffectType.NONE);
    }

    /// <summary>The strength bonus outlasts the timer until the attack that was running then has ended.</summary>
    IEnumerator DelayedSpecialEnd()
    {
        var target = attackTarget;
        while (target is not null && target && ReferenceEquals(attackTarget, target) && _state == UnitState.ATTACK) yield return null;
        ActivateSpecialStrength(0f);
    }

    public override void ActivateSpecialStrength(float modifier)
    {
        specialAttackMod = modifier;
        _anim?.SetAttacksSpecial(modifier > 0f);
        SetSpecialAttackEffect(modifier > 0f);
    }

    public override void ActivateSpecialRanged(bool active)
    {
        specialRanged = active;
        SetSpecialAttackEffect(active);
    }

    /// <summary>Speeds from the roster record at the fighter's level, times the factor; 1 puts them back.</summary>
    public override void ActivateSpecialSpeed(float modifier)
    {
        if (_stats is { } stats)
        {
            float nav = stats.SpeedNav.GetValue(_levelFactor), attack = stats.SpeedAttack.GetValue(_levelFactor);
            speedNav = (nav > 0f ? nav : 4f) * modifier;
            speedAttack = (attack > 0f ? attack : 1f) * modifier;
            _anim?.SetAttackSpeed(speedAttack);
            float scalar = Rules.BalanceData.GameVariables?.CombatRating.SPEEDFINISHER_SCALAR ?? 0.5f;
            speedFinisher = scalar * MathF.Round(stats.SpeedFinisher.GetValue(_levelFactor) * modifier, MidpointRounding.AwayFromZero);
        }
        specialSpeedMod = modifier;
    }

    /// <summary>The world slows; the fighter's animator runs on unscaled time so it keeps its own pace.</summary>
    public override void ActivateSpecialTime(bool active)
    {
        specialTimeSlow = active;
        if (_anim?.Anim is { } animator) animator.UpdateMode = active ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        CombatManager.Instance?.AttemptSlowSpecial(active);
        SetSpecialAttackEffect(active);
    }

    // The special's hit effect while a bonus runs, the weapon's own otherwise; an empty key changes nothing.
    void SetSpecialAttackEffect(bool special)
    {
        string key = special ? SpecialCurrent?.HitVFX ?? "" : _stats is { } s ? CharacterStatData.GetWeaponEffect(s.Weapon) : "";
        if (!string.IsNullOrEmpty(key)) attackEffect = key;
    }

    // ---- target tests: the fight's living enemies, by their colliders or, for the arc, by direction ----

    static bool Candidate(EnemyUnitController e) => e && e.State is not (UnitState.DEATH or UnitState.INACTIVE);

    /// <summary>An enemy of the running fight carried by a collider the test touched, or none.</summary>
    static EnemyUnitController? FightEnemy(CombatManager director, Collider c) =>
        c.GameObject.GetComponent<EnemyUnitController>() is { } e && Candidate(e) && director.GetEnemy(e) ? e : null;

    /// <summary>The fight's living enemies whose colliders reach into the circle of distance round the point.</summary>
    public static List<UnitController> ActivateSpecialRadial(Vector3 point, float distance)
    {
        var found = new List<UnitController>();
        if (CombatManager.Instance is not { } director) return found;
        foreach (var c in Physics.OverlapSphere(point, distance, specialMask))
            if (FightEnemy(director, c) is { } e) found.Add(e);
        return found;
    }

    /// <summary>The enemies inside the arc (half-angle size × 180°) with no wall between them and the point.</summary>
    public static List<UnitController> ActivateSpecialArc(Vector3 point, Vector3 forward, float distance, float size)
    {
        var found = new List<UnitController>();
        if (CombatManager.Instance is not { } director) return found;
        var f = Flat(forward);
        float cosLimit = MathF.Cos(size * MathF.PI);
        foreach (var e in director.GetEnemies())
        {
            if (!Candidate(e)) continue;
            var d = e.Position - point;
            d.Y = 0f;
            float len2 = d.LengthSquared();
            if (len2 > distance * distance) continue;
            if (len2 > 1e-8f && Vector3.Dot(Vector3.Normalize(d), f) <= cosLimit) continue;
            if (len2 > 1e-8f && Physics.Raycast(new Ray(point + Vector3.UnitY * 0.5f, Vector3.Normalize(d)), MathF.Min(distance, MathF.Sqrt(len2)), 1 << ObjectManager.LAYER_WALL)) continue;
            found.Add(e);
        }
        return found;
    }

    /// <summary>
    /// The fight's living enemies whose colliders a capsule of radius distance / 2 touches, its axis on the ground
    /// from the point to the aim point and swept upward without end (a corridor of any height).
    /// </summary>
    public static List<UnitController> ActivateSpecialLine(Vector3 point, Vector3 aim, float distance)
    {
        var found = new List<UnitController>();
        if (CombatManager.Instance is not { } director) return found;
        foreach (var hit in Physics.CapsuleCastAll(point, aim, distance * 0.5f, Vector3.UnitY))
            if (hit.Collider is { } c && FightEnemy(director, c) is { } e) found.Add(e);
        return found;
    }
}
