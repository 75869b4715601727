using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The target rule the input buttons share: no name sends nothing, and no target means (from then on) the button's own object.</summary>
static class InputButtonTarget
{
    public static void Send(Component button, ref GameObject? target, string message, object? argument)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (target is not { } t || !t) target = button.GameObject;
        target.SendMessage(message, argument);
    }
}
