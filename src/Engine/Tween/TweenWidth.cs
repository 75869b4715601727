namespace Qorvanguard.Engine;

/// <summary>Changes the widget's width in UI units.</summary>
public sealed class TweenWidth : WidgetTweener
{
    public float From, To;

    public float Value
    {
        get => Target?.Width ?? 0f;
        set { if (Target is { } w) w.Width = value; }
    }

    protected override void Apply(float eased) => Value = From + (To - From) * eased;

    public static TweenWidth Begin(GameObject go, float duration, float to)
    {
        var t = Begin<TweenWidth>(go, duration);
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
