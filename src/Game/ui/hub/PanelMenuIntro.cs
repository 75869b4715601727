/*
 * Parks the title art out of its resting state, plays it in on a timed coroutine, then either
 * blinks the prompt or continues unattended. InitializePanel sets the starting poses that
 * AnimateIntro tweens away from, so it has to run first. Both the button and the Navigate loop end
 * in OnButton_Skip, which sets UIManager.IntroComplete, the flag that also stops the loop.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The title screen with its blinking touch-to-start prompt. Started from a launcher shortcut it continues by
/// itself, retrying every <see cref="TIME_TUTORIAL"/> seconds until the gate is open (a try that falls in a
/// transition is not the last one).
/// </summary>
public sealed class PanelMenuIntro : PanelBase
{
    public const float TIME_TUTORIAL = 2f;

    public UILabel? labelTouch;
    public UISprite? spriteSkip;
    public UIWidget? titleBG;
    public UIWidget? titleFG;

    protected override void InitializePanel()
    {
        SetID((int)KXA.eScreenNames.Intro);
        if (labelTouch is not null) labelTouch.Alpha = 0f;
        if (titleFG is not null)
        {
            titleFG.Alpha = 0f;
            titleFG.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        }
        if (titleBG is not null) titleBG.Transform.LocalPosition = new Vector3(titleBG.Transform.LocalPosition.X, 875f, 0f);
    }

    protected override void PrepareEnablePanel(bool instant) => StartRoutine(nameof(AnimateIntro));

    IEnumerator AnimateIntro()
    {
        yield return WaitRealSeconds.For(1.2f);
        if (titleBG is not null) TweenPosition.Begin(titleBG.GameObject, 0.2f, new Vector3(titleBG.Transform.LocalPosition.X, 111f, 0f)).Ease = Ease.EaseIn;
        yield return WaitRealSeconds.For(0.8f);
        if (titleFG is not null)
        {
            TweenAlpha.Begin(titleFG.GameObject, 0.2f, 1f).Ease = Ease.EaseIn;
            TweenScale.Begin(titleFG.GameObject, 0.2f, Vector3.One).Ease = Ease.EaseIn;
        }
        yield return WaitRealSeconds.For(0.8f);
        // Reached 2.8 seconds after enabling (1.2 + 0.8 + 0.8). An empty shortcut means a normal
        // start, which waits for a touch.
        if (UIManager.ShortcutPressed().Length == 0)
        {
            if (labelTouch is not null)
            {
                labelTouch.Alpha = 1f;
                var blink = TweenAlpha.Begin(labelTouch.GameObject, 1f, 0.125f);
                blink.Style = TweenStyle.PingPong;
            }
        }
        else StartRoutine(nameof(Navigate));
    }

    IEnumerator Navigate()
    {
        // The wait comes before the try, so the first one falls 2 seconds after the animation. A
        // try refused in a transition leaves IntroComplete false, and the loop goes round again.
        while (!UIManager.IntroComplete)
        {
            yield return WaitSeconds.For(TIME_TUTORIAL);
            OnButton_Skip();
        }
    }

    public void OnButton_Skip()
    {
        // Requested ahead of the transition check, so refused tries ask for the preload too.
        KXAdSupportManager.PreloadInterstitialAd("home", null);
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        UIManager.IntroComplete = true;
        KXA.OnTapToContinue();
    }

    /// <summary>Jiggles an object for about a second, then puts it back where it stood.</summary>
    public IEnumerator Shake(GameObject target)
    {
        var start = target.Transform.LocalPosition;
        float d = 1f;
        const float amount = 100f;
        while (d > 0.01f)
        {
            float wobble = MathF.Sin(Time.TimeSinceStart * amount);
            // Offsets add up from frame to frame, hence the saved start position restored at the
            // end.
            target.Transform.LocalPosition += new Vector3(wobble, wobble, 0f);
            // d only times the loop and does not damp the wobble: it loses a DeltaTime share each
            // frame, reaching 0.01 after roughly 4.6 seconds at 60 frames a second.
            d = d + (0f - d) * Math.Clamp(Time.DeltaTime, 0f, 1f);
            yield return null;
        }
        target.Transform.LocalPosition = start;
    }

    public void OnPress_Skip() { }
    public void OnRelease_Skip() { }
}
