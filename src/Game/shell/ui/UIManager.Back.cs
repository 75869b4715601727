using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Ui.Hub;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The back key (Escape), handled here and nowhere else: each press goes to the one thing on screen that should
/// answer it, and leaving the app goes through the quit question the home screen asks for.
/// </summary>
public partial class UIManager
{
    public const string QuitPopupTemplate = "PanelCustomYesNo";
    public const string QuitPopupTag = "QuitPopup";
    public const string BackRefusedWarning = "Can't go back right now";

    /// <summary>The fight director's pause: (pause, from the back key). None while no fight director exists.</summary>
    public static Action<bool, bool>? AttemptPauseCombat { get; set; }

    /// <summary>Whether the app runs pinned to the screen (the platform's answer by default).</summary>
    public static Func<bool> IsAppInPinnedMode { get; set; } = AndroidNativeManager.IsAppInPinnedMode;

    /// <summary>Every refusal toast shown in this run (the tests read it).</summary>
    public static int RefusalToasts { get; private set; }

    protected override void Update()
    {
        if (Input.BackPressed) OnInput_Back();
    }

    /// <summary>An overlay in front of every screen (an advertisement) that takes the back key first; true when it did.</summary>
    public static Func<bool>? FrontOverlayBack { get; set; }

    public void OnInput_Back()
    {
        if (FrontOverlayBack?.Invoke() == true) return;
        if (PopupManager.HasInstance && PopupManager.GetInstance.AttemptClosePopup()) return;
        // A menu lesson's hold (the story lesson's, left set into the fights it hands over to) does not hold a fight
        // under way: the fight's own lessons refuse its pause themselves, as its pause button does, and a pause
        // the button made must come off with the key that pauses.
        if ((_tutorialActive || _rewardActive) && !FightPauseAnswersBack)
        {
            OnMenuShowToast();
            return;
        }
        if (MenuScreenBack.isHealPoupOn || MenuScreenBack.isEnergyPoupOn)
        {
            if (MenuScreenBack.isStoreConnectOn) OnMenuShowToast();
            else
            {
                HideHealRevive();
                HideEnergyPopup();
                MenuScreenBack.isHealPoupOn = MenuScreenBack.isEnergyPoupOn = false;
            }
            return;
        }
        if (_state == UIState.MENU) MenuBack();
        else if (_state == UIState.GAME) GameBack();
    }

    void MenuBack()
    {
        if (this[UIPanelId.Blocker] is { } blocker && blocker.GameObject.ActiveSelf)
        {
            OnMenuShowToast();
            return;
        }
        if (MenuScreenBack.isQuestsActive)
        {
            MenuScreenBack.RaiseQuestsBack();
            return;
        }
        // The locked-feature notice stands over its screen as a popup: the key closes it as its own button does,
        // rather than the screen beneath, which at its top asks to quit.
        if (this[UIPanelId.Locked] is PanelLocked { GameObject.ActiveSelf: true } locked)
        {
            locked.OnButton_Close();
            return;
        }
        if (GetPanel(_stateMenu) is PanelPlaceholder placeholder)
        {
            ClosePlaceholder(placeholder);
            return;
        }
        switch (_stateMenu)
        {
            case MenuState.INTRO_TOUCH or MenuState.EULA: OnMenuShowToast(); break;
            case MenuState.HOME: PanelMenuHome.RaiseHomeBack(); break;
            case MenuState.SQUAD: MenuScreenBack.RaiseSquadBack((int)Ui.Squad.PanelMenuSquad.SquadState.ALL); break;
            case MenuState.STORY: MenuScreenBack.RaiseStoryBack(); break;
            case MenuState.CAMPAIGN:
                MenuScreenBack.RaiseScoutingBack();
                MenuScreenBack.RaiseSetEffect(Effect.LUT_STORY, 0.5f);
                break;
            case MenuState.SCOUTING:
                MenuScreenBack.RaiseScoutingBack();
                MenuScreenBack.RaiseSetEffect(Effect.LUT_QUEST, 0.5f);
                break;
            case MenuState.ALLIANCE: MenuScreenBack.RaiseAllianceBack(); break;
            case MenuState.VERSUS: Versus.Screens.PanelMenuVersus.RaiseVersusBack(); break;
            case MenuState.EVENTS: MenuScreenBack.RaiseEventsBack(); break;
            case MenuState.LOOT or MenuState.INVENTORY: MenuScreenBack.RaiseLootBack(); break;
            case MenuState.TRADE: MenuScreenBack.RaiseTradeBack(); break;
            case MenuState.TERRITORYINFO: MenuScreenBack.RaiseTerritoryInfoBack(); break;
            case MenuState.STORE:
                RestoreScreenEffect();
                if (MenuScreenBack.isStoreConnectOn) OnMenuShowToast();
                else if (Nav.State == Nav.NavigationState.STORE)
                {
                    var s = Nav.GetNavigationState(_stateMenuPrev);
                    var sub = s == Nav.PrevState ? Nav.PrevSubState : Nav.NavigationSubState.NONE;
                    // A sub-state of another button (HOME's, which the bar keeps when the menu loads straight into
                    // the story after a fight) showed HOME under the campaign's button and tab row.
                    if (sub != Nav.NavigationSubState.NONE && Nav.GetNavigationState(Nav.GetNavigationSubState(sub)) != s) sub = Nav.NavigationSubState.NONE;
                    Nav.RaiseAttemptNavigation(s, sub);
                }
                else RaiseMenuUITransition(_stateMenuPrev);
                break;
            case MenuState.SETTINGS or MenuState.INBOX:
                if (MenuScreenBack.InnerPageBack?.Invoke() == true) break;
                RestoreScreenEffect();
                RaiseMenuUITransition(_stateMenuPrev);
                break;
        }
    }

    /// <summary>A placeholder goes: a popup one closes, a screen one returns to the screen the player came from.</summary>
    public void ClosePlaceholder(PanelPlaceholder placeholder)
    {
        if (ReferenceEquals(placeholder, this[UIPanelId.Energy]) || ReferenceEquals(placeholder, this[UIPanelId.HealRevives]))
        {
            HideHealRevive();
            HideEnergyPopup();
            MenuScreenBack.isHealPoupOn = MenuScreenBack.isEnergyPoupOn = false;
            return;
        }
        if (!ReferenceEquals(GetPanel(_stateMenu), placeholder))
        {
            placeholder.Disable(true);
            return;
        }
        RestoreScreenEffect();
        var back = _stateMenuPrev is MenuState.NULL or MenuState.INTRO or MenuState.INTRO_TOUCH or MenuState.EULA || _stateMenuPrev == _stateMenu
            ? MenuState.HOME : _stateMenuPrev;
        // A screen the navigation bar opened goes back through the bar, so the bar marks the screen returned to.
        if (Nav.GetNavigationState(Nav.State) == _stateMenu)
        {
            var s = Nav.GetNavigationState(back);
            Nav.RaiseAttemptNavigation(s, s == Nav.PrevState ? Nav.PrevSubState : Nav.NavigationSubState.NONE);
        }
        else RaiseMenuUITransition(back);
    }

    // The colour look of the screen the player returns to.
    static void RestoreScreenEffect()
    {
        switch (_stateMenuPrev)
        {
            case MenuState.CAMPAIGN: MenuScreenBack.RaiseSetEffect(Effect.LUT_STORY, 0.5f); break;
            case MenuState.EVENTS: MenuScreenBack.RaiseSetEffect(Effect.LUT_EVENT, 0f); break;
            case MenuState.SCOUTING: MenuScreenBack.RaiseSetEffect(Effect.LUT_QUEST, 0.5f); break;
        }
    }

    /// <summary>
    /// The back key in a fight scene that runs without the manager (opened alone): the popup queue, then the same
    /// fight table.
    /// </summary>
    public static void OnInput_BackInFight()
    {
        if (PopupManager.HasInstance && PopupManager.GetInstance.AttemptClosePopup()) return;
        GameBack();
    }

    // The fight's play and pause, where the back key pauses or resumes through the fight director.
    static bool FightPauseAnswersBack => _state == UIState.GAME && AttemptPauseCombat is not null
        && _stateGame is GameState.NULL or GameState.INTRO or GameState.BOSS or GameState.PLAYER or GameState.PAUSE;

    static void GameBack()
    {
        switch (_stateGame)
        {
            case GameState.INFO: MenuScreenBack.RaiseGameInfoBack(); break;
            case GameState.STORY or GameState.RESULTS: RaiseMenuShowToast(); break;
            case GameState.DEATH: MenuScreenBack.RaiseDeathBack(); break;
            case GameState.HEALREVIVE: MenuScreenBack.RaiseHealReviveBack(); break;
            default:
                if (Ui.Fight.PanelGamePause.AnswerBack()) break;
                AttemptPauseCombat?.Invoke(GameManager.State != GameManager.GameState.PAUSE, true);
                break;
        }
    }

    /// <summary>The refusal toast: the back key has nothing to do right now.</summary>
    public void OnMenuShowToast() => ShowRefusalToast();

    static void ShowRefusalToast()
    {
        if (App.IsDebugBuild) EngineLog.Warning(BackRefusedWarning);
        RefusalToasts++;
        ShowShortToast(LocalizedText.Get("k_POP_BACK_INACTIVE"));
    }

    // The phone's short toast has no desktop counterpart, so the same text floats over the screen as well.
    static void ShowShortToast(string text)
    {
        AndroidUtil.ShowToast(text, AndroidUtil.ToastDuration.LENGTH_SHORT, AndroidUtil.ToastPosition.CENTER_BOTTOM);
        FloatingText.Show(text, FloatingText.Red, 2f);
    }

    /// <summary>The quit question; pinned to the screen the app cannot leave, so a toast says so.</summary>
    public void OnMenuQuitPopup()
    {
        if (IsAppInPinnedMode())
        {
            if (App.IsDebugBuild) EngineLog.Warning(BackRefusedWarning);
            ShowShortToast(LocalizedText.Get("k_POP_SCREENPINNING"));
            return;
        }
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>(QuitPopupTemplate, QuitPopupTag, OnPopupButtonPressed);
        popup.ShowPopup(LocalizedText.Get("k_POP_QUIT_HEADER"), LocalizedText.Get("k_POP_QUIT_INFO"), LocalizedText.Get("k_BUTTON_NO"),
            LocalizedText.Get("k_BUTTON_YES"), "", null, "", "");
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit);
    }

    /// <summary>The quit question's answer: the left button (labelled yes) quits; every button closes it.</summary>
    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.LeftButtonClick)
        {
            EngineLog.Info("UIManager >> quit");
            App.Quit();
        }
        popup.ClosePopup(true);
    }

    internal static void SetStatesForTests(UIState state, MenuState menu, MenuState menuPrev, GameState game)
    {
        _state = state;
        _stateMenu = menu;
        _stateMenuPrev = menuPrev;
        _stateGame = game;
    }

    static void ResetBackForTests()
    {
        AttemptPauseCombat = null;
        IsAppInPinnedMode = AndroidNativeManager.IsAppInPinnedMode;
        RefusalToasts = 0;
        MenuScreenBack.ResetForTests();
        Versus.Screens.PanelMenuVersus.ResetBackForTests();
        PanelMenuHome.ResetForTests();
        ResetMenuNotificationsForTests();
    }
}
