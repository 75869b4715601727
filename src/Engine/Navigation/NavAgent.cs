using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Walks its object over the walkable ground towards a destination at a fixed speed, stopping when the
/// remaining path is no longer than the stopping distance. Paths are made at once (never pending) into the
/// agent's one reused path. No avoidance: agents pass through each other. Moves by the game frame time in the
/// engine's navigation pass (after the frame's routines, before the animators).
/// </summary>
public sealed class NavAgent : GameBehaviour
{
    const float Arrived = 1e-4f;
    readonly NavPath path = new();
    Vector3 position, destination, velocity, desired, lastWritten;
    Vector3? velocityOverride;
    int nextCorner;
    bool hasPath, registered;

    public float Speed { get; set; } = 3.5f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = CapsuleCollider.UnitRadius;
    public float Height { get; set; } = CapsuleCollider.UnitHeight;
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>The agent moves its transform (on by default).</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>The agent turns its transform along its velocity (on by default; the fight turns units itself).</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Holds the agent on its path without dropping it.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => hasPath;
    public bool PathPending => false;
    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;
    public Vector3 Destination => destination;
    /// <summary>The agent's own position on the ground.</summary>
    public Vector3 NextPosition => position;
    /// <summary>The agent's current path; read it, do not keep it.</summary>
    public NavPath Path => path;

    /// <summary>Length of the rest of the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            float sum = 0f;
            var p = position;
            for (int i = nextCorner; i < path.CornerCount; i++) { sum += Vector3.Distance(p, path[i]); p = path[i]; }
            return sum;
        }
    }

    /// <summary>Where the agent wants to go this frame at its speed; zero once within the stopping distance or without a path.</summary>
    public Vector3 DesiredVelocity => desired;

    /// <summary>The last frame's movement per second. Setting it moves the agent by that velocity on its next step instead of along its path (root motion).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocityOverride = value;
    }

    protected internal override void OnEnable()
    {
        registered = true;
        position = NavMesh.Nearest(Transform.Position);
        lastWritten = Transform.Position;
        NavMesh.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        registered = false;
        ClearPath();
        NavMesh.RemoveAgent(this);
    }

    /// <summary>Makes a path to the target and follows it; false (no path kept) when disabled or no way leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!registered) return false;
        SyncFromTransform();
        destination = target;
        if (!NavMesh.CalculatePath(position, target, AreaMask, path)) { ClearPath(); return false; }
        hasPath = true;
        nextCorner = 1;
        UpdateDesired();
        return true;
    }

    /// <summary>Fills a caller's path from the agent's position, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        if (!registered) { result.Clear(); return false; }
        SyncFromTransform();
        return NavMesh.CalculatePath(position, target, AreaMask, result);
    }

    /// <summary>Drops the path; the agent stays where it is.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>Places the agent at the walkable point nearest to p at once and drops its path.</summary>
    public bool Warp(Vector3 p)
    {
        position = NavMesh.Nearest(p);
        ClearPath();
        velocityOverride = null;
        velocity = Vector3.Zero;
        Write();
        return true;
    }

    void ClearPath()
    {
        hasPath = false;
        path.Clear();
        nextCorner = 0;
        desired = Vector3.Zero;
    }

    internal void Step(float dt)
    {
        if (!registered) return;
        SyncFromTransform();
        if (dt <= 0f) return;
        var start = position;
        if (velocityOverride is { } v)
        {
            velocityOverride = null;
            position = NavMesh.Nearest(position + v * dt);
        }
        else if (hasPath && !IsStopped)
        {
            float travel = MathF.Min(Speed * dt, RemainingDistance - StoppingDistance);
            if (travel < Arrived) travel = 0f; // rounding left over from the last step
            while (travel > 0f && nextCorner < path.CornerCount)
            {
                var to = path[nextCorner];
                float len = Vector3.Distance(position, to);
                if (len <= travel) { position = to; travel -= len; nextCorner++; }
                else { position += (to - position) * (travel / len); travel = 0f; }
            }
        }
        velocity = (position - start) / dt;
        UpdateDesired();
        if (position != start) Write();
    }

    void UpdateDesired()
    {
        desired = Vector3.Zero;
        if (!hasPath || IsStopped || nextCorner >= path.CornerCount) return;
        if (RemainingDistance <= StoppingDistance + Arrived) return;
        var d = path[nextCorner] - position;
        if (d.LengthSquared() > 1e-12f) desired = Vector3.Normalize(d) * Speed;
    }

    /// <summary>Something else moved the transform since the agent last did: the agent follows it.</summary>
    void SyncFromTransform()
    {
        var t = Transform.Position;
        if (t == lastWritten) return;
        position = NavMesh.Nearest(t);
        lastWritten = t;
    }

    void Write()
    {
        if (!UpdatePosition) return;
        var t = Transform;
        t.Position = position;
        lastWritten = t.Position;
        if (UpdateRotation && velocity.LengthSquared() > 1e-8f)
            t.Rotation = MathX.LookRotation(new Vector3(velocity.X, 0f, velocity.Z), Vector3.UnitY);
    }
}
