using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The one rule for a score a client changes (a profile score, an event board's, a clan's): "n" sets it, "+n" and
/// "-n" move it. n is a finite number of at most <see cref="Max"/>, as a session's own score is, and a score stays
/// from 0 to Max: a fall stops at 0 (a lost fight's "-12" at 0 trophies keeps the rest of its update) and a rise
/// past Max is refused, so no caller tops or sinks a board or overflows a sum.
/// </summary>
public readonly record struct ScoreChange(bool Relative, double Value)
{
    public const double Max = SessionRoutes.MaxScore;

    static NimbrelError Bad() => NimbrelError.BadRequest("A score change is a number from 0 to " + Max.ToString(CultureInfo.InvariantCulture) + ", or + or - and one");

    public static ScoreChange Parse(string text)
    {
        bool relative = text.StartsWith('+') || text.StartsWith('-');
        if (!double.TryParse(relative ? text[1..] : text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > Max)
            throw Bad();
        if (!relative && v < 0) throw Bad();
        return new ScoreChange(relative, text.StartsWith('-') ? -v : v);
    }

    public double From(double current)
    {
        double next = Relative ? current + Value : Value;
        if (next > Max) throw new NimbrelError(400, "E_SCORE_OUT_OF_RANGE", "A score stays from 0 to " + Max.ToString(CultureInfo.InvariantCulture));
        return Math.Max(0, next);
    }

    public static double Apply(double current, string text) => Parse(text).From(current);
}
