using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Other players for a new user's first versus search: fixture accounts across the trophy bands, each with a
/// display name, country, level, profile scores and a stored defence squad, and bot accounts without a squad
/// (the client builds theirs). Added to a database once per account, found again by its key: a fixture player's
/// user name is the name the game shows, the key ("fx_bramstone") what the stand-in knows him by.
/// </summary>
public static class VersusFixtures
{
    public const string FixtureName = "versus/players.json";
    public const string StorageVersion = "latest";

    public sealed record Player(string Key, string UserName, string DisplayName, string Country, int Level, IReadOnlyList<KeyValuePair<string, double>> Scores,
        IReadOnlyList<(int Id, int Level)> Squad, bool IsBot);

    public static List<Player> Parse(string? json) => Parse(json, [("players", false), ("bots", true)]);

    /// <summary>
    /// The computer opponents an event fight's session is recorded against ("Bot_00" ..): bot accounts with no
    /// scores, so no board or versus search lists them.
    /// </summary>
    public static List<Player> ParseComputerOpponents(string? json) => Parse(json, [("computer_opponents", true)]);

    static List<Player> Parse(string? json, (string Key, bool Bot)[] lists)
    {
        var list = new List<Player>();
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        foreach (var (key, bot) in lists)
        {
            if (!doc.RootElement.TryGetProperty(key, out var arr)) continue;
            foreach (var e in arr.EnumerateArray())
            {
                var scores = e.GetProperty("scores").EnumerateObject().Select(p => new KeyValuePair<string, double>(p.Name, p.Value.GetDouble())).ToList();
                var squad = e.TryGetProperty("squad", out var s) ? s.EnumerateArray().Select(x => (x[0].GetInt32(), x[1].GetInt32())).ToList() : [];
                var userName = e.GetProperty("username").GetString()!;
                list.Add(new Player(e.TryGetProperty("key", out var k) ? k.GetString()! : userName, userName, e.GetProperty("display_name").GetString()!, e.GetProperty("country").GetString()!,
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
            if (Known(tx, p) is { } known)
            {
                // An older database kept the squad as bare text, which its fetch answered as broken JSON.
                if (!p.IsBot && p.Squad.Count > 0)
                    tx.Execute("UPDATE storage SET svalue = @p0 WHERE account_id = @p1 AND skey = @p2 AND svalue = @p3",
                        JsonSerializer.Serialize(SquadText(p)), known, SquadKey, SquadText(p));
                continue;
            }
            // A player of an older database may have taken the name: the fixture player keeps his key as his name.
            var userName = Accounts.TryFind(tx, "username", p.UserName) == null ? p.UserName : p.Key;
            var account = Accounts.Create(tx, "username", userName, now);
            tx.Execute("INSERT INTO fixture_players (account_id, fixture_key) VALUES (@p0, @p1)", account, p.Key);
            tx.Execute("UPDATE accounts SET is_bot = @p0 WHERE id = @p1", p.IsBot ? 1 : 0, account);
            Accounts.SetAttributes(tx, account, [new("username", userName), new("display_name", p.DisplayName), new("name", p.DisplayName),
                new("country", p.Country), new("level", p.Level.ToString(CultureInfo.InvariantCulture))]);
            foreach (var (name, value) in p.Scores)
                tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, value);
            if (!p.IsBot && p.Squad.Count > 0)
                tx.Execute("INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, @p1, @p2, @p3, @p4)",
                    account, StorageVersion, SquadKey, JsonSerializer.Serialize(SquadText(p)), NimbrelCall.FormatDate(now));
            added++;
        }
        return added;
    }

    /// <summary>
    /// The fixture player's account. A database seeded while the keys were the user names holds him under his key as
    /// his user name: he is marked by his key and takes his user name now, unless another account took it.
    /// </summary>
    static long? Known(NimbrelTransaction tx, Player p)
    {
        if (Account(tx, p.Key) is { } keyed) return keyed;
        if (Accounts.TryFind(tx, "username", p.Key) is not { } older) return null;
        tx.Execute("INSERT INTO fixture_players (account_id, fixture_key) VALUES (@p0, @p1)", older, p.Key);
        if (p.UserName != p.Key && Accounts.TryFind(tx, "username", p.UserName) == null)
        {
            Accounts.SetAttributes(tx, older, [new("username", p.UserName)]);
            // His chat lines stored then name him in their sender.
            var shown = ChatRoutes.ShownName(p.DisplayName, p.DisplayName);
            tx.Execute("UPDATE chat_messages SET sender = @p0 WHERE sender = @p1", Chat.ChatServer.NickFor(p.UserName, shown), Chat.ChatServer.NickFor(p.Key, shown));
            // His stored squad names him too: the one seeded then takes the name, one he changed since stays.
            if (!p.IsBot && p.Squad.Count > 0)
                tx.Execute("UPDATE storage SET svalue = @p0 WHERE account_id = @p1 AND skey = @p2 AND svalue = @p3",
                    JsonSerializer.Serialize(SquadText(p)), older, SquadKey, JsonSerializer.Serialize(SquadText(p with { UserName = p.Key })));
        }
        return older;
    }

    /// <summary>The account of the fixture player with this key, null before the fixtures are seeded.</summary>
    public static long? Account(NimbrelTransaction tx, string key) =>
        tx.Long("SELECT account_id FROM fixture_players WHERE fixture_key = @p0", key);

    /// <summary>The player's "pvpSquadData" text as the game packs it; the clients rate the fighters with their own roster.</summary>
    public static string SquadText(Player p)
    {
        int rating = (int)p.Scores.FirstOrDefault(s => s.Key == "x2").Value;
        var slots = Enumerable.Range(0, SquadRecord.MaxSlots).Select(i =>
            i < p.Squad.Count ? new DefenderSlot(p.Squad[i].Id, DefenderSlot.Locked, p.Squad[i].Level, rating) : DefenderSlot.Empty);
        return new SquadRecord(p.UserName, p.Level, (int)p.Scores.FirstOrDefault(s => s.Key == "rank").Value, Math.Max(1, p.Squad.Count),
            SquadRecord.PackSlots(slots), null, p.Country, p.DisplayName).Pack();
    }

    public const string SquadKey = "pvpSquadData";

    /// <summary>
    /// A fixture player near the new defender's rating attacks his first stored squad and wins, once per account:
    /// the session lands in both histories with the attacker's squad, and the defender is told, so his next poll
    /// brings a session he can avenge.
    /// </summary>
    public static string? AttackNewDefender(NimbrelTransaction tx, long defender, DateTimeOffset now)
    {
        if (tx.Long("SELECT COUNT(*) FROM fixture_attacks WHERE account_id = @p0", defender) > 0) return null;
        double rating = Score(tx, defender, "x3") is var x3 && x3 > 0 ? x3 : Score(tx, defender, "x2");
        var rows = tx.Rows(
            "SELECT a.id, s.svalue FROM accounts a JOIN identities i ON i.account_id = a.id AND i.mode = 'username' " +
            "JOIN storage s ON s.account_id = a.id AND s.version = @p0 AND s.skey = @p1 " +
            "JOIN fixture_players f ON f.account_id = a.id WHERE a.is_bot = 0 AND a.id <> @p2 " +
            "ORDER BY ABS(COALESCE((SELECT value FROM profile_scores p WHERE p.account_id = a.id AND p.name = 'x3'), 0) - @p3), a.id LIMIT 1",
            StorageVersion, SquadKey, defender, rating);
        if (rows.Count == 0) return null;
        long attacker = Convert.ToInt64(rows[0][0], CultureInfo.InvariantCulture);
        string squad = AttackSquad(SquadValue((string)rows[0][1]!));
        // His win is counted before his scores go with the session, as a client's session counts the win it reports.
        tx.Execute("UPDATE profile_scores SET value = value + 1 WHERE account_id = @p0 AND name = 'x7'", attacker);
        string attackerName = SessionRoutes.PrimaryId(tx, attacker), defenderName = SessionRoutes.PrimaryId(tx, defender);
        var custom = new WireObject()
            .Set("user_profileScores", ScoresJson(tx, attacker, attackerName))
            .Set("oppn_profileScores", ScoresJson(tx, defender, defenderName))
            .Set("gameType", "NORMAL")
            .Set("customData", squad)
            // The attacker won a plain attack: the defender may take revenge.
            .Set("from_state", "2").Set("to_state", "1")
            .Set("winner", attackerName)
            .Set("fromPicUrl", "").Set("toPicUrl", "");
        var reply = SessionRoutes.Record(tx, attacker, defender, "win", 3, 0, null, custom, false, true, now);
        var sessId = (string)reply.First(kv => kv.Key == "sess_id").Value!;
        tx.Execute("INSERT INTO fixture_attacks (account_id, sess_id) VALUES (@p0, @p1)", defender, sessId);
        return sessId;
    }

    static double Score(NimbrelTransaction tx, long account, string name) =>
        tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// The squad part of a stored "pvpSquadData" text, the form a client sends with a won attack; the whole stored
    /// record would not read as a squad, and the revenge would fight the default squad instead. Empty when unreadable.
    /// </summary>
    static string AttackSquad(string stored)
    {
        var slots = new DefenderSlot[SquadRecord.MaxSlots];
        Array.Fill(slots, DefenderSlot.Empty);
        try
        {
            if (string.IsNullOrEmpty(stored)) return "";
            var texts = SquadRecord.SlotTexts(SquadRecord.Read(stored).Squad);
            for (int i = 0; i < slots.Length && i < texts.Length; i++)
                if (texts[i].Length > 0) slots[i] = DefenderSlot.Read(texts[i]);
        }
        catch (FormatException) { return ""; }
        return slots.Any(s => !s.IsEmpty) ? SquadRecord.PackSlots(slots) : "";
    }

    /// <summary>A stored value as its text: the storage keeps JSON text (bare text in databases seeded before).</summary>
    static string SquadValue(string stored)
    {
        if (!stored.StartsWith('"')) return stored;
        try { return JsonSerializer.Deserialize<string>(stored) ?? ""; }
        catch (JsonException) { return ""; }
    }

    /// <summary>An account's scores in the profile-score record's JSON form, as a client sends them with a session.</summary>
    static string ScoresJson(NimbrelTransaction tx, long account, string userName)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("type", "KX_Async.KX_ProfileScores");
            w.WriteString("userName", userName);
            var attrs = Accounts.Attributes(tx, account);
            w.WriteString("name", attrs.FirstOrDefault(kv => kv.Key == "display_name").Value as string ?? userName);
            w.WriteString("country", attrs.FirstOrDefault(kv => kv.Key == "country").Value as string ?? "");
            foreach (var row in tx.Rows("SELECT name, value FROM profile_scores WHERE account_id = @p0 ORDER BY name", account))
                w.WriteNumber((string)row[0]!, Convert.ToDouble(row[1], CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
