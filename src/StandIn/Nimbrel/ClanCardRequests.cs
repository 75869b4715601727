using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// A clan gift request: a member asks his clan for cards of one fighter ("ch_" items of the catalogue). Each
/// accepting reply moves the replier's units to the asker in the reply's one transaction, after checking that
/// both are members of the request's clan, that the replier is not the asker, that the request is still open
/// and that the units stay within what is still asked for. The request and each donation are written to the
/// clan's feed by the server, so every member reads the same bar; the donor's own post of his line adds none.
/// </summary>
public static class ClanCardRequests
{
    public const long MaxCardsPerRequest = 10;
    /// <summary>How long the seeded fixture requests stay open.</summary>
    public const long FixtureExpirySeconds = 7 * 24 * 3600;
    const string CardPrefix = "ch_";

    /// <summary>The fixture requester and card of each open fixture clan: a starter card every new profile holds.</summary>
    static readonly string[] FixtureCards = ["ch_Hathra", "ch_Tobbrin"];
    public const long FixtureUnits = 2;

    public static bool IsClanRequest(NimbrelTransaction tx, string requestId) =>
        tx.Long("SELECT COUNT(*) FROM clan_card_requests WHERE request_id = @p0", requestId) > 0;

    /// <summary>A new request of the asker to his own clan: one card item, 1 to <see cref="MaxCardsPerRequest"/> units, one open request at a time.</summary>
    public static WireObject New(NimbrelTransaction tx, long me, string itemId, long units, long now, long expiry, Action checkQuota)
    {
        var clan = ClanRoutes.MembershipOf(tx, me)?.Clan ?? throw new NimbrelError(403, "E_GROUP_CLAN_MEMBERSHIP_INVALID", "Only a clan member asks his clan");
        if (tx.Scalar("SELECT name FROM inventory_items WHERE id = @p0", itemId) is not string name || !name.StartsWith(CardPrefix, StringComparison.Ordinal))
            throw NimbrelError.BadRequest("A clan asks only for fighter cards");
        if (units < 1 || units > MaxCardsPerRequest) throw new NimbrelError(400, "E_INVALID_UNITS", "A card request asks for 1 to " + MaxCardsPerRequest + " cards");
        if (tx.Long("SELECT COUNT(*) FROM clan_card_requests c JOIN gift_requests r ON r.id = c.request_id " +
                    "WHERE r.sender = @p0 AND c.clan_id = @p1 AND r.open = 1 AND r.expires > @p2 AND c.received < c.asked", me, clan, now) > 0)
            throw new NimbrelError(409, "E_GIFT_REQUEST_OPEN", "Your last card request is still open");
        checkQuota();
        var id = Insert(tx, clan, me, itemId, units, now, now + expiry);
        return new WireObject().Set("request_id", id)
            .Set("request", new WireObject().Set("expiry_time", new WireObject().Set("timestamp", now + expiry)).Set("extra", new WireRaw(ItemsJson(itemId, units))))
            .Set("extra_info", new WireObject().Set("targets", Math.Max(0, (tx.Long("SELECT COUNT(*) FROM clan_members WHERE clan_id = @p0", clan) ?? 1) - 1)));
    }

    static string ItemsJson(string itemId, long units) =>
        "[" + WireJson.Write(new WireObject().Set("item_id", itemId).Set("units", units).Set("processed", false).Set("auto_process", true)) + "]";

    static string Insert(NimbrelTransaction tx, string clan, long sender, string itemId, long units, long created, long expires)
    {
        var id = Guid.NewGuid().ToString("N");
        tx.Execute("INSERT INTO gift_requests (id, sender, items, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, 1)", id, sender, ItemsJson(itemId, units), created, expires);
        tx.Execute("INSERT INTO clan_card_requests (request_id, clan_id, item_id, asked, received) VALUES (@p0, @p1, @p2, @p3, 0)", id, clan, itemId, units);
        ClanRoutes.Record(tx, clan, sender, "GIFT_REQUESTED", new WireObject().Set("request", RequestObject(tx, id, sender, itemId, units, created, expires)),
            DateTimeOffset.FromUnixTimeSeconds(created));
        return id;
    }

    /// <summary>The request as the feed carries it: id, times, the asker and the card with its quantity.</summary>
    static WireObject RequestObject(NimbrelTransaction tx, string id, long sender, string itemId, long units, long created, long expires) =>
        new WireObject().Set("id", id).Set("expiry_time", new WireObject().Set("timestamp", expires)).Set("req_time", new WireObject().Set("timestamp", created))
            .Set("sender", new WireObject().Set("attribs", SessionRoutes.Public(tx, sender)))
            .Set("extra", new List<object?> { new WireObject().Set("item", new WireObject().Set("item", itemId).Set("quantity", units)) });

    /// <summary>
    /// A member's answer. Accepting moves the units (the reply's own item list may name fewer than remain, never
    /// more, and only the asked card); refusing moves nothing. A refused reply changes nothing at all.
    /// </summary>
    /// <param name="changeId">The donor's id of this donation: sent again (its answer lost), it is answered as taken
    /// without a second card, even once the request has closed.</param>
    public static WireObject Reply(NimbrelTransaction tx, long me, string requestId, bool accept, string? itemsJson, long now, string? changeId = null)
    {
        var row = tx.Rows("SELECT r.sender, r.expires, r.open, c.clan_id, c.item_id, c.asked, c.received, r.created FROM gift_requests r " +
                          "JOIN clan_card_requests c ON c.request_id = r.id WHERE r.id = @p0", requestId).FirstOrDefault()
                  ?? throw new NimbrelError(404, "E_GIFT_REQUEST_NOT_FOUND", "No such gift request");
        long sender = Whole(row[0]), expires = Whole(row[1]), asked = Whole(row[5]), received = Whole(row[6]), created = Whole(row[7]);
        string clan = (string)row[3]!, itemId = (string)row[4]!;
        if (accept && !string.IsNullOrEmpty(changeId))
        {
            if (changeId.Length > ChangeIds.MaxLength) throw NimbrelError.BadRequest("Bad change id");
            if (tx.Long("SELECT COUNT(*) FROM inventory_requests WHERE account_id = @p0 AND request_id = @p1", me, changeId) > 0)
                return new WireObject().Set("extra_info", new WireObject().Set("resp", "accept").Set("received", received).Set("asked", asked).Set("repeated", true));
            // Written in the donation's transaction: a refused one leaves no id behind.
            tx.Execute("INSERT INTO inventory_requests (account_id, request_id) VALUES (@p0, @p1)", me, changeId);
        }
        if (ClanRoutes.MembershipOf(tx, me)?.Clan != clan) throw new NimbrelError(403, "E_GROUP_CLAN_MEMBERSHIP_INVALID", "Only a member of the asker's clan answers");
        if (sender == me) throw new NimbrelError(403, "E_GIFT_OWN_REQUEST", "Nobody gives to his own request");
        if (!Accounts.Flag(row[2]) || expires <= now || received >= asked) throw new NimbrelError(409, "E_GIFT_REQUEST_CLOSED", "This gift request is answered, closed or expired");
        if (!accept) return new WireObject().Set("extra_info", new WireObject().Set("resp", "deny"));
        long units = Units(itemsJson, itemId);
        // Guarded in the statement: two replies at once never pass what was asked.
        if (tx.Execute("UPDATE clan_card_requests SET received = received + @p0 WHERE request_id = @p1 AND received + @p0 <= asked", units, requestId) == 0)
            throw new NimbrelError(409, "E_GIFT_REQUEST_CLOSED", "More cards than are still asked for");
        InventoryRoutes.Take(tx, me, itemId, units);
        InventoryRoutes.Add(tx, sender, itemId, units);
        if (received + units >= asked) tx.Execute("UPDATE gift_requests SET open = 0 WHERE id = @p0", requestId);
        var response = new WireObject().Set("id", Guid.NewGuid().ToString("D")).Set("reply_time", new WireObject().Set("timestamp", now))
            .Set("respondent", new WireObject().Set("attribs", SessionRoutes.Public(tx, me)))
            .Set("extra", new List<object?> { new WireObject().Set("item", new WireObject().Set("item", itemId).Set("quantity", units)) });
        ClanRoutes.Record(tx, clan, me, "GIFT_RECEIVED",
            new WireObject().Set("request", RequestObject(tx, requestId, sender, itemId, asked, created, expires)).Set("response", response), DateTimeOffset.FromUnixTimeSeconds(now));
        return new WireObject().Set("extra_info", new WireObject().Set("resp", "accept").Set("received", received + units).Set("asked", asked));
    }

    const string Requested = "GIFT_REQUESTED", Received = "GIFT_RECEIVED";

    public static bool IsCardLine(string type) =>
        type.Equals(Requested, StringComparison.OrdinalIgnoreCase) || type.Equals(Received, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A member's post of a card line. His donation's line was written with his reply, so a post for a reply he
    /// made is answered and adds nothing; a request line, or a donation he never made, is refused.
    /// </summary>
    public static void ConfirmPostedLine(NimbrelTransaction tx, string clan, long actor, string type, string extraJson)
    {
        if (!type.Equals(Received, StringComparison.OrdinalIgnoreCase))
            throw new NimbrelError(403, "E_GIFT_REQUEST_LINE", "Card requests reach the feed with the request itself");
        var requestId = RequestIdOf(extraJson) ?? throw NimbrelError.BadRequest("A donation line names its request");
        if (tx.Scalar("SELECT clan_id FROM clan_card_requests WHERE request_id = @p0", requestId) as string != clan
            || !tx.Rows("SELECT extra FROM clan_activities WHERE clan_id = @p0 AND creator = @p1 AND type = @p2", clan, actor, Received)
                .Any(r => RequestIdOf(r[0] as string) == requestId))
            throw new NimbrelError(404, "E_GIFT_REPLY_NOT_FOUND", "No donation of yours answers this request");
    }

    /// <summary>The "id" of a card line's "request" object; none when the text holds no such object.</summary>
    static string? RequestIdOf(string? extraJson)
    {
        if (string.IsNullOrEmpty(extraJson)) return null;
        try
        {
            using var doc = JsonDocument.Parse(extraJson);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("request", out var r) && r.ValueKind == JsonValueKind.Object
                   && r.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    static long Whole(object? v) => Convert.ToInt64(v, CultureInfo.InvariantCulture);

    /// <summary>The units a reply gives: its first item's quantity ("units" or "quantity"), 1 without a list; another item is refused.</summary>
    static long Units(string? itemsJson, string itemId)
    {
        if (string.IsNullOrEmpty(itemsJson)) return 1;
        try
        {
            using var doc = JsonDocument.Parse(itemsJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() == 0) return 1;
            if (doc.RootElement.GetArrayLength() > 1) throw NimbrelError.BadRequest("A donation gives one card kind");
            var e = doc.RootElement[0];
            var attrs = e.TryGetProperty("item", out var nested) && nested.ValueKind == JsonValueKind.Object ? nested : e;
            var named = attrs.TryGetProperty("item_id", out var a) ? a.GetString() : attrs.TryGetProperty("item", out var b) ? b.GetString() : null;
            if (named == null || InventoryRoutes.ItemId(named) != itemId) throw NimbrelError.BadRequest("A donation gives the card asked for");
            var n = attrs.TryGetProperty("units", out var u) ? u : attrs.TryGetProperty("quantity", out var q) ? q : default;
            long units = n.ValueKind == JsonValueKind.Number ? n.GetInt64() : n.ValueKind == JsonValueKind.String && long.TryParse(n.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 1;
            if (units < 1 || units > MaxCardsPerRequest) throw new NimbrelError(400, "E_INVALID_UNITS", "A donation gives 1 or more cards");
            return units;
        }
        catch (JsonException) { throw NimbrelError.BadRequest("\"items\" is a JSON list of items"); }
    }

    /// <summary>
    /// Each open fixture clan holds one open request of a fixture member for a starter card; one that has closed or
    /// expired is replaced when the stand-in starts.
    /// </summary>
    public static void Seed(NimbrelTransaction tx, ClanFixtures.Fixture fixture, DateTimeOffset now)
    {
        long at = now.ToUnixTimeSeconds();
        int n = 0;
        foreach (var c in fixture.Clans)
        {
            if (c.Npc || c.Membership != "open") continue;
            var card = FixtureCards[n++ % FixtureCards.Length];
            var clan = ClanFixtures.IdOf(c.Name);
            var asker = c.Members.Concat(c.CoLeaders).Select(u => Accounts.TryFind(tx, "username", u))
                .FirstOrDefault(a => a is { } id && ClanRoutes.MembershipOf(tx, id)?.Clan == clan);
            if (asker is not { } sender || tx.Scalar("SELECT id FROM inventory_items WHERE name = @p0", card) is not string itemId) continue;
            if (tx.Long("SELECT COUNT(*) FROM clan_card_requests c JOIN gift_requests r ON r.id = c.request_id " +
                        "WHERE r.sender = @p0 AND c.clan_id = @p1 AND r.open = 1 AND r.expires > @p2 AND c.received < c.asked", sender, clan, at) > 0) continue;
            // Asked as the stand-in starts: the newest entry of the clan's story until somebody speaks.
            Insert(tx, clan, sender, itemId, FixtureUnits, at, at + FixtureExpirySeconds);
        }
    }
}
