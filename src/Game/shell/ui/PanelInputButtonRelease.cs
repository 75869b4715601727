using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Sends <see cref="inputFunction"/> when a dragged object is dropped on it, while enabled.</summary>
public class PanelInputButtonRelease : GameBehaviour
{
    public GameObject? inputTarget;
    public string inputFunction = "";

    public virtual void OnDrop()
    {
        if (Enabled) Send();
    }

    public virtual void Send() => InputButtonTarget.Send(this, ref inputTarget, inputFunction, GameObject);
}
