using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The war camp, the menu's home screen. Its back action is leaving the app, so it asks for the quit question.</summary>
public sealed class PanelMenuHome : PanelBase
{
    public static event Action? OnHomeBackEvent;

    public static void RaiseHomeBack() => OnHomeBackEvent?.Invoke();

    protected override void InitializePanel() => OnHomeBackEvent += OnHomeBack;

    protected override void DestroyPanel() => OnHomeBackEvent -= OnHomeBack;

    static void OnHomeBack() => UIManager.RaiseMenuQuitPopup();

    internal static void ResetForTests() => OnHomeBackEvent = null;
}
