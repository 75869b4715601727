/*
 * Turns the notification messages NBManager fetches into changes in the logged-in player's records
 * and into events for the game. StartPollingNotifications and RequestPollOnce send the requests;
 * answers arrive through the Hub.Notifications events, so RegisterNotificationHandlers must have
 * run first. An answer takes two passes: Dispatch files message by message and notes what was new
 * in the batch lists, then RaiseBatchEvents reports from those lists, while clan messages raise
 * their events already in the first pass. A single poll is tracked by bPollInProgress and
 * pollDeadline, which WatchPoll uses to end one left without an answer.
 */
using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's notification box: the periodic poll, a single poll on demand, posting, and the dispatcher that
/// files each polled batch into the player's records and raises the batch events in their fixed order.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// The first flag says the loop was started; the second is set for a single poll only, so it
    /// stays false while the loop polls on its own.
    /// </summary>
    static bool bPollNotificationsActive, bPollInProgress;
    /// <summary>
    /// Given in RealTime() seconds; 0 means no single poll is being timed.
    /// </summary>
    double pollDeadline;

    public static bool IsPollNotificationsActive => bPollNotificationsActive;
    public static bool IsPollInProgress => bPollInProgress;

    /// <summary>The next clan-details answer joins that clan at once (a membership request was accepted).</summary>
    public bool bAutoJionClan { get; internal set; }

    /// <summary>
    /// Positions in player.sessions of the sessions this batch added; they must be moved whenever
    /// another session is inserted in front.
    /// </summary>
    readonly List<int> sessionIndexes = [];
    /// <summary>
    /// These lists are reused: the next batch with messages clears them, so a subscriber that wants
    /// to keep a list it was handed must copy it.
    /// </summary>
    readonly List<KX_League> leagueStartedIds = [], leagueCompletedIds = [], leagueUpcomingIds = [];
    readonly List<KX_FriendRequest> friendRequestIds = [];
    readonly List<KX_GiftRequest> giftRequestIds = [];
    readonly List<KX_Gift> giftIds = [];

    public static event Action<KX_Leagues?, List<KX_League>?, string?>? OnLeaguesStartedEvent;
    public static event Action<KX_Leagues?, List<KX_League>?, string?>? OnLeaguesCompletedEvent;
    public static event Action<KX_Leagues?, List<KX_League>?, string?>? OnLeaguesUpcomingEvent;
    /// <summary>
    /// C# lets an event be raised only inside its declaring type, so tests come through here; the
    /// first and last arguments are null.
    /// </summary>
    internal static void RaiseLeaguesStartedForTests(List<KX_League> leagues) => OnLeaguesStartedEvent?.Invoke(null, leagues, null);

    public void StartPollingNotifications(int pollInterval, string? tag)
    {
        if (!LoggedIn || currentPlayerUser == null || NBManager.instance is not { IsDestroyed: false } manager) return;
        // Zero or a negative interval leaves the manager's current one in place.
        if (pollInterval > 0) manager.notification_poll_interval = pollInterval;
        bPollNotificationsActive = true;
        // False asks for the repeating loop; RequestPollOnce passes true to the same method for
        // one poll.
        NBManager.StartNotificationLoop(currentPlayerUser, false, tag);
    }

    public void StopPollingNotifications()
    {
        // The loop is stopped only if it was marked active, but the flags and the deadline are
        // reset either way.
        if (bPollNotificationsActive) NBManager.StopNotificationLoop();
        ClearPollState();
    }

    void ClearPollState()
    {
        bPollNotificationsActive = bPollInProgress = false;
        pollDeadline = 0;
    }

    /// <summary>One poll now; nothing while one is outstanding or the loop is not running.</summary>
    public void RequestPollOnce(string? tag)
    {
        if (bPollInProgress || !bPollNotificationsActive) return;
        // These checks come before the flag is set, so a refused call does not leave a poll marked
        // as outstanding.
        if (!LoggedIn || currentPlayerUser == null || !InitialCheck(tag, false)) return;
        bPollInProgress = true;
        // A lost answer must not block single polls for good.
        pollDeadline = RealTime() + KX_ServerLayer.requestTimeoutSec;
        NBManager.StartNotificationLoop(currentPlayerUser, true, tag);
    }

    /// <summary>
    /// Ends a single poll that ran out of time through the ordinary failure handler, which also
    /// frees the next one. With a timeout of 30, a poll asked at 100 is left alone at 129 and
    /// failed at 130. The request's tag is not kept, so the failure carries null.
    /// </summary>
    void WatchPoll()
    {
        if (!bPollInProgress || pollDeadline == 0 || RealTime() < pollDeadline) return;
        OnNotificationReqFailedEvent(NBException.ServerError("Server error: no answer", null), null);
    }

    public void PostNotification(string? uName, string? msg, int config, bool bPushOnly, Dictionary<string, string?>? customData, string? tag)
    {
        // An empty receiver name or message is dropped silently, with no failure event.
        if (!IsLoginCreated || string.IsNullOrEmpty(uName) || string.IsNullOrEmpty(msg)) return;
        var receiver = GetUser(KX_Login_Type.UserName, uName);
        if (receiver == null || !InitialCheck(tag, false)) return;
        // A config of -1 switches push-only off whatever the caller asked: -1 with true sends
        // false, while 0 with true sends true.
        NBManager.PostNotification(receiver, msg, customData, null, null, config, bPushOnly && config != -1, tag);
    }

    /// <summary>
    /// Must be paired with UnRegisterNotificationHandlers: a second call without it subscribes
    /// again, and each answer would then be handled twice.
    /// </summary>
    void RegisterNotificationHandlers()
    {
        Hub.Notifications.OnNotificationMsgsReceived += OnNotificationMsgsReceivedEvent;
        Hub.Notifications.OnNotificationReqFailed += OnNotificationReqFailedEvent;
        Hub.Notifications.OnPostNotificationSuccess += OnPostNotificationSuccess;
        Hub.Notifications.OnPostNotificationFailed += OnPostNotificationFailed;
    }

    void UnRegisterNotificationHandlers()
    {
        Hub.Notifications.OnNotificationMsgsReceived -= OnNotificationMsgsReceivedEvent;
        Hub.Notifications.OnNotificationReqFailed -= OnNotificationReqFailedEvent;
        Hub.Notifications.OnPostNotificationSuccess -= OnPostNotificationSuccess;
        Hub.Notifications.OnPostNotificationFailed -= OnPostNotificationFailed;
    }

    /// <summary>
    /// True only for a message addressed to the current player; a message without a receiver fails.
    /// The login is tested first because player is read without a null check.
    /// </summary>
    bool ForPlayer(NBNotificationMessage m) => LoggedIn && m.receiver != null && m.receiver.id == player!.userName;

    internal void OnNotificationMsgsReceivedEvent(List<NBNotificationMessage> notifications, string? tag)
    {
        apiCount++;
        Log("OnNotificationMsgsReceivedEvent tag " + tag);
        bool askedRunning = false;
        if (notifications is { Count: > 0 })
        {
            // Cleared before dispatching, so the batch events report only what this answer
            // brought.
            sessionIndexes.Clear();
            leagueStartedIds.Clear();
            leagueCompletedIds.Clear();
            leagueUpcomingIds.Clear();
            friendRequestIds.Clear();
            giftRequestIds.Clear();
            giftIds.Clear();
            foreach (var m in notifications) Dispatch(m, tag);
            // Dispatch raises clan events itself and a subscriber may log the player out, so the
            // login is checked again before player is used.
            if (LoggedIn) askedRunning = RaiseBatchEvents(tag);
        }
        // The flag is read here and cleared on the next line; swapping the two would make a single
        // poll look like one from the loop.
        OnSuccess(notifications, tag, !bPollInProgress);
        bPollInProgress = false;
        pollDeadline = 0;
        if (LoggedIn && !bNotificationPollCalledOnce)
        {
            bNotificationPollCalledOnce = true;
            OnNotificationPollCalledOnce?.Invoke();
            // Skipped when this batch has already asked for the running leagues, so the first
            // answer does not ask twice.
            if (KX_ServerLayer.bUseRunningLeagues_KX && !askedRunning) GetRunningLeagues_KX(null);
        }
        // Each poll answer, an empty one too, brings a dropped clan chat back without waiting for its own retry.
        if (KX_ServerLayer.bEnableChat && LoggedIn && player!.HasJoinedClan && chatHandler is { IsConnected: false } chat) chat.ReConnectChat();
    }

    void Dispatch(NBNotificationMessage m, string? tag)
    {
        Log("msg.type " + m.type + (m.data_type != null ? " msg.data_type " + m.data_type : ""));
        var attrName = UserNameOf(m.receiver);
        // A mismatch is only logged; the message still goes on to the switch, where the case
        // conditions decide.
        if (m.receiver != null && m.receiver.id != attrName) Log("USERNAME Missmatched " + m.receiver.id + " " + attrName, KX_ExternDeclarations.LogType.Error);
        switch (m.type)
        {
            case NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION when ForPlayer(m) && m.data is NBHistoryRecord record:
                Log("new session " + record.sess_id + " league " + record.league_id);
                player!.sessions ??= new KX_Sessions();
                // A session already on record is skipped, so a message delivered twice adds
                // nothing and does not trigger the sessions event.
                if (player.sessions.GetSession(record.sess_id) != null) break;
                int si = player.sessions.AddSession(record, 0);
                if (si < 0) break;
                // Every index already noted moves one down with the new session in front.
                for (int i = 0; i < sessionIndexes.Count; i++) sessionIndexes[i]++;
                // If A and then B are both inserted at 0, the list goes from [0] to [1, 0], and
                // each entry still points at its own session.
                sessionIndexes.Add(si);
                var added = player.sessions.sessionList![si];
                added.LoadOppnPicture();
                Log(added.ToJson());
                break;
            case NBMsgType.MSG_TYPE_LEAGUE_COMPLETED when ForPlayer(m) && m.data is NBLeague completed:
                AddPolledLeague(completed, KX_LeagueStatus.Completed, leagueCompletedIds);
                break;
            case NBMsgType.MSG_TYPE_LEAGUE_UPCOMING when ForPlayer(m) && m.data is NBLeague upcoming:
                AddPolledLeague(upcoming, KX_LeagueStatus.UpComing, leagueUpcomingIds);
                break;
            case NBMsgType.MSG_TYPE_LEAGUE_STARTED when ForPlayer(m) && m.data is NBLeague started:
                AddPolledLeague(started, KX_LeagueStatus.Started, leagueStartedIds);
                break;
            case NBMsgType.MSG_TYPE_EVENT_JOINED when ForPlayer(m) && player!.HasJoinedClan && m.raw_msg is { Count: > 0 }:
                var custom = m.raw_msg.Map("custom");
                // The event id counts only when event_type contains "league"; otherwise leagueId
                // stays empty and the check below raises nothing. The group id follows the same
                // rule with "clan".
                string leagueId = custom != null && custom.Text("event_type") is { } et && et.Contains("league", StringComparison.Ordinal)
                    ? NBJson.TextForm(custom.GetValueOrDefault("event_id")) ?? "" : "";
                var groupMap = custom?.Map("group");
                string clanId = groupMap != null && groupMap.Text("group_type") is { } gt && gt.Contains("clan", StringComparison.Ordinal)
                    ? NBJson.TextForm(groupMap.GetValueOrDefault("group_id")) ?? "" : "";
                // Both ids must be present and the clan must be the player's own. A league not yet
                // on record is passed to subscribers as null.
                if (leagueId.Length > 0 && clanId.Length > 0 && player.IsJoinedToClan(clanId))
                    OnClanJoinedLeagueGroup?.Invoke(player.leagues?.GetLeague(leagueId));
                break;
            case NBMsgType.MSG_TYPE_FRIEND_REQUEST when ForPlayer(m) && m.data is NBFriendRequest fr:
                player!.friendRequests ??= new KX_FriendRequests();
                if (UserNameOf(fr.sender) == player.userName) break;
                int fi = player.friendRequests.AddFriendRequest(fr);
                // A negative index means nothing was filed, so the request is not reported either.
                if (fi >= 0) friendRequestIds.Add(player.friendRequests.requestList[fi]);
                break;
            case NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED when ForPlayer(m) && m.data is NBGiftRequest gr:
                player!.giftRequests ??= new KX_GiftRequests();
                if (UserNameOf(gr.sender) == player.userName || gr.dir != NBGiftRequestDirection.GIFT_REQUEST) break;
                int gi = player.giftRequests.AddGiftRequest(gr);
                if (gi >= 0) giftRequestIds.Add(player.giftRequests.requestList[gi]);
                break;
            case NBMsgType.MSG_TYPE_GIFT_RECEIVED when ForPlayer(m) && m.data is NBGiftRequest gift:
                player!.gifts ??= new KX_Gifts();
                // Gifts use the same record type as gift requests and are told apart by dir: only
                // a GIFT_REPLY from someone else is filed here.
                if (UserNameOf(gift.sender) == player.userName || gift.dir != NBGiftRequestDirection.GIFT_REPLY) break;
                int ri = player.gifts.AddGift(gift);
                if (ri >= 0 && player.gifts.giftList is { } gl && ri < gl.Count) giftIds.Add(gl[ri]);
                break;
            // Only a clan's answers and dissolution concern the player: a faction's carry another group.
            case NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED when ForPlayer(m) && !player!.HasJoinedClan && m.data is NBClan accepted:
                // The flag and the timestamp are set before the follow-up call, so whatever it
                // starts already finds them in place.
                bAutoJionClan = true;
                player.recentClanJoinedTimestamp = (long)TimeInSeconds;
                ClanMembershipAccepted(accepted.IdToString(), tag);
                break;
            case NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED when ForPlayer(m) && !player!.HasJoinedClan && m.data is NBClan rejected:
                OnClanJoinRequestRejected?.Invoke(KX_Clan.Create(rejected));
                break;
            // The receiver is not checked here: the clan_id attribute matching the player's clan
            // is what decides.
            case NBMsgType.MSG_TYPE_GROUP_MEMBER_LEFT when m.custom_attrs.Count > 0 && LoggedIn && player!.HasJoinedClan:
                if (player.IsJoinedToClan(NBJson.TextForm(m.custom_attrs.GetValueOrDefault("clan_id")))) ClanMemberLeft();
                break;
            case NBMsgType.MSG_TYPE_GROUP_MEMBER_REMOVED when m.custom_attrs.Count > 0 && LoggedIn:
                string cName = NBJson.TextForm(m.custom_attrs.GetValueOrDefault("clan_name")) ?? "";
                string cId = NBJson.TextForm(m.custom_attrs.GetValueOrDefault("clan_id")) ?? "";
                string initiator = m.custom_attrs.GetValueOrDefault("initiator") is Dictionary<string, object?> ini ? NBJson.TextForm(ini.GetValueOrDefault("id")) ?? "" : "";
                // The clan state is cleared only while the player still belongs to that clan; the
                // kicked event below is raised either way.
                if (cId.Length > 0 && player!.IsJoinedToClan(cId))
                {
                    LeaveClanState(cName, cId);
                    OnRemoveClanMemberSuccessEvent?.Invoke(player.CreateUser(), "CLAN_MEMBER_REMOVED");
                }
                OnClanMemberKickedEvent?.Invoke(cName, cId, player!.userName, initiator);
                break;
            case NBMsgType.MSG_TYPE_GROUP_DISSOLVED when m.data is NBClan dissolved && LoggedIn:
                string owner = dissolved.owner is { } o ? UserNameOf(o) ?? "" : "";
                string dName = dissolved.name ?? "", dId = dissolved.IdToString();
                // As with a removal, only a current member's clan state is cleared, while the
                // dissolved event goes out regardless.
                if (dId.Length > 0 && player!.IsJoinedToClan(dId))
                {
                    LeaveClanState(dName, dId);
                    OnDeleteClanSuccessEvent?.Invoke(dName, dId, dName);
                }
                OnClanDissolvedEvent?.Invoke(dName, dId, owner);
                break;
            // Kinds with no handling here are logged by name; the ignored kinds and a message whose condition
            // failed are skipped silently.
            case NBMsgType.MSG_TYPE_USER_JOINED_SESSION or NBMsgType.MSG_TYPE_USER_LEFT_SESSION or NBMsgType.MSG_TYPE_USER_ACTION
                or NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED or NBMsgType.MSG_TYPE_NONE:
            case < NBMsgType.MSG_TYPE_NONE or > NBMsgType.MSG_TYPE_TEST:
                Log("NBMsgType " + m.type);
                break;
        }
    }

    /// <summary>
    /// Files the league under the given status and notes the copy found in player.leagues, so
    /// subscribers get the player's own record rather than the polled one.
    /// </summary>
    void AddPolledLeague(NBLeague league, KX_LeagueStatus status, List<KX_League> batch)
    {
        player!.leagues ??= new KX_Leagues();
        int i = player.leagues.AddLeague(league, status);
        if (i >= 0 && player.leagues.GetLeague(league.league_id) is { } kept) batch.Add(kept);
    }

    void LeaveClanState(string name, string id)
    {
        if (player!.HasJoinedClan)
        {
            // Chat is disconnected while the player still has the clan; ClearClan comes after. The
            // name and id come in as arguments, so the event below can still report them.
            DisconnectChatServer();
            player.ClearClan();
        }
        ClanLeft();
        OnPlayerLeftClanEvent?.Invoke(name, id);
    }

    // The clan follow-ups live with the facade's clan records.
    partial void ClanMembershipAccepted(string clanId, string? tag);
    partial void ClanMemberLeft();
    partial void ClanLeft();

    /// <summary>The batch events in their fixed order; true when the running-league service was asked.</summary>
    bool RaiseBatchEvents(string? tag)
    {
        // Started and completed leagues in one batch both need the running leagues; this flag
        // keeps it to one request and tells the caller about it.
        bool asked = false;
        if (sessionIndexes.Count > 0 && player!.sessions != null)
        {
            // Runs before the event, so subscribers see the sessions with this check already
            // applied.
            player.sessions.CheckForRevengeTaken();
            OnGetSessionsSuccessEvent?.Invoke(player.sessions, player.sessions.RecentSessions, tag);
        }
        if (leagueStartedIds.Count > 0)
        {
            OnLeaguesStartedEvent?.Invoke(player!.leagues, leagueStartedIds, tag);
            if (KX_ServerLayer.bUseRunningLeagues_KX) { GetRunningLeagues_KX(null); asked = true; }
        }
        if (leagueCompletedIds.Count > 0)
        {
            bool removed = false;
            // Drops the stored event data of a completed league that IsLeagueInExisting does not
            // find. The removals are gathered in one flag, so the upload below happens once
            // however many leagues ended.
            foreach (var l in leagueCompletedIds)
                if (!IsLeagueInExisting(l) && player!.existingEventsData != null && l.id != null && player.existingEventsData.Remove(l.id)) removed = true;
            OnLeaguesCompletedEvent?.Invoke(player!.leagues, leagueCompletedIds, tag);
            if (KX_ServerLayer.bUseRunningLeagues_KX && !asked) { GetRunningLeagues_KX(null); asked = true; }
            CheckForLeagueRewards(null, false);
            if (removed) UpdateExistingEventsData(null);
        }
        if (leagueUpcomingIds.Count > 0) OnLeaguesUpcomingEvent?.Invoke(player!.leagues, leagueUpcomingIds, tag);
        if (friendRequestIds.Count > 0) OnGetPendingFriendRequestsSuccessEvent?.Invoke(player!.friendRequests, friendRequestIds, tag);
        if (giftRequestIds.Count > 0) OnGetPendingGiftRequestsSuccessEvent?.Invoke(player!.giftRequests, giftRequestIds, tag);
        return asked;
    }

    /// <summary>
    /// Reached from a reported failure and from WatchPoll. The flag is read for OnFaliure before it
    /// is cleared; the loop's active flag is untouched, so another single poll may follow.
    /// </summary>
    internal void OnNotificationReqFailedEvent(NBException e, string? tag)
    {
        apiCount++;
        Log("OnNotificationReqFailedEvent " + e.Message + " tag " + tag);
        OnFaliure(e, e.err_code, e.err_str, tag, !bPollInProgress);
        bPollInProgress = false;
        pollDeadline = 0;
    }

    void OnPostNotificationSuccess(string? tag)
    {
        // The shared success handling runs first, so subscribers are called after its bookkeeping.
        OnSuccess(null, tag);
        OnPostNotificationSuccessEvent?.Invoke(tag);
    }

    void OnPostNotificationFailed(NBException e, string? tag) => Failed(nameof(OnPostNotificationFailed), e, tag, OnPostNotificationFailureEvent);
}
