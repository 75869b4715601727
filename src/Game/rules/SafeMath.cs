namespace Qorvanguard.Game.Rules;

/// <summary>Single-precision helpers of the rules, with float-to-int casts that never see NaN or overflow.</summary>
public static class SafeMath
{
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : float.IsNaN(v) ? 0f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Truncates toward zero; NaN gives 0 and values past the int range stick to its ends.</summary>
    public static int Trunc(double v)
    {
        if (double.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    public static int Ceil(double v) => Trunc(Math.Ceiling(v));
    public static int Floor(double v) => Trunc(Math.Floor(v));
}
