/*
 * Probes a list of time servers to learn both whether the network answers and what the time is.
 * StartInternetMonitorThread runs Loop on a background thread; each pass calls GetCurrentMillis,
 * stores the time and the connectivity flag, adjusts the interval, passes the time to KXTimer and
 * sleeps. GetCurrentMillis also works alone for a single walk, without the loop. It reaches
 * servers through the probe, while the static HTTP and NTP methods each perform one exchange and
 * turn exceptions into 0 and 404. State that other threads read is volatile or goes through
 * Interlocked.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// The connectivity worker: walks the time-server list on its own thread at an adaptive interval, keeps the
/// connectivity flag and the last probed time, and keeps the layer's clock in line.
/// </summary>
public sealed class KXInternetThread
{
    /// <summary>
    /// The 2208988800 seconds between the NTP epoch and the Unix epoch, in milliseconds.
    /// </summary>
    const long MillisFrom1900To1970 = 2208988800000L;
    const int NtpPacketSize = 48;
    const int NtpPort = 123;
    const int NtpTimeoutMillis = 5000;

    /// <summary>
    /// One client is shared by all requests so connections can be reused. Its own timeout is off
    /// because each request carries a cancellation token with its own limit; the connect limit
    /// matters only when that one is longer than 15 seconds.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        // Certificates are validated the standard way (no callback): a failing certificate fails the probe.
        AllowAutoRedirect = true,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly KXInternetConfigData configData;
    readonly ITimeServerProbe probe;
    volatile int updateTimeInterval = 5000;
    int updateTimeIncrement;
    volatile bool isThreadRunning;
    // Written by the worker, read by the main thread: 64-bit values go through Interlocked.
    long currentMillis;
    /// <summary>
    /// Starts true, so the game counts as online until the first walk has finished.
    /// </summary>
    volatile bool isInternetConnected = true;
    volatile Thread? currentThread;

    public KXInternetThread(KXInternetConfigData configData, ITimeServerProbe? probe = null)
    {
        this.configData = configData;
        this.probe = probe ?? NetworkTimeServerProbe.Instance;
    }

    public KXInternetConfigData ConfigData => configData;
    /// <summary>
    /// Needs both: the flag drops as soon as a stop is asked for, and the thread check catches a
    /// worker that has ended while the flag is still set.
    /// </summary>
    public bool IsThreadRunning => isThreadRunning && currentThread is { IsAlive: true };
    public long CurrentMillis => Interlocked.Read(ref currentMillis);
    public bool IsInternetConnected => isInternetConnected;
    public int UpdateTimeInterval => updateTimeInterval;

    public void StartInternetMonitorThread()
    {
        if (isThreadRunning)
        {
            Debug.Log("KXInternetThread->>StartInternetMonitorThread->>Thread is already running");
            return;
        }
        isThreadRunning = true;
        var thread = new Thread(Loop) { IsBackground = true, Name = "KXInternetThread" };
        // Set before Start, because Loop compares this field with its own thread and would leave
        // at once if it were not there yet.
        currentThread = thread;
        thread.Start();
    }

    public void StopInternetMonitorThread()
    {
        // Only asks the worker to end: nothing waits for it, and it leaves at its next loop test,
        // after any walk or sleep in progress. The connectivity flag keeps its last value.
        isThreadRunning = false;
        Interlocked.Exchange(ref currentMillis, -1);
        Debug.Log("KXInternetThread->>StopInternetMonitorThread->>Stoping for Thread: " + (currentThread?.ManagedThreadId ?? 0));
    }

    void Loop()
    {
        var me = Thread.CurrentThread;
        int id = me.ManagedThreadId;
        try
        {
            Debug.Log("KXInternetThread->>StartInternetMonitorThread->>Starting for Thread: " + id);
            updateTimeInterval = configData.updateIntervalInMillisIfNotReachable;
            // The reference test retires an old worker: after a stop and a quick start the flag is
            // true again when the old thread wakes, but currentThread is the new one, so only that
            // one goes on.
            while (isThreadRunning && ReferenceEquals(currentThread, me))
            {
                try
                {
                    long millis = GetCurrentMillis(null, out int statusCode);
                    Interlocked.Exchange(ref currentMillis, millis);
                    // Connectivity follows the status code, not the time. With the default codes a
                    // failed walk ends in 404 and counts as offline, while a last reply of 200
                    // without a date counts as online although its time is 0.
                    isInternetConnected = configData.IsHttpCodeValid(statusCode);
                    AdvanceInterval(millis);
                    if (Debug.DebugLogEnabled)
                        Debug.Log(string.Format(CultureInfo.InvariantCulture,
                            "KXInternetThread->>Thread->>UpdateIntervalMillis: {0}, IsInternetAvail: {1}, CurrentTimeMillis: {2}, StatusCode: {3}, ThreadId: {4}",
                            updateTimeInterval, millis > 0, millis, statusCode, id));
                    // Tested again because a stop can arrive during the walk, which may take many
                    // seconds; the clock is then left alone. Failed results, below 1, are passed
                    // on as well.
                    if (isThreadRunning) KXTimer.Instance.SetServerTimeInMillis(millis, false);
                    probe.Sleep(updateTimeInterval);
                }
                catch (Exception e)
                {
                    Debug.Log("KXInternetThread->>Thread->>Exception inside Thread, " + e.Message);
                    // Ends this loop; KXInternet.Update then finds no running monitor and starts a
                    // new thread while monitoring is switched on.
                    isThreadRunning = false;
                }
            }
        }
        catch (Exception e)
        {
            Debug.Log("KXInternetThread->>Thread->>Exception outside Thread, " + e.Message);
            isThreadRunning = false;
        }
        Debug.Log("KXInternetThread->>Thread->>Stopping Thread, " + id + ", IsThreadRunning: " + (isThreadRunning ? "True" : "False"));
    }

    // After a failure the short interval; after each success one step longer, until one step past the maximum.
    void AdvanceInterval(long millis)
    {
        if (millis < 1)
        {
            updateTimeInterval = configData.updateIntervalInMillisIfNotReachable;
            updateTimeIncrement = 0;
            return;
        }
        // With the defaults of 3000 and 20000, successes from a fresh start give 3000, 4000, 5000
        // and so on to 20000, then 21000. That exceeds the maximum, so the step becomes 0 and the
        // interval stays at 21000 until a failure returns it to 3000.
        updateTimeInterval += updateTimeIncrement;
        updateTimeIncrement = updateTimeInterval > configData.maxUpdateIntervalInMillis ? 0 : 1000;
    }

    /// <summary>Walks the server list from its first entry until one gives a time; every server is tried at most once.</summary>
    public long GetCurrentMillis(Action<long>? callback, out int statusCode)
    {
        // These values stand if the list yields no server: the result is 0 with 404, and the
        // callback still runs.
        statusCode = 404;
        long millis = 0;
        int position = 0;
        var server = configData.GetFirstServer(ref position);
        while (server != null)
        {
            // The prefix covers https as well; other entries are taken as NTP host names. Each
            // probe overwrites statusCode, so the caller gets the code of the last server tried.
            millis = server.StartsWith("http", StringComparison.Ordinal)
                ? probe.ProbeHttp(server, configData.timeoutInMillis, out statusCode)
                : probe.ProbeNtp(server, out statusCode);
            if (millis >= 1) break;
            // A one-second pause follows each failed server, the last one included, so a walk of 5
            // failing servers spends 5 seconds here on top of the probes.
            probe.Sleep(1000);
            server = configData.GetNextServer(ref position);
        }
        // Runs on the calling thread, before the method returns, after success and failure alike;
        // an exception thrown by it reaches the caller.
        callback?.Invoke(millis);
        return millis;
    }

    /// <summary>
    /// HEAD to the URL, bypassing caches; the time of its "Date" header and the reply's status code. A failure or
    /// a status of 400 or above gives 0 and 404.
    /// </summary>
    public static long GetMillisFromHTTPServer(string server, int timeoutMillis, out int statusCode)
    {
        statusCode = 404;
        var started = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, server);
            request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true, NoStore = true };
            request.Headers.Pragma.ParseAdd("no-cache");
            // A limit of 0, as left by a configuration file without the key, becomes 5 seconds
            // instead of cancelling the request immediately.
            using var cancel = new CancellationTokenSource(timeoutMillis > 0 ? timeoutMillis : 5000);
            using var response = Http.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            int code = (int)response.StatusCode;
            // An error status fails the probe like a lost connection: the code stays 404 and the time 0.
            if (code >= 400) throw new HttpRequestException("Response status code does not indicate success: " + code);
            // Response and content headers are merged into one map that ignores letter case;
            // repeated values are joined by commas, and a content header replaces a response
            // header of the same name.
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            long millis = GetDateFromHTTPresponseHeader(headers);
            // Set only after the date has been read, so an exception while parsing it leaves 404
            // in place.
            statusCode = code;
            if (Debug.DebugLogEnabled)
                Debug.Log(string.Format(CultureInfo.InvariantCulture,
                    "KXInternetThread->>GetMillisFromHTTPServer->>Server: {0}, StatusCode: {1}, TimeTaken(Millis):{2}",
                    server, code, (long)started.Elapsed.TotalMilliseconds));
            return millis;
        }
        catch (Exception e)
        {
            Debug.Log("KXInternetThread->>RefreshTimeFromHTTPServer->>Exception: " + e.Message + ", server: " + server);
            return 0;
        }
    }

    /// <summary>Epoch milliseconds of the "Date" header (any letter case), 0 when there is none.</summary>
    public static long GetDateFromHTTPresponseHeader(IReadOnlyDictionary<string, string>? headers)
    {
        if (headers == null)
        {
            Debug.Log("KXInternetThread->>GetDateFromHTTPresponseHeader->>Headers are null");
            return 0;
        }
        // An empty Date value is passed over like a missing one and ends in 0.
        foreach (var (key, value) in headers)
            if (string.Equals(key, "Date", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(value))
                return Util.GetMillisFromServerTime(value);
        Debug.Log("KXInternetThread->>GetDateFromHTTPresponseHeader->>No date found in header");
        if (Debug.DebugLogEnabled)
        {
            var line = new System.Text.StringBuilder("KXInternetThread->>GetDateFromHTTPresponseHeader->>Headers: ");
            foreach (var (key, value) in headers) line.Append("Key: ").Append(key).Append(", Value: ").Append(value).Append(", ");
            Debug.Log(line.ToString());
        }
        return 0;
    }

    /// <summary>
    /// One NTP v3 client exchange over IPv4 UDP. The entry is a host name, optionally with ":port" (123 by
    /// default), so loopback responders on an ordinary port can answer.
    /// </summary>
    public static long GetMillisFromNTPServer(string server, out int statusCode)
    {
        statusCode = 404;
        var started = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var (host, port) = SplitHostPort(server);
            var request = new byte[NtpPacketSize];
            // In bits 00 011 011: no leap warning, version 3, mode 3 for client. The rest of the
            // packet stays zero.
            request[0] = 0x1B;
            // The probe speaks IPv4: skip a first address of another family.
            var address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                ?? throw new SocketException((int)SocketError.HostNotFound);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.SendTimeout = NtpTimeoutMillis;
            socket.ReceiveTimeout = NtpTimeoutMillis;
            socket.Connect(new IPEndPoint(address, port));
            socket.Send(request);
            int received = 0;
            // The reply is written over the request buffer. Silence beyond the receive timeout
            // throws and ends in the catch below; an empty datagram ends the loop and leaves the
            // timestamp bytes zero, which gives a negative time and so 404.
            while (received < NtpPacketSize)
            {
                int n = socket.Receive(request, received, NtpPacketSize - received, SocketFlags.None);
                if (n <= 0) break;
                received += n;
            }
            if (Debug.DebugLogEnabled)
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "KXInternetThread->>GetMillisFromNTPServer->>Server: {0}, TimeTaken(Millis):{1}",
                    server, (long)started.Elapsed.TotalMilliseconds));
            long millis = GetTimeFromNTPServerResponse(request);
            statusCode = millis >= 1 ? 200 : 404;
            return millis;
        }
        catch (Exception e)
        {
            Debug.Log("KXInternetThread->>Exception: " + e.Message);
            return 0;
        }
    }

    /// <summary>Unix-epoch milliseconds of the transmit timestamp (RFC 5905); a reply of zeros is negative.</summary>
    public static long GetTimeFromNTPServerResponse(byte[] ntpData)
    {
        // Bytes 40 to 43 hold whole seconds and 44 to 47 the fraction in units of 1/2^32 second,
        // both big-endian. An array shorter than 48 bytes throws.
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(ntpData.AsSpan(40));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(ntpData.AsSpan(44));
        // The 64-bit type keeps the products from overflowing. Seconds 2208988801 with fraction
        // 2147483648 give 2208988801000 + 500, which becomes 1500 after the epoch shift.
        ulong millis = seconds * 1000 + ((fraction * 1000) >> 32);
        return (long)millis - MillisFrom1900To1970;
    }

    static (string Host, int Port) SplitHostPort(string server)
    {
        // A port is split off only when there is a single colon with a host before it and plain
        // digits from 1 to 65535 after it. So "host:1123" gives host and 1123, while "host" or an
        // IPv6 literal with several colons is returned whole with port 123.
        int colon = server.LastIndexOf(':');
        if (colon > 0 && server.IndexOf(':') == colon
            && int.TryParse(server.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
            return (server[..colon], port);
        return (server, NtpPort);
    }
}
