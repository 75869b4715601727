using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>The locked-feature notice: the level it opens at, or the sign-in prompt.</summary>
public sealed class PanelLocked : PanelBase
{
    /// <summary>How the player last tried to log in.</summary>
    public static PanelAsyncLoginPopup.LoginType currentLoginType;

    public UILabel? labelInfo;

    public void ShowLevel(int level)
    {
        if (labelInfo is not null) labelInfo.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_LOCKED_LEVEL"), level);
        Enable(false);
    }

    public void ShowLogin()
    {
        if (labelInfo is not null) labelInfo.Text = LocalizedText.Get("k_LOCKED_LOGIN");
        Enable(false);
    }

    public void OnButton_Close() => Disable(false);
}
