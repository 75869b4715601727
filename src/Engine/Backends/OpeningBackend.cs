using System.Diagnostics;
using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A window that opens on a thread of its own while the frame thread goes on with the start-up: the host is made,
/// the first scene loaded and the first frame's updates run meanwhile. Until the window is open this answers what
/// needs none (the size asked for, the clock, text measures, the sound device) and gives no input, as nothing can
/// be pressed in a window not yet shown; the first call that draws waits for it and takes it onto its thread.
/// </summary>
public sealed class OpeningBackend : IEngineBackend
{
    readonly int width, height;
    readonly Task<IEngineBackend> opening;
    readonly Action<IEngineBackend> takeOver;
    readonly Func<IAudioDevice> audio;
    readonly Func<string, float, Vector2> measure;
    readonly Stopwatch clock = Stopwatch.StartNew();
    IEngineBackend? open;
    int? targetFps;
    bool disposed;

    /// <param name="open">Opens the window on the opening thread and leaves it free to move.</param>
    /// <param name="takeOver">Makes the calling thread the one that draws into the opened window.</param>
    public OpeningBackend(int width, int height, Func<IEngineBackend> open, Action<IEngineBackend> takeOver, Func<IAudioDevice> audio,
        Func<string, float, Vector2> measure)
    {
        this.width = width;
        this.height = height;
        this.takeOver = takeOver;
        this.audio = audio;
        this.measure = measure;
        opening = Task.Factory.StartNew(open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// The raylib window opening while the caller goes on, where its drawing context can move between threads (an
    /// X display); elsewhere the window opens here and now, as before.
    /// </summary>
    public static IEngineBackend Raylib(int width, int height, string title)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new RaylibBackend(width, height, title);
        // Read here, so the window and the host measure with the one font.
        var metrics = UIFont.Default;
        var sound = RaylibBackend.OpenSound();
        return new OpeningBackend(width, height,
            () =>
            {
                var window = new RaylibBackend(width, height, title, metrics, sound);
                try { window.LetGoOfContext(); }
                catch
                {
                    window.Dispose();
                    throw;
                }
                return window;
            },
            static window => ((RaylibBackend)window).TakeContext(),
            () => sound.Result, metrics.Measure);
    }

    /// <summary>The window is open and drawn from the frame thread.</summary>
    public bool IsOpen => open is not null;

    // The window, once it is open, taken onto the calling thread; waits for it when it is still opening.
    IEngineBackend Window()
    {
        if (open is not null) return open;
        ObjectDisposedException.ThrowIf(disposed, this);
        var window = opening.GetAwaiter().GetResult();
        takeOver(window);
        open = window;
        if (targetFps is { } fps) window.SetTargetFrameRate(fps);
        return window;
    }

    public bool HasWindow => true;
    public int Width => open?.Width ?? width;
    public int Height => open?.Height ?? height;
    public bool CloseRequested => open?.CloseRequested ?? false;
    public bool Focused => open?.Focused ?? true;
    public double Clock => clock.Elapsed.TotalSeconds;
    public IAudioDevice AudioDevice => audio();
    public bool CaptureWritten => open?.CaptureWritten ?? false;

    public void PollInput(InputState input)
    {
        // An opening that failed is told at once; one still under way gives no input yet.
        if (open is null && !opening.IsCompleted) return;
        Window().PollInput(input);
    }

    public void SubmitScene(SceneDrawList scene) => Window().SubmitScene(scene);
    public void Present(DrawList draw) => Window().Present(draw);
    public Vector2 MeasureText(string text, float size) => measure(text, size);
    public void CaptureNextFrame(string path) => Window().CaptureNextFrame(path);
    public void SetResolution(int width, int height) => Window().SetResolution(width, height);

    public void SetTargetFrameRate(int fps)
    {
        if (open is not null) open.SetTargetFrameRate(fps);
        else targetFps = fps;
    }

    public void Dispose()
    {
        if (disposed) return;
        IEngineBackend? window = open;
        if (window is null)
        {
            // A window still opening is waited for, so it is closed from this thread and not left behind.
            try { window = Window(); }
            catch (Exception) { window = null; } // it failed to open: nothing to close
        }
        disposed = true;
        window?.Dispose();
    }
}
