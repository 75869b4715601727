/*
 * Records the events raised by the backend client's hubs so that a test can check which ones
 * fired, in what order and with which arguments. The constructor attaches a handler to each hub
 * event named below; the handlers feed Add, which appends a name and an argument array to one list
 * guarded by a lock. Each subscription also leaves an undo action in a second list, and Dispose
 * runs those. Tests read through All, on which Names, For, Last and Any are built, and can call
 * Clear between steps. The hub events are reached without a hub instance, so handlers stay
 * attached until Dispose, and two live recorders both record the same raise.
 */
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Listens to every events hub of the client built so far and keeps what was raised, in order, with the arguments.</summary>
public sealed class EventRecorder : IDisposable
{
    /// <summary>
    /// Holds entries in the order in which Add took the lock. The list is its own lock object, so
    /// code that reads or changes it has to lock it too, since a hub may raise on another thread.
    /// </summary>
    readonly List<(string Name, object?[] Args)> events = [];
    /// <summary>
    /// One action per subscription or group of subscriptions, each capturing the exact delegate
    /// that was attached. It is used without a lock, so construction, RecordEvery and Dispose must
    /// not overlap on different threads.
    /// </summary>
    readonly List<Action> unsubscribe = [];

    /// <summary>
    /// Subscribing happens here and nowhere later except in RecordEvery, so build the recorder
    /// before the call under test; an event raised earlier leaves no entry. The order of
    /// subscriptions does not affect the order of entries, which follows the raises.
    /// </summary>
    public EventRecorder()
    {
        // C# does not let an event be passed as a value from outside its declaring type, so each
        // call hands over two lambdas, one to attach and one to detach. The type arguments are
        // spelled out because they cannot be inferred from untyped lambdas, and they must match
        // the event's delegate. The string is the name tests look up; the compiler does not check
        // it against the event.
        On<NBException, string?>(h => Hub.NBManager.OnNetworkError += h, h => Hub.NBManager.OnNetworkError -= h, "OnNetworkError");
        On<NBException, string?>(h => Hub.NBManager.OnServerError += h, h => Hub.NBManager.OnServerError -= h, "OnServerError");
        On<NBException, string?>(h => Hub.NBManager.OnProfileLockedError += h, h => Hub.NBManager.OnProfileLockedError -= h, "OnProfileLockedError");
        On<NBException, string?>(h => Hub.NBManager.OnServerMaintenanceError += h, h => Hub.NBManager.OnServerMaintenanceError -= h, "OnServerMaintenanceError");
        On<NBUser, string?>(h => Hub.UserProfile.OnProfileCreated += h, h => Hub.UserProfile.OnProfileCreated -= h, "OnProfileCreated");
        On<NBException, string?>(h => Hub.UserProfile.OnProfileCreationFailed += h, h => Hub.UserProfile.OnProfileCreationFailed -= h, "OnProfileCreationFailed");
        On<NBUser, string?>(h => Hub.UserProfile.OnLoginSucceeded += h, h => Hub.UserProfile.OnLoginSucceeded -= h, "OnLoginSucceeded");
        On<NBException, string?>(h => Hub.UserProfile.OnLoginFailed += h, h => Hub.UserProfile.OnLoginFailed -= h, "OnLoginFailed");
        On<NBUser, string?>(h => Hub.UserProfile.OnLogoutSucceeded += h, h => Hub.UserProfile.OnLogoutSucceeded -= h, "OnLogoutSucceeded");
        On<NBException, string?>(h => Hub.UserProfile.OnLogoutFailed += h, h => Hub.UserProfile.OnLogoutFailed -= h, "OnLogoutFailed");
        On<NBUser, string?>(h => Hub.UserProfile.OnProfileRetrieved += h, h => Hub.UserProfile.OnProfileRetrieved -= h, "OnProfileRetrieved");
        On<NBException, string?>(h => Hub.UserProfile.OnProfileRetrievalFailed += h, h => Hub.UserProfile.OnProfileRetrievalFailed -= h, "OnProfileRetrievalFailed");
        On<NBUser, string?>(h => Hub.UserProfile.OnProfileUpdated += h, h => Hub.UserProfile.OnProfileUpdated -= h, "OnProfileUpdated");
        On<NBException, string?>(h => Hub.UserProfile.OnProfileUpdateFailed += h, h => Hub.UserProfile.OnProfileUpdateFailed -= h, "OnProfileUpdateFailed");
        On<List<NBUser>, string?>(h => Hub.UserProfile.OnProfileSearchCompleted += h, h => Hub.UserProfile.OnProfileSearchCompleted -= h, "OnProfileSearchCompleted");
        On<NBException, string?>(h => Hub.UserProfile.OnProfileSearchFailed += h, h => Hub.UserProfile.OnProfileSearchFailed -= h, "OnProfileSearchFailed");
        // Four arguments fit neither On nor On3, so the handler is written by hand. It is kept in
        // a local because the undo action must detach this same delegate; a second, identical
        // lambda would not compare equal to it.
        Action<NBUser, List<NBHistoryRecord>, long, string?> history = (u, r, n, t) => Add("OnHistoryRetrieved", u, r, n, t);
        Hub.UserProfile.OnHistoryRetrieved += history;
        unsubscribe.Add(() => Hub.UserProfile.OnHistoryRetrieved -= history);
        On<NBException, string?>(h => Hub.UserProfile.OnHistoryRequestFailed += h, h => Hub.UserProfile.OnHistoryRequestFailed -= h, "OnHistoryRequestFailed");
        On<NBWallet, string?>(h => Hub.Wallet.OnWalletUpdated += h, h => Hub.Wallet.OnWalletUpdated -= h, "OnWalletUpdated");
        On<NBException, string?>(h => Hub.Wallet.OnWalletUpdateFailed += h, h => Hub.Wallet.OnWalletUpdateFailed -= h, "OnWalletUpdateFailed");
        On<NBWallet, string?>(h => Hub.Wallet.OnWalletDebitSuccess += h, h => Hub.Wallet.OnWalletDebitSuccess -= h, "OnWalletDebitSuccess");
        On<NBException, string?>(h => Hub.Wallet.OnWalletDebitFailed += h, h => Hub.Wallet.OnWalletDebitFailed -= h, "OnWalletDebitFailed");
        On<NBWallet, string?>(h => Hub.Wallet.OnWalletCreditSuccess += h, h => Hub.Wallet.OnWalletCreditSuccess -= h, "OnWalletCreditSuccess");
        On<NBException, string?>(h => Hub.Wallet.OnWalletCreditFailed += h, h => Hub.Wallet.OnWalletCreditFailed -= h, "OnWalletCreditFailed");
        // On3 is for two payload values followed by the tag, so Args here is user, scores, tag,
        // and the scores sit at index 1.
        On3<NBUser, NBProfileScores, string?>(h => Hub.Scores.OnProfileScoresUpdated += h, h => Hub.Scores.OnProfileScoresUpdated -= h, "OnProfileScoresUpdated");
        On<NBException, string?>(h => Hub.Scores.OnProfileScoreUpdateFailed += h, h => Hub.Scores.OnProfileScoreUpdateFailed -= h, "OnProfileScoreUpdateFailed");
        On3<NBUser, NBProfileScores, string?>(h => Hub.Scores.OnProfileScoresRetrieved += h, h => Hub.Scores.OnProfileScoresRetrieved -= h, "OnProfileScoresRetrieved");
        On<NBException, string?>(h => Hub.Scores.OnProfileScoresRetrievalFailed += h, h => Hub.Scores.OnProfileScoresRetrievalFailed -= h, "OnProfileScoresRetrievalFailed");
        Action<NBUser, string, NBAppState, string?> retrieved = (u, v, s, t) => Add("OnStateRetrieved", u, v, s, t);
        Action<NBUser, string, NBAppState, string?> updated = (u, v, s, t) => Add("OnStateUpdated", u, v, s, t);
        // The key list may be null. It is then stored as a null element, so Args still has four
        // entries and the tag stays last.
        Action<NBUser, string, List<string>?, string?> keys = (u, v, k, t) => Add("OnStateKeysRetrieved", u, v, k, t);
        Hub.Storage.OnStateRetrieved += retrieved;
        Hub.Storage.OnStateUpdated += updated;
        Hub.Storage.OnStateKeysRetrieved += keys;
        // One undo action covers three subscriptions. A handler added to this group needs its own
        // detach here, or it stays attached after Dispose.
        unsubscribe.Add(() => { Hub.Storage.OnStateRetrieved -= retrieved; Hub.Storage.OnStateUpdated -= updated; Hub.Storage.OnStateKeysRetrieved -= keys; });
        On<NBException, string?>(h => Hub.Storage.OnStateRetrievalFailed += h, h => Hub.Storage.OnStateRetrievalFailed -= h, "OnStateRetrievalFailed");
        On<NBException, string?>(h => Hub.Storage.OnStateUpdateFailed += h, h => Hub.Storage.OnStateUpdateFailed -= h, "OnStateUpdateFailed");
        On<NBException, string?>(h => Hub.Storage.OnStateKeyRetrievalFailed += h, h => Hub.Storage.OnStateKeyRetrievalFailed -= h, "OnStateKeyRetrievalFailed");
        // The long and the DateTime are boxed as they come, so Args[0] holds a long. Comparing it
        // as an object with the int 5 gives false; compare with 5L or cast first.
        On3<long, DateTime, string?>(h => Hub.Timer.OnCurrentTimeRequestSuccess += h, h => Hub.Timer.OnCurrentTimeRequestSuccess -= h, "OnCurrentTimeRequestSuccess");
        On<NBException, string?>(h => Hub.Timer.OnCurrentTimeRequestFailed += h, h => Hub.Timer.OnCurrentTimeRequestFailed -= h, "OnCurrentTimeRequestFailed");
        // The hub and the payload type are both called Timer; the full name selects the payload
        // type.
        On<Qorvanguard.Game.Backend.Nimbrel.Timer, string?>(h => Hub.Timer.OnTimerAddSuccess += h, h => Hub.Timer.OnTimerAddSuccess -= h, "OnTimerAddSuccess");
        On<NBException, string?>(h => Hub.Timer.OnTimerAddFailed += h, h => Hub.Timer.OnTimerAddFailed -= h, "OnTimerAddFailed");
        On<Qorvanguard.Game.Backend.Nimbrel.Timer, string?>(h => Hub.Timer.OnTimerCancelSuccess += h, h => Hub.Timer.OnTimerCancelSuccess -= h, "OnTimerCancelSuccess");
        On<NBException, string?>(h => Hub.Timer.OnTimerCancelFailed += h, h => Hub.Timer.OnTimerCancelFailed -= h, "OnTimerCancelFailed");
        RecordInventory();
        RecordMatches();
        RecordQuestsAndAchievements();
        // These hubs are subscribed by reflection instead of line by line, so an event added to
        // one of them is picked up without a change here. The cast gives the collection expression
        // a type, which foreach needs.
        foreach (var hub in (Type[])[typeof(Hub.Groups.Clan), typeof(Hub.Groups.Faction), typeof(Hub.Groups.Storage), typeof(Hub.Groups.Wallet),
                     typeof(Hub.Groups.Scores), typeof(Hub.Groups.Lock), typeof(Hub.Groups.Inventory)])
            RecordEvery(hub);
    }

    /// <summary>Every event of a hub, each handler built to the event's own parameter list (also for a hub a test adds).</summary>
    public void RecordEvery(Type hub)
    {
        // Add is private, hence the binding flags. The lookup is by name alone, so a second
        // overload of Add would make it throw AmbiguousMatchException.
        var add = typeof(EventRecorder).GetMethod(nameof(Add), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // GetEvents returns public events only. Calling this for a hub that is already covered
        // attaches a second set of handlers, and each raise is then stored twice.
        foreach (var ev in hub.GetEvents())
        {
            // A delegate type's Invoke method carries its signature, which is where the number and
            // types of the event's parameters come from.
            var invoke = ev.EventHandlerType!.GetMethod("Invoke")!;
            // ToArray matters: the body and the lambda must share the same parameter objects. A
            // lazy Select would create new ones on each enumeration, and compiling would fail on
            // parameters that are not in scope.
            var ps = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            // Builds the call to Add. Expression trees do not expand params, so the object array
            // is made explicitly, and Convert boxes value types. For an event X with a user and a
            // string, the result acts like (p0, p1) => this.Add("X", new object[] { p0, p1 }). An
            // event without parameters yields an empty array.
            var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Constant(this), add, System.Linq.Expressions.Expression.Constant(ev.Name),
                System.Linq.Expressions.Expression.NewArrayInit(typeof(object), ps.Select(p => System.Linq.Expressions.Expression.Convert(p, typeof(object)))));
            // Passing EventHandlerType makes the compiled delegate exactly the type the event
            // accepts, including custom delegate types that no Action could stand in for.
            var h = System.Linq.Expressions.Expression.Lambda(ev.EventHandlerType, body, ps).Compile();
            // The null target means the event must be static; an instance event on the given hub
            // would make this throw.
            ev.AddEventHandler(null, h);
            // ev and h are new variables in each pass of the loop, so each undo action detaches
            // its own handler from its own event.
            unsubscribe.Add(() => ev.RemoveEventHandler(null, h));
        }
    }

    /// <summary>
    /// The quest and achievement events here carry one payload value and the tag, so On is enough
    /// for them. Run once from the constructor; another run would store each of these raises twice.
    /// </summary>
    void RecordQuestsAndAchievements()
    {
        On<List<NBQuest>, string?>(h => Hub.Quests.OnQuestsListRetrieved += h, h => Hub.Quests.OnQuestsListRetrieved -= h, "OnQuestsListRetrieved");
        On<NBException, string?>(h => Hub.Quests.OnQuestsListFailed += h, h => Hub.Quests.OnQuestsListFailed -= h, "OnQuestsListFailed");
        On<List<NBUserQuestProgress>, string?>(h => Hub.Quests.OnUserQuestsListRetrieved += h, h => Hub.Quests.OnUserQuestsListRetrieved -= h, "OnUserQuestsListRetrieved");
        On<NBException, string?>(h => Hub.Quests.OnUserQuestsListFailed += h, h => Hub.Quests.OnUserQuestsListFailed -= h, "OnUserQuestsListFailed");
        On<NBUserQuestProgress, string?>(h => Hub.Quests.OnUserQuestStatusUpdated += h, h => Hub.Quests.OnUserQuestStatusUpdated -= h, "OnUserQuestStatusUpdated");
        On<NBException, string?>(h => Hub.Quests.OnUserQuestStatusUpdateFailed += h, h => Hub.Quests.OnUserQuestStatusUpdateFailed -= h, "OnUserQuestStatusUpdateFailed");
        On<NBUserQuestProgress, string?>(h => Hub.Quests.OnUserQuestProgressUpdated += h, h => Hub.Quests.OnUserQuestProgressUpdated -= h, "OnUserQuestProgressUpdated");
        On<NBException, string?>(h => Hub.Quests.OnUserQuestProgressUpdateFailed += h, h => Hub.Quests.OnUserQuestProgressUpdateFailed -= h, "OnUserQuestProgressUpdateFailed");
        On<List<Achievement>, string?>(h => Hub.Achievements.OnAllAchievementsRetrieved += h, h => Hub.Achievements.OnAllAchievementsRetrieved -= h, "OnAllAchievementsRetrieved");
        On<NBException, string?>(h => Hub.Achievements.OnAllAchievementsFailed += h, h => Hub.Achievements.OnAllAchievementsFailed -= h, "OnAllAchievementsFailed");
        On<List<UserAchievement>, string?>(h => Hub.Achievements.OnUserAchievementsRetrieved += h, h => Hub.Achievements.OnUserAchievementsRetrieved -= h, "OnUserAchievementsRetrieved");
        On<NBException, string?>(h => Hub.Achievements.OnUserAchievementsFailed += h, h => Hub.Achievements.OnUserAchievementsFailed -= h, "OnUserAchievementsFailed");
    }

    /// <summary>
    /// Mixes On and On3 with two handwritten handlers for the events that carry four arguments. The
    /// constructor calls it once.
    /// </summary>
    void RecordInventory()
    {
        On3<NBInventory, string?, string?>(h => Hub.Inventory.OnGlobalInventoryRetrieved += h, h => Hub.Inventory.OnGlobalInventoryRetrieved -= h, "OnGlobalInventoryRetrieved");
        On<NBException, string?>(h => Hub.Inventory.OnGlobalInventoryListFailed += h, h => Hub.Inventory.OnGlobalInventoryListFailed -= h, "OnGlobalInventoryListFailed");
        On<NBInventoryItem, string?>(h => Hub.Inventory.OnGlobalItemDetailsRetrieved += h, h => Hub.Inventory.OnGlobalItemDetailsRetrieved -= h, "OnGlobalItemDetailsRetrieved");
        On<NBException, string?>(h => Hub.Inventory.OnGlobalItemDetailsFailed += h, h => Hub.Inventory.OnGlobalItemDetailsFailed -= h, "OnGlobalItemDetailsFailed");
        On<List<NBInventoryItem>, string?>(h => Hub.Inventory.OnGlobalItemsRetrieved += h, h => Hub.Inventory.OnGlobalItemsRetrieved -= h, "OnGlobalItemsRetrieved");
        On<NBException, string?>(h => Hub.Inventory.OnGlobalItemsFailed += h, h => Hub.Inventory.OnGlobalItemsFailed -= h, "OnGlobalItemsFailed");
        On<NBUserInventory, string?>(h => Hub.Inventory.OnUserInventoryRetrieved += h, h => Hub.Inventory.OnUserInventoryRetrieved -= h, "OnUserInventoryRetrieved");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryListFailed += h, h => Hub.Inventory.OnUserInventoryListFailed -= h, "OnUserInventoryListFailed");
        // The inventory may be null for an acquired or credited item, while the item itself is
        // declared non-null. Tests should read the item from Args[1] and not count on Args[0].
        On3<NBUserInventory?, NBUserInventoryItem, string?>(h => Hub.Inventory.OnUserInventoryItemAcquired += h, h => Hub.Inventory.OnUserInventoryItemAcquired -= h, "OnUserInventoryItemAcquired");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemAcquisitionFailed += h, h => Hub.Inventory.OnUserInventoryItemAcquisitionFailed -= h, "OnUserInventoryItemAcquisitionFailed");
        On3<NBUserInventory, NBUserInventoryItem, string?>(h => Hub.Inventory.OnUserInventoryItemReleased += h, h => Hub.Inventory.OnUserInventoryItemReleased -= h, "OnUserInventoryItemReleased");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemReleaseFailed += h, h => Hub.Inventory.OnUserInventoryItemReleaseFailed -= h, "OnUserInventoryItemReleaseFailed");
        On3<NBUserInventory?, NBUserInventoryItem, string?>(h => Hub.Inventory.OnUserInventoryItemCredited += h, h => Hub.Inventory.OnUserInventoryItemCredited -= h, "OnUserInventoryItemCredited");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemCreditFailed += h, h => Hub.Inventory.OnUserInventoryItemCreditFailed -= h, "OnUserInventoryItemCreditFailed");
        On3<NBUserInventory, NBUserInventoryItem, string?>(h => Hub.Inventory.OnUserInventoryItemDebited += h, h => Hub.Inventory.OnUserInventoryItemDebited -= h, "OnUserInventoryItemDebited");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemDebitFailed += h, h => Hub.Inventory.OnUserInventoryItemDebitFailed -= h, "OnUserInventoryItemDebitFailed");
        // Four arguments, so the subscription is written out. Args keeps the event's own order:
        // the item at index 0, the two optional strings at 1 and 2, the tag at 3.
        Action<NBUserInventoryItem, string?, string?, string?> transferred = (i, tt, ti, t) => Add("OnUserInventoryItemTransferred", i, tt, ti, t);
        Hub.Inventory.OnUserInventoryItemTransferred += transferred;
        unsubscribe.Add(() => Hub.Inventory.OnUserInventoryItemTransferred -= transferred);
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemTransferFailed += h, h => Hub.Inventory.OnUserInventoryItemTransferFailed -= h, "OnUserInventoryItemTransferFailed");
        On<NBUserInventoryItem, string?>(h => Hub.Inventory.OnUserInventoryItemUpdated += h, h => Hub.Inventory.OnUserInventoryItemUpdated -= h, "OnUserInventoryItemUpdated");
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryItemUpdateFailed += h, h => Hub.Inventory.OnUserInventoryItemUpdateFailed -= h, "OnUserInventoryItemUpdateFailed");
        Action<NBUserInventory, NBUser, string?, string?> cleared = (i, u, ids, t) => Add("OnUserInventoryClearSuccess", i, u, ids, t);
        Hub.Inventory.OnUserInventoryClearSuccess += cleared;
        unsubscribe.Add(() => Hub.Inventory.OnUserInventoryClearSuccess -= cleared);
        On<NBException, string?>(h => Hub.Inventory.OnUserInventoryClearFailed += h, h => Hub.Inventory.OnUserInventoryClearFailed -= h, "OnUserInventoryClearFailed");
    }

    /// <summary>
    /// Covers far more than sessions: the social, activity feed, invite, gift, lobby, league and
    /// leaderboard hubs are subscribed here too. Look here first when an event from one of those is
    /// missing from a recording.
    /// </summary>
    void RecordMatches()
    {
        // Five arguments, the bool among them boxed, so Args[3] has to be cast to bool before use.
        Action<NBSession, NBUser, SessionResult, bool, string?> sent = (s, u, r, reply, t) => Add("OnNewCompletedSessionSent", s, u, r, reply, t);
        Hub.Sessions.OnNewCompletedSessionSent += sent;
        unsubscribe.Add(() => Hub.Sessions.OnNewCompletedSessionSent -= sent);
        On<NBException, string?>(h => Hub.Sessions.OnNewCompletedSessionFailed += h, h => Hub.Sessions.OnNewCompletedSessionFailed -= h, "OnNewCompletedSessionFailed");
        // These failure events share one delegate shape, so only the names are listed and the
        // events are found by reflection. Renaming one on the hub still compiles, but then breaks
        // construction of the recorder at run time.
        foreach (var name in new[] { "OnNewSessionFailed", "OnSessionAttribsUpdateFailed", "OnSessionJoinFailed", "OnSessionLeaveFailed", "OnUserActionFailed",
                     "OnSwitchTurnFailed", "OnSessionCloseFailed", "OnBulkSessionsCloseFailed", "OnNewChallengeFailed", "OnChallengeReplyFailed" })
        {
            // GetEvent returns null for an unknown name, and the next use of ev then throws.
            var ev = typeof(Hub.Sessions).GetEvent(name)!;
            // The declared type has to be the event's delegate type, because AddEventHandler
            // checks it at run time and throws on a mismatch. The lambda captures this pass's
            // name, so each handler records under its own event.
            Action<NBException, string?> h = (e, t) => Add(name, e, t);
            ev.AddEventHandler(null, h);
            unsubscribe.Add(() => ev.RemoveEventHandler(null, h));
        }
        Action<NBUser, string, NBSession, string?> created = (u, id, s, t) => Add("OnNewSessionCreated", u, id, s, t);
        Action<NBSession, string?> attribs = (s, t) => Add("OnSessionAttribsUpdated", s, t);
        // These events carry only the tag. Because t is typed as string, a null tag still goes
        // through params as a one-element array holding null, not as a null array.
        Action<string?> joined = t => Add("OnSessionJoined", t), left = t => Add("OnSessionLeft", t);
        Action<string, NBUser?, Dictionary<string, string>?, string?> acted = (a, n, c, t) => Add("OnUserActionSubmitted", a, n, c, t);
        // The two delegates have the same shape, so only the recorded name tells a turn switch
        // from a challenge.
        Action<NBSession, NBUser, string?> switched = (s, n, t) => Add("OnSwitchTurnSuccess", s, n, t), challenged = (s, n, t) => Add("OnNewChallengeSent", s, n, t);
        Action<NBSession, string?> closed = (s, t) => Add("OnSessionClosed", s, t);
        Action<List<string>, Dictionary<string, NBException>, string?> bulk = (c, f, t) => Add("OnBulkSessionsClosed", c, f, t);
        Action<NBSession, NBUser, object?, string?> replied = (s, u, r, t) => Add("OnChallengeReplied", s, u, r, t);
        Hub.Sessions.OnNewSessionCreated += created; Hub.Sessions.OnSessionAttribsUpdated += attribs; Hub.Sessions.OnSessionJoined += joined;
        Hub.Sessions.OnSessionLeft += left; Hub.Sessions.OnUserActionSubmitted += acted; Hub.Sessions.OnSwitchTurnSuccess += switched;
        Hub.Sessions.OnNewChallengeSent += challenged; Hub.Sessions.OnSessionClosed += closed; Hub.Sessions.OnBulkSessionsClosed += bulk;
        Hub.Sessions.OnChallengeReplied += replied;
        // Detaches the ten handlers attached just above in one action. Keep the two lists in step
        // when adding or removing one.
        unsubscribe.Add(() =>
        {
            Hub.Sessions.OnNewSessionCreated -= created; Hub.Sessions.OnSessionAttribsUpdated -= attribs; Hub.Sessions.OnSessionJoined -= joined;
            Hub.Sessions.OnSessionLeft -= left; Hub.Sessions.OnUserActionSubmitted -= acted; Hub.Sessions.OnSwitchTurnSuccess -= switched;
            Hub.Sessions.OnNewChallengeSent -= challenged; Hub.Sessions.OnSessionClosed -= closed; Hub.Sessions.OnBulkSessionsClosed -= bulk;
            Hub.Sessions.OnChallengeReplied -= replied;
        });
        // The recorded names differ from the event names for this event and the next:
        // OnFriendListRetrieved is stored as OnSocialGraphRetrieved, and its failure as
        // OnSocialGraphRetrievalFailed. Tests must ask for the stored names, since looking up the
        // event name finds nothing.
        On<List<NBFriend>, string?>(h => Hub.Social.OnFriendListRetrieved += h, h => Hub.Social.OnFriendListRetrieved -= h, "OnSocialGraphRetrieved");
        On<NBException, string?>(h => Hub.Social.OnFriendListRetrievalFailed += h, h => Hub.Social.OnFriendListRetrievalFailed -= h, "OnSocialGraphRetrievalFailed");
        On<long, string?>(h => Hub.Social.OnFriendRequestsSent += h, h => Hub.Social.OnFriendRequestsSent -= h, "OnFriendRequestsSent");
        On<NBException, string?>(h => Hub.Social.OnFriendRequestSendFailed += h, h => Hub.Social.OnFriendRequestSendFailed -= h, "OnFriendRequestSendFailed");
        On<List<NBFriendRequest>, string?>(h => Hub.Social.OnFriendRequestsRetrieved += h, h => Hub.Social.OnFriendRequestsRetrieved -= h, "OnFriendRequestsRetrieved");
        On<NBException, string?>(h => Hub.Social.OnFriendRequestRetrievalFailed += h, h => Hub.Social.OnFriendRequestRetrievalFailed -= h, "OnFriendRequestRetrievalFailed");
        Action<string?> friendReplied = t => Add("OnFriendRequestReplied", t);
        Hub.Social.OnFriendRequestReplied += friendReplied;
        unsubscribe.Add(() => Hub.Social.OnFriendRequestReplied -= friendReplied);
        On<NBException, string?>(h => Hub.Social.OnFriendRequestReplyFailed += h, h => Hub.Social.OnFriendRequestReplyFailed -= h, "OnFriendRequestReplyFailed");
        On3<NBUser, NBUser, string?>(h => Hub.Social.OnUnfriendCompleted += h, h => Hub.Social.OnUnfriendCompleted -= h, "OnUnfriendCompleted");
        On<NBException, string?>(h => Hub.Social.OnUnfriendFailed += h, h => Hub.Social.OnUnfriendFailed -= h, "OnUnfriendFailed");
        On<List<NBActivityRecord>, string?>(h => Hub.ActivityFeed.OnAppActivityFeedRetrieved += h, h => Hub.ActivityFeed.OnAppActivityFeedRetrieved -= h, "OnAppActivityFeedRetrieved");
        On<List<NBActivityRecord>, string?>(h => Hub.ActivityFeed.OnUserActivityInboxRetrieved += h, h => Hub.ActivityFeed.OnUserActivityInboxRetrieved -= h, "OnUserActivityInboxRetrieved");
        On<List<NBActivityRecord>, string?>(h => Hub.ActivityFeed.OnUserActivityOutboxRetrieved += h, h => Hub.ActivityFeed.OnUserActivityOutboxRetrieved -= h, "OnUserActivityOutboxRetrieved");
        On<NBException, string?>(h => Hub.ActivityFeed.OnAppActivityFeedFailed += h, h => Hub.ActivityFeed.OnAppActivityFeedFailed -= h, "OnAppActivityFeedFailed");
        On<NBException, string?>(h => Hub.ActivityFeed.OnActivityPostFailed += h, h => Hub.ActivityFeed.OnActivityPostFailed -= h, "OnActivityPostFailed");
        Action<string?> posted = t => Add("OnActivityPostSucceeded", t);
        Hub.ActivityFeed.OnActivityPostSucceeded += posted;
        unsubscribe.Add(() => Hub.ActivityFeed.OnActivityPostSucceeded -= posted);
        // The three lists have the same type, so only their position in Args (0, 1 and 2) tells
        // them apart.
        Action<List<Dictionary<string, string>>, List<Dictionary<string, string>>, List<Dictionary<string, string>>, string?> invited = (a, b, c, t) => Add("OnInviteUsersSuccess", a, b, c, t);
        Hub.Invites.OnInviteUsersSuccess += invited;
        unsubscribe.Add(() => Hub.Invites.OnInviteUsersSuccess -= invited);
        On<NBException, string?>(h => Hub.Invites.OnInviteUsersFailed += h, h => Hub.Invites.OnInviteUsersFailed -= h, "OnInviteUsersFailed");
        On3<NBUser, string, string?>(h => Hub.Invites.OnInviteTrackbackSuccess += h, h => Hub.Invites.OnInviteTrackbackSuccess -= h, "OnInviteTrackbackSuccess");
        On<NBException, string?>(h => Hub.Invites.OnInviteTrackbackFailed += h, h => Hub.Invites.OnInviteTrackbackFailed -= h, "OnInviteTrackbackFailed");
        On<List<NBGiftRequest>, string?>(h => Hub.Gifts.OnListGiftsSuccess += h, h => Hub.Gifts.OnListGiftsSuccess -= h, "OnListGiftsSuccess");
        On3<NBGiftRequest, Dictionary<string, object?>?, string?>(h => Hub.Gifts.OnNewGiftRequestSuccess += h, h => Hub.Gifts.OnNewGiftRequestSuccess -= h, "OnNewGiftRequestSuccess");
        // This event declares its own delegate type. An Action with the same parameters could not
        // be attached with +=, so the local must be typed as the handler.
        Hub.Gifts.GiftReplyHandler giftReply = (r, a, i, x, t) => Add("OnGiftReplySuccess", r, a, i, x, t);
        Hub.Gifts.OnGiftReplySuccess += giftReply;
        unsubscribe.Add(() => Hub.Gifts.OnGiftReplySuccess -= giftReply);
        // Same reflection pattern as for the session failures, with the same need for exact event
        // names.
        foreach (var name in new[] { "OnListGiftsFailed", "OnNewGiftRequestFailed", "OnGiftReplyFailed", "OnSendGiftsFailed" })
        {
            var ev = typeof(Hub.Gifts).GetEvent(name)!;
            Action<NBException, string?> h = (e, t) => Add(name, e, t);
            ev.AddEventHandler(null, h);
            unsubscribe.Add(() => ev.RemoveEventHandler(null, h));
        }
        On3<List<NBUser>, List<NBFriend>, string?>(h => Hub.Lobby.OnOppnsFound += h, h => Hub.Lobby.OnOppnsFound -= h, "OnOppnsFound");
        On<NBException, string?>(h => Hub.Lobby.OnOppnSearchFailed += h, h => Hub.Lobby.OnOppnSearchFailed -= h, "OnOppnSearchFailed");
        On<List<NBUser>, string?>(h => Hub.Lobby.OnRandomOppnsFound += h, h => Hub.Lobby.OnRandomOppnsFound -= h, "OnRandomOppnsFound");
        On<NBException, string?>(h => Hub.Lobby.OnRandomOppnSearchFailed += h, h => Hub.Lobby.OnRandomOppnSearchFailed -= h, "OnRandomOppnSearchFailed");
        On<List<NBLeague>, string?>(h => Hub.Leagues.OnRunningLeaguesRetrieved += h, h => Hub.Leagues.OnRunningLeaguesRetrieved -= h, "OnRunningLeaguesRetrieved");
        On<NBException, string?>(h => Hub.Leagues.OnRunningLeaguesRequestFailed += h, h => Hub.Leagues.OnRunningLeaguesRequestFailed -= h, "OnRunningLeaguesRequestFailed");
        On<List<NBLeague>, string?>(h => Hub.Leagues.OnFutureLeaguesRetrieved += h, h => Hub.Leagues.OnFutureLeaguesRetrieved -= h, "OnFutureLeaguesRetrieved");
        On<NBException, string?>(h => Hub.Leagues.OnFutureLeaguesRequestFailed += h, h => Hub.Leagues.OnFutureLeaguesRequestFailed -= h, "OnFutureLeaguesRequestFailed");
        On<NBLeague, string?>(h => Hub.Leagues.OnLeagueDetailsRetrieved += h, h => Hub.Leagues.OnLeagueDetailsRetrieved -= h, "OnLeagueDetailsRetrieved");
        On<NBException, string?>(h => Hub.Leagues.OnLeagueDetailsRetrievalFailed += h, h => Hub.Leagues.OnLeagueDetailsRetrievalFailed -= h, "OnLeagueDetailsRetrievalFailed");
        On3<NBLeague, NBLeagueSegmentInfo?, string?>(h => Hub.Leagues.OnLeagueJoined += h, h => Hub.Leagues.OnLeagueJoined -= h, "OnLeagueJoined");
        On<NBLeaderboard, string?>(h => Hub.Leaderboards.OnGlobalLBRetrieved += h, h => Hub.Leaderboards.OnGlobalLBRetrieved -= h, "OnGlobalLBRetrieved");
        On<NBException, string?>(h => Hub.Leaderboards.OnGlobalLBFailed += h, h => Hub.Leaderboards.OnGlobalLBFailed -= h, "OnGlobalLBFailed");
        On<NBException, string?>(h => Hub.Leaderboards.OnUserLBFailed += h, h => Hub.Leaderboards.OnUserLBFailed -= h, "OnUserLBFailed");
        On<NBException, string?>(h => Hub.Leaderboards.OnUserLBEntryFailed += h, h => Hub.Leaderboards.OnUserLBEntryFailed -= h, "OnUserLBEntryFailed");
        On<NBException, string?>(h => Hub.Leaderboards.OnUserLBNearbyEntriesFailed += h, h => Hub.Leaderboards.OnUserLBNearbyEntriesFailed -= h, "OnUserLBNearbyEntriesFailed");
        // This delegate and the next differ only in the name they record; swapping them at the +=
        // lines would compile and mislabel both events.
        Action<LBEntry, NBLeaderboard, NBLeaderboard, string?> userLb = (e, g, f, t) => Add("OnUserLBRetrieved", e, g, f, t);
        Action<LBEntry, NBLeaderboard, NBLeaderboard, string?> nearby = (e, g, f, t) => Add("OnUserLBNearbyEntriesRetrieved", e, g, f, t);
        Action<LBEntry, long, double, string?, string?> entry = (e, n, s, id, t) => Add("OnUserLBEntryRetrieved", e, n, s, id, t);
        Hub.Leaderboards.OnUserLBRetrieved += userLb;
        Hub.Leaderboards.OnUserLBNearbyEntriesRetrieved += nearby;
        Hub.Leaderboards.OnUserLBEntryRetrieved += entry;
        // A single undo action for the three leaderboard handlers attached above.
        unsubscribe.Add(() =>
        {
            Hub.Leaderboards.OnUserLBRetrieved -= userLb;
            Hub.Leaderboards.OnUserLBNearbyEntriesRetrieved -= nearby;
            Hub.Leaderboards.OnUserLBEntryRetrieved -= entry;
        });
        // The failure side of OnLeagueJoined. Its place after the leaderboards has no effect on
        // what is recorded.
        On<NBException, string?>(h => Hub.Leagues.OnLeagueJoinFailed += h, h => Hub.Leagues.OnLeagueJoinFailed -= h, "OnLeagueJoinFailed");
    }

    /// <summary>
    /// Wraps an event of one payload value plus tag: builds a handler that forwards both to Add
    /// under the given name, attaches it through add and queues the matching remove. Events with
    /// another number of arguments need On3 or a handwritten handler.
    /// </summary>
    void On<A, B>(Action<Action<A, B>> add, Action<Action<A, B>> remove, string name)
    {
        Action<A, B> h = (a, b) => Add(name, a, b);
        add(h);
        // remove must receive the same h that add received, because delegates are detached by
        // equality.
        unsubscribe.Add(() => remove(h));
    }

    /// <summary>
    /// The same scheme as On for three arguments, tag included.
    /// </summary>
    void On3<A, B, C>(Action<Action<A, B, C>> add, Action<Action<A, B, C>> remove, string name)
    {
        Action<A, B, C> h = (a, b, c) => Add(name, a, b, c);
        add(h);
        unsubscribe.Add(() => remove(h));
    }

    /// <summary>
    /// The common end of the handlers, also called by the delegates that RecordEvery compiles. A
    /// raise of OnWalletUpdated with a wallet and the tag "t1" becomes ("OnWalletUpdated", [wallet,
    /// "t1"]), so Args[^1] is "t1". RecordEvery finds this method by name and passes a string and
    /// an object array, so changes to the signature must be matched there.
    /// </summary>
    void Add(string name, params object?[] args)
    {
        // Only references are stored. If the client changes a payload object after raising the
        // event, the recorded entry shows the changed state.
        lock (events) events.Add((name, args));
    }

    /// <summary>
    /// Copies the list under the lock, so callers can enumerate while further events arrive. The
    /// copy is shallow: the Args arrays are the stored ones and should not be modified.
    /// </summary>
    public IReadOnlyList<(string Name, object?[] Args)> All { get { lock (events) return events.ToArray(); } }
    /// <summary>
    /// Takes a new snapshot on each read, so two reads in a row may differ while the client is
    /// still working.
    /// </summary>
    public IReadOnlyList<string> Names => All.Select(e => e.Name).ToArray();
    /// <summary>The events raised with this tag (the tag is always the last argument), by name.</summary>
    public IReadOnlyList<string> For(string tag) => All.Where(e => e.Args.Length > 0 && Equals(e.Args[^1], tag)).Select(e => e.Name).ToArray();
    /// <summary>
    /// Searches by name regardless of tag and throws InvalidOperationException when there is no
    /// match. With A(1), B(2), A(3) recorded, Last("A") returns the arguments holding 3.
    /// </summary>
    public object?[] Last(string name) => All.Last(e => e.Name == name).Args;
    public bool Any(string tag) => For(tag).Count > 0;
    /// <summary>
    /// Empties the recording but leaves the subscriptions in place, so later raises are still
    /// stored.
    /// </summary>
    public void Clear() { lock (events) events.Clear(); }

    public void Dispose()
    {
        // Detaches in the order of subscription. The recorded entries are kept and can still be
        // read afterwards.
        foreach (var u in unsubscribe) u();
    }
}
