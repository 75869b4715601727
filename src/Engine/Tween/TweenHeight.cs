/*
 * Drives a widget's height from its value at Begin to a target, written unclamped, so Spring
 * passes the target before settling.
 */
namespace Qorvanguard.Engine;

/// <summary>Changes the widget's height in UI units.</summary>
public sealed class TweenHeight : WidgetValueTweener
{
    protected override float Read(ITweenable widget) => widget.Height;
    protected override void Write(ITweenable widget, float value) => widget.Height = value;

    public static TweenHeight Begin(GameObject go, float duration, float to) => Begin<TweenHeight>(go, duration, to);
}
