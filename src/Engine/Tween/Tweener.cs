namespace Qorvanguard.Engine;

/// <summary>
/// Base of the tweens: moves a value from its start to its end over a duration after an optional delay,
/// forward or backward, through an easing curve. Runs on unscaled time unless told otherwise, so screens keep
/// moving while the fight is paused. A tween plays while it is enabled; at the end of a single play it applies
/// its end value, switches itself off and then makes its completion call, once.
/// </summary>
public abstract class Tweener : GameBehaviour
{
    public float Duration = 1f;
    public float Delay;
    public Ease Ease;
    public TweenStyle Style;
    public bool IgnoreTimeScale = true;

    /// <summary>Called once when a single play reaches its end (not for looping styles).</summary>
    public Action<Tweener>? OnFinished;
    /// <summary>A named operation called on an object at the end, for tweens set up as data.</summary>
    public GameObject? FinishedTarget;
    public string? FinishedMessage;

    float factor;
    int direction = 1;
    float delayLeft;
    bool armed;

    /// <summary>Progress of the play, 0 at the start value and 1 at the end value, before easing.</summary>
    public float Factor => factor;
    public bool IsForward => direction > 0;
    public bool IsPlaying => IsActiveAndEnabled;

    /// <summary>The eased progress for a raw one.</summary>
    public float Eased(float rawFactor) => Easing.Evaluate(Ease, rawFactor);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays toward the end (forward) or the start from where it is; a stopped tween waits its delay first.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        if (!Enabled) armed = false;
        Enabled = true;
    }

    /// <summary>Plays the other way from where it is.</summary>
    public void Toggle() => Play(direction < 0);

    /// <summary>Back to the beginning of the current direction (the start value forward, the end value backward), with the delay to wait again.</summary>
    public void ResetToBeginning()
    {
        factor = direction > 0 ? 0f : 1f;
        armed = false;
        Sample(factor);
    }

    /// <summary>Applies the value at a raw progress without playing.</summary>
    public void Sample(float rawFactor)
    {
        factor = MathX.Clamp01(rawFactor);
        Apply(Eased(factor));
    }

    /// <summary>Stops where it is, with no completion call.</summary>
    public void Stop() => Enabled = false;

    /// <summary>Writes the value at an eased progress (it may leave 0..1 for curves that overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>
    /// The tween of that kind on the object, added stopped when missing. A screen that plays its tweens in frames
    /// that must make nothing (a fight's) makes them so while it loads; its later Begin finds them.
    /// </summary>
    public static T Prepare<T>(GameObject go) where T : Tweener, new()
    {
        if (go.GetComponent<T>() is { } t) return t;
        t = go.AddComponent<T>();
        t.Enabled = false;
        return t;
    }

    /// <summary>The tween of that kind on the object, added when missing, set to play forward from the start.</summary>
    protected static T Begin<T>(GameObject go, float duration) where T : Tweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.Duration = duration;
        t.Delay = 0f;
        t.Style = TweenStyle.Once;
        t.OnFinished = null;
        t.FinishedTarget = null;
        t.FinishedMessage = null;
        t.factor = 0f;
        t.direction = 1;
        t.armed = false;
        t.Enabled = true;
        return t;
    }

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!armed) { armed = true; delayLeft = Delay; }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (Duration <= 0f) factor = direction > 0 ? 1f : 0f;
        else factor += direction * dt / Duration;

        switch (Style)
        {
            case TweenStyle.Once:
                if (factor >= 1f && direction > 0) { Finish(1f); return; }
                if (factor <= 0f && direction < 0) { Finish(0f); return; }
                break;
            case TweenStyle.Loop when Duration > 0f:
                if (factor > 1f || factor < 0f) factor -= MathF.Floor(factor);
                break;
            case TweenStyle.PingPong when Duration > 0f:
                if (factor > 1f) { factor = MathX.Clamp01(2f - factor); direction = -1; }
                else if (factor < 0f) { factor = MathX.Clamp01(-factor); direction = 1; }
                break;
        }
        factor = MathX.Clamp01(factor);
        Apply(Eased(factor));
    }

    void Finish(float end)
    {
        factor = end;
        Apply(Eased(end));
        // Off before the calls, so a completion may start this tween again.
        Enabled = false;
        OnFinished?.Invoke(this);
        if (FinishedTarget is not null && !string.IsNullOrEmpty(FinishedMessage)) FinishedTarget.SendMessage(FinishedMessage);
    }
}
