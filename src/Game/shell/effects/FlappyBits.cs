using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A dangling piece of a character preview. Switching its physics on or off puts it back at the pose it was made
/// in. The engine simulates no bodies, so the piece hangs still; the switch keeps the body's settings for a
/// preview that reads them.
/// </summary>
public sealed class FlappyBits : GameBehaviour
{
    public Vector3 startPos;

    /// <summary>Collisions and gravity follow the switch; the body is kinematic while it is off.</summary>
    public bool detectCollisions, useGravity, isKinematic = true;

    /// <summary>Where the piece hangs from, in the space the joint's anchor is given in.</summary>
    public Vector3 connectedAnchor;

    protected override void Awake() => startPos = Transform.LocalPosition;

    public void EnablePhysics(bool enable)
    {
        detectCollisions = enable;
        useGravity = enable;
        isKinematic = !enable;
        connectedAnchor = startPos * Transform.LossyScale.X;
        Transform.LocalPosition = startPos;
    }
}
