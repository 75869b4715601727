/*
 * Reads the command line, starts a BackendHost with its HTTP and NTP ports, and keeps the process
 * alive until SIGINT or SIGTERM arrives. Option errors end Main with exit code 2 before a host
 * exists, and a port that cannot be bound ends it the same way. The signal handlers only complete
 * a task; Main waits on it, then stops the host and returns 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Qorvanguard.StandIn;

/// <summary>Runs the stand-in alone: <c>--urls http://127.0.0.1:PORT</c> (loopback only) and <c>--ntp-port N</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 0, ntpPort = 0;
        string? database = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own i++ lands on the next option: for
                // "--ntp-port 123" at i = 0 it returns args[1] and leaves i at 1. With no value
                // left i stays put, so the message names the option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                switch (args[i])
                {
                    case "--urls": port = ParseLoopbackUrl(Value()); break;
                    case "--ntp-port": ntpPort = ParsePort(Value()); break;
                    case "--db": database = Value(); break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Qorvanguard.StandIn: " + e.Message);
            Console.Error.WriteLine("Usage: Qorvanguard.StandIn [--urls http://127.0.0.1:PORT] [--ntp-port N] [--db FILE]");
            return 2;
        }

        // Taken before the "listening" line: a SIGTERM sent as soon as it shows must stop the server, not kill it.
        var quit = new TaskCompletionSource();
        void Stop(PosixSignalContext signal)
        {
            // Suppresses the default termination, giving Main time to run StopAsync; TrySetResult
            // lets a repeated signal pass without an exception.
            signal.Cancel = true;
            quit.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await using var host = new BackendHost(nimbrel: Nimbrel.NimbrelRun.Options(database));
        try { await host.StartAsync(port, ntpPort); }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine("Qorvanguard.StandIn: cannot listen on the port asked for: " + e.Message);
            return 2;
        }
        Console.WriteLine("Qorvanguard.StandIn listening on " + host.BaseUrl + ", NTP on udp://" + host.NtpServer +
            (host.Nimbrel.Chat is { IsRunning: true } chat ? ", chat on irc://" + chat.Address : ""));
        await quit.Task;
        await host.StopAsync();
        return 0;
    }

    /// <summary>The port of an http URL on 127.0.0.1 or localhost; anything else is refused (the server binds loopback only).</summary>
    public static int ParseLoopbackUrl(string url)
    {
        // Only the first address of a semicolon-separated list counts; an empty list becomes "",
        // which fails the absolute-URL test below.
        var first = url.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        if (!Uri.TryCreate(first, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException("--urls takes http://127.0.0.1:PORT");
        if (uri.Host != "127.0.0.1" && !string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("the stand-in binds 127.0.0.1 only, not " + uri.Host);
        // A URL without a port yields 80, the http default, not 0.
        return uri.Port;
    }

    static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535
            ? p : throw new ArgumentException("a port is a number from 0 to 65535");
}
