/*
 * Checks how a clan's scores pass from a backend record into KX_ClanProfileScores and out again as
 * a backend record or JSON, and how a clan's feed removes, sorts, filters and resets its entries.
 * Score tests build an NBClan from literal JSON through Backend, hand it to Create or CopyFrom,
 * and compare fields one by one or as the text Fields makes. Feed tests add Entry rows in a chosen
 * order and compare the ids that remain. The last test joins both sides: a member listing copied
 * into a KX_Clan may reset its feed's latest change.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Clans.Records;

/// <summary>The clan's score record and the clan feed's own bookkeeping, from backend records alone.</summary>
[Trait("Category", "Clans")]
public sealed class ClanScoresAndFeedTests
{
    /// <summary>
    /// 32 hex digits without dashes. IdToString gives the same text back, so one constant serves as
    /// both input and expected value.
    /// </summary>
    const string Digits = "123456789abc4def8123456789abcdef";

    /// <summary>
    /// Both arguments are spliced in as raw JSON, so each must be a complete object. Text that
    /// parses to something other than an object fails here with a FormatException instead of
    /// reaching NBClan as null.
    /// </summary>
    static NBClan Backend(string scores, string attributes = "{}") =>
        new(NBJson.Deserialize("{\"id\":\"" + Digits + "\",\"name\":\"Ironhold\",\"attributes\":" + attributes + ",\"profile_scores\":" + scores + "}")
            as Dictionary<string, object?> ?? throw new FormatException());

    /// <summary>
    /// Each row pairs a raw score map with the text Fields must give. Spaces around the bare name
    /// do not count ("avg_ rank " sets rank), fractions are cut towards zero (4.9 gives 4, -2.7
    /// gives -2), and x16 and x01 name no slot, so they leave no trace.
    /// </summary>
    public static TheoryData<string, string> Reads => new()
    {
        // An aggregate overrides the plain score of its bare name, whichever comes first.
        { "{\"wins\":3,\"sum_wins\":7}", "wins=7" },
        { "{\"sum_wins\":7,\"wins\":3}", "wins=7" },
        { "{\"avg_ rank \":12,\"rank\":5}", "rank=12" },
        // Of two aggregates of one bare name the later one wins.
        { "{\"sum_level\":4,\"avg_level\":9}", "level=9" },
        { "{\"avg_level\":9,\"sum_level\":4}", "level=4" },
        // The long names are read; the short ones they are written as are not.
        { "{\"active_wins\":4.9}", "aWins=4" },
        { "{\"aWins\":8}", "" },
        { "{\"passive_losses\":-2.7}", "pLosses=-2" },
        // Beyond the 32-bit range the whole-number fields are held at its ends; doubles stay as they are.
        { "{\"rank\":1e12,\"losses\":-1e12,\"x10\":1e12}", "rank=2147483647 losses=-2147483648 x10=1000000000000" },
        { "{\"x1\":2.5,\"x15\":-1,\"x16\":9,\"x01\":9}", "x1=2.5 x15=-1" },
    };

    /// <summary>
    /// The parts come in a fixed order whatever the order of the JSON keys, so rows can be compared
    /// as plain text. Fields not listed here, such as pWins or xp, do not show up in a failing row.
    /// </summary>
    static string Fields(KX_ClanProfileScores s)
    {
        var parts = new List<string>();
        // Zero is left out, so a row cannot tell a missing score from one stored as 0. The
        // invariant culture keeps 2.5 from turning into "2,5" on some machines.
        void Add(string n, double v) { if (v != 0) parts.Add(n + "=" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        Add("rank", s.rank); Add("level", s.level); Add("wins", s.wins); Add("losses", s.losses); Add("aWins", s.aWins); Add("pLosses", s.pLosses);
        // Slots count from 1, and 15 is the last.
        for (int i = 1; i <= 15; i++) Add("x" + i, s.Slot(i));
        return string.Join(' ', parts);
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void CopyFrom_reads_the_long_names_and_lets_aggregates_override(string scores, string expected) =>
        Assert.Equal(expected, Fields(KX_ClanProfileScores.Create(Backend(scores))!));

    [Fact]
    public void An_empty_score_map_still_refreshes_identity_and_position_and_keeps_the_scores()
    {
        var s = KX_ClanProfileScores.Create(Backend("{\"rank\":40}"))!;
        // This record has no scores, so the rank of 40 checked below can only have survived from
        // the first one, while the short name, country and latitude can only come from these
        // attributes.
        s.CopyFrom(Backend("{}", "{\"shortName\":\"IRN\",\"country\":\"NO\",\"latitude\":\"12.3456789\"}"));
        Assert.Equal((Digits, "Ironhold", "IRN", "NO", 40), (s.id, s.name, s.shortName, s.country, s.rank));
        // The latitude arrives as text and is held at float precision; the plain double 12.3456789
        // would not match.
        Assert.Equal((double)12.3456789f, s.latitude);
        // The cast picks the backend overload, since a bare null would also fit the others.
        Assert.Null(KX_ClanProfileScores.Create((NBClan?)null));
    }

    [Fact]
    public void The_backend_record_carries_the_written_names_and_needs_an_id()
    {
        // The long name goes in here and must come out as aWins below: reading translates the
        // names, writing does not translate them back.
        var clan = new KX_Clan { id = Digits, name = "Ironhold", profileScores = KX_ClanProfileScores.Create(Backend("{\"active_wins\":4,\"x5\":3,\"rank\":900}")) };
        var written = KX_ClanProfileScores.Create(clan)!;
        Assert.Equal(Digits, written.parent.IdToString());
        Assert.Equal((4.0, 3.0, 900.0), (written.scores["aWins"], written.scores["x5"], written.scores["rank"]));
        Assert.False(written.scores.ContainsKey("active_wins"));
        // Only three scores were set, so 27 entries show that zero fields are written too. A score
        // added to the written map changes this number.
        Assert.Equal(27, written.scores.Count);
        // The clan request built from the record carries the same map.
        Assert.Equal(4.0, KX_Clan.Create(clan)!.scores.scores["aWins"]);

        // Only the nested record's id changes; clan.id is still Digits, so the null answer hangs
        // on the score record's own id. This comes last because it alters the record the checks
        // above read.
        clan.profileScores!.id = "";
        Assert.Null(KX_ClanProfileScores.Create(clan));
        Assert.Null(KX_ClanProfileScores.Create(new KX_Clan { id = Digits, profileScores = null }));
    }

    [Fact]
    public void The_json_form_reads_back_every_field_in_its_written_names()
    {
        var s = KX_ClanProfileScores.Create(Backend("{\"active_wins\":4,\"passive_wins\":2,\"x15\":1.5,\"xp\":12.25}", "{\"shortName\":\"IRN\"}"))!;
        var back = KX_ClanProfileScores.Create(s.ToJson())!;
        // Comparing whole texts covers every written field without naming it. The next check reads
        // some values directly, because a field lost from both texts would pass here.
        Assert.Equal(s.ToJson(), back.ToJson());
        Assert.Equal((4, 2, 1.5, "IRN"), (back.aWins, back.pWins, back.x15, back.shortName));
        Assert.Contains("\"type\":\"KX_Async.KX_ClanProfileScores\"", s.ToJson());
        // The long names are the service's, not the JSON form's.
        Assert.Equal(0, KX_ClanProfileScores.Create("{\"active_wins\":4}")!.aWins);
        Assert.Null(KX_ClanProfileScores.Create(""));
        // Valid JSON that is not an object gives null, not an exception.
        Assert.Null(KX_ClanProfileScores.Create("[1]"));
        // The dictionary's values are untyped, so the number is converted before comparing and its
        // boxed type does not matter.
        Assert.Equal(4.0, Convert.ToDouble(s.ToDictionary()!["aWins"]));
    }

    static KX_ClanActivity Entry(string id, ActivityType type, string user, ulong at) =>
        new() { id = id, activityType = type, activityUserName = user, creationTimeStamp = at };

    [Fact]
    public void A_departed_members_donation_requests_go_up_to_his_departure_and_later_ones_stay()
    {
        var feed = new KX_ClanActivities();
        var left = Entry("l", ActivityType.CLAN_LEFT, "cid", 200);
        // With cid leaving at 200, r1 (100) and d1 (150) go. r2 is ann's, m is no gift entry and
        // r3 (300) comes after the departure, so they stay.
        feed.activities!.AddRange([
            Entry("r1", ActivityType.GIFT_REQUESTED, "cid", 100), Entry("d1", ActivityType.GIFT_RECEIVED, "cid", 150),
            Entry("r2", ActivityType.GIFT_REQUESTED, "ann", 120), Entry("m", ActivityType.CLAN_MSG, "cid", 130),
            left, Entry("r3", ActivityType.GIFT_REQUESTED, "cid", 300),
        ]);
        // Adding to the activities list directly does not fill this second list, from which the
        // clearing learns who left and when.
        feed.userLeftActivities!.Add(left);

        feed.ClearUserLeftGiftingActivities();
        Assert.Equal(["r2", "m", "l", "r3"], feed.activities!.Select(a => a.id));

        // The limit is inclusive: r3, stamped exactly 300, goes.
        feed.RemoveGiftingActivities("cid", 300);
        feed.RemoveGiftingActivities("", 999);
        Assert.Equal(["r2", "m", "l"], feed.activities!.Select(a => a.id));
        Assert.False(feed.RemoveActivity(Entry("nope", ActivityType.CLAN_MSG, "x", 1)));
        // One call takes the entry out of both lists, as the next check shows.
        Assert.True(feed.RemoveActivity(left));
        Assert.Empty(feed.userLeftActivities!);
    }

    [Fact]
    public void The_feed_sorts_stably_answers_its_queries_and_clears_to_nothing()
    {
        // The stamps and the tag start away from their cleared values, so that Clear's work shows.
        var feed = new KX_ClanActivities { lastActivityTimeStamp = 9, latestActivityTimeStamp = 9, latestActivityTag = "CLAN_MSG" };
        // b and c share the stamp 20, so only a stable sort is sure to keep b first.
        feed.activities!.AddRange([Entry("b", ActivityType.CLAN_MSG, "ann", 20), Entry("a", ActivityType.CLAN_JOINED, "cid", 10), Entry("c", ActivityType.CLAN_MSG, "cid", 20)]);
        feed.Sort();
        Assert.Equal(["a", "b", "c"], feed.activities!.Select(a => a.id));
        // NONE stands for any type, and the stamp is an exclusive lower bound: a, at exactly 10,
        // is left out.
        Assert.Equal(["b", "c"], feed.FindActivities(ActivityType.NONE, 10).Select(a => a.id));
        Assert.Equal(["c"], feed.GetActivities(ActivityType.CLAN_MSG, "cid").Select(a => a.id));
        Assert.Equal(2, feed.GetActivities(ActivityType.CLAN_MSG, "").Count);
        // The stamp is no lower bound here, unlike in FindActivities: cid's message at 20 is later
        // than 19 and still left out.
        Assert.Empty(feed.GetActivities(ActivityType.CLAN_MSG, 19, "cid"));
        Assert.Null(feed.GetActivity(""));

        feed.Clear();
        Assert.Equal((0, 0UL, 0UL, ""), (feed.Count, feed.lastActivityTimeStamp, feed.latestActivityTimeStamp, feed.latestActivityTag));
        // Clear leaves no list at all, not an empty one, though Count still answers 0; readers of
        // Activities must expect null.
        Assert.Null(feed.Activities);
    }

    [Fact]
    public void A_member_listing_after_the_feeds_latest_change_clears_its_refresh_mark_and_one_before_keeps_it()
    {
        var clan = new KX_Clan { id = Digits, name = "Ironhold" };
        var member = new NBUser();
        // The user name sits in a second map nested under "attribs", the shape update_attribs
        // reads.
        member.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = "cid" } });
        var listing = new Dictionary<NBUser, string?> { [member] = "member" };

        // The change counts as later than the last refresh at 0, so this listing is the first to
        // show it and resets both stamp and tag.
        clan.membersRefreshTimestamp = 0;
        clan.activities!.latestActivityTimeStamp = ulong.MaxValue;
        clan.activities.latestActivityTag = "CLAN_MEMBER_PROMOTED";
        clan.CopyMembersFrom(listing);
        Assert.Equal((0UL, ""), (clan.activities.latestActivityTimeStamp, clan.activities.latestActivityTag));

        // Refreshed at 10, after the change at 5: that listing already showed it.
        clan.membersRefreshTimestamp = 10;
        clan.activities.latestActivityTimeStamp = 5;
        clan.activities.latestActivityTag = "CLAN_MSG";
        clan.CopyMembersFrom(listing);
        Assert.Equal((5UL, "CLAN_MSG"), (clan.activities.latestActivityTimeStamp, clan.activities.latestActivityTag));

        clan.Clear();
        Assert.Null(clan.activities);
    }
}
