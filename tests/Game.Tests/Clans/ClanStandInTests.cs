/*
 * Drives clan rules over raw HTTP against a BackendHost whose clock the tests move by hand. xUnit
 * builds a new instance for each test, so host, clock and client last for one test;
 * InitializeAsync must run before a request can be sent. Guest makes accounts, Create founds a
 * clan, As puts the acting user in the form fields and OnUser puts him in the path. Code folds a
 * reply into "ok" or its error code, which lets one comparison cover success and refusal. Later
 * moves the clock so that a repeated POST is judged afresh.
 */
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>The stand-in's clans over raw HTTP: the rules it enforces whatever a client sends, on a scripted clock.</summary>
[Trait("Category", "Clans")]
public sealed class ClanStandInTests : IAsyncLifetime
{
    /// <summary>
    /// Time stands at this instant until a test calls Advance, so lease ends and expiries can be
    /// asserted to the exact second instead of within a tolerance.
    /// </summary>
    readonly ManualTimeProvider clock = new(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero));
    readonly BackendHost host;
    /// <summary>
    /// Null until InitializeAsync has started the host the client is made for; the constructor
    /// cannot make it, since starting the host is asynchronous.
    /// </summary>
    StandInClient client = null!;

    /// <summary>
    /// Field initialisers run before this body, so the clock exists by the time the host takes it.
    /// Host and tests must share this one clock, or Advance would not move the leases and expiries
    /// under test.
    /// </summary>
    public ClanStandInTests() { host = new BackendHost(time: clock); }

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        client = StandInClient.For(host);
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the host it talks to is still up.
        client.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// The id serves as device id and as display name. Roles and the owner checks read display
    /// names, so they can be compared with the very ids a test used.
    /// </summary>
    async Task Guest(string id) =>
        Assert.Equal("ok", (await client.Post("profile/guest/" + id + "/new", ("attrib:deviceid", id), ("attrib:display_name", id))).GetProperty("status").GetString());

    /// <summary>
    /// Success and refusal come out as one string, so Assert.Equal prints the actual error code
    /// when an expectation fails. A reply without a status property throws here instead of passing
    /// as some code.
    /// </summary>
    static string Code(JsonElement reply) => reply.GetProperty("status").GetString() == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>
    /// Asserts success itself, so a failed setup stops at the creation and not at some later step.
    /// The returned id is what the clan paths need; tests that expect a refused creation post
    /// directly instead.
    /// </summary>
    async Task<string> Create(string owner, params (string, string)[] attrs)
    {
        var reply = await client.Post("groups/clan/user/deviceid/" + owner + "/new", attrs);
        Assert.Equal("ok", Code(reply));
        return reply.GetProperty("clan").GetProperty("id").GetString()!;
    }

    /// <summary>
    /// Adds the acting user as mode and id ahead of the further fields, for the paths that carry no
    /// user. Compare OnUser, where the path names the user and the form holds just the extras.
    /// </summary>
    Task<JsonElement> As(string path, string actor, params (string, string)[] more) =>
        client.Post(path, [("mode", "deviceid"), ("id", actor), .. more]);

    Task<JsonElement> OnUser(string clan, string user, string action, params (string, string)[] more) =>
        client.Post("groups/clan/" + clan + "/user/deviceid/" + user + "/" + action, more);

    /// <summary>
    /// Six seconds lie beyond the span in which the server treats an identical POST as a retry.
    /// Call it between two equal POSTs whose answers should differ.
    /// </summary>
    void Later() => clock.Advance(TimeSpan.FromSeconds(6));

    /// <summary>
    /// The target goes by mode "guest" although the accounts were made by device id; the promotion
    /// of m_cid further down shows that both lead to the same account.
    /// </summary>
    static (string, string)[] Target(string user) => [("user:mode", "guest"), ("user:id", user)];

    /// <summary>
    /// Keyed by display name, so two members with one name would throw in ToDictionary. Comparing
    /// the result with a whole dictionary also catches a member too many, and takes no notice of
    /// the order in which members are listed.
    /// </summary>
    async Task<Dictionary<string, string>> Roles(string clan) =>
        (await client.Get("groups/clan/" + clan + "/members")).GetProperty("members").EnumerateArray()
        .ToDictionary(m => m.GetProperty("attribs").GetProperty("display_name").GetString()!, m => m.GetProperty("role").GetString()!);

    /// <summary>
    /// Goes from one valid creation to the refusals that lean on it, and ends with a creation by
    /// bob, which can succeed just because the refused ones left nothing behind.
    /// </summary>
    [Fact]
    public async Task Names_are_unique_a_user_has_one_clan_and_attributes_are_bounded()
    {
        foreach (var u in (string[])["n_ann", "n_bob"]) await Guest(u);
        // Three of these are attributes the server knows; min_trophies is a free one and comes
        // back as text under "attributes".
        var id = await Create("n_ann", ("name", "Ironhold"), ("membership", "closed"), ("description", "Stone first"), ("min_trophies", "400"));
        var clan = (await client.Get("groups/clan/" + id)).GetProperty("clan");
        // The founder counts as a member, hence 1, and 30 is the size the clan gets because
        // max_member_count was not sent.
        Assert.Equal(("Ironhold", "closed", 1, 30, "400"), (clan.GetProperty("name").GetString(), clan.GetProperty("membership").GetString(),
            clan.GetProperty("member_count").GetInt32(), clan.GetProperty("max_member_count").GetInt32(), clan.GetProperty("attributes").GetProperty("min_trophies").GetString()));
        Assert.Equal("n_ann", clan.GetProperty("owner").GetProperty("attribs").GetProperty("display_name").GetString());

        // A leading space and other letter case do not make a new name: " IRONHOLD" collides with
        // "Ironhold".
        var taken = await client.Post("groups/clan/user/deviceid/n_bob/new", ("name", " IRONHOLD"));
        Assert.Equal("E_GROUP_NAME_EXISTS", Code(taken));
        // The name is free here, so the refusal can come just from ann already having a clan.
        Assert.Equal("E_GROUP_ALREADY_MEMBER", Code(await client.Post("groups/clan/user/deviceid/n_ann/new", ("name", "Second Home"))));

        (string Field, string Value)[] bad = [("name", "ab"), ("name", new string('x', 31)), ("membership", "secret"), ("max_member_count", "99"),
            ("max_member_count", "-1"), ("description", new string('d', 501)), (new string('k', 101), "v"), ("image_url", "javascript:alert(1)")];
        // One bad field per round. The lengths are 31 for a name, 501 for a description and 101
        // for a key; for the overlong key, the key itself is what the error must report.
        foreach (var (field, value) in bad)
        {
            // A bad name is sent alone, while another bad field travels with the valid name
            // "Bobs". That way one field per request is at fault, and the "attr" named in the
            // error can be checked against it.
            var reply = await client.Post("groups/clan/user/deviceid/n_bob/new", field == "name" ? [(field, value)] : [("name", "Bobs"), (field, value)]);
            Assert.Equal("E_GROUP_ATTR_VALIDATION_FAILED", Code(reply));
            Assert.Equal(field, reply.GetProperty("error").GetProperty("extra_data").GetProperty("attr").GetString());
        }
        // Nothing of the refused creations was kept: bob is clanless and the name is still free.
        await Create("n_bob", ("name", "Bobs"));
    }

    /// <summary>
    /// Plain concatenation without escaping, so ids must hold no quotes or backslashes. No ids at
    /// all gives "[]".
    /// </summary>
    static string Users(params string[] ids) => "[" + string.Join(",", ids.Select(i => "{\"mode\":\"deviceid\",\"id\":\"" + i + "\"}")) + "]";

    /// <summary>The kinds and custom parts of the account's undelivered notifications, oldest first.</summary>
    async Task<List<(string Kind, JsonElement Custom)>> Box(string user) =>
        (await client.Get("notifications/deviceid/" + user)).GetProperty("notifications").GetProperty("msgs").EnumerateArray()
        .Select(m => (m.GetProperty("msg").GetString()!, m.TryGetProperty("custom", out var c) ? c : default)).ToList();

    async Task<List<JsonElement>> Invites(string user) =>
        [.. (await client.Get("groups/clan/user/deviceid/" + user + "/invites")).GetProperty("clan_invites").EnumerateArray()];

    /// <summary>
    /// Follows one invitation through its life: refused askers and malformed lists, delivery,
    /// listing, use, reuse after leaving, and expiry. The steps build on each other's state, so
    /// their order matters, as do the clock steps between equal POSTs.
    /// </summary>
    [Fact]
    public async Task Leaders_invite_the_invitee_is_told_reads_only_his_own_and_joins_by_his_invite_once()
    {
        foreach (var u in (string[])["v_ann", "v_bob", "v_cid", "v_dan"]) await Guest(u);
        var few = await Create("v_ann", ("name", "The Invited Few"), ("membership", "invite"));
        Assert.Equal("E_GROUP_INVITE_ONLY", Code(await OnUser(few, "v_bob", "join")));

        // An unknown invitee refuses the whole call: nobody is asked.
        Assert.Equal("E_NO_PROFILE", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", Users("v_bob", "v_nobody")))));
        // Bob exists and is named before the unknown user, so an empty list shows that the server
        // checks the whole list before it writes the first invitation.
        Assert.Empty(await Invites("v_bob"));
        // An object where a list is expected is a bad request, and so is the list of 51 entries
        // after it.
        Assert.Equal("E_BAD_REQUEST", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", "{\"mode\":1}"))));
        Assert.Equal("E_BAD_REQUEST", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", Users([.. Enumerable.Range(0, 51).Select(i => "v_bob")])))));
        Later();

        // The owner asks two; each is told, with the invitation and its clan; the owner himself is passed over.
        Assert.Equal("ok", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", Users("v_bob", "v_cid", "v_ann")))));
        // Assert.Single with a filter demands exactly one clan_invite but lets notifications of
        // other kinds lie in the box.
        var told = Assert.Single(await Box("v_bob"), m => m.Kind == "clan_invite").Custom;
        Assert.Equal(few, told.GetProperty("clan").GetProperty("id").GetString());
        Assert.Equal("The Invited Few", told.GetProperty("clan").GetProperty("name").GetString());
        var bobInvite = told.GetProperty("invite").GetProperty("id").GetString()!;
        Assert.False(string.IsNullOrEmpty(told.GetProperty("invite").GetProperty("sent_time").GetString()));
        Assert.False(string.IsNullOrEmpty(told.GetProperty("invite").GetProperty("expiry_time").GetString()));
        Assert.DoesNotContain(await Box("v_ann"), m => m.Kind == "clan_invite");
        // Asking again while the invitation is open tells nobody a second time.
        Later();
        Assert.Equal("ok", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", Users("v_bob")))));
        Assert.Single(await Box("v_bob"), m => m.Kind == "clan_invite");

        // Each reads his own invitations only.
        var listed = Assert.Single(await Invites("v_bob"));
        // The invitation named no role, so it carries "rookie", which is also the role bob holds
        // once he has joined.
        Assert.Equal((bobInvite, few, "rookie"), (listed.GetProperty("id").GetString(), listed.GetProperty("clan").GetProperty("id").GetString(), listed.GetProperty("role").GetString()));
        // Requests now go out under bob's session while the path names cid. The account check
        // answers first: neither the list nor the join gets as far as the invitation.
        client.PinnedSession = client.SessionOf("deviceid", "v_bob");
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await client.Get("groups/clan/user/deviceid/v_cid/invites")));
        // Nor does another's invitation open the door.
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await OnUser(few, "v_cid", "join", ("invite_id", bobInvite))));
        client.PinnedSession = null;
        // Without the pinned session the same join passes the account check and fails on the
        // invitation itself, which was made out to bob and not to cid.
        Assert.Equal("E_GROUP_INVITE_NOT_FOUND", Code(await OnUser(few, "v_cid", "join", ("invite_id", bobInvite))));

        // Bob joins by his: a rookie, the story names who asked him, and the invitation is spent.
        Assert.Equal("ok", Code(await OnUser(few, "v_bob", "join", ("invite_id", bobInvite))));
        Assert.Equal(new Dictionary<string, string> { ["v_ann"] = "owner", ["v_bob"] = "rookie" }, await Roles(few));
        Assert.Empty(await Invites("v_bob"));
        // The initiator of the story is the inviter, v_ann, not the member who joined.
        var joined = (await client.Get("groups/clan/" + few + "/activities")).GetProperty("activities").EnumerateArray()
            .First(a => a.GetProperty("activity_type").GetString() == "CLAN_JOINED");
        Assert.Equal("v_ann", joined.GetProperty("extra_data").GetProperty("initiator").GetProperty("id").GetString());
        Later();
        Assert.Equal("ok", Code(await OnUser(few, "v_bob", "leave")));
        // The next join repeats the earlier successful POST field for field. Inside the retry
        // window it would be answered with that old "ok" and hide that the invitation is spent.
        Later();
        Assert.Equal("E_GROUP_INVITE_NOT_FOUND", Code(await OnUser(few, "v_bob", "join", ("invite_id", bobInvite))));

        // A rookie invites nobody, nor does an outsider.
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await As("groups/clan/" + few + "/invites", "v_bob", ("users", Users("v_dan")))));
        Later();
        // This equals the earlier repeat invitation, but bob has used his and left, so a new one
        // is made; its id is read from his list because the old id no longer works.
        Assert.Equal("ok", Code(await As("groups/clan/" + few + "/invites", "v_ann", ("users", Users("v_bob")))));
        var again = Assert.Single(await Invites("v_bob")).GetProperty("id").GetString()!;
        Later();
        Assert.Equal("ok", Code(await OnUser(few, "v_bob", "join", ("invite_id", again))));
        // The same call as a few lines above, now with bob inside the clan: the refusal changes
        // from not being a member to lacking the permission.
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await As("groups/clan/" + few + "/invites", "v_bob", ("users", Users("v_dan")))));
        Assert.Empty(await Invites("v_dan"));

        // An invitation lapses after its week.
        clock.Advance(TimeSpan.FromDays(8));
        Assert.Empty(await Invites("v_cid"));
        // The notification outlives the invitation. Cid's list is already empty, yet his box still
        // holds the message, which is where the lapsed id comes from.
        Assert.Equal("E_GROUP_INVITE_NOT_FOUND", Code(await OnUser(few, "v_cid", "join", ("invite_id", Assert.Single(await Box("v_cid"), m => m.Kind == "clan_invite")
            .Custom.GetProperty("invite").GetProperty("id").GetString()!))));
    }

    /// <summary>
    /// Two clans run side by side: "Ironhold" is closed and goes through requests, promotion and
    /// transfer, while "Open Door" holds two members and ends in a forced deletion that sets bob
    /// free again.
    /// </summary>
    [Fact]
    public async Task Open_clans_take_members_at_once_closed_ones_by_request_and_roles_rule_the_answers()
    {
        foreach (var u in (string[])["m_ann", "m_bob", "m_cid", "m_dan", "m_eve"]) await Guest(u);
        var iron = await Create("m_ann", ("name", "Ironhold"), ("membership", "closed"));
        // No membership is sent, and the joins below show that such a clan is open. With a limit
        // of 2, dan and bob fill it and eve is the third.
        var open = await Create("m_dan", ("name", "Open Door"), ("max_member_count", "2"));

        Assert.Equal("ok", Code(await OnUser(open, "m_bob", "join")));
        Assert.Equal("E_GROUP_FULL", Code(await OnUser(open, "m_eve", "join")));
        Assert.Equal("E_GROUP_ALREADY_MEMBER", Code(await OnUser(iron, "m_bob", "join")));
        // Eve is clanless, so what is refused is the role she asks for: a joiner cannot make
        // himself co-leader.
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await OnUser(iron, "m_eve", "join", ("role", "co_leader"))));

        // On a closed clan a join files a request and returns its id; the member list below still
        // holds the owner alone.
        var asked = await OnUser(iron, "m_cid", "join");
        var requestId = asked.GetProperty("membership_request_id").GetString()!;
        // Asking again answers the open request, not a second one.
        Assert.Equal(requestId, (await OnUser(iron, "m_cid", "join")).GetProperty("membership_request_id").GetString());
        Assert.Equal(["m_ann"], (await Roles(iron)).Keys);

        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await client.Get("groups/clan/" + iron + "/membership/requests", ("mode", "deviceid"), ("id", "m_eve"))));
        var listed = Assert.Single((await client.Get("groups/clan/" + iron + "/membership/requests", ("mode", "deviceid"), ("id", "m_ann")))
            .GetProperty("membership_requests").EnumerateArray());
        Assert.Equal(requestId, listed.GetProperty("request_id").GetString());

        // One known and one unknown id in the same answer. The known one is carried out and the
        // unknown one comes back under failed_requests, unlike the invitation call, where one bad
        // entry refuses everything.
        var answered = await As("groups/clan/" + iron + "/membership/requests", "m_ann",
            ("requests", "[{\"accept\":true,\"request_ids\":[\"" + requestId + "\",\"" + new string('0', 32) + "\"]}]"));
        var failed = Assert.Single(answered.GetProperty("failed_requests").EnumerateArray());
        Assert.Equal(new string('0', 32), failed.GetProperty("request_id").GetString());
        Assert.Equal(new Dictionary<string, string> { ["m_ann"] = "owner", ["m_cid"] = "rookie" }, await Roles(iron));

        // A rookie promotes nobody; the owner cannot leave before a transfer.
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await As("groups/clan/" + iron + "/deviceid/m_cid/promote", "m_cid", [.. Target("m_ann"), ("target_role", "member")])));
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await client.Post("groups/clan/" + iron + "/deviceid/m_cid/promote", [.. Target("m_ann"), ("target_role", "member")])));
        Assert.Equal("E_GROUP_OWNER_CANNOT_LEAVE", Code(await OnUser(iron, "m_ann", "leave")));
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await As("groups/clan/" + iron + "/delete", "m_cid")));

        Assert.Equal("ok", Code(await client.Post("groups/clan/" + iron + "/deviceid/m_ann/promote", [.. Target("m_cid"), ("target_role", "co_leader")])));
        // Cid is already co_leader, so a demotion to co_leader is no step down and is answered as
        // a bad request.
        Assert.Equal("E_BAD_REQUEST", Code(await client.Post("groups/clan/" + iron + "/deviceid/m_ann/demote", [.. Target("m_cid"), ("target_role", "co_leader")])));
        // After the transfer ann is no longer the owner, which is what lets her leave below
        // although the same request was refused before.
        var moved = await client.Post("groups/clan/" + iron + "/deviceid/m_ann/ownership/transfer", [.. Target("m_cid"), ("new_role", "member")]);
        Assert.Equal("m_cid", moved.GetProperty("clan").GetProperty("owner").GetProperty("attribs").GetProperty("display_name").GetString());
        // A POST repeated inside the stand-in's window is a retry answered from its first reply: step past it.
        Later();
        Assert.Equal("ok", Code(await OnUser(iron, "m_ann", "leave")));
        Later();
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await OnUser(iron, "m_ann", "leave")));
        Assert.Equal(new Dictionary<string, string> { ["m_cid"] = "owner" }, await Roles(iron));

        // Admins are changed by promotion; the ambiguous admins request is refused.
        Assert.Equal("E_NOT_SUPPORTED", Code(await As("groups/clan/" + iron + "/admins", "m_cid", ("users", "[]"))));
        // Bob is still a member, so deletion needs force; after it the clan's own address answers
        // not found.
        Assert.Equal("E_GROUP_NOT_EMPTY", Code(await As("groups/clan/" + open + "/delete", "m_dan")));
        Assert.Equal("ok", Code(await As("groups/clan/" + open + "/delete", "m_dan", ("force", "1"))));
        Assert.Equal("E_GROUP_NOT_FOUND", Code(await client.Get("groups/clan/" + open)));
        Later();
        // The same join was refused earlier because bob belonged to the other clan, and its
        // deletion has released him. Ironhold is still closed, so "ok" means that his request was
        // taken, not that he is a member.
        Assert.Equal("ok", Code(await OnUser(iron, "m_bob", "join")));
    }

    /// <summary>
    /// Times below are seconds after the first grant, T. The lease runs to T+30 and is held against
    /// others until T+40; the renewal at T+39 moves these to T+44 and T+54.
    /// </summary>
    [Fact]
    public async Task The_lock_has_one_holder_and_lapses_ten_seconds_after_its_end()
    {
        foreach (var u in (string[])["l_ann", "l_bob", "l_out"]) await Guest(u);
        var id = await Create("l_ann", ("name", "Lockstep"));
        Assert.Equal("ok", Code(await OnUser(id, "l_bob", "join")));

        var granted = (await client.Get("groups/clan/" + id + "/user/deviceid/l_ann/lock", ("timeout", "30"))).GetProperty("lock_time");
        // Reading the clock after the reply is exact, because it moves just when the test advances
        // it.
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal((now, now + 30, 30L, now), (granted.GetProperty("start_time").GetInt64(), granted.GetProperty("end_time").GetInt64(),
            granted.GetProperty("remaining_time").GetInt64(), granted.GetProperty("current_time").GetInt64()));

        async Task<JsonElement> BobLocks() => await client.Get("groups/clan/" + id + "/user/deviceid/l_bob/lock", ("timeout", "30"));
        var refused = await BobLocks();
        Assert.Equal("E_GROUP_LOCKED", Code(refused));
        var extra = refused.GetProperty("error").GetProperty("extra_data");
        // A refused member is told 40, the 30 seconds of the lease plus 10 of grace, while the
        // holder was told 30.
        Assert.Equal(40, extra.GetProperty("remaining_time").GetInt64());
        // The refusal names the holder and his lease, so the refused member can say who holds it and for how long.
        Assert.Equal("l_ann", extra.GetProperty("cur_owner").GetProperty("username").GetString());
        // The end time stays at T+30 and leaves the grace out; the remaining time counts it. The
        // two numbers therefore do not add up on purpose.
        Assert.Equal((now + 30, 40L), (extra.GetProperty("lock_time").GetProperty("end_time").GetInt64(), extra.GetProperty("lock_time").GetProperty("remaining_time").GetInt64()));
        Assert.Equal("E_GROUP_LOCKED", Code(await client.Get("groups/clan/" + id + "/user/deviceid/l_bob/unlock")));
        // Writing existingEventsData requires holding the lock; being a member is not enough.
        Assert.Equal("E_GROUP_LOCKED", Code(await As("groups/clan/" + id, "l_bob", ("existingEventsData", "{}"))));
        Assert.Equal("E_GROUP_NOT_MEMBER", Code(await client.Get("groups/clan/" + id + "/user/deviceid/l_out/lock")));

        // T+39, one second before the grace runs out, so bob is still refused and ann can still
        // renew.
        clock.Advance(TimeSpan.FromSeconds(39));
        Assert.Equal("E_GROUP_LOCKED", Code(await BobLocks()));
        // The holder renews within the grace: the start stays.
        var renewed = (await client.Get("groups/clan/" + id + "/user/deviceid/l_ann/lock", ("timeout", "5"))).GetProperty("lock_time");
        // The new end counts from the renewal, 39 + 5 = 44, while the start remains T.
        Assert.Equal((now, now + 44), (renewed.GetProperty("start_time").GetInt64(), renewed.GetProperty("end_time").GetInt64()));
        // 39 + 14 = 53, still inside the renewed grace; one more second reaches T+54 and frees the
        // lock, which is bob's start time below.
        clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal("E_GROUP_LOCKED", Code(await BobLocks()));
        clock.Advance(TimeSpan.FromSeconds(1));
        var bobs = (await BobLocks()).GetProperty("lock_time");
        Assert.Equal(now + 54, bobs.GetProperty("start_time").GetInt64());
        Assert.Equal("ok", Code(await As("groups/clan/" + id, "l_bob", ("existingEventsData", "{\"b\":2}"))));
        Assert.Equal("E_GROUP_LOCKED", Code(await As("groups/clan/" + id, "l_ann", ("existingEventsData", "{}"))));
        // Other attributes stay the leaders' to change.
        Assert.Equal("E_GROUP_PERMISSION_DENIED", Code(await As("groups/clan/" + id, "l_bob", ("motto", "x"))));

        // Unlocking is idempotent for the holder, and frees the lock for the other member.
        Assert.Equal("ok", Code(await client.Get("groups/clan/" + id + "/user/deviceid/l_bob/unlock")));
        Assert.Equal("ok", Code(await client.Get("groups/clan/" + id + "/user/deviceid/l_bob/unlock")));
        Assert.Equal("ok", Code(await client.Get("groups/clan/" + id + "/user/deviceid/l_ann/lock")));
        Assert.Equal("ok", Code(await As("groups/clan/" + id, "l_ann", ("existingEventsData", "{\"a\":1}"))));
    }

    /// <summary>
    /// Three clans differ in name, membership and trophies, so that each query below picks a
    /// different subset of them.
    /// </summary>
    [Fact]
    public async Task Search_reads_the_queries_and_counts_every_hit()
    {
        foreach (var u in (string[])["s_a", "s_b", "s_c"]) await Guest(u);
        await Create("s_a", ("name", "Iron Wolves"), ("min_trophies", "500"));
        await Create("s_b", ("name", "Ironbark"), ("membership", "closed"), ("min_trophies", "100"));
        await Create("s_c", ("name", "Ash Guard"));
        // Keeps the order of the reply, so the expected arrays below check order as well as
        // content.
        async Task<string[]> Names(params (string, string)[] fields)
        {
            var reply = await client.Post("groups/clan/search", fields);
            return reply.GetProperty("clans").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToArray();
        }
        Assert.Equal(["Iron Wolves", "Ironbark"], await Names(("query", "name~=IRON")));
        // Two query fields narrow each other: both clans match the name, and one of them is
        // closed.
        Assert.Equal(["Ironbark"], await Names(("query", "name~=iron"), ("query", "membership=closed")));
        // Of 500 and 100 just the first reaches 200, and "Ash Guard", which has no min_trophies,
        // is no hit either.
        Assert.Equal(["Iron Wolves"], await Names(("query", "min_trophies>=200")));
        Assert.Equal(["Ash Guard"], await Names(("query", "name=ash guard")));
        // Two names contain an i. Starting at 1 with a limit of 1 returns one clan, while
        // total_count still says 2, as it is taken before the page is cut.
        var page = await client.Post("groups/clan/search", ("query", "name~=i"), ("start", "1"), ("limit", "1"));
        Assert.Equal((1, 2L), (page.GetProperty("clans").GetArrayLength(), page.GetProperty("total_count").GetInt64()));
        // A query without an operator is refused and not read as a search for the word.
        Assert.Equal("E_BAD_REQUEST", Code(await client.Post("groups/clan/search", ("query", "nonsense"))));
    }
}
