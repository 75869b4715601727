/*
 * Checks that what a clan owner does on the server reaches another player's running client through
 * notification polls. The owner acts by direct wire requests, while the game's facade plays the
 * other player. The first test walks one player through a rejected request, an accepted one and
 * the clan's dissolution, polling after each step and comparing the recorded events, the player's
 * clan and the server's member list. The second sends an invitation, picks it out of a polled
 * batch and joins with its id through the client library beneath the facade. The player must be
 * logged in before a request or an invitation can name him.
 */
using System.Text.Json;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>
/// A clan owner A on the wire and the game's client B on one stand-in: A's answers and A's dissolution reach B
/// only through the notifications the server writes for B, and B's facade acts on them without a restart.
/// </summary>
[Trait("Category", "Clans")]
public sealed class ClanNotificationTests : FacadeFlowTest
{
    /// <summary>
    /// Events in order of arrival, locked on the list itself by the handlers and by the waiting
    /// tests.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> heard = [];
    StandInClient wire = null!;

    public ClanNotificationTests()
    {
        KX_AsyncMultiplayer.OnClanJoinRequestSuccessEvent += (u, c, t) => Add("asked", t, c);
        KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent += (c, t) => Add("auto joined", t, c);
        KX_AsyncMultiplayer.OnClanJoinRequestRejected += c => Add("rejected", null, c);
        // The three values are stored as one boxed tuple, which the test unboxes as a tuple of
        // three strings; changing their number or types here breaks that cast.
        KX_AsyncMultiplayer.OnClanDissolvedEvent += (n, id, owner) => Add("dissolved", null, (n, id, owner));
        KX_AsyncMultiplayer.OnDeleteClanSuccessEvent += (n, id, t) => Add("left dissolved", null, id);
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
    /// Stays true once the name has been recorded, so it can prove only the first occurrence within
    /// a test.
    /// </summary>
    bool Heard(string name)
    {
        lock (heard) return heard.Any(h => h.Name == name);
    }

    object? Last(string name)
    {
        lock (heard) return heard.Last(h => h.Name == name).Value;
    }

    static JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// The clans are closed so that a join becomes a request the owner has to answer.
    /// </summary>
    string WireClan(string owner, string name) =>
        Run(() => wire.Post("groups/clan/user/username/" + owner + "/new", ("name", name), ("membership", "closed"))).GetProperty("clan").GetProperty("id").GetString()!;

    /// <summary>B asks through his facade; the request is on the server before A answers it.</summary>
    string Ask(string clan, string name, string owner, string tag)
    {
        Facade.SendClanJoinRequest(KX_Clan.Create(clan, name, ClanPrivacy.closed), ClanRole.none, null, tag);
        // The server must have the request before the owner's listing is read, or that listing
        // would come back without it.
        RunUntilReal(() => { lock (heard) return heard.Any(h => h.Name == "asked" && h.Tag == tag); }, 15, "the request's answer");
        var listed = Run(() => wire.Get("groups/clan/" + clan + "/membership/requests", ("mode", "username"), ("id", owner)));
        // Insists on exactly one pending request, so a clan can have only one unanswered asker
        // when this is called.
        return Assert.Single(listed.GetProperty("membership_requests").EnumerateArray()).GetProperty("request_id").GetString()!;
    }

    /// <summary>
    /// Sends the decision as JSON text in a form field, such as
    /// [{"accept":true,"request_ids":["&lt;id&gt;"]}]. An id the server could not handle is listed
    /// under failed_requests, so that list must be empty.
    /// </summary>
    void Answer(string clan, string owner, string request, bool accept) =>
        Assert.Equal(0, Run(() => wire.Post("groups/clan/" + clan + "/membership/requests", ("mode", "username"), ("id", owner),
            ("requests", "[{\"accept\":" + (accept ? "true" : "false") + ",\"request_ids\":[\"" + request + "\"]}]"))).GetProperty("failed_requests").GetArrayLength());

    /// <summary>
    /// Asks for a poll now instead of waiting for the loop's next turn. It returns once the event
    /// is heard and no poll is running, which leaves the way clear for the next one.
    /// </summary>
    void PollUntil(string name)
    {
        KX_AsyncMultiplayer.PollNotificationsOnce("poll");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsPollInProgress && Heard(name), 15, name + " from the poll");
    }

    [Fact]
    public void An_accepted_request_joins_B_a_rejected_one_is_told_and_a_dissolved_clan_is_left()
    {
        wire = StandInClient.For(Server);
        // Each clan gets its own founder, because the server refuses a second clan to a player who
        // already has one.
        foreach (var owner in (string[])["cn_ann", "cn_ann2"])
            Run(() => wire.Post("profile/username/" + owner + "/new", ("attrib:username", owner), ("attrib:display_name", owner)));
        var first = WireClan("cn_ann", "Ashen Keep");
        var second = WireClan("cn_ann2", "Briar Hall");
        var b = LoggedIn();
        Facade.StartPollingNotifications(120, "loop");
        // Lets the loop's first poll go by before anything has happened, so the later events come
        // from polls made after the owner's actions.
        RunUntilReal(() => Facade.bNotificationPollCalledOnce, 15, "the first poll");

        // Rejected: B hears it with the clan, and stays clanless.
        var no = Ask(second, "Briar Hall", "cn_ann2", "ask second");
        // The rejection comes first because it leaves the player without a clan; once he is in
        // one, the facade sends no further join requests.
        Answer(second, "cn_ann2", no, accept: false);
        PollUntil("rejected");
        Assert.Equal(second, ((KX_Clan?)Last("rejected"))?.id);
        Assert.False(Facade.CurrentPlayer!.HasJoinedClan);

        // Accepted: B's facade fetches the clan and joins it, as the server now holds him.
        var yes = Ask(first, "Ashen Keep", "cn_ann", "ask first");
        Answer(first, "cn_ann", yes, accept: true);
        PollUntil("auto joined");
        // Waits on the player record as well as the event, since the assertions below read the
        // clan from that record.
        RunUntilReal(() => Facade.CurrentPlayer!.clan?.id == first, 15, "B in the clan");
        var members = Run(() => wire.Get("groups/clan/" + first + "/members")).GetProperty("members").EnumerateArray()
            .Select(m => m.GetProperty("attribs").GetProperty("username").GetString()).Order().ToList();
        // Both sides are sorted because only who belongs matters, not the order the server lists
        // them in.
        Assert.Equal(new List<string?> { "cn_ann", b }.Order().ToList(), members);
        Assert.Equal(2, Facade.CurrentPlayer!.clan!.memberCount);

        // Dissolved by its owner: B leaves it and is told who dissolved which clan.
        Assert.False(Run(() => wire.Post("groups/clan/" + first + "/delete", ("mode", "username"), ("id", "cn_ann"), ("force", "1"))).TryGetProperty("error", out _));
        PollUntil("dissolved");
        // The event must name the clan, its id and the owner who dissolved it, although the clan
        // is gone from the server by then.
        Assert.Equal(("Ashen Keep", first, "cn_ann"), ((string?, string?, string?))Last("dissolved")!);
        Assert.Equal(first, Last("left dissolved"));
        Assert.False(Facade.CurrentPlayer!.HasJoinedClan);
    }

    [Fact]
    public void An_owners_invitation_reaches_B_with_its_clan_and_B_joins_by_it()
    {
        wire = StandInClient.For(Server);
        Run(() => wire.Post("profile/username/cn_iva/new", ("attrib:username", "cn_iva"), ("attrib:display_name", "cn_iva")));
        var hall = Run(() => wire.Post("groups/clan/user/username/cn_iva/new", ("name", "Hidden Hall"), ("membership", "invite"))).GetProperty("clan").GetProperty("id").GetString()!;
        var b = LoggedIn();
        var got = new List<Qorvanguard.Game.Backend.NBNotificationMessage>();
        var joined = new List<(string? Request, string? Tag)>();
        // The handlers are held in variables so that the finally block can remove these same
        // delegates from the static events.
        Action<List<Qorvanguard.Game.Backend.NBNotificationMessage>, string?> onBatch = (l, _) => { lock (got) got.AddRange(l); };
        Action<Qorvanguard.Game.Backend.NBUser, Qorvanguard.Game.Backend.NBClan, string?, string?> onJoined = (_, _, r, t) => { lock (joined) joined.Add((r, t)); };
        Qorvanguard.Game.Backend.Nimbrel.Events.Notifications.OnNotificationMsgsReceived += onBatch;
        Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.OnClanJoined += onJoined;
        try
        {
            // Sent before polling starts, so the invitation is already waiting when the first poll
            // asks.
            Assert.Equal("ok", Run(() => wire.Post("groups/clan/" + hall + "/invites", ("mode", "username"), ("id", "cn_iva"),
                ("users", "[{\"mode\":\"username\",\"id\":\"" + b + "\"}]"))).GetProperty("status").GetString());
            Facade.StartPollingNotifications(120, "loop");
            Qorvanguard.Game.Backend.NBNotificationMessage? told = null;
            // The search also assigns its result, so the message that ended the wait is the one
            // examined below.
            RunUntilReal(() => { lock (got) return (told = got.Find(m => m.type == Qorvanguard.Game.Backend.NBMsgType.MSG_TYPE_GROUP_INVITE)) != null; }, 15, "the invitation");
            var invite = Assert.IsType<Qorvanguard.Game.Backend.NBGroupInvite>(told!.data);
            var clan = Assert.IsType<Qorvanguard.Game.Backend.NBClan>(invite.group);
            Assert.Equal((hall, "Hidden Hall"), (clan.IdToString(), clan.name));

            // Joins with the id taken from the notification, written as 32 hex digits, which ties
            // the join to this very invitation.
            Qorvanguard.Game.Backend.Nimbrel.Groups.Manager.JoinClan(clan, Facade.CurrentPlayer!.GetNBUser(), invite.id.ToString("N"), null, "by invite");
            RunUntilReal(() => { lock (joined) return joined.Any(j => j.Tag == "by invite"); }, 15, "the join");
            // A null request id means the player became a member at once instead of leaving a
            // request for the owner. Single also fails if the join was announced twice.
            Assert.Null(joined.Single(j => j.Tag == "by invite").Request);
            var members = Run(() => wire.Get("groups/clan/" + hall + "/members")).GetProperty("members").EnumerateArray()
                .Select(m => m.GetProperty("attribs").GetProperty("username").GetString()).Order().ToList();
            Assert.Equal(new List<string?> { "cn_iva", b }.Order().ToList(), members);
        }
        finally
        {
            Qorvanguard.Game.Backend.Nimbrel.Events.Notifications.OnNotificationMsgsReceived -= onBatch;
            Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.OnClanJoined -= onJoined;
        }
    }
}
