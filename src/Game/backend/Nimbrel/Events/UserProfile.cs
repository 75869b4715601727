/*
 * Announces profile results through static events, with RaiseEvent as the bridge from a string
 * name and an object array to a typed call. It tells EventLog first, then casts by position and
 * invokes the handlers before returning to the raiser. Create, login, logout, retrieve and update
 * share the same success shape, so only the name separates them, and a mistaken name among these
 * would not fail a cast.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the profile module: one success and one failure event per operation, the tag last.</summary>
public static class UserProfile
{
    public static event Action<NBUser, string?>? OnProfileCreated;
    public static event Action<NBException, string?>? OnProfileCreationFailed;
    public static event Action<NBUser, string?>? OnLoginSucceeded;
    public static event Action<NBException, string?>? OnLoginFailed;
    public static event Action<NBUser, string?>? OnLogoutSucceeded;
    public static event Action<NBException, string?>? OnLogoutFailed;
    public static event Action<NBUser, string?>? OnProfileRetrieved;
    public static event Action<NBException, string?>? OnProfileRetrievalFailed;
    public static event Action<NBUser, string?>? OnProfileUpdated;
    public static event Action<NBException, string?>? OnProfileUpdateFailed;
    public static event Action<List<NBUser>, string?>? OnProfileSearchCompleted;
    public static event Action<NBException, string?>? OnProfileSearchFailed;
    /// <summary>
    /// The only event here with four values; the tag sits in slot 3 and not in slot 1 as in the
    /// others.
    /// </summary>
    public static event Action<NBUser, List<NBHistoryRecord>, long, string?>? OnHistoryRetrieved;
    public static event Action<NBException, string?>? OnHistoryRequestFailed;

    /// <summary>
    /// Handlers run on the calling thread in the order they subscribed. An exception from one stops
    /// the later ones and comes back to the raiser.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        // This comes before the switch, so the name is passed on even when it matches no case or a
        // handler throws.
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnProfileCreated": OnProfileCreated?.Invoke((NBUser)args[0]!, (string?)args[1]); break;
            case "OnProfileCreationFailed": OnProfileCreationFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnLoginSucceeded": OnLoginSucceeded?.Invoke((NBUser)args[0]!, (string?)args[1]); break;
            case "OnLoginFailed": OnLoginFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnLogoutSucceeded": OnLogoutSucceeded?.Invoke((NBUser)args[0]!, (string?)args[1]); break;
            case "OnLogoutFailed": OnLogoutFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnProfileRetrieved": OnProfileRetrieved?.Invoke((NBUser)args[0]!, (string?)args[1]); break;
            case "OnProfileRetrievalFailed": OnProfileRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnProfileUpdated": OnProfileUpdated?.Invoke((NBUser)args[0]!, (string?)args[1]); break;
            case "OnProfileUpdateFailed": OnProfileUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnProfileSearchCompleted": OnProfileSearchCompleted?.Invoke((List<NBUser>)args[0]!, (string?)args[1]); break;
            case "OnProfileSearchFailed": OnProfileSearchFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The third value must be a boxed long; a list's Count passed directly would be a
            // boxed int and throw InvalidCastException.
            case "OnHistoryRetrieved": OnHistoryRetrieved?.Invoke((NBUser)args[0]!, (List<NBHistoryRecord>)args[1]!, (long)args[2]!, (string?)args[3]); break;
            case "OnHistoryRequestFailed": OnHistoryRequestFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
