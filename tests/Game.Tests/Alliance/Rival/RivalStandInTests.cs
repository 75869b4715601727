/*
 * Drives a BackendHost over its wire API as guest users and checks the raw JSON replies. xUnit
 * builds a new instance for each test case, so each has its own clock, host and client;
 * InitializeAsync starts the host before the client is made for it, and DisposeAsync undoes this
 * in reverse. The tests send requests through small helpers that build the paths, and Code reduces
 * a reply to "ok" or an error code. Setup order matters: a guest is created, joins a clan, and
 * enters that clan in the war before he can score on a rival.
 */
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The rival war on the stand-in, spoken over the wire by peers of both fixture clans on a scripted clock: the
/// fixture group, the members' entered defenders, and what the server refuses whatever a client sends.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalStandInTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the host and RivalLeague, so both go by the same time when deciding which league
    /// is running.
    /// </summary>
    readonly ManualTimeProvider clock = new(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero));
    readonly BackendHost host;
    StandInClient client = null!;
    static readonly string ClanA = ClanFixtures.IdOf("Emberwatch"), ClanB = ClanFixtures.IdOf("Stoneharbor"), ClanC = ClanFixtures.IdOf("Old Bulwark");

    public RivalStandInTests() { host = new BackendHost(time: clock); }

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        client = StandInClient.For(host);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// A refusal arrives as a reply and not as an exception, so tests can compare its code. CodeStr
    /// is consulted only when the status is not "ok".
    /// </summary>
    static string Code(JsonElement reply) => reply.GetProperty("status").GetString() == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>
    /// Looked up afresh on each use at the clock's current time. Single throws unless exactly one
    /// rival league is running, so read it before advancing the clock.
    /// </summary>
    string RivalLeague => host.Nimbrel.Events.Running(clock.GetUtcNow()).Single(i => i.Series.Name == RivalFixtures.SeriesName).IdText;

    async Task Guest(string id) =>
        Assert.Equal("ok", Code(await client.Post("profile/guest/" + id + "/new", ("attrib:deviceid", id), ("attrib:display_name", id))));

    async Task JoinClan(string user, string clan) =>
        Assert.Equal("ok", Code(await client.Post("groups/clan/" + clan + "/user/guest/" + user + "/join")));

    /// <summary>
    /// The clan is the entrant and the user only the caller. The id is pasted into the JSON
    /// unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    Task<JsonElement> JoinWar(string user, string clan) =>
        client.Post("leagues/" + RivalLeague + "/join", ("mode", "groups:clan"), ("id", clan), ("caller", "{\"mode\":\"guest\",\"id\":\"" + user + "\"}"));

    /// <summary>
    /// The path names the clan being scored and the user writing; they need not belong together,
    /// which is what the refusal tests rely on.
    /// </summary>
    Task<JsonElement> Score(string clan, string user, params (string, string)[] changes) =>
        client.Post("scores/groups/clan/" + clan + "/user/guest/" + user + "/set", changes);

    [Theory]
    [InlineData("ann^1;")]
    [InlineData("bo;b")]
    [InlineData("cy|d")]
    [InlineData("de~e")]
    public async Task A_new_user_name_holding_a_packing_mark_is_refused(string name)
    {
        Assert.Equal("E_BAD_REQUEST", Code(await client.Post("profile/username/" + StandInClient.Escape(name) + "/new")));
        // The guest must exist first, so that the refusal below is about the name and not a
        // missing user.
        await Guest("g_plain");
        Assert.Equal("E_BAD_REQUEST", Code(await client.Post("profile/guest/g_plain", ("attrib:username", name))));
    }

    [Fact]
    public async Task A_new_member_of_clan_A_meets_B_and_C_in_the_wars_first_group_with_their_entered_defenders()
    {
        await Guest("g_ann");
        await JoinClan("g_ann", ClanA);
        var reply = await JoinWar("g_ann", ClanA);
        Assert.Equal("ok", Code(reply));
        var members = reply.GetProperty("segment").GetProperty("members").EnumerateArray().Select(m => m.GetProperty("id").GetString()).ToList();
        // The comparison is ordered: the clan that joined comes first, then B and C.
        Assert.Equal([ClanA, ClanB, ClanC], members);

        // Joining again keeps the group.
        var again = await JoinWar("g_ann", ClanA);
        Assert.Equal(reply.GetProperty("segment").GetProperty("segment_id").GetString(), again.GetProperty("segment").GetProperty("segment_id").GetString());

        var list = (await client.Get("groups/clan/" + ClanB + "/members")).GetProperty("members").EnumerateArray().ToList();
        var owner = list.Single(m => m.GetProperty("attribs").GetProperty("username").GetString() == "Elmsworth");
        // The attribute is a string that itself holds JSON, keyed by league id, so it needs a
        // second parse.
        var events = JsonDocument.Parse(owner.GetProperty("attribs").GetProperty("existingEventsData").GetString()!).RootElement;
        var entry = events.GetProperty(RivalLeague).GetString()!;
        Assert.StartsWith("2~", entry);
        // Skipping two characters drops the "2~" prefix and leaves JSON. The list holds two
        // records, 5|4|0 and 6|3|1, each closed by a comma, the last included.
        Assert.Equal("5|4|0,6|3|1,", JsonDocument.Parse(entry[2..]).RootElement.GetProperty("charList").GetString());
    }

    [Fact]
    public async Task A_rival_adds_only_one_defence_win_and_only_to_a_clan_of_his_group()
    {
        await Guest("g_ann");
        await JoinClan("g_ann", ClanA);
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await Score(ClanB, "g_ann", ("x10", "+1"))));   // not in the war yet
        Assert.Equal("ok", Code(await JoinWar("g_ann", ClanA)));

        var won = await Score(ClanB, "g_ann", ("x10", "+1"));
        Assert.Equal("ok", Code(won));
        Assert.Equal(1, won.GetProperty("profile_scores").GetProperty("x10").GetDouble());
        // In turn: too large a step, an absolute value, another score, and the allowed step paired
        // with a second change, which sinks the whole request.
        foreach (var bad in new (string, string)[][] { [("x10", "+2")], [("x10", "5")], [("x5", "+1")], [("x10", "+1"), ("x1", "+1")] })
            Assert.Equal("E_GROUP_NOT_MEMBER", Code(await Score(ClanB, "g_ann", bad)));

        // A clan outside the group cannot touch it, and a member still writes his own clan's scores.
        await Guest("g_cy");
        Assert.Equal("ok", Code(await client.Post("groups/clan/user/guest/g_cy/new", ("name", "Far Away"))));
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await Score(ClanB, "g_cy", ("x10", "+1"))));
        Assert.Equal("ok", Code(await Score(ClanA, "g_ann", ("x1", RivalLeague))));

        // Once the league is over the door closes.
        clock.Advance(TimeSpan.FromDays(7));
        // The same request was accepted before the clock moved.
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await Score(ClanB, "g_ann", ("x10", "+1"))));
    }

    [Fact]
    public async Task The_wars_member_board_holds_the_askers_clan_mates_only()
    {
        await Guest("g_ann");
        await JoinClan("g_ann", ClanA);
        Assert.Equal("ok", Code(await JoinWar("g_ann", ClanA)));
        await Guest("g_loner");
        string board = RivalLeague + "-rival_members";

        // Guests made here carry a display name; members without one fall back to their username.
        static string Name(JsonElement attribs) => attribs.TryGetProperty("display_name", out var d) ? d.GetString()! : attribs.GetProperty("username").GetString()!;
        List<string> Names(JsonElement reply) => reply.GetProperty("leaderboards").GetProperty(board).GetProperty("global").EnumerateArray()
            .Select(r => Name(r.GetProperty("user").GetProperty("attribs"))).ToList();
        var clanA = (await client.Get("groups/clan/" + ClanA + "/members")).GetProperty("members").EnumerateArray()
            .Select(m => Name(m.GetProperty("attribs"))).ToHashSet();

        var mates = Names(await client.Get("leaderboards/user/guest/g_ann", ("lb_id", board), ("limit", "100")));
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(mates);
        Assert.All(mates, n => Assert.Contains(n, clanA));
        Assert.Empty(Names(await client.Get("leaderboards/user/guest/g_loner", ("lb_id", board), ("limit", "100"))));
    }

    [Fact]
    public async Task Clan_storage_is_written_by_members_only()
    {
        await Guest("g_ann");
        await JoinClan("g_ann", ClanA);
        const string states = "[{\"key\":\"RivalData\",\"value\":\"L|G|B|3\"}]";
        // The checksum is lowercase hex SHA-1 over the exact UTF-8 text sent as states. Both posts
        // share it, so they differ only in the clan.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(states)));
        Assert.Equal("ok", Code(await client.Post("storage/groups/clan/" + ClanA + "/1", ("mode", "guest"), ("id", "g_ann"), ("states", states), ("checksum", sum))));
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await client.Post("storage/groups/clan/" + ClanB + "/1", ("mode", "guest"), ("id", "g_ann"), ("states", states), ("checksum", sum))));
    }
}
