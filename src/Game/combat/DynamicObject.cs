using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>A loose prop of a level that a retry puts back at its start pose.</summary>
public sealed class DynamicObject : GameBehaviour
{
    Vector3 startPosition;
    Quaternion startRotation = Quaternion.Identity;

    protected override void Awake()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    public void Reset()
    {
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
    }
}
