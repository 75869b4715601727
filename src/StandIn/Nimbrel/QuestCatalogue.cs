/*
 * Turns the quest and achievement fixtures into two static lists that requests share; both are
 * empty until Load has run. ParseQuests keeps a quest's conditions in two forms: as texts inside
 * Wire, which goes to clients, and as Criterion records, which MetBy tests against an account's
 * stored progress. Malformed fixtures throw out of Load instead of being skipped. Quest finds a
 * definition by its id.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The app's quest and achievement definitions as the operators set them up, from the fixtures
/// "quests/quests.json" and "achievements/achievements.json"; read once when the service is mapped.
/// </summary>
public static class QuestCatalogue
{
    public const string QuestsFixture = "quests/quests.json";
    public const string AchievementsFixture = "achievements/achievements.json";

    /// <summary>
    /// The same Wire instance is placed in every answer that shows the quest, so it must not be
    /// changed after loading.
    /// </summary>
    public sealed record QuestDef(string Id, bool Deleted, WireObject Wire)
    {
        public bool Repeatable { get; init; }
        public IReadOnlyList<Criterion> Criteria { get; init; } = [];
    }

    /// <summary>One condition on a progress entry: "field operator value" ("wins >= 3"); a missing entry counts as 0.</summary>
    public sealed record Criterion(string Field, string Operator, double Value)
    {
        /// <summary>
        /// A rule's operator is compared whole with these, so their order does not matter.
        /// </summary>
        public static readonly string[] Operators = [">=", ">", "<=", "<", "==", "="];

        public bool MetBy(IReadOnlyDictionary<string, double> progress)
        {
            // Counting a missing entry as 0 means "losses <= 3" already holds for an account with
            // no progress, while "wins >= 3" does not.
            double v = progress.TryGetValue(Field, out var p) ? p : 0;
            // "==" and "=" share the default arm and compare exactly; ParseQuests lets no unknown
            // operator through to it.
            return Operator switch
            {
                ">=" => v >= Value,
                ">" => v > Value,
                "<=" => v <= Value,
                "<" => v < Value,
                _ => v == Value,
            };
        }
    }
    public sealed record AchievementDef(string Id, WireObject Head, List<WireObject> Goals);

    public static IReadOnlyList<QuestDef> Quests { get; private set; } = [];
    public static IReadOnlyList<AchievementDef> Achievements { get; private set; } = [];

    public static void Load(string? questsJson, string? achievementsJson)
    {
        // Each list is assigned only once its fixture has parsed fully, so a failure in the quests
        // leaves both lists as they were.
        Quests = ParseQuests(questsJson);
        Achievements = ParseAchievements(achievementsJson);
    }

    /// <summary>
    /// Takes any form Guid.TryParse reads, with or without dashes and in either case, and compares
    /// it in the "N" form that ParseQuests stores. Text that is no Guid gives null. Deleted quests
    /// are found too, so callers must check Deleted.
    /// </summary>
    public static QuestDef? Quest(string id) =>
        Guid.TryParse(id, out var g) ? Quests.FirstOrDefault(q => q.Id == g.ToString("N")) : null;

    static List<QuestDef> ParseQuests(string? json)
    {
        var list = new List<QuestDef>();
        // A missing or empty fixture means no quests, not an error.
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.GetProperty("quests").EnumerateArray())
        {
            var id = Guid.Parse(e.GetProperty("id").GetString()!).ToString("N");
            // Optional members are read leniently: an absent or non-string value gives null, and
            // Flag accepts only a JSON true, so the text "true" counts as false.
            string? Text(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            bool Flag(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;
            string? Date(string key)
            {
                var text = Text(key);
                // A fixture date must already be in the wire's form, or the client could not read the list.
                if (text != null) DateTimeOffset.ParseExact(text, NimbrelCall.DateFormat, CultureInfo.InvariantCulture);
                // Parsing above only checks the date; the text itself is sent as written.
                return text;
            }
            var criteria = new List<WireObject>();
            var rules = new List<Criterion>();
            if (e.TryGetProperty("criteria", out var c))
                foreach (var entry in c.EnumerateArray())
                {
                    var map = new WireObject();
                    // GetString throws on a JSON number, so a rule must write "value": "3", not 3.
                    foreach (var p in entry.EnumerateObject()) map.Set(p.Name, p.Value.GetString());
                    criteria.Add(map);
                    // A fixture's rule must read, or its quest could never be completed.
                    var op = entry.GetProperty("operator").GetString()!;
                    // Without this check an unknown operator would fall into MetBy's default arm
                    // and be tested as equality.
                    if (Array.IndexOf(Criterion.Operators, op) < 0) throw new FormatException("quest " + id + ": unknown operator " + op);
                    rules.Add(new Criterion(entry.GetProperty("field").GetString()!, op,
                        double.Parse(entry.GetProperty("value").GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)));
                }
            // Deleted quests stay in the list with their flag, because the quest list can be
            // filtered by it.
            var wire = new WireObject()
                .Set("id", id).Set("name", Text("name")).Set("description", Text("description")).Set("image_url", Text("image_url"))
                .Set("quest_type", Text("quest_type")).Set("eligibility", Text("eligibility")).Set("rewards", Text("rewards"))
                .Set("start_time", Date("start_time")).Set("end_time", Date("end_time")).Set("criteria", criteria)
                .Set("repeatable", Flag("repeatable")).Set("deleted", Flag("deleted"));
            list.Add(new QuestDef(id, Flag("deleted"), wire) { Repeatable = Flag("repeatable"), Criteria = rules });
        }
        return list;
    }

    static List<AchievementDef> ParseAchievements(string? json)
    {
        var list = new List<AchievementDef>();
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        // Achievement members are read with GetProperty, so apart from "reward" an absent one
        // throws.
        foreach (var e in doc.RootElement.GetProperty("achievements").EnumerateArray())
        {
            var goals = new List<WireObject>();
            foreach (var g in e.GetProperty("goals").EnumerateArray())
            {
                var r = g.GetProperty("requirements");
                // Copied as raw text, since the document is disposed when this method returns; a
                // reward that is absent or not an object becomes null.
                var reward = g.TryGetProperty("reward", out var rw) && rw.ValueKind == JsonValueKind.Object ? new WireRaw(rw.GetRawText()) : null;
                goals.Add(new WireObject().Set("description", g.GetProperty("description").GetString()).Set("reward", reward)
                    .Set("requirements", new WireObject().Set("operator", r.GetProperty("operator").GetString())
                        .Set("field", r.GetProperty("field").GetString()).Set("value", r.GetProperty("value").GetString())));
            }
            // Kept exactly as written, unlike a quest's id, which is brought to one Guid form.
            var id = e.GetProperty("id").GetString()!;
            // The head carries the number of goals, counted from those just parsed, and the goals
            // themselves stay in their own list.
            var head = new WireObject().Set("id", id).Set("name", e.GetProperty("name").GetString()).Set("descr", e.GetProperty("descr").GetString())
                .Set("incremental", e.GetProperty("incremental").GetBoolean()).Set("repeatable", e.GetProperty("repeatable").GetBoolean())
                .Set("total_goals", (long)goals.Count);
            list.Add(new AchievementDef(id, head, goals));
        }
        return list;
    }
}
