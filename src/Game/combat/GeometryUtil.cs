using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>Small ground-plane geometry for the arena: circle meetings, the angle conventions of the dodge point and random points.</summary>
public static class GeometryUtil
{
    /// <summary>
    /// Where two circles meet on the ground plane. Circles that do not meet (or share a centre) give two points
    /// with NaN coordinates, which callers test for rather than a count.
    /// </summary>
    public static Vector3[] Intersection(Vector3 c1, float r1, Vector3 c2, float r2)
    {
        var result = new Vector3[2];
        Intersection(c1, r1, c2, r2, result);
        return result;
    }

    /// <summary>The same into a caller's two-element buffer, for the fight's frame code.</summary>
    public static void Intersection(Vector3 c1, float r1, Vector3 c2, float r2, Vector3[] into)
    {
        float d = Vector3.Distance(c1, c2);
        float a = (r1 * r1 - r2 * r2 + d * d) / (2f * d);
        float hh = r1 * r1 - a * a;
        float h = hh < 0f ? float.NaN : MathF.Sqrt(hh);
        float mx = c1.X + (c2.X - c1.X) * a / d;
        float mz = c1.Z + (c2.Z - c1.Z) * a / d;
        float ox = h * (c2.Z - c1.Z) / d, oz = h * (c2.X - c1.X) / d;
        into[0] = new Vector3(mx + ox, 0f, mz - oz);
        into[1] = new Vector3(mx - ox, 0f, mz + oz);
    }

    /// <summary>Radians in -pi..pi to degrees 0..360 of the opposite direction.</summary>
    public static float to360(float a) => (a + 3.1415927f) * 57.29578f;

    /// <summary>A compass-style angle in degrees (0 along +z, clockwise towards +x) to radians.</summary>
    public static float toRad(float a) => (90f - a) * 0.017453292f;

    /// <summary>A random ground point in the circle: uniform in distance from the centre, so points gather towards it.</summary>
    public static Vector3 GetRandomPointWithInCircle(Vector3 origin, float radius)
    {
        float t = 2f * MathF.PI * Rand.Value;
        float f = Rand.Value;
        return new Vector3(origin.X + f * radius * MathF.Cos(t), 0f, origin.Z + f * radius * MathF.Sin(t));
    }
}
