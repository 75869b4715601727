using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The squad screen's picture of the fighter on the pedestal (or the portrait standing in), as a touch area: a press stops the pedestal's own
/// turning, a drag turns the fighter, the release lets the pedestal turn again.
/// </summary>
public sealed class SquadModelDrag : GameBehaviour
{
    void OnPress(bool pressed)
    {
        if (PanelMenuSquad.Instance is not { } squad) return;
        if (pressed) squad.OnPress_Unit();
        else squad.OnRelease_Unit();
    }

    void OnDrag(Vector2 delta) => PanelMenuSquad.Instance?.OnDrag_Unit(delta);
}
