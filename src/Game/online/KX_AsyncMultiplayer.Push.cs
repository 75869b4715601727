/*
 * Registers and unregisters the device's push token for the signed-in player through the backend
 * manager. Both requests return at once with whether something was sent; the outcome arrives later
 * in the On... handlers, which pass it to the shared success or failure path.
 */
namespace Qorvanguard.Game.Online;

/// <summary>The device's push token registered for the logged-in player, and removed again.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Registers the token for the player; an empty tag becomes the token. False when nothing was sent.</summary>
    public bool RegisterDeviceToken(string? deviceToken, string? tag)
    {
        // InitialCheck stands last because it counts a request: a missing token or login must be
        // refused before that count is taken.
        if (string.IsNullOrEmpty(deviceToken) || !IsLoginCreated || currentPlayerUser == null || !InitialCheck(tag, false)) return false;
        Backend.NBManager.RegisterDeviceForPushNotifications(currentPlayerUser, deviceToken, string.IsNullOrEmpty(tag) ? deviceToken : tag);
        return true;
    }

    public bool UnRegisterDeviceToken(string? tag)
    {
        if (!IsLoginCreated || currentPlayerUser == null || !InitialCheck(tag, false)) return false;
        Backend.NBManager.UnregisterDeviceFromPushNotifications(currentPlayerUser, tag);
        return true;
    }

    void OnDeviceRegistrationSucceededEvent(string? tag) => PushSucceeded(nameof(OnDeviceRegistrationSucceededEvent), tag, OnRegisterDeviceTokenSuccessEvent);

    void OnDeviceRegistrationFailedEvent(Backend.NBException e, string? tag) => Failed(nameof(OnDeviceRegistrationFailedEvent), e, tag, OnRegisterDeviceTokenFailureEvent);

    void OnDeviceUnregistrationSucceededEvent(string? tag) => PushSucceeded(nameof(OnDeviceUnregistrationSucceededEvent), tag, OnUnRegisterDeviceTokenSuccessEvent);

    void OnDeviceUnregistrationFailedEvent(Backend.NBException e, string? tag) => Failed(nameof(OnDeviceUnregistrationFailedEvent), e, tag, OnUnRegisterDeviceTokenFailureEvent);

    /// <summary>
    /// Shared end of both successful replies. OnSuccess runs in either case to settle the counted
    /// request, while the caller's event is raised only if the player is still logged in.
    /// </summary>
    void PushSucceeded(string handler, string? tag, Action<string?>? raise)
    {
        Log(handler + " tag " + tag);
        OnSuccess(null, tag);
        if (bIsLoggedIn) raise?.Invoke(tag);
    }
}
