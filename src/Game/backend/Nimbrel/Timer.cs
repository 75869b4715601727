namespace Qorvanguard.Game.Backend.Nimbrel;

/// <summary>A timer the service keeps for a user, and the client's Unix-time conversions.</summary>
public sealed class Timer
{
    public static readonly DateTime UNIX_EPOC = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public NBUser? owner;
    public string? timer_id;
    /// <summary>When it fires, in whole seconds since 1970-01-01 UTC.</summary>
    public long timestamp;
    public TimerType type = TimerType.TIMER_ONE_SHOT;

    public static void GetCurrentTime(string? TAG) => new CurrentTimeRequest(TAG).Execute();

    public static void AddTimer(NBUser owner, long interval, TimerType type, string? TAG) => new TimerAddRequest(owner, interval, type, TAG).Execute();

    public void Cancel(string? TAG) => new TimerCancelRequest(this, TAG).Execute();

    /// <summary>
    /// Whole seconds from 1970-01-01 UTC, cut toward zero. A local date-time is taken as the instant it names (so
    /// the device's zone never shifts the result); an unspecified one is read as UTC.
    /// </summary>
    public static long ConvertToUnixTime(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return (utc - UNIX_EPOC).Ticks / TimeSpan.TicksPerSecond;
    }

    public static DateTime ConvertToDateTime(double seconds) => UNIX_EPOC.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
}
