namespace Qorvanguard.Engine;

/// <summary>Changes the widget's height in UI units.</summary>
public sealed class TweenHeight : WidgetTweener
{
    public float From, To;

    public float Value
    {
        get => Target?.Height ?? 0f;
        set { if (Target is { } w) w.Height = value; }
    }

    protected override void Apply(float eased) => Value = From + (To - From) * eased;

    public static TweenHeight Begin(GameObject go, float duration, float to)
    {
        var t = Begin<TweenHeight>(go, duration);
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
