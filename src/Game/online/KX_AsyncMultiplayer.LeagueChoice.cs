using System.Globalization;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The leagues the player takes part in: several entered at once, leagues marked over, whether a league keeps event
/// data, and the league tracking of every login.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Tags of the login's league tracking: the league lists, the joins of the entered leagues, their boards.</summary>
    public const string LoginLeaguesTag = "kx_login_leagues", LoginJoinTag = "kx_login_join", LoginBoardTag = "kx_login_board";
    /// <summary>How many upcoming leagues the login asks the league service for.</summary>
    public const int LoginUpcomingCount = 10;
    /// <summary>How many rows of each board the login reads.</summary>
    public const int LoginBoardRows = 10;

    /// <summary>Makes the first of the leagues (or the given one) current and enters the player in all of them.</summary>
    public void SelectLeagues(List<KX_League?>? leagues, KX_League? currLeague)
    {
        if (leagues is not { Count: > 0 }) return;
        if (currLeague != null) currentLeague = currLeague;
        if (LoggedIn) player!.AddExistingLeagues(leagues);
    }

    public void SetLeagueOver(KX_League? league)
    {
        if (league != null && LoggedIn) player!.RemoveExistingLeague(league);
    }

    public void SetLeagueOver(string? leagueId)
    {
        if (!string.IsNullOrEmpty(leagueId) && LoggedIn) player!.RemoveExistingLeague(leagueId);
    }

    public void SetLeaguesOver(List<KX_League?>? leagues)
    {
        if (leagues is { Count: > 0 } && LoggedIn) player!.RemoveExistingLeagues(leagues);
    }

    /// <summary>Whether the player keeps event data for this league.</summary>
    public static bool IsLeagueDataPresent(KX_League? league) =>
        instance is { LoggedIn: true } f && league is { id.Length: > 0 } && f.player!.existingEventsData?.ContainsKey(league.id) == true;

    public void GetFutureLeagues(uint start, uint limit, string? tag)
    {
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        Qorvanguard.Game.Backend.NBManager.FetchFutureLeagues(me, start, limit, tag);
    }

    /// <summary>
    /// At every login: the running and upcoming leagues from the league service, or from the backend when the
    /// service is off or cannot be asked. The running answer runs the reward check and follows the leagues the
    /// player has entered.
    /// </summary>
    void TrackLeaguesAtLogin()
    {
        if (!LoggedIn) return;
        if (!(KX_ServerLayer.bUseRunningLeagues_KX && RequestServiceLeagues(KX_LeagueStatus.Started, 0, LoginLeaguesTag))) GetRunningLeagues(LoginLeaguesTag);
        if (!(KX_ServerLayer.bUseUpcomingLeagues_KX && RequestServiceLeagues(KX_LeagueStatus.UpComing, LoginUpcomingCount, LoginLeaguesTag)))
            GetUpcomingLeagues(LoginLeaguesTag);
    }

    /// <summary>Joins every running league the player has entered as a user and reads its boards once the join is answered.</summary>
    void FollowEnteredLeagues()
    {
        if (!LoggedIn || player!.leagues?.leagueList is not { } list) return;
        foreach (var league in list.ToList())
        {
            if (league.Status != KX_LeagueStatus.Started || !IsLeagueInExisting(league)) continue;
            var tag = LoginJoinTag + ";" + league.id;
            if (league.bIsGroupingBased) { GetLeagueGroup(league, tag); continue; }
            if (LeagueRequestSeam != null) { LeagueRequestSeam("join", league.id, 0, null, tag); continue; }
            if (PlayerUser is not { } me || !InitialCheck(tag, false)) continue;
            KX_League.Create(league).JoinLeague(me, tag);
        }
    }

    static bool IsLoginJoinTag(string? tag) => tag != null && tag.StartsWith(LoginJoinTag + ";", StringComparison.Ordinal);

    /// <summary>After a login join (answered or failed), the league's boards: the player's group only, when he has one.</summary>
    void ReadJoinedLeagueBoards(string? tag)
    {
        if (!IsLoginJoinTag(tag) || player?.leagues?.GetLeague(tag![(LoginJoinTag.Length + 1)..]) is not { leaderboardConfigs: { } configs } league) return;
        foreach (var config in configs)
        {
            Dictionary<string, string>? extra = null;
            if (league.IsGroupInfoAvailable && league.bIsUserGroupingBased)
                extra = new Dictionary<string, string>(StringComparer.Ordinal) { ["user.segment.segment_id"] = league.groupInfo!.id! };
            GetGameScores(config.id, LoginBoardRows, extra, LoginBoardTag + ";" + league.id);
        }
    }

    /// <summary>The log line of a board the login read.</summary>
    static void LogLoginBoard(KX_GameScores board, string? tag)
    {
        if (tag == null || !tag.StartsWith(LoginBoardTag + ";", StringComparison.Ordinal)) return;
        var you = board.you;
        Log(string.Format(CultureInfo.InvariantCulture, "League {0} board {1}: {2} entries, {3} rows, you {4}",
            tag[(LoginBoardTag.Length + 1)..], board.id, board.totalEntries, board.global?.Count ?? 0,
            you == null ? "absent" : "rank " + you.rank.ToString(CultureInfo.InvariantCulture) + " score " + you.score.ToString(CultureInfo.InvariantCulture)
                + (you.DidPlayed ? " played" : "")));
    }
}
