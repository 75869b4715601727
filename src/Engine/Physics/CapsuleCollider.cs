using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// An upright capsule in the object's frame: the default is a standing figure (radius 0.4, height 1.8) with its
/// feet at the object's origin. The height includes both end caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public const float UnitRadius = 0.4f;
    public const float UnitHeight = 1.8f;

    Vector3 center = new(0f, UnitHeight * 0.5f, 0f);
    float radiusLocal = UnitRadius, height = UnitHeight;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radiusLocal; set { radiusLocal = MathF.Max(0f, value); Changed(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); Changed(); } }

    internal override void Sync()
    {
        var s = Transform.LossyScale;
        float r = radiusLocal * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float half = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        up = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
        SetRound(c - up * half, c + up * half, r);
    }
}
