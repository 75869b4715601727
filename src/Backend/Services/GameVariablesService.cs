using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.Backend.Services;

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
            return Results.Text(ReplyCipher.EncryptText(plain), "text/plain");
        });
    }
}
