/*
 * Passes time probes straight to KXInternetThread's static methods and keeps no state between
 * calls.
 */
namespace Qorvanguard.Game.Platform.Internet;

/// <summary>The real probes of <see cref="KXInternetThread"/> and a thread sleep.</summary>
public sealed class NetworkTimeServerProbe : ITimeServerProbe
{
    public static readonly NetworkTimeServerProbe Instance = new();

    public long ProbeHttp(string server, int timeoutMillis, out int statusCode) =>
        KXInternetThread.GetMillisFromHTTPServer(server, timeoutMillis, out statusCode);

    public long ProbeNtp(string server, out int statusCode) => KXInternetThread.GetMillisFromNTPServer(server, out statusCode);

    /// <summary>
    /// Clamped at 0 because Thread.Sleep(-1) would block forever and other negative values throw.
    /// </summary>
    public void Sleep(int millis) => Thread.Sleep(Math.Max(0, millis));
}
