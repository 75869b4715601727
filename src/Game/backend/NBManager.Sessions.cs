namespace Qorvanguard.Game.Backend;

/// <summary>
/// The caller's sessions: a login (or the creation of an account) answers a session token, kept in memory only and
/// sent with every later request as "Authorization: Bearer …", never in a URL or a log. A request carries the session
/// of the account it names when the client logged in as that account, else the current one (the player's), which is
/// the caller of requests written in another player's name. Logout forgets them all; a failed login forgets that
/// account's and the current one.
/// </summary>
public sealed partial class NBManager
{
    /// <summary>The field of a login's answer that holds the session token.</summary>
    public const string SessionTokenField = "session_token";

    static readonly Dictionary<string, string> sessions = new(StringComparer.Ordinal);
    static string? currentSession;

    /// <summary>Whether the client holds a session (for tests and the login road).</summary>
    public static bool HasSession => currentSession != null;

    /// <summary>The current token itself, for tests that look for it where it must not be.</summary>
    internal static string? CurrentSession => currentSession;

    internal static void KeepSession(NBUser user, Dictionary<string, object?>? answer)
    {
        if (answer?.Text(SessionTokenField) is not { Length: > 0 } token) return;
        sessions[user.Path] = token;
        currentSession = token;
    }

    /// <summary>Holds a session of another account beside the current one (a client acting for two accounts, in tests).</summary>
    internal static void AddSession(NBUser user, string token) => sessions[user.Path] = token;

    /// <summary>A failed login: the account's session and the current one are gone.</summary>
    internal static void DropSession(NBUser user)
    {
        sessions.Remove(user.Path);
        currentSession = null;
    }

    /// <summary>Forgets one session, wherever it is kept.</summary>
    internal static void ForgetSession(string? token)
    {
        if (token == null) return;
        foreach (var key in sessions.Where(p => p.Value == token).Select(p => p.Key).ToList()) sessions.Remove(key);
        if (currentSession == token) currentSession = null;
    }

    /// <summary>Forgets every session of this run (logout, a restart of the login).</summary>
    public static void DropSessions()
    {
        sessions.Clear();
        currentSession = null;
    }

    /// <summary>The session a request is sent with: that of an account its path or "mode"/"id" fields name, else the current one.</summary>
    internal static string? SessionFor(string url, IReadOnlyList<KeyValuePair<string, List<string>>> fields)
    {
        if (sessions.Count == 0) return currentSession;
        string path = "/" + url.Split('?')[0] + "/";
        foreach (var (key, token) in sessions)
            if (path.Contains("/" + key + "/", StringComparison.Ordinal)) return token;
        foreach (var prefix in FieldActors)
        {
            string? mode = null, id = null;
            foreach (var (name, values) in fields)
            {
                if (values.Count == 0) continue;
                if (name == prefix + "mode") mode = values[0];
                else if (name == prefix + "id") id = values[0];
            }
            if (mode != null && id != null && sessions.TryGetValue(NBUrl.EscapeSegment(mode) + "/" + NBUrl.EscapeSegment(id), out var named)) return named;
        }
        // A group's league entry names its member as a {"mode","id"} object.
        foreach (var (name, values) in fields)
            if (name == "caller" && values.Count > 0 && NBJson.Deserialize(values[0]) is Dictionary<string, object?> caller &&
                caller.Text("mode") is { } m && caller.Text("id") is { } i && sessions.TryGetValue(NBUrl.EscapeSegment(m) + "/" + NBUrl.EscapeSegment(i), out var member))
                return member;
        return currentSession;
    }

    static readonly string[] FieldActors = ["", "sender:"];
}
