using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu's additive background scene: the colour behind the menu screens (the 3D menu world comes here).</summary>
public sealed class MenuBackground : GameBehaviour
{
    static readonly Color Backdrop = new(22, 26, 40);

    protected override void OnGuiPass(DrawList draw) => draw.Background = Backdrop;
}
