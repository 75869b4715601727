/*
 * Wraps a point test and builds new tests from it: Or, Minus, Grown and Moved return a Shape that
 * calls the earlier ones, and the static methods supply the basic figures. Nothing is drawn here;
 * callers ask Contains at their sample points, so each added combination costs more work per
 * sample. Shapes do not change once built, so one can be reused in several others.
 */
using System.Numerics;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>A flat shape as an inside test in its cell's pixel coordinates (origin top left); shapes combine by union and cut.</summary>
public sealed class Shape(Func<Vector2, bool> inside)
{
    public bool Contains(Vector2 p) => inside(p);

    public Shape Or(Shape other) => new(p => inside(p) || other.Contains(p));
    public Shape Minus(Shape other) => new(p => inside(p) && !other.Contains(p));

    /// <summary>The shape grown outwards by about <paramref name="by"/> pixels: an outline drawn under it.</summary>
    public Shape Grown(float by)
    {
        // Eight offsets, 45 degrees apart and by long; a point belongs if it or one of its shifted
        // copies is inside. An edge facing midway between two offsets moves out by 2.77 for by =
        // 3.
        var steps = new Vector2[8];
        for (int i = 0; i < 8; i++) steps[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f)) * by;
        return new(p =>
        {
            if (inside(p)) return true;
            foreach (var d in steps) if (inside(p + d)) return true;
            return false;
        });
    }

    /// <summary>The shape scaled about the origin, then moved by (dx, dy).</summary>
    public Shape Moved(float scale, float dx, float dy) => new(p => inside(new Vector2((p.X - dx) / scale, (p.Y - dy) / scale)));

    public static Shape Circle(float cx, float cy, float r) => new(p => Vector2.DistanceSquared(p, new(cx, cy)) <= r * r);

    /// <summary>
    /// r is the outer radius: r 30 with thickness 5 covers 25 to 30.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float thickness) => Circle(cx, cy, r).Minus(Circle(cx, cy, r - thickness));

    public static Shape RoundedRect(float x, float y, float w, float h, float radius) => new(p =>
    {
        // qx and qy measure how far the point lies beyond the rectangle shrunk by radius; only
        // where both are positive does the corner's arc decide. Keep radius within half the
        // shorter side.
        float qx = MathF.Abs(p.X - (x + w / 2f)) - (w / 2f - radius), qy = MathF.Abs(p.Y - (y + h / 2f)) - (h / 2f - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius <= 0f;
    });

    public static Shape Rect(float x, float y, float w, float h) => new(p => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h);

    /// <summary>A thick segment with round ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => new(p =>
    {
        var a = new Vector2(x0, y0); var ab = new Vector2(x1, y1) - a;
        // t is the nearest place on the segment, clamped to its ends, which rounds them. Equal
        // ends give 0 / 0, NaN, and no point passes.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab) <= width / 2f;
    });

    /// <summary>A polygon by its corners (even-odd rule).</summary>
    public static Shape Polygon(params float[] xy) => new(p =>
    {
        bool inside = false;
        int n = xy.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
            // Counts the edges crossed to the right of p. The first test skips level edges, so yj
            // - yi is never 0, and counts a corner shared by two edges consistently.
            if ((yi > p.Y) != (yj > p.Y) && p.X < (xj - xi) * (p.Y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    });

    public static Shape Star(float cx, float cy, float outer, float inner, int points)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // Corners alternate between outer and inner, starting straight up as y grows
            // downwards; 5 points give 10 corners 36 degrees apart.
            float r = i % 2 == 0 ? outer : inner, a = -MathF.PI / 2f + i * MathF.PI / points;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Polygon(xy);
    }
}
