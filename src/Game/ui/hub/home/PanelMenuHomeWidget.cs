using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The base of the home status widgets; the layout's bindings call these.</summary>
public class PanelMenuHomeWidget : GameBehaviour
{
    public virtual void Init() { }

    public virtual void Enable()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public virtual void Disable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
