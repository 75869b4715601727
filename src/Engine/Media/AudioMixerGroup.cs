namespace Qorvanguard.Engine;

/// <summary>A bus of a mixer: sources play into it, it plays into its parent (or, at the root, the mixer's output).</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index, float volume)
    {
        Mixer = mixer; Name = name; Parent = parent; Index = index; Volume = volume;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    internal int Index { get; }

    /// <summary>This group's own level, 0..1, as the snapshots and fades leave it.</summary>
    public float Volume { get; internal set; }

    /// <summary>The level a source playing into this group is heard at: the product up to the last mixer's root.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            int depth = 0;
            // The depth limit keeps a mixer wired into itself from hanging the frame.
            for (var g = this; g is not null && depth < 64; g = g.Parent ?? g.Mixer.Output, depth++) v *= g.Volume;
            return v;
        }
    }
}
