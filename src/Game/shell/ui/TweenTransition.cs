using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Two objects that take turns: every few seconds the shown one slides up and fades while the other slides in from below.</summary>
public sealed class TweenTransition : GameBehaviour
{
    public float distance = 25f;
    /// <summary>Seconds each object stays shown (real time).</summary>
    public float duration = 2f;
    /// <summary>Seconds of each slide.</summary>
    public float speed = 0.5f;
    public GameObject? A, B;
    /// <summary>False while A is shown, true while B is.</summary>
    public bool flip;
    public bool run = true;

    protected override void OnEnable() => StartRoutine(nameof(Transition));

    IEnumerator Transition()
    {
        while (run)
        {
            yield return UIUtility.WaitForRealSeconds(duration);
            if (!run) yield break;
            flip = !flip;
            TweenTransistion(flip);
        }
    }

    /// <summary>Brings B in when the state is true, else A; the other goes out.</summary>
    public void TweenTransistion(bool state)
    {
        var incoming = state ? B : A;
        var outgoing = state ? A : B;
        if (incoming is not null)
        {
            var p = incoming.Transform.LocalPosition;
            incoming.Transform.LocalPosition = new Vector3(p.X, -distance, p.Z);
            TweenPosition.Begin(incoming, speed, new Vector3(p.X, 0f, p.Z));
            TweenAlpha.Begin(incoming, 0.1f, 1f);
        }
        if (outgoing is not null)
        {
            var p = outgoing.Transform.LocalPosition;
            TweenPosition.Begin(outgoing, speed, new Vector3(p.X, distance, p.Z));
            TweenAlpha.Begin(outgoing, 0.2f, 0f);
        }
    }

    public void Play()
    {
        if (run) return;
        run = true;
        StartRoutine(nameof(Transition));
    }

    /// <summary>Stops the turns; when B is shown, A comes back.</summary>
    public void Stop()
    {
        if (!run) return;
        run = false;
        StopAllRoutines();
        if (!flip) return;
        flip = false;
        TweenTransistion(false);
    }
}
