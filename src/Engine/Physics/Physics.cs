using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The collision world: every enabled collider on an active object, in the order they were switched on.
/// Queries take a 32-bit layer mask. Rays and first-hit sweeps ignore shapes they start inside; the all-hits
/// sweeps report those with distance 0, point zero and the normal against the sweep. Hit lists are sorted by
/// distance (ties keep collider order); overlaps come in collider order. Poses and layers are read when the
/// world syncs: once a frame before its first query, or on <see cref="SyncTransforms"/>. The span-returning
/// queries share one scratch buffer that the next query of the same kind overwrites; the *NonAlloc forms fill the
/// caller's array. Rays and overlaps look only in the cells of a ground grid they touch.
/// </summary>
public static class Physics
{
    static readonly List<Collider> colliders = new(128);
    // Quick-reject data of each collider, in collider order, refreshed with the poses.
    struct Entry { public Vector4 Min, Max; }
    static Entry[] entries = new Entry[128];
    static int[] layerBits = new int[128];
    static (int Index, float Near)[] candidates = new (int, float)[128];
    // Broad phase: a grid over the ground (x, z) listing the colliders whose boxes touch each cell; colliders
    // spanning many cells (ground, long walls) are always tried instead.
    const int MaxGridSide = 64, MaxCellsPerCollider = 16;
    static float gridX, gridZ, cell = 2f;
    static int gridW, gridH;
    static int[] cellStart = new int[1], cellItems = new int[128], large = new int[16], gathered = new int[128], stamps = new int[128];
    static int largeCount, stamp;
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
        dirty = true;
    }

    internal static void MarkDirty() => dirty = true;

    /// <summary>Re-reads every collider's world pose from its transform now.</summary>
    public static void SyncTransforms()
    {
        if (entries.Length < colliders.Count) { entries = new Entry[colliders.Count * 2]; layerBits = new int[colliders.Count * 2]; }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Sync();
            int layer = c.Layer;
            entries[i] = new Entry { Min = new Vector4(c.boundsMin, 0f), Max = new Vector4(c.boundsMax, 0f) };
            layerBits[i] = layer is >= 0 and < 32 ? 1 << layer : 0;
        }
        BuildGrid();
        syncedFrame = Time.frameCount;
        dirty = false;
    }

    static void BuildGrid()
    {
        int n = colliders.Count;
        if (stamps.Length < n) { stamps = new int[n * 2]; gathered = new int[n * 2]; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref entries[i];
            minX = MathF.Min(minX, e.Min.X); minZ = MathF.Min(minZ, e.Min.Z);
            maxX = MathF.Max(maxX, e.Max.X); maxZ = MathF.Max(maxZ, e.Max.Z);
        }
        if (n == 0 || !float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ)) { gridW = gridH = 0; largeCount = 0; return; }
        cell = MathF.Max(2f, MathF.Max(maxX - minX, maxZ - minZ) / MaxGridSide);
        gridX = minX; gridZ = minZ;
        gridW = Math.Clamp((int)((maxX - minX) / cell) + 1, 1, MaxGridSide);
        gridH = Math.Clamp((int)((maxZ - minZ) / cell) + 1, 1, MaxGridSide);
        if (cellStart.Length < gridW * gridH + 1) cellStart = new int[gridW * gridH + 1];
        Array.Clear(cellStart, 0, gridW * gridH + 1);
        largeCount = 0;
        // Count, then fill (cellStart becomes each cell's first item).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                CellRange(entries[i].Min.X, entries[i].Min.Z, entries[i].Max.X, entries[i].Max.Z, out int x0, out int z0, out int x1, out int z1);
                if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
                {
                    if (pass == 0) { if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2); large[largeCount++] = i; }
                    continue;
                }
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * gridW + x;
                        if (pass == 0) cellStart[c + 1]++;
                        else cellItems[cellStart[c]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < gridW * gridH; c++) cellStart[c + 1] += cellStart[c];
                if (cellItems.Length < cellStart[gridW * gridH]) cellItems = new int[cellStart[gridW * gridH] * 2];
            }
        }
        // The fill moved every start to the next cell's; shift back.
        for (int c = gridW * gridH; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    static void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - gridX) / cell), 0, gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - gridZ) / cell), 0, gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - gridX) / cell), 0, gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - gridZ) / cell), 0, gridH - 1);
    }

    static void NextStamp()
    {
        if (++stamp == int.MaxValue) { Array.Clear(stamps); stamp = 1; }
    }

    static void Gather(int c, ref int count)
    {
        for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
        {
            int i = cellItems[k];
            if (stamps[i] == stamp) continue;
            stamps[i] = stamp;
            gathered[count++] = i;
        }
    }

    /// <summary>Colliders whose cells a sphere's box touches, in collider order.</summary>
    static int GatherBox(Vector3 center, float radius)
    {
        NextStamp();
        int count = 0;
        for (int k = 0; k < largeCount; k++) { stamps[large[k]] = stamp; gathered[count++] = large[k]; }
        if (gridW > 0)
        {
            CellRange(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) Gather(z * gridW + x, ref count);
        }
        SortGathered(count);
        return count;
    }

    /// <summary>Colliders in the cells a ray crosses within maxT (walked cell by cell over the ground), in no particular order (callers order by distance, ties by collider).</summary>
    static int GatherRay(Vector3 o, Vector3 d, float maxT)
    {
        NextStamp();
        int count = 0;
        for (int k = 0; k < largeCount; k++) { stamps[large[k]] = stamp; gathered[count++] = large[k]; }
        if (gridW == 0) return count;
        // Clip the ray to the grid's rectangle.
        float t0 = 0f, t1 = maxT;
        if (!Clip(o.X, d.X, gridX, gridX + gridW * cell, ref t0, ref t1) || !Clip(o.Z, d.Z, gridZ, gridZ + gridH * cell, ref t0, ref t1))
            return count;
        float px = o.X + d.X * t0, pz = o.Z + d.Z * t0;
        int ix = Math.Clamp((int)MathF.Floor((px - gridX) / cell), 0, gridW - 1);
        int iz = Math.Clamp((int)MathF.Floor((pz - gridZ) / cell), 0, gridH - 1);
        int sx = d.X > 0f ? 1 : -1, sz = d.Z > 0f ? 1 : -1;
        float ax = MathF.Abs(d.X), az = MathF.Abs(d.Z);
        float nextX = ax < 1e-9f ? float.PositiveInfinity : t0 + ((sx > 0 ? gridX + (ix + 1) * cell - px : px - (gridX + ix * cell)) / ax);
        float nextZ = az < 1e-9f ? float.PositiveInfinity : t0 + ((sz > 0 ? gridZ + (iz + 1) * cell - pz : pz - (gridZ + iz * cell)) / az);
        float stepX = ax < 1e-9f ? float.PositiveInfinity : cell / ax, stepZ = az < 1e-9f ? float.PositiveInfinity : cell / az;
        for (int guard = 0; guard < 2 * (gridW + gridH) + 2; guard++)
        {
            Gather(iz * gridW + ix, ref count);
            if (float.IsPositiveInfinity(nextX) && float.IsPositiveInfinity(nextZ)) break; // straight up or down: one cell
            if (nextX < nextZ)
            {
                if (nextX > t1) break;
                ix += sx; nextX += stepX;
                if (ix < 0 || ix >= gridW) break;
            }
            else
            {
                if (nextZ > t1) break;
                iz += sz; nextZ += stepZ;
                if (iz < 0 || iz >= gridH) break;
            }
        }
        return count;
    }

    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    static void SortGathered(int count)
    {
        for (int i = 1; i < count; i++)
        {
            int v = gathered[i], k = i;
            while (k > 0 && gathered[k - 1] > v) { gathered[k] = gathered[k - 1]; k--; }
            gathered[k] = v;
        }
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
        int bestIndex = -1;
        int n = Candidates(ray.Origin, ray.Direction, maxDistance, 0f, layerMask);
        for (int k = 0; k < n; k++)
        {
            var (i, near) = candidates[k];
            if (near > best) break;
            var c = colliders[i];
            if (RayHit(c, ray.Origin, ray.Direction, out float t, out var normal) && Better(t, i, best, bestIndex))
            {
                best = t; bestIndex = i;
                hit = new RaycastHit { Collider = c, Distance = t, Point = ray.GetPoint(t), Normal = normal };
            }
        }
        return bestIndex >= 0;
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
        var inv = Inverse(ray.Direction);
        int found = GatherRay(ray.Origin, ray.Direction, maxDistance);
        for (int g = 0; g < found; g++)
        {
            int i = gathered[g];
            if (!Near(i, layerMask, ray.Origin, inv, maxDistance, 0f)) continue;
            var c = colliders[i];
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
        int n = GatherBox(center, radius);
        for (int g = 0; g < n && count < results.Length; g++)
        {
            int i = gathered[g];
            if ((layerMask & layerBits[i]) == 0) continue;
            ref readonly var e = ref entries[i];
            var c4 = new Vector4(center, 0f);
            if (Vector4.DistanceSquared(c4, Vector4.Clamp(c4, e.Min, e.Max)) > radius * radius) continue;
            var c = colliders[i];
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
            if ((layerMask & layerBits[i]) != 0 && SphereOverlaps(colliders[i], center, radius)) return true;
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
        int bestIndex = -1;
        int n = Candidates(origin, d, maxDistance, radius, layerMask);
        for (int k = 0; k < n; k++)
        {
            var (i, near) = candidates[k];
            if (near > best) break;
            var c = colliders[i];
            if (SphereSweep(c, origin, d, radius, best, out var h, out bool inside) && !inside && Better(h.Distance, i, best, bestIndex))
            {
                best = h.Distance; bestIndex = i; hit = h;
            }
        }
        return bestIndex >= 0;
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
        var inv = Inverse(d);
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!Near(i, layerMask, origin, inv, maxDistance, radius)) continue;
            var c = colliders[i];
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
        var inv = Inverse(d);
        var mid = (point1 + point2) * 0.5f;
        float halfLen = Vector3.Distance(point1, point2) * 0.5f;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!Near(i, layerMask, mid, inv, maxDistance, radius + halfLen)) continue;
            var c = colliders[i];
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
        if (c.shape == ColliderShape.Prism) return CollisionMath.RayPrism(o, d, c.prism, c.prismBottom, c.prismTop, out t, out normal);
        if (!CollisionMath.RayCapsule(o, d, c.segA, c.segB, c.radius, out t)) return false;
        var p = o + d * t;
        normal = NormalOrUp(p - CollisionMath.ClosestOnSegment(p, c.segA, c.segB));
        return true;
    }

    static bool SphereOverlaps(Collider c, Vector3 center, float radius)
    {
        if (c.shape == ColliderShape.Box)
            return Vector3.DistanceSquared(center, CollisionMath.ClosestOnBox(center, c.boxCenter, c.boxRotation, c.boxInverse, c.boxHalf)) <= radius * radius;
        if (c.shape == ColliderShape.Prism)
            return Vector3.DistanceSquared(center, CollisionMath.ClosestOnPrism(center, c.prism, c.prismBottom, c.prismTop)) <= radius * radius;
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
        if (c.shape != ColliderShape.Round)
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
        if (c.shape != ColliderShape.Round)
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

    /// <summary>Quick reject: a collider off the mask, or one whose world box (grown by <paramref name="grow"/>) a ray misses within maxT.</summary>
    static bool Near(int i, int layerMask, Vector3 o, Vector3 inverseDirection, float maxT, float grow) =>
        Near(i, layerMask, o, inverseDirection, maxT, grow, out _);

    static bool Near(int i, int layerMask, Vector3 o, Vector3 inverseDirection, float maxT, float grow, out float near)
    {
        near = 0f;
        if ((layerMask & layerBits[i]) == 0) return false;
        ref readonly var e = ref entries[i];
        var g = new Vector4(grow);
        var o4 = new Vector4(o, 0f);
        var inv4 = new Vector4(inverseDirection, 0f);
        var t1 = (e.Min - g - o4) * inv4;
        var t2 = (e.Max + g - o4) * inv4;
        var lo = Vector4.Min(t1, t2);
        var hi = Vector4.Max(t1, t2);
        near = MathF.Max(MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z)), 0f);
        float far = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        return far >= near && near <= maxT;
    }

    /// <summary>
    /// The colliders on the mask whose grown world box the ray enters within maxT, nearest entry first, so a
    /// first-hit query can stop once the next box starts beyond its best hit.
    /// </summary>
    static int Candidates(Vector3 o, Vector3 d, float maxT, float grow, int layerMask)
    {
        var inv = Inverse(d);
        if (candidates.Length < colliders.Count) candidates = new (int, float)[colliders.Count * 2];
        int n = 0;
        // Rays walk the grid; grown sweeps look at every collider.
        int total = grow == 0f ? GatherRay(o, d, maxT) : colliders.Count;
        for (int g = 0; g < total; g++)
        {
            int i = grow == 0f ? gathered[g] : g;
            if (!Near(i, layerMask, o, inv, maxT, grow, out float near)) continue;
            int k = n++;
            while (k > 0 && (candidates[k - 1].Near > near || (candidates[k - 1].Near == near && candidates[k - 1].Index > i))) { candidates[k] = candidates[k - 1]; k--; }
            candidates[k] = (i, near);
        }
        return n;
    }

    /// <summary>A nearer hit wins; at equal distance the earlier collider does.</summary>
    static bool Better(float t, int index, float best, int bestIndex) =>
        t < best || (t == best && (bestIndex < 0 || index < bestIndex));

    /// <summary>1 / d per axis, with axes the direction does not move along made huge rather than infinite.</summary>
    static Vector3 Inverse(Vector3 d) => new(Inv(d.X), Inv(d.Y), Inv(d.Z));

    static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-12f ? (v < 0f ? -1e-12f : 1e-12f) : v);

    static void Insert(RaycastHit[] results, ref int count, in RaycastHit h)
    {
        int i = count;
        if (i == results.Length)
        {
            if (results.Length == 0 || !Later(results[^1], h)) return;
            i--;
        }
        else count++;
        while (i > 0 && Later(results[i - 1], h)) { results[i] = results[i - 1]; i--; }
        results[i] = h;
    }

    static bool Later(in RaycastHit a, in RaycastHit b) =>
        a.Distance > b.Distance || (a.Distance == b.Distance && a.Collider.physicsIndex > b.Collider.physicsIndex);

    static void EnsureScratch()
    {
        if (hitScratch.Length < colliders.Count) hitScratch = new RaycastHit[colliders.Count * 2];
        if (overlapScratch.Length < colliders.Count) overlapScratch = new Collider[colliders.Count * 2];
    }

    static Vector3 Direction(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitZ;

    static Vector3 NormalOrUp(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}
