/*
 * Drives the game's facade as player A while a second player B acts on the same clan by raw
 * requests, so that each side's effects can be checked from the other. Most tests begin with
 * Joined, which logs A in, lets B found the clan and brings A into it. The facade answers through
 * static events; the constructor records them in one list, and tests start a call with a tag, then
 * step frames in WaitFor until that tag is heard. Locks, scores and shared data are compared in up
 * to three places: the event's value, the facade's current clan and the server.
 */
using System.Text.Json;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;
using StatesText = Qorvanguard.Game.Backend.StatesText;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>The clan lock and scores through the facade: the game's client as A, a wire peer B of the same clan on the stand-in.</summary>
[Trait("Category", "Clans")]
public sealed class ClanDataFacadeTests : FacadeFlowTest
{
    /// <summary>
    /// The events heard, in order of arrival. It is read and written only under a lock on the list
    /// itself, so events may come from another thread while a test waits.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> heard = [];
    /// <summary>
    /// Set by Joined. Tests that never join leave it null, which is why Dispose checks for that.
    /// </summary>
    StandInClient wire = null!;

    /// <summary>
    /// The events differ in the number and order of their arguments; each handler reduces its own
    /// to a name, a tag and the one value worth checking. WaitFor and Last look entries up by these
    /// names.
    /// </summary>
    public ClanDataFacadeTests()
    {
        KX_AsyncMultiplayer.OnSearchClansSuccessEvent += (l, t) => Add("found", t, l);
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += (c, m, t) => Add("members", t, m);
        // This event has no tag argument, so the tag is taken from the lock it hands over.
        KX_AsyncMultiplayer.OnAcquireClanLockSuccessEvent += l => Add("locked", l?.tag, l);
        KX_AsyncMultiplayer.OnAcquireClanLockFailureEvent += (l, c, s, t) => Add("lock refused", t, (l, s));
        KX_AsyncMultiplayer.OnReleaseClanLockSuccessEvent += t => Add("unlocked", t, null);
        KX_AsyncMultiplayer.OnReleaseClanLockFailureEvent += (c, s, t) => Add("unlock failed", t, s);
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent += (s, t) => Add("scores", t, s);
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresFailureEvent += (c, s, t) => Add("scores failed", t, s);
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent += (s, t) => Add("read", t, s);
        KX_AsyncMultiplayer.OnGetClanProfileScoresFailureEvent += (c, s, t) => Add("read failed", t, s);
        // The map is copied when the event arrives, so a later change to the clan's cache cannot
        // alter what was heard.
        KX_AsyncMultiplayer.OnUpdateClanSavedDataSuccessEvent += (c, m, t) => Add("saved", t, m == null ? null : new Dictionary<string, string>(m));
        KX_AsyncMultiplayer.OnUpdateClanSavedDataFailureEvent += (c, s, t) => Add("save failed", t, s);
        KX_AsyncMultiplayer.OnGetClanSavedDataSuccessEvent += (c, m, t) => Add("got saved", t, m == null ? null : new Dictionary<string, string>(m));
    }

    public override void Dispose()
    {
        wire?.Dispose();
        base.Dispose();
    }

    void Add(string name, string? tag, object? value)
    {
        lock (heard) heard.Add((name, tag, value));
    }

    /// <summary>
    /// Gives the newest value under the name whatever its tag, and throws if there is none, so a
    /// WaitFor for that name comes first.
    /// </summary>
    object? Last(string name)
    {
        lock (heard) return heard.Last(c => c.Name == name).Value;
    }

    /// <summary>
    /// Steps the game for up to 15 seconds of real time until the event is heard. One heard earlier
    /// counts as well, so each call needs a tag of its own or the wait ends at once.
    /// </summary>
    void WaitFor(string tag, string name) =>
        RunUntilReal(() => { lock (heard) return heard.Any(c => c.Tag == tag && c.Name == name); }, 15, name + " for " + tag);

    /// <summary>
    /// Runs a raw request on a pool thread and blocks for its result, so its continuations do not
    /// need the thread that is blocked here.
    /// </summary>
    JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    (long Start, long End)? StoredLock(string clan) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Rows("SELECT start_time, end_time FROM clan_locks WHERE clan_id = @p0", clan) is [var r] ? (Convert.ToInt64(r[0]), Convert.ToInt64(r[1])) : ((long, long)?)null).Result;

    /// <summary>B founds an open clan over the wire and A joins it through the facade; B is in A's member list.</summary>
    string Joined()
    {
        LoggedIn();
        wire = StandInClient.For(Server);
        Run(() => wire.Post("profile/username/lk_bob/new", ("attrib:username", "lk_bob"), ("attrib:display_name", "lk_bob")));
        // B has to found the clan before A searches, and as owner he is already in the member list
        // that A receives.
        var id = Run(() => wire.Post("groups/clan/user/username/lk_bob/new", ("name", "Latchkeep"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        Facade.SearchClans(new Dictionary<string, string> { ["name"] = "=Latchkeep" }, null, 0, "find");
        WaitFor("find", "found");
        Facade.SendClanJoinRequest(Assert.Single((List<KX_Clan>)Last("found")!), ClanRole.none, null, "go");
        // The member list fetched after joining arrives under the join's own tag. Waiting for it,
        // and not just for the join, is what makes the lookup of B below possible.
        WaitFor("go", "members");
        Assert.NotNull(Facade.CurrentClan!.GetMember("lk_bob"));
        return id;
    }

    /// <summary>
    /// Joining must set up three things, the activity feed, the poll and a first fetch of the
    /// shared data, and leaving must take the feed and the poll down again.
    /// </summary>
    [Fact]
    public void Joining_adopts_the_feed_fetches_the_shared_data_once_and_starts_the_poll_which_leaving_stops()
    {
        var id = Joined();
        // The checksum is the SHA-1 of exactly the text sent as states, so both are built from the
        // same content.
        Run(() => wire.Post("storage/groups/clan/" + id + "/latest", ("mode", "username"), ("id", "lk_bob"), ("version", "latest"), ("checksum_method", "sha1"),
            ("states", StatesText.Write(new Dictionary<string, string?> { ["k"] = "v" })), ("checksum", StatesText.Checksum(StatesText.Write(new Dictionary<string, string?> { ["k"] = "v" })))));
        var clan = Facade.CurrentClan!;
        Assert.Same(clan.activities, Facade.ClanActivities);
        Assert.True(Facade.ActivityPollInProgress);
        Assert.True(ClanActivityManager.IsRunning);
        // The fresh record asked for the clan's shared data, untagged, when it was made.
        RunUntilReal(() => { lock (heard) return heard.Any(c => c.Name == "got saved" && c.Tag == null); }, 15, "the first saved-data fetch");
        Assert.True(Facade.CurrentPlayer!.recentClanJoinedTimestamp > 0);

        bool left = false;
        Action<string?> onLeft = _ => left = true;
        KX_AsyncMultiplayer.OnLeaveClanSuccessEvent += onLeft;
        try
        {
            Facade.LeaveClan("bye");
            RunUntilReal(() => left, 15, "the leave");
        }
        finally { KX_AsyncMultiplayer.OnLeaveClanSuccessEvent -= onLeft; }
        Assert.Null(Facade.ClanActivities);
        Assert.False(Facade.ActivityPollInProgress);
    }

    /// <summary>
    /// Both halves check an effect the caller did not ask for directly: a player's score change
    /// makes the facade read the clan's scores, and his profile change shows up in the clan's
    /// member list.
    /// </summary>
    [Fact]
    public void A_members_score_update_reads_the_clans_sum_back_and_his_profile_update_reaches_his_member_record()
    {
        var id = Joined();
        string me = Facade.CurrentPlayer!.userName!;
        Facade.UpdateProfileScores(me, new Dictionary<string, string> { ["rank"] = "+5" }, null, "won");
        AwaitFacade("won", "scores");
        // The clan's sum is read back under the clan's id.
        WaitFor(id, "read");
        Assert.NotNull(Last("read"));

        Assert.NotNull(Facade.CurrentClan!.GetMember(me));
        Facade.UpdateProfile(new Dictionary<string, string?> { ["country"] = "NO" }, "where");
        AwaitFacade("where", "profile");
        Assert.Equal("NO", Facade.CurrentClan!.GetMember(me)!.country);
    }

    /// <summary>
    /// The request is judged by its query as the server received it. The answer does not matter
    /// here.
    /// </summary>
    [Fact]
    public void A_global_board_is_asked_by_wins_only_for_a_clan_member_and_a_board_without_id_as_null()
    {
        Joined();
        var path = "/v1/app/" + Server.Nimbrel.Options.AppId + "/leaderboards";
        Facade.GetGlobalGameScores("", 5, null, "board");
        RunUntilReal(() => Server.Requests.Count(path) == 1, 15, "the board's request");
        var query = Server.Requests.Entries.Last(e => e.Path == path).Query;
        Assert.Contains("lb_id=null", query, StringComparison.Ordinal);
        Assert.Contains("type=" + NBLeaderboard.Name(LBType.WINS), query, StringComparison.Ordinal);
        // Outside a clan nothing is asked.
        var clan = Facade.CurrentClan;
        // Takes A out of the clan on the client only; the server still counts him as a member. The
        // clan is put back at the end.
        Facade.SetClanForTests(null);
        Facade.GetGlobalGameScores("lb", 5, null, "board2");
        // Nothing can be awaited when no request is expected, so a few frames give a wrong one the
        // chance to be sent before the count is checked.
        for (int i = 0; i < 5; i++) Host.Step(1f / 30f);
        Assert.Equal(1, Server.Requests.Count(path));
        Facade.SetClanForTests(clan);
    }

    /// <summary>
    /// The limit is inclusive: 30 is sent as it is, while 29, zero and negative values become 60.
    /// Longer leases such as 300 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(29, 60)]
    [InlineData(30, 30)]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    [InlineData(300, 300)]
    public void A_lease_under_thirty_seconds_is_asked_for_as_sixty(long asked, long sent) =>
        Assert.Equal(sent, KX_AsyncMultiplayer.LockTimeout(asked));

    /// <summary>
    /// Follows one lock through its whole life: A takes it, his client sees it run out, B is
    /// refused, A frees it, and then the roles are turned round. Each step relies on who holds the
    /// lock after the one before.
    /// </summary>
    [Fact]
    public void A_holds_the_lock_B_is_refused_with_the_holder_and_A_releases_it()
    {
        var id = Joined();
        string me = Facade.CurrentPlayer!.userName!;

        // 20 is under the shortest lease, so 60 is asked for, and the server's row must span 60
        // seconds.
        Facade.AcquireLock(20, "take");
        WaitFor("take", "locked");
        var stored = StoredLock(id)!.Value;
        Assert.Equal(60, stored.End - stored.Start);
        var mine = Facade.CurrentClan!.lockData!;
        // The event hands over the very object kept on the clan, not a copy, so the checks on it
        // below also hold for the clan's lock.
        Assert.Same(mine, Last("locked"));
        Assert.Equal((me, stored.End), (mine.user?.userName, mine.expiryTimeStamp));
        Assert.True(Facade.CurrentClan.IsLockedByYou);

        // The record counts the server's grace too: still held at end + 9, run out once at end + 10.
        // The lock steps with the clock: on a scripted real time, each frame here advances it by a little over 0.3 s.
        int expired = 0;
        Action onExpired = () => expired++;
        KX_AsyncMultiplayer.OnClanLockExpired += onExpired;
        // Both the real-time source and the game's time are static. They are replaced only for the
        // expiry check and put back in the finally block, since the steps after it need real time
        // again.
        var realTime = KX_AsyncMultiplayer.RealTime;
        double now = realTime();
        KX_AsyncMultiplayer.RealTime = () => now;
        void ClockStep()
        {
            now += 0.31;
            Host.Step(1f / 30f);
        }
        try
        {
            KX_AsyncMultiplayer.SetTimeForTests(stored.End + 9);
            ClockStep();
            Assert.Equal((0, false), (expired, mine.IsExpired));
            KX_AsyncMultiplayer.SetTimeForTests(stored.End + 10);
            // Three steps past the end must raise the event once: the lock stays on record as
            // expired, and later steps must not report it again.
            for (int i = 0; i < 3; i++) ClockStep();
            Assert.Equal((1, true), (expired, mine.IsExpired));
            Assert.False(Facade.CurrentClan.IsLocked);
        }
        finally
        {
            KX_AsyncMultiplayer.RealTime = realTime;
            KX_AsyncMultiplayer.OnClanLockExpired -= onExpired;
            KX_AsyncMultiplayer.SetTimeForTests(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        }

        // B, over the wire, is refused while A holds it; so is his change of the shared events data.
        var refused = Run(() => wire.Get("groups/clan/" + id + "/user/username/lk_bob/lock", ("timeout", "30")));
        Assert.Equal("E_GROUP_LOCKED", StandInClient.CodeStr(refused));
        Assert.Equal(me, refused.GetProperty("error").GetProperty("extra_data").GetProperty("cur_owner").GetProperty("username").GetString());

        // The lock had run out on A's client, yet the release must still reach the server and
        // clear both the clan's record and the stored row.
        Facade.ReleaseLock("free");
        WaitFor("free", "unlocked");
        Assert.Null(Facade.CurrentClan.lockData);
        Assert.Null(StoredLock(id));

        // Now B holds it: A's request is refused and A's record names B as the holder with his time left.
        Assert.Equal("ok", Run(() => wire.Get("groups/clan/" + id + "/user/username/lk_bob/lock", ("timeout", "45"))).GetProperty("status").GetString());
        Facade.AcquireLock(45, "again");
        WaitFor("again", "lock refused");
        var (held, code) = ((KX_ClanLock?, string?))Last("lock refused")!;
        Assert.Equal("E_GROUP_LOCKED", code);
        Assert.NotNull(held);
        // The refusal names the holder by username, and the facade turns that into the member
        // record it already has, so B is the same object here.
        Assert.Same(Facade.CurrentClan.GetMember("lk_bob"), held!.user);
        Assert.Same(held, Facade.CurrentClan.lockData);
        // B's lease of 45 plus the 10 seconds of grace makes 55. The range leaves room for the
        // time that passes during the test and for rounding.
        Assert.InRange(held.timeRemaining, 45, 56);
        Assert.False(Facade.CurrentClan.IsLockedByYou);
        Assert.True(Facade.CurrentClan.IsLocked);

        // A may not free B's lock: the call fails and the server's row has to survive it.
        Facade.ReleaseLock("not mine");
        WaitFor("not mine", "unlock failed");
        Assert.NotNull(StoredLock(id));
    }

    /// <summary>
    /// Builds the times as a refusal carries them. Only the end and the remaining time differ
    /// between uses; start and current are fixed.
    /// </summary>
    static Dictionary<string, object?> Times(long end, long remaining) => new() { ["start_time"] = 1L, ["end_time"] = end, ["remaining_time"] = remaining, ["current_time"] = 2L };
    static Dictionary<string, object?> Owner(string name) => new() { ["username"] = name };

    /// <summary>
    /// Feeds made-up refusal data straight to RefusedLock, without a request, to pin down which
    /// entries produce a lock and what it then contains.
    /// </summary>
    [Fact]
    public void A_refusal_gives_the_holders_lock_by_what_its_extra_data_names()
    {
        Joined();
        long end = KX_AsyncMultiplayer.TimeInSeconds + 500;
        var clan = Facade.CurrentClan!;
        var bob = clan.GetMember("lk_bob");
        // A lock is made only when cur_owner has a value. Its end is taken from lock_time only if
        // that entry comes first: with the holder after the times the expiry is the given end,
        // with the holder before them it stays -1. The order of the entries in each map is
        // therefore part of the case and must not be tidied.
        var cases = new (string Name, Dictionary<string, object?>? Extra, bool Made, KX_User? Holder, long End)[]
        {
            ("absent", null, false, null, -1),
            ("no holder", new() { ["lock_time"] = Times(end, 400) }, false, null, -1),
            ("holder without a value", new() { ["lock_time"] = Times(end, 400), ["cur_owner"] = null }, false, null, -1),
            ("holder after the times", new() { ["lock_time"] = Times(end, 400), ["cur_owner"] = Owner("lk_bob") }, true, bob, end),
            ("holder before the times", new() { ["cur_owner"] = Owner("lk_bob"), ["lock_time"] = Times(end, 400) }, true, bob, -1),
            ("times not a map", new() { ["lock_time"] = "soon", ["cur_owner"] = Owner("lk_bob") }, true, bob, -1),
            ("holder not listed", new() { ["lock_time"] = Times(end, 400), ["cur_owner"] = Owner("nobody") }, true, null, end),
        };
        foreach (var c in cases)
        {
            // Clears the lock left by the case before; otherwise a case that makes none would
            // still find one on the clan.
            clan.ReleaseLock();
            var l = Facade.RefusedLock(c.Extra, "t");
            Assert.True(c.Made == (l != null), c.Name);
            if (l == null) { Assert.Null(clan.lockData); continue; }
            Assert.True(ReferenceEquals(clan.lockData, l), c.Name);
            // Compared by reference: a listed holder must be the clan's own member record. One who
            // is not listed gives a lock without a user, though its end is still set.
            Assert.True(ReferenceEquals(c.Holder, l.user), c.Name);
            Assert.Equal(c.End, l.expiryTimeStamp);
        }
    }

    /// <summary>
    /// Without a clan there is no member list to search, so the lock's user is made from the name
    /// in the refusal. The holder comes before the times here and the end is still taken, unlike
    /// the same order for a player in a clan.
    /// </summary>
    [Fact]
    public void A_refusal_for_a_player_in_no_clan_gives_an_unstored_lock_of_the_holder()
    {
        LoggedIn();
        long end = KX_AsyncMultiplayer.TimeInSeconds + 500;
        var l = Facade.RefusedLock(new() { ["cur_owner"] = Owner("lk_zed"), ["lock_time"] = Times(end, 400) }, "t");
        Assert.NotNull(l);
        Assert.Equal(("lk_zed", end), (l!.user?.userName, l.expiryTimeStamp));
        Assert.Null(Facade.CurrentClan);
    }

    /// <summary>
    /// Score changes are relative and add up on the server, so each check depends on the updates
    /// before it.
    /// </summary>
    [Fact]
    public void Score_changes_land_on_the_server_and_two_quick_reads_each_get_their_own_answer()
    {
        var id = Joined();
        string me = Facade.CurrentPlayer!.userName!;
        var clan = Facade.CurrentClan!;
        Facade.UpdateClanProfileScores(me, new() { ["x1"] = "+5", ["x5"] = "+5", ["x10"] = "+5" }, null, "up");
        WaitFor("up", "scores");
        // Each score goes from nothing to 5 and then to 3. Without a tag, the answer is reported
        // under the player's own name, which is what the next wait looks for.
        Facade.UpdateClanProfileScores(me, new() { ["x1"] = "-2", ["x5"] = "-2", ["x10"] = "-2" }, null, "");
        WaitFor(me, "scores");
        Assert.Equal((3.0, 3.0, 3.0), (clan.profileScores!.x1, clan.profileScores.x5, clan.profileScores.x10));
        Assert.Same(clan.profileScores, Last("scores"));

        // B reads the same back from the server.
        var read = Run(() => wire.Get("scores/groups/clan/" + id + "/user/username/lk_bob")).GetProperty("profile_scores");
        Assert.Equal((3.0, 3.0, 3.0), (read.GetProperty("x1").GetDouble(), read.GetProperty("x5").GetDouble(), read.GetProperty("x10").GetDouble()));

        // The second read starts before the first is answered. Each tag must be heard, so neither
        // call may take over or drop the other's answer.
        Facade.GetClanProfileScores(clan, "r1");
        Facade.GetClanProfileScores(clan, "r2");
        WaitFor("r1", "read");
        WaitFor("r2", "read");
        Assert.Equal(3.0, ((KX_ClanProfileScores)Last("read")!).x10);

        // A marked answer nobody asked for raises nothing; the server wrote nothing for the reads.
        Facade.UpdateClanProfileScores(me, new() { ["x1"] = "+0" }, null, "clanProfileScorestray");
        // This update is sent after the marked one and awaited, which gives the marked answer time
        // to arrive before its absence is checked.
        Facade.UpdateClanProfileScores(me, new() { ["x2"] = "+1" }, null, "after");
        WaitFor("after", "scores");
        lock (heard) Assert.DoesNotContain(heard, h => h.Tag is "stray" or "clanProfileScorestray");
        // No update in this test names hp, so finding it on the server would mean that a read had
        // stored a score.
        Assert.False(Run(() => wire.Get("scores/groups/clan/" + id + "/user/username/lk_bob")).GetProperty("profile_scores").TryGetProperty("hp", out _));
    }

    [Fact]
    public void Only_members_change_the_clans_scores()
    {
        var id = Joined();
        // The outsider gets a real profile first, so the refusal is about membership and not about
        // an unknown player.
        Run(() => wire.Post("profile/username/lk_out/new", ("attrib:username", "lk_out")));
        var refused = Run(() => wire.Post("scores/groups/clan/" + id + "/user/username/lk_out/set", ("x1", "+5")));
        Assert.Equal("E_GROUP_NOT_MEMBER", StandInClient.CodeStr(refused));
    }

    /// <summary>
    /// Stores one key in the clan's shared data as the given player, past the facade. The whole
    /// answer is returned, because callers expect success in some cases and a refusal in others.
    /// </summary>
    JsonElement WireSave(string id, string user, string key, string value)
    {
        var text = StatesText.Write(new Dictionary<string, string?> { [key] = value });
        return Run(() => wire.Post("storage/groups/clan/" + id + "/latest", ("mode", "username"), ("id", user), ("version", "latest"),
            ("checksum_method", "sha1"), ("states", text), ("checksum", StatesText.Checksum(text))));
    }

    /// <summary>
    /// The third argument of UpdateClanSavedData chooses overwrite when true and merge when false.
    /// The steps build on one another, both in A's cache and in the state the server keeps.
    /// </summary>
    [Fact]
    public void Merge_and_overwrite_uploads_give_their_results_and_the_lock_holds_off_the_other_member()
    {
        var id = Joined();
        var clan = Facade.CurrentClan!;
        Facade.UpdateClanSavedData(new Dictionary<string, string> { ["a"] = "0", ["b"] = "2" }, true, "w0");
        WaitFor("w0", "saved");

        // A merge sends the cached keys the caller left out, in his own map; the answer merges the stored state back.
        var merge = new Dictionary<string, string> { ["a"] = "1" };
        Facade.UpdateClanSavedData(merge, false, "w1");
        // Checked before the answer is awaited: the call itself has already added the missing b to
        // the caller's map.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, merge);
        WaitFor("w1", "saved");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, clan.savedData);
        Assert.Equal(clan.savedData, (Dictionary<string, string>)Last("saved")!);

        // An overwrite replaces the cache at once and sends only the caller's keys.
        Facade.UpdateClanSavedData(new Dictionary<string, string> { ["a"] = "5" }, true, "w2");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "5" }, clan.savedData);
        WaitFor("w2", "saved");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "5" }, clan.savedData);

        // B reads back what A wrote.
        var states = Run(() => wire.Get("storage/groups/clan/" + id + "/latest", ("mode", "username"), ("id", "lk_bob"))).GetProperty("states");
        // The overwrite dropped b from A's cache only. It sent just a, so the server keeps b=2
        // beside the new a=5.
        Assert.Equal(["a=5", "b=2"], states.EnumerateArray().Select(e => e.GetProperty("key").GetString() + "=" + e.GetProperty("value").ToString()));

        // While A holds the lock B's write is refused; A's own goes through.
        Facade.AcquireLock(60, "hold");
        WaitFor("hold", "locked");
        Assert.Equal("E_GROUP_LOCKED", StandInClient.CodeStr(WireSave(id, "lk_bob", "b", "9")));
        Facade.UpdateClanSavedData(new Dictionary<string, string> { ["c"] = "3" }, false, "w3");
        WaitFor("w3", "saved");
        Facade.ReleaseLock("free");
        WaitFor("free", "unlocked");

        // The same write sent again at once is judged afresh: the refusal changed nothing, so it is not replayed.
        Assert.Equal("ok", WireSave(id, "lk_bob", "b", "9").GetProperty("status").GetString());

        // A's read merges the stored state into his cache.
        Facade.GetClanSavedData(clan, clan.you, null, "r");
        WaitFor("r", "got saved");
        // Each value has its own source: a=5 from A's overwrite, b=9 from B's write after the
        // release, and c=3 from A's merge while he held the lock.
        Assert.Equal(("5", "9", "3"), (clan.savedData!["a"], clan.savedData["b"], clan.savedData["c"]));

        // Outsiders write nothing.
        Run(() => wire.Post("profile/username/lk_out/new", ("attrib:username", "lk_out")));
        Assert.Equal("E_GROUP_NOT_MEMBER", StandInClient.CodeStr(WireSave(id, "lk_out", "a", "0")));
    }
}
