using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Permissions;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The first scene's start of the plug-in layer: utility classes, the permission flow, the plug-in manager, then
/// the game variables with the system language, and a wait for the required files of at most 5 s (real time).
/// Add it to an object of the first scene and read <see cref="Progress"/>, <see cref="Step"/> and <see cref="IsReady"/>.
/// </summary>
public sealed class PluginLayerStartup : GameBehaviour
{
    const float RequiredFilesWaitSeconds = 5f;
    // The flows answer within a frame on the desktop; these only keep a lost answer from stalling the start for ever.
    const float PermissionWatchdogSeconds = 10f;
    const float BalancingWatchdogSeconds = 30f;

    public float Progress { get; private set; }
    public string Step { get; private set; } = "Starting";
    public bool IsReady { get; private set; }

    public static event Action? OnReady;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        Report(0.1f, "Utilities");
        KXPluginsManager.InitializeUtilClasses();
        yield return null;

        Report(0.2f, "Permissions");
        bool answered = false;
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = granted =>
        {
            answered = true;
            Debug.Log("PluginLayerStartup->>Permissions granted: " + (granted ? "True" : "False"));
        };
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
        float asked = Time.RealtimeSinceStartup;
        yield return new WaitUntil(() => answered || Time.RealtimeSinceStartup - asked > PermissionWatchdogSeconds);
        if (!answered) Debug.Log("PluginLayerStartup->>No answer from the permission flow, going on");

        Report(0.4f, "Plug-in manager");
        KXPluginsManager.Initialize();
        yield return null;

        Report(0.5f, "Game variables");
        bool balanced = false;
        GameBalancingPlugin.Initialize(App.SystemLanguage, false, () => balanced = true, true);
        float started = Time.RealtimeSinceStartup;
        yield return new WaitUntil(() => balanced || Time.RealtimeSinceStartup - started > BalancingWatchdogSeconds);

        Report(0.8f, "Required files");
        float ready = Time.RealtimeSinceStartup;
        while (!GameBalancingPlugin.IsAllRequiredFilesDownloadComplete())
        {
            float waited = Time.RealtimeSinceStartup - ready;
            if (waited >= RequiredFilesWaitSeconds) break;
            Progress = 0.8f + 0.2f * waited / RequiredFilesWaitSeconds;
            // The check logs every file; a few looks a second are enough.
            yield return new WaitRealSeconds(0.25f);
        }
        Report(1f, "Ready");
        IsReady = true;
        OnReady?.Invoke();
    }

    void Report(float progress, string step)
    {
        Progress = progress;
        Step = step;
        Debug.Log("PluginLayerStartup->>" + step);
    }

    internal static void ResetForTests() => OnReady = null;
}
