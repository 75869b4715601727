using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.StandIn.Services;

/// <summary>
/// The account-deactivation page: accepts a request whose "data" deciphers with the layer key into a JSON payload
/// and answers with a page the player reads. Nothing is deleted here; the request is only acknowledged.
/// </summary>
public sealed class AccountService : IServiceArea
{
    public const string Path = "/deactivateAccount/";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(Path, (HttpRequest request) =>
        {
            string? data = request.Query["data"];
            var plain = string.IsNullOrEmpty(data) ? null : Decipher(data.Trim());
            if (string.IsNullOrEmpty(plain) || !plain.TrimStart().StartsWith('{'))
                return Results.Content(Page("The request could not be read."), "text/html", statusCode: StatusCodes.Status400BadRequest);
            return Results.Content(Page("Your request to delete this account has been received."), "text/html");
        });
    }

    static string? Decipher(string data)
    {
        try { return LayerCipher.DecryptText(data); }
        catch (Exception e) when (e is FormatException or CryptographicException) { return null; }
    }

    static string Page(string message) =>
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Account</title></head><body><p>" + message + "</p></body></html>";
}
