using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Friends between two players on the stand-in, the fixture players' graph, and friend entries as the client reads them.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class FriendTests : BackendClientTest
{
    /// <summary>
    /// Runs one client call to its end. The fresh tag ties the events to this call, and the
    /// comparison demands that the expected event is the sole one raised for it. The returned array
    /// holds that event's arguments, so callers find the payload at index 0.
    /// </summary>
    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.Last(expected);
    }

    List<NBFriend> Graph(NBUser u, SocialFilterMode filter = SocialFilterMode.ALL) =>
        (List<NBFriend>)Ask(t => u.FetchFriends(filter, 0, 50, t), "OnSocialGraphRetrieved")[0]!;

    [Fact]
    public void A_request_answered_makes_both_friends_and_a_denial_or_a_stranger_does_not()
    {
        var ann = Created("username", "fr_ann", ("display_name", "Ann"));
        var bob = Created("username", "fr_bob");
        var cid = Created("username", "fr_cid");
        // Three users are asked but one request is counted: bob exists, nobody has no account, and
        // ann cannot befriend herself.
        Assert.Equal(1L, Ask(t => ann.SendFriendRequests([bob, new NBUser("username", "nobody"), ann], t), "OnFriendRequestsSent")[0]);

        var waiting = Assert.Single((List<NBFriendRequest>)Ask(t => bob.ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!);
        Assert.Equal(("username", "fr_ann"), (waiting.sender!.mode, waiting.sender.id));
        Assert.True(waiting.expiry > DateTime.UtcNow.AddDays(6));

        // Cid was not the one asked, so his reply is refused. The request survives the refusal,
        // which is why bob can still accept the same object next.
        Ask(t => cid.FriendRequestReply(waiting, true, t), "OnFriendRequestReplyFailed");
        Assert.Equal("E_FRIEND_REQUEST_NOT_FOUND", ((NBException)Events.Last("OnFriendRequestReplyFailed")[0]!).err_str);
        Ask(t => bob.FriendRequestReply(waiting, true, t), "OnFriendRequestReplied");

        var annFriend = Assert.Single(Graph(ann));
        Assert.Equal(("fr_bob", NBFriendStatus.REGISTERED), (annFriend.id, annFriend.status));
        // The friend entry brings the other user's attributes along, here the display name given
        // when ann was created.
        Assert.Equal("Ann", Assert.Single(Graph(bob)).user!.attribs["display_name"]);
        Assert.Empty((List<NBFriendRequest>)Ask(t => bob.ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!);

        Ask(t => cid.SendFriendRequests([ann], t), "OnFriendRequestsSent");
        var fromCid = Assert.Single((List<NBFriendRequest>)Ask(t => ann.ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!);
        Ask(t => ann.FriendRequestReply(fromCid, false, t), "OnFriendRequestReplied");
        // Ann still has just bob, so the denied request from cid left no entry.
        Assert.Single(Graph(ann));

        // Ann ends the friendship, and it is bob's graph that is read, to show that both sides
        // lose it.
        Ask(t => NBManager.Unfriend(ann, bob, true, t), "OnUnfriendCompleted");
        Assert.Empty(Graph(bob));
        // An empty id throws from the call itself instead of arriving later as a failure event.
        Assert.Throws<ArgumentException>(() => NBManager.Unfriend(ann, new NBUser("username", ""), true, "x"));
    }

    [Fact]
    public void The_friend_request_message_carries_its_sender_and_id()
    {
        var ann = Created("username", "fr_ann2");
        var bob = Created("username", "fr_bob2");
        Ask(t => ann.SendFriendRequests([bob], t), "OnFriendRequestsSent");
        var got = new List<List<NBNotificationMessage>>();
        void On(List<NBNotificationMessage> l, string? t) => got.Add(l);
        // The event is static and outlives the test, so the handler is added before the poll is
        // sent and removed in the finally block; left behind, it would go on collecting other
        // tests' messages.
        Hub.Notifications.OnNotificationMsgsReceived += On;
        try
        {
            new NotificationRequest(bob, 10, 0, NewTag()).Execute();
            RunUntilReal(() => got.Count > 0, 10, "a poll");
        }
        finally { Hub.Notifications.OnNotificationMsgsReceived -= On; }
        var m = Assert.Single(got[0]);
        Assert.Equal(NBMsgType.MSG_TYPE_FRIEND_REQUEST, m.type);
        var request = (NBFriendRequest)m.data!;
        Assert.Equal(("username", "fr_ann2"), (request.sender!.mode, request.sender.id));
        Assert.False(string.IsNullOrEmpty(request.req_id));
    }

    [Fact]
    public void A_fixture_player_has_fixture_friends_and_one_contact_without_an_account()
    {
        var fixture = new NBUser("username", "Embercrest");
        var all = Graph(fixture);
        // The player has five entries in all: four registered friends, whose ids must be fixture
        // names, and one contact from an outside service, who has no user object.
        Assert.Equal(4, all.Count(f => f.status == NBFriendStatus.REGISTERED));
        Assert.All(all.Where(f => f.status == NBFriendStatus.REGISTERED), f => Assert.True(FixtureNames.Players.Contains(f.id!), f.id + " is no fixture player"));
        var contact = Assert.Single(Graph(fixture, SocialFilterMode.UNREGISTERED));
        Assert.Equal(("facebook", "facebook", NBFriendStatus.UNREGISTERED), (contact.mode, contact.src, contact.status));
        Assert.Null(contact.user);
        Assert.Equal(4, Graph(fixture, SocialFilterMode.REGISTERED).Count);
    }

    /// <summary>
    /// The first row shows that a known src replaces the mode (fbid becomes twitter) and that the
    /// unknown status x reads as registered. In the second, the unknown src kx leaves fbid in
    /// place, and further keys become attributes. In the third, mode and src are both missing and
    /// the mode is username, while profile_scores does not turn into an attribute.
    /// </summary>
    [Theory]
    [InlineData("{\"mode\":\"fbid\",\"src\":\"twitter\",\"id\":\"7\",\"status\":\"x\",\"picture\":{\"data\":{\"url\":\"u\"}}}", "twitter", NBFriendStatus.REGISTERED, "src=twitter")]
    [InlineData("{\"mode\":\"fbid\",\"src\":\"kx\",\"id\":\"7\",\"status\":\"UNREGISTERED\",\"picture\":{\"data\":{\"url\":\"u\"}},\"n\":3,\"z\":null}", "fbid", NBFriendStatus.UNREGISTERED, "src=kx,n=3,z=")]
    [InlineData("{\"id\":null,\"status\":\"registered\",\"picture\":{\"data\":{\"url\":\"\"}},\"profile_scores\":{\"rank\":1.0}}", "username", NBFriendStatus.REGISTERED, "")]
    public void Friend_entries_take_their_service_status_and_attributes(string json, string mode, NBFriendStatus status, string extra)
    {
        var f = NBFriend.Read((Dictionary<string, object?>)NBJson.Deserialize(json)!, new NBUser("username", "me"));
        Assert.Equal((mode, status), (f.mode, f.status));
        // A null value prints as nothing, hence z= in the second row. The picture address is
        // filtered out because the rows vary it only as input to the loading below.
        Assert.Equal(extra, string.Join(",", f.attrs.Where(a => a.Key != "picture_url").Select(a => a.Key + "=" + a.Value)));
        // Neither u nor an empty text is a full address, yet loading still yields a 128 by 128
        // picture. The second call must keep the same object rather than make a new one.
        f.LoadPicture();
        var first = f.picture;
        f.LoadPicture();
        Assert.Same(first, f.picture);
        Assert.Equal((128, 128), (first!.Width, first.Height));
    }

    [Fact]
    public void Requests_identify_their_senders_and_a_count_of_zero_is_an_empty_list()
    {
        // The sender has no mode or id of his own, so both are derived from his attributes;
        // googleid is taken although an email is present. The expiry is converted to UTC: 10:00 at
        // +05:30 becomes 04:30.
        var r = NBFriendRequest.Read((Dictionary<string, object?>)NBJson.Deserialize(
            "{\"id\":\"r\",\"expiry\":\"2031-03-04 10:00:00 +05:30\",\"sender\":{\"attribs\":{\"email\":\"e@x\",\"googleid\":\"g1\"}}}")!);
        Assert.Equal(("google", "g1", new DateTime(2031, 3, 4, 4, 30, 0, DateTimeKind.Utc)), (r.sender!.mode, r.sender.id, r.expiry!.Value));
        // The scripted reply contradicts itself, with a count of 0 beside one request, to show
        // that the count decides.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"count\":0,\"requests\":[{\"id\":\"x\"}]}"), out _);
        Assert.Empty((List<NBFriendRequest>)Ask(t => new NBUser("username", "me").ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!);
        var page = SocialCallRequest.Graph(new NBUser("username", "me"), SocialFilterMode.REGISTERED, 20, 10, null);
        page.BuildFields();
        // The first field is skipped and the rest are compared in order. Single also demands that
        // each field has exactly one value.
        Assert.Equal(["show=registered", "start=20", "limit=10"], page.Fields.Skip(1).Select(f => f.Key + "=" + f.Value.Single()));
    }
}

/// <summary>The stand-in's greeting of new accounts, a test double that is off unless a test switches it on.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class WelcomeTests : BackendClientTest
{
    /// <summary>
    /// Collects the polls of the whole test, so each wait compares against the count at its start
    /// and not against zero.
    /// </summary>
    readonly List<List<NBNotificationMessage>> polls = [];

    /// <summary>
    /// Subscribes before starting the loop so that the first poll cannot be missed, waits until the
    /// list has grown, and returns the newest entry. An empty list is a valid result and means that
    /// nothing was waiting.
    /// </summary>
    List<NBNotificationMessage> Poll(NBUser user)
    {
        void On(List<NBNotificationMessage> l, string? t) { lock (polls) polls.Add(l); }
        Hub.Notifications.OnNotificationMsgsReceived += On;
        try
        {
            int before = polls.Count;
            NBManager.StartNotificationLoop(user, true, NewTag());
            RunUntilReal(() => polls.Count > before, 10, "a poll");
            return polls[^1];
        }
        finally { Hub.Notifications.OnNotificationMsgsReceived -= On; }
    }

    /// <summary>
    /// A user without a row for the card counts as 0. Result blocks because the test using it is
    /// synchronous.
    /// </summary>
    long Cards(string user) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Long("SELECT units FROM user_items u JOIN identities i ON i.account_id = u.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND u.item_id = @p1",
            user, Qorvanguard.StandIn.Nimbrel.FriendRoutes.WelcomeCard) ?? 0).Result;

    [Fact]
    public void With_the_option_on_a_new_account_is_greeted_once_and_with_it_off_not_at_all()
    {
        var plain = Created("username", "wel_plain");
        Assert.Empty(Poll(plain));
        Assert.Equal(0, Cards("wel_plain"));

        // Set between the two creations, so wel_plain was made without the greeting and wel_fresh
        // is made with it.
        Server.Nimbrel.WelcomeNewAccounts = true;
        var fresh = Created("username", "wel_fresh");
        var box = Poll(fresh);
        // The order matters: the casts below pick the messages by position.
        Assert.Equal([NBMsgType.MSG_TYPE_FRIEND_REQUEST, NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED, NBMsgType.MSG_TYPE_GIFT_RECEIVED], box.Select(m => m.type));
        Assert.Equal("Ashwood", ((NBFriendRequest)box[0].data!).sender!.id);
        Assert.Equal(("Bramstone", NBGiftRequestDirection.GIFT_REQUEST), (((NBGiftRequest)box[1].data!).sender!.id, ((NBGiftRequest)box[1].data!).dir));
        Assert.Equal(1, Cards("wel_fresh"));

        // A later login of the same account must not greet again: the next poll is empty and the
        // card count stays at 1.
        var login = NewTag();
        fresh.Login(null, login);
        Await(login);
        Assert.Empty(Poll(fresh));
        Assert.Equal(1, Cards("wel_fresh"));
    }
}
