namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// The walk over a series of fights that the versus match and the alliance rival series share: the first fight
/// still to play, the fight at an index, and the step that makes the next one current.
/// </summary>
public static class ScenarioSeries
{
    public static int NextOpenIndex(List<ScenarioProgressionData> series) =>
        series.FirstOrDefault(s => s.Status is eStatus.LOCKED or eStatus.UNLOCKED)?.Index ?? -1;

    public static ScenarioProgressionData? At(List<ScenarioProgressionData> series, int index) =>
        index >= 0 && index < series.Count ? series[index] : null;

    /// <summary>
    /// Makes the next fight current: the first one when none is yet, else the first still to play once the current
    /// one is no longer active (a fight opened from locked is marked changed). Null when none is left.
    /// </summary>
    public static ScenarioProgressionData? ActivateNext(List<ScenarioProgressionData> series, ref int index)
    {
        if (index < 0)
        {
            if (series.Count == 0) return null;
            index = 0;
            series[0].Status = eStatus.ACTIVE;
        }
        else if (At(series, index) is not { Status: eStatus.ACTIVE })
        {
            int next = NextOpenIndex(series);
            if (next < 0 || next > series.Count - 1) return null;
            index = next;
            var s = series[next];
            bool wasLocked = s.Status == eStatus.LOCKED;
            s.Status = eStatus.ACTIVE;
            if (wasLocked) s.ChangedStatus = true;
        }
        return At(series, index);
    }
}
