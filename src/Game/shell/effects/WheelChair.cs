using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Spins a wheelchair's wheels from how far its rider's hips travelled and turned since the last frame.</summary>
public class WheelChair : GameBehaviour
{
    public float wheelRadius = 0.315f;
    public Transform? hips, chair, leftWheel, rightWheel;
    public Vector3 pos, lastPos;
    public float rot, lastRot;

    protected override void Awake()
    {
        if (hips is null) return;
        pos = lastPos = hips.Position;
        rot = lastRot = HipsAngle();
    }

    float HipsAngle()
    {
        var q = hips!.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>The wheels' turn in degrees for a hip turn and a travel of d along or against the hips' up.</summary>
    public static float WheelAngle(float rotDelta, float distance, float sign, float radius) =>
        -(rotDelta * 2f + sign * distance * 180f / (radius * MathF.PI));

    protected override void LateUpdate()
    {
        if (hips is null) return;
        pos = hips.Position;
        rot = HipsAngle();
        var travel = pos - lastPos;
        var up = Vector3.Transform(Vector3.UnitY, hips.Rotation);
        float sign = Vector3.Dot(up, travel) < 0f ? -1f : 1f;
        float angle = WheelAngle(rot - lastRot, travel.Length(), sign, wheelRadius);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        if (leftWheel is not null) leftWheel.LocalRotation *= spin;
        if (rightWheel is not null) rightWheel.LocalRotation *= spin;
        lastPos = pos;
        lastRot = rot;
    }
}
