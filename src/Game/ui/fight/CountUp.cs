namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// One count-up of the results tally: t grows by frame time × speed, the shown value is the truncated
/// interpolation from start to end at t (clamped to 1). A skip jumps to the end.
/// </summary>
public struct CountUp
{
    public const float DefaultSpeed = 0.7f;
    float t;

    public CountUp(float start, float end, float speed = DefaultSpeed)
    {
        Start = start;
        End = end;
        Speed = speed;
        t = 0f;
        Shown = (int)start;
    }

    public float Start { get; }
    public float End { get; }
    public float Speed { get; }
    public int Shown { get; private set; }
    public readonly bool Done => Shown == (int)End || t >= 1f;

    /// <summary>Moves on one frame; with skip the count ends at once.</summary>
    public int Step(float dt, bool skip)
    {
        t = skip ? 1f : MathF.Min(1f, t + dt * Speed);
        Shown = (int)(Start + (End - Start) * t);
        return Shown;
    }
}
