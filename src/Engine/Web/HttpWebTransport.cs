/*
 * Sends web requests and turns each outcome, including a timeout, cancellation or network fault,
 * into a WebResponseData that the caller inspects. SendAsync builds the message, sends it under a
 * token joining the caller's cancellation with the request's own time limit, and reads the body,
 * through ReadCapped when a size limit is set. WarmUp may run beforehand; it shares the static
 * client, so the connection it opens can serve later requests.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Qorvanguard.Engine;

/// <summary>Requests over one shared HTTP client. Certificate checks stay on.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    /// <summary>
    /// The client's own timeout is off because each call brings a token; otherwise the default of
    /// 100 seconds would cut off longer requests.
    /// </summary>
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Sends a HEAD request whose answer nobody reads, without waiting: the client's and a server's first-request
    /// costs are paid, and a kept connection is pooled, before the requests that are waited for.
    /// </summary>
    public static void WarmUp(string url) => _ = Task.Run(async () =>
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using var msg = new HttpRequestMessage(HttpMethod.Head, url);
            using var resp = await Client.SendAsync(msg, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            // Only a head start: the real requests meet the same fault and report it.
        }
    });

    public async Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
    {
        // Zero or a negative TimeoutSeconds gives a source that never fires, so only the caller
        // can stop the request.
        using var timeout = request.TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(request.TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        try
        {
            using var msg = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (request.Body is not null)
            {
                msg.Content = new ByteArrayContent(request.Body);
                if (request.ContentType is not null) msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
            foreach (var (k, v) in request.Headers)
            {
                // The request's header collection refuses content headers such as
                // Content-Encoding, so those go on the body; with no body they are dropped.
                if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
            }
            // With a size limit the call returns once the headers are in, so ReadCapped can stop
            // before the whole body is downloaded.
            using var resp = await Client.SendAsync(msg, request.MaxBytes > 0 ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead,
                linked.Token).ConfigureAwait(false);
            var body = request.MaxBytes > 0
                ? await ReadCapped(resp.Content, request.MaxBytes, linked.Token).ConfigureAwait(false)
                : await resp.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            if (body is null) return WebResponseData.Failure("Response larger than " + request.MaxBytes + " bytes");
            var headers = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(", ", h.Value);
            // HttpClient keeps headers such as Content-Type apart from the response's own, so both
            // sets are merged. Lookups are case-sensitive.
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            int code = (int)resp.StatusCode;
            // A 404 sets the error but still returns its code, body and headers; codes below 400
            // leave it null.
            string? error = code >= 400 ? "HTTP/1.1 " + code + " " + resp.ReasonPhrase : null;
            return new WebResponseData(code, body, headers, error);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return WebResponseData.Failure("Request timeout");
        }
        catch (OperationCanceledException)
        {
            // Reached when the caller cancelled, even if the time limit has also run out.
            return WebResponseData.Failure("Request aborted");
        }
        catch (HttpRequestException e)
        {
            return WebResponseData.Failure("Cannot connect to destination host: " + e.Message);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException or FormatException)
        {
            return WebResponseData.Failure("Malformed request: " + e.Message);
        }
        catch (IOException e)
        {
            return WebResponseData.Failure("Cannot connect to destination host: " + e.Message);
        }
    }

    /// <summary>The body when it is at most <paramref name="max"/> bytes; null as soon as it is longer (stated or read).</summary>
    static async Task<byte[]?> ReadCapped(HttpContent content, long max, CancellationToken cancel)
    {
        // A chunked response states no length, so the loop below must count as well.
        if (content.Headers.ContentLength is { } stated && stated > max) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so kept never exceeds max: with max 100 and 90 bytes kept, a
            // read of 10 passes and 11 returns null.
            if (kept.Length + n > max) return null;
            kept.Write(buffer, 0, n);
        }
        return kept.ToArray();
    }
}
