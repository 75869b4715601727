using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Intersection and distance tests of the collision world. A sphere is a capsule whose segment has no length;
/// a box is centred, turned by a rotation and sized by half extents. Directions are unit vectors.
/// </summary>
internal static class CollisionMath
{
    const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(d, oc);
        if (b > 0f) return false;
        float h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    /// <summary>Entry distance of a ray into a capsule (segment a-b, radius r); false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0f;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float rr = r * r;
        float s = baba > Epsilon ? Math.Clamp(baoa / baba, 0f, 1f) : 0f;
        if (oaoa - 2f * s * baoa + s * s * baba <= rr) return false;
        if (baba <= Epsilon) return EnterSphere(oa, d, rr, out t);
        float qa = baba - bard * bard;
        if (qa <= Epsilon)
        {
            // Along the axis: only an end cap can be met.
            bool hitA = EnterSphere(oa, d, rr, out float ta), hitB = EnterSphere(o - b, d, rr, out float tb);
            t = hitA && (!hitB || ta < tb) ? ta : tb;
            return hitA || hitB;
        }
        float qb = baba * rdoa - baoa * bard;
        float qc = baba * oaoa - baoa * baoa - rr * baba;
        float h = qb * qb - qa * qc;
        if (h < 0f) return false; // misses the infinite cylinder round the axis
        float ts = (-qb - MathF.Sqrt(h)) / qa;
        float y = baoa + ts * bard;
        if (y > 0f && y < baba) { t = ts; return ts >= 0f; }
        // Met the cylinder beyond an end: the capsule, if at all, at that end's cap.
        return EnterSphere(y <= 0f ? oa : o - b, d, rr, out t);
    }

    /// <summary>Entry distance into a sphere of squared radius rr at offset -oc from the origin (oc = origin - centre).</summary>
    static bool EnterSphere(Vector3 oc, Vector3 d, float rr, out float t)
    {
        t = 0f;
        float b = Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - rr;
        if (c <= 0f || b > 0f) return false;
        float h = b * b - c;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return true;
    }

    /// <summary>Entry distance and local face normal of a ray into a box grown by <paramref name="grow"/>; false when it misses or starts inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Quaternion inverseRotation, Vector3 half, float grow, out float t, out Vector3 localNormal)
    {
        t = 0f;
        localNormal = Vector3.Zero;
        var lo = Vector3.Transform(o - center, inverseRotation);
        var ld = Vector3.Transform(d, inverseRotation);
        var h = half + new Vector3(grow);
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(lo, i), di = Component(ld, i), hi = Component(h, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) { tNear = t1; axis = i; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0f) return false;
        }
        if (axis < 0 || tNear < 0f) return false;
        t = tNear;
        float sign = Component(ld, axis) > 0f ? -1f : 1f;
        localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    public static Vector3 ClosestOnBox(Vector3 p, Vector3 center, Quaternion rotation, Quaternion inverseRotation, Vector3 half)
    {
        var l = Vector3.Transform(p - center, inverseRotation);
        l = Vector3.Clamp(l, -half, half);
        return center + Vector3.Transform(l, rotation);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2, with the closest points.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// First distance along d at which segment p-q (moving) comes within <paramref name="reach"/> of segment a-b.
    /// The gap between two convex shapes under a straight translation is convex in the distance travelled, so a
    /// search for its least value and a bisection before it find the first contact.
    /// </summary>
    public static bool SegmentSweep(Vector3 p, Vector3 q, Vector3 d, float maxT, Vector3 a, Vector3 b, float reach, out float t)
    {
        t = 0f;
        float Gap(float s) => MathF.Sqrt(SegmentSegment(p + d * s, q + d * s, a, b, out _, out _)) - reach;
        if (Gap(0f) <= 0f) return true;
        // Past this the shapes only move apart.
        float along = Vector3.Dot((a + b) * 0.5f - (p + q) * 0.5f, d);
        float upper = MathF.Min(maxT, MathF.Max(0f, along) + 0.5f * (Vector3.Distance(p, q) + Vector3.Distance(a, b)) + reach);
        float lo = 0f, hi = upper;
        for (int i = 0; i < 48 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Gap(m1) <= Gap(m2)) hi = m2; else lo = m1;
        }
        float best = (lo + hi) * 0.5f;
        if (Gap(best) > 0f) return false;
        lo = 0f; hi = best;
        for (int i = 0; i < 40 && hi - lo > 1e-6f; i++)
        {
            float m = (lo + hi) * 0.5f;
            if (Gap(m) > 0f) lo = m; else hi = m;
        }
        t = hi;
        return t <= maxT;
    }

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Whether a point lies inside a simple polygon (even-odd rule; a point on an edge may go either way).</summary>
    public static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Entry distance and normal of a ray into an upright prism (x-z polygon between two heights); false when it misses or starts inside.</summary>
    public static bool RayPrism(Vector3 o, Vector3 d, Vector2[] poly, float bottom, float top, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (poly.Length < 3) return false;
        var o2 = new Vector2(o.X, o.Z);
        bool startIn = o.Y >= bottom && o.Y <= top && InPolygon(o2, poly);
        if (startIn) return false;
        // The slab between the two heights.
        float ta, tb;
        if (MathF.Abs(d.Y) < Epsilon)
        {
            if (o.Y < bottom || o.Y > top) return false;
            ta = float.NegativeInfinity; tb = float.PositiveInfinity;
        }
        else
        {
            ta = (bottom - o.Y) / d.Y; tb = (top - o.Y) / d.Y;
            if (ta > tb) (ta, tb) = (tb, ta);
        }
        if (tb < 0f) return false;
        float best = float.PositiveInfinity;
        // Through the top or floor face.
        if (ta >= 0f && InPolygon(o2 + new Vector2(d.X, d.Z) * ta, poly))
        {
            best = ta;
            normal = d.Y < 0f ? Vector3.UnitY : -Vector3.UnitY;
        }
        // Through a side face.
        var d2 = new Vector2(d.X, d.Z);
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var e = poly[i] - a;
            float denom = d2.X * e.Y - d2.Y * e.X;
            if (MathF.Abs(denom) < Epsilon) continue;
            var w = a - o2;
            float s = (w.X * e.Y - w.Y * e.X) / denom;   // along the ray
            float u = (w.X * d2.Y - w.Y * d2.X) / denom; // along the edge
            if (u < 0f || u > 1f || s < 0f || s < ta || s > tb || s >= best) continue;
            best = s;
            var n = Vector3.Normalize(new Vector3(e.Y, 0f, -e.X));
            normal = Vector3.Dot(n, d) > 0f ? -n : n;
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    public static Vector3 ClosestOnPrism(Vector3 p, Vector2[] poly, float bottom, float top)
    {
        float y = Math.Clamp(p.Y, bottom, top);
        var p2 = new Vector2(p.X, p.Z);
        if (poly.Length == 0 || InPolygon(p2, poly)) return new Vector3(p.X, y, p.Z);
        var bestPoint = poly[0];
        float bestD = float.PositiveInfinity;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var e = poly[i] - a;
            float len2 = e.LengthSquared();
            float k = len2 < Epsilon ? 0f : Math.Clamp(Vector2.Dot(p2 - a, e) / len2, 0f, 1f);
            var q = a + e * k;
            float dd = Vector2.DistanceSquared(q, p2);
            if (dd < bestD) { bestD = dd; bestPoint = q; }
        }
        return new Vector3(bestPoint.X, y, bestPoint.Y);
    }
}
