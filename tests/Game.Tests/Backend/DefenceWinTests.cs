using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// A defender's win ("x8") as the losing attacker's client counts it on the stand-in, each player a peer of his own:
/// once per recorded lost match, whether the count or the match's record comes first; a count without its match,
/// a repeat, or a third player's count never adds one.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class DefenceWinTests : IAsyncLifetime
{
    readonly BackendHost host = new();
    readonly Dictionary<string, StandInClient> peers = new(StringComparer.Ordinal);
    string ada = "", bram = "", cole = "";

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        var tail = Guid.NewGuid().ToString("N")[..6];
        ada = await Player("dw_ada" + tail);
        bram = await Player("dw_bram" + tail);
        cole = await Player("dw_cole" + tail);
    }

    public async Task DisposeAsync()
    {
        foreach (var p in peers.Values) p.Dispose();
        await host.DisposeAsync();
    }

    async Task<string> Player(string user)
    {
        var peer = StandInClient.For(host);
        peers[user] = peer;
        Assert.Equal("ok", Code(await peer.Post("profile/username/" + user + "/new", ("attrib:username", user))));
        return user;
    }

    static string Code(JsonElement reply) => reply.GetProperty("status").GetString() == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>The attacker's count of the defender's win, from the attacker's own peer; answers what the stand-in did.</summary>
    async Task<string> Count(string attacker, string defender, string id, bool reordered = false)
    {
        // A repeat sent late, its fields in another order so that no cached answer takes it.
        (string, string)[] fields = reordered ? [("request_id", id), ("x8", "+1")] : [("x8", "+1"), ("request_id", id)];
        var reply = await peers[attacker].Post("scores/profile/username/" + defender + "/set", fields);
        return Code(reply) == "ok" ? reply.GetProperty(ScoreRoutes.DefenceWinField).GetString()! : Code(reply);
    }

    /// <summary>The attacker's match against the defender, recorded from his own peer.</summary>
    async Task Match(string attacker, string defender, string result) =>
        Assert.Equal("ok", Code(await peers[attacker].Post("session/username/" + attacker + "/new_completed", ("oppn:mode", "username"), ("oppn:id", defender),
            ("my_score", result == "win" ? "3" : "0"), ("oppn_score", result == "win" ? "0" : "3"), ("result", result),
            ("request_id", Guid.NewGuid().ToString("N")))));

    async Task<double> Wins(string user) =>
        (await peers[user].Get("scores/profile/username/" + user)).GetProperty("profile_scores").TryGetProperty("x8", out var v) ? v.GetDouble() : 0;

    /// <summary>
    /// Steps run in order, each "match A B loss|win" (A's match against B), "count A B id" (A counts B's win under the
    /// change id) or "again A B id" (that count repeated), with what each count is answered; then B's defence wins.
    /// </summary>
    public static TheoryData<string, string[], string[], double> Orders => new()
    {
        { "the match first", ["match ada bram loss", "count ada bram c1"], ["counted"], 1 },
        { "the count first, held until its match", ["count ada bram c1", "match ada bram loss"], ["held"], 1 },
        { "a repeat of the count, before and after its match", ["count ada bram c1", "again ada bram c1", "match ada bram loss", "again ada bram c1"],
            ["held", "repeat", "repeat"], 1 },
        { "a second count for the one match", ["match ada bram loss", "count ada bram c1", "count ada bram c2"], ["counted", "held"], 1 },
        { "a count with no match, and a match the attacker won", ["count ada bram c1", "match ada bram win"], ["held"], 0 },
        { "a third player's count, the match after it", ["count cole bram c1", "match ada bram loss"], ["held"], 0 },
        { "a third player's count after the match, then the attacker's", ["match ada bram loss", "count cole bram c1", "count ada bram c2"],
            ["held", "counted"], 1 },
        { "a third player's count and the attacker's, both before the match", ["count cole bram c1", "count ada bram c2", "match ada bram loss"],
            ["held", "held"], 1 },
        { "two matches, a count each, in either order", ["count ada bram c1", "match ada bram loss", "match ada bram loss", "count ada bram c2"],
            ["held", "counted"], 2 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public async Task A_defence_win_counts_once_per_recorded_lost_match_whichever_call_comes_first(string what, string[] steps, string[] answers, double wins)
    {
        string Name(string key) => key switch { "ada" => ada, "bram" => bram, _ => cole };
        var told = new List<string>();
        foreach (var step in steps)
        {
            var w = step.Split(' ');
            if (w[0] == "match") await Match(Name(w[1]), Name(w[2]), w[3]);
            else told.Add(await Count(Name(w[1]), Name(w[2]), w[3], w[0] == "again"));
        }
        Assert.True(answers.SequenceEqual(told), what + ": answered " + string.Join(", ", told));
        Assert.True(wins == await Wins(bram), what + ": Bram's defence wins " + (await Wins(bram)).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, await Wins(cole));
    }

    [Fact]
    public async Task Counts_waiting_for_their_matches_are_bounded_the_oldest_going_first()
    {
        for (int i = 0; i < ScoreRoutes.MaxHeldPerDefender + 2; i++) Assert.Equal("held", await Count(ada, bram, "c" + i.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(ScoreRoutes.MaxHeldPerDefender, await host.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT COUNT(*) FROM defence_claims") ?? 0));
        for (int i = 0; i < ScoreRoutes.MaxHeldPerDefender + 2; i++) await Match(ada, bram, "loss");
        // The kept counts take the first matches; the last two wait for counts of their own.
        Assert.Equal(ScoreRoutes.MaxHeldPerDefender, await Wins(bram));
        Assert.Equal("counted", await Count(ada, bram, "late"));
        Assert.Equal(ScoreRoutes.MaxHeldPerDefender + 1, await Wins(bram));
    }

    [Fact]
    public async Task A_database_whose_credits_name_no_attacker_gives_each_to_the_attacker_its_history_names()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qv-defence-" + Guid.NewGuid().ToString("N"));
        var options = new NimbrelOptions { DatabasePath = Path.Combine(folder, "nimbrel.db") };
        try
        {
            string adaToken, coleToken;
            await using (var first = new BackendHost(nimbrel: options))
            {
                await first.StartAsync();
                using var adaPeer = StandInClient.For(first);
                using var colePeer = StandInClient.For(first);
                Assert.Equal("ok", Code(await adaPeer.Post("profile/username/m_ada/new", ("attrib:username", "m_ada"))));
                Assert.Equal("ok", Code(await colePeer.Post("profile/username/m_cole/new", ("attrib:username", "m_cole"))));
                using var bramPeer = StandInClient.For(first);
                Assert.Equal("ok", Code(await bramPeer.Post("profile/username/m_bram/new", ("attrib:username", "m_bram"))));
                Assert.Equal("ok", Code(await adaPeer.Post("session/username/m_ada/new_completed", ("oppn:mode", "username"), ("oppn:id", "m_bram"),
                    ("my_score", "0"), ("oppn_score", "3"), ("result", "loss"), ("request_id", "m1"))));
                (adaToken, coleToken) = (adaPeer.LastSession!, colePeer.LastSession!);
            }
            // The credit as the schema before this one kept it: the defender and the match, no attacker (and none
            // of the steps after it: the accounts' device keys and the history's index, the inventory's revisions).
            using (var db = new SqliteConnection("Data Source=" + options.DatabasePath + ";Pooling=False"))
            {
                db.Open();
                using var q = db.CreateCommand();
                q.CommandText = "DROP TABLE defence_claims; ALTER TABLE defence_credits DROP COLUMN attacker; ALTER TABLE accounts DROP COLUMN device_key; DROP INDEX history_account; " +
                    "DROP TABLE inventory_revisions; ALTER TABLE user_items DROP COLUMN revision; UPDATE schema_version SET version = version - 3";
                q.ExecuteNonQuery();
            }
            await using var second = new BackendHost(nimbrel: options);
            await second.StartAsync();
            using var ada = StandInClient.For(second);
            using var cole = StandInClient.For(second);
            ada.PinnedSession = adaToken;
            cole.PinnedSession = coleToken;
            const string BramsScores = "scores/profile/username/m_bram/set";
            Assert.Equal("held", (await cole.Post(BramsScores, ("x8", "+1"))).GetProperty(ScoreRoutes.DefenceWinField).GetString());
            Assert.Equal("counted", (await ada.Post(BramsScores, ("x8", "+1"))).GetProperty(ScoreRoutes.DefenceWinField).GetString());
            Assert.Equal(1, (await ada.Get("scores/profile/username/m_bram")).GetProperty("profile_scores").GetProperty("x8").GetDouble());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task Any_other_write_of_another_players_scores_stays_refused()
    {
        await Match(ada, bram, "loss");
        var peer = peers[ada];
        string path = "scores/profile/username/" + bram + "/set";
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await peer.Post(path, ("x8", "+5"))));
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await peer.Post(path, ("x8", "+1"), ("rank", "+100"))));
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await peer.Post(path, ("x8", "+1"), ("league_id", "1000156"))));
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await peer.Post(path, ("rank", "+1"))));
        using var stranger = StandInClient.For(host);
        Assert.Equal("E_NOT_LOGGED_IN", Code(await stranger.Post(path, ("x8", "+1"))));
        Assert.Equal(0, await Wins(bram));
        Assert.Equal("counted", await Count(ada, bram, "c1"));
        Assert.Equal(1, await Wins(bram));
    }
}
