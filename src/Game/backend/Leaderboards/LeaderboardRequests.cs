/*
 * Builds the leaderboard read requests through static factories, since the constructor is private.
 * Each factory fixes the kind, the URL template and the boards to fill, then queues its query
 * fields in the inherited pending list. GetURL builds the real path from the kind, and
 * ProcessResponse hands the request to LeaderboardResponse, which reads the kind, type, id and
 * boards back from it to decide how to parse.
 */
using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The four board reads (GET): a global page, a user's board, the user's own entry, and the entries around the
/// user with the board's top. Extra parameters travel as fields under their own names.
/// </summary>
public sealed class LeaderboardRequest : DeferredFieldsRequest
{
    public enum Kind { Global, User, Entry, Nearby }

    public readonly Kind kind;
    public readonly NBUser? user;
    public readonly LBType? type;
    public readonly string? lb_id;
    /// <summary>
    /// What these hold depends on the kind: global and friends boards for User, nearby and top
    /// boards for Nearby, board alone for Global, neither for Entry. A null one makes the response
    /// create a new board.
    /// </summary>
    public readonly NBLeaderboard? board, second_board;

    LeaderboardRequest(Kind kind, string template, NBUser? user, LBType? type, string? lb_id, NBLeaderboard? board, NBLeaderboard? second, string? TAG)
        : base(template, TAG)
    {
        this.kind = kind;
        this.user = user;
        this.type = type;
        this.lb_id = lb_id;
        this.board = board;
        second_board = second;
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Start and limit are always queued; a null type or an empty lb_id is left out.
    /// </summary>
    static void Page(List<KeyValuePair<string, string?>> f, LBType? type, long start, long limit, string? lb_id)
    {
        if (type is { } t) f.Add(new("type", NBLeaderboard.Name(t)));
        f.Add(new("start", N(start)));
        f.Add(new("limit", N(limit)));
        if (!string.IsNullOrEmpty(lb_id)) f.Add(new("lb_id", lb_id));
    }

    /// <summary>
    /// Appended after the fixed fields; a key equal to one of theirs adds a second pair and
    /// replaces nothing.
    /// </summary>
    static void Extra(List<KeyValuePair<string, string?>> f, IDictionary<string, string>? extra)
    {
        if (extra != null) foreach (var (k, v) in extra) f.Add(new(k, v));
    }

    public static LeaderboardRequest Global(LBType? type, long start, long limit, string? lb_id, IDictionary<string, string>? extra, NBLeaderboard? board, string? TAG)
    {
        var r = new LeaderboardRequest(Kind.Global, "leaderboards", null, type, lb_id, board, null, TAG);
        Page(r.pending, type, start, limit, lb_id);
        Extra(r.pending, extra);
        return r;
    }

    public static LeaderboardRequest User(NBUser user, LBType? type, long start, long limit, string? lb_id, IDictionary<string, string>? extra,
        NBLeaderboard? global, NBLeaderboard? friends, string? TAG)
    {
        var r = new LeaderboardRequest(Kind.User, "leaderboards/user/{0}/{1}", user, type, lb_id, global, friends, TAG);
        Page(r.pending, type, start, limit, lb_id);
        Extra(r.pending, extra);
        return r;
    }

    public static LeaderboardRequest Entry(NBUser user, string lb_id, IDictionary<string, string>? extra, string? TAG)
    {
        // The board id travels in the path here, so it is not queued as a field.
        var r = new LeaderboardRequest(Kind.Entry, "leaderboards/user/{0}/{1}/{2}/entry", user, null, lb_id, null, null, TAG);
        Extra(r.pending, extra);
        return r;
    }

    public static LeaderboardRequest Nearby(NBUser user, string lb_id, long top, long limit, long higher, long lower, IDictionary<string, string>? extra,
        NBLeaderboard? nearby, NBLeaderboard? topBoard, string? TAG)
    {
        var r = new LeaderboardRequest(Kind.Nearby, "leaderboards/user/{0}/{1}/{2}/nearby", user, null, lb_id, nearby, topBoard, TAG);
        r.pending.Add(new("limit", N(limit)));
        r.pending.Add(new("top", N(top)));
        // -1 means not given, while 0 is a real value: higher 0 with lower -1 queues "higher" =
        // "0" and no "lower".
        if (higher != -1) r.pending.Add(new("higher", N(higher)));
        if (lower != -1) r.pending.Add(new("lower", N(lower)));
        Extra(r.pending, extra);
        return r;
    }

    /// <summary>
    /// The user is non-null for the kinds that use it, because their factories require one.
    /// </summary>
    public override string GetURL() => kind switch
    {
        Kind.Global => "leaderboards",
        Kind.User => "leaderboards/user/" + user!.Path,
        // An empty board id still fills its place in the path.
        Kind.Entry => "leaderboards/user/" + user!.Path + "/" + NBUrl.EscapeSegment(string.IsNullOrEmpty(lb_id) ? "null" : lb_id) + "/entry",
        _ => "leaderboards/user/" + user!.Path + "/" + NBUrl.EscapeSegment(string.IsNullOrEmpty(lb_id) ? "null" : lb_id) + "/nearby",
    };

    public override bool ProcessResponse(string? output)
    {
        new LeaderboardResponse(this).Parse(output);
        return true;
    }
}
