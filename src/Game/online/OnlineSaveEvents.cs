namespace Qorvanguard.Game.Online;

/// <summary>
/// The facade's static events that the save hears. They are static so that the save hub, made before any facade,
/// hears every login; the facade raises them through the Raise methods.
/// </summary>
public static class OnlineSaveEvents
{
    /// <summary>(player, tag): a login succeeded.</summary>
    public static event Action<OnlineUser?, string?>? OnLoginSuccessEvent;

    /// <summary>(user, saved-data map, version, tag): all keys of the user's storage, fetched after every login.</summary>
    public static event Action<OnlineUser?, Dictionary<string, string?>?, string?, string?>? OnGetUserSavedDataSuccessEvent;

    /// <summary>(code, message, tag): fetching the user's storage failed; -130001 / "E_STORAGE_NO_STATE" when there is none.</summary>
    public static event Action<int, string?, string?>? OnGetUserSavedDataFailureEvent;

    /// <summary>(new user name, tag).</summary>
    public static event Action<string?, string?>? OnUpdateUserNameSuccessEvent;

    /// <summary>(success, tag): the reply to a saved-data upload.</summary>
    public static event Action<bool, string?>? OnUpdateSavedDataAnswered;

    /// <summary>
    /// (user, local kept): after a login the save hub has weighed the account's server copy against the local file.
    /// True when the local state stays (its stamp is this user's and not older, or there is no server copy to take).
    /// </summary>
    public static event Action<string, bool>? OnServerCopyDecidedEvent;

    public const int StorageNoStateCode = -130001;
    public const string StorageNoStateMessage = "E_STORAGE_NO_STATE";

    public static void RaiseLoginSuccess(OnlineUser? player, string? tag) => OnLoginSuccessEvent?.Invoke(player, tag);

    public static void RaiseGetUserSavedDataSuccess(OnlineUser? user, Dictionary<string, string?>? data, string? version, string? tag) =>
        OnGetUserSavedDataSuccessEvent?.Invoke(user, data, version, tag);

    public static void RaiseGetUserSavedDataFailure(int code, string? message, string? tag) => OnGetUserSavedDataFailureEvent?.Invoke(code, message, tag);

    public static void RaiseUpdateUserNameSuccess(string? newName, string? tag) => OnUpdateUserNameSuccessEvent?.Invoke(newName, tag);

    public static void RaiseUpdateSavedDataAnswered(bool success, string? tag) => OnUpdateSavedDataAnswered?.Invoke(success, tag);

    public static void RaiseServerCopyDecided(string user, bool localKept) => OnServerCopyDecidedEvent?.Invoke(user, localKept);

    internal static void ResetForTests()
    {
        OnServerCopyDecidedEvent = null;
        OnLoginSuccessEvent = null;
        OnGetUserSavedDataSuccessEvent = null;
        OnGetUserSavedDataFailureEvent = null;
        OnUpdateUserNameSuccessEvent = null;
        OnUpdateSavedDataAnswered = null;
    }
}
