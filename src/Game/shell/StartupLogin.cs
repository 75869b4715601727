using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Internet;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The login phase. With a service the host runs, the online modules start and decide the account; without one
/// (an offline start), or when the service does not answer, a player without a saved login goes on the profile
/// kept on this device: the one the save belongs to, or a new one. A saved login is never played offline, since
/// its progress lives on the server: that player gets Retry and Quit instead.
/// </summary>
public static class StartupLogin
{
    public const string RetryQuitTag = "StartupRetryQuit";

    /// <summary>The saved account the service refused for this device's key; null while none was refused.</summary>
    public static string? DeviceRefusedAccount;

    /// <summary>Whether the host configured a service; tests give their own.</summary>
    internal static Func<bool> HasService = () => KX_ServerLayer.HasService;

    /// <summary>Asks the player to retry or quit (retry, quit); tests answer themselves.</summary>
    internal static Action<Action, Action> AskRetryOrQuit = ShowRetryOrQuit;

    public static void Run()
    {
        if (!HasService())
        {
            EngineLog.Info("Login: no service configured");
            Offline(retry: Run);
            return;
        }
        EngineLog.Info("Login: online");
        AsyncLoginDialogs.Attach();
        // The boot waited for the update check before it loaded this scene.
        if (AsyncGameManager.GetInstance == null) new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>().updateCheckPassed = true;
    }

    /// <summary>The services are out of reach: the local profile without a saved login, else Retry and Quit.</summary>
    public static void Offline(Action retry)
    {
        if (UIManager.InitializationComplete) return;
        // The saved login as the preferences hold it now: without a service the facade never read them.
        KX_AsyncMultiplayer.Load();
        if (KX_AsyncMultiplayer.IsLoginCreated)
        {
            EngineLog.Warning("Login: the saved login " + KX_AsyncMultiplayer.UserName + " cannot sign in; offered Retry and Quit");
            AskRetryOrQuit(retry, App.Quit);
            return;
        }
        if (OnlineServices.ServerClock is null || (OnlineServices.ServerClock is KX_AsyncMultiplayer && KX_AsyncMultiplayer.TimeInSeconds == 0))
        {
            OnlineServices.ServerClock = new TimerServerClock();
            KXTimer.Instance.Initialize();
        }
        // The save read sets the flag when the file holds this device's local profile.
        bool existing = GameManager.IsLocalProfile;
        GameManager.IsLocalProfile = true;
        EngineLog.Info("Login: offline on " + (existing ? "the local profile" : "a new local profile"));
        AsyncLoginHandler.Complete(!existing);
    }

    static void ShowRetryOrQuit(Action retry, Action quit)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", RetryQuitTag, (_, button, p) =>
        {
            p.ClosePopup(true);
            // The yes text is Retry and reports Right.
            if (button == PopupButtonClick.RightButtonClick) retry();
            else quit();
        });
        var (title, body) = RefusalTexts();
        popup.ShowPopup(title, body, Localization.Get("k_BUTTON_RETRY"), Localization.Get("k_BUTTON_QUIT"), RetryQuitTag, null);
    }

    /// <summary>The text of the game's own data that cannot be written, with where; null when it can.</summary>
    public static string? OwnDataText() => Platform.OwnDataFailure.Current is { } f
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Liveops.LocalizedText.Get(Platform.OwnDataFailure.TextKey), f.Database, f.Error)
        : null;

    /// <summary>What the Retry and Quit question says: a refused device key is no connection problem, and says so.</summary>
    internal static (string Title, string Body) RefusalTexts()
    {
        if (OwnDataText() is { } ownData) return (Platform.OwnDataFailure.TitleKey, ownData);
        if (DeviceRefusedAccount is null && !DeviceKey.Lost) return ("k_POP_STARTUP_FAILED_T", "k_POP_STARTUP_FAILED");
        var name = DeviceRefusedAccount is { Length: > 0 } a ? a : KX_AsyncMultiplayer.UserName ?? "";
        var folder = App.PersistentDataPath;
        return ("k_POP_DEVICE_KEY_T", string.Format(System.Globalization.CultureInfo.InvariantCulture, Liveops.LocalizedText.Get("k_POP_DEVICE_KEY"), name,
            Path.Combine(folder, DeviceKey.FileName)));
    }

    internal static void ResetForTests()
    {
        AsyncLoginDialogs.Detach();
        HasService = () => KX_ServerLayer.HasService;
        AskRetryOrQuit = ShowRetryOrQuit;
        DeviceRefusedAccount = null;
    }
}
