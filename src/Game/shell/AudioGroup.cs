using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The unit of playback: a key, a volume, a pitch range and the clips one of which plays.</summary>
public sealed class AudioGroup
{
    public string groupID = "";
    public float volume = 1f;
    public AudioPitch pitch = new();
    public List<AudioClipRef> clips = [];

    public static AudioGroup Default => new();

    /// <summary>No clip for no list; the one clip; else one chosen uniformly.</summary>
    public AudioClip? GetClip()
    {
        if (clips is not { Count: > 0 }) return null;
        var pick = clips.Count == 1 ? clips[0] : clips[Rand.Range(0, clips.Count)];
        return pick?.Clip;
    }

    public float GetPitch() => pitch.min >= pitch.max ? pitch.min : Rand.Range(pitch.min, pitch.max);
}
