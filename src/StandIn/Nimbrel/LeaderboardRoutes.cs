using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Leaderboards from the accounts' profile scores: by type ("wins", "rp", …), or by board id (a profile-score
/// name, "trophies" for the trophy score "rank" — a row's own "rank" is its place — or a league id whose board
/// ranks the league's members by trophies). Every board answer holds exactly
/// one member under "leaderboards", named after the board; rows keep the board's order. Filters reach the query
/// only from a whitelist: a segment of a league ("user.segment.segment_id"), a clan's segment
/// ("user.groups.clan.segment.segment_id", by the users' "clan_id" attribute) and "country"; a row carries a
/// position change only for a player who has played (has a match in his history, on a league's board a match of
/// that league).
/// </summary>
public static class LeaderboardRoutes
{
    public const long MaxLimit = 100;
    const string SegmentFilter = "user.segment.segment_id", ClanSegmentFilter = "user.groups.clan.segment.segment_id";

    static readonly HashSet<string> Types = new(StringComparer.Ordinal) { "wins", "played", "level", "win_loss_ratio", "rp", "xp", "hp" };

    public const string TrophyBoard = "trophies";

    static readonly HashSet<string> ScoreNames = new(StringComparer.Ordinal)
    {
        "level", "wins", "losses", "played", "xp", "hp", "rp",
        "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10", "x11", "x12", "x13", "x14", "x15",
    };

    /// <summary>One ranked entry: an account, or on a clan board a clan (Account is then 0).</summary>
    sealed record Row(long Account, double Score, bool Played, string? Clan = null);

    sealed record Board(string Key, List<Row> Rows);

    public static WireObject Global(NimbrelCall call, NimbrelTransaction tx)
    {
        var board = Read(call, tx);
        var (start, limit) = Page(call);
        var member = Totals(new WireObject().Set("all", Rows(tx, board, board.Rows.Skip(start).Take(limit), "delta", true)), board);
        return new WireObject().Set("leaderboards", new WireObject().Set(board.Key, member));
    }

    public static WireObject User(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var board = Read(call, tx, asker: me);
        var (start, limit) = Page(call);
        var member = new WireObject();
        if (You(tx, board, me) is { } you) member.Set("you", you);
        member.Set("global", Rows(tx, board, board.Rows.Skip(start).Take(limit), "delta", true)).Set("friends", new List<object?>());
        return new WireObject().Set("leaderboards", new WireObject().Set(board.Key, Totals(member, board)));
    }

    public static WireObject Entry(NimbrelCall call, NimbrelTransaction tx, string mode, string id, string lbId)
    {
        var me = Accounts.Find(tx, mode, id);
        var board = Read(call, tx, lbId, me);
        var you = new WireObject();
        int at = IndexOf(tx, board, me);
        if (at >= 0)
        {
            you.Set("rank_global", at + 1);
            if (board.Rows[at].Played) you.Set("global_delta", 0);
            you.Set("score", board.Rows[at].Score);
        }
        return Totals(new WireObject().Set("you", you), board);
    }

    public static WireObject Nearby(NimbrelCall call, NimbrelTransaction tx, string mode, string id, string lbId)
    {
        var me = Accounts.Find(tx, mode, id);
        var board = Read(call, tx, lbId, me);
        long limit = call.Whole("limit", 10, 1, MaxLimit);
        long top = call.Whole("top", 3, 0, MaxLimit);
        long higher = call.Whole("higher", limit / 2, 0, MaxLimit), lower = call.Whole("lower", limit / 2, 0, MaxLimit);
        int at = IndexOf(tx, board, me);
        var near = at < 0 ? [] : board.Rows.Skip((int)Math.Max(0, at - higher)).Take((int)Math.Min(limit, higher + lower + 1));
        var member = new WireObject();
        if (You(tx, board, me) is { } you) member.Set("you", you);
        member.Set("global", Rows(tx, board, near, "global_delta", false)).Set("top", Rows(tx, board, board.Rows.Take((int)top), "global_delta", false));
        return new WireObject().Set("leaderboards", new WireObject().Set(board.Key, Totals(member, board)));
    }

    /// <summary>A clan entry's attributes: its id, name and tag (the client tells a clan entry by the three).</summary>
    static WireObject ClanAttribs(NimbrelTransaction tx, string clan)
    {
        var rows = tx.Rows("SELECT name, attributes FROM clans WHERE id = @p0", clan);
        string name = rows.Count > 0 ? (string)rows[0][0]! : "", tag = "", icon = "";
        if (rows.Count > 0 && rows[0][1] is string json)
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(json);
                if (doc.RootElement.TryGetProperty("tag", out var t)) tag = t.GetString() ?? "";
                if (doc.RootElement.TryGetProperty("customData", out var c)) icon = c.GetString() ?? "";
            }
            catch (System.Text.Json.JsonException) { }
        return new WireObject().Set("id", clan).Set("name", name).Set("tag", tag).Set("customData", icon);
    }

    /// <summary>
    /// An event clan board: each clan (of the clan segment when one is named) with its members' scores in the league
    /// added up; a clan of the segment without scores stands at 0, elsewhere only clans that scored are listed.
    /// </summary>
    static List<Row> ClanRows(NimbrelTransaction tx, long league, string field, HashSet<string>? segment)
    {
        var rows = new List<Row>();
        foreach (var r in tx.Rows("SELECT id FROM clans ORDER BY id"))
        {
            var clan = (string)r[0]!;
            if (segment != null && !segment.Contains(clan)) continue;
            var sum = tx.Scalar("SELECT SUM(s.value) FROM league_scores s JOIN clan_members m ON m.account_id = s.account_id " +
                                "WHERE m.clan_id = @p0 AND s.league_id = @p1 AND s.name = @p2", clan, league, field);
            if (sum is null or DBNull && segment == null) continue;
            rows.Add(new Row(0, sum is null or DBNull ? 0 : Convert.ToDouble(sum, CultureInfo.InvariantCulture), true, clan));
        }
        rows.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Clan, b.Clan));
        return rows;
    }

    static int IndexOf(NimbrelTransaction tx, Board board, long me)
    {
        if (board.Rows.Count == 0 || board.Rows[0].Clan == null) return board.Rows.FindIndex(r => r.Account == me);
        var own = ClanRoutes.MembershipOf(tx, me)?.Clan;
        return own == null ? -1 : board.Rows.FindIndex(r => r.Clan == own);
    }

    static WireObject? You(NimbrelTransaction tx, Board board, long me)
    {
        int at = IndexOf(tx, board, me);
        if (at < 0) return null;
        var you = new WireObject().Set("rank_global", at + 1).Set(board.Key, board.Rows[at].Score);
        if (board.Rows[at].Played) you.Set("global_delta", 0);
        return you;
    }

    static WireObject Totals(WireObject member, Board board) =>
        member.Set("total_entries", board.Rows.Count).Set("total_score", board.Rows.Sum(r => r.Score));

    static List<object?> Rows(NimbrelTransaction tx, Board board, IEnumerable<Row> rows, string deltaName, bool scores)
    {
        var list = new List<object?>();
        foreach (var r in rows)
        {
            if (r.Clan != null)
            {
                var clanRow = new WireObject().Set("rank", board.Rows.IndexOf(r) + 1).Set(board.Key, r.Score);
                if (r.Played) clanRow.Set(deltaName, 0);
                list.Add(clanRow.Set("user", new WireObject().Set("attribs", ClanAttribs(tx, r.Clan)).Set("is_bot", false)));
                continue;
            }
            var user = new WireObject().Set("attribs", SessionRoutes.Public(tx, r.Account))
                .Set("is_bot", Accounts.Flag(tx.Scalar("SELECT is_bot FROM accounts WHERE id = @p0", r.Account)));
            if (scores) user.Set("profile_scores", Accounts.Scores(tx, r.Account));
            var row = new WireObject().Set("rank", board.Rows.IndexOf(r) + 1).Set(board.Key, r.Score);
            if (r.Played) row.Set(deltaName, 0);
            list.Add(row.Set("user", user));
        }
        return list;
    }

    static (int, int) Page(NimbrelCall call) => ((int)call.Whole("start", 0, 0, int.MaxValue), (int)call.Whole("limit", 20, 1, MaxLimit));

    static Board Read(NimbrelCall call, NimbrelTransaction tx, string? lbId = null, long? asker = null)
    {
        lbId ??= call.First("lb_id");
        var type = call.First("type");
        string key, score;
        HashSet<long>? members = null;
        var eventBoard = call.Events.FindBoard(lbId);
        if (eventBoard is { } eb)
        {
            // An event league's board ranks the members' scores in that league; clans rank on the clan routes.
            EventCalendar.SeedScores(tx, eb.League);
            key = lbId!;
            score = eb.Field;
            members = eb.Clan ? [] : EventCalendar.Members(tx, eb.League.Id, eb.Field);
        }
        else if (!string.IsNullOrEmpty(lbId))
        {
            if (lbId == TrophyBoard) (key, score) = (TrophyBoard, "rank");
            else if (ScoreNames.Contains(lbId)) key = score = lbId;
            else
            {
                members = LeagueRoutes.LeagueUsers(tx, lbId) ?? throw new NimbrelError(404, "E_NO_LEADERBOARD", "No such leaderboard");
                key = lbId;
                score = "rank";
            }
        }
        else if (type != null)
        {
            if (!Types.Contains(type)) throw NimbrelError.BadRequest("Unknown leaderboard type");
            key = score = type;
        }
        else (key, score) = (TrophyBoard, "rank");

        HashSet<long>? segment = call.First(SegmentFilter) is { Length: > 0 } seg ? LeagueRoutes.UsersInSegment(tx, seg) : null;
        HashSet<string>? clans = call.First(ClanSegmentFilter) is { Length: > 0 } cseg ? LeagueRoutes.GroupsInSegment(tx, cseg) : null;
        if (eventBoard is { Clan: true } clanBoard) return new Board(key, ClanRows(tx, clanBoard.League.Id, score, clans));
        string? country = call.First("country");
        // A clan's member board holds the asker's clan mates only; an asker without a clan sees an empty board.
        HashSet<long>? mates = null;
        if (eventBoard is { OwnClan: true })
        {
            mates = [];
            if ((asker ?? call.CallerIn(tx)) is { } who && ClanRoutes.MembershipOf(tx, who) is { } mine)
                foreach (var r in tx.Rows("SELECT account_id FROM clan_members WHERE clan_id = @p0", mine.Clan))
                    mates.Add(Convert.ToInt64(r[0], CultureInfo.InvariantCulture));
        }
        long league = eventBoard is { } evb ? evb.League.Id : members != null ? long.Parse(lbId!, CultureInfo.InvariantCulture) : 0;

        var rows = new List<Row>();
        foreach (var r in tx.Rows("SELECT id FROM accounts WHERE deleted = 0 ORDER BY id"))
        {
            long account = Convert.ToInt64(r[0], CultureInfo.InvariantCulture);
            if (members != null && !members.Contains(account)) continue;
            if (segment != null && !segment.Contains(account)) continue;
            if (clans != null && !clans.Contains(Attribute(tx, account, "clan_id") ?? "")) continue;
            if (country != null && Attribute(tx, account, "country") != country) continue;
            if (mates != null && !mates.Contains(account)) continue;
            if ((eventBoard != null ? EventCalendar.Score(tx, league, account, score) : Score(tx, account, score)) is not { } value) continue;
            // On a league's board only a match of that league counts as played.
            // A score in an event league is a fight of that league (or a fixture player's standing).
            bool played = eventBoard != null || (members != null
                ? tx.Long("SELECT COUNT(*) FROM history WHERE account_id = @p0 AND league_id = @p1", account, league) > 0
                : tx.Long("SELECT COUNT(*) FROM history WHERE account_id = @p0", account) > 0);
            rows.Add(new Row(account, value, played));
        }
        // Highest first; among equals the older account.
        rows.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Account.CompareTo(b.Account));
        return new Board(key, rows);
    }

    static double? Score(NimbrelTransaction tx, long account, string name)
    {
        if (name == "win_loss_ratio")
        {
            var wins = Value(tx, account, "wins");
            return wins is null ? null : wins.Value / Math.Max(1, Value(tx, account, "losses") ?? 0);
        }
        return Value(tx, account, name);
    }

    static double? Value(NimbrelTransaction tx, long account, string name) =>
        tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;

    static string? Attribute(NimbrelTransaction tx, long account, string name) =>
        tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, name) as string;
}
