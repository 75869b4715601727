using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The fixture side of a rival war: each league of the rival series opens with the listed fixture clans in its
/// first group (placed when the first clan joins), and their members carry the defenders they entered in their
/// "existingEventsData" entry for that league ("2~" and a "charList"), so a new member of one of those clans meets
/// the others as rivals with defenders to fight.
/// </summary>
public static class RivalFixtures
{
    public const string FixtureName = "clans/rival_group.json";
    public const string SeriesName = "alliance_rival";
    const string EventsAttribute = "existingEventsData";

    public sealed record Group(IReadOnlyList<string> Clans, IReadOnlyDictionary<string, string> Defenders)
    {
        public static readonly Group None = new([], new Dictionary<string, string>());
    }

    public static Group Parse(string? json)
    {
        if (string.IsNullOrEmpty(json)) return Group.None;
        var root = JsonNode.Parse(json)!.AsObject();
        var clans = root["clans"]?.AsArray().Select(c => (string)c!).ToList() ?? [];
        var defenders = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["defenders"] is JsonObject d)
            foreach (var (user, list) in d) defenders[user] = (string?)list ?? "";
        return new Group(clans, defenders);
    }

    /// <summary>Places the fixture clans in the league's first group and writes their members' entries, once per league.</summary>
    public static void Place(NimbrelTransaction tx, EventCalendar.Instance league, Group group)
    {
        if (group.Clans.Count == 0) return;
        long joined = league.Start.ToUnixTimeSeconds();
        int order = 0;
        foreach (var name in group.Clans)
        {
            var clan = ClanFixtures.IdOf(name);
            if (tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0", clan) == 0) continue;
            if (tx.Long("SELECT COUNT(*) FROM league_members WHERE league_id = @p0 AND member_type = 'groups:clan' AND member_id = @p1", league.Id, clan) > 0) continue;
            tx.Execute("INSERT INTO league_members (league_id, member_type, member_id, segment, joined) VALUES (@p0, 'groups:clan', @p1, 0, @p2)",
                league.Id, clan, joined + order++);
            foreach (var r in tx.Rows("SELECT i.ident, m.account_id FROM clan_members m JOIN identities i ON i.account_id = m.account_id AND i.mode = 'username' WHERE m.clan_id = @p0", clan))
                if (group.Defenders.TryGetValue((string)r[0]!, out var list))
                    Enter(tx, Convert.ToInt64(r[1], CultureInfo.InvariantCulture), league.IdText, list);
        }
    }

    /// <summary>Adds the league's entry to the member's map of event entries, keeping the others.</summary>
    static void Enter(NimbrelTransaction tx, long account, string leagueId, string charList)
    {
        var old = tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, EventsAttribute) as string;
        JsonObject map;
        try { map = (string.IsNullOrEmpty(old) ? null : JsonNode.Parse(old) as JsonObject) ?? []; }
        catch (JsonException) { map = []; }
        var entry = new JsonObject { ["data"] = leagueId + "^1^-1^^^^", ["charList"] = charList };
        map[leagueId] = "2~" + entry.ToJsonString();
        Accounts.SetAttributes(tx, account, [new(EventsAttribute, map.ToJsonString())]);
    }
}
