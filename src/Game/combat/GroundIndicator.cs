using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// What the fight's markers share: shown or hidden as a whole object, and for the ground ones a circle and a
/// line of three pieces that are switched on and off with their state.
/// </summary>
public abstract class GroundIndicator : GameBehaviour
{
    public IndicatorRenderer? circleMesh, lineStartMesh, lineMiddleMesh, lineEndMesh;
    bool _active = true;

    /// <summary>Setting a different value shows or hides the indicator's object; the same value does nothing.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (value == _active) return;
            _active = value;
            GameObject.SetActive(value);
            if (!value) OnHidden();
        }
    }

    protected virtual void OnHidden() { }

    protected static void Show(IndicatorRenderer? r, bool on)
    {
        if (r is not null) r.Enabled = on;
    }

    protected void ShowLine(bool on)
    {
        Show(lineStartMesh, on);
        Show(lineMiddleMesh, on);
        Show(lineEndMesh, on);
    }
}
