using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>The game-variables service: the plain reply fixture, enciphered on the way out.</summary>
public sealed class GameVariablesService : IServiceArea
{
    /// <summary>The plain reply: {"status", "gameVariableVersion", "cohortId", "gameVariables", "enabled", "files", "newsFeeds"}.</summary>
    public const string Fixture = "game_variables.json";

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        routes.MapGet(ServicePaths.GameVariables, (HttpRequest request) =>
        {
            // The client always sends the game id; without it this is not our client.
            if (string.IsNullOrEmpty(request.Query["gameId"])) return Results.BadRequest();
            var plain = context.GetFixtureText(Fixture);
            if (plain == null) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            return Results.Text(ReplyCipher.EncryptText(WithFileVersions(context, plain)), "text/plain");
        });
    }

    /// <summary>Each file record's "md5" as the file is delivered now (see <see cref="DataFilesService.Version"/>).</summary>
    static string WithFileVersions(BackendContext context, string plain)
    {
        JsonObject? reply;
        try { reply = JsonNode.Parse(plain) as JsonObject; }
        catch (System.Text.Json.JsonException) { return plain; }
        if (reply?["files"] is not JsonArray files) return plain;
        bool changed = false;
        foreach (var f in files)
        {
            if (f is not JsonObject record || record["name"] is not JsonValue n || !n.TryGetValue(out string? name)) continue;
            var old = record["md5"]?.ToString() ?? "";
            var now = DataFilesService.Version(context, name, old);
            if (now == old) continue;
            record["md5"] = now;
            changed = true;
        }
        return changed ? reply.ToJsonString() : plain;
    }
}
