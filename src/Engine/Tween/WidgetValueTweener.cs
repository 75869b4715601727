namespace Qorvanguard.Engine;

/// <summary>A tween of one number of a widget (alpha, width, height) between two values.</summary>
public abstract class WidgetValueTweener : WidgetTweener
{
    public float From, To;

    public float Value
    {
        get => Target is { } w ? Read(w) : 0f;
        set { if (Target is { } w) Write(w, value); }
    }

    protected abstract float Read(ITweenable widget);
    protected abstract void Write(ITweenable widget, float value);

    protected override void Apply(float eased) => Value = From + (To - From) * eased;

    /// <summary>From the widget's value now to the given one.</summary>
    protected static T Begin<T>(GameObject go, float duration, float to) where T : WidgetValueTweener, new()
    {
        var t = Begin<T>(go, duration);
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
