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
    /// <summary>An entry's expiry in seconds from the server's start, in place of a fixed "expire_ts", so the fixture's
    /// messages run out days or hours after whenever the stand-in is started, and count down while it runs.</summary>
    public const string ExpiresInKey = "expires_in";

    internal static void FillExpiries(JsonArray entries, long startMillis)
    {
        foreach (var node in entries)
        {
            if (node is not JsonObject entry || entry[ExpiresInKey] is not JsonValue v || !v.TryGetValue(out long seconds)) continue;
            entry.Remove(ExpiresInKey);
            entry["expire_ts"] = startMillis + Math.Clamp(seconds, 0, 100L * 365 * 86400) * 1000;
        }
    }

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        long started = context.Time.GetUtcNow().ToUnixTimeMilliseconds();
        ContentRoute.MapPost(routes, Path, "game_id", () => context.GetFixtureObject(Fixture), (_, inbox) =>
        {
            long now = context.Time.GetUtcNow().ToUnixTimeMilliseconds();
            var entries = inbox["rewardResponseList"]?.DeepClone() as JsonArray ?? [];
            FillExpiries(entries, started);
            var reply = new JsonObject
            {
                ["status"] = inbox["status"]?.DeepClone() ?? "ok",
                ["sortBy"] = inbox["sortBy"]?.DeepClone(),
                ["rewardVersion"] = inbox["rewardVersion"]?.DeepClone() ?? "1.0",
                ["serverTime"] = now,
                ["rewardResponseList"] = entries,
            };
            return ContentRoute.Enciphered(reply);
        });
    }
}
