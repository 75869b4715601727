namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// How a walk of the time-server list reaches the network and waits: the real network in the game, a scripted
/// stand-in in tests (so interval sequences and time-outs run without public hosts or wall-clock waits).
/// </summary>
public interface ITimeServerProbe
{
    /// <summary>Epoch milliseconds from the "Date" header of a HEAD reply, 0 on failure; sets the status code.</summary>
    long ProbeHttp(string server, int timeoutMillis, out int statusCode);

    /// <summary>Epoch milliseconds of an NTP reply, below 1 on failure; sets the status code (200 or 404).</summary>
    long ProbeNtp(string server, out int statusCode);

    void Sleep(int millis);
}
