using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Leagues on the stand-in's clock: two series of back-to-back leagues (a week-long one and a day-long one, which
/// is always ending soon), so at any time each series has one running and one upcoming league, and an ended one
/// is replaced by its successor. A league's id tells its series and number; members join into segments of up to
/// <see cref="SegmentSize"/>.
/// </summary>
public static class LeagueRoutes
{
    public const int SegmentSize = 50;
    public const int NoLeagueCode = -60001;
    static readonly DateTimeOffset Epoch = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    sealed record Series(long Base, string Name, string Description, TimeSpan Length, string RewardBoard);

    static readonly Series[] AllSeries =
    [
        new(1_000_000, "Week of Banners", "Seven days of versus fights; trophies decide the order.", TimeSpan.FromDays(7), LeaderboardRoutes.TrophyBoard),
        new(2_000_000, "Dusk Skirmish", "One day of versus fights; the day's winners take the pennant.", TimeSpan.FromDays(1), LeaderboardRoutes.TrophyBoard),
    ];

    /// <summary>The id of each series' league running at that time, the week-long series first.</summary>
    public static IReadOnlyList<string> RunningIds(DateTimeOffset now) =>
        AllSeries.Select(s => (s.Base + Index(s, now)).ToString(CultureInfo.InvariantCulture)).ToList();

    public static WireObject Running(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        Accounts.Find(tx, mode, id);
        return List(AllSeries.Select(s => League(s, Index(s, call.Now), call.Now)));
    }

    public static WireObject Future(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        Accounts.Find(tx, mode, id);
        long start = call.Whole("start", 0, 0, 1000), limit = call.Whole("limit", 10, 1, 50);
        var upcoming = new List<WireObject>();
        for (long ahead = 1; ahead <= start + limit; ahead++)
            foreach (var s in AllSeries) upcoming.Add(League(s, Index(s, call.Now) + ahead, call.Now));
        return List(upcoming.OrderBy(l => Stamp(l)).Skip((int)start).Take((int)limit));
    }

    public static WireObject Details(NimbrelCall call, string leagueId)
    {
        if (call.Events.Find(leagueId) is { } ev)
            return ev.End <= call.Now ? throw NoLeague() : new WireObject().Set("league", EventCalendar.Wire(ev, call.Now, null));
        var (series, index) = Parse(leagueId);
        if (Start(series, index + 1) <= call.Now) throw NoLeague();
        return new WireObject().Set("league", League(series, index, call.Now));
    }

    /// <summary>
    /// Joins a running or upcoming league as a user ("mode"/"id") or for a group ("groups:clan" or
    /// "groups:faction", a 32-hex id, and the calling member as JSON): the member goes into the first segment with
    /// room, and a member already placed gets its segment again.
    /// </summary>
    public static WireObject Join(NimbrelCall call, NimbrelTransaction tx, string leagueId)
    {
        long league;
        if (call.Events.Find(leagueId) is { } ev)
        {
            if (ev.End <= call.Now) throw NoLeague();
            league = ev.Id;
        }
        else
        {
            var (series, index) = Parse(leagueId);
            if (Start(series, index + 1) <= call.Now) throw NoLeague();
            league = series.Base + index;
        }
        var mode = call.First("mode") ?? throw NimbrelError.BadRequest("\"mode\" is required");
        var id = call.First("id") ?? throw NimbrelError.BadRequest("\"id\" is required");
        string memberType, memberId;
        if (mode is "groups:clan" or "groups:faction")
        {
            if (id.Length != 32 || !id.All(Uri.IsHexDigit)) throw NimbrelError.BadRequest("A group id is 32 hexadecimal digits");
            var caller = Caller(call.First("caller"));
            Callers.Own(call, tx, caller.Mode, caller.Id);
            memberType = mode;
            memberId = id.ToLowerInvariant();
        }
        else
        {
            memberType = "user";
            memberId = Callers.Own(call, tx, mode, id).ToString(CultureInfo.InvariantCulture);
        }
        if (memberType == "groups:clan" && call.Events.Find(league) is { Series.Name: RivalFixtures.SeriesName } rivalWar)
            RivalFixtures.Place(tx, rivalWar, call.Events.RivalGroup);
        var placed = tx.Rows("SELECT segment, joined FROM league_members WHERE league_id = @p0 AND member_type = @p1 AND member_id = @p2", league, memberType, memberId);
        long segment;
        if (placed.Count > 0) segment = Convert.ToInt64(placed[0][0], CultureInfo.InvariantCulture);
        else
        {
            segment = 0;
            while (tx.Long("SELECT COUNT(*) FROM league_members WHERE league_id = @p0 AND member_type = @p1 AND segment = @p2", league, memberType, segment) >= SegmentSize) segment++;
            tx.Execute("INSERT INTO league_members (league_id, member_type, member_id, segment, joined) VALUES (@p0, @p1, @p2, @p3, @p4)",
                league, memberType, memberId, segment, call.Now.ToUnixTimeSeconds());
        }
        return new WireObject().Set("segment", Segment(tx, league, memberType, segment));
    }

    /// <summary>The segment a member of a league sits in, as its GUID text; null when it joined none.</summary>
    public static string? SegmentOf(NimbrelTransaction tx, long league, string memberType, string memberId) =>
        tx.Long("SELECT segment FROM league_members WHERE league_id = @p0 AND member_type = @p1 AND member_id = @p2", league, memberType, memberId) is { } s
            ? SegmentId(league, memberType, s).ToString() : null;

    /// <summary>The user accounts that joined the league; null when the id names no league of the series.</summary>
    public static HashSet<long>? LeagueUsers(NimbrelTransaction tx, string leagueId)
    {
        if (!long.TryParse(leagueId, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || !AllSeries.Any(s => v >= s.Base && v < s.Base + 1_000_000)) return null;
        return tx.Rows("SELECT member_id FROM league_members WHERE league_id = @p0 AND member_type = 'user'", v)
            .Select(r => long.Parse((string)r[0]!, CultureInfo.InvariantCulture)).ToHashSet();
    }

    /// <summary>Every user account placed in the segment with that GUID text, in any league.</summary>
    public static HashSet<long> UsersInSegment(NimbrelTransaction tx, string segmentId)
    {
        var users = new HashSet<long>();
        foreach (var r in tx.Rows("SELECT league_id, member_type, member_id, segment FROM league_members WHERE member_type = 'user'"))
            if (SegmentId(Convert.ToInt64(r[0], CultureInfo.InvariantCulture), (string)r[1]!, Convert.ToInt64(r[3], CultureInfo.InvariantCulture)).ToString() == segmentId)
                users.Add(long.Parse((string)r[2]!, CultureInfo.InvariantCulture));
        return users;
    }

    /// <summary>The groups placed in the segment with that GUID text.</summary>
    public static HashSet<string> GroupsInSegment(NimbrelTransaction tx, string segmentId)
    {
        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in tx.Rows("SELECT league_id, member_type, member_id, segment FROM league_members WHERE member_type <> 'user'"))
            if (SegmentId(Convert.ToInt64(r[0], CultureInfo.InvariantCulture), (string)r[1]!, Convert.ToInt64(r[3], CultureInfo.InvariantCulture)).ToString() == segmentId)
                groups.Add((string)r[2]!);
        return groups;
    }

    static WireObject Segment(NimbrelTransaction tx, long league, string memberType, long segment)
    {
        var rows = tx.Rows("SELECT member_id, joined FROM league_members WHERE league_id = @p0 AND member_type = @p1 AND segment = @p2 ORDER BY joined, member_id",
            league, memberType, segment);
        var members = new List<object?>();
        foreach (var r in rows)
        {
            var member = (string)r[0]!;
            if (memberType == "user")
            {
                long account = long.Parse(member, CultureInfo.InvariantCulture);
                members.Add(new WireObject()
                    .Set("attribs", SessionRoutes.Public(tx, account))
                    .Set("profile_scores", Accounts.Scores(tx, account))
                    .Set("active_sessions", new List<object?>()));
            }
            else
            {
                // A clan comes as its clan record, so a rival's emblem, counts and trophies show in the group; a
                // faction (or a clan since gone) carries its name, so a member's list of rivals can show who they are.
                if (memberType == "groups:clan" && tx.Scalar("SELECT 1 FROM clans WHERE id = @p0", member) is not null)
                {
                    members.Add(ClanRoutes.ClanObject(tx, member));
                    continue;
                }
                var name = tx.Scalar(memberType == "groups:clan" ? "SELECT name FROM clans WHERE id = @p0" : "SELECT name FROM factions WHERE id = @p0", member) as string;
                members.Add(new WireObject().Set("id", member).Set("name", name ?? ""));
            }
        }
        long created = rows.Count > 0 ? Convert.ToInt64(rows[0][1], CultureInfo.InvariantCulture) : 0;
        return new WireObject()
            .Set("segment_id", SegmentId(league, memberType, segment).ToString())
            .Set("evt_id", league.ToString(CultureInfo.InvariantCulture))
            .Set("segment_hint", null)
            .Set("is_full", rows.Count >= SegmentSize)
            .Set("created_at", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(created)))
            .Set("member_type", memberType)
            .Set("members", members);
    }

    static Guid SegmentId(long league, string memberType, long segment) =>
        new(MD5.HashData(Encoding.UTF8.GetBytes(league.ToString(CultureInfo.InvariantCulture) + "/" + memberType + "/" + segment.ToString(CultureInfo.InvariantCulture))));

    static (string Mode, string Id) Caller(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.GetProperty("mode").GetString() is { } m && doc.RootElement.GetProperty("id").GetString() is { } i) return (m, i);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        throw NimbrelError.BadRequest("\"caller\" is a JSON object with the calling member's \"mode\" and \"id\"");
    }

    static WireObject List(IEnumerable<WireObject> leagues)
    {
        var list = leagues.Select(l => (object?)l).ToList();
        return new WireObject().Set("count", list.Count).Set("leagues", list);
    }

    static long Stamp(WireObject league) => (long)league.First(kv => kv.Key == "start_time_timestamp").Value!;

    static long Index(Series s, DateTimeOffset now) => (long)Math.Floor((now - Epoch) / s.Length);

    static DateTimeOffset Start(Series s, long index) => Epoch + s.Length * index;

    static WireObject League(Series s, long index, DateTimeOffset now)
    {
        var start = Start(s, index);
        var end = Start(s, index + 1);
        // Not yet started: -2, as the game reads an upcoming league; a length here would read as running.
        long remaining = now >= start ? (long)Math.Max(0, (end - now).TotalSeconds) : -2;
        var config = new List<object?>
        {
            new WireObject().Set("config_type", "leaderboard").Set("config_data", new List<object?> { new WireObject().Set("lb_id", (s.Base + index).ToString(CultureInfo.InvariantCulture)).Set("score", s.RewardBoard) }),
            new WireObject().Set("config_type", "rewards").Set("config_data", new List<object?>
            {
                new WireObject().Set("rank_from", 1).Set("rank_to", 1).Set("gems", 100),
                new WireObject().Set("rank_from", 2).Set("rank_to", 10).Set("gems", 40),
            }),
        };
        return new WireObject()
            .Set("league_id", (s.Base + index).ToString(CultureInfo.InvariantCulture))
            .Set("name", s.Name + " " + (index + 1).ToString(CultureInfo.InvariantCulture))
            .Set("description", s.Description)
            .Set("start_time", NimbrelCall.FormatDate(start))
            .Set("start_time_timestamp", start.ToUnixTimeSeconds())
            .Set("end_time", NimbrelCall.FormatDate(end))
            .Set("end_time_timestamp", end.ToUnixTimeSeconds())
            .Set("time_remaining", new WireObject().Set("total_seconds", remaining))
            .Set("config", config);
    }

    static (Series, long) Parse(string leagueId)
    {
        if (long.TryParse(leagueId, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            foreach (var s in AllSeries)
                if (v >= s.Base && v < s.Base + 1_000_000) return (s, v - s.Base);
        throw NoLeague();
    }

    /// <summary>
    /// The maker's league service: the running leagues of every series, or the next <paramref name="count"/> upcoming
    /// ones, each with its type id (the series), a cross-platform entry for <paramref name="gameId"/> and its board.
    /// A running answer also carries the asker's existing leagues that have ended (no remaining time), so a player
    /// who played one learns that it is over.
    /// </summary>
    public static List<object?> ServiceLeagues(DateTimeOffset now, bool running, int count, IEnumerable<string> existing, string gameId, EventCalendar? events = null)
    {
        var list = Versus(now, running, count, existing, gameId);
        if (events is not { AllSeries.Count: > 0 }) return list;
        if (running)
        {
            var shown = events.Running(now).ToList();
            foreach (var id in existing)
                if (events.Find(id) is { } ended && ended.End <= now && !shown.Contains(ended)) shown.Add(ended);
            foreach (var ev in shown) list.Add(EventCalendar.Wire(ev, now, gameId));
            return list;
        }
        // Upcoming: the versus and event leagues together, soonest first.
        var all = list.Select(l => (Start: Stamp((WireObject)l!), League: l))
            .Concat(events.Upcoming(now, count).Select(ev => (Start: ev.Start.ToUnixTimeSeconds(), League: (object?)EventCalendar.Wire(ev, now, gameId))));
        return all.OrderBy(x => x.Start).Take(count).Select(x => x.League).ToList();
    }

    static List<object?> Versus(DateTimeOffset now, bool running, int count, IEnumerable<string> existing, string gameId)
    {
        var found = new List<(Series S, long Index)>();
        if (running)
        {
            foreach (var s in AllSeries) found.Add((s, Index(s, now)));
            foreach (var id in existing)
            {
                try
                {
                    var (s, i) = Parse(id);
                    if (Start(s, i + 1) <= now && !found.Contains((s, i))) found.Add((s, i));
                }
                catch (NimbrelError) { }
            }
        }
        else
        {
            for (long ahead = 1; found.Count < count; ahead++)
                foreach (var s in AllSeries) found.Add((s, Index(s, now) + ahead));
            found = found.OrderBy(f => Start(f.S, f.Index)).Take(count).ToList();
        }
        var list = new List<object?>();
        foreach (var (s, i) in found)
        {
            var league = League(s, i, now);
            bool ended = Start(s, i + 1) <= now, started = Start(s, i) <= now;
            var form = new WireObject();
            foreach (var kv in league)
            {
                if (kv.Key == "time_remaining" && ended) continue;
                // The service's mark of a league not yet started: its countdown runs to the start.
                if (kv.Key == "time_remaining" && !started) { form.Set(kv.Key, new WireObject().Set("total_seconds", -2)); continue; }
                if (kv.Key == "config")
                {
                    var board = (s.Base + i).ToString(CultureInfo.InvariantCulture);
                    form.Set("config", new List<object?>
                    {
                        new WireObject().Set("config_type", "leaderboards").Set("config_data", new List<object?>
                        {
                            new WireObject().Set("lb_id", board).Set("lb_name", s.Name).Set("lb_field", "scores[\"rank\"]").Set("lb_save_order", "replace").Set("lb_ordering", "desc"),
                        }),
                        new WireObject().Set("config_type", "platform").Set("config_data", new List<object?> { new WireObject().Set("game_id", gameId) }),
                        ((List<object?>)kv.Value!)[1],
                    });
                    continue;
                }
                form.Set(kv.Key, kv.Value);
            }
            form.Set("type_id", s.Base == 1_000_000 ? "banners" : "skirmish");
            list.Add(form);
        }
        return list;
    }

    static NimbrelError NoLeague() => new(NoLeagueCode, "E_NO_LEAGUE_DATA_FOUND", "No such league, or it has ended");
}
