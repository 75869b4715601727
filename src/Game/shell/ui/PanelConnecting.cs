using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A "connecting" cover with a text; shown and hidden through its static event (no screen raises it yet).</summary>
public sealed class PanelConnecting : PanelBase
{
    public static event Action<bool, string>? OnShowConnectingEvent;

    public UILabel? labelText;

    public static void RaiseShowConnecting(bool show, string text) => OnShowConnectingEvent?.Invoke(show, text);

    protected override void InitializePanel() => OnShowConnectingEvent += OnShowConnecting;

    protected override void DestroyPanel() => OnShowConnectingEvent -= OnShowConnecting;

    public void OnShowConnecting(bool show, string text)
    {
        if (show)
        {
            if (labelText is not null) labelText.Text = text;
            if (!Active) Enable(false);
        }
        else if (Active) Disable(false);
    }
}
