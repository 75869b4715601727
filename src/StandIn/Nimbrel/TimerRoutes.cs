namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>The server clock and per-user timers, on the stand-in's one clock.</summary>
public static class TimerRoutes
{
    public const long MaxInterval = 366L * 24 * 3600;

    public static WireObject CurrentTime(NimbrelCall call) =>
        new WireObject().Set("timestamp", call.Now.ToUnixTimeSeconds());

    public static WireObject Add(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        long? period = call.First("period") != null ? call.Whole("period", 0, 1, MaxInterval) : null;
        long timeout = call.Whole("timeout", 0, 0, MaxInterval);
        var timerId = Guid.NewGuid().ToString("N");
        tx.Execute("INSERT INTO timers (id, account_id, fires_at, period, cancelled) VALUES (@p0, @p1, @p2, @p3, 0)",
            timerId, account, call.Now.ToUnixTimeSeconds() + (period ?? timeout), period);
        return new WireObject().Set("timer_id", timerId);
    }

    /// <summary>Only the caller's own timer: another account's timer is answered as no timer at all.</summary>
    public static WireObject Cancel(NimbrelTransaction tx, long caller, string timerId)
    {
        if (tx.Execute("UPDATE timers SET cancelled = 1 WHERE id = @p0 AND account_id = @p1", timerId, caller) == 0)
            throw new NimbrelError(404, "E_NO_TIMER", "No such timer");
        return [];
    }
}
