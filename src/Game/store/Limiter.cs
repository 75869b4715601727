namespace Qorvanguard.Game.Store;

/// <summary>One limiter of an offer trigger, in its saved form.</summary>
[Serializable]
public class Limiter
{
    public int limit;
    public int frequency;
    public int limitThreshold;
    public int frequencyThreshold;
    public int hashID;
    public long lockedDuration;
}
