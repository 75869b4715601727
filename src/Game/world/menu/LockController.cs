using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// A chest's padlock that swings when its chest moves: each physics step it is pushed by 100 × (the parent's
/// last position − its position now), the opposite way of the chest's motion, and swings back on a damped spring.
/// </summary>
public sealed class LockController : GameBehaviour
{
    public const float Spring = 40f, Damping = 6f;

    public float physicsMultiplier = 100f;
    public Transform? thisParent;
    public Vector3 parentPosLastFrame;
    /// <summary>The padlock's body: its velocity and its offset from its rest place.</summary>
    public Vector3 Velocity, Offset;
    /// <summary>Only while its chest is dragged over the scene is the padlock physical.</summary>
    public bool Physical = true;
    Vector3 rest;

    protected override void Start()
    {
        thisParent = Transform.Parent;
        parentPosLastFrame = thisParent?.Position ?? Vector3.Zero;
        rest = Transform.LocalPosition;
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    public void Step(float dt)
    {
        if (thisParent is null) return;
        var now = thisParent.Position;
        if (Physical)
        {
            var force = physicsMultiplier * (parentPosLastFrame - now);
            Velocity += (force - Spring * Offset - Damping * Velocity) * dt;
            Offset += Velocity * dt;
            Transform.LocalPosition = rest + Offset;
        }
        parentPosLastFrame = now;
    }
}
