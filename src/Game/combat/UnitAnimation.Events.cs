/*
 * Hands a figure over between its animator and physics, and passes its clips' events on to the
 * unit, effects, sound and camera. EnableRagdollPhysics is the switch: turned on it also drops the
 * weapons, turned off it puts hips and weapons back at their stored places. ApplyRagdollForce
 * belongs after it, once the bodies are loose. Weapon slots 0, 1 and 2 (main, alternate, special)
 * mean the same in the drop and equip events and in WeaponDropped. Many event handlers check the
 * unit's state first, so an event that comes outside its attack or special does nothing.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using UnitState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Combat;

/// <summary>The ragdoll and the weapons' bodies, the weapons' places, and the clips' animation events forwarded to the unit.</summary>
public sealed partial class UnitAnimation
{
    /// <summary>
    /// The two flags give three results: (false, false) is animated, enable true is a ragdoll, and
    /// (false, true) is neither, with animator, own collider and blob shadow off while hips and
    /// weapons are still reset.
    /// </summary>
    public void EnableRagdollPhysics(bool enable, bool inactive)
    {
        bool animated = !(enable || inactive);
        if (_anim is not null) _anim.Enabled = animated;
        if (GetComponent<Collider>() is { } own) own.Enabled = animated;
        if (useBlobShadow) blobShadow?.SetActive(animated);
        if (unit is not null && unit.IsBossUnit()) ShowCircle(false);
        // The player and a figure without a hip body stop here: animator, collider and shadow are
        // already switched, but RagdollActive, the hips and the weapons stay untouched.
        if (rigidBase is null || unit is null || unit.IsPlayerUnit()) return;
        RagdollActive = enable;
        // Back from a fall the hips take their place in the figure again.
        if (!enable)
        {
            rigidBase.Transform.LocalPosition = rigidBasePos;
            rigidBase.Transform.LocalRotation = rigidBaseRot;
        }
        // The figure's ragdoll is the one body on its hips, the parts following it.
        SetRagdollBody(rigidBase, enable);
        if (!enable)
        {
            ResetWeapons();
            return;
        }
        OnAnimDropWeapon(0);
        OnAnimDropWeapon(1);
        OnAnimDropWeapon(2);
    }

    /// <summary>
    /// Stop comes after the flags in both directions, so a throw has to be applied after this call,
    /// not before it.
    /// </summary>
    static void SetRagdollBody(Rigidbody body, bool enable)
    {
        body.DetectCollisions = enable;
        body.UseGravity = enable;
        body.IsKinematic = !enable;
        body.AngularDrag = RAGDOLL_ANGULAR_DRAG;
        body.Interpolate = enable;
        body.Stop();
        if (body.GetComponent<Collider>() is { } c) c.Enabled = enable;
    }

    /// <summary>The ragdoll is thrown: the force at once on the hips with its spin, a small share of it on each weapon.</summary>
    public void ApplyRagdollForce(Vector3 force)
    {
        if (rigidBase is not null)
        {
            rigidBase.AddForce(force, ForceMode.Impulse);
            rigidBase.AddRelativeTorque(RagdollTorque, ForceMode.Force);
        }
        // This share comes on top of the backward push each weapon got when it was dropped.
        rigidWeapon?.AddForce(force * RAGDOLL_WEAPON_SHARE, ForceMode.Impulse);
        rigidWeaponAlt?.AddForce(force * RAGDOLL_WEAPON_SHARE, ForceMode.Impulse);
        rigidWeaponSpecial?.AddForce(force * RAGDOLL_WEAPON_SHARE, ForceMode.Impulse);
    }

    /// <summary>
    /// The bodies are made inert before the weapons are placed, so physics does not pull them off
    /// the bones again. It also brings back a weapon that an equip event had moved to another bone.
    /// </summary>
    public void ResetWeapons()
    {
        for (int i = 0; i < WeaponDropped.Length; i++) WeaponDropped[i] = false;
        MakeInert(rigidWeapon);
        MakeInert(rigidWeaponAlt);
        MakeInert(rigidWeaponSpecial);
        PlaceAtBone(_weapon, weaponBone, weaponPos, weaponRot);
        PlaceAtBone(_weaponAlt, weaponAltBone, weaponAltPos, weaponAltRot);
        PlaceAtBone(_weaponSpecial, weaponSpecialBone, weaponSpecialPos, weaponSpecialRot);
    }

    /// <summary>
    /// Position and angles are local to the bone, so the result does not depend on where the weapon
    /// lay before.
    /// </summary>
    static void PlaceAtBone(GameObject? weapon, Transform? bone, Vector3 pos, Vector3 rot)
    {
        if (weapon is null) return;
        weapon.Transform.SetParent(bone, keepWorld: false);
        weapon.Transform.LocalPosition = pos;
        weapon.Transform.LocalEulerAngles = rot;
    }

    /// <summary>The weapon leaves the hand: its body comes off the model, falls and is pushed one unit back from the figure.</summary>
    public void OnAnimDropWeapon(int index)
    {
        // An index outside 0 to 2 gives no body and returns, which also keeps the WeaponDropped
        // access below in range.
        var body = index switch { 0 => rigidWeapon, 1 => rigidWeaponAlt, 2 => rigidWeaponSpecial, _ => null };
        if (body is null) return;
        WeaponDropped[index] = true;
        // Hung under the unit instead of the bone, the weapon no longer follows the hand; keeping
        // its world place stops it from jumping as it lets go.
        body.Transform.SetParent(unit?.Transform ?? Transform.Parent, keepWorld: true);
        body.DetectCollisions = true;
        body.UseGravity = true;
        body.IsKinematic = false;
        if (body.GetComponent<Collider>() is { } c) c.Enabled = true;
        body.AddForce(-Transform.Forward, ForceMode.Impulse);
    }

    // ---- animation events ----

    void OnAnim_Spawn() => unit?.ActivateSpawn();
    void OnAnim_SpawnIntro() => unit?.IntroSpawn();

    /// <summary>
    /// Int picks the slot and the sign of Float the direction. Int 1 with Float -1 puts the
    /// alternate weapon back on its own bone; Int 1 with Float 0 moves it to the bone named in
    /// String.
    /// </summary>
    void OnAnim_EquipWeapon(AnimationEvent e)
    {
        var (weapon, bone, pos, rot) = e.Int switch
        {
            0 => (_weapon, weaponBone, weaponPos, weaponRot),
            1 => (_weaponAlt, weaponAltBone, weaponAltPos, weaponAltRot),
            2 => (_weaponSpecial, weaponSpecialBone, weaponSpecialPos, weaponSpecialRot),
            _ => (null, null, default, default),
        };
        if (weapon is null) return;
        if (e.Float < 0f)
        {
            PlaceAtBone(weapon, bone, pos, rot);
            return;
        }
        // An empty or unknown bone name leaves the target null, and the weapon is then detached
        // from its bone.
        var target = string.IsNullOrEmpty(e.String) ? null : Transform.FindDeep(e.String);
        // The special weapon snaps to the target's origin; the other two keep their world pose and
        // only change parent.
        if (e.Int == 2)
        {
            weapon.Transform.SetParent(target, keepWorld: false);
            weapon.Transform.LocalPosition = Vector3.Zero;
            weapon.Transform.LocalRotation = Quaternion.Identity;
        }
        else weapon.Transform.SetParent(target, keepWorld: true);
    }

    /// <summary>
    /// Only 1 shows; any other value hides. The toggles below read their value the same way.
    /// </summary>
    void OnAnim_ToggleWeapon(int value) => ShowWeapon(value == 1);

    void OnAnim_ToggleWeapons(int value)
    {
        ShowWeapon(value == 1);
        ShowWeaponAlt(value == 1);
        ShowWeaponSpecial(value == 1);
    }

    void OnAnim_ToggleTrail(int value)
    {
        if (value == 1) ShowWeaponTrails();
        else HideWeaponTrails();
    }

    void OnAnim_AttackActive(int value) => unit?.ActiveAttack(value == 1);
    void OnAnim_AttackNav() => unit?.NavAttack();

    /// <summary>
    /// The time is stored first, so it is in place when StealthUnit runs.
    /// </summary>
    void OnAnim_AttackStealth(float time)
    {
        if (unit is null || unit.State != UnitState.ATTACK) return;
        stealthTime = time;
        unit.StealthUnit(true);
    }

    void OnAnim_AttackSlow(float _) { }

    void OnAnim_AttackHit(AnimationEvent e) => unit?.ActivateAttack(e.Int, e.Float, e.String);
    void OnAnim_AttackHitAlt(AnimationEvent e) => unit?.ActivateAttack(e.Int, e.Float, unit.AttackEffectAlt);

    /// <summary>
    /// The second weapon adds a sound, not a second hit, so the damage is dealt through one
    /// ActivateAttack call.
    /// </summary>
    void OnAnim_AttackHitBoth(AnimationEvent e)
    {
        if (unit is null) return;
        unit.ActivateAttack(e.Int, e.Float, string.IsNullOrEmpty(e.String) ? unit.AttackEffect : e.String);
        // Checked after the hit: if that ended the attack or cleared the target, the second sound
        // is left out.
        if (IsPlayer && unit.State == UnitState.ATTACK && unit.AttackTarget is not null) Sound(eAudioSource.PLAYER_STATE, unit.AttackEffectAlt);
    }

    void OnAnim_AttackHitBlast(float force) => unit?.ActivateAttackBlast(force);
    void OnAnim_AttackHitRanged(float force) => unit?.ActivateAttackRanged(force);

    void OnAnim_AttackShake(int amount)
    {
        if (unit is { State: UnitState.ATTACK } && unit.IsNavigationComplete()) CameraManager.RaiseShake((CameraManager.CameraShake)amount);
    }

    /// <summary>
    /// An empty name is ignored and the clip set before stays.
    /// </summary>
    void OnAnim_WeaponAnim(string clip) { if (_weapon is not null && clip.Length > 0) WeaponClip = clip; }
    void OnAnim_WeaponSpecialAnim(string clip) { if (_weaponSpecial is not null && clip.Length > 0) WeaponSpecialClip = clip; }
    void OnAnim_SpecialActivate() => unit?.ActivateSpecial();
    void OnAnim_SpecialPull() => unit?.ActivateSpecialPull();
    void OnAnim_SpecialMove() => unit?.MoveSpecial();
    void OnAnim_SpecialEffect(string key) => unit?.ActivateSpecialEffect(key);
    void OnAnim_SpecialSlow(float duration) => unit?.SlowSpecial(duration);

    void OnAnim_SpecialExit()
    {
        // A thrown weapon still out ends the special itself when it is back.
        if (unit is not null && !unit.ReturningInFlight) unit.State = UnitState.IDLE;
    }

    void OnAnim_SpecialShake(int amount)
    {
        if (unit is { State: UnitState.SPECIAL }) CameraManager.RaiseShake((CameraManager.CameraShake)amount);
    }

    void OnAnim_BloodPool()
    {
        var spine = Transform.FindDeep("Spine2");
        // Without a Spine2 bone the figure's own position serves.
        var at = spine?.Position ?? Transform.Position;
        unit?.Effects?.PlayEffect(UnitController.EFFECT_HIT, at, MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ), true);
        // The pool takes the spine's X and Z but a fixed height of 0.01, just above zero, however
        // high the body lies.
        ObjectManager.RaisePlayerBlood(BloodObject.BloodType.POOL, new Vector3(at.X, 0.01f, at.Z), -Transform.Forward, 1f);
        Sound(eAudioSource.PLAYER, "DeathLand");
    }

    void OnAnim_VFX(string key) => unit?.Effects?.PlayEffect(key);

    /// <summary>
    /// A clip can carry one event per attack type; only the one whose Int matches the current
    /// attack plays.
    /// </summary>
    void OnAnim_VFXAttack(AnimationEvent e)
    {
        if (unit is { State: UnitState.ATTACK } && (int)unit.AttackType == e.Int) unit.Effects?.PlayEffect(e.String);
    }

    void OnAnim_StopVFX(string key) => unit?.Effects?.StopEffect(key, false);

    /// <summary>
    /// The value is an effect key and a bone name split at the first comma: "Slash, Hand" plays
    /// "Slash" at "Hand". Only the bone name is trimmed, so a space before the comma becomes part
    /// of the key. With no comma or an unknown bone nothing plays.
    /// </summary>
    void OnAnim_VFXBone(string value)
    {
        int comma = value.IndexOf(',');
        if (comma < 0) return;
        var bone = Transform.FindDeep(value[(comma + 1)..].Trim());
        if (bone is null) return;
        unit?.Effects?.PlayEffect(value[..comma], bone.Position, bone.Rotation, true);
    }

    void OnAnim_Audio(string key) => Sound(IsPlayer ? eAudioSource.PLAYER : eAudioSource.ENEMY, key);
    void OnAnim_AudioEnv(string key) => Sound(eAudioSource.ENVIRONMENT, key);

    void OnAnim_AudioState(AnimationEvent e)
    {
        // The player ignores Int; an enemy's 1 to 3 choose separate sources, and any other number
        // shares the player's.
        var source = IsPlayer ? eAudioSource.PLAYER_STATE : e.Int switch
        {
            1 => eAudioSource.ENEMY_STATE_1,
            2 => eAudioSource.ENEMY_STATE_2,
            3 => eAudioSource.ENEMY_STATE_3,
            _ => eAudioSource.PLAYER_STATE,
        };
        Sound(source, e.String);
    }

    void OnAnim_AudioSpecialAlt() { if (unit is not null) Sound(eAudioSource.PLAYER_STATE, unit.AttackEffectAlt); }

    static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    /// <summary>
    /// Clamping keeps the byte cast from overflowing, and the cast cuts off the fraction: 0.5
    /// becomes 127.
    /// </summary>
    static Color FromVector(Vector3 v) => new((byte)(MathX.Clamp01(v.X) * 255f), (byte)(MathX.Clamp01(v.Y) * 255f), (byte)(MathX.Clamp01(v.Z) * 255f));
}
