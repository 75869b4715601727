using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>The locked-feature notice: the level it opens at, or the sign-in prompt.</summary>
public sealed class PanelLocked : PanelBase
{
    /// <summary>How the player last tried to log in.</summary>
    public static PanelAsyncLoginPopup.LoginType currentLoginType;

    public UILabel? labelLocked;

    public delegate void LoginCallback(bool login);

    public GameObject? panelAlliance, panelVersus, panelEvents, panelScouting;
    public GameObject? objLogin;
    LoginCallback? _callback;
    Ui.Hub.PanelMenuNavigation.NavigationState _state = Ui.Hub.PanelMenuNavigation.NavigationState.HOME;

    /// <summary>A feature below its unlock level: (feature, instant).</summary>
    public static event Action<Ui.Hub.PanelMenuNavigation.NavigationState, bool>? OnShowLockedEvent;
    /// <summary>A feature that needs an online account: (feature, instant, the answer after the login).</summary>
    public static event Action<Ui.Hub.PanelMenuNavigation.NavigationState, bool, LoginCallback?>? OnShowLoginEvent;
    public static event Action<bool>? OnHideLockedEvent;

    /// <summary>Whether the online account exists; it calls back once a login it had to open has ended (the online layer's own check).</summary>
    public static Func<Action, bool> IsLoginCreated { get; set; } = static callback => Online.AsyncGameManager.IsLoginCreated(callback);

    /// <summary>The player signed in with an account that is not a guest.</summary>
    public static Func<bool> IsNotGuest { get; set; } = static () => UIManager.PlayerIsNotGuest();

    public static void RaiseShowLocked(Ui.Hub.PanelMenuNavigation.NavigationState state, bool instant) => OnShowLockedEvent?.Invoke(state, instant);
    public static void RaiseShowLogin(Ui.Hub.PanelMenuNavigation.NavigationState state, bool instant, LoginCallback? callback) => OnShowLoginEvent?.Invoke(state, instant, callback);
    public static void RaiseHideLocked(bool instant) => OnHideLockedEvent?.Invoke(instant);

    public Ui.Hub.PanelMenuNavigation.NavigationState State => _state;
    public string Text => labelLocked?.Text ?? "";

    protected override void InitializePanel()
    {
        OnShowLockedEvent += OnShowLocked;
        OnShowLoginEvent += OnShowLogin;
        OnHideLockedEvent += OnHideLocked;
        foreach (var p in new[] { panelAlliance, panelVersus, panelEvents, panelScouting }) p?.SetActive(false);
    }

    protected override void DestroyPanel()
    {
        OnShowLockedEvent -= OnShowLocked;
        OnShowLoginEvent -= OnShowLogin;
        OnHideLockedEvent -= OnHideLocked;
    }

    GameObject? SubPanel(Ui.Hub.PanelMenuNavigation.NavigationState state) => state switch
    {
        Ui.Hub.PanelMenuNavigation.NavigationState.SCOUTING => panelScouting,
        Ui.Hub.PanelMenuNavigation.NavigationState.VERSUS => panelVersus,
        Ui.Hub.PanelMenuNavigation.NavigationState.ALLIANCE => panelAlliance,
        Ui.Hub.PanelMenuNavigation.NavigationState.EVENTS => panelEvents,
        _ => null,
    };

    public void ChangeState(Ui.Hub.PanelMenuNavigation.NavigationState newState)
    {
        SubPanel(_state)?.SetActive(false);
        SubPanel(newState)?.SetActive(true);
        _state = newState;
    }

    /// <summary>The level the feature opens at; a level beyond the cap reads as coming soon (either text takes the level as {0}).</summary>
    public static string LockedText(Ui.Hub.PanelMenuNavigation.NavigationState state)
    {
        var unlocks = Rules.BalanceData.Unlocks;
        int level = state switch
        {
            Ui.Hub.PanelMenuNavigation.NavigationState.SCOUTING => unlocks?.ScoutingUnlockLevel ?? 1,
            Ui.Hub.PanelMenuNavigation.NavigationState.VERSUS => unlocks?.VersusUnlockLevel ?? 1,
            Ui.Hub.PanelMenuNavigation.NavigationState.ALLIANCE => unlocks?.AllianceUnlockLevel ?? 1,
            Ui.Hub.PanelMenuNavigation.NavigationState.EVENTS => unlocks?.EventsUnlockLevel ?? 1,
            _ => 1,
        };
        int max = Rules.BalanceData.Calculations?.playerLevelMax ?? int.MaxValue;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get(level > max ? "k_COMING_SOON" : "k_TOOL_SC_UNLOCK"), level);
    }

    public void OnShowLocked(Ui.Hub.PanelMenuNavigation.NavigationState newState, bool instant)
    {
        ChangeState(newState);
        if (labelLocked is not null)
        {
            labelLocked.Text = LockedText(newState);
            labelLocked.Enabled = true;
        }
        objLogin?.SetActive(false);
        Enable(instant);
    }

    public void OnShowLogin(Ui.Hub.PanelMenuNavigation.NavigationState newState, bool instant, LoginCallback? callback)
    {
        _callback = callback;
        ChangeState(newState);
        if (labelLocked is not null) labelLocked.Enabled = false;
        objLogin?.SetActive(true);
        Enable(instant);
    }

    public void OnHideLocked(bool instant)
    {
        _callback = null;
        Disable(instant);
    }

    /// <summary>A logged-in account needs nothing more; otherwise the login opens and its end answers the stored callback.</summary>
    public void OnButton_AttemptLogin(GameObject? _ = null) => IsLoginCreated(OnPopupLogin);

    public void OnPopupLogin() => _callback?.Invoke(IsNotGuest());

    /// <summary>
    /// Closes the notice. A level lock also takes the player back where he came from: the locked feature's screen
    /// beneath has nothing he can use. Came from another tab of the same feature (a news card asks for the rivals tab,
    /// and the bar selects the feature's first tab before it), he goes HOME: that tab is locked as well.
    /// </summary>
    public void OnButton_Close()
    {
        bool levelLock = labelLocked is { Enabled: true };
        Disable(false);
        if (!levelLock) return;
        var (back, backSub) = (Ui.Hub.PanelMenuNavigation.PrevState, Ui.Hub.PanelMenuNavigation.PrevSubState);
        if (back == Ui.Hub.PanelMenuNavigation.State)
            (back, backSub) = (Ui.Hub.PanelMenuNavigation.NavigationState.HOME, Ui.Hub.PanelMenuNavigation.NavigationSubState.HOME_MAIN);
        Ui.Hub.PanelMenuNavigation.RaiseAttemptNavigation(back, backSub);
    }

    internal static void ResetForTests()
    {
        OnShowLockedEvent = null;
        OnShowLoginEvent = null;
        OnHideLockedEvent = null;
        IsLoginCreated = static callback => Online.AsyncGameManager.IsLoginCreated(callback);
        IsNotGuest = static () => UIManager.PlayerIsNotGuest();
    }
}
