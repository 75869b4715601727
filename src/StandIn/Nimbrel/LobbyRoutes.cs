/*
 * Draws a shuffled handful of opponents for the asker. Random loads the candidate accounts once,
 * narrows them by a fixed score range or by a widening distance, then sorts the survivors by a
 * hash of account and time and keeps the first ones. Entry turns an account into its wire form and
 * also serves LobbyPageRoute, which shares the limit cap too.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The lobby's random draw of opponents near the asker. The versus rule ("rule_set" "versus_rival") draws those
/// whose "target_field" score lies in "target_range"; otherwise the "compare" quantity must lie within "delta",
/// widened by "epsilon" until enough are found. Names reach SQL only from a whitelist, values only as parameters;
/// the answer carries an account's public fields only, and never the asker.
/// </summary>
public static class LobbyRoutes
{
    public const long MaxLimit = 50;
    /// <summary>
    /// The first pass uses the plain delta, so there are at most 21 passes: delta 3 and epsilon 5
    /// try 3, 8, 13 and so on up to 103.
    /// </summary>
    const int MaxWidenings = 20;

    static readonly HashSet<string> ScoreNames = new(StringComparer.Ordinal)
    {
        "rank", "level", "wins", "losses", "played", "xp", "hp", "rp",
        "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10", "x11", "x12", "x13", "x14", "x15",
    };

    public static WireObject Random(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        // A larger ask is served up to the cap rather than refused.
        long limit = Math.Min(MaxLimit, call.Whole("limit", 10, 1, long.MaxValue));
        // compare, delta and epsilon are checked before the rule is looked at, so a bad value is
        // refused even for versus_rival, which does not use them.
        var compare = call.First("compare") ?? "level";
        if (compare is not ("level" or "rp" or "xp")) throw NimbrelError.BadRequest("\"compare\" is level, rp or xp");
        double delta = Number(call.First("delta"), 3), epsilon = Number(call.First("epsilon"), 5);
        if (delta < 0 || epsilon < 0) throw NimbrelError.BadRequest("\"delta\" and \"epsilon\" are not negative");

        var candidates = tx.Rows("SELECT id FROM accounts WHERE id <> @p0 AND deleted = 0 AND locked = 0 ORDER BY id", me)
            .Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToList();
        List<long> chosen;
        if (call.First("rule_set") == "versus_rival")
        {
            var field = call.First("target_field") ?? "";
            if (!ScoreNames.Contains(field)) throw NimbrelError.BadRequest("\"target_field\" names no profile score");
            var (lo, hi) = Range(call.First("target_range"));
            // An account without the target score is left out here, whereas the distance search
            // below counts it as 0.
            chosen = candidates.Where(a => Score(tx, a, field) is { } v && v >= lo && v <= hi).ToList();
        }
        else
        {
            double mine = Score(tx, me, compare) ?? 0;
            double width = delta;
            chosen = [];
            // Each pass filters all candidates again and replaces the last result, so nothing is
            // added twice. The search may still end with fewer than limit accounts.
            for (int i = 0; i <= MaxWidenings && chosen.Count < limit; i++, width += epsilon)
            {
                double w = width;
                chosen = candidates.Where(a => Math.Abs((Score(tx, a, compare) ?? 0) - mine) <= w).ToList();
                // With no epsilon the width cannot grow, and further passes would find the same
                // accounts.
                if (epsilon == 0) break;
            }
        }
        // A draw that changes with the clock, the same for every request within one second.
        long seed = call.Now.ToUnixTimeSeconds() ^ me;
        // The hash alone decides the order, so an account close to the asker's score has no
        // preference over one at the edge of the width.
        var data = chosen.OrderBy(a => Mix(a, seed)).Take((int)limit).Select(a => (object?)Entry(tx, a)).ToList();
        return new WireObject().Set("random", new WireObject().Set("data", data));
    }

    /// <summary>
    /// The account must exist, since the first row is read unchecked; both callers pass ids just
    /// selected from accounts.
    /// </summary>
    internal static WireObject Entry(NimbrelTransaction tx, long account)
    {
        var row = tx.Rows("SELECT is_bot, deleted, locked FROM accounts WHERE id = @p0", account)[0];
        var entry = new WireObject()
            .Set("mode", SessionRoutes.PrimaryMode(tx, account))
            .Set("id", SessionRoutes.PrimaryId(tx, account))
            .Set("profile_scores", Accounts.Scores(tx, account))
            .Set("is_bot", Accounts.Flag(row[0]))
            .Set("deleted", Accounts.Flag(row[1]))
            .Set("locked", Accounts.Flag(row[2]));
        foreach (var (k, v) in SessionRoutes.Public(tx, account)) entry.Set(k, v);
        return entry;
    }

    static double? Score(NimbrelTransaction tx, long account, string name) =>
        tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Only an absent text gives the fallback; an empty one is refused, as are NaN and infinity.
    /// The sign is left to the caller.
    /// </summary>
    static double Number(string? text, double fallback) =>
        text == null ? fallback : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v
            : throw NimbrelError.BadRequest("A lobby number is not a number");

    /// <summary>
    /// The list must hold texts: ["10","20"] gives 10 to 20, both ends included by the caller,
    /// while [10,20] fails to deserialize and is refused. An absent value is parsed as empty text
    /// and ends in the same error.
    /// </summary>
    static (double, double) Range(string? json)
    {
        try
        {
            var parts = JsonSerializer.Deserialize<string[]>(json ?? "");
            if (parts is { Length: 2 } && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lo) &&
                double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var hi))
                return (lo, hi);
        }
        catch (JsonException) { }
        throw NimbrelError.BadRequest("\"target_range\" is a JSON list of two number texts");
    }

    /// <summary>
    /// Each step is reversible on 64 bits, so under one seed two different accounts never get the
    /// same value and the sort has no ties.
    /// </summary>
    static ulong Mix(long a, long seed)
    {
        ulong x = unchecked((ulong)a * 0x9E3779B97F4A7C15UL ^ (ulong)seed);
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        return x ^ (x >> 29);
    }
}
