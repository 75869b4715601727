using Qorvanguard.Bench;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// The UI screen in a window, against a bare raylib loop that draws the same picture (the engine's last draw
/// list replayed with plain raylib calls), in alternating blocks in one run so both see the same machine.
/// </summary>
public static unsafe class UiWindowBench
{
    const int Rounds = 6, FramesPerBlock = 200;

    public static void Run(string? screenshot)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-uiw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        UiScreen? screen = null;
        var window = new RaylibBackend(1280, 720, "UI bench");
        var backend = new UiScriptedBackend(window, s => screen?.Feed(s));
        using var host = new EngineHost(backend, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        App.TargetFrameRate = 0; // no frame cap: measure the work
        screen = new UiScreen();
        for (int i = 0; i < 120; i++) host.Step();
        if (screenshot is not null)
        {
            backend.CaptureNextFrame(screenshot);
            host.Step();
            Console.WriteLine(backend.CaptureWritten ? "screenshot " + Path.GetFullPath(screenshot) : "screenshot not written");
        }
        var picture = new DrawCommand[host.DrawList.Count];
        for (int i = 0; i < picture.Length; i++) picture[i] = host.DrawList[i];

        var font = BarePicture.LoadFont();
        double engine = 0, bare = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) host.Step();
            engine += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) BarePicture.Draw(picture, font, host.DrawList.Background);
            bare += sw.Elapsed.TotalMilliseconds;
        }
        int frames = Rounds * FramesPerBlock;
        Console.WriteLine($"UI screen in a window: {screen.WidgetCount} widgets, {picture.Length} draw commands; " +
                          $"engine {engine / frames:F3} ms/frame, bare raylib {bare / frames:F3} ms/frame, ratio {engine / bare:F2}");
        Raylib.UnloadFont(font);
        Directory.Delete(root, recursive: true);
    }
}
