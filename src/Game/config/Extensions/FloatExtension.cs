namespace Qorvanguard.Game.Config.Extensions;

public static class FloatExtension
{
    /// <summary>'hh:mm:ss', with 'dd:' in front from one day on; the seconds are rounded to milliseconds first.</summary>
    public static string ToTime(this double secs) => ToTime(secs, Format);

    public static string ToTime(this double secs, Func<TimeSpan, string> callback) =>
        callback(TimeSpan.FromMilliseconds(Math.Round(secs * 1000.0, MidpointRounding.AwayFromZero)));

    static string Format(TimeSpan t)
    {
        var hms = string.Format("{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return t.Days > 0 ? string.Format("{0:D2}:", t.Days) + hms : hms;
    }
}
