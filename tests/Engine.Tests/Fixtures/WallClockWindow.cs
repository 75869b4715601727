/*
 * Gives a host a backend that reports a focused 640 by 360 window but shows nothing and reads no
 * input. Only Clock moves: it counts real seconds since this object was made. Setting a frame rate
 * does nothing, so no frame is held back here.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A window's host without a real window: its frames follow the wall clock, unpaced.</summary>
public sealed class WallClockWindow : IEngineBackend
{
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    public bool HasWindow => true;
    public int Width => 640;
    public int Height => 360;
    public bool CloseRequested => false;
    public bool Focused => true;
    public double Clock => clock.Elapsed.TotalSeconds;
    public bool CaptureWritten => false;
    public void PollInput(InputState input) { }
    public void Present(DrawList draw) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void CaptureNextFrame(string path) { }
    public void SetResolution(int width, int height) { }
    public void SetTargetFrameRate(int fps) { }
    public void Dispose() { }
}
