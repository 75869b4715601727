using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Raw HTTP towards the game backend's stand-in, below the client library: form bodies and query strings written
/// by hand, and request targets sent byte for byte (an HTTP client would tidy "..", "\" and bad escapes away).
/// </summary>
public sealed class StandInClient(string baseUrl, string appId, string secret) : IDisposable
{
    // No time-out of the client's own: a loaded machine may keep a loopback answer a minute; the wait gives up only
    // once the stand-in has had the processor for it (Send).
    readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public static StandInClient For(BackendHost host) =>
        new(host.BaseUrl, host.Nimbrel.Options.AppId, host.Nimbrel.Options.Secret);

    public string Secret => secret;
    public string Prefix => baseUrl + "/v1/app/" + appId + "/";

    public static string Escape(string s) => Uri.EscapeDataString(s);

    public string Form(params (string Name, string Value)[] fields) =>
        string.Join("&", new[] { ("secret_key", secret) }.Concat(fields).Select(f => Escape(f.Item1) + "=" + Escape(f.Item2)));

    public async Task<JsonElement> Post(string path, params (string Name, string Value)[] fields) =>
        await PostBody(path, Form(WithDeviceKey(path, fields)));

    /// <summary>This client's device key: it signs in as the password-less accounts it made, as their own device would.</summary>
    public string DeviceKey { get; set; } = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    /// <summary>Whether an account creation or a login without a password carries <see cref="DeviceKey"/> (tests of a name alone turn it off).</summary>
    public bool SendsDeviceKey { get; set; } = true;

    (string Name, string Value)[] WithDeviceKey(string path, (string Name, string Value)[] fields)
    {
        var s = path.Split('?')[0].Split('/');
        if (!SendsDeviceKey || s.Length != 4 || s[0] != "profile" || s[3] is not ("new" or "login")) return fields;
        if (fields.Any(f => f.Name is "password" or "attrib:password" or Accounts.DeviceKeyField)) return fields;
        return [.. fields, (Accounts.DeviceKeyField, DeviceKey)];
    }

    public async Task<JsonElement> PostBody(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var message = new HttpRequestMessage(HttpMethod.Post, Prefix + path) { Content = content };
        SignIn(message, path, body);
        using var r = await Send(message);
        Assert.Equal(200, (int)r.StatusCode);
        var reply = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
        KeepSession(path, reply);
        return reply;
    }

    async Task<HttpResponseMessage> Send(HttpRequestMessage message)
    {
        using var cancel = new CancellationTokenSource();
        var sending = http.SendAsync(message, cancel.Token);
        var patience = new Qorvanguard.Tests.Support.Patience(30);
        while (await Task.WhenAny(sending, Task.Delay(100)) != sending)
        {
            if (!patience.Spent) continue;
            cancel.Cancel();
            Assert.Fail("no answer from the stand-in to " + message.Method + " " + message.RequestUri?.AbsolutePath + " (" + patience.Account + ")");
        }
        return await sending;
    }

    public async Task<JsonElement> Get(string path, params (string Name, string Value)[] fields)
    {
        var query = Form(fields);
        using var message = new HttpRequestMessage(HttpMethod.Get, Prefix + path + "?" + query);
        SignIn(message, path, query);
        using var r = await Send(message);
        Assert.Equal(200, (int)r.StatusCode);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The reply's text as sent, for checks on how numbers are written.</summary>
    public async Task<string> GetText(string path)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, Prefix + path + (path.Contains('?') ? "&" : "?") + "secret_key=" + Escape(secret));
        SignIn(message, path, "");
        using var r = await Send(message);
        return await r.Content.ReadAsStringAsync();
    }

    // ---- sessions: this client acts as each account it created or logged in as, like that account's own peer ----

    readonly Dictionary<string, string> sessions = new(StringComparer.Ordinal);

    /// <summary>The session every request carries instead of the one its account would get (null: chosen per request).</summary>
    public string? PinnedSession { get; set; }
    /// <summary>The last session this client was answered.</summary>
    public string? LastSession { get; private set; }

    /// <summary>The session this client holds for an account, if any.</summary>
    public string? SessionOf(string mode, string id) => sessions.GetValueOrDefault(Key(mode, id));

    /// <summary>Forgets every session (the next requests carry none).</summary>
    public void ForgetSessions()
    {
        sessions.Clear();
        LastSession = null;
    }

    /// <summary>Logs the account in (no password: device and fixture-free user-name accounts) and keeps its session.</summary>
    public async Task<JsonElement> Login(string mode, string id, string? password = null) =>
        password == null ? await Post("profile/" + Escape(mode) + "/" + Escape(id) + "/login")
            : await Post("profile/" + Escape(mode) + "/" + Escape(id) + "/login", ("password", password));

    /// <summary>
    /// Gives this client a session of an account that has no login of its own to use (a seeded fixture player),
    /// issued on the server as a login would.
    /// </summary>
    public async Task<string> ActAs(BackendHost host, string mode, string id)
    {
        var token = await host.Nimbrel.Database.RunAsync(tx => Callers.Issue(tx, Accounts.Find(tx, mode, id), host.Time.GetUtcNow()));
        sessions[Key(mode, id)] = token;
        return token;
    }

    static string Key(string mode, string id) => (IdentityModes.Canonical(mode) ?? mode) + "/" + id;

    void KeepSession(string path, JsonElement reply)
    {
        var s = path.Split('?')[0].Split('/').Select(Uri.UnescapeDataString).ToArray();
        if (s.Length != 4 || s[0] != "profile" || s[3] is not ("new" or "login")) return;
        if (!reply.TryGetProperty(Callers.AnswerField, out var token) || token.GetString() is not { Length: > 0 } t) return;
        sessions[Key(s[1], s[2])] = t;
        LastSession = t;
    }

    /// <summary>The session of the account the path (or a "mode"/"id" field pair) names, else the last one answered.</summary>
    string? SessionFor(string path, string form)
    {
        if (PinnedSession != null) return PinnedSession;
        var s = path.Split('?')[0].Split('/').Select(Uri.UnescapeDataString).ToArray();
        for (int i = 0; i + 1 < s.Length; i++)
            if (IdentityModes.Canonical(s[i]) != null && sessions.TryGetValue(Key(s[i], s[i + 1]), out var t)) return t;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in form.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) continue;
            fields.TryAdd(Uri.UnescapeDataString(pair[..eq].Replace('+', ' ')), Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' ')));
        }
        foreach (var prefix in (string[])["", "sender:"])
            if (fields.TryGetValue(prefix + "mode", out var m) && fields.TryGetValue(prefix + "id", out var id) && IdentityModes.Canonical(m) != null &&
                sessions.TryGetValue(Key(m, id), out var named)) return named;
        return LastSession;
    }

    void SignIn(HttpRequestMessage message, string path, string form)
    {
        if (SessionFor(path, form) is { } token) message.Headers.TryAddWithoutValidation("Authorization", Callers.Scheme + token);
    }

    /// <summary>Sends one request exactly as given; answers the status code and the body (status 0 when the server hung up).</summary>
    public static async Task<(int Status, string Body)> Raw(string baseUrl, string method, string target, byte[] body, string? contentType = "application/x-www-form-urlencoded")
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", uri.Port);
        var stream = tcp.GetStream();
        var head = new StringBuilder();
        head.Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n");
        if (method == "POST")
        {
            if (contentType != null) head.Append("Content-Type: ").Append(contentType).Append("\r\n");
            head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        }
        head.Append("\r\n");
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            await stream.WriteAsync(body);
        }
        catch (IOException) { }
        using var reader = new MemoryStream();
        try { await stream.CopyToAsync(reader); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(reader.ToArray());
        if (text.Length == 0) return (0, "");
        int sp = text.IndexOf(' ');
        int status = int.Parse(text.AsSpan(sp + 1, 3), System.Globalization.CultureInfo.InvariantCulture);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : text[(split + 4)..]);
    }

    public static string CodeStr(JsonElement reply) => reply.GetProperty("error").GetProperty("code_str").GetString()!;

    public static double Balance(JsonElement reply, string currency) =>
        reply.GetProperty("wallet").GetProperty("currencies").TryGetProperty(currency, out var v) ? v.GetDouble() : 0;

    public void Dispose() => http.Dispose();
}
