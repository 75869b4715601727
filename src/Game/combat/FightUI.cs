using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight scene's UI stand-in: it puts the UI in state GAME once the scene has started, and when the scene
/// unloads it leaves the fight UI and drops the fight's static unit listeners, so no handler outlives its fight.
/// </summary>
public sealed class FightUI : GameBehaviour
{
    protected override void Start()
    {
        UIManager.GameUITransition(UIManager.GameState.NULL);
        UIManager.State = UIManager.UIState.GAME;
    }

    protected override void OnDestroy()
    {
        if (UIManager.State == UIManager.UIState.GAME) UIManager.State = UIManager.UIState.MENU;
        UnitController.ClearEvents();
    }
}
