namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The seconds left until the next energy unit, shared by every countdown on screen (header, pre-fight screen,
/// health popup). Only the countdown that owns it moves it on, so two countdowns shown at once do not run it at
/// double speed; the others read it.
/// </summary>
public static class EnergyCountdown
{
    static object? owner;

    /// <summary>Seconds left; 0 when the energy is full or unknown.</summary>
    public static double time { get; set; }

    /// <summary>Makes the caller the one that moves the time on; the last to start owns it.</summary>
    public static void Claim(object who) => owner = who;

    public static void Release(object who)
    {
        if (ReferenceEquals(owner, who)) owner = null;
    }

    public static bool Owns(object who) => ReferenceEquals(owner, who);

    /// <summary>
    /// Moves the time on by dt × (1 + the bonus share) when the caller owns it; never below 0. A time nobody owns (its
    /// owner was hidden after another countdown had claimed it) is taken up by the first countdown still moving it.
    /// </summary>
    public static void Advance(object who, double dt, double bonusShare)
    {
        owner ??= who;
        if (!ReferenceEquals(owner, who)) return;
        time = Math.Max(0, time - dt * (1 + bonusShare));
    }

    // Every countdown on screen asks each frame; the text changes once a second. Kept per thread: the countdowns
    // ask on the frame thread, and another thread's asking neither pairs a second with another's text nor undoes it.
    sealed record Shown(long Seconds, string Text);
    [ThreadStatic] static Shown? shown;

    /// <summary>"04m 09s", "01h 00m 00s" or "01d 02h 00m": two digits each, days and hours only when there are any.</summary>
    public static string Text(double seconds)
    {
        long whole = seconds > 0 ? (long)Math.Floor(seconds) : 0;
        if (shown is { } last && whole == last.Seconds) return last.Text;
        var t = TimeSpan.FromSeconds(whole);
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var text = t.Days >= 1 ? string.Create(invariant, $"{t.Days:D2}d {t.Hours:D2}h {t.Minutes:D2}m")
            : t.Hours >= 1 ? string.Create(invariant, $"{t.Hours:D2}h {t.Minutes:D2}m {t.Seconds:D2}s")
            : string.Create(invariant, $"{t.Minutes:D2}m {t.Seconds:D2}s");
        shown = new Shown(whole, text);
        return text;
    }

    internal static void ResetForTests()
    {
        owner = null;
        time = 0;
        shown = null;
    }
}
