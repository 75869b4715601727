/*
 * Hands opponent search results to typed static events: RaiseEvent logs the name, casts the
 * arguments by position and invokes the subscribers, ignoring unknown names.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the lobby's opponent searches.</summary>
public static class Lobby
{
    public static event Action<List<NBUser>, List<NBFriend>, string?>? OnOppnsFound;
    public static event Action<NBException, string?>? OnOppnSearchFailed;
    public static event Action<List<NBUser>, string?>? OnRandomOppnsFound;
    public static event Action<NBException, string?>? OnRandomOppnSearchFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // Users come first and friends second, each as its own list type, so exchanging them
            // throws InvalidCastException. The random search passes no friends and has its tag at
            // index 1.
            case "OnOppnsFound": OnOppnsFound?.Invoke((List<NBUser>)args[0]!, (List<NBFriend>)args[1]!, (string?)args[2]); break;
            case "OnOppnSearchFailed": OnOppnSearchFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnRandomOppnsFound": OnRandomOppnsFound?.Invoke((List<NBUser>)args[0]!, (string?)args[1]); break;
            case "OnRandomOppnSearchFailed": OnRandomOppnSearchFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
