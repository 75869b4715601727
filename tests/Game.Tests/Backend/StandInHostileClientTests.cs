using System.Globalization;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// The stand-in facing a client that sends what the game never would: scores out of range, repeated results,
/// quests claimed without their criteria, another account's private attributes, oversized values. Each gets a clear
/// refusal and changes nothing.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed partial class StandInHostileClientTests : IAsyncLifetime
{
    readonly BackendHost host = new();
    StandInClient wire = null!;

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        wire = StandInClient.For(host);
    }

    public async Task DisposeAsync()
    {
        wire.Dispose();
        await host.DisposeAsync();
    }

    async Task Account(string user)
    {
        Assert.Equal("ok", (await wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:email", user + "@example.org"),
            ("attrib:deviceid", "dev-" + user))).GetProperty("status").GetString());
        Assert.Equal("ok", (await wire.Post("profile/username/" + user + "/login")).GetProperty("status").GetString());
    }

    static string Status(JsonElement reply) => reply.GetProperty("status").GetString()!;

    async Task<double?> Score(string user, string name) =>
        (await wire.Get("scores/profile/username/" + user)).GetProperty("profile_scores").TryGetProperty(name, out var v) ? v.GetDouble() : null;

    // ---- scores ----

    public static TheoryData<string> RefusedScores => new() { "1e300", "-1e300", "1e15", "+1e308", "-1e308", "NaN", "Infinity", "+1e10", "-1e10", "abc" };

    [Theory]
    [MemberData(nameof(RefusedScores))]
    public async Task A_profile_score_out_of_range_is_refused_and_changes_nothing(string text)
    {
        await Account("hs_score");
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_score/set", ("trophies", "250"))));
        // Sent plain and with the versus league's id: both are profile scores.
        Assert.StartsWith("E_", StandInClient.CodeStr(await wire.Post("scores/profile/username/hs_score/set", ("trophies", text))));
        Assert.StartsWith("E_", StandInClient.CodeStr(await wire.Post("scores/profile/username/hs_score/set", ("league_id", "1000156"), ("trophies", text))));
        Assert.Equal(250, await Score("hs_score", "trophies"));
    }

    [Fact]
    public async Task A_score_stays_from_zero_to_the_top_a_fall_stops_at_zero_and_a_rise_past_the_top_is_refused()
    {
        await Account("hs_sum");
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_sum/set", ("trophies", "10"))));
        // A lost fight's fall below nothing keeps the score at 0, never under it.
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_sum/set", ("trophies", "-30"))));
        Assert.Equal(0, await Score("hs_sum", "trophies"));
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_sum/set", ("trophies", "-5"))));
        Assert.Equal(0, await Score("hs_sum", "trophies"));
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_sum/set", ("trophies", "+1e9"), ("request_id", "1"))));
        // Twice the largest change would pass the top: refused, where it once overflowed to a null rank.
        Assert.Equal("E_SCORE_OUT_OF_RANGE", StandInClient.CodeStr(await wire.Post("scores/profile/username/hs_sum/set", ("trophies", "+1e9"), ("request_id", "2"))));
        Assert.Equal(1e9, await Score("hs_sum", "trophies"));
    }

    [Fact]
    public async Task An_event_board_score_is_bounded_like_a_profile_score()
    {
        await Account("hs_event");
        var league = host.Nimbrel.Events.Running(DateTimeOffset.UtcNow).First(l => EventCalendar.Fields(l).Count > 0);
        var field = EventCalendar.Fields(league).First();
        Assert.Equal("ok", Status(await wire.Post("leagues/" + league.IdText + "/join", ("mode", "username"), ("id", "hs_event"))));
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_event/set", ("league_id", league.IdText), (field, "1125"))));
        foreach (var text in new[] { "1e300", "-1e300", "+1e308" })
            Assert.StartsWith("E_", StandInClient.CodeStr(await wire.Post("scores/profile/username/hs_event/set", ("league_id", league.IdText), (field, text))));
        var account = await host.Nimbrel.Database.ReadAsync(tx => Accounts.Find(tx, "username", "hs_event"));
        Assert.Equal(1125, await host.Nimbrel.Database.ReadAsync(tx => EventCalendar.Score(tx, league.Id, account, field)));
    }

    [Fact]
    public async Task A_relative_score_change_with_an_id_counts_once_and_two_ids_count_twice()
    {
        await Account("hs_wins");
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_wins/set", ("wins", "+1"), ("request_id", "a"))));
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_wins/set", ("wins", "+1"), ("request_id", "b"))));
        // A retry of the first, sent late (its fields in another order, so no cached answer takes it).
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_wins/set", ("request_id", "a"), ("wins", "+1"))));
        Assert.Equal(2, await Score("hs_wins", "wins"));
    }

    // ---- sessions ----

    [Fact]
    public async Task A_versus_result_sent_again_is_recorded_once_and_answered_as_the_first_time()
    {
        await Account("hs_att");
        await Account("hs_def");
        (string, string)[] Result(bool reordered) => reordered
            ? [("request_id", "r1"), ("result", "loss"), ("oppn:id", "hs_def"), ("oppn:mode", "username"), ("my_score", "0"), ("oppn_score", "120")]
            : [("oppn:mode", "username"), ("oppn:id", "hs_def"), ("my_score", "0"), ("result", "loss"), ("oppn_score", "120"), ("request_id", "r1")];
        var first = await wire.Post("session/username/hs_att/new_completed", Result(false));
        var again = await wire.Post("session/username/hs_att/new_completed", Result(true));
        Assert.Equal("ok", Status(again));
        Assert.Equal(first.GetProperty("sess_id").GetString(), again.GetProperty("sess_id").GetString());
        Assert.Equal(1, (await wire.Get("profile/username/hs_att/history")).GetProperty("history").GetProperty("count").GetInt32());
        Assert.Equal(1, (await wire.Get("profile/username/hs_def/history")).GetProperty("history").GetProperty("count").GetInt32());
        // One defence credit: a second "+1" for the same match (a change of its own) is refused.
        Assert.Equal("ok", Status(await wire.Post("scores/profile/username/hs_def/set", ("x8", "+1"), ("request_id", "c1"))));
        Assert.Equal("E_NOT_ALLOWED", StandInClient.CodeStr(await wire.Post("scores/profile/username/hs_def/set", ("x8", "+1"), ("request_id", "c2"))));
    }

    // ---- quests ----

    const string HoldTheMarch = "6f1c2a9e-3b4d-4e5f-8a7b-1c2d3e4f5a60";
    const string ArenaRegular = "7a2d3b0f-4c5e-4f60-9b8c-2d3e4f5a6b71";

    async Task<JsonElement> Quest(string user, string quest, params (string, string)[] fields) =>
        await wire.Post("quests/" + quest + "/username/" + user, fields);

    async Task<JsonElement> Progress(string user, string quest, params (string, string)[] fields) =>
        await wire.Post("quests/" + quest + "/username/" + user + "/progress", fields);

    [Fact]
    public async Task A_quest_completes_only_on_its_criteria_and_once_unless_it_repeats()
    {
        await Account("hs_quest");
        Assert.Equal("E_QUEST_CRITERIA_NOT_MET", StandInClient.CodeStr(await Quest("hs_quest", HoldTheMarch, ("status", "complete"))));
        Assert.Equal("ok", Status(await Progress("hs_quest", HoldTheMarch, ("wins", "2"))));
        Assert.Equal("E_QUEST_CRITERIA_NOT_MET", StandInClient.CodeStr(await Quest("hs_quest", HoldTheMarch, ("status", "complete"))));
        Assert.Equal("ok", Status(await Progress("hs_quest", HoldTheMarch, ("wins", "3"))));
        var done = await Quest("hs_quest", HoldTheMarch, ("status", "complete"));
        Assert.Equal(1, done.GetProperty("user_quest").GetProperty("completion_count").GetInt64());
        // Sent again later (not the same body, which a retry's cache would answer).
        Assert.Equal("E_QUEST_ALREADY_COMPLETE", StandInClient.CodeStr(await Quest("hs_quest", HoldTheMarch, ("status", "complete"), ("again", "1"))));

        // A repeatable quest completes again after it is taken up again, each time on its criteria.
        Assert.Equal("ok", Status(await Progress("hs_quest", ArenaRegular, ("arena_fights", "1"))));
        Assert.Equal("ok", Status(await Quest("hs_quest", ArenaRegular, ("status", "complete"))));
        Assert.Equal(1, (await Quest("hs_quest", ArenaRegular, ("status", "complete"), ("again", "1"))).GetProperty("user_quest").GetProperty("completion_count").GetInt64());
        Assert.Equal("ok", Status(await Quest("hs_quest", ArenaRegular, ("status", "active"))));
        Assert.Equal(2, (await Quest("hs_quest", ArenaRegular, ("status", "complete"), ("again", "2"))).GetProperty("user_quest").GetProperty("completion_count").GetInt64());
    }

    [Theory]
    [InlineData("-1e12")]
    [InlineData("-1")]
    [InlineData("1e13")]
    [InlineData("NaN")]
    public async Task Quest_progress_that_is_negative_or_not_finite_is_refused(string text)
    {
        await Account("hs_prog");
        Assert.Equal("ok", Status(await Progress("hs_prog", HoldTheMarch, ("wins", "1"))));
        Assert.Equal("E_BAD_PROGRESS", StandInClient.CodeStr(await Progress("hs_prog", HoldTheMarch, ("wins", text))));
        var list = await wire.Get("quests/username/hs_prog");
        var entry = list.GetProperty("user_quests").EnumerateArray().First(q => q.GetProperty("quest").GetProperty("id").GetString() == HoldTheMarch.Replace("-", ""));
        Assert.Equal(1, entry.GetProperty("progress").GetProperty("wins").GetDouble());
    }

    // ---- privacy ----

    [Fact]
    public async Task Another_callers_profile_read_shows_no_private_attributes()
    {
        await Account("hs_priv");
        await Account("hs_other");
        var own = (await wire.Get("profile/username/hs_priv")).GetProperty("attribs");
        Assert.Equal("hs_priv@example.org", own.GetProperty("email").GetString());
        wire.PinnedSession = wire.SessionOf("username", "hs_other");
        var other = (await wire.Get("profile/username/hs_priv")).GetProperty("attribs");
        wire.PinnedSession = null;
        wire.ForgetSessions();
        var anonymous = (await wire.Get("profile/username/hs_priv")).GetProperty("attribs");
        foreach (var seen in new[] { other, anonymous })
        {
            Assert.Equal("hs_priv", seen.GetProperty("username").GetString());
            Assert.False(seen.TryGetProperty("email", out _));
            Assert.False(seen.TryGetProperty("deviceid", out _));
        }
        // A device looking up its own profile by its id still reads the id it named, and nothing else private.
        Assert.Equal("ok", Status(await wire.Post("profile/guest/hs_device/new", ("attrib:deviceid", "dev-hs"), ("attrib:email", "d@example.org"))));
        wire.ForgetSessions();
        var device = (await wire.Get("profile/deviceid/dev-hs")).GetProperty("attribs");
        Assert.Equal("dev-hs", device.GetProperty("deviceid").GetString());
        Assert.False(device.TryGetProperty("email", out _));
    }

    // ---- sizes ----

    public static TheoryData<string, string, string[]> Oversized()
    {
        var many = string.Join(",", Enumerable.Range(0, 5000).Select(i => "s" + i.ToString(CultureInfo.InvariantCulture)));
        return new()
        {
            { "a score name of 100,000 letters", "scores", ["name", new string('n', 100_000)] },
            { "5,000 score names in one call", "scores", ["many", many] },
            { "3,000 attributes in one update", "attributes", ["many", "3000"] },
            { "a storage key of 100 KB", "storage", ["key", new string('k', 100_000)] },
            { "a storage version of 5,000 letters", "storage", ["version", new string('v', 5000)] },
            { "a user name of 300 letters", "create", ["id", new string('u', 300)] },
            { "an id of 7,000 letters in the path", "path", ["id", new string('p', 7000)] },
            { "a NUL inside a currency name", "wallet", ["name", "go\0ld"] },
        };
    }

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task An_oversized_value_is_refused_with_a_clear_error(string what, string kind, string[] arg)
    {
        await Account("hs_size");
        JsonElement reply = kind switch
        {
            "scores" when arg[0] == "name" => await wire.Post("scores/profile/username/hs_size/set", (arg[1], "1")),
            "scores" => await wire.Post("scores/profile/username/hs_size/set", arg[1].Split(',').Select(n => (n, "1")).ToArray()),
            "attributes" => await wire.Post("profile/username/hs_size", Enumerable.Range(0, 3000).Select(i => ("attrib:a" + i.ToString(CultureInfo.InvariantCulture), "x")).ToArray()),
            "storage" when arg[0] == "key" => await Store("v1", arg[1]),
            "storage" => await Store(arg[1], "k"),
            "create" => await wire.Post("profile/username/" + arg[1] + "/new", ("attrib:username", arg[1])),
            "path" => await wire.Get("profile/username/" + arg[1]),
            _ => await wire.Post("wallet/username/hs_size/credit", (arg[1], "5")),
        };
        Assert.True(StandInClient.CodeStr(reply) == "E_BAD_REQUEST", what + ": " + reply);
        // Nothing of it was kept.
        var profile = await wire.Get("profile/username/hs_size");
        Assert.True(profile.GetProperty("attribs").EnumerateObject().Count() < 10, what);
        Assert.Empty(profile.GetProperty("profile_scores").EnumerateObject());
        Assert.Empty(profile.GetProperty("wallet").GetProperty("currencies").EnumerateObject());
    }

    async Task<JsonElement> Store(string version, string key)
    {
        var states = "[{\"key\":\"" + key + "\",\"value\":\"x\"}]";
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(states)));
        return await wire.Post("storage/username/hs_size/" + Uri.EscapeDataString(version), ("states", states), ("checksum", sum));
    }
}
