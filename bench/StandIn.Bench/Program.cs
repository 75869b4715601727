using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.StandIn.Bench;

/// <summary>
/// The stand-in's throughput beside a bare endpoint of the same web server, both run as processes of their own on
/// loopback in this one run: a profile read and a wallet credit (a new change id each) at several numbers of
/// callers, and the profile read again with 16 wallet writers beside it. `--against DLL` adds another build of the
/// stand-in (e.g. one of an older commit), measured in the same rounds.
/// </summary>
static class Program
{
    const string AppId = "qorvanguard";
    const string SecretVariable = "QORVANGUARD_BACKEND_SECRET";

    static int Main(string[] args)
    {
        // The child process side of the bench: Run starts this same assembly with these two
        // arguments, and the call returns only when the web server stops.
        if (args.Length == 2 && args[0] == "--bare")
        {
            BareEndpoint.Run(args[1]);
            return 0;
        }
        double seconds = 5;
        int[] callers = [1, 16, 64];
        string? against = null;
        string? standIn = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Each option takes the next argument by moving i on, so the loop resumes after the
            // value. An option given last without a value fails its guard and ends in the usage
            // text with exit code 2.
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--callers" when i + 1 < args.Length: callers = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--against" when i + 1 < args.Length: against = Path.GetFullPath(args[++i]); break;
                case "--stand-in" when i + 1 < args.Length: standIn = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine("usage: StandIn.Bench [--seconds S] [--callers 1,16,64] [--stand-in DLL] [--against DLL]");
                    return 2;
            }
        }
        standIn ??= FindStandIn();
        if (standIn == null)
        {
            Console.Error.WriteLine("the stand-in's build was not found: build src/StandIn (-c Release) or pass --stand-in DLL");
            return 2;
        }
        return Run(standIn, against, callers, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Prefers the Release build and falls back to Debug; null when neither exists, which Main
    /// reports with exit code 2.
    /// </summary>
    static string? FindStandIn()
    {
        // bench/StandIn.Bench/bin/<configuration>/<framework>/ → the repository's root.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(root, "src", "StandIn", "bin", configuration, "net10.0", "Qorvanguard.StandIn.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    /// <summary>
    /// One server under test with the addresses for its two kinds of request. Token is null for the
    /// bare endpoint, and Request then sends no authorization header.
    /// </summary>
    sealed record Target(string Name, ServerProcess Server, string ReadUrl, string CreditUrl, string? Token);

    static async Task<int> Run(string standIn, string? against, int[] callers, TimeSpan cell)
    {
        var folder = Directory.CreateTempSubdirectory("qv-standin-bench-");
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        var env = new Dictionary<string, string> { [SecretVariable] = secret };
        // One client serves all loops. More than 1024 callers on one server would wait for a free
        // connection, and that wait would count as latency.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1024,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
        }) { Timeout = TimeSpan.FromSeconds(60) };
        // Declared outside the try so that the finally block can stop the servers already running
        // when a later one fails to start.
        var servers = new List<ServerProcess>();
        try
        {
            var self = typeof(Program).Assembly.Location;
            // Port 0 lets the system pick a free port; BaseUrl then comes from the address the
            // server prints.
            var bare = Track(servers, ServerProcess.Start([self, "--bare", "http://127.0.0.1:0"]));
            var targets = new List<Target> { new("bare", bare, bare.BaseUrl + "/get", bare.BaseUrl + "/post", null) };
            targets.Add(await StandIn(http, servers, "stand-in", standIn, Path.Combine(folder.FullName, "now.db"), secret, env));
            if (against != null) targets.Add(await StandIn(http, servers, "against", against, Path.Combine(folder.FullName, "against.db"), secret, env));

            Console.WriteLine("Load average: " + LoadAverage() + "; " + Environment.ProcessorCount + " cores; " + cell.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s a cell");
            Console.WriteLine("stand-in: " + standIn + (against != null ? "\nagainst:  " + against : ""));
            Console.WriteLine();
            var header = "| measure | callers |" + string.Concat(targets.Select(t => " " + t.Name + " req/s | p50 ms | p99 ms |")) +
                         string.Concat(targets.Skip(1).Select(t => " " + t.Name + " / bare |"));
            Console.WriteLine(header);
            // One cell for each column, which is one less than the number of bars. With two
            // targets the header has 3 + 6 + 1 = 10 bars, so 9 columns.
            Console.WriteLine("|" + string.Concat(Enumerable.Repeat("---|", header.Count(c => c == '|') - 1)));
            // Keeps the 16-caller reads by target name as the "alone" figure of the second table.
            // Without 16 among the callers it stays empty, and that figure is measured when
            // needed.
            var readAt16 = new Dictionary<string, Cell>();
            foreach (var kind in new[] { "read", "credit" })
                foreach (int n in callers)
                {
                    var row = new List<Cell>();
                    foreach (var t in targets)
                    {
                        // Awaited one by one, so the targets never compete with each other for the
                        // machine.
                        var c = await Measure(http, cell, n, _ => Request(http, t, kind, secret), null);
                        row.Add(c);
                        if (kind == "read" && n == 16) readAt16[t.Name] = c;
                    }
                    Print(kind == "read" ? "profile read" : "wallet credit", n, row);
                }
            // Reads with a stream of writes beside them: the read's p99 against the same read alone.
            Console.WriteLine();
            Console.WriteLine("| profile read, 16 callers | alone p99 ms | with 16 writers p99 ms | ratio | writes/s beside |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var t in targets.Skip(1))
            {
                var alone = readAt16.TryGetValue(t.Name, out var a) ? a : await Measure(http, cell, 16, _ => Request(http, t, "read", secret), null);
                var writes = new Counter();
                // Sixteen readers and sixteen writers share one target. The returned Cell holds
                // the readers' latencies only; the writers appear just as a count.
                var mixed = await Measure(http, cell, 16, _ => Request(http, t, "read", secret), (16, () => Request(http, t, "credit", secret), writes));
                Console.WriteLine("| " + t.Name + " | " + Ms(alone.P99) + " | " + Ms(mixed.P99) + " | " + (mixed.P99 / alone.P99).ToString("0.00", CultureInfo.InvariantCulture) +
                                  " | " + (writes.Count / cell.TotalSeconds).ToString("0", CultureInfo.InvariantCulture) + " |");
            }
            Console.WriteLine();
            Console.WriteLine("Load average: " + LoadAverage());
            return 0;
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
            try { folder.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Registers a server as soon as it has started, so that it is stopped even if the next step
    /// throws.
    /// </summary>
    static ServerProcess Track(List<ServerProcess> servers, ServerProcess s)
    {
        servers.Add(s);
        return s;
    }

    static async Task<Target> StandIn(HttpClient http, List<ServerProcess> servers, string name, string dll, string db, string secret, Dictionary<string, string> env)
    {
        var s = Track(servers, ServerProcess.Start([dll, "--urls", "http://127.0.0.1:0", "--db", db], env));
        var prefix = s.BaseUrl + "/v1/app/" + AppId + "/";
        using var content = new StringContent("secret_key=" + secret + "&attrib%3Adeviceid=bench", Encoding.UTF8, "application/x-www-form-urlencoded");
        using var created = await http.PostAsync(prefix + "profile/guest/bench/new", content);
        using var reply = JsonDocument.Parse(await created.Content.ReadAsStringAsync());
        if (reply.RootElement.GetProperty("status").GetString() != "ok") throw new InvalidOperationException(name + ": the account was not made");
        var token = reply.RootElement.GetProperty("session_token").GetString();
        return new Target(name, s, prefix + "profile/deviceid/bench?secret_key=" + secret, prefix + "wallet/deviceid/bench/credit", token);
    }

    /// <summary>
    /// Sends one request and throws on anything but a 200 whose body says ok, so a quick error
    /// reply can't pass for a fast answer. Inside Measure the exception ends that caller's loop and
    /// surfaces when the loops are awaited.
    /// </summary>
    static async Task Request(HttpClient http, Target t, string kind, string secret)
    {
        using var message = kind == "read"
            ? new HttpRequestMessage(HttpMethod.Get, t.ReadUrl)
            : new HttpRequestMessage(HttpMethod.Post, t.CreditUrl)
            {
                Content = new StringContent("secret_key=" + secret + "&gold=1&request_id=" + Guid.NewGuid().ToString("N"), Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
        if (t.Token != null) message.Headers.Authorization = new("Bearer", t.Token);
        // Waits for the whole body, so the latency includes its transfer.
        using var r = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead);
        var body = await r.Content.ReadAsByteArrayAsync();
        // A search of the raw bytes spares the client a JSON parse for each reply. It matches this
        // exact spelling, without spaces, which the bare endpoint's fixed reply contains as well.
        if (r.StatusCode != HttpStatusCode.OK || body.AsSpan().IndexOf("\"status\":\"ok\""u8) < 0)
            throw new InvalidOperationException(t.Name + " " + kind + " answered " + (int)r.StatusCode + ": " + Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// A class, so that all writer loops and the caller share one count; Interlocked.Increment also
    /// needs a field it can take by reference.
    /// </summary>
    sealed class Counter
    {
        public long Count;
    }

    /// <summary>
    /// Requests per second and two latencies in milliseconds; all three are zero when no request
    /// counted.
    /// </summary>
    readonly record struct Cell(double PerSecond, double P50, double P99);

    /// <summary>Callers in closed loops for the cell's time (after a second's warm-up); optionally other loops beside, counted only.</summary>
    static async Task<Cell> Measure(HttpClient http, TimeSpan cell, int callers, Func<int, Task> request, (int Count, Func<Task> Request, Counter Done)? beside)
    {
        using var stop = new CancellationTokenSource();
        // Zero means the warm-up is still running. The loops start recording once a timestamp is
        // stored here.
        long measureFrom = 0;
        // Each caller adds only to its own list, so no lock is needed; the lists are joined after
        // all loops have ended.
        var samples = new List<long>[callers];
        var loops = new List<Task>();
        for (int i = 0; i < callers; i++)
        {
            // The lambda needs its own copy, because the loop variable is shared by all iterations
            // and may have moved on before the task runs.
            int me = i;
            samples[me] = new List<long>(1 << 14);
            loops.Add(Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    await request(me);
                    long t1 = Stopwatch.GetTimestamp();
                    // Counts only requests that both start and finish inside the cell. With a 5 s
                    // cell, measured from second 1 to 6, one sent at 0.9 and answered at 1.2 is
                    // dropped, as is one sent at 5.9 and answered at 6.1.
                    if (Volatile.Read(ref measureFrom) != 0 && t0 >= Volatile.Read(ref measureFrom) && !stop.IsCancellationRequested) samples[me].Add(t1 - t0);
                }
            }));
        }
        if (beside is { } b)
            for (int i = 0; i < b.Count; i++)
                loops.Add(Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        await b.Request();
                        // Writes count by when they finish, so one begun in the warm-up is
                        // included if it ends inside the cell.
                        if (Volatile.Read(ref measureFrom) != 0 && !stop.IsCancellationRequested) Interlocked.Increment(ref b.Done.Count);
                    }
                }));
        await Task.Delay(TimeSpan.FromSeconds(1));
        Volatile.Write(ref measureFrom, Stopwatch.GetTimestamp());
        await Task.Delay(cell);
        stop.Cancel();
        // Requests still in flight are left to finish, though they no longer count. A failed
        // request throws here, after the full cell time.
        await Task.WhenAll(loops);
        var all = samples.SelectMany(s => s).ToArray();
        Array.Sort(all);
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // The percentiles are positions in the sorted samples: with 250 of them, p50 is index 125
        // and p99 is index 247. The rate divides by the nominal cell length, not by the time that
        // really passed.
        return all.Length == 0 ? new Cell(0, 0, 0) : new Cell(all.Length / cell.TotalSeconds, ms(all[all.Length / 2]), ms(all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]));
    }

    static void Print(string measure, int callers, List<Cell> row)
    {
        var sb = new StringBuilder("| " + measure + " | " + callers + " |");
        foreach (var c in row) sb.Append(' ').Append(c.PerSecond.ToString("0", CultureInfo.InvariantCulture)).Append(" | ").Append(Ms(c.P50)).Append(" | ").Append(Ms(c.P99)).Append(" |");
        // Shows how many times faster the bare endpoint is: 30000 against 10000 requests per
        // second gives 1/3.0. The floor of 1 avoids dividing by zero when a target answered
        // nothing.
        foreach (var c in row.Skip(1)) sb.Append(" 1/").Append((row[0].PerSecond / Math.Max(1, c.PerSecond)).ToString("0.0", CultureInfo.InvariantCulture)).Append(" |");
        Console.WriteLine(sb.ToString());
    }

    /// <summary>
    /// Two decimals below 10 ms and one from there on: 3.14159 gives 3.14, and 12.345 gives 12.3.
    /// </summary>
    static string Ms(double ms) => ms.ToString(ms < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first three fields of the file are the averages over 1, 5 and 15 minutes. Systems
    /// without /proc give "unknown", as a missing file or folder is an IOException too.
    /// </summary>
    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
