using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The collision world: every enabled collider on an active object, in the order they were switched on.
/// Queries take a 32-bit layer mask. Rays and first-hit sweeps ignore shapes they start inside; the all-hits
/// sweeps report those with distance 0, point zero and the normal against the sweep. Hit lists are sorted by
/// distance (ties keep collider order); overlaps come in collider order. The span-returning queries share
/// one scratch buffer that the next query of the same kind overwrites; the *NonAlloc forms fill the caller's array.
/// </summary>
public static class Physics
{
    static readonly List<Collider> colliders = new(128);
    static RaycastHit[] hitScratch = new RaycastHit[64];
    static Collider[] overlapScratch = new Collider[64];
    static int syncedFrame = -1;
    static bool dirty;

    /// <summary>When set every query first re-reads every pose (slower; for callers that move and query within a frame).</summary>
    public static bool AutoSyncTransforms { get; set; }

    public static int ColliderCount => colliders.Count;

    internal static void Reset()
    {
        foreach (var c in colliders) c.physicsIndex = -1;
        colliders.Clear();
        syncedFrame = -1;
        dirty = false;
        AutoSyncTransforms = false;
    }

    internal static void Add(Collider c)
    {
        if (c.physicsIndex >= 0) return;
        c.physicsIndex = colliders.Count;
        colliders.Add(c);
        c.Sync();
        dirty = true;
    }

    internal static void Remove(Collider c)
    {
        int i = c.physicsIndex;
        if (i < 0) return;
        // Keeps the order of the rest, so overlaps and ties stay in switch-on order.
        colliders.RemoveAt(i);
        for (int k = i; k < colliders.Count; k++) colliders[k].physicsIndex = k;
        c.physicsIndex = -1;
    }

    internal static void MarkDirty() => dirty = true;

    /// <summary>Re-reads every collider's world pose from its transform now.</summary>
    public static void SyncTransforms()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].Sync();
        syncedFrame = Time.frameCount;
        dirty = false;
    }

    static void EnsureSynced()
    {
        if (dirty || AutoSyncTransforms || syncedFrame != Time.frameCount) SyncTransforms();
    }

    // --- rays ---

    /// <summary>The nearest hit of the ray within maxDistance on the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureSynced();
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer) || !RayNearBounds(ray.Origin, ray.Direction, best, c, 0f)) continue;
            if (RayHit(c, ray.Origin, ray.Direction, out float t, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit { Collider = c, Distance = t, Point = ray.GetPoint(t), Normal = n };
            }
        }
        return found;
    }

    /// <summary>Whether the ray hits anything on the mask within maxDistance.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit of the ray, nearest first; valid until the next span-returning hit query.</summary>
    public static ReadOnlySpan<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureScratch();
        int n = RaycastNonAlloc(ray, hitScratch, maxDistance, layerMask);
        return new ReadOnlySpan<RaycastHit>(hitScratch, 0, n);
    }

    /// <summary>Fills results with the ray's hits, nearest first, as many as fit; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureSynced();
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer) || !RayNearBounds(ray.Origin, ray.Direction, maxDistance, c, 0f)) continue;
            if (RayHit(c, ray.Origin, ray.Direction, out float t, out var n) && t <= maxDistance)
                Insert(results, ref count, new RaycastHit { Collider = c, Distance = t, Point = ray.GetPoint(t), Normal = n });
        }
        return count;
    }

    // --- overlaps ---

    /// <summary>Every collider on the mask that a sphere touches, in collider order; valid until the next overlap query.</summary>
    public static ReadOnlySpan<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All)
    {
        EnsureScratch();
        int n = OverlapSphereNonAlloc(center, radius, overlapScratch, layerMask);
        return new ReadOnlySpan<Collider>(overlapScratch, 0, n);
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All)
    {
        EnsureSynced();
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer)) continue;
            float reach = radius + c.boundsRadius;
            if (Vector3.DistanceSquared(center, c.boundsCenter) > reach * reach) continue;
            if (SphereOverlaps(c, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>Whether a sphere touches anything on the mask.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All)
    {
        EnsureSynced();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Layers.Contains(layerMask, c.Layer) && SphereOverlaps(c, center, radius)) return true;
        }
        return false;
    }

    // --- sweeps ---

    /// <summary>The first shape a sphere moving from origin along direction meets; shapes it starts in are ignored.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureSynced();
        hit = default;
        var d = Direction(direction);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer) || !RayNearBounds(origin, d, best, c, radius)) continue;
            if (SphereSweep(c, origin, d, radius, best, out var h, out bool inside) && !inside && h.Distance <= best)
            {
                best = h.Distance; found = true; hit = h;
            }
        }
        return found;
    }

    /// <summary>Every shape on the mask a moving sphere meets, nearest first (those it starts in at distance 0).</summary>
    public static ReadOnlySpan<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureScratch();
        int n = SphereCastNonAlloc(origin, radius, direction, hitScratch, maxDistance, layerMask);
        return new ReadOnlySpan<RaycastHit>(hitScratch, 0, n);
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureSynced();
        var d = Direction(direction);
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer) || !RayNearBounds(origin, d, maxDistance, c, radius)) continue;
            if (SphereSweep(c, origin, d, radius, maxDistance, out var h, out _)) Insert(results, ref count, h);
        }
        return count;
    }

    /// <summary>
    /// Every shape on the mask that a capsule (segment point1-point2, radius) meets while moving along direction,
    /// nearest first; those it starts in at distance 0. Boxes are met by spheres spaced along the segment.
    /// </summary>
    public static ReadOnlySpan<RaycastHit> CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureScratch();
        int n = CapsuleCastNonAlloc(point1, point2, radius, direction, hitScratch, maxDistance, layerMask);
        return new ReadOnlySpan<RaycastHit>(hitScratch, 0, n);
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        EnsureSynced();
        var d = Direction(direction);
        var mid = (point1 + point2) * 0.5f;
        float halfLen = Vector3.Distance(point1, point2) * 0.5f;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Layers.Contains(layerMask, c.Layer) || !RayNearBounds(mid, d, maxDistance, c, radius + halfLen)) continue;
            if (CapsuleSweep(c, point1, point2, radius, d, maxDistance, out var h)) Insert(results, ref count, h);
        }
        return count;
    }

    // --- shape tests ---

    static bool RayHit(Collider c, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = default;
        if (c.shape == ColliderShape.Box)
        {
            if (!CollisionMath.RayBox(o, d, c.boxCenter, c.boxInverse, c.boxHalf, 0f, out t, out var ln)) return false;
            normal = Vector3.Transform(ln, c.boxRotation);
            return true;
        }
        if (!CollisionMath.RayCapsule(o, d, c.segA, c.segB, c.radius, out t)) return false;
        var p = o + d * t;
        normal = NormalOrUp(p - CollisionMath.ClosestOnSegment(p, c.segA, c.segB));
        return true;
    }

    static bool SphereOverlaps(Collider c, Vector3 center, float radius)
    {
        if (c.shape == ColliderShape.Box)
            return Vector3.DistanceSquared(center, CollisionMath.ClosestOnBox(center, c.boxCenter, c.boxRotation, c.boxInverse, c.boxHalf)) <= radius * radius;
        float reach = radius + c.radius;
        return Vector3.DistanceSquared(center, CollisionMath.ClosestOnSegment(center, c.segA, c.segB)) <= reach * reach;
    }

    static bool SphereSweep(Collider c, Vector3 o, Vector3 d, float radius, float maxT, out RaycastHit hit, out bool startInside)
    {
        hit = default;
        startInside = SphereOverlaps(c, o, radius);
        if (startInside) { hit = StartHit(c, d); return true; }
        float t;
        Vector3 point;
        if (c.shape == ColliderShape.Box)
        {
            // The box grown by the radius: exact on the faces, a little generous at edges and corners.
            if (!CollisionMath.RayBox(o, d, c.boxCenter, c.boxInverse, c.boxHalf, radius, out t, out _)) return false;
            point = CollisionMath.ClosestOnBox(o + d * t, c.boxCenter, c.boxRotation, c.boxInverse, c.boxHalf);
        }
        else
        {
            if (!CollisionMath.RayCapsule(o, d, c.segA, c.segB, c.radius + radius, out t)) return false;
            var q = o + d * t;
            var core = CollisionMath.ClosestOnSegment(q, c.segA, c.segB);
            point = core + NormalOrUp(q - core) * c.radius;
        }
        if (t > maxT) return false;
        hit = new RaycastHit { Collider = c, Distance = t, Point = point, Normal = NormalOrUp(o + d * t - point) };
        return true;
    }

    static bool CapsuleSweep(Collider c, Vector3 p1, Vector3 p2, float radius, Vector3 d, float maxT, out RaycastHit hit)
    {
        hit = default;
        if (c.shape == ColliderShape.Box)
        {
            int samples = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(p1, p2) / MathF.Max(radius * 0.5f, 1e-3f)) + 1, 2, 32);
            bool any = false;
            for (int k = 0; k < samples; k++)
            {
                var o = Vector3.Lerp(p1, p2, k / (float)(samples - 1));
                if (!SphereSweep(c, o, d, radius, maxT, out var h, out bool inside)) continue;
                if (inside) { hit = h; return true; }
                if (!any || h.Distance < hit.Distance) { hit = h; any = true; }
            }
            return any;
        }
        if (!CollisionMath.SegmentSweep(p1, p2, d, maxT, c.segA, c.segB, radius + c.radius, out float t)) return false;
        if (t <= 0f) { hit = StartHit(c, d); return true; }
        CollisionMath.SegmentSegment(p1 + d * t, p2 + d * t, c.segA, c.segB, out var onSweep, out var onCollider);
        var n = NormalOrUp(onSweep - onCollider);
        hit = new RaycastHit { Collider = c, Distance = t, Point = onCollider + n * c.radius, Normal = n };
        return true;
    }

    static RaycastHit StartHit(Collider c, Vector3 d) => new() { Collider = c, Distance = 0f, Point = Vector3.Zero, Normal = -d };

    /// <summary>Quick reject: a ray (grown by <paramref name="grow"/>) that passes the shape's bounding sphere by.</summary>
    static bool RayNearBounds(Vector3 o, Vector3 d, float maxT, Collider c, float grow)
    {
        var v = c.boundsCenter - o;
        float r = c.boundsRadius + grow;
        float along = Vector3.Dot(v, d);
        float v2 = v.LengthSquared();
        if (v2 <= r * r) return true;
        if (along < 0f || along - r > maxT) return false;
        return v2 - along * along <= r * r;
    }

    static void Insert(RaycastHit[] results, ref int count, in RaycastHit h)
    {
        int i = count;
        if (i == results.Length)
        {
            if (results.Length == 0 || h.Distance >= results[^1].Distance) return;
            i--;
        }
        else count++;
        while (i > 0 && results[i - 1].Distance > h.Distance) { results[i] = results[i - 1]; i--; }
        results[i] = h;
    }

    static void EnsureScratch()
    {
        if (hitScratch.Length < colliders.Count) hitScratch = new RaycastHit[colliders.Count * 2];
        if (overlapScratch.Length < colliders.Count) overlapScratch = new Collider[colliders.Count * 2];
    }

    static Vector3 Direction(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitZ;

    static Vector3 NormalOrUp(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}
