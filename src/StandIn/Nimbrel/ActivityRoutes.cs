using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Activity feeds: a user posts an activity (type, scopes "all", "app", "friends", "user", extra data); the app feed
/// shows the "all" and "app" ones, a user's inbox his friends' "all" and "friends" ones, his outbox his own, each
/// newest first. Invitations are recorded and answered, never sent anywhere: invitee addresses stay here.
/// </summary>
public static class ActivityRoutes
{
    public const int MaxExtraLength = 4000, MaxInvitees = 50;
    static readonly string[] Scopes = ["all", "app", "friends", "user"];

    public static WireObject Post(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var (type, scopes, extra) = ReadPost(call);
        tx.Execute("INSERT INTO activities (id, creator, type, scopes, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            Guid.NewGuid().ToString("N"), me, type, scopes, extra, call.Now.ToUnixTimeSeconds());
        return [];
    }

    public static WireObject App(NimbrelCall call, NimbrelTransaction tx) =>
        Feed(call, tx, "SELECT a.id, a.creator, a.type, a.extra, a.created FROM activities a WHERE (',' || a.scopes || ',') LIKE '%,all,%' OR (',' || a.scopes || ',') LIKE '%,app,%'", []);

    public static WireObject Inbox(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        return Feed(call, tx, "SELECT a.id, a.creator, a.type, a.extra, a.created FROM activities a JOIN friend_edges f ON f.b = a.creator AND f.a = @p0 " +
                              "WHERE ((',' || a.scopes || ',') LIKE '%,all,%' OR (',' || a.scopes || ',') LIKE '%,friends,%')", [me]);
    }

    public static WireObject Outbox(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        return Feed(call, tx, "SELECT a.id, a.creator, a.type, a.extra, a.created FROM activities a WHERE a.creator = @p0", [me]);
    }

    static WireObject Feed(NimbrelCall call, NimbrelTransaction tx, string select, object?[] args)
    {
        long start = call.Whole("start", 0, 0, int.MaxValue), limit = call.Whole("limit", 20, 1, 100);
        int n = args.Length;
        var rows = tx.Rows(select + " ORDER BY a.created DESC, a.rowid DESC LIMIT @p" + n.ToString(CultureInfo.InvariantCulture) + " OFFSET @p" + (n + 1).ToString(CultureInfo.InvariantCulture),
            [.. args, limit, start]);
        var list = new List<object?>();
        foreach (var r in rows) list.Add(Entry(tx, r, "user"));
        return new WireObject().Set("activities", list);
    }

    /// <summary>One feed entry from a row of (id, creator, type, extra, created); group feeds share it.</summary>
    internal static WireObject Entry(NimbrelTransaction tx, object?[] r, string source)
    {
        long creator = Convert.ToInt64(r[1], CultureInfo.InvariantCulture);
        var flags = tx.Rows("SELECT is_bot, deleted, locked FROM accounts WHERE id = @p0", creator)[0];
        return new WireObject().Set("activity_id", r[0]).Set("activity_type", r[2]).Set("source", source)
            .Set("creator", new WireObject().Set("attribs", SessionRoutes.Public(tx, creator)).Set("is_bot", Accounts.Flag(flags[0]))
                .Set("deleted", Accounts.Flag(flags[1])).Set("locked", Accounts.Flag(flags[2])))
            .Set("extra_data", new WireRaw((string)r[3]!))
            .Set("creation_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(r[4], CultureInfo.InvariantCulture))));
    }

    /// <summary>A posted activity's type, scopes and extra data, checked: the type bounded, scopes known, extra data a bounded JSON object.</summary>
    internal static (string Type, string Scopes, string Extra) ReadPost(NimbrelCall call)
    {
        var type = call.First("type");
        if (string.IsNullOrEmpty(type) || type.Length > 100) throw NimbrelError.BadRequest("\"type\" is required");
        var scopes = (call.First("scopes") ?? "all").Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (scopes.Any(s => Array.IndexOf(Scopes, s) < 0)) throw NimbrelError.BadRequest("A scope is all, app, friends or user");
        return (type, string.Join(",", scopes), JsonObjectText(call.First("extra_data") ?? "{}", "extra_data"));
    }

    internal static string JsonObjectText(string text, string field)
    {
        if (text.Length > MaxExtraLength) throw NimbrelError.BadRequest("\"" + field + "\" is too long");
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw NimbrelError.BadRequest("\"" + field + "\" is a JSON object");
        }
        catch (JsonException) { throw NimbrelError.BadRequest("\"" + field + "\" is a JSON object"); }
        return text;
    }

    /// <summary>Invitations: each invitee is new, already invited by this inviter, or a player already here.</summary>
    public static WireObject Invite(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var fresh = new List<object?>();
        var again = new List<object?>();
        var existing = new List<object?>();
        try
        {
            using var doc = JsonDocument.Parse(call.First("to") ?? "[]");
            int count = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (++count > MaxInvitees) throw NimbrelError.BadRequest("Too many invitees");
                var m = e.GetProperty("mode").GetString() ?? "";
                var i = e.GetProperty("id").GetString() ?? "";
                if (m.Length == 0 || i.Length == 0 || i.Length > 200) throw NimbrelError.BadRequest("An invitee has a mode and an id");
                var entry = new WireObject().Set("mode", m).Set("id", i);
                if (IdentityModes.Canonical(m) != null && Accounts.TryFind(tx, m, i) != null) existing.Add(entry);
                else if (tx.Long("SELECT COUNT(*) FROM invites WHERE inviter = @p0 AND mode = @p1 AND ident = @p2", me, m, i) > 0) again.Add(entry);
                else
                {
                    tx.Execute("INSERT INTO invites (inviter, mode, ident, code, created) VALUES (@p0, @p1, @p2, @p3, @p4)", me, m, i, Guid.NewGuid().ToString("N"), call.Now.ToUnixTimeSeconds());
                    fresh.Add(entry);
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw NimbrelError.BadRequest("\"to\" is a JSON list of objects with \"mode\" and \"id\"");
        }
        return new WireObject().Set("new_invites", fresh).Set("already_invited", again).Set("existing_users", existing);
    }

    /// <summary>A user arrived through an invitation's code: the invitation is marked taken.</summary>
    public static WireObject Trackback(NimbrelCall call, NimbrelTransaction tx, string code)
    {
        var user = Callers.Own(call, tx, call.First("mode") ?? "", call.First("id") ?? "");
        if (tx.Execute("UPDATE invites SET taken_by = @p0 WHERE code = @p1 AND taken_by IS NULL", user, code) == 0)
            throw new NimbrelError(404, "E_INVITE_NOT_FOUND", "No open invitation has that code");
        return [];
    }
}
