namespace Qorvanguard.Engine;

/// <summary>The window or virtual screen size in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;
    internal static (int W, int H)? RequestedResolution;

    /// <summary>Whether the display may dim and lock by itself (<see cref="SleepTimeout"/>); the window backend keeps it awake on NeverSleep.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static void SetResolution(int width, int height) => RequestedResolution = (Math.Max(1, width), Math.Max(1, height));
}
