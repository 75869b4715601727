using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>What the frame loop needs of a platform: window, input, drawing and a clock.</summary>
public interface IEngineBackend : IDisposable
{
    bool HasWindow { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }
    bool Focused { get; }

    /// <summary>Fills this frame's input.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the frame's 2D picture.</summary>
    void Present(DrawList draw);
    Vector2 MeasureText(string text, float size);
    /// <summary>Seconds since the backend started, for real time when frames are not fixed.</summary>
    double Clock { get; }
    /// <summary>Writes the next presented frame as a PNG (backends without a picture ignore it).</summary>
    void CaptureNextFrame(string path);
    /// <summary>Whether the last requested capture was written.</summary>
    bool CaptureWritten { get; }
    void SetResolution(int width, int height);
    void SetTargetFrameRate(int fps);
    /// <summary>The sound device; backends without one are silent.</summary>
    IAudioDevice AudioDevice => SilentAudioDevice.Instance;
}
