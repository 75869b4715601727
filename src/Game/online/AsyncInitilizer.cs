namespace Qorvanguard.Game.Online;

/// <summary>The first online module: starts the facade and reports its first server time (or that none came) to the hub.</summary>
public sealed class AsyncInitilizer : IAsyncListener
{
    /// <summary>The same parameters the initialiser hands to the hub.</summary>
    public static event Action<List<object?>>? OnAsyncInitilizerEvent;

    public string callTag => "Async";

    public AsyncInitilizer()
    {
        SubscribeListener();
        KX_AsyncMultiplayer.Init();
    }

    public void SubscribeListener()
    {
        KX_AsyncMultiplayer.OnAsyncSuccessEvent += OnAsyncSuccessEvent;
        KX_AsyncMultiplayer.OnAsyncFailedEvent += OnAsyncFailedEvent;
    }

    public void UnSubscribeListener()
    {
        KX_AsyncMultiplayer.OnAsyncSuccessEvent -= OnAsyncSuccessEvent;
        KX_AsyncMultiplayer.OnAsyncFailedEvent -= OnAsyncFailedEvent;
    }

    void OnAsyncSuccessEvent(double timeInsec, string? tag)
    {
        List<object?> p = [timeInsec, tag];
        AsyncGameManager.RaiseModuleCallBack(AsyncGameManager.AsyncCallType.AsyncInitilizer, true, p);
        SendMessage(p);
    }

    void OnAsyncFailedEvent(int errorCode, string? errorMsg, string? tag)
    {
        List<object?> p = [errorCode, errorMsg, tag];
        AsyncGameManager.RaiseModuleCallBack(AsyncGameManager.AsyncCallType.AsyncInitilizer, false, p);
        SendMessage(p);
    }

    public static void SendMessage(List<object?> parameters) => OnAsyncInitilizerEvent?.Invoke(parameters);

    internal static void ResetForTests() => OnAsyncInitilizerEvent = null;
}
