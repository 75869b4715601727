using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>
/// The data-file host: "Fixtures/cdn/NAME" in plain, delivered as the game-variables reply's record for NAME
/// says (compressed with zlib, then enciphered, then base64 unless "isContentInBytes").
/// </summary>
public sealed class DataFilesService : IServiceArea
{
    public const string FixtureFolder = "cdn/";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(ServicePaths.DataFiles + "{**name}", (string name) =>
        {
            if (Plain(context, name) is not { } plain) return Results.NotFound();
            var record = FindRecord(context, name);
            return Results.Bytes(Encode(plain, record), "application/octet-stream");
        });
    }

    /// <summary>A file as delivered before packing: a text one with the server's own addresses filled in.</summary>
    public static byte[]? Plain(BackendContext context, string name)
    {
        var plain = context.Fixtures.GetBytes(FixtureFolder + name);
        if (plain == null || !IsText(name)) return plain;
        return Encoding.UTF8.GetBytes(context.FillAddresses(Encoding.UTF8.GetString(plain)));
    }

    /// <summary>
    /// The version text of a file as delivered: the fixture's own, and for a file that names the server's addresses
    /// a digest of them too, so a client holding a copy made for another port sees a new version and fetches again.
    /// </summary>
    public static string Version(BackendContext context, string name, string fixtureVersion)
    {
        var raw = IsText(name) ? context.Fixtures.GetText(FixtureFolder + name) : null;
        if (raw == null || context.FillAddresses(raw) == raw) return fixtureVersion;
        var digest = System.Security.Cryptography.SHA256.HashData(Plain(context, name)!);
        return fixtureVersion + "@" + Convert.ToHexStringLower(digest)[..16];
    }

    /// <summary>The wire form of a file: zlib when compressed, AES over that when enciphered, base64 text unless raw bytes.</summary>
    public static byte[] Encode(byte[] plain, JsonObject? record)
    {
        bool compressed = Flag(record, "isCompressed");
        bool encrypted = Flag(record, "isEncrypted");
        bool inBytes = record?["isContentInBytes"] is JsonValue v && (v.TryGetValue(out bool b) ? b : string.Equals(v.ToString(), "true", StringComparison.OrdinalIgnoreCase));
        var data = compressed ? Deflate(plain) : plain;
        if (encrypted) data = ReplyCipher.EncryptBytes(data);
        if (!compressed && !encrypted) return data;
        return inBytes ? data : Encoding.ASCII.GetBytes(Convert.ToBase64String(data));
    }

    public static byte[] Deflate(byte[] plain)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(plain);
        return output.ToArray();
    }

    static JsonObject? FindRecord(BackendContext context, string name)
    {
        var text = context.Fixtures.GetText(GameVariablesService.Fixture);
        if (text == null) return null;
        try
        {
            if (JsonNode.Parse(text)?["files"] is not JsonArray files) return null;
            foreach (var f in files)
                if (f is JsonObject o && o["name"]?.ToString() == name) return o;
        }
        catch (System.Text.Json.JsonException) { }
        return null;
    }

    static bool Flag(JsonObject? record, string key) =>
        string.Equals(record?[key]?.ToString().Trim(), "yes", StringComparison.OrdinalIgnoreCase);

    static bool IsText(string name) =>
        name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".txt", StringComparison.OrdinalIgnoreCase);
}
