using System.Text;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>Clans through the client library against the stand-in on loopback, three or more players on a scripted clock.</summary>
[Trait("Category", "Clans")]
public sealed class ClanClientTests : BackendClientTest
{
    /// <summary>
    /// The item's id in text form: the client calls take it parsed by ParseId, while Held passes
    /// the text itself to the server's lookup.
    /// </summary>
    const string Card = "3ce4435225855363bd6e3d070618a345";
    static readonly DateTimeOffset Start = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);
    static readonly ManualTimeProvider Clock = new(Start);

    /// <summary>
    /// xUnit builds a new instance for each test, so the wall time goes back to Start however far
    /// the test before moved it. The lock test compares exact seconds with Start.
    /// </summary>
    public ClanClientTests() : base(Clock) => Clock.SetWall(Start);

    /// <summary>
    /// Runs one call to its end and gives the arguments of its event. The call must pass the tag
    /// on, since the event is found by its name and by the tag as its last argument; the indexes
    /// used by callers count from the front.
    /// </summary>
    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        // The list must hold just the expected name, so a failure event in place of a success
        // stops the test here, before any argument is read.
        Assert.Equal([expected], Await(tag));
        return Events.All.Last(e => e.Name == expected && Equals(e.Args[^1], tag)).Args;
    }

    /// <summary>
    /// Failure events carry the exception as their first argument; its err_str is the code compared
    /// in the tests.
    /// </summary>
    string Refused(Action<string> call, string failure) => ((NBException)Ask(call, failure)[0]!).err_str!;

    /// <summary>
    /// Founds a clan and returns the client's object for it, the second argument of the event. The
    /// numeric min_trophies of 100 comes back among the attributes as the text "100".
    /// </summary>
    NBClan Found(NBUser owner, string name, string membership) =>
        (NBClan)Ask(t => GM.CreateClan(owner, [new("name", name), new("membership", membership), new("min_trophies", 100L)], t), "OnClanCreated")[1]!;

    /// <summary>A POST repeated inside the stand-in's retry window is answered from its first reply: step past it.</summary>
    static void Later(double seconds = 6) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void Three_players_found_join_ask_and_answer_and_the_server_rules_the_roles()
    {
        var a = Created("username", "cl_ann", ("display_name", "Ann"));
        var b = Created("username", "cl_bob", ("display_name", "Bob"));
        var c = Created("username", "cl_cid", ("display_name", "Cid"));
        var d = Created("username", "cl_dan", ("display_name", "Dan"));
        var iron = Found(a, "Ironhold", "closed");
        Assert.Equal(("Ironhold", "closed", 1UL, "100"), (iron.name, iron.membership, iron.member_count, iron.attributes["min_trophies"]));
        // Founding does not set member on the clan object; a join that admits at once does, as
        // Bob's shows below.
        Assert.Null(iron.member);
        // The same name in capitals is refused, so clan names are unique without regard to case.
        Assert.Equal("E_GROUP_NAME_EXISTS", Refused(t => GM.CreateClan(b, [new("name", "IRONHOLD")], t), "OnClanCreationFailed"));

        // B finds a fixture clan with room and is in at once.
        var ember = Assert.Single((List<NBClan>)Ask(t => NBClan.Search([new("name", "=Emberwatch")], 0, null, t), "OnClanSearchCompleted")[0]!);
        Assert.Equal((4UL, "open"), (ember.member_count, ember.membership));
        var joined = Ask(t => ember.Join(b, null, "member", t), "OnClanJoined");
        // This argument tells the two outcomes of a join apart: null when the player is in at
        // once, a request id when the clan must first answer.
        Assert.Null(joined[2]);
        Assert.Same(b, ember.member);
        Assert.Equal("member", ember.member_role.name);
        var open = Found(d, "Open Door", "open");

        // A closed clan raises the same OnClanJoined event as an open one, but with a request id,
        // and member stays null because Cid is not in yet.
        var asked = Ask(t => iron.Join(c, null, null, t), "OnClanJoined");
        var requestId = Assert.IsType<string>(asked[2]);
        Assert.Null(iron.member);
        var listed = (List<NBClanMembershipRequest>)Ask(t => iron.ListMembershipRequests(a, t), "OnClanMembershipRequestsRetrieved")[1]!;
        var request = Assert.Single(listed);
        Assert.Equal((requestId, "Cid"), (request.IdToString, request.user!.attribs["display_name"]));
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => iron.ListMembershipRequests(c, t), "OnClanMembershipReqListingFailed"));
        // Ann admits Cid by passing his request as the third argument. The list in the event holds
        // the requests that did not go through, so it has to be empty.
        var failed = (List<NBClanMembershipRequest>)Ask(t => iron.UpdateMemberships(a, null, [request], null, t), "OnClanMembershipsUpdated")[2]!;
        Assert.Empty(failed);

        var members = (Dictionary<NBUser, string?>)Ask(t => iron.ListMembers(t), "OnClanMemberListRetrieved")[1]!;
        // The owner comes first, and an admitted request gives the role rookie, which the
        // promotion below raises to member.
        Assert.Equal(["Ann:owner", "Cid:rookie"], members.Select(m => m.Key.attribs["display_name"] + ":" + m.Value));
        Assert.Equal(2UL, ((NBClan)Ask(t => GM.GetClanDetails(iron, t), "OnClanDetailsRetrieved")[0]!).member_count);

        // The client names only the actor: a rookie's promotion and an owner's leaving are the server's to refuse.
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Refused(t => GM.PromoteMember(iron, c, a, "member", t), "OnClanPromotionFailed"));
        Assert.Equal("E_GROUP_OWNER_CANNOT_LEAVE", Refused(t => iron.Leave(a, t), "OnClanLeaveFailed"));
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Refused(t => iron.Delete(c, false, t), "OnClanDeletionFailed"));
        // Open Door admits anyone who is free, so this refusal comes from Cid's membership of
        // Ironhold: a player is in one clan at a time.
        Assert.Equal("E_GROUP_ALREADY_MEMBER", Refused(t => open.Join(c, null, null, t), "OnClanJoinFailed"));
        Assert.Equal("E_NOT_SUPPORTED", Refused(t => iron.RemoveAdmins(a, [new() { ["mode"] = "username", ["id"] = "cl_cid" }], t), "OnClanAdminsUpdateFailed"));

        var promoted = Ask(t => GM.PromoteMember(iron, a, c, "member", t), "OnClanPromotionSucceeded");
        Assert.Equal("member", promoted[2]);
        // Ownership has to pass to Cid before Ann can leave, since an owner's leaving was refused
        // above. The role named is the one Ann keeps, and the clan object shows the new owner
        // without another fetch.
        Ask(t => GM.TransferClanOwnership(iron, a, c, "co_leader", t), "OnClanOwnershipTransferred");
        Assert.Equal("Cid", iron.owner!.attribs["display_name"]);
        // Ann's leave is the same request as the one refused earlier, so it is moved outside the
        // retry window to be judged under the new ownership.
        Later();
        Ask(t => iron.Leave(a, t), "OnClanLeft");
        Ask(t => open.Join(a, null, null, t), "OnClanJoined");
        // Ann joins and Dan removes her, so Open Door goes from 1 member to 2 and back to the 1
        // that the search must report.
        Ask(t => GM.RemoveClanMember(open, d, a, t), "OnClanMemberRemoved");
        // "~=" finds names that contain the text, here without regard to case, where "=" in the
        // Emberwatch search matches the whole name. The event gives the found clans first and
        // their total second.
        var search = Ask(t => GM.SearchClans([new("name", "~=door")], 0, 10, t), "OnClanSearchCompleted");
        Assert.Equal((1L, 1UL), ((long)search[1]!, Assert.Single((List<NBClan>)search[0]!).member_count));
    }

    /// <summary>
    /// The clock stands still except in Later, so lock times can be compared to the second. Ann
    /// holds the lock first, Bob takes it over once it has run out, and the scores are then tested
    /// with no lock held.
    /// </summary>
    [Fact]
    public void The_lock_storage_and_scores_are_for_members_and_the_holder_alone_writes()
    {
        var a = Created("username", "lk_ann");
        var b = Created("username", "lk_bob");
        var outsider = Created("username", "lk_out");
        var clan = Found(a, "Lockwood", "open");
        Ask(t => clan.Join(b, null, null, t), "OnClanJoined");

        var held = (Dictionary<string, long>)Ask(t => clan.Lock(a, 60, t), "OnGroupLockSuccess")[2]!;
        long now = Start.ToUnixTimeSeconds();
        Assert.Equal((now, now + 60, 60L, now), (held["start_time"], held["end_time"], held["remaining_time"], held["current_time"]));
        var refused = (NBException)Ask(t => clan.Lock(b, 60, t), "OnGroupLockFailed")[0]!;
        // The holder is told 60 seconds, but others are told 70: the server keeps them out for 10
        // seconds beyond the lease.
        Assert.Equal(("E_GROUP_LOCKED", 70L), (refused.err_str, (long)refused.extra_data!["remaining_time"]!));
        // State values are JSON text, which is why the quotes are part of the string. The lock
        // stops Bob's write but not his read further down.
        Assert.Equal("E_GROUP_LOCKED", Refused(t => clan.UpdateGroupState(b, new Dictionary<string, string?> { ["goal"] = "\"b\"" }, "latest", t), "OnGroupStateUpdateFailed"));
        var written = (NBGroupState)Ask(t => clan.UpdateGroupState(a, new Dictionary<string, string?> { ["goal"] = "\"a\"" }, "latest", t), "OnGroupStateUpdated")[2]!;
        Assert.Equal("goal", Assert.Single(written.entries).key);
        var read = (NBGroupState)Ask(t => clan.FetchGroupState(b, "latest", null, t), "OnGroupStateRetrieved")[2]!;
        Assert.Equal("\"a\"", Assert.Single(read.entries).value);
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => clan.FetchGroupState(outsider, "latest", null, t), "OnGroupStateRetrievalFailed"));

        // 69 seconds after the lock was taken Bob is still inside the 70 he was told and is
        // refused; one second more and he gets it.
        Later(60 + 9);
        Assert.Equal("E_GROUP_LOCKED", Refused(t => clan.Lock(b, 30, t), "OnGroupLockFailed"));
        Later(1);
        Ask(t => clan.Lock(b, 30, t), "OnGroupLockSuccess");
        Assert.Equal("E_GROUP_LOCKED", Refused(t => clan.Unlock(a, t), "OnGroupUnlockFailed"));
        Ask(t => clan.Unlock(b, t), "OnGroupUnlockSuccess");
        // Releasing again when the lock is already free still ends in the success event.
        Ask(t => clan.Unlock(b, t), "OnGroupUnlockSuccess");

        // A value without a sign sets the score, while one with a sign, such as "+5" below, is
        // added to what the server has.
        Ask(t => clan.scores.UpdateScores(a, new Dictionary<string, string> { ["trophies"] = "10" }, null, t), "OnGroupScoreUpdated");
        Later();
        // A second object for the same clan starts without the scores the first one has seen, so
        // what it shows must come from the server's answers.
        var fresh = new NBClan(clan.IdToString());
        // Any member's "+0" reads the scores and writes nothing, not even a zero for a score the clan lacks; like
        // every clan answer it carries the members' trophy sum (these members have none).
        Ask(t => fresh.scores.UpdateScores(b, new Dictionary<string, string> { ["trophies"] = "+0", ["unknown"] = "+0" }, null, t), "OnGroupScoreUpdated");
        Assert.Equal(new Dictionary<string, double> { ["trophies"] = 10, ["sum_rank"] = 0 }, fresh.scores.scores);
        Later();
        // On the server trophies goes from 10 to 15. The clan has no wins yet, so -2.5 would take
        // it below zero.
        Ask(t => fresh.scores.UpdateScores(b, new Dictionary<string, string> { ["trophies"] = "+5", ["wins"] = "-2.5" }, null, t), "OnGroupScoreUpdated");
        // A score's fall stops at 0 on the server.
        Assert.Equal(new Dictionary<string, double> { ["trophies"] = 15, ["wins"] = 0, ["sum_rank"] = 0 }, fresh.scores.scores);
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => fresh.scores.UpdateScores(outsider, new Dictionary<string, string> { ["trophies"] = "+0" }, null, t), "OnGroupScoreUpdateFailed"));
        Ask(t => fresh.scores.Refresh(a, t), "OnGroupScoresRefreshed");
        Assert.Equal(15, fresh.scores.scores["trophies"]);
    }

    /// <summary>Hands every request to the real transport, except that while failing the clan feed's fetches go to the stand-in's fault route.</summary>
    sealed class FaultyFeed(IWebTransport inner, string faultUrl) : IWebTransport
    {
        /// <summary>
        /// Set by the test and read by whichever thread sends the poll's request, hence volatile;
        /// Faulted is counted with Interlocked for the same reason.
        /// </summary>
        public volatile bool Failing;
        public int Faulted;

        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            // Only fetches are diverted. Posting an activity is not a GET, so it still reaches the
            // server and is stored while the feed is failing.
            if (Failing && request.Method == "GET" && request.Url.Contains("/activities", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref Faulted);
                request = request with { Url = faultUrl };
            }
            return inner.SendAsync(request, cancel);
        }
    }

    /// <summary>
    /// Five activities are made in all, and each must be handed out once: Bob's joining, two cheers
    /// within one second, one posted while fetches fail, and a last one after recovery.
    /// </summary>
    [Fact]
    public void The_poll_hands_out_each_activity_exactly_once_across_a_failed_fetch_and_a_wrong_device_clock()
    {
        // The service's clock is an hour behind the device's: a window taken from the device clock would skip everything.
        Clock.SetWall(DateTimeOffset.UtcNow - TimeSpan.FromHours(1));
        Manager.clanActivityPollConfig.pollInterval = 1;
        var a = Created("username", "pl_ann");
        var b = Created("username", "pl_bob");
        var clan = Found(a, "Pollhaven", "open");
        Ask(t => clan.Join(b, null, null, t), "OnClanJoined");
        var faulty = new FaultyFeed(WebRequest.Transport, Server.BaseUrl + "/v1/app/" + Manager.app_id + "/fault/notjson/feed");
        WebRequest.Transport = faulty;

        var seen = new List<string>();
        // Lists what the poll handed out, as type and id, over all its events so far. Repeats are
        // kept, so an activity given twice would show in the count.
        List<string> Batches() => Events.All.Where(e => e.Name == "OnClanActivityFeedRetrieved" && Equals(e.Args[^1], "poll"))
            .SelectMany(e => ((List<NBActivityRecord>)e.Args[1]!).Select(r => r.activity_type + ":" + r.id)).ToList();
        void Post(NBUser who, string type) => Ask(t => clan.PostActivity(who, type, null, new() { ["n"] = (long)seen.Count }, t), "OnClanActivityPosted");
        // The count is the running total since the poll started, not the number of new activities.
        // The first wait, for 1, is met by the record of Bob's joining.
        void WaitFor(int count) => RunUntilReal(() => Batches().Count >= count, 15, count + " activities");

        ClanActivityManager.StartActivityPoll(clan, null, false, "poll");
        Assert.True(ClanActivityManager.IsRunning);
        WaitFor(1);
        Post(b, "cheer");
        // Same second as the cheer: the inclusive window fetches both again, and only the new one is handed out.
        Post(a, "cheer_back");
        WaitFor(3);

        faulty.Failing = true;
        // The activity gets a later second than the cheers and is posted while fetches fail. It
        // can only arrive afterwards if a failed fetch does not move the window past it.
        Clock.Advance(TimeSpan.FromSeconds(3));
        Post(b, "during_fault");
        // Fetches stay broken until one failure has really been reported; otherwise the fault
        // could be lifted between two passes and test nothing.
        RunUntilReal(() => Events.Names.Contains("OnClanActivityFeedFailed"), 15, "a failed fetch");
        faulty.Failing = false;
        WaitFor(4);
        Clock.Advance(TimeSpan.FromSeconds(2));
        Post(a, "later");
        WaitFor(5);
        // A few more passes with nothing new hand out nothing again.
        var until = DateTime.UtcNow.AddSeconds(2.5);
        RunUntilReal(() => DateTime.UtcNow > until, 5, "quiet passes");
        ClanActivityManager.StopActivityPoll();

        var handed = Batches();
        // Sorted by type, because the order of handing out is not part of this check. The server
        // gives the types in capitals.
        Assert.Equal(["CHEER", "CHEER_BACK", "CLAN_JOINED", "DURING_FAULT", "LATER"], handed.Select(h => h.Split(':')[0]).Order(StringComparer.Ordinal));
        Assert.Equal(handed.Count, handed.Distinct().Count());
        Assert.True(faulty.Faulted > 0);
        // Five activities fill at most five events, so a sixth event shows that a pass with
        // nothing new raises one too.
        Assert.True(Events.Names.Count(n => n == "OnClanActivityFeedRetrieved") > 5, "the poll kept polling");
    }

    /// <summary>
    /// Reads the player's own units of the card directly from the server's database, so the
    /// transfer is checked without relying on the client's view.
    /// </summary>
    long Held(string user) => Server.Nimbrel.Database.RunAsync(tx => InventoryRoutes.Held(tx, Accounts.Find(tx, "username", user), Card)).Result;

    [Fact]
    public void Factions_and_a_clans_inventory_on_the_stand_in()
    {
        var a = Created("username", "fc_ann");
        var b = Created("username", "fc_bob");
        var outsider = Created("username", "fc_out");
        var factions = (List<NBFaction>)Ask(t => GM.ListFactions(t), "OnFactionListRetrieved")[0]!;
        Assert.Equal(2, factions.Count);
        // Built from the id alone, so the name compared below can only have come from the details
        // fetch.
        var dawn = new NBFaction(factions[0].IdToString());
        Ask(t => GM.GetFactionDetails(dawn, t), "OnFactionDetailsRetrieved");
        Assert.Equal((factions[0].name, 0UL), (dawn.name, dawn.member_count));
        Ask(t => dawn.Join(a, t), "OnFactionJoined");
        // The second faction refuses Ann because she is already in the first: membership of one
        // bars the other.
        Assert.Equal("E_GROUP_ALREADY_MEMBER", Refused(t => new NBFaction(factions[1].IdToString()).Join(a, t), "OnFactionJoinFailed"));
        Ask(t => dawn.PostActivity(a, "levelup", [NBActivityRecord.Scopes.FRIENDS, NBActivityRecord.Scopes.USER], null, t), "OnFactionActivityPosted");
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => dawn.PostActivity(b, "levelup", null, null, t), "OnFactionActivityPostFailed"));
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => dawn.PostMessage(b, new() { ["text"] = "hi" }, t), "OnFactionMsgPostFailed"));
        Ask(t => dawn.PostMessage(a, new() { ["text"] = "hi" }, t), "OnFactionMsgPosted");
        var feed = (List<NBActivityRecord>)Ask(t => GM.FetchFactionActivities(dawn, 0, 10, t), "OnFactionActivityFeedRetrieved")[1]!;
        // The newest comes first, and a posted message shows up in the feed as an activity of its
        // own type.
        Assert.Equal(["FACTION_MSG", "LEVELUP"], feed.Select(r => r.activity_type));
        Ask(t => GM.GetFactionDetails(dawn, t), "OnFactionDetailsRetrieved");
        Assert.Equal(1UL, dawn.member_count);
        Ask(t => dawn.Leave(a, t), "OnFactionLeft");
        // The next leave repeats the one just granted. Inside the retry window it would get that
        // success back instead of being refused.
        Later();
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => dawn.Leave(a, t), "OnFactionLeaveFailed"));

        var clan = Found(a, "Vaultkeep", "open");
        Ask(t => clan.Join(b, null, null, t), "OnClanJoined");
        var inv = new NBGroupInventory(clan);
        var card = NBUserGroup.ParseId(Card);
        var credited = Ask(t => inv.CreditItem(a, card, 3, t), "OnGroupInventoryItemCredited");
        Assert.Equal(3, ((NBGroupInventoryItem)credited[1]!).units);
        // Five units are asked for and three are there, so nothing is taken and the client's count
        // stays at 3.
        var debit = (NBException)Ask(t => inv.DebitItem(a, card, 5, t), "OnGroupInventoryItemDebitFailed")[0]!;
        Assert.Equal("E_INSUFFICIENT_UNITS", debit.err_str);
        Assert.Equal(3, inv.items[card].units);
        Ask(t => inv.ListGroupInventory(b, t), "OnGroupInventoryRetrieved");
        Assert.Equal(3, inv.items[card].units);
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => new NBGroupInventory(clan).ListGroupInventory(outsider, t), "OnGroupInventoryListFailed"));
        // The receiver is given as JSON text with a mode and an id. Units may go only to a member
        // of the clan, so the same transfer fails for the outsider and works for Bob.
        Assert.Equal("E_GROUP_NOT_MEMBER", Refused(t => inv.TransferItem(a, "user", "{\"mode\":\"username\",\"id\":\"fc_out\"}", card, 1, t), "OnGroupInventoryItemTransferFailed"));
        var moved = Ask(t => inv.TransferItem(a, "user", "{\"mode\":\"username\",\"id\":\"fc_bob\"}", card, 1, t), "OnGroupInventoryItemTransferred");
        // One of three units moves: the clan keeps 2, and the database shows 1 in Bob's own
        // inventory.
        Assert.Equal((2L, "user"), (((NBGroupInventoryItem)moved[0]!).units, moved[1]));
        Assert.Equal(1L, Held("fc_bob"));
    }
}
