using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The other players a new database holds: what the embedded stand-in seeds, once, and what the game reads of them.</summary>
[Trait("Category", "BackendMatches")]
public sealed class FixturePlayersTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-fixtures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // The clan fixtures bring players of their own; these checks are of the versus fixtures.
    static readonly HashSet<string> Versus =
        VersusFixtures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName))).Select(p => p.UserName).ToHashSet();

    static async Task<List<object?[]>> Accounts(BackendHost host) =>
        (await host.Nimbrel.Database.RunAsync(tx => tx.Rows(
            "SELECT i.ident, a.is_bot, (SELECT COUNT(*) FROM storage s WHERE s.account_id = a.id AND s.skey = 'pvpSquadData'), " +
            "(SELECT value FROM profile_scores p WHERE p.account_id = a.id AND p.name = 'rank') " +
            "FROM accounts a JOIN identities i ON i.account_id = a.id WHERE i.mode = 'username' ORDER BY i.ident"))).Where(r => Versus.Contains((string)r[0]!)).ToList();

    [Fact]
    public async Task The_embedded_database_holds_the_fixture_players_and_bots_once_across_restarts()
    {
        var options = NimbrelOptions.InDataFolder(root);
        List<object?[]> first;
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            first = await Accounts(host);
        }
        var players = first.Where(r => !Flag(r[1])).ToList();
        var bots = first.Where(r => Flag(r[1])).ToList();
        Assert.InRange(players.Count, 28, 32);
        Assert.All(players, r => Assert.Equal(1L, Convert.ToInt64(r[2])));
        Assert.All(bots, r => Assert.Equal(0L, Convert.ToInt64(r[2])));
        Assert.Equal(12, bots.Count);
        var trophies = players.Select(r => Convert.ToDouble(r[3])).ToList();
        Assert.Equal((0.0, 3000.0), (trophies.Min(), trophies.Max()));

        await using (var again = new BackendHost(nimbrel: options))
        {
            await again.StartAsync();
            var second = await Accounts(again);
            Assert.Equal(first.Select(r => (string)r[0]!), second.Select(r => (string)r[0]!));
        }
    }

    static async Task<string> StoredSquad(BackendHost host, string user) =>
        (string)(await host.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT s.svalue FROM storage s JOIN identities i ON i.account_id = s.account_id AND i.mode = 'username' WHERE i.ident = @p0 AND s.skey = 'pvpSquadData'", user)))!;

    [Fact]
    public async Task A_fixture_squad_is_stored_as_the_json_text_its_fetch_answers_and_an_older_bare_one_is_mended_on_the_next_start()
    {
        var options = NimbrelOptions.InDataFolder(root);
        var players = VersusFixtures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName))).Where(p => !p.IsBot && p.Squad.Count > 0).ToList();
        var bram = players.First(p => p.Squad.Count == 2);
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            foreach (var p in players)
                Assert.Equal(VersusFixtures.SquadText(p), System.Text.Json.JsonSerializer.Deserialize<string>(await StoredSquad(host, p.UserName)));
            // As a database seeded before held it.
            await host.Nimbrel.Database.RunAsync(tx => tx.Execute(
                "UPDATE storage SET svalue = @p0 WHERE skey = 'pvpSquadData' AND account_id = (SELECT account_id FROM identities WHERE mode = 'username' AND ident = @p1)",
                VersusFixtures.SquadText(bram), bram.UserName));
        }
        await using (var again = new BackendHost(nimbrel: options))
        {
            await again.StartAsync();
            Assert.Equal(VersusFixtures.SquadText(bram), System.Text.Json.JsonSerializer.Deserialize<string>(await StoredSquad(again, bram.UserName)));
        }
    }

    [Fact]
    public void Every_fixture_squad_loads_with_real_roster_fighters()
    {
        BalanceData.LoadAll();
        var players = VersusFixtures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName)));
        Assert.NotEmpty(players);
        foreach (var p in players.Where(p => !p.IsBot))
        {
            var squad = new PvpPlayerData(false);
            squad.Load(VersusFixtures.SquadText(p));
            Assert.InRange(squad.GetDefenseCharCount(), 1, 8);
            Assert.Equal(p.Squad.Count, squad.GetDefenseCharCount());
            Assert.Equal((p.UserName, p.DisplayName, p.Country), (squad.Name, squad.DisplayName, squad.Country));
            Assert.True(squad.GetPVPRating() > 0, p.UserName + " has no rated fighter");
        }
    }

    [Fact]
    public async Task Every_computer_opponent_the_game_draws_is_a_seeded_bot_without_scores()
    {
        // A fresh draw: a test before may have left the shuffled cycle part-way, and nine draws would cross a reshuffle.
        Qorvanguard.Game.Shell.GameManager.ResetForTests();
        var names = Enumerable.Range(0, 9).Select(_ => Qorvanguard.Game.Shell.GameManager.DummyOpponent).Distinct().ToList();
        Assert.Equal(9, names.Count);
        await using var host = new BackendHost(nimbrel: NimbrelOptions.InDataFolder(root));
        await host.StartAsync();
        foreach (var name in names)
        {
            var row = await host.Nimbrel.Database.RunAsync(tx => tx.Rows(
                "SELECT a.is_bot, (SELECT COUNT(*) FROM profile_scores p WHERE p.account_id = a.id), " +
                "(SELECT COUNT(*) FROM storage s WHERE s.account_id = a.id) " +
                "FROM accounts a JOIN identities i ON i.account_id = a.id WHERE i.mode = 'username' AND i.ident = @p0", name));
            Assert.True(row.Count == 1, name + " is not seeded");
            // No scores and no squad: no board and no versus search can list one.
            Assert.Equal((true, 0L, 0L), (Flag(row[0][0]), Convert.ToInt64(row[0][1]), Convert.ToInt64(row[0][2])));
        }
    }

    static bool Flag(object? v) => Convert.ToInt64(v) != 0;
}
