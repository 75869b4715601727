using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// An input button that grows its <see cref="scaleTarget"/> while pressed and, when <see cref="continuous"/>, repeats
/// its message every <see cref="delay"/> seconds of game time for as long as it is held. Press, scale and repeats
/// have no enabled test: only the click does.
/// </summary>
public class PanelInputButtonScale : PanelInputButton
{
    public GameObject? scaleTarget;
    public float scaleTime = 0.1f;
    public Vector3 scale = new(1.1f, 1.1f, 1.1f);
    public bool continuous;
    public float delay = 0.1f;
    public Vector3 scaleInit;

    protected override void Awake()
    {
        var source = scaleTarget is { } t && t ? t : GameObject;
        scaleInit = source.Transform.LocalScale;
    }

    public override void OnPress(bool pressed)
    {
        if (scaleTarget is { } target && target) TweenScale.Begin(target, scaleTime, pressed ? scale : scaleInit);
        if (!continuous) return;
        if (pressed) StartRoutine(Repeat());
        else StopAllRoutines();
    }

    /// <summary>Sends on the first frame after each further <see cref="delay"/> of game time since the press; the deadlines
    /// add up from the press, so frame lengths never make the repeats drift.</summary>
    IEnumerator Repeat()
    {
        float next = Time.TimeSinceStart + delay;
        while (delay > 0f)
        {
            yield return null;
            while (Time.TimeSinceStart >= next)
            {
                next += delay;
                Send();
            }
        }
    }
}
