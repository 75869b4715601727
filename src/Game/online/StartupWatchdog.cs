using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using CallType = Qorvanguard.Game.Online.AsyncGameManager.AsyncCallType;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Watches the start-up's two network steps (the first server time, then the login and its search) through the
/// module hub: a failed step is tried again after a growing pause, a bounded number of times, and then handed to
/// the give-up action once. A profile that does not exist is an answer, not a failure.
/// </summary>
public sealed class StartupWatchdog
{
    public enum Stage { Time = 0, Login = 1 }

    public const int MaxTries = 3;
    public const float DefaultRetryDelaySec = 2f;
    /// <summary>The pause before the first retry; each further one waits that much longer.</summary>
    internal static float RetryDelaySec = DefaultRetryDelaySec;

    readonly Func<double> clock;
    readonly Action<Stage> retry;
    readonly Action<Stage> giveUp;
    readonly int[] failures = new int[2];
    Stage? pending;
    double retryAt;
    bool subscribed;

    public StartupWatchdog(Action<Stage> retry, Action<Stage> giveUp, Func<double>? clock = null)
    {
        this.retry = retry;
        this.giveUp = giveUp;
        this.clock = clock ?? (() => Time.RealtimeSinceStartupAsDouble);
    }

    public int Failures(Stage stage) => failures[(int)stage];
    public bool IsRetryPending => pending != null;

    public void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        AsyncGameManager.AsyncModuleCallBackEvent += OnModule;
    }

    public void Unsubscribe()
    {
        subscribed = false;
        AsyncGameManager.AsyncModuleCallBackEvent -= OnModule;
    }

    void OnModule(CallType type, bool success, List<object?> parameters)
    {
        if (UIManager.InitializationComplete) return;
        switch (type)
        {
            case CallType.AsyncInitilizer: Report(Stage.Time, success); break;
            case CallType.LoginHandler when !success && IsDeviceRefusal(parameters):
                // The service is up and said no: trying again cannot help, the player is told at once.
                EngineLog.Warning("Start-up: the account service refused this device's key (" + parameters[1] + ")");
                StartupLogin.DeviceRefusedAccount = KX_AsyncMultiplayer.UserName ?? "";
                failures[(int)Stage.Login] = 0;
                pending = null;
                giveUp(Stage.Login);
                break;
            case CallType.LoginHandler when success || !IsNoProfile(parameters):
                if (success) StartupLogin.DeviceRefusedAccount = null;
                Report(Stage.Login, success);
                break;
        }
    }

    /// <summary>The codes of a login refused for the device's key: the key is not the one the account is bound to, or none was sent.</summary>
    public static bool IsDeviceRefusal(List<object?> parameters) => parameters.Count > 1 && parameters[1] is "E_INVALID_DEVICE_KEY" or "E_DEVICE_KEY_REQUIRED";

    static bool IsNoProfile(List<object?> parameters) => parameters.Count > 1 && parameters[1] is "E_NO_PROFILE";

    /// <summary>One answer of a step: a success clears its count, a failure is retried or given up.</summary>
    public void Report(Stage stage, bool success)
    {
        if (success)
        {
            failures[(int)stage] = 0;
            if (pending == stage) pending = null;
            return;
        }
        int n = ++failures[(int)stage];
        if (n < MaxTries)
        {
            pending = stage;
            retryAt = clock() + RetryDelaySec * n;
            EngineLog.Warning("Start-up: the " + Name(stage) + " failed, try " + n + " of " + MaxTries);
            return;
        }
        pending = null;
        EngineLog.Warning("Start-up: the " + Name(stage) + " failed " + MaxTries + " times");
        giveUp(stage);
    }

    /// <summary>The player asked to try again after giving up: the step starts over with a full count.</summary>
    public void TryAgain(Stage stage)
    {
        failures[(int)stage] = 0;
        pending = null;
        retry(stage);
    }

    /// <summary>Runs a due retry; the manager calls this every frame.</summary>
    public void Step()
    {
        if (pending is not { } stage || clock() < retryAt) return;
        pending = null;
        retry(stage);
    }

    internal static void ResetForTests() => RetryDelaySec = DefaultRetryDelaySec;

    static string Name(Stage stage) => stage == Stage.Time ? "server time" : "login";
}
