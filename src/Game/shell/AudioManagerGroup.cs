namespace Qorvanguard.Game.Shell;

/// <summary>An audio asset under "Audio/": the groups of each sound kind it carries.</summary>
public sealed class AudioManagerGroup
{
    public List<AudioSourceGroup> Sources = [];

    public void Initialize() => Sources = [];
}
