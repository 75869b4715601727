namespace Qorvanguard.Engine;

/// <summary>The engine's random source: integer ranges exclude the top, float ranges include both ends. Seedable for tests.</summary>
public static class Rand
{
    static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);
    public static void Use(Random source) => random = source;

    /// <summary>A source seeded with <paramref name="seed"/>, or without one an unseeded source again, as at start.</summary>
    internal static void Reset(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Inclusive of both ends: draw 0..2^24 inclusive.
        return min + (max - min) * (random.Next(0, (1 << 24) + 1) / (float)(1 << 24));
    }

    public static float Value => Range(0f, 1f);
}
