using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Desktop;

/// <summary>
/// Starts the plug-in layer's utility classes in their order (dispatcher, bridges, preference store, device
/// facts, debug configuration), runs the permission flow and reads the project configuration, moving the bar.
/// </summary>
public sealed class IntroStartup : GameBehaviour
{
    const string BuildVersionKey = "kx_plugin_build_version";
    const float PermissionWatchdogSeconds = 10f;
    const float RequiredFilesWaitSeconds = 5f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var screen = GetComponent<StartupScreen>()!;
        screen.Subtitle = "Starting";
        KXEngineMainThreadHelper.CreateInstance();
        KXAndroidNativeManager.Initilize();
        KXIOSNativeManager.Initialize();
        KXPlayerPref.CreateInstance();
        DeviceInfoAndroid.Initialize();
        KXPluginsDebugger.ManageKXPluginsDebugger(KXPluginsDebugger.ReadConfigText());
        screen.Progress = 0.3f;
        yield return null;

        bool granted = false, answered = false;
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = ok => { granted = ok; answered = true; };
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
        float waited = 0f;
        while (!answered && waited < PermissionWatchdogSeconds) { waited += Time.UnscaledDeltaTime; yield return null; }
        Debug.Log("Permission flow answered: " + answered + ", granted: " + granted);
        screen.Progress = 0.6f;

        // The plug-in manager's platform is pinned: the desktop runs the Android branches.
        try { ProjectManager.GetInstance().platform = Plateform.Android; }
        catch (ProjectConfigurationMissingException e)
        {
            screen.Subtitle = e.Message;
            EngineLog.Error(e.Message);
            App.Quit();
            yield break;
        }

        var previous = KXPlayerPref.GetString(BuildVersionKey, "-1");
        Debug.Log("Stored plug-in build version: " + previous + ", this build: " + App.Version);
        if (previous != App.Version) KXPlayerPref.SetString(BuildVersionKey, App.Version);
        screen.Progress = 0.7f;

        // Game variables and data files: the required files, or 5 s, whichever comes first.
        screen.Subtitle = "Fetching game data";
        bool balancingReady = false;
        GameBalancingPlugin.Initialize(App.SystemLanguage, false, () => balancingReady = true, false);
        float since = 0f;
        while (!(balancingReady && GameBalancingPlugin.IsAllRequiredFilesDownloadComplete()) && since < RequiredFilesWaitSeconds)
        {
            if (balancingReady) since += Time.UnscaledDeltaTime;
            yield return null;
        }
        screen.Progress = 1f;
        screen.Subtitle = "Ready";
    }
}
