using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>
/// A raylib window of 320 × 200 and its host on a data folder of its own, for checks that need a display (run them
/// under xvfb-run); without one the check says so and runs nothing.
/// </summary>
public static class RealWindow
{
    public static void Run(ITestOutputHelper output, string name, Action<RaylibBackend, EngineHost, string> check)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("no display: not run (use xvfb-run)");
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "qv-window-" + name + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            var backend = new RaylibBackend(320, 200, name + " check");
            using var host = new EngineHost(backend, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
            check(backend, host, Directory.CreateDirectory(root).FullName);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The next frame read back as a picture.</summary>
    public static Texture NextFrame(RaylibBackend backend, EngineHost host, string folder)
    {
        var shot = Path.Combine(folder, "frame.png");
        backend.CaptureNextFrame(shot);
        host.Step(1f / 30f);
        Assert.True(backend.CaptureWritten, "no frame read back");
        return Texture.FromFile(shot)!;
    }
}
