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

        var font = LoadFont();
        double engine = 0, bare = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) host.Step();
            engine += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) DrawBare(picture, font, host.DrawList.Background);
            bare += sw.Elapsed.TotalMilliseconds;
        }
        int frames = Rounds * FramesPerBlock;
        Console.WriteLine($"UI screen in a window: {screen.WidgetCount} widgets, {picture.Length} draw commands; " +
                          $"engine {engine / frames:F3} ms/frame, bare raylib {bare / frames:F3} ms/frame, ratio {engine / bare:F2}");
        Raylib.UnloadFont(font);
        Directory.Delete(root, recursive: true);
    }

    static Font LoadFont()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 0x250; c++) cps.Add(c);
        cps.Add(0x2013);
        var arr = cps.ToArray();
        using var file = UIFont.Default.File!.ToUtf8Buffer();
        fixed (int* p = arr) return Raylib.LoadFontEx(file.AsPointer(), 64, p, arr.Length);
    }

    /// <summary>What a hand-written raylib screen would do: rectangles, textures by source rectangle, texts and scissors.</summary>
    static void DrawBare(DrawCommand[] picture, Font font, Engine.Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(background.R, background.G, background.B, background.A));
        foreach (ref readonly var c in picture.AsSpan())
        {
            var color = new RlColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), color);
                    break;
                case DrawKind.Texture when c.Texture?.GpuHandle is Texture2D tex:
                    Raylib.DrawTexturePro(tex, new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, color);
                    break;
                case DrawKind.Text when c.Text is not null:
                    Raylib.DrawTextEx(font, c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, 0f, color);
                    break;
                case DrawKind.PushClip:
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case DrawKind.PopClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
        Raylib.EndDrawing();
    }
}
