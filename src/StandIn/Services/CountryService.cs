/*
 * Answers the country look-up from a JSON fixture, copying two of its values into response headers
 * and sending no body. A missing fixture gives 404 and malformed JSON gives 500.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>The country look-up: a HEAD whose headers "country_code" and "country_name" come from the fixture.</summary>
public sealed class CountryService : IServiceArea
{
    public const string Fixture = "country.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapMethods(ServicePaths.Country, ["GET", "HEAD"], (HttpResponse response) =>
        {
            var text = context.Fixtures.GetText(Fixture);
            if (text == null) return Results.NotFound();
            JsonObject? fixture;
            // Valid JSON that is not an object becomes null here, so the loop sets no header and
            // the reply is still 200.
            try { fixture = JsonNode.Parse(text) as JsonObject; }
            catch (System.Text.Json.JsonException) { return Results.StatusCode(StatusCodes.Status500InternalServerError); }
            foreach (var key in new[] { "country_code", "country_name" })
            {
                var value = fixture?[key]?.ToString();
                // An absent or empty value leaves its header out altogether.
                if (!string.IsNullOrEmpty(value)) response.Headers[key] = value;
            }
            return Results.Ok();
        });
    }
}
