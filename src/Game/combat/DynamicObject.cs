using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A loose prop of a level that a retry puts back at the pose it started with, at rest. On the stronger quality
/// tiers it casts a planar shadow.
/// </summary>
public sealed class DynamicObject : GameBehaviour
{
    public const int ShadowTier = 3;

    Vector3 startPosition;
    Quaternion startRotation = Quaternion.Identity;
    Rigidbody? rb;
    bool started;

    // Recorded when it starts, not when made: a level places its props after adding their components.
    protected override void Start()
    {
        if (QualityLevel.m_iQualityLevel >= ShadowTier && GetComponent<PlaneShadowUtil>() is null) GameObject.AddComponent<PlaneShadowUtil>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        rb = GetComponent<Rigidbody>();
        started = true;
    }

    /// <summary>Back to the start pose; a knocked prop also stops moving and spinning.</summary>
    public void Reset()
    {
        if (!started) return;
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
        if (rb is not null && rb) rb.Stop();
    }
}
