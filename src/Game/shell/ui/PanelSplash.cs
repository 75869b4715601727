/*
 * Drives the loading bar and the title animation of the start-up screen. Enabling the panel zeroes
 * the static Progress, restores the bar and starts a routine that eases Displayed towards Progress
 * each frame, until the bar is full and fades. The Show routines are separate enumerators: they
 * start tweens on the shared widgets and wait only long enough to pace whoever runs them, so many
 * tweens outlast their routine.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The start-up screen from the first scene until the menu or the first tutorial fight is ready: a bar that
/// closes 2 × dt of its gap to <see cref="Progress"/> each frame and fades once full, and the title scene whose
/// steps the loaders start on themselves.
/// </summary>
public sealed class PanelSplash : PanelBase
{
    /// <summary>
    /// The bar's target, from 0 to 1, raised from outside. Enabling the panel sets it back to 0, so
    /// a value written earlier is lost, and the bar routine ends only once this reaches 1.
    /// </summary>
    public static float Progress;

    public UILabel? labelIntro;
    public UIWidget? widgetBars;
    public UIProgressBar? textureFill;
    public UIWidget? enemy, attacker, splat1, splat2, splat3, splat4, title;
    public GameObject? parent;
    /// <summary>The bar's segment marks, and the colour of those not lit.</summary>
    public UISprite[] spriteBars = [];
    public Color colorInactive = new(44, 48, 66);

    /// <summary>The start-up scene's legal notice, hidden while the splash covers it.</summary>
    public const string LegalNoticeName = "LabelLegal";

    public float Displayed { get; private set; }

    protected override void InitializePanel()
    {
        SetID((int)Liveops.Analytics.KXA.eScreenNames.Spalsh);
        // The title scene's widgets start invisible, because the Show routines reveal them by
        // raising their alpha.
        foreach (var w in new[] { title, splat1, splat2, splat3, splat4, attacker, enemy })
            if (w is not null) w.Alpha = 0f;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        Progress = 0f;
        ResetBars();
        // Clears a bar routine left from an earlier enabling; two at once would both advance
        // Displayed in the same frame. Title routines started on this panel stop too.
        StopAllRoutines();
        StartRoutine(nameof(DelayedUpdateProgress));
        GameObject.Find(LegalNoticeName)?.SetActive(false);
    }

    protected override void PrepareDisablePanel(bool instant) => StopAllRoutines();

    public void ResetBars()
    {
        if (widgetBars is not null) widgetBars.Alpha = 1f;
        if (labelIntro is not null) labelIntro.Alpha = 1f;
        foreach (var bar in spriteBars)
        {
            if (bar is null || !bar) continue;
            bar.Color = colorInactive;
            bar.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>One frame of the bar: toward the progress by 2 × dt, clamped to 1.</summary>
    public static float Step(float displayed, float progress, float dt) => MathF.Min(1f, displayed + (progress - displayed) * MathX.Clamp01(2f * dt));

    IEnumerator DelayedUpdateProgress()
    {
        Displayed = 0f;
        while (true)
        {
            // Tested before the step, so the full bar stays up for a frame before the fade starts.
            if (Displayed >= 1f)
            {
                if (textureFill is not null) textureFill.Value = 1f;
                if (widgetBars is not null) TweenAlpha.Begin(widgetBars.GameObject, 0.25f, 0f);
                if (labelIntro is not null) TweenAlpha.Begin(labelIntro.GameObject, 0.25f, 0f);
                yield break;
            }
            Displayed = Step(Displayed, Progress, Time.DeltaTime);
            // Each step closes only a share of the gap, so the bar would crawl just short of full.
            // At 60 frames a second the share is 1/30, and a gap of 1 takes about 184 frames, some
            // three seconds, to fall below 0.002, where this snaps it to 1.
            if (Progress >= 1f && 1f - Displayed < 0.002f) Displayed = 1f;
            if (textureFill is not null) textureFill.Value = Displayed;
            if (labelIntro is not null) labelIntro.Text = StepText(StartupProgress.Step);
            yield return null;
        }
    }

    string lastStep = "", lastText = "";

    // A loader's routine name read as words ("DelayedLoadPersistentData" → "Load persistent data"), worked out once per step.
    string StepText(string step)
    {
        // Called every frame, so the cheap reference test comes first; an equal name in another
        // string object is merely worked out again.
        if (ReferenceEquals(step, lastStep)) return lastText;
        lastStep = step;
        lastText = Readable(step);
        return lastText;
    }

    public static string Readable(string step)
    {
        // The prefix goes only when a capital follows it, so "Delayed" alone or "Delayedly" stays
        // whole. Text that already has spaces is then returned as it is.
        var s = step.StartsWith("Delayed", StringComparison.Ordinal) && step.Length > 7 && char.IsUpper(step[7]) ? step[7..] : step;
        if (s.Contains(' ', StringComparison.Ordinal) || s.Length == 0) return s;
        var b = new System.Text.StringBuilder(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Only a capital after a character that is not one opens a new word, so a run of
            // capitals is not split letter by letter.
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(s[i - 1])) b.Append(' ').Append(char.ToLowerInvariant(c));
            else b.Append(c);
        }
        return b.ToString();
    }

    static void Fade(UIWidget? w, float to, float time) { if (w is not null && w) TweenAlpha.Begin(w.GameObject, time, to); }

    static void ScaleTo(UIWidget? w, float to, float time) { if (w is not null && w) TweenScale.Begin(w.GameObject, time, new Vector3(to, to, 1f)); }

    /// <summary>
    /// Takes two seconds in all, while the 120-second zooms run on behind the later steps. It
    /// brings splat3 to half alpha only; ShowSplat3 takes it to full.
    /// </summary>
    public IEnumerator ShowSplat1()
    {
        Fade(splat1, 1f, 0.5f);
        ScaleTo(splat1, 1.25f, 120f);
        yield return WaitSeconds.For(0.5f);
        Fade(splat3, 0.5f, 0.5f);
        Fade(title, 1f, 0.25f);
        ScaleTo(splat3, 1.25f, 120f);
        ScaleTo(title, 1.5f, 120f);
        if (title is not null) TweenPosition.Begin(title.GameObject, 1000f, new Vector3(0f, 250f, 0f));
        yield return WaitSeconds.For(1.5f);
    }

    public IEnumerator ShowSplat2()
    {
        Fade(splat2, 1f, 0.5f);
        yield return WaitSeconds.For(1.5f);
        ScaleTo(splat2, 1.15f, 12f);
    }

    public IEnumerator ShowSplat3()
    {
        Fade(splat3, 1f, 0.5f);
        yield return WaitSeconds.For(1.5f);
        ScaleTo(splat3, 1.5f, 120f);
        if (splat3 is not null) TweenPosition.Begin(splat3.GameObject, 120f, new Vector3(-30f, 0f, 0f));
    }

    public IEnumerator ShowSplat4()
    {
        Fade(splat4, 1f, 0.5f);
        yield return WaitSeconds.For(1.5f);
    }

    /// <summary>A pause of the title scene's length; the zoom itself is the loading's end.</summary>
    public IEnumerator ShowAttackZoomOut()
    {
        yield return WaitSeconds.For(0.85f);
    }

    public IEnumerator ShowAttack()
    {
        Fade(title, 0f, 0.5f);
        yield return WaitSeconds.For(0.26f);
        // The splash can be torn down with its scene while this waits.
        if (enemy is null || attacker is null || !enemy || !attacker) yield break;
        // The resting places must be read before both widgets drop to (0, -300, 0), since the
        // tweens below fly them back there.
        var e0 = enemy.Transform.LocalPosition;
        var a0 = attacker.Transform.LocalPosition;
        foreach (var w in new[] { enemy, attacker })
        {
            w.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
            w.Alpha = 1f;
        }
        TweenPosition.Begin(enemy.GameObject, 0.235f, e0).Ease = Ease.EaseIn;
        TweenPosition.Begin(attacker.GameObject, 0.235f, a0).Ease = Ease.EaseIn;
        yield return WaitSeconds.For(0.23f);
        if (enemy is null || attacker is null || !enemy || !attacker) yield break;
        // The slow drift starts from wherever the widget is after the 0.23-second wait, about when
        // its 0.235-second flight ends.
        TweenPosition.Begin(enemy.GameObject, 12f, enemy.Transform.LocalPosition + new Vector3(-50f, 0f, 0f)).Ease = Ease.EaseIn;
        // Normalising a zero vector would give NaN, so an attacker resting at the origin gets no
        // drift. One resting at (300, 400, 0) has direction (0.6, 0.8, 0) and drifts by (30, 40,
        // 0).
        var dir = a0.Length() > 0f ? Vector3.Normalize(a0) : Vector3.Zero;
        TweenPosition.Begin(attacker.GameObject, 12f, attacker.Transform.LocalPosition + dir * 50f).Ease = Ease.EaseIn;
        if (splat4 is null || !splat4) yield break;
        Fade(splat4, 1f, 0.5f);
        ScaleTo(splat4, 1f, 0.5f);
        TweenPosition.Begin(splat4.GameObject, 5f, splat4.Transform.LocalPosition + new Vector3(-30f, 0f, 0f)).Ease = Ease.EaseIn;
        yield return WaitSeconds.For(3.5f);
        if (splat4 is null || !splat4) yield break;
        TweenPosition.Begin(splat4.GameObject, 120f, splat4.Transform.LocalPosition + new Vector3(0f, 100f, 0f)).Ease = Ease.EaseIn;
    }

    /// <summary>
    /// Ends a frame after starting the fades; the 60-second zoom of the parent goes on by itself,
    /// so waiting for this routine does not wait for either.
    /// </summary>
    public IEnumerator LoadingComplete()
    {
        if (enemy is not null) TweenAlpha.Begin(enemy.GameObject, 2f, 0f).Ease = Ease.EaseIn;
        if (attacker is not null) TweenAlpha.Begin(attacker.GameObject, 2f, 0f).Ease = Ease.EaseIn;
        yield return null;
        if (parent is not null && parent) TweenScale.Begin(parent, 60f, new Vector3(1.2f, 1.2f, 1f));
    }
}
