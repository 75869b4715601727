namespace Qorvanguard.Engine;

/// <summary>
/// Plays one clip. Its state (playing, paused, play position, looping, the end of a clip) is kept here on a
/// timeline of unscaled time, the same with or without a sound device, so game logic never waits on the device;
/// a device only follows it. Switching the source off stops it.
/// </summary>
public sealed class AudioSource : GameBehaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    /// <summary>Name of the mixer group, for code that routes by name; <see cref="Output"/> is what is heard.</summary>
    public string Group = "";
    /// <summary>The mixer group this source plays into (null: straight out).</summary>
    public AudioMixerGroup? Output;

    internal int playCount;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public float PlayTime { get; set; }
    /// <summary>Counts every start from the beginning, so a device can tell a restart of the same clip.</summary>
    public int PlayCount => playCount;
    /// <summary>What the device is told to play at: own volume, mute and the mixer groups' levels.</summary>
    public float EffectiveVolume => Mute ? 0f : MathX.Clamp01(Volume) * (Output?.EffectiveVolume ?? 1f);

    /// <summary>Backend-owned voice, if any.</summary>
    public object? Voice { get; set; }

    /// <summary>Raised on play and stop, for tests and tools; cleared when a new host starts.</summary>
    public static event Action<AudioSource, bool>? PlayStateChanged;

    internal static void ClearEvents() => PlayStateChanged = null;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => Audio.Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        Audio.Unregister(this);
    }

    public void Play()
    {
        if (Clip is null) return;
        PlayTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        playCount++;
        PlayStateChanged?.Invoke(this, true);
    }

    public void Stop()
    {
        IsPaused = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        PlayStateChanged?.Invoke(this, false);
    }

    /// <summary>Holds the play position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused || Clip is null) return;
        IsPaused = false;
        IsPlaying = true;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        PlayTime += Time.UnscaledDeltaTime * MathF.Max(0f, Pitch);
        if (PlayTime < Clip.Length) return;
        if (Loop && Clip.Length > 0f) PlayTime %= Clip.Length;
        else Stop();
    }
}
