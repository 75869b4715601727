using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The walkable ground of a fight: the plane y = 0 inside a disc (unbounded until an area is set), minus the
/// round obstacles that are switched on. A path is the straight line when it is clear, else the shortest way
/// over the corners of small polygons drawn just outside each obstacle, which hug the obstacles' tangents.
/// There is one walkable area (area mask bit 0); a mask without it finds nothing.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 1;
    const int CornersPerObstacle = 8;
    const float Clearance = 0.02f;
    const float Inset = 1e-4f;

    static Vector3 areaCenter;
    static float areaRadius = float.PositiveInfinity;
    static readonly List<NavObstacle> obstacles = new(16);
    static readonly List<NavAgent> agents = new(64);
    static bool dirty = true;

    // Baked: obstacle circles, corner nodes and their clear links (+inf when blocked).
    static Vector2[] circleCenter = new Vector2[8];
    static float[] circleRadius = new float[8];
    static int circleCount;
    static Vector2[] nodes = new Vector2[64];
    static int nodeCount;
    static float[] links = new float[64 * 64];
    // Search scratch, sized with the nodes.
    static float[] cost = new float[66];
    static int[] previous = new int[66];
    static bool[] settled = new bool[66];

    public static Vector3 AreaCenter => areaCenter;
    public static float AreaRadius => areaRadius;

    internal static void Reset()
    {
        areaCenter = Vector3.Zero;
        areaRadius = float.PositiveInfinity;
        foreach (var o in obstacles) o.registered = false;
        obstacles.Clear();
        agents.Clear();
        dirty = true;
    }

    /// <summary>The walkable disc (the arena); a radius of infinity or 0 or less makes the whole plane walkable.</summary>
    public static void SetArea(Vector3 center, float radius)
    {
        areaCenter = new Vector3(center.X, 0f, center.Z);
        areaRadius = radius > 0f ? radius : float.PositiveInfinity;
        dirty = true;
    }

    internal static void AddObstacle(NavObstacle o) { if (!obstacles.Contains(o)) obstacles.Add(o); dirty = true; }
    internal static void RemoveObstacle(NavObstacle o) { obstacles.Remove(o); dirty = true; }
    internal static void MarkDirty() => dirty = true;
    internal static void AddAgent(NavAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal static void RemoveAgent(NavAgent a) => agents.Remove(a);

    /// <summary>Moves every enabled agent by the game frame time.</summary>
    internal static void StepAgents()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }

    /// <summary>Whether a point (its ground projection) is walkable.</summary>
    public static bool IsWalkable(Vector3 p)
    {
        EnsureBaked();
        return Walkable(Flat(p), 0f);
    }

    /// <summary>The walkable point nearest to p within maxDistance (measured in 3D, so height counts).</summary>
    public static bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if ((areaMask & WalkableArea) == 0) return false;
        var q = Nearest(p);
        float d = Vector3.Distance(p, q);
        if (d > maxDistance) return false;
        hit = new NavHit { Position = q, Distance = d, Hit = true };
        return true;
    }

    /// <summary>
    /// Fills the path from one point to another. Both ends are first moved to the nearest walkable point; a target
    /// that had to move gives a partial path. False (and an invalid path) when no way leads there.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.Clear();
        if ((areaMask & WalkableArea) == 0) return false;
        var s = Nearest(from);
        var g = Nearest(to);
        var status = Vector2.DistanceSquared(Flat(g), Flat(to)) > 1e-4f ? NavPathStatus.Partial : NavPathStatus.Complete;
        var s2 = Flat(s); var g2 = Flat(g);
        path.Add(s);
        if (Clear(s2, g2))
        {
            path.Add(g);
            path.Status = status;
            return true;
        }
        if (!Search(s2, g2)) { path.Clear(); return false; }
        // Walk back from the goal, then turn the corners the right way round.
        int goal = nodeCount + 1, start = nodeCount;
        int from1 = path.CornerCount;
        path.Add(g);
        for (int k = previous[goal]; k != start && k >= 0; k = previous[k]) path.Add(Ground(nodes[k]));
        path.Reverse(from1);
        path.Status = status;
        return true;
    }

    /// <summary>The walkable ground point nearest to p.</summary>
    public static Vector3 Nearest(Vector3 p)
    {
        EnsureBaked();
        var q = Flat(p);
        for (int iter = 0; iter < 6; iter++)
        {
            bool moved = false;
            var fromCenter = q - Flat(areaCenter);
            float dc = fromCenter.Length();
            if (dc > areaRadius - Inset)
            {
                q = Flat(areaCenter) + (dc > 0f ? fromCenter / dc : Vector2.UnitX) * (areaRadius - 2f * Inset);
                moved = true;
            }
            for (int i = 0; i < circleCount; i++)
            {
                var v = q - circleCenter[i];
                float dv = v.Length();
                if (dv >= circleRadius[i]) continue;
                q = circleCenter[i] + (dv > 1e-6f ? v / dv : Vector2.UnitX) * (circleRadius[i] + 2f * Inset);
                moved = true;
            }
            if (!moved) break;
        }
        return Ground(q);
    }

    // --- baking and search ---

    static void EnsureBaked()
    {
        if (!dirty) return;
        dirty = false;
        circleCount = 0;
        foreach (var o in obstacles)
        {
            if (o.IsDestroyed) continue;
            if (circleCount == circleCenter.Length) { Array.Resize(ref circleCenter, circleCount * 2); Array.Resize(ref circleRadius, circleCount * 2); }
            circleCenter[circleCount] = Flat(o.Transform.Position);
            circleRadius[circleCount] = o.Radius * MathF.Max(MathF.Abs(o.Transform.LossyScale.X), MathF.Abs(o.Transform.LossyScale.Z));
            circleCount++;
        }
        // Corners on a polygon whose edges stay just clear of the circle.
        int max = circleCount * CornersPerObstacle;
        if (nodes.Length < max) nodes = new Vector2[max];
        nodeCount = 0;
        float stretch = 1f / MathF.Cos(MathF.PI / CornersPerObstacle);
        for (int i = 0; i < circleCount; i++)
        {
            float r = (circleRadius[i] + Clearance) * stretch;
            for (int k = 0; k < CornersPerObstacle; k++)
            {
                float a = (k + 0.5f) * (2f * MathF.PI / CornersPerObstacle);
                var n = circleCenter[i] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (Walkable(n, Inset)) nodes[nodeCount++] = n;
            }
        }
        if (links.Length < nodeCount * nodeCount) links = new float[nodeCount * nodeCount];
        for (int a = 0; a < nodeCount; a++)
        {
            links[a * nodeCount + a] = float.PositiveInfinity;
            for (int b = a + 1; b < nodeCount; b++)
            {
                float w = Clear(nodes[a], nodes[b]) ? Vector2.Distance(nodes[a], nodes[b]) : float.PositiveInfinity;
                links[a * nodeCount + b] = w;
                links[b * nodeCount + a] = w;
            }
        }
        if (cost.Length < nodeCount + 2) { cost = new float[nodeCount + 2]; previous = new int[nodeCount + 2]; settled = new bool[nodeCount + 2]; }
    }

    /// <summary>Shortest way from s to g over the corner nodes; node indices: corners, then s, then g.</summary>
    static bool Search(Vector2 s, Vector2 g)
    {
        int n = nodeCount, start = n, goal = n + 1, total = n + 2;
        for (int i = 0; i < total; i++) { cost[i] = float.PositiveInfinity; previous[i] = -1; settled[i] = false; }
        cost[start] = 0f;
        while (true)
        {
            int u = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < total; i++)
                if (!settled[i] && cost[i] < best) { best = cost[i]; u = i; }
            if (u < 0) return false;
            if (u == goal) return true;
            settled[u] = true;
            var pu = u == start ? s : nodes[u];
            for (int v = 0; v < total; v++)
            {
                if (settled[v] || v == start) continue;
                float w;
                if (v == goal) w = u == start ? float.PositiveInfinity : Clear(pu, g) ? Vector2.Distance(pu, g) : float.PositiveInfinity;
                else if (u == start) w = Clear(s, nodes[v]) ? Vector2.Distance(s, nodes[v]) : float.PositiveInfinity;
                else w = links[u * n + v];
                if (float.IsPositiveInfinity(w)) continue;
                float c = cost[u] + w;
                if (c < cost[v]) { cost[v] = c; previous[v] = u; }
            }
        }
    }

    /// <summary>Whether the straight segment a-b keeps out of every obstacle (the disc is convex, so its ends suffice there).</summary>
    static bool Clear(Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int i = 0; i < circleCount; i++)
        {
            var c = circleCenter[i];
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            float r = circleRadius[i] - Inset;
            if (Vector2.DistanceSquared(c, a + ab * t) < r * r) return false;
        }
        return true;
    }

    static bool Walkable(Vector2 p, float margin)
    {
        if (Vector2.Distance(p, Flat(areaCenter)) > areaRadius - margin) return false;
        for (int i = 0; i < circleCount; i++)
            if (Vector2.Distance(p, circleCenter[i]) < circleRadius[i] + margin) return false;
        return true;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
    static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
}
