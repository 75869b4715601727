namespace Qorvanguard.Engine;

/// <summary>
/// The engine's audio state: the device, the enabled sources and the mixers in a transition. Each frame, after
/// the late frame, mixer fades advance on unscaled time and the device follows every source.
/// </summary>
public static class Audio
{
    static IAudioDevice device = SilentAudioDevice.Instance;
    static readonly List<AudioSource> sources = new(64);
    static readonly List<AudioMixer> fading = new(4);
    static float volume = 1f;

    public static IAudioDevice Device => device;
    /// <summary>Whether sound is heard; false without a device (everything else behaves the same).</summary>
    public static bool HasSound => device.HasSound;
    /// <summary>The enabled sources, for diagnostics and tests.</summary>
    public static IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The level of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = MathX.Clamp01(value);
    }

    internal static void Reset(IAudioDevice next)
    {
        foreach (var s in sources) device.Release(s);
        sources.Clear();
        fading.Clear();
        volume = 1f;
        device = next;
        AudioSource.ClearEvents();
    }

    internal static void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal static void Unregister(AudioSource s)
    {
        if (sources.Remove(s)) device.Release(s);
    }

    internal static void StartFade(AudioMixer m)
    {
        if (!fading.Contains(m)) fading.Add(m);
    }

    internal static void Frame(float unscaledDt)
    {
        for (int i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].AdvanceFade(unscaledDt)) fading.RemoveAt(i);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            try { device.Sync(s, s.EffectiveVolume * volume); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        device.EndFrame();
    }
}
