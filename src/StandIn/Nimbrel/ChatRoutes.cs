using Qorvanguard.StandIn.Chat;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// GET "chat/user/{mode}/{id}/join": the chat server's address, a fresh short-lived password for one connection with
/// the nick it admits, and the channels to join (the app's, and the account's clan's when it has one). Only the account's own live session gets one;
/// the password travels in this reply only and is never logged.
/// </summary>
public static class ChatRoutes
{
    public const int MaxSessionIds = 20;
    public const int MaxSessionIdLength = 64;

    public static WireObject Join(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var server = call.Chat is { IsRunning: true } s ? s : throw new NimbrelError(503, "E_CHAT_UNAVAILABLE", "Chat is not running");
        // The caller's own live session, whichever issued it (a login or the account's creation): another
        // session's logout ends that session only.
        var account = Callers.Own(call, tx, mode, id);
        var sessions = call.All("sess_id");
        if (sessions.Count > MaxSessionIds || sessions.Any(x => x.Length > MaxSessionIdLength))
            throw NimbrelError.BadRequest("At most " + MaxSessionIds + " \"sess_id\" of up to " + MaxSessionIdLength + " characters");
        string? Attr(string name) => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, name) as string;
        var userName = Attr("username");
        if (string.IsNullOrEmpty(userName)) throw new NimbrelError(400, "E_NO_USERNAME", "Chat needs a user name");
        var display = ShownName(Attr("display_name"), Attr("name"));
        // The password is the caller's session's: its logout refuses the password and closes what it registered.
        var ticket = server.Issue(account, userName, display, call.SessionToken is { } token ? Callers.Hash(token) : null);
        var channels = new List<object?> { server.AppChannel };
        if (ClanRoutes.MembershipOf(tx, account) is { } m) channels.Add("#" + m.Clan);
        var auth = new WireObject().Set("username", ticket.Nick).Set("password", ticket.Password).Set("nick", ticket.Nick);
        return new WireObject().Set("connect", new WireObject().Set("server", server.Address).Set("auth", auth).Set("channels", channels));
    }

    /// <summary>
    /// The names the account's chat passwords are issued under: its user name and its nick (which a long user name
    /// shares with others past the nick's length).
    /// </summary>
    public static (string? UserName, string? Nick) ChatNamesOf(NimbrelTransaction tx, long account)
    {
        string? Attr(string name) => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, name) as string;
        return Attr("username") is { Length: > 0 } userName ? (userName, ChatServer.NickFor(userName, ShownName(Attr("display_name"), Attr("name")))) : (null, null);
    }

    /// <summary>
    /// The game keeps its name-format setting in "display_name" ("Default", "FirstName", …, or its number): that
    /// names nobody, so the nick then carries the profile's "name".
    /// </summary>
    static readonly HashSet<string> NameFormats = new(StringComparer.OrdinalIgnoreCase) { "UserName", "FirstName", "FirstName_LastName", "Email", "Default", "Max" };

    public static string? ShownName(string? displayName, string? name) =>
        displayName is { Length: > 0 } d && !NameFormats.Contains(d) && !int.TryParse(d, out _) ? d : name;

    /// <summary>A few lines said in each fixture clan, from its own members, so a new member's scrollback has something to show.</summary>
    public static void SeedHistory(NimbrelTransaction tx, string? json, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(json)) return;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        foreach (var clan in doc.RootElement.GetProperty("clans").EnumerateObject())
        {
            var channel = "#" + ClanFixtures.IdOf(clan.Name);
            if (tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0", channel[1..]) == 0) continue;
            if (tx.Long("SELECT COUNT(*) FROM chat_messages WHERE channel = @p0", channel) > 0) continue;
            foreach (var line in clan.Value.EnumerateArray())
            {
                var by = line.GetProperty("by").GetString()!;
                if (Accounts.TryFind(tx, "username", by) is not { } account) continue;
                var display = ShownName(tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'display_name'", account) as string,
                    tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'name'", account) as string);
                tx.Execute("INSERT INTO chat_messages (channel, sender, sent_at, text) VALUES (@p0, @p1, @p2, @p3)",
                    channel, ChatServer.NickFor(by, display), now.ToUnixTimeSeconds() - line.GetProperty("ago").GetInt64(), line.GetProperty("text").GetString()!);
            }
        }
    }
}
