using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Poses a figure's parts each frame from the clip its animator plays (the poses are data, see
/// <see cref="FigurePoses"/>): limbs by two-joint reach from shoulders and hips to the pose's hands and feet, the
/// head, the headgear and cape following, the weapons' grips in the hands. It writes only its own parts and the
/// grips under the weapons; the skeleton's bones, which the fight reads (a thrown weapon leaves from its bone),
/// stay where the body put them.
/// </summary>
public sealed partial class UnitPose : GameBehaviour
{
    /// <summary>Measures of the pose data's figure; a figure of another height scales them.</summary>
    public const float ReferenceHeight = 1.65f;
    const float Follow = 16f;

    internal Animator? animator;
    internal UnitAnimation? unitAnimation;
    internal Transform? unitRoot;
    internal FigureLook look;
    internal FigureStyle style = FigureStyle.Plain;
    internal ShapeRenderer torso = null!, pelvis = null!, belt = null!, head = null!;
    internal ShapeRenderer armUpperR = null!, armLowerR = null!, fistR = null!, armUpperL = null!, armLowerL = null!, fistL = null!;
    internal ShapeRenderer legUpperR = null!, legLowerR = null!, footR = null!, legUpperL = null!, legLowerL = null!, footL = null!;
    internal Attachment[] onHead = [], onChest = [];

    FigurePoses.Key now, sampled;
    Transform? ragdoll;
    bool started;
    Vector3 lastRoot;
    float walkPhase, walking, idleClock, tumble;

    /// <summary>A part that rides on the head or chest at an offset and turn of its own (reference measures).</summary>
    internal readonly record struct Attachment(ShapeRenderer Part, Vector3 Offset, Quaternion Turn);

    /// <summary>The pose last drawn, for tests: the key the figure is at.</summary>
    public FigurePoses.Key Current => now;
    public string PoseName { get; private set; } = "";

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var poses = FigurePoses.Shared;
        var pose = poses.Idle;
        float t = 0f;
        bool tumbling = unitAnimation is { RagdollActive: true };
        // A thrown body: the parts go where its hips have been carried, limp.
        ragdoll = tumbling && unitAnimation!.rigidBase is { } hips ? hips.Transform : null;
        if (tumbling)
        {
            tumble += dt;
            pose = poses.Named("Fall") ?? poses.Idle;
            t = MathX.Clamp01(tumble / 0.8f);
        }
        else
        {
            tumble = 0f;
            if (animator is { CurrentState: { } state })
            {
                pose = poses.Of(state);
                t = animator.NormalizedTime;
            }
        }
        PoseName = pose.Name;
        pose.Sample(t, ref sampled);
        float follow = started ? 1f - MathF.Exp(-dt * Follow) : 1f;
        FigurePoses.Key.Blend(now, sampled, follow, ref now);

        // Walking: the pose says so, or an idle figure moves over the ground (a foe's approach).
        var root = unitRoot?.Position ?? Vector3.Zero;
        float speed = started && dt > 0f ? new Vector2(root.X - lastRoot.X, root.Z - lastRoot.Z).Length() / dt : 0f;
        lastRoot = root;
        started = true;
        bool walks = !tumbling && (pose.Walk || ReferenceEquals(pose, poses.Idle) && speed > 0.4f);
        walking = MathX.MoveTowards(walking, walks ? 1f : 0f, dt * 6f);
        walkPhase += dt * (speed > 0.2f ? MathF.Min(speed, 8f) * 2.6f : 8f);
        if (walkPhase > MathF.Tau * 64f) walkPhase -= MathF.Tau * 64f;
        idleClock += dt;
        if (idleClock > 600f) idleClock -= 600f;
        float spin = pose.Spin * MathF.Tau * MathX.Clamp01(t);
        Place(spin);
        PlaceGrips();
    }
}
