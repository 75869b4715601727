using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Turns its object about the world vertical axis at a steady rate (degrees per second).</summary>
public class SimpleRotator : GameBehaviour
{
    public float speed = 10f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime * speed * MathF.PI / 180f) * Transform.Rotation;
}
