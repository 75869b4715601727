/*
 * Delivers league results to subscribers of typed static events, picked by the name given to
 * RaiseEvent. The name is logged first, then the matching case casts the arguments and calls the
 * handlers on the caller's thread. Handlers must be attached before the raise, since a result
 * without a subscriber is dropped.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the league lists, details and joins.</summary>
public static class Leagues
{
    public static event Action<List<NBLeague>, string?>? OnRunningLeaguesRetrieved;
    public static event Action<NBException, string?>? OnRunningLeaguesRequestFailed;
    /// <summary>
    /// Has the same parameter types as OnRunningLeaguesRetrieved, so a raise under the wrong name
    /// would not fail.
    /// </summary>
    public static event Action<List<NBLeague>, string?>? OnFutureLeaguesRetrieved;
    public static event Action<NBException, string?>? OnFutureLeaguesRequestFailed;
    public static event Action<NBLeague, string?>? OnLeagueDetailsRetrieved;
    public static event Action<NBException, string?>? OnLeagueDetailsRetrievalFailed;
    public static event Action<NBLeague, NBLeagueSegmentInfo?, string?>? OnLeagueJoined;
    public static event Action<NBException, string?>? OnLeagueJoinFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnRunningLeaguesRetrieved": OnRunningLeaguesRetrieved?.Invoke((List<NBLeague>)args[0]!, (string?)args[1]); break;
            case "OnRunningLeaguesRequestFailed": OnRunningLeaguesRequestFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnFutureLeaguesRetrieved": OnFutureLeaguesRetrieved?.Invoke((List<NBLeague>)args[0]!, (string?)args[1]); break;
            case "OnFutureLeaguesRequestFailed": OnFutureLeaguesRequestFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnLeagueDetailsRetrieved": OnLeagueDetailsRetrieved?.Invoke((NBLeague)args[0]!, (string?)args[1]); break;
            case "OnLeagueDetailsRetrievalFailed": OnLeagueDetailsRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The segment info may be null even though the join succeeded, so handlers must test
            // it. It still takes up index 1: leaving it out would put the tag there and break the
            // cast.
            case "OnLeagueJoined": OnLeagueJoined?.Invoke((NBLeague)args[0]!, (NBLeagueSegmentInfo?)args[1], (string?)args[2]); break;
            case "OnLeagueJoinFailed": OnLeagueJoinFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
