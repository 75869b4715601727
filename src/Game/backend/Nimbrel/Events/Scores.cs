/*
 * Delivers profile-score outcomes to static subscribers by event name. RaiseEvent hands the name
 * to EventLog, then reads the array by position: user, scores and tag on success, exception and
 * tag on failure. A new outcome needs both an event and a case in the switch.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the profile-score update and fetch.</summary>
public static class Scores
{
    public static event Action<NBUser, NBProfileScores, string?>? OnProfileScoresUpdated;
    public static event Action<NBException, string?>? OnProfileScoreUpdateFailed;
    public static event Action<NBUser, NBProfileScores, string?>? OnProfileScoresRetrieved;
    public static event Action<NBException, string?>? OnProfileScoresRetrievalFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnProfileScoresUpdated": OnProfileScoresUpdated?.Invoke((NBUser)args[0]!, (NBProfileScores)args[1]!, (string?)args[2]); break;
            // Score is singular here, unlike in OnProfileScoresUpdated; a raiser that wrote
            // OnProfileScoresUpdateFailed would reach no handler.
            case "OnProfileScoreUpdateFailed": OnProfileScoreUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnProfileScoresRetrieved": OnProfileScoresRetrieved?.Invoke((NBUser)args[0]!, (NBProfileScores)args[1]!, (string?)args[2]); break;
            case "OnProfileScoresRetrievalFailed": OnProfileScoresRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
