using System.Numerics;

namespace Qorvanguard.Game.Shell;

/// <summary>A press button that also forwards every drag delta as <see cref="inputFunctionDrag"/>, even while disabled.</summary>
public class PanelInputButtonDrag : PanelInputButtonPress
{
    public string inputFunctionDrag = "";

    public void OnDrag(Vector2 delta) => InputButtonTarget.Send(this, ref inputTarget, inputFunctionDrag, delta);
}
