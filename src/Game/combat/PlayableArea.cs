using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>Marks the circular arena: its position is the centre. The boss tutorial chooses dodge points against its edge.</summary>
public sealed class PlayableArea : GameBehaviour
{
    public float radius = 8f;

    public Vector3 Centre => Transform.Position;

    public Vector3 GetRandomPoint() => GeometryUtil.GetRandomPointWithInCircle(Transform.Position, radius);

    public bool HasPoint(Vector3 p) => Vector3.Distance(p, Transform.Position) < radius;
}
