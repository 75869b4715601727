/*
 * Serves fixed HTTP answers on the local machine so that web request code can be tested without a
 * network. The constructor finds a port, starts the listener and launches Serve, which accepts
 * requests and hands each to its own Answer task. Replies go through Reply, except the chunked
 * one, which must not state a length. Dispose cancels, closes the listener and waits for the
 * accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, answering a few fixed routes:
/// /text (text and a custom header), /echo (method, content type and body back), /missing (404), /slow (answers late).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public string BaseUrl { get; }
    /// <summary>
    /// A field rather than a property because Interlocked needs a reference to it; requests are
    /// counted from several pool threads.
    /// </summary>
    public int Requests;

    public LoopbackServer()
    {
        // The free port was released before the listener takes it: another process may take it meanwhile.
        for (int attempt = 1; ; attempt++)
        {
            BaseUrl = "http://127.0.0.1:" + FreePort() + "/";
            // A failed start closes this listener, and the next attempt makes a new one on another
            // port. The filter lets the tenth failure through to the caller.
            listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl);
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10) { listener.Close(); }
        }
        loop = Task.Run(Serve);
    }

    public static int FreePort() => Qorvanguard.Tests.Support.LoopbackPorts.Reserve();

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // The wait takes no cancellation token, so closing the listener in Dispose is what
            // ends it; the resulting exception means stop, not failure.
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a slow answer does not hold up the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        Interlocked.Increment(ref Requests);
        var req = ctx.Request;
        var resp = ctx.Response;
        try
        {
            switch (req.Url!.AbsolutePath)
            {
                case "/text":
                    resp.Headers["X-Test"] = "yes";
                    // A request without X-Client still works, since joining a null string adds
                    // nothing.
                    await Reply(resp, 200, "text/plain; charset=utf-8", "hello ✓ " + req.Headers["X-Client"]).ConfigureAwait(false);
                    break;
                case "/echo":
                    using (var reader = new StreamReader(req.InputStream, Encoding.UTF8))
                    {
                        var body = await reader.ReadToEndAsync().ConfigureAwait(false);
                        await Reply(resp, 200, "text/plain", req.HttpMethod + "|" + req.ContentType + "|" + body).ConfigureAwait(false);
                    }
                    break;
                case "/chunked":
                    // 64 KiB with no stated length: only reading tells how long it is.
                    resp.StatusCode = 200;
                    resp.ContentType = "application/octet-stream";
                    resp.SendChunked = true;
                    for (int i = 0; i < 16; i++) await resp.OutputStream.WriteAsync(new byte[4096]).ConfigureAwait(false);
                    resp.Close();
                    break;
                case "/slow":
                    // Disposing the server cuts the five second delay short. The reply is still
                    // tried, and an error from a closed listener ends in the outer catch.
                    try { await Task.Delay(TimeSpan.FromSeconds(5), stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                    await Reply(resp, 200, "text/plain", "late").ConfigureAwait(false);
                    break;
                default:
                    await Reply(resp, 404, "text/plain", "no such page").ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    static async Task Reply(HttpListenerResponse resp, int code, string type, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        resp.StatusCode = code;
        resp.ContentType = type;
        // The length counts bytes, not characters, and must be set before the body is written:
        // "hello ✓ " has 8 characters but 10 bytes in UTF-8.
        resp.ContentLength64 = bytes.Length;
        await resp.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        resp.Close();
    }

    public void Dispose()
    {
        // Cancelling comes first, so Serve's loop test and the slow route both see it. Closing the
        // listener then releases the pending accept, and the token source is disposed after the
        // wait, because the loop reads it.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
