using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online.Wiring;

/// <summary>
/// Every static call of the backend manager against a fresh stand-in on loopback: the one request it sends (verb
/// and path) and the success event its module raises with the caller's tag; refused calls give the failure event
/// with the server's code, code text, message and the tag.
/// </summary>
[Trait("Category", "OnlineWiring")]
public sealed class StaticCallTableTests : BackendClientTest
{
    /// <summary>
    /// Written as 32 digits without dashes, the form ToString("N") gives, because it is both
    /// compared with quest ids and put into request paths.
    /// </summary>
    const string Arena = "7a2d3b0f4c5e4f609b8c2d3e4f5a6b71";

    /// <summary>
    /// Filled on first use by the properties below. The test class is built anew for each test
    /// case, so the players and the clan are never shared between cases.
    /// </summary>
    NBUser? ann, bob;
    NBClan? clan;

    /// <summary>
    /// Ask and Await work from recorded events, and the table has rows that end in events of these
    /// two hubs.
    /// </summary>
    public StaticCallTableTests()
    {
        Events.RecordEvery(typeof(Hub.Notifications));
        Events.RecordEvery(typeof(Hub.Chat));
    }

    /// <summary>
    /// The first read creates the account on the server and later reads return the same object.
    /// Reading it therefore may send a request, which is why rows and tests touch it before the log
    /// is cleared.
    /// </summary>
    NBUser Ann => ann ??= Created("username", "wire_ann", ("display_name", "Ann"));
    NBUser Bob => bob ??= Created("username", "wire_bob", ("display_name", "Bob"));
    /// <summary>
    /// Founds the clan with Ann as its creator on first use, which creates Ann too if need be. The
    /// clan is the second argument of the success event.
    /// </summary>
    NBClan Clan => clan ??= (NBClan)Ask(t => GM.CreateClan(Ann, [new("name", "Wirehold"), new("membership", "open")], t), "OnClanCreated")[1]!;
    /// <summary>
    /// Reading the path founds the clan if there is none yet. The group rows name it in the tuple
    /// they return, so that happens during preparation, and the w.Clan inside their call finds the
    /// clan ready.
    /// </summary>
    string ClanPath => "storage/groups/clan/" + Clan.IdToString() + "/latest";

    /// <summary>
    /// Makes one call and waits for its answer, giving back the event's arguments. The events for
    /// the tag must be exactly the one named, so a failure or an extra event stops the test with
    /// the server's reason. The name may also be that of a failure event, which the refusal test
    /// uses.
    /// </summary>
    object?[] Ask(Action<string> call, string ok)
    {
        var tag = NewTag();
        call(tag);
        var got = Await(tag);
        Assert.True(got.SequenceEqual([ok]), "expected " + ok + ", got " + string.Join(",", got) + Reason(got));
        // Picks by name and by tag, the tag being the last argument, so an earlier event of the
        // same name from another call is not returned.
        return Events.All.Last(e => e.Name == ok && Equals(e.Args[^1], tag)).Args;
    }

    /// <summary>
    /// Looks at the first event received and gives the code, code text and message if its first
    /// argument is an exception. For no event, or one without an exception, the text is empty.
    /// </summary>
    string Reason(IReadOnlyList<string> got) => got.Count > 0 && Events.Last(got[0]) is [NBException e, ..] ? " (" + e.err_code + " " + e.err_str + " " + e.err_msg + ")" : "";

    /// <summary>
    /// Makes a friendship in three calls: a asks, b lists the requests, b accepts. The request is
    /// found by the sender's username, and Single fails if there is none or more than one from a.
    /// </summary>
    void Friends(NBUser a, NBUser b)
    {
        Ask(t => a.SendFriendRequests([b], t), "OnFriendRequestsSent");
        var request = ((List<NBFriendRequest>)Ask(t => b.ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!).Single(r => r.sender?.attribs.GetValueOrDefault("username") == a.id);
        Ask(t => b.FriendRequestReply(request, true, t), "OnFriendRequestReplied");
    }

    NBUserQuestProgress ArenaQuest(NBUser user) =>
        ((List<NBUserQuestProgress>)Ask(t => user.FetchQuests(null, t), "OnUserQuestsListRetrieved")[0]!).Single(q => q.quest.id.ToString("N") == Arena);

    string RunningLeague(NBUser user) => ((List<NBLeague>)Ask(t => NBManager.FetchRunningLeagues(user, t), "OnRunningLeaguesRetrieved")[0]!)[0].league_id!;

    string InviteCode(NBUser inviter)
    {
        Ask(t => NBManager.InviteUsers(inviter, [new() { ["mode"] = "email", ["id"] = "wire@example.invalid" }], t), "OnInviteUsersSuccess");
        return (string)Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT code FROM invites ORDER BY created DESC LIMIT 1")).GetAwaiter().GetResult()!;
    }

    /// <summary>A case: prepares what the call needs (its own requests come first) and gives the call, its verb, its path and its success event.</summary>
    sealed record Case(Func<StaticCallTableTests, (Action<string> Call, string Method, string Path, string Ok)> Make);

    /// <summary>
    /// Make runs first and does the preparation; the Call it returns runs later, after the logs are
    /// cleared. Whatever a call needs must thus be read or created outside its lambda, as "_ =
    /// w.Ann" does. A bracketed suffix in a key tells overloads apart and is cut off by the
    /// coverage test.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["SearchProfiles"] = new(w => { _ = w.Ann; return (t => NBManager.SearchProfiles(new Dictionary<string, string> { ["username"] = "wire_ann" }, null, t), "POST", "profile/search", "OnProfileSearchCompleted"); }),
        ["RegisterDeviceForPushNotifications"] = new(w => (t => NBManager.RegisterDeviceForPushNotifications(w.Ann, "device-token-1", t), "POST", "notifications/push/username/wire_ann/register", "OnDeviceRegistrationSucceeded")),
        ["UnregisterDeviceFromPushNotifications"] = new(w => (t => NBManager.UnregisterDeviceFromPushNotifications(w.Ann, t), "POST", "notifications/push/username/wire_ann/unregister", "OnDeviceUnregistrationSucceeded")),
        ["StartNotificationLoop"] = new(w => (t => NBManager.StartNotificationLoop(w.Ann, true, t), "GET", "notifications/username/wire_ann", "OnNotificationMsgsReceived")),
        ["PostNotification(user)"] = new(w => { _ = w.Bob; return (t => NBManager.PostNotification(w.Ann, "hello", null, null, null, 0, false, t), "POST", "notifications/username/wire_ann/post", "OnPostNotificationSuccess"); }),
        ["PostNotification(mode, uid)"] = new(w => { _ = w.Ann; _ = w.Bob; return (t => NBManager.PostNotification("username", "wire_ann", "hello", null, null, null, 0, false, t), "POST", "notifications/username/wire_ann/post", "OnPostNotificationSuccess"); }),
        ["FetchGlobalLeaderboards"] = new(w => { _ = w.Ann; return (t => NBManager.FetchGlobalLeaderboards(null, 0, 5, "trophies", null, t), "GET", "leaderboards", "OnGlobalLBRetrieved"); }),
        ["FetchUserLeaderboards"] = new(w => (t => NBManager.FetchUserLeaderboards(w.Ann, null, 0, 5, "trophies", null, t), "GET", "leaderboards/user/username/wire_ann", "OnUserLBRetrieved")),
        ["FetchUserLBNearbyEntries"] = new(w => (t => NBManager.FetchUserLBNearbyEntries(w.Ann, "trophies", 2, 3, 1, 1, null, t), "GET", "leaderboards/user/username/wire_ann/trophies/nearby", "OnUserLBNearbyEntriesRetrieved")),
        ["FetchUserLBEntry"] = new(w => (t => NBManager.FetchUserLBEntry(w.Ann, "trophies", null, t), "GET", "leaderboards/user/username/wire_ann/trophies/entry", "OnUserLBEntryRetrieved")),
        ["FindOpponents"] = new(w => (t => NBManager.FindOpponents(w.Ann, LobbyFilter.LEVEL, 3f, 0, 5, t), "GET", "lobby/username/wire_ann", "OnOppnsFound")),
        ["FindRandomOpponents"] = new(w => (t => NBManager.FindRandomOpponents(w.Ann, LobbyFilter.LEVEL, 3f, 5f, 5, false, false, null, t), "GET", "lobby/username/wire_ann/random", "OnRandomOppnsFound")),
        ["FetchRunningLeagues"] = new(w => (t => NBManager.FetchRunningLeagues(w.Ann, t), "GET", "leagues/username/wire_ann/running", "OnRunningLeaguesRetrieved")),
        ["FetchFutureLeagues"] = new(w => (t => NBManager.FetchFutureLeagues(w.Ann, 0, 4, t), "GET", "leagues/username/wire_ann/future", "OnFutureLeaguesRetrieved")),
        ["FetchLeagueDetails"] = new(w => { var id = w.RunningLeague(w.Ann); return (t => NBManager.FetchLeagueDetails(id, t), "GET", "leagues/" + id, "OnLeagueDetailsRetrieved"); }),
        ["ListAppStateKeys"] = new(w => (t => NBManager.ListAppStateKeys(w.Ann, "latest", t), "GET", "storage/username/wire_ann/latest/keys", "OnStateKeysRetrieved")),
        ["FetchAppState"] = new(w =>
        {
            // Stores a value first, so the fetch has something to return. The inner quotes make
            // the value a JSON string.
            w.Ask(t => NBManager.UpdateAppState(w.Ann, new Dictionary<string, string?> { ["goal"] = "\"kept\"" }, "latest", t), "OnStateUpdated");
            return (t => NBManager.FetchAppState(w.Ann, "latest", ["goal"], t), "GET", "storage/username/wire_ann/latest", "OnStateRetrieved");
        }),
        ["UpdateAppState"] = new(w => (t => NBManager.UpdateAppState(w.Ann, new Dictionary<string, string?> { ["goal"] = "\"a\"" }, "latest", t), "POST", "storage/username/wire_ann/latest", "OnStateUpdated")),
        ["ListGroupStateKeys"] = new(w => (t => NBManager.ListGroupStateKeys(w.Clan, "latest", t), "GET", w.ClanPath + "/keys", "OnGroupStateKeysRetrieved")),
        ["FetchGroupState"] = new(w =>
        {
            // Same preparation for the clan's state. Reading w.Clan here also founds the clan
            // before the tested call.
            w.Ask(t => NBManager.UpdateGroupState(w.Clan, w.Ann, new Dictionary<string, string?> { ["goal"] = "\"kept\"" }, "latest", t), "OnGroupStateUpdated");
            return (t => NBManager.FetchGroupState(w.Clan, w.Ann, "latest", null, t), "GET", w.ClanPath, "OnGroupStateRetrieved");
        }),
        ["UpdateGroupState"] = new(w => (t => NBManager.UpdateGroupState(w.Clan, w.Ann, new Dictionary<string, string?> { ["goal"] = "\"a\"" }, "latest", t), "POST", w.ClanPath, "OnGroupStateUpdated")),
        ["FetchAppActivityFeed"] = new(w => { _ = w.Ann; return (t => NBManager.FetchAppActivityFeed(0, 5, t), "GET", "activity", "OnAppActivityFeedRetrieved"); }),
        ["FetchUserActivityInbox"] = new(w => (t => NBManager.FetchUserActivityInbox(w.Ann, 0, 5, t), "GET", "activity/username/wire_ann/inbox", "OnUserActivityInboxRetrieved")),
        ["FetchUserActivityOutbox"] = new(w => (t => NBManager.FetchUserActivityOutbox(w.Ann, 0, 5, t), "GET", "activity/username/wire_ann/outbox", "OnUserActivityOutboxRetrieved")),
        ["PostActivity"] = new(w => (t => NBManager.PostActivity(w.Ann, "victory", null, null, t), "POST", "activity/username/wire_ann/post", "OnActivityPostSucceeded")),
        ["InviteUsers"] = new(w => (t => NBManager.InviteUsers(w.Ann, [new() { ["mode"] = "email", ["id"] = "friend@example.invalid" }], t), "POST", "invites/username/wire_ann/send", "OnInviteUsersSuccess")),
        ["TrackInvite"] = new(w => { var code = w.InviteCode(w.Ann); return (t => NBManager.TrackInvite(w.Bob, code, t), "GET", "invites/trackback/" + code, "OnInviteTrackbackSuccess"); }),
        ["JoinChat"] = new(w =>
        {
            // Chat is for a logged-in account only.
            w.Ask(t => w.Ann.Login(null, t), "OnLoginSucceeded");
            return (t => NBManager.JoinChat(w.Ann, null, t), "GET", "chat/user/username/wire_ann/join", "OnChatJoinSuccess");
        }),
        ["Unfriend"] = new(w => { w.Friends(w.Ann, w.Bob); return (t => NBManager.Unfriend(w.Ann, w.Bob, true, t), "POST", "social/graph/username/wire_ann/friend_requests/unfriend", "OnUnfriendCompleted"); }),
        ["FetchAllAchievements"] = new(w => { _ = w.Ann; return (t => NBManager.FetchAllAchievements(t), "GET", "achievements", "OnAllAchievementsRetrieved"); }),
        ["FetchUserAchievements"] = new(w => (t => NBManager.FetchUserAchievements(w.Ann, t), "GET", "achievements/user/username/wire_ann", "OnUserAchievementsRetrieved")),
        ["FetchAllQuests"] = new(w => { _ = w.Ann; return (t => NBManager.FetchAllQuests(null, t), "GET", "quests", "OnQuestsListRetrieved"); }),
        ["FetchUserQuests"] = new(w => (t => NBManager.FetchUserQuests(w.Ann, null, t), "GET", "quests/username/wire_ann", "OnUserQuestsListRetrieved")),
        ["UpdateUserQuestStatus(owner, quest)"] = new(w => { var q = w.ArenaQuest(w.Ann); return (t => NBManager.UpdateUserQuestStatus(w.Ann, q.quest, "in_progress", t), "POST", "quests/" + Arena + "/username/wire_ann", "OnUserQuestStatusUpdated"); }),
        ["UpdateUserQuestStatus(record)"] = new(w => { var q = w.ArenaQuest(w.Ann); return (t => NBManager.UpdateUserQuestStatus(q, "in_progress", t), "POST", "quests/" + Arena + "/username/wire_ann", "OnUserQuestStatusUpdated"); }),
        ["UpdateUserQuestProgress"] = new(w =>
        {
            // The record is fetched and the quest set to "in_progress" before the tested call.
            // Those requests belong to the preparation and are gone from the log by the time the
            // progress is sent.
            var q = w.ArenaQuest(w.Ann);
            w.Ask(t => q.UpdateStatus("in_progress", t), "OnUserQuestStatusUpdated");
            return (t => NBManager.UpdateUserQuestProgress(q, new Dictionary<string, double> { ["arena_fights"] = 1 }, t), "POST", "quests/" + Arena + "/username/wire_ann/progress", "OnUserQuestProgressUpdated");
        }),
    };

    /// <summary>
    /// Hands the theory names only, and the test looks its case up by name. A new row in Cases
    /// thereby becomes a test of its own without further work.
    /// </summary>
    public static TheoryData<string> CallNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CallNames))]
    public void Each_static_call_sends_its_one_request_and_raises_its_success_event_with_the_tag(string call)
    {
        // Both players exist before anything is sent, so no case's call creates one on its way.
        _ = Ann;
        _ = Bob;
        // Preparation may send any number of requests, so it has to be finished before the two
        // logs are cleared. Clearing earlier would count its requests against the tested call.
        var (send, method, path, ok) = Cases[call].Make(this);
        Server.Requests.Clear();
        Events.Clear();
        var tag = NewTag();
        send(tag);
        var got = Await(tag);
        Assert.True(got.SequenceEqual([ok]), call + ": expected " + ok + ", got " + string.Join(",", got) + Reason(got));
        // Keeps only requests under the app's API path, so anything else the server receives is
        // not counted.
        var sent = Server.Requests.Entries.Where(e => e.Path.StartsWith("/v1/app/", StringComparison.Ordinal)).ToList();
        var prefix = "/v1/app/" + Server.Nimbrel.Options.AppId + "/";
        // Compares the whole list with a single pair, so a missing request, a second one or a
        // retry fails. For the push registration row the pair is POST and the prefix followed by
        // "notifications/push/username/wire_ann/register".
        Assert.Equal([(method, prefix + path)], sent.Select(e => (e.Method, e.Path)));
    }

    [Fact]
    public void The_static_table_covers_every_public_static_call_of_the_manager()
    {
        // A call added to the manager without a row here would go untested on the wire.
        var infrastructure = new HashSet<string> { "SetBaseUrl", "platformToString", "ResetForTests", "DropSessions", "StopNotificationLoop" };
        // Lists the public static methods declared on the manager itself. IsSpecialName leaves out
        // property and event accessors, and the set above names the helpers that have no row.
        var calls = typeof(NBManager).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && !infrastructure.Contains(m.Name)).Select(m => m.Name).Distinct().Order();
        // Keys are cut at the bracket, so "PostNotification(user)" and "PostNotification(mode,
        // uid)" both count as PostNotification. The lists must match both ways: a key that names
        // no method fails as well.
        Assert.Equal(calls, Cases.Keys.Select(k => k.Split('(')[0]).Distinct().Order());
    }

    [Fact]
    public void Stopping_the_notification_loop_ends_it_after_the_poll_under_way()
    {
        var me = Ann;
        // A short interval, so that a loop still running would poll again within the 2.5 seconds
        // waited below.
        Manager.notification_poll_interval = 1;
        var tag = NewTag();
        NBManager.StartNotificationLoop(me, false, tag);
        // Waits for the first poll's answer, which shows that the loop was running before it is
        // stopped.
        Await(tag);
        NBManager.StopNotificationLoop();
        // Drops the first poll from the log, so that any notification request found afterwards was
        // sent after the stop.
        Server.Requests.Clear();
        var until = DateTime.UtcNow.AddSeconds(2.5);
        // Keeps stepping the host, since a loop that nobody steps would look stopped in any case.
        // The end is set by the real clock, and the short sleep leaves the server time to answer.
        while (DateTime.UtcNow < until) { Host.Step(1f / 30f); Thread.Sleep(5); }
        Assert.DoesNotContain(Server.Requests.Entries, e => e.Path.EndsWith("/notifications/username/wire_ann", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first half narrows the search until only Bob fits, to check who is returned; the second
    /// widens it to check the paging.
    /// </summary>
    [Fact]
    public void The_paged_opponent_search_reads_a_page_of_near_players_and_the_searchers_friends()
    {
        var me = Ann;
        Friends(me, Bob);
        // Both at a level no fixture player has: a delta of 0 finds Bob alone.
        foreach (var u in new[] { me, Bob })
            Ask(t => u.profile_scores!.UpdateScores(new Dictionary<string, string> { ["level"] = "77" }, null, t), "OnProfileScoresUpdated");
        // Ann and Bob are both at level 77 and the allowed difference is 0, so Ann matches as
        // well. She must be left out because she is the one searching.
        var args = Ask(t => me.FindOpponents(LobbyFilter.LEVEL, 0f, 0, 50, t), "OnOppnsFound");
        var (users, friends) = ((List<NBUser>)args[0]!, (List<NBFriend>)args[1]!);
        Assert.DoesNotContain(users, u => u.id == "wire_ann");
        Assert.Equal(["wire_bob"], users.Select(u => u.id));
        var friend = Assert.Single(friends);
        Assert.Equal(("wire_bob", NBFriendStatus.REGISTERED, "Bob"), (friend.id, friend.status, friend.attrs.GetValueOrDefault("display_name")));
        // A wide search pages through everyone else in one steady order.
        var all = (List<NBUser>)Ask(t => me.FindOpponents(LobbyFilter.LEVEL, 1e6f, 0, 6, t), "OnOppnsFound")[0]!;
        // Starts at offset 3 with a limit of 3, which are the last three of the six read above.
        // Equal ids show that the order holds from one request to the next.
        var next = (List<NBUser>)Ask(t => me.FindOpponents(LobbyFilter.LEVEL, 1e6f, 3, 3, t), "OnOppnsFound")[0]!;
        // Needs at least six other players in the fixtures; with fewer, the comparison of the
        // second half would cover less than a full page.
        Assert.Equal(6, all.Count);
        Assert.Equal(all.Skip(3).Select(u => u.id), next.Select(u => u.id));
        Assert.DoesNotContain(all, u => u.id == "wire_ann");
    }

    /// <summary>
    /// Call, expected code and expected code text. A new row also needs its own arm in the test's
    /// switch, whose default runs the league call.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "Unfriend", 404, "E_NOT_FRIENDS" },
        { "TrackInvite", 404, "E_INVITE_NOT_FOUND" },
        { "FetchLeagueDetails", -60001, "E_NO_LEAGUE_DATA_FOUND" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_call_raises_its_failure_event_with_the_servers_code_and_message_and_the_tag(string call, int code, string codeText)
    {
        // Both players are created but never made friends, which is what Unfriend is refused for.
        _ = Ann;
        _ = Bob;
        // The cast in the first arm gives the lambdas of the other arms their type. Each arm pairs
        // a call that has to fail with the failure event it should raise.
        var (send, failed) = call switch
        {
            "Unfriend" => ((Action<string>)(t => NBManager.Unfriend(Ann, Bob, true, t)), "OnUnfriendFailed"),
            "TrackInvite" => (t => NBManager.TrackInvite(Ann, "no-such-code", t), "OnInviteTrackbackFailed"),
            _ => (t => NBManager.FetchLeagueDetails("0000000000000000000000000000dead", t), "OnLeagueDetailsRetrievalFailed"),
        };
        // Ask is given the failure event's name here, so a call that succeeds after all fails at
        // this point.
        var args = Ask(send, failed);
        var e = (NBException)args[0]!;
        Assert.Equal((code, codeText), (e.err_code, e.err_str));
        Assert.False(string.IsNullOrEmpty(e.err_msg));
        // Shows that the tag is the second argument, right after the exception; Ask has already
        // matched it as the last one.
        Assert.StartsWith("tag", (string)args[1]!, StringComparison.Ordinal);
    }
}
