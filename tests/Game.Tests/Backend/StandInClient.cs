using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Qorvanguard.Backend;
using Qorvanguard.Backend.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Raw HTTP towards the game backend's stand-in, below the client library: form bodies and query strings written
/// by hand, and request targets sent byte for byte (an HTTP client would tidy "..", "\" and bad escapes away).
/// </summary>
public sealed class StandInClient(string baseUrl, string appId, string secret) : IDisposable
{
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static StandInClient For(BackendHost host) =>
        new(host.BaseUrl, host.Nimbrel.Options.AppId, host.Nimbrel.Options.Secret);

    public string Secret => secret;
    public string Prefix => baseUrl + "/v1/app/" + appId + "/";

    public static string Escape(string s) => Uri.EscapeDataString(s);

    public string Form(params (string Name, string Value)[] fields) =>
        string.Join("&", new[] { ("secret_key", secret) }.Concat(fields).Select(f => Escape(f.Item1) + "=" + Escape(f.Item2)));

    public async Task<JsonElement> Post(string path, params (string Name, string Value)[] fields) =>
        await PostBody(path, Form(fields));

    public async Task<JsonElement> PostBody(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var r = await http.PostAsync(Prefix + path, content);
        Assert.Equal(200, (int)r.StatusCode);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    public async Task<JsonElement> Get(string path, params (string Name, string Value)[] fields)
    {
        using var r = await http.GetAsync(Prefix + path + "?" + Form(fields));
        Assert.Equal(200, (int)r.StatusCode);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The reply's text as sent, for checks on how numbers are written.</summary>
    public async Task<string> GetText(string path)
    {
        using var r = await http.GetAsync(Prefix + path + "?secret_key=" + Escape(secret));
        return await r.Content.ReadAsStringAsync();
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
