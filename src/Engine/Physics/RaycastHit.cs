using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>One hit of a ray or sweep: where along the query, the contact point and the surface normal there.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
}
