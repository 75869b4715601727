using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Gift requests between accounts: a request names its items ("item_id" of the catalogue and "units") and its
/// targets (given users, or the asker's friends; a clan request goes to the asker's clan, see
/// <see cref="ClanCardRequests"/>; the faction and team scopes are not held), expires
/// on the server clock and counts against the asker's quota. A target's accepting reply moves the units from the
/// replier to the asker in the request's one transaction, never below zero; "gift_requested" and "gift_received"
/// messages go to the box of those concerned.
/// </summary>
public static class GiftRoutes
{
    public const int QuotaCount = 3;
    public static readonly TimeSpan QuotaWindow = TimeSpan.FromHours(8);
    public const long MaxExpirySeconds = 7 * 24 * 3600;
    public const int MaxItems = 10, MaxTargets = 50;

    sealed record Item(string ItemId, long Units, string Json);

    public static WireObject New(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        // Only the account itself asks in its name: a request moves cards to it, and a clan request speaks for it.
        var me = Callers.Own(call, tx, mode, id);
        long now = call.Now.ToUnixTimeSeconds();
        long expiry = call.Whole("expiry", 24 * 3600, 1, MaxExpirySeconds);
        var scope = call.First("request_from") ?? "users";
        if (scope is "faction" or "team") throw new NimbrelError(404, "E_NO_GROUP", "The stand-in holds no " + scope + " for this account");
        if (scope is not ("users" or "friends" or "clan")) throw NimbrelError.BadRequest("\"request_from\" is friends, users, faction, clan or team");
        var items = Items(call.First("items"));
        if (items.Count == 0) throw NimbrelError.BadRequest("A gift request asks for at least one item");
        if (scope == "clan")
        {
            if (items.Count != 1) throw NimbrelError.BadRequest("A clan request asks for one card");
            return ClanCardRequests.New(tx, me, items[0].ItemId, items[0].Units, now, expiry, () => CheckQuota(tx, me, now));
        }
        var targets = Targets(tx, call.First("users"), me);
        // A request to friends without names goes to every friend.
        if (targets.Count == 0 && scope == "friends")
            targets = tx.Rows("SELECT b FROM friend_edges WHERE a = @p0 ORDER BY b LIMIT @p1", me, MaxTargets).Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToList();
        if (targets.Count == 0) throw NimbrelError.BadRequest(scope == "friends" ? "A gift request to friends needs a friend" : "A gift request needs its users");

        CheckQuota(tx, me, now);
        var requestId = Guid.NewGuid().ToString("N");
        string itemsJson = "[" + string.Join(",", items.Select(i => i.Json)) + "]";
        tx.Execute("INSERT INTO gift_requests (id, sender, items, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, 1)", requestId, me, itemsJson, now, now + expiry);
        foreach (var t in targets) tx.Execute("INSERT INTO gift_targets (request_id, account_id, answered) VALUES (@p0, @p1, 0)", requestId, t);
        var extra = new WireRaw(itemsJson);
        foreach (var t in targets)
            Notify(tx, t, "gift_requested", new WireObject().Set("from", From(tx, me)).Set("req_id", requestId).Set("extra", extra)
                .Set("expiry_time", new WireObject().Set("timestamp", now + expiry)));
        return new WireObject().Set("request_id", requestId)
            .Set("request", new WireObject().Set("expiry_time", new WireObject().Set("timestamp", now + expiry)).Set("extra", extra))
            .Set("extra_info", new WireObject().Set("targets", targets.Count));
    }

    /// <summary>At most <see cref="QuotaCount"/> requests per account in the window; the refusal says when the next one is free.</summary>
    static void CheckQuota(NimbrelTransaction tx, long me, long now)
    {
        var recent = tx.Rows("SELECT created FROM gift_requests WHERE sender = @p0 AND created > @p1 ORDER BY created", me, now - (long)QuotaWindow.TotalSeconds);
        if (recent.Count < QuotaCount) return;
        long freeAt = Convert.ToInt64(recent[0][0], CultureInfo.InvariantCulture) + (long)QuotaWindow.TotalSeconds;
        throw new NimbrelError(429, "E_GIFT_QUOTA_EXCEEDED", "Too many gift requests")
        {
            ExtraData = new WireObject().Set("remaining_time", Math.Max(1, freeAt - now)),
        };
    }

    public static WireObject Reply(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        // Only the account itself answers: an accepting reply takes its own cards.
        var me = Callers.Own(call, tx, mode, id);
        var requestId = call.First("request_id") ?? throw NimbrelError.BadRequest("\"request_id\" is required");
        var resp = call.First("resp");
        if (resp is not ("accept" or "deny")) throw NimbrelError.BadRequest("\"resp\" is accept or deny");
        if (ClanCardRequests.IsClanRequest(tx, requestId))
            return ClanCardRequests.Reply(tx, me, requestId, resp == "accept", call.First("items"), call.Now.ToUnixTimeSeconds(), call.First("change_id"));
        var row = tx.Rows("SELECT sender, items, expires, open FROM gift_requests WHERE id = @p0", requestId).FirstOrDefault()
            ?? throw new NimbrelError(404, "E_GIFT_REQUEST_NOT_FOUND", "No such gift request");
        long sender = Convert.ToInt64(row[0], CultureInfo.InvariantCulture);
        long expires = Convert.ToInt64(row[2], CultureInfo.InvariantCulture);
        if (tx.Long("SELECT answered FROM gift_targets WHERE request_id = @p0 AND account_id = @p1", requestId, me) is not { } answered)
            throw new NimbrelError(403, "E_GIFT_NOT_A_TARGET", "This gift request was not sent to you");
        if (answered != 0 || !Accounts.Flag(row[3]) || expires <= call.Now.ToUnixTimeSeconds())
            throw new NimbrelError(409, "E_GIFT_REQUEST_CLOSED", "This gift request is answered, closed or expired");
        tx.Execute("UPDATE gift_targets SET answered = 1 WHERE request_id = @p0 AND account_id = @p1", requestId, me);
        if (resp == "accept")
        {
            // What moves is what was asked for; the replier's own list, when sent, must not ask for more.
            var asked = Items((string)row[1]!);
            foreach (var item in asked)
            {
                InventoryRoutes.Take(tx, me, item.ItemId, item.Units);
                InventoryRoutes.Add(tx, sender, item.ItemId, item.Units);
            }
            tx.Execute("UPDATE gift_requests SET open = 0 WHERE id = @p0", requestId);
            Notify(tx, sender, "gift_received", new WireObject().Set("from", From(tx, me)).Set("req_id", requestId).Set("extra", new WireRaw((string)row[1]!)));
        }
        return new WireObject().Set("extra_info", new WireObject().Set("resp", resp));
    }

    public static WireObject List(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, 100);
        string order = call.First("sort") == "desc" ? "DESC" : "ASC";
        var rows = tx.Rows("SELECT r.id, r.sender, r.items, r.expires FROM gift_requests r JOIN gift_targets t ON t.request_id = r.id " +
                           "WHERE t.account_id = @p0 AND t.answered = 0 AND r.open = 1 AND r.expires > @p1 ORDER BY r.created " + order + ", r.id LIMIT @p2 OFFSET @p3",
            me, call.Now.ToUnixTimeSeconds(), limit, start);
        var list = new List<object?>();
        foreach (var r in rows)
            list.Add(new WireObject().Set("id", r[0]).Set("user", SessionRoutes.Public(tx, Convert.ToInt64(r[1], CultureInfo.InvariantCulture)))
                .Set("expiry_time", new WireObject().Set("timestamp", Convert.ToInt64(r[3], CultureInfo.InvariantCulture)))
                .Set("extra", new WireRaw((string)r[2]!)));
        return new WireObject().Set("requests", list);
    }

    /// <summary>A gift request from one account to another, with its message (the stand-in's own greeting uses it).</summary>
    public static string Ask(NimbrelTransaction tx, long from, long to, string itemId, long units, long now, long expiry)
    {
        var requestId = Guid.NewGuid().ToString("N");
        var itemsJson = "[" + WireJson.Write(new WireObject().Set("item_id", itemId).Set("units", units).Set("processed", false).Set("auto_process", false)) + "]";
        tx.Execute("INSERT INTO gift_requests (id, sender, items, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, 1)", requestId, from, itemsJson, now, now + expiry);
        tx.Execute("INSERT INTO gift_targets (request_id, account_id, answered) VALUES (@p0, @p1, 0)", requestId, to);
        Notify(tx, to, "gift_requested", new WireObject().Set("from", From(tx, from)).Set("req_id", requestId).Set("extra", new WireRaw(itemsJson))
            .Set("expiry_time", new WireObject().Set("timestamp", now + expiry)));
        return requestId;
    }

    /// <summary>A gift given outright by the stand-in on an account's behalf: the units credited, with its message.</summary>
    public static void Give(NimbrelTransaction tx, long from, long to, string itemId, long units)
    {
        InventoryRoutes.Add(tx, to, itemId, units);
        var itemsJson = "[" + WireJson.Write(new WireObject().Set("item_id", itemId).Set("units", units).Set("processed", false).Set("auto_process", false)) + "]";
        Notify(tx, to, "gift_received", new WireObject().Set("from", From(tx, from)).Set("req_id", Guid.NewGuid().ToString("N")).Set("extra", new WireRaw(itemsJson)));
    }

    /// <summary>Gifts sent outright; no caller of the game sends them.</summary>
    public static WireObject Send() => throw new NimbrelError(501, "E_NOT_SUPPORTED", "Gifts are only given in answer to a request");

    static WireObject From(NimbrelTransaction tx, long account) =>
        new WireObject().Set("mode", SessionRoutes.PrimaryMode(tx, account)).Set("id", SessionRoutes.PrimaryId(tx, account)).Set("attribs", SessionRoutes.Public(tx, account));

    static void Notify(NimbrelTransaction tx, long account, string type, WireObject inner) =>
        tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", account,
            WireJson.Write(new WireObject().Set("event", new WireObject().Set("type", type).Set("event", inner))));

    /// <summary>The asked items in the flat incoming form; each names a catalogue item and 1 or more units.</summary>
    static List<Item> Items(string? json)
    {
        var list = new List<Item>();
        if (string.IsNullOrEmpty(json)) return list;
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (list.Count >= MaxItems) throw NimbrelError.BadRequest("Too many items");
                // The outgoing form nests the attributes under "item"; the stored form is flat.
                var attrs = e.TryGetProperty("item", out var nested) && nested.ValueKind == JsonValueKind.Object ? nested : e;
                // A card request names its item and quantity as the game's gift data does ("item", "quantity").
                var itemId = InventoryRoutes.ItemId((attrs.TryGetProperty("item_id", out var named) ? named : attrs.GetProperty("item")).GetString() ?? "");
                long units = (attrs.TryGetProperty("units", out var u) ? u : attrs.GetProperty("quantity")).GetInt64();
                if (units < 1 || units > InventoryRoutes.MaxUnitsPerChange) throw new NimbrelError(400, "E_INVALID_UNITS", "A gift moves 1 or more units");
                list.Add(new Item(itemId, units, WireJson.Write(new WireObject().Set("item_id", itemId).Set("units", units)
                    .Set("processed", false).Set("auto_process", false))));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw NimbrelError.BadRequest("\"items\" is a JSON list of items with \"item_id\" and \"units\"");
        }
        return list;
    }

    static List<long> Targets(NimbrelTransaction tx, string? json, long me)
    {
        var targets = new List<long>();
        if (string.IsNullOrEmpty(json)) return targets;
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (targets.Count >= MaxTargets) throw NimbrelError.BadRequest("Too many users");
                var account = Accounts.Find(tx, e.GetProperty("mode").GetString() ?? "", e.GetProperty("id").GetString() ?? "");
                if (account != me && !targets.Contains(account)) targets.Add(account);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw NimbrelError.BadRequest("\"users\" is a JSON list of objects with \"mode\" and \"id\"");
        }
        return targets;
    }
}
