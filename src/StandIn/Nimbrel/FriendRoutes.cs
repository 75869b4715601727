/*
 * Keeps a friendship as two mirrored rows in "friend_edges" and a pending request as a row in
 * "friend_requests" that counts while it is open and unexpired. Send and Welcome insert a request
 * together with a notification carrying its "req_id"; List shows it to the receiver, and Reply
 * closes it and, on "accept", has Befriend write both edges. Graph reads those edges a page at a
 * time, and Unfriend deletes the pair. The class holds no state besides constants: lasting data
 * goes through the transaction the caller passes in.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The friend graph between accounts: friend requests (send, list, answer), friendships ended on confirmation, and
/// a friend page by filter. Every account on the stand-in is "registered"; a fixture player also has one social
/// contact without an account, listed "unregistered". Fixture players are friends of the next two fixture players.
/// </summary>
public static class FriendRoutes
{
    /// <summary>
    /// Caps the distinct accounts one Send call may address; it does not limit the requests an
    /// account has pending.
    /// </summary>
    public const int MaxRequests = 50;
    public static readonly TimeSpan RequestLife = TimeSpan.FromDays(7);

    /// <summary>
    /// The other party is named by two parameters sharing a prefix: "friend:" reads "friend:mode"
    /// and "friend:id". Either one missing refuses the call before the lookup.
    /// </summary>
    static long Other(NimbrelTransaction tx, NimbrelCall call, string prefix) =>
        Accounts.Find(tx, call.First(prefix + "mode") ?? throw NimbrelError.BadRequest("\"" + prefix + "mode\" is required"),
            call.First(prefix + "id") ?? throw NimbrelError.BadRequest("\"" + prefix + "id\" is required"));

    /// <summary>
    /// One direction is enough to test, because Befriend inserts and Unfriend deletes both rows.
    /// Code that wrote a single edge would make the answer depend on who asks.
    /// </summary>
    static bool Friends(NimbrelTransaction tx, long a, long b) => tx.Long("SELECT COUNT(*) FROM friend_edges WHERE a = @p0 AND b = @p1", a, b) > 0;

    public static void Befriend(NimbrelTransaction tx, long a, long b)
    {
        // Skipping self and existing pairs is what lets seeding run again, and lets
        // SeedFixtureFriends wrap round a short list without making an account its own friend.
        if (a == b || Friends(tx, a, b)) return;
        tx.Execute("INSERT INTO friend_edges (a, b) VALUES (@p0, @p1)", a, b);
        tx.Execute("INSERT INTO friend_edges (a, b) VALUES (@p0, @p1)", b, a);
    }

    /// <summary>Fixture players each befriend the next two; run with the fixture seeding, harmless when repeated.</summary>
    public static void SeedFixtureFriends(NimbrelTransaction tx, IReadOnlyList<VersusFixtures.Player> players)
    {
        // Bots and players without an account drop out here (OfType discards the nulls), so the
        // steps below count over the remaining accounts.
        var accounts = players.Where(p => !p.IsBot).Select(p => Accounts.TryFind(tx, "username", p.UserName)).OfType<long>().ToList();
        // The modulo closes the ring: of five accounts, index 4 befriends 0 and 1. As edges are
        // mutual, each of the five ends up with four friends. With two accounts step 2 lands on
        // the account itself, which Befriend ignores.
        for (int i = 0; i < accounts.Count; i++)
            for (int step = 1; step <= 2; step++) Befriend(tx, accounts[i], accounts[(i + step) % accounts.Count]);
    }

    /// <summary>
    /// The test double's greeting of a new account: a friend request from the first fixture player, a gift request
    /// from the second and a gift (one card unit, credited) from the third, each with its message.
    /// </summary>
    public static void Welcome(NimbrelTransaction tx, long account, DateTimeOffset now)
    {
        // The order matters: index 0 sends the friend request, 1 asks for a gift and 2 gives one.
        var senders = new[] { "fx_ashwood", "fx_bramstone", "fx_cindervane" }.Select(k => VersusFixtures.Account(tx, k)).ToArray();
        // All or nothing: if one sender has no account, the new account gets no greeting at all.
        // Otherwise each call inserts a fresh request and credits another unit, so call this once
        // per account.
        if (senders.Any(s => s is null)) return;
        long t = now.ToUnixTimeSeconds();
        var reqId = Guid.NewGuid().ToString("N");
        tx.Execute("INSERT INTO friend_requests (id, sender, receiver, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, 1)",
            reqId, senders[0], account, t, t + (long)RequestLife.TotalSeconds);
        // The "req_id" must be that of the row just inserted, since Reply finds the request by it.
        Note(tx, account, new WireObject().Set("msg", "friend_request").Set("custom", new WireObject().Set("from", SessionRoutes.Public(tx, senders[0]!.Value)).Set("req_id", reqId)));
        GiftRoutes.Ask(tx, senders[1]!.Value, account, WelcomeCard, 1, t, 24 * 3600);
        GiftRoutes.Give(tx, senders[2]!.Value, account, WelcomeCard, 1);
    }

    /// <summary>The card a greeting gift request asks for and a greeting gift gives (Korvath's).</summary>
    public const string WelcomeCard = "3ce4435225855363bd6e3d070618a345";

    /// <summary>
    /// Queues a message as undelivered. Friend messages are flat ("msg" and "custom"), unlike the
    /// gift messages, which GiftRoutes nests under "event".
    /// </summary>
    static void Note(NimbrelTransaction tx, long account, WireObject body) =>
        tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", account, WireJson.Write(body));

    /// <summary>
    /// Builds the full list first and cuts the page from it last, so a small "limit" does not
    /// reduce the lookups made per friend.
    /// </summary>
    public static WireObject Graph(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var show = call.First("show") ?? "all";
        if (show is not ("all" or "registered" or "unregistered")) throw NimbrelError.BadRequest("\"show\" is all, registered or unregistered");
        long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, 100);
        var entries = new List<WireObject>();
        // "all" passes both this test and the one for the contact below, so registered friends
        // come first, ordered by account id, and the contact comes last.
        if (show != "unregistered")
            foreach (var r in tx.Rows("SELECT b FROM friend_edges WHERE a = @p0 ORDER BY b", me))
            {
                long f = Convert.ToInt64(r[0], CultureInfo.InvariantCulture);
                var attribs = SessionRoutes.Public(tx, f);
                var picture = attribs.FirstOrDefault(a => a.Key == "picture_url").Value as string ?? "";
                entries.Add(new WireObject().Set("mode", SessionRoutes.PrimaryMode(tx, f)).Set("id", SessionRoutes.PrimaryId(tx, f)).Set("status", "registered")
                    .Set("picture", Picture(picture)).Set("attribs", attribs).Set("profile_scores", Accounts.Scores(tx, f)));
            }
        // The slice drops the "fx_" that FixtureKey guarantees: "fx_ashwood" gives
        // "contact-ashwood". An account without a fixture key or a user name gets no contact.
        if (show != "registered" && FixtureKey(tx, me) is { } key && UserName(tx, me) is { } name)
            entries.Add(new WireObject().Set("mode", "fbid").Set("id", "contact-" + key[3..]).Set("status", "unregistered").Set("picture", Picture(""))
                .Set("name", "Friend of " + name).Set("src", "facebook"));
        // With 25 entries, start 20 and limit 20 return the last five; a start past the end
        // returns an empty list.
        return new WireObject().Set("friends", entries.Skip((int)start).Take((int)limit).Select(e => (object?)e).ToList());
    }

    static WireObject Picture(string url) => new WireObject().Set("data", new WireObject().Set("url", url));

    /// <summary>
    /// Null for an account that is no fixture player and also for a fixture key without the "fx_"
    /// prefix.
    /// </summary>
    static string? FixtureKey(NimbrelTransaction tx, long account) =>
        tx.Scalar("SELECT fixture_key FROM fixture_players WHERE account_id = @p0", account) is string key && key.StartsWith("fx_", StringComparison.Ordinal) ? key : null;

    static string? UserName(NimbrelTransaction tx, long account) => tx.Scalar("SELECT ident FROM identities WHERE account_id = @p0 AND mode = 'username'", account) as string;

    /// <summary>
    /// Resolves the whole list before writing anything, so a malformed entry late in it leaves no
    /// requests behind.
    /// </summary>
    public static WireObject Send(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var found = new List<long>();
        try
        {
            using var doc = JsonDocument.Parse(call.First("friends") ?? "[]");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // Counts accounts found so far, not entries read: unknown names, repeats and the
                // sender use up nothing, but once 50 are found any further entry refuses the call.
                if (found.Count >= MaxRequests) throw NimbrelError.BadRequest("Too many friend requests at once");
                if (Accounts.TryFind(tx, e.GetProperty("mode").GetString() ?? "", e.GetProperty("id").GetString() ?? "") is { } to && to != me && !found.Contains(to)) found.Add(to);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Covers text that is not JSON, a root that is not an array, and entries lacking
            // "mode" or "id" or giving them as non-strings.
            throw NimbrelError.BadRequest("\"friends\" is a JSON list of objects with \"mode\" and \"id\"");
        }
        long now = call.Now.ToUnixTimeSeconds();
        foreach (var to in found)
        {
            // Friends and receivers with a live request from this sender are passed over silently.
            // An expired request does not block a new one, even if its row is still open.
            if (Friends(tx, me, to) || tx.Long("SELECT COUNT(*) FROM friend_requests WHERE sender = @p0 AND receiver = @p1 AND open = 1 AND expires > @p2", me, to, now) > 0) continue;
            var reqId = Guid.NewGuid().ToString("N");
            tx.Execute("INSERT INTO friend_requests (id, sender, receiver, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, 1)",
                reqId, me, to, now, now + (long)RequestLife.TotalSeconds);
            var from = SessionRoutes.Public(tx, me);
            tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", to,
                WireJson.Write(new WireObject().Set("msg", "friend_request").Set("custom", new WireObject().Set("from", from).Set("req_id", reqId))));
        }
        // Counts the accounts resolved, not the requests written: of three names, one unknown and
        // one already a friend, the answer is 2 although one request went out.
        return new WireObject().Set("found", found.Count);
    }

    public static WireObject List(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        // Expiry is tested on reading, so a request disappears from the list in the very second it
        // expires without its row being changed. The id settles ties between requests created in
        // the same second.
        var rows = tx.Rows("SELECT id, sender, expires FROM friend_requests WHERE receiver = @p0 AND open = 1 AND expires > @p1 ORDER BY created, id", me, call.Now.ToUnixTimeSeconds());
        var list = rows.Select(r => (object?)new WireObject().Set("id", r[0])
            .Set("expiry", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(r[2], CultureInfo.InvariantCulture))))
            .Set("sender", new WireObject().Set("attribs", SessionRoutes.Public(tx, Convert.ToInt64(r[1], CultureInfo.InvariantCulture))))).ToList();
        return new WireObject().Set("count", list.Count).Set("requests", list);
    }

    public static WireObject Reply(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var reqId = call.First("req_id") ?? throw NimbrelError.BadRequest("\"req_id\" is required");
        var friend = Other(tx, call, "friend:");
        var reply = call.First("reply");
        // A missing reply is refused too, and before the update below, so a bad call leaves the
        // request open.
        if (reply is not ("accept" or "deny")) throw NimbrelError.BadRequest("\"reply\" is accept or deny");
        // Only the receiver answers, and only an open request from that sender.
        if (tx.Execute("UPDATE friend_requests SET open = 0 WHERE id = @p0 AND receiver = @p1 AND sender = @p2 AND open = 1 AND expires > @p3",
                reqId, me, friend, call.Now.ToUnixTimeSeconds()) == 0)
            throw new NimbrelError(404, "E_FRIEND_REQUEST_NOT_FOUND", "No open friend request from that player to you");
        // A denial ends with the request closed. Accepting when the two are already friends adds
        // no second pair of edges.
        if (reply == "accept") Befriend(tx, me, friend);
        return [];
    }

    public static WireObject Unfriend(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var friend = Other(tx, call, "friend:");
        // Checked before the friendship itself, so an unconfirmed call gets this error whether or
        // not the two are friends.
        if (call.First("confirm") != "1") throw NimbrelError.BadRequest("Ending a friendship needs \"confirm\" = 1");
        if (!Friends(tx, me, friend)) throw new NimbrelError(404, "E_NOT_FRIENDS", "Not friends");
        // Both directions must go together; a leftover row would keep the friendship visible from
        // one side.
        tx.Execute("DELETE FROM friend_edges WHERE (a = @p0 AND b = @p1) OR (a = @p1 AND b = @p0)", me, friend);
        return [];
    }
}
