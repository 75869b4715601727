using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Internet;

namespace Qorvanguard.Game.Online;

/// <summary>Reachability of the backend, its periodic check, and the client's four global errors.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    double interval, prevTime;
    bool bNetworkStatus = true;

    /// <summary>The plug-in layer's reachability; tests give a fake one.</summary>
    internal static Func<bool> NetworkProbe = KXInternetConnection.IsInternetConnected;

    /// <summary>The current reachability; while the periodic check runs, a change is announced.</summary>
    public bool IsNetworkAvailable
    {
        get
        {
            bool value = NetworkProbe();
            if (interval > 0 && value != bNetworkStatus)
            {
                bNetworkStatus = value;
                OnNetworkEvent(value, null);
                if (value && KX_ServerLayer.bAutoSyncTime) Resync(RealTime());
            }
            return value;
        }
    }

    public void StartAutoNetworkCheck(int intervalSec)
    {
        if (intervalSec < 1) return;
        interval = intervalSec;
        // The read announces a change from the last state; the start announces the state again whatever it is.
        bool value = IsNetworkAvailable;
        bNetworkStatus = value;
        OnNetworkEvent(value, null);
        prevTime = RealTime();
    }

    /// <summary>The periodic check runs and announces each change of reachability.</summary>
    public bool IsAutoNetworkCheckRunning => interval > 0;

    public void StopAutoNetworkCheck()
    {
        interval = 0;
        prevTime = 0;
        bNetworkStatus = IsNetworkAvailable;
    }

    void NetworkCheckStep(double t)
    {
        if (interval > 0 && t - prevTime > interval)
        {
            prevTime = t;
            _ = IsNetworkAvailable;
        }
    }

    public static void OnNetworkEvent(bool bAvailable, string? tag)
    {
        if (instance is { registered: true } f && bIsLoggedIn && f.InClan)
        {
            if (!bAvailable) f.DisconnectChatServer();
            else if (KX_ServerLayer.bEnableChat) f.ReconnectChatIfClan();
        }
        if (bAvailable) OnNetworkSuccessEvent?.Invoke(tag);
        else OnNetworkFailureEvent?.Invoke(NBException.NO_NETWORK, NetworkNullText(), tag);
    }

    static string NetworkNullText() => Localization.Get("k_POP_NETWORK_NULL");

    public void OnNetworkError(NBException exception, string? tag)
    {
        if (IsSync(tag)) bIsBusySync = false;
        Log("OnNetworkError " + exception.Message + " tag " + tag);
        Fail(exception, tag);
        OnNetworkFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
    }

    public void OnServerError(NBException exception, string? tag)
    {
        bool sync = IsSync(tag);
        bIsBusySync = false;
        EndSilentWait(tag);
        bool upload = exception.request is UpdateStateRequest;
        bool score = exception.request is GroupCallRequest { operation: "GroupScoreUpdate" };
        // A chat join the transport gave up on gets no answer of its own: it ends here, or no join would start again.
        if (exception.request is ChatJoinRequest) ChatJoinLost(exception);
        if (!bIsTimerInitialized && bRetryOnFailure)
        {
            bRetryOnFailure = false;
            if (!sync) RequestCount--;
            if (upload) UploadAnswered();
            if (score) ScoreAnswered(tag);
            GetCurrentTime_KX(tag);
            return;
        }
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, "UserName: {0} FiringUrl: {1} Tag: {2}",
            userName, exception.request?.GetURL() ?? "", tag);
        KX_ExternDeclarations.NativeLog(log_prefix + message);
        OnFaliure(exception, exception.err_code, exception.err_str, tag, sync);
        OnServerErrorEvent?.Invoke(exception.err_code, message, tag);
        if (exception.request is ProfileUpdateRequest) MapsUploadLost(tag);
        // Only a failed upload ends an upload: any other error must not free the next one early.
        if (upload) UploadAnswered();
        if (score) ScoreAnswered(tag);
        if (!HeldForResend(exception)) Answered?.Invoke(false, tag);
        KXPluginsManager.SendAnalyticsEvent("ERROR_LOG", message);
    }

    public void OnProfileLockedError(NBException exception, string? tag)
    {
        Log("OnProfileLockedError " + exception.Message + " tag " + tag);
        Fail(exception, tag);
        OnUserLockedEvent?.Invoke(exception.err_msg, tag);
    }

    public void OnServerMaintenanceError(NBException exception, string? tag)
    {
        Log("OnServerMaintenanceError " + exception.Message + " tag " + tag);
        Fail(exception, tag);
        OnServerUnderMaintenanceEvent?.Invoke(exception.err_msg, tag);
    }
}
