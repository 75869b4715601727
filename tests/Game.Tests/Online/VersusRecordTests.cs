/*
 * Checks the versus bookkeeping from the single record up to the notification dispatcher. The
 * helpers build backend users, history records, messages and leagues in memory; the record tests
 * turn them into KX_Session and KX_Sessions objects and read back the views. The dispatcher tests
 * log a player in first, pass hand-made batches straight to the facade, and compare the words
 * their event handlers wrote down with the expected sequence. The last test polls the test server
 * for real and counts the requests by path. The event subscriptions and server settings used here
 * are static, so a test sets what it needs before it sends its batch.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using State = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Session_State;
using Result = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Result_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The session record, the history's order and revenge closing, and the poll dispatcher's table.</summary>
[Trait("Category", "OnlineSessions")]
public sealed class VersusRecordTests : FacadeFlowTest
{
    /// <summary>
    /// Attributes go in through update_attribs, nested under an "attribs" key. The name is written
    /// both as the identity and as the "username" attribute, so code that reads either one finds
    /// the same player.
    /// </summary>
    static NBUser User(string name, params (string, string)[] more)
    {
        var u = new NBUser("username", name);
        var attribs = new Dictionary<string, object?> { ["username"] = name };
        // Extra pairs are applied after the name, so a pair keyed "username" would replace the
        // attribute but not the identity.
        foreach (var (k, v) in more) attribs[k] = v;
        u.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
        return u;
    }

    /// <summary>
    /// The states travel as numbers in text form, and the profile scores as JSON text inside the
    /// dictionary. Both describe the attacker "rook". The optional keys are left out altogether
    /// when not asked for, so a test can tell a missing winner from a given one.
    /// </summary>
    static Dictionary<string, object?> Attributes(State from, State to, string? winner = null, string? revenge = null, bool looping = false)
    {
        // One picture address is a script and the other a plain https address, so that one record
        // shows both the dropped and the kept case.
        var a = new Dictionary<string, object?>
        {
            ["from_state"] = ((int)from).ToString(), ["to_state"] = ((int)to).ToString(),
            ["user_profileScores"] = "{\"type\":\"KX_Async.KX_ProfileScores\",\"userName\":\"rook\",\"rank\":640,\"level\":7}",
            ["fromPicUrl"] = "javascript:alert(1)", ["toPicUrl"] = "https://pics.example/me.png",
        };
        if (winner != null) a["winner"] = winner;
        if (revenge != null) a["revengeSessionId"] = revenge;
        if (looping) a["revengeLooping"] = "1";
        return a;
    }

    /// <summary>A history record owned by "me" of a match "rook" sent, from the defender's side.</summary>
    static NBHistoryRecord Defended(string id, string result, Dictionary<string, object?> attributes) => new()
    {
        owner = User("me", ("country", "DE")), oppn = User("rook", ("country", "FR")), sess_id = id, result = result,
        creator = User("rook", ("country", "FR")),
        my_score = 1, oppn_score = 3, oppn_custom_data = attributes,
    };

    /// <summary>
    /// Columns: the sender's result, his state before the match, whether revenge loops, then the
    /// new state of sender and opponent. A win out of CanTakeRevenge ends as RevengeTaken on both
    /// sides, but with looping it becomes None and CanTakeRevenge, so the beaten side may strike
    /// back. A loss or a tie gives the same outcome on both sides wherever the opponent's state is
    /// rewritten.
    /// </summary>
    public static TheoryData<Result, State, bool, State, State> Revenge => new()
    {
        { Result.Win, State.None, false, State.CannotTakeRevenge, State.CanTakeRevenge },
        { Result.Win, State.CanTakeRevenge, false, State.RevengeTaken, State.RevengeTaken },
        { Result.Win, State.CanTakeRevenge, true, State.None, State.CanTakeRevenge },
        { Result.Loss, State.None, false, State.CannotTakeRevenge, State.CannotTakeRevenge },
        { Result.Loss, State.CanTakeRevenge, true, State.RevengeTaken, State.RevengeTaken },
        { Result.Win, State.RevengeTakenAgainst, false, State.RevengeTakenAgainst, State.Max },
        { Result.Loss, State.CannotTakeRevenge, false, State.CannotTakeRevenge, State.Max },
        { Result.Tie, State.CanTakeRevenge, true, State.CannotTakeRevenge, State.CannotTakeRevenge },
    };

    [Theory]
    [MemberData(nameof(Revenge))]
    public void The_send_writes_the_revenge_states_by_result_and_the_senders_state(Result result, State from, bool looping, State newFrom, State newTo)
    {
        // Max stands for "the opponent's state as it was".
        var (f, t) = KX_AsyncMultiplayer.RevengeStates(result, from, State.Max, looping);
        Assert.Equal((newFrom, newTo), (f, t));
    }

    /// <summary>
    /// The record belongs to "me", who lost 1 to 3 to "rook". The session keeps the attacker as
    /// from-side and the owner as viewer, and the Oppn and User views are worked out from that
    /// pair.
    /// </summary>
    [Fact]
    public void A_defended_loss_reads_from_the_defenders_side_with_the_attackers_scores_and_safe_pictures()
    {
        var s = KX_Session.Create(Defended("s1", "loss", Attributes(State.CannotTakeRevenge, State.CanTakeRevenge)))!;
        // The result is the owner's, hence Loss, although the from-side won. No "winner" attribute
        // was given, so "rook" is derived from the result and the two names.
        Assert.Equal(("rook", "me", "me", Result.Loss, "rook"), (s.from_user, s.to_user, s.userName, s.result, s.winner));
        // The viewer is the to-side here, so his state is to_state. Reading from_state instead
        // would give CannotTakeRevenge and hide the revenge.
        Assert.Equal((State.CanTakeRevenge, true), (s.state, s.CanTakeRevenge));
        // The opponent's result is the mirror of the owner's: Loss for "me" gives Win for "rook".
        // The scores follow the same sides, 3 for the opponent and 1 for the viewer.
        Assert.Equal(("rook", Result.Win, Result.Loss, 3.0, 1.0), (s.OppnName, s.OppnResult, s.UserResult, s.OppnScore, s.UserScore));
        Assert.Equal((640, 7), (s.OppnProfileScores!.rank, s.OppnProfileScores.level));
        Assert.Equal(("FR", "DE"), (s.OppnCountry, s.UserCountry));
        // The script address comes back as an empty string, not null, while the https one passes
        // unchanged.
        Assert.Equal(("", "https://pics.example/me.png"), (s.OppnPicUrl, s.UserPicUrl));
        Assert.Equal(("rook", "me"), (s.oppnInfo!.userName, s.userInfo!.userName));
        Assert.Equal("rook", s.oppnInfo.GetUser()!.userName);

        // A tie: nobody won; a viewer on neither side sees the from-side in both views.
        var tie = KX_Session.Create(Defended("s2", "tie", Attributes(State.CannotTakeRevenge, State.CannotTakeRevenge)))!;
        // A tie leaves the winner as an empty string and gives both sides the same result.
        Assert.Equal(("", Result.Tie, Result.Tie), (tie.winner, tie.OppnResult, tie.UserResult));
        // The side is chosen by userName, and changing it after creation is enough to switch the
        // views.
        tie.userName = "someone";
        Assert.Equal((tie.from_user, tie.from_user), (tie.OppnName, tie.UserName));
        // A "winner" attribute fills an empty display name too; the JSON form reads back; another record's text does not.
        var w = new KX_Session();
        w.populate("winner", "rook");
        Assert.Equal(("rook", "rook"), (w.winner, w.winnerName));
        // The round trip must keep the id, both states and the nested scores, since the revenge
        // logic and the opponent views depend on them.
        var copy = KX_Session.Create(s.ToJson())!;
        Assert.Equal((s.id, s.from_state, s.to_state, s.OppnProfileScores.rank), (copy.id, copy.from_state, copy.to_state, copy.OppnProfileScores!.rank));
        Assert.Null(KX_Session.Create(new KX_User { userName = "x" }.ToJson()));
        // The cast picks the overload that takes a history record, which answers null with null
        // instead of throwing.
        Assert.Null(KX_Session.Create((NBHistoryRecord?)null));
    }

    [Fact]
    public void The_history_keeps_newest_first_refreshes_in_place_and_closes_avenged_sessions()
    {
        // AddSession returns the index at which the session ends up. Position -1 appends and 0
        // puts it in front, so the expected numbers trace the whole list as it grows.
        var h = new KX_Sessions();
        for (int i = 0; i < 5; i++) Assert.Equal(i, h.AddSession(Defended("h" + i, "loss", Attributes(State.CannotTakeRevenge, State.CanTakeRevenge)), -1));
        Assert.Equal(0, h.AddSession(Defended("n", "loss", Attributes(State.CannotTakeRevenge, State.CanTakeRevenge)), 0));
        // Six entries are in the list by now, so the appended one lands at index 6.
        Assert.Equal(6, h.AddSession(Defended("last", "win", Attributes(State.CannotTakeRevenge, State.CannotTakeRevenge)), -1));
        // "h0" is already known. It sits at index 1, behind "n", and stays there although position
        // 0 was asked for: a repeat refreshes the entry and must not move or double it.
        Assert.Equal(1, h.AddSession(Defended("h0", "loss", Attributes(State.CannotTakeRevenge, State.CanTakeRevenge, winner: "rook")), 0));
        Assert.Equal((7, 7), (h.count, h.RecentSessions!.Count));
        // Seven sessions, of which "last" carries CannotTakeRevenge on both sides; the other six,
        // "h0" to "h4" and "n", are still open.
        Assert.Equal(6, h.RevengeCount);

        // A revenge that closes, a looping one that closes too, a tie without looping that leaves it open.
        var closing = Defended("r1", "win", Attributes(State.RevengeTaken, State.RevengeTaken, revenge: "h1"));
        // This revenge was lost, yet it settles "h2". Its own states stay open for the next round,
        // which is what looping means here.
        var looping = Defended("r2", "loss", Attributes(State.None, State.CanTakeRevenge, revenge: "h2", looping: true));
        var tie = Defended("r3", "tie", Attributes(State.CannotTakeRevenge, State.CannotTakeRevenge, revenge: "h3"));
        foreach (var r in new[] { closing, looping, tie }) h.AddSession(r, 0);
        // The pass matches each revengeSessionId with the session it names, so it runs once the
        // revenges and the sessions they answer are all in the list.
        h.CheckForRevengeTaken();
        // The viewer's state of "h1" was CanTakeRevenge; once avenged it turns to
        // RevengeTakenAgainst, which no longer allows a revenge.
        Assert.Equal((State.RevengeTakenAgainst, false), (h.GetSession("h1")!.state, h.GetSession("h1")!.CanTakeRevenge));
        // The from-side is rewritten too, although it was CannotTakeRevenge and not open.
        Assert.Equal(State.RevengeTakenAgainst, h.GetSession("h2")!.from_state);
        Assert.True(h.GetSession("h3")!.CanTakeRevenge);
        Assert.True(h.GetSession("r2")!.CanTakeRevenge);
        // An empty id finds nothing, so a session without a revengeSessionId cannot be taken for
        // an answer to another.
        Assert.Null(h.GetSession(""));
    }

    /// <summary>
    /// The receiver is part of the message, and the dispatcher compares it with the logged-in
    /// player, so tests pass another name to get a message that must be passed over. The custom
    /// attributes are copied one by one onto the finished message.
    /// </summary>
    static NBNotificationMessage Message(string receiver, NBMsgType type, object? data, Dictionary<string, object?>? attrs = null, Dictionary<string, object?>? raw = null)
    {
        var m = new NBNotificationMessage(new NBUser("username", receiver), raw ?? new Dictionary<string, object?> { ["msg"] = "test_msg" }) { type = type, data = data };
        if (attrs != null) foreach (var (k, v) in attrs) m.custom_attrs[k] = v;
        return m;
    }

    /// <summary>
    /// The window runs from an hour ago to an hour ahead, given as dates and again as Unix seconds.
    /// Upcoming, completed and started leagues all use it, so the kind of message alone decides how
    /// a league is filed. The "qv" in the config equals the gameID the dispatcher test sets.
    /// </summary>
    static NBLeague League(string id) => new()
    {
        league_id = id, name = id, description = "", start_time = DateTime.UtcNow.AddHours(-1), end_time = DateTime.UtcNow.AddHours(1),
        start_time_timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600, end_time_timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600,
        remaining_time = 3600,
        configs = [new NBLeagueConfig { config_type = "platform", config_data = [new Dictionary<string, object?> { ["game_id"] = "qv", ["device"] = "none" }] }],
    };

    [Fact]
    public void The_dispatcher_files_each_kind_and_raises_the_batch_events_in_order()
    {
        var me = LoggedIn();
        // Sandbox and live address both point at the test server, so the request is counted
        // whichever of them is in use.
        KX_ServerLayer.RunningLeaguesUrl_KX_Sandbox = KX_ServerLayer.RunningLeaguesUrl_KX_Live = Server.BaseUrl + "/kxgamesapi/fetchRunningLeague";
        KX_ServerLayer.bUseRunningLeagues_KX = true;
        (KX_ServerLayer.gameID, KX_ServerLayer.deviceID, KX_ServerLayer.version) = ("qv", "install-7", "1.4");
        // Taken after the login, so that only requests caused by the batch count below.
        int asked = Server.Requests.Count("/kxgamesapi/fetchRunningLeague");
        // Each handler adds one line with its count or tag, which turns the sequence of events
        // into a list that can be compared at once.
        var order = new List<string>();
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += (h, r, t) => order.Add("sessions " + t);
        KX_AsyncMultiplayer.OnLeaguesStartedEvent += (l, b, t) => order.Add("started " + b!.Count);
        KX_AsyncMultiplayer.OnLeaguesCompletedEvent += (l, b, t) => order.Add("completed " + b!.Count);
        KX_AsyncMultiplayer.OnLeaguesUpcomingEvent += (l, b, t) => order.Add("upcoming " + b!.Count);
        KX_AsyncMultiplayer.OnGetPendingFriendRequestsSuccessEvent += (r, b, t) => order.Add("friends " + b!.Count);
        KX_AsyncMultiplayer.OnGetPendingGiftRequestsSuccessEvent += (r, b, t) => order.Add("gift requests " + b!.Count);
        KX_AsyncMultiplayer.OnNotificationPollCalledOnce += () => order.Add("first poll");
        KX_AsyncMultiplayer.OnPlayerLeftClanEvent += (n, i) => order.Add("left " + n);
        KX_AsyncMultiplayer.OnRemoveClanMemberSuccessEvent += (u, t) => order.Add("removed " + t);
        KX_AsyncMultiplayer.OnClanMemberKickedEvent += (n, i, u, by) => order.Add("kicked " + n + " by " + by);
        KX_AsyncMultiplayer.OnClanJoinRequestRejected += c => order.Add("rejected");
        KX_AsyncMultiplayer.OnClanDissolvedEvent += (n, i, o) => order.Add("dissolved " + n);
        var owner = User(me);
        // One record serves three messages below: twice for the player and once for somebody else.
        // Only one session may come of it.
        var record = new NBHistoryRecord { owner = owner, creator = User("rook"), oppn = User("rook"), sess_id = "p1", result = "loss",
            oppn_custom_data = Attributes(State.CannotTakeRevenge, State.CanTakeRevenge) };
        var gift = new NBGiftRequest("g1") { sender = User("rook"), dir = NBGiftRequestDirection.GIFT_REPLY, expiry_timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600 };
        var ask = new NBGiftRequest("a1") { sender = User("rook"), dir = NBGiftRequestDirection.GIFT_REQUEST, expiry_timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600 };
        // A gift request sent by the player himself, which must not show up among the requests he
        // has to answer.
        var mine = new NBGiftRequest("a2") { sender = User(me), dir = NBGiftRequestDirection.GIFT_REQUEST, expiry_timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600 };
        // The order here differs on purpose from the order expected of the events: gifts come
        // first and sessions near the end, so a dispatcher that raised its events message by
        // message would fail.
        var batch = new List<NBNotificationMessage>
        {
            Message(me, NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED, ask),
            Message(me, NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED, mine),
            Message(me, NBMsgType.MSG_TYPE_GIFT_RECEIVED, gift),
            Message(me, NBMsgType.MSG_TYPE_FRIEND_REQUEST, new NBFriendRequest { sender = User("rook"), req_id = "f1" }),
            Message(me, NBMsgType.MSG_TYPE_LEAGUE_UPCOMING, League("L3")),
            Message(me, NBMsgType.MSG_TYPE_LEAGUE_COMPLETED, League("L2")),
            Message(me, NBMsgType.MSG_TYPE_LEAGUE_STARTED, League("L1")),
            Message(me, NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, record),
            Message(me, NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, record),
            Message("someone_else", NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, record),
            Message(me, NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED, new NBClan("0123456789abcdef0123456789abcdef")),
            Message(me, NBMsgType.MSG_TYPE_GROUP_MEMBER_REMOVED, null, new() { ["clan_name"] = "Other", ["clan_id"] = "c9", ["initiator"] = new Dictionary<string, object?> { ["id"] = "boss" } }),
            Message(me, NBMsgType.MSG_TYPE_USER_ACTION, null),
        };
        Facade.OnNotificationMsgsReceivedEvent(batch, "batch");
        // The rejection and the kick are raised as their messages are read; the collected kinds
        // follow in a fixed order, with the first-poll event last. Clan "c9" is not the player's,
        // so the kick brings no "left" or "removed".
        Assert.Equal(["rejected", "kicked Other by boss", "sessions batch", "started 1", "completed 1", "upcoming 1", "friends 1", "gift requests 1", "first poll"],
            order);
        // Started and completed leagues and the first poll after login ask the running leagues once between them.
        RunUntilReal(() => Server.Requests.Count("/kxgamesapi/fetchRunningLeague") > asked, 15, "the running leagues");
        // Ten further frames leave room for a surplus request to show up before the count is
        // compared.
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.Equal(asked + 1, Server.Requests.Count("/kxgamesapi/fetchRunningLeague"));
        var p = Facade.CurrentPlayer!;
        Assert.Equal(("p1", true), (Assert.Single(p.sessions!.sessionList!).id, p.sessions.sessionList![0].CanTakeRevenge));
        // Two gift requests came in and one remains: the player's own "a2" was left out.
        Assert.Equal("a1", Assert.Single(p.giftRequests!.requestList).id);
        Assert.Single(p.gifts!.giftList!);
        Assert.Equal("f1", Assert.Single(p.friendRequests!.requestList).id);

        // An empty batch raises none of them; a known session adds nothing; a membership accepted marks the clan to join.
        order.Clear();
        Facade.OnNotificationMsgsReceivedEvent([], "empty");
        Facade.OnNotificationMsgsReceivedEvent([Message(me, NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, record)], "again");
        Facade.OnNotificationMsgsReceivedEvent([Message(me, NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED, new NBClan("0123456789abcdef0123456789abcdef"))], "accept");
        Assert.Empty(order);
        Assert.True(Facade.bAutoJionClan);

        // The player's own clan: he leaves it, then the member-removed events follow in their order.
        p.clan = new KX_Clan { id = "c1", name = "Mine" };
        // The clan id matches the player's clan this time, so the same kind of message as before
        // now also takes him out of it.
        Facade.OnNotificationMsgsReceivedEvent([Message(me, NBMsgType.MSG_TYPE_GROUP_MEMBER_REMOVED, null,
            new() { ["clan_name"] = "Mine", ["clan_id"] = "c1", ["initiator"] = new Dictionary<string, object?> { ["id"] = "boss" } })], "kick");
        Assert.Equal(["left Mine", "removed CLAN_MEMBER_REMOVED", "kicked Mine by boss"], order);
        Assert.False(p.HasJoinedClan);
    }

    // A membership answer or a dissolution concerns the player only for a clan: a faction's is skipped.
    [Theory]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED, true, "auto join")]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED, false, "")]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED, true, "rejected")]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED, false, "")]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_DISSOLVED, true, "dissolved")]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_DISSOLVED, false, "")]
    public void Group_answers_are_acted_on_only_for_a_clan(NBMsgType type, bool clan, string heard)
    {
        // The message must name the logged-in player as its receiver, otherwise it would be
        // skipped for that reason and the faction rows would pass without proving anything.
        var me = LoggedIn();
        var seen = new List<string>();
        KX_AsyncMultiplayer.OnClanJoinRequestRejected += c => seen.Add("rejected");
        KX_AsyncMultiplayer.OnClanDissolvedEvent += (n, i, o) => seen.Add("dissolved");
        const string id = "0123456789abcdef0123456789abcdef";
        // Clan and faction get the same id, so only the type of the object can make the
        // difference.
        object group = clan ? new NBClan(id) : new NBFaction(id);
        Facade.OnNotificationMsgsReceivedEvent([Message(me, type, group)], "group");
        // An acceptance is noted as a flag on the facade, so it is added by hand to be compared
        // like the events.
        if (Facade.bAutoJionClan) seen.Add("auto join");
        Assert.Equal(heard.Length == 0 ? [] : [heard], seen);
    }

    // Kinds the dispatcher does not handle are logged by name; the ignored kinds and a message whose condition
    // fails (another receiver) are skipped without a line.
    [Theory]
    [InlineData(NBMsgType.MSG_TYPE_USER_ACTION, true, true)]
    [InlineData(NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED, true, true)]
    [InlineData(NBMsgType.MSG_TYPE_NONE, true, true)]
    [InlineData((NBMsgType)40, true, true)]
    [InlineData(NBMsgType.MSG_TYPE_SESSION_CLOSED, true, false)]
    [InlineData(NBMsgType.MSG_TYPE_NEW_CHALLENGE, true, false)]
    [InlineData(NBMsgType.MSG_TYPE_TIMER_COMPLETED, true, false)]
    [InlineData(NBMsgType.MSG_TYPE_GROUP_INVITE, true, false)]
    [InlineData(NBMsgType.MSG_TYPE_TEST, true, false)]
    [InlineData(NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, false, false)]
    [InlineData(NBMsgType.MSG_TYPE_FRIEND_REQUEST, false, false)]
    public void Unhandled_kinds_are_logged_by_name_and_ignored_or_skipped_ones_are_not(NBMsgType type, bool forMe, bool logged)
    {
        var me = LoggedIn();
        // The switch is static and shared with other tests. It is put back in the finally block,
        // so a failed assertion does not leave logging on.
        bool logs = KX_ServerLayer.bEnableLogs;
        KX_ServerLayer.bEnableLogs = true;
        try
        {
            // The capture starts after the login, so lines written while logging in cannot satisfy
            // or spoil the check.
            using var log = Qorvanguard.Engine.EngineLog.Capture();
            Facade.OnNotificationMsgsReceivedEvent([Message(forMe ? me : "someone_else", type, null)], "kinds");
            Assert.Equal(logged, log.Contains("KX_Async:: NBMsgType " + type));
        }
        finally { KX_ServerLayer.bEnableLogs = logs; }
    }

    [Fact]
    public void A_single_poll_while_one_is_outstanding_does_nothing_and_a_lost_answer_frees_it()
    {
        var me = LoggedIn();
        string path = "/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/" + me;
        // Before the polling loop has been started, a single poll is not sent and leaves nothing
        // outstanding.
        KX_AsyncMultiplayer.PollNotificationsOnce("idle");
        Assert.False(KX_AsyncMultiplayer.IsPollInProgress);
        // With 120 seconds between its polls, the loop adds none of its own during the few frames
        // counted below.
        Facade.StartPollingNotifications(120, "loop");
        RunUntilReal(() => Facade.bNotificationPollCalledOnce, 15, "the first poll");
        int before = Server.Requests.Count(path);
        // The second call finds the first still waiting and is dropped, not queued: the count
        // rises by one, not two.
        KX_AsyncMultiplayer.PollNotificationsOnce("one");
        KX_AsyncMultiplayer.PollNotificationsOnce("two");
        Assert.True(KX_AsyncMultiplayer.IsPollInProgress);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsPollInProgress, 15, "the poll's answer");
        for (int i = 0; i < 5; i++) Host.Step(1f / 30f);
        Assert.Equal(before + 1, Server.Requests.Count(path));

        // An answer that never comes: the facade's time-out frees the next single poll.
        var clock = 0.0;
        // The facade's clock now reads a local variable, so the time-out can pass without real
        // waiting.
        KX_AsyncMultiplayer.RealTime = () => clock;
        NBManager.StopNotificationLoop();
        Facade.RequestPollOnce("lost");
        Assert.True(KX_AsyncMultiplayer.IsPollInProgress);
        // One second beyond the time-out; the frame after it is where the facade notices and gives
        // up the poll.
        clock += KX_ServerLayer.requestTimeoutSec + 1;
        Host.Step(1f / 30f);
        Assert.False(KX_AsyncMultiplayer.IsPollInProgress);
    }
}
