/*
 * Runs a backend host with several client peers against it and checks which session may read or
 * change which account, how long a session lives and where its token may appear. xUnit builds a
 * new instance for each test, so every test starts from the state InitializeAsync seeds. Tests
 * post through a StandInClient, reduce the reply to a short string with Code, and then read
 * balances, scores or database rows to see what really changed. Setting PinnedSession makes a peer
 * send that token whatever account the path names; null lifts the pin again.
 */
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Who may act for an account: two peers on loopback, each logged in as its own account, on a scripted clock. A peer
/// acts for its own account only; the other's private data is refused and left as it was, public data stays open.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class CallerSessionTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the host as its time source, so days pass only when a test calls Advance.
    /// </summary>
    readonly ManualTimeProvider clock = new(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));
    readonly BackendHost host;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit runs after the constructor and before the test.
    /// </summary>
    StandInClient ann = null!, bob = null!;

    /// <summary>
    /// A field initializer cannot read another instance field, so the host receives the clock here.
    /// </summary>
    public CallerSessionTests() { host = new BackendHost(time: clock); }

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        ann = StandInClient.For(host);
        bob = StandInClient.For(host);
        await New(ann, "s_ann");
        await New(bob, "s_bob");
        // Bob's own peer seeds his account. The 50 gold is the base of the later balances: 50 - 20
        // = 30 and 50 - 5 = 45.
        Assert.Equal("ok", Code(await bob.Post("wallet/deviceid/s_bob/credit", ("gold", "50"))));
        Assert.Equal("ok", Code(await bob.Post("scores/profile/deviceid/s_bob/set", ("x1", "7"))));
    }

    public async Task DisposeAsync()
    {
        ann.Dispose();
        bob.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Creating the account also leaves the peer holding a session for it, which is why tests can
    /// call SessionOf without a separate login.
    /// </summary>
    static async Task New(StandInClient peer, string id) =>
        Assert.Equal("ok", Code(await peer.Post("profile/deviceid/" + id + "/new", ("attrib:display_name", id))));

    /// <summary>
    /// One string covers success and refusal, so a single Assert.Equal checks either. A reply
    /// without "status" throws rather than passing as a refusal.
    /// </summary>
    static string Code(JsonElement reply) => reply.GetProperty("status").GetString() == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>What a wrong caller might change of Bob's: his wallet, attributes, scores, stored state and inbox.</summary>
    async Task<string> BobsState()
    {
        var profile = await bob.Get("profile/deviceid/s_bob");
        var storage = await bob.Get("storage/deviceid/s_bob/v1");
        // Raw JSON text is joined, so an added, removed or reordered field shows up as a change as
        // well as a new value.
        return StandInClient.Balance(profile, "gold") + "|" + profile.GetProperty("attribs").GetRawText() + "|" +
               profile.GetProperty("profile_scores").GetRawText() + "|" + storage.GetRawText();
    }

    /// <summary>
    /// Each row is a method, a path naming s_bob, and field names and values in turn, which Pairs
    /// puts together. A row must be refused both to another account and to a caller without a
    /// session, so public reads do not belong here.
    /// </summary>
    public static TheoryData<string, string, string[]> BobsRoutes => new()
    {
        { "POST", "wallet/deviceid/s_bob/debit", ["gold", "20"] },
        { "POST", "wallet/deviceid/s_bob/credit", ["gold", "1000"] },
        { "POST", "profile/deviceid/s_bob", ["attrib:display_name", "Mallory"] },
        { "POST", "scores/profile/deviceid/s_bob/set", ["x1", "9999"] },
        { "POST", "storage/deviceid/s_bob/v1", ["states", "{\"a\":\"1\"}"] },
        { "POST", "inventory/user/deviceid/s_bob/clear", [] },
        { "GET", "notifications/deviceid/s_bob", [] },
        { "GET", "activity/deviceid/s_bob/inbox", [] },
        { "GET", "chat/user/deviceid/s_bob/join", [] },
        { "POST", "profile/deviceid/s_bob/logout", [] },
    };

    /// <summary>
    /// ["gold", "20"] has length 2, giving one pair ("gold", "20"); an empty array gives none. An
    /// odd last entry would be dropped by the integer division.
    /// </summary>
    static (string, string)[] Pairs(string[] flat) => [.. Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1]))];

    static Task<JsonElement> Send(StandInClient peer, string method, string path, string[] fields) =>
        method == "POST" ? peer.Post(path, Pairs(fields)) : peer.Get(path, Pairs(fields));

    [Theory]
    [MemberData(nameof(BobsRoutes))]
    public async Task A_peer_cannot_act_for_another_account_and_a_request_without_a_session_is_refused(string method, string path, string[] fields)
    {
        // Taken before the wrong calls and compared after them, so a call that answers with a
        // refusal but still writes fails the test.
        var before = await BobsState();
        // Ann's own session, sent on a request that names Bob.
        ann.PinnedSession = ann.SessionOf("deviceid", "s_ann");
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await Send(ann, method, path, fields)));
        // This peer has never logged in, so it first sends no session and then an invented one;
        // both must get the same code.
        using var stranger = StandInClient.For(host);
        Assert.Equal("E_NOT_LOGGED_IN", Code(await Send(stranger, method, path, fields)));
        stranger.PinnedSession = "not-a-session";
        Assert.Equal("E_NOT_LOGGED_IN", Code(await Send(stranger, method, path, fields)));
        Assert.Equal(before, await BobsState());
    }

    [Fact]
    public async Task Public_reads_stay_open_and_the_own_account_acts()
    {
        using var stranger = StandInClient.For(host);
        // The balance is part of the public profile, so even a caller without a session sees the
        // 50 gold.
        Assert.Equal(50, StandInClient.Balance(await stranger.Get("profile/deviceid/s_bob"), "gold"));
        Assert.Equal("ok", Code(await stranger.Get("scores/profile/deviceid/s_bob")));
        Assert.Equal("ok", Code(await stranger.Get("groups/clan/list")));
        Assert.Equal("ok", Code(await bob.Post("wallet/deviceid/s_bob/debit", ("gold", "20"))));
        Assert.Equal(30, StandInClient.Balance(await bob.Get("profile/deviceid/s_bob"), "gold"));
    }

    [Fact]
    public async Task A_repeat_by_another_caller_is_judged_afresh_not_answered_from_the_first_callers_reply()
    {
        Assert.Equal("ok", Code(await bob.Post("wallet/deviceid/s_bob/debit", ("gold", "5"))));
        ann.PinnedSession = ann.SessionOf("deviceid", "s_ann");
        // Path and fields equal Bob's debit exactly, so a stored reply matched on the request
        // alone would answer "ok" here. The balance of 45 shows that the debit ran once.
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await ann.Post("wallet/deviceid/s_bob/debit", ("gold", "5"))));
        Assert.Equal(45, StandInClient.Balance(await bob.Get("profile/deviceid/s_bob"), "gold"));
    }

    [Fact]
    public async Task A_logged_out_session_is_refused_and_a_new_login_gives_a_fresh_one()
    {
        // Read before the logout so that the ended token can be sent again afterwards.
        var old = bob.SessionOf("deviceid", "s_bob")!;
        Assert.Equal("ok", Code(await bob.Post("profile/deviceid/s_bob/logout")));
        bob.PinnedSession = old;
        Assert.Equal("E_NOT_LOGGED_IN", Code(await bob.Get("activity/deviceid/s_bob/inbox")));
        // With the pin left on, the last read would still send the ended session.
        bob.PinnedSession = null;
        // The same login twice, within the repeat window: two sessions, each its own.
        var first = (await bob.Login("deviceid", "s_bob")).GetProperty(Callers.AnswerField).GetString();
        var second = (await bob.Login("deviceid", "s_bob")).GetProperty(Callers.AnswerField).GetString();
        Assert.NotEqual(old, first);
        Assert.NotEqual(first, second);
        Assert.Equal("ok", Code(await bob.Get("activity/deviceid/s_bob/inbox")));
    }

    [Fact]
    public async Task A_session_ends_thirty_days_after_its_last_use()
    {
        // Each accepted call restarts the thirty days. The second read comes 58 days after the
        // login but only 29 after the first read, so it passes; exactly 30 idle days are already
        // too many.
        clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal("ok", Code(await bob.Get("activity/deviceid/s_bob/inbox")));
        clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal("ok", Code(await bob.Get("activity/deviceid/s_bob/inbox")));
        clock.Advance(TimeSpan.FromDays(30));
        Assert.Equal("E_NOT_LOGGED_IN", Code(await bob.Get("activity/deviceid/s_bob/inbox")));
    }

    [Fact]
    public async Task No_session_token_reaches_the_request_log()
    {
        // One read and one write put requests of both kinds in the log.
        await bob.Get("wallet/deviceid/s_bob");
        await bob.Post("wallet/deviceid/s_bob/debit", ("gold", "1"));
        var tokens = new[] { ann.SessionOf("deviceid", "s_ann")!, bob.SessionOf("deviceid", "s_bob")! };
        var entries = host.Requests.Entries;
        // Without this, an empty log would let the loops below pass without checking anything.
        Assert.NotEmpty(entries);
        foreach (var e in entries)
            foreach (var t in tokens)
                Assert.DoesNotContain(t, e.Path + "?" + e.Query, StringComparison.Ordinal);
        // The database keeps digests only.
        var stored = await host.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT token_hash FROM caller_sessions").Select(r => (string)r[0]!).ToList());
        // One row for each account that InitializeAsync created.
        Assert.Equal(2, stored.Count);
        Assert.DoesNotContain(stored, tokens.Contains);
    }

    [Fact]
    public async Task Clan_scores_in_the_owners_name_change_only_by_the_owner_other_members_read_them_with_plus_zero()
    {
        // Creating the clan makes Ann its owner, and open membership lets Bob join by himself.
        var created = await ann.Post("groups/clan/user/deviceid/s_ann/new", ("name", "Scorekeep"), ("membership", "open"));
        var clan = created.GetProperty("clan").GetProperty("id").GetString()!;
        Assert.Equal("ok", Code(await bob.Post("groups/clan/" + clan + "/user/deviceid/s_bob/join")));
        string inAnns = "scores/groups/clan/" + clan + "/user/deviceid/s_ann";
        // A clan that has no x1 yet reads as 0.
        async Task<double> X1() =>
            (await ann.Get(inAnns)).GetProperty("profile_scores").TryGetProperty("x1", out var v) ? v.GetDouble() : 0;

        Assert.Equal("ok", Code(await ann.Post(inAnns + "/set", ("x1", "+5"))));
        Assert.Equal(5, await X1());
        // Bob, a member, in the owner's name: "+5" and a plain value are refused, "+0" answers the scores.
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await bob.Post(inAnns + "/set", ("x1", "+5"))));
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await bob.Post(inAnns + "/set", ("x1", "0"))));
        // The harmless "+0" does not carry the "-2" through: one changing field refuses the whole
        // post.
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await bob.Post(inAnns + "/set", ("hp", "+0"), ("x1", "-2"))));
        var read = await bob.Post(inAnns + "/set", ("hp", "+0"));
        Assert.Equal("ok", Code(read));
        Assert.Equal(5, read.GetProperty("profile_scores").GetProperty("x1").GetDouble());
        Assert.Equal("ok", Code(await bob.Get(inAnns)));
        Assert.Equal(5, await X1());
        // In his own name a member changes them; in another member's name he cannot even read.
        Assert.Equal("ok", Code(await bob.Post("scores/groups/clan/" + clan + "/user/deviceid/s_bob/set", ("x1", "+1"))));
        // The score belongs to the clan, not to the member: Bob's "+1" under his own name raises
        // what Ann's path reads from 5 to 6.
        Assert.Equal(6, await X1());
        // The next path names Bob, so Ann's session has to be pinned to be the one sent.
        ann.PinnedSession = ann.SessionOf("deviceid", "s_ann");
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await ann.Post("scores/groups/clan/" + clan + "/user/deviceid/s_bob/set", ("x1", "+0"))));
        // A non-member reads nothing in the owner's name.
        using var carl = StandInClient.For(host);
        // Carl has a valid session, so his refusal below is about membership and has its own code.
        await New(carl, "s_carl");
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await carl.Post(inAnns + "/set", ("hp", "+0"))));
    }

    [Fact]
    public async Task A_message_goes_only_to_the_sender_himself_his_friends_and_his_clan_mates()
    {
        using var carl = StandInClient.For(host);
        await New(carl, "s_carl");
        ann.PinnedSession = ann.SessionOf("deviceid", "s_ann");
        // Each post its own text: the same post again within the repeat window would be answered as a retry.
        int sent = 0;
        async Task<string> Write(string to) => Code(await ann.Post("notifications/deviceid/" + to + "/post", ("msg", "hello there " + ++sent)));
        // Counts rows in the database, so no recipient's session is needed, and matches the text
        // so that other notifications are left out.
        async Task<long> Box(string to) => await host.Nimbrel.Database.RunAsync(tx =>
            tx.Long("SELECT COUNT(*) FROM notifications WHERE account_id = @p0 AND body LIKE '%hello there%'", Accounts.Find(tx, "deviceid", to)) ?? 0);

        // Strangers: refused, and nothing lands in their boxes.
        Assert.Equal("E_NOT_A_CONTACT", await Write("s_bob"));
        Assert.Equal("E_NOT_A_CONTACT", await Write("s_carl"));
        Assert.Equal((0, 0), (await Box("s_bob"), await Box("s_carl")));
        Assert.Equal("ok", await Write("s_ann"));

        // Bob becomes a friend, Carl a clan mate: both reachable; once Carl leaves the clan he is a stranger again.
        await host.Nimbrel.Database.RunAsync(tx =>
        {
            long a = Accounts.Find(tx, "deviceid", "s_ann"), b = Accounts.Find(tx, "deviceid", "s_bob");
            // Friendship is stored as two rows, one in each direction.
            tx.Execute("INSERT INTO friend_edges (a, b) VALUES (@p0, @p1), (@p1, @p0)", a, b);
            return 0;
        });
        // The pin is lifted while Ann acts on her own path and set again before Write, whose paths
        // name the recipient.
        ann.PinnedSession = null;
        var clan = (await ann.Post("groups/clan/user/deviceid/s_ann/new", ("name", "Postkeep"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        Assert.Equal("ok", Code(await carl.Post("groups/clan/" + clan + "/user/deviceid/s_carl/join")));
        ann.PinnedSession = ann.SessionOf("deviceid", "s_ann");
        Assert.Equal("ok", await Write("s_bob"));
        Assert.Equal("ok", await Write("s_carl"));
        Assert.Equal((1, 1), (await Box("s_bob"), await Box("s_carl")));
        Assert.Equal("ok", Code(await carl.Post("groups/clan/" + clan + "/user/deviceid/s_carl/leave")));
        Assert.Equal("E_NOT_A_CONTACT", await Write("s_carl"));
        // Leaving the clan stops new messages but keeps the one already delivered.
        Assert.Equal(1, await Box("s_carl"));
    }

    [Fact]
    public async Task Sessions_outlive_a_restart_of_the_stand_in_on_its_saved_database_and_a_logout_still_ends_them()
    {
        // A folder of its own keeps runs from sharing a database.
        var folder = Path.Combine(Path.GetTempPath(), "qv-sessions-" + Guid.NewGuid().ToString("N"));
        var options = new NimbrelOptions { DatabasePath = Path.Combine(folder, "nimbrel.db") };
        string token;
        try
        {
            // The block disposes the first host before the second opens the same database file.
            await using (var first = new BackendHost(nimbrel: options))
            {
                await first.StartAsync();
                using var peer = StandInClient.For(first);
                await New(peer, "r_ann");
                token = peer.LastSession!;
            }
            await using var second = new BackendHost(nimbrel: options);
            await second.StartAsync();
            using var again = StandInClient.For(second);
            // This peer never logged in, so only the session kept in the database can make the
            // token valid.
            again.PinnedSession = token;
            Assert.Equal("ok", Code(await again.Post("wallet/deviceid/r_ann/credit", ("gold", "3"))));
            Assert.Equal("ok", Code(await again.Post("profile/deviceid/r_ann/logout")));
            Assert.Equal("E_NOT_LOGGED_IN", Code(await again.Get("activity/deviceid/r_ann/inbox")));
        }
        finally
        {
            // A folder that cannot be deleted for an IOException must not fail the test or hide
            // its result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
