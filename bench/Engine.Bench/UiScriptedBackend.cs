/*
 * Forwards to the wrapped backend, apart from two members: Focused is fixed at true, and PollInput
 * runs the feed on the same InputState after the inner poll.
 */
namespace Qorvanguard.Engine.Bench;

/// <summary>Feeds a screen's scripted input into a backend's own polling.</summary>
public sealed class UiScriptedBackend(IEngineBackend inner, Action<InputState> feed) : IEngineBackend
{
    public IEngineBackend Inner => inner;
    public bool HasWindow => inner.HasWindow;
    public int Width => inner.Width;
    public int Height => inner.Height;
    public bool CloseRequested => inner.CloseRequested;
    /// <summary>
    /// Holds even when the real window has lost focus.
    /// </summary>
    public bool Focused => true;
    public double Clock => inner.Clock;
    public bool CaptureWritten => inner.CaptureWritten;

    public void PollInput(InputState input)
    {
        inner.PollInput(input);
        // Runs last, so what the script writes stands over the values just polled.
        feed(input);
    }

    public void Present(DrawList draw) => inner.Present(draw);
    public System.Numerics.Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);
    public void CaptureNextFrame(string path) => inner.CaptureNextFrame(path);
    public void SetResolution(int width, int height) => inner.SetResolution(width, height);
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
    /// <summary>
    /// Disposing the wrapper disposes the inner backend too.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
