namespace Qorvanguard.Engine;

/// <summary>The values of <see cref="Screen.sleepTimeout"/>: the system's own dimming, or a screen that never sleeps.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
