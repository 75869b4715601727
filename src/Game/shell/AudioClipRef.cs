using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A clip named by an audio group: its resource path and length; the clip is made once.</summary>
public sealed class AudioClipRef
{
    public string path = "";
    public float length = 0.25f;

    AudioClip? clip;

    public AudioClip Clip => clip ??= Resources.Load<AudioClip>(path) ?? new AudioClip(path, length);
}
