/*
 * Starts a server on an empty data folder and checks the clans it creates there, seen through the
 * requests a new guest can make: search, member list, activity feed, login and join. It then stops
 * that server, starts another on the same folder and compares row counts taken before and after.
 * The one test is a single sequence, since the guest's join must be in the first count for the
 * second to confirm that it was kept.
 */
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Backend;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>The clans a new stand-in database holds: what a fresh account finds, joins and reads, and that a restart adds nothing.</summary>
[Trait("Category", "Clans")]
public sealed class ClanFixtureTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so the first start really finds no
    /// database.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-clanfix-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is still in use or was never created raises an IOException, which must not
        // turn a finished test into a failed one.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the row counts in the fixed order of the table names, so two results can be compared
    /// position by position. An empty table counts as 0.
    /// </summary>
    static Task<long[]> Counts(BackendHost host) => host.Nimbrel.Database.RunAsync(tx =>
        ((string[])["clans", "clan_members", "clan_activities", "accounts", "attributes"]).Select(t => tx.Long("SELECT COUNT(*) FROM " + t) ?? 0).ToArray());

    [Fact]
    public async Task A_fresh_account_finds_the_fixture_clans_but_never_the_npc_one_and_a_restart_adds_none()
    {
        // Both servers get these same options; that is what makes the second start a restart on
        // existing data.
        var options = NimbrelOptions.InDataFolder(root);
        long[] first;
        // The block disposes the first server before the second opens the same folder.
        await using (var host = new BackendHost(nimbrel: options))
        {
            await host.StartAsync();
            using var client = StandInClient.For(host);
            Assert.Equal("ok", (await client.Post("profile/guest/newcomer/new", ("attrib:deviceid", "newcomer"))).GetProperty("status").GetString());
            // The limit lies well above the four clans expected, so an extra one would show up in
            // the result. ToDictionary also throws if a name occurs twice.
            var found = (await client.Post("groups/clan/search", ("limit", "50"))).GetProperty("clans").EnumerateArray()
                .ToDictionary(c => c.GetProperty("name").GetString()!, c => c);
            Assert.Equal(["Emberwatch", "Old Bulwark", "Stoneharbor", "Thornkeep"], found.Keys.Order(StringComparer.Ordinal));
            // Asks for the hidden clan by its exact name, since its absence from the general
            // search alone would not show that a direct query misses it too.
            Assert.Empty((await client.Post("groups/clan/search", ("query", "name=Hollow Court"))).GetProperty("clans").EnumerateArray());
            // Condenses a clan into one line: membership, members/maximum, icon, join criteria,
            // and whether a description exists. The icon needs a second parse because customData
            // is JSON held in a string. Emberwatch gives "open 4/10 12 0 True".
            string Row(string name)
            {
                var c = found[name];
                var attributes = c.GetProperty("attributes");
                return c.GetProperty("membership").GetString() + " " + c.GetProperty("member_count").GetInt64() + "/" + c.GetProperty("max_member_count").GetInt64() + " " +
                       JsonDocument.Parse(attributes.GetProperty("customData").GetString()!).RootElement.GetProperty("IconName").GetString() + " " +
                       attributes.GetProperty("joinCriteria").GetString() + " " + (c.GetProperty("description").GetString()!.Length > 0);
            }
            Assert.Equal(["open 4/10 12 0 True", "open 12/30 7 400 True", "closed 5/20 33 1200 True", "open 30/30 21 800 True"],
                ((string[])["Emberwatch", "Stoneharbor", "Thornkeep", "Old Bulwark"]).Select(Row));

            // The closed clan has an owner and co-leaders; the feed tells joins, a promotion, messages and, newest, the
            // fixture member's open card request.
            var roles = (await client.Get("groups/clan/" + found["Thornkeep"].GetProperty("id").GetString() + "/members")).GetProperty("members").EnumerateArray()
                .Select(m => m.GetProperty("role").GetString()).ToList();
            // Compared unsorted, so the server's order, with the owner first, is part of the
            // check.
            Assert.Equal(["owner", "co_leader", "co_leader", "member", "member"], roles);
            var feed = (await client.Get("groups/clan/" + found["Stoneharbor"].GetProperty("id").GetString() + "/activities", ("limit", "20")))
                .GetProperty("activities").EnumerateArray().Select(a => a.GetProperty("activity_type").GetString()).ToList();
            Assert.Equal(["GIFT_REQUESTED", "CLAN_USER_MSG", "CLAN_JOINED", "CLAN_MEMBER_PROMOTED", "CLAN_JOINED", "CLAN_JOINED"], feed);

            // Member statistics ride in each fixture player's "customData"; a fixture player cannot be logged into.
            var member = (await client.Get("groups/clan/" + found["Emberwatch"].GetProperty("id").GetString() + "/members")).GetProperty("members")[0];
            // The statistics are JSON inside a string attribute, and their numbers are text as
            // well, so Donations is compared with "5".
            var stats = JsonDocument.Parse(member.GetProperty("attribs").GetProperty("customData").GetString()!).RootElement;
            Assert.Equal(("5", "Korvath"), (stats.GetProperty("Donations").GetString(), stats.GetProperty("FavoriteHero").GetString()));
            Assert.True(member.GetProperty("profile_scores").GetProperty("rank").GetDouble() > 0);
            Assert.Equal("E_INVALID_PASSWORD", StandInClient.CodeStr(await client.Post("profile/username/Amberfen/login")));
            // Wrong guesses must draw the same error code as the login without a password above.
            foreach (var guess in new[] { "", "Amberfen", "password" })
                Assert.Equal("E_INVALID_PASSWORD", StandInClient.CodeStr(await client.Post("profile/username/Amberfen/login", ("password", guess))));

            // Old Bulwark is open but holds 30 of 30, so only its size can be the reason for the
            // refusal; Emberwatch, with 4 of 10, then takes the same guest.
            Assert.Equal("E_GROUP_FULL", StandInClient.CodeStr(await client.Post("groups/clan/" + found["Old Bulwark"].GetProperty("id").GetString() + "/user/deviceid/newcomer/join")));
            Assert.Equal("ok", (await client.Post("groups/clan/" + found["Emberwatch"].GetProperty("id").GetString() + "/user/deviceid/newcomer/join")).GetProperty("status").GetString());
            // Counted after the join, so the figures include the guest's account and membership as
            // well as the fixture rows.
            first = await Counts(host);
        }
        await using (var again = new BackendHost(nimbrel: options))
        {
            await again.StartAsync();
            // Equal counts show two things at once: the fixture was not added again, and the
            // guest's rows survived the restart.
            Assert.Equal(first, await Counts(again));
        }
    }
}
