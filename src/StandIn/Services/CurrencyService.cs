/*
 * Serves the exchange-rate fixture as compressed Base64 text, or 404 when it is missing.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>The exchange-rate table: the fixture's [{"currencyCode","amount"}] as base64 of its zlib stream.</summary>
public sealed class CurrencyService : IServiceArea
{
    public const string Fixture = "currency.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(ServicePaths.Currency, () =>
        {
            var plain = context.Fixtures.GetBytes(Fixture);
            if (plain == null) return Results.NotFound();
            // The bytes are compressed without being parsed, so a malformed fixture is delivered
            // unnoticed; ASCII is enough because Base64 uses no other characters.
            return Results.Text(Convert.ToBase64String(DataFilesService.Deflate(plain)), "text/plain", Encoding.ASCII);
        });
    }
}
