using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A thrown weapon that comes back: through a list of targets in the order given (a short slow motion after each
/// of the player's hits), or out to a point and back, passing walls and hitting each unit it crosses once.
/// </summary>
public sealed class ProjectileReturnController : ProjectileController
{
    public const float TURN_TIME = 0f, TURN_SPEED = 3f;
    /// <summary>Steering rate towards the next target of the list, per second.</summary>
    public const float TURN_SPEED_TARGET = 2f;

    public int targetIndex;
    public Vector3 targetPosition, targetDirection;
    public List<UnitController>? targets;
    public readonly List<UnitController> targetsHit = new(16);
    readonly RaycastHit[] hits = new RaycastHit[8];

    /// <summary>Visits the targets in list order (the thrower's list, kept by reference), then returns.</summary>
    public void EnableProjectile(Vector3 start, List<UnitController> list, string audio, string hitEffect)
    {
        Launch(start, Vector3.UnitZ, 0f, 0f, false, audio, hitEffect);
        targets = list;
        targetOverride = true;
        targetIndex = 0;
        target = list.Count > 0 ? list[0] : null;
        targetPosition = target is not null ? target.PositionTarget : unit?.PositionTarget ?? start;
        var d = targetPosition - start;
        direction = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        unit?.GetSpecialEffects(target, out damage, out force, out knockdown);
        targetsHit.Clear();
        Transform.Position = start;
        Transform.Rotation = UnitController.Yaw(direction);
        Show();
    }

    /// <summary>Out to just beyond the point and back to the thrower.</summary>
    public void EnableProjectile(Vector3 start, Vector3 point, string audio, string hitEffect)
    {
        var d = point - start;
        Launch(start, d, 0f, 0f, false, audio, hitEffect);
        targets = null;
        targetIndex = 0;
        targetPosition = point + direction * (size * 0.5f);
        unit?.GetSpecialEffects(null, out damage, out force, out knockdown);
        targetsHit.Clear();
        Transform.Position = start;
        Transform.Rotation = UnitController.Yaw(direction);
        Show();
    }

    static Vector3 StepTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-8f ? to : from + d / len * maxDelta;
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-8f || lb < 1e-8f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    void Steer(float rate, float dt, bool slowInTurn)
    {
        var to = targetPosition - position;
        targetDirection = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : direction;
        // A vector step, not a turn: turning back the direction shrinks through zero, so the throw slows as it comes round.
        direction = StepTowards(direction, targetDirection, rate * dt);
        float angle = Angle(direction, targetDirection);
        if (slowInTurn) move = speed + (speed * 0.25f - speed) * Math.Clamp(angle / 135f, 0f, 1f);
        Transform.Rotation = UnitController.Yaw(direction) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
    }

    bool Arrived => Vector3.DistanceSquared(position, targetPosition) < size;

    // Back with the thrower: its weapon shows again and its special ends.
    void Return()
    {
        if (unit is not null)
        {
            unit.Anim?.ShowWeapon(true);
            unit.Anim?.PlaySpecialExit();
            if (unit.IsPlayerUnit()) CameraManager.RaiseTarget(unit.Transform, false);
        }
        DisableProjectile();
        // The exit clip raises no event of its own: the return is the special's end.
        if (unit is not null && unit.State == UnitController.UnitState.SPECIAL) unit.State = UnitController.UnitState.IDLE;
    }

    public override void UpdateProjectileTarget(float dt)
    {
        targetTimer -= dt;
        if (targetTimer <= 0f) Steer(TURN_SPEED_TARGET, dt, false);
        if (target is null)
        {
            if (unit is not null && unit.IsPlayerUnit()) unit.UpdateFacing(position - unit.PositionTarget, UnitController.NAV_ROTATE);
            if (Arrived) Return();
            return;
        }
        if (!Arrived) return;
        if (target && target.State != UnitController.UnitState.DEATH && target.IsValidTarget())
        {
            target.DamageUnit(unit, UnitController.UnitAttackType.RANGED, damage, force, knockdown, false);
            unit?.ActivateAttackHit(damage);
            PlayHit(target);
            if (unit is not null && unit.IsPlayerUnit()) CombatManager.Instance?.AttemptSlowCombat(0.5f);
        }
        targetIndex++;
        targetTimer = 0f;
        if (targets is not null && targetIndex < targets.Count)
        {
            target = targets[targetIndex];
            targetPosition = target.PositionTarget;
            unit?.GetSpecialEffects(target, out damage, out force, out knockdown);
        }
        else
        {
            target = null;
            targetPosition = unit?.PositionTarget ?? positionInit;
        }
    }

    public override void UpdateProjectileDir(float dt)
    {
        Steer(TURN_SPEED, dt, true);
        if (Arrived)
        {
            if (targetIndex == 0)
            {
                targetPosition = unit?.PositionTarget ?? positionInit;
                targetIndex = 1;
            }
            else
            {
                Return();
                return;
            }
        }
        // Walls are passed; every other unit but the thrower is hit once per throw.
        int n = Physics.RaycastNonAlloc(new Ray(positionLast, direction), hits, size, hitMask);
        for (int i = 0; i < n; i++)
        {
            hitLayer = hits[i].GameObject.Layer;
            if (hitLayer == ObjectManager.LAYER_WALL) continue;
            var struck = UnitOf(hits[i].GameObject);
            if (struck is null || struck == unit || targetsHit.Contains(struck)) continue;
            PlayHit(struck);
            struck.DamageUnit(unit, UnitController.UnitAttackType.RANGED, damage, force, knockdown, false);
            targetsHit.Add(struck);
        }
    }
}
