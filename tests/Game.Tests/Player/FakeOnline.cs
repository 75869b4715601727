using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Player;

/// <summary>The online layer as a test plays it: logged in or not, score uploads recorded, wallet answers by hand.</summary>
public sealed class FakeOnline : IOnlineFacade, IWalletAnswers, IOnlineGameLayer
{
    public bool IsInitialized { get; set; } = true;
    public string? userName { get; set; } = "tester";
    public string? PreviousVersion { get; set; }
    public int OpponentListClears;
    public readonly List<Dictionary<string, string>> ScoreUploads = [];

    public event Action<bool, string?>? Answered;

    public void UpdateProfileScores(string? user, Dictionary<string, string> scores, string? leagueId, string? tag) => ScoreUploads.Add(scores);

    public void Answer(bool success, string? tag) => Answered?.Invoke(success, tag);

    public bool CheckPrevVersion(string version) => IsInitialized && PreviousVersion == version;

    public void ClearOpponentUserList() => OpponentListClears++;
}
