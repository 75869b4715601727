/*
 * Answers the clan routes of the wire API from SQL tables, inside the transaction the caller
 * passes in. Dispatch picks a handler by path segments and verb, and resolves the clan key and the
 * acting account before the handler runs. A handler first checks role or membership, then reads
 * and checks its fields, then writes, and often answers with the clan freshly read through
 * ClanObject. The clan_members rows are the shared state: member counts, the owner, ranks and
 * summed trophies are worked out from them at each read. Record adds to the feed, Tell queues a
 * message for one account, and the clan_locks row guards one shared attribute.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Clans kept for real. The client names only the actor, so every rule is the server's: one clan per user, member
/// counts within the clan's bound, roles ranked owner, co_leader, member, rookie (owner and co-leaders answer
/// requests, remove and promote below their own rank; only the owner updates the bounds, deletes or transfers, and
/// transfers or dissolves before leaving), unique names, bounded attributes, and a clan lock with one holder.
/// </summary>
public static class ClanRoutes
{
    /// <summary>
    /// Lengths count UTF-16 units. MaxPage caps a page of search results or activities and also the
    /// number of request ids one call may answer.
    /// </summary>
    public const int MaxNameLength = 30, MinNameLength = 3, MaxDescriptionLength = 500, MaxAttributes = 32, MaxAttributeName = 100;
    /// <summary>
    /// MaxMembers is the ceiling for both member bounds a client may send; DefaultMaxMembers
    /// applies when a new clan names no maximum.
    /// </summary>
    public const int MaxAttributeValue = 4000, DefaultMaxMembers = 30, MaxMembers = 50, MaxPage = 100;
    /// <summary>
    /// Both lives are added in whole seconds to the creation time, so a request made at second 1000
    /// expires at 605800. Rows are not removed at expiry; the queries pass over them by comparing
    /// "expires" with the current time.
    /// </summary>
    public static readonly TimeSpan RequestLife = TimeSpan.FromDays(7), InviteLife = TimeSpan.FromDays(7);
    /// <summary>
    /// Counts the entries of the list as sent, before duplicates are dropped.
    /// </summary>
    public const int MaxInvitees = 50;
    /// <summary>
    /// Seconds. A lock request without a timeout gets the default, and the maximum bounds what a
    /// client may ask for in one go.
    /// </summary>
    public const long DefaultLockSeconds = 60, MaxLockSeconds = 3600;
    /// <summary>A lock outlives its end by the client's grace, so a client that still counts itself the holder is never overtaken.</summary>
    public const long LockGraceSeconds = 10;

    /// <summary>
    /// The order is the ranking, highest first: Rank returns the index, and removal, promotion and
    /// demotion compare those numbers. Reordering or inserting a role changes who may act on whom.
    /// The whole array also serves as the allowed list where any member will do.
    /// </summary>
    public static readonly string[] Roles = ["owner", "co_leader", "member", "rookie"];
    /// <summary>
    /// Join treats "open" as immediate entry and "closed" as entry by request; the remaining value
    /// admits by invitation.
    /// </summary>
    static readonly string[] Memberships = ["open", "closed", "invite"];
    // Fields that steer a request; they never become clan attributes.
    static readonly HashSet<string> ControlFields = ["secret_key", "mode", "id", "replace_attrs", "force"];
    /// <summary>
    /// Each entry is also the literal name of a column in the clans table, because Update joins it
    /// into its SQL text. Add a name here only if that column exists, and give it a check in
    /// ReadAttributes; names ending in "_count" are stored as numbers.
    /// </summary>
    static readonly HashSet<string> Columns = ["name", "description", "image_url", "membership", "max_member_count", "min_member_count"];

    /// <summary>
    /// A smaller number is a higher rank: owner 0, co_leader 1, member 2, rookie 3. An unknown role
    /// gets 4, below all real ones, which is how ChangeRole recognises a role that does not exist.
    /// </summary>
    static int Rank(string role) => Array.IndexOf(Roles, role) is var i and >= 0 ? i : Roles.Length;

    /// <summary>
    /// The cases are tried from top to bottom, so the fixed words must stand before the cases that
    /// read the same segment as a clan id. Arguments are evaluated left to right: an unknown clan
    /// is refused before the actor is looked up. A path or verb that matches no case ends in the
    /// not-found error.
    /// </summary>
    public static WireObject Dispatch(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        bool post = call.IsPost;
        switch (s.Length)
        {
            case 3 when s[2] == "list" && !post: return List(tx);
            case 3 when s[2] == "search" && post: return Search(call, tx);
            case 3 when s[2] == "roles" && !post: return ListRoles();
            case 6 when s[2] == "user" && s[5] == "new" && post: return Create(call, tx, Callers.Own(call, tx, s[3], s[4]));
            case 6 when s[2] == "user" && s[5] == "invites" && !post: return ListInvites(call, tx, Callers.Own(call, tx, s[3], s[4]));
            // Takes any other third segment as a clan id. A GET on "search" lands here too and is
            // refused as an unknown clan, since the word does not parse as an id.
            case 3 when !post: return new WireObject().Set("clan", ClanObject(tx, Clan(tx, s[2])));
            case 3 when post: return Update(call, tx, Clan(tx, s[2]), Acting(call, tx));
            case 4 when s[3] == "delete" && post: return Delete(call, tx, Clan(tx, s[2]), Acting(call, tx));
            case 4 when s[3] == "members" && !post: return Members(tx, Clan(tx, s[2]));
            case 4 when s[3] == "admins" && !post: return Admins(tx, Clan(tx, s[2]));
            case 4 when s[3] == "invites" && post: return SendInvites(call, tx, Clan(tx, s[2]), Acting(call, tx));
            case 4 when s[3] == "activities" && !post: return Activities(call, tx, Clan(tx, s[2]));
            case 4 when s[3] == "activities" && post: return PostActivity(call, tx, Clan(tx, s[2]), Acting(call, tx));
            // The sender is named by the fields "sender:mode" and "sender:id", where the other
            // posts with an actor in their fields use plain "mode" and "id".
            case 5 when s[3] == "msg" && s[4] == "post" && post: return PostMessage(call, tx, Clan(tx, s[2]), Acting(call, tx, "sender:"));
            // Adding and removing admins come as one request, so the server cannot tell which is meant; it refuses both.
            case 4 when s[3] == "admins" && post: throw new NimbrelError(400, "E_NOT_SUPPORTED", "Admins change through promotion and demotion");
            case 5 when s[3] == "membership" && s[4] == "requests" && !post: return ListRequests(call, tx, Clan(tx, s[2]), Acting(call, tx));
            case 5 when s[3] == "membership" && s[4] == "requests" && post: return AnswerRequests(call, tx, Clan(tx, s[2]), Acting(call, tx));
            case 7 when s[3] == "user" && s[6] == "join" && post: return Join(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[4], s[5]));
            case 7 when s[3] == "user" && s[6] == "leave" && post: return Leave(tx, Clan(tx, s[2]), Callers.Own(call, tx, s[4], s[5]), call.Now);
            case 7 when s[3] == "user" && s[6] == "remove" && post: return Remove(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[4], s[5]));
            // The lock's GETs change state: they are answered afresh every time, never from a cache.
            case 7 when s[3] == "user" && s[6] == "lock" && !post: return Lock(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[4], s[5]));
            case 7 when s[3] == "user" && s[6] == "unlock" && !post: return Unlock(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[4], s[5]));
            // In the transfer, promote and demote paths the caller's identity sits directly after
            // the clan id, at segments 3 and 4, without the word "user" before it. The member
            // acted on comes from the fields.
            case 7 when s[5] == "ownership" && s[6] == "transfer" && post: return Transfer(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[3], s[4]));
            case 6 when s[5] is "promote" or "demote" && post: return ChangeRole(call, tx, Clan(tx, s[2]), Callers.Own(call, tx, s[3], s[4]), s[5] == "promote");
        }
        throw NimbrelError.NotFound("No such route");
    }

    // ---- reading ----

    /// <summary>A clan id in the client's path form (32 digits, or any standard form) to the stored 32-digit key.</summary>
    static string Clan(NimbrelTransaction tx, string text)
    {
        // The key stays null until one format fits. TryParseExact tolerates surrounding white
        // space, so the Trim comparison is what refuses padded text. ToString("N") gives
        // lower-case digits, the form in which Create and the fixtures store ids, so upper-case or
        // hyphenated input finds the same row.
        string? key = null;
        foreach (var format in (string[])["N", "D", "B", "P"])
            if (text.Length == text.Trim().Length && Guid.TryParseExact(text, format, out var g)) { key = g.ToString("N"); break; }
        // Text that is no GUID and a GUID without a clan get the same answer. Handlers rely on
        // this check when they read the clan's row without testing that it exists.
        if (key == null || tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0", key) == 0) throw new NimbrelError(404, "E_GROUP_NOT_FOUND", "No such clan");
        return key;
    }

    /// <summary>The acting member the fields name, refused unless it is the caller.</summary>
    static long Acting(NimbrelCall call, NimbrelTransaction tx, string prefix = "") => Callers.Own(call, tx, Actor(call, tx, prefix));

    /// <summary>
    /// Resolves the account that the two fields name, without checking that it is the caller.
    /// Acting adds that check; Target uses this method bare, because there the fields name somebody
    /// else.
    /// </summary>
    static long Actor(NimbrelCall call, NimbrelTransaction tx, string prefix = "") =>
        Accounts.Find(tx, call.First(prefix + "mode") ?? throw NimbrelError.BadRequest("\"" + prefix + "mode\" is required"),
            call.First(prefix + "id") ?? throw NimbrelError.BadRequest("\"" + prefix + "id\" is required"));

    /// <summary>The account's clan and role, if any: membership lives only in the clan tables.</summary>
    public static (string Clan, string Role)? MembershipOf(NimbrelTransaction tx, long account) =>
        tx.Rows("SELECT clan_id, role FROM clan_members WHERE account_id = @p0", account) is [var r] ? ((string)r[0]!, (string)r[1]!) : null;

    /// <summary>
    /// Null means the account is not in this clan, even if it is in another one; MembershipOf
    /// answers the wider question.
    /// </summary>
    static string? RoleIn(NimbrelTransaction tx, string clan, long account) =>
        tx.Scalar("SELECT role FROM clan_members WHERE clan_id = @p0 AND account_id = @p1", clan, account) as string;

    /// <summary>The actor's role in the clan, refused unless it is one of the allowed ones.</summary>
    static string RequireRole(NimbrelTransaction tx, string clan, long account, params string[] allowed)
    {
        // An outsider and a member of too low a role get different error codes. Passing Roles as
        // the allowed list admits every stored role and simply hands back which one it is.
        var role = RoleIn(tx, clan, account) ?? throw new NimbrelError(403, "E_GROUP_NOT_MEMBER", "Not a member of this clan");
        if (!allowed.Contains(role)) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "The role " + role + " may not do that");
        return role;
    }

    /// <summary>
    /// For actions open to every rank, where the role itself does not matter.
    /// </summary>
    public static void RequireMember(NimbrelTransaction tx, string clan, long account) =>
        _ = RoleIn(tx, clan, account) ?? throw new NimbrelError(403, "E_GROUP_NOT_MEMBER", "Not a member of this clan");

    /// <summary>
    /// Counted from the rows each time, so there is no stored counter to keep in step when members
    /// come and go.
    /// </summary>
    static long Count(NimbrelTransaction tx, string clan) => tx.Long("SELECT COUNT(*) FROM clan_members WHERE clan_id = @p0", clan) ?? 0;

    /// <summary>
    /// Null when no member has the owner role. That can happen to a fixture clan: its listed owner
    /// is skipped if the account is missing or already belongs to another clan.
    /// </summary>
    public static long? OwnerOf(NimbrelTransaction tx, string clan) =>
        tx.Long("SELECT account_id FROM clan_members WHERE clan_id = @p0 AND role = 'owner'", clan);

    /// <summary>
    /// The column holds one flat JSON object of strings to strings; a stored JSON null reads as no
    /// attributes.
    /// </summary>
    static Dictionary<string, string> Attributes(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];

    /// <summary>A profile's "groups": its clan under "clan" when it has one.</summary>
    public static WireObject GroupsOf(NimbrelTransaction tx, long account) =>
        MembershipOf(tx, account) is { } m ? new WireObject().Set("clan", ClanObject(tx, m.Clan)) : [];

    /// <summary>A clan as every clan answer gives it: emblem and tag in its attributes, trophies in its scores.</summary>
    internal static WireObject ClanObject(NimbrelTransaction tx, string clan)
    {
        // Indexing the first row needs an existing clan and throws otherwise. Delete therefore has
        // to build its copy of this object before it removes the row.
        var r = tx.Rows("SELECT name, description, image_url, membership, min_member_count, max_member_count, attributes, npc FROM clans WHERE id = @p0", clan)[0];
        // Free attributes go into an object of their own, so a client's attribute name cannot
        // collide with the clan's fixed fields.
        var attributes = new WireObject();
        foreach (var (k, v) in Attributes((string)r[6]!)) attributes.Set(k, v);
        var o = new WireObject().Set("id", clan).Set("name", r[0]).Set("description", r[1]).Set("image_url", r[2]).Set("membership", r[3])
            .Set("attributes", attributes).Set("member_count", Count(tx, clan))
            .Set("admin_count", tx.Long("SELECT COUNT(*) FROM clan_members WHERE clan_id = @p0 AND role IN ('owner', 'co_leader')", clan) ?? 0)
            .Set("min_member_count", Convert.ToInt64(r[4], CultureInfo.InvariantCulture)).Set("max_member_count", Convert.ToInt64(r[5], CultureInfo.InvariantCulture))
            .Set("npc", Accounts.Flag(r[7]));
        // A clan without an owner simply lacks the "owner" field. The three flags beside the
        // attributes are constants and are not read from the account.
        if (OwnerOf(tx, clan) is { } owner)
            o.Set("owner", new WireObject().Set("attribs", SessionRoutes.Public(tx, owner)).Set("is_bot", false).Set("deleted", false).Set("locked", false));
        // Scores stored for the clan come first, in name order; the total computed from the
        // members is added after them. Both go through WireJson.Floating so that whole values take
        // the same number form as fractions.
        var scores = new WireObject();
        foreach (var s in tx.Rows("SELECT name, value FROM clan_scores WHERE clan_id = @p0 ORDER BY name", clan))
            scores.Set((string)s[0]!, new WireRaw(WireJson.Floating(Convert.ToDouble(s[1], CultureInfo.InvariantCulture))));
        AddMemberAggregates(tx, clan, scores);
        return o.Set("profile_scores", scores);
    }

    /// <summary>
    /// The clan's trophies are its members' summed ("sum_rank"), counted at each read so joins, leaves and fights
    /// are in it; clients read the aggregate over a plain "rank".
    /// </summary>
    internal static void AddMemberAggregates(NimbrelTransaction tx, string clan, WireObject scores)
    {
        // Members without a "rank" score drop out of the join and add nothing: scores of 100 and
        // 250 beside a member with none give 350. COALESCE turns the null sum of an empty set into
        // 0.
        var sum = tx.Scalar("SELECT COALESCE(SUM(p.value), 0) FROM profile_scores p JOIN clan_members m ON m.account_id = p.account_id " +
                            "WHERE m.clan_id = @p0 AND p.name = 'rank'", clan);
        scores.Set("sum_rank", new WireRaw(WireJson.Floating(Convert.ToDouble(sum ?? 0, CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// A member as his clan's list shows him: his public attributes, plus the event entries a rival clan's draw reads
    /// his entered defenders from.
    /// </summary>
    static WireObject MemberObject(NimbrelTransaction tx, long account, string role)
    {
        var attribs = SessionRoutes.Public(tx, account);
        // The entry is added when a string is stored for the account; otherwise the field is
        // absent instead of empty.
        if (tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, LockedAttribute) is string events) attribs.Set(LockedAttribute, events);
        return new WireObject().Set("attribs", attribs).Set("profile_scores", Accounts.Scores(tx, account)).Set("role", role);
    }

    /// <summary>
    /// Unlike Search this has no paging: each non-NPC clan is built in full, at the cost of several
    /// queries per clan.
    /// </summary>
    static WireObject List(NimbrelTransaction tx) =>
        new WireObject().Set("clans", tx.Rows("SELECT id FROM clans WHERE npc = 0 ORDER BY name").Select(r => (object?)ClanObject(tx, (string)r[0]!)).ToList());

    /// <summary>
    /// Queries "key op value" on the name ("=" exact, "~=" contains, either without regard to case), the membership,
    /// the member count and whole-number attributes (the comparisons); NPC clans are never listed.
    /// </summary>
    static WireObject Search(NimbrelCall call, NimbrelTransaction tx)
    {
        // ToList parses every query before a clan is read, so one malformed query refuses the
        // request even when nothing would match. With no queries at all, every non-NPC clan
        // passes.
        var tests = call.All("query").Select(ParseQuery).ToList();
        // "start" counts clans to skip and "limit" is at least 1, so a client cannot ask for the
        // total alone.
        long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, MaxPage);
        var hits = new List<string>();
        foreach (var r in tx.Rows("SELECT id FROM clans WHERE npc = 0 ORDER BY name"))
        {
            var clan = (string)r[0]!;
            if (tests.All(t => t(tx, clan))) hits.Add(clan);
        }
        // Paging comes after filtering, so total_count covers all hits: 45 hits with start 40 and
        // limit 20 give five clans and a total of 45. Full clan objects are built for the
        // requested page and not for the other hits.
        return new WireObject().Set("clans", hits.Skip((int)start).Take((int)limit).Select(c => (object?)ClanObject(tx, c)).ToList()).Set("total_count", (long)hits.Count);
    }

    /// <summary>
    /// Turns one query into a test that Search runs on each clan. The operator, key and value are
    /// fixed at parsing; the clan's own value is read when the test runs.
    /// </summary>
    static Func<NimbrelTransaction, string, bool> ParseQuery(string query)
    {
        if (query.Length > 200) throw NimbrelError.BadRequest("Query too long");
        // Two-character operators must come before their one-character parts. For
        // "member_count>=10" the match is ">=" with key "member_count" and value "10"; trying "="
        // first would give the key "member_count>".
        foreach (var op in (string[])[">=", "<=", "~=", "=", ">", "<"])
        {
            int at = query.IndexOf(op, StringComparison.Ordinal);
            // Skips an operator that is absent (-1) or stands first (0), because the key would be
            // empty. A query such as "=x" thus runs through the whole list and is refused below.
            if (at <= 0) continue;
            string key = query[..at], value = query[(at + op.Length)..];
            return (tx, clan) =>
            {
                // The key enters the SQL text in the first arm, which matches just three literal
                // column names. Any other key is looked up in the clan's attributes as a
                // dictionary key, case-sensitive, and gives null when the clan lacks it.
                string? have = key switch
                {
                    "name" or "membership" or "description" => tx.Scalar("SELECT " + key + " FROM clans WHERE id = @p0", clan) as string,
                    "member_count" => Count(tx, clan).ToString(CultureInfo.InvariantCulture),
                    "npc" => Accounts.Flag(tx.Scalar("SELECT npc FROM clans WHERE id = @p0", clan)) ? "True" : "False",
                    _ => Attributes((string)tx.Scalar("SELECT attributes FROM clans WHERE id = @p0", clan)!).GetValueOrDefault(key),
                };
                // A clan without the attribute fails the test whatever the operator, so an absent
                // value is not treated as zero or as empty text.
                if (have == null) return false;
                if (op == "~=") return have.Contains(value, StringComparison.OrdinalIgnoreCase);
                // Equality compares text even for numbers: "member_count=5" matches a count of 5,
                // "member_count=05" does not.
                if (op == "=") return string.Equals(have, value, StringComparison.OrdinalIgnoreCase);
                // The ordering operators compare numbers, so 9 is below 10, which a text
                // comparison would reverse. If either side is not a number the clan does not
                // match, and no error is raised.
                if (!double.TryParse(have, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ||
                    !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var b)) return false;
                return op switch { ">=" => a >= b, "<=" => a <= b, ">" => a > b, _ => a < b };
            };
        }
        throw NimbrelError.BadRequest("A query is key, operator, value");
    }

    /// <summary>
    /// Built from the Roles array, so the answer follows rank order. The description is the name
    /// with hyphens, "co-leader" for "co_leader"; permissions and conditions are sent empty.
    /// </summary>
    static WireObject ListRoles() =>
        new WireObject().Set("roles", Roles.Select(r => (object?)new WireObject().Set("name", r).Set("description", r.Replace('_', '-'))
            .Set("perms", new List<object?>()).Set("conditions", new WireObject())).ToList());

    /// <summary>
    /// Ordered by joining time, with the account id settling ties so the order is stable between
    /// calls. The fixtures give successive members joining times one millisecond apart, which keeps
    /// their listed order here.
    /// </summary>
    static WireObject Members(NimbrelTransaction tx, string clan) =>
        new WireObject().Set("members", tx.Rows("SELECT account_id, role FROM clan_members WHERE clan_id = @p0 ORDER BY joined, account_id", clan)
            .Select(r => (object?)MemberObject(tx, Convert.ToInt64(r[0], CultureInfo.InvariantCulture), (string)r[1]!)).ToList());

    /// <summary>
    /// Uses the same two roles as admin_count in ClanObject; change both together or the count and
    /// the list disagree.
    /// </summary>
    static WireObject Admins(NimbrelTransaction tx, string clan) =>
        new WireObject().Set("admins", tx.Rows("SELECT account_id FROM clan_members WHERE clan_id = @p0 AND role IN ('owner', 'co_leader') ORDER BY joined, account_id", clan)
            .Select(r => (object?)new WireObject().Set("attribs", SessionRoutes.Public(tx, Convert.ToInt64(r[0], CultureInfo.InvariantCulture)))).ToList());

    // ---- the clan's life ----

    static NimbrelError Invalid(string attr, string message) =>
        new(400, "E_GROUP_ATTR_VALIDATION_FAILED", message) { ExtraData = new WireObject().Set("attr", attr) };

    /// <summary>The attribute fields of a create or update: columns checked one by one, the rest bounded free attributes.</summary>
    static (Dictionary<string, string> Columns, Dictionary<string, string> Free) ReadAttributes(NimbrelCall call)
    {
        // Columns and free attributes are kept apart because they are stored differently: the
        // former in columns of their own, the latter together as one JSON text. Both hold raw
        // text; numbers are parsed later by the callers.
        var columns = new Dictionary<string, string>(StringComparer.Ordinal);
        var free = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, values) in call.Fields)
        {
            if (ControlFields.Contains(name) || values.Count == 0) continue;
            // When a field is sent several times, its last value counts.
            var value = values[^1];
            // Column values skip the generic length limits here; their own checks follow after the
            // loop.
            if (Columns.Contains(name)) { columns[name] = value; continue; }
            if (name.Length == 0 || name.Length > MaxAttributeName) throw Invalid(name, "Bad attribute name");
            if (value.Length > MaxAttributeValue) throw Invalid(name, "Attribute too long");
            free[name] = value;
        }
        // Bounds the attributes sent in this one request. Update has to check again after merging
        // them with the stored ones.
        if (free.Count > MaxAttributes) throw Invalid("attributes", "Too many attributes");
        // The minimum is measured without surrounding spaces and the maximum with them: a
        // two-letter name padded to five characters is still too short, and padding counts towards
        // the 30.
        if (columns.TryGetValue("name", out var n) && (n.Trim().Length < MinNameLength || n.Length > MaxNameLength)) throw Invalid("name", "A clan name has 3 to 30 letters");
        if (columns.TryGetValue("description", out var d) && d.Length > MaxDescriptionLength) throw Invalid("description", "Description too long");
        if (columns.TryGetValue("membership", out var m) && !Memberships.Contains(m)) throw Invalid("membership", "Membership is open, closed or invite");
        if (columns.TryGetValue("image_url", out var u))
        {
            // Translates the picture check's refusal into the attribute error, so the client
            // learns which field was at fault. Other kinds of exception pass through.
            try { Accounts.CheckPictureUrl(u); }
            catch (NimbrelError) { throw Invalid("image_url", "Bad image address"); }
        }
        // NumberStyles.None accepts digits alone, so "-1", "+5" and " 5" are refused; the accepted
        // range is 0 to 50. Create and Update depend on this when they call long.Parse without a
        // guard. How the two bounds relate is left to them, since one may be missing here.
        foreach (var key in (string[])["max_member_count", "min_member_count"])
            if (columns.TryGetValue(key, out var c) && (!long.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 0 || v > MaxMembers))
                throw Invalid(key, "A member count is a whole number up to " + MaxMembers);
        return (columns, free);
    }

    /// <summary>
    /// Compares the trimmed, upper-case form, so "Red Foxes" and "red foxes " count as the same
    /// name. "except" is the clan being renamed, which may keep its name or change just its case;
    /// Create has no such clan and passes null.
    /// </summary>
    static void RequireFreeName(NimbrelTransaction tx, string name, string? except)
    {
        if (tx.Long("SELECT COUNT(*) FROM clans WHERE name_key = @p0 AND id <> @p1", name.Trim().ToUpperInvariant(), except ?? "") > 0)
            throw new NimbrelError(409, "E_GROUP_NAME_EXISTS", "A clan has that name") { ExtraData = new WireObject().Set("attr", "name") };
    }

    /// <summary>
    /// Upholds one clan per account. Create and Join call it early so this refusal comes before
    /// others; AddMember calls it again for every way in.
    /// </summary>
    static void RequireNoClan(NimbrelTransaction tx, long account)
    {
        if (MembershipOf(tx, account) != null) throw new NimbrelError(409, "E_GROUP_ALREADY_MEMBER", "Already in a clan");
    }

    static WireObject Create(NimbrelCall call, NimbrelTransaction tx, long owner)
    {
        var (columns, free) = ReadAttributes(call);
        // The name is the one column a new clan must bring; the others have defaults below.
        if (!columns.TryGetValue("name", out var name)) throw Invalid("name", "A clan needs a name");
        RequireNoClan(tx, owner);
        RequireFreeName(tx, name, null);
        long max = columns.TryGetValue("max_member_count", out var mx) ? long.Parse(mx, CultureInfo.InvariantCulture) : DefaultMaxMembers;
        long min = columns.TryGetValue("min_member_count", out var mn) ? long.Parse(mn, CultureInfo.InvariantCulture) : 0;
        // Checked after the defaults are filled in: a minimum of 40 sent without a maximum fails
        // against the default of 30. A maximum of 0 is refused because the owner himself takes a
        // place.
        if (max < 1 || min > max) throw Invalid("max_member_count", "The member bounds do not fit");
        var id = Guid.NewGuid().ToString("N");
        // The name is stored as sent, while name_key holds the trimmed, upper-case form that
        // RequireFreeName searches. A clan that names no membership starts as "open".
        tx.Execute("INSERT INTO clans (id, name, name_key, description, image_url, membership, min_member_count, max_member_count, attributes, npc, created) " +
                   "VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7, @p8, 0, @p9)",
            id, name, name.Trim().ToUpperInvariant(), columns.GetValueOrDefault("description", ""), columns.GetValueOrDefault("image_url", ""),
            columns.GetValueOrDefault("membership", "open"), min, max, JsonSerializer.Serialize(free), call.Now.ToUnixTimeSeconds());
        // Must follow the insert, since AddMember reads the member bound from the clan's row. It
        // also closes any join requests the founder had open elsewhere.
        AddMember(tx, id, owner, "owner", call.Now);
        return new WireObject().Set("clan", ClanObject(tx, id));
    }

    /// <summary>
    /// Creation, open joins, invitations and accepted requests all pass through here, so the
    /// one-clan rule, the member bound and the closing of open requests hold for each. Writing the
    /// feed line is left to the caller.
    /// </summary>
    static void AddMember(NimbrelTransaction tx, string clan, long account, string role, DateTimeOffset now)
    {
        RequireNoClan(tx, account);
        var max = tx.Long("SELECT max_member_count FROM clans WHERE id = @p0", clan);
        // The count is taken before the insert: with a bound of 30 the thirtieth member gets in
        // (29 is below 30) and the next is refused.
        if (Count(tx, clan) >= max) throw new NimbrelError(409, "E_GROUP_FULL", "The clan is full");
        // "joined" is in milliseconds, unlike the other clan times, which are in seconds. It
        // orders the member list, so finer steps separate members who join within the same second.
        tx.Execute("INSERT INTO clan_members (clan_id, account_id, role, joined) VALUES (@p0, @p1, @p2, @p3)", clan, account, role, now.ToUnixTimeMilliseconds());
        // A member has no open requests elsewhere.
        tx.Execute("UPDATE clan_requests SET open = 0 WHERE account_id = @p0 AND open = 1", account);
    }

    static WireObject Update(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        var (columns, free) = ReadAttributes(call);
        // The cooperative targets' shared entry is every member's to write (under the lock); the rest is the leaders'.
        bool sharedEntryOnly = columns.Count == 0 && free.Count == 1 && free.ContainsKey(LockedAttribute) && call.First("replace_attrs") != "1";
        // Admits any member for now; the checks below use the returned role to decide what may be
        // changed. An outsider is refused here, before he can learn anything about the lock.
        var role = RequireRole(tx, clan, actor, Roles);
        // The lock binds leaders as well: while one member holds it, even the owner cannot write
        // this entry. With no lock held, any member's write passes.
        if (free.ContainsKey(LockedAttribute)) RequireLockAllows(call, tx, clan, actor);
        if (!sharedEntryOnly && role is not ("owner" or "co_leader")) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "The role " + role + " may not do that");
        // Sending a bound is enough to be refused, even if its value equals the stored one.
        if (role != "owner" && (columns.ContainsKey("max_member_count") || columns.ContainsKey("min_member_count")))
            throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "Only the owner changes the member bounds");
        // Passes the clan's own id, so resending the current name is no conflict.
        if (columns.TryGetValue("name", out var name)) RequireFreeName(tx, name, clan);
        var row = tx.Rows("SELECT min_member_count, max_member_count, attributes FROM clans WHERE id = @p0", clan)[0];
        // A bound that was not sent is taken from the stored row, so the check below sees the pair
        // as it will stand. With a stored minimum of 5, sending just a maximum of 4 is refused.
        long min = columns.TryGetValue("min_member_count", out var mn) ? long.Parse(mn, CultureInfo.InvariantCulture) : Convert.ToInt64(row[0], CultureInfo.InvariantCulture);
        long max = columns.TryGetValue("max_member_count", out var mx) ? long.Parse(mx, CultureInfo.InvariantCulture) : Convert.ToInt64(row[1], CultureInfo.InvariantCulture);
        // The maximum may not fall below the present membership: a clan of 20 can shrink its bound
        // to 20 but not to 19.
        if (max < 1 || min > max || max < Count(tx, clan)) throw Invalid("max_member_count", "The member bounds do not fit the clan");
        // With replace_attrs the new set starts empty and unsent attributes disappear; otherwise
        // the sent ones are laid over the stored ones, so omitting an attribute leaves it as it
        // was.
        var attributes = call.First("replace_attrs") == "1" ? [] : Attributes((string)row[2]!);
        foreach (var (k, v) in free) attributes[k] = v;
        // The merged set can pass the limit though the request alone did not: 30 stored and 3 new
        // ones make 33, over the 32 allowed.
        if (attributes.Count > MaxAttributes) throw Invalid("attributes", "Too many attributes");
        // The column name in the SQL text comes from the fixed Columns set, because ReadAttributes
        // puts no other name in this dictionary. Counts are converted so that they are written as
        // integers.
        foreach (var (key, value) in columns)
            tx.Execute("UPDATE clans SET " + key + " = @p0 WHERE id = @p1", key.EndsWith("_count", StringComparison.Ordinal) ? long.Parse(value, CultureInfo.InvariantCulture) : value, clan);
        // name_key has to change together with the name, or the uniqueness check would go on
        // guarding the old one.
        if (name != null) tx.Execute("UPDATE clans SET name_key = @p0 WHERE id = @p1", name.Trim().ToUpperInvariant(), clan);
        // Writes the resolved bounds whether or not they were sent; for an unsent one this repeats
        // the stored value.
        tx.Execute("UPDATE clans SET attributes = @p0, min_member_count = @p1, max_member_count = @p2 WHERE id = @p3", JsonSerializer.Serialize(attributes), min, max, clan);
        return new WireObject().Set("clan", ClanObject(tx, clan));
    }

    static WireObject Delete(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        RequireRole(tx, clan, actor, "owner");
        // An owner who is alone needs no "force"; with others still in the clan he must send it as
        // "1".
        if (Count(tx, clan) > 1 && call.First("force") != "1") throw new NimbrelError(409, "E_GROUP_NOT_EMPTY", "The clan still has members");
        // The members learn of it from the server, with the clan as it was; the owner has the answer.
        var dissolved = ClanObject(tx, clan);
        // Has to run before the rows are deleted, since the recipients are found through
        // clan_members. Each gets the same snapshot, with the member count from before the end.
        foreach (var r in tx.Rows("SELECT account_id FROM clan_members WHERE clan_id = @p0 AND account_id <> @p1", clan, actor))
            Notify(tx, Convert.ToInt64(r[0], CultureInfo.InvariantCulture), "clan_dissolved", dissolved);
        // Clears what hangs on the clan before its own row goes. A new table keyed by clan_id
        // belongs in this list, or its rows would outlive the clan.
        foreach (var table in (string[])["clan_members", "clan_requests", "clan_invites", "clan_locks", "clan_scores", "clan_storage", "clan_activities"])
            tx.Execute("DELETE FROM " + table + " WHERE clan_id = @p0", clan);
        // This table serves several kinds of group, so the rows are picked by type as well as id
        // and need a statement of their own.
        tx.Execute("DELETE FROM group_items WHERE group_type = 'clan' AND group_id = @p0", clan);
        tx.Execute("DELETE FROM clans WHERE id = @p0", clan);
        return new WireObject();
    }

    // ---- membership ----

    static WireObject Join(NimbrelCall call, NimbrelTransaction tx, string clan, long account)
    {
        // Comes first, so somebody already in a clan gets that answer whatever the clan's
        // membership or the invitation he sends.
        RequireNoClan(tx, account);
        var membership = (string)tx.Scalar("SELECT membership FROM clans WHERE id = @p0", clan)!;
        // A joiner may ask to start as a member; higher ranks come only by promotion.
        var role = call.First("role") is { Length: > 0 } asked ? asked : "rookie";
        // Applies on the invitation path too, although JoinInvited then gives the role stored with
        // the invitation and not the one asked for here.
        if (role is not ("member" or "rookie")) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "A new member starts as member or rookie");
        // An invitation id decides the outcome by itself: if it is not valid the join fails, even
        // for an open clan.
        if (call.First("invite_id") is { } invite) return JoinInvited(call, tx, clan, account, invite);
        if (membership == "open")
        {
            // AddMember throws when the clan is full, so the feed line after it is written for
            // actual joins only.
            AddMember(tx, clan, account, role, call.Now);
            Record(tx, clan, account, "CLAN_JOINED", new WireObject().Set("role", role).Set("clan_name", NameOf(tx, clan)), call.Now);
            return new WireObject();
        }
        if (membership != "closed") throw new NimbrelError(403, "E_GROUP_INVITE_ONLY", "This clan takes members by invitation only");
        // A full clan takes no new requests. A request reserves no place, though, so the count is
        // checked again when it is answered.
        if (Count(tx, clan) >= tx.Long("SELECT max_member_count FROM clans WHERE id = @p0", clan)) throw new NimbrelError(409, "E_GROUP_FULL", "The clan is full");
        long now = call.Now.ToUnixTimeSeconds();
        // Asking again while a request is still pending returns the same id and leaves its role
        // and expiry untouched. An expired or answered request does not count, and a fresh one is
        // made.
        var open = tx.Scalar("SELECT id FROM clan_requests WHERE clan_id = @p0 AND account_id = @p1 AND open = 1 AND expires > @p2", clan, account, now) as string;
        var id = open ?? Guid.NewGuid().ToString("N");
        if (open == null)
            tx.Execute("INSERT INTO clan_requests (id, clan_id, account_id, role, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, @p5, 1)",
                id, clan, account, role, now, now + (long)RequestLife.TotalSeconds);
        return new WireObject().Set("membership_request_id", id);
    }

    /// <summary>
    /// A join on the strength of an invitation: it must be the joiner's own, open, unexpired and for this clan; it
    /// opens any clan's door and gives the role it was sent with.
    /// </summary>
    static WireObject JoinInvited(NimbrelCall call, NimbrelTransaction tx, string clan, long account, string invite)
    {
        // Accepts the usual written forms of a GUID and brings them to the stored 32-digit form.
        var key = Guid.TryParse(invite, out var g) ? g.ToString("N") : throw Invalid("invite_id", "An invite id is a GUID");
        // All conditions sit in one query, so a used, expired or foreign invitation and one for
        // another clan give the same answer, without saying which condition failed.
        var row = tx.Rows("SELECT inviter, role FROM clan_invites WHERE id = @p0 AND clan_id = @p1 AND account_id = @p2 AND open = 1 AND expires > @p3",
            key, clan, account, call.Now.ToUnixTimeSeconds());
        if (row.Count == 0) throw new NimbrelError(404, "E_GROUP_INVITE_NOT_FOUND", "No open invitation of yours to this clan");
        var role = (string)row[0][1]!;
        long inviter = Convert.ToInt64(row[0][0], CultureInfo.InvariantCulture);
        // Runs before the invitation is closed: if the clan is full or the player already has a
        // clan, this throws first and the update that would use up the invitation is not reached.
        AddMember(tx, clan, account, role, call.Now);
        tx.Execute("UPDATE clan_invites SET open = 0 WHERE id = @p0", key);
        var extra = new WireObject().Set("role", role).Set("clan_name", NameOf(tx, clan)).Set("initiator", UserRef(tx, inviter));
        // The inviter may have left since; the feed line then names him without a role.
        if (RoleIn(tx, clan, inviter) is { } inviterRole) extra.Set("initiator_role", inviterRole);
        Record(tx, clan, account, "CLAN_JOINED", extra, call.Now);
        return new WireObject();
    }

    /// <summary>
    /// Owner and co-leaders invite players by identity; each invitee is told. A player already in this clan, the
    /// inviter himself and one already holding an open invitation here are passed over; an unknown one refuses all.
    /// </summary>
    static WireObject SendInvites(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        RequireRole(tx, clan, actor, "owner", "co_leader");
        var text = call.First("users") ?? throw NimbrelError.BadRequest("\"users\" is required");
        List<(string Mode, string Id)> users;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // ToList reads everything while the document is still open and inside the try, so a
            // wrong shape surfaces here and becomes a bad-request answer. A JSON null as mode or
            // id turns into empty text.
            users = doc.RootElement.EnumerateArray().Select(u => (u.GetProperty("mode").GetString() ?? "", u.GetProperty("id").GetString() ?? "")).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw NimbrelError.BadRequest("\"users\" is a list of objects with a mode and an id");
        }
        if (users.Count > MaxInvitees) throw NimbrelError.BadRequest("Too many invitees");
        var role = call.First("role") is { Length: > 0 } r ? r : "rookie";
        if (role is not ("member" or "rookie")) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "A new member starts as member or rookie");
        long now = call.Now.ToUnixTimeSeconds(), expires = now + (long)InviteLife.TotalSeconds;
        // The list is completed before the first insert, so an unknown player stops the request
        // before any invitation is written. Distinct works on accounts, so one player named by two
        // identities gets one invitation.
        foreach (var account in users.Select(u => Accounts.Find(tx, u.Mode, u.Id)).Distinct().ToList())
        {
            // Looks at this clan alone: a player who is in another clan can be invited, but must
            // leave that clan before JoinInvited lets him in.
            if (account == actor || RoleIn(tx, clan, account) != null) continue;
            // An expired or used invitation does not stand in the way of a new one.
            if (tx.Long("SELECT COUNT(*) FROM clan_invites WHERE clan_id = @p0 AND account_id = @p1 AND open = 1 AND expires > @p2", clan, account, now) > 0) continue;
            var id = Guid.NewGuid().ToString("N");
            tx.Execute("INSERT INTO clan_invites (id, clan_id, inviter, account_id, role, created, expires, open) VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, 1)",
                id, clan, actor, account, role, now, expires);
            // Tells the invitee the id he later sends back as "invite_id" when joining.
            Tell(tx, account, "clan_invite", new WireObject().Set("invite", InviteObject(id, now, expires)).Set("clan", ClanObject(tx, clan)));
        }
        return new WireObject();
    }

    /// <summary>
    /// Takes Unix seconds, as stored in clan_invites, and gives both times in the client's date
    /// format.
    /// </summary>
    static WireObject InviteObject(string id, long sent, long expires) => new WireObject().Set("id", id)
        .Set("sent_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(sent)))
        .Set("expiry_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(expires)));

    /// <summary>The caller's own open invitations, oldest first, each with its clan.</summary>
    static WireObject ListInvites(NimbrelCall call, NimbrelTransaction tx, long account)
    {
        var list = new List<object?>();
        foreach (var r in tx.Rows("SELECT id, clan_id, role, created, expires FROM clan_invites WHERE account_id = @p0 AND open = 1 AND expires > @p1 ORDER BY created, id",
                     account, call.Now.ToUnixTimeSeconds()))
            list.Add(InviteObject((string)r[0]!, Convert.ToInt64(r[3], CultureInfo.InvariantCulture), Convert.ToInt64(r[4], CultureInfo.InvariantCulture))
                .Set("clan", ClanObject(tx, (string)r[1]!)).Set("role", r[2]));
        return new WireObject().Set("clan_invites", list);
    }

    static WireObject Leave(NimbrelTransaction tx, string clan, long account, DateTimeOffset now)
    {
        var role = RequireRole(tx, clan, account, Roles);
        // Keeps a clan from losing its owner by this route, which matters because deletion and
        // transfer both demand the owner role.
        if (role == "owner") throw new NimbrelError(409, "E_GROUP_OWNER_CANNOT_LEAVE", "The owner transfers the clan or dissolves it before leaving");
        tx.Execute("DELETE FROM clan_members WHERE clan_id = @p0 AND account_id = @p1", clan, account);
        // A departed member could no longer unlock, since Unlock requires membership. Without
        // this, his lock would hold up the others until its end plus the grace.
        ReleaseLockOf(tx, clan, account);
        Record(tx, clan, account, "CLAN_LEFT", new WireObject().Set("prev_role", role).Set("clan_name", NameOf(tx, clan)), now);
        return new WireObject();
    }

    static WireObject ListRequests(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        // Requests show other players' profiles and scores, so they are read by the same two roles
        // that may answer them.
        RequireRole(tx, clan, actor, "owner", "co_leader");
        var list = new List<object?>();
        foreach (var r in tx.Rows("SELECT id, account_id, expires FROM clan_requests WHERE clan_id = @p0 AND open = 1 AND expires > @p1 ORDER BY created, id",
                     clan, call.Now.ToUnixTimeSeconds()))
        {
            long account = Convert.ToInt64(r[1], CultureInfo.InvariantCulture);
            list.Add(new WireObject().Set("request_id", r[0])
                .Set("user", new WireObject().Set("attribs", SessionRoutes.Public(tx, account)).Set("profile_scores", Accounts.Scores(tx, account)))
                .Set("expiry_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(r[2], CultureInfo.InvariantCulture)))));
        }
        return new WireObject().Set("membership_requests", list);
    }

    /// <summary>Answers requests; one that cannot be taken (gone, expired, its sender now elsewhere, the clan full) is reported, not fatal.</summary>
    static WireObject AnswerRequests(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        RequireRole(tx, clan, actor, "owner", "co_leader");
        var text = call.First("requests") ?? throw NimbrelError.BadRequest("\"requests\" is required");
        // An optional role applied to everyone accepted in this call; null leaves each player the
        // role stored with his request.
        var role = call.First("role") is { Length: > 0 } r ? r : null;
        if (role is not (null or "member" or "rookie")) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "A new member starts as member or rookie");
        List<(bool Accept, List<string> Ids)> answers;
        try
        {
            using var doc = JsonDocument.Parse(text);
            answers = doc.RootElement.EnumerateArray().Select(a => (a.GetProperty("accept").GetBoolean(),
                a.GetProperty("request_ids").EnumerateArray().Select(i => i.GetString() ?? "").ToList())).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw NimbrelError.BadRequest("\"requests\" is a list of answers");
        }
        // Adds up the ids across all groups: 60 accepted and 50 rejected make 110 and are refused
        // together.
        if (answers.Sum(a => a.Ids.Count) > MaxPage) throw NimbrelError.BadRequest("Too many answers");
        var failed = new List<object?>();
        long now = call.Now.ToUnixTimeSeconds();
        foreach (var (accept, ids) in answers)
            foreach (var id in ids)
            {
                // Read anew for each id, so an id listed twice is found closed the second time and
                // reported as not found. The clan condition keeps leaders from answering another
                // clan's requests.
                var row = tx.Rows("SELECT account_id, role FROM clan_requests WHERE id = @p0 AND clan_id = @p1 AND open = 1 AND expires > @p2", id, clan, now);
                string? reason = row.Count == 0 ? "E_GROUP_REQUEST_NOT_FOUND" : null;
                long account = reason == null ? Convert.ToInt64(row[0][0], CultureInfo.InvariantCulture) : 0;
                if (reason == null && accept)
                {
                    // Membership and count are checked for each acceptance in turn. With one place
                    // left, the first accepted player gets it and the next is reported with
                    // E_GROUP_FULL. Testing here keeps AddMember from throwing, which would end
                    // the whole call.
                    if (MembershipOf(tx, account) != null) reason = "E_GROUP_ALREADY_MEMBER";
                    else if (Count(tx, clan) >= tx.Long("SELECT max_member_count FROM clans WHERE id = @p0", clan)) reason = "E_GROUP_FULL";
                    else
                    {
                        var given = role ?? (string)row[0][1]!;
                        AddMember(tx, clan, account, given, call.Now);
                        Record(tx, clan, account, "CLAN_JOINED", new WireObject().Set("role", given).Set("clan_name", NameOf(tx, clan))
                            .Set("initiator", UserRef(tx, actor)).Set("initiator_role", RoleIn(tx, clan, actor)), call.Now);
                    }
                }
                // A failed id is reported and skipped before the update below, so a request turned
                // down because the clan is full stays open and can be accepted later.
                if (reason != null) { failed.Add(new WireObject().Set("request_id", id).Set("extra", new WireObject().Set("code_str", reason))); continue; }
                // Needed for rejections; for an accepted request AddMember has already closed it
                // along with the player's others.
                tx.Execute("UPDATE clan_requests SET open = 0 WHERE id = @p0", id);
                // The clan object is built after the change, so an accepted player sees a member
                // count that includes him.
                Notify(tx, account, accept ? "clan_membership_accepted" : "clan_membership_rejected", ClanObject(tx, clan));
            }
        return new WireObject().Set("failed_requests", failed);
    }

    /// <summary>
    /// The member acted on, named by "user:mode" and "user:id". There is no caller check, as this
    /// is normally someone else; the handlers look up his role in the clan themselves.
    /// </summary>
    static long Target(NimbrelCall call, NimbrelTransaction tx) => Actor(call, tx, "user:");

    static WireObject Remove(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        var mine = RequireRole(tx, clan, actor, "owner", "co_leader");
        var target = Target(call, tx);
        var theirs = RoleIn(tx, clan, target) ?? throw new NimbrelError(404, "E_GROUP_NOT_MEMBER", "That user is not a member");
        // Equal rank is refused as well. A co_leader (1) can remove a member (2) but not another
        // co_leader or the owner, and nobody can remove himself this way.
        if (Rank(theirs) <= Rank(mine)) throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "Only a member of lower rank can be removed");
        tx.Execute("DELETE FROM clan_members WHERE clan_id = @p0 AND account_id = @p1", clan, target);
        ReleaseLockOf(tx, clan, target);
        // The feed entry belongs to the removed member, as with joins and leaves; whoever removed
        // him appears as "initiator".
        Record(tx, clan, target, "CLAN_MEMBER_REMOVED", new WireObject().Set("prev_role", theirs).Set("clan_name", NameOf(tx, clan))
            .Set("initiator", UserRef(tx, actor)).Set("initiator_role", mine), call.Now);
        return new WireObject();
    }

    static WireObject Transfer(NimbrelCall call, NimbrelTransaction tx, string clan, long owner)
    {
        RequireRole(tx, clan, owner, "owner");
        var target = Target(call, tx);
        // Without this, the two updates below would both hit the same row, and the owner would be
        // reported as his own successor.
        if (target == owner) throw NimbrelError.BadRequest("The owner already owns the clan");
        _ = RoleIn(tx, clan, target) ?? throw new NimbrelError(404, "E_GROUP_NOT_MEMBER", "That user is not a member");
        var after = call.First("new_role") is { Length: > 0 } r ? r : "co_leader";
        if (after is not ("co_leader" or "member" or "rookie")) throw NimbrelError.BadRequest("The old owner's new role is co_leader, member or rookie");
        // The old owner steps down before the new one is raised, so no two rows hold the owner
        // role at the same time. Both updates belong together: the first alone leaves the clan
        // without an owner.
        tx.Execute("UPDATE clan_members SET role = @p0 WHERE clan_id = @p1 AND account_id = @p2", after, clan, owner);
        tx.Execute("UPDATE clan_members SET role = 'owner' WHERE clan_id = @p0 AND account_id = @p1", clan, target);
        Record(tx, clan, owner, "CLAN_OWNERSHIP_TRANSFER", new WireObject().Set("new_owner", UserRef(tx, target)).Set("cur_owner", UserRef(tx, owner))
            .Set("new_role", after).Set("forced", false), call.Now);
        return new WireObject().Set("clan", ClanObject(tx, clan));
    }

    /// <summary>A promotion raises a member of lower rank to a rank still below the caller's; a demotion lowers one.</summary>
    static WireObject ChangeRole(NimbrelCall call, NimbrelTransaction tx, string clan, long caller, bool promote)
    {
        var mine = RequireRole(tx, clan, caller, "owner", "co_leader");
        var target = Target(call, tx);
        var theirs = RoleIn(tx, clan, target) ?? throw new NimbrelError(404, "E_GROUP_NOT_MEMBER", "That user is not a member");
        var next = call.First("target_role") ?? throw NimbrelError.BadRequest("\"target_role\" is required");
        // Rank gives 4 for an unknown role, which equals Roles.Length. Ownership is excluded
        // because it changes hands through Transfer, which also lowers the old owner.
        if (Rank(next) >= Roles.Length || next == "owner") throw NimbrelError.BadRequest("No such role to give");
        // A higher rank is a smaller number, so a promotion must lower it and a demotion raise it.
        // Both comparisons are strict, so giving a member the role he already has is refused
        // either way.
        bool rightWay = promote ? Rank(next) < Rank(theirs) : Rank(next) > Rank(theirs);
        if (!rightWay) throw NimbrelError.BadRequest(promote ? "A promotion raises the member's rank" : "A demotion lowers the member's rank");
        // For a co_leader (1), raising a rookie (3) to member (2) passes, but raising him to
        // co_leader fails since 1 is not below his own rank. The owner (0) may give co_leader.
        if (Rank(theirs) <= Rank(mine) || (Rank(next) <= Rank(mine) && mine != "owner"))
            throw new NimbrelError(403, "E_GROUP_PERMISSION_DENIED", "Only ranks below your own can be given or taken");
        tx.Execute("UPDATE clan_members SET role = @p0 WHERE clan_id = @p1 AND account_id = @p2", next, clan, target);
        // Here the feed entry belongs to the caller who changed the role, unlike a removal, and
        // the member concerned is "target_member".
        Record(tx, clan, caller, promote ? "CLAN_MEMBER_PROMOTED" : "CLAN_MEMBER_DEMOTED", new WireObject().Set("cur_role", theirs).Set("new_role", next)
            .Set("actor", UserRef(tx, caller)).Set("target_member", UserRef(tx, target)), call.Now);
        return new WireObject();
    }

    /// <summary>A group message into one account's box, written by the server for the account it concerns.</summary>
    static void Notify(NimbrelTransaction tx, long account, string kind, WireObject clan) =>
        Tell(tx, account, kind, new WireObject().Set("clan", clan));

    /// <summary>
    /// Stores the message as undelivered and sends nothing itself. The kind goes under "msg" and
    /// its data under "custom".
    /// </summary>
    static void Tell(NimbrelTransaction tx, long account, string kind, WireObject custom) =>
        tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", account,
            WireJson.Write(new WireObject().Set("msg", kind).Set("custom", custom)));

    // ---- the feed ----

    static string NameOf(NimbrelTransaction tx, string clan) => (string)tx.Scalar("SELECT name FROM clans WHERE id = @p0", clan)!;

    /// <summary>A user in a feed's extra data: an object whose "id" is the user's name.</summary>
    internal static WireObject UserRef(NimbrelTransaction tx, long account) => new WireObject().Set("id", UserName(tx, account));

    /// <summary>
    /// Tries the username identity, then the display name, and finally the account number as text,
    /// so there is some name for every account.
    /// </summary>
    static string UserName(NimbrelTransaction tx, long account) => (tx.Scalar("SELECT ident FROM identities WHERE account_id = @p0 AND mode = 'username'", account) as string
            ?? tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'display_name'", account) as string
            ?? account.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>Membership changes are written to the clan's feed by the server itself, so every member reads the same story.</summary>
    public static void Record(NimbrelTransaction tx, string clan, long creator, string type, WireObject extra, DateTimeOffset when) =>
        tx.Execute("INSERT INTO clan_activities (id, clan_id, creator, type, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            Guid.NewGuid().ToString("N"), clan, creator, type, WireJson.Write(extra), when.ToUnixTimeSeconds());

    /// <summary>Newest first; "since" (Unix seconds) is inclusive, so an activity of that very second is never skipped.</summary>
    static WireObject Activities(NimbrelCall call, NimbrelTransaction tx, string clan)
    {
        // Without "since" the range starts at 0 and covers the whole feed. It filters before start
        // and limit apply, so the offset counts within the filtered rows.
        long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, MaxPage), since = call.Whole("since", 0, 0, long.MaxValue);
        // Times have whole-second precision, so rowid settles ties: of two entries from the same
        // second, the one inserted later comes first. Without it, pages could overlap or miss
        // entries.
        var rows = tx.Rows("SELECT id, creator, type, extra, created FROM clan_activities WHERE clan_id = @p0 AND created >= @p1 " +
                           "ORDER BY created DESC, rowid DESC LIMIT @p2 OFFSET @p3", clan, since, limit, start);
        return new WireObject().Set("activities", rows.Select(r => (object?)ActivityRoutes.Entry(tx, r, "clan")).ToList());
    }

    static WireObject PostActivity(NimbrelCall call, NimbrelTransaction tx, string clan, long actor)
    {
        RequireMember(tx, clan, actor);
        // The middle part of what ReadPost returns is not used for clans.
        var (type, _, extra) = ActivityRoutes.ReadPost(call);
        // Card lines are the server's own, written with the request and with each accepted reply.
        if (ClanCardRequests.IsCardLine(type))
        {
            // A posted card line is handed over for confirmation, and this method inserts no row
            // for it; inserting one would show the line twice.
            ClanCardRequests.ConfirmPostedLine(tx, clan, actor, type, extra);
            return new WireObject();
        }
        // Written directly and not through Record, which takes an object and serialises it, while
        // "extra" is already text here. Creator and time come from the resolved actor and the
        // call, not from the posted content.
        tx.Execute("INSERT INTO clan_activities (id, clan_id, creator, type, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            Guid.NewGuid().ToString("N"), clan, actor, type, extra, call.Now.ToUnixTimeSeconds());
        return new WireObject();
    }

    /// <summary>A member's message goes into the feed as a clan message.</summary>
    static WireObject PostMessage(NimbrelCall call, NimbrelTransaction tx, string clan, long sender)
    {
        RequireMember(tx, clan, sender);
        var msg = ActivityRoutes.JsonObjectText(call.First("msg") ?? throw NimbrelError.BadRequest("\"msg\" is required"), "msg");
        // The type is fixed here, so a client cannot use the message route to post another kind of
        // entry.
        tx.Execute("INSERT INTO clan_activities (id, clan_id, creator, type, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            Guid.NewGuid().ToString("N"), clan, sender, "CLAN_MSG", msg, call.Now.ToUnixTimeSeconds());
        return new WireObject();
    }

    // ---- the lock ----

    /// <summary>The attribute that holds the cooperative targets' shared entry: only the lock's holder changes it while the lock is held.</summary>
    public const string LockedAttribute = "existingEventsData";

    /// <summary>
    /// All values are Unix seconds. The remaining time runs to the plain end without the grace: a
    /// lock of 60 seconds taken at 1000 reports 60, while another member refused at that moment is
    /// told 70 by Locked.
    /// </summary>
    static WireObject LockTimes(long start, long end, long now) =>
        new WireObject().Set("lock_time", new WireObject().Set("start_time", start).Set("end_time", end)
            .Set("remaining_time", Math.Max(0, end - now)).Set("current_time", now));

    /// <summary>The lock's holder while it is held (until its end plus the grace), else nothing.</summary>
    static (long Holder, long Start, long End)? HeldLock(NimbrelTransaction tx, string clan, long now) =>
        tx.Rows("SELECT account_id, start_time, end_time FROM clan_locks WHERE clan_id = @p0", clan) is [var r]
        && Convert.ToInt64(r[2], CultureInfo.InvariantCulture) + LockGraceSeconds > now
            ? (Convert.ToInt64(r[0], CultureInfo.InvariantCulture), Convert.ToInt64(r[1], CultureInfo.InvariantCulture), Convert.ToInt64(r[2], CultureInfo.InvariantCulture))
            : null;

    /// <summary>The refusal names the holder and his lease, counted to its end plus the grace, so the caller can wait it out.</summary>
    static NimbrelError Locked(NimbrelTransaction tx, (long Holder, long Start, long End) held, long now)
    {
        // Uses the same limit as HeldLock. With an end of 1060 the lock counts as held up to 1069
        // and is free at 1070, so a caller who waits the stated time finds it free unless it was
        // renewed.
        long remaining = Math.Max(0, held.End + LockGraceSeconds - now);
        var times = new WireObject().Set("start_time", held.Start).Set("end_time", held.End).Set("remaining_time", remaining).Set("current_time", now);
        return new(409, "E_GROUP_LOCKED", "Another member holds the clan's lock")
        {
            ExtraData = new WireObject().Set("remaining_time", remaining).Set("lock_time", times).Set("cur_owner", UserRef(tx, held.Holder).Set("username", UserName(tx, held.Holder))),
        };
    }

    /// <summary>Refuses a change by anyone but the lock's holder while the lock is held.</summary>
    public static void RequireLockAllows(NimbrelCall call, NimbrelTransaction tx, string clan, long account)
    {
        long now = call.Now.ToUnixTimeSeconds();
        // Passes when the lock is absent, lapsed or the account's own; callers who must hold the
        // lock themselves cannot conclude that from this check.
        if (HeldLock(tx, clan, now) is { } held && held.Holder != account) throw Locked(tx, held, now);
    }

    static WireObject Lock(NimbrelCall call, NimbrelTransaction tx, string clan, long account)
    {
        RequireMember(tx, clan, account);
        // A timeout below 1 would make a lock that is over at once, so 1 is the least.
        long timeout = call.Whole("timeout", DefaultLockSeconds, 1, MaxLockSeconds);
        long now = call.Now.ToUnixTimeSeconds();
        // A lock still within its grace counts as held, so its holder can renew it there and
        // others are still refused.
        var held = HeldLock(tx, clan, now);
        if (held is { } h && h.Holder != account) throw Locked(tx, h, now);
        // The holder renews: the lock keeps its start and runs on from now.
        long start = held?.Start ?? now, end = now + timeout;
        // Keeps one row per clan, which HeldLock needs since it matches exactly one. It also
        // sweeps away another member's lapsed lock. A renewal at 1030 of a lock begun at 1000, for
        // 60 seconds, stores 1000 to 1090.
        tx.Execute("DELETE FROM clan_locks WHERE clan_id = @p0", clan);
        tx.Execute("INSERT INTO clan_locks (clan_id, account_id, start_time, end_time) VALUES (@p0, @p1, @p2, @p3)", clan, account, start, end);
        return LockTimes(start, end, now);
    }

    /// <summary>Idempotent: unlocking a lock nobody holds succeeds; another member's lock is refused.</summary>
    static WireObject Unlock(NimbrelCall call, NimbrelTransaction tx, string clan, long account)
    {
        RequireMember(tx, clan, account);
        // Must come before the delete, which goes by clan alone and would otherwise drop another
        // member's lock. What remains to delete is the caller's own row or a lapsed one.
        RequireLockAllows(call, tx, clan, account);
        tx.Execute("DELETE FROM clan_locks WHERE clan_id = @p0", clan);
        return new WireObject();
    }

    /// <summary>
    /// Matches the account as well as the clan, so a departing member takes his own lock with him
    /// and leaves anyone else's in place.
    /// </summary>
    static void ReleaseLockOf(NimbrelTransaction tx, string clan, long account) =>
        tx.Execute("DELETE FROM clan_locks WHERE clan_id = @p0 AND account_id = @p1", clan, account);
}
