using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A mixer with named snapshots: a transition moves from the current snapshot to the named one over a time.
/// Without a sound device nothing is heard and only the snapshot changes.
/// </summary>
public sealed class AudioSnapshotMixer(string name, params string[] snapshots)
{
    readonly HashSet<string> known = [.. snapshots];

    public string Name { get; } = name;
    public string Current { get; private set; } = snapshots.Length > 0 ? snapshots[0] : "";
    public float LastTransitionTime { get; private set; }

    public bool HasSnapshot(string snapshot) => known.Contains(snapshot);

    public void TransitionTo(string snapshot, float time)
    {
        if (!known.Contains(snapshot))
        {
            EngineLog.Warning("Mixer " + Name + " has no snapshot " + snapshot);
            return;
        }
        Current = snapshot;
        LastTransitionTime = time;
    }
}
