using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu's additive background scene: the backdrop behind the menu screens.</summary>
public sealed class MenuBackground : GameBehaviour
{
    static readonly Color Backdrop = new(22, 26, 40);
    static readonly Color Horizon = new(34, 40, 62);

    protected override void OnGuiPass(DrawList draw)
    {
        draw.Background = Backdrop;
        draw.Quad(new Rect(0, Screen.Height * 0.96f, Screen.Width, 3f), Horizon, "menu/background");
    }
}
