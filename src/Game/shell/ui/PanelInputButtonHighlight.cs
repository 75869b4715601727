using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Sends <see cref="inputFunction"/> when a drag starts on it or moves over it, and <see cref="inputFunctionRelease"/> when it moves off.</summary>
public class PanelInputButtonHighlight : GameBehaviour
{
    public GameObject? inputTarget;
    public string inputFunction = "";
    public string inputFunctionRelease = "";

    public virtual void OnDragStart()
    {
        if (Enabled) Send(true);
    }

    public virtual void OnDragOver()
    {
        if (Enabled) Send(true);
    }

    public virtual void OnDragOut()
    {
        if (Enabled) Send(false);
    }

    public virtual void Send(bool highlighted) => InputButtonTarget.Send(this, ref inputTarget, highlighted ? inputFunction : inputFunctionRelease, GameObject);
}
