/*
 * Fetches the player's leagues, league groups and boards from the backend and finds the finished
 * leagues that owe him a reward. Requests carry a tag; the handlers wired in
 * RegisterLeagueHandlers receive the answers, update the player's league records and raise the
 * static events. CheckForLeagueRewards compares leagues with the player's existing-league map and
 * asks for missing board entries under a reward tag, which leads the answer back to
 * SettleBoardAnswer or SettleBoardFailure. Candidates, boards being asked for and unknown league
 * ids stay in shared lists between these steps. A candidate the game marks as rewarded is settled
 * by the next check.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's leagues from the backend, their boards, and the reward check. A league leaves the player's league
/// map only once every candidate formed for it is marked rewarded, and the marks are kept on the device first, so
/// a failed map upload neither loses a reward nor offers it twice after a restart.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>A board asked for in a reward check is released after this long without an answer.</summary>
    public const double CheckingTimeoutSec = 60;
    /// <summary>
    /// Prefix of the Prefs key; the user name follows after an underscore, so players sharing a
    /// device keep separate marks. With another prefix the stored marks would no longer be found,
    /// and granted rewards could be offered again.
    /// </summary>
    const string RewardedMarksKey = "kx_rewarded_league_boards";

    /// <summary>
    /// Passes the live candidate list, not a copy. The check reads bIsRewarded on its entries at
    /// the next SettleCandidates, and open candidates are raised again by later checks, so a
    /// listener must expect to see the same one more than once.
    /// </summary>
    public static event Action<List<KX_LeagueRewardData>>? OnCanProcessLeagueRewards;
    /// <summary>The player's league list, the leagues this answer added (or changed), tag.</summary>
    public static event Action<KX_Leagues?, List<KX_League>?, string?>? OnGetRunningLeaguesSuccessEvent;
    public static event Action<int, string?, string?>? OnGetRunningLeaguesFailureEvent;
    /// <summary>
    /// The list is null when the backend's answer held no leagues, and empty when it held some but
    /// none was added.
    /// </summary>
    public static event Action<List<KX_League>?, string?>? OnGetUpcomingLeaguesSuccessEvent;
    public static event Action<int, string?, string?>? OnGetUpcomingLeaguesFailureEvent;
    /// <summary>The same answers as the upcoming pair, with the player's league list first.</summary>
    public static event Action<KX_Leagues?, List<KX_League>?, string?>? OnGetFutureLeaguesSuccessEvent;
    /// <summary>
    /// Carries err_code, err_str and the tag, raised by the same handler straight after the
    /// upcoming failure.
    /// </summary>
    public static event Action<int, string?, string?>? OnGetFutureLeaguesFailureEvent;
    /// <summary>
    /// For a reward check this is raised before the answer is settled, so the candidate list does
    /// not yet include it. The score is null when no entry could be made from the answer.
    /// </summary>
    public static event Action<KX_GameScore?, string?>? OnGetMyGameScoreSuccessEvent;
    public static event Action<int, string?, string?>? OnGetMyGameScoreFailureEvent;
    public static event Action<KX_GameScores?, string?>? OnGetGlobalGameScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetGlobalGameScoresFailureEvent;
    /// <summary>Raised when a league countdown ends and the messages should be fetched once.</summary>
    public static event Action<string?>? OnPollNotificationsOnce;

    /// <summary>
    /// Holds candidates, rewarded or still open, until SettleCandidates takes the rewarded ones
    /// out; one entry per pair of league id and board id.
    /// </summary>
    List<KX_LeagueRewardData>? rewardedLeagues;
    /// <summary>
    /// Holds board ids, not league ids. A board listed here has a read on its way and is not asked
    /// for again.
    /// </summary>
    List<string>? checkingLeagues;
    /// <summary>
    /// Ids found in the player's map that have no record in his league list; each stays until its
    /// details arrive or fail.
    /// </summary>
    List<string>? unKnownLeagues;
    /// <summary>
    /// When each board entered checkingLeagues, by board id. AddCheckingLeague and ReleaseChecking
    /// keep the two in step.
    /// </summary>
    readonly Dictionary<string, double> checkingSince = new(StringComparer.Ordinal);
    /// <summary>
    /// The last board received, whether global, user or near-by; each new one replaces it.
    /// </summary>
    public KX_GameScores? gameScores;
    public KX_GameScore? gameScore;

    /// <summary>The board and league reads of a reward check: (kind, id, limit, extra parameters, tag). Tests listen here instead of the backend.</summary>
    internal Action<string, string, long, Dictionary<string, string>?, string>? LeagueRequestSeam;

    public KX_Leagues? Leagues => player?.leagues;
    public IReadOnlyList<KX_LeagueRewardData> RewardCandidates => rewardedLeagues ?? (IReadOnlyList<KX_LeagueRewardData>)[];
    public IReadOnlyList<string> CheckingLeagues => checkingLeagues ?? (IReadOnlyList<string>)[];
    public IReadOnlyList<string> UnknownLeagues => unKnownLeagues ?? (IReadOnlyList<string>)[];

    /// <summary>Whether the player's league map holds this league's id.</summary>
    public static bool IsLeagueInExisting(KX_League? league) => GetExistingLeagueTypeID(league) != null;

    /// <summary>The league type under which the logged-in player's league map holds this league; null when it does not.</summary>
    public static string? GetExistingLeagueTypeID(KX_League? league)
    {
        // Without a logged-in instance the map is null, so this static lookup can be called before
        // any login and simply finds nothing.
        var map = instance is { LoggedIn: true } f ? f.player!.existingLeagues : null;
        if (league == null || string.IsNullOrEmpty(league.id) || map == null) return null;
        // The map runs from type to encoded id, so a search by id has to decode the values one by
        // one; the first match wins.
        foreach (var (type, encoded) in map)
            if (GetDecodedExistingLeagueID(encoded) == league.id) return type;
        return null;
    }

    public static void PollNotificationsOnce(string? tag)
    {
        OnPollNotificationsOnce?.Invoke(tag);
        instance?.RequestPollOnce(tag);
    }

    /// <summary>A league whose countdown ended on the clock is checked for rewards at once.</summary>
    static void OnLeagueCompletedOnClock(KX_League? league, KX_LeagueStatus from, KX_LeagueStatus to, string? tag)
    {
        // The record must be the very one the player's list holds for that id; a separate copy,
        // such as one kept in leaguesInfo, starts no check. Unknown leagues are skipped because
        // only this league has changed.
        if (to == KX_LeagueStatus.Completed && league != null && instance is { LoggedIn: true } f && f.player!.leagues?.GetLeague(league.id) == league)
            f.CheckForLeagueRewards([league], true);
    }

    /// <summary>
    /// For league L7 and board B2 the tag is rewardsTag followed by ";L7;B2"; an empty board id,
    /// used when asking for league details, leaves ";L7;". RewardTagParts splits at the semicolons,
    /// so an id holding one would be read back wrongly.
    /// </summary>
    static string RewardTag(string leagueId, string lbId) => string.Format(CultureInfo.InvariantCulture, "{0};{1};{2}", rewardsTag, leagueId, lbId);

    /// <summary>
    /// Any tag containing rewardsTag counts, so ordinary callers must not use that text in their
    /// own tags.
    /// </summary>
    static bool IsRewardTag(string? tag) => tag != null && tag.Contains(rewardsTag, StringComparison.Ordinal);

    /// <summary>The league id and board id of a reward-check tag.</summary>
    static (string League, string Board) RewardTagParts(string? tag)
    {
        // Missing parts come back as empty strings: a null tag gives two empty ids, and "x;L7"
        // gives L7 with an empty board.
        var parts = (tag ?? "").Split(';');
        return (parts.Length > 1 ? parts[1] : "", parts.Length > 2 ? parts[2] : "");
    }

    // ---- requests

    public void GetRunningLeagues(string? tag)
    {
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        NBManager.FetchRunningLeagues(me, tag);
    }

    /// <summary>
    /// Reads the first 20 leagues from offset 0. The answer arrives in OnFutureLeaguesRetrieved,
    /// which raises both the upcoming and the future event.
    /// </summary>
    public void GetUpcomingLeagues(string? tag)
    {
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        NBManager.FetchFutureLeagues(me, 0, 20, tag);
    }

    public void GetLeagueInfo(string? leagueId, string? tag)
    {
        if (string.IsNullOrEmpty(leagueId)) return;
        // Without a tag the league id serves as one, so the answer can still be matched to its
        // request.
        if (string.IsNullOrEmpty(tag)) tag = leagueId;
        // The seam comes before InitialCheck, so a test sees the request without a backend being
        // ready.
        if (LeagueRequestSeam != null) { LeagueRequestSeam("info", leagueId, 0, null, tag); return; }
        if (!InitialCheck(tag, false)) return;
        NBManager.FetchLeagueDetails(leagueId, tag);
    }

    public void GetLeagueGroup(KX_League? league, string? tag)
    {
        if (!LoggedIn || league is not { id.Length: > 0, bIsGroupingBased: true }) return;
        // A clan group needs a valid clan. Without one nothing is sent and no failure event is
        // raised, so a caller must not wait for an answer.
        if (league.bIsClanGroupingBased && player!.clan is not { IsValid: true }) return;
        if (LeagueRequestSeam != null) { LeagueRequestSeam("group", league.id, 0, null, tag ?? ""); return; }
        if (!InitialCheck(tag, false) || PlayerUser is not { } me) return;
        // The group is obtained by joining: JoinLeague is answered with segment information, from
        // which OnLeagueJoined builds groupInfo.
        var nb = KX_League.Create(league);
        if (league.bIsClanGroupingBased)
        {
            NBClan group;
            // A clan id that is no group id cannot name the clan to the league service.
            try { group = new NBClan(player!.clan!.id, me) { name = player.clan.name }; }
            catch (FormatException) { return; }
            nb.JoinLeague(group, me, tag);
        }
        else if (league.bIsUserGroupingBased) nb.JoinLeague(me, tag);
    }

    /// <summary>The player's own entry of a board ("null" names a board without id).</summary>
    public void GetMyGameScores(string? lbId, Dictionary<string, string>? extraParams, string? tag)
    {
        var id = string.IsNullOrEmpty(lbId) ? "null" : lbId;
        // Copied, so a caller that changes its dictionary afterwards does not alter the request;
        // an empty dictionary is sent as null.
        var sent = extraParams is { Count: > 0 } ? new Dictionary<string, string>(extraParams, StringComparer.Ordinal) : null;
        if (LeagueRequestSeam != null) { LeagueRequestSeam("entry", id, 1, sent, tag ?? ""); return; }
        // When the read cannot be sent, no answer will come to release the board, so it is
        // released here; otherwise a reward check would skip it until the timeout.
        if (string.IsNullOrEmpty(player?.userName) || PlayerUser is not { } me || !InitialCheck(tag, false)) { ReleaseChecking(lbId); return; }
        me.FetchMyLBEntry(id, sent, tag);
    }

    /// <summary>A page of a clan-ranked board by wins from the top, for a player in a clan ("null" names a board without id).</summary>
    public void GetGlobalGameScores(string? lbId, long limit, Dictionary<string, string>? extraParams, string? tag)
    {
        var id = string.IsNullOrEmpty(lbId) ? "null" : lbId;
        var sent = extraParams is { Count: > 0 } ? new Dictionary<string, string>(extraParams, StringComparer.Ordinal) : null;
        if (LeagueRequestSeam != null) { LeagueRequestSeam("page", id, limit, sent, tag ?? ""); return; }
        // The board counts as being checked until an answer, so a read stopped here has to free
        // it, as in GetMyGameScores.
        if (string.IsNullOrEmpty(player?.userName) || !player.HasJoinedClan || !InitialCheck(tag, false)) { ReleaseChecking(lbId); return; }
        NBManager.FetchGlobalLeaderboards(LBType.WINS, 0, limit, id, sent, tag);
    }

    public static event Action<KX_GameScores?, string?>? OnGetGameScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetGameScoresFailureEvent;
    public static event Action<KX_GameScores?, string?>? OnGetNearByGameScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetNearByGameScoresFailureEvent;

    /// <summary>The board with the player's own entry, the global list and the friends list.</summary>
    public void GetGameScores(string? leaderboardId, int max, Dictionary<string, string>? extraParams, string? tag)
    {
        var id = string.IsNullOrEmpty(leaderboardId) ? "null" : leaderboardId;
        var sent = extraParams is { Count: > 0 } ? new Dictionary<string, string>(extraParams, StringComparer.Ordinal) : null;
        if (LeagueRequestSeam != null) { LeagueRequestSeam("user", id, max, sent, tag ?? ""); return; }
        // No release is needed here, as the reward check reads boards only through GetMyGameScores
        // and GetGlobalGameScores.
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        me.FetchLeaderboards(null, 0, max, id, sent, tag);
    }

    /// <summary>The (top, limit, higher, lower) a near-by read asks for.</summary>
    internal static (long Top, long Limit, long Higher, long Lower) NearByCounts(int top, int higher, int lower)
    {
        // Negative counts weigh as zero in the sum but are passed on unchanged. Two higher and
        // three lower with top 10 give (10, 6, 2, 3), the limit being one more than the sum.
        int sum = Math.Max(0, higher) + Math.Max(0, lower);
        if (sum >= 1) return (top, sum + 1, higher, lower);
        // With no neighbours asked for, top 5 gives (5, 0, -1, -1), and top 0 falls back to (10,
        // 5, -1, -1).
        return top != 0 ? (top, 0, -1, -1) : (10, 5, -1, -1);
    }

    public void GetNearByGameScores(string? leaderboardId, int top, int higher, int lower, Dictionary<string, string>? extraParams, string? tag)
    {
        var id = string.IsNullOrEmpty(leaderboardId) ? "null" : leaderboardId;
        var sent = extraParams is { Count: > 0 } ? new Dictionary<string, string>(extraParams, StringComparer.Ordinal) : null;
        var (t, limit, h, l) = NearByCounts(top, higher, lower);
        if (LeagueRequestSeam != null) { LeagueRequestSeam("nearby", id, limit, sent, tag ?? ""); return; }
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        me.FetchMyLBNearbyEntries(id, t, limit, h, l, sent, tag);
    }

    /// <summary>A user or near-by answer: a new board with the own entry (folded into the player's clan on a clan board).</summary>
    KX_GameScores OwnBoard(LBEntry own, NBLeaderboard main, NBLeaderboard second, bool nearBy)
    {
        if (KX_ServerLayer.bEnableLogs)
            foreach (var e in main.entries)
                Log((nearBy ? "\tUSER LB - Top entry score: " : "\tUSER LB - Global entry score: ") + e.score.ToString(CultureInfo.InvariantCulture));
        // The id comes from the main board, then from the second, and is empty when neither has
        // one.
        var board = new KX_GameScores
        {
            id = !string.IsNullOrEmpty(main.lb_id) ? main.lb_id : second.lb_id ?? "",
            totalEntries = main.total_entries, totalScore = main.total_score,
        };
        // The league's board config gets the new board and its totals, so later readers of the
        // player's leagues see the same figures as the event.
        if (LoggedIn && player!.leagues?.GetLeaderboardConfig(string.IsNullOrEmpty(main.lb_id) ? board.id : main.lb_id) is { } config)
        {
            config.gameScores = board;
            config.totalEntries = main.total_entries;
            config.totalScore = main.total_score;
        }
        board.PopulateYou(own, main.total_entries, main.total_score);
        board.Populate(ref board.global, main);
        // Only the second list differs between the two callers: near-by rows for one, friends for
        // the other. The main board fills the global list in both.
        if (nearBy) board.Populate(ref board.nearBy, second); else board.Populate(ref board.friends, second);
        // On a clan board the answer may carry the player's own user entry. It is overwritten with
        // his clan's data, but only when the entry is really his and not already a clan's.
        if (LoggedIn && player!.HasJoinedClan && board.bIsClanBased && board.you is { IsClanBased: false } y && y.userName == player.userName) y.CopyFromClan(player.clan);
        gameScores = board;
        return board;
    }

    /// <summary>
    /// The board is built and stored even after a logout; only the event depends on being logged
    /// in.
    /// </summary>
    void OnUserBoardRetrieved(LBEntry own, NBLeaderboard global, NBLeaderboard friends, string? tag)
    {
        var board = OwnBoard(own, global, friends, false);
        OnSuccess(global, tag);
        LogLoginBoard(board, tag);
        if (LoggedIn) OnGetGameScoresSuccessEvent?.Invoke(board, tag);
    }

    void OnUserBoardFailed(NBException e, string? tag) => Failed(nameof(OnUserBoardFailed), e, tag, OnGetGameScoresFailureEvent);

    void OnNearByRetrieved(LBEntry own, NBLeaderboard nearBy, NBLeaderboard top, string? tag)
    {
        // The top list goes in as the main board and so becomes the global list and gives the
        // totals; the near-by rows are the second board.
        var board = OwnBoard(own, top, nearBy, true);
        OnSuccess(top, tag);
        if (LoggedIn) OnGetNearByGameScoresSuccessEvent?.Invoke(board, tag);
    }

    void OnNearByFailed(NBException e, string? tag) => Failed(nameof(OnNearByFailed), e, tag, OnGetNearByGameScoresFailureEvent);

    // ---- the reward check

    bool AddCheckingLeague(string lbId)
    {
        // False means the caller must send nothing: the board has no id, or a read for it is
        // already on its way.
        if (string.IsNullOrEmpty(lbId)) return false;
        checkingLeagues ??= [];
        if (checkingLeagues.Contains(lbId)) return false;
        checkingLeagues.Add(lbId);
        checkingSince[lbId] = RealTime();
        return true;
    }

    void ReleaseChecking(string? lbId)
    {
        // Does nothing for an id that is not held, so a late or repeated answer may release the
        // same board again.
        if (string.IsNullOrEmpty(lbId)) return;
        checkingLeagues?.Remove(lbId);
        checkingSince.Remove(lbId);
    }

    void ReleaseTimedOutChecks()
    {
        if (checkingLeagues is not { Count: > 0 }) return;
        double now = RealTime();
        // Runs over a copy because releasing removes from the list. A board marked at second 100
        // is still held at 160 and released at 161. An answer that comes later is settled all the
        // same, since SettleBoardAnswer does not look at the mark.
        foreach (var id in checkingLeagues.ToList())
            if (!checkingSince.TryGetValue(id, out var since) || now - since > CheckingTimeoutSec) ReleaseChecking(id);
    }

    bool AddUnKnownLeagues(string? leagueId)
    {
        if (string.IsNullOrEmpty(leagueId)) return false;
        unKnownLeagues ??= [];
        // Keeps each id once, so one check sends one details request per league.
        if (unKnownLeagues.Contains(leagueId)) return false;
        unKnownLeagues.Add(leagueId);
        return true;
    }

    /// <summary>
    /// League L7 and board B2 give "L7;B2". Marks are stored joined by "|", so neither id may
    /// contain that character.
    /// </summary>
    static string MarkOf(string leagueId, string lbId) => leagueId + ";" + lbId;

    HashSet<string> RewardedMarks()
    {
        // Read from the device on each call into a new set; changes to it are lost unless
        // SaveRewardedMarks is called.
        var text = Prefs.GetString(RewardedMarksKey + "_" + player?.userName, "");
        return new HashSet<string>(text.Split('|', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    void SaveRewardedMarks(HashSet<string> marks)
    {
        // Overwrites the whole stored text, so the set passed in must hold the old marks as well
        // as the new ones.
        Prefs.SetString(RewardedMarksKey + "_" + player?.userName, string.Join("|", marks));
        Prefs.Save();
    }

    /// <summary>Whether a reward was already granted for this league and board (on this device, in any run).</summary>
    public bool IsRewardGranted(string? leagueId, string? lbId) =>
        !string.IsNullOrEmpty(leagueId) && !string.IsNullOrEmpty(lbId) && RewardedMarks().Contains(MarkOf(leagueId, lbId));

    /// <summary>
    /// True only when a new candidate was added. An entry without a played score, one already
    /// listed, or one whose mark is stored is refused, which keeps repeated checks from offering a
    /// reward twice.
    /// </summary>
    bool AddRewardedLeagues(KX_League? league, KX_GameScore? you)
    {
        if (league == null || you is not { DidPlayed: true }) return false;
        rewardedLeagues ??= [];
        // The id of the player's entry is its board id, so two boards of the same league can both
        // be candidates.
        foreach (var r in rewardedLeagues)
            if (r.league?.id == league.id && r.you?.id == you.id) return false;
        if (IsRewardGranted(league.id, you.id)) return false;
        rewardedLeagues.Add(new KX_LeagueRewardData(league, you));
        Log(string.Format(CultureInfo.InvariantCulture, "Reward candidate: league {0} board {1} rank {2} score {3}", league.id, you.id, you.rank, you.score));
        return true;
    }

    /// <summary>
    /// Keeps the rewarded marks, then ends every league whose candidates are all rewarded; the candidates still open
    /// are offered to the game again.
    /// </summary>
    void SettleCandidates()
    {
        if (rewardedLeagues == null) return;
        var marks = RewardedMarks();
        // Marks are only ever added here, so an unchanged count means nothing new and saves a
        // write.
        int before = marks.Count;
        foreach (var r in rewardedLeagues)
            if (r.bIsRewarded && r.league != null && r.you != null) marks.Add(MarkOf(r.league.id, r.you.id));
        // The marks must be saved before SetLeaguesOver below: if the map change fails, the league
        // is still found at the next start, and the mark is what stops a second offer.
        if (marks.Count != before) SaveRewardedMarks(marks);

        // With board B1 of league L7 rewarded and B2 open, B1's mark is kept and its candidate
        // removed, but L7 stays. Once B2 is rewarded too, the next check finds no open candidate
        // and ends L7.
        var over = new List<string?>();
        foreach (var r in rewardedLeagues)
        {
            var id = r.league?.id;
            if (!r.bIsRewarded || string.IsNullOrEmpty(id) || over.Contains(id)) continue;
            if (rewardedLeagues.TrueForAll(o => o.league?.id != id || o.bIsRewarded)) over.Add(id);
        }
        // Runs backwards so that removing an entry does not shift the ones still to be visited,
        // and only after the ended leagues are collected, as their ids come from these entries.
        for (int i = rewardedLeagues.Count - 1; i >= 0; i--)
            if (rewardedLeagues[i].bIsRewarded) rewardedLeagues.RemoveAt(i);
        if (over.Count > 0) SetLeaguesOver(over);
    }

    void OfferCandidates()
    {
        if (rewardedLeagues is { Count: > 0 }) OnCanProcessLeagueRewards?.Invoke(rewardedLeagues);
    }

    public void SetLeaguesOver(List<string?>? leagueIds)
    {
        if (leagueIds is not { Count: > 0 } || !LoggedIn) return;
        player!.RemoveExistingLeagues(leagueIds);
    }

    /// <summary>Runs the reward check over the given leagues, or over all the player's leagues.</summary>
    public void CheckForLeagueRewards(List<KX_League>? leagues, bool bSkipUnknownLeaguesCheck)
    {
        // Settling comes first, so rewarded candidates are not offered again; the timeouts follow,
        // so a board whose answer never came can be asked for in this same pass.
        SettleCandidates();
        ReleaseTimedOutChecks();
        leagues ??= player?.leagues?.leagueList;
        // Read after the settling, which may just have ended some leagues.
        var map = player?.existingLeagues;
        if (leagues is { Count: > 0 } && map is { Count: > 0 })
        {
            // Both collections are copied because a request answered at once, as a test seam can
            // do, may change them during the loops.
            foreach (var league in leagues.ToList())
                foreach (var (_, encoded) in map.ToList())
                {
                    var leagueId = GetDecodedExistingLeagueID(encoded);
                    // Only leagues in the player's map are checked, so a finished league he never
                    // entered gives no board reads.
                    if (leagueId != league.id || league.leaderboardConfigs == null) continue;
                    CheckLeagueBoards(league, leagueId!, encoded);
                }
        }
        OfferCandidates();
        // The details, join and countdown handlers pass true here, so their check of one league
        // does not set off another round of details requests.
        if (!bSkipUnknownLeaguesCheck) CheckUnknownLeagues();
    }

    void CheckLeagueBoards(KX_League league, string leagueId, string encoded)
    {
        // Each board gets its own parameters: a map shared across boards sent one board's segment with the next.
        foreach (var config in league.leaderboardConfigs!.ToList())
        {
            if (league.Status != KX_LeagueStatus.Completed) continue;
            // A played entry already on the config becomes a candidate without another read.
            if (config.you is { DidPlayed: true })
            {
                AddRewardedLeagues(league, config.you);
                continue;
            }
            // Checked before the board is marked as pending, so a granted reward costs no request.
            if (IsRewardGranted(league.id, config.id)) continue;
            if (!AddCheckingLeague(config.id)) continue;
            var tag = RewardTag(leagueId, config.id);
            var extra = new Dictionary<string, string>(StringComparer.Ordinal);
            if (config.bIsLeagueGroupBased || league.bIsGroupingBased)
            {
                if (!league.IsGroupInfoAvailable)
                {
                    // Without the group the right segment cannot be asked for. The board is freed
                    // and the group requested under the same reward tag; OnLeagueJoined then runs
                    // the check again with groupInfo set. The method returns because the league's
                    // other boards would need the same group.
                    ReleaseChecking(config.id);
                    GetLeagueGroup(league, tag);
                    return;
                }
                var group = league.groupInfo!;
                // Clan-ranked boards are read as a page of the group and searched for the clan;
                // user-ranked ones need only the player's own entry. Combinations with no matching
                // read release the board, as no answer will do it.
                if (config.bIsUserGroupBased)
                {
                    if (config.bIsClanBased) GroupPage(config, group, "user.segment.segment_id", tag);
                    else GetMyGameScores(config.id, null, tag);
                }
                else if (config.bIsClanGroupBased)
                {
                    if (config.bIsClanBased) GroupPage(config, group, "user.groups.clan.segment.segment_id", tag);
                    else if (config.bIsClanUserBased) GetMyGameScores(config.id, null, tag);
                    else ReleaseChecking(config.id);
                }
                else ReleaseChecking(config.id);
                continue;
            }
            if (config.bIsExtraParamBased && config.bIsUserAttribBased && config.bIsBasedOn_event_group_id)
            {
                // The encoded map value can hold a value per board id. If it gives "17" for this
                // board, the read is sent with "17" under the config's extra_param; with no value,
                // extra stays empty and is sent as null.
                var values = new Dictionary<string, string>(StringComparer.Ordinal);
                player!.GetLeagueDecoded(encoded, out var id, values);
                if (id == leagueId && values.TryGetValue(config.id, out var v) && !string.IsNullOrEmpty(v)) extra[config.extra_param!] = v;
            }
            GetMyGameScores(config.id, extra, tag);
        }
    }

    /// <summary>A page as long as the group (at least one entry); the segment parameter only for a group with members.</summary>
    void GroupPage(KX_LeaderboardConfig config, KX_LeagueGroup group, string parameter, string tag)
    {
        // A group of 30 is read as 30 rows limited to its segment. An empty group is read as one
        // row without the segment.
        int members = group.Count;
        var extra = members > 0 ? new Dictionary<string, string>(StringComparer.Ordinal) { [parameter] = group.id ?? "" } : null;
        GetGlobalGameScores(config.id, Math.Max(1, members), extra, tag);
    }

    void CheckUnknownLeagues()
    {
        var map = player?.existingLeagues;
        if (map is { Count: > 0 })
            foreach (var encoded in map.Values)
            {
                var id = GetDecodedExistingLeagueID(encoded);
                // Only ids without a record in the player's list are unknown; the others were
                // covered by the league loop.
                if (player!.leagues is { count: > 0 } l && l.GetLeague(id) != null) continue;
                AddUnKnownLeagues(id);
            }
        if (unKnownLeagues == null) return;
        // The board part of the tag is empty because the question is about the league. Ids stay
        // listed until answered, so another full check before that asks again. The copy allows an
        // answer to remove its id during the loop.
        foreach (var id in unKnownLeagues.ToList()) GetLeagueInfo(id, RewardTag(id, ""));
    }

    /// <summary>
    /// Raised when a reward answer brings a board an entry that is new or differs from the one it
    /// held.
    /// </summary>
    public static event Action<KX_League?, string?>? OnLeagueScoreUpdatedEvent;

    /// <summary>
    /// An answer of a reward check about one board: a candidate when the player played (the board keeps the entry
    /// unless it already holds an equal one with known totals), else the league ends for him.
    /// </summary>
    void SettleBoardAnswer(string? tag, KX_GameScore? you)
    {
        var (leagueId, lbId) = RewardTagParts(tag);
        // Released whatever the answer says, so a later check can ask again.
        ReleaseChecking(lbId);
        var league = player?.leagues?.GetLeague(leagueId);
        // A league that is not completed, or no longer in the player's list, gets neither a
        // candidate nor an end from this answer.
        if (league is { Status: KX_LeagueStatus.Completed })
        {
            if (you is { DidPlayed: true })
            {
                // Nothing is found when the board already holds an equal entry with known totals:
                // same rank, score and delta and totalEntries 40 means no update and no event.
                // With totalEntries -1 the board is still found, so the totals can be filled in.
                var config = league.leaderboardConfigs?.Find(c => c.id == lbId && !(c.you != null && SameEntry(c.you, you) && c.totalEntries != -1));
                // AddRewardedLeagues stands first in the condition so that it runs even when no
                // config was found.
                if (!AddRewardedLeagues(league, you) && config != null) { config.you = you; config.totalEntries = you.totalEntries; config.totalScore = you.totalScore; }
                if (config != null) OnLeagueScoreUpdatedEvent?.Invoke(league, tag);
            }
            else if (!(rewardedLeagues?.Exists(r => r.league?.id == league.id) ?? false)) SetLeaguesOver([league.id]);
        }
        OfferCandidates();
    }

    /// <summary>
    /// Compares the standing only; both entries are already known to belong to the same board.
    /// </summary>
    static bool SameEntry(KX_GameScore a, KX_GameScore b) => a.delta == b.delta && a.rank == b.rank && a.score == b.score;

    /// <summary>A failed board read of a reward check frees its board; -11002 means the league is gone.</summary>
    void SettleBoardFailure(NBException e, string? tag)
    {
        if (!IsRewardTag(tag)) return;
        var (leagueId, lbId) = RewardTagParts(tag);
        // A league with a candidate waiting stays in the map, since its reward has yet to be
        // granted.
        if (e.err_code == -11002 && leagueId.Length > 0 && !(rewardedLeagues?.Exists(r => r.league?.id == leagueId) ?? false)) SetLeaguesOver([leagueId]);
        ReleaseChecking(lbId);
    }

    /// <summary>
    /// Drops the check state held in memory. The rewarded marks on the device stay, so the same
    /// player is not offered an old reward after his next login.
    /// </summary>
    void ForgetLeagueChecks()
    {
        rewardedLeagues = null;
        checkingLeagues = null;
        unKnownLeagues = null;
        checkingSince.Clear();
        foreach (var league in leaguesInfo) league.Clear();
        leaguesInfo.Clear();
        gameScores = null;
        gameScore = null;
    }

    // ---- answers

    void RegisterLeagueHandlers()
    {
        // Each subscription needs its counterpart in UnRegisterLeagueHandlers, and registering
        // twice would run each handler twice per answer.
        OnLeagueStatusChangedEvent += OnLeagueCompletedOnClock;
        Hub.Leagues.OnRunningLeaguesRetrieved += OnRunningLeaguesRetrieved;
        Hub.Leagues.OnRunningLeaguesRequestFailed += OnRunningLeaguesFailed;
        Hub.Leagues.OnFutureLeaguesRetrieved += OnFutureLeaguesRetrieved;
        Hub.Leagues.OnFutureLeaguesRequestFailed += OnFutureLeaguesFailed;
        Hub.Leagues.OnLeagueDetailsRetrieved += OnLeagueDetailsRetrieved;
        Hub.Leagues.OnLeagueDetailsRetrievalFailed += OnLeagueDetailsFailed;
        Hub.Leagues.OnLeagueJoined += OnLeagueJoined;
        Hub.Leagues.OnLeagueJoinFailed += OnLeagueJoinFailed;
        Hub.Leaderboards.OnUserLBEntryRetrieved += OnMyEntryRetrieved;
        Hub.Leaderboards.OnUserLBEntryFailed += OnMyEntryFailed;
        Hub.Leaderboards.OnGlobalLBRetrieved += OnGlobalBoardRetrieved;
        Hub.Leaderboards.OnGlobalLBFailed += OnGlobalBoardFailed;
        Hub.Leaderboards.OnUserLBRetrieved += OnUserBoardRetrieved;
        Hub.Leaderboards.OnUserLBFailed += OnUserBoardFailed;
        Hub.Leaderboards.OnUserLBNearbyEntriesRetrieved += OnNearByRetrieved;
        Hub.Leaderboards.OnUserLBNearbyEntriesFailed += OnNearByFailed;
    }

    void UnRegisterLeagueHandlers()
    {
        // A handler left out here would go on receiving answers, and the event would keep this
        // object alive.
        OnLeagueStatusChangedEvent -= OnLeagueCompletedOnClock;
        Hub.Leagues.OnRunningLeaguesRetrieved -= OnRunningLeaguesRetrieved;
        Hub.Leagues.OnRunningLeaguesRequestFailed -= OnRunningLeaguesFailed;
        Hub.Leagues.OnFutureLeaguesRetrieved -= OnFutureLeaguesRetrieved;
        Hub.Leagues.OnFutureLeaguesRequestFailed -= OnFutureLeaguesFailed;
        Hub.Leagues.OnLeagueDetailsRetrieved -= OnLeagueDetailsRetrieved;
        Hub.Leagues.OnLeagueDetailsRetrievalFailed -= OnLeagueDetailsFailed;
        Hub.Leagues.OnLeagueJoined -= OnLeagueJoined;
        Hub.Leagues.OnLeagueJoinFailed -= OnLeagueJoinFailed;
        Hub.Leaderboards.OnUserLBEntryRetrieved -= OnMyEntryRetrieved;
        Hub.Leaderboards.OnUserLBEntryFailed -= OnMyEntryFailed;
        Hub.Leaderboards.OnGlobalLBRetrieved -= OnGlobalBoardRetrieved;
        Hub.Leaderboards.OnGlobalLBFailed -= OnGlobalBoardFailed;
        Hub.Leaderboards.OnUserLBRetrieved -= OnUserBoardRetrieved;
        Hub.Leaderboards.OnUserLBFailed -= OnUserBoardFailed;
        Hub.Leaderboards.OnUserLBNearbyEntriesRetrieved -= OnNearByRetrieved;
        Hub.Leaderboards.OnUserLBNearbyEntriesFailed -= OnNearByFailed;
    }

    /// <summary>The player's records of the answer's leagues that were added (or refreshed); null for an answer without leagues.</summary>
    List<KX_League>? AddLeagues(List<NBLeague> leagues, KX_LeagueStatus status)
    {
        // Null tells listeners the answer held no leagues or came after a logout; an empty list
        // means there were leagues but none was added or changed.
        if (!LoggedIn || leagues.Count == 0) return null;
        player!.leagues ??= new KX_Leagues { userName = player.userName ?? "" };
        var added = new List<KX_League>();
        foreach (var l in leagues)
        {
            // A negative index means the league was not taken in, so there is no record to report.
            int i = player.leagues.AddLeague(l, status);
            if (i >= 0) added.Add(player.leagues.leagueList![i]);
        }
        return added;
    }

    void OnRunningLeaguesRetrieved(List<NBLeague> leagues, string? tag)
    {
        Log("OnRunningLeaguesRetrievedEvent tag " + tag);
        var added = AddLeagues(leagues, KX_LeagueStatus.Started);
        // Called before the login test, so the request is settled even when the player has logged
        // out in the meantime.
        OnSuccess(added, tag);
        if (LoggedIn)
        {
            OnGetRunningLeaguesSuccessEvent?.Invoke(player!.leagues, added, tag);
            // Only the login's own request follows the entered leagues; other running reads do not
            // join anything.
            if (tag == LoginLeaguesTag) FollowEnteredLeagues();
        }
        CheckForLeagueRewards(null, false);
    }

    void OnRunningLeaguesFailed(NBException e, string? tag)
    {
        Failed("OnRunningLeaguesRequestFailedEvent", e, tag, OnGetRunningLeaguesFailureEvent);
        // A failed read still runs the check, so leagues already known, or held only in the map,
        // do not wait for the next good answer.
        if (LoggedIn) CheckForLeagueRewards(null, false);
    }

    void OnFutureLeaguesRetrieved(List<NBLeague> leagues, string? tag)
    {
        Log("OnFutureLeaguesRetrievedEvent tag " + tag);
        var added = AddLeagues(leagues, KX_LeagueStatus.UpComing);
        OnSuccess(added, tag);
        if (LoggedIn) RaiseFutureLeagues(added, tag);
    }

    /// <summary>
    /// Shared by the backend handler and the league service reply, so both sources raise the same
    /// pair of events.
    /// </summary>
    void RaiseFutureLeagues(List<KX_League>? added, string? tag)
    {
        OnGetUpcomingLeaguesSuccessEvent?.Invoke(added, tag);
        OnGetFutureLeaguesSuccessEvent?.Invoke(player?.leagues, added, tag);
    }

    void OnFutureLeaguesFailed(NBException e, string? tag)
    {
        Failed("OnFutureLeaguesRequestFailed", e, tag, OnGetUpcomingLeaguesFailureEvent);
        OnGetFutureLeaguesFailureEvent?.Invoke(e.err_code, e.err_str, tag);
    }

    /// <summary>Every league whose details arrived, in the order they arrived (the logout clears it).</summary>
    public readonly List<KX_League> leaguesInfo = [];

    void OnLeagueDetailsRetrieved(NBLeague l, string? tag)
    {
        Log("OnLeagueInfoRetrievedEvent tag " + tag);
        var league = KX_League.Create(l);
        if (league != null)
        {
            // A details answer does not say which list the league belongs to, so its status is
            // worked out here and passed to AddLeague below.
            league.UpdateStatus();
            leaguesInfo.Add(league);
        }
        OnSuccess(l, tag);
        if (!LoggedIn) return;
        // The player's record stands for the league once it is one of his (valid here, or held in his map).
        if (league != null && (league.IsValidLeague() || IsLeagueInExisting(league)))
        {
            player!.leagues ??= new KX_Leagues { userName = player.userName ?? "" };
            int i = player.leagues.AddLeague(l, league.Status);
            // From here on the player's own record is used, so the changes below reach the league
            // list and not just the copy in leaguesInfo.
            if (i >= 0) league = player.leagues.leagueList![i];
        }
        OnGetLeagueInfoSuccessEvent?.Invoke(league, tag);
        if (IsRewardTag(tag) && league != null)
        {
            if (league.Status == KX_LeagueStatus.Completed) CheckForLeagueRewards([league], true);
            // True only for a league the reward check had asked about. It then counts as eligible,
            // and a missing type is filled in from the map.
            if (unKnownLeagues != null && unKnownLeagues.Remove(league.id))
            {
                league.bIsEligible = true;
                if (league.type_id.Length == 0) league.type_id = GetExistingLeagueTypeID(league) ?? "";
            }
        }
        // A league over that the player no longer holds keeps no event data.
        if (league is { Status: KX_LeagueStatus.Completed } && !IsLeagueInExisting(league) && IsLeagueDataPresent(league))
        {
            player!.existingEventsData!.Remove(league.id);
            UpdateExistingEventsData(null);
        }
    }

    void OnLeagueDetailsFailed(NBException e, string? tag)
    {
        Failed("OnLeagueInfoRequestFailedEvent", e, tag, OnGetLeagueInfoFailureEvent);
        if (!IsRewardTag(tag)) return;
        var leagueId = RewardTagParts(tag).League;
        // -60001: the league is over and gone; with no candidate waiting for it, it leaves the map.
        if (e.err_code == -60001 && leagueId.Length > 0 && !(rewardedLeagues?.Exists(r => r.league?.id == leagueId) ?? false)) SetLeaguesOver([leagueId]);
        // Dropped after any failure. While the map still holds the league and no record exists,
        // the next full check lists it again.
        unKnownLeagues?.Remove(leagueId);
    }

    void OnLeagueJoined(NBLeague l, NBLeagueSegmentInfo? segment, string? tag)
    {
        Log("OnLeagueJoinedEvent tag " + tag);
        KX_League? league;
        if (segment != null)
        {
            // The group belongs to the league the segment names: the player's, else one whose details came, else a new record.
            var id = segment.event_id;
            league = player?.leagues?.GetLeague(id) ?? leaguesInfo.Find(x => x.id == id) ?? KX_League.Create(l);
            if (league != null && KX_LeagueGroup.Create(segment) is { } group)
            {
                // Stored before the reward check below, which would otherwise find no group and
                // ask for it again.
                league.groupInfo = group;
                if (league.bIsClanGroupingBased) OnClanJoinedLeagueGroup?.Invoke(league);
            }
        }
        else league = KX_League.Create(l);
        OnSuccess(segment, tag);
        // Resumes the check that CheckLeagueBoards broke off to get the group.
        if (IsRewardTag(tag) && league is { Status: KX_LeagueStatus.Completed }) CheckForLeagueRewards([league], true);
        OnGetLeagueGroupSuccessEvent?.Invoke(league?.groupInfo, league, tag);
        // Acts only on a login join tag; for other joins it returns at once.
        ReadJoinedLeagueBoards(tag);
    }

    void OnLeagueJoinFailed(NBException e, string? tag)
    {
        Failed(nameof(OnLeagueJoinFailed), e, tag, OnGetLeagueGroupFailureEvent);
        // The boards are read after a failed join too, limited to a segment only if the league
        // already has its group.
        ReadJoinedLeagueBoards(tag);
    }

    void OnMyEntryRetrieved(LBEntry entry, long totalEntries, double totalScore, string? lbId, string? tag)
    {
        OnSuccess(entry, tag);
        var you = KX_GameScore.Create(entry, totalEntries, totalScore);
        // The board id arrives beside the entry and is set on it here, because candidates and
        // rewarded marks are keyed by it.
        if (you != null) you.id = lbId ?? "";
        gameScore = you;
        // An answer that lands after the logout is settled, and told to no one.
        if (!LoggedIn) return;
        // A reward answer returns here, leaving SettleBoardAnswer to decide whether the config
        // takes the entry.
        if (IsRewardTag(tag)) { OnGetMyGameScoreSuccessEvent?.Invoke(you, tag); SettleBoardAnswer(tag, you); return; }
        if (you != null && player!.leagues?.GetLeaderboardConfig(lbId) is { } config)
        {
            // Kept on the config, where a reward check after the league's end finds a played entry
            // without asking again.
            config.you = you;
            config.totalEntries = totalEntries;
            config.totalScore = totalScore;
        }
        OnGetMyGameScoreSuccessEvent?.Invoke(you, tag);
    }

    void OnMyEntryFailed(NBException e, string? tag)
    {
        // The board is freed before the failure is reported, so a listener that starts a new check
        // can ask for it again.
        SettleBoardFailure(e, tag);
        Failed(nameof(OnMyEntryFailed), e, tag, OnGetMyGameScoreFailureEvent);
    }

    void OnGlobalBoardRetrieved(NBLeaderboard lb, string? tag)
    {
        Log("Global LB (type = " + lb.type + ") fetched with " + lb.entries.Count.ToString(CultureInfo.InvariantCulture) + " entries tag " + tag);
        // An empty board replaces the one shown before: the old rows must not be raised as this board's.
        var board = new KX_GameScores { id = lb.lb_id ?? "", totalEntries = lb.total_entries, totalScore = lb.total_score };
        board.Populate(ref board.global, lb);
        // Matched by clan name among the clan entries; it stays null when the clan is not on the
        // page that was read.
        if (player?.clan is { IsValid: true } clan && board.global != null)
            board.you = board.global.Find(s => s.IsClanBased && s.userName == clan.name);
        gameScores = board;
        // The config takes the board and its totals, but not the own entry; for a reward read
        // SettleBoardAnswer handles that.
        if (LoggedIn && player!.leagues?.GetLeaderboardConfig(board.id) is { } config)
        {
            config.gameScores = board;
            config.totalEntries = lb.total_entries;
            config.totalScore = lb.total_score;
        }
        OnSuccess(lb, tag);
        // An answer that lands after the logout is settled, and told to no one.
        if (!LoggedIn) return;
        OnGetGlobalGameScoresSuccessEvent?.Invoke(board, tag);
        if (IsRewardTag(tag))
        {
            // When no clan row matched, a row under the player's own user name is used. Null
            // counts as not played and can end the league.
            var mine = board.you ?? board.global?.Find(s => s.userName == player?.userName);
            SettleBoardAnswer(tag, mine);
        }
    }

    void OnGlobalBoardFailed(NBException e, string? tag)
    {
        SettleBoardFailure(e, tag);
        Failed(nameof(OnGlobalBoardFailed), e, tag, OnGetGlobalGameScoresFailureEvent);
    }

    /// <summary>
    /// Swaps the static instance and sets its player directly, with no login; a null facade clears
    /// the instance and ignores the player.
    /// </summary>
    internal static void SetInstanceForTests(KX_AsyncMultiplayer? facade, KX_Player? player)
    {
        instance = facade;
        if (facade != null) facade.player = player;
    }
}
