using System.Globalization;
using ChatServer = Qorvanguard.StandIn.Chat.ChatServer;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>One parsed request: verb, decoded path segments after the app id, fields, and the server's clock reading.</summary>
public sealed class NimbrelCall(string method, string[] segments, Dictionary<string, List<string>> fields, DateTimeOffset now, bool faultsEnabled = false)
{
    /// <summary>Whether injected faults answer (transport and flow tests only).</summary>
    public bool FaultsEnabled { get; } = faultsEnabled;
    /// <summary>The request carries the operator's secret: it acts in the named player's name on the operator's routes.</summary>
    public bool ByOperator { get; init; }
    /// <summary>Whether a new account is greeted by the fixture players (a test double, off by default).</summary>
    public bool WelcomeNewAccounts { get; init; }
    /// <summary>Whether a fixture player attacks an account's first stored defence squad once.</summary>
    public bool FixtureAttacks { get; init; }
    /// <summary>The chat server the chat-join route issues logins for; none when chat is not running.</summary>
    public ChatServer? Chat { get; init; }
    /// <summary>The fixture events' leagues (none on a service that seeded none).</summary>
    public EventCalendar Events { get; init; } = EventCalendar.Empty;
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss zzz";
    /// <summary>The session token the request carried, if any (see <see cref="Callers"/>); never logged.</summary>
    public string? SessionToken { get; init; }

    /// <summary>
    /// Accounts whose chat ends once the change is kept (a rename or a lock), with the reason their connections hear.
    /// A set: a route run again as a change names an account once.
    /// </summary>
    public Dictionary<long, string> ChatEnds { get; } = [];

    /// <summary>
    /// Set by a route whose POST only read (a clan score change of "+0"): its answer is not kept for repeats, which
    /// must read the state as it is then.
    /// </summary>
    public bool ChangedNothing { get; set; }

    long? caller;
    bool callerResolved;

    /// <summary>The account whose live session the request carried, resolved once per request.</summary>
    public long? CallerIn(NimbrelTransaction tx)
    {
        if (!callerResolved)
        {
            caller = Callers.Resolve(tx, SessionToken, Now);
            callerResolved = true;
        }
        return caller;
    }

    public string Method { get; } = method;
    public string[] Segments { get; } = segments;
    public Dictionary<string, List<string>> Fields { get; } = fields;
    public DateTimeOffset Now { get; } = now;
    public bool IsPost => Method == "POST";

    public string Segment(int i) => Segments[i];

    public string? First(string name) => Fields.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null;

    public IReadOnlyList<string> All(string name) => Fields.TryGetValue(name, out var v) ? v : [];

    public long Whole(string name, long fallback, long min, long max)
    {
        var text = First(name);
        if (text == null) return fallback;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw NimbrelError.BadRequest("\"" + name + "\" must be a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    public static string FormatDate(DateTimeOffset t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);
}
