using System.Globalization;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The squad screens' duration texts.</summary>
public static class SquadTimeText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The refill countdown: "mm:ss" under an hour, else "hh:mm:ss" of the hours part (days are dropped).</summary>
    public static string Countdown(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.Hours < 1 ? string.Format(Inv, "{0:D2}:{1:D2}", t.Minutes, t.Seconds) : string.Format(Inv, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>A scouting duration: "Nd NNh NNm" with a day, "hh:mm:ss" with an hour, else "mm:ss".</summary>
    public static string Duration(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (t.Days >= 1) return string.Format(Inv, "{0:D2}d {1:D2}h {2:D2}m", t.Days, t.Hours, t.Minutes);
        if (t.Hours >= 1) return string.Format(Inv, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return string.Format(Inv, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    /// <summary>The short form: "1h  30m", "45m"; with seconds (a reduced time) "45m  10s"; null under a minute.</summary>
    public static string? Short(long seconds, bool withSeconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (t.TotalHours >= 1)
        {
            string h = ((int)t.TotalHours).ToString(Inv) + "h";
            return t.Minutes > 0 ? h + "  " + t.Minutes.ToString(Inv) + "m" : h;
        }
        if (t.Minutes < 1) return null;
        string m = t.Minutes.ToString(Inv) + "m";
        return withSeconds && t.Seconds > 0 ? m + "  " + t.Seconds.ToString(Inv) + "s" : m;
    }

    /// <summary>A record: grouped thousands below 999,999,999, else "999,999,999+".</summary>
    public static string Record(double value) => value < 999_999_999 ? value.ToString("n0", Inv) : "999,999,999+";
}
