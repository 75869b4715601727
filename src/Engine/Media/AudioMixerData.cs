namespace Qorvanguard.Engine;

/// <summary>
/// A mixer as content (a JSON file under Resources): its groups (the first is the root), its snapshots with the
/// level of each group they name, the snapshot it starts in, and optionally the group of another mixer it feeds.
/// Levels are linear gains, 0 silent to 1 full.
/// </summary>
public sealed class AudioMixerData
{
    public string name = "";
    public List<Group> groups = [];
    public List<Snapshot> snapshots = [];
    public string startSnapshot = "";
    /// <summary>Resource path of the mixer this one plays into, and the group there; empty for none.</summary>
    public string outputMixer = "";
    public string outputGroup = "";

    public sealed class Group
    {
        public string name = "";
        public string parent = "";
        public float volume = 1f;
    }

    public sealed class Snapshot
    {
        public string name = "";
        public List<Level> levels = [];
    }

    public sealed class Level
    {
        public string group = "";
        public float volume = 1f;
    }
}
