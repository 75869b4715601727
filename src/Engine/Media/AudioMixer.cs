namespace Qorvanguard.Engine;

/// <summary>
/// Groups with levels and named snapshots. A transition fades every group from where it is to the target
/// (one snapshot, or a weighted blend of several) linearly over the given real seconds, a step each frame, so
/// mixes keep changing while game time is paused.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = [];
    readonly List<AudioMixerSnapshot> snapshots = [];
    float[] from = [], target = [];
    float fadeTime, fadeElapsed;

    /// <summary>A mixer with its root group "Master".</summary>
    public AudioMixer(string name)
    {
        Name = name;
        groups.Add(new AudioMixerGroup(this, "Master", null, 0, 1f));
    }

    public string Name { get; }
    /// <summary>The group of another mixer this one plays into (null: straight out).</summary>
    public AudioMixerGroup? Output { get; set; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    /// <summary>The root group, which every other group plays into.</summary>
    public AudioMixerGroup Master => groups[0];
    /// <summary>The snapshot of the last transition (blends: the heaviest), or the start snapshot.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }
    public bool IsTransitioning => fadeTime > 0f && fadeElapsed < fadeTime;
    /// <summary>Progress of the running transition, 0..1; 1 when none runs.</summary>
    public float TransitionProgress => IsTransitioning ? fadeElapsed / fadeTime : 1f;

    /// <summary>A group under the parent (default: the root).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volume = 1f)
    {
        if (FindGroup(name) is not null) throw new ArgumentException("the mixer " + Name + " already has a group " + name);
        if (parent is not null && !ReferenceEquals(parent.Mixer, this)) throw new ArgumentException("the parent group belongs to another mixer");
        var g = new AudioMixerGroup(this, name, parent ?? groups[0], groups.Count, MathX.Clamp01(volume));
        groups.Add(g);
        foreach (var s in snapshots)
        {
            Array.Resize(ref s.levels, groups.Count);
            s.levels[^1] = g.Volume;
        }
        return g;
    }

    /// <summary>A snapshot with the given levels; groups it does not name keep their level at the time it is added.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, params (string Group, float Volume)[] levels)
    {
        if (FindSnapshot(name) is not null) throw new ArgumentException("the mixer " + Name + " already has a snapshot " + name);
        var values = new float[groups.Count];
        for (int i = 0; i < groups.Count; i++) values[i] = groups[i].Volume;
        foreach (var (group, volume) in levels)
        {
            var g = FindGroup(group) ?? throw new ArgumentException("the mixer " + Name + " has no group " + group);
            values[g.Index] = MathX.Clamp01(volume);
        }
        var s = new AudioMixerSnapshot(this, name, values);
        snapshots.Add(s);
        return s;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Fades to the named snapshot; false (and nothing changes) when the mixer has none of that name.</summary>
    public bool TransitionTo(string snapshot, float seconds)
    {
        var s = FindSnapshot(snapshot);
        if (s is null) { EngineLog.Warning("Audio mixer " + Name + " has no snapshot " + snapshot); return false; }
        TransitionTo(s, seconds);
        return true;
    }

    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds) => TransitionToSnapshots([snapshot], [1f], seconds);

    /// <summary>Fades to the weighted blend of several snapshots (weights need not add up to 1).</summary>
    public void TransitionToSnapshots(IReadOnlyList<AudioMixerSnapshot> blend, IReadOnlyList<float> weights, float seconds)
    {
        if (blend.Count == 0 || blend.Count != weights.Count) throw new ArgumentException("one weight per snapshot is needed");
        if (from.Length != groups.Count) { from = new float[groups.Count]; target = new float[groups.Count]; }
        float total = 0f;
        int heaviest = 0;
        for (int k = 0; k < blend.Count; k++)
        {
            if (!ReferenceEquals(blend[k].Mixer, this)) throw new ArgumentException("the snapshot " + blend[k].Name + " belongs to another mixer");
            float w = MathF.Max(0f, weights[k]);
            total += w;
            if (w > MathF.Max(0f, weights[heaviest])) heaviest = k;
        }
        for (int i = 0; i < groups.Count; i++)
        {
            from[i] = groups[i].Volume;
            float v = 0f;
            if (total > 0f)
                for (int k = 0; k < blend.Count; k++) v += MathF.Max(0f, weights[k]) * blend[k].levels[i];
            target[i] = total > 0f ? v / total : from[i];
        }
        CurrentSnapshot = blend[heaviest];
        fadeElapsed = 0f;
        fadeTime = MathF.Max(0f, seconds);
        if (fadeTime <= 0f) Apply(1f);
        else Audio.StartFade(this);
    }

    /// <summary>Sets a group's level at once, outside any snapshot (a running transition overrides it).</summary>
    public void SetVolume(AudioMixerGroup group, float volume)
    {
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("the group belongs to another mixer");
        group.Volume = MathX.Clamp01(volume);
    }

    /// <summary>Advances the running transition; false once it has ended.</summary>
    internal bool AdvanceFade(float dt)
    {
        if (!IsTransitioning) return false;
        fadeElapsed = MathF.Min(fadeTime, fadeElapsed + dt);
        Apply(fadeElapsed / fadeTime);
        return IsTransitioning;
    }

    void Apply(float t)
    {
        for (int i = 0; i < groups.Count && i < target.Length; i++) groups[i].Volume = from[i] + (target[i] - from[i]) * t;
    }

    /// <summary>The mixer of a JSON text in its content form; its output mixer is loaded through the resources.</summary>
    public static AudioMixer FromJson(string json)
    {
        var data = FieldJson.FromJson<AudioMixerData>(json) ?? throw new InvalidDataException("an empty mixer file");
        var m = FromData(data);
        if (!string.IsNullOrEmpty(data.outputMixer))
        {
            var output = Resources.Load<AudioMixer>(data.outputMixer)
                ?? throw new InvalidDataException("mixer " + m.Name + ": no output mixer " + data.outputMixer);
            m.Output = output.FindGroup(data.outputGroup) ?? output.Master;
        }
        return m;
    }

    /// <summary>Builds a mixer from its content form; unknown parents and groups are errors naming the mixer.</summary>
    public static AudioMixer FromData(AudioMixerData data)
    {
        var m = new AudioMixer(string.IsNullOrEmpty(data.name) ? "Mixer" : data.name);
        foreach (var g in data.groups)
        {
            if (g.name == m.Master.Name && string.IsNullOrEmpty(g.parent)) { m.Master.Volume = MathX.Clamp01(g.volume); continue; }
            AudioMixerGroup? parent = null;
            if (!string.IsNullOrEmpty(g.parent))
                parent = m.FindGroup(g.parent) ?? throw new InvalidDataException("mixer " + m.Name + ": group " + g.name + " names an unknown parent " + g.parent);
            m.AddGroup(g.name, parent, MathX.Clamp01(g.volume));
        }
        foreach (var s in data.snapshots)
        {
            var levels = new (string, float)[s.levels.Count];
            for (int i = 0; i < levels.Length; i++)
            {
                if (m.FindGroup(s.levels[i].group) is null)
                    throw new InvalidDataException("mixer " + m.Name + ": snapshot " + s.name + " names an unknown group " + s.levels[i].group);
                levels[i] = (s.levels[i].group, s.levels[i].volume);
            }
            m.AddSnapshot(s.name, levels);
        }
        if (!string.IsNullOrEmpty(data.startSnapshot))
        {
            var start = m.FindSnapshot(data.startSnapshot) ?? throw new InvalidDataException("mixer " + m.Name + ": no start snapshot " + data.startSnapshot);
            m.TransitionTo(start, 0f);
        }
        return m;
    }
}
