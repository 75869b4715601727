/*
 * Derives edges, hit tests and overlaps from a stored corner and size.
 */
using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>An axis-aligned rectangle in pixels, origin at the top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>
    /// Right and bottom edges are excluded, so a zero-sized rectangle contains no point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float xm = MathF.Min(XMax, o.XMax), ym = MathF.Min(YMax, o.YMax);
        // Disjoint spans clamp to zero size: 0..10 against 20..30 gives x 20 and width 0, not -10.
        return new Rect(x, y, MathF.Max(0f, xm - x), MathF.Max(0f, ym - y));
    }
}
