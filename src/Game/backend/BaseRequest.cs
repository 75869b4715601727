using System.Collections;
using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// One backend call: its path, fields and headers, sent by a timed routine on the manager with retries and a
/// time-out per try; the reply goes to <see cref="ProcessResponse"/>, and a final failure is the global
/// "OnServerError" with the caller's tag.
/// </summary>
public abstract class BaseRequest
{
    public static double RequestSize;
    public static double ResponseSize;

    public readonly string base_url;
    public readonly string req_url;
    public readonly string? TAG;
    public string error_output = "";
    public int retry_count;
    public int connect_timeout;
    public readonly REQ_TYPE req_type;
    readonly List<KeyValuePair<string, List<string>>> fields = [];
    readonly List<KeyValuePair<string, string>> headers = [];
    public bool debug_output;
    public float time_start, time_end;
    public long reqSize, resSize;
    public SocketHttpRequest? req;
    public bool isTimeOutReached;

    /// <summary>Bumped for every try, so a watch left over from an earlier try cannot time out the current one.</summary>
    int attempt;
    WebRequest? www;
    /// <summary>The caller's session token, chosen when the request is first sent; a header only, never logged.</summary>
    string? session;
    internal string? Session => session;

    protected BaseRequest(string url, string? TAG) : this(REQ_TYPE.HTTP_GET, url, TAG) { }

    protected BaseRequest(REQ_TYPE type, string url, string? TAG)
    {
        var manager = NBManager.instance ?? throw new InvalidOperationException("NBManager: no manager to build a request on");
        base_url = manager.BaseURL + "/" + manager.app_id + "/";
        req_url = url;
        this.TAG = TAG;
        req_type = type;
        AddDefaultParams(manager);
        AddDefaultHeaders();
    }

    public IReadOnlyList<KeyValuePair<string, List<string>>> Fields => fields;

    void AddDefaultParams(NBManager manager)
    {
        if (!fields.Any(f => f.Key == "secret_key")) AddField("secret_key", manager.secret_key ?? "");
    }

    void AddDefaultHeaders() => AddHeader("Accept", "application/json");

    public void AddField(string field_name, string? field_val)
    {
        foreach (var f in fields)
            if (f.Key == field_name) { f.Value.Add(field_val ?? ""); return; }
        fields.Add(new(field_name, [field_val ?? ""]));
    }

    public void AddHeader(string header_name, string header_val)
    {
        if (headers.Any(h => string.Equals(h.Key, header_name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException("An item with the same key has already been added. Key: " + header_name, nameof(header_name));
        headers.Add(new(header_name, header_val));
    }

    public IReadOnlyList<KeyValuePair<string, string>> GetHeaders() => headers;

    public abstract string GetURL();
    public abstract bool ProcessResponse(string? output);

    public string BuildQS() => Pairs(spaceAsPlus: true);

    /// <summary>The form body of the engine transport: the query string's escaping with a space as "%20".</summary>
    public string BuildForm() => Pairs(spaceAsPlus: false);

    string Pairs(bool spaceAsPlus)
    {
        var sb = new StringBuilder();
        foreach (var (name, values) in fields)
            foreach (var v in values)
                sb.Append(NBUrl.EscapeField(name, spaceAsPlus)).Append('=').Append(NBUrl.EscapeField(v, spaceAsPlus)).Append('&');
        return sb.ToString().TrimEnd('&');
    }

    public static void Reset()
    {
        RequestSize = 0;
        ResponseSize = 0;
    }

    public bool checkConnection() =>
        NBManager.instance is { } m && (int)m.runtimePlatform >= 3 || App.Reachability != NetworkReachability.NotReachable;

    /// <summary>The escaped URL without its query string.</summary>
    public string FullUrl() => NBUrl.EscapeUri(base_url + GetURL());

    public virtual void Execute()
    {
        var manager = NBManager.instance ?? throw new InvalidOperationException("NBManager: no manager to run a request on");
        if (!checkConnection())
            Nimbrel.Events.NBManager.RaiseEvent("OnNetworkError", new NBException(NBException.NO_NETWORK, "E_NO_NETWORK", "No network connection available.", null, this), TAG);
        debug_output = NBManager.debug_output;
        session ??= NBManager.SessionFor(GetURL(), fields);
        if (retry_count < 1) retry_count = manager.connectionSettings.retryCount;
        if (connect_timeout < 1) connect_timeout = manager.connectionSettings.connectTimeout;
        // A count below 1 would end the request without a word, and its caller would wait for ever.
        retry_count = Math.Max(1, retry_count);
        connect_timeout = Math.Max(1, connect_timeout);
        // A draw of 0 to 99 not above the setting forces the error: 99 or more forces every request, 0 none.
        int forced = NBManager.server_error_probrablity;
        IEnumerator routine = forced >= 1 && Rand.Range(0, 100) <= forced ? PerformServerError()
            : NBManager.use_http ? PerformRequest_HTTP() : PerformRequest();
        manager.Run(this, routine);
    }

    void Fail(string errorText)
    {
        NBManager.instance?.Finished(this);
        Nimbrel.Events.NBManager.RaiseEvent("OnServerError", NBException.ServerError("Server error: " + errorText, this), TAG);
    }

    /// <summary>Hands the reply to the request's parser; a parser that throws is reported as the server error, with the tag.</summary>
    void Deliver(string? output)
    {
        NBManager.instance?.Finished(this);
        try { ProcessResponse(output); }
        catch (Exception e) when (e is InvalidCastException or KeyNotFoundException or NullReferenceException or FormatException or OverflowException or ArgumentException)
        {
            EngineLog.Error("ERR while reading " + NBUrl.MaskSecret(FullUrl()) + ": " + e.Message);
            Nimbrel.Events.NBManager.RaiseEvent("OnServerError", NBException.ServerError("Invalid JSON in output", this), TAG);
        }
    }

    /// <summary>Fails the request as abandoned (its manager went away before an answer came).</summary>
    internal void Abandon()
    {
        www?.Abort();
        Nimbrel.Events.NBManager.RaiseEvent("OnServerError", NBException.ServerError("Server error: Request abandoned", this), TAG);
    }

    /// <summary>The engine transport: up to retry_count tries, each ended at connect_timeout.</summary>
    IEnumerator PerformRequest()
    {
        string url = "", lastBody = "", lastError = "";
        time_start = Time.RealtimeSinceStartup;
        bool anyFailed = false;
        while (true)
        {
            int n = retry_count;
            retry_count = n - 1;
            if (n <= 0)
            {
                if (!anyFailed) yield break;
                error_output = lastBody;
                if (debug_output) EngineLog.Error("ERR while fetching " + NBUrl.MaskSecret(url) + ": " + lastError);
                Fail(lastError);
                yield break;
            }
            url = FullUrl();
            byte[]? body = null;
            if (req_type == REQ_TYPE.HTTP_POST) body = Encoding.UTF8.GetBytes(BuildForm());
            else url += "?" + BuildQS();
            if (debug_output) EngineLog.Info("Firing url: " + NBUrl.MaskSecret(url) + " with http method " + req_type);
            www = body != null ? WebRequest.Post(url, body, "application/x-www-form-urlencoded") : WebRequest.Get(url);
            foreach (var (k, v) in headers) www.SetHeader(k, v);
            if (session != null) www.SetHeader("Authorization", "Bearer " + session);
            reqSize = Encoding.UTF8.GetByteCount(url) + (body?.Length ?? 0) + (headers.Count > 0 ? Encoding.UTF8.GetByteCount(HeadersJson(headers)) : 0);
            if (reqSize > 0) RequestSize += (float)reqSize / 1024f;
            if (debug_output) EngineLog.Info("www object created..");
            www.Send();
            int mine = ++attempt;
            isTimeOutReached = false;
            NBManager.instance?.StartRoutine(CheckForTimeOut(connect_timeout, mine));
            yield return www;
            var done = www;
            www = null;
            if (isTimeOutReached)
            {
                Platform.Diagnostics.Debug.Log("KESTRA:: www isTimeOutReached " + ((NBManager.instance?.connectionSettings.retryCount ?? 0) - retry_count));
                Platform.Diagnostics.Debug.Log("KESTRA:: url: " + NBUrl.MaskSecret(url));
                anyFailed = true;
                done.Dispose();
                continue;
            }
            isTimeOutReached = true;
            time_end = Time.RealtimeSinceStartup;
            var text = done.Text;
            resSize = (text.Length > 0 ? Encoding.UTF8.GetByteCount(text) : 0) + (done.Headers.Count > 0 ? Encoding.UTF8.GetByteCount(HeadersJson(done.Headers)) : 0);
            if (done.Error == null)
            {
                if (resSize > 0) ResponseSize += (float)resSize / 1024f;
                if (debug_output) EngineLog.Info("OUTPUT: " + NBUrl.MaskPasswords(text));
                done.Dispose();
                retry_count = 0;
                Deliver(text);
                yield break;
            }
            lastBody = text;
            lastError = done.Error;
            resSize += Encoding.UTF8.GetByteCount(done.Error);
            ResponseSize += (float)resSize / 1024f;
            anyFailed = true;
            done.Dispose();
        }
    }

    static string HeadersJson(IEnumerable<KeyValuePair<string, string>> map) =>
        JsonSerializer.Serialize(map.ToDictionary(h => h.Key, h => h.Value));

    /// <summary>
    /// The time-out watch of one try: past the time it marks the try as timed out and cancels its transfer. The
    /// engine's web request has no bound of its own, so a server that accepts and never answers would otherwise hold
    /// the request (and its server error) forever.
    /// </summary>
    public IEnumerator CheckForTimeOut(float timeout, int forAttempt)
    {
        double start = Time.RealtimeSinceStartupAsDouble;
        while (true)
        {
            if (isTimeOutReached || forAttempt != attempt) yield break;
            if (Time.RealtimeSinceStartupAsDouble - start >= timeout)
            {
                isTimeOutReached = true;
                www?.Abort();
                yield break;
            }
            yield return WatchStep;
        }
    }

    static readonly WaitSeconds WatchStep = new(0.1f);

    /// <summary>Whether a socket-client failure is worth another try: a failed connect or a time-out.</summary>
    public static bool IsConnectionFailure(string? message)
    {
        var m = (message ?? "").ToLowerInvariant();
        return (m.Contains("failed", StringComparison.Ordinal) && m.Contains("connect", StringComparison.Ordinal)) ||
               m.Contains("timeout", StringComparison.Ordinal) || m.Contains("etimedout", StringComparison.Ordinal);
    }

    /// <summary>The socket transport: 1 + retry_count tries, retrying only connection failures.</summary>
    IEnumerator PerformRequest_HTTP()
    {
        while (true)
        {
            var qs = BuildQS();
            var url = FullUrl();
            req = req_type == REQ_TYPE.HTTP_POST
                ? new SocketHttpRequest("POST", url, Encoding.UTF8.GetBytes(qs), connect_timeout)
                : new SocketHttpRequest("GET", url + "?" + qs, null, connect_timeout);
            if (debug_output)
            {
                EngineLog.Info("Firing url: " + NBUrl.MaskSecret(req.Url) + " with http method " + req_type);
                EngineLog.Info("req object created..");
            }
            foreach (var (k, v) in headers) req.AddHeader(k, v);
            if (session != null) req.AddHeader("Authorization", "Bearer " + session);
            req.Send();
            while (!req.IsDone) yield return null;
            if (req.Exception == null)
            {
                if (debug_output) EngineLog.Info("OUTPUT: " + NBUrl.MaskPasswords(req.ResponseText));
                Deliver(req.ResponseText);
                yield break;
            }
            var message = req.Exception.Message;
            if (debug_output) EngineLog.Error("ERR while fetching " + NBUrl.MaskSecret(req.Url) + ": " + message);
            if (IsConnectionFailure(message) && retry_count > 0)
            {
                retry_count--;
                EngineLog.Error("ERR in req: " + NBUrl.MaskSecret(req.Url) + " (retries remaining: " + retry_count + ") - retrying");
                continue;
            }
            Fail(message);
            yield break;
        }
    }

    /// <summary>The forced-error test mode: nothing is sent; the server error comes 0.3 s later.</summary>
    IEnumerator PerformServerError()
    {
        yield return ForcedPause;
        if (debug_output) EngineLog.Error("ERR while fetching " + NBUrl.MaskSecret(FullUrl()) + ": ForcedError");
        Fail("ForcedError");
    }

    static readonly WaitSeconds ForcedPause = new(0.3f);
}
