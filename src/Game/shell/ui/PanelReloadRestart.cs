using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The "ReloadRestart" scene's component: tears the running game down (updaters, UI state, optionally the
/// preferences and the save, the plug-in layer's cache, the long-lived managers) and starts again from "Intro".
/// The first restart asked for wins until this component is disabled.
/// </summary>
public sealed class PanelReloadRestart : GameBehaviour
{
    public enum eRestartType { None = 0, Restart = 1, ResetRestart = 2, RestartLogin = 3, Max = 4 }

    public const string SceneName = "ReloadRestart";
    public const string reloadScene = "Intro";
    public const string ISRestart = "isRestart";

    public static string UserName { get; private set; } = "";
    public static eRestartType RestartType { get; private set; }

    /// <summary>The steps taken by the last teardown, in order (the log names them too).</summary>
    public static readonly List<string> Steps = [];

    public static void SetupRestart(eRestartType rType, string uName)
    {
        if (RestartType != eRestartType.None) return;
        UserName = uName ?? "";
        RestartType = rType;
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        switch (RestartType)
        {
            case eRestartType.Restart or eRestartType.RestartLogin: StartRoutine(DelayReloadAndLogin()); break;
            case eRestartType.ResetRestart: StartRoutine(DelayReload()); break;
        }
    }

    protected override void OnDisable()
    {
        UserName = "";
        RestartType = eRestartType.None;
    }

    static void Step(string what)
    {
        Steps.Add(what);
        EngineLog.Info("PanelReloadRestart >> " + what);
    }

    /// <summary>The restart that keeps the device's data and signs in again as the stored user.</summary>
    IEnumerator DelayReloadAndLogin() => Teardown(false);

    /// <summary>The reset restart: the preferences and the local save go too, and the next start forces the save up.</summary>
    IEnumerator DelayReload() => Teardown(true);

    IEnumerator Teardown(bool wipe)
    {
        Steps.Clear();
        UIManager.Instance?.StopDelayedUpdates();
        UIManager.Reset();
        Step("updaters stopped, UI state reset");
        var facade = Online.KX_AsyncMultiplayer.Instance;
        if (wipe)
        {
            // The profile being left gives up this device, so its next start here does not find it.
            var left = Online.KX_AsyncMultiplayer.UserName;
            if (facade != null && !string.IsNullOrEmpty(left))
                facade.UpdateDeviceID("", left, Online.KX_AsyncMultiplayer.KX_Login_Type.UserName, null);
            Prefs.DeleteAll();
            (GameManager.SaveData as PlayerSaveData)?.ClearAll(false);
            Step("preferences and save wiped");
        }
        PluginsManager.DeleteKXPluginsData();
        Step("plug-in data wiped");
        // The next start signs in as the account asked for, never on the session being left, which ends here.
        facade?.EndServerSession("restart");
        facade?.Logout();
        Online.KX_AsyncMultiplayer.SaveLogin(UserName, "", Online.KX_AsyncMultiplayer.KX_Login_Type.UserName);
        Step("logged out, login saved");
        // The next start-up reads this from the preferences and forces the save up once.
        if (wipe) Prefs.SetInt(ISRestart, 1);
        Prefs.Save();
        KXPlayerPref.Save();
        foreach (var name in new[] { "KX_AsyncMultiplayer", "AudioManager" })
            if (GameObject.Find(name) is { } go) DestroyNow(go);
        if (GameManager.ProgressionData is { } progress)
        {
            progress.PVPRivalModeData.ClearAllListeners();
            progress.StoryModeData.ClearListeners();
            progress.AllianceProgressData.ClearListners();
        }
        GameManager.AllianceSquadManager?.Dispose();
        // The facade's events outlive the reload: the live events let go of them before it, not when replaced after it.
        GameManager.EventManager?.Dispose();
        foreach (var name in new[] { "GameManager", "PopupManager" })
            if (GameObject.Find(name) is { } go) DestroyNow(go);
        PanelMenuNavigation.ClearState();
        Step("managers destroyed");
        yield return WaitRealSeconds.For(0.8f);
        if (Online.AsyncGameManager.GetInstance is { } online)
        {
            online.ClearAllListeners();
            DestroyNow(online.GameObject);
        }
        if (GameObject.Find("UIManager") is { } ui) DestroyNow(ui);
        Online.KX_AsyncMultiplayer.ClearAll();
        Step("online layer cleared");
        Resources.UnloadUnused();
        GC.Collect();
        Step("reloading " + reloadScene);
        Scenes.Load(reloadScene);
    }

    /// <summary>The short screen the teardown shows: the backdrop and "Restarting".</summary>
    protected override void OnGuiPass(DrawList draw)
    {
        draw.Background = new Color(16, 18, 30);
        var text = Liveops.LocalizedText.Get("k_RESTART_TITLE");
        float size = MathF.Max(24f, Screen.Height * 0.05f);
        var m = draw.MeasureText(text, size);
        draw.Text(text, new System.Numerics.Vector2((Screen.Width - m.X) / 2f, Screen.Height * 0.45f), size, new Color(226, 178, 74), "restart/title");
    }

    internal static void ResetForTests()
    {
        UserName = "";
        RestartType = eRestartType.None;
        Steps.Clear();
    }
}
