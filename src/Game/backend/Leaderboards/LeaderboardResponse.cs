/*
 * Turns a leaderboard reply into entries and boards and raises the event pair that belongs to the
 * request's kind. Parse picks the event names, lets Read build the event arguments, and adds the
 * TAG last. Read handles the single-entry reply first, then finds the board's member in
 * "leaderboards" and fills one or two boards, reusing those the caller passed in the request. Row
 * and Friend convert the two row shapes, and Whole and Number enforce the value kinds, throwing
 * FormatException, which Parse turns into the failure event.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>
/// The board replies. The board's name is the type's when a type alone was asked for, else the first member of
/// "leaderboards" (the reader keeps member order). A score written without a point is read as the same number;
/// a reply that cannot be read is the call's failure event (-20), so a caller never waits for ever.
/// </summary>
public sealed class LeaderboardResponse(LeaderboardRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (LeaderboardRequest)request;
        var (ok, failed) = r.kind switch
        {
            LeaderboardRequest.Kind.Global => ("OnGlobalLBRetrieved", "OnGlobalLBFailed"),
            LeaderboardRequest.Kind.User => ("OnUserLBRetrieved", "OnUserLBFailed"),
            LeaderboardRequest.Kind.Entry => ("OnUserLBEntryRetrieved", "OnUserLBEntryFailed"),
            _ => ("OnUserLBNearbyEntriesRetrieved", "OnUserLBNearbyEntriesFailed"),
        };
        if (!ParseOrFail(output, Nimbrel.Events.Leaderboards.RaiseEvent, failed)) return;
        object?[] args;
        try { args = Read(r); }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException)
        {
            Engine.EngineLog.Warning("Leaderboard reply unreadable: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Leaderboards.RaiseEvent, failed);
            return;
        }
        // Raised outside the try, so an exception from a handler is not taken for an unreadable
        // reply.
        Nimbrel.Events.Leaderboards.RaiseEvent(ok, [.. args, r.TAG]);
    }

    object?[] Read(LeaderboardRequest r)
    {
        var o = raw_data!;
        if (r.kind == LeaderboardRequest.Kind.Entry)
        {
            var mine = new LBEntry { user = r.user! };
            var you = o.Map("you") ?? throw new FormatException("\"you\" is required");
            // Negative ranks become 0 before the cast; an unchecked cast of -1 to ulong would give
            // 18446744073709551615.
            if (Whole(you, "rank_global") is { } rank) mine.rank = (ulong)Math.Max(0, rank);
            mine.pos_delta = Whole(you, "global_delta");
            if (Number(you, "score") is { } s) mine.score = s;
            // Missing totals are reported as -1, which keeps them apart from a real 0.
            return [mine, Whole(o, "total_entries") ?? -1L, Number(o, "total_score") ?? -1.0, r.lb_id];
        }
        var boards = o.Map("leaderboards") ?? throw new FormatException("\"leaderboards\" is required");
        // A type with no lb_id looks up the member by the type's name; as soon as an lb_id is
        // given, the first member is used and the board is marked by field instead of type.
        bool byType = r.type is not null && string.IsNullOrEmpty(r.lb_id) && r.kind != LeaderboardRequest.Kind.Nearby;
        string key = byType ? NBLeaderboard.Name(r.type!.Value) : boards.Keys.FirstOrDefault() ?? throw new FormatException("No board in \"leaderboards\"");
        var member = boards.Map(key) ?? throw new FormatException("No board named " + key);
        var first = Fresh(r.board, byType ? r.type : null, key, r.lb_id);
        if (r.kind == LeaderboardRequest.Kind.Global)
        {
            foreach (var row in member.List("all") ?? []) first.entries.Add(Row(row, key, "delta", scores: true));
            Totals(member, first);
            return [first];
        }
        var second = Fresh(r.second_board, byType ? r.type : null, key, r.lb_id);
        var own = new LBEntry { user = r.user! };
        // Optional here, unlike in the single-entry reply: without "you" the entry carries only
        // the user.
        if (member.Map("you") is { } y)
        {
            if (Whole(y, "rank_global") is { } rank) own.rank = (ulong)Math.Max(0, rank);
            if (Whole(y, "rank_friends") is { } rf) own.rank_friends = (ulong)Math.Max(0, rf);
            // The score sits under the board's own key here, not under "score" as in the
            // single-entry reply.
            if (Number(y, key) is { } s) own.score = s;
            own.pos_delta = Whole(y, "global_delta");
        }
        if (r.kind == LeaderboardRequest.Kind.User)
        {
            foreach (var row in member.List("global") ?? []) first.entries.Add(Row(row, key, "delta", scores: true));
            foreach (var row in member.List("friends") ?? []) second.entries.Add(Friend(row, key));
        }
        else
        {
            foreach (var row in member.List("global") ?? []) first.entries.Add(Row(row, key, "global_delta", scores: false));
            foreach (var row in member.List("top") ?? []) second.entries.Add(Row(row, key, "global_delta", scores: false));
        }
        Totals(member, first);
        Totals(member, second);
        return [own, first, second];
    }

    /// <summary>The board to fill: the one handed over (emptied when its type or field changed), or a new one.</summary>
    static NBLeaderboard Fresh(NBLeaderboard? given, LBType? type, string key, string? lb_id)
    {
        var board = given ?? new NBLeaderboard();
        // A board passed again for the same type, or the same field when there is no type, keeps
        // its entries, and the new rows are added to them.
        if (given != null && (given.type != type || (type is null && given.field != key))) board.entries.Clear();
        board.type = type;
        board.field = type is null ? key : null;
        board.lb_id = lb_id;
        return board;
    }

    /// <summary>
    /// An absent total leaves the board's earlier value in place.
    /// </summary>
    static void Totals(Dictionary<string, object?> member, NBLeaderboard board)
    {
        if (Whole(member, "total_entries") is { } n) board.total_entries = n;
        if (Number(member, "total_score") is { } s) board.total_score = s;
    }

    /// <summary>
    /// Rank, score and "user" are required and their absence fails the whole reply; the delta may
    /// be missing, and its name differs between replies.
    /// </summary>
    static LBEntry Row(object? item, string key, string deltaName, bool scores)
    {
        var o = item as Dictionary<string, object?> ?? throw new FormatException("A row is an object");
        var entry = new LBEntry
        {
            rank = (ulong)Math.Max(0, Whole(o, "rank") ?? throw new FormatException("A row needs \"rank\"")),
            score = Number(o, key) ?? throw new FormatException("A row needs its score"),
            pos_delta = Whole(o, deltaName),
        };
        var u = o.Map("user") ?? throw new FormatException("A row needs \"user\"");
        // An empty user object is accepted: the entry keeps its rank, score and delta.
        if (u.Count == 0) return entry;
        entry.user.update_attribs(u);
        entry.user.ReadFlags(u);
        if (scores && u.Map("profile_scores") is { } ps) entry.user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = ps });
        return entry;
    }

    static LBEntry Friend(object? item, string key)
    {
        // A copy, because "profile_scores" is removed below and the parsed reply should stay
        // unchanged.
        var o = new Dictionary<string, object?>(item as Dictionary<string, object?> ?? throw new FormatException("A friend row is an object"));
        var entry = new LBEntry { rank = (ulong)Math.Max(0, Whole(o, "rank") ?? throw new FormatException("A friend row needs \"rank\"")) };
        // Unlike in Row, a missing score is allowed and leaves the entry's default.
        if (Number(o, key) is { } s) entry.score = s;
        if (o.Map("profile_scores") is { } ps) entry.user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = ps });
        o.Remove("profile_scores");
        var attribs = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Friend rows are flat, so what is left describes the user: with key "gold",
        // {"rank":2,"gold":50,"name":"x"} gives the attributes {"name":"x"}.
        foreach (var (k, v) in o)
            if (k != "rank" && k != key) attribs[k] = v;
        entry.user.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
        return entry;
    }

    /// <summary>
    /// Absent or null gives null and a long gives its value; a double such as 5.0 throws, even
    /// though it has no fraction.
    /// </summary>
    static long? Whole(Dictionary<string, object?> o, string key) =>
        !o.TryGetValue(key, out var v) || v is null ? null : v is long l ? l : throw new FormatException("\"" + key + "\" is a whole number");

    /// <summary>A score: written with a point or without it (the same number either way); null when absent or null.</summary>
    static double? Number(Dictionary<string, object?> o, string key) =>
        !o.TryGetValue(key, out var v) || v is null ? null : v switch { double d => d, long l => l, _ => throw new FormatException("\"" + key + "\" is a number") };
}
