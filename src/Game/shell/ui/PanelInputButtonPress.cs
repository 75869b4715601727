using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Sends <see cref="inputFunction"/> on press and <see cref="inputFunctionRelease"/> on release, while enabled.</summary>
public class PanelInputButtonPress : GameBehaviour
{
    public GameObject? inputTarget;
    public string inputFunction = "";
    public string inputFunctionRelease = "";

    public virtual void OnPress(bool pressed)
    {
        if (Enabled) Send(pressed);
    }

    public virtual void Send(bool pressed) => InputButtonTarget.Send(this, ref inputTarget, pressed ? inputFunction : inputFunctionRelease, GameObject);
}
