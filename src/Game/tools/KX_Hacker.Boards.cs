/*
 * Requests the scores of a league's boards and files the answers in their KX_LeaderboardConfig
 * objects. GetLeaderboards picks the kind of request for each board; the three request methods
 * check that the needed player, clan or user is there, set bIsBusy and send. The answers arrive in
 * the two event handlers, which look the board up by id in leaguePlayed, fill its gameScores,
 * totals and own entry, and clear bIsBusy. A league must therefore be in leaguePlayed for its
 * answers to be kept.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tools;

public partial class KX_Hacker
{
    // ---- boards ----

    void GetLeaderboards(KX_League league)
    {
        if (league.id.Length == 0) return;
        foreach (var lb in league.leaderboardConfigs ?? [])
        {
            if (league.bIsGroupingBased)
            {
                // In a grouping league a board that is neither user-group nor clan-group based is
                // not requested. Of the rest, one that is not clan based is requested only if it
                // is user-group or clan-user based.
                if (lb.bIsUserGroupBased || lb.bIsClanGroupBased)
                {
                    if (lb.bIsClanBased)
                    {
                        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
                        int max = 10;
                        if (lb.bIsLeagueGroupBased)
                        {
                            // A league-group board needs a group with an id and at least one
                            // member, or it is skipped. The limit is the group's size, so 8 users
                            // and 4 clans ask for 12 entries instead of the default 10.
                            if (league.groupInfo is not { id.Length: > 0 } g || (g.userList?.Count ?? 0) + (g.clanList?.Count ?? 0) == 0) continue;
                            max = (g.userList?.Count ?? 0) + (g.clanList?.Count ?? 0);
                            extra[lb.bIsClanGroupBased ? "user.groups.clan.segment.segment_id" : "user.segment.segment_id"] = g.id!;
                        }
                        GetGlobalGameScores(lb.id, max, extra, null);
                    }
                    else if (lb.bIsUserGroupBased || lb.bIsClanUserBased) GetGameScores(lb.id, 1, null, null);
                }
            }
            else if (lb.bIsClanBased) GetGameScores(lb.id, 1, null, null);
            else GetNearByGameScores(lb.id, 1, 2, 2, null, null);
        }
    }

    /// <summary>
    /// True also means hacker is not null, which the hacker! in GetGlobalGameScores relies on.
    /// </summary>
    bool HasPlayer => hacker is { userName.Length: > 0 };

    void GetGlobalGameScores(string id, int max, Dictionary<string, string>? extra, string? tag)
    {
        // Returns before bIsBusy is set: with no request sent, no answer would come to clear it.
        // The other two request methods do the same.
        if (!HasPlayer || hacker!.clan == null) return;
        bIsBusy = true;
        // An empty id is sent as the text "null", and an empty filter as no filter.
        Backend.NBManager.FetchGlobalLeaderboards(LBType.WINS, 0, max, id.Length == 0 ? "null" : id, extra is { Count: > 0 } ? extra : null, tag);
    }

    void GetGameScores(string id, int max, Dictionary<string, string>? extra, string? tag)
    {
        if (!HasPlayer || nb_user == null) return;
        bIsBusy = true;
        nb_user.FetchLeaderboards(LBType.WINS, 0, max, id.Length == 0 ? "null" : id, extra is { Count: > 0 } ? extra : null, tag);
    }

    void GetNearByGameScores(string id, int top, int higher, int lower, Dictionary<string, string>? extra, string? tag)
    {
        if (!HasPlayer || nb_user == null) return;
        // The limit is one more than the neighbours asked for: 2 above and 2 below give 5. With no
        // neighbours it is 0 and both sides are sent as -1; if top is 0 as well, 10 and 5 are used
        // instead.
        int sum = Math.Max(0, higher) + Math.Max(0, lower);
        long limit = sum >= 1 ? sum + 1 : 0;
        if (sum == 0) higher = lower = -1;
        long t = top;
        if (t == 0 && limit == 0) (t, limit) = (10, 5);
        bIsBusy = true;
        nb_user.FetchMyLBNearbyEntries(id.Length == 0 ? "null" : id, t, limit, higher, lower, extra is { Count: > 0 } ? extra : null, tag);
    }

    /// <summary>
    /// Returns the first match across the played leagues, so a board id shared by two leagues finds
    /// only the earlier one.
    /// </summary>
    public KX_LeaderboardConfig? GetLeaderboardConfig(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var l in leaguePlayed)
            foreach (var c in l.leaderboardConfigs ?? [])
                if (c.id == id) return c;
        return null;
    }

    void OnGlobalLBRetrievedEvent(NBLeaderboard board, string? tag)
    {
        if (board.entries.Count > 0 && GetLeaderboardConfig(board.lb_id) is { } config)
        {
            var scores = new KX_GameScores { id = board.lb_id ?? "", totalEntries = board.total_entries, totalScore = board.total_score };
            config.gameScores = scores;
            config.totalEntries = board.total_entries;
            config.totalScore = board.total_score;
            scores.Populate(ref scores.global, board);
            // Needs the global list filled just above. The player's clan is looked up in it by
            // name, and only when no own entry is set, so an existing one is kept.
            if (hacker?.clan is { } clan && config.you == null)
                config.you = scores.global?.Find(s => s.IsClanBased && s.userName == clan.name);
            if (config.you is { } you) EngineLog.Info("lbid := " + config.id + " Score := " + you.score.ToString(CultureInfo.InvariantCulture));
        }
        // Outside the condition, so an empty or unknown board also ends the wait on the screen.
        bIsBusy = false;
    }

    void OnUserLBRetrievedEvent(LBEntry own, NBLeaderboard main, NBLeaderboard second, string? tag)
    {
        // The board is identified by main's id or, when that is blank, by second's; second itself
        // may be null.
        if (own != null && main != null && GetLeaderboardConfig(!string.IsNullOrEmpty(main.lb_id) ? main.lb_id : second?.lb_id) is { } config)
        {
            var scores = new KX_GameScores { id = main.lb_id ?? "", totalEntries = main.total_entries, totalScore = main.total_score };
            if (scores.id.Length == 0) scores.id = second?.lb_id ?? "";
            config.gameScores = scores;
            config.totalEntries = main.total_entries;
            config.totalScore = main.total_score;
            scores.PopulateYou(own, main.total_entries, main.total_score);
            config.you = scores.you;
            scores.Populate(ref scores.global, main);
            if (second != null) scores.Populate(ref scores.nearBy, second);
            // On a clan board an own entry still under the player's name is overwritten with the
            // clan's data.
            if (hacker?.clan is { } clan && config.bIsClanBased && config.you is { IsClanBased: false } y && y.userName == hacker.userName) y.CopyFromClan(clan);
            if (config.you is { } you) EngineLog.Info("lbid := " + config.id + " Score := " + you.score.ToString(CultureInfo.InvariantCulture));
        }
        bIsBusy = false;
    }
}
