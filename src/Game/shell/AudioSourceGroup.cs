namespace Qorvanguard.Game.Shell;

/// <summary>The groups of one sound kind in an audio asset; <see cref="Source"/> is the kind's member name.</summary>
public sealed class AudioSourceGroup
{
    public string Source = "";
    public List<AudioGroup> Groups = [];
}
