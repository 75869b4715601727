using System.Net;
using System.Net.Sockets;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// A loopback port for a server that must be given its port up front (an HTTP listener, a stand-in restarted on
/// the address its clients know). A port the system hands out for "any port" lies in the ephemeral range, which
/// every outgoing connection of every process also draws from, so between its release and the server's bind a
/// client socket could take it. These come from below that range, and each is claimed for the life of this process
/// by a lock file, so two test processes never hand out the same one.
/// </summary>
public static class LoopbackPorts
{
    const int Lowest = 10000;
    static readonly string LockDir = Path.Combine(Path.GetTempPath(), "qorvanguard-test-ports");
    // Held open until the process ends: the file lock is the claim.
    static readonly List<FileStream> claims = [];

    /// <summary>A port nothing listens on, claimed for this process and outside the ephemeral range.</summary>
    public static int Reserve()
    {
        var (low, high) = EphemeralRange();
        // Below the range where there is room; above it otherwise; the system's choice as the last resort.
        int from = Lowest, to = low;
        if (to - from < 2000) (from, to) = (high + 1, 65536);
        if (to - from < 2000) return SystemChosen();
        Directory.CreateDirectory(LockDir);
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = Random.Shared.Next(from, to);
            FileStream claim;
            try { claim = new FileStream(Path.Combine(LockDir, port + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) { continue; }
            if (!Bindable(port))
            {
                claim.Dispose();
                continue;
            }
            lock (claims) claims.Add(claim);
            return port;
        }
        return SystemChosen();
    }

    static bool Bindable(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException) { return false; }
    }

    static int SystemChosen()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static (int Low, int High) EphemeralRange()
    {
        try
        {
            var parts = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // The range most systems use (and the one Windows and macOS document).
            return (49152, 65535);
        }
    }
}
