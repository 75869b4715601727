using System.Diagnostics;
using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// A window backend that hands the engine's frame on to the real one with parts of it left out (the UI's list, the
/// 3D picture) and times what the frame spends presenting, so a bench can say where a frame's cost goes.
/// </summary>
public sealed class FramePartsBackend(IEngineBackend inner) : IEngineBackend
{
    readonly DrawList emptyUi = new();
    readonly SceneDrawList emptyScene = new();
    long presentTicks, uiPassTicks, submitted;

    public bool SkipUi { get; set; }
    public bool SkipScene { get; set; }
    /// <summary>Milliseconds spent in Present (drawing and the buffer swap) since the last read.</summary>
    public double TakePresentMs()
    {
        double ms = presentTicks * 1000.0 / Stopwatch.Frequency;
        presentTicks = 0;
        return ms;
    }

    /// <summary>
    /// Milliseconds between the 3D picture's hand-over and the UI list's (the host's UI pass, which builds the list)
    /// since the last read.
    /// </summary>
    public double TakeUiPassMs()
    {
        double ms = uiPassTicks * 1000.0 / Stopwatch.Frequency;
        uiPassTicks = 0;
        return ms;
    }

    public bool HasWindow => inner.HasWindow;
    public int Width => inner.Width;
    public int Height => inner.Height;
    public bool CloseRequested => inner.CloseRequested;
    public bool Focused => inner.Focused;
    public double Clock => inner.Clock;
    public bool CaptureWritten => inner.CaptureWritten;
    public IAudioDevice AudioDevice => inner.AudioDevice;
    public void PollInput(InputState input) => inner.PollInput(input);
    public void SubmitScene(SceneDrawList scene)
    {
        inner.SubmitScene(SkipScene ? emptyScene : scene);
        submitted = Stopwatch.GetTimestamp();
    }
    public Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);
    public void CaptureNextFrame(string path) => inner.CaptureNextFrame(path);
    public void SetResolution(int width, int height) => inner.SetResolution(width, height);
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
    public void Dispose() => inner.Dispose();

    public void Present(DrawList draw)
    {
        long start = Stopwatch.GetTimestamp();
        if (submitted != 0) uiPassTicks += start - submitted;
        submitted = 0;
        if (SkipUi) emptyUi.Background = draw.Background;
        inner.Present(SkipUi ? emptyUi : draw);
        presentTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Each command of the UI list on a line: kind, rectangle, colour and the widget that drew it.</summary>
    public static IEnumerable<string> List(DrawList draw)
    {
        for (int i = 0; i < draw.Count; i++)
        {
            var c = draw[i];
            yield return $"{c.Kind} {c.Rect.X:F0},{c.Rect.Y:F0} {c.Rect.Width:F0}x{c.Rect.Height:F0} #{c.Color.R:X2}{c.Color.G:X2}{c.Color.B:X2}{c.Color.A:X2} {c.Path} {c.Text}";
        }
    }

    /// <summary>What the UI list holds: commands by kind and how often the texture changes along it (each change ends a batch).</summary>
    public static string Describe(DrawList draw)
    {
        int quads = 0, texts = 0, glyphs = 0, images = 0, lines = 0, clips = 0, switches = 0;
        object? last = null;
        for (int i = 0; i < draw.Count; i++)
        {
            ref readonly var c = ref draw[i];
            object? tex = c.Kind switch { DrawKind.Quad or DrawKind.Line => "shapes", DrawKind.Text => "font", DrawKind.Texture => c.Texture, _ => last };
            if (tex != last) { switches++; last = tex; }
            switch (c.Kind)
            {
                case DrawKind.Quad: quads++; break;
                case DrawKind.Text: texts++; glyphs += c.Text?.Length ?? 0; break;
                case DrawKind.Texture: images++; break;
                case DrawKind.Line: lines++; break;
                default: clips++; break;
            }
        }
        return $"{draw.Count} UI commands: {quads} quads, {texts} texts ({glyphs} glyphs), {images} images, {lines} lines, {clips} clips; {switches} texture changes";
    }
}
