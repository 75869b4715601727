using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>An online facade that is logged in: grants recorded on the backend are cached until confirmed.</summary>
public sealed class LoggedInFacade : IOnlineFacade
{
    public bool IsInitialized => true;
    public string? userName => "ann";
    public void UpdateProfileScores(string? userName, Dictionary<string, string> scores, string? leagueId, string? tag) { }
}
