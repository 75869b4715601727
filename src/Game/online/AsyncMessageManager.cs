/*
 * Static multicast delegates carry results from the online modules to whoever listens, each with a
 * raiser that passes its arguments on unchanged. A call runs its handlers one after another on the
 * caller's thread, and the raiser returns only when the last is done; a handler that throws stops
 * those after it, and the exception reaches the module that raised the message. Nothing is queued
 * or replayed, so a listener has to subscribe before the result arrives. Because the members are
 * static, a subscriber stays referenced until it removes itself or the reset at the end clears
 * them.
 */
namespace Qorvanguard.Game.Online;

/// <summary>
/// The switchboard between the online modules and the screens: a module calls a raiser with a result and every
/// subscriber of the matching member hears it; neither knows the other. A raiser without subscribers does nothing.
/// The first six members are plain fields; the rest are events, whose add and remove are already lock-free.
/// </summary>
public static class AsyncMessageManager
{
    /// <summary>
    /// Both parameters are strings, so swapping message and tag compiles without complaint; the
    /// message comes first.
    /// </summary>
    public delegate void ErrorMessage(string? msg, string? tag);
    public delegate void SuccessMessage(bool success, string? tag);

    // Dialog requests of the login flow and its social links.
    public static Action<Action<string?>?>? ShowLoginPopUpEvent;
    /// <summary>
    /// As a plain field this can be assigned with = from any class, which replaces every handler
    /// already there; use += and -= to leave other listeners in place.
    /// </summary>
    public static Action<string?>? ShowLoginMessageEvent;
    public static Action<List<KX_Login>?>? ShowProfileSelectionEvent;
    public static Action<KX_Login?>? ShowUserChoiceSelectionEvent;
    public static Action<KX_AsyncMultiplayer.KX_Login_Type, string?, bool>? LinkingSocialAccount;
    public static Action<KX_AsyncMultiplayer.KX_Login_Type, KX_Login?>? SyncSocialAccount;

    /// <summary>
    /// From here on other classes can only add or remove handlers; invoking is reserved to this
    /// class, which is why each event needs a raiser below.
    /// </summary>
    public static event Action<string?>? AsyncUserNameEvent;
    public static event Action? AsyncLoginCreatedEvent;
    public static event ErrorMessage? MatchMakingFailureEvent;
    /// <summary>
    /// The user is null when a search succeeded but returned nobody. The tag tells the source:
    /// "ExistingList" marks an opponent taken from the matchmaking cache, "GET_MATCHMAKING_HACK"
    /// one fetched by name.
    /// </summary>
    public static event Action<KX_User?, string?>? MatchMakingSuccessEvent;
    public static event Action<KX_User?, Dictionary<string, string?>?, string?, string?>? GetUserSaveDataSuccessEvent;
    public static event ErrorMessage? GetUserSaveDataFailureEvent;
    public static event Action<string?, string?>? UpdateUserSaveDataSuccessEvent;
    public static event ErrorMessage? UpdateUserSaveDataFailureEvent;
    public static event Action<List<KX_Session>?, string?>? GetMatchLogsSuccessEvent;
    public static event ErrorMessage? GetMatchLogsFailureEvent;
    public static event SuccessMessage? SendsessionSuccessEvent;
    public static event ErrorMessage? SendsessionFailureEvent;
    public static event SuccessMessage? UpdateProfileScoresSuccessEvent;
    public static event ErrorMessage? UpdateProfileScoresFailureEvent;
    public static event Action<KX_ProfileScores?, string?>? GetProfileScoresSuccessEvent;
    public static event ErrorMessage? GetProfileScoresFailureEvent;
    public static event Action<List<KX_Clan>?, string?>? GetSearchClansSuccessEvent;
    public static event ErrorMessage? GetSearchClansFailureEvent;
    public static event Action<KX_Session?>? SelectOpponentEvent;
    public static event AsyncUserInventory.AsyncUserInventoryEvent? AsyncUserInventoryEvent;
    public static event AsyncAlliance.AllianceServerResponseEvent? AllianceServerResponseEvent;
    public static event AsyncAlliance.AllianceWaitServerResponseEvent? AllianceWaitServerResponseEvent;

    /// <summary>
    /// The callback is only handed on; without a subscriber it is not run, so the caller gets no
    /// answer.
    /// </summary>
    public static void OnShowLoginPopUp(Action<string?>? callback) => ShowLoginPopUpEvent?.Invoke(callback);
    public static void OnShowLoginMessage(string? msg) => ShowLoginMessageEvent?.Invoke(msg);
    public static void OnShowProfileSelection(List<KX_Login>? loginList) => ShowProfileSelectionEvent?.Invoke(loginList);
    public static void ShowUserChoiceSelection(KX_Login? login) => ShowUserChoiceSelectionEvent?.Invoke(login);
    public static void OnLinkingSocialAccount(KX_AsyncMultiplayer.KX_Login_Type type, string? tag, bool isSuccess) => LinkingSocialAccount?.Invoke(type, tag, isSuccess);
    public static void OnSyncSocialAccount(KX_AsyncMultiplayer.KX_Login_Type type, KX_Login? login) => SyncSocialAccount?.Invoke(type, login);
    public static void OnAsyncUserName(string? username) => AsyncUserNameEvent?.Invoke(username);
    public static void OnAsyncLoginCreated() => AsyncLoginCreatedEvent?.Invoke();
    public static void OnMatchMakingFailure(string? er, string? tag) => MatchMakingFailureEvent?.Invoke(er, tag);
    public static void OnMatchMakingSuccess(KX_User? user, string? tag) => MatchMakingSuccessEvent?.Invoke(user, tag);
    /// <summary>
    /// Version and tag are neighbouring strings, so keep their order the same here and in the
    /// event.
    /// </summary>
    public static void OnGetUserSaveDataSuccess(KX_User? user, Dictionary<string, string?>? savdic, string? version, string? tag) =>
        GetUserSaveDataSuccessEvent?.Invoke(user, savdic, version, tag);
    public static void OnGetUserSaveDataFailure(string? er, string? tag) => GetUserSaveDataFailureEvent?.Invoke(er, tag);
    public static void OnUpdateUserSaveDataSuccess(string? userName, string? tag) => UpdateUserSaveDataSuccessEvent?.Invoke(userName, tag);
    public static void OnUpdateUserSaveDataFailure(string? err, string? tag) => UpdateUserSaveDataFailureEvent?.Invoke(err, tag);
    public static void OnGetMatchLogsSuccess(List<KX_Session>? sessionlist, string? tag) => GetMatchLogsSuccessEvent?.Invoke(sessionlist, tag);
    public static void OnGetMatchLogsFailure(string? msg, string? tag) => GetMatchLogsFailureEvent?.Invoke(msg, tag);
    /// <summary>
    /// Matchmaking raises this before it drops the beaten or lost opponent from its cache, so
    /// handlers can still read the current opponent.
    /// </summary>
    public static void OnSendsessionSuccess(bool success, string? tag) => SendsessionSuccessEvent?.Invoke(success, tag);
    public static void OnSendsessionFailure(string? msg, string? tag) => SendsessionFailureEvent?.Invoke(msg, tag);
    /// <summary>
    /// A score update in which nothing differs sends no request, and so leads to neither this call
    /// nor the failure one.
    /// </summary>
    public static void OnUpdateProfileScoresSuccess(bool success, string? tag) => UpdateProfileScoresSuccessEvent?.Invoke(success, tag);
    public static void OnUpdateProfileScoresFailure(string? msg, string? tag) => UpdateProfileScoresFailureEvent?.Invoke(msg, tag);
    /// <summary>
    /// Answers to all score requests arrive here, so handlers must compare the tag. A handler may
    /// unsubscribe during the call, as matchmaking does: delegates are immutable, and the running
    /// call finishes with the list it started with.
    /// </summary>
    public static void OnGetProfileScoresSuccess(KX_ProfileScores? profilescore, string? tag) => GetProfileScoresSuccessEvent?.Invoke(profilescore, tag);
    public static void OnGetProfileScoresFailure(string? msg, string? tag) => GetProfileScoresFailureEvent?.Invoke(msg, tag);
    public static void OnGetSearchClansSuccess(List<KX_Clan>? clanList, string? tag) => GetSearchClansSuccessEvent?.Invoke(clanList, tag);
    public static void OnGetSearchClansFailure(string? msg, string? tag) => GetSearchClansFailureEvent?.Invoke(msg, tag);
    /// <summary>
    /// Matchmaking stores the session and opponent before this call, so handlers can read both from
    /// it; the request's tag is not passed on.
    /// </summary>
    public static void OnSelectOpponent(KX_Session? currentSession) => SelectOpponentEvent?.Invoke(currentSession);
    public static void OnAsyncUserInventory(AsyncUserInventory.InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item) =>
        AsyncUserInventoryEvent?.Invoke(api, success, inventory, item);

    public static void OnAllianceServerResponse(AllianceServerRespond response) => AllianceServerResponseEvent?.Invoke(response);
    public static void OnAllianceWaitServerResponse(bool enable, AsyncAlliance.AllianceAPIs apitype) => AllianceWaitServerResponseEvent?.Invoke(enable, apitype);

    /// <summary>Drops every subscriber of every member (tests and a new engine host).</summary>
    internal static void ResetForTests()
    {
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // An event declared without accessors is stored in a private static field, so NonPublic
        // finds the events and Public the plain fields. The type test leaves fields that hold no
        // delegate alone, and a new event is covered without a change here.
        foreach (var f in typeof(AsyncMessageManager).GetFields(Static))
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) f.SetValue(null, null);
    }
}
