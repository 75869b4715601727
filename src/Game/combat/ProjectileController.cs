using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A pooled projectile of a unit, parked until its owner launches it: a straight shot that sweeps its path
/// against walls and units (never its owner) for 30 units, or a homing one that arrives at its target after a
/// computed time without testing hits on the way.
/// </summary>
public class ProjectileController : GameBehaviour
{
    /// <summary>Walls, the player and the enemies (layers 11, 13 and 14).</summary>
    public const int hitMask = 26624;
    /// <summary>A straight shot ends beyond 30 units: squared.</summary>
    public const float RangeSq = 900f;

    public float speed = 12f;
    public float size = 0.3f;
    public Vector3 spin = new(0f, 0f, 540f);
    public Transform? meshBase, mesh;
    public ParticleEffect? vfx;
    public UnitController? unit;
    public float move, damage, force;
    public bool knockdown;
    public Vector3 direction, positionInit, position, positionLast;
    protected Transform? trans;
    public bool targetOverride;
    public float targetTimer;
    public UnitController? target;
    public string audioKey = "", hitKey = "";
    public int hitLayer;
    protected RaycastHit hit;
    bool _active;

    public bool Active => _active;
    public UnitController? Owner => unit;

    public void InitializeProjectile(UnitController owner)
    {
        unit = owner;
        trans = Transform;
        meshBase ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        DisableProjectile();
        Transform.Position = ObjectManager.PosInit;
        foreach (var t in GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = ObjectManager.LAYER_VFX;
    }

    public void DisableProjectile()
    {
        _active = false;
        GameObject.SetActive(false);
        vfx?.Stop(false);
    }

    /// <summary>A straight shot from a weapon (an enemy's ranged attack).</summary>
    public void EnableProjectile(Transform weapon, Vector3 dir, float damage, float force, string audio, string hitEffect)
    {
        Launch(weapon.Position, dir, damage, force, false, audio, hitEffect);
        var offset = mesh is not null ? mesh.LocalPosition : Vector3.Zero;
        Transform.Position = weapon.Position - offset;
        Transform.Rotation = weapon.Rotation;
        Show();
    }

    /// <summary>A shot from a point; with a target it homes and lands after distance / speed.</summary>
    public void EnableProjectile(Vector3 start, Vector3 dir, float damage, float force, bool knockdown, UnitController? homing, string audio, string hitEffect)
    {
        Launch(start, dir, damage, force, knockdown, audio, hitEffect);
        if (homing is not null)
        {
            target = homing;
            targetOverride = true;
            targetTimer = move > 0f ? Vector3.Distance(start, homing.Position) / move : 0f;
        }
        Transform.Position = start;
        Transform.Rotation = UnitController.Yaw(dir);
        Show();
    }

    protected void Launch(Vector3 start, Vector3 dir, float damage, float force, bool knockdown, string audio, string hitEffect)
    {
        _active = true;
        position = positionInit = positionLast = start;
        direction = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        this.damage = damage;
        this.force = force;
        this.knockdown = knockdown;
        move = speed;
        audioKey = audio ?? "";
        hitKey = hitEffect ?? "";
        target = null;
        targetOverride = false;
        targetTimer = 0f;
    }

    protected void Show()
    {
        GameObject.SetActive(true);
        if (vfx is not null)
        {
            vfx.Transform.Rotation = UnitController.Yaw(direction);
            vfx.Play();
        }
    }

    protected override void Update()
    {
        if (_active) UpdateProjectile(Time.DeltaTime);
    }

    public virtual void UpdateProjectile(float dt)
    {
        positionLast = position;
        position += direction * move * dt;
        Transform.Position = position;
        if (meshBase is not null && meshBase != Transform) meshBase.LocalRotation *= MathX.FromEuler(spin * dt);
        if (targetOverride) UpdateProjectileTarget(dt);
        else UpdateProjectileDir(dt);
    }

    /// <summary>Homing: lands on its target when the time is up. A target that died meanwhile ends the flight, or it would fly for ever.</summary>
    public virtual void UpdateProjectileTarget(float dt)
    {
        targetTimer -= dt;
        if (targetTimer > 0f) return;
        if (target is not null && target && target.State != UnitController.UnitState.DEATH && target.IsValidTarget())
        {
            target.DamageUnit(unit, UnitController.UnitAttackType.RANGED, damage, force, knockdown, false);
            unit?.ActivateAttackHit(damage);
            PlayHit(target);
        }
        DisableProjectile();
    }

    /// <summary>Straight flight: a wall stops it, the owner is passed through, any other unit is hit.</summary>
    public virtual void UpdateProjectileDir(float dt)
    {
        if (Vector3.DistanceSquared(position, positionInit) > RangeSq) DisableProjectile();
        // The sweep covers the whole step: a shot faster than its own size per frame would otherwise pass through units.
        float length = MathF.Max(size, Vector3.Distance(positionLast, position));
        if (!Physics.SphereCast(positionLast, size, direction, out hit, length, hitMask)) return;
        hitLayer = hit.GameObject.Layer;
        if (hitLayer == ObjectManager.LAYER_WALL)
        {
            DisableProjectile();
            return;
        }
        var struck = UnitOf(hit.GameObject);
        if (struck is null || struck == unit) return;
        PlayHit(struck);
        struck.DamageUnit(unit, UnitController.UnitAttackType.RANGED, damage, force, knockdown, false);
        DisableProjectile();
    }

    protected static UnitController? UnitOf(GameObject go) => go.GetComponent<UnitController>() ?? go.GetComponentInParent<UnitController>();

    protected void PlayHit(UnitController struck)
    {
        if (!string.IsNullOrEmpty(audioKey))
            AudioManager.Instance?.PlayAudio(unit is not null && unit.IsPlayerUnit() ? eAudioSource.PLAYER : eAudioSource.ENEMY, audioKey, false);
        if (!string.IsNullOrEmpty(hitKey))
            unit?.Effects?.PlayEffect(hitKey, struck.PositionTarget, MathX.LookRotation(-direction, Vector3.UnitY), false);
    }
}
