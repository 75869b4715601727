using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Backend.Nimbrel;

/// <summary>
/// Other players for a new user's first versus search: fixture accounts across the trophy bands, each with a
/// display name, country, level, profile scores and a stored defence squad, and bot accounts without a squad
/// (the client builds theirs). Added to a database once per account, found again by user name.
/// </summary>
public static class VersusFixtures
{
    public const string FixtureName = "versus/players.json";
    public const string StorageVersion = "latest";

    public sealed record Player(string UserName, string DisplayName, string Country, int Level, IReadOnlyList<KeyValuePair<string, double>> Scores,
        IReadOnlyList<(int Id, int Level)> Squad, bool IsBot);

    public static List<Player> Parse(string? json)
    {
        var list = new List<Player>();
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        foreach (var (key, bot) in new[] { ("players", false), ("bots", true) })
        {
            if (!doc.RootElement.TryGetProperty(key, out var arr)) continue;
            foreach (var e in arr.EnumerateArray())
            {
                var scores = e.GetProperty("scores").EnumerateObject().Select(p => new KeyValuePair<string, double>(p.Name, p.Value.GetDouble())).ToList();
                var squad = e.TryGetProperty("squad", out var s) ? s.EnumerateArray().Select(x => (x[0].GetInt32(), x[1].GetInt32())).ToList() : [];
                list.Add(new Player(e.GetProperty("username").GetString()!, e.GetProperty("display_name").GetString()!, e.GetProperty("country").GetString()!,
                    e.GetProperty("level").GetInt32(), scores, squad, bot));
            }
        }
        return list;
    }

    /// <summary>Adds the fixture accounts the database lacks; those already there keep their state. Answers how many were added.</summary>
    public static int Seed(NimbrelTransaction tx, IEnumerable<Player> players, DateTimeOffset now)
    {
        int added = 0;
        foreach (var p in players)
        {
            if (Accounts.TryFind(tx, "username", p.UserName) != null) continue;
            var account = Accounts.Create(tx, "username", p.UserName, now);
            tx.Execute("UPDATE accounts SET is_bot = @p0 WHERE id = @p1", p.IsBot ? 1 : 0, account);
            Accounts.SetAttributes(tx, account, [new("username", p.UserName), new("display_name", p.DisplayName), new("name", p.DisplayName),
                new("country", p.Country), new("level", p.Level.ToString(CultureInfo.InvariantCulture))]);
            foreach (var (name, value) in p.Scores)
                tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, value);
            if (!p.IsBot && p.Squad.Count > 0)
                tx.Execute("INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, @p1, @p2, @p3, @p4)",
                    account, StorageVersion, "pvpSquadData", SquadText(p), NimbrelCall.FormatDate(now));
            added++;
        }
        return added;
    }

    /// <summary>The player's "pvpSquadData" text as the game packs it; the clients rate the fighters with their own roster.</summary>
    public static string SquadText(Player p)
    {
        var squad = new PvpPlayerData(false)
        {
            Name = p.UserName, Level = p.Level, Trophies = (int)p.Scores.FirstOrDefault(s => s.Key == "rank").Value,
            UnLockedSquadCount = Math.Max(1, p.Squad.Count), Country = p.Country, DisplayName = p.DisplayName,
        };
        double rating = p.Scores.FirstOrDefault(s => s.Key == "x2").Value;
        for (int i = 0; i < p.Squad.Count && i < PvpPlayerData.MAXPVPDEFENSESQUAD; i++)
        {
            var slot = squad.DefenseSquad[i];
            slot.CharId = (Game.Rules.Characters.ePlayerCharacter)p.Squad[i].Id;
            slot.UpgradeLevel = p.Squad[i].Level;
            slot.CombatRating = (int)rating;
        }
        return squad.Pack();
    }
}
