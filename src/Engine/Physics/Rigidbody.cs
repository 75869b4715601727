using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>How a force or torque changes a body's motion: as a force over one physics step, or at once as an impulse.</summary>
public enum ForceMode { Force = 0, Impulse = 1 }

/// <summary>
/// A simulated body on its object: gravity, drag, linear and angular velocity integrated in the physics steps, and
/// contact with the floor plane (y = <see cref="FloorHeight"/>) through the shape of the collider on its object,
/// which bounces a little, rubs and tips the body over its touching points. Bodies do not meet one another or the
/// other colliders: the fight only throws falling bodies and dropped weapons onto the ground. A kinematic body
/// keeps whatever pose its owner gives it.
/// </summary>
public sealed class Rigidbody : GameBehaviour
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>The ground every body lands on.</summary>
    public static float FloorHeight;
    const float Bounce = 0.2f, BounceSpeed = 0.5f, Friction = 0.6f, SleepSpeed = 0.05f, SleepTime = 0.5f;
    /// <summary>How fast a body touching the floor loses its spin, per second: bodies lie down rather than roll on.</summary>
    const float RestDrag = 3f;
    /// <summary>Points this close above the floor count as touching it, so a body lying on a face rests on all its corners.</summary>
    const float Slop = 0.02f;

    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public float MaxAngularVelocity = 7f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public bool DetectCollisions = true;
    public bool Interpolate;
    public Vector3 Velocity;
    /// <summary>World axis times radians per second.</summary>
    public Vector3 AngularVelocity;
    float still;

    /// <summary>Resting on the floor without moving.</summary>
    public bool Sleeping => still >= SleepTime;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || Mass <= 0f) return;
        Velocity += force / Mass * (mode == ForceMode.Force ? Time.FixedDeltaTime : 1f);
        still = 0f;
    }

    /// <summary>A torque about the world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        AngularVelocity += torque / Inertia() * (mode == ForceMode.Force ? Time.FixedDeltaTime : 1f);
        ClampSpin();
        still = 0f;
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Stops every motion (a body put back in place).</summary>
    public void Stop()
    {
        Velocity = AngularVelocity = Vector3.Zero;
        still = 0f;
    }

    void ClampSpin()
    {
        float w = AngularVelocity.Length();
        if (w > MaxAngularVelocity && w > 0f) AngularVelocity *= MaxAngularVelocity / w;
    }

    // A uniform body of the collider's size: a sphere's inertia about every axis.
    float Inertia()
    {
        float r = MathF.Max(0.05f, Extent());
        return MathF.Max(1e-4f, 0.4f * Mass * r * r);
    }

    Collider? shape;
    Collider? Shape => shape is not null && shape ? shape : shape = GetComponent<Collider>();

    float Extent() => Shape switch
    {
        CapsuleCollider c => MathF.Max(c.Radius, c.Height * 0.5f),
        SphereCollider s => s.Radius,
        BoxCollider b => b.Size.Length() * 0.5f,
        _ => 0.25f,
    };

    protected internal override void FixedUpdate()
    {
        if (IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f || Sleeping) return;
        if (UseGravity) Velocity += Gravity * dt;
        if (Drag > 0f) Velocity *= MathF.Max(0f, 1f - Drag * dt);
        if (AngularDrag > 0f) AngularVelocity *= MathF.Max(0f, 1f - AngularDrag * dt);
        ClampSpin();
        var t = Transform;
        // The body turns about its middle (its collider's centre), which need not be its object's origin: a weapon's
        // origin is its grip.
        var centre = Centre(t);
        var offset = t.Position - centre;
        centre += Velocity * dt;
        float w = AngularVelocity.Length();
        if (w > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(AngularVelocity / w, w * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
            offset = Vector3.Transform(offset, turn);
        }
        t.Position = centre + offset;
        if (DetectCollisions) Land(t);
        still = Velocity.LengthSquared() < SleepSpeed * SleepSpeed && AngularVelocity.LengthSquared() < 0.01f && Touching(t) ? still + dt : 0f;
    }

    /// <summary>The body's middle in the world: its collider's centre.</summary>
    Vector3 Centre(Transform t) => Vector3.Transform(Shape switch
    {
        CapsuleCollider c => c.Center,
        SphereCollider sp => sp.Center,
        BoxCollider b => b.Center,
        _ => Vector3.Zero,
    }, t.LocalToWorld);

    readonly Vector3[] support = new Vector3[8];
    float supportRadius;

    /// <summary>The collider's lowest points in the world and the radius round them (0 for box corners).</summary>
    int Support(Transform t)
    {
        var m = t.LocalToWorld;
        var s = t.LossyScale;
        switch (Shape)
        {
            case CapsuleCollider c:
            {
                float r = c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
                float half = MathF.Max(0f, c.Height * MathF.Abs(s.Y) * 0.5f - r);
                var centre = Vector3.Transform(c.Center, m);
                var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
                support[0] = centre - up * half;
                support[1] = centre + up * half;
                supportRadius = r;
                return 2;
            }
            case SphereCollider sp:
                support[0] = Vector3.Transform(sp.Center, m);
                supportRadius = sp.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                return 1;
            case BoxCollider b:
            {
                var h = b.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                    support[i] = Vector3.Transform(b.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
                supportRadius = 0f;
                return 8;
            }
            default:
                support[0] = t.Position;
                supportRadius = 0f;
                return 1;
        }
    }

    /// <summary>Lying on the floor steadily: a ball on its point, a rod on both ends, a box on a face (three corners).</summary>
    bool Touching(Transform t)
    {
        int n = Support(t), touching = 0;
        for (int i = 0; i < n; i++) if (support[i].Y - supportRadius <= FloorHeight + Slop) touching++;
        return touching >= (n >= 8 ? 3 : n);
    }

    // The body is lifted out of the floor by its deepest point, and one impulse at the middle of the points that
    // were below ends its motion into the floor, with a little bounce and a rub along it: resting on one corner or
    // edge it tips over; lying on a face (the middle under its centre) it settles without rocking.
    void Land(Transform t)
    {
        int n = Support(t);
        float lift = 0f;
        var middle = Vector3.Zero;
        int below = 0;
        for (int i = 0; i < n; i++)
        {
            float depth = FloorHeight - (support[i].Y - supportRadius);
            if (depth <= -Slop) continue;
            lift = MathF.Max(lift, depth);
            middle += support[i];
            below++;
        }
        if (below == 0) return;
        t.Position += new Vector3(0f, lift, 0f);
        middle /= below;
        float inertia = Inertia();
        var arm = new Vector3(middle.X, FloorHeight, middle.Z) - Centre(t);
        var v = Velocity + Vector3.Cross(AngularVelocity, arm);
        if (v.Y < 0f)
        {
            var normal = Vector3.UnitY;
            float k = 1f / Mass + Vector3.Dot(normal, Vector3.Cross(Vector3.Cross(arm, normal) / inertia, arm));
            // Slow contacts do not bounce: a body at rest would jitter on the floor for ever.
            float j = -(1f + (v.Y < -BounceSpeed ? Bounce : 0f)) * v.Y / MathF.Max(1e-6f, k);
            var impulse = normal * j;
            var tangent = new Vector3(v.X, 0f, v.Z);
            float slide = tangent.Length();
            if (slide > 1e-5f)
            {
                var dir = tangent / slide;
                float kt = 1f / Mass + Vector3.Dot(dir, Vector3.Cross(Vector3.Cross(arm, dir) / inertia, arm));
                impulse -= dir * MathF.Min(Friction * j, slide / MathF.Max(1e-6f, kt));
            }
            Velocity += impulse / Mass;
            AngularVelocity += Vector3.Cross(arm, impulse) / inertia;
        }
        AngularVelocity *= MathF.Max(0f, 1f - RestDrag * Time.FixedDeltaTime);
        ClampSpin();
    }
}
