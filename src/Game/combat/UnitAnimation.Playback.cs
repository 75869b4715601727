/*
 * Static lookups turn an attack type into an animator name, and the Play methods hand that name to
 * the animator, either as a trigger that the controller's transitions act on or as a direct jump
 * or cross-fade to a state. Movement clips are stretched by setting MoveSpeed to clip length over
 * travel time before the trigger is fired. Those lengths come from animDict, which Initialize
 * fills together with _anim, so Initialize has to run first. Without an animator the animation
 * calls do nothing, while sounds, rim changes and return values still happen.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using UnitState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Combat;

/// <summary>The fighter's clips by name: which trigger or state each move, hit and special plays, and how fast.</summary>
public sealed partial class UnitAnimation
{
    public static string GetAttackAnim(AttackType attack, float distance)
    {
        // A distance of -1 or less stands for an attack on the spot, which is what PlayAttack
        // passes; 0 already counts as a moving attack and picks the long clip.
        bool inPlace = distance <= -1f;
        return attack switch
        {
            AttackType.FAST => inPlace ? "Attack" : "AttackLong",
            AttackType.CHARGE => inPlace ? "Charge" : "ChargeLong",
            AttackType.RANGED => "Ranged",
            AttackType.LUNGE => "Lunge",
            AttackType.SPIN => "Spin",
            AttackType.DASH => inPlace ? "Dash" : "DashLong",
            AttackType.STEALTH => inPlace ? "Stealth" : "StealthLong",
            AttackType.DEFEND => "Defend",
            AttackType.DIFFUSE => inPlace ? "Diffuse" : "DiffuseShort",
            AttackType.FINISHER => inPlace ? "Finisher" : "FinisherLong",
            _ => "",
        };
    }

    /// <summary>
    /// Only FAST has a left and a right version, and a side of exactly 0 goes left. Types without a
    /// pivot give an empty name, which Trigger ignores.
    /// </summary>
    public static string GetAttackPivotAnim(AttackType attack, float side) => attack switch
    {
        AttackType.FAST => side > 0f ? "AttackPivotRight" : "AttackPivotLeft",
        AttackType.RANGED => "Ranged",
        AttackType.DIFFUSE => "Diffuse",
        AttackType.FINISHER => "Finisher",
        _ => "",
    };

    public static string GetAttackEntryAnim(AttackType attack) => attack switch
    {
        AttackType.FAST => "AttackEntry",
        AttackType.CHARGE => "ChargeEntry",
        AttackType.RANGED => "RangedEntry",
        AttackType.LUNGE => "LungeEntry",
        AttackType.SPIN => "SpinEntry",
        AttackType.DASH => "DashEntry",
        AttackType.STEALTH => "StealthEntry",
        AttackType.DEFEND => "DefendEntry",
        _ => "",
    };

    public static string GetAttackIdleAnim(AttackType attack) => attack == AttackType.DEFEND ? "DefendEntryIdle" : "";

    public static string GetAttackExitAnim(AttackType attack) => attack switch
    {
        AttackType.FAST => "AttackLongExit",
        AttackType.LUNGE => "LungeExit",
        AttackType.SPIN => "SpinExit",
        AttackType.DEFEND => "DefendExit",
        AttackType.DIFFUSE => "DiffuseShortExit",
        _ => "",
    };

    /// <summary>
    /// Gives 0 for a trigger whose clip was not in the animator's table when animDict was filled.
    /// </summary>
    public float GetAnimLength(string trigger) => animDict.GetValueOrDefault(trigger);

    /// <summary>
    /// One hit takes the entry alone; from two on, a cycle is added for each hit counted. With an
    /// entry of 0.5 s and a cycle of 0.3 s, 1 gives 0.5 s and 3 gives 0.5 + 3 * 0.3 = 1.4 s.
    /// </summary>
    public float GetFinisherLength(int count) => count switch
    {
        0 => 0f,
        1 => GetAnimLength("FinisherEntry"),
        _ => GetAnimLength("FinisherEntry") + count * GetAnimLength("FinisherIdle"),
    };

    // ---- playback ----

    void Trigger(string name)
    {
        // The lookups return an empty name for an attack with no such clip, so callers can pass
        // their result on unchecked.
        if (name.Length > 0) _anim?.SetTrigger(name);
    }

    void Sound(eAudioSource source, string key) => AudioManager.Instance?.PlayAudio(source, key, false);

    public void PlaySpawnEntry(EnemyUnitSpawn.SpawnType spawnType) => _anim?.Play(spawnType == EnemyUnitSpawn.SpawnType.JUMP ? "EntryJump" : "Idle", 0, 0f);
    public void PlaySpawnExit() => Trigger("Spawn");
    public void PlayIntroIdle() => _anim?.Play("Intro_Idle", 0, 0f);
    public void PlayIntro(bool tutorial) => Trigger(tutorial ? "IntroLong" : "Intro");
    public void PlayOutro() => Trigger("Outro");

    public void PlayIdle(bool instant)
    {
        // Instant cuts to the first frame of the state; otherwise the controller's own transition
        // decides when and how idle begins.
        if (instant) _anim?.Play("Idle", 0, 0f);
        else Trigger("Idle");
    }

    public void PlayIdle(float fade) => _anim?.CrossFade("Idle", fade);

    public void PlayStop(bool longMove) => _anim?.CrossFade(longMove ? "MoveLongExit" : "MoveShortExit", 0.125f);

    /// <summary>The player's move: the clip is stretched to the move's duration (slowed with the special slow motion).</summary>
    public void PlayMove(float distance, float speed)
    {
        if (!IsPlayer) return;
        Sound(eAudioSource.PLAYER, MoveSound);
        if (distance <= 0f)
        {
            Trigger("MoveShortExit");
            return;
        }
        // Exactly DIST_MOVE_SHORT still counts as short.
        string clip = distance > DIST_MOVE_SHORT ? "MoveLong" : "MoveShort";
        // Distance 6 at speed 12 takes 0.5 s, so a 1 s clip gets MoveSpeed 2; with SpecialSlow at
        // 0.5 the move takes 1 s and the value drops to 1.
        _anim?.SetFloat("MoveSpeed", GetAnimLength(clip) / (distance / speed / CombatManager.SpecialSlow));
        Trigger(clip);
    }

    public void PlayMove(float distance, float speed, bool flee)
    {
        // Only a fleeing boss is animated here; for other units the call has no effect.
        if (unit is null || !unit.IsBossUnit() || !flee) return;
        _anim?.SetFloat("MoveSpeed", GetAnimLength("MoveLong") / (distance / speed));
        Trigger("MoveLong");
    }

    public void PlayAttackMove(float distance, float speed, AttackType attack)
    {
        // An idle trigger still pending could otherwise be consumed after the attack starts and
        // pull the fighter out of it.
        _anim?.ResetTrigger("Idle");
        var name = GetAttackAnim(attack, distance);
        // MoveSpeed keeps its last value for a player's finisher and for enemy attacks other than
        // DASH. Only the player's travel time is stretched by SpecialSlow.
        if (IsPlayer && attack != AttackType.FINISHER) _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / (distance / speed / CombatManager.SpecialSlow));
        else if (!IsPlayer && attack == AttackType.DASH) _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / (distance / speed));
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlaySpecialMove(float distance, float speed, UnitSpecial.MoveType move)
    {
        var name = move == UnitSpecial.MoveType.JUMP ? "SpecialJump" : "SpecialLong";
        float length = GetAnimLength(name);
        // With no distance or speed there is no travel time to divide by, so the value is the one
        // a half-second move would give: a 0.8 s clip gets 1.6.
        _anim?.SetFloat("MoveSpeed", distance <= 0f || speed <= 0f ? 2f * length : length / (distance / speed));
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlaySpecialMove(float time, UnitSpecial.MoveType move)
    {
        var name = move == UnitSpecial.MoveType.JUMP ? "SpecialJump" : "SpecialLong";
        _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / time);
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlayAttack(AttackType attack)
    {
        _anim?.ResetTrigger("Idle");
        Trigger(GetAttackAnim(attack, -1f));
    }

    public void PlayAttackPivot(AttackType attack, float side)
    {
        _anim?.ResetTrigger("Idle");
        Trigger(GetAttackPivotAnim(attack, side));
    }

    public void PlayAttackEntry(AttackType attack) => Trigger(GetAttackEntryAnim(attack));

    public void PlayAttackIdle(AttackType attack, bool instant)
    {
        var name = GetAttackIdleAnim(attack);
        // DEFEND alone has a held pose; other types leave the animator as it is.
        if (name.Length > 0) _anim?.Play(name, 0, 0f);
    }

    public void PlayAttackExit(AttackType attack, bool asTrigger)
    {
        var name = GetAttackExitAnim(attack);
        // Play has no check for an empty name as Trigger does, so types without an exit must stop
        // here.
        if (name.Length == 0) return;
        if (asTrigger) Trigger(name);
        else _anim?.Play(name, 0, 0f);
    }

    public void PlayAttackFinisherExit() => Trigger("FinisherExit");

    public void PlayHit() => Trigger("Hit");

    /// <summary>A reaction by the hit's share of the remaining health; the root-motion factor of the reaction.</summary>
    public float PlayHit(float fraction)
    {
        // Both bounds are inclusive: 0.1 is still small and 0.25 still medium. Medium and large
        // share the factor 0.9.
        if (fraction <= 0.1f)
        {
            Trigger("HitSmall");
            return 0.8f;
        }
        Trigger(fraction <= 0.25f ? "HitMedium" : "HitLarge");
        return 0.9f;
    }

    public void PlayPull() => Trigger("HitPull");
    public void PlayDazed() => Trigger("Dazed");
    public void PlayDazedExit() => Trigger("DazedExit");
    public void PlayGround() => Trigger("Ground");

    public void PlayGroundIdle()
    {
        // A leftover exit trigger would end the ground pose as soon as it was entered.
        _anim?.ResetTrigger("GroundExit");
        _anim?.CrossFade("GroundIdle", 0.2f);
    }

    public void PlayGroundExit()
    {
        Trigger("GroundExit");
        // Takes off the white rim that SetState gives a grounded enemy, without waiting for the
        // next state change.
        SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
    }

    public void PlayDeath()
    {
        Trigger("Death");
        ShowCircle(false);
    }

    public float PlaySpecialEntry(string action, float time)
    {
        // A 1.5 s state squeezed into 0.5 s runs at 3; a time of 0 or less keeps normal speed. The
        // caller gets the same factor back.
        float speed = time > 0f ? GetStateLength(action) / time : 1f;
        _anim?.SetFloat("SpecialSpeed", speed);
        _anim?.CrossFade(action, 0.1f);
        return speed;
    }

    /// <summary>
    /// The state's own length comes first; animDict, keyed by trigger, serves only when the
    /// controller has no state of that name.
    /// </summary>
    float GetStateLength(string state) => _anim?.Controller is { } c && c.TryGetState(state, out var s) ? s.Length : GetAnimLength(state);

    public void PlaySpecial(string action, float fade) => _anim?.CrossFade(action, fade);

    public void PlaySpecial(string action)
    {
        // Clears an exit left over from an earlier special, which could otherwise cut this one
        // short.
        _anim?.ResetTrigger("SpecialExit");
        _anim?.Play(action, 0, 0f);
    }

    public void PlaySpecialExit() => Trigger("SpecialExit");
}
