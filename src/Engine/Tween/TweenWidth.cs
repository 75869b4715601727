/*
 * Drives a widget's width through the shared number tween; without a widget, Begin starts from 0
 * and writes are dropped.
 */
namespace Qorvanguard.Engine;

/// <summary>Changes the widget's width in UI units.</summary>
public sealed class TweenWidth : WidgetValueTweener
{
    protected override float Read(ITweenable widget) => widget.Width;
    protected override void Write(ITweenable widget, float value) => widget.Width = value;

    public static TweenWidth Begin(GameObject go, float duration, float to) => Begin<TweenWidth>(go, duration, to);
}
