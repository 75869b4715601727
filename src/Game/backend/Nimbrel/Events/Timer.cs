/*
 * Passes server-time and timer results to static typed events picked by name. RaiseEvent casts the
 * array by position, and the time result is the only one with two values ahead of the tag.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the server-time request and of timer add and cancel.</summary>
public static class Timer
{
    public static event Action<long, DateTime, string?>? OnCurrentTimeRequestSuccess;
    public static event Action<NBException, string?>? OnCurrentTimeRequestFailed;
    /// <summary>
    /// The qualified name is needed: inside this class plain Timer means the static class itself,
    /// which cannot be a type argument.
    /// </summary>
    public static event Action<Nimbrel.Timer, string?>? OnTimerAddSuccess;
    public static event Action<NBException, string?>? OnTimerAddFailed;
    public static event Action<Nimbrel.Timer, string?>? OnTimerCancelSuccess;
    public static event Action<NBException, string?>? OnTimerCancelFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // Both values are unboxed, so they must be boxed as exactly long and DateTime; an int
            // or a null in either slot throws when a handler is attached.
            case "OnCurrentTimeRequestSuccess": OnCurrentTimeRequestSuccess?.Invoke((long)args[0]!, (DateTime)args[1]!, (string?)args[2]); break;
            case "OnCurrentTimeRequestFailed": OnCurrentTimeRequestFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnTimerAddSuccess": OnTimerAddSuccess?.Invoke((Nimbrel.Timer)args[0]!, (string?)args[1]); break;
            case "OnTimerAddFailed": OnTimerAddFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnTimerCancelSuccess": OnTimerCancelSuccess?.Invoke((Nimbrel.Timer)args[0]!, (string?)args[1]); break;
            case "OnTimerCancelFailed": OnTimerCancelFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
