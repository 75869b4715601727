using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>The POST routes of the content services (inbox, news feed, pricing), which all answer from a fixture.</summary>
internal static class ContentRoute
{
    /// <summary>
    /// A body that is not a JSON object naming the game under <paramref name="gameIdKey"/> is a bad request; while the
    /// content cannot be read the service is unavailable (503); otherwise the answer is built from both.
    /// </summary>
    public static void MapPost(IEndpointRouteBuilder routes, string path, string gameIdKey, Func<JsonObject?> content, Func<JsonObject, JsonObject, IResult> answer) =>
        routes.MapPost(path, async (HttpRequest request) =>
        {
            if (await PricingService.ReadBody(request) is not { } body || !PricingService.HasGameId(body, gameIdKey)) return Results.BadRequest();
            if (content() is not { } fixture) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            return answer(body, fixture);
        });

    /// <summary>A reply as the plug-in layer reads it: the JSON text enciphered as Base64 AES text.</summary>
    public static IResult Enciphered(JsonObject reply) => Results.Text(ReplyCipher.EncryptText(reply.ToJsonString()), "text/plain");
}
