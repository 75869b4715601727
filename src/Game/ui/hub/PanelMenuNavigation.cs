namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The navigation bar's badge-refresh request.</summary>
public class PanelMenuNavigation
{
    public enum NavigationState { NONE = 0, SQUAD = 1, STORY = 2 }

    public enum NavigationSubState { NONE = 0, STORE_MAIN = 18 }

    /// <summary>Asks the bar to refresh the badges of the state's tab group; the sub-state is not used.</summary>
    public static event Action<NavigationState, NavigationSubState>? OnRefreshNavigationEvent;

    public static void RaiseRefreshNavigation(NavigationState state, NavigationSubState subState) => OnRefreshNavigationEvent?.Invoke(state, subState);

    internal static void ResetForTests() => OnRefreshNavigationEvent = null;
}
