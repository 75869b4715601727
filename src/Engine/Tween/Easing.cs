namespace Qorvanguard.Engine;

/// <summary>The easing curves: each maps progress 0..1 to 0 at the start and 1 at the end.</summary>
public static class Easing
{
    const float SpringOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case Ease.EaseIn: return t * t;
            case Ease.EaseOut: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.BounceIn: return 1f - Bounce(1f - t);
            case Ease.BounceOut: return Bounce(t);
            case Ease.Spring:
                float u = t - 1f;
                return 1f + u * u * ((SpringOvershoot + 1f) * u + SpringOvershoot);
            default: return t;
        }
    }

    // Four falling arcs, each a quarter as high as the one before.
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
