namespace Qorvanguard.Game.Config;

/// <summary>The local wall clock the timers and elapsed-time helpers read; tests set it instead of sleeping.</summary>
public static class WallClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    internal static void ResetForTests() => Now = () => DateTime.Now;
}
