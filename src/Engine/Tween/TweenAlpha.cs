namespace Qorvanguard.Engine;

/// <summary>Fades the widget's alpha between two values.</summary>
public sealed class TweenAlpha : WidgetTweener
{
    public float From = 1f, To = 1f;

    public float Value
    {
        get => Target?.Alpha ?? 0f;
        set { if (Target is { } w) w.Alpha = value; }
    }

    protected override void Apply(float eased) => Value = MathX.Clamp01(From + (To - From) * eased);

    public static TweenAlpha Begin(GameObject go, float duration, float to)
    {
        var t = Begin<TweenAlpha>(go, duration);
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
