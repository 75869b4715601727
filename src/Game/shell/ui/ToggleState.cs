using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Shows the target when on and the background when off.</summary>
public sealed class ToggleState : GameBehaviour
{
    public GameObject? background;
    public GameObject? target;

    public void State(bool state)
    {
        background?.SetActive(!state);
        target?.SetActive(state);
    }
}
