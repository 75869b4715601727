using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The game's one audio service: a source per sound kind, four music layers heard through the music mixer's
/// snapshots (intensity changes by a mixer transition, never by restarting clips), clip groups loaded from the
/// "Audio/" assets, and the two mute switches kept in the preferences. Without a sound device everything runs
/// on the engine's silent timeline, so the start-up never waits on audio.
/// </summary>
public sealed class AudioManager : GameBehaviour
{
    public const string AudioFolder = "Audio/";
    public const string UiGroups = "Audio_UI";
    public const string MenuMusic = "Audio_Music_Menu";
    public const string GameMusic = "Audio_Music_Game";
    public const string MuteSfxKey = "muteSFX";
    public const string MuteMusicKey = "muteMusic";

    static AudioManager? _instance;

    /// <summary>Set once the interface groups are in (also when their asset is missing); never reset.</summary>
    public static bool Loaded { get; private set; }

    public static AudioManager? Instance => _instance is { } i && i ? i : null;

    public const string MasterMixerPath = "Audio/Mixers/Master";
    public const string MusicMixerPath = "Audio/Mixers/Music";

    public AudioMixer? mixMaster;
    public AudioMixer? mixMusic;
    public readonly List<AudioManagerSource> musicSources = [];
    readonly Dictionary<eAudioSource, AudioManagerSource> audioSources = [];
    readonly Dictionary<eAudioSource, Dictionary<string, AudioGroup>> audioGroups = [];
    bool muteSfx, muteMusic;
    // Muted for an advertisement, not by the player: the app pauses (and saves) while one plays, and a kill then
    // must not keep the game silent for good.
    bool sfxHeldForAd, musicHeldForAd;

    public IReadOnlyDictionary<eAudioSource, Dictionary<string, AudioGroup>> Groups => audioGroups;
    public AudioManagerSource? SourceOf(eAudioSource kind) => audioSources.GetValueOrDefault(kind);

    /// <summary>The manager object with a child source per kind and the four music layers.</summary>
    public static AudioManager Create(bool active = true)
    {
        var root = new GameObject("AudioManager");
        root.SetActive(active);
        foreach (var kind in Enum.GetValues<eAudioSource>())
        {
            if (kind is eAudioSource.NONE or eAudioSource.MUSIC) continue;
            var child = new GameObject("Source_" + kind);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<AudioSource>();
            child.AddComponent<AudioManagerSource>().source = kind;
        }
        for (int i = 1; i <= 4; i++)
        {
            var layer = new GameObject("Music_Layer" + i);
            layer.Transform.SetParent(root.Transform);
            layer.AddComponent<AudioSource>();
            layer.AddComponent<AudioManagerSource>().source = eAudioSource.MUSIC;
        }
        return root.AddComponent<AudioManager>();
    }

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        KeepAcrossScenes(GameObject);
        GameAdServices.Install();
        mixMaster ??= Resources.Load<AudioMixer>(MasterMixerPath);
        mixMusic ??= Resources.Load<AudioMixer>(MusicMixerPath);
        foreach (var s in GameObject.GetComponentsInChildren<AudioManagerSource>())
        {
            if (s.source == eAudioSource.MUSIC)
            {
                if (musicSources.Count >= 4) continue;
                musicSources.Add(s);
                s.Engine.Output = mixMusic?.FindGroup("Layer" + musicSources.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            if (audioSources.TryAdd(s.source, s)) s.Engine.Output = mixMaster?.FindGroup(MixerGroupOf(s.source));
        }
        MuteSFX = KXPlayerPref.GetInt(MuteSfxKey, 0) == 1;
        MuteMusic = KXPlayerPref.GetInt(MuteMusicKey, 0) == 1;
    }

    // The master mixer's group each kind plays into.
    static string MixerGroupOf(eAudioSource kind) => kind switch
    {
        eAudioSource.UI or eAudioSource.UI_STATE => "UI",
        eAudioSource.VOICE => "Voice",
        eAudioSource.AMBIENT => "Ambient",
        _ => "Units",
    };

    protected override void OnAppPause(bool paused)
    {
        if (paused) SavePreferences();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        SavePreferences();
        _instance = null;
    }

    /// <summary>Writes the two mute choices now; the settings screen calls it at each switch, so a killed process keeps them.</summary>
    public void SavePreferences()
    {
        KXPlayerPref.SetInt(MuteSfxKey, muteSfx && !sfxHeldForAd ? 1 : 0);
        KXPlayerPref.SetInt(MuteMusicKey, muteMusic && !musicHeldForAd ? 1 : 0);
        KXPlayerPref.Save();
    }

    /// <summary>Mutes or unmutes music or effects for an advertisement; the player's own switch is what is saved.</summary>
    public void HoldForAd(bool music, bool muted)
    {
        if (music)
        {
            MuteMusic = muted;
            musicHeldForAd = muted;
        }
        else
        {
            MuteSFX = muted;
            sfxHeldForAd = muted;
        }
    }

    public bool MuteSFX
    {
        get => muteSfx;
        set
        {
            muteSfx = value;
            sfxHeldForAd = false;
            foreach (var s in audioSources.Values) s.Volume = value ? 0f : 1f;
        }
    }

    public bool MuteMusic
    {
        get => muteMusic;
        set
        {
            muteMusic = value;
            musicHeldForAd = false;
            foreach (var s in musicSources) s.Volume = value ? 0f : 1f;
        }
    }

    public void InitAudioGroups()
    {
        LoadAudioGroups(UiGroups);
        Loaded = true;
    }

    /// <summary>Merges an asset; the first loaded group of a key stays until its kind is unloaded.</summary>
    public void LoadAudioGroups(string path)
    {
        var text = Resources.Load<TextAsset>(AudioFolder + path);
        AudioManagerGroup? asset = null;
        try { asset = text is null ? null : BalanceJson.Read<AudioManagerGroup>(text.Bytes); }
        catch (System.Text.Json.JsonException e) { EngineLog.Error("Invalid audio: " + path + " (" + e.Message + ")"); return; }
        if (asset is null)
        {
            EngineLog.Error("Invalid audio: " + path);
            return;
        }
        foreach (var group in asset.Sources ?? [])
        {
            if (group is null || !Enum.TryParse<eAudioSource>(group.Source, false, out var kind) || !Enum.IsDefined(kind))
            {
                EngineLog.Error("Audio source " + group?.Source + " in " + path + " names no sound kind");
                continue;
            }
            if (!audioGroups.TryGetValue(kind, out var table)) audioGroups[kind] = table = new(StringComparer.Ordinal);
            foreach (var g in group.Groups ?? [])
                if (g?.groupID is { } id) table.TryAdd(id, g);
        }
    }

    /// <summary>Drops the key tables of every kind but the interface and voice ones.</summary>
    public void UnloadAudioGroups()
    {
        for (var kind = eAudioSource.AMBIENT; kind >= eAudioSource.ENEMY; kind--)
            if (audioGroups.Remove(kind, out var table)) table.Clear();
    }

    AudioGroup? Lookup(eAudioSource kind, string key) =>
        audioGroups.TryGetValue(kind, out var table) ? table.GetValueOrDefault(key) ?? AudioGroup.Default : null;

    public void PlayAudio(eAudioSource kind, string key, bool loop)
    {
        if (Lookup(kind, key) is not { } g) return;
        SourceOf(kind)?.PlayAudio(g.GetClip(), g.volume, loop, g.GetPitch());
    }

    public void PlayAudioWithConstantPitch(eAudioSource kind, string key, bool loop)
    {
        if (Lookup(kind, key) is not { } g) return;
        SourceOf(kind)?.PlayAudio(g.GetClip(), g.volume, loop, 1f);
    }

    public void PlayAudioQueued(eAudioSource kind, string key, bool loop, float fadeIn, float fadeOut, float prevFadeOut, float delay)
    {
        if (Lookup(kind, key) is not { } g) return;
        SourceOf(kind)?.PlayAudioQueued(g.GetClip(), g.volume, loop, g.GetPitch(), fadeIn, fadeOut, prevFadeOut, delay);
    }

    public void FadeAudio(eAudioSource kind, float fade) => SourceOf(kind)?.FadeAudio(fade);

    public void StopAudio(eAudioSource kind) => SourceOf(kind)?.StopAudio();

    public void PlayMusicInit(bool menu)
    {
        PlayMusic(0, "Layer1");
        PlayMusic(1, "Layer2");
        PlayMusic(2, "Layer3");
        string snapshot;
        if (menu)
        {
            if (musicSources.Count > 3) musicSources[3].StopAudio();
            snapshot = "MenuIdle";
        }
        else
        {
            PlayMusic(3, "Layer4");
            snapshot = "GameIdle";
        }
        SetMusic(snapshot, 1f);
    }

    public void PlayMusic(int index, string key)
    {
        if (!audioGroups.TryGetValue(eAudioSource.MUSIC, out var table) || index < 0 || index >= musicSources.Count) return;
        var g = table.GetValueOrDefault(key) ?? AudioGroup.Default;
        musicSources[index].PlayAudio(g.GetClip(), g.volume, true, 1f);
    }

    public void SetMusic(string snapshot, float time) => mixMusic?.TransitionTo(snapshot, time);

    public void SetMusicIntensity(int index, float time, bool menu)
    {
        if (index is < 0 or > 2) return;
        SetMusic((menu ? "Menu" : "Game") + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), time);
    }

    public void FadeMusic(float fade)
    {
        foreach (var s in musicSources) s.FadeAudio(fade);
    }

    public void StopMusic()
    {
        foreach (var s in musicSources) s.StopAudio();
    }

    public void PauseAudio(bool pause) => mixMaster?.TransitionTo(pause ? "Paused" : "Default", 0f);

    public void SpecialAudio(bool special) => mixMaster?.TransitionTo(special ? "Paused" : "Default", 0.125f);

    public void IntroAudio(bool intro, float time) => mixMaster?.TransitionTo(intro ? "Paused" : "Default", time);

    internal static void ResetForTests()
    {
        _instance = null;
        Loaded = false;
    }
}
