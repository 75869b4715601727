using System.Globalization;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using State = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Session_State;
using Result = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Result_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Versus sessions between the facade's player A and a wire peer B on the stand-in: search, send, poll, revenge.</summary>
[Trait("Category", "OnlineSessions")]
public sealed class VersusSessionTests : FacadeFlowTest
{
    /// <summary>
    /// What Value holds depends on Name: the history for "sessions", a session with its index for
    /// "sent", a user or null for "match". Add, Count and AwaitGot lock the list while they touch
    /// it.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> got = [];
    /// <summary>
    /// Kept in a field so that Dispose can unsubscribe it even when a test stops at a failed
    /// assertion. It stays null in tests that search for nobody.
    /// </summary>
    AsyncMatchMaking? matchMaking;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty. Fixture attacks
    /// are off by default, since an extra session from a fixture player would upset the exact
    /// counts.
    /// </summary>
    public VersusSessionTests()
    {
        Server.Nimbrel.FixtureAttacks = false;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += (h, recent, t) => Add("sessions", t, h);
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += (s, i, t) => Add("sent", t, (s, i));
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += (c, s, t) => Add("send failed", t, s);
        KX_AsyncMultiplayer.OnUpdateProfileScoresFailureEvent += (c, s, t) => Add("scores failed", t, s);
        AsyncMessageManager.MatchMakingSuccessEvent += (u, t) => Add("match", t, u);
    }

    void Add(string name, string? tag, object? value)
    {
        lock (got) got.Add((name, tag, value));
    }

    int Count(string name)
    {
        lock (got) return got.Count(g => g.Name == name);
    }

    /// <summary>
    /// The count covers everything since the test began, so a second "sent" is awaited with 2. The
    /// value returned is the last match, read after one more frame, and not necessarily the one
    /// that ended the wait.
    /// </summary>
    object? AwaitGot(string name, int count = 1, string? tag = null)
    {
        RunUntilReal(() => Count(name, tag) >= count, 15, name);
        Host.Step(1f / 30f);
        lock (got) return got.Last(g => g.Name == name && (tag == null || g.Tag == tag)).Value;
    }

    /// <summary>
    /// A null tag matches any tag; it does not mean "events without a tag".
    /// </summary>
    int Count(string name, string? tag)
    {
        lock (got) return got.Count(g => g.Name == name && (tag == null || g.Tag == tag));
    }

    /// <summary>
    /// A null answer from the query, as for a score never written, reads as 0, so callers can
    /// compare before and after without a special case. The call blocks until the query is done.
    /// </summary>
    double ServerScore(string user, string name) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Scalar("SELECT value FROM profile_scores p JOIN identities i ON i.account_id = p.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND p.name = @p1",
            user, name) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : 0).Result;

    /// <summary>
    /// Deleting before inserting leaves one row whether or not the score existed. The value goes
    /// straight into the table, past the rules that the server applies to a client's score writes.
    /// </summary>
    void SetScore(string user, string name, double value) => Server.Nimbrel.Database.RunAsync(tx =>
    {
        var account = Accounts.Find(tx, "username", user);
        tx.Execute("DELETE FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name);
        tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, value);
        return 0;
    }).Wait();

    /// <summary>
    /// Counts random-opponent searches as the server saw them, which tells a real search from an
    /// answer out of the cache.
    /// </summary>
    int LobbyCalls(string user) => Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/lobby/username/" + user + "/random");

    /// <summary>
    /// Counts uploads of completed sessions by this user, so a test can show that none went out.
    /// </summary>
    int SessionCalls(string user) => Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/session/username/" + user + "/new_completed");

    /// <summary>B's win over A, sent from the wire as B's client would: attributes of a plain attack won.</summary>
    string SendWin(NBUser b, string bName, string a)
    {
        var s = new KX_Session { userName = bName, from_user = bName, to_user = a, result = Result.Win, winner = bName, customData = "squad-of-b" };
        (s.from_state, s.to_state) = KX_AsyncMultiplayer.RevengeStates(Result.Win, State.None, State.None, false);
        // The id is read from the last event of its kind, so the call first waits for its own tag;
        // reading earlier could give another session's id or none.
        var tag = NewTag();
        NBSession.NewCompletedSession(b, new NBUser("username", a), 3, 1, SessionResult.WIN, null, false, false, s.CustomAttributes(), true, tag);
        Await(tag);
        return ((NBSession)Events.Last("OnNewCompletedSessionSent")[0]!).sess_id!;
    }

    /// <summary>
    /// Rebuilds a player's history from the server alone, independent of A's client. The records
    /// come newest first and are appended in that order, and the closing pass runs after the last
    /// one so that a revenge finds the session it answers.
    /// </summary>
    KX_Sessions HistoryOf(NBUser user)
    {
        var tag = NewTag();
        user.FetchHistory(0, 50, SortOrder.SORT_DESC, tag);
        Await(tag);
        var h = new KX_Sessions();
        foreach (var r in (List<NBHistoryRecord>)Events.Last("OnHistoryRetrieved")[1]!) h.AddSession(r, -1);
        h.CheckForRevengeTaken();
        return h;
    }

    /// <summary>
    /// A single poll is silently dropped when the loop is not running or another poll is
    /// outstanding. The closing assertion makes sure that a request really went out, otherwise a
    /// test for "nothing new" would pass without having asked.
    /// </summary>
    void PollOnce()
    {
        int before = Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/" + Facade.CurrentPlayer!.userName);
        KX_AsyncMultiplayer.PollNotificationsOnce("poll");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsPollInProgress, 15, "the poll's answer");
        Host.Step(1f / 30f);
        Assert.True(Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/" + Facade.CurrentPlayer!.userName) > before);
    }

    [Fact]
    public void A_win_reaches_the_defenders_poll_once_and_his_revenge_closes_it_in_both_histories()
    {
        var b = Created("username", "vs_bob");
        var a = LoggedIn();
        // Single polls work only once the loop has been started. Its 120-second interval keeps its
        // own next poll out of the way.
        Facade.StartPollingNotifications(120, "loop");
        RunUntilReal(() => Facade.bNotificationPollCalledOnce, 15, "the first poll");

        string first = SendWin(b, "vs_bob", a);
        PollOnce();
        var history = (KX_Sessions)AwaitGot("sessions", tag: "poll")!;
        var s = Assert.Single(history.sessionList!);
        // Seen by A, B's win is a Loss, with B still on the from-side.
        Assert.Equal((first, "vs_bob", a, Result.Loss), (s.id, s.from_user, s.to_user, s.result));
        Assert.Equal((State.CannotTakeRevenge, State.CanTakeRevenge, true), (s.from_state, s.to_state, s.CanTakeRevenge));
        Assert.Equal(("vs_bob", Result.Win, "squad-of-b"), (s.OppnName, s.OppnResult, s.customData));
        // The same message delivered again (a lost acknowledgement) adds nothing and raises no sessions event.
        PollOnce();
        // Still the one event from the first poll: a known session id is not announced again.
        Assert.Equal(1, Count("sessions", "poll"));
        Assert.Single(Facade.CurrentPlayer!.sessions!.sessionList!);

        // A avenges: the stored states swap into the new session, a win closes the old one on both sides.
        Facade.TakeRevenge(s, false, false, "");
        // A is now the attacker, so the two sides change places: the stored CannotTakeRevenge and
        // CanTakeRevenge come back as CanTakeRevenge for A and CannotTakeRevenge for B.
        var session = (KX_Session)Value("opponent")!;
        Assert.Equal((State.CanTakeRevenge, State.CannotTakeRevenge, first), (session.from_state, session.to_state, session.revengeSessionId));
        // Setting result and score stands for the fight itself, which is not played here.
        session.result = Result.Win;
        session.from_score = 2;
        Facade.SendSession(session, AsyncMatchMaking.TagPvp);
        var (sent, index) = ((KX_Session, int))AwaitGot("sent", tag: AsyncMatchMaking.TagPvp)!;
        // Index 0 means that the new session went to the front of A's history.
        Assert.Equal(0, index);
        // A win out of CanTakeRevenge without looping gives RevengeTaken on both sides, and the id
        // of the avenged session travels along.
        Assert.Equal((State.RevengeTaken, State.RevengeTaken, first), (sent.from_state, sent.to_state, sent.revengeSessionId));
        var mine = Facade.CurrentPlayer.sessions!;
        Assert.Equal([sent.id, first], mine.sessionList!.Select(x => x.id));
        Assert.Equal((State.RevengeTakenAgainst, false), (mine.GetSession(first)!.state, mine.GetSession(first)!.CanTakeRevenge));
        // B's client state is not consulted: the same closing must follow from the records on the
        // server.
        var theirs = HistoryOf(b);
        Assert.Equal([sent.id, first], theirs.sessionList!.Select(x => x.id));
        Assert.Equal(State.RevengeTakenAgainst, theirs.GetSession(first)!.from_state);
        Assert.Equal(State.RevengeTakenAgainst, theirs.GetSession(first)!.to_state);
        Assert.Equal(Result.Loss, theirs.GetSession(sent.id)!.result);

        // Sending the same record again uploads nothing.
        int calls = SessionCalls(a);
        Facade.SendSession(session, AsyncMatchMaking.TagPvp);
        // The frames give an unwanted upload time to reach the server before the count is
        // compared.
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.Equal(calls, SessionCalls(a));
        Assert.Equal(1, Count("sent", AsyncMatchMaking.TagPvp));
    }

    [Fact]
    public void The_reports_score_writes_change_the_server_and_a_defence_win_counts_only_after_its_match()
    {
        var b = Created("username", "vs_cal");
        var a = LoggedIn();
        // A counts B's win with his own session, as from his own device: this client holds B's as well.
        var bSession = NBManager.SessionFor("profile/" + b.Path + "/", [])!;
        // With B's session forgotten, the client can write to B only as A, as it would on A's own
        // device. The session is put back further down, because reading B's history needs it.
        NBManager.ForgetSession(bSession);
        IOnlineFacade f = Facade;
        // The attacker lost: the defender's win, sent first, is held until the recorded session, then counts once.
        Facade.SelectOpponent("vs_cal", null, "pick");
        var session = (KX_Session)Value("opponent")!;
        double x8 = ServerScore("vs_cal", "x8");
        // The leading "+" makes this a change relative to the stored value, here one more defence
        // win for B.
        f.UpdateProfileScores("vs_cal", new() { ["x8"] = "+1" }, null, "defence");
        f.UpdateProfileScores(a, new() { ["rank"] = "-12" }, null, "rank");
        AwaitFacade("defence", "scores");
        AwaitFacade("rank", "scores");
        // The write was answered with success, yet the stored value has not moved: it waits for
        // the match.
        Assert.Equal(x8, ServerScore("vs_cal", "x8"));
        session.result = Result.Loss;
        Facade.SendSession(session, AsyncMatchMaking.TagPvp);
        AwaitGot("sent", tag: AsyncMatchMaking.TagPvp);
        // The recorded loss releases the held write, and the value rises by exactly one.
        Assert.Equal(x8 + 1, ServerScore("vs_cal", "x8"));
        // A fall below nothing stops at 0: the server keeps no score under it.
        Assert.Equal(0, ServerScore(a, "rank"));
        // No second match, no second defence win (a second write is a change of its own, with an id of its own, held
        // for a match that never comes); and no other score of another player.
        f.UpdateProfileScores("vs_cal", new() { ["x8"] = "+1" }, null, "again");
        AwaitFacade("again", "scores");
        f.UpdateProfileScores("vs_cal", new() { ["x8"] = "+5" }, null, "more");
        // Adding 5 to another player's score is refused with a failure event, unlike the +1, which
        // is accepted and held.
        AwaitGot("scores failed", tag: "more");
        Assert.Equal(x8 + 1, ServerScore("vs_cal", "x8"));
        NBManager.AddSession(b, bSession);

        // A win: own "x7" and "rank" as the report writes them; a bot session stays out of the history.
        Facade.SelectOpponent("vs_cal", null, "pick2");
        session = (KX_Session)Value("opponent")!;
        session.result = Result.Win;
        // Marks the session as temporary, so it is sent but gets index -1 and enters neither
        // history.
        session.bTempSession = true;
        f.UpdateProfileScores(a, new() { ["x7"] = "+1", ["rank"] = "+30" }, null, "RewardOnWin");
        Facade.SendSession(session, AsyncMatchMaking.TagPvp);
        // Waits for 2 because the lost match above already raised one "sent" event with this tag.
        var (bot, index) = ((KX_Session, int))AwaitGot("sent", 2, AsyncMatchMaking.TagPvp)!;
        AwaitFacade("RewardOnWin", "scores");
        Assert.Equal((-1, true), (index, bot.bTempSession));
        // The rank stood at 0 after the fall, so +30 gives 30, and the first win takes "x7" to 1.
        Assert.Equal((1.0, 30.0), (ServerScore(a, "x7"), ServerScore(a, "rank")));
        Assert.Single(Facade.CurrentPlayer!.sessions!.sessionList!);
        Assert.Single(HistoryOf(b).sessionList!);
    }

    [Fact]
    public void Five_peers_in_the_band_are_searched_once_and_handed_out_from_the_cache()
    {
        var peers = Enumerable.Range(0, 5).Select(i => "vs_peer" + i).ToList();
        foreach (var p in peers) Created("username", p);
        var a = LoggedIn();
        // A score of 100 puts all five inside the band from 90 to 110 that the rule asks for.
        foreach (var p in peers) SetScore(p, "x2", 100);
        matchMaking = new AsyncMatchMaking();
        // The range is JSON text holding two strings, not a pair of numbers.
        var rule = new Dictionary<string, string> { ["rule_set"] = "versus_rival", ["target_field"] = "x2", ["target_range"] = "[\"90\",\"110\"]" };

        matchMaking.FindMatch(5, rule, "VERSUS_RIVAL");
        var first = (KX_User)AwaitGot("match")!;
        Assert.Contains(first.userName, peers);
        var handed = new List<string?> { first.userName };
        // No frames are stepped between call and check: an answer from the cache arrives within
        // FindMatch itself, under the tag "ExistingList".
        for (int i = 2; i <= 5; i++)
        {
            matchMaking.FindMatch(5, rule, "VERSUS_RIVAL");
            lock (got) Assert.Equal("ExistingList", got.Last().Tag);
            handed.Add(((KX_User)got.Last().Value!).userName);
        }
        // Sorting both lists ignores the order but still shows that each peer was handed out
        // exactly once.
        Assert.Equal(peers.Order(), handed.Order());
        Assert.Equal(1, LobbyCalls(a));
        // The sixth searches again, without rule and tag.
        matchMaking.FindMatch(5, rule, "VERSUS_RIVAL");
        // The sixth "match" event overall: one from the first search, four from the cache and this
        // one.
        RunUntilReal(() => Count("match") == 6, 15, "the second search");
        lock (got) Assert.Null(got.Last().Tag);
        Assert.Equal(2, LobbyCalls(a));

        // An empty answer keeps the cache.
        var kept = matchMaking.OpponentList.ToList();
        // Emptying the list makes the next call search the server instead of handing out a
        // leftover opponent.
        matchMaking.ClearOpponentUserList();
        matchMaking.FindMatch(5, new() { ["rule_set"] = "versus_rival", ["target_field"] = "x2", ["target_range"] = "[\"100000\",\"100001\"]" }, "none");
        // Nobody has a score in that range, so the seventh event carries null.
        Assert.Null(AwaitGot("match", 7));
        Assert.Equal(kept.Select(u => u.userName), Facade.MatchMakingUsers!.Select(u => u.userName));

        // Only the versus tag sends a session.
        Facade.SelectOpponent(peers[0], null, "pick");
        matchMaking.currentSession = (KX_Session)Value("opponent")!;
        matchMaking.currentSession.result = Result.Win;
        // The session has a result and an opponent, so the tag is the only reason for it to stay
        // unsent.
        matchMaking.SendCurrentSession("pvpmatch");
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.Equal(0, SessionCalls(a));
    }

    [Fact]
    public void The_direct_search_fetches_the_named_user_with_his_scores_and_leaves_the_cache()
    {
        Created("username", "vs_named");
        LoggedIn();
        SetScore("vs_named", "x2", 321);
        // This module listens for events from its creation on, so it is unsubscribed in the
        // finally block whatever the test's outcome.
        var scores = new AsyncProfileScores();
        try
        {
            matchMaking = new AsyncMatchMaking { ScoresModule = scores };
            matchMaking.FindMatch_Hack("vs_named");
            var user = (KX_User)AwaitGot("match", tag: AsyncMatchMaking.Hack_Tag)!;
            // The 321 was written only to the database, so it can have come only with an answer
            // from the server.
            Assert.Equal(("vs_named", 321.0), (user.userName, user.profileScores!.x2));
            Assert.Same(user, matchMaking.CurrentOpponent);
            Assert.Empty(matchMaking.OpponentList);
            // A second search by name starts over: one answer each.
            matchMaking.FindMatch_Hack("vs_named");
            AwaitGot("match", 2, AsyncMatchMaking.Hack_Tag);
            // Were the first search still listening, the second would bring a further answer
            // within these frames.
            for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
            Assert.Equal(2, Count("match", AsyncMatchMaking.Hack_Tag));
        }
        finally { scores.UnSubscribeListener(); }
    }

    [Fact]
    public void A_name_search_as_the_versus_screen_asks_it_brings_each_found_players_defender_count()
    {
        LoggedIn();
        Assert.True(Facade.SearchUsers("Ashwood", Qorvanguard.Game.Versus.Screens.PanelMenuVersus.NameSearchExtraFields, "pvpusers"));
        Assert.Contains("users", AwaitFacade("pvpusers", "users"));
        var users = (List<KX_User>)Value("users")!;
        var ash = Assert.Single(users, u => u.userName == "Ashwood");
        // The screen fights a found player only with a defender: the count must come with the answer.
        Assert.Equal(1.0, ash.profileScores?.x1);
    }

    [Fact]
    public void A_new_defenders_first_squad_is_attacked_by_a_fixture_player_and_his_next_poll_brings_it_with_the_welcome()
    {
        // Turns on what the constructor switched off, and must come before the login that creates
        // the new account.
        Server.Nimbrel.FixtureAttacks = true;
        Server.Nimbrel.WelcomeNewAccounts = true;
        KX_ServerLayer.bEnableGifting = true;
        var a = LoggedIn();
        Facade.StartPollingNotifications(120, "loop");
        RunUntilReal(() => Facade.bNotificationPollCalledOnce, 15, "the first poll");
        Host.Step(1f / 30f);
        // Read after the first poll, to show that the squad upload and not the login brings the
        // attack.
        int sessionsBefore = Facade.CurrentPlayer!.sessions?.count ?? 0;
        Facade.UpdatePlayerSavedData(new() { ["pvpSquadData"] = "a^1;b^2" }, false, true, "squad");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the squad upload");
        // The next poll comes 120 s of game time later.
        for (int i = 0; i < 3700 && Count("sessions", "loop") == 0; i++) Host.Step(0.0333f);
        // The loop above allows 3700 frames of 0.0333 s, about 123 s, just enough for the 120 s
        // interval to pass. The tag "loop" shows that the regular poll brought the session.
        AwaitGot("sessions", tag: "loop");
        var s = Assert.Single(Facade.CurrentPlayer.sessions!.sessionList!);
        Assert.Equal(0, sessionsBefore);
        Assert.True(Qorvanguard.Game.Tests.Backend.FixtureNames.Players.Contains(s.OppnName!), s.OppnName + " is no fixture player");
        Assert.Equal((true, Result.Loss), (s.CanTakeRevenge, s.result));
        Assert.False(string.IsNullOrEmpty(s.customData));
        // The attacking squad in the form a client sends it: the revenge fights it, not the default squad.
        var attackers = new Game.Versus.PvpPlayerData(false);
        // Loading the text as a squad and finding defenders in it proves more than a non-empty
        // string would.
        attackers.LoadSquad(s.customData);
        Assert.True(attackers.GetDefenseCharCount() > 0);
        Assert.Equal("Ashwood", Assert.Single(Facade.CurrentPlayer.friendRequests!.requestList).userName);
        Assert.Single(Facade.CurrentPlayer.giftRequests!.requestList);
        Assert.Single(Facade.CurrentPlayer.gifts!.giftList!);
        // A second squad upload attacks no more.
        Facade.UpdatePlayerSavedData(new() { ["pvpSquadData"] = "c^3" }, false, true, "squad2");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the second upload");
        // Without this poll a second attack could be waiting on the server unseen.
        PollOnce();
        Assert.Single(Facade.CurrentPlayer.sessions!.sessionList!);
    }

    /// <summary>
    /// The match-making object listens to static events and would go on answering in later tests.
    /// Gifting is a static switch too and is turned off before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        matchMaking?.UnSubscribeListener();
        KX_ServerLayer.bEnableGifting = false;
        base.Dispose();
    }
}
