/*
 * Reads the segment object of a league join reply into typed fields. The update method takes the
 * scalar values first and then calls update_members, which settles the member kind before
 * converting the list. Bad shapes throw FormatException, and fields assigned before the throw keep
 * their new values, so a caller should drop the object after a failure.
 */
using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>The segment (bracket) a join placed its member in, with the segment's members.</summary>
public sealed class NBLeagueSegmentInfo
{
    public enum MemberKind { None, Clan, User }

    public Guid segment_id = Guid.Empty;
    /// <summary>
    /// Not read from the reply; update leaves it as it is.
    /// </summary>
    public string event_type = "league";
    public string? event_id, segment_hint;
    public bool is_full;
    public DateTime created_at;
    public string? target;
    public MemberKind member_type;
    /// <summary>Users as <see cref="NBUser"/>; a clan member as its object, for the groups module to read.</summary>
    public readonly List<object?> members = [];

    public void update(Dictionary<string, object?> o)
    {
        var id = o.TryGetValue("segment_id", out var sid) && sid is string s ? s : throw new FormatException("\"segment_id\" is a required text");
        // The standard GUID text forms only, as for group ids: Guid.Parse would also take the hexadecimal-brace form and blanks.
        segment_id = NBUserGroup.ParseId(id);
        event_id = TextOrNull(o, "evt_id");
        segment_hint = TextOrNull(o, "segment_hint");
        is_full = o.TryGetValue("is_full", out var full) && full is bool b ? b : throw new FormatException("\"is_full\" is a required flag");
        var created = o.Text("created_at") ?? throw new FormatException("\"created_at\" is a required text");
        // The offset is applied, so 12:00:00 +02:00 is stored as 10:00:00 UTC. Text in another
        // format throws, unlike NBLeague.ParseTime, which falls back to the minimum date.
        created_at = DateTimeOffset.ParseExact(created, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime;
        update_members(o);
    }

    public void update_members(Dictionary<string, object?> o)
    {
        // A null or unknown kind becomes None, but the key itself must be present.
        member_type = TextOrNull(o, "member_type") switch { "groups:clan" => MemberKind.Clan, "user" => MemberKind.User, _ => MemberKind.None };
        var list = o.TryGetValue("members", out var m) && m is List<object?> l ? l : throw new FormatException("\"members\" is a required list");
        // Cleared only once the new list is known to exist, so a reply without one leaves the old
        // members in place.
        members.Clear();
        foreach (var item in list)
        {
            var member = item as Dictionary<string, object?> ?? throw new FormatException("A member is an object");
            switch (member_type)
            {
                case MemberKind.User:
                    var user = new NBUser();
                    user.update(member);
                    members.Add(user);
                    break;
                case MemberKind.Clan: members.Add(member); break;
                // A member of unknown kind leaves a null, so the count still matches the reply:
                // three such members give three nulls.
                default: members.Add(null); break;
            }
        }
    }

    /// <summary>
    /// Tells a missing key, which throws, from a null value, which is accepted and returned as
    /// null.
    /// </summary>
    static string? TextOrNull(Dictionary<string, object?> o, string key) =>
        !o.TryGetValue(key, out var v) ? throw new FormatException("Missing \"" + key + "\"") : v is null or string ? v as string : throw new FormatException("\"" + key + "\" is a text");
}
