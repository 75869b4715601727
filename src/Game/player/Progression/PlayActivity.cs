using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The last fight, win or loss: how many in a row in which mode.</summary>
public class PlayActivity
{
    public int count;
    public eGameMode mode;

    public bool hasPlayed => count >= 1 && mode != eGameMode.NONE;

    /// <summary>One more in the same mode, or the first of a new mode.</summary>
    public static PlayActivity? operator +(PlayActivity? record, eGameMode mode)
    {
        if (record is null) return null;
        if (record.mode == mode) record.count++;
        else
        {
            record.count = 1;
            record.mode = mode;
        }
        return record;
    }

    public void Clear()
    {
        count = 0;
        mode = eGameMode.NONE;
    }
}
