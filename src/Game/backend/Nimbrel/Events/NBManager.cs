/*
 * Routes client-wide errors by name to static events that share one signature, which lets
 * RaiseEvent pick a delegate first and cast the arguments in one place.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>The client's global errors; each handler gets the error and the caller's tag.</summary>
public static class NBManager
{
    public static event Action<NBException, string?>? OnNetworkError;
    public static event Action<NBException, string?>? OnServerError;
    public static event Action<NBException, string?>? OnProfileLockedError;
    public static event Action<NBException, string?>? OnServerMaintenanceError;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        var handler = event_name switch
        {
            "OnNetworkError" => OnNetworkError,
            "OnServerError" => OnServerError,
            "OnProfileLockedError" => OnProfileLockedError,
            "OnServerMaintenanceError" => OnServerMaintenanceError,
            _ => null,
        };
        // An unknown name or an event without subscribers leaves the handler null, and the
        // arguments are then not read.
        handler?.Invoke((NBException)args[0]!, (string?)args[1]);
    }
}
