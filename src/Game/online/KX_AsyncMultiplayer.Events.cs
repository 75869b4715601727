namespace Qorvanguard.Game.Online;

/// <summary>The facade's static events: a success event with the caller's tag last, a failure event (code, text, tag).</summary>
public sealed partial class KX_AsyncMultiplayer
{
    // Global
    public static event Action<int, string?, string?>? OnNetworkFailureEvent;
    public static event Action<string?>? OnNetworkSuccessEvent;
    public static event Action<int, string?, string?>? OnServerErrorEvent;
    public static event Action<string?, string?>? OnUserLockedEvent;
    public static event Action<string?, string?>? OnServerUnderMaintenanceEvent;
    public static event Action? OnStartIndicatorEvent;
    public static event Action? OnStopIndicatorEvent;
    public static event Action<object?, string?>? OnSuccessEvent;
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
    public static event Action<string?>? OnDeLinkSocialAccountSuccessEvent;
    public static event Action<int, string?, string?>? OnDeLinkSocialAccountFailureEvent;
    public static event Action<string?>? OnUpdateDeviceIDSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateDeviceIDFailureEvent;
    public static event Action<string?>? OnUpdateDisplayNameSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdateDisplayNameFailureEvent;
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
    public static event Action<KX_User?, Dictionary<string, string?>?, string?>? OnUpdatePlayerSavedDataSuccessEvent;
    public static event Action<int, string?, string?>? OnUpdatePlayerSavedDataFailureEvent;

    /// <summary>The wallet answers as the player's wallet hears them: credit and debit outcomes and server errors.</summary>
    public event Action<bool, string?>? Answered;

    /// <summary>Drops every listener (tests and a new engine host).</summary>
    internal static void ResetEventsForTests()
    {
        OnNetworkFailureEvent = null; OnNetworkSuccessEvent = null; OnServerErrorEvent = null; OnUserLockedEvent = null;
        OnServerUnderMaintenanceEvent = null; OnStartIndicatorEvent = null; OnStopIndicatorEvent = null;
        OnSuccessEvent = null; OnFailureEvent = null; OnAsyncSuccessEvent = null; OnAsyncFailedEvent = null;
        OnCurrentTimeSuccessEvent = null; OnCurrentTimeFailureEvent = null; OnCreateLoginSuccessEvent = null;
        OnCreateLoginFailureEvent = null; OnLoginSuccessEvent = null; OnLoginFailureEvent = null;
        OnUpdateProfileSuccessEvent = null; OnUpdateProfileFailureEvent = null; OnUpdateGameDataSuccessEvent = null;
        OnUpdateGameDataFailureEvent = null; OnUpdateExistingLeaguesSuccessEvent = null; OnUpdateExistingLeaguesFailureEvent = null;
        OnUpdateExistingEventsDataSuccessEvent = null; OnUpdateExistingEventsDataFailureEvent = null;
        OnUpdateProfileScoresSuccessEvent = null; OnUpdateProfileScoresFailureEvent = null; OnGetWalletSuccessEvent = null;
        OnGetWalletFailureEvent = null; OnCreditWalletSuccessEvent = null; OnCreditWalletFailureEvent = null;
        OnDebitWalletSuccessEvent = null; OnDebitWalletFailureEvent = null; OnGetProfileSuccessEvent = null;
        OnGetProfileFailureEvent = null; OnSearchProfilesSuccessEvent = null; OnSearchProfilesFailureEvent = null;
        OnSearchUsersSuccessEvent = null; OnSearchUsersFailureEvent = null; OnLinkAccountSuccessEvent = null;
        OnLinkAccountFailureEvent = null; OnDeLinkSocialAccountSuccessEvent = null; OnDeLinkSocialAccountFailureEvent = null;
        OnUpdateDeviceIDSuccessEvent = null; OnUpdateDeviceIDFailureEvent = null; OnUpdateDisplayNameSuccessEvent = null;
        OnUpdateDisplayNameFailureEvent = null; OnUpdateUserNameSuccessEvent = null; OnUpdateUserNameFailureEvent = null;
        OnOpponentSelectedSuccessEvent = null; OnOpponentSelectedFailureEvent = null; OnGetGPAccessTokenExpirySuccessEvent = null;
        OnGetGPAccessTokenExpiryFailureEvent = null; OnGetUserSavedDataSuccessEvent = null; OnGetUserSavedDataFailureEvent = null;
        OnUpdatePlayerSavedDataSuccessEvent = null; OnUpdatePlayerSavedDataFailureEvent = null;
    }
}
