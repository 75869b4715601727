namespace Qorvanguard.Engine;

/// <summary>Base of the things a routine can yield. Instances hold no per-wait state, so they can be cached and reused.</summary>
public abstract class RoutineWait { }

/// <summary>Resumes on the first frame whose game time reaches the wait; frozen while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    static readonly WaitCache<WaitSeconds> Cache = new(static s => new WaitSeconds(s));

    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length: yielding it again allocates nothing.</summary>
    public static WaitSeconds For(float seconds) => Cache.Get(seconds);
}

/// <summary>Resumes after real (unscaled) seconds; a duration of zero or less continues without waiting a frame.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    static readonly WaitCache<WaitRealSeconds> Cache = new(static s => new WaitRealSeconds(s));

    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length: yielding it again allocates nothing.</summary>
    public static WaitRealSeconds For(float seconds) => Cache.Get(seconds);
}

/// <summary>Resumes at the end of this frame, after it is drawn.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}
