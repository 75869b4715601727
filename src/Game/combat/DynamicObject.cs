using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A loose prop of a level that a retry puts back at its start pose. On the stronger quality tiers it casts a
/// planar shadow. The engine has no rigid bodies, so there are no velocities to clear.
/// </summary>
public sealed class DynamicObject : GameBehaviour
{
    public const int ShadowTier = 3;

    Vector3 startPosition;
    Quaternion startRotation = Quaternion.Identity;

    protected override void Awake()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        if (QualityLevel.m_iQualityLevel >= ShadowTier && GetComponent<PlaneShadowUtil>() is null) GameObject.AddComponent<PlaneShadowUtil>();
    }

    public void Reset()
    {
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
    }
}
