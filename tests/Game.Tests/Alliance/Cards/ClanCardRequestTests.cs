using System.Text.Json;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>
/// Clan card requests on the stand-in with a scripted clock: members ask their clan, other members give one
/// reply at a time, and each reply moves its cards in one transaction or nothing at all.
/// </summary>
[Trait("Category", "Clans")]
public sealed class ClanCardRequestTests : BackendClientTest
{
    const string Card = "3ce4435225855363bd6e3d070618a345", Other = "03d823e0d5885828ab9566fef7e8ec3b";
    /// <summary>
    /// One static clock serves the whole class, so time advanced by one test would carry over
    /// without the reset in the constructor.
    /// </summary>
    static readonly ManualTimeProvider Clock = new(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero));
    static readonly string Ember = ClanFixtures.IdOf("Emberwatch"), Stone = ClanFixtures.IdOf("Stoneharbor");

    /// <summary>
    /// Sets the wall time back to the starting moment for each test, since several of them advance
    /// it.
    /// </summary>
    public ClanCardRequestTests() : base(Clock) => Clock.SetWall(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero));

    /// <summary>
    /// Runs the function in one database transaction and blocks for its result, which lets the
    /// tests read and write the server's tables directly.
    /// </summary>
    T Db<T>(Func<NimbrelTransaction, T> f) => Server.Nimbrel.Database.RunAsync(f).Result;

    long Units(string user, string item = Card) => Db(tx => InventoryRoutes.Held(tx, Accounts.Find(tx, "username", user), item));

    /// <summary>
    /// Puts cards straight into the inventory, with no request or feed line involved. The 0 is
    /// there only because Db needs a return value.
    /// </summary>
    void Give(string user, long units, string item = Card) => Db(tx => { InventoryRoutes.Add(tx, Accounts.Find(tx, "username", user), item, units); return 0; });

    /// <summary>
    /// Writes the membership row directly instead of going through a join call. The account must
    /// already exist, as its id is looked up by username.
    /// </summary>
    void Join(string user, string clan) => Db(tx => tx.Execute("INSERT INTO clan_members (clan_id, account_id, role, joined) VALUES (@p0, @p1, 'member', 0)",
        clan, Accounts.Find(tx, "username", user), 0));

    /// <summary>
    /// The order matters: the account is created first, because both Join and Give look it up by
    /// name.
    /// </summary>
    NBUser Member(string name, string clan, long cards = 0)
    {
        var u = Created("username", name, ("display_name", name));
        Join(name, clan);
        if (cards > 0) Give(name, cards);
        return u;
    }

    static NBGiftItem Cards(long units, string item = Card)
    {
        var g = new NBGiftItem { auto_process = true };
        g.attribs["item"] = item;
        g.attribs["quantity"] = units;
        return g;
    }

    /// <summary>
    /// Makes one call under a fresh tag, waits for its events and returns the arguments of the
    /// expected one. Those arguments are looked up by event name and not by tag, so calls must run
    /// one after another.
    /// </summary>
    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        var got = Await(tag);
        Assert.True(got.Contains(expected), "expected " + expected + ", got " + string.Join(", ", got) + " " + ErrorOf(tag));
        return Events.Last(expected);
    }

    /// <summary>
    /// Gives the server's error text for a failed reply or request, and an empty string for other
    /// events, so it only enriches the failure message in Ask.
    /// </summary>
    string ErrorOf(string tag) => Events.For(tag).Contains("OnGiftReplyFailed") ? ((NBException)Events.Last("OnGiftReplyFailed")[0]!).err_str ?? ""
        : Events.For(tag).Contains("OnNewGiftRequestFailed") ? ((NBException)Events.Last("OnNewGiftRequestFailed")[0]!).err_str + " " + ((NBException)Events.Last("OnNewGiftRequestFailed")[0]!).Message : "";

    NBGiftRequest RequestOf(NBUser asker, long units, long expiry = 3600) =>
        (NBGiftRequest)Ask(t => asker.SendGiftRequest([Cards(units)], NBGiftRequestTarget.CLAN, null, expiry, t), "OnNewGiftRequestSuccess")[0]!;

    /// <summary>
    /// The counterpart of Ask: the call has to fail with the named event, and the server's error
    /// code is returned for the caller to compare.
    /// </summary>
    string Refused(Action<string> call, string failed)
    {
        var tag = NewTag();
        call(tag);
        Assert.Contains(failed, Await(tag));
        return ((NBException)Events.Last(failed)[0]!).err_str ?? "";
    }

    /// <summary>
    /// Sends a request object built from the id alone, so the asker, the card and the amount still
    /// open must come from the server's own records.
    /// </summary>
    static void Reply(NBUser donor, NBGiftRequest r, long units, string tag, string item = Card) =>
        donor.GiftRequestReply(new NBGiftRequest(r.request_id), [Cards(units, item)], true, tag);

    /// <summary>
    /// Rows come in insertion order, so Last() is the newest line. The extra column stays raw JSON,
    /// which lets two feeds be compared in full.
    /// </summary>
    List<(string Type, string Creator, string Extra)> Feed(string clan) => Db(tx => tx.Rows(
        "SELECT a.type, i.ident, a.extra FROM clan_activities a JOIN identities i ON i.account_id = a.creator AND i.mode = 'username' WHERE a.clan_id = @p0 ORDER BY a.rowid", clan)
        .Select(r => ((string)r[0]!, (string)r[1]!, (string)r[2]!)).ToList());

    [Fact]
    public void A_donation_of_the_last_card_moves_one_unit_once_and_both_replies_are_in_the_feed()
    {
        var ann = Member("cc_ann", Ember);
        var bob = Member("cc_bob", Ember, cards: 1);
        var asked = RequestOf(ann, 2);
        var feed = Feed(Ember);
        var request = feed.Last();
        Assert.Equal(("GIFT_REQUESTED", "cc_ann"), (request.Type, request.Creator));
        // The stored line must carry the request id, the card and the amount asked.
        using (var doc = JsonDocument.Parse(request.Extra))
        {
            var r = doc.RootElement.GetProperty("request");
            Assert.Equal(asked.request_id, r.GetProperty("id").GetString());
            Assert.Equal(Card, r.GetProperty("extra")[0].GetProperty("item").GetProperty("item").GetString());
            Assert.Equal(2, r.GetProperty("extra")[0].GetProperty("item").GetProperty("quantity").GetInt64());
        }

        Ask(t => Reply(bob, asked, 1, t), "OnGiftReplySuccess");
        // Bob goes from 1 to 0 and Ann from 0 to 1, which leaves one of her two cards still open.
        Assert.Equal((0L, 1L), (Units("cc_bob"), Units("cc_ann")));
        var reply = Feed(Ember).Last();
        Assert.Equal(("GIFT_RECEIVED", "cc_bob"), (reply.Type, reply.Creator));
        using (var doc = JsonDocument.Parse(reply.Extra))
            Assert.Equal(1, doc.RootElement.GetProperty("response").GetProperty("extra")[0].GetProperty("item").GetProperty("quantity").GetInt64());

        // A second tap of the same reply moves nothing (answered again or refused for want of stock).
        var tap = NewTag();
        Reply(bob, asked, 1, tap);
        // Either outcome is accepted here; the wait only makes sure the server has answered before
        // the stocks are read.
        Await(tap);
        Assert.Equal((0L, 1L), (Units("cc_bob"), Units("cc_ann")));
        // With a card again (past the repeat window), the one still asked for goes; then the request is full.
        Give("cc_bob", 2);
        Clock.Advance(TimeSpan.FromSeconds(10));
        Ask(t => Reply(bob, asked, 1, t), "OnGiftReplySuccess");
        // Bob had 0, was given 2 and sent 1, so he keeps 1; Ann now holds both cards she asked
        // for.
        Assert.Equal((1L, 2L), (Units("cc_bob"), Units("cc_ann")));
        // Bob still has a card, but nothing is open any more, so a reply with two one-card items
        // is refused as a whole.
        Assert.Equal("E_GIFT_REQUEST_CLOSED", Refused(t => bob.GiftRequestReply(new NBGiftRequest(asked.request_id), [Cards(1), Cards(1)], true, t), "OnGiftReplyFailed"));
        Assert.Equal((1L, 2L), (Units("cc_bob"), Units("cc_ann")));
        // Only the two replies that moved cards left a line; the repeated tap and the refused
        // reply added none.
        Assert.Equal(2, Feed(Ember).Count(f => f.Type == "GIFT_RECEIVED"));
    }

    [Fact]
    public void A_donors_post_of_his_line_adds_none_and_other_card_lines_are_refused()
    {
        var ann = Member("cp_ann", Ember);
        var bob = Member("cp_bob", Ember, cards: 1);
        var cal = Member("cp_cal", Ember);
        var asked = RequestOf(ann, 2);
        Ask(t => Reply(bob, asked, 1, t), "OnGiftReplySuccess");
        var clan = new NBClan(Ember);
        // A client-side picture of the request, needed to build the activity body a donor's client
        // would post.
        var request = new Qorvanguard.Game.Online.KX_ClanActivityItemRequested(new Qorvanguard.Game.Online.KX_ClanActivity())
        {
            id = asked.request_id!, user = new Qorvanguard.Game.Online.KX_User { userName = "cp_ann" },
            item = new Qorvanguard.Game.Online.KX_Item(Card, "ch_Hathra", 2, (IDictionary<string, object?>?)null),
        };
        // Reads the captured request when it is called, so changing request.id further down
        // changes the lines built after that.
        Dictionary<string, object?> Line(string who) => Qorvanguard.Game.Online.KX_AsyncMultiplayer.DonationReply(request, new Qorvanguard.Game.Online.KX_Item(Card, "ch_Hathra", 1, (IDictionary<string, object?>?)null),
            "", "", new Qorvanguard.Game.Online.KX_Player { userName = who }, Clock.GetUtcNow().ToUnixTimeSeconds());
        var before = Feed(Ember);

        // The donor's line was written with his reply: his post is answered, and the feed still holds one line.
        Ask(t => clan.PostActivity(bob, "GIFT_RECEIVED", null, Line("cp_bob"), t), "OnClanActivityPosted");
        // Nobody posts a donation he did not make, nor a request line, nor a line for an unknown request.
        Assert.Equal("E_GIFT_REPLY_NOT_FOUND", Refused(t => clan.PostActivity(cal, "GIFT_RECEIVED", null, Line("cp_cal"), t), "OnClanActivityPostFailed"));
        // The same body posted as a request line is refused with a different code, so the activity
        // type is checked as well as the reply.
        Assert.Equal("E_GIFT_REQUEST_LINE", Refused(t => clan.PostActivity(cal, "GIFT_REQUESTED", null, Line("cp_cal"), t), "OnClanActivityPostFailed"));
        request.id = Guid.NewGuid().ToString("N");
        // Bob did donate, but not to this new id: having made some other reply is not enough.
        Assert.Equal("E_GIFT_REPLY_NOT_FOUND", Refused(t => clan.PostActivity(bob, "GIFT_RECEIVED", null, Line("cp_bob"), t), "OnClanActivityPostFailed"));
        // Compares type, creator and JSON of each line in order, so an altered line would fail as
        // well as an added one.
        Assert.Equal(before, Feed(Ember));
        Assert.Equal(1, before.Count(f => f.Type == "GIFT_RECEIVED" && f.Creator == "cp_bob"));
        Assert.Equal((0L, 1L), (Units("cp_bob"), Units("cp_ann")));
    }

    [Fact]
    public void Refused_replies_move_nothing()
    {
        var ann = Member("cr_ann", Ember, cards: 3);
        var bob = Member("cr_bob", Ember, cards: 5);
        var cid = Member("cr_cid", Stone, cards: 5);
        // Dan gets an account and cards but no membership row, which makes him the donor without a
        // clan.
        Created("username", "cr_dan");
        var dan = new NBUser("username", "cr_dan");
        Give("cr_dan", 5);
        var asked = RequestOf(ann, 2);

        // In the first four cases the donor holds enough of the card, so the refusal comes from
        // the rule under test and not from an empty stock. In the fourth, 3 units exceed the 2
        // asked.
        var cases = new (string What, NBUser Donor, long Units, string Item, string Error)[]
        {
            ("the asker himself", ann, 1, Card, "E_GIFT_OWN_REQUEST"),
            ("a member of another clan", cid, 1, Card, "E_GROUP_CLAN_MEMBERSHIP_INVALID"),
            ("somebody in no clan", dan, 1, Card, "E_GROUP_CLAN_MEMBERSHIP_INVALID"),
            ("more than is asked", bob, 3, Card, "E_GIFT_REQUEST_CLOSED"),
            ("another card", bob, 1, Other, "E_BAD_REQUEST"),
        };
        foreach (var c in cases)
        {
            var error = Refused(t => Reply(c.Donor, asked, c.Units, t, c.Item), "OnGiftReplyFailed");
            // Names the failing case, since the cases share one loop.
            Assert.True(error == c.Error, c.What + ": " + error);
        }
        // Checked after all five refusals: each stock is still what it was at the start.
        Assert.Equal((3L, 5L, 5L, 5L), (Units("cr_ann"), Units("cr_bob"), Units("cr_cid"), Units("cr_dan")));

        // Two cards fill it; a third finds it closed.
        Ask(t => Reply(bob, asked, 2, t), "OnGiftReplySuccess");
        Assert.Equal("E_GIFT_REQUEST_CLOSED", Refused(t => Reply(bob, asked, 1, t), "OnGiftReplyFailed"));
        // Ann has 3 + 2 = 5 and Bob 5 - 2 = 3; the refused third card changed neither.
        Assert.Equal((5L, 3L), (Units("cr_ann"), Units("cr_bob")));

        // Past its end a request takes nothing either.
        var later = RequestOf(bob, 1, expiry: 60);
        // One second past the 60 second expiry. Ann holds 5 cards, so only the elapsed time can
        // close the request.
        Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("E_GIFT_REQUEST_CLOSED", Refused(t => Reply(ann, later, 1, t), "OnGiftReplyFailed"));
        Assert.Equal((5L, 3L), (Units("cr_ann"), Units("cr_bob")));
    }

    [Fact]
    public void A_clan_request_is_a_members_one_card_within_the_bound_and_one_at_a_time()
    {
        var ann = Member("ca_ann", Ember);
        Created("username", "ca_out");
        var outsider = new NBUser("username", "ca_out");
        Assert.Equal("E_GROUP_CLAN_MEMBERSHIP_INVALID", Refused(t => outsider.SendGiftRequest([Cards(1)], NBGiftRequestTarget.CLAN, null, 60, t), "OnNewGiftRequestFailed"));
        // One card above the bound is refused. It also must not leave a request open, or the valid
        // one on the next line would fail.
        Assert.Equal("E_INVALID_UNITS", Refused(t => ann.SendGiftRequest([Cards(ClanCardRequests.MaxCardsPerRequest + 1)], NBGiftRequestTarget.CLAN, null, 60, t), "OnNewGiftRequestFailed"));
        RequestOf(ann, 1);
        // The first request lasts an hour and the clock has not moved, so it is still open when
        // the second is sent.
        Assert.Equal("E_GIFT_REQUEST_OPEN", Refused(t => ann.SendGiftRequest([Cards(1)], NBGiftRequestTarget.CLAN, null, 60, t), "OnNewGiftRequestFailed"));
    }

    [Fact]
    public void Each_open_fixture_clan_holds_one_open_starter_card_request_renewed_once_it_has_expired()
    {
        // Counts by the manual clock. The comparison is strict, so a request whose expiry equals
        // the current second no longer counts as open.
        int Open() => Db(tx => (int)(tx.Long("SELECT COUNT(*) FROM clan_card_requests c JOIN gift_requests r ON r.id = c.request_id " +
                                               "WHERE r.open = 1 AND r.expires > @p0", Clock.GetUtcNow().ToUnixTimeSeconds()) ?? 0));
        var clans = Db(tx => tx.Rows("SELECT DISTINCT clan_id FROM clan_card_requests").Select(r => (string)r[0]!).ToList());
        // Both sides are sorted, so the order in which the clans were seeded does not matter.
        Assert.Equal(new[] { Ember, Stone, ClanFixtures.IdOf("Old Bulwark") }.Order(), clans.Order());
        Assert.Equal(3, Open());
        Assert.Single(Feed(Ember), f => f.Type == "GIFT_REQUESTED");

        var fixture = ClanFixtures.Parse(Server.Fixtures.GetText(ClanFixtures.FixtureName));
        // Seeding again while the requests are open must add none, so the count stays at 3 and
        // does not become 6.
        Db(tx => { ClanCardRequests.Seed(tx, fixture, Clock.GetUtcNow()); return 0; });
        Assert.Equal(3, Open());
        // Advancing by exactly the expiry time is enough, because of the strict comparison in
        // Open.
        Clock.Advance(TimeSpan.FromSeconds(ClanCardRequests.FixtureExpirySeconds));
        Assert.Equal(0, Open());
        Db(tx => { ClanCardRequests.Seed(tx, fixture, Clock.GetUtcNow()); return 0; });
        // The expired requests are not counted, so 3 here means that each clan got a new one.
        Assert.Equal(3, Open());
    }
}
