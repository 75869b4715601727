using Qorvanguard.Game.Backend;
using Scopes = Qorvanguard.Game.Backend.NBActivityRecord.Scopes;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Activity feeds and invitations between players on the stand-in, and the feed records as the client reads them.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class ActivityTests : BackendClientTest
{
    /// <summary>
    /// Expects exactly one event under the tag; Await steps one more frame, so a second one would
    /// fail here. The arguments are then looked up by event name, not by tag, so they must be read
    /// before another call raises the same event.
    /// </summary>
    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.Last(expected);
    }

    List<NBActivityRecord> Feed(Action<string> call, string ok) => (List<NBActivityRecord>)Ask(call, ok)[0]!;

    [Fact]
    public void Posted_activities_read_back_upper_cased_newest_first_where_their_scopes_reach()
    {
        var ann = Created("username", "act_ann", ("display_name", "Ann"));
        var bob = Created("username", "act_bob");
        // The friendship has to stand before the posts are read, because the FRIENDS scope decides
        // what reaches Bob's inbox.
        Ask(t => ann.SendFriendRequests([bob], t), "OnFriendRequestsSent");
        var request = Assert.Single((List<NBFriendRequest>)Ask(t => bob.ListFriendRequests(t), "OnFriendRequestsRetrieved")[0]!);
        Ask(t => bob.FriendRequestReply(request, true, t), "OnFriendRequestReplied");

        Ask(t => ann.PostActivity("victory", [Scopes.APP, Scopes.FRIENDS], new() { ["foe"] = "Ashwood" }, t), "OnActivityPostSucceeded");
        // Null scopes mean "all", so this post reaches the application feed and friends; the next
        // one, for USER alone, shows only in Ann's outbox.
        Ask(t => ann.PostActivity("defeat", null, null, t), "OnActivityPostSucceeded");
        Ask(t => ann.PostActivity("note", [Scopes.USER], null, t), "OnActivityPostSucceeded");

        var outbox = Feed(t => ann.FetchActivityOutbox(0, 10, t), "OnUserActivityOutboxRetrieved");
        Assert.Equal(["NOTE", "DEFEAT", "VICTORY"], outbox.Select(a => a.activity_type));
        var victory = outbox[2];
        Assert.Equal(("Ashwood", "Ann", false, false), (victory.extra_data["foe"], victory.creator!.attribs["display_name"], victory.creator.is_bot, victory.creator.locked));
        // The service sends the time twice, as a date and as Unix seconds, and both must name the
        // same moment.
        Assert.Equal((ulong)new DateTimeOffset(victory.creation_time).ToUnixTimeSeconds(), victory.creation_ts);

        Assert.Equal(["DEFEAT", "VICTORY"], Feed(t => bob.FetchActivityInbox(0, 10, t), "OnUserActivityInboxRetrieved").Select(a => a.activity_type));
        // Her own posts don't come back to her, and Bob has posted nothing.
        Assert.Empty(Feed(t => ann.FetchActivityInbox(0, 10, t), "OnUserActivityInboxRetrieved"));
        Assert.Equal(["DEFEAT", "VICTORY"], Feed(t => NBManager.FetchAppActivityFeed(0, 2, t), "OnAppActivityFeedRetrieved").Take(2).Select(a => a.activity_type));
        // The first number is an offset: skipping NOTE and DEFEAT leaves the oldest of the three.
        Assert.Equal(["VICTORY"], Feed(t => ann.FetchActivityOutbox(2, 10, t), "OnUserActivityOutboxRetrieved").Select(a => a.activity_type));
    }

    [Fact]
    public void Invitations_sort_their_invitees_and_stay_on_the_stand_in()
    {
        var ann = Created("username", "inv_ann");
        Created("username", "inv_bob");
        var to = new List<Dictionary<string, string>>
        {
            new() { ["mode"] = "email", ["id"] = "friend@example.invalid" },
            new() { ["mode"] = "username", ["id"] = "inv_bob" },
        };
        // The reply sorts the invitees into three lists. The second is empty on the first round
        // and receives the email address when the same invitation is repeated below.
        var first = Ask(t => NBManager.InviteUsers(ann, to, t), "OnInviteUsersSuccess");
        Assert.Equal((1, 0, 1), (((List<Dictionary<string, string>>)first[0]!).Count, ((List<Dictionary<string, string>>)first[1]!).Count, ((List<Dictionary<string, string>>)first[2]!).Count));
        var again = Ask(t => NBManager.InviteUsers(ann, to.Take(1).ToList(), t), "OnInviteUsersSuccess");
        Assert.Equal("friend@example.invalid", Assert.Single((List<Dictionary<string, string>>)again[1]!)["id"]);

        // The slash and question mark would break the code out of its path segment if sent as they
        // are, so the request escapes them, as the URL at the end shows.
        Ask(t => NBManager.TrackInvite(ann, "no/such?code", t), "OnInviteTrackbackFailed");
        Assert.Equal("E_INVITE_NOT_FOUND", ((NBException)Events.Last("OnInviteTrackbackFailed")[0]!).err_str);
        // Bad arguments throw from the call itself instead of arriving as a failure event.
        Assert.Equal("invitees list cannot be empty", Assert.Throws<ArgumentException>(() => NBManager.InviteUsers(ann, [], "x")).Message);
        Assert.Equal("user id cannot be empty", Assert.Throws<ArgumentException>(() => NBManager.TrackInvite(new NBUser("username", ""), "", "x")).Message);
        Assert.Equal("invites/trackback/no%2Fsuch%3Fcode", new InviteTrackRequest(ann, "no/such?code", null).GetURL());
    }

    /// <summary>
    /// A missing list and an empty one differ: null is sent as "all", while an empty array is sent
    /// as an empty text.
    /// </summary>
    [Theory]
    [InlineData(null, "all")]
    [InlineData(new[] { Scopes.APP, Scopes.FRIENDS }, "app,friends")]
    [InlineData(new Scopes[0], "")]
    public void A_post_names_its_scopes_and_its_type_in_capitals(Scopes[]? scopes, string sent)
    {
        var r = new PostActivityRequest(new NBUser("username", "a"), "levelUp", scopes, null, null);
        r.BuildFields();
        // The null arguments add no fields of their own.
        Assert.Equal(["secret_key", "type", "scopes"], r.Fields.Select(f => f.Key));
        Assert.Equal(("LEVELUP", sent), (r.Fields[1].Value.Single(), r.Fields[2].Value.Single()));
    }

    /// <summary>
    /// The second row passes with a null extra_data and with is_bot given as a text. The third
    /// leaves extra_data out and its creator empty, and the last has no activities; both must end
    /// in the failure event rather than in silence.
    /// </summary>
    [Theory]
    [InlineData("{\"activities\":[]}", "OnAppActivityFeedRetrieved")]
    [InlineData("{\"activities\":[{\"activity_id\":\"1\",\"activity_type\":\"X\",\"source\":\"s\",\"extra_data\":null,\"creator\":{\"attribs\":{},\"is_bot\":\"TRUE\"},\"creation_time\":\"2031-03-04 10:00:00 +05:30\"}]}", "OnAppActivityFeedRetrieved")]
    [InlineData("{\"activities\":[{\"activity_id\":\"1\",\"activity_type\":\"X\",\"source\":\"s\",\"creator\":{},\"creation_time\":\"2031-03-04 10:00:00 +05:30\"}]}", "OnAppActivityFeedFailed")]
    [InlineData("{\"x\":1}", "OnAppActivityFeedFailed")]
    public void A_feed_reply_always_answers(string payload, string expected)
    {
        // Cuts the payload's opening brace and puts the status in front, so "{\"x\":1}" becomes
        // "{\"status\":\"ok\",\"x\":1}".
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"," + payload[1..]), out _);
        var args = Ask(t => NBManager.FetchAppActivityFeed(0, 5, t), expected);
        // Only the row with a record goes on to this check: 10:00 at +05:30 is 04:30 UTC.
        if (args[0] is List<NBActivityRecord> { Count: 1 } list)
            Assert.Equal((true, new DateTime(2031, 3, 4, 4, 30, 0, DateTimeKind.Utc)), (list[0].creator!.is_bot == true, list[0].creation_time));
    }
}
