using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The HTTP client on raw sockets, the alternative transport: one HTTP/1.1 exchange per request over plain TCP,
/// run on the thread pool and polled for its done flag. A connect that fails reads "Failed to connect to …", one
/// that takes too long "Connection timeout", a reply that takes too long "Request timeout".
/// </summary>
public sealed class SocketHttpRequest
{
    public const int MaxReplyBytes = 16 * 1024 * 1024;

    readonly string method;
    readonly byte[]? body;
    readonly int timeoutSeconds;
    readonly List<KeyValuePair<string, string>> headers = [];
    volatile bool done;

    public SocketHttpRequest(string method, string url, byte[]? body, int connectTimeoutSeconds)
    {
        this.method = method;
        Url = url;
        this.body = body;
        timeoutSeconds = Math.Max(1, connectTimeoutSeconds);
    }

    public string Url { get; }
    public bool IsDone => done;
    public Exception? Exception { get; private set; }
    public int StatusCode { get; private set; }
    /// <summary>The reply body as text; null when no reply came.</summary>
    public string? ResponseText { get; private set; }

    public void AddHeader(string name, string value) => headers.Add(new(name, value));

    public void Send() => Task.Run(async () =>
    {
        try { await Exchange().ConfigureAwait(false); }
        catch (Exception e) { Exception = e; }
        finally { done = true; }
    });

    async Task Exchange()
    {
        var uri = new Uri(Url);
        if (uri.Scheme != Uri.UriSchemeHttp) throw new NotSupportedException("The socket client speaks plain http only");
        using var tcp = new TcpClient();
        using (var connect = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            try { await tcp.ConnectAsync(uri.Host, uri.Port, connect.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { throw new IOException("Connection timeout: " + uri.Host + ":" + uri.Port); }
            catch (SocketException e) { throw new IOException("Failed to connect to " + uri.Host + ":" + uri.Port + ": " + e.Message, e); }
        }
        using var exchange = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            var stream = tcp.GetStream();
            var head = new StringBuilder();
            head.Append(method).Append(' ').Append(uri.PathAndQuery).Append(" HTTP/1.1\r\n");
            head.Append("Host: ").Append(uri.Authority).Append("\r\nConnection: close\r\n");
            foreach (var (k, v) in headers) head.Append(k).Append(": ").Append(v).Append("\r\n");
            if (body != null)
            {
                head.Append("Content-Type: application/x-www-form-urlencoded\r\n");
                head.Append("Content-Length: ").Append(body.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
            }
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), exchange.Token).ConfigureAwait(false);
            if (body != null) await stream.WriteAsync(body, exchange.Token).ConfigureAwait(false);
            var reply = await ReadAll(stream, exchange.Token).ConfigureAwait(false);
            Parse(reply);
        }
        catch (OperationCanceledException) { throw new IOException("Request timeout: " + uri.Host + ":" + uri.Port); }
    }

    static async Task<byte[]> ReadAll(NetworkStream stream, CancellationToken cancel)
    {
        using var all = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (all.Length + n > MaxReplyBytes) throw new IOException("Reply too large");
            all.Write(chunk, 0, n);
        }
        return all.ToArray();
    }

    void Parse(byte[] reply)
    {
        int split = IndexOf(reply, "\r\n\r\n"u8);
        if (split < 0) throw new IOException("Malformed reply");
        var head = Encoding.ASCII.GetString(reply, 0, split).Split("\r\n");
        var status = head[0].Split(' ');
        if (status.Length < 2 || !int.TryParse(status[1], NumberStyles.None, CultureInfo.InvariantCulture, out var code)) throw new IOException("Malformed status line");
        StatusCode = code;
        bool chunked = head.Skip(1).Any(h => h.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase) && h.Contains("chunked", StringComparison.OrdinalIgnoreCase));
        var content = reply.AsSpan(split + 4);
        ResponseText = Encoding.UTF8.GetString(chunked ? Dechunk(content) : content);
    }

    static byte[] Dechunk(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        while (true)
        {
            int line = IndexOf(data, "\r\n"u8);
            if (line < 0) throw new IOException("Malformed chunk");
            var sizeText = Encoding.ASCII.GetString(data[..line]).Split(';')[0].Trim();
            if (!int.TryParse(sizeText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var size) || size < 0 || line + 2 + size > data.Length)
                throw new IOException("Malformed chunk");
            if (size == 0) return output.ToArray();
            output.Write(data.Slice(line + 2, size));
            data = data[(line + 2 + size)..];
            if (data.StartsWith("\r\n"u8)) data = data[2..];
        }
    }

    static int IndexOf(ReadOnlySpan<byte> data, ReadOnlySpan<byte> what) => data.IndexOf(what);
}
