using System.Text.Json;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Remote;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Gift requests between two players on the stand-in with a scripted clock: ask, list, accept or deny, expiry and the quota.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class GiftTests : BackendClientTest
{
    /// <summary>
    /// Used both in the items that are asked for and in the queries, so Units counts exactly what
    /// Cards requests.
    /// </summary>
    const string Card = "3ce4435225855363bd6e3d070618a345";
    /// <summary>
    /// Static because it is passed to the base constructor, where instance fields cannot be used
    /// yet. All tests of the class therefore share it.
    /// </summary>
    static readonly ManualTimeProvider Clock = new(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));

    /// <summary>
    /// Sets the shared clock back to its starting time, since an earlier test may have advanced it.
    /// </summary>
    public GiftTests() : base(Clock) => Clock.SetWall(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));

    /// <summary>
    /// Issues a call under a fresh tag, requires the expected event to be the sole one for that
    /// tag, and returns its arguments. A call that should fail is checked the same way, by naming
    /// its failure event.
    /// </summary>
    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.Last(expected);
    }

    static NBGiftItem Cards(long units)
    {
        var item = new NBGiftItem();
        item.attribs["item_id"] = Card;
        item.attribs["units"] = units;
        return item;
    }

    /// <summary>
    /// Reads the inventory table directly, so the result does not depend on what the client
    /// believes it holds. No row counts as 0.
    /// </summary>
    long Units(string user) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Long("SELECT units FROM user_items u JOIN identities i ON i.account_id = u.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND u.item_id = @p1", user, Card) ?? 0).Result;

    /// <summary>
    /// Adds the units straight to the inventory, without a request that would count towards the
    /// quota. Wait makes sure that they are there before the next step.
    /// </summary>
    void Give(string user, long units) => Server.Nimbrel.Database.RunAsync(tx =>
    {
        InventoryRoutes.Add(tx, Accounts.Find(tx, "username", user), Card, units);
        return 0;
    }).Wait();

    /// <summary>
    /// Sends a single notification request and returns the first list that arrives. The handler is
    /// attached before sending, and detached even when the wait fails, because the event is static.
    /// </summary>
    List<NBNotificationMessage> Poll(NBUser user)
    {
        var got = new List<List<NBNotificationMessage>>();
        void On(List<NBNotificationMessage> list, string? tag) => got.Add(list);
        Hub.Notifications.OnNotificationMsgsReceived += On;
        try
        {
            new NotificationRequest(user, 10, 0, NewTag()).Execute();
            RunUntilReal(() => got.Count > 0, 10, "a poll");
            return got[0];
        }
        finally { Hub.Notifications.OnNotificationMsgsReceived -= On; }
    }

    static List<Dictionary<string, string>> To(params string[] names) => names.Select(n => new Dictionary<string, string> { ["mode"] = "username", ["id"] = n }).ToList();

    /// <summary>
    /// The expiry is a number of seconds from now; the reply turns it into an absolute timestamp.
    /// Fails the test if the request is refused.
    /// </summary>
    NBGiftRequest Request(NBUser from, long units, long expiry, params string[] to) =>
        (NBGiftRequest)Ask(t => from.SendGiftRequest([Cards(units)], NBGiftRequestTarget.USERS, To(to), expiry, t), "OnNewGiftRequestSuccess")[0]!;

    [Fact]
    public void An_accepted_request_moves_exactly_its_units_once_and_tells_the_asker()
    {
        var ann = Created("username", "gift_ann", ("display_name", "Ann"));
        var bob = Created("username", "gift_bob");
        Created("username", "gift_cid");
        Give("gift_bob", 5);
        var asked = Request(ann, 2, 100, "gift_bob");
        // The clock stands still between the request and this line, so the timestamp can be
        // compared exactly and not within a tolerance.
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeSeconds() + 100, asked.expiry_timestamp);

        var note = Assert.Single(Poll(bob));
        Assert.Equal(NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED, note.type);
        Assert.Equal(asked.request_id, ((NBGiftRequest)note.data!).request_id);
        var listed = Assert.Single((List<NBGiftRequest>)Ask(t => bob.ListGiftRequests(0, 10, SortOrder.SORT_DESC, t), "OnListGiftsSuccess")[0]!);
        Assert.Equal(("Ann", 2L), (listed.sender!.attribs["display_name"], (long)listed.items[0].attribs["units"]!));

        var cid = new NBUser("username", "gift_cid");
        // Cid has an account but was not asked. His refused reply must leave the request open,
        // since bob accepts it next.
        Ask(t => cid.GiftRequestReply(listed, null, true, t), "OnGiftReplyFailed");
        Assert.Equal("E_GIFT_NOT_A_TARGET", ((NBException)Events.Last("OnGiftReplyFailed")[0]!).err_str);

        var reply = Ask(t => bob.GiftRequestReply(listed, null, true, t), "OnGiftReplySuccess");
        Assert.True((bool)reply[1]!);
        // Bob had 5 and gave 2, leaving 3; ann had none and now has 2.
        Assert.Equal((3L, 2L), (Units("gift_bob"), Units("gift_ann")));
        var received = Assert.Single(Poll(ann));
        // The asker hears of the answer as a received gift whose direction is a reply, which sets
        // it apart from a gift request.
        Assert.Equal((NBMsgType.MSG_TYPE_GIFT_RECEIVED, NBGiftRequestDirection.GIFT_REPLY), (received.type, ((NBGiftRequest)received.data!).dir));

        // The same answer retried at once is the same answer; sent again later it finds the request closed.
        Ask(t => bob.GiftRequestReply(listed, null, true, t), "OnGiftReplySuccess");
        // Ten seconds are enough for the repeated reply to count as a new one, which then meets a
        // request that is already answered.
        Clock.Advance(TimeSpan.FromSeconds(10));
        Ask(t => bob.GiftRequestReply(listed, null, true, t), "OnGiftReplyFailed");
        Assert.Equal("E_GIFT_REQUEST_CLOSED", ((NBException)Events.Last("OnGiftReplyFailed")[0]!).err_str);
        // Neither the immediate retry nor the late one moved units a second time.
        Assert.Equal((3L, 2L), (Units("gift_bob"), Units("gift_ann")));
        Assert.Empty((List<NBGiftRequest>)Ask(t => bob.ListGiftRequests(0, 10, SortOrder.SORT_ASC, t), "OnListGiftsSuccess")[0]!);
    }

    [Fact]
    public void A_denial_an_expired_request_and_a_giver_short_of_units_move_nothing()
    {
        var ann = Created("username", "gift_ann2");
        var bob = Created("username", "gift_bob2");
        // One unit is enough for the request that is denied but too little for the next one, so
        // each case fails to move units for its own reason.
        Give("gift_bob2", 1);
        var denied = Request(ann, 1, 100, "gift_bob2");
        Ask(t => bob.GiftRequestReply(denied, null, false, t), "OnGiftReplySuccess");
        Assert.Equal((1L, 0L), (Units("gift_bob2"), Units("gift_ann2")));

        var tooMany = Request(ann, 2, 100, "gift_bob2");
        Ask(t => bob.GiftRequestReply(tooMany, null, true, t), "OnGiftReplyFailed");
        Assert.Equal("E_INSUFFICIENT_UNITS", ((NBException)Events.Last("OnGiftReplyFailed")[0]!).err_str);
        // The transfer is all or nothing: the one unit bob does own is not handed over as part of
        // the two.
        Assert.Equal((1L, 0L), (Units("gift_bob2"), Units("gift_ann2")));

        var late = Request(ann, 1, 30, "gift_bob2");
        // Advances by exactly the lifetime of the request, so this checks the boundary: at the
        // very second of its expiry a request is already closed. The earlier request for two units
        // has 100 seconds and still has 70 left.
        Clock.Advance(TimeSpan.FromSeconds(30));
        Ask(t => bob.GiftRequestReply(late, null, true, t), "OnGiftReplyFailed");
        // An expired request is refused with the same code as one that was already answered.
        Assert.Equal("E_GIFT_REQUEST_CLOSED", ((NBException)Events.Last("OnGiftReplyFailed")[0]!).err_str);
        // The short giver's request is still open and answerable; the expired one is gone from the list.
        var open = (List<NBGiftRequest>)Ask(t => bob.ListGiftRequests(0, 10, SortOrder.SORT_ASC, t), "OnListGiftsSuccess")[0]!;
        Assert.Equal([tooMany.request_id], open.Select(r => r.request_id));
    }

    [Fact]
    public void The_quota_answers_with_its_remaining_time_and_a_clan_request_names_no_users()
    {
        var ann = Created("username", "gift_ann3");
        Created("username", "gift_bob3");
        // Uses up the quota. Each request lives 100 seconds and the clock moves ten minutes after
        // it, so all of them have expired by the end and still count.
        for (int i = 0; i < GiftRoutes.QuotaCount; i++)
        {
            Request(ann, 1, 100, "gift_bob3");
            Clock.Advance(TimeSpan.FromMinutes(10));
        }
        Ask(t => ann.SendGiftRequest([Cards(1)], NBGiftRequestTarget.USERS, To("gift_bob3"), 100, t), "OnNewGiftRequestFailed");
        var quota = (NBException)Events.Last("OnNewGiftRequestFailed")[0]!;
        Assert.Equal("E_GIFT_QUOTA_EXCEEDED", quota.err_str);
        // The time left is the window less the age of the oldest request. The 30 minutes stand for
        // three requests ten minutes apart, so a change to QuotaCount or to the step above needs
        // this figure changed too.
        Assert.Equal((long)GiftRoutes.QuotaWindow.TotalSeconds - 30 * 60, quota.extra_data!["remaining_time"]);

        // A user list is passed on purpose, to show that a clan request drops it: no users field
        // appears below. The request is only built, never sent.
        var clan = GiftCallRequest.New(ann, NBGiftRequestTarget.CLAN, To("gift_bob3"), [Cards(1)], 100, null);
        clan.BuildFields();
        Assert.Equal(["secret_key", "expiry", "items", "request_from"], clan.Fields.Select(f => f.Key));
        Assert.Equal("clan", clan.Fields.Single(f => f.Key == "request_from").Value.Single());
        // Ann is in no clan: a clan request is refused before the quota is read.
        Ask(t => ann.SendGiftRequest([Cards(1)], NBGiftRequestTarget.CLAN, null, 100, t), "OnNewGiftRequestFailed");
        Assert.Equal("E_GROUP_CLAN_MEMBERSHIP_INVALID", ((NBException)Events.Last("OnNewGiftRequestFailed")[0]!).err_str);
    }

    // Each gift call is its own request class, and its reply is read by its own response: an error envelope
    // raises that call's failure event and no other.
    [Theory]
    [InlineData("list", nameof(ListGiftsRequest), "OnListGiftsFailed")]
    [InlineData("new", nameof(NewGiftRequest), "OnNewGiftRequestFailed")]
    [InlineData("reply", nameof(GiftReplyRequest), "OnGiftReplyFailed")]
    [InlineData("send", nameof(SendGiftsRequest), "OnSendGiftsFailed")]
    public void Each_gift_call_is_its_own_request_read_by_its_own_response(string call, string requestClass, string failure)
    {
        var me = new NBUser("username", "a");
        // Each factory method returns its own subclass behind the shared base type, which is why
        // the test checks the runtime type's name.
        GiftCallRequest request = call switch
        {
            "list" => GiftCallRequest.List(me, 0, 10, SortOrder.SORT_DESC, "t"),
            "new" => GiftCallRequest.New(me, NBGiftRequestTarget.CLAN, null, null, 5, "t"),
            "reply" => GiftCallRequest.Reply(new NBGiftRequest("r1"), me, null, true, "t"),
            _ => GiftCallRequest.Send(me, null, null, "t"),
        };
        Assert.Equal(requestClass, request.GetType().Name);
        // The reply is handed over directly, without a transport, so the recorded events are just
        // those raised by reading it.
        request.ProcessResponse("{\"status\":\"error\",\"error\":{\"code\":400,\"code_str\":\"E_X\",\"message\":\"m\"}}");
        Assert.Equal([failure], Events.Names);
    }

    // An optional value of another kind than the reply's own makes the reply unreadable: the call's failure, not a
    // success that quietly drops the value.
    [Theory]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":{\"expiry_time\":{\"timestamp\":9},\"extra\":[]},\"extra_info\":{\"k\":1}}", "OnNewGiftRequestSuccess")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":null}", "OnNewGiftRequestSuccess")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":\"x\"}", "OnNewGiftRequestFailed")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":{\"expiry_time\":\"soon\"}}", "OnNewGiftRequestFailed")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":{\"expiry_time\":{\"timestamp\":\"9\"}}}", "OnNewGiftRequestFailed")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":{\"extra\":{}}}", "OnNewGiftRequestFailed")]
    [InlineData("new", "{\"request_id\":\"r\",\"request\":{},\"extra_info\":\"x\"}", "OnNewGiftRequestFailed")]
    [InlineData("reply", "{\"extra_info\":null}", "OnGiftReplySuccess")]
    [InlineData("reply", "{\"extra_info\":5}", "OnGiftReplyFailed")]
    [InlineData("send", "{\"gifts\":[],\"extra_info\":[1]}", "OnSendGiftsFailed")]
    public void An_optional_reply_value_of_another_kind_fails_the_call(string call, string reply, string raised)
    {
        var me = new NBUser("username", "a");
        // The rows separate absent from wrong: a null request or extra_info passes as if left out,
        // while a text, number or list in its place fails the call. The kind is strict inside the
        // request as well: a timestamp of 9 is read but "9" is not, and extra may be a list but
        // not an object.
        GiftCallRequest request = call switch
        {
            "new" => GiftCallRequest.New(me, NBGiftRequestTarget.CLAN, null, null, 5, "t"),
            "reply" => GiftCallRequest.Reply(new NBGiftRequest("r1"), me, null, true, "t"),
            _ => GiftCallRequest.Send(me, null, null, "t"),
        };
        // Drops the row's opening brace and puts the ok status in front, so {"extra_info":5}
        // becomes {"status":"ok","extra_info":5}. The status is therefore good in each row, and a
        // failure can come only from the value under test.
        request.ProcessResponse("{\"status\":\"ok\"," + reply[1..]);
        Assert.Equal([raised], Events.Names);
    }

    [Fact]
    public void Items_travel_in_their_two_forms_and_bad_calls_send_nothing()
    {
        var item = Cards(3);
        item.auto_process = true;
        // Compared as text, so the order of the keys and the units as a bare number are part of
        // the check. The item's attributes go into a nested object beside the two flags.
        Assert.Equal("{\"processed\":false,\"auto_process\":true,\"item\":{\"item_id\":\"" + Card + "\",\"units\":3}}", JsonSerializer.Serialize(item.ToDictionary()));
        var incoming = new NBGiftItem();
        incoming.update((Dictionary<string, object?>)NBJson.Deserialize("{\"processed\":true,\"a\":1,\"b\":\"x\",\"c\":null}")!);
        // The processed key sets the flag and is not kept as an attribute; a, b and c are,
        // including c with its null, which makes three. The missing auto_process stays false.
        Assert.Equal((true, false, 3), (incoming.processed, incoming.auto_process, incoming.attribs.Count));
        // A text where a boolean belongs is rejected instead of being converted.
        Assert.Throws<FormatException>(() => new NBGiftItem().update((Dictionary<string, object?>)NBJson.Deserialize("{\"processed\":\"yes\"}")!));

        var friends = GiftCallRequest.New(new NBUser("username", "a"), NBGiftRequestTarget.FRIENDS, To("b"), null, 5, null);
        friends.BuildFields();
        // A request to friends does carry its users, unlike one to the clan, and null items leave
        // out the items field altogether.
        Assert.Equal(["secret_key", "expiry", "request_from", "users"], friends.Fields.Select(f => f.Key));
        var deny = GiftCallRequest.Reply(new NBGiftRequest("r1"), new NBUser("username", "a"), null, false, null);
        deny.BuildFields();
        Assert.Equal("deny", deny.Fields.Single(f => f.Key == "resp").Value.Single());
        // The exception comes before anything is executed, so no request leaves the client. The
        // message is compared whole; .NET would append the parameter name if the exception were
        // given one.
        Assert.Equal("gift request id cannot be null",
            Assert.Throws<ArgumentException>(() => GiftCallRequest.Reply(new NBGiftRequest(), new NBUser("username", "a"), null, true, null).BuildFields()).Message);
        // One empty id among the receivers refuses the whole call, although the first receiver is
        // valid.
        Assert.Equal("SendGiftsRequest: receiver user id should not be empty",
            Assert.Throws<ArgumentException>(() => GiftCallRequest.Send(new NBUser("username", "a"), null, [new NBUser("username", "b"), new NBUser("username", "")], null).BuildFields()).Message);
    }
}
