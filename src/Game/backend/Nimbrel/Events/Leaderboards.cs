/*
 * Passes the results of board reads to typed static events chosen by name. RaiseEvent logs the
 * name, and its switch casts the arguments by position and invokes the subscribers directly, so a
 * bad cast or a throwing handler ends the raise with an exception to the caller.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the four board reads.</summary>
public static class Leaderboards
{
    public static event Action<NBLeaderboard, string?>? OnGlobalLBRetrieved;
    public static event Action<NBException, string?>? OnGlobalLBFailed;
    /// <summary>
    /// The two boards have the same type, so only their position tells them apart and a swap would
    /// pass the casts.
    /// </summary>
    public static event Action<LBEntry, NBLeaderboard, NBLeaderboard, string?>? OnUserLBRetrieved;
    public static event Action<NBException, string?>? OnUserLBFailed;
    public static event Action<LBEntry, long, double, string?, string?>? OnUserLBEntryRetrieved;
    public static event Action<NBException, string?>? OnUserLBEntryFailed;
    public static event Action<LBEntry, NBLeaderboard, NBLeaderboard, string?>? OnUserLBNearbyEntriesRetrieved;
    public static event Action<NBException, string?>? OnUserLBNearbyEntriesFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnGlobalLBRetrieved": OnGlobalLBRetrieved?.Invoke((NBLeaderboard)args[0]!, (string?)args[1]); break;
            case "OnGlobalLBFailed": OnGlobalLBFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserLBRetrieved": OnUserLBRetrieved?.Invoke((LBEntry)args[0]!, (NBLeaderboard)args[1]!, (NBLeaderboard)args[2]!, (string?)args[3]); break;
            case "OnUserLBFailed": OnUserLBFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // Unboxing needs the exact type: a boxed int 3 at index 1 throws InvalidCastException
            // where 3L works, and index 2 needs a double, not a float. A null in either place
            // throws NullReferenceException.
            case "OnUserLBEntryRetrieved": OnUserLBEntryRetrieved?.Invoke((LBEntry)args[0]!, (long)args[1]!, (double)args[2]!, (string?)args[3], (string?)args[4]); break;
            case "OnUserLBEntryFailed": OnUserLBEntryFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserLBNearbyEntriesRetrieved": OnUserLBNearbyEntriesRetrieved?.Invoke((LBEntry)args[0]!, (NBLeaderboard)args[1]!, (NBLeaderboard)args[2]!, (string?)args[3]); break;
            case "OnUserLBNearbyEntriesFailed": OnUserLBNearbyEntriesFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
