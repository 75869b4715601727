/*
 * Answers requests for clan storage, clan scores, factions and group-held items straight from
 * database tables. A public handler picks its route by the number and text of the path segments,
 * turns the group id into its stored form, settles which account acts, and then reads or writes
 * through the transaction it is given. The class keeps no state between calls, so what one step
 * leaves for the next is in the tables. Refusals leave as thrown NimbrelError values, which is why
 * the checks stand before the writes they guard. The private helpers expect an id already resolved
 * to its stored key, not the text from the path.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// What a group holds besides its members: a clan's storage and scores, the factions, and a group's items. All of
/// it is for members only; the client names the acting member, so membership is checked here on every call.
/// </summary>
public static class GroupRoutes
{
    /// <summary>
    /// Counts the entries of one write, not what the clan already has stored: 500 entries pass and
    /// 501 are refused.
    /// </summary>
    public const int MaxStates = 500;

    /// <summary>Any standard id form to the stored 32 digits.</summary>
    static string? Key(string text)
    {
        // The length test refuses surrounding blanks, which TryParseExact would otherwise trim
        // away. The result is lower case without punctuation, so
        // "{AAAAAAAA-BBBB-CCCC-DDDD-EEEEEEEEEEEE}" becomes "aaaaaaaabbbbccccddddeeeeeeeeeeee" and
        // all accepted spellings match the same row.
        foreach (var format in (string[])["N", "D", "B", "P"])
            if (text.Length == text.Trim().Length && Guid.TryParseExact(text, format, out var g)) return g.ToString("N");
        // Null instead of an exception lets ClanKey and FactionKey answer a malformed id with the
        // same 404 as an unknown one.
        return null;
    }

    /// <summary>
    /// A malformed id fails the pattern first and never reaches the database. Use the returned key
    /// in later queries, because the path text may be in another form that matches no row.
    /// </summary>
    static string ClanKey(NimbrelTransaction tx, string text) =>
        Key(text) is { } k && tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0", k) > 0 ? k : throw new NimbrelError(404, "E_GROUP_NOT_FOUND", "No such clan");

    static string FactionKey(NimbrelTransaction tx, string text) =>
        Key(text) is { } k && tx.Long("SELECT COUNT(*) FROM factions WHERE id = @p0", k) > 0 ? k : throw new NimbrelError(404, "E_GROUP_NOT_FOUND", "No such faction");

    /// <summary>
    /// The prefix is put before both field names, so "sender:" reads "sender:mode" and "sender:id".
    /// This finds the account that the call names; it does not show that the caller is that
    /// account, so callers pass the result through Callers.Own.
    /// </summary>
    static long Actor(NimbrelCall call, NimbrelTransaction tx, string prefix = "") =>
        Accounts.Find(tx, call.First(prefix + "mode") ?? throw new NimbrelError(403, "E_GROUP_NOT_MEMBER", "Group data is for its members: name the member"),
            call.First(prefix + "id") ?? throw new NimbrelError(403, "E_GROUP_NOT_MEMBER", "Group data is for its members: name the member"));

    /// <summary>The group of a type and id, checked to exist and to have the account as a member.</summary>
    static string MemberGroup(NimbrelTransaction tx, string type, string id, long account)
    {
        // Each branch resolves the id before the member check, so an unknown group gives 404 and a
        // known one without the account is refused by that check. The type is compared by exact
        // case.
        switch (type)
        {
            case "clan":
                var clan = ClanKey(tx, id);
                ClanRoutes.RequireMember(tx, clan, account);
                return clan;
            case "faction":
                var faction = FactionKey(tx, id);
                RequireFactionMember(tx, faction, account);
                return faction;
        }
        throw NimbrelError.NotFound("No such group type");
    }

    // ---- clan storage ----

    public static WireObject Storage(NimbrelCall call, NimbrelTransaction tx)
    {
        // Segment 2 is the group type, 3 the group id and 4 the version. They are read before the
        // length is tested, so this handler must be given paths of at least five segments.
        var s = call.Segments;
        if (s[2] != "clan") throw NimbrelError.NotFound("Only clans keep storage");
        var clan = ClanKey(tx, s[3]);
        // The version is part of what identifies a state: the same key under two versions is two
        // separate rows.
        var version = s[4];
        // The keys listing names no member: it shows key names only, never values.
        if (s.Length == 6 && s[5] == "keys" && !call.IsPost)
            return new WireObject().Set("version", version).Set("keys",
                tx.Rows("SELECT skey FROM clan_storage WHERE clan_id = @p0 AND version = @p1 ORDER BY skey", clan, version).Select(r => (object?)r[0]).ToList());
        if (s.Length != 5) throw NimbrelError.NotFound("No such route");
        // Ownership and membership are settled here for both directions, which is why ReadStates
        // takes no actor and makes no check of its own.
        var actor = Callers.Own(call, tx, Actor(call, tx));
        ClanRoutes.RequireMember(tx, clan, actor);
        return call.IsPost ? WriteStates(call, tx, clan, actor, version) : ReadStates(call, tx, clan, version);
    }

    static WireObject ReadStates(NimbrelCall call, NimbrelTransaction tx, string clan, string version)
    {
        // Null means no filter, so a call without "keys" gets all states of the version. An empty
        // set is different: it matches nothing.
        HashSet<string>? wanted = null;
        if (call.First("keys") is { } keysText)
        {
            // The JSON text "null" deserializes to null and is treated as an empty list, giving an
            // empty "states" and not the full set. Repeated names collapse in the set.
            try { wanted = [.. JsonSerializer.Deserialize<string[]>(keysText) ?? []]; }
            catch (JsonException) { throw NimbrelError.BadRequest("\"keys\" is a JSON list of texts"); }
        }
        var states = new List<object?>();
        // The filter runs over the rows in memory, so states come back in key order and not in the
        // order asked for. A wanted key that is not stored is left out without an error.
        foreach (var r in tx.Rows("SELECT skey, svalue, last_modified FROM clan_storage WHERE clan_id = @p0 AND version = @p1 ORDER BY skey", clan, version))
            if (wanted == null || wanted.Contains((string)r[0]!))
                states.Add(new WireObject().Set("key", r[0]).Set("value", new WireRaw((string)r[1]!)).Set("last_modified", r[2]));
        return new WireObject().Set("version", version).Set("states", states);
    }

    /// <summary>A write is checked against its SHA-1 and refused while another member holds the clan's lock.</summary>
    static WireObject WriteStates(NimbrelCall call, NimbrelTransaction tx, string clan, long actor, string version)
    {
        // The lock is tested before the body is looked at, so a member who is locked out gets that
        // refusal even if the states are malformed too.
        ClanRoutes.RequireLockAllows(call, tx, clan, actor);
        var states = call.First("states") ?? throw NimbrelError.BadRequest("\"states\" missing");
        // A missing method counts as "sha1". The comparison is by exact case, so "SHA1" is
        // refused.
        if ((call.First("checksum_method") ?? "sha1") != "sha1") throw NimbrelError.BadRequest("Only the sha1 checksum is known");
        // The sum covers the UTF-8 bytes of the field as received, before parsing, so spacing
        // matters: {"a":1} and {"a": 1} have different sums.
        var sum = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(states)));
        // Hex digits may be in either case. A missing checksum is null, which equals no sum, so it
        // is refused as a mismatch.
        if (!string.Equals(sum, call.First("checksum"), StringComparison.OrdinalIgnoreCase))
            throw new NimbrelError(400, "E_STORAGE_CHECKSUM_MISMATCH", "Checksum does not match the states");
        var entries = StorageRoutes.ParseStates(states);
        if (entries.Count > MaxStates) throw NimbrelError.BadRequest("Too many states in one write");
        // Taken once, so all states of one write carry the same modification time, in the table
        // and in the answer.
        string stamp = NimbrelCall.FormatDate(call.Now);
        var updated = new List<object?>();
        foreach (var (key, value) in entries)
        {
            // A bad key may turn up after earlier entries have been written, so a refused write
            // leaves nothing behind only if the transaction is rolled back when the error leaves
            // this method.
            if (key.Length == 0 || key.Length > 200) throw NimbrelError.BadRequest("A state key has 1 to 200 letters");
            // An update that touches no row means that the key is new for this clan and version,
            // and only then is a row inserted.
            if (tx.Execute("UPDATE clan_storage SET svalue = @p0, last_modified = @p1 WHERE clan_id = @p2 AND version = @p3 AND skey = @p4", value, stamp, clan, version, key) == 0)
                tx.Execute("INSERT INTO clan_storage (clan_id, version, skey, svalue, last_modified) VALUES (@p0, @p1, @p2, @p3, @p4)", clan, version, key, value, stamp);
            updated.Add(new WireObject().Set("key", key).Set("value", new WireRaw(value)).Set("last_modified", stamp));
        }
        return new WireObject().Set("version", version).Set("updated_states", updated);
    }

    // ---- clan scores ----

    static WireObject ClanScores(NimbrelTransaction tx, string clan)
    {
        var scores = new WireObject();
        foreach (var s in tx.Rows("SELECT name, value FROM clan_scores WHERE clan_id = @p0 ORDER BY name", clan))
            scores.Set((string)s[0]!, new WireRaw(WireJson.Floating(Convert.ToDouble(s[1], CultureInfo.InvariantCulture))));
        // As in every clan answer: a client that reads these scores keeps the members' trophy sum, not the plain "rank".
        ClanRoutes.AddMemberAggregates(tx, clan, scores);
        return new WireObject().Set("profile_scores", scores);
    }

    /// <summary>
    /// GET ".../user/{m}/{id}" reads, POST ".../set" changes by "+n", "-n" or a value; a change of "+0" (or "-0") is a
    /// read and writes nothing. A member changes them in his own name. Written in the owner's name, they are taken from
    /// another member only as a read: only the owner himself changes them in his name. The answer carries every score.
    /// </summary>
    public static WireObject Scores(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        if (s[2] != "clan" || s[4] != "user") throw NimbrelError.NotFound("Only clans keep group scores");
        var clan = ClanKey(tx, s[3]);
        // This is the account in the path, which need not be the one making the call;
        // Callers.IsOwn tells the two apart below.
        var named = Accounts.Find(tx, s[5], s[6]);
        // A rival clan's member may add one defence win ("x10": "+1") to a clan of his league group, in his own name only.
        bool rivalWin = ClanRoutes.MembershipOf(tx, named)?.Clan != clan && call.IsPost && s.Length == 8 && s[7] == "set"
                        && Callers.IsOwn(call, tx, named) && RivalWin(call, tx, clan, named);
        bool readOnly = false;
        // A rival's win skips the member checks, since the rival is not in this clan. RivalWin has
        // by then limited the call to a single "+1", so readOnly can stay false.
        if (!rivalWin)
        {
            ClanRoutes.RequireMember(tx, clan, named);
            // Someone else's name in the path makes the call read-only. Three things must then
            // hold: the named account is a member, it is the clan's owner, and the caller is a
            // member too.
            readOnly = !Callers.IsOwn(call, tx, named);
            if (readOnly)
            {
                if (named != ClanRoutes.OwnerOf(tx, clan)) throw Callers.NotYours();
                ClanRoutes.RequireMember(tx, clan, Callers.Caller(call, tx));
            }
        }
        if (s.Length == 7 && !call.IsPost) return ClanScores(tx, clan);
        if (s.Length != 8 || s[7] != "set" || !call.IsPost) throw NimbrelError.NotFound("No such route");
        // The count is of all fields sent, including the two that the loop below skips.
        Bounds.PerCall(call.Fields.Count, "scores");
        // All texts are parsed before the first write, so one bad value refuses the call with no
        // score changed. A list is used because a field sent twice means two changes, applied in
        // order.
        var changes = new List<(string Name, ScoreChange Change)>();
        foreach (var (name, values) in call.Fields)
        {
            if (name is "secret_key" or "league_id") continue;
            Bounds.Name(name, "score");
            foreach (var text in values) changes.Add((name, ScoreChange.Parse(text)));
        }
        // Only a relative zero passes. A plain "0" is not relative: it would set the score to
        // zero, so it is refused here.
        if (readOnly && changes.Any(c => !c.Change.Relative || c.Change.Value != 0))
            throw new NimbrelError(403, "E_NOT_YOUR_ACCOUNT", "Only the owner changes the clan's scores in his name; another member reads them with \"+0\"");
        foreach (var (name, change) in changes)
        {
            // Without this skip, "+0" on a score the clan does not have would insert a row for it.
            if (change.Relative && change.Value == 0) continue;
            // The value is read anew for each change, so a second change to a name builds on the
            // first: for a score not yet held, "+2" and then "+3" insert 2 and update it to 5.
            var old = tx.Scalar("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = @p1", clan, name);
            double current = old == null ? 0 : Convert.ToDouble(old, CultureInfo.InvariantCulture);
            double next = change.From(current);
            if (old == null) tx.Execute("INSERT INTO clan_scores (clan_id, name, value) VALUES (@p0, @p1, @p2)", clan, name, next);
            else tx.Execute("UPDATE clan_scores SET value = @p0 WHERE clan_id = @p1 AND name = @p2", next, clan, name);
        }
        // Also true when the list is empty, as for a POST that carries only "secret_key", because
        // All holds on an empty list.
        call.ChangedNothing = changes.All(c => c.Change.Relative && c.Change.Value == 0);
        return ClanScores(tx, clan);
    }

    /// <summary>
    /// True when the call changes only "x10" by "+1" and the actor's clan shares a league group with the clan in a
    /// running league; false when it asks anything else (the member check then refuses it).
    /// </summary>
    static bool RivalWin(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        // Flattens the fields to one pair per value, so "x10" sent twice gives two pairs and fails
        // the one-element pattern below.
        var changes = call.Fields.Where(f => f.Key is not ("secret_key" or "league_id")).SelectMany(f => f.Value.Select(v => (f.Key, v))).ToList();
        // The text itself is compared, not the parsed number: "1" or "+1.0" does not qualify.
        if (changes is not [("x10", "+1")]) return false;
        // An actor without a clan, or already in this one, cannot be a rival.
        if (ClanRoutes.MembershipOf(tx, actor)?.Clan is not { } own || own == clan) return false;
        // Joins the league table to itself: "a" is the actor's clan and "b" the target clan,
        // paired where league, segment and member type agree. One shared league that is running
        // now is enough.
        foreach (var r in tx.Rows("SELECT a.league_id FROM league_members a JOIN league_members b ON a.league_id = b.league_id AND a.segment = b.segment " +
                                  "AND a.member_type = b.member_type WHERE a.member_type = 'groups:clan' AND a.member_id = @p0 AND b.member_id = @p1", own, clan))
            if (call.Events.Find(Convert.ToInt64(r[0], CultureInfo.InvariantCulture)) is { } league && league.Running(call.Now)) return true;
        return false;
    }

    // ---- factions ----

    static WireObject FactionObject(NimbrelTransaction tx, string faction)
    {
        // Taking the first row relies on the id being a stored key that exists; callers get it
        // from FactionKey or from the factions table itself.
        var r = tx.Rows("SELECT name, description, geo_auto_allocate FROM factions WHERE id = @p0", faction)[0];
        return new WireObject().Set("id", faction).Set("name", r[0]).Set("description", r[1])
            .Set("member_count", tx.Long("SELECT COUNT(*) FROM faction_members WHERE faction_id = @p0", faction) ?? 0)
            .Set("geo_auto_allocate", Accounts.Flag(r[2]));
    }

    static void RequireFactionMember(NimbrelTransaction tx, string faction, long account)
    {
        if (tx.Long("SELECT COUNT(*) FROM faction_members WHERE faction_id = @p0 AND account_id = @p1", faction, account) == 0)
            throw new NimbrelError(403, "E_GROUP_NOT_MEMBER", "Not a member of this faction");
    }

    /// <summary>List, details, join and leave (one faction per user), the feed (members post) and messages (members only).</summary>
    public static WireObject Faction(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        bool post = call.IsPost;
        // The guards include the HTTP method, so a known path with the wrong method matches no
        // case and ends in the 404 after the switch.
        switch (s.Length)
        {
            // Must stay ahead of the next case, which would take "list" for a faction id and
            // answer 404.
            case 3 when s[2] == "list" && !post:
                return new WireObject().Set("factions", tx.Rows("SELECT id FROM factions ORDER BY name").Select(r => (object?)FactionObject(tx, (string)r[0]!)).ToList());
            case 3 when !post: return new WireObject().Set("faction", FactionObject(tx, FactionKey(tx, s[2])));
            case 7 when s[3] == "user" && s[6] == "join" && post:
            {
                var faction = FactionKey(tx, s[2]);
                var account = Callers.Own(call, tx, s[4], s[5]);
                // Counts memberships in any faction, so joining the same faction again is also a
                // 409. To change faction, a user has to leave first.
                if (tx.Long("SELECT COUNT(*) FROM faction_members WHERE account_id = @p0", account) > 0)
                    throw new NimbrelError(409, "E_GROUP_ALREADY_MEMBER", "Already in a faction");
                tx.Execute("INSERT INTO faction_members (faction_id, account_id, joined) VALUES (@p0, @p1, @p2)", faction, account, call.Now.ToUnixTimeSeconds());
                return [];
            }
            case 7 when s[3] == "user" && s[6] == "leave" && post:
            {
                var faction = FactionKey(tx, s[2]);
                var account = Callers.Own(call, tx, s[4], s[5]);
                // Without this check, leaving a faction one is not in would delete nothing and
                // still look like a success.
                RequireFactionMember(tx, faction, account);
                tx.Execute("DELETE FROM faction_members WHERE faction_id = @p0 AND account_id = @p1", faction, account);
                return [];
            }
            case 4 when s[3] == "activities" && !post:
            {
                var faction = FactionKey(tx, s[2]);
                long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, 100);
                // Times are whole seconds, so entries may tie; rowid puts the later insert first
                // and keeps the pages steady. With start 20 and limit 20 the answer holds the 21st
                // to 40th newest.
                var rows = tx.Rows("SELECT id, creator, type, extra, created FROM faction_activities WHERE faction_id = @p0 ORDER BY created DESC, rowid DESC LIMIT @p1 OFFSET @p2",
                    faction, limit, start);
                return new WireObject().Set("activities", rows.Select(r => (object?)ActivityRoutes.Entry(tx, r, "faction")).ToList());
            }
            case 4 when s[3] == "activities" && post:
            {
                var faction = FactionKey(tx, s[2]);
                var actor = Callers.Own(call, tx, Actor(call, tx));
                RequireFactionMember(tx, faction, actor);
                var (type, _, extra) = ActivityRoutes.ReadPost(call);
                AddFactionActivity(tx, faction, actor, type, extra, call.Now);
                return [];
            }
            case 5 when s[3] == "msg" && s[4] == "post" && post:
            {
                var faction = FactionKey(tx, s[2]);
                var sender = Callers.Own(call, tx, Actor(call, tx, "sender:"));
                RequireFactionMember(tx, faction, sender);
                var msg = ActivityRoutes.JsonObjectText(call.First("msg") ?? throw NimbrelError.BadRequest("\"msg\" is required"), "msg");
                // A message is stored as an activity of its own type, so the feed listing above
                // returns it among the other entries.
                AddFactionActivity(tx, faction, sender, "FACTION_MSG", msg, call.Now);
                return [];
            }
        }
        throw NimbrelError.NotFound("No such route");
    }

    static void AddFactionActivity(NimbrelTransaction tx, string faction, long creator, string type, string extra, DateTimeOffset now) =>
        tx.Execute("INSERT INTO faction_activities (id, faction_id, creator, type, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            Guid.NewGuid().ToString("N"), faction, creator, type, extra, now.ToUnixTimeSeconds());

    // ---- group inventory ----

    static WireObject GroupItem(NimbrelTransaction tx, string type, string group, string id)
    {
        // Starts from the catalogue entry and lays the group's holding over it. An item the group
        // does not hold is still answered, with 0 units.
        var item = InventoryRoutes.CatalogueItem(InventoryRoutes.CatalogueRow(tx, id));
        var held = tx.Rows("SELECT units, attribs, resources, location FROM group_items WHERE group_type = @p0 AND group_id = @p1 AND item_id = @p2", type, group, id).FirstOrDefault();
        // The catalogue's own "attribs" are removed first, so the answer shows those of the
        // group's holding instead.
        item.RemoveAll(p => p.Key == "attribs");
        item.Set("attribs", InventoryRoutes.TextObject(held?[1] as string));
        item.Set("units", held == null ? 0L : Convert.ToInt64(held[0], CultureInfo.InvariantCulture));
        item.Set("resources", InventoryRoutes.WholeObject(held?[2] as string));
        item.Set("location", InventoryRoutes.TextObject(held?[3] as string));
        item.Set("blocked", false);
        return item;
    }

    static void Add(NimbrelTransaction tx, string type, string group, string id, long units)
    {
        // The limit is part of the update's condition, so test and change are one statement and
        // the sum is never stored above the limit. With a limit of 100 and 95 held, adding 10
        // needs units <= 90, so no row changes.
        if (tx.Execute("UPDATE group_items SET units = units + @p0 WHERE group_type = @p1 AND group_id = @p2 AND item_id = @p3 AND units <= @p4",
                units, type, group, id, InventoryRoutes.MaxHolding - units) > 0) return;
        // No row changed for one of two reasons: the holding is full or it does not exist. A row
        // found here means full; otherwise the insert below creates it.
        if (tx.Long("SELECT COUNT(*) FROM group_items WHERE group_type = @p0 AND group_id = @p1 AND item_id = @p2", type, group, id) > 0)
            throw new NimbrelError(400, "E_INVENTORY_LIMIT", "The holding would pass its limit");
        // The insert does not test the limit, so units must not exceed InventoryRoutes.MaxHolding
        // when this is called.
        tx.Execute("INSERT INTO group_items (group_type, group_id, item_id, units, attribs) VALUES (@p0, @p1, @p2, @p3, '{}')", type, group, id, units);
    }

    static void Take(NimbrelTransaction tx, string type, string group, string id, long units)
    {
        // The condition keeps a holding from going below zero: with 3 held, taking 5 changes no
        // row. A missing row gives the same 402. Taking the last unit leaves the row at 0, with
        // its attributes kept.
        if (tx.Execute("UPDATE group_items SET units = units - @p0 WHERE group_type = @p1 AND group_id = @p2 AND item_id = @p3 AND units >= @p0", units, type, group, id) == 0)
            throw new NimbrelError(402, "E_INSUFFICIENT_UNITS", "Not enough units of the item");
    }

    /// <summary>
    /// "inventory/groups/{type}/{gid}/user/{m}/{id}/list|credit|debit|transfer|item/{iid}": the user inventory's rules
    /// with the group as holder; the initiator must be a member, and a transfer goes to a member of the same group.
    /// </summary>
    public static WireObject Inventory(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        if (s.Length < 8 || s[4] != "user") throw NimbrelError.NotFound("No such route");
        string type = s[2];
        var account = Callers.Own(call, tx, s[5], s[6]);
        // From here on the queries use this stored key, since segment 3 may spell the id in
        // another form.
        var group = MemberGroup(tx, type, s[3], account);
        string verb = s[7];
        if (s.Length == 8 && verb == "list" && !call.IsPost)
        {
            // Rows come in the order in which they were inserted, and items whose units have
            // fallen to 0 are still listed.
            var ids = tx.Rows("SELECT item_id FROM group_items WHERE group_type = @p0 AND group_id = @p1 ORDER BY rowid", type, group).Select(r => (string)r[0]!).ToList();
            return new WireObject().Set("items", ids.Select(i => (object?)GroupItem(tx, type, group, i)).ToList());
        }
        if (!call.IsPost) throw NimbrelError.NotFound("No such route");
        if (s.Length == 9 && verb == "item")
        {
            var itemId = InventoryRoutes.ItemId(s[8]);
            InventoryRoutes.CatalogueRow(tx, itemId);
            // Held means that a row exists, even at 0 units, so the attributes of a used-up item
            // can still be changed.
            var held = tx.Rows("SELECT attribs, resources, location FROM group_items WHERE group_type = @p0 AND group_id = @p1 AND item_id = @p2", type, group, itemId).FirstOrDefault()
                       ?? throw new NimbrelError(404, "E_ITEM_NOT_HELD", "The group holds no such item");
            // Attributes fall back to "{}" when the merge gives null, while resources and location
            // may be stored as null.
            tx.Execute("UPDATE group_items SET attribs = @p0, resources = @p1, location = @p2 WHERE group_type = @p3 AND group_id = @p4 AND item_id = @p5",
                InventoryRoutes.Merge(call, "attribs", held[0], false) ?? "{}", InventoryRoutes.Merge(call, "resources", held[1], true),
                InventoryRoutes.Merge(call, "location", held[2], false), type, group, itemId);
            return new WireObject().Set("item", GroupItem(tx, type, group, itemId));
        }
        if (s.Length != 8 || verb is not ("credit" or "debit" or "transfer")) throw NimbrelError.NotFound("No such route");
        var id = InventoryRoutes.ItemId(call.First("item_id") ?? throw NimbrelError.BadRequest("\"item_id\" is required"));
        var row = InventoryRoutes.CatalogueRow(tx, id);
        long units = InventoryRoutes.Units(call);
        // A change reported as repeated is not applied again, yet the call goes on to the normal
        // answer with the current holding. Item and units are checked before this, so a malformed
        // repeat is still refused.
        if (!ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Inventory))
        {
            switch (verb)
            {
                case "credit": Add(tx, type, group, id, units); break;
                case "debit": Take(tx, type, group, id, units); break;
                default:
                    if (call.First("target_type") != "user") throw NimbrelError.BadRequest("Group items are transferred to a user");
                    var receiver = InventoryRoutes.TransferTarget(call, tx);
                    // The catalogue row carries the most units allowed in one transfer; the
                    // Infinite value stands for no cap and must be tested first.
                    long maxTransfer = Convert.ToInt64(row[9], CultureInfo.InvariantCulture);
                    if (maxTransfer != InventoryRoutes.Infinite && units > maxTransfer) throw new NimbrelError(400, "E_TRANSFER_LIMIT", "Too many units for one transfer");
                    // Called only for its refusal: it throws when the receiver is not in this
                    // group, before any units move.
                    MemberGroup(tx, type, s[3], receiver);
                    // Units leave the group before the receiver gets them, so a group that holds
                    // too few throws here and nothing is credited.
                    Take(tx, type, group, id, units);
                    InventoryRoutes.Add(tx, receiver, id, units);
                    break;
            }
        }
        return new WireObject().Set("item", GroupItem(tx, type, group, id));
    }
}
