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

    /// <summary>Moves the time on by dt × (1 + the bonus share) when the caller owns it; never below 0.</summary>
    public static void Advance(object who, double dt, double bonusShare)
    {
        if (!ReferenceEquals(owner, who)) return;
        time = Math.Max(0, time - dt * (1 + bonusShare));
    }

    /// <summary>"04m 09s", "01h 00m 00s" or "01d 02h 00m": two digits each, days and hours only when there are any.</summary>
    public static string Text(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        if (t.Days >= 1) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}d {1:D2}h {2:D2}m", t.Days, t.Hours, t.Minutes);
        if (t.Hours >= 1) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m {2:D2}s", t.Hours, t.Minutes, t.Seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
    }

    internal static void ResetForTests()
    {
        owner = null;
        time = 0;
    }
}
