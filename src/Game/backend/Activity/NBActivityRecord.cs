/*
 * Turns one decoded JSON object of an activity feed into a typed record. Read is the way in: it
 * pulls the texts through Text, which throws FormatException on a missing key or a non-text value,
 * and the creator's flags through True, which does not throw. No partly filled record is returned,
 * since a failure leaves by exception.
 */
using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>One entry of an activity feed (the app's, a user's inbox or outbox, or a group's).</summary>
public sealed class NBActivityRecord
{
    public enum Scopes { ALL = 0, APP = 1, FRIENDS = 2, USER = 3 }

    public string? id, activity_type, source;
    public NBUser? creator;
    public Dictionary<string, object?> extra_data = new(StringComparer.Ordinal);
    public DateTime creation_time;
    public ulong creation_ts;

    /// <summary>Reads one feed entry; throws when a field the record needs is missing or of another kind.</summary>
    public static NBActivityRecord Read(Dictionary<string, object?> o)
    {
        // These keys must be present, yet an explicit null passes and leaves the field null.
        var r = new NBActivityRecord
        {
            id = Text(o, "activity_id"),
            activity_type = Text(o, "activity_type"),
            source = Text(o, "source"),
        };
        if (!o.TryGetValue("extra_data", out var extra)) throw new FormatException("Missing \"extra_data\"");
        // A null value becomes an empty dictionary, so readers of a parsed record need no null
        // check.
        r.extra_data = extra is null ? new(StringComparer.Ordinal) : extra as Dictionary<string, object?> ?? throw new FormatException("\"extra_data\" is an object");
        var c = o.Map("creator") ?? throw new FormatException("\"creator\" is required");
        r.creator = new NBUser();
        r.creator.update_attribs(c);
        // The flags are set after update_attribs, so these values stand. True or "TRUE" counts; a
        // missing key or the number 1 gives false.
        r.creator.is_bot = True(c, "is_bot");
        r.creator.deleted = True(c, "deleted");
        r.creator.locked = True(c, "locked");
        r.creation_time = DateTimeOffset.ParseExact(Text(o, "creation_time") ?? throw new FormatException("\"creation_time\" is required"),
            NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime;
        // A negative time is raised to 0 before the cast, because ulong cannot hold it.
        r.creation_ts = (ulong)Math.Max(0, Nimbrel.Timer.ConvertToUnixTime(r.creation_time));
        return r;
    }

    static string? Text(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v is null or string ? v as string : throw new FormatException("\"" + key + "\" is a text") : throw new FormatException("Missing \"" + key + "\"");

    static bool True(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) && (v is true || (v is string s && s.Equals("true", StringComparison.OrdinalIgnoreCase)));
}
