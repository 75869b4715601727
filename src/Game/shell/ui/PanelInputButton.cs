using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The base of the input-button family: a click sends the message named <see cref="inputFunction"/>, with the
/// button's own object as its argument, to <see cref="inputTarget"/>. Screens are wired to their buttons by handler
/// name in the templates and may re-wire a button by changing the name; an empty name silences it.
/// </summary>
public class PanelInputButton : GameBehaviour
{
    public GameObject? inputTarget;
    public string inputFunction = "";

    /// <summary>The target, which becomes (and stays) the button's own object when none is set.</summary>
    protected GameObject ResolveTarget()
    {
        if (inputTarget is not { } t || !t) inputTarget = GameObject;
        return inputTarget;
    }

    /// <summary>Sends a message to the target; an empty name sends nothing and a target without a handler is no error.</summary>
    protected void SendTo(string message, object? argument)
    {
        if (string.IsNullOrEmpty(message)) return;
        ResolveTarget().SendMessage(message, argument);
    }

    public virtual void OnClick()
    {
        if (Enabled) Send();
    }

    /// <summary>The base button does nothing on press or release; members that act on them override this.</summary>
    public virtual void OnPress(bool pressed) { }

    /// <summary>Sends the click's message now (a touch on the button's object in the 3D scene ends here too).</summary>
    public virtual void Send() => SendTo(inputFunction, GameObject);
}
