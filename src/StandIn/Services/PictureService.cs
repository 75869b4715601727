/*
 * Serves picture fixtures by name, with an entity tag computed from their bytes and a content type
 * chosen from the file extension.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>Pictures for news cards, inbox rewards and store icons: "Fixtures/pictures/NAME" as they are, with an entity tag.</summary>
public sealed class PictureService : IServiceArea
{
    public const string Path = "/pictures/";
    public const string FixtureFolder = "pictures/";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(Path + "{name}", (string name, HttpResponse response) =>
        {
            var data = context.Fixtures.GetBytes(FixtureFolder + name);
            if (data == null) return Results.NotFound();
            // The tag is the first 16 hex digits (8 bytes) of the SHA-256, so it changes with the
            // content; HTTP requires the quotes.
            response.Headers.ETag = "\"" + Convert.ToHexStringLower(SHA256.HashData(data))[..16] + "\"";
            return Results.Bytes(data, ContentType(name));
        });
    }

    /// <summary>
    /// Path is fully qualified because the route constant hides the class; lower-casing makes
    /// ".PNG" match too.
    /// </summary>
    static string ContentType(string name) => System.IO.Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
