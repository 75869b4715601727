using System.Text;

namespace Qorvanguard.Engine;

/// <summary>
/// A web request. Sent on the thread pool; its results are filled in on the main thread at the start of a
/// later frame, or between frames when a routine waits on it in a window (see <see cref="EngineHost"/>), so
/// routines can yield the operation Send returns.
/// </summary>
public sealed class WebRequest : AsyncOp, IDisposable
{
    /// <summary>The transport every request uses; tests put scripted replies here.</summary>
    static readonly IWebTransport DefaultTransport = new HttpWebTransport();

    public static IWebTransport Transport { get; set; } = DefaultTransport;

    /// <summary>Back to the real transport (a new host starts without a test's scripted one).</summary>
    internal static void ResetTransport() => Transport = DefaultTransport;

    readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    readonly CancellationTokenSource cancel = new();
    byte[]? body;
    string? contentType;
    bool sent;

    /// <summary>
    /// Where an address is sent now: the game maps addresses kept from an earlier run (caches, saved replies) onto
    /// the service in force, so nothing goes to a server that has moved.
    /// </summary>
    public static Func<string, string>? AddressMap { get; set; }

    WebRequest(string method, string url) { Method = method; Url = AddressMap is { } map ? map(url) : url; }

    public string Method { get; }
    public string Url { get; }
    /// <summary>Seconds; 0 waits as long as the transport does.</summary>
    public float Timeout { get; set; }
    /// <summary>The longest body accepted, in bytes; 0 accepts any. A longer answer completes with an error and no data.</summary>
    public long MaxBytes { get; set; }

    public long ResponseCode { get; private set; }
    /// <summary>Null on success.</summary>
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = [];
    public string Text => Encoding.UTF8.GetString(Data);
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = new Dictionary<string, string>();

    public static WebRequest Get(string url) => new("GET", url);
    public static WebRequest Head(string url) => new("HEAD", url);
    public static WebRequest Post(string url, WebForm form) =>
        new("POST", url) { body = form.Encode(), contentType = "application/x-www-form-urlencoded" };
    public static WebRequest Post(string url, byte[] data, string contentType) =>
        new("POST", url) { body = data, contentType = contentType };

    public void SetHeader(string name, string value) => headers[name] = value;

    public string? GetResponseHeader(string name)
    {
        foreach (var (k, v) in Headers) if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    public WebRequest Send()
    {
        if (sent) return this;
        sent = true;
        var data = new WebRequestData(Method, Url, new Dictionary<string, string>(headers), body, contentType, Timeout, MaxBytes);
        var transport = Transport;
        // A reply to a world that has since been replaced (a new host) belongs to nobody alive: drop it there.
        int world = World.Generation;
        Interlocked.Increment(ref inFlight);
        Task.Run(async () =>
        {
            WebResponseData r;
            try { r = await transport.SendAsync(data, cancel.Token).ConfigureAwait(false); }
            catch (Exception e) { r = WebResponseData.Failure(e.Message); }
            answers.Enqueue((this, r, world));
            Interlocked.Decrement(ref inFlight);
            replied.Set();
        });
        return this;
    }

    static int inFlight;
    static readonly ManualResetEventSlim replied = new(false);
    static readonly System.Collections.Concurrent.ConcurrentQueue<(WebRequest Request, WebResponseData Response, int World)> answers = new();

    /// <summary>
    /// Fills in the answers that have arrived, in the order they came; one to a world since replaced (a new host)
    /// belongs to nobody alive and is dropped. Main thread only.
    /// </summary>
    internal static void ApplyAnswers()
    {
        int n = answers.Count;
        for (int i = 0; i < n && answers.TryDequeue(out var a); i++)
            if (a.World == World.Generation) a.Request.Complete(a.Response);
    }

    /// <summary>Blocks up to the given real time until an answer is waiting to be filled in; false when none came.</summary>
    internal static bool AwaitAnswer(double seconds)
    {
        if (!answers.IsEmpty) return true;
        if (seconds <= 0) return false;
        replied.Reset();
        if (!answers.IsEmpty) return true;
        replied.Wait(TimeSpan.FromSeconds(seconds));
        return !answers.IsEmpty;
    }

    /// <summary>Requests sent and not yet answered.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Blocks up to the given real time while requests are in flight, until one is answered. Frames stepped
    /// faster than real time (headless, fixed frame time) call it so replies arrive as they would in a real run.
    /// </summary>
    public static void WaitForReplies(float seconds)
    {
        if (InFlight == 0 || seconds <= 0f) return;
        replied.Reset();
        if (InFlight == 0) return;
        replied.Wait(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Gives up on the request; it completes with an error.</summary>
    public void Abort() => cancel.Cancel();

    void Complete(WebResponseData r)
    {
        ResponseCode = r.Code;
        Data = r.Body;
        Headers = r.Headers;
        Error = r.Error;
        MarkDone();
    }

    public void Dispose() => cancel.Dispose();
}
