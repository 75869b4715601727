using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>A box around a local centre, turned with its object and sized by its scale (walls, ground, markers).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); Changed(); } }

    internal override void Sync()
    {
        var m = Transform.LocalToWorld;
        SetBox(Vector3.Transform(center, m), Transform.Rotation, Vector3.Abs(size * Transform.LossyScale) * 0.5f);
    }
}
