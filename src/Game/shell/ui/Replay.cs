using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The replay controls' holder on the home screen: two buttons and the state of a broadcast. There is no replay to
/// broadcast, so it does nothing of its own; the home screen hides it each time it opens.
/// </summary>
public sealed class Replay : GameBehaviour
{
    public GameObject? buttonActivate, buttonDeactivate;
    public string lastError = "";
    public bool broadcastNetworkCheck, broadcastActive;
}
