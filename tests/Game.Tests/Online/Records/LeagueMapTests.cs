/*
 * Exercises how a KX_Player keeps its leagues as encoded texts, one per league type, beside a map
 * of event data keyed by league id. The constructor swaps the player's uploader for one that
 * writes each upload into a list, so a test can change the maps and then check both what is held
 * and what would be sent. Additions go through the encoding, and removals read the ids back out of
 * it. Event data can also have a twin on the player's clan, with uploads of its own.
 */
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The player's league and event maps: the encoding, the changes and the tags their uploads carry.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class LeagueMapTests : RecordTest
{
    readonly List<string> uploads = [];
    readonly KX_Player player;

    public LeagueMapTests()
    {
        player = new KX_Player { userName = "wren", event_group_id = "eg7" };
        player.Initialize();
        // An upload is logged as its kind, then "+events" when event data goes with it, then the
        // tag: removing L2 gives "Leagues+events L2;".
        player.Uploader = (what, events, tag) => uploads.Add(what + (events ? "+events" : "") + " " + tag);
    }

    static KX_League League(string id, string type, bool grouping = false, string? group = null, params KX_LeaderboardConfig[] configs) => new()
    {
        id = id, type_id = type, bIsGroupingBased = grouping, groupInfo = group == null ? null : new KX_LeagueGroup { id = group },
        leaderboardConfigs = [.. configs],
    };

    static KX_LeaderboardConfig Board(string id, bool userAttrib = false, bool eventGroup = false) =>
        new() { id = id, bIsUserAttribBased = userAttrib, bIsBasedOn_event_group_id = eventGroup };

    /// <summary>
    /// The text is the league id, "|||", then for each board its id, "^;^", a value and "^,^". The
    /// value is the player's event group (eg7) for a board based on user attributes and event
    /// group, the league's group (g5) for a plain board in a grouping league, and empty otherwise.
    /// An id that contains a separator would not decode again, so the whole league encodes to an
    /// empty text.
    /// </summary>
    public static TheoryData<KX_League, string> Encodings => new()
    {
        { League("L1", "pvp", false, null, Board("b1", true, true), Board("b2")), "L1|||b1^;^eg7^,^b2^;^^,^" },
        { League("L2", "ev", true, "g5", Board("b1"), Board("b2", true)), "L2|||b1^;^g5^,^b2^;^^,^" },
        { League("L3", "ev", true, "", Board("b1")), "L3|||b1^;^^,^" },
        { League("L4", "ev", true, null, Board("b1")), "L4|||b1^;^^,^" },
        { League("L5", "ev"), "L5|||" },
        { League("L|||6", "ev", false, null, Board("b1")), "" },
        { League("L7", "ev", false, null, Board("b^;^1")), "" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Leagues_encode_to_golden_texts_and_separators_inside_are_refused(KX_League league, string expected) =>
        Assert.Equal(expected, player.GetLeagueEncoded(league));

    /// <summary>
    /// In the third row the text after "|||" splits at "^,^" into "b1^;^g5", an empty piece and
    /// "b2". The last two have no "^;^" and are dropped, which leaves only b1=g5. An empty text
    /// gives a null id, not an empty one.
    /// </summary>
    [Theory]
    [InlineData("L1|||b1^;^g5^,^b2^;^^,^", "L1", "b1=g5,b2=")]
    [InlineData("L1", "L1", "")]
    [InlineData("L1|||b1^;^g5^,^^,^b2", "L1", "b1=g5")]
    [InlineData("", null, "")]
    public void Odd_texts_decode_to_what_they_hold(string encoded, string? id, string pairs)
    {
        var map = new Dictionary<string, string>();
        player.GetLeagueDecoded(encoded, out var leagueId, map);
        Assert.Equal(id, leagueId);
        Assert.Equal(pairs, string.Join(",", map.Select(kv => kv.Key + "=" + kv.Value)));
    }

    [Fact]
    public void An_unchanged_league_uploads_nothing_and_a_new_one_uploads_under_its_type()
    {
        var league = League("L1", "pvp", false, null, Board("b1"));
        Assert.True(player.AddExistingLeague(league));
        // Same encoding as the one already held, so the call succeeds without a second "Leagues
        // pvp" upload.
        Assert.True(player.AddExistingLeague(league));
        Assert.False(player.AddExistingLeague(League("L|||x", "pvp", false, null, Board("b1"))));
        // A league with only an id is accepted when bIsEligible is set and refused when it is not;
        // neither call uploads.
        Assert.True(player.AddExistingLeague(new KX_League { id = "E", bIsEligible = true }));
        Assert.False(player.AddExistingLeague(new KX_League { id = "E" }));
        // A batch skips the null and the unchanged L1, then sends one upload whose tag joins the
        // types that changed: "ev" + "co" = "evco".
        Assert.True(player.AddExistingLeagues([League("L2", "ev", false, null, Board("b1")), null, League("L1", "pvp", false, null, Board("b1")), League("L3", "co", false, null, Board("b1"))]));
        Assert.Equal(["Leagues pvp", "Leagues evco"], uploads);
    }

    [Fact]
    public void A_league_held_under_two_types_is_removed_from_both_with_its_event_data()
    {
        // The map is keyed by type, so one league id can sit under several keys, and a removal has
        // to go through the values rather than stop at the first match.
        player.existingLeagues!["pvp"] = "L1|||";
        player.existingLeagues["ev"] = "L1|||b1^;^^,^";
        player.existingLeagues["co"] = "L2|||";
        player.existingEventsData!["L1"] = "progress";
        Assert.True(player.RemoveExistingLeague("L1"));
        Assert.Equal(["co"], player.existingLeagues.Keys);
        Assert.Empty(player.existingEventsData);
        // The tag names the id once for each entry removed, hence L1 twice, while both removals
        // share one upload.
        Assert.Equal(["Leagues+events L1;L1;"], uploads);
        Assert.False(player.RemoveExistingLeague(""));
    }

    [Fact]
    public void Removing_one_of_three_leagues_by_id_prunes_event_data_of_leagues_no_longer_held()
    {
        player.existingLeagues!["a"] = "L1|||";
        player.existingLeagues["b"] = "L2|||";
        player.existingLeagues["c"] = "L3|||";
        foreach (var k in new[] { "L1", "L2", "L3", "OLD" }) player.existingEventsData![k] = "p" + k;
        // Event data is kept only for leagues still held afterwards. OLD belongs to none, so it
        // goes along with L2, yet the upload's tag names just L2.
        Assert.True(player.RemoveExistingLeagues(new List<string?> { "L2" }));
        Assert.Equal(["L1", "L3"], player.existingEventsData!.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["a", "c"], player.existingLeagues.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["Leagues+events L2;"], uploads);
    }

    [Fact]
    public void An_empty_id_never_matches_an_entry_that_reads_empty_and_wipes_nothing()
    {
        // This entry decodes to an empty league id. If an empty request matched it, the removal
        // would go on to prune event data, and L9, which no held league covers, would be lost.
        player.existingLeagues!["a"] = "|||b1^;^^,^";
        player.existingEventsData!["L9"] = "p";
        Assert.False(player.RemoveExistingLeagues(new List<string?> { "", null }));
        Assert.Equal("p", player.existingEventsData["L9"]);
        Assert.Empty(uploads);
    }

    [Fact]
    public void Event_data_set_removed_and_the_clans_twin()
    {
        Assert.False(player.UpdateExistingEventsData("E1", "", "clan"));
        // There is no clan yet, so the clan text "c1" is stored nowhere and only "Events E1" is
        // uploaded. Once a clan is set, the same call writes both maps and makes two uploads.
        Assert.True(player.UpdateExistingEventsData("E1", "p1", "c1"));
        Assert.Equal("p1", player.existingEventsData!["E1"]);
        player.clan = new KX_Clan { id = "c1" };
        Assert.True(player.UpdateExistingEventsData("E2", "p2", "c2"));
        Assert.Equal("c2", player.clan.existingEventsData!["E2"]);
        // Ids that are not held stay out of the tags: "nope" appears in neither, and the clan's
        // tag lists E2 alone because E1 never reached the clan.
        Assert.True(player.RemoveExistingEventsData(["E1", "E2", "nope"]));
        Assert.Empty(player.existingEventsData);
        Assert.Empty(player.clan.existingEventsData);
        Assert.Equal(["Events E1", "Events E2", "ClanEvents E2", "Events E1,E2,", "ClanEvents E2,"], uploads);
        Assert.False(player.RemoveExistingEventsData(["E1"]));
    }
}
