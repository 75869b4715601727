using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The integer draws of the chest rolls and the scouting picks: the engine's seeded source unless a test installs
/// its own sequence of draws.
/// </summary>
public static class GachaRandom
{
    /// <summary>Replaces the engine's source: (lower bound inclusive, upper bound exclusive) to a value.</summary>
    public static Func<int, int, int>? Draw { get; set; }

    public static int Range(int minInclusive, int maxExclusive) => Draw?.Invoke(minInclusive, maxExclusive) ?? Rand.Range(minInclusive, maxExclusive);

    /// <summary>A draw of min x 100 .. max x 100 divided by 100, clamped to min .. max - 1; min when the ends are within 1.</summary>
    public static int Scaled(int min, int max)
    {
        if (Math.Abs(max - min) <= 1) return min;
        int v = Range(min * 100, max * 100) / 100;
        return Math.Min(Math.Max(v, min), max - 1);
    }
}
