/*
 * Sends the player's friend, friend-request and gift-request calls to the backend and folds the
 * answers into the player's records. A public method checks its input, converts the game's record
 * to the backend's type, passes InitialCheck and sends; the answer comes back later through a Hub
 * event to a handler here. The handler updates the record first, then reports through OnSuccess or
 * a failure helper, and last raises the specific event. RegisterSocialHandlers must have run for
 * answers to arrive. The tag ties an answer to its request, and also marks clan item requests,
 * pages of gift requests and resent donations.
 */
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>The group a gift request is addressed to; None and Max name none.</summary>
public enum ItemRequestFrom { None = -1, Friends = 0, Users = 1, Faction = 2, Clan = 3, Team = 4, Max = 5 }

/// <summary>
/// The player's friends, friend requests and gift requests through the backend, folded into the player's records.
/// Every guard runs before the request is counted, so a refused request leaves the request count as it was.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Carries the player's whole friends record, not just the page that arrived. It is null when
    /// the first page was empty, since the record is created only for a page with entries.
    /// </summary>
    public static event Action<KX_Friends?, string?>? OnGetFriendListSuccessEvent;
    public static event Action<int, string?, string?>? OnGetFriendListFailureEvent;
    /// <summary>
    /// The second argument holds only the requests added by this answer. It is null when the answer
    /// held none from other users, and empty when it held some but none was added.
    /// </summary>
    public static event Action<KX_FriendRequests?, List<KX_FriendRequest>?, string?>? OnGetPendingFriendRequestsSuccessEvent;
    public static event Action<int, string?, string?>? OnGetPendingFriendRequestsFailureEvent;
    public static event Action<KX_GiftRequest?, string?>? OnSendGiftRequestsSuccessEvent;
    /// <summary>
    /// The dictionary is the exception's extra_data, passed on as it came; the three-argument
    /// failure events leave it out.
    /// </summary>
    public static event Action<int, string?, Dictionary<string, object?>?, string?>? OnSendGiftRequestsFailureEvent;
    public static event Action<KX_GiftRequests?, List<KX_GiftRequest>?, string?>? OnGetPendingGiftRequestsSuccessEvent;
    public static event Action<int, string?, string?>? OnGetPendingGiftRequestsFailureEvent;
    /// <summary>
    /// The record is the player's own stored one, already marked as answered, or null when the
    /// answered request was not among his stored requests.
    /// </summary>
    public static event Action<KX_GiftRequest?, string?>? OnReplyGiftRequestSuccessEvent;
    public static event Action<int, string?, string?>? OnReplyGiftRequestFailureEvent;

    /// <summary>The clan item requests travel as gift requests whose tag carries the item-request marker.</summary>
    public static event Action<KX_Item?, string?>? OnSendItemRequestsSuccessEvent;
    public static event Action<int, string?, Dictionary<string, object?>?, string?>? OnSendItemRequestsFailureEvent;
    public static event Action<KX_Item?, string?>? OnReplyItemRequestSuccessEvent;
    public static event Action<int, string?, string?>? OnReplyItemRequestFailureEvent;

    /// <summary>
    /// The marker may stand anywhere in the tag and must match in case. A null or empty tag counts
    /// as an ordinary gift.
    /// </summary>
    static bool IsItemRequest(string? tag) => !string.IsNullOrEmpty(tag) && tag.Contains(itemRequestTag, StringComparison.Ordinal);

    /// <summary>
    /// Gives listeners back the tag without the marker, which is removed wherever it occurs; a null
    /// tag stays null.
    /// </summary>
    static string? WithoutMarker(string? tag) => tag?.Replace(itemRequestTag, "", StringComparison.Ordinal);

    static KX_Item? ItemOf(NBGiftRequest request) => KX_Item.Create(request);

    /// <summary>
    /// True once there is a player with a non-empty user name. The handlers rely on it before they
    /// use player without a null check.
    /// </summary>
    bool LoggedIn => !string.IsNullOrEmpty(player?.userName);

    /// <summary>
    /// Null when nobody is logged in, which lets a method use one pattern both to check the login
    /// and to get the sending user.
    /// </summary>
    NBUser? PlayerUser => LoggedIn ? GetUser(KX_Login_Type.UserName, player!.userName) : null;

    /// <summary>
    /// Asks for one page of friends. Playing and NonPlaying select registered and unregistered
    /// friends; any other status, None included, selects all.
    /// </summary>
    public void GetFriendList(KX_Friend_Status status, int start, int limit, string? tag)
    {
        if (PlayerUser is not { } me) return;
        if (!InitialCheck(tag, false))
        {
            // A refused request brings no page, and it is the page handler that asks for the next
            // one, so the automatic update is ended here instead of being left marked as running.
            if (player!.friends is { IsAutoUpdating: true } f) f.StopAutoUpdate();
            return;
        }
        var filter = status switch { KX_Friend_Status.Playing => SocialFilterMode.REGISTERED, KX_Friend_Status.NonPlaying => SocialFilterMode.UNREGISTERED, _ => SocialFilterMode.ALL };
        me.FetchFriends(filter, start, limit, tag);
    }

    /// <summary>Friend requests to the users (never to the player himself); an empty tag becomes the names sent, each followed by ";".</summary>
    public void SendFriendRequests(IList<KX_User>? users, string? tag)
    {
        if (users is not { Count: > 0 } || PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        // Users with the player's own name are dropped before the default tag is built, so the tag
        // names just those the request goes to: "ann", the player and "bob" give "ann;bob;".
        var kept = users.Where(u => u.userName != player!.userName).ToList();
        if (string.IsNullOrEmpty(tag)) tag = string.Concat(kept.Select(u => u.userName + ";"));
        me.SendFriendRequests(kept.Select(u => new NBUser("username", u.userName)).ToList(), tag);
    }

    public void GetPendingFriendRequests(string? tag)
    {
        if (PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        me.ListFriendRequests(tag);
    }

    /// <summary>Answers a friend request; the record is marked answered when the backend confirms it, and stays open when the answer fails.</summary>
    public void ReplyFriendRequest(KX_FriendRequest? request, bool bAccept, string? tag)
    {
        if (request is null || PlayerUser is not { } me || request.userName == player!.userName) return;
        // The conversion must yield a request id and a sender, as the backend needs both to know
        // what is being answered; otherwise nothing is sent or counted.
        if (KX_FriendRequest.Create(request) is not { req_id.Length: > 0, sender: not null } backend) return;
        if (!InitialCheck(tag, false)) return;
        if (string.IsNullOrEmpty(tag)) tag = request.id;
        // Stored before the call so that the entry exists whenever the answer arrives. The tag is
        // the key, so a second reply under the same tag replaces the first entry.
        pendingFriendReplies[tag!] = (request, bAccept);
        me.FriendRequestReply(backend, bAccept, tag);
    }

    /// <summary>
    /// Replies under way, by tag. An entry lives from ReplyFriendRequest until the success or
    /// failure handler removes it, and keeps the chosen answer because the success event brings
    /// back only the tag.
    /// </summary>
    readonly Dictionary<string, (KX_FriendRequest Record, bool Accept)> pendingFriendReplies = new(StringComparer.Ordinal);

    /// <summary>
    /// Sends one gift to a group. Gifting must be enabled and the gift must have custom data, both
    /// before and after conversion to the backend's item.
    /// </summary>
    public void SendGiftRequests(KX_GiftData? giftData, ItemRequestFrom requestType, long requestExpirySec, string? tag)
    {
        if (giftData is null || !KX_ServerLayer.IsGiftingEnabled || giftData.customData is not { Count: > 0 } || PlayerUser is not { } me) return;
        // The target is matched by name, ignoring case, so the two enums need not share numbers. A
        // group without a backend target of the same name is refused.
        if (requestType is ItemRequestFrom.None or ItemRequestFrom.Max || !Enum.TryParse<NBGiftRequestTarget>(requestType.ToString(), true, out var target)) return;
        if (KX_GiftData.Create(giftData) is not { attribs.Count: > 0 } item || !InitialCheck(tag, false)) return;
        me.SendGiftRequest([item], target, null, requestExpirySec, tag);
    }

    public void ReplyGiftRequest(KX_GiftRequest? request, bool bAccept, string? tag)
    {
        if (request is null || !KX_ServerLayer.IsGiftingEnabled || PlayerUser is not { } me || request.userName == player!.userName) return;
        // The item count is tested first, so reading the first item cannot go out of range; a
        // first item without attributes is refused as well.
        if (KX_GiftRequest.Create(request) is not { items.Count: > 0, request_id.Length: > 0, sender: not null } backend || backend.items[0].attribs.Count == 0) return;
        if (!InitialCheck(tag, false)) return;
        if (string.IsNullOrEmpty(tag)) tag = request.id;
        me.GiftRequestReply(backend, backend.items, bAccept, tag);
    }

    /// <summary>Asks for a page of the gift requests waiting for the player, oldest first.</summary>
    public void GetPendingGiftRequests(int start, int limit, string? tag)
    {
        if (!KX_ServerLayer.IsGiftingEnabled || player is null || limit <= 0 || !LoggedIn || start < 0 || PlayerUser is not { } me || !InitialCheck(tag, false)) return;
        me.ListGiftRequests(start, limit, SortOrder.SORT_ASC, tag);
    }

    /// <summary>
    /// Each call adds the handlers again, so a second call without UnRegisterSocialHandlers in
    /// between would make every answer count twice, for example lowering PendingReplies by two for
    /// one reply.
    /// </summary>
    void RegisterSocialHandlers()
    {
        Hub.Social.OnFriendListRetrieved += OnFriendListRetrievedEvent;
        Hub.Social.OnFriendListRetrievalFailed += OnFriendListRetrievalFailedEvent;
        Hub.Social.OnFriendRequestsSent += OnFriendRequestSentEvent;
        Hub.Social.OnFriendRequestSendFailed += OnFriendRequestSendFailedEvent;
        Hub.Social.OnFriendRequestsRetrieved += OnFriendRequestsRetrievedEvent;
        Hub.Social.OnFriendRequestRetrievalFailed += OnFriendRequestRetrievalFailedEvent;
        Hub.Social.OnFriendRequestReplied += OnFriendRequestRepliedEvent;
        Hub.Social.OnFriendRequestReplyFailed += OnFriendRequestReplyFailedEvent;
        Hub.Gifts.OnNewGiftRequestSuccess += OnGiftRequestSentEvent;
        Hub.Gifts.OnNewGiftRequestFailed += OnGiftRequestSendFailedEvent;
        Hub.Gifts.OnListGiftsSuccess += OnGiftRequestsRetrievedEvent;
        Hub.Gifts.OnListGiftsFailed += OnGiftRequestRetrievalFailedEvent;
        Hub.Gifts.OnGiftReplySuccess += OnGiftRequestRepliedEvent;
        Hub.Gifts.OnGiftReplyFailed += OnGiftRequestReplyFailedEvent;
    }

    /// <summary>
    /// Must mirror RegisterSocialHandlers line for line: a handler left out here would keep this
    /// facade referenced by the hub and still answering. Removing a handler that is not attached
    /// does nothing.
    /// </summary>
    void UnRegisterSocialHandlers()
    {
        Hub.Social.OnFriendListRetrieved -= OnFriendListRetrievedEvent;
        Hub.Social.OnFriendListRetrievalFailed -= OnFriendListRetrievalFailedEvent;
        Hub.Social.OnFriendRequestsSent -= OnFriendRequestSentEvent;
        Hub.Social.OnFriendRequestSendFailed -= OnFriendRequestSendFailedEvent;
        Hub.Social.OnFriendRequestsRetrieved -= OnFriendRequestsRetrievedEvent;
        Hub.Social.OnFriendRequestRetrievalFailed -= OnFriendRequestRetrievalFailedEvent;
        Hub.Social.OnFriendRequestReplied -= OnFriendRequestRepliedEvent;
        Hub.Social.OnFriendRequestReplyFailed -= OnFriendRequestReplyFailedEvent;
        Hub.Gifts.OnNewGiftRequestSuccess -= OnGiftRequestSentEvent;
        Hub.Gifts.OnNewGiftRequestFailed -= OnGiftRequestSendFailedEvent;
        Hub.Gifts.OnListGiftsSuccess -= OnGiftRequestsRetrievedEvent;
        Hub.Gifts.OnListGiftsFailed -= OnGiftRequestRetrievalFailedEvent;
        Hub.Gifts.OnGiftReplySuccess -= OnGiftRequestRepliedEvent;
        Hub.Gifts.OnGiftReplyFailed -= OnGiftRequestReplyFailedEvent;
    }

    /// <summary>A backend request of the player's own is none of his pending requests.</summary>
    bool FromOther(NBUser? sender) => sender is null || !sender.attribs.TryGetValue("username", out var u) || u != player?.userName;

    /// <summary>
    /// Adds a page to the friends record and, while the automatic update runs, asks for the next
    /// page after the listeners have heard of this one.
    /// </summary>
    void OnFriendListRetrievedEvent(List<NBFriend> page, string? tag)
    {
        Log("OnFriendListRetrievedEvent " + page.Count + " tag " + tag);
        if (LoggedIn)
        {
            if (page.Count > 0)
            {
                var friends = player!.friends ??= new KX_Friends { userName = player.userName ?? "" };
                foreach (var f in page) friends.AddFriend(f);
                // A page shorter than the limit is the last. With a limit of 50, a page of 30 ends
                // the update; a full 50 goes on, and if nothing follows, the empty page ends it in
                // the branch below.
                if (friends.IsAutoUpdating && page.Count < friends.AutoLimit) friends.StopAutoUpdate();
            }
            else if (player!.friends is { IsAutoUpdating: true } f) f.StopAutoUpdate();
        }
        OnSuccess(page, tag);
        // The login is checked again because the state may have changed during OnSuccess; the
        // specific event is raised only while a player is still logged in.
        if (!LoggedIn) return;
        OnGetFriendListSuccessEvent?.Invoke(player!.friends, tag);
        if (player!.friends is { IsAutoUpdating: true } more) more.UpdateFriendList(KX_Friend_Status.None);
    }

    void OnFriendListRetrievalFailedEvent(NBException e, string? tag)
    {
        Failed(nameof(OnFriendListRetrievalFailedEvent), e, tag, OnGetFriendListFailureEvent);
        if (LoggedIn && player!.friends is { IsAutoUpdating: true } f) f.StopAutoUpdate();
    }

    void OnFriendRequestSentEvent(long count, string? tag)
    {
        Log("OnFriendRequestSentEvent " + count + " tag " + tag);
        OnSuccess(count, tag);
        if (LoggedIn) OnSendFriendRequestsSuccessEvent?.Invoke(count, tag);
    }

    void OnFriendRequestSendFailedEvent(NBException e, string? tag) => Failed(nameof(OnFriendRequestSendFailedEvent), e, tag, OnSendFriendRequestsFailureEvent);

    void OnFriendRequestsRetrievedEvent(List<NBFriendRequest> list, string? tag)
    {
        Log("OnFriendRequestsRetrievedEvent " + list.Count + " tag " + tag);
        List<KX_FriendRequest>? added = null;
        if (LoggedIn && list.Count > 0)
        {
            var requests = player!.friendRequests ??= new KX_FriendRequests { userName = player.userName ?? "" };
            foreach (var r in list.Where(r => FromOther(r.sender)))
            {
                added ??= [];
                // A result of zero or more is the entry's index in requestList, so listeners get
                // the stored record. A negative result adds nothing to the list.
                if (requests.AddFriendRequest(r) is >= 0 and var at) added.Add(requests.requestList[at]);
            }
        }
        OnSuccess(list, tag);
        if (LoggedIn) OnGetPendingFriendRequestsSuccessEvent?.Invoke(player!.friendRequests, added, tag);
    }

    void OnFriendRequestRetrievalFailedEvent(NBException e, string? tag) => Failed(nameof(OnFriendRequestRetrievalFailedEvent), e, tag, OnGetPendingFriendRequestsFailureEvent);

    void OnFriendRequestRepliedEvent(string? tag)
    {
        Log("OnFriendRequestRepliedEvent tag " + tag);
        // Finds and removes the entry in one step, so a repeated answer with the same tag cannot
        // mark the record again. The record is marked before any listener is told.
        if (tag != null && pendingFriendReplies.Remove(tag, out var sent))
        {
            sent.Record.bAccepted = sent.Accept;
            sent.Record.bReplied = true;
        }
        if (LoggedIn && player!.friendRequests is { } requests) requests.PendingReplies--;
        OnSuccess(null, tag);
        if (LoggedIn) OnReplyFriendRequestSuccessEvent?.Invoke(tag);
    }

    void OnFriendRequestReplyFailedEvent(NBException e, string? tag)
    {
        // Only the entry goes; the record's flags are not touched, so the request can be answered
        // again.
        if (tag != null) pendingFriendReplies.Remove(tag);
        Failed(nameof(OnFriendRequestReplyFailedEvent), e, tag, OnReplyFriendRequestFailureEvent);
    }

    void OnGiftRequestSentEvent(NBGiftRequest request, Dictionary<string, object?>? extra, string? tag)
    {
        Log("OnNBGiftRequestSentEvent " + request.request_id + " tag " + tag);
        OnSuccess(request, tag);
        if (!LoggedIn) return;
        if (IsItemRequest(tag)) OnSendItemRequestsSuccessEvent?.Invoke(ItemOf(request), WithoutMarker(tag));
        else OnSendGiftRequestsSuccessEvent?.Invoke(KX_GiftRequest.Create(request), tag);
        // The service wrote the request into the clan's feed: read it now rather than at the next poll.
        if (player!.HasJoinedClan) FetchNextClanActivities(null);
    }

    /// <summary>
    /// Reports by hand rather than through Failed, because both failure events here also carry the
    /// extra data, which a three-argument event has no place for.
    /// </summary>
    void OnGiftRequestSendFailedEvent(NBException e, string? tag)
    {
        Log(nameof(OnGiftRequestSendFailedEvent) + " " + e.Message + " tag " + tag);
        Fail(e, tag);
        if (IsItemRequest(tag)) OnSendItemRequestsFailureEvent?.Invoke(e.err_code, e.err_str, e.extra_data, WithoutMarker(tag));
        else OnSendGiftRequestsFailureEvent?.Invoke(e.err_code, e.err_str, e.extra_data, tag);
    }

    /// <summary>
    /// Creates the record even for an empty answer, unlike the friend requests. OnPage receives the
    /// size of the page as it arrived, the player's own requests included, not the number added.
    /// </summary>
    void OnGiftRequestsRetrievedEvent(List<NBGiftRequest> list, string? tag)
    {
        Log("OnGiftRequestsRetrievedEvent " + list.Count + " tag " + tag);
        List<KX_GiftRequest>? added = null;
        if (LoggedIn)
        {
            var requests = player!.giftRequests ??= new KX_GiftRequests { userName = player.userName ?? "" };
            foreach (var r in list.Where(r => FromOther(r.sender)))
            {
                added ??= [];
                if (requests.AddGiftRequest(r) is >= 0 and var at) added.Add(requests.requestList[at]);
            }
            // Before the count falls back: the next page keeps the request count up between pages.
            if (!string.IsNullOrEmpty(tag) && tag.Contains(KX_GiftRequests.PageSeparator, StringComparison.Ordinal) && requests.IsAutoPooling)
                requests.OnPage(tag, list.Count, failed: false);
        }
        OnSuccess(list, tag);
        if (LoggedIn) OnGetPendingGiftRequestsSuccessEvent?.Invoke(player!.giftRequests, added, tag);
    }

    void OnGiftRequestRetrievalFailedEvent(NBException e, string? tag)
    {
        // Stops the paging only when the failed request was itself a page; a failed single request
        // leaves a running series alone. The player may already be gone, hence the null checks.
        if (tag?.Contains(KX_GiftRequests.PageSeparator, StringComparison.Ordinal) == true && player?.giftRequests is { IsAutoPooling: true } r) r.StopPoolingRequests();
        Failed(nameof(OnGiftRequestRetrievalFailedEvent), e, tag, OnGetPendingGiftRequestsFailureEvent);
    }

    void OnGiftRequestRepliedEvent(NBGiftRequest request, bool accepted, List<NBGiftItem>? items, Dictionary<string, object?>? extra, string? tag)
    {
        Log("OnGiftRequestRepliedEvent " + request.request_id + " tag " + tag);
        // A donation's reward is queued and saved here, before any screen hears of it.
        if (accepted) DonationOutbox.Accepted(tag);
        else DonationOutbox.Refused(tag, 409, null);
        // A resent donation has no screen waiting for it, so it refreshes the inventory of a clan
        // member and ends without raising a reply event.
        if (DonationOutbox.IsResend(tag))
        {
            OnSuccess(null, tag);
            if (LoggedIn && player!.HasJoinedClan) LoadUserInventory(null);
            return;
        }
        KX_GiftRequest? record = null;
        bool item = IsItemRequest(tag);
        // Item requests are not looked up among the gift requests, so they leave both the pending
        // count and the records as they are.
        if (!item && LoggedIn && player!.giftRequests is { } requests)
        {
            requests.PendingReplies--;
            record = requests.GetGiftRequest(request);
            if (record != null)
            {
                record.bAccepted = accepted;
                record.bReplied = true;
            }
        }
        OnSuccess(null, tag);
        if (!LoggedIn) return;
        if (item)
        {
            OnReplyItemRequestSuccessEvent?.Invoke(ItemOf(request), WithoutMarker(tag));
            // The donated cards left the player's inventory on the server.
            if (player!.HasJoinedClan && accepted) LoadUserInventory(null);
        }
        else OnReplyGiftRequestSuccessEvent?.Invoke(record, tag);
        if (player!.HasJoinedClan) FetchNextClanActivities(null);
    }

    /// <summary>
    /// The outbox hears of the failure first, then one of three routes follows: a resend is only
    /// logged and reported generally, a plain gift goes through Failed, and an item request raises
    /// its own event with the marker removed.
    /// </summary>
    void OnGiftRequestReplyFailedEvent(NBException e, string? tag)
    {
        DonationOutbox.Refused(tag, e.err_code, e.err_str);
        if (DonationOutbox.IsResend(tag))
        {
            Log(nameof(OnGiftRequestReplyFailedEvent) + " " + e.Message + " tag " + tag);
            Fail(e, tag);
            return;
        }
        if (!IsItemRequest(tag))
        {
            Failed(nameof(OnGiftRequestReplyFailedEvent), e, tag, OnReplyGiftRequestFailureEvent);
            return;
        }
        Log(nameof(OnGiftRequestReplyFailedEvent) + " " + e.Message + " tag " + tag);
        Fail(e, tag);
        OnReplyItemRequestFailureEvent?.Invoke(e.err_code, e.err_str, WithoutMarker(tag));
    }
}
