namespace Qorvanguard.Engine;

/// <summary>
/// The sound device a backend offers. The engine keeps every source's state itself (the silent timeline); once
/// a frame the device is handed each enabled source to bring its voice in line: started, stopped, paused,
/// at this volume and pitch.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Whether sound is really heard; false for the silent device.</summary>
    bool HasSound { get; }
    void Sync(AudioSource source, float volume);
    /// <summary>The source is switched off or gone: free its voice.</summary>
    void Release(AudioSource source);
    /// <summary>After every source of the frame was synced.</summary>
    void EndFrame();
}
