using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>
/// The inbox service: the client posts its device, game, build, language and the reward version it holds; the
/// reply is the fixture's entries with status, sort key, version and the server's time, enciphered as the
/// plug-in layer's Base64 AES text.
/// </summary>
public sealed class InboxService : IServiceArea
{
    public const string Path = "/inbox/getInbox";
    /// <summary>{"sortBy": ..., "rewardVersion": ..., "rewardResponseList": [entry...]}; picture addresses may use the base-URL token.</summary>
    public const string Fixture = "inbox/inbox.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        ContentRoute.MapPost(routes, Path, "game_id", () => context.GetFixtureObject(Fixture), (_, inbox) =>
        {
            var reply = new JsonObject
            {
                ["status"] = inbox["status"]?.DeepClone() ?? "ok",
                ["sortBy"] = inbox["sortBy"]?.DeepClone(),
                ["rewardVersion"] = inbox["rewardVersion"]?.DeepClone() ?? "1.0",
                ["serverTime"] = context.Time.GetUtcNow().ToUnixTimeMilliseconds(),
                ["rewardResponseList"] = inbox["rewardResponseList"]?.DeepClone() ?? new JsonArray(),
            };
            return ContentRoute.Enciphered(reply);
        });
    }
}
