namespace Qorvanguard.Game.Events;

/// <summary>A pit run's progress: its roster, results and chest.</summary>
public sealed class PitRunProgression
{
    public void Clear() { }
}
