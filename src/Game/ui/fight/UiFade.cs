namespace Qorvanguard.Game.Ui.Fight;

/// <summary>An alpha the drawn fight panels fade: toward a target over a time, or at once; stepped by the caller's clock.</summary>
public struct UiFade(float value)
{
    float from, to = value, elapsed, duration;

    public float Value { get; private set; } = value;
    public readonly float Target => to;
    public readonly bool Running => duration > 0f;

    public void To(float target, float seconds)
    {
        to = target;
        if (seconds <= 0f)
        {
            Value = target;
            duration = 0f;
            return;
        }
        from = Value;
        elapsed = 0f;
        duration = seconds;
    }

    public void Step(float dt)
    {
        if (duration <= 0f) return;
        elapsed += dt;
        if (elapsed >= duration)
        {
            Value = to;
            duration = 0f;
        }
        else Value = from + (to - from) * elapsed / duration;
    }
}
