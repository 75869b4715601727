/*
 * Checks what the group calls put on the wire and how answers turn into events, without a server.
 * One path builds a request through GroupCallRequest and reads it with Fields, sending nothing.
 * The other calls the manager, aliased GM, lets Send step frames until the scripted transport has
 * seen the request and its answer is taken in, and looks at what the hub events carried.
 * Transport, NBManager, time scale, poll and hub events are static, so what a test changes there
 * must be put back or it leaks into the next test.
 */
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Tests.Support;
using ClanHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;
using Hubs = Qorvanguard.Game.Backend.Nimbrel.Events.Groups;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>The group requests' fields, checks and reply readers, with no server: a scripted transport answers or records.</summary>
[Trait("Category", "Clans")]
public sealed class GroupRequestFieldTests : HeadlessTest
{
    const string Digits = "123456789abc4def8123456789abcdef";
    /// <summary>
    /// Captured by the field initialiser, before the constructor body swaps in the scripted
    /// transport; Dispose puts it back.
    /// </summary>
    readonly IWebTransport transport = WebRequest.Transport;
    readonly ScriptedTransport scripted;
    /// <summary>
    /// The transport's lambda reads this field at the time of each answer, so a test can set it
    /// after construction, as long as it does so before sending.
    /// </summary>
    string reply = "{\"status\":\"ok\"}";
    readonly NBClan clan = new(Digits);
    readonly NBUser ann = new("deviceid", "ann");

    public GroupRequestFieldTests()
    {
        // The manager is static and may be left over from another test, so it is reset before a
        // new one is added.
        NBManager.ResetForTests();
        var m = new GameObject("NBManager").AddComponent<NBManager>();
        m.app_id = "app";
        m.secret_key = "secret";
        // App id and secret are in place before this first frame runs.
        Host.Step(0.01f);
        scripted = new ScriptedTransport(_ => ScriptedTransport.Ok(reply));
        WebRequest.Transport = scripted;
    }

    public override void Dispose()
    {
        // Undone ahead of the base class, whose Dispose comes last.
        WebRequest.Transport = transport;
        NBManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The field list is empty until BuildFields runs. A key with several values yields one pair
    /// per value, side by side, so repeated queries can be compared. The secret key is left out
    /// because it says nothing about the call under test.
    /// </summary>
    static List<(string, string)> Fields(DeferredFieldsRequest r)
    {
        r.BuildFields();
        return r.Fields.Where(f => f.Key != "secret_key").SelectMany(f => f.Value.Select(v => (f.Key, v))).ToList();
    }

    /// <summary>
    /// Sends the request, steps until its routine ends, and gives the requests the transport saw: the transport sees
    /// a request on a pool thread (a loaded machine may start it frames late), then ten frames take its answer in.
    /// A call that must send nothing waits for nothing.
    /// </summary>
    IReadOnlyList<WebRequestData> Send(Action send, bool sends = true)
    {
        // Counting first lets a test call Send repeatedly and get back just the requests of this
        // call.
        int before = scripted.Sent.Count;
        send();
        Host.Step(1f / 30f);
        if (sends) AwaitSent(() => scripted.Sent.Count > before, "the request");
        // The answer is taken in on frames but produced on another thread; the short sleep gives
        // that thread time between frames. These frames run even when nothing is sent, so that
        // failure events can still be raised.
        for (int i = 0; i < 10; i++) { Host.Step(1f / 30f); Thread.Sleep(1); }
        return scripted.Sent.Skip(before).ToList();
    }

    /// <summary>
    /// What matters is how the value starts: "&gt;=5" brings its own operator and is appended as it
    /// stands, while "a=b" has its sign in the middle and still gets one, giving note=a=b.
    /// </summary>
    [Theory]
    [InlineData("name", "wolves", "name=wolves")]
    [InlineData("level", ">=5", "level>=5")]
    [InlineData("name", "~=wol", "name~=wol")]
    [InlineData("trophies", "<300", "trophies<300")]
    [InlineData("membership", "=open", "membership=open")]
    [InlineData("note", "a=b", "note=a=b")]
    public void A_query_is_key_and_value_with_an_equals_unless_the_value_starts_with_an_operator(string key, string value, string query) =>
        Assert.Equal(query, GroupCallRequest.Query(key, value));

    [Fact]
    public void Search_attribute_and_delete_fields()
    {
        var search = GroupCallRequest.ClanSearch([new("name", "wolves"), new("level", ">=5")], 20, null, null);
        // A limit of null sends no field at all, which leaves the page size to the service.
        Assert.Equal([("query", "name=wolves"), ("query", "level>=5"), ("start", "20")], Fields(search));
        Assert.Equal(("limit", "5"), Fields(GroupCallRequest.ClanSearch(null, 0, 5, null))[^1]);

        // Covers each kind of value and one name given twice, to fix how they become text.
        var attrs = new List<KeyValuePair<string, object?>>
        {
            new("name", "Ironhold"), new("min_trophies", 400L), new("ratio", 2.5), new("open", true),
            new("crest", new Dictionary<string, object?> { ["c"] = "red" }), new("gone", null), new("name", "again"),
        };
        // Values are grouped by key, so "again" moves up next to "Ironhold". Booleans are lower
        // case, the map becomes JSON and null becomes the word null rather than being dropped.
        Assert.Equal([("name", "Ironhold"), ("name", "again"), ("min_trophies", "400"), ("ratio", "2.5"), ("open", "true"), ("crest", "{\"c\":\"red\"}"), ("gone", "null")],
            Fields(GroupCallRequest.NewClan(ann, attrs, null)));
        Assert.Equal([("mode", "deviceid"), ("id", "ann"), ("replace_attrs", "1")], Fields(GroupCallRequest.ClanUpdate(clan, ann, null, true, null)));
        // An unforced delete leaves the field out instead of sending a 0.
        Assert.Equal([("mode", "deviceid"), ("id", "ann")], Fields(GroupCallRequest.ClanDelete(clan, ann, false, null)));
        Assert.Equal(("force", "1"), Fields(GroupCallRequest.ClanDelete(clan, ann, true, null))[^1]);
        // Thrown while the request is being made, before its fields are built.
        Assert.Equal("user object is null?", Assert.Throws<ArgumentException>(() => GroupCallRequest.ClanDelete(clan, null, false, null)).Message);
    }

    /// <summary>
    /// Pairs the id and role a caller may pass with the fields that should go out. Differently
    /// written ids are all sent as the 32 digits, and a role goes out independently of the
    /// invitation.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("12345678-9ABC-4DEF-8123-456789ABCDEF", "", "invite_id=" + Digits)]
    [InlineData("{12345678-9abc-4def-8123-456789abcdef}", "member", "invite_id=" + Digits + "|role=member")]
    [InlineData(Digits, "", "invite_id=" + Digits)]
    [InlineData("00000000-0000-0000-0000-000000000000", "rookie", "role=rookie")]
    public void A_join_sends_an_invite_id_only_when_one_is_given_and_not_all_zero(string invite, string role, string fields)
    {
        var sent = Fields(GroupCallRequest.ClanJoin(clan, ann, invite, role, null));
        Assert.Equal(fields, string.Join("|", sent.Select(f => f.Item1 + "=" + f.Item2)));
        // Clan and user are part of the address, which is why they do not show among the fields.
        Assert.EndsWith("groups/clan/" + Digits + "/user/deviceid/ann/join", GroupCallRequest.ClanJoin(clan, ann, invite, role, null).FullUrl());
    }

    [Fact]
    public void An_invite_id_that_is_no_id_is_the_callers_error()
    {
        // The id is parsed inside the call itself, so the caller gets an exception and no failure
        // event, and nothing reaches the transport.
        Assert.Throws<FormatException>(() => GM.JoinClan(clan, ann, "0x{1,2}", null, null));
        Assert.Empty(scripted.Sent);
    }

    /// <summary>
    /// A request with nothing but its id, which is all that the answer text and the matching of
    /// failed requests look at.
    /// </summary>
    static NBClanMembershipRequest Ask(string id) => new(NBUserGroup.ParseId(id), null, null, false, null);

    [Fact]
    public void Membership_answers_list_the_accepted_then_the_rejected_ids()
    {
        var one = Ask(Digits);
        var two = Ask("0123456789abcdef0123456789abcdef");
        // A side that is null or empty adds no group, so two such sides give an empty list and not
        // two groups without ids.
        Assert.Equal("[]", GroupCallRequest.RequestsText(null, []));
        Assert.Equal("[{\"accept\":true,\"request_ids\":[\"" + Digits + "\"]}]", GroupCallRequest.RequestsText([one], null));
        Assert.Equal("[{\"accept\":true,\"request_ids\":[\"" + Digits + "\"]},{\"accept\":false,\"request_ids\":[\"0123456789abcdef0123456789abcdef\"]}]",
            GroupCallRequest.RequestsText([one], [two]));
        // An empty role sends no role field; a given one comes last.
        Assert.Equal(["mode", "id", "requests"], Fields(GroupCallRequest.ClanUpdateMemberships(clan, ann, "", [one], null, null)).Select(f => f.Item1));
        Assert.Equal(("role", "member"), Fields(GroupCallRequest.ClanUpdateMemberships(clan, ann, "member", [one], null, null))[^1]);
    }

    /// <summary>
    /// Five of the modes are renamed or already match; guest and steamid show that a mode without a
    /// different service name passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("deviceid", "guest")]
    [InlineData("fbid", "fb")]
    [InlineData("googleid", "google")]
    [InlineData("twitterid", "twitter")]
    [InlineData("email", "email")]
    [InlineData("username", "username")]
    [InlineData("guest", "guest")]
    [InlineData("steamid", "steamid")]
    public void A_removed_members_mode_goes_by_its_service_name(string mode, string sent) =>
        Assert.Equal([("user:mode", sent), ("user:id", "bob")], Fields(GroupCallRequest.ClanMemberRemoval(clan, ann, new NBUser(mode, "bob"), null)));

    /// <summary>
    /// The last case has two faulty maps, the second lacking its id and the third its mode. The
    /// first fault met decides the message, so the id is what is reported.
    /// </summary>
    public static TheoryData<string, string> UserLists => new()
    {
        { "[{\"mode\":\"deviceid\"}]", "id key missing" },
        { "[{\"id\":\"x\"}]", "mode key missing" },
        { "[{\"mode\":\"\",\"id\":\"x\"}]", "mode value is empty" },
        { "[{\"mode\":\"deviceid\",\"id\":\"\"}]", "id value is empty" },
        { "[{\"mode\":\"deviceid\",\"id\":\"x\"},{\"mode\":\"deviceid\"},{\"id\":\"y\"}]", "id key missing" },
    };

    [Theory]
    [MemberData(nameof(UserLists))]
    public void A_user_list_is_checked_map_by_map_before_anything_is_sent(string json, string message)
    {
        var users = System.Text.Json.JsonSerializer.Deserialize<List<Dictionary<string, string>>>(json)!;
        // The three calls take the same kind of list and must refuse it with the same words, each
        // directly to the caller.
        foreach (Action call in (Action[])[() => GM.SendClanInvites(clan, ann, users, null), () => GM.AddClanAdmins(clan, ann, users, null), () => GM.RemoveClanAdmins(clan, ann, users, null)])
            Assert.Equal(message, Assert.Throws<ArgumentException>(call).Message);
        Assert.Empty(scripted.Sent);
        // Keys beyond mode and id are no error and travel along as given.
        var fine = new List<Dictionary<string, string>> { new() { ["mode"] = "deviceid", ["id"] = "x", ["note"] = "hi" } };
        Assert.Equal(("users", "[{\"mode\":\"deviceid\",\"id\":\"x\",\"note\":\"hi\"}]"), Fields(GroupCallRequest.ClanInvites(clan, ann, fine, null))[^1]);
        // An empty list passes the check and is sent as such.
        Assert.Equal(("users", "[]"), Fields(GroupCallRequest.ClanUpdateAdmins(clan, ann, [], null))[^1]);
    }

    /// <summary>
    /// Two ways to fail: a bad target or role throws at once, whereas a bad acting user, who
    /// belongs to the address, comes back later through the failure event with the caller's tag.
    /// </summary>
    [Fact]
    public void Field_checks_throw_to_the_caller_and_address_checks_answer_with_the_failure_event()
    {
        var bob = new NBUser("deviceid", "bob");
        Assert.Equal("new role cannot be empty", Assert.Throws<ArgumentException>(() => GM.PromoteMember(clan, ann, bob, "", null)).Message);
        Assert.Equal("target user's id cannot be empty", Assert.Throws<ArgumentException>(() => GM.DemoteMember(clan, ann, new NBUser("deviceid", ""), "rookie", null)).Message);
        Assert.Equal("target_user mode cannot be empty", Assert.Throws<ArgumentException>(() => GM.RemoveClanMember(clan, ann, new NBUser("", "x"), null)).Message);
        // A null id is treated like an empty one.
        Assert.Equal("new_owner id cannot be empty", Assert.Throws<ArgumentException>(() => GM.TransferClanOwnership(clan, ann, new NBUser("deviceid", null), null, null)).Message);

        var failures = new List<(string Message, string? Tag)>();
        // The three handlers write to one list, so the order of the failures and the tag of each
        // can be checked in a single comparison.
        void Promotion(NBException e, string? tag) => failures.Add((e.err_msg!, tag));
        void Removal(NBException e, string? tag) => failures.Add((e.err_msg!, tag));
        void Transfer(NBException e, string? tag) => failures.Add((e.err_msg!, tag));
        ClanHub.OnClanPromotionFailed += Promotion;
        ClanHub.OnClanMemberRemovalFailed += Removal;
        ClanHub.OnClanOwnershipTransferFailed += Transfer;
        try
        {
            var sent = Send(() =>
            {
                GM.PromoteMember(clan, new NBUser("deviceid", ""), bob, "member", "p");
                GM.RemoveClanMember(clan, new NBUser("", "x"), bob, "r");
                // Targets are valid in these three calls, so the acting user's empty id or mode is
                // the one thing to complain about.
                GM.TransferClanOwnership(clan, new NBUser("deviceid", ""), bob, null, "t");
            }, sends: false);
            Assert.Empty(sent);
            Assert.Equal([("caller's id cannot be empty", "p"), ("admin user's mode cannot be empty", "r"), ("cur_owner's id cannot be empty", "t")], failures);
        }
        finally
        {
            // The events are static: a handler left behind would go on collecting during later
            // tests.
            ClanHub.OnClanPromotionFailed -= Promotion;
            ClanHub.OnClanMemberRemovalFailed -= Removal;
            ClanHub.OnClanOwnershipTransferFailed -= Transfer;
        }
    }

    [Fact]
    public void Faction_paths_and_activity_posts()
    {
        var faction = new NBFaction(Digits);
        // Details use the hyphenated id, the join below the bare digits, both made from the same
        // record. Changing one form to match the other would alter the address sent.
        Assert.EndsWith("groups/faction/12345678-9abc-4def-8123-456789abcdef", GroupCallRequest.FactionDetails(faction, null).FullUrl());
        Assert.EndsWith("groups/faction/" + Digits + "/user/deviceid/ann/join", GroupCallRequest.FactionJoin(ann, faction, null).FullUrl());
        // The activity type is sent in upper case; scopes and extra data that are null add no
        // field.
        Assert.Equal([("mode", "deviceid"), ("id", "ann"), ("type", "LEVELUP")], Fields(GroupCallRequest.FactionActivityPost(ann, faction, "levelup", null, null, null)));
        // Skip(2) passes over the caller's mode and id, checked just above. Scopes go out in lower
        // case, joined by commas in the order given.
        Assert.Equal([("type", "GIFT"), ("extra_data", "{\"n\":2}"), ("scopes", "friends,user")],
            Fields(GroupCallRequest.FactionActivityPost(ann, faction, "gift", [NBActivityRecord.Scopes.FRIENDS, NBActivityRecord.Scopes.USER], new() { ["n"] = 2L }, null)).Skip(2));
        // An empty scope list is not the same as null: the field is sent, with no text in it.
        Assert.Equal(("scopes", ""), Fields(GroupCallRequest.FactionActivityPost(ann, faction, "x", [], null, null))[^1]);
        // A message names its author with sender: in front of the keys, unlike an activity.
        Assert.Equal([("sender:mode", "deviceid"), ("sender:id", "ann"), ("msg", "{\"text\":\"hi\"}")],
            Fields(GroupCallRequest.FactionMessagePost(ann, faction, new() { ["text"] = "hi" }, null)));
        Assert.Equal("faction id cannot be null/empty", Assert.Throws<ArgumentException>(() => GM.GetFactionDetails("", null)).Message);
    }

    [Fact]
    public void Lock_timeout_storage_users_and_score_caller_rules()
    {
        // A timeout of zero or less is left out rather than sent or refused.
        Assert.Empty(Fields(GroupCallRequest.GroupLock(clan, ann, 0, null)));
        Assert.Empty(Fields(GroupCallRequest.GroupLock(clan, ann, -5, null)));
        Assert.Equal([("timeout", "60")], Fields(GroupCallRequest.GroupLock(clan, ann, 60, null)));
        Assert.Equal("user mode cannot be empty", Assert.Throws<ArgumentException>(() => clan.Lock(new NBUser("", "x"), 60, null)).Message);
        Assert.Equal("user id cannot be empty", Assert.Throws<ArgumentException>(() => clan.Unlock(new NBUser("deviceid", ""), null)).Message);

        // A user without an id is dropped as a whole: his mode is not sent on its own either.
        Assert.Empty(Fields(GroupCallRequest.FetchGroupState(clan, new NBUser("deviceid", ""), "latest", null, null)));
        // An empty key list is sent as "[]" and thus differs from null, which sends no keys field.
        Assert.Equal([("mode", "deviceid"), ("id", "ann"), ("keys", "[]")], Fields(GroupCallRequest.FetchGroupState(clan, ann, "latest", [], null)));
        // No user and no states still make a full request: the checksum is taken over the very
        // text "[]" that is sent as states.
        var update = Fields(GroupCallRequest.UpdateGroupState(clan, null, new Dictionary<string, string?>(), "latest", null));
        Assert.Equal([("version", "latest"), ("checksum_method", "sha1"), ("states", "[]"), ("checksum", StatesText.Checksum("[]"))], update);

        Assert.Equal("caller mode cannot be empty", Assert.Throws<ArgumentException>(() => clan.scores.UpdateScores(new NBUser("", ""), new Dictionary<string, string>(), null, null)).Message);
        Assert.Equal("caller id cannot be empty", Assert.Throws<ArgumentException>(() => clan.scores.Refresh(new NBUser("deviceid", ""), null)).Message);
        // The change goes out as the caller wrote it, sign included, and an empty league id adds
        // no field.
        Assert.Equal([("s", "+0")], Fields(GroupCallRequest.GroupScoreUpdate(clan.scores, ann, new Dictionary<string, string> { ["s"] = "+0" }, "", null)));
        Assert.Equal(("league_id", "7"), Fields(GroupCallRequest.GroupScoreUpdate(clan.scores, ann, new Dictionary<string, string> { ["s"] = "1" }, "7", null))[0]);
        // Amounts are written as .NET prints a float, so ten million becomes 1E+07 and 250 has no
        // decimals.
        Assert.Equal([("c", "250"), ("d", "12.5"), ("e", "1E+07")],
            Fields(GroupCallRequest.GroupWalletChange(new NBGroupWallet(clan), new Dictionary<string, float> { ["c"] = 250, ["d"] = 12.5f, ["e"] = 1e7f }, true, null)));
    }

    /// <summary>
    /// The score held is 10. Without scores in the answer, "+5" gives 15, "-2.5" gives 7.5 and a
    /// bare "7" sets 7. With scores in the answer those win, even where they contradict the change,
    /// as 3 does against +5.
    /// </summary>
    [Theory]
    [InlineData("+5", null, 15.0)]
    [InlineData("-2.5", null, 7.5)]
    [InlineData("7", null, 7.0)]
    [InlineData("+5", "{\"points\":3.0}", 3.0)]
    [InlineData("-2.5", "{\"points\":40.0,\"other\":1.0}", 40.0)]
    [InlineData("7", "{\"points\":7.0}", 7.0)]
    public void A_score_update_takes_the_services_scores_or_applies_the_change_itself(string change, string? answered, double points)
    {
        clan.scores.set(new Dictionary<string, object?> { ["points"] = 10.0 });
        reply = answered == null ? "{\"status\":\"ok\"}" : "{\"status\":\"ok\",\"profile_scores\":" + answered + "}";
        NBGroupProfileScores? got = null;
        void On(NBUserGroup g, NBGroupProfileScores s, string? tag) => got = s;
        Hubs.Scores.OnGroupScoreUpdated += On;
        try
        {
            // A second score, not held before, goes along in order to test what a relative change
            // starts from.
            Send(() => clan.scores.UpdateScores(ann, new Dictionary<string, string> { ["points"] = change, ["fresh"] = "+3" }, null, null));
            // The event hands out the clan's own scores object, already updated, not a fresh one.
            Assert.Same(clan.scores, got);
            Assert.Equal(points, clan.scores.scores["points"]);
            // Without the service's scores, a relative change of a score not held counts from 0.
            Assert.Equal(answered == null ? 3.0 : (double?)null, clan.scores.scores.TryGetValue("fresh", out var f) ? f : (double?)null);
        }
        finally { Hubs.Scores.OnGroupScoreUpdated -= On; }
    }

    /// <summary>
    /// Holds call, answer and expected outcome. A missing total is reported as -1 and null lists
    /// count as empty. Null roles are skipped, and perms that are absent stay null, shown as
    /// "none". A permission pair without its value fails the whole reading. A failed request is
    /// matched to one that was submitted by its id, and an unknown id gives an empty record that is
    /// still marked as failed.
    /// </summary>
    public static TheoryData<string, string, string> Replies => new()
    {
        { "search", "{\"status\":\"ok\",\"clans\":[]}", "-1" },
        { "search", "{\"status\":\"ok\",\"clans\":[{\"id\":\"" + Digits + "\",\"name\":\"W\"}],\"total_count\":9}", "W|9" },
        { "join", "{\"status\":\"ok\",\"membership_request_id\":\"r1\"}", "r1|member unset" },
        { "join", "{\"status\":\"ok\"}", "|member set|member" },
        { "invites", "{\"status\":\"ok\",\"clan_invites\":null}", "0" },
        { "configs", "{\"status\":\"ok\",\"config\":null}", "0" },
        { "roles", "{\"status\":\"ok\",\"roles\":[null,{\"name\":\"elder\",\"description\":\"e\"},{\"name\":\"m\",\"description\":\"\",\"perms\":[\"kick\"],\"conditions\":{\"lvl\":\"3\"}}]}", "elder:none|m:kick" },
        { "perms", "{\"status\":\"ok\",\"available_perms\":[[\"kick\",true],[\"chat\",false]]}", "kick=True|chat=False" },
        { "perms", "{\"status\":\"ok\",\"available_perms\":[[\"kick\"]]}", "failed:E_SERVER_ERROR" },
        { "failed", "{\"status\":\"ok\",\"failed_requests\":[{\"request_id\":\"0123456789abcdef0123456789abcdef\",\"extra\":{\"why\":\"full\"}}]}", "rejected:True:full" },
        { "failed", "{\"status\":\"ok\",\"failed_requests\":[{\"request_id\":\"" + new string('e', 32) + "\"}]}", "empty:True" },
        { "members", "{\"status\":\"ok\",\"members\":[{\"attribs\":{}},{\"attribs\":{},\"role\":\"rookie\"}]}", "2:|rookie" },
    };

    /// <summary>Each reader on one scripted answer: what the success event carries, or the failure an unreadable answer gives.</summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Replies_are_read_into_the_events(string call, string body, string expected)
    {
        reply = body;
        string? got = null;
        // A clan of its own for the join, because a successful join sets its member and role; a
        // join that merely files a request leaves both unset.
        var joining = new NBClan(Digits);
        // Must have the same id as the matching "failed" case in Replies, or the reader could not
        // find it among the submitted requests.
        var rejected = Ask("0123456789abcdef0123456789abcdef");
        var handlers = new List<Action>();
        // An event cannot be passed as an argument, so adding and removing come as two lambdas.
        // The removal is stored at once, and the finally block below can undo every hook without
        // naming the events again.
        void Hook<T>(Action<T> add, Action<T> remove, T h) { add(h); handlers.Add(() => remove(h)); }
        // With no clan in the answer the total alone is shown, which is how the -1 becomes
        // visible.
        Hook<Action<List<NBClan>, long, string?>>(h => ClanHub.OnClanSearchCompleted += h, h => ClanHub.OnClanSearchCompleted -= h,
            (c, n, _) => got = c.Count == 0 ? n.ToString() : c[0].name + "|" + n);
        Hook<Action<NBUser, NBClan, string?, string?>>(h => ClanHub.OnClanJoined += h, h => ClanHub.OnClanJoined -= h,
            (u, c, id, _) => got = id + "|" + (c.member == null ? "member unset" : "member set|" + c.member_role.name));
        Hook<Action<NBUser, List<NBGroupInvite>, string?>>(h => ClanHub.OnClanInvitesRetrieved += h, h => ClanHub.OnClanInvitesRetrieved -= h, (_, l, _) => got = l.Count.ToString());
        Hook<Action<List<NBGroupConfig>, string?>>(h => ClanHub.OnClanConfigRetrieved += h, h => ClanHub.OnClanConfigRetrieved -= h, (l, _) => got = l.Count.ToString());
        Hook<Action<List<NBClanRole>, string?>>(h => ClanHub.OnClanRolesRetrieved += h, h => ClanHub.OnClanRolesRetrieved -= h,
            (l, _) => got = string.Join("|", l.Select(r => r.name + ":" + (r.perms == null ? "none" : string.Join(",", r.perms)))));
        Hook<Action<Dictionary<string, bool>, string?>>(h => ClanHub.OnClanPermissionsRetrieved += h, h => ClanHub.OnClanPermissionsRetrieved -= h,
            (p, _) => got = string.Join("|", p.Select(e => e.Key + "=" + e.Value)));
        Hook<Action<NBException, string?>>(h => ClanHub.OnClanPermissionListFailed += h, h => ClanHub.OnClanPermissionListFailed -= h, (e, _) => got = "failed:" + e.err_str);
        // Tells by id whether the reader found the submitted request or fell back to an empty one,
        // then adds the failed flag and, if there is any extra data, its reason.
        Hook<Action<NBUser, NBClan, List<NBClanMembershipRequest>, string?>>(h => ClanHub.OnClanMembershipsUpdated += h, h => ClanHub.OnClanMembershipsUpdated -= h,
            (_, _, l, _) => got = (l[0].request_id == rejected.request_id ? "rejected:" : l[0].request_id == Guid.Empty ? "empty:" : "?:") + l[0].failed
                                  + (l[0].extra_data is { } x ? ":" + x["why"] : ""));
        Hook<Action<NBClan, Dictionary<NBUser, string?>, string?>>(h => ClanHub.OnClanMemberListRetrieved += h, h => ClanHub.OnClanMemberListRetrieved -= h,
            (_, m, _) => got = m.Count + ":" + string.Join("|", m.Values));
        try
        {
            Send(() =>
            {
                // A new name in Replies needs a case here: without one nothing is sent, and Send
                // waits for a request that does not come.
                switch (call)
                {
                    case "search": GM.SearchClans(null, 0, null, null); break;
                    case "join": GM.JoinClan(joining, ann, null, "member", null); break;
                    case "invites": GM.ListClanInvites(ann, null); break;
                    case "configs": GM.ListConfigDetails("season", null); break;
                    case "roles": GM.ListAvailableClanRoles(null); break;
                    case "perms": GM.ListAvailableClanPermissions(null); break;
                    case "failed": GM.UpdateClanMemberships(clan, ann, null, [Ask(Digits)], [rejected], null); break;
                    case "members": GM.ListClanMembers(clan, null); break;
                }
            });
            // Still null if no hooked event was raised, so a silent failure also ends in a
            // mismatch.
            Assert.Equal(expected, got);
        }
        finally { foreach (var h in handlers) h(); }
    }

    /// <summary>
    /// The activity fetches once the transport has seen at least that many (waiting without stepping a frame): a
    /// request is handed to the transport on a pool thread, which a loaded machine may start well after the frame.
    /// </summary>
    List<Dictionary<string, string>> FetchesSent(int atLeast)
    {
        AwaitSent(() => Fetches().Count >= atLeast, atLeast + " activity fetches");
        return Fetches();
    }

    /// <summary>
    /// Waits in real time and steps no frame, so engine time stands still and the poll cannot move
    /// on while a slow thread catches up. The patience object keeps the wait from going on for good
    /// and is told what was awaited.
    /// </summary>
    void AwaitSent(Func<bool> seen, string what)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(30);
        while (!seen())
        {
            patience.Check("the transport to see " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reads the parameters back from the address of each fetch. Values are taken as they stand,
    /// without URL decoding, which suits the plain numbers sent here.
    /// </summary>
    List<Dictionary<string, string>> Fetches() => scripted.Sent.Where(r => r.Url.Contains("/activities", StringComparison.Ordinal))
        .Select(r => r.Url[(r.Url.IndexOf('?') + 1)..].Split('&').Select(kv => kv.Split('=')).Where(kv => kv[0] != "secret_key").ToDictionary(kv => kv[0], kv => kv[1])).ToList();

    /// <summary>
    /// Follows one poll through changed settings, stopped time, a stop and restart, a one-time
    /// fetch and its end. The number of fetches grows by one at each expected point, so a second
    /// routine or a lost wait would show at once.
    /// </summary>
    [Fact]
    public void The_poll_runs_one_routine_on_unscaled_time_and_reads_its_settings_each_pass()
    {
        reply = "{\"status\":\"ok\",\"activities\":[]}";
        var config = NBManager.instance!.clanActivityPollConfig;
        config.pollInterval = 10;
        try
        {
            ClanActivityManager.StartActivityPoll(clan, DateTime.UnixEpoch, false, "poll");
            ClanActivityManager.StartActivityPoll(clan, new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc), false, "poll");
            Host.Step(0.01f);
            // The epoch sends no lower bound; the second start only replaced the window of the one routine.
            Assert.Equal([new Dictionary<string, string> { ["start"] = "0", ["limit"] = "100" }], FetchesSent(1));
            // Changed in the middle of a wait: the wait of 10 seconds already begun runs out as it
            // was, and the new interval and size apply from the next pass on.
            config.pollInterval = 20;
            config.pollSize = 15;
            // Scaled time stops from here, so the fetches below can come just from unscaled time.
            Time.TimeScale = 0;
            // Eleven one-second frames are past the 10 seconds, with one frame to spare for the
            // first short step.
            for (int i = 0; i < 11; i++) Host.Step(1f);
            Assert.Equal(2, FetchesSent(2).Count);
            // 1924992000 is the start of 2031 in UTC, the window set by the second start.
            Assert.Equal(("15", "1924992000"), (Fetches()[1]["limit"], Fetches()[1]["since"]));
            // At most 19 seconds have gone since the second fetch, short of the new 20; the two
            // frames after this pass that mark.
            for (int i = 0; i < 18; i++) Host.Step(1f);
            Assert.Equal(2, FetchesSent(2).Count);
            Host.Step(1f);
            Host.Step(1f);
            Assert.Equal(3, FetchesSent(3).Count);

            // A stop and a start inside one wait keep the rhythm; a tagged one-time start meanwhile is answered at once.
            ClanActivityManager.StopActivityPoll();
            Host.Step(5f);
            ClanActivityManager.StartActivityPoll(clan, null, true, "once");
            Host.Step(0.01f);
            Assert.Equal(4, FetchesSent(4).Count);
            // 5 seconds before the one-time start and 15 after it fill the 20 begun at the third
            // fetch, so the fifth arrives on the old beat.
            for (int i = 0; i < 15; i++) Host.Step(1f);
            Assert.Equal(5, FetchesSent(5).Count);
            Assert.True(ClanActivityManager.IsRunning);

            // Stopped, the routine wakes once, fetches nothing and ends; the next start begins a new one at once.
            ClanActivityManager.StopActivityPoll();
            // One frame more than the interval, enough for the sleeping routine to wake, see that
            // it was stopped and end.
            for (int i = 0; i < 21; i++) Host.Step(1f);
            Assert.Equal(5, FetchesSent(5).Count);
            Assert.False(ClanActivityManager.IsRunning);
            // Works without a running poll, because stopping keeps the clan that was set.
            ClanActivityManager.FetchNextActivities("next");
            Host.Step(0.01f);
            Assert.Equal(6, FetchesSent(6).Count);
            ClanActivityManager.StartActivityPoll(clan, null, true, "once");
            Host.Step(0.01f);
            Assert.Equal(7, FetchesSent(7).Count);
            // A one-time start fetches without leaving a routine behind.
            Assert.False(ClanActivityManager.IsRunning);
        }
        finally
        {
            Time.TimeScale = 1;
            // Clears the clan and window held statically, which would otherwise be there for the
            // next test.
            ClanActivityManager.Reset();
        }
    }

    [Fact]
    public void Nothing_is_fetched_before_a_poll_has_a_clan()
    {
        // The manager is static, so a clan from an earlier poll has to be cleared for this case to
        // exist.
        ClanActivityManager.Reset();
        GM.FetchNextClanActivities("next");
        Host.Step(0.1f);
        Assert.Empty(Fetches());
    }

    [Fact]
    public void The_hub_matches_names_exactly_and_one_failing_handler_stops_no_other()
    {
        var calls = new List<string>();
        void Once(NBUser u, NBClan c, string? tag) => calls.Add("left");
        void Throws(NBUser u, NBClan c, string? tag) => throw new InvalidOperationException("boom");
        void After(NBUser u, NBClan c, string? tag) => calls.Add("after");
        ClanHub.OnClanLeft += Once;
        // Added twice on purpose: it must run twice per raise, and one removal must take away one
        // of the two.
        ClanHub.OnClanLeft += Once;
        // Sits between the others, so that "after" can appear in the list just if the exception
        // was caught and the remaining handlers still ran.
        ClanHub.OnClanLeft += Throws;
        ClanHub.OnClanLeft += After;
        using var log = EngineLog.Capture();
        try
        {
            // Wrong letter case, a name that belongs to factions and null are passed over quietly:
            // no handler runs and no exception reaches the caller.
            ClanHub.RaiseEvent("onClanLeft", ann, clan, null);
            ClanHub.RaiseEvent("OnFactionLeft", ann, clan, null);
            ClanHub.RaiseEvent(null);
            Assert.Empty(calls);
            ClanHub.RaiseEvent("OnClanLeft", ann, clan, "t");
            Assert.Equal(["left", "left", "after"], calls);
            Assert.True(log.Contains("A handler of OnClanLeft failed: boom"));
            // Arguments of the wrong kind fail before any handler runs.
            Assert.Throws<ArgumentException>(() => ClanHub.RaiseEvent("OnClanLeft", clan, ann, "t"));
            Assert.Throws<ArgumentException>(() => ClanHub.RaiseEvent("OnClanLeft", ann, "t"));
            Assert.Equal(3, calls.Count);
            ClanHub.OnClanLeft -= Once;
            ClanHub.RaiseEvent("OnClanLeft", ann, clan, "t");
            // One "left" fewer in the second round, after a single removal.
            Assert.Equal(["left", "left", "after", "left", "after"], calls);
        }
        finally
        {
            ClanHub.OnClanLeft -= Once;
            ClanHub.OnClanLeft -= Throws;
            ClanHub.OnClanLeft -= After;
        }
        NBManager.debug_output = true;
        using var debug = EngineLog.Capture();
        // No handler is added for this event here, and the debug line is written all the same.
        ClanHub.RaiseEvent("OnClanJoined", ann, clan, null, null);
        Assert.True(debug.Contains("RaiseEvent: raising OnClanJoined"));
    }
}
