namespace Qorvanguard.Game.Online;

/// <summary>
/// Routes the facade's five game-wide troubles (network lost or back, server error, locked profile, maintenance)
/// to the module hub and, by kind, to the screens' one error event.
/// </summary>
public sealed class AsyncErrorHandler : IAsyncListener
{
    public enum AsyncErrorTypes { None = 0, Online = 1, Offline = 2, serverError = 3, UserLock = 4, ServerMaintiance = 5 }

    /// <summary>(code, message, tag, kind) for the screens: the server-error popup and the alliance module listen.</summary>
    public static event Action<int, string?, string?, AsyncErrorTypes>? OnAsyncNetworkErrorEvent;

    public string callTag => "NetWorkServerErrors";

    public AsyncErrorHandler() => SubscribeListener();

    public void SubscribeListener()
    {
        KX_AsyncMultiplayer.OnNetworkFailureEvent += OnNetworkFailureEvent;
        KX_AsyncMultiplayer.OnNetworkSuccessEvent += OnNetworkSuccessEvent;
        KX_AsyncMultiplayer.OnServerErrorEvent += OnServerErrorEvent;
        KX_AsyncMultiplayer.OnUserLockedEvent += OnUserLockedEvent;
        KX_AsyncMultiplayer.OnServerUnderMaintenanceEvent += OnServerUnderMaintenanceEvent;
    }

    public void UnSubscribeListener()
    {
        KX_AsyncMultiplayer.OnNetworkFailureEvent -= OnNetworkFailureEvent;
        KX_AsyncMultiplayer.OnNetworkSuccessEvent -= OnNetworkSuccessEvent;
        KX_AsyncMultiplayer.OnServerErrorEvent -= OnServerErrorEvent;
        KX_AsyncMultiplayer.OnUserLockedEvent -= OnUserLockedEvent;
        KX_AsyncMultiplayer.OnServerUnderMaintenanceEvent -= OnServerUnderMaintenanceEvent;
    }

    /// <summary>Raises the screens' event; other parts use it for their own offline checks.</summary>
    public static void SendMessage(int ecode, string? emsg, string? tag, AsyncErrorTypes type) => OnAsyncNetworkErrorEvent?.Invoke(ecode, emsg, tag, type);

    static void Hub(bool success, params object?[] parameters) =>
        AsyncGameManager.RaiseModuleCallBack(AsyncGameManager.AsyncCallType.ErrorsHandlers, success, [.. parameters]);

    void OnNetworkFailureEvent(int errorCode, string? errorMsg, string? tag)
    {
        Hub(false, errorCode, errorMsg, tag);
        SendMessage(errorCode, errorMsg, tag, AsyncErrorTypes.Offline);
    }

    void OnNetworkSuccessEvent(string? tag)
    {
        Hub(true, tag);
        SendMessage(-1, null, tag, AsyncErrorTypes.Online);
    }

    void OnServerErrorEvent(int errorCode, string? errorMsg, string? tag)
    {
        Hub(false, errorCode, errorMsg, tag);
        SendMessage(errorCode, errorMsg, tag, AsyncErrorTypes.serverError);
    }

    void OnUserLockedEvent(string? errorMsg, string? tag)
    {
        Hub(false, errorMsg, tag);
        SendMessage(-1, errorMsg, tag, AsyncErrorTypes.UserLock);
    }

    void OnServerUnderMaintenanceEvent(string? errmsg, string? tag)
    {
        Hub(false, errmsg, tag);
        SendMessage(-1, errmsg, tag, AsyncErrorTypes.ServerMaintiance);
    }

    internal static void ResetForTests() => OnAsyncNetworkErrorEvent = null;
}
