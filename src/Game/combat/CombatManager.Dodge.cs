using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>The boss tutorial's dodge point: a point on the circle of reach around the player, away from the boss and inside the arena.</summary>
public sealed partial class CombatManager
{
    readonly Vector3[] dodgeBoss = new Vector3[2], dodgeArena = new Vector3[2];

    /// <summary>Whether an intersection holds no valid points; its two points are valid or invalid together.</summary>
    public static bool AreVectorsNaN(IReadOnlyList<Vector3> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)) return true;
        }
        return false;
    }

    public Vector3 DodgePoint(Vector3 player, Vector3 boss, PlayableArea? area) =>
        DodgePoint(player, boss, area?.Centre ?? player, area?.radius ?? 0f, playerRadius, bossRadius, dodgeBoss, dodgeArena);

    /// <summary>
    /// Chooses the dodge direction from where the player's circle meets the boss's circle (s1) and the arena's edge
    /// (s2), falling back to one of them, or to a random whole degree when neither meets.
    /// </summary>
    public static Vector3 DodgePoint(Vector3 cp, Vector3 cb, Vector3 ca, float ra, float rp, float rb, Vector3[] s1, Vector3[] s2)
    {
        GeometryUtil.Intersection(cp, rp, cb, rb, s1);
        GeometryUtil.Intersection(ca, ra, cp, rp, s2);
        bool v1 = !AreVectorsNaN(s1), v2 = !AreVectorsNaN(s2);
        float angle;
        if (v1 && v2)
        {
            float a = Ang(cp, s1[1]), b = Ang(cp, s2[0]);
            float a0 = Ang(cp, s1[0]), b1 = Ang(cp, s2[1]);
            if (a - b < a0 - b1)
            {
                a = a0;
                b = b1;
            }
            if (a >= 270f && a <= 360f && b >= 0f && b <= 90f) angle = b < 360f - a ? Between(a, 360f) : Between(0f, b);
            else if (b >= 270f && b <= 360f && a >= 0f && a <= 90f) angle = a < 360f - b ? Between(b, 360f) : Between(0f, a);
            else angle = Between(a, b);
        }
        else if (v1)
        {
            float a1 = Ang(cp, s1[1]), a0 = Ang(cp, s1[0]);
            float s = 360f - a1, m = a0 + s;
            angle = m > 360f ? Between(m - 360f, 360f) - s : Between(0f, m) - s;
        }
        else if (v2)
        {
            float lo = Ang(cp, s2[1]), hi = Ang(cp, s2[0]);
            if (lo > 180f && hi < 180f) angle = Rand.Range(0, 2) == 0 ? Between(lo, 360f) : Between(0f, hi);
            else angle = Between(lo, hi);
        }
        else angle = Rand.Range(0, 360);
        float rad = GeometryUtil.toRad(angle);
        return new Vector3(cp.X + rp * MathF.Sin(rad), 0f, cp.Z + rp * MathF.Cos(rad));
    }

    /// <summary>The direction of q seen from p, degrees 0..360 counted from +x towards +z.</summary>
    static float Ang(Vector3 p, Vector3 q) => GeometryUtil.to360(MathF.Atan2(p.Z - q.Z, p.X - q.X));

    /// <summary>A uniform draw between two angles in either order, both ends included.</summary>
    static float Between(float a, float b) => a <= b ? Rand.Range(a, b) : Rand.Range(b, a);
}
