namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Receives a test clip table's events and logs each as "Name[arg]@frame".</summary>
public sealed class AnimRecorder : GameBehaviour
{
    public readonly List<string> Log = [];
    public AnimationEvent? LastStrike;

    void Step() => Log.Add("Step@" + Time.FrameCount);
    void Open(int value) => Log.Add("Open" + value + "@" + Time.FrameCount);
    void Shake(int amount) => Log.Add("Shake" + amount + "@" + Time.FrameCount);
    void Done() => Log.Add("Done@" + Time.FrameCount);

    void Strike(AnimationEvent e)
    {
        LastStrike = e;
        Log.Add("Strike@" + Time.FrameCount);
    }

    /// <summary>The frame an event name (with its argument, e.g. "Open1") was logged first, or -1.</summary>
    public int FrameOf(string name)
    {
        foreach (var l in Log)
            if (l.StartsWith(name + "@", StringComparison.Ordinal)) return int.Parse(l[(name.Length + 1)..]);
        return -1;
    }
}
