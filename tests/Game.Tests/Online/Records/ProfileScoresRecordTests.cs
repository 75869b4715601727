/*
 * Turns hand-built backend users into score records and checks what the conversion keeps. The
 * helper fills a backend user's score map in the order given; the tests pass that user to Create
 * or CopyFrom and read the typed fields back. Saved JSON goes through the same Create name, which
 * answers null for text it cannot read. The last test follows the link between a record and the
 * user it caches.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>Profile scores from backend users and their saved JSON form.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class ProfileScoresRecordTests : RecordTest
{
    /// <summary>
    /// Writes scores in the order of the sequence, so a caller can test whether a later key
    /// overrides an earlier one.
    /// </summary>
    static NBUser Scored(IEnumerable<(string, double)> scores, params (string, string?)[] attribs)
    {
        var u = User(attribs);
        foreach (var (k, v) in scores) u.profile_scores!.scores[k] = v;
        return u;
    }

    /// <summary>
    /// The fraction is dropped, not floored: -3.9 gives -3. Values beyond int stop at its limits,
    /// so 1e12 becomes int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("level", 3.9, 3)]
    [InlineData("level", -3.9, -3)]
    [InlineData("rank", 1e12, int.MaxValue)]
    [InlineData("wins", -1e300, int.MinValue)]
    [InlineData("active_wins", 2.5, 2)]
    public void Whole_scores_are_truncated_toward_zero_and_held_in_range(string key, double value, int expected)
    {
        var s = KX_ProfileScores.Create(Scored([(key, value)], ("username", "wren")))!;
        Assert.Equal(expected, key switch { "level" => s.level, "rank" => s.rank, "wins" => s.wins, _ => s.aWins });
    }

    [Fact]
    public void An_aggregated_score_wins_over_the_plain_one_in_either_order()
    {
        // Both orders must give 9, so neither the last nor the first key written decides.
        foreach (var order in new[] { new[] { ("wins", 2.0), ("sum_wins", 9.0) }, [("sum_wins", 9.0), ("wins", 2.0)] })
            Assert.Equal(9, KX_ProfileScores.Create(Scored(order, ("username", "wren")))!.wins);
        // The key "avg_xp " still counts with its trailing space and beats the plain xp of 1.
        // "x01" is not read as x1, which stays 0.
        var avg = KX_ProfileScores.Create(Scored([("avg_xp ", 4.5), ("xp", 1), ("x15", 3), ("x01", 8), ("x16", 8)], ("username", "wren")))!;
        Assert.Equal((4.5, 3.0, 0.0), (avg.xp, avg.x15, avg.x1));
    }

    [Fact]
    public void A_clan_score_user_is_clan_based_under_its_name_and_the_JSON_form_drops_that()
    {
        var s = KX_ProfileScores.Create(Scored([("hp", 50), ("x3", 1.5), ("rank", 12)], ("tag", "ASH"), ("name", "Ashen"), ("id", "77")))!;
        Assert.True(s.IsClanBased);
        Assert.Equal("Ashen", s.userName);
        var json = s.ToJson();
        var back = KX_ProfileScores.Create(json)!;
        Assert.False(back.IsClanBased);
        Assert.Equal((50.0, 1.5, 12, "Ashen"), (back.hp, back.x3, back.rank, back.userName));
        // Compares names and order, so adding, renaming or moving a serialized member fails here.
        var members = System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["type", "userName", "loggedInOn", "name", "rank", "level", "wins", "losses", "played", "aWins", "aLosses", "pWins", "pLosses",
            "country", "latitude", "longitude", "xp", "hp", "rp", .. Enumerable.Range(1, 15).Select(i => "x" + i), "IsClanBased"], members);
    }

    [Fact]
    public void An_empty_score_map_keeps_the_scores_and_refreshes_names_and_a_saved_form_of_four_fields_still_reads()
    {
        var s = new KX_ProfileScores { level = 4 };
        // The empty map must not reset level to 0, while the attributes are still copied.
        s.CopyFrom(Scored([], ("username", "wren"), ("country", "NZ")));
        Assert.Equal((4, "wren", "NZ"), (s.level, s.userName, s.country));
        var old = KX_ProfileScores.Create("{\"rank\":1200,\"level\":9,\"xp\":310.5,\"x3\":42.0}")!;
        Assert.Equal((1200, 9, 310.5, 42.0), (old.rank, old.level, old.xp, old.x3));
        Assert.Null(KX_ProfileScores.Create("{not json"));
        Assert.Null(KX_ProfileScores.Create(""));
    }

    [Fact]
    public void GetUser_refreshes_the_cached_user_from_the_record()
    {
        var s = new KX_ProfileScores { userName = "wren", country = "NZ", latitude = 2 };
        var u = s.GetUser()!;
        Assert.Same(u, s.GetUser());
        Assert.Equal(("wren", "NZ", 2.0), (u.userName, u.country, u.latitude));
        Assert.Same(s, u.profileScores);
        // Without a user name there is nothing to build a user from.
        Assert.Null(new KX_ProfileScores().GetUser());
    }
}
