/*
 * Exercises the clan feed end to end in memory: hand-written JSON becomes activity records or chat
 * lines, which go into the feed, and the checks read the entries, order, flags and texts that
 * result. The constructor sets up one player, wren, in clan c1 and fixes the clock, and OnBatch
 * logs the batches that are announced. Ask and Give build on Request and Rec, and Batch sends
 * their records through the facade as a poll would, while other tests call AddActivity on the feed
 * directly. The facade instance, clock and catalogue are shared statics, so the constructor must
 * fill them before a test runs and Dispose must undo them after it.
 */
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>The clan feed from hand-made backend records and chat lines: merging, departures, flags, ages and card requests.</summary>
[Trait("Category", "Clans")]
public sealed class ClanFeedTests : RecordTest
{
    /// <summary>
    /// Record times are written as offsets from Now, in seconds. Login lies 1000 s back, so an
    /// entry at Now - 400 came after the login and can count as new, while one at Login - 100 came
    /// while the player was away.
    /// </summary>
    const long Now = 1_900_000_000, Login = Now - 1000;
    /// <summary>
    /// One card serves the whole run. The catalogue gets it in dashed form and the requests carry
    /// it without dashes through CardId, so the two spellings have to resolve to the same item.
    /// </summary>
    static readonly Guid Card = Guid.NewGuid();
    readonly KX_AsyncMultiplayer facade;
    readonly KX_Player player;
    readonly KX_Clan clan;
    /// <summary>
    /// One element per announced batch, oldest first. A count of -1 means the event passed no list
    /// at all, which keeps that case apart from an empty list.
    /// </summary>
    readonly List<(int fresh, string? tag)> batches = [];

    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so every case
    /// starts with an empty batch log and the same three members.
    /// </summary>
    public ClanFeedTests()
    {
        Prefs.SetString("KX_AM_userName", "wren");
        Prefs.SetInt("KX_AM_loginType", (int)KX_AsyncMultiplayer.KX_Login_Type.UserName);
        KX_AsyncMultiplayer.Load();
        KX_AsyncMultiplayer.SetTimeForTests(Now);
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        clan = new KX_Clan { id = "c1", name = "Emberwatch" };
        // The player holds the same clan object as the field, so changes made through the facade
        // show up in clan, and a test can check by reference whether the player still has it.
        player = new KX_Player { userName = "wren", loggedInOn = Login, clan = clan };
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        // Only these three are listed. Tests use zed, cal and dee as people outside the member
        // list, so adding one of those names here would change what the request filter tests
        // prove.
        foreach (var (n, r) in new[] { ("wren", ClanRole.member), ("ann", ClanRole.owner), ("bo", ClanRole.member) })
            clan.members!.Add(new KX_User { userName = n, name = n, clanId = "c1", clanName = "Emberwatch", clanRole = r, bIsClanOwner = r == ClanRole.owner });
        // Has to follow the loop, because wren can be looked up only once he is in the list.
        clan.you = clan.GetMember("wren");
        // Emptied through one instance and filled through another: the catalogue's content is
        // shared between instances, which is also why Dispose can clear it with a fresh one.
        new KX_GlobalInventory().Clear();
        var catalogue = new KX_GlobalInventory();
        var item = new NBInventoryItem();
        item.update((Dictionary<string, object?>)NBJson.Deserialize("{\"id\":\"" + Card + "\",\"name\":\"ch_Hathra\"}")!);
        catalogue.AddItem(item);
        // The event is static and would keep this instance alive and receiving batches from later
        // tests if Dispose did not remove the same handler.
        KX_AsyncMultiplayer.OnClanActivitiesReceived += OnBatch;
    }

    void OnBatch(KX_ClanActivities? feed, List<KX_ClanActivity>? fresh, string? tag) => batches.Add((fresh?.Count ?? -1, tag));

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnClanActivitiesReceived -= OnBatch;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.SetTimeForTests(0);
        new KX_GlobalInventory().Clear();
        base.Dispose();
    }

    /// <summary>
    /// The "N" format gives 32 hex digits without dashes. A later test replaces exactly this text
    /// inside a request to make the card unknown.
    /// </summary>
    static string CardId => Card.ToString("N");

    /// <summary>
    /// Base of the record builders. The time is set twice, as seconds and as a DateTime counted
    /// from the Unix epoch, so both fields agree whichever one is read. The time must not be
    /// negative, since the cast to ulong would wrap, and extra must be a JSON object.
    /// </summary>
    static NBActivityRecord Rec(string id, string type, string creator, long at, string extra = "{}")
    {
        var u = new NBUser();
        // The user name sits one level down, under an "attribs" key, the same shape the senders
        // and respondents have in the JSON below.
        u.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = creator } });
        return new NBActivityRecord
        {
            id = id, activity_type = type, creator = u, creation_ts = (ulong)at, creation_time = DateTime.UnixEpoch.AddSeconds(at),
            extra_data = (Dictionary<string, object?>)NBJson.Deserialize(extra)!,
        };
    }

    /// <summary>
    /// Returns a bare "request" property without outer braces, so that Ask can wrap it alone and
    /// Give can append a response after it. The default expiry of 0 does not read as run out: the
    /// donation tests can still give to such a request.
    /// </summary>
    static string Request(string reqId, string requester, long at, long qty, long expiry = 0) =>
        "\"request\":{\"id\":\"" + reqId + "\",\"req_time\":{\"timestamp\":" + at + "},\"expiry_time\":{\"timestamp\":" + expiry + "}," +
        "\"sender\":{\"attribs\":{\"username\":\"" + requester + "\"}},\"extra\":[{\"item\":{\"item\":\"" + CardId + "\",\"quantity\":" + qty + "}}]}";

    /// <summary>
    /// The asker is both the record's creator and the request's sender, and the record and the
    /// request share one time. The record id and the request id differ, because the feed looks
    /// entries up by either.
    /// </summary>
    static NBActivityRecord Ask(string id, string reqId, string requester, long at, long qty = 3, long expiry = 0) =>
        Rec(id, "GIFT_REQUESTED", requester, at, "{" + Request(reqId, requester, at, qty, expiry) + "}");

    /// <summary>
    /// The creator is the donor, while the embedded request still names the asker. That copy is
    /// dated 50 s before the reply and always asks for 3 with no expiry, whatever the matching Ask
    /// said. The reply id falls back to the record id, so sending "g1" twice is the same reply
    /// twice.
    /// </summary>
    static NBActivityRecord Give(string id, string reqId, string requester, string donor, long at, long qty = 1, string? card = null, string? replyId = null) =>
        Rec(id, "GIFT_RECEIVED", donor, at, "{" + Request(reqId, requester, at - 50, 3) + ",\"response\":{\"id\":\"" + (replyId ?? id) + "\",\"reply_time\":{\"timestamp\":" + at +
            "},\"respondent\":{\"attribs\":{\"username\":\"" + donor + "\"}},\"extra\":[{\"item\":{\"item\":\"" + (card ?? CardId) + "\",\"quantity\":" + qty + "}}]}}");

    /// <summary>
    /// The tag "poll" comes back in the announced event, and several tests compare it.
    /// </summary>
    void Batch(params NBActivityRecord[] records) => facade.ReceiveClanActivities("c1", [.. records], "poll");

    /// <summary>
    /// Joins the ids in stored order without sorting, so a comparison checks the feed's own
    /// ordering as well as its content.
    /// </summary>
    string Ids() => string.Join(",", clan.activities!.activities!.Select(a => a.id));

    /// <summary>
    /// One long sequence in which the later steps read entries that earlier ones left behind, so
    /// moving or removing a step changes the expected ids further down.
    /// </summary>
    [Fact]
    public void Polled_batches_merge_replies_drop_departed_and_unlisted_requesters_and_keep_a_stable_order()
    {
        // A first poll before any member listing: nobody is listed yet, so the outsider's request stays.
        Batch(Ask("a1", "r1", "bo", Now - 500), Ask("a2", "r2", "zed", Now - 400), Rec("j1", "CLAN_JOINED", "bo", Now - 400), Rec("n1", "NOT_A_KIND", "bo", Now - 400));
        // The last three share the second Now - 400 and stay as they arrived. The unknown kind is
        // kept as an entry too, with the type NONE.
        Assert.Equal("a1,a2,j1,n1", Ids());
        Assert.Equal((4, "poll"), batches[^1]);

        // A reply merges into its request: the entry takes the reply's time and creator and stays a request.
        Batch(Give("g1", "r1", "bo", "ann", Now - 100));
        var req = clan.activities!.GetItemRequestActivity("r1")!;
        // The entry keeps the id a1, but its time moves from Now - 500 to Now - 100 and its user
        // becomes the donor.
        Assert.Equal(("a1", ActivityType.GIFT_REQUESTED, (ulong)(Now - 100), "ann", 1L), (req.Activity.id, req.Activity.activityType, req.Activity.creationTimeStamp, req.Activity.user!.userName, req.itemsReceived));
        // The merged entry's new time is later than Now - 400, so it moves from first to last
        // place; a merge therefore has to sort the feed again.
        Assert.Equal("a2,j1,n1,a1", Ids());
        Assert.Null(clan.activities.GetActivity("g1"));

        // A reply whose request the feed never saw becomes that request.
        Batch(Give("g2", "r3", "ann", "bo", Now - 90));
        // This user belongs to the request and is the asker, unlike Activity.user above, which the
        // merge set to the donor.
        Assert.Equal("ann", clan.activities.GetItemRequestActivity("r3")!.user!.userName);
        Assert.Equal(ActivityType.GIFT_REQUESTED, clan.activities.GetActivity("g2")!.activityType);

        // Once the members were listed, an outsider's new request is dropped; the one kept before stays.
        clan.membersRefreshTimestamp = (ulong)(Now - 80);
        Batch(Ask("a4", "r4", "zed", Now - 70));
        // The listing at Now - 80 is what turns the filter on. It acts on incoming requests only,
        // which is why zed's a2 survives from the first batch.
        Assert.Null(clan.activities.GetActivity("a4"));
        Assert.NotNull(clan.activities.GetActivity("a2"));

        // Bo leaves: his earlier requests go, in this batch and later ones; what he asks after coming back stays.
        Batch(Rec("l1", "CLAN_LEFT", "bo", Now - 60), Ask("a5", "r5", "bo", Now - 65));
        Assert.Null(clan.activities.GetItemRequestActivity("r1"));
        // The departure stands ahead of a5 in the batch although a5 is 5 s older, so the decision
        // goes by the times and not by the position in the batch.
        Assert.Null(clan.activities.GetActivity("a5"));
        // Puts Bo on the member list so that the rule for unlisted requesters cannot decide the
        // next step. Only the time against his departure at Now - 60 counts: a6 at Now - 10 stays,
        // a7 at Now - 62 goes.
        clan.members!.Add(new KX_User { userName = "bo", clanId = "c1" });
        Batch(Ask("a6", "r6", "bo", Now - 10), Ask("a7", "r7", "bo", Now - 62));
        Assert.NotNull(clan.activities.GetActivity("a6"));
        Assert.Null(clan.activities.GetActivity("a7"));
        // The stamp follows the newest entry, here a6, even though an older request came after it
        // in the same batch.
        Assert.Equal((ulong)(Now - 10), clan.activities.lastActivityTimeStamp);

        // New only after the later of login and join; a refreshed entry is never new.
        Assert.True(clan.activities.GetActivity("a6")!.bIsNew);
        Assert.True(clan.activities.GetActivity("j1")!.bIsNew);
        // Moves the threshold from the login at Now - 1000 up to the join at Now - 20, so j2 at
        // Now - 30 is old news although it came after the login.
        player.recentClanJoinedTimestamp = Now - 20;
        Batch(Rec("j2", "CLAN_JOINED", "ann", Now - 30), Rec("j1", "CLAN_JOINED", "bo", Now - 400));
        Assert.False(clan.activities.GetActivity("j2")!.bIsNew);
        Assert.False(clan.activities.GetActivity("j1")!.bIsNew);

        // NONE finds every kind after a second, but gets only the untyped entries.
        Assert.Equal(["n1"], clan.activities.GetActivities(ActivityType.NONE, "").Select(a => a.id));
        // As a search argument NONE matches every kind here, while GetActivities takes it
        // literally. The limit of Now - 401 lets the entries at Now - 400 through.
        Assert.True(clan.activities.FindActivities(ActivityType.NONE, (ulong)(Now - 401)).Count > 1);
        // Equal seconds keep their arrival order.
        Assert.Equal("a2,j1,n1", string.Join(",", clan.activities.activities!.Where(a => a.creationTimeStamp == (ulong)(Now - 400)).Select(a => a.id)));
        // A record whose creator has no user name is skipped; a batch for another clan is ignored.
        Assert.Null(clan.activities.AddActivity(new NBActivityRecord { id = "x", activity_type = "CLAN_MSG", creator = new NBUser() }));
        // Counted beforehand so the check shows that no announcement was made, besides the record
        // staying out of the feed.
        int before = batches.Count;
        facade.ReceiveClanActivities("other", [Rec("o1", "CLAN_MSG", "ann", Now)], null);
        Assert.Equal(before, batches.Count);
        Assert.Null(clan.activities.GetActivity("o1"));
    }

    [Fact]
    public void Feed_answers_are_reported_without_touching_the_count_of_requests_they_were_never_counted_in()
    {
        var reports = new List<string?>();
        void OnReport(object? r, string? tag) => reports.Add(tag);
        KX_AsyncMultiplayer.OnSuccessEvent += OnReport;
        KX_AsyncMultiplayer.OnFailureEvent += OnReport;
        // The failure further down arrives as a raised backend event and not as a direct call, so
        // the facade must be registered for it first.
        facade.RegisterEventHandlers();
        try
        {
            // Stands for two ordinary requests still under way. A poll's answer that lowered this
            // count would make them look finished, so it has to be 2 again at the end.
            KX_AsyncMultiplayer.RequestCount = 2;
            Batch(Rec("m1", "CLAN_MSG", "ann", Now - 10));
            facade.ReceiveClanActivities("c2", [Rec("m2", "CLAN_MSG", "ann", Now)], "other clan");
            Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.RaiseEvent("OnClanActivityFeedFailed", new NBException(-10, "E_NETWORK", "m", null, null), "failed");
            // The other clan's batch is reported with its tag as well, although its records do not
            // enter the player's feed.
            Assert.Equal(["poll", "other clan", "failed"], reports);
            Assert.Equal(2, KX_AsyncMultiplayer.RequestCount);
        }
        finally
        {
            // Removed in a finally block because both events are static: a failed check would
            // otherwise leave the handler in place for later tests.
            KX_AsyncMultiplayer.OnSuccessEvent -= OnReport;
            KX_AsyncMultiplayer.OnFailureEvent -= OnReport;
            KX_AsyncMultiplayer.RequestCount = 0;
        }
    }

    // Each batch logs what came and then how long the player's own feed is: for his clan's batch and for another
    // clan's alike (that one leaves his feed as it was, or gone when he joined there).
    [Theory]
    [InlineData("c1", "CLAN_MSG", "ann", "1", "2")]
    [InlineData("c2", "CLAN_MSG", "ann", "1", "1")]
    [InlineData("c2", "CLAN_JOINED", "wren", "1", "0")]
    public void A_batch_logs_its_records_then_the_players_feed_length(string clanId, string type, string creator, string came, string feed)
    {
        // Gives the feed one entry to start from, which explains the expected lengths: 2 when the
        // second message joins it, 1 when another clan's message leaves it alone, 0 when the
        // player's own join elsewhere removes the feed.
        Batch(Rec("m1", "CLAN_MSG", "ann", Now - 10));
        // The switch is static, so its value is kept here and put back in the finally block.
        bool logs = KX_ServerLayer.bEnableLogs;
        KX_ServerLayer.bEnableLogs = true;
        try
        {
            using var log = EngineLog.Capture();
            facade.ReceiveClanActivities(clanId, [Rec("m2", type, creator, Now)], "poll");
            // The 28 skipped characters are the length of "OnClanActivityFeedRetrieved " with its
            // space, so only the number and the tag remain. Changing that log text means changing
            // this number too.
            var lines = log.Texts.Where(t => t.Contains("KX_Async:: OnClanActivityFeedRetrieved ", StringComparison.Ordinal))
                .Select(t => t[(t.IndexOf("OnClanActivityFeedRetrieved ", StringComparison.Ordinal) + 28)..]).ToList();
            // A closing colour tag may end the line and is removed first, so the check depends on
            // the text alone.
            Assert.Equal([came + " tag poll", feed + " tag poll"], lines.Select(l => l.Replace("</color>", "", StringComparison.Ordinal)));
        }
        finally { KX_ServerLayer.bEnableLogs = logs; }
    }

    [Fact]
    public void Another_clans_batch_holding_the_players_own_join_drops_his_stale_clan_and_raises_nothing()
    {
        Batch(Rec("m1", "CLAN_MSG", "ann", Now - 10));
        int before = batches.Count;
        // Someone else's join in another clan changes nothing.
        facade.ReceiveClanActivities("c2", [Rec("j1", "CLAN_JOINED", "ann", Now)], "poll");
        // Checks the reference, because a rebuilt clan with the same id would also mean that the
        // other clan's batch had touched the player.
        Assert.Same(clan, player.clan);
        Assert.NotNull(facade.ClanActivities);
        // The player's own join there: he belongs to that clan now, and his old clan and feed are gone.
        facade.ReceiveClanActivities("c2", [Rec("m2", "CLAN_MSG", "ann", Now), Rec("j2", "Clan_Joined", "wren", Now)], "poll");
        // The join is spelled "Clan_Joined" here, so the kind must be recognised whatever its
        // case. It is also the second record, so the whole batch has to be looked through.
        Assert.Null(player.clan);
        Assert.Null(facade.ClanActivities);
        Assert.Equal(before, batches.Count);
        // Passes for a missing collection as well as for an empty one.
        Assert.Empty(player.clanMiscData ?? []);
    }

    /// <summary>
    /// The records carry an empty JSON object, so each detail record must also be built when none
    /// of its fields are present. The match summary has no detail class, and both its data and its
    /// data type stay null.
    /// </summary>
    [Theory]
    [InlineData("CLAN_JOINED", nameof(KX_ClanActivityJoined))]
    [InlineData("CLAN_LEFT", nameof(KX_ClanActivityLeft))]
    [InlineData("CLAN_MEMBER_REMOVED", nameof(KX_ClanActivityKicked))]
    [InlineData("CLAN_MEMBER_PROMOTED", nameof(KX_ClanActivityMemberPromoted))]
    [InlineData("CLAN_MEMBER_DEMOTED", nameof(KX_ClanActivityMemberDemoted))]
    [InlineData("CLAN_OWNERSHIP_TRANSFER", nameof(KX_ClanActivityOwnershipTransfer))]
    [InlineData("CLAN_EVENT_START", nameof(KX_ClanActivityEventStart))]
    [InlineData("CLAN_EVENT_END", nameof(KX_ClanActivityEventEnd))]
    [InlineData("CLAN_MSG", nameof(KX_ClanActivityBroadcastMessage))]
    [InlineData("CLAN_CUSTOM_MSG", nameof(KX_ClanActivityCustomMessage))]
    [InlineData("CLAN_INFO_UPDATED", nameof(KX_ClanActivityInfoUpdated))]
    [InlineData("CLAN_MATCH_SUMMARY", null)]
    public void Each_kind_gets_its_own_detail_record(string type, string? detail)
    {
        Batch(Rec("e1", type, "bo", Now - 5));
        var entry = clan.activities!.GetActivity("e1")!;
        Assert.Equal(detail, entry.dataType?.Name);
        // Compares the exact runtime type. A base class would not do: the removal record can be
        // cast to the leave record, so a looser check could miss a mix-up. For the summary both
        // sides are null.
        Assert.Same(entry.data?.GetType(), entry.dataType);
    }

    [Fact]
    public void A_removal_and_a_promotion_name_who_did_it_under_their_own_field()
    {
        // A removal names who did it under "initiator", the two role changes under "actor". The
        // creator differs too: in k1 it is ann, the member removed, while in p1 and d1 it is wren,
        // who acts on bo.
        Batch(Rec("k1", "CLAN_MEMBER_REMOVED", "ann", Now - 50, "{\"prev_role\":\"member\",\"initiator\":{\"id\":\"wren\"}}"),
              Rec("p1", "CLAN_MEMBER_PROMOTED", "wren", Now - 40, "{\"new_role\":\"co_leader\",\"actor\":{\"id\":\"wren\"},\"target_member\":{\"id\":\"bo\"}}"),
              Rec("d1", "CLAN_MEMBER_DEMOTED", "wren", Now - 30, "{\"new_role\":\"rookie\",\"actor\":{\"id\":\"wren\"},\"target_member\":{\"id\":\"bo\"}}"));
        Assert.Equal("wren", ((KX_ClanActivityKicked)clan.activities!.GetActivity("k1")!.data!).kickedByUser!.userName);
        Assert.Equal("wren", ((KX_ClanActivityMemberPromoted)clan.activities.GetActivity("p1")!.data!).promotedByUser!.userName);
        Assert.Equal("wren", ((KX_ClanActivityMemberDemoted)clan.activities.GetActivity("d1")!.data!).demotedByUser!.userName);
    }

    [Fact]
    public void Departures_and_joins_carry_the_members_scores_and_only_a_removal_sets_the_role_he_had()
    {
        // Both members are looked up before the batch, so the test keeps hold of Bo's object
        // whatever his departure does to the member list.
        var bo = clan.GetMember("bo")!;
        var ann = clan.GetMember("ann")!;
        // The records carry only ids, so these three distinct ranks can reach the entries only
        // from the members. A mixed-up member shows as the wrong number.
        bo.profileScores = new KX_ProfileScores { userName = "bo", rank = 1200 };
        ann.profileScores = new KX_ProfileScores { userName = "ann", rank = 900 };
        clan.GetMember("wren")!.profileScores = new KX_ProfileScores { userName = "wren", rank = 700 };
        Batch(Rec("l1", "CLAN_LEFT", "bo", Now - 60, "{\"prev_role\":\"co_leader\",\"clan_name\":\"Emberwatch\"}"),
              Rec("k1", "CLAN_MEMBER_REMOVED", "ann", Now - 50, "{\"prev_role\":\"co_leader\",\"clan_name\":\"Emberwatch\",\"initiator\":{\"id\":\"wren\"}}"),
              Rec("j1", "CLAN_JOINED", "wren", Now - 40, "{\"role\":\"member\",\"clan_name\":\"Emberwatch\",\"initiator\":{\"id\":\"wren\"}}"));
        var left = (KX_ClanActivityLeft)clan.activities!.GetActivity("l1")!.data!;
        // The record says "co_leader", yet Bo's role stays member: a voluntary departure does not
        // write prev_role to him.
        Assert.Equal((ClanRole.member, 1200.0), (bo.clanRole, left.user!.profileScores!.rank));
        var removed = clan.activities.GetActivity("k1")!;
        var kicked = (KX_ClanActivityLeft)removed.data!;
        // Ann is listed as owner, so co_leader can only come from prev_role in the removal record.
        // The cast above works because the removal's detail derives from the leave detail, which
        // holds the user.
        Assert.Equal((ClanRole.co_leader, "c1", "Emberwatch", 900.0), (removed.user!.clanRole, removed.user.clanId, removed.user.clanName, kicked.user!.profileScores!.rank));
        var joined = (KX_ClanActivityJoined)clan.activities.GetActivity("j1")!.data!;
        // For a join the "initiator" is read as the one who accepted it, and his rank comes from
        // wren's own entry in the member list.
        Assert.Equal(700.0, joined.acceptedByUser!.profileScores!.rank);
    }

    [Fact]
    public void A_reply_to_a_departed_members_older_request_in_the_batch_of_his_departure_goes_with_his_requests()
    {
        // The request itself fell outside the poll; the reply carries it and comes after the departure in the batch.
        Batch(Rec("l1", "CLAN_LEFT", "bo", Now - 60), Give("g8", "r8", "bo", "ann", Now - 61), Give("g9", "r9", "ann", "bo", Now - 61));
        Assert.Null(clan.activities!.GetItemRequestActivity("r8"));
        // A donation he made to someone else's request is that member's request and stays.
        Assert.NotNull(clan.activities.GetItemRequestActivity("r9"));
        // The donation at Now - 61 sorts ahead of the departure at Now - 60, although it came last
        // in the batch.
        Assert.Equal("g9,l1", Ids());
    }

    /// <summary>
    /// Ages are cut down to the largest whole unit and never rounded up: 119 minutes is 7140 s and
    /// reads "1 hour", and 25 hours reads "1 day". The singular and plural forms are both covered.
    /// </summary>
    [Theory]
    [InlineData(59, "")]
    [InlineData(60, "1 min")]
    [InlineData(59 * 60, "59 mins")]
    [InlineData(119 * 60, "1 hour")]
    [InlineData(25 * 3600, "1 day")]
    [InlineData(48 * 3600, "2 days")]
    public void Ages_read_in_whole_units_and_stay_empty_under_a_minute(long age, string text)
    {
        clan.activities!.AddActivity(Rec("m", "CLAN_CUSTOM_MSG", "ann", Now - age, "{\"customData\":\"hi\"}"));
        Assert.Equal(text, clan.activities.GetActivity("m")!.TimeAgoStr());
    }

    [Fact]
    public void A_clock_behind_the_entry_gives_an_age_of_one_second()
    {
        var a = clan.activities!.AddActivity(Rec("m", "CLAN_MSG", "ann", Now + 50))!;
        // The raw age would be -50 s. It is raised to one second, so texts built from it never see
        // a negative or zero span.
        Assert.Equal(TimeSpan.FromSeconds(1), a.timeSpanAgo);
        // A broadcast message names no member.
        Assert.False(a.IsActivityUser("ann"));
    }

    // The toast reads the role as the alliance screens name it, not the backend's role text.
    [Theory]
    [InlineData("CLAN_MEMBER_PROMOTED", "co_leader", "member", "STEWARD")]
    [InlineData("CLAN_MEMBER_PROMOTED", "member", "rookie", "SENTRY")]
    [InlineData("CLAN_MEMBER_DEMOTED", "rookie", "member", "NOVICE")]
    public void A_role_change_notice_names_the_role_as_the_alliance_screens_do(string type, string role, string before, string shown)
    {
        // The target is wren, the player himself, and ann is the one acting.
        var extra = "{\"new_role\":\"" + role + "\",\"cur_role\":\"" + before + "\",\"target_member\":{\"id\":\"wren\"},\"actor\":{\"id\":\"ann\"}}";
        var a = clan.activities!.AddActivity(Rec("r-" + role, type, "ann", Now - 10, extra))!;
        var notice = ClanFeedPresentation.Notice(a);
        // The literal fixes the wording and the second comparison ties it to the text of the
        // screens, so renaming a role in one place alone makes the test fail.
        Assert.Equal((shown, PanelMenuAllianceBase.GetRoleText(Enum.Parse<ClanRole>(role))), (notice.RoleText, shown));
    }

    [Fact]
    public void Role_and_owner_changes_apply_only_when_newer_than_the_member_list()
    {
        // Stands for a member list fetched at Now - 100. A role change from before that moment is
        // already part of the list, and applying it again could undo a newer role.
        clan.membersRefreshTimestamp = (ulong)(Now - 100);
        const string promote = "{\"new_role\":\"co_leader\",\"cur_role\":\"member\",\"target_member\":{\"id\":\"bo\"},\"actor\":{\"id\":\"ann\"}}";
        clan.activities!.AddActivity(Rec("p0", "CLAN_MEMBER_PROMOTED", "ann", Now - 200, promote));
        Assert.Equal(ClanRole.member, clan.GetMember("bo")!.clanRole);
        // An entry that was not applied leaves this stamp at 0, although the entry itself was
        // added to the feed.
        Assert.Equal(0UL, clan.activities.latestActivityTimeStamp);
        clan.activities.AddActivity(Rec("p1", "CLAN_MEMBER_PROMOTED", "ann", Now - 50, promote));
        Assert.Equal((ClanRole.co_leader, "CLAN_MEMBER_PROMOTED"), (clan.GetMember("bo")!.clanRole, clan.activities.latestActivityTag));

        // Ownership handed to the player, then away from him.
        clan.activities.AddActivity(Rec("t1", "CLAN_OWNERSHIP_TRANSFER", "ann", Now - 40, "{\"new_owner\":{\"id\":\"wren\"},\"cur_owner\":{\"id\":\"ann\"},\"new_role\":\"co_leader\"}"));
        Assert.True(clan.activities.GetActivity("t1")!.IsMine);
        // The "new_role" in a transfer belongs to the owner who steps down: ann becomes co_leader,
        // while the receiver becomes owner without the record saying so.
        Assert.Equal((true, ClanRole.owner, ClanRole.co_leader), (player.bIsClanOwner, player.clanRole, clan.GetMember("ann")!.clanRole));
        clan.activities.AddActivity(Rec("t2", "CLAN_OWNERSHIP_TRANSFER", "wren", Now - 30, "{\"new_owner\":{\"id\":\"bo\"},\"cur_owner\":{\"id\":\"wren\"},\"new_role\":\"member\"}"));
        // The flag and the role have to change together on both sides. If only the role moved, the
        // player would still count as owner after giving the clan away.
        Assert.Equal((false, ClanRole.member, true), (player.bIsClanOwner, player.clanRole, clan.GetMember("bo")!.bIsClanOwner));
        // A promotion without its target is nobody's and changes nothing.
        clan.activities.AddActivity(Rec("p2", "CLAN_MEMBER_PROMOTED", "ann", Now - 20, "{\"new_role\":\"owner\"}"));
        Assert.False(clan.activities.GetActivity("p2")!.IsMine);
        // The role stays as t2 left it, since a missing target must not fall back to the player.
        Assert.Equal(ClanRole.member, player.clanRole);
    }

    [Fact]
    public void Card_requests_count_each_reply_once_and_close_when_complete_or_run_out()
    {
        var feed = clan.activities!;
        feed.AddActivity(Ask("a1", "r1", "bo", Now - 10, 3, expiry: Now + 100));
        var r = feed.GetItemRequestActivity("r1")!;
        // The time left is 130 s for an expiry 100 s ahead, so a grace of 30 s is added on top.
        Assert.Equal((3L, 130L, true, false), (r.item!.quantity, r.timeRemaining, r.IsValid, r.IsMine));
        feed.AddActivity(Give("g1", "r1", "bo", "ann", Now - 5));
        feed.AddActivity(Give("g1", "r1", "bo", "ann", Now - 5));
        // The second g1 has the same reply id and is not counted. Without that rule a reply polled
        // twice would close a request too early.
        Assert.Equal(1L, r.itemsReceived);
        // Another card than the one asked counts nothing.
        feed.AddActivity(Give("g2", "r1", "bo", "ann", Now - 4, card: Guid.NewGuid().ToString("N")));
        feed.AddActivity(Give("g3", "r1", "bo", "ann", Now - 3));
        feed.AddActivity(Give("g4", "r1", "bo", "wren", Now - 2));
        // One card each from g1, g3 and g4 makes the three asked for. Completion alone ends the
        // request: the time left drops to 0 although the expiry is still 100 s away.
        Assert.Equal((3L, 1L, true, 0L, false), (r.itemsReceived, r.itemsGiven, r.AllItemsReceived, r.timeRemaining, r.IsValid));
        // Ann's two replies are gathered under one sender, so there are two senders for three
        // cards.
        Assert.Equal((2, 1L), (r.senders!.Count, r.YouDonated()));
        Assert.False(r.CanDonate());

        // Expired 10 s ago: still running while updated (grace), expired when refreshed.
        feed.AddActivity(Ask("a2", "r2", "bo", Now - 50, 2, expiry: Now + 5));
        var late = feed.GetItemRequestActivity("r2")!;
        // The clock is 10 s past the expiry at Now + 5 but still inside the grace, so Update and
        // Refresh give different answers for the same moment.
        KX_AsyncMultiplayer.SetTimeForTests(Now + 15);
        feed.Update();
        Assert.True(late.IsValid);
        late.Refresh();
        Assert.True(late.IsExpired);
        Assert.False(late.IsValid);

        // A card with no catalogue item is neither valid nor complete.
        feed.AddActivity(Rec("a3", "GIFT_REQUESTED", "bo", Now, "{" + Request("r3", "bo", Now, 2).Replace(CardId, "unknown") + "}"));
        var none = feed.GetItemRequestActivity("r3")!;
        // Without an item there is no quantity to compare with, and the request must not pass as
        // complete merely because nothing is left to count.
        Assert.Equal((false, false), (none.IsValid, none.AllItemsReceived));
    }

    [Fact]
    public void Donations_to_the_players_requests_while_he_was_away_are_reported_once_after_login()
    {
        // Starts as null so that "no report" can be told apart from a report with an empty list.
        List<KX_ClanActivity>? missed = null;
        void OnMissed(List<KX_ClanActivity> m) => missed = m;
        KX_AsyncMultiplayer.OnClanMissedDonationNotification += OnMissed;
        try
        {
            // The feed last saw the clan before this login; a donation came in between.
            clan.activities!.lastActivityTimeStamp = (ulong)(Login - 500);
            // The donation at Login - 100 falls between the last stamp and the login, which is
            // what makes it missed. Bo's request lies in the same gap but is not the player's, so
            // it must not be listed.
            Batch(Ask("a1", "r1", "wren", Login - 400, 2), Give("g1", "r1", "wren", "ann", Login - 100), Ask("a2", "r2", "bo", Login - 90, 2));
            // The report names the request a1, because g1 has already been merged into it; the
            // merge therefore has to come before the report.
            Assert.Equal(["a1"], missed!.Select(a => a.id));
            var history = ClanFeedPresentation.History(missed!);
            Assert.Equal(("ch_Hathra", 1L, "ann"), (history[0].itemName, history[0].itemsReceived, history[0].senders[0].name));
            // The next batch starts after the login: nothing is reported again.
            missed = null;
            Batch(Rec("m1", "CLAN_CUSTOM_MSG", "ann", Now - 5));
            Assert.Null(missed);
        }
        finally { KX_AsyncMultiplayer.OnClanMissedDonationNotification -= OnMissed; }
    }

    [Fact]
    public void A_donation_builds_one_auto_processed_reply_and_none_beyond_the_quantity_asked()
    {
        clan.activities!.AddActivity(Ask("a1", "r1", "bo", Now - 10, 2));
        var r = clan.activities.GetItemRequestActivity("r1")!;
        var one = KX_ClanActivityItemRequested.Create(r, KX_GlobalInventory.CreateItem("ch_Hathra", 1, null))!;
        // The reply is addressed to the asker through sender.id, and its item is marked for
        // automatic processing.
        Assert.Equal(("r1", "bo", 1, true), (one.request_id, one.sender!.id, one.items.Count, one.items[0].auto_process));
        // With 5 cards for a request of 2 a reply object still comes back, only with no items.
        // Callers have to check the items as well as null.
        Assert.Empty(KX_ClanActivityItemRequested.Create(r, KX_GlobalInventory.CreateItem("ch_Hathra", 5, null))!.items);
        Assert.Null(KX_ClanActivityItemRequested.Create(r, null));
        // A request built around an empty activity has nothing to answer, and gives null just as a
        // missing item does.
        Assert.Null(KX_ClanActivityItemRequested.Create(new KX_ClanActivityItemRequested(new KX_ClanActivity()), KX_GlobalInventory.CreateItem("ch_Hathra", 1, null)));

        // The player may donate only with stock of his own, never to himself.
        var inv = new KX_UserInventory { userName = "wren" };
        // The cast chooses between the constructors, since a bare null would fit either kind of
        // dictionary.
        inv.items!.Add(new KX_Item(CardId, "ch_Hathra", 1, (IDictionary<string, string>?)null));
        // The inventory is a private field reached by name. Renaming it still compiles, but
        // GetField then returns null and this line throws, because the exclamation mark only
        // silences the compiler.
        typeof(KX_AsyncMultiplayer).GetField("userInv", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(facade, inv);
        Assert.True(r.CanDonate());
        clan.activities.AddActivity(Ask("a2", "r2", "wren", Now - 10, 2));
        Assert.False(clan.activities.GetItemRequestActivity("r2")!.CanDonate());
    }

    [Fact]
    public void Clan_chat_lines_are_one_entry_per_stamp_sender_and_text_and_history_is_never_new()
    {
        var feed = clan.activities!;
        var a = feed.AddActivity(new KX_ChatMessage("bo", "Bo", "Hold the gate", 0, null) { timeStampSec = (ulong)Now, id = "s1" })!;
        var again = feed.AddActivity(new KX_ChatMessage("bo", "Bo", "Hold the gate", 0, null) { timeStampSec = (ulong)Now, id = "s1" })!;
        // Same message id, sender and second but another text gives another entry, so the message
        // id alone cannot serve as the key.
        var other = feed.AddActivity(new KX_ChatMessage("bo", "Bo", "Now!", 0, null) { timeStampSec = (ulong)Now, id = "s1" })!;
        var old = feed.AddActivity(new KX_ChatMessage("zed", "Zed", "old", 0, null) { timeStampSec = (ulong)(Now - 99), id = "s0", bHistory = true })!;
        Assert.Same(a, again);
        Assert.NotEqual(a.id, other.id);
        // Read back from the history after a reconnection, the line carries the server's stamp of its sending,
        // a second or two from the receiving clock's: still the one entry. The same words 3 s on are a line of their own.
        Assert.Same(a, feed.AddActivity(new KX_ChatMessage("bo", "Bo", "Hold the gate", 0, null) { timeStampSec = (ulong)(Now - 2), id = "h1", bHistory = true }));
        Assert.NotSame(a, feed.AddActivity(new KX_ChatMessage("bo", "Bo", "Hold the gate", 0, null) { timeStampSec = (ulong)(Now + 3), id = "s2" }));
        // The first line has lost its mark because it was added again, while the second was added
        // once and keeps it. The line from zed came as history and never had it.
        Assert.Equal((ActivityType.CLAN_USER_MSG, false, true, false), (a.activityType, a.bIsNew, other.bIsNew, old.bIsNew));
        // A sender who is no member still carries the player's clan.
        Assert.Equal("c1", old.user!.clanId);
        // Chat lines never move the polled stamp.
        Assert.Equal(0UL, feed.lastActivityTimeStamp);

        // Through the chat handler's seam the line lands in the feed sorted, and the batch is announced.
        var seamed = (KX_ClanActivity)KX_ChatHandler.AddClanActivity(clan, new KX_ChatMessage("ann", "Ann", "East", 0, null) { timeStampSec = (ulong)(Now - 500), id = "s9" })!;
        // At Now - 500 this line is older than the rest, so it has to land at index 0 instead of
        // being appended.
        Assert.Same(seamed, feed.activities![0]);
        // Called directly to show that chat batches end in the same event as polled ones, the one
        // OnBatch listens to.
        KX_ChatHandler.ClanActivitiesRaised!(clan, [seamed], "chat");
        Assert.Equal((1, "chat"), batches[^1]);
    }

    /// <summary>
    /// The id is what follows the first underscore, limited to two parts: "ch_A_B_C" gives "A_B". A
    /// name without an underscore yields an empty id, not the name itself.
    /// </summary>
    [Theory]
    [InlineData("ch_Hathra", "Hathra")]
    [InlineData("ch_Old_Guard", "Old_Guard")]
    [InlineData("ch_A_B_C", "A_B")]
    [InlineData("Hathra", "")]
    [InlineData("", "")]
    public void A_requested_cards_character_id_comes_from_its_item_name(string itemName, string id) => Assert.Equal(id, UIChatMessage.CharacterId(itemName));

    [Fact]
    public void A_card_request_row_counts_received_cards_and_who_may_give()
    {
        clan.activities!.AddActivity(Ask("a1", "r1", "bo", Now - 100, 3));
        clan.activities.AddActivity(Give("g1", "r1", "bo", "ann", Now - 50));
        var activity = clan.activities.GetActivity("a1")!;
        var row = new UIChatMessage(activity.ItemRequest!, activity, "wren");
        Assert.Equal(("Hathra", eChatType.DONATE, "1/3", false), (row.id, row.type, row.cardsReceived, row.IsMyMessage));
        Assert.Equal(1f / 3f, row.cardReceivedPercent, 3);
        // One of the three cards has arrived, so 2 more just fit, while 3 would make 4 and exceed
        // the quantity asked.
        Assert.True(row.CanDonate(2));
        Assert.False(row.CanDonate(3));
        // Wren holds no card: he cannot give, yet the row stays until he has given the quantity asked.
        Assert.False(row.canDonate);
        // The call without an argument only reads the state again. The one with an argument,
        // further down, is what can close the row, even when it passes null.
        row.Refresh();
        Assert.False(row.IsDisabled);
        // After one of his own gifts was accepted, a row he can give no more to is done.
        row.Refresh(null);
        Assert.True(row.IsDisabled);

        clan.activities.AddActivity(Ask("a2", "r2", "wren", Now - 10, 2, expiry: Now + 100));
        var own = clan.activities.GetActivity("a2")!;
        var mine = new UIChatMessage(own.ItemRequest!, own, "wren");
        Assert.Equal((true, false, 0, "0/2"), (mine.IsMyMessage, mine.canDonate, mine.youDonatedcount, mine.cardsReceived));
        Assert.True(mine.ItsMyRequestNotExpired("wren"));
        KX_AsyncMultiplayer.SetTimeForTests(Now + 200);
        // Moving the clock changes nothing by itself. The request works out its expiry when
        // refreshed, and the row then reads it from there.
        own.ItemRequest!.Refresh();
        Assert.False(mine.ItsMyRequestNotExpired("wren"));
    }

    [Fact]
    public void Members_lines_lose_markup_and_length_and_rows_read_their_age()
    {
        var sender = clan.GetMember("bo");
        // The 400 letters are there to exceed the limit, and the exact length checked below shows
        // that the text is cut only after the markup is gone.
        var line = new UIChatMessage("[FF0000]Red[-] " + new string('x', 400), eChatType.MESSAGE, sender, "wren", null);
        Assert.StartsWith("Red xxx", line.message, StringComparison.Ordinal);
        Assert.Equal(UIChatMessage.MaxMessageLength, line.message.Length);
        Assert.Equal(("bo", ClanRole.member, false), (line.userName, line.GetUserRole(), line.IsMyMessage));
        var unknown = new UIChatMessage("hi", eChatType.MESSAGE, null, "wren", null);
        // A line without a sender gets a placeholder name and the role none, so a row can be shown
        // without a null check by the caller.
        Assert.Equal(("???", ClanRole.none), (unknown.userName, unknown.GetUserRole()));

        var fresh = clan.activities!.AddActivity(new KX_ChatMessage("bo", "Bo", "now", 0, null) { timeStampSec = (ulong)(Now - 59), id = "t1" })!;
        var older = clan.activities.AddActivity(new KX_ChatMessage("bo", "Bo", "then", 0, null) { timeStampSec = (ulong)(Now - 300), id = "t2" })!;
        // Under a minute the row shows words where the entry's own age text is empty; from a
        // minute on it adds "ago" to that text.
        Assert.Equal("Just now", new UIChatMessage("now", eChatType.MESSAGE, sender, "wren", fresh).timeAgoTxt);
        Assert.Equal("5 mins ago", new UIChatMessage("then", eChatType.MESSAGE, sender, "wren", older).timeAgoTxt);
        Assert.Equal("", new UIChatMessage("x", eChatType.MESSAGE, sender, "wren", null).timeAgoTxt);
    }

    [Fact]
    public void Row_times_are_made_again_only_when_what_they_show_changes()
    {
        // The rows read their times once a second: an unchanged text comes back as the same string, so the label
        // lays nothing out again, and a changed one reads the new value.
        var said = clan.activities!.AddActivity(new KX_ChatMessage("bo", "Bo", "hi", 0, null) { timeStampSec = (ulong)(Now - 60), id = "t1" })!;
        var line = new UIChatMessage("hi", eChatType.MESSAGE, clan.GetMember("bo"), "wren", said);
        var ask = clan.activities.AddActivity(Ask("a1", "r1", "bo", Now - 10, 3, expiry: Now + 2 * 86400))!;
        var row = new UIChatMessage(clan.activities.GetItemRequestActivity("r1")!, ask, "wren");
        // Sets the clock and then updates both entries, in that order, since the updates take the
        // new time into the ages the rows show.
        void At(long t)
        {
            KX_AsyncMultiplayer.SetTimeForTests(t);
            said.Update();
            ask.Update();
        }
        var (ago, left) = (line.timeAgoTxt, row.timeLeftTxt);
        Assert.Equal("1 min ago", ago);
        At(Now + 30);
        // The message is now 90 s old, still one whole minute. The check is by reference: an equal
        // but newly built string would fail it.
        Assert.Same(ago, line.timeAgoTxt);
        Assert.Same(left, row.timeLeftTxt);
        At(Now + 61);
        // 60 s plus 61 s makes 121 s, just past the second whole minute.
        Assert.Equal("2 mins ago", line.timeAgoTxt);
        At(Now + 3700);
        Assert.Equal("1 hour ago", line.timeAgoTxt);
        Assert.NotEqual(left, row.timeLeftTxt);
        // Under a day the countdown shows its seconds, so each second makes a new text.
        At(Now + 86400 + 100);
        // 86500 s of the two days have passed, which leaves less than a day to the expiry, so one
        // second more has to change the text.
        left = row.timeLeftTxt;
        At(Now + 86400 + 101);
        Assert.NotEqual(left, row.timeLeftTxt);
    }

    /// <summary>
    /// An empty custom text or tag leaves its key out entirely instead of sending an empty value.
    /// The order of the keys is part of the check.
    /// </summary>
    [Theory]
    [InlineData("note", "", "customData,request,response")]
    [InlineData("", "t1", "tag,request,response")]
    [InlineData("note", "t1", "customData,tag,request,response")]
    public void A_donation_line_carries_the_request_and_the_reply_after_what_the_caller_gave(string customData, string tag, string keys)
    {
        var ask = clan.activities!.AddActivity(Ask("a1", "r1", "bo", Now - 10, 3, expiry: Now + 100))!;
        // Player and time are passed in, which lets the checks below expect exact values. The cast
        // picks the constructor overload, as null alone would be ambiguous.
        var line = KX_AsyncMultiplayer.DonationReply(ask.ItemRequest!, new KX_Item(Card.ToString("N"), "ch_Hathra", 1, (IDictionary<string, object?>?)null), customData, tag, player, Now);
        Assert.Equal(keys, string.Join(",", line.Keys));
        // Written out and parsed again so that the checks see the names, order and nesting of the
        // JSON itself and not of the objects behind it.
        using var doc = System.Text.Json.JsonDocument.Parse(System.Text.Json.JsonSerializer.Serialize(line));
        var (request, response) = (doc.RootElement.GetProperty("request"), doc.RootElement.GetProperty("response"));
        Assert.Equal("id,expiry_time,req_time,sender,extra", string.Join(",", request.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(("r1", Now + 100, "bo", 3L), (request.GetProperty("id").GetString(), request.GetProperty("expiry_time").GetProperty("timestamp").GetInt64(),
            request.GetProperty("sender").GetProperty("attribs").GetProperty("username").GetString(), request.GetProperty("extra")[0].GetProperty("item").GetProperty("quantity").GetInt64()));
        Assert.Equal("username,first_name,last_name,country,picture_url", string.Join(",", response.GetProperty("respondent").GetProperty("attribs").EnumerateObject().Select(p => p.Name)));
        // The reply's id is checked only by its length, 36 characters, which is that of a Guid
        // written with dashes.
        Assert.Equal(("wren", Now, 1L, 36), (response.GetProperty("respondent").GetProperty("attribs").GetProperty("username").GetString(),
            response.GetProperty("reply_time").GetProperty("timestamp").GetInt64(), response.GetProperty("extra")[0].GetProperty("item").GetProperty("quantity").GetInt64(),
            response.GetProperty("id").GetString()!.Length));
    }

    /// <summary>
    /// Spaces go everywhere, not just at the ends, and so does the exclamation mark, while braces,
    /// the bar, the underscore and digits stay. Blank input becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("  Hold the east gate!", "Holdtheeastgate")]
    [InlineData("{ok}|_9", "{ok}|_9")]
    [InlineData("   ", "")]
    public void Typed_chat_keeps_letters_digits_and_a_few_signs(string typed, string kept) => Assert.Equal(kept, PanelMenuAllianceHome.FilterChatInput(typed));

    [Fact]
    public void After_a_listing_a_newcomers_request_is_kept_when_his_join_comes_in_the_same_batch_or_before()
    {
        clan.membersRefreshTimestamp = (ulong)(Now - 500);
        // The service lists the newest first: the request comes before the join that makes him a member.
        Batch(Ask("a1", "r1", "cal", Now - 10), Rec("j1", "CLAN_JOINED", "cal", Now - 10));
        // Cal is not on the member list, and his request stands ahead of his join in the same
        // second. The joins of a whole batch must therefore be known before its requests are
        // judged.
        Assert.NotNull(clan.activities!.GetItemRequestActivity("r1"));
        Batch(Rec("j2", "CLAN_JOINED", "dee", Now - 9));
        Batch(Ask("a2", "r2", "dee", Now - 8));
        // Dee's join came a batch earlier, so what it established has to outlast the batch without
        // a new member listing.
        Assert.NotNull(clan.activities.GetItemRequestActivity("r2"));
        // Somebody who never joined stays out.
        Batch(Ask("a3", "r3", "zed", Now - 7));
        Assert.Null(clan.activities.GetItemRequestActivity("r3"));
    }
}
