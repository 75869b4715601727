using System.Globalization;

namespace Qorvanguard.Game.Tools;

/// <summary>Duration texts for the tools.</summary>
public static class DoubleExtensions
{
    /// <summary>
    /// "01h:02m:05s": the hours of the day (whole days dropped), minutes and seconds of the span, rounded to whole
    /// milliseconds; a negative span gives each component its own minus sign.
    /// </summary>
    public static string SecondsToHHMMSS(this double sec)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(sec * 1000.0, MidpointRounding.AwayFromZero));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }
}
