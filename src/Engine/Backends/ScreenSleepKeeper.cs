using System.Runtime.InteropServices;

namespace Qorvanguard.Engine;

/// <summary>
/// Keeps the display awake while the game asks the screen never to sleep: the X server's saver and power timers
/// are reset every <see cref="Period"/> seconds, as input would reset them, on a connection of our own.
/// </summary>
public sealed class ScreenSleepKeeper : IDisposable
{
    public const double Period = 30;

    readonly Action reset;
    readonly Action? close;
    double last = double.NegativeInfinity;

    public ScreenSleepKeeper(Action reset, Action? close = null)
    {
        this.reset = reset;
        this.close = close;
    }

    /// <summary>The keeper of the X display; null where there is none.</summary>
    internal static ScreenSleepKeeper? OpenX11()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            return new ScreenSleepKeeper(() => { XResetScreenSaver(display); XFlush(display); }, () => XCloseDisplay(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Once a frame, with the backend's clock in seconds.</summary>
    public void Tick(double now)
    {
        if (Screen.sleepTimeout != SleepTimeout.NeverSleep)
        {
            last = double.NegativeInfinity;
            return;
        }
        if (now - last < Period) return;
        last = now;
        reset();
    }

    public void Dispose() => close?.Invoke();

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
}
