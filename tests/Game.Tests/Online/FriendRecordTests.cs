/*
 * Feeds hand-built backend friends and friend requests into KX_Friends and KX_FriendRequests and
 * checks the records that come out. Each test starts from an empty list, adds entries through
 * AddFriend or AddFriendRequest, and then looks at positions, keys, counts or the JSON read back
 * through Create. The paging test swaps the static KX_Friends.FetchPage for a recorder and plays
 * the backend itself by calling OnPage. Because that delegate is shared by the whole process,
 * Dispose puts a forwarding one back after each test.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The player's friend and friend-request records: conversion, keys, counts and the friend pages.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class FriendRecordTests : IDisposable
{
    /// <summary>
    /// A recorder left in the static FetchPage would swallow the page requests of later tests. The
    /// delegate reads Instance at call time and does nothing while there is none.
    /// </summary>
    public void Dispose() => KX_Friends.FetchPage = (status, start, limit, tag) => Instance?.GetFriendList(status, start, limit, tag);

    /// <summary>
    /// Names given here go into the friend's own attrs; a user name adds a linked NBUser as well.
    /// Omitted values leave their attribute out altogether, which is how the tests get friends
    /// without any key.
    /// </summary>
    static NBFriend Friend(string? id, NBFriendStatus status, string? first = null, string? last = null, string? userName = null)
    {
        var f = new NBFriend { id = id, status = status, mode = "fb" };
        if (first != null) f.attrs["first_name"] = first;
        if (last != null) f.attrs["last_name"] = last;
        if (userName != null)
        {
            f.user = new NBUser("username", userName);
            // The first name "From" is set on the linked user alone, so a record that shows it
            // must have read the user's attributes and not the friend's.
            f.user.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = userName, ["first_name"] = "From" } });
        }
        return f;
    }

    [Fact]
    public void Friends_take_their_status_names_and_keys_and_a_friend_seen_again_is_refreshed()
    {
        var friends = new KX_Friends { userName = "ann" };
        // AddFriend returns the position in the list: f1 gives 0, f2 gives 1, and f1 again gives 0
        // while the count stays at 2.
        Assert.Equal(0, friends.AddFriend(Friend("f1", NBFriendStatus.REGISTERED, userName: "bob")));
        Assert.Equal(1, friends.AddFriend(Friend("f2", NBFriendStatus.UNREGISTERED, "Cid", "Vale")));
        Assert.Equal(0, friends.AddFriend(Friend("f1", NBFriendStatus.REGISTERED, userName: "bob")));
        Assert.Equal(2, friends.count);
        var (bob, cid) = (friends.friendList[0], friends.friendList[1]);
        // The key of a registered friend is the user name "bob", although the friend also has the
        // id "f1".
        Assert.Equal((KX_Friend_Status.Playing, "bob", "From", "bob"), (bob.status, bob.userName, bob.firstName, bob.GetKey()));
        // Without a user name the key falls back to first and last name joined by an underscore,
        // even when an id is present.
        Assert.Equal((KX_Friend_Status.NonPlaying, "", "Cid_Vale", "f2"), (cid.status, cid.userName, cid.GetKey(), cid.id));

        // Without an id or names there is no key: such friends are skipped rather than merged into one.
        Assert.Equal(-1, friends.AddFriend(Friend(null, NBFriendStatus.UNREGISTERED)));
        Assert.Equal(-1, friends.AddFriend(Friend("", NBFriendStatus.UNREGISTERED)));
        Assert.Equal(2, friends.count);
        // Text that carries a user name but no friend list gives null, so a caller of Create has
        // to expect it.
        Assert.Null(KX_Friends.Create("{\"userName\":\"ann\"}"));
        Assert.NotNull(KX_Friends.Create(friends.ToJson()));
    }

    [Fact]
    public void Records_read_back_from_their_text_hold_their_lists_and_the_player_starts_with_both()
    {
        var friends = new KX_Friends { userName = "ann" };
        friends.AddFriend(Friend("f1", NBFriendStatus.REGISTERED, userName: "bob"));
        friends.AddFriend(Friend(null, NBFriendStatus.UNREGISTERED, "Cid", "Vale"));
        friends.startIndex = 7;
        var back = KX_Friends.Create(friends.ToJson())!;
        Assert.Equal(friends.ToJson(), back.ToJson());
        // The second friend was added without an id, so its entry in Ids is the name key instead.
        Assert.Equal(["f1", "Cid_Vale"], back.Ids);
        // A friend seen again after the read-back is refreshed, not added twice.
        Assert.Equal(1, back.AddFriend(Friend(null, NBFriendStatus.UNREGISTERED, "Cid", "Vale")));
        Assert.Equal((2, "bob", KX_Friend_Status.Playing), (back.count, back.friendList[0].userName, back.friendList[0].status));

        var requests = new KX_FriendRequests { userName = "ann" };
        var sender = new NBUser("username", "bob");
        sender.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = "bob", ["email"] = "b@x" } });
        requests.AddFriendRequest(new NBFriendRequest { req_id = "q1", sender = sender });
        requests.AddFriendRequest(new NBFriendRequest { req_id = "q2", sender = sender, expiry = new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc) });
        // One of the two requests is marked as answered and the pending count is set to match;
        // both have to survive the trip through text.
        requests.requestList[0].bReplied = requests.requestList[0].bAccepted = true;
        requests.PendingReplies = 1;
        var read = KX_FriendRequests.Create(requests.ToJson())!;
        Assert.Equal(requests.ToJson(), read.ToJson());
        Assert.Equal(["q1", "q2"], read.Ids);
        // The first request was added without an expiry, which is held as the value Never and must
        // read back as that same value.
        Assert.Equal((true, KX_FriendRequest.Never, 1), (read.requestList[0].bReplied, read.requestList[0].expiresAt, read.PendingReplies));

        var player = new KX_Player { userName = "ann" };
        // Initialize creates both lists and hands them the player's user name, which therefore has
        // to be set first.
        player.Initialize();
        Assert.Equal(("ann", "ann", 0, 0), (player.friends?.userName, player.friendRequests?.userName, player.friends?.count, player.friendRequests?.count));
    }

    [Fact]
    public void Friend_pages_follow_on_behind_the_friends_taken_and_a_new_filter_starts_again()
    {
        var friends = new KX_Friends { userName = "ann" };
        var asked = new List<(KX_Friend_Status, int, int, string)>();
        KX_Friends.FetchPage = (s, st, l, t) => asked.Add((s, st, l, t));
        // Starting an update asks for the first page at once: start 0, limit 10, and a tag made of
        // the filter and the user name.
        friends.UpdateFriendList(KX_Friend_Status.Playing);
        for (int i = 0; i < 10; i++) friends.AddFriend(Friend("p" + i, NBFriendStatus.REGISTERED));
        // A page of 10 equals the limit, so more may follow and the next request starts at 10. The
        // page of 1 further down is short of the limit and ends the update.
        friends.OnPage(10, failed: false);
        friends.AddFriend(Friend("p10", NBFriendStatus.REGISTERED));
        friends.OnPage(1, failed: false);
        Assert.Equal([(KX_Friend_Status.Playing, 0, 10, "Playing|||ann"), (KX_Friend_Status.Playing, 10, 10, "Playing|||ann")], asked);
        Assert.Equal((false, KX_Friend_Status.None), (friends.IsAutoUpdating, friends.friendStatus));

        // A refresh starts from the first page again: the friends held are not skipped.
        friends.UpdateFriendList(KX_Friend_Status.All);
        Assert.Equal((KX_Friend_Status.All, 0), (asked[^1].Item1, asked[^1].Item2));
        // The request for All has had no answer yet; a different filter does not wait for it and
        // asks from start 0 straight away.
        friends.UpdateFriendList(KX_Friend_Status.NonPlaying);
        Assert.Equal((KX_Friend_Status.NonPlaying, 0), (asked[^1].Item1, asked[^1].Item2));
    }

    [Fact]
    public void Friend_requests_count_their_pending_replies_and_go_back_to_the_backend_by_user_name()
    {
        var requests = new KX_FriendRequests { userName = "ann" };
        var sender = new NBUser("username", "bob");
        sender.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = "bob", ["src"] = "kx" } });
        var r = new NBFriendRequest { req_id = "q1", sender = sender, expiry = new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc) };
        Assert.Equal(0, requests.AddFriendRequest(r));
        // The same request again returns position 0 and is not counted twice, so one reply stays
        // pending. The request after it has no sender and is refused with -1.
        Assert.Equal(0, requests.AddFriendRequest(r));
        Assert.Equal(-1, requests.AddFriendRequest(new NBFriendRequest { req_id = "q2" }));
        Assert.Equal((1, 1), (requests.count, requests.PendingReplies));
        var held = requests.requestList[0];
        // The source comes from the sender's "src" attribute, and the expiry date is held as a
        // Unix timestamp in a double.
        Assert.Equal(("bob", "kx", (double)ConvertToUnixTimestamp(r.expiry.Value)), (held.userName, held.source, held.expiresAt));
        Assert.Equal(KX_FriendRequest.Never, KX_FriendRequest.Create(new NBFriendRequest { req_id = "q3", sender = sender })!.expiresAt);

        // On the way back the sender is rebuilt from the user name, with mode "username" and the
        // name as its id. A record without a user name cannot be converted and gives null.
        var back = KX_FriendRequest.Create(held)!.Value;
        Assert.Equal(("q1", "username", "bob"), (back.req_id, back.sender!.mode, back.sender.id));
        Assert.Null(KX_FriendRequest.Create(new KX_FriendRequest { id = "x" }));

        // A negative count is stored as 0.
        requests.PendingReplies = -3;
        Assert.Equal(0, requests.PendingReplies);
        requests.PendingReplies = 2;
        // Clear empties the list but leaves the pending count, here 2, as it was.
        requests.Clear();
        Assert.Equal((0, 2), (requests.count, requests.PendingReplies));
    }
}
