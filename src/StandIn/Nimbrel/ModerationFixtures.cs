/*
 * Loads reported players from JSON and writes them to the database as accounts with a league
 * history. Parse turns the text into Reported records without touching the database, and Seed then
 * stores them through the caller's transaction. The series names in the records are matched to
 * leagues only in Seed, because which league is running depends on the time passed in.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Players reported for cheating, for the operator's moderation console: accounts with profile scores, scores on
/// the boards of the hidden leagues they played and an existing-leagues map naming those leagues, so a lookup
/// walks leagues, boards and scores. Added once per account; an account already there keeps its state.
/// </summary>
public static class ModerationFixtures
{
    public const string FixtureName = "moderation/reported.json";

    public sealed record Reported(string UserName, string DisplayName, string Country, int Level,
        IReadOnlyList<KeyValuePair<string, double>> Scores, IReadOnlyList<(string Series, IReadOnlyList<KeyValuePair<string, double>> Scores)> Leagues);

    public static List<Reported> Parse(string? json)
    {
        var list = new List<Reported>();
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.GetProperty("reported").EnumerateArray())
        {
            // The ToList calls here and below are needed: a lazy sequence would read the JSON
            // document after it is disposed on return.
            static List<KeyValuePair<string, double>> Numbers(JsonElement o) =>
                o.EnumerateObject().Select(p => new KeyValuePair<string, double>(p.Name, p.Value.GetDouble())).ToList();
            var leagues = e.GetProperty("leagues").EnumerateObject()
                .Select(p => (p.Name, (IReadOnlyList<KeyValuePair<string, double>>)Numbers(p.Value))).ToList();
            list.Add(new Reported(e.GetProperty("username").GetString()!, e.GetProperty("display_name").GetString()!,
                e.GetProperty("country").GetString()!, e.GetProperty("level").GetInt32(), Numbers(e.GetProperty("scores")), leagues));
        }
        return list;
    }

    public static void Seed(NimbrelTransaction tx, IEnumerable<Reported> players, EventCalendar events, DateTimeOffset now)
    {
        foreach (var p in players)
        {
            // This skips the whole player, so later changes to the fixture's scores or leagues do
            // not reach an account that already exists.
            if (Accounts.TryFind(tx, "username", p.UserName) != null) continue;
            var account = Accounts.Create(tx, "username", p.UserName, now);
            var existing = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (series, scores) in p.Leagues)
            {
                // A series with no running league is passed over, leaving neither a map entry nor
                // board scores.
                if (events.RunningOf(series, now) is not { } league) continue;
                // The league service takes the part before the first "|||" as the league id, so
                // the id must come first: "123|||" is read back as "123".
                existing[series] = league.IdText + "|||";
                // If a name occurs twice for one league, the first value stays.
                foreach (var (name, value) in scores)
                    tx.Execute("INSERT INTO league_scores (league_id, account_id, name, value) VALUES (@p0, @p1, @p2, @p3) " +
                               "ON CONFLICT (league_id, account_id, name) DO NOTHING", league.Id, account, name, value);
            }
            // The map is stored as JSON text in a single attribute, so this must follow the loop
            // that fills it.
            Accounts.SetAttributes(tx, account, [new("username", p.UserName), new("display_name", p.DisplayName), new("name", p.DisplayName),
                new("country", p.Country), new("level", p.Level.ToString(CultureInfo.InvariantCulture)),
                new("existingLeagues", JsonSerializer.Serialize(existing))]);
            // These rows are what the lobby's Score methods read when they compare accounts.
            foreach (var (name, value) in p.Scores)
                tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, value);
        }
    }
}
