namespace Qorvanguard.Engine;

/// <summary>No sound device (headless, or a machine without one): sources run on their timeline only.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public bool HasSound => false;
    public void Sync(AudioSource source, float volume) { }
    public void Release(AudioSource source) { }
    public void EndFrame() { }
    public void Dispose() { }
}
