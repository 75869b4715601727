using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The clans a new database holds, so a new player's search finds some to join: open ones with room, a closed
/// one with leaders, a full one and an NPC clan the search never lists, each with members and a feed history.
/// Their own players are versus players as well (a squad each), plus "customData" member statistics; members
/// also come from the versus fixtures and bots. Added once: a clan already there, or a member already in a clan,
/// is left as it is.
/// </summary>
public static class ClanFixtures
{
    public const string FixtureName = "clans/clans.json";

    public sealed record Clan(string Name, string Tag, string Description, string Membership, long MaxMembers, long MinTrophies, string Icon, string Country,
        bool Npc, string Owner, IReadOnlyList<string> CoLeaders, IReadOnlyList<string> Members, IReadOnlyList<(string Type, string By, long Ago, string Extra)> Feed);

    public sealed record Fixture(List<VersusFixtures.Player> Players, Dictionary<string, string> CustomData, List<Clan> Clans);

    public static Fixture Parse(string? json)
    {
        var fixture = new Fixture(VersusFixtures.Parse(json), new(StringComparer.Ordinal), []);
        if (string.IsNullOrEmpty(json)) return fixture;
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.GetProperty("players").EnumerateArray())
            if (p.TryGetProperty("customData", out var cd)) fixture.CustomData[p.GetProperty("username").GetString()!] = cd.GetRawText();
        static List<string> Names(JsonElement e, string key) => e.GetProperty(key).EnumerateArray().Select(x => x.GetString()!).ToList();
        foreach (var c in doc.RootElement.GetProperty("clans").EnumerateArray())
            fixture.Clans.Add(new Clan(c.GetProperty("name").GetString()!, c.GetProperty("tag").GetString()!, c.GetProperty("description").GetString()!,
                c.GetProperty("membership").GetString()!, c.GetProperty("max_member_count").GetInt64(), c.GetProperty("min_trophies").GetInt64(),
                c.GetProperty("icon").GetString()!, c.GetProperty("country").GetString()!, c.TryGetProperty("npc", out var npc) && npc.GetBoolean(),
                c.GetProperty("owner").GetString()!, Names(c, "co_leaders"), Names(c, "members"),
                c.GetProperty("feed").EnumerateArray().Select(f => (f.GetProperty("type").GetString()!, f.GetProperty("by").GetString()!,
                    f.GetProperty("ago").GetInt64(), f.GetProperty("extra").GetRawText())).ToList()));
        return fixture;
    }

    /// <summary>A fixture clan's id, the same in every database: from its name.</summary>
    public static string IdOf(string name) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("clan:" + name)));

    /// <summary>Adds what the database lacks; answers how many clans were added.</summary>
    public static int Seed(NimbrelTransaction tx, Fixture fixture, DateTimeOffset now)
    {
        VersusFixtures.Seed(tx, fixture.Players, now);
        // A password nobody knows: without one, a name alone would log in as a fixture player.
        foreach (var p in fixture.Players)
            if (Accounts.TryFind(tx, "username", p.UserName) is { } account && tx.Scalar("SELECT password FROM accounts WHERE id = @p0", account) is null)
                Accounts.SetUnknownPassword(tx, account);
        foreach (var (user, data) in fixture.CustomData)
            if (Accounts.TryFind(tx, "username", user) is { } account &&
                tx.Long("SELECT COUNT(*) FROM attributes WHERE account_id = @p0 AND name = 'customData'", account) == 0)
                Accounts.SetAttributes(tx, account, [new("customData", data)]);
        int added = 0;
        foreach (var c in fixture.Clans)
        {
            var id = IdOf(c.Name);
            if (tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0 OR name_key = @p1", id, c.Name.ToUpperInvariant()) > 0) continue;
            var attributes = new Dictionary<string, string>
            {
                ["tag"] = c.Tag, ["country"] = c.Country, ["joinCriteria"] = c.MinTrophies.ToString(CultureInfo.InvariantCulture),
                ["customData"] = JsonSerializer.Serialize(new Dictionary<string, string> { ["IconName"] = c.Icon }),
            };
            tx.Execute("INSERT INTO clans (id, name, name_key, description, image_url, membership, min_member_count, max_member_count, attributes, npc, created) " +
                       "VALUES (@p0, @p1, @p2, @p3, '', @p4, 0, @p5, @p6, @p7, @p8)",
                id, c.Name, c.Name.ToUpperInvariant(), c.Description, c.Membership, c.MaxMembers, JsonSerializer.Serialize(attributes), c.Npc ? 1 : 0,
                now.ToUnixTimeSeconds());
            long order = 0;
            foreach (var (user, role) in new[] { (c.Owner, "owner") }.Concat(c.CoLeaders.Select(u => (u, "co_leader"))).Concat(c.Members.Select(u => (u, "member"))))
            {
                if (Accounts.TryFind(tx, "username", user) is not { } account || ClanRoutes.MembershipOf(tx, account) != null) continue;
                tx.Execute("INSERT INTO clan_members (clan_id, account_id, role, joined) VALUES (@p0, @p1, @p2, @p3)",
                    id, account, role, now.ToUnixTimeMilliseconds() - 1000 * (long)TimeSpan.FromDays(30).TotalSeconds + order++);
            }
            foreach (var (type, by, ago, extra) in c.Feed)
                if (Accounts.TryFind(tx, "username", by) is { } creator)
                    tx.Execute("INSERT INTO clan_activities (id, clan_id, creator, type, extra, created) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
                        IdOf(c.Name + "/" + type + "/" + by + "/" + ago.ToString(CultureInfo.InvariantCulture)), id, creator, type,
                        WithClanName(extra, c.Name), now.ToUnixTimeSeconds() - ago);
            added++;
        }
        return added;
    }

    static string WithClanName(string extra, string clan)
    {
        var map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(extra) ?? [];
        map.TryAdd("clan_name", JsonSerializer.SerializeToElement(clan));
        return JsonSerializer.Serialize(map);
    }
}
