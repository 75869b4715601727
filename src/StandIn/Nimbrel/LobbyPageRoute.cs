/*
 * Finds accounts near the asker by score and returns them as a repeatable page, where LobbyRoutes
 * returns a shuffled draw. Page checks the request, filters accounts by score distance, cuts out
 * the page and builds its entries with LobbyRoutes.Entry. The friends list is built separately and
 * comes whole with each page, whatever the start and limit.
 */
using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The lobby's paged search: the accounts whose "compare" score lies within "delta" of the asker's, in a steady
/// order, one page of them ("start", "limit" capped), and the asker's friends beside them. Never the asker, never a
/// deleted or locked account; public fields only.
/// </summary>
public static class LobbyPageRoute
{
    public static WireObject Page(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        long start = call.Whole("start", 0, 0, int.MaxValue);
        long limit = Math.Min(LobbyRoutes.MaxLimit, call.Whole("limit", 10, 1, long.MaxValue));
        var compare = call.First("compare") ?? "level";
        if (compare is not ("level" or "rp" or "xp")) throw NimbrelError.BadRequest("\"compare\" is level, rp or xp");
        var deltaText = call.First("delta");
        double delta = 3;
        // NaN would pass the below-zero test, so the finite check is what refuses it. An absent
        // delta keeps 3.
        if (deltaText != null && (!double.TryParse(deltaText, NumberStyles.Float, CultureInfo.InvariantCulture, out delta) || !double.IsFinite(delta) || delta < 0))
            throw NimbrelError.BadRequest("\"delta\" is a number, not negative");
        double mine = Score(tx, me, compare) ?? 0;
        // Filtering comes before Skip and Take, so start counts matches, not accounts: for an
        // asker scoring 10 with delta 3, start 10 and limit 10 give the eleventh to twentieth
        // account scoring 7 to 13. A missing score counts as 0. Ordering by id keeps pages from
        // overlapping while the data stays the same.
        var near = tx.Rows("SELECT id FROM accounts WHERE id <> @p0 AND deleted = 0 AND locked = 0 ORDER BY id", me)
            .Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture))
            .Where(a => Math.Abs((Score(tx, a, compare) ?? 0) - mine) <= delta)
            .Skip((int)start).Take((int)limit)
            .Select(a => (object?)LobbyRoutes.Entry(tx, a)).ToList();
        var friends = new List<object?>();
        foreach (var r in tx.Rows("SELECT b FROM friend_edges WHERE a = @p0 ORDER BY b", me))
        {
            long f = Convert.ToInt64(r[0], CultureInfo.InvariantCulture);
            var entry = new WireObject().Set("mode", SessionRoutes.PrimaryMode(tx, f)).Set("id", SessionRoutes.PrimaryId(tx, f)).Set("status", "registered");
            string picture = "";
            foreach (var (k, v) in SessionRoutes.Public(tx, f))
            {
                // These keys are set by hand; picture is rebuilt after the loop as a nested
                // object, so picture_url may come at any position.
                if (k is "mode" or "id" or "status" or "picture") continue;
                if (k == "picture_url") picture = v as string ?? "";
                if (v is string) entry.Set(k, v);
            }
            friends.Add(entry.Set("picture", new WireObject().Set("data", new WireObject().Set("url", picture))));
        }
        return new WireObject().Set("all", new WireObject().Set("data", near)).Set("friends", new WireObject().Set("data", friends));
    }

    static double? Score(NimbrelTransaction tx, long account, string name) =>
        tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;
}
