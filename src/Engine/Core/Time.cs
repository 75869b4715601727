/*
 * Keeps the frame clocks as shared static state; while World.RunFixed holds inFixedStep up,
 * DeltaTime and TimeSinceStart read the fixed clock, so the same behaviour code works in either
 * step.
 */
namespace Qorvanguard.Engine;

/// <summary>Frame time. Game time follows the time scale; unscaled and real time do not.</summary>
public static class Time
{
    internal static float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime;
    internal static double realtime;
    internal static int frameCount;
    internal static bool inFixedStep;
    static float timeScale = 1f;

    public static float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;
    public static float UnscaledDeltaTime => unscaledDeltaTime;
    /// <summary>Game seconds since start (scaled).</summary>
    public static float TimeSinceStart => inFixedStep ? fixedTime : time;
    public static float UnscaledTime => unscaledTime;
    /// <summary>
    /// The cast loses precision as the run grows: past 131072 seconds a float moves in steps of
    /// 1/64 second, while the double stays fine.
    /// </summary>
    public static float RealtimeSinceStartup => (float)realtime;
    public static double RealtimeSinceStartupAsDouble => realtime;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float FixedTime => fixedTime;
    public static int FrameCount => frameCount;

    public static float TimeScale
    {
        get => timeScale;
        // NaN needs its own test because NaN < 0 is false; -2 and NaN both store 0.
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        realtime = 0;
        frameCount = 0;
        inFixedStep = false;
        // Returns to the initial 1, not 0, which would freeze game time.
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}
