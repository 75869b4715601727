using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Faces a target late in each frame: straight at it at once, or (only about the vertical axis) turning towards it with damping.</summary>
public class LookAt : GameBehaviour
{
    public Transform? Target;
    public bool onlyY;
    public float damping = 10f;

    protected override void LateUpdate()
    {
        if (Target is null || !Target) return;
        var to = Target.Position - Transform.Position;
        if (onlyY)
        {
            to.Y = 0f;
            if (to.LengthSquared() < 1e-8f) return;
            var goal = LookRotation(to);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, Math.Clamp(Time.DeltaTime * damping, 0f, 1f));
        }
        else if (to.LengthSquared() > 1e-8f) Transform.Rotation = LookRotation(to);
    }

    /// <summary>The rotation that turns +Z to the direction, keeping +Y up (a straight-up direction keeps no heading).</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
