/*
 * Checks by reflection which handlers the facade component holds on the backend client's static
 * hub events, and what passes through them. The Wiring table names the expected events by hub,
 * SubscriptionsOf reads the real ones out of the events' delegates, and AssertEachOnce compares
 * the two. The tests take the facade through enabling, disabling, logout and clearing, and raise
 * hub events by name to watch its own static events react. Both layers of events are static and so
 * shared by the whole process, which is why several tests take their listeners off again.
 */
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online.Wiring;

/// <summary>
/// The facade's subscriptions to the backend client's hubs, counted per hub and per event on the hubs themselves:
/// each once while the component is enabled, none once it is disabled, cleared or logged out; and its own static
/// events, which outlive a logout and tolerate raising with nobody listening.
/// </summary>
[Trait("Category", "OnlineWiring")]
public sealed class FacadeWiringTests : FacadeTest
{
    /// <summary>The hub events the facade listens to, by hub.</summary>
    static readonly Dictionary<Type, string[]> Wiring = new()
    {
        [typeof(Hub.Timer)] = ["OnCurrentTimeRequestSuccess", "OnCurrentTimeRequestFailed"],
        [typeof(Hub.NBManager)] = ["OnNetworkError", "OnServerError", "OnProfileLockedError", "OnServerMaintenanceError"],
        [typeof(Hub.UserProfile)] =
        [
            "OnProfileCreated", "OnProfileCreationFailed", "OnLoginSucceeded", "OnLoginFailed", "OnProfileRetrieved", "OnProfileRetrievalFailed",
            "OnProfileUpdated", "OnProfileUpdateFailed", "OnProfileSearchCompleted", "OnProfileSearchFailed", "OnHistoryRetrieved", "OnHistoryRequestFailed",
        ],
        [typeof(Hub.Scores)] = ["OnProfileScoresUpdated", "OnProfileScoreUpdateFailed", "OnProfileScoresRetrieved", "OnProfileScoresRetrievalFailed"],
        [typeof(Hub.Wallet)] = ["OnWalletUpdated", "OnWalletUpdateFailed", "OnWalletCreditSuccess", "OnWalletCreditFailed", "OnWalletDebitSuccess", "OnWalletDebitFailed"],
        [typeof(Hub.Notifications)] =
        [
            "OnDeviceRegistrationSucceeded", "OnDeviceRegistrationFailed", "OnDeviceUnregistrationSucceeded", "OnDeviceUnregistrationFailed",
            "OnNotificationMsgsReceived", "OnNotificationReqFailed", "OnPostNotificationSuccess", "OnPostNotificationFailed",
        ],
        [typeof(Hub.Leaderboards)] =
        [
            "OnGlobalLBRetrieved", "OnGlobalLBFailed", "OnUserLBRetrieved", "OnUserLBFailed", "OnUserLBEntryRetrieved", "OnUserLBEntryFailed",
            "OnUserLBNearbyEntriesRetrieved", "OnUserLBNearbyEntriesFailed",
        ],
        [typeof(Hub.Social)] =
        [
            "OnTokenUpdateSuccess", "OnTokenUpdateFailed", "OnFriendListRetrieved", "OnFriendListRetrievalFailed", "OnFriendRequestsSent", "OnFriendRequestSendFailed",
            "OnFriendRequestsRetrieved", "OnFriendRequestRetrievalFailed", "OnFriendRequestReplied", "OnFriendRequestReplyFailed",
        ],
        [typeof(Hub.Gifts)] = ["OnNewGiftRequestSuccess", "OnNewGiftRequestFailed", "OnListGiftsSuccess", "OnListGiftsFailed", "OnGiftReplySuccess", "OnGiftReplyFailed"],
        [typeof(Hub.Sessions)] = ["OnNewCompletedSessionSent", "OnNewCompletedSessionFailed"],
        [typeof(Hub.Lobby)] = ["OnRandomOppnsFound", "OnRandomOppnSearchFailed"],
        [typeof(Hub.Leagues)] =
        [
            "OnRunningLeaguesRetrieved", "OnRunningLeaguesRequestFailed", "OnFutureLeaguesRetrieved", "OnFutureLeaguesRequestFailed", "OnLeagueDetailsRetrieved",
            "OnLeagueDetailsRetrievalFailed", "OnLeagueJoined", "OnLeagueJoinFailed",
        ],
        [typeof(Hub.Storage)] = ["OnStateRetrieved", "OnStateRetrievalFailed", "OnStateUpdated", "OnStateUpdateFailed"],
        [typeof(Hub.Chat)] = ["OnChatJoinSuccess", "OnChatJoinFailed"],
        // The twelve of the inventory's answers, and the transfer's two: without them a transfer to a clan member
        // would leave its request counted and its caller unanswered.
        [typeof(Hub.Inventory)] =
        [
            "OnGlobalInventoryRetrieved", "OnGlobalInventoryListFailed", "OnUserInventoryRetrieved", "OnUserInventoryListFailed", "OnUserInventoryItemAcquired",
            "OnUserInventoryItemAcquisitionFailed", "OnUserInventoryItemDebited", "OnUserInventoryItemDebitFailed", "OnUserInventoryItemUpdated",
            "OnUserInventoryItemUpdateFailed", "OnUserInventoryClearSuccess", "OnUserInventoryClearFailed",
            "OnUserInventoryItemTransferred", "OnUserInventoryItemTransferFailed",
        ],
        [typeof(Hub.Groups.Clan)] =
        [
            "OnClanCreated", "OnClanCreationFailed", "OnClanDetailsRetrieved", "OnClanDetailsFailed", "OnClanLeft", "OnClanLeaveFailed", "OnClanMemberRemoved",
            "OnClanMemberRemovalFailed", "OnClanDeleted", "OnClanDeletionFailed", "OnClanUpdated", "OnClanUpdateFailed", "OnClanListRetrieved", "OnClanListFailed",
            "OnClanJoined", "OnClanJoinFailed", "OnClanMembershipRequestsRetrieved", "OnClanMembershipReqListingFailed", "OnClanMembershipsUpdated",
            "OnClanMembershipUpdateFailed", "OnClanMemberListRetrieved", "OnClanMemberListFailed", "OnClanMsgPosted", "OnClanMsgPostFailed", "OnClanSearchCompleted",
            "OnClanSearchFailed", "OnClanOwnershipTransferred", "OnClanOwnershipTransferFailed", "OnClanPromotionSucceeded", "OnClanPromotionFailed",
            "OnClanDemotionSucceeded", "OnClanDemotionFailed", "OnClanRolesRetrieved", "OnClanRoleListFailed", "OnClanActivityFeedRetrieved",
            "OnClanActivityFeedFailed", "OnClanActivityPosted", "OnClanActivityPostFailed",
        ],
        [typeof(Hub.Groups.Scores)] = ["OnGroupScoreUpdated", "OnGroupScoreUpdateFailed"],
        [typeof(Hub.Groups.Storage)] = ["OnGroupStateRetrieved", "OnGroupStateRetrievalFailed", "OnGroupStateUpdated", "OnGroupStateUpdateFailed"],
        [typeof(Hub.Groups.Lock)] = ["OnGroupLockSuccess", "OnGroupLockFailed", "OnGroupUnlockSuccess", "OnGroupUnlockFailed"],
    };

    /// <summary>
    /// The non-public flag matters for the fields: a field-like event keeps its delegate in a
    /// private static field of the same name, and SubscriptionsOf reads that field.
    /// </summary>
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every static event class of the client's hubs, the nested group hubs included.</summary>
    static IEnumerable<Type> Hubs() => typeof(Hub.Lobby).Assembly.GetTypes()
        .Where(t => t.Namespace is { } n && (n == typeof(Hub.Lobby).Namespace || n == typeof(Hub.Groups.Clan).Namespace) && t.IsAbstract && t.IsSealed && t.GetEvents(Static).Length > 0);

    /// <summary>(hub, event) of every handler whose target is the given object, once per subscription.</summary>
    internal static List<(Type Hub, string Event)> SubscriptionsOf(object target, IEnumerable<Type> types)
    {
        // Looks up the field behind each event by the event's own name. A null field means nobody
        // listens and adds nothing, and an event without such a field is passed over. The
        // invocation list holds one entry per subscription, so a handler added twice gives the
        // same pair twice. Targets are compared by reference: static handlers have a null target
        // and never match, and neither does a lambda held by a separate closure object.
        var found = new List<(Type, string)>();
        foreach (var hub in types)
            foreach (var ev in hub.GetEvents(Static))
                if (hub.GetField(ev.Name, Static)?.GetValue(null) is Delegate d)
                    foreach (var h in d.GetInvocationList())
                        if (ReferenceEquals(h.Target, target)) found.Add((hub, ev.Name));
        return found;
    }

    /// <summary>
    /// Scans the hubs found in the assembly, not just the keys of Wiring, so a subscription to a
    /// hub the table leaves out shows up as a difference instead of going unseen.
    /// </summary>
    internal static List<(Type Hub, string Event)> HubSubscriptionsOf(object target) => SubscriptionsOf(target, Hubs());

    /// <summary>
    /// Groups by full name because the short one is ambiguous: Scores and Storage each exist as a
    /// user hub and as a group hub, and would be added together. A hub without subscriptions gets
    /// no entry, not a zero.
    /// </summary>
    static Dictionary<string, int> PerHub(List<(Type Hub, string Event)> subs) => subs.GroupBy(s => s.Hub.FullName!).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Compares counts per hub first, since a line such as "Wallet 7" against "Wallet 6" is easier
    /// to read than a difference among 140 pairs. The pairs are compared second, because equal
    /// counts could still hide one event subscribed twice and another left out.
    /// </summary>
    void AssertEachOnce()
    {
        var subs = HubSubscriptionsOf(Facade);
        Assert.Equal(Wiring.Select(w => w.Key.FullName + " " + w.Value.Length).Order(), PerHub(subs).Select(p => p.Key + " " + p.Value).Order());
        // Both sides are sorted by the same text, hub name and event name, as neither the table
        // nor reflection promises an order the other follows. They stay lists and not sets, so a
        // duplicate makes them differ.
        var expected = Wiring.SelectMany(w => w.Value.Select(e => (w.Key, e))).OrderBy(s => s.Key.FullName + "." + s.e);
        Assert.Equal(expected, subs.OrderBy(s => s.Hub.FullName + "." + s.Event));
    }

    /// <summary>
    /// Guards the table itself. The total of 140 is 138 answers plus the two for an inventory
    /// transfer, so adding or removing a subscription means changing the table and this number
    /// together.
    /// </summary>
    [Fact]
    public void The_wiring_lists_the_138_answers_and_the_two_transfer_answers()
    {
        Assert.Equal(140, Wiring.Values.Sum(v => v.Length));
        // The names are plain strings that nothing checks at build time, so each is looked up on
        // its hub and a misspelt or renamed event is reported by name.
        foreach (var (hub, events) in Wiring)
            foreach (var e in events) Assert.True(hub.GetEvent(e, Static) != null, hub.Name + " has no event " + e);
    }

    /// <summary>
    /// Walks through the switches in order, with a full comparison after each: handlers must go on
    /// disabling and return singly on enabling. The comparison goes by event, so one handler left
    /// behind or stacked up is enough to fail.
    /// </summary>
    [Fact]
    public void Enabled_the_facade_holds_each_subscription_once_and_disabled_none_and_enabled_again_each_once()
    {
        Started();
        AssertEachOnce();
        Facade.Enabled = false;
        Assert.Empty(HubSubscriptionsOf(Facade));
        Facade.Enabled = true;
        AssertEachOnce();
        // A second registration while enabled adds nothing.
        Facade.RegisterEventHandlers();
        AssertEachOnce();
        // One more round after the repeated registration: a single disable must remove all there
        // is, or the next enable would leave some events with two handlers.
        Facade.Enabled = false;
        Facade.Enabled = true;
        AssertEachOnce();
    }

    /// <summary>
    /// Counts the facade's general failure event while answers are raised straight on the hubs, so
    /// no server is involved.
    /// </summary>
    [Fact]
    public void Disabled_no_facade_handler_runs_for_a_backend_answer()
    {
        Started();
        int failures = 0;
        KX_AsyncMultiplayer.OnFailureEvent += (_, _) => failures++;
        var refused = new NBException(500, "E_TEST", "refused", null, null);
        // Raised once while enabled to show that this answer does reach the counter. Without that,
        // a count that stands still after disabling would prove nothing.
        Hub.Wallet.RaiseEvent("OnWalletCreditFailed", refused, "on");
        Assert.Equal(1, failures);
        Facade.Enabled = false;
        // The same answer again and two from other hubs, one of them a group hub. The count has to
        // stay at 1, so none of the three got through.
        Hub.Wallet.RaiseEvent("OnWalletCreditFailed", refused, "off");
        Hub.Groups.Clan.RaiseEvent("OnClanActivityPostFailed", refused, "off");
        Hub.Inventory.RaiseEvent("OnUserInventoryItemTransferFailed", refused, "off");
        Assert.Equal(1, failures);
    }

    /// <summary>
    /// Logout and ClearAll are checked one after the other on the same facade, which has to be
    /// wired again in between or ClearAll would have nothing to remove.
    /// </summary>
    [Fact]
    public void Clear_all_and_logout_each_leave_no_subscription()
    {
        Started();
        Facade.Logout();
        Assert.Empty(HubSubscriptionsOf(Facade));
        // Logout took the handlers off, and going through disabled to enabled registers them
        // again, as the next check confirms.
        Facade.Enabled = false;
        Facade.Enabled = true;
        AssertEachOnce();
        // Held in a local because the static instance is null after ClearAll, while the check
        // needs the very object that held the handlers.
        var old = Facade;
        KX_AsyncMultiplayer.ClearAll();
        Assert.Empty(HubSubscriptionsOf(old));
        Assert.Null(KX_AsyncMultiplayer.Instance);
    }

    /// <summary>
    /// The client keeps its user in a static that would outlive the facade. A user is put there by
    /// hand before each of the two ways out, so the null afterwards can only come from the call
    /// under test.
    /// </summary>
    [Fact]
    public void Logout_and_clear_all_forget_the_clients_user()
    {
        Started();
        NBManager.User = new NBUser("username", "left_behind");
        Facade.Logout();
        Assert.Null(NBManager.User);
        // Brings the facade back after the logout so that ClearAll meets an enabled one, and the
        // user is then set anew because Logout has already cleared the first.
        Facade.Enabled = false;
        Facade.Enabled = true;
        NBManager.User = new NBUser("username", "left_behind");
        KX_AsyncMultiplayer.ClearAll();
        Assert.Null(NBManager.User);
    }

    /// <summary>
    /// Two properties of the facade's static events: raising one that has no listener must not
    /// throw, and a listener added twice is called twice, with nothing filtering out the repeat.
    /// </summary>
    [Fact]
    public void Raising_with_nobody_listening_is_harmless_and_a_double_subscription_runs_twice()
    {
        Started();
        // Empties the facade's events but leaves its hub handlers in place, so the raises below
        // still run facade code that ends in an event nobody hears.
        KX_AsyncMultiplayer.ResetEventsForTests();
        var refused = new NBException(500, "E_TEST", "refused", null, null);
        // The facade's handlers raise their own events, none of which has a listener now.
        Hub.Wallet.RaiseEvent("OnWalletCreditFailed", refused, "quiet");
        Hub.Leagues.RaiseEvent("OnFutureLeaguesRequestFailed", refused, "quiet");
        Hub.Groups.Clan.RaiseEvent("OnClanActivityFeedFailed", refused, "quiet");

        // Each entry holds code, text and tag. The expected text is "E_TEST", the exception's
        // second argument, and not the message "refused".
        var heard = new List<(int, string?, string?)>();
        Action<int, string?, string?> listener = (c, m, t) => heard.Add((c, m, t));
        KX_AsyncMultiplayer.OnCreditWalletFailureEvent += listener;
        KX_AsyncMultiplayer.OnCreditWalletFailureEvent += listener;
        Hub.Wallet.RaiseEvent("OnWalletCreditFailed", refused, "twice");
        Assert.Equal([(500, "E_TEST", "twice"), (500, "E_TEST", "twice")], heard);
        // Each removal takes off one occurrence, so two additions need two removals. The event is
        // static, and a leftover listener would go on hearing later raises.
        KX_AsyncMultiplayer.OnCreditWalletFailureEvent -= listener;
        KX_AsyncMultiplayer.OnCreditWalletFailureEvent -= listener;
    }

    /// <summary>
    /// The listener sits on the facade's static event, while logout removes the facade's handlers
    /// from the hubs. Hearing "after" needs both halves: the listener still there and the hub
    /// handler back after the toggle. Hearing it only once also rules out a doubled handler.
    /// </summary>
    [Fact]
    public void Listeners_of_the_facades_events_survive_a_logout()
    {
        Started();
        var heard = new List<string?>();
        Action<int, string?, string?> listener = (_, _, t) => heard.Add(t);
        KX_AsyncMultiplayer.OnGetFutureLeaguesFailureEvent += listener;
        var refused = new NBException(-60001, "E_NO_LEAGUE_DATA_FOUND", "none", null, null);
        Hub.Leagues.RaiseEvent("OnFutureLeaguesRequestFailed", refused, "before");
        Facade.Logout();
        Facade.Enabled = false;
        Facade.Enabled = true;
        Hub.Leagues.RaiseEvent("OnFutureLeaguesRequestFailed", refused, "after");
        Assert.Equal(["before", "after"], heard);
        KX_AsyncMultiplayer.OnGetFutureLeaguesFailureEvent -= listener;
    }

    /// <summary>
    /// The first two rows stop at a start check and expect its message in the log and no handler.
    /// The third passes both checks and expects exactly one handler of the session module on the
    /// polled-messages event.
    /// </summary>
    [Theory]
    [InlineData("", "", "NBManager: app id not set")]
    [InlineData("app", "", "NBManager: secret key not set")]
    [InlineData("app", "secret", null)]
    public void The_session_module_hears_polled_notifications_only_after_the_manager_passed_its_start_checks(string appId, string secret, string? message)
    {
        NBManager.ResetForTests();
        // Capturing begins before the component exists, so that messages from its start are not
        // missed.
        using var log = EngineLog.Capture();
        var m = new GameObject("NBManager").AddComponent<NBManager>();
        m.app_id = appId;
        m.secret_key = secret;
        Host.Step(0.01f);
        if (message != null) Assert.Contains(log.Texts, t => t.Contains(message, StringComparison.Ordinal));
        // The field is null when nobody listens, which the last line counts as 0. Handlers are
        // picked out by the class that declares their method, so other listeners on the same event
        // do not disturb the count.
        var handlers = typeof(Hub.Notifications).GetField("OnNotificationMsgsReceived", Static)!.GetValue(null) as Delegate;
        Assert.Equal(message == null ? 1 : 0, handlers?.GetInvocationList().Count(h => h.Method.DeclaringType == typeof(SessionManager)) ?? 0);
    }

    /// <summary>
    /// Follows league answers from the hub through the facade to the two success events, and checks
    /// the order of the arguments: the player's whole list, then the leagues taken in, then the
    /// tag.
    /// </summary>
    [Fact]
    public void League_answers_carry_the_players_league_list_first_then_the_leagues_taken_in_and_the_tag()
    {
        Started();
        var player = new KX_Player { userName = "wren" };
        // Gives the facade a player of the test's own, so the list handed to the listeners can be
        // compared with the one this player ends up with.
        KX_AsyncMultiplayer.SetInstanceForTests(Facade, player);
        var heard = new List<(string, KX_Leagues?, bool, string?)>();
        Action<KX_Leagues?, List<KX_League>?, string?> running = (all, added, t) => heard.Add(("running", all, added != null, t));
        Action<KX_Leagues?, List<KX_League>?, string?> future = (all, added, t) => heard.Add(("future", all, added != null, t));
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent += running;
        KX_AsyncMultiplayer.OnGetFutureLeaguesSuccessEvent += future;
        // Builds a league lasting two days from an offset in hours: -1 started an hour ago and has
        // 47 hours left, so it is running, while 5 has yet to start.
        static NBLeague League(string id, double fromNowHours)
        {
            var l = NBLeague.Zeroed();
            l.league_id = id;
            l.start_time = DateTime.UtcNow.AddHours(fromNowHours);
            l.end_time = l.start_time.AddDays(2);
            return l;
        }
        Hub.Leagues.RaiseEvent("OnRunningLeaguesRetrieved", new List<NBLeague> { League("now_a", -1), League("now_b", -2) }, "r");
        Hub.Leagues.RaiseEvent("OnFutureLeaguesRetrieved", new List<NBLeague> { League("soon", 5) }, "f");
        // Taken off before the checks, so a failing check does not leave the listeners on the
        // static events.
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent -= running;
        KX_AsyncMultiplayer.OnGetFutureLeaguesSuccessEvent -= future;
        // Needed ahead of the comparison: if the list were null on both sides, the tuples below
        // would still be equal and the test would pass without a list.
        Assert.NotNull(player.leagues);
        Assert.Equal([("running", player.leagues, true, "r"), ("future", player.leagues, true, "f")], heard);
    }

    /// <summary>
    /// The login is saved before the facade starts, so there is something for Logout to erase. The
    /// names must come back as null and the type as None, and IsLoginCreated must follow from that.
    /// </summary>
    [Fact]
    public void Logout_nulls_the_saved_names_and_the_login_is_none()
    {
        KX_AsyncMultiplayer.SaveLogin("wire_ann", "Ann", KX_AsyncMultiplayer.KX_Login_Type.UserName);
        Started();
        Facade.Logout();
        Assert.Equal((null, null, KX_AsyncMultiplayer.KX_Login_Type.None), (KX_AsyncMultiplayer.UserName, KX_AsyncMultiplayer.DisplayName, KX_AsyncMultiplayer.LoginType));
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
    }
}
