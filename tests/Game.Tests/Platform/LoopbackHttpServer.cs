using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with a handler; records what it received.</summary>
sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Received(string Method, string RawUrl, string Body, string? ContentType);

    readonly HttpListener listener;
    readonly Func<HttpListenerContext, Task> handler;
    readonly CancellationTokenSource stop = new();
    readonly List<Received> received = [];

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // The free port was released before the listener takes it: another process may take it meanwhile.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10) { listener.Close(); }
        }
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path.TrimStart('/');
    public IReadOnlyList<Received> Requests { get { lock (received) return received.ToArray(); } }

    /// <summary>A port nothing listens on, outside the range outgoing connections draw from.</summary>
    public static int FreePort() => Qorvanguard.Tests.Support.LoopbackPorts.Reserve();

    public static async Task Reply(HttpListenerContext ctx, int status, string body, params (string Name, string Value)[] headers)
    {
        ctx.Response.StatusCode = status;
        foreach (var (n, v) in headers) ctx.Response.Headers[n] = v;
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.ContentLength64 = bytes.Length;
        if (ctx.Request.HttpMethod != "HEAD") await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    string body;
                    using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
                    lock (received) received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", body, ctx.Request.ContentType));
                    await handler(ctx);
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        stop.Dispose();
    }
}
