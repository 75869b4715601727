/*
 * Declares the events through which the facade tells the rest of the game how its requests ended
 * and what changed in clans, leagues and wallet. The class's own handlers receive a backend
 * answer, update the player's records and then invoke the matching event here. C# lets only the
 * declaring class invoke an event, so code outside it goes through the internal Raise methods,
 * which pass their arguments on unchanged. An event without listeners is null, hence the
 * null-conditional calls. The listener lists are static and so shared by the whole process until a
 * subscriber removes itself or ResetEventsForTests clears them.
 */
namespace Qorvanguard.Game.Online;

/// <summary>The facade's static events: a success event with the caller's tag last, a failure event (code, text, tag).</summary>
public sealed partial class KX_AsyncMultiplayer
{
    // Global
    public static event Action<int, string?, string?>? OnNetworkFailureEvent;
    /// <summary>
    /// Carries nothing but the tag, so the tag is a listener's only means of telling which request
    /// it belongs to; it may be null.
    /// </summary>
    public static event Action<string?>? OnNetworkSuccessEvent;
    public static event Action<int, string?, string?>? OnServerErrorEvent;
    /// <summary>
    /// Both arguments are nullable strings with the tag last. The maintenance event below has the
    /// same type, so the compiler will not notice a handler attached to the wrong one of the two.
    /// </summary>
    public static event Action<string?, string?>? OnUserLockedEvent;
    public static event Action<string?, string?>? OnServerUnderMaintenanceEvent;
    /// <summary>
    /// Start and stop carry no tag, so a listener cannot match a stop to the request that caused
    /// the start.
    /// </summary>
    public static event Action? OnStartIndicatorEvent;
    public static event Action? OnStopIndicatorEvent;
    /// <summary>
    /// The payload is typed as object because its type depends on the request, so a listener must
    /// test the type before using it and be ready for null.
    /// </summary>
    public static event Action<object?, string?>? OnSuccessEvent;
    /// <summary>
    /// Differs from the other failure events: it has an object and a tag instead of code, text and
    /// tag, so a handler written for those cannot be attached here.
    /// </summary>
    public static event Action<object?, string?>? OnFailureEvent;

    // Clock and login
    public static event Action<double, string?>? OnAsyncSuccessEvent;
    public static event Action<int, string?, string?>? OnAsyncFailedEvent;
    public static event Action<DateTime, string?>? OnCurrentTimeSuccessEvent;
    public static event Action<int, string?, string?>? OnCurrentTimeFailureEvent;
    public static event Action<KX_Player, string?>? OnCreateLoginSuccessEvent;
    public static event Action<int, string?, string?>? OnCreateLoginFailureEvent;
    public static event Action<KX_Player, string?>? OnLoginSuccessEvent;
    public static event Action<int, string?, string?>? OnLoginFailureEvent;

    // Profile
    public static event Action<KX_Player, string?>? OnUpdateProfileSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateProfileFailureEvent;
    public static event Action<KX_GameData?, string?>? OnUpdateGameDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateGameDataFailureEvent;
    /// <summary>
    /// Has the same type as the success event for events data below. One handler can serve both,
    /// but it then cannot tell from the map alone which of the two was updated.
    /// </summary>
    public static event Action<Dictionary<string, string>?, string?>? OnUpdateExistingLeaguesSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateExistingLeaguesFailureEvent;
    public static event Action<Dictionary<string, string>?, string?>? OnUpdateExistingEventsDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateExistingEventsDataFailureEvent;
    public static event Action<KX_ProfileScores?, string?>? OnUpdateProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateProfileScoresFailureEvent;

    // Wallet and users
    public static event Action<KX_Wallet?, string?>? OnGetWalletSuccessEvent;
    public static event Action<int, string?, string?>? OnGetWalletFailureEvent;
    public static event Action<KX_Wallet?, string?>? OnCreditWalletSuccessEvent;
    public static event Action<int, string?, string?>? OnCreditWalletFailureEvent;
    public static event Action<KX_Wallet?, string?>? OnDebitWalletSuccessEvent;
    public static event Action<int, string?, string?>? OnDebitWalletFailureEvent;
    public static event Action<KX_User?, string?>? OnGetProfileSuccessEvent;
    public static event Action<int, string?, string?>? OnGetProfileFailureEvent;

    // Searches
    public static event Action<List<KX_Login>?, string?>? OnSearchProfilesSuccessEvent;
    public static event Action<int, string?, string?>? OnSearchProfilesFailureEvent;
    public static event Action<List<KX_User>?, string?>? OnSearchUsersSuccessEvent;
    public static event Action<int, string?, string?>? OnSearchUsersFailureEvent;

    // Account links and identity
    public static event Action<KX_Login_Type, string?>? OnLinkAccountSuccessEvent;
    public static event Action<int, string?, string?>? OnLinkAccountFailureEvent;
    /// <summary>
    /// Unlike OnLinkAccountSuccessEvent, this does not say which login type was concerned; a
    /// listener that needs it must carry it in the tag.
    /// </summary>
    public static event Action<string?>? OnDeLinkSocialAccountSuccessEvent;
    public static event Action<int, string?, string?>? OnDeLinkSocialAccountFailureEvent;
    public static event Action<string?>? OnUpdateDeviceIDSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateDeviceIDFailureEvent;
    public static event Action<string?>? OnUpdateDisplayNameSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateDisplayNameFailureEvent;
    /// <summary>
    /// The new name comes first and the tag second. Both are strings, so swapped arguments still
    /// compile; RaiseUserNamedForTests shows the order by passing the name and then a null tag.
    /// </summary>
    public static event Action<string?, string?>? OnUpdateUserNameSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateUserNameFailureEvent;

    // Versus and token
    public static event Action<KX_Session?, KX_User?, string?>? OnOpponentSelectedSuccessEvent;
    public static event Action<int, string?, string?>? OnOpponentSelectedFailureEvent;
    public static event Action<long, string?>? OnGetGPAccessTokenExpirySuccessEvent;
    public static event Action<int, string?, string?>? OnGetGPAccessTokenExpiryFailureEvent;

    // Saved data
    public static event Action<KX_User?, Dictionary<string, string?>?, string?, string?>? OnGetUserSavedDataSuccessEvent;
    public static event Action<int, string?, string?>? OnGetUserSavedDataFailureEvent;
    /// <summary>
    /// Has one string fewer than OnGetUserSavedDataSuccessEvent, which puts another between the map
    /// and the tag. A handler for one therefore does not fit the other.
    /// </summary>
    public static event Action<KX_User?, Dictionary<string, string?>?, string?>? OnUpdatePlayerSavedDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdatePlayerSavedDataFailureEvent;

    // The events below are raised by the features that answer them (push, leagues, friends, clans) as they land.
#pragma warning disable CS0067
    // Profile scores, push device, social tokens and notifications
    public static event Action<KX_ProfileScores?, string?>? OnGetProfileScoresSuccessEvent;
    public static event Action<int, string?, string?>? OnGetProfileScoresFailureEvent;
    public static event Action<string?>? OnRegisterDeviceTokenSuccessEvent;
    public static event Action<int, string?, string?>? OnRegisterDeviceTokenFailureEvent;
    public static event Action<string?>? OnUnRegisterDeviceTokenSuccessEvent;
    public static event Action<int, string?, string?>? OnUnRegisterDeviceTokenFailureEvent;
    public static event Action<string?>? OnSetFacebookTokenSuccessEvent;
    public static event Action<int, string?, string?>? OnSetFacebookTokenFailureEvent;
    public static event Action<string?>? OnSetGooglePlusTokenSuccessEvent;
    public static event Action<int, string?, string?>? OnSetGooglePlusTokenFailureEvent;
    public static event Action? OnNotificationPollCalledOnce;
    public static event Action<string?>? OnPostNotificationSuccessEvent;
    public static event Action<int, string?, string?>? OnPostNotificationFailureEvent;
    public static event Action<List<KX_User>?, string?>? OnGetUsersSuccessEvent;
    public static event Action<int, string?, string?>? OnGetUsersFailureEvent;

    // Leagues
    public static event Action<KX_League?, string?>? OnGetLeagueInfoSuccessEvent;
    public static event Action<int, string?, string?>? OnGetLeagueInfoFailureEvent;
    /// <summary>
    /// The group comes before its league, and either may be null, so a listener has to check both
    /// before reading them.
    /// </summary>
    public static event Action<KX_LeagueGroup?, KX_League?, string?>? OnGetLeagueGroupSuccessEvent;
    public static event Action<int, string?, string?>? OnGetLeagueGroupFailureEvent;
    /// <summary>
    /// Has no tag, so a listener cannot trace it to a request of its own.
    /// </summary>
    public static event Action<KX_League?>? OnClanJoinedLeagueGroup;
    /// <summary>
    /// The two statuses are the old one and then the new one, which share a type and are told apart
    /// by position only. RaiseLeagueStatusChanged passes a null tag, so listeners must not rely on
    /// it to filter.
    /// </summary>
    public static event Action<KX_League?, KX_LeagueStatus, KX_LeagueStatus, string?>? OnLeagueStatusChangedEvent;

    // Friends
    public static event Action<long, string?>? OnSendFriendRequestsSuccessEvent;
    public static event Action<int, string?, string?>? OnSendFriendRequestsFailureEvent;
    public static event Action<string?>? OnReplyFriendRequestSuccessEvent;
    public static event Action<int, string?, string?>? OnReplyFriendRequestFailureEvent;

    // Clans
    public static event Action<KX_Clan?, string?>? OnCreateClanSuccessEvent;
    /// <summary>
    /// The dictionary sits between the text and the tag, which makes four arguments instead of the
    /// usual three. A helper that takes a three-argument failure event, as Failed does for the
    /// friend requests, cannot be handed this one. OnClanUpdateFailureEvent has the same shape.
    /// </summary>
    public static event Action<int, string?, Dictionary<string, object?>?, string?>? OnCreateClanFailureEvent;
    public static event Action<string?>? OnLeaveClanSuccessEvent;
    public static event Action<int, string?, string?>? OnLeaveClanFailureEvent;
    /// <summary>
    /// Must keep the same delegate type as OnPlayerLeftClanEvent, because
    /// RaiseClanMembershipForTests chooses between the two in one conditional expression, which
    /// needs a common type.
    /// </summary>
    public static event Action<string?, string?>? OnPlayerJoinedClanEvent;
    public static event Action<string?, string?>? OnPlayerLeftClanEvent;
    /// <summary>
    /// Four nullable strings follow one another with the tag last. Only their position tells them
    /// apart, so a change of order here would compile everywhere and still break the listeners.
    /// </summary>
    public static event Action<string?, string?, string?, string?>? OnClanMemberKickedEvent;
    public static event Action<KX_User?, string?>? OnRemoveClanMemberSuccessEvent;
    public static event Action<int, string?, string?>? OnRemoveClanMemberFailureEvent;
    public static event Action<string?, string?, string?>? OnClanDissolvedEvent;
    public static event Action<string?, string?, string?>? OnDeleteClanSuccessEvent;
    public static event Action<int, string?, string?>? OnDeleteClanFailureEvent;
    public static event Action<KX_Clan?, string?>? OnClanInfoSuccessEvent;
    public static event Action<int, string?, string?>? OnClanInfoFailureEvent;
    public static event Action<List<KX_Clan>?, string?>? OnListClansSuccessEvent;
    public static event Action<int, string?, string?>? OnListClansFailureEvent;
    public static event Action<List<KX_Clan>?, string?>? OnSearchClansSuccessEvent;
    public static event Action<int, string?, string?>? OnSearchClansFailureEvent;
    public static event Action<KX_User?, KX_Clan?, string?>? OnClanJoinRequestSuccessEvent;
    public static event Action<int, string?, string?>? OnClanJoinRequestFailureEvent;
    public static event Action<KX_Clan?>? OnClanJoinRequestRejected;
    public static event Action<KX_Clan?, List<KX_User>?, string?>? OnClanListMembersSuccessEvent;
    public static event Action<int, string?, string?>? OnClanListMembersFailureEvent;
    public static event Action<KX_Clan?, string?>? OnClanAutoJoinedSuccessEvent;
    public static event Action<int, string?, string?>? OnClanAutoJoinedFailureEvent;
    public static event Action<KX_User?, string?>? OnClanTransferOwnershipSuccessEvent;
    public static event Action<int, string?, string?>? OnClanTransferOwnershipFailureEvent;
    public static event Action<KX_User?, string?>? OnClanPromotionSuccessEvent;
    public static event Action<int, string?, string?>? OnClanPromotionFailureEvent;
    public static event Action<KX_User?, string?>? OnClanDemotionSuccessEvent;
    public static event Action<int, string?, string?>? OnClanDemotionFailureEvent;
    public static event Action<string?>? OnClanPostMsgSuccessEvent;
    public static event Action<int, string?, string?>? OnClanPostMsgFailureEvent;
    public static event Action<KX_Clan?, string?>? OnClanUpdateSuccessEvent;
    public static event Action<int, string?, Dictionary<string, object?>?, string?>? OnClanUpdateFailureEvent;
    public static event Action<Dictionary<string, string>?, string?>? OnUpdateClanExistingEventsDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateClanExistingEventsDataFailureEvent;
    public static event Action<KX_Clan?, Dictionary<string, string>?, string?>? OnGetClanSavedDataSuccessEvent;
    public static event Action<int, string?, string?>? OnGetClanSavedDataFailureEvent;
    public static event Action<KX_Clan?, Dictionary<string, string>?, string?>? OnUpdateClanSavedDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateClanSavedDataFailureEvent;
    public static event Action<string?>? OnReleaseClanLockSuccessEvent;
    public static event Action<int, string?, string?>? OnReleaseClanLockFailureEvent;
    /// <summary>
    /// Has neither payload nor tag; it is raised through RaiseClanLockExpired, so a listener must
    /// look up whatever clan state it needs itself.
    /// </summary>
    public static event Action? OnClanLockExpired;

    // Declared for listeners; nothing in this system raises them.
    public static event Action<KX_Rewards?, string?>? OnGetRewardsSuccessEvent;
    public static event Action<KX_Reward?, string?>? OnGiveRewardSuccessEvent;
    public static event Action<KX_Reward?, string?>? OnClaimRewardSuccessEvent;
    public static event Action<int, string?, string?>? OnGetRewardsFailureEvent;
    public static event Action<int, string?, string?>? OnGiveRewardFailureEvent;
    public static event Action<int, string?, string?>? OnClaimRewardFailureEvent;
    /// <summary>
    /// The three lists share one type, so their order is the only thing that distinguishes them,
    /// and each may be null.
    /// </summary>
    public static event Action<List<int>?, List<int>?, List<int>?, string?>? OnGetMessagesSuccessEvent;
    public static event Action<int, string?, string?>? OnGetMessagesFailureEvent;
    public static event Action<KX_League?, int, string?>? OnGetLeagueSuccessEvent;
    public static event Action<int, string?, string?>? OnLeagueFailureEvent;
    public static event Action<string?>? OnSendMessageSuccessEvent;
    public static event Action<int, string?, string?>? OnSendMessageFailureEvent;

#pragma warning restore CS0067

    /// <summary>
    /// Lets code outside the class announce the expiry. It only notifies: no lock or clan state is
    /// changed here, so the caller has to do that itself.
    /// </summary>
    internal static void RaiseClanLockExpired() => OnClanLockExpired?.Invoke();
    /// <summary>
    /// Reaches the listeners without a backend answer and without touching the player's stored
    /// scores; a test that needs both must set the record first.
    /// </summary>
    internal static void RaiseUpdateProfileScoresSuccessForTests(KX_ProfileScores? scores, string? tag) => OnUpdateProfileScoresSuccessEvent?.Invoke(scores, tag);
    internal static void RaiseUpdateProfileScoresFailureForTests(int code, string? text, string? tag) => OnUpdateProfileScoresFailureEvent?.Invoke(code, text, tag);
    /// <summary>
    /// Hands the same list instance to each listener in turn, so a listener that changes it changes
    /// what the later ones see.
    /// </summary>
    internal static void RaiseSearchUsersSuccess(List<KX_User>? users, string? tag) => OnSearchUsersSuccessEvent?.Invoke(users, tag);
    /// <summary>
    /// With true the joined event is raised, with false the left event, both with the fixed texts
    /// "Clan" and "C1". If the chosen event has no listeners the expression is null and nothing
    /// happens.
    /// </summary>
    internal static void RaiseClanMembershipForTests(bool joined) => (joined ? OnPlayerJoinedClanEvent : OnPlayerLeftClanEvent)?.Invoke("Clan", "C1");
    internal static void RaiseUserNamedForTests(string name) => OnUpdateUserNameSuccessEvent?.Invoke(name, null);
    internal static void RaiseClanAutoJoinedForTests(KX_Clan? clan, string? tag) => OnClanAutoJoinedSuccessEvent?.Invoke(clan, tag);
    /// <summary>
    /// Passes the whole record first and the recent part second, the same order of whole before
    /// part that the pending-request events use.
    /// </summary>
    internal static void RaiseGetSessionsSuccessForTests(KX_Sessions? all, List<KX_Session>? recent, string? tag) => OnGetSessionsSuccessEvent?.Invoke(all, recent, tag);
    internal static void RaiseJoinRequestsListedForTests(KX_ClanJoinRequests? all, List<KX_ClanJoinRequest>? added, string? tag) =>
        OnClanListJoinRequestsSuccessEvent?.Invoke(all, added, tag);

    /// <summary>A league's status changed from a known one: raised by the league record, with no tag.</summary>
    internal static void RaiseLeagueStatusChanged(KX_League league, KX_LeagueStatus from, KX_LeagueStatus to) =>
        OnLeagueStatusChangedEvent?.Invoke(league, from, to, null);

    /// <summary>The wallet answers as the player's wallet hears them: credit and debit outcomes and server errors.</summary>
    public event Action<bool, string?>? Answered;

    /// <summary>
    /// Drops every listener of every static event (tests and a new engine host). Static events outlive logouts
    /// and facade reloads by design, so a subscriber must unsubscribe itself before a reload restarts the game.
    /// </summary>
    internal static void ResetEventsForTests()
    {
        // One set of flags serves two lookups. The events are public, while the field the compiler
        // keeps behind a field-like event is private and bears the event's name, so NonPublic is
        // needed to find it.
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Covers the static events of the whole partial class, including those declared beside the
        // friend and gift requests, so a new one needs no entry here. Answered belongs to an
        // instance and is not matched. Setting the field to null drops its listeners at once; an
        // event with no field of its own name is skipped by the null-conditional call.
        foreach (var e in typeof(KX_AsyncMultiplayer).GetEvents(Static))
            typeof(KX_AsyncMultiplayer).GetField(e.Name, Static)?.SetValue(null, null);
    }
}
