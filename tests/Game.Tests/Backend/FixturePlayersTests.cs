/*
 * Starts the embedded backend on a throwaway data folder and checks the fixture players and bots
 * it seeds there. The database tests run in two phases: a first host seeds the folder and is
 * disposed, then a second host opens the same folder, and its rows are compared with the first
 * ones. Two of them rewrite rows between the phases, so that the second start has an older form of
 * the data to bring up to date. The remaining tests read the fixture texts directly, or draw
 * computer opponents from the game and look each one up in the seeded tables.
 */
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
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own folder, while
    /// both hosts within one test share it. That sharing is what makes the second host a restart
    /// rather than a new database.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-fixtures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never starts a host leaves no folder behind; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed here, as is a file still held open. Other
        // exception types still surface.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // The clan fixtures bring players of their own; these checks are of the versus fixtures.
    static readonly HashSet<string> Versus =
        VersusFixtures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName))).Select(p => p.UserName).ToHashSet();

    /// <summary>
    /// Each row holds the user name, the bot flag, the number of stored squads and the rank score,
    /// in that order, and the tests read them by index. The score comes from a subquery, so an
    /// account without one still gets a row. Sorting by name lets two starts be compared as
    /// sequences; the versus filter runs in memory afterwards and keeps that order.
    /// </summary>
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
        // The block disposes the first host before the second one opens the same folder.
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            first = await Accounts(host);
        }
        var players = first.Where(r => !Flag(r[1])).ToList();
        var bots = first.Where(r => Flag(r[1])).ToList();
        Assert.InRange(players.Count, 28, 32);
        // Players and bots differ in storage as well as in the flag: a player has exactly one
        // squad row, a bot has none.
        Assert.All(players, r => Assert.Equal(1L, Convert.ToInt64(r[2])));
        Assert.All(bots, r => Assert.Equal(0L, Convert.ToInt64(r[2])));
        Assert.Equal(12, bots.Count);
        var trophies = players.Select(r => Convert.ToDouble(r[3])).ToList();
        Assert.Equal((0.0, 3000.0), (trophies.Min(), trophies.Max()));

        await using (var again = new BackendHost(nimbrel: options))
        {
            await again.StartAsync();
            var second = await Accounts(again);
            // The whole sequences are compared, so a name lost on restart fails the test just as a
            // name seeded twice does.
            Assert.Equal(first.Select(r => (string)r[0]!), second.Select(r => (string)r[0]!));
        }
    }

    /// <summary>
    /// Returns the column as stored, without unwrapping it. A well-formed value is a JSON string
    /// literal whose content is the squad text, so callers deserialize it to a string once before
    /// comparing.
    /// </summary>
    static async Task<string> StoredSquad(BackendHost host, string user) =>
        (string)(await host.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT s.svalue FROM storage s JOIN identities i ON i.account_id = s.account_id AND i.mode = 'username' WHERE i.ident = @p0 AND s.skey = 'pvpSquadData'", user)))!;

    [Fact]
    public async Task A_fixture_squad_is_stored_as_the_json_text_its_fetch_answers_and_an_older_bare_one_is_mended_on_the_next_start()
    {
        var options = NimbrelOptions.InDataFolder(root);
        // Bots and players with an empty squad are left out, since there is no squad of theirs to
        // compare.
        var players = VersusFixtures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", VersusFixtures.FixtureName))).Where(p => !p.IsBot && p.Squad.Count > 0).ToList();
        var bram = players.First(p => p.Squad.Count == 2);
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            // Deserializing to a string succeeds only on a JSON string literal; a bare JSON object
            // would throw. The check therefore covers the wrapping as well as the content.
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
            // The first host left this row holding the bare squad text, so it reads back as a
            // string only if the second start wrapped it again.
            Assert.Equal(VersusFixtures.SquadText(bram), System.Text.Json.JsonSerializer.Deserialize<string>(await StoredSquad(again, bram.UserName)));
        }
    }

    /// <summary>
    /// The game shows a player's user name: a fixture player goes by a player's name, not his key, and every fixture
    /// that names players (clans, their feeds, rival defenders, chat history) names one that exists.
    /// </summary>
    [Fact]
    public void Every_fixture_player_goes_by_a_players_name_and_the_other_fixtures_name_only_them()
    {
        var all = FixtureNames.All;
        // The filter skips a player whose key equals his user name, unless that name starts with
        // fx. Key fx_bramstone with name Bramstone is checked and passes both patterns; a player
        // with fx_bramstone as both key and name is also picked, and fails the second pattern for
        // want of a capital.
        Assert.All(all.Where(p => p.Key != p.UserName || p.UserName.StartsWith("fx", StringComparison.OrdinalIgnoreCase)), p =>
        {
            Assert.Matches("^fx_[a-z0-9_]+$", p.Key);
            Assert.Matches("^[A-Z][A-Za-z0-9]+$", p.UserName);
        });
        Assert.Equal(all.Count, all.Select(p => p.Key).Distinct().Count());
        // Players is a set built from the same list, so equal counts mean that no two fixture
        // players share a user name, compared by exact case.
        Assert.Equal(all.Count, FixtureNames.Players.Count);
        var clans = ClanFixtures.Parse(FixtureNames.Fixture(ClanFixtures.FixtureName)).Clans;
        var named = clans.SelectMany(c => new[] { c.Owner }.Concat(c.CoLeaders).Concat(c.Members).Concat(c.Feed.Select(f => f.By))).ToList();
        // The feed's extra data is searched as text instead of being parsed, so an id is found at
        // whatever depth it sits. From "id": "Bramstone" the first group yields Bramstone.
        named.AddRange(clans.SelectMany(c => c.Feed).SelectMany(f => System.Text.RegularExpressions.Regex.Matches(f.Extra, "\"id\":\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value)));
        named.AddRange(RivalFixtures.Parse(FixtureNames.Fixture(RivalFixtures.FixtureName)).Defenders.Keys);
        using (var history = System.Text.Json.JsonDocument.Parse(FixtureNames.Fixture(NimbrelService.ChatHistoryFixture)))
            foreach (var clan in history.RootElement.GetProperty("clans").EnumerateObject())
                named.AddRange(clan.Value.EnumerateArray().Select(l => l.GetProperty("by").GetString()!));
        // Assert.All passes on an empty list, so this floor keeps the two checks below from
        // succeeding because nothing was collected.
        Assert.True(named.Count > 60, named.Count + " names");
        Assert.All(named, n => Assert.True(FixtureNames.Players.Contains(n!), n + " is no fixture player"));
        Assert.DoesNotContain(named, n => n.StartsWith("fx_", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_database_that_knew_the_fixture_players_by_their_keys_gives_them_their_names_and_keeps_their_accounts()
    {
        // The test seeds a database, turns it back into the key-named form inside one RunAsync
        // call, restarts, and compares the outcome with what was noted before the rewrite.
        var options = NimbrelOptions.InDataFolder(root);
        var bram = FixtureNames.All.First(p => p.Key == "fx_bramstone");
        long before;
        List<object?[]> accounts;
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            accounts = await Accounts(host);
            // The account id is noted before the rewrite, because after the restart it is what
            // tells a renamed account from a new one with the same name.
            before = await host.Nimbrel.Database.RunAsync(tx => Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "Bramstone"));
            // As a database seeded while the keys were the user names held them.
            await host.Nimbrel.Database.RunAsync(tx =>
            {
                tx.Execute("UPDATE identities SET ident = (SELECT fixture_key FROM fixture_players f WHERE f.account_id = identities.account_id) " +
                           "WHERE mode = 'username' AND account_id IN (SELECT account_id FROM fixture_players)");
                // The user name is held in two places, as the identity used for lookup and as an
                // attribute, so both have to be turned back.
                tx.Execute("UPDATE attributes SET value = (SELECT fixture_key FROM fixture_players f WHERE f.account_id = attributes.account_id) " +
                           "WHERE name = 'username' AND account_id IN (SELECT account_id FROM fixture_players)");
                // The squad text carries the user name too, so it is rebuilt from a copy of the
                // player named by his key. The with expression leaves bram itself unchanged for
                // the comparison at the end.
                tx.Execute("UPDATE storage SET svalue = @p0 WHERE skey = 'pvpSquadData' AND account_id = @p1",
                    System.Text.Json.JsonSerializer.Serialize(VersusFixtures.SquadText(bram with { UserName = bram.Key })), before);
                // Chat rows hold a nick made from the user name and display name, not an account
                // id, so each player's sender text is replaced one by one.
                foreach (var p in FixtureNames.All)
                    tx.Execute("UPDATE chat_messages SET sender = @p0 WHERE sender = @p1",
                        Qorvanguard.StandIn.Chat.ChatServer.NickFor(p.Key, p.DisplayName), Qorvanguard.StandIn.Chat.ChatServer.NickFor(p.UserName, p.DisplayName));
                // This has to come last, since the identity and attribute updates read fixture_key
                // from the table it empties.
                return tx.Execute("DELETE FROM fixture_players");
            });
            // Confirms that the rewrite took hold; otherwise the checks after the restart could
            // pass on a database that was never changed.
            Assert.Null(await host.Nimbrel.Database.RunAsync(tx => Qorvanguard.StandIn.Nimbrel.Accounts.TryFind(tx, "username", "Bramstone")));
        }
        await using (var again = new BackendHost(nimbrel: options))
        {
            await again.StartAsync();
            // The same accounts under their names, none added beside them; his clan and squad stay his.
            Assert.Equal(accounts.Select(r => (string)r[0]!), (await Accounts(again)).Select(r => (string)r[0]!));
            var (id, name, clan) = await again.Nimbrel.Database.RunAsync(tx =>
            {
                var account = Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "Bramstone");
                return (account, tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'username'", account) as string,
                    tx.Scalar("SELECT c.name FROM clan_members m JOIN clans c ON c.id = m.clan_id WHERE m.account_id = @p0", account) as string);
            });
            // The same id as before shows that the account was renamed in place, and the clan,
            // which is joined through that id, shows that his membership still points to it.
            Assert.Equal((before, "Bramstone", "Stoneharbor"), (id, name, clan));
            Assert.Null(await again.Nimbrel.Database.RunAsync(tx => Qorvanguard.StandIn.Nimbrel.Accounts.TryFind(tx, "username", "fx_bramstone")));
            Assert.Equal(VersusFixtures.SquadText(bram), System.Text.Json.JsonSerializer.Deserialize<string>(await StoredSquad(again, "Bramstone")));
            var senders = await again.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT DISTINCT sender FROM chat_messages").Select(r => (string)r[0]!).ToList());
            // Finding one renamed sender proves that there is chat history to look at, so the
            // absence of keys checked next is not that of an empty table.
            Assert.Contains(Qorvanguard.StandIn.Chat.ChatServer.NickFor("Amberfen", "Amber Fen"), senders);
            Assert.DoesNotContain(senders, s => s.Contains("fx_", StringComparison.Ordinal));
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
            // Comparing with the fixture's own count shows that loading dropped no fighter, which
            // the range above would let through.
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
        // Each read of DummyOpponent draws again, so ToList fixes the names once; a lazy sequence
        // would draw others when enumerated a second time.
        var names = Enumerable.Range(0, 9).Select(_ => Qorvanguard.Game.Shell.GameManager.DummyOpponent).Distinct().ToList();
        Assert.Equal(9, names.Count);
        await using var host = new BackendHost(nimbrel: NimbrelOptions.InDataFolder(root));
        await host.StartAsync();
        foreach (var name in names)
        {
            // The storage count has no key filter, so it covers anything stored for the account
            // and not just a squad.
            var row = await host.Nimbrel.Database.RunAsync(tx => tx.Rows(
                "SELECT a.is_bot, (SELECT COUNT(*) FROM profile_scores p WHERE p.account_id = a.id), " +
                "(SELECT COUNT(*) FROM storage s WHERE s.account_id = a.id) " +
                "FROM accounts a JOIN identities i ON i.account_id = a.id WHERE i.mode = 'username' AND i.ident = @p0", name));
            // Checked before row[0] is read, so that a missing bot is reported by name instead of
            // as an index error.
            Assert.True(row.Count == 1, name + " is not seeded");
            // No scores and no squad: no board and no versus search can list one.
            Assert.Equal((true, 0L, 0L), (Flag(row[0][0]), Convert.ToInt64(row[0][1]), Convert.ToInt64(row[0][2])));
        }
    }

    /// <summary>
    /// Accepts whichever numeric or boolean type the database returns. Convert.ToInt64 turns null
    /// into 0, so a null flag reads as false.
    /// </summary>
    static bool Flag(object? v) => Convert.ToInt64(v) != 0;
}
