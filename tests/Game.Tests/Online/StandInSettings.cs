using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The online settings of a run against a test's own stand-in: the backend, time and league services all on it.</summary>
static class StandInSettings
{
    public static KX_ServerSettings For(BackendHost server) => new()
    {
        sandboxUrl = server.BaseUrl + "/v1/app", appId = server.Nimbrel.Options.AppId, secretKey = server.Nimbrel.Options.Secret,
        currentTimeUrl = server.BaseUrl + "/ServerTime/currentTimeGMT.php", displayNameFormat = KX_ServerLayer.DisplayName.UserName,
        leagueUrlRunning_Sandbox = server.BaseUrl + LeagueServiceRoutes.RunningPath,
        leagueUrlRunning_Live = server.BaseUrl + LeagueServiceRoutes.RunningPath,
        leagueUrlUpcoming_Sandbox = server.BaseUrl + LeagueServiceRoutes.UpcomingPath,
        leagueUrlUpcoming_Live = server.BaseUrl + LeagueServiceRoutes.UpcomingPath,
    };
}
