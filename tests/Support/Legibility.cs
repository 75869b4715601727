using Qorvanguard.Engine;

namespace Qorvanguard.Tests.Support;

/// <summary>How readable one colour is over another: the contrast ratio of their relative luminance (1 to 21).</summary>
public static class Legibility
{
    public static float Contrast(Color a, Color b)
    {
        static float L(Color c)
        {
            static float Ch(byte v) { float s = v / 255f; return s <= 0.03928f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f); }
            return 0.2126f * Ch(c.R) + 0.7152f * Ch(c.G) + 0.0722f * Ch(c.B);
        }
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
