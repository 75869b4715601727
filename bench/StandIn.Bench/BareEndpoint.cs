using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qorvanguard.StandIn.Bench;

/// <summary>
/// The yardstick: the same web server with nothing behind it. A GET answers a small JSON body; a POST reads its
/// form first, as the stand-in does.
/// </summary>
static class BareEndpoint
{
    static readonly byte[] Reply = "{\"status\":\"ok\",\"profile\":{}}"u8.ToArray();

    public static void Run(string url)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        var app = builder.Build();
        app.MapGet("/get", (HttpContext http) => Write(http));
        app.MapPost("/post", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            _ = form.Count;
            await Write(http);
        });
        app.Lifetime.ApplicationStarted.Register(() => Console.WriteLine("listening on " + string.Join(",", app.Urls)));
        app.Run();
    }

    static Task Write(HttpContext http)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = Reply.Length;
        return http.Response.Body.WriteAsync(Reply).AsTask();
    }
}
