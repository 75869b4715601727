using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>
/// The item catalogue: version 1 ("getVersion" and "getItemData", base64 of AES over JSON) and version 2
/// ("getItemData2.0", raw AES bytes over zlib over JSON), both under "/pricingtool/".
/// </summary>
public sealed class PricingService : IServiceArea
{
    public const string Base = "/pricingtool/";
    public const string VersionPath = Base + "getVersion";
    public const string ItemsPath = Base + "getItemData";
    public const string ItemsV2Path = Base + "getItemData2.0";
    /// <summary>Version 1 in plain: {"Version": "...", "Items": [...]}.</summary>
    public const string V1Fixture = "pricing/items_v1.json";
    /// <summary>Version 2 in plain: the whole document the client parses.</summary>
    public const string V2Fixture = "pricing/items_v2.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        ContentRoute.MapPost(routes, VersionPath, "GameId", () => V1(context), (_, v1) => ContentRoute.Enciphered(new JsonObject { ["Version"] = v1["Version"]?.DeepClone() }));
        ContentRoute.MapPost(routes, ItemsPath, "GameId", () => V1(context), (_, v1) => ContentRoute.Enciphered(new JsonObject { ["Items"] = v1["Items"]?.DeepClone() ?? new JsonArray() }));
        routes.MapPost(ItemsV2Path, async (HttpRequest request) =>
        {
            if (await ReadBody(request) is not { } body || !HasGameId(body, "gameId")) return Results.BadRequest();
            var plain = context.Fixtures.GetBytes(V2Fixture);
            if (plain == null) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            return Results.Bytes(ReplyCipher.EncryptBytes(Deflate(plain)), "application/octet-stream");
        });
    }

    static readonly System.Text.RegularExpressions.Regex ClockToken = new(@"\{\{NOW([+-][0-9]{1,10})?\}\}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Offer windows in the catalogue are written relative to the server's clock ("{{NOW-3600}}"), so a sale runs
    /// whenever the stand-in is started.
    /// </summary>
    internal static string FillClock(string text, long now) =>
        !text.Contains("{{NOW", StringComparison.Ordinal) ? text : ClockToken.Replace(text, m =>
            (now + (m.Groups[1].Success ? long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0))
                .ToString(System.Globalization.CultureInfo.InvariantCulture));

    static JsonObject? V1(BackendContext context)
    {
        try { return JsonNode.Parse(FillClock(context.GetFixtureText(V1Fixture) ?? "", context.Time.GetUtcNow().ToUnixTimeSeconds())) as JsonObject; }
        catch (JsonException) { return null; }
    }

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The body as a JSON object; null (a bad request) when it is not UTF-8 text holding one.</summary>
    internal static async Task<JsonObject?> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer).ConfigureAwait(false);
        try { return JsonNode.Parse(StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)) as JsonObject; }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException) { return null; }
    }

    // Every client request names its game; without it this is not our client.
    internal static bool HasGameId(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue(out string? id) && !string.IsNullOrEmpty(id);

    internal static byte[] Deflate(byte[] plain)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(plain);
        return output.ToArray();
    }

    internal static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
