namespace Qorvanguard.Game.Events;

/// <summary>The live-event manager's energy notification: the event screens refresh their energy display.</summary>
public class EventManager
{
    public static event Action? OnEnergyUpdate;

    public static void RaiseEnergyUpdate() => OnEnergyUpdate?.Invoke();

    internal static void ResetForTests() => OnEnergyUpdate = null;
}
