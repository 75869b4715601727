/*
 * Keeps one scene-surviving object that runs connectivity monitoring and answers questions about
 * connection and time. InitializeInternetMonitoring switches monitoring on; from then Update
 * checks each frame and starts the worker again whenever it is not running, until
 * TerminateInternetMonitoring switches it off. The walking of servers happens in KXInternetThread,
 * whose results are read here. Configuration starts from the defaults and is replaced when the
 * game-balancing events report a file. One-shot time fetches use their own thread and
 * KXInternetThread object, so they leave the monitor's state alone.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// The connectivity service: owns the configuration and the monitor, restarts a monitor whose loop ended, and
/// runs one-shot time fetches for the server clock.
/// </summary>
public sealed class KXInternet : GameBehaviour
{
    public const string GAME_OBJECT_NAME = "KXInternetPlugin";

    static KXInternet? instance;

    /// <summary>
    /// The wish to monitor, separate from whether a thread runs: pausing stops the thread but
    /// leaves this true, which is what lets a resume start it again.
    /// </summary>
    bool isInternetMonitoringInitialized;
    KXInternetThread? currentInternetCheckThread;
    KXInternetConfigData? configData;

    /// <summary>How monitors and one-shot fetches reach the time servers; tests put a scripted probe here.</summary>
    internal static ITimeServerProbe Probe { get; set; } = NetworkTimeServerProbe.Instance;

    public static KXInternet Instance
    {
        get
        {
            // The second test is the object's own conversion to bool, so a reference that is not
            // null can still be rejected and replaced.
            if (instance is not null && instance) return instance;
            var go = new GameObject(GAME_OBJECT_NAME);
            instance = go.AddComponent<KXInternet>();
            instance.configData ??= KXInternetConfigData.GetDefaultData();
            // Both handlers are bound to this instance and are removed in OnDestroy; a new
            // subscription needs its removal there, or the events would keep calling a destroyed
            // object.
            GameBalancingPlugin.OnGameBalancingInitializeComplete += instance.UpdateConfigData;
            GameBalancingPlugin.OnFileDownloadComplete += instance.OnFileDownloaded;
            return instance;
        }
    }

    public KXInternetConfigData ConfigData => configData ??= KXInternetConfigData.GetDefaultData();
    internal KXInternetThread? Monitor => currentInternetCheckThread;

    /// <summary>Replaces the configuration (the remote file does this through <see cref="UpdateConfigData"/>).</summary>
    internal void SetConfigData(KXInternetConfigData data) => configData = data;

    protected override void Awake() => KeepAcrossScenes(this);

    /// <summary>
    /// Restarts a loop that ended by an exception; the call returns at once when monitoring is off
    /// or already running.
    /// </summary>
    protected override void Update() => StartInternetMonitoringThread();

    protected override void OnAppPause(bool paused)
    {
        KXEngineMainThreadHelper.RaisePauseStart(nameof(KXInternet));
        if (paused) StopInternetMonitoringThread();
        else StartInternetMonitoringThread();
        KXEngineMainThreadHelper.RaisePauseEnd(nameof(KXInternet));
    }

    protected override void OnAppQuit() => StopInternetMonitoringThread();

    protected override void OnDestroy()
    {
        StopInternetMonitoringThread();
        GameBalancingPlugin.OnGameBalancingInitializeComplete -= UpdateConfigData;
        GameBalancingPlugin.OnFileDownloadComplete -= OnFileDownloaded;
        // Clears the field only if it still points here, so destroying an older object does not
        // drop its successor.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitializeInternetMonitoring()
    {
        isInternetMonitoringInitialized = true;
        if (IsInternetMonitoringInProgress()) Debug.Log("KXInternet->>CheckInternetConnection->>Thread is already running");
        else StartInternetMonitoringThread();
    }

    public void TerminateInternetMonitoring()
    {
        // Cleared before the stop, since Update would start the thread again while this is true.
        isInternetMonitoringInitialized = false;
        StopInternetMonitoringThread();
    }

    public void StartInternetMonitoringThread()
    {
        if (!isInternetMonitoringInitialized || IsInternetMonitoringInProgress()) return;
        // The monitor is created once and reused by every later start, so it keeps the
        // configuration and probe present at its first start.
        currentInternetCheckThread ??= new KXInternetThread(ConfigData, Probe);
        currentInternetCheckThread.StartInternetMonitorThread();
    }

    public void StopInternetMonitoringThread() => currentInternetCheckThread?.StopInternetMonitorThread();

    public bool IsInternetMonitoringInProgress() => currentInternetCheckThread is { IsThreadRunning: true };

    public bool IsInitialized() => isInternetMonitoringInitialized;

    public bool IsInternetConnected()
    {
        // With no monitor yet the answer is an optimistic true, matching the monitor's own
        // starting value.
        if (currentInternetCheckThread == null)
        {
            Debug.Log("KXInternet->>Internet monitoring is not initialized, please call initialize first");
            return true;
        }
        return currentInternetCheckThread.IsInternetConnected;
    }

    public long CurrentTimeMillis() => KXTimer.Instance.CurrentMilliSeconds;

    /// <summary>
    /// Gives 0 before the first monitor exists and -1 once a stop has reset the value, so callers
    /// need to check for a positive time.
    /// </summary>
    public long CurrentRealTimeMillis() => currentInternetCheckThread?.CurrentMillis ?? 0;

    /// <summary>One walk of the server list on a new worker thread; the callback runs there with the time or 0.</summary>
    public void GetCurrentTimeMillisFromServer(Action<long>? callback)
    {
        Debug.Log("KXInternet->>Fetching time from Internet Start");
        // Both are read on the calling thread, so a replacement made after this call does not
        // affect the fetch under way.
        var config = ConfigData;
        var probe = Probe;
        var worker = new Thread(() =>
        {
            long millis = new KXInternetThread(config, probe).GetCurrentMillis(callback, out _);
            Debug.Log("KXInternet->>Fetching time from Internet End, currMillis: " + millis);
        })
        { IsBackground = true, Name = "KXInternetFetch" };
        worker.Start();
    }

    /// <summary>Applies the remotely delivered configuration; the running monitor keeps the one it was created with.</summary>
    public void UpdateConfigData()
    {
        var text = GameBalancingPlugin.GetFileData(KXInternetConfigData.FileName, false);
        // Missing text keeps the current configuration; text that deserializes to null brings back
        // the defaults.
        if (string.IsNullOrEmpty(text)) return;
        configData = KXJsonHelper.Deserialize<KXInternetConfigData>(text) ?? KXInternetConfigData.GetDefaultData();
    }

    void OnFileDownloaded(string fileName)
    {
        // Contains rather than equality, so a name with a folder in front matches too.
        if (fileName != null && fileName.Contains(KXInternetConfigData.FileName, StringComparison.Ordinal)) UpdateConfigData();
    }

    internal static void ResetForTests()
    {
        if (instance is not null && instance) instance.StopInternetMonitoringThread();
        instance = null;
        Probe = NetworkTimeServerProbe.Instance;
    }
}
