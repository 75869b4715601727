namespace Qorvanguard.Engine;

/// <summary>Fades the widget's alpha between two values, held inside 0..1 when the curve overshoots.</summary>
public sealed class TweenAlpha : WidgetValueTweener
{
    public TweenAlpha() => From = To = 1f;

    protected override float Read(ITweenable widget) => widget.Alpha;
    protected override void Write(ITweenable widget, float value) => widget.Alpha = MathX.Clamp01(value);

    public static TweenAlpha Begin(GameObject go, float duration, float to) => Begin<TweenAlpha>(go, duration, to);
}
