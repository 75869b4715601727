using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The facade's friend and gift requests for a logged-in player A against a second player B on the stand-in.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class FriendGiftFacadeTests : FacadeFlowTest
{
    /// <summary>
    /// Separate from the base class's Seen, so NamesFor and AwaitFacade do not find these events;
    /// use Wait for them.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> social = [];

    public FriendGiftFacadeTests()
    {
        KX_AsyncMultiplayer.OnSendFriendRequestsSuccessEvent += (n, t) => Add("sent", t, n);
        KX_AsyncMultiplayer.OnGetFriendListSuccessEvent += (f, t) => Add("friends", t, f);
        // Records the second argument, the added requests, and not the first; the gift request
        // handler below does likewise.
        KX_AsyncMultiplayer.OnGetPendingFriendRequestsSuccessEvent += (r, added, t) => Add("requests", t, added);
        KX_AsyncMultiplayer.OnReplyFriendRequestSuccessEvent += t => Add("replied", t, null);
        KX_AsyncMultiplayer.OnReplyFriendRequestFailureEvent += (c, s, t) => Add("reply failed", t, s);
        KX_AsyncMultiplayer.OnSendGiftRequestsSuccessEvent += (g, t) => Add("asked", t, g);
        KX_AsyncMultiplayer.OnSendGiftRequestsFailureEvent += (c, s, x, t) => Add("ask failed", t, s);
        KX_AsyncMultiplayer.OnGetPendingGiftRequestsSuccessEvent += (r, added, t) => Add("gift requests", t, added);
        KX_AsyncMultiplayer.OnReplyGiftRequestSuccessEvent += (g, t) => Add("gift replied", t, g);
        KX_AsyncMultiplayer.OnReplyItemRequestSuccessEvent += (i, t) => Add("item replied", t, i);
        KX_AsyncMultiplayer.OnSendItemRequestsSuccessEvent += (i, t) => Add("asked item", t, i);
    }

    void Add(string name, string? tag, object? value)
    {
        lock (social) social.Add((name, tag, value));
    }

    /// <summary>
    /// Takes the first event under the tag whatever its name and only then checks the name, so a
    /// failure answer fails the test at once instead of running out the 15 seconds. A tag must
    /// therefore be used for one answer per test.
    /// </summary>
    object? Wait(string name, string? tag)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            lock (social) if (social.Any(s => s.Tag == tag)) break;
            Assert.True(sw.Elapsed.TotalSeconds < 15, name + " " + tag + " never came; the facade raised " + string.Join(",", social.Select(x => x.Name + "@" + x.Tag)) + " player " + Facade.CurrentPlayer?.userName);
            // Stepping the host lets the facade handle its answers; the short sleep leaves time
            // for the server's work in between.
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
        lock (social)
        {
            var got = social.First(s => s.Tag == tag);
            Assert.Equal(name, got.Name);
            return got.Value;
        }
    }

    /// <summary>
    /// Reads the card count from the server's database, not from the facade's copy, so it shows
    /// what was really moved. No row counts as 0.
    /// </summary>
    long Units(string user) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Long("SELECT units FROM user_items u JOIN identities i ON i.account_id = u.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND u.item_id = @p1",
            user, FriendRoutes.WelcomeCard) ?? 0).Result;

    /// <summary>
    /// Adds to the stock directly in the database and blocks until that is done, so a following
    /// request finds the cards.
    /// </summary>
    void Give(string user, long units) => Server.Nimbrel.Database.RunAsync(tx =>
    {
        InventoryRoutes.Add(tx, Accounts.Find(tx, "username", user), FriendRoutes.WelcomeCard, units);
        return 0;
    }).Wait();

    [Fact]
    public void Friends_and_gifts_between_the_player_and_another()
    {
        // The other players first: the facade takes a profile created in its process for its own player.
        var bob = Created("username", "fg_bob");
        // Never logged in through the facade; it only has to exist so that a second friend request
        // can be sent.
        Created("username", "fg_cid");
        var ann = LoggedIn();

        // An empty tag names the users sent to; the player himself is never among them.
        Facade.SendFriendRequests([new KX_User { userName = "fg_bob" }, new KX_User { userName = ann }, new KX_User { userName = "fg_cid" }], "");
        // Three users are passed and two are counted. The tag is each remaining name followed by a
        // semicolon, with ann left out.
        Assert.Equal(2L, Wait("sent", "fg_bob;fg_cid;"));
        var tag = NewTag();
        bob.ListFriendRequests(tag);
        Await(tag);
        // Looks at the request from bob's side, which proves it reached the server and was not
        // merely reported as sent.
        var fromAnn = Assert.Single((List<NBFriendRequest>)Events.Last("OnFriendRequestsRetrieved")[0]!);
        tag = NewTag();
        bob.FriendRequestReply(fromAnn, true, tag);
        Await(tag);

        Facade.GetFriendList(KX_AsyncMultiplayer.KX_Friend_Status.Playing, 0, 10, "page");
        var friends = (KX_Friends)Wait("friends", "page")!;
        Assert.Equal(("fg_bob", KX_AsyncMultiplayer.KX_Friend_Status.Playing), (friends.friendList.Single().userName, friends.friendList.Single().status));

        // Bob asks ann for a card; the facade lists it and ann accepts.
        KX_ServerLayer.bEnableGifting = true;
        // Ann starts with 4 so that she can cover the 3 bob asks for and still have one left to
        // check.
        Give(ann, 4);
        var item = new NBGiftItem();
        item.attribs["item_id"] = FriendRoutes.WelcomeCard;
        item.attribs["units"] = 3L;
        tag = NewTag();
        bob.SendGiftRequest([item], NBGiftRequestTarget.FRIENDS, null, 3600, tag);
        Await(tag);
        Facade.GetPendingGiftRequests(0, 20, "20|||" + ann);
        var pending = (List<KX_GiftRequest>)Wait("gift requests", "20|||" + ann)!;
        var request = Assert.Single(pending);
        Assert.Equal(("fg_bob", 1), (request.userName, Facade.CurrentPlayer!.giftRequests!.PendingReplies));
        // With an empty tag the answer comes back under the request's own id, which is what the
        // next line waits for.
        Facade.ReplyGiftRequest(request, true, "");
        var replied = (KX_GiftRequest)Wait("gift replied", request.id)!;
        // The facade updates and returns the very object passed in, so the flags checked next are
        // visible to whoever holds the request.
        Assert.Same(request, replied);
        Assert.Equal((true, true, 0), (replied.bReplied, replied.bAccepted, Facade.CurrentPlayer.giftRequests.PendingReplies));
        // The cards moved once: ann has 4 - 3 = 1 and bob has 0 + 3 = 3.
        Assert.Equal((1L, 3L), (Units(ann), Units("fg_bob")));

        // Ann asks her friends; with gifting off nothing is sent at all.
        var data = new KX_GiftData(new KX_Item(FriendRoutes.WelcomeCard, "card", 1, (IDictionary<string, string>?)null));
        // Drops what the constructor put in and uses the same two keys, item_id and units, as
        // bob's request above.
        data.customData.Clear();
        data.customData["item_id"] = FriendRoutes.WelcomeCard;
        data.customData["units"] = 1L;
        Facade.SendGiftRequests(data, ItemRequestFrom.Friends, 3600, "ask");
        Assert.NotNull(Wait("asked", "ask"));
        KX_ServerLayer.bEnableGifting = false;
        Facade.SendGiftRequests(data, ItemRequestFrom.Friends, 3600, "off");
        Facade.SendGiftRequests(data, ItemRequestFrom.None, 3600, "none");
        // Silence cannot be awaited, so ten frames, a third of a second of game time, give an
        // unwanted event the chance to appear. Gifting is off for both calls.
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        lock (social) Assert.DoesNotContain(social, s => s.Tag is "off" or "none");
    }

    [Fact]
    public void A_clan_item_request_answer_reaches_the_item_events_and_leaves_the_gift_requests()
    {
        LoggedIn();
        var item = new NBGiftItem();
        item.attribs["item"] = "ch_Korvath";
        item.attribs["quantity"] = 2L;
        var request = new NBGiftRequest("r9") { sender = new NBUser("username", "someone"), items = [item] };
        // Raised on the hub as if the server had answered. The itemRequestTag suffix sends it to
        // the item events, and the facade strips it, so the listener hears plain "donate".
        Hub.Gifts.RaiseEvent("OnGiftReplySuccess", request, true, request.items, null, "donate" + KX_AsyncMultiplayer.itemRequestTag);
        var got = (KX_Item)Wait("item replied", "donate")!;
        // The backend's "item" and "quantity" attributes become the item's id and quantity.
        Assert.Equal(("ch_Korvath", 2L), (got.id, got.quantity));
        Assert.Empty(Facade.CurrentPlayer!.giftRequests!.requestList);
    }

    /// <summary>
    /// Counts the requests the server has received on one path of this app; tests compare the count
    /// before and after an action.
    /// </summary>
    int Requests(string path) => Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/" + path);

    [Fact]
    public void In_a_clan_an_item_request_made_or_answered_reads_the_feed_and_an_accepted_donation_reloads_the_inventory()
    {
        // The clan needs an owner other than the player, and he is created before the login
        // because the facade takes a profile created in its process for its own player.
        var owner = Created("username", "fg_own");
        var tag = NewTag();
        Qorvanguard.Game.Backend.Nimbrel.Groups.Manager.CreateClan(owner, [new("name", "Lantern Row"), new("membership", "open")], tag);
        Await(tag);
        var clan = ((NBClan)Events.Last("OnClanCreated")[1]!).IdToString();
        var me = LoggedIn();
        Facade.SendClanJoinRequest(KX_Clan.Create(clan, "Lantern Row", ClanPrivacy.open), ClanRole.none, null, "join");
        // Joining sets off requests of its own; waiting until the facade is idle keeps them out of
        // the first baseline.
        RunUntilReal(() => Facade.CurrentPlayer!.HasJoinedClan && !KX_AsyncMultiplayer.IsBusy, 15, "the join");
        string feed = "groups/clan/" + clan + "/activities", inventory = "inventory/user/username/" + me + "/list";

        var item = new NBGiftItem();
        item.attribs["item"] = "ch_Korvath";
        item.attribs["quantity"] = 2L;
        var request = new NBGiftRequest("r9") { sender = new NBUser("username", "someone"), items = [item] };
        (int Feed, int Inventory) Counts() => (Requests(feed), Requests(inventory));

        // The player's own request: the feed is read back at once.
        var before = Counts();
        Hub.Gifts.RaiseEvent("OnNewGiftRequestSuccess", request, null, "ask" + KX_AsyncMultiplayer.itemRequestTag);
        Wait("asked item", "ask");
        RunUntilReal(() => Counts().Feed > before.Feed, 15, "the feed read after the request");
        // Asking for cards changes nothing the player owns, so the inventory is not read again.
        Assert.Equal(before.Inventory, Counts().Inventory);

        // An accepted donation: the feed and the inventory; a refused one: the feed only.
        before = Counts();
        Hub.Gifts.RaiseEvent("OnGiftReplySuccess", request, true, request.items, null, "give" + KX_AsyncMultiplayer.itemRequestTag);
        Wait("item replied", "give");
        RunUntilReal(() => Counts().Feed > before.Feed && Counts().Inventory > before.Inventory, 15, "the feed and inventory after the donation");
        // Lets the donation's reloads finish before the next baseline is taken, or they would be
        // blamed on the refusal.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "quiet");
        before = Counts();
        Hub.Gifts.RaiseEvent("OnGiftReplySuccess", request, false, request.items, null, "refuse" + KX_AsyncMultiplayer.itemRequestTag);
        Wait("item replied", "refuse");
        RunUntilReal(() => Counts().Feed > before.Feed, 15, "the feed after the refusal");
        // Waits for idle before comparing, so that an inventory reload following the feed read
        // would be counted too.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "quiet");
        Assert.Equal(before.Inventory, Counts().Inventory);
    }
}
