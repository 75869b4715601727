using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// The layer's one server clock: refreshed from the time servers at start-up and after every resume, kept in
/// line by the connectivity monitor. Concurrent refresh requests are merged into one.
/// </summary>
public sealed class KXTimer : Timer
{
    const int RefreshAttempts = 3;
    const float RefreshTimeoutSeconds = 5f;

    static KXTimer? _instance;
    static readonly object InstanceGate = new();

    // Touched on the main thread only.
    Action<long>? callbackForRefreshCurrentTimeRequest;

    public static event Action<bool, long>? OnTimerPause;

    public static KXTimer Instance
    {
        get
        {
            // The monitor thread may be the first user.
            lock (InstanceGate)
            {
                if (_instance == null)
                {
                    _instance = new KXTimer();
                    // The plug-in layer's own pause event: raised on pause and resume, and with true as the app
                    // quits, so a quitting game leaves no clock set either.
                    PluginsManager.OnApplicationPaused += _instance.OnPause;
                }
                return _instance;
            }
        }
    }

    /// <summary>Refreshes when the clock is not set.</summary>
    public void Initialize()
    {
        if (!IsInitialized) RefreshCurrentTimeFromServer(null);
    }

    /// <summary>Refreshes from the time servers (3 attempts of 5 s); a request while one runs joins it.</summary>
    public void RefreshCurrentTimeFromServer(Action<long>? callback)
    {
        // Only waiting callbacks mark a refresh as joinable: one started without a callback leaves nothing to join.
        if (callbackForRefreshCurrentTimeRequest == null)
        {
            callbackForRefreshCurrentTimeRequest = callback;
            RefreshCurrentTimeFromServer(OnRefreshComplete, RefreshAttempts, RefreshTimeoutSeconds);
            return;
        }
        Debug.Log("KXTimer->>RefreshCurrentTimeFromServer->>Already in progress, will merge this request wth existing request");
        if (callback != null) callbackForRefreshCurrentTimeRequest += callback;
    }

    void OnRefreshComplete(long millis)
    {
        Debug.LogImportant("KXTimer->>RefreshCurrentTimeFromServer->>Server Time: {0}", [millis]);
        // A fresh fetch is the best time there is: set it whether or not it drifted past the threshold.
        if (millis > 0) StartStopwatch(millis);
        var waiting = callbackForRefreshCurrentTimeRequest;
        if (waiting == null) return;
        callbackForRefreshCurrentTimeRequest = null;
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() =>
        {
            try { waiting(millis); }
            catch (Exception e)
            {
                Debug.Log("KXTimer->>RefreshCurrentTimeFromServer->>Exception: " + e.Message);
                Debug.Log("KXTimer->>RefreshCurrentTimeFromServer->>Exception, StackTrace: " + e.StackTrace);
            }
        });
    }

    void OnPause(bool isPaused)
    {
        if (Debug.DebugLogEnabled) Debug.Log("KXTimer->>OnApplicationPause->>isPaused: " + (isPaused ? "True" : "False"));
        KXEngineMainThreadHelper.RaisePauseStart(nameof(KXTimer));
        OnTimerPause?.Invoke(isPaused, CurrentMilliSeconds);
        if (isPaused) StopStopwatch();
        else RefreshCurrentTimeFromServer(null);
        KXEngineMainThreadHelper.RaisePauseEnd(nameof(KXTimer));
    }

    internal static void ResetForTests()
    {
        lock (InstanceGate)
        {
            if (_instance != null) PluginsManager.OnApplicationPaused -= _instance.OnPause;
            _instance = null;
        }
        OnTimerPause = null;
    }
}
