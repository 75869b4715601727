namespace Qorvanguard.Engine;

/// <summary>Input that takes the backend's place, in a window or headless alike (a scripted check run).</summary>
public interface IInputSource
{
    /// <summary>Fills this frame's input and returns true, or returns false to leave the frame to the backend.</summary>
    bool Poll(InputState input);
}
