using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>
/// The news-feed service: the client names the cards it holds with their versions; the reply (base64 of AES over
/// zlib over JSON) carries the cards that are new or changed and the ids the fixture lists as deleted.
/// </summary>
public sealed class NewsFeedService : IServiceArea
{
    public const string Path = "/newsfeed/getNewsFeed";
    /// <summary>{"newsFeeds": [card...], "deletedNewsFeed": [id...]}; picture addresses may use the base-URL token.</summary>
    public const string Fixture = "newsfeed/news_feed.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        ContentRoute.MapPost(routes, Path, "gameId", () => context.GetFixtureObject(Fixture), (body, feed) =>
        {
            var onDevice = body["newsFeedsOnDevice"] as JsonObject;
            var cards = new JsonArray();
            foreach (var card in feed["newsFeeds"] as JsonArray ?? [])
                if (card is JsonObject c && !IsCurrentOnDevice(c, onDevice)) cards.Add(c.DeepClone());
            var reply = new JsonObject
            {
                ["isError"] = false,
                ["errorCode"] = 0,
                ["status"] = "ok",
                ["errorMsg"] = "",
                ["newsFeeds"] = cards,
                ["deletedNewsFeed"] = feed["deletedNewsFeed"]?.DeepClone() ?? new JsonArray(),
            };
            var packed = ReplyCipher.EncryptBytes(PricingService.Deflate(PricingService.Utf8(reply.ToJsonString())));
            return Results.Text(Convert.ToBase64String(packed), "text/plain");
        });
    }

    static bool IsCurrentOnDevice(JsonObject card, JsonObject? onDevice)
    {
        if (onDevice == null || card["feedId"] is not JsonValue id) return false;
        var key = id.TryGetValue(out int n) ? n.ToString(CultureInfo.InvariantCulture) : id.ToString();
        return onDevice[key] is JsonValue held && string.Equals(held.ToString(), card["feedVersion"]?.ToString(), StringComparison.Ordinal);
    }
}
