/*
 * Passes cloud-state results to static typed events picked by name. RaiseEvent reads four slots
 * for a success (user, string, payload, tag) and two for a failure (exception, tag). The retrieved
 * and updated events share one signature, so the casts cannot reveal a raiser that used the wrong
 * one of those two names.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the cloud-state fetch, write and key listing; the version is the one asked for.</summary>
public static class Storage
{
    public static event Action<NBUser, string, NBAppState, string?>? OnStateRetrieved;
    public static event Action<NBException, string?>? OnStateRetrievalFailed;
    public static event Action<NBUser, string, NBAppState, string?>? OnStateUpdated;
    public static event Action<NBException, string?>? OnStateUpdateFailed;
    public static event Action<NBUser, string, List<string>?, string?>? OnStateKeysRetrieved;
    public static event Action<NBException, string?>? OnStateKeyRetrievalFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnStateRetrieved": OnStateRetrieved?.Invoke((NBUser)args[0]!, (string)args[1]!, (NBAppState)args[2]!, (string?)args[3]); break;
            case "OnStateRetrievalFailed": OnStateRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnStateUpdated": OnStateUpdated?.Invoke((NBUser)args[0]!, (string)args[1]!, (NBAppState)args[2]!, (string?)args[3]); break;
            case "OnStateUpdateFailed": OnStateUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The key list is the one payload here that may be null, so handlers must treat null
            // apart from an empty list.
            case "OnStateKeysRetrieved": OnStateKeysRetrieved?.Invoke((NBUser)args[0]!, (string)args[1]!, (List<string>?)args[2], (string?)args[3]); break;
            // Key is singular in this name but plural in the success name, and the switch compares
            // exact text.
            case "OnStateKeyRetrievalFailed": OnStateKeyRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
