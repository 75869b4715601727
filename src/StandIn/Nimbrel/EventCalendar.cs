using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The fixture events as recurring leagues. Each fixture file under "events/" is a series of back-to-back leagues
/// whose first one is placed relative to the clock when the database was first seeded (kept in "event_series"),
/// so every later run over the same database finds running events: when one ends the next starts at once with a
/// new league id. Most series run a week and were a day old at seeding; one starts 30 minutes after seeding and
/// a quarter-hour sprint ends a few minutes in. A league's boards are named after the league ("id-board"), so a
/// new instance starts with empty boards; fixture players get scores on each board when it is first read.
/// </summary>
public sealed class EventCalendar
{
    public const long IdBase = 3_000_000, SeriesSpan = 100_000;
    const string Folder = "events/";

    sealed record Schedule(string Name, TimeSpan Offset, TimeSpan Length, bool Hidden = false, int Number = 0);

    static readonly Schedule[] Schedules =
    [
        new("event", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("bounty", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("pitrun", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("allegiance", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("alliance_event", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("alliance_rival", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("coop", TimeSpan.FromDays(-1), TimeSpan.FromDays(7)),
        new("offers", TimeSpan.FromMinutes(30), TimeSpan.FromDays(7)),
        new("sprint", TimeSpan.FromMinutes(-10), TimeSpan.FromMinutes(15)),
        // Leagues the reported fixture players played: found by id (details, joins, boards, scores), listed to nobody.
        new("reported_gauntlet", TimeSpan.FromDays(-2), TimeSpan.FromDays(365), Hidden: true, Number: 40),
        new("reported_ladder", TimeSpan.FromDays(-2), TimeSpan.FromDays(365), Hidden: true, Number: 41),
    ];

    /// <summary>One fixture file: its place in the id range, texts, configuration and the score field of its boards.</summary>
    public sealed record Series(int Number, string Name, string Title, string Description, string ConfigJson, bool Replace, long Origin, long Length)
    {
        /// <summary>Left out of the running and upcoming lists.</summary>
        public bool Hidden { get; init; }
        /// <summary>A score name of a session-data board: a session counts there only.</summary>
        public HashSet<string> SessionFields { get; init; } = [];
        public long Base => IdBase + Number * SeriesSpan;
    }

    /// <summary>One league of a series.</summary>
    public sealed record Instance(Series Series, long Index)
    {
        public long Id => Series.Base + Index;
        public string IdText => Id.ToString(CultureInfo.InvariantCulture);
        public DateTimeOffset Start => DateTimeOffset.FromUnixTimeSeconds(Series.Origin + Series.Length * Index);
        public DateTimeOffset End => DateTimeOffset.FromUnixTimeSeconds(Series.Origin + Series.Length * (Index + 1));
        public bool Running(DateTimeOffset now) => Start <= now && now < End;
    }

    readonly List<Series> series = [];

    /// <summary>The fixture files of the series, by fixture name (a test of the versus leagues alone removes them).</summary>
    public static IEnumerable<string> FixtureFiles => Schedules.Select(FileOf);

    // The hidden leagues are no events: their files sit with the moderation fixtures.
    static string FileOf(Schedule s) => (s.Hidden ? "moderation/" : Folder) + s.Name + ".json";

    /// <summary>The league of the series of that name running at that time, hidden series included; null when none.</summary>
    public Instance? RunningOf(string name, DateTimeOffset now) =>
        series.FirstOrDefault(s => s.Name == name) is { } found && IndexAt(found, now) is { } i && i >= 0 ? new Instance(found, i) : null;

    /// <summary>A calendar without series.</summary>
    public static readonly EventCalendar Empty = new();

    public IReadOnlyList<Series> AllSeries => series;

    /// <summary>The fixture clans each rival war league opens with in its first group, and their members' entered defenders.</summary>
    public RivalFixtures.Group RivalGroup { get; private set; } = RivalFixtures.Group.None;

    /// <summary>
    /// Reads the fixture files (a missing one is left out), keeps the origins a database already has and places new
    /// series relative to now.
    /// </summary>
    public static EventCalendar Seed(NimbrelTransaction tx, Func<string, string?> fixtures, DateTimeOffset now)
    {
        var calendar = new EventCalendar { RivalGroup = RivalFixtures.Parse(fixtures(RivalFixtures.FixtureName)) };
        for (int n = 0; n < Schedules.Length; n++)
        {
            var s = Schedules[n];
            if (fixtures(FileOf(s)) is not { Length: > 0 } text) continue;
            var root = JsonNode.Parse(text)!.AsObject();
            var origin = tx.Scalar("SELECT origin FROM event_series WHERE name = @p0", s.Name);
            long start;
            if (origin != null) start = Convert.ToInt64(origin, CultureInfo.InvariantCulture);
            else
            {
                start = (now + s.Offset).ToUnixTimeSeconds();
                tx.Execute("INSERT INTO event_series (name, origin) VALUES (@p0, @p1)", s.Name, start);
            }
            var config = root["config"]?.AsArray() ?? [];
            var boards = config.Where(c => (string?)c?["config_type"] == "leaderboards").SelectMany(c => c!["config_data"]?.AsArray() ?? []).ToList();
            var sessionBoards = boards.Where(b => ((string?)b?["lb_field"] ?? "").Contains("session.data[", StringComparison.Ordinal)).ToList();
            var sessionFields = sessionBoards.Select(b => FieldName((string?)b?["lb_field"])).ToHashSet(StringComparer.Ordinal);
            // A session's score is added or kept by the save order of the boards it counts on.
            bool replace = (sessionBoards.Count > 0 ? sessionBoards : boards).Any(b => (string?)b?["lb_save_order"] == "replace");
            calendar.series.Add(new Series(s.Number > 0 ? s.Number : n + 1, s.Name, (string?)root["name"] ?? s.Name, (string?)root["description"] ?? "", config.ToJsonString(), replace,
                start, (long)s.Length.TotalSeconds) { Hidden = s.Hidden, SessionFields = sessionFields });
        }
        return calendar;
    }

    /// <summary>The league of each series running at that time.</summary>
    public IEnumerable<Instance> Running(DateTimeOffset now)
    {
        foreach (var s in series)
            if (!s.Hidden && IndexAt(s, now) is { } i && i >= 0) yield return new Instance(s, i);
    }

    /// <summary>The next league of each series, soonest first.</summary>
    public IEnumerable<Instance> Upcoming(DateTimeOffset now, int count) =>
        series.Where(s => !s.Hidden).Select(s => new Instance(s, (IndexAt(s, now) ?? -1) + 1)).OrderBy(i => i.Start).ThenBy(i => i.Id).Take(count);

    static long? IndexAt(Series s, DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        if (t < s.Origin) return null;
        return (t - s.Origin) / s.Length;
    }

    /// <summary>The league with that id; null when the id names none of the series (or an index beyond its range).</summary>
    public Instance? Find(string? leagueId)
    {
        if (!long.TryParse(leagueId, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return null;
        return Find(v);
    }

    public Instance? Find(long id)
    {
        foreach (var s in series)
            if (id >= s.Base && id < s.Base + SeriesSpan) return new Instance(s, id - s.Base);
        return null;
    }

    /// <summary>A board of an event league: its league, the score name its rows rank by ("league_scores[\"score\"]" → "score"),
    /// whether it ranks clans, and whether it keeps to the asker's own clan (its parameters name "user.groups.clan.id").</summary>
    public const string OwnClanParam = "user.groups.clan.id";

    public (Instance League, string Field, bool Clan, bool OwnClan)? FindBoard(string? lbId)
    {
        if (string.IsNullOrEmpty(lbId)) return null;
        int dash = lbId.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || Find(lbId[..dash]) is not { } league) return null;
        var name = lbId[(dash + 1)..];
        foreach (var block in JsonNode.Parse(league.Series.ConfigJson)!.AsArray())
        {
            if ((string?)block?["config_type"] != "leaderboards") continue;
            foreach (var b in block["config_data"]?.AsArray() ?? [])
                if ((string?)b?["lb_id"] == name)
                    return (league, FieldName((string?)b["lb_field"]), (string?)b["lb_target"] == "groups:clan",
                        (b["lb_params"]?.AsArray() ?? []).Any(x => (string?)x == OwnClanParam));
        }
        return null;
    }

    /// <summary>The score names a league's boards rank by.</summary>
    public static HashSet<string> Fields(Instance league)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var block in JsonNode.Parse(league.Series.ConfigJson)!.AsArray())
            if ((string?)block?["config_type"] == "leaderboards")
                foreach (var b in block["config_data"]?.AsArray() ?? []) names.Add(FieldName((string?)b?["lb_field"]));
        return names;
    }

    static string FieldName(string? field)
    {
        var f = (field ?? "").Replace("league_scores", "", StringComparison.Ordinal).Replace("session.data", "", StringComparison.Ordinal);
        return f.Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Replace("\"", "", StringComparison.Ordinal)
            .Replace("'", "", StringComparison.Ordinal).Trim() is { Length: > 0 } n ? n : "score";
    }

    /// <summary>
    /// The league as the wire carries it: its boards renamed after the league, and for the league service a platform
    /// block and the service's marks (no remaining time once ended); before its start the remaining time is -2 on both.
    /// </summary>
    public static WireObject Wire(Instance league, DateTimeOffset now, string? gameId)
    {
        var config = JsonNode.Parse(league.Series.ConfigJson)!.AsArray();
        foreach (var block in config)
            if ((string?)block?["config_type"] == "leaderboards")
                foreach (var b in block["config_data"]?.AsArray() ?? [])
                    if (b is JsonObject board && (string?)board["lb_id"] is { } id) board["lb_id"] = league.IdText + "-" + id;
        if (gameId != null) config.Add(new JsonObject { ["config_type"] = "platform", ["config_data"] = new JsonArray(new JsonObject { ["game_id"] = gameId }) });
        var wire = new WireObject()
            .Set("league_id", league.IdText)
            .Set("name", league.Series.Title)
            .Set("description", league.Series.Description)
            .Set("start_time", NimbrelCall.FormatDate(league.Start))
            .Set("start_time_timestamp", league.Start.ToUnixTimeSeconds())
            .Set("end_time", NimbrelCall.FormatDate(league.End))
            .Set("end_time_timestamp", league.End.ToUnixTimeSeconds());
        bool started = league.Start <= now, ended = league.End <= now;
        // A league not yet started is marked -2 on both wires: its length as the remaining time reads as running.
        if (gameId == null) wire.Set("time_remaining", new WireObject().Set("total_seconds", started ? (long)Math.Max(0, (league.End - now).TotalSeconds) : -2));
        else if (!ended) wire.Set("time_remaining", new WireObject().Set("total_seconds", started ? (long)(league.End - now).TotalSeconds : -2));
        wire.Set("config", new WireRaw(config.ToJsonString()));
        if (gameId != null) wire.Set("type_id", league.Series.Name);
        return wire;
    }

    /// <summary>
    /// Gives the fixture players their scores on a league once, the first time one of its boards is read: spread
    /// from 20 to 880 by key, so a new player's board shows others above and below him.
    /// </summary>
    public static void SeedScores(NimbrelTransaction tx, Instance league)
    {
        if (tx.Long("SELECT COUNT(*) FROM league_seeded WHERE league_id = @p0", league.Id) > 0) return;
        tx.Execute("INSERT INTO league_seeded (league_id) VALUES (@p0)", league.Id);
        var fields = Fields(league);
        foreach (var r in tx.Rows("SELECT a.id, f.fixture_key FROM accounts a JOIN fixture_players f ON f.account_id = a.id " +
                                  "WHERE a.is_bot = 0 ORDER BY f.fixture_key"))
        {
            var name = (string)r[1]!;
            uint h = 2166136261;
            foreach (var ch in name + "/" + league.Series.Name) h = (h ^ ch) * 16777619;
            if (h % 3 == 0) continue;
            double score = 20 + h % 87 * 10;
            foreach (var field in fields)
                tx.Execute("INSERT INTO league_scores (league_id, account_id, name, value) VALUES (@p0, @p1, @p2, @p3) " +
                           "ON CONFLICT (league_id, account_id, name) DO NOTHING", league.Id, Convert.ToInt64(r[0], CultureInfo.InvariantCulture), field, score);
        }
    }

    /// <summary>Changes a member's score in a running league: "+n", "-n" or n as sent with a profile-score update, or a session's score.</summary>
    public static void ChangeScore(NimbrelTransaction tx, Instance league, long account, string name, string text)
    {
        var change = ScoreChange.Parse(text);
        var old = tx.Scalar("SELECT value FROM league_scores WHERE league_id = @p0 AND account_id = @p1 AND name = @p2", league.Id, account, name);
        double current = old == null ? 0 : Convert.ToDouble(old, CultureInfo.InvariantCulture);
        double next = change.From(current);
        if (old == null) tx.Execute("INSERT INTO league_scores (league_id, account_id, name, value) VALUES (@p0, @p1, @p2, @p3)", league.Id, account, name, next);
        else tx.Execute("UPDATE league_scores SET value = @p0 WHERE league_id = @p1 AND account_id = @p2 AND name = @p3", next, league.Id, account, name);
    }

    /// <summary>A session's score counted in its event league, by the league's save order (added, or the latest kept).</summary>
    public static void RecordSession(NimbrelTransaction tx, Instance league, long account, double score, DateTimeOffset now)
    {
        if (!league.Running(now)) throw new NimbrelError(LeagueRoutes.NoLeagueCode, "E_NO_LEAGUE_DATA_FOUND", "No such league, or it has ended");
        // A league with session-data boards counts a session on those alone; its other boards move by score updates.
        var fields = league.Series.SessionFields.Count > 0 ? league.Series.SessionFields : Fields(league);
        foreach (var field in fields)
            ChangeScore(tx, league, account, field, (league.Series.Replace ? "" : "+") + score.ToString("R", CultureInfo.InvariantCulture));
    }

    public static double? Score(NimbrelTransaction tx, long league, long account, string name) =>
        tx.Scalar("SELECT value FROM league_scores WHERE league_id = @p0 AND account_id = @p1 AND name = @p2", league, account, name) is { } v
            ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;

    /// <summary>The accounts with a score of that name in the league.</summary>
    public static HashSet<long> Members(NimbrelTransaction tx, long league, string name) =>
        tx.Rows("SELECT account_id FROM league_scores WHERE league_id = @p0 AND name = @p1", league, name)
            .Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToHashSet();
}
