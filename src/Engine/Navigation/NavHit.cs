using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>The walkable point found near a probe and how far it lies from it.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
