namespace Qorvanguard.Engine;

/// <summary>
/// Plays one clip. Without a sound device it runs on a silent timeline: play position, looping and the end
/// of a clip behave the same, so game logic never waits on the device.
/// </summary>
public sealed class AudioSource : GameBehaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    public string Group = "";

    public bool IsPlaying { get; private set; }
    public float PlayTime { get; set; }

    /// <summary>Raised on play and stop, for a backend that plays real sound, and for tests.</summary>
    public static event Action<AudioSource, bool>? PlayStateChanged;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        PlayTime = 0f;
        IsPlaying = true;
        PlayStateChanged?.Invoke(this, true);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        PlayStateChanged?.Invoke(this, false);
    }

    public void Pause() => IsPlaying = false;
    public void UnPause() { if (Clip is not null) IsPlaying = true; }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        PlayTime += Time.UnscaledDeltaTime * MathF.Max(0f, Pitch);
        if (PlayTime < Clip.Length) return;
        if (Loop && Clip.Length > 0f) PlayTime %= Clip.Length;
        else Stop();
    }
}
