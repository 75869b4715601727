namespace Qorvanguard.Game.Player.Progression;

/// <summary>The status rule the campaign's progress records (adventure difficulty, mission, fight) share.</summary>
static class ProgressStatus
{
    /// <summary>
    /// Takes a new status, keeping the one it replaces as the previous; true when the change is to be announced: no
    /// change is silent, and so is a lock.
    /// </summary>
    public static bool Change(ref eStatus status, ref eStatus previous, eStatus value, out eStatus old)
    {
        old = status;
        if (value == status) return false;
        previous = old;
        status = value;
        return value != eStatus.LOCKED;
    }

    /// <summary>
    /// The record to go on with where the choice is plain: the first, opened as active, when none is remembered; the
    /// remembered one while it is active. Otherwise null, with <paramref name="next"/> the first record still locked or
    /// open (-1: none).
    /// </summary>
    public static T? Current<T>(List<T> records, ref int index, out int next) where T : class, IProgressRecord
    {
        next = -1;
        if (index < 0)
        {
            if (records.Count == 0) return null;
            index = 0;
            records[0].Status = eStatus.ACTIVE;
            return records[0];
        }
        if (index < records.Count && records[index].Status == eStatus.ACTIVE) return records[index];
        next = records.FindIndex(static r => r.Status is eStatus.LOCKED or eStatus.UNLOCKED);
        return null;
    }
}
