namespace Qorvanguard.Engine;

/// <summary>A named set of group levels of one mixer.</summary>
public sealed class AudioMixerSnapshot
{
    internal float[] levels;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] levels)
    {
        Mixer = mixer; Name = name; this.levels = levels;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The level this snapshot gives a group.</summary>
    public float LevelOf(AudioMixerGroup group) => ReferenceEquals(group.Mixer, Mixer) ? levels[group.Index] : group.Volume;

    /// <summary>Fades the mixer to this snapshot over the time (at once for 0 or less).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);
}
