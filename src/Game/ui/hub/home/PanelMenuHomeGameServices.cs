/*
 * Plays the pop-up as one named routine: ToggleServices stops a running one and starts it again,
 * and the routine puts the widget back to small and transparent before it tweens scale and alpha.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The games-services pop-up: grows in, holds a moment and shrinks away; a second tap starts it over.</summary>
public sealed class PanelMenuHomeGameServices : GameBehaviour
{
    public const float TIME_TWEEN = 0.3f;

    public UIWidget? widgetToggle;

    public void ResetServices()
    {
        if (widgetToggle is null) return;
        widgetToggle.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        widgetToggle.Alpha = 0f;
    }

    public void ToggleServices()
    {
        // Stopping by the same name keeps two runs from tweening the widget at once.
        StopRoutine(nameof(DelayedToggleServices));
        StartRoutine(nameof(DelayedToggleServices));
    }

    IEnumerator DelayedToggleServices()
    {
        if (widgetToggle is null) yield break;
        var go = widgetToggle.GameObject;
        ResetServices();
        TweenScale.Begin(go, TIME_TWEEN, new Vector3(1.1f, 1.1f, 1f)).Ease = Ease.EaseOut;
        TweenAlpha.Begin(go, TIME_TWEEN, 1f);
        yield return WaitRealSeconds.For(TIME_TWEEN);
        TweenScale.Begin(go, TIME_TWEEN, Vector3.One).Ease = Ease.EaseInOut;
        // This wait also covers the 0.3 s settle to full size, so the widget rests for about 1.2
        // s.
        yield return WaitRealSeconds.For(1.5f);
        TweenScale.Begin(go, TIME_TWEEN, new Vector3(0.1f, 0.1f, 1f));
        TweenAlpha.Begin(go, TIME_TWEEN, 0f);
    }
}
