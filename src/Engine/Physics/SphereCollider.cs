using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>A sphere around a local centre; the radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radiusLocal = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radiusLocal; set { radiusLocal = MathF.Max(0f, value); Changed(); } }

    internal override void Sync()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var s = Transform.LossyScale;
        SetRound(c, c, radiusLocal * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
    }
}
