using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The UI manager's fight side: the UI state (GAME once the fight scene's panels are up), the fight UI state
/// that the combat side switches through <see cref="OnGameUITransitionEvent"/>, the loading screen flag and the
/// "back not allowed" toast. The fight panels are not built yet; a state change only records and raises.
/// </summary>
public partial class UIManager
{
    public enum UIState { NULL = 0, LOAD = 1, INTRO = 2, INITIALIZATION = 3, MENU = 4, GAME = 5 }

    public enum GameState { NULL = 0, INFO = 1, STORY = 2, INTRO = 3, BOSS = 4, PLAYER = 5, PAUSE = 6, RESULTS = 7, DEATH = 8, HEALREVIVE = 9 }

    /// <summary>The UI state: GAME once a fight scene has loaded its panels.</summary>
    public static UIState State { get; set; }

    /// <summary>The fight UI state last switched to.</summary>
    public static GameState CurrentGameState { get; private set; }

    /// <summary>The fight UI state before the last switch.</summary>
    public static GameState PreviousGameState { get; private set; }

    public static bool LoadingShown { get; private set; }

    /// <summary>Raised with each fight UI state switched to (also when it is the current one, as panels re-show).</summary>
    public static event Action<GameState>? OnGameUITransitionEvent;

    /// <summary>The "back not allowed" toast.</summary>
    public static event Action? OnMenuShowToastEvent;

    /// <summary>The combat side's switch of the fight panels.</summary>
    public static void GameUITransition(GameState state)
    {
        PreviousGameState = CurrentGameState;
        CurrentGameState = state;
        EngineLog.Info("UIManager >> fight UI " + state);
        OnGameUITransitionEvent?.Invoke(state);
    }

    public static void ShowToast() => OnMenuShowToastEvent?.Invoke();

    public static void ShowLoading() => LoadingShown = true;

    public static void HideLoading() => LoadingShown = false;

    static void ResetFightStates()
    {
        State = UIState.NULL;
        CurrentGameState = GameState.NULL;
        PreviousGameState = GameState.NULL;
        LoadingShown = false;
        OnGameUITransitionEvent = null;
        OnMenuShowToastEvent = null;
    }
}
