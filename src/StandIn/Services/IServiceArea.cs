using Microsoft.AspNetCore.Routing;

namespace Qorvanguard.StandIn.Services;

/// <summary>One service of the stand-in: maps its own endpoints. New services (catalogue, news feed, inbox,
/// leagues, the game backend) are added as further areas in <see cref="BackendHost"/>'s list.</summary>
public interface IServiceArea
{
    void Map(IEndpointRouteBuilder routes, BackendContext context);
}
