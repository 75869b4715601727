using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>Time: the time text service, and the probe endpoints whose "Date" header carries the stand-in's clock.</summary>
public sealed class TimeService : IServiceArea
{
    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(ServicePaths.CurrentTime, (HttpResponse response) =>
        {
            var now = Stamp(response, context);
            return Results.Text(now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), "text/plain");
        });
        routes.MapMethods(ServicePaths.ConnectivityCheck, ["GET", "HEAD"], (HttpResponse response) =>
        {
            Stamp(response, context);
            return Results.StatusCode(StatusCodes.Status204NoContent);
        });
        routes.MapMethods(ServicePaths.DateText, ["GET", "HEAD"], (HttpResponse response) =>
        {
            var now = Stamp(response, context);
            return Results.Text(now.ToString("R", CultureInfo.InvariantCulture), "text/plain");
        });
    }

    // The server's own Date header follows the machine clock; the stand-in's clock decides here.
    static DateTimeOffset Stamp(HttpResponse response, BackendContext context)
    {
        var now = context.Time.GetUtcNow();
        response.Headers.Date = now.ToString("R", CultureInfo.InvariantCulture);
        response.Headers.CacheControl = "no-cache, no-store";
        return now;
    }
}
