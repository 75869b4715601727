/*
 * Drives the clan calls of the client's facade against a server held by the test and checks which
 * events come back, in which order and with what data. The constructor turns the static
 * multiplayer events into records of name, tag and value in one locked list. A test then makes a
 * facade call under a tag of its own, lets frames run until the awaited event is recorded, and
 * compares the list, the player's clan record or the server's database. Other players act through
 * a second client that posts straight to the server. Where a call should send nothing, the test
 * waits for quiet and then checks that its tag drew no event.
 */
using System.Text.Json;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>Clan membership and administration through the facade: the game's client as A, wire peers B and C on the stand-in.</summary>
[Trait("Category", "Clans")]
public sealed class ClanFacadeTests : FacadeFlowTest
{
    /// <summary>
    /// Events in the order they arrived. Readers and writers both lock the list itself, so new
    /// access must do the same.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> clans = [];
    /// <summary>
    /// Set only by the tests that need a second player, so it stays null in the others.
    /// </summary>
    StandInClient wire = null!;

    /// <summary>
    /// Each handler puts its event's arguments into one shape: the name the tests wait for, the
    /// caller's tag, and the one argument worth checking. For failures that is the second argument,
    /// not the code.
    /// </summary>
    public ClanFacadeTests()
    {
        KX_AsyncMultiplayer.OnClanJoinRequestSuccessEvent += (u, c, t) => Add("join", t, c);
        KX_AsyncMultiplayer.OnClanJoinRequestFailureEvent += (c, s, t) => Add("join failed", t, s);
        KX_AsyncMultiplayer.OnClanInfoSuccessEvent += (c, t) => Add("info", t, c);
        // This event carries no tag, so it is stored under null and a search by tag alone misses
        // it.
        KX_AsyncMultiplayer.OnPlayerJoinedClanEvent += (n, id) => Add("joined", null, n);
        KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent += (c, t) => Add("auto joined", t, c);
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += (c, m, t) => Add("members", t, m);
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent += (c, t) => Add("created", t, c);
        KX_AsyncMultiplayer.OnCreateClanFailureEvent += (c, s, x, t) => Add("create failed", t, s);
        KX_AsyncMultiplayer.OnSearchClansSuccessEvent += (l, t) => Add("found", t, l);
        // Keeps the requests this answer added, not the whole answer; a repeated listing therefore
        // records an empty list while the clan still holds the earlier request.
        KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent += (r, added, t) => Add("requests", t, added);
        KX_AsyncMultiplayer.OnClanListJoinRequestsFailureEvent += (c, s, t) => Add("requests failed", t, s);
        KX_AsyncMultiplayer.OnClanRespondJoinRequestsSuccessEvent += (r, a, j, t) => Add("answered", t, a);
        KX_AsyncMultiplayer.OnClanPromotionSuccessEvent += (u, t) => Add("promoted", t, u);
        KX_AsyncMultiplayer.OnClanPromotionFailureEvent += (c, s, t) => Add("promotion failed", t, s);
        KX_AsyncMultiplayer.OnLeaveClanSuccessEvent += t => Add("left", t, null);
        KX_AsyncMultiplayer.OnNetworkFailureEvent += (c, s, t) => Add("offline", t, s);
    }

    public override void Dispose()
    {
        wire?.Dispose();
        base.Dispose();
    }

    void Add(string name, string? tag, object? value)
    {
        lock (clans) clans.Add((name, tag, value));
    }

    /// <summary>The events of a tag; the join announcement, which has none, counted in with it when asked.</summary>
    List<string> Heard(string? tag, bool withJoined = false)
    {
        // The names are copied out under the lock, so the caller can compare them while later
        // events are still being added.
        lock (clans) return clans.Where(c => c.Tag == tag || (withJoined && c.Tag == null && c.Name == "joined")).Select(c => c.Name).ToList();
    }

    object? Last(string name)
    {
        // Looks by name only and takes the newest record whatever its tag. It throws when there is
        // none, so wait for the event first.
        lock (clans) return clans.Last(c => c.Name == name).Value;
    }

    /// <summary>
    /// Old records stay in the list, so a tag and name already heard would satisfy this at once.
    /// Give each awaited call a fresh tag.
    /// </summary>
    void WaitFor(string tag, string name) =>
        RunUntilReal(() => { lock (clans) return clans.Any(c => c.Tag == tag && c.Name == name); }, 15, name + " for " + tag);

    /// <summary>Frames long enough for any answer to a request that was (wrongly) sent.</summary>
    void Settle()
    {
        // Both conditions matter: when nothing was sent the client is idle from the start, so only
        // the elapsed time gives a stray event its chance, and a slow request outlasts the 0.6
        // seconds, so only the busy check covers it.
        var until = DateTime.UtcNow.AddSeconds(0.6);
        RunUntilReal(() => DateTime.UtcNow > until && !KX_AsyncMultiplayer.IsBusy, 10, "quiet");
    }

    /// <summary>
    /// The id is also stored as the username attribute, because member and request listings
    /// identify players by that attribute and the tests compare it.
    /// </summary>
    async Task<JsonElement> Guest(string id) => await wire.Post("profile/username/" + id + "/new", ("attrib:username", id), ("attrib:display_name", id));

    /// <summary>
    /// Blocks the test until the wire call ends. Task.Run starts the call on the thread pool, so
    /// its continuations do not wait for a context owned by the blocked thread.
    /// </summary>
    JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Creates the clan as its owner and returns its id. An answer without a clan throws at
    /// GetProperty, so a refused creation stops the test here.
    /// </summary>
    string WireClan(string owner, string name, string membership) =>
        Run(() => wire.Post("groups/clan/user/username/" + owner + "/new", ("name", name), ("membership", membership))).GetProperty("clan").GetProperty("id").GetString()!;

    /// <summary>
    /// Counted in the database itself, so the result does not depend on what the client believes.
    /// </summary>
    int ClanCount() => Server.Nimbrel.Database.RunAsync(tx => (int)(tx.Long("SELECT COUNT(*) FROM clans") ?? 0)).Result;

    /// <summary>
    /// A null scalar converts to 0, so an assertion on a zero score would not prove that the row
    /// exists; the callers expect a nonzero value.
    /// </summary>
    double ClanScore(string clan, string name) => Server.Nimbrel.Database.RunAsync(tx =>
        Convert.ToDouble(tx.Scalar("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = @p1", clan, name), System.Globalization.CultureInfo.InvariantCulture)).Result;

    /// <summary>
    /// Counts only rows whose value is zero, so a score that has since been raised drops out of the
    /// count.
    /// </summary>
    long ScoreCount(string clan) => Server.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT COUNT(*) FROM clan_scores WHERE clan_id = @p0 AND value = 0", clan) ?? 0).Result;

    /// <summary>
    /// Finds the account by its username identity, then its customData attribute. Null means
    /// nothing is stored yet, which Stored treats as a reason to keep waiting.
    /// </summary>
    string? StoredCustomData(string user) => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
        "SELECT value FROM attributes a JOIN identities i ON i.account_id = a.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND a.name = 'customData'", user) as string).Result;

    [Fact]
    public void An_open_join_raises_its_events_in_order_and_the_player_gets_his_clan()
    {
        LoggedIn();
        wire = StandInClient.For(Server);
        Run(() => Guest("cf_bob"));
        var id = WireClan("cf_bob", "Bright Gate", "open");

        Facade.SearchClans(new Dictionary<string, string> { ["name"] = "=Bright Gate" }, null, 0, "find");
        WaitFor("find", "found");
        var found = Assert.Single((List<KX_Clan>)Last("found")!);
        Assert.Equal((id, ClanPrivacy.open), (found.id, found.privacy));

        Facade.SendClanJoinRequest(found, ClanRole.none, null, "go");
        // The member list is the last event of the chain, so waiting for it lets the others arrive
        // first. The settling afterwards gives a surplus event time to appear before the exact
        // order is compared.
        WaitFor("go", "members");
        Settle();
        Assert.Equal(["join", "info", "joined", "auto joined", "members"], Heard("go", withJoined: true));
        var mine = Facade.CurrentPlayer!.clan!;
        // Two members: cf_bob, who founded the clan, and the player who just joined.
        Assert.Equal((id, "Bright Gate", 2), (mine.id, mine.name, mine.memberCount));
        Assert.Equal(ClanRole.rookie, mine.you!.clanRole);
        // The player's own entry must be the very object in the member list, so that a change of
        // role made through one is seen through the other.
        Assert.Same(mine.GetMember(Facade.CurrentPlayer.userName), mine.you);

        // Already in a clan: neither a create nor another join is sent.
        int before = ClanCount();
        // Both calls share one tag, so a single empty check covers them. The clan count is
        // compared with an earlier reading because the database need not start without clans.
        Facade.CreateClan(Facade.CurrentPlayer.userName, new Dictionary<string, object?> { ["name"] = "Second Home" }, "again");
        Facade.SendClanJoinRequest(found, ClanRole.none, null, "again");
        Settle();
        Assert.Empty(Heard("again"));
        Assert.Equal(before, ClanCount());
    }

    [Fact]
    public void A_new_clan_fetches_a_missing_catalogue_and_its_score_reset_is_counted_so_a_contribution_sent_at_once_lands_after_it()
    {
        var me = LoggedIn();
        var onWire = new List<string?>();
        var answered = new List<string?>();
        void OnCreated(KX_Clan? c, string? t)
        {
            // Records whose score update is under way at the moment the creation is announced; the
            // later check for exactly one entry, the player's name, shows that the reset had
            // already been sent and that the event came once.
            onWire.Add(Facade.ClanScoreUpdateOnWire);
            // Sent from inside the handler to get as close to the reset as possible. If it reached
            // the server first, the reset would wipe it and x1 would end at 0 instead of 5.
            Facade.UpdateClanProfileScores(me, new Dictionary<string, string> { ["x1"] = "+5" }, null, "gift");
        }
        void OnScores(KX_ClanProfileScores? s, string? t) => answered.Add(t);
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent += OnCreated;
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent += OnScores;
        try
        {
            Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Fresh Keep" }, "make");
            WaitFor("make", "created");
            // Two answers are due: the reset's, tagged with the player's name, and the
            // contribution's, tagged "gift". Their order is asserted below.
            RunUntilReal(() => answered.Count == 2, 15, "both score answers");
            Settle();
            Assert.Equal([me], onWire);
            Assert.Equal([me, "gift"], answered);
            Assert.Equal(5.0, ClanScore(Facade.CurrentPlayer!.clan!.id, "x1"));
            // Each request counted as sent must also have been counted as answered, or the client
            // would stay busy.
            Assert.False(KX_AsyncMultiplayer.IsBusy);
            // The catalogue the login had not fetched is asked for by the creation.
            Assert.NotEmpty(KX_ServerLayer.NB_globalInventory!.Items);
        }
        finally
        {
            // The events are static, so the handlers come off even when an assertion throws; left
            // on, OnCreated could send a contribution during another test's clan creation.
            KX_AsyncMultiplayer.OnCreateClanSuccessEvent -= OnCreated;
            KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent -= OnScores;
        }
    }

    // The events-data mark belongs to an update that went out: one refused before sending leaves none behind, so a
    // later plain update announces only itself; one sent announces the events data before the update.
    [Fact]
    public void Only_an_events_data_update_that_was_sent_announces_the_events_data()
    {
        var me = LoggedIn();
        var heard = new List<string?>();
        void OnEvents(Dictionary<string, string>? d, string? t) => heard.Add("events " + t);
        void OnUpdated(KX_Clan? c, string? t) => heard.Add("updated " + t);
        void OnFailed(int code, string? text, Dictionary<string, object?>? x, string? t) => heard.Add("failed " + t + " " + text);
        KX_AsyncMultiplayer.OnUpdateClanExistingEventsDataSuccessEvent += OnEvents;
        KX_AsyncMultiplayer.OnClanUpdateSuccessEvent += OnUpdated;
        KX_AsyncMultiplayer.OnClanUpdateFailureEvent += OnFailed;
        try
        {
            Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Ledger Hall" }, "make");
            WaitFor("make", "created");
            Settle();
            var clan = Facade.CurrentPlayer!.clan!;
            (clan.existingEventsData ??= [])["ev1"] = "joined";

            // Switching the layer off makes the update fail before anything is sent. It goes back
            // on at once, so that only this one call is refused.
            KX_ServerLayer.bEnabled = false;
            Facade.UpdateClanExistingEventsData("refused");
            KX_ServerLayer.bEnabled = true;
            Assert.False(KX_AsyncMultiplayer.IsBusy);
            Facade.UpdateClan(new Dictionary<string, object?> { ["description"] = "plain" }, "plain");
            // A failure also ends the wait. Its text then shows up in the comparison below, which
            // tells more than a timeout would.
            RunUntilReal(() => heard.Exists(h => h is "updated plain" || h!.StartsWith("failed", StringComparison.Ordinal)), 15, "the plain update");
            Assert.Equal(["updated plain"], heard);

            heard.Clear();
            // The plain update's answer refreshed the record from the server, which holds no events data yet.
            (clan.existingEventsData ??= [])["ev1"] = "joined";
            Facade.UpdateClanExistingEventsData("events");
            RunUntilReal(() => heard.Exists(h => h is "updated events" || h!.StartsWith("failed", StringComparison.Ordinal)), 15, "the events update");
            // The order is part of the check: the events data is announced first, then the update
            // that carried it, both under the caller's tag.
            Assert.Equal(["events events", "updated events"], heard);
        }
        finally
        {
            // The switch is static, so it is restored here too in case the refused call throws
            // while it is off.
            KX_ServerLayer.bEnabled = true;
            KX_AsyncMultiplayer.OnUpdateClanExistingEventsDataSuccessEvent -= OnEvents;
            KX_AsyncMultiplayer.OnClanUpdateSuccessEvent -= OnUpdated;
            KX_AsyncMultiplayer.OnClanUpdateFailureEvent -= OnFailed;
        }
    }

    [Fact]
    public void A_closed_clans_request_is_listed_once_and_an_accept_makes_a_rookie_as_the_server_has_it()
    {
        var me = LoggedIn();
        wire = StandInClient.For(Server);
        Run(() => Guest("cf_cid"));
        Run(() => Guest("cf_bob"));
        Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Ironhold", ["membership"] = "closed", ["tag"] = "IRN" }, "make");
        WaitFor("make", "created");
        var mine = Facade.CurrentPlayer!.clan!;
        Assert.True(Facade.CurrentPlayer.bIsClanOwner);
        Assert.Equal((ClanPrivacy.closed, "IRN", ClanRole.owner), (mine.privacy, mine.tag, Facade.CurrentPlayer.clanRole));
        // Checks how the member record is turned into display values: the owner's role gives this
        // title and this background.
        Assert.Equal(("WARDEN", "ladderGolden"), (new UIUser().Copy(mine.you!).position, new UIUser().Copy(mine.you!).bg));
        // The creator's first act is to set the new clan's scores to zero.
        RunUntilReal(() => ScoreCount(mine.id) == 20, 15, "the clan's scores");

        // Joining a closed clan yields a request id instead of a membership; the owner has to
        // accept it before cf_cid becomes a member.
        var asked = Run(() => wire.Post("groups/clan/" + mine.id + "/user/username/cf_cid/join"));
        Assert.False(string.IsNullOrEmpty(asked.GetProperty("membership_request_id").GetString()));
        Facade.GetClanJoinRequests("list");
        // Asked while the first listing is still unanswered, so it is dropped without an event. A
        // listing sent after that answer goes through, as "list again" shows.
        Facade.GetClanJoinRequests("list twice");
        WaitFor("list", "requests");
        Settle();
        Assert.Empty(Heard("list twice"));
        var added = Assert.Single((List<KX_ClanJoinRequest>)Last("requests")!);
        Assert.Equal("cf_cid", added.userName);
        Facade.GetClanJoinRequests("list again");
        WaitFor("list again", "requests");
        Assert.Empty((List<KX_ClanJoinRequest>)Last("requests")!);
        // The second listing added nothing, yet the request is still held once: known requests are
        // neither duplicated nor dropped.
        Assert.Single(mine.requests!.requestList!);

        var accept = new List<KX_ClanJoinRequest> { added };
        // The call empties the list it is given before the answer arrives, so the test keeps its
        // own reference to the request and reads the outcome flags from that.
        Facade.RespondClanJoinRequests(ClanRole.none, accept, null, "answer");
        Assert.Empty(accept);
        WaitFor("answer", "answered");
        Assert.Equal((true, true, false, 0), (added.bAccepted, added.bReplied, added.bFailed, mine.PendingJoinRequests));
        Facade.GetClanMembers("members");
        WaitFor("members", "members");
        var server = Run(() => wire.Get("groups/clan/" + mine.id + "/members")).GetProperty("members").EnumerateArray()
            .Select(m => m.GetProperty("attribs").GetProperty("username").GetString() + ":" + m.GetProperty("role").GetString()).Order().ToList();
        // Compares lines such as "cf_cid:rookie" from both sides, sorted because order does not
        // matter here. It relies on the role enum's names being spelled as the server spells them.
        Assert.Equal(server, mine.members!.Select(m => m.userName + ":" + m.clanRole).Order().ToList());
        Assert.Equal(ClanRole.rookie, mine.GetMember("cf_cid")!.clanRole);

        // The client's own rules: promoting to the role held sends nothing; the server's: a rookie promotes nobody.
        Facade.PromoteClanMember("cf_cid", ClanRole.rookie, "same");
        // Must follow the "same" call, which counts as a promotion to the role held only while
        // cf_cid is still a rookie.
        Facade.PromoteClanMember("cf_cid", ClanRole.member, "up");
        WaitFor("up", "promoted");
        Settle();
        Assert.Empty(Heard("same"));
        Assert.Equal(ClanRole.member, mine.GetMember("cf_cid")!.clanRole);
        // Posted on the wire so that no rule in the client can stop it first: the refusal has to
        // be the server's own.
        var rookiePromotes = Run(() => wire.Post("groups/clan/" + mine.id + "/username/cf_cid/promote", ("user:mode", "username"), ("user:id", me), ("target_role", "member")));
        Assert.Equal("E_GROUP_PERMISSION_DENIED", StandInClient.CodeStr(rookiePromotes));

        // B, already in a clan of his own, cannot found a second; the server says so whatever B's client believes.
        WireClan("cf_bob", "Bob Hall", "open");
        Assert.Equal("E_GROUP_ALREADY_MEMBER", StandInClient.CodeStr(Run(() => wire.Post("groups/clan/user/username/cf_bob/new", ("name", "Bob Two")))));
    }

    [Fact]
    public void An_invite_only_join_without_an_id_sends_nothing_and_the_request_listing_is_never_stuck()
    {
        var me = LoggedIn();
        wire = StandInClient.For(Server);
        Run(() => Guest("cf_inv"));
        var id = WireClan("cf_inv", "Quiet Court", "invite");
        // The clan object is built locally from its id and privacy. With invite-only privacy and
        // no invitation id, the facade stops before sending.
        Facade.SendClanJoinRequest(KX_Clan.Create(id, "Quiet Court", ClanPrivacy.invite), ClanRole.none, null, "no invite");
        Settle();
        Assert.Empty(Heard("no invite"));
        // An id the client library refuses after the request was counted leaves the wait count as it was.
        Facade.SendClanJoinRequest(KX_Clan.Create(id, "Quiet Court", ClanPrivacy.invite), ClanRole.none, "not an id", "bad invite");
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        Assert.Empty(Heard("bad invite"));
        // With an id the request goes out, and the stand-in refuses an invitation it never made.
        Facade.SendClanJoinRequest(KX_Clan.Create(id, "Quiet Court", ClanPrivacy.invite), ClanRole.none, Guid.NewGuid().ToString("N"), "invite");
        // The "N" format gives 32 hex digits, a form the client library accepts, so this time the
        // refusal comes from the server and arrives as a failure event.
        WaitFor("invite", "join failed");

        Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Lone Tower", ["membership"] = "closed" }, "make");
        WaitFor("make", "created");
        // The creation sends counted follow-ups of its own (three in flight as it is answered): they land first, so
        // the busy checks below read the listings' own count, not the creation's.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the creation's follow-ups");
        var mine = Facade.CurrentPlayer!.clan!;

        // A listing holding only the player's own request adds nothing and says so with no list.
        var own = new NBUser();
        // The username attribute is what marks the request as the player's own, so it has to equal
        // the logged-in name.
        own.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = me } });
        Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.RaiseEvent("OnClanMembershipRequestsRetrieved", KX_Clan.Create(mine)!,
            new List<NBClanMembershipRequest> { new(Guid.NewGuid(), own, null, false, null) }, "own");
        // No waiting is needed: the event is raised directly, without a server, and its handlers
        // have run by the time the call returns.
        Assert.Equal(["requests"], Heard("own"));
        // Null says that there was no request from anyone else, unlike the empty list recorded
        // when the listed requests are already known.
        Assert.Null(Last("requests"));
        Assert.Empty(mine.requests!.requestList!);

        // A listing answer for another clan still frees the player's listing.
        mine.requests!.bIsBusy = true;
        var tag = "other clan";
        // Listed by the other clan's owner, whose session the client is given for it.
        var owner = new NBUser("username", "cf_inv");
        NBManager.AddSession(owner, wire.SessionOf("username", "cf_inv")!);
        // The busy flag was set by hand as if the player's own listing were pending, so clearing
        // it must be the work of this answer, although it belongs to another clan.
        GM.ListClanMembershipRequests(new NBClan(id), owner, tag);
        WaitFor(tag, "requests");
        Assert.False(mine.requests.bIsBusy);

        // Offline, the listing is answered by the network failure and does not hold the list; back online it lists.
        KX_AsyncMultiplayer.NetworkProbe = () => false;
        // With the probe reporting no network, the call ends in the network failure event. Both
        // the list's flag and the wait count must be released, or the "online" listing below would
        // be dropped as a duplicate.
        Facade.GetClanJoinRequests("offline");
        WaitFor("offline", "offline");
        Assert.False(mine.requests.bIsBusy);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        Facade.GetClanJoinRequests("online");
        WaitFor("online", "requests");
        Assert.Null(Last("requests"));
    }

    /// <summary>
    /// Runs frames until the stored statistics contain the given piece of JSON, matched as plain
    /// text, so quotes and spacing must be exact. When patience runs out it fails and shows what
    /// was stored last.
    /// </summary>
    void Stored(string user, string part)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(15);
        // Comparing with true makes a missing value count as not yet stored.
        while (StoredCustomData(user)?.Contains(part, StringComparison.Ordinal) != true)
        {
            Assert.False(patience.Spent, "stored statistics: " + StoredCustomData(user));
            // The loop advances the game itself, one thirtieth of a second per round, so that the
            // client can go on working while the database is polled.
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_donation_written_twice_counts_two_and_keeps_the_clan_name()
    {
        var me = LoggedIn();
        Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Giving Hall" }, "make");
        WaitFor("make", "created");
        var you = Facade.CurrentPlayer!.clan!.you!;
        // Starts the count at "0", kept as text, beside a clan name that the updates must not
        // lose.
        you.customData = "{\"clanName\":\"Giving Hall\",\"Donations\":\"0\"}";
        var stats = new Qorvanguard.Engine.GameObject("stats").AddComponent<AllianceQORPlayerStats>();
        stats.UpdatePlayerClanData(1);
        // Two writes in flight may arrive in either order: the second goes once the first is stored.
        Stored(me, "\"Donations\":\"1\"");
        stats.UpdatePlayerClanData(1);
        // Read without waiting: the local record must show 0 + 1 + 1 = 2 as soon as the second
        // call returns, while the stored copy is awaited afterwards.
        using var doc = JsonDocument.Parse(you.customData!);
        Assert.Equal(("2", "Giving Hall"), (doc.RootElement.GetProperty("Donations").GetString(), doc.RootElement.GetProperty("clanName").GetString()));
        Stored(me, "\"Donations\":\"2\"");
    }
}
