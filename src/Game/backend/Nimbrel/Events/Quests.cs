/*
 * Turns an event name and a loose argument array into a typed quest event. RaiseEvent passes the
 * name to EventLog, picks the matching case and casts the arguments by position, so a raiser and
 * an event's signature are matched only at run time. The events are static, so a subscriber stays
 * referenced until it unsubscribes.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the quest requests; every event carries the caller's tag last.</summary>
public static class Quests
{
    public static event Action<List<NBQuest>, string?>? OnQuestsListRetrieved;
    public static event Action<NBException, string?>? OnQuestsListFailed;
    public static event Action<List<NBUserQuestProgress>, string?>? OnUserQuestsListRetrieved;
    public static event Action<NBException, string?>? OnUserQuestsListFailed;
    public static event Action<NBUserQuestProgress, string?>? OnUserQuestStatusUpdated;
    public static event Action<NBException, string?>? OnUserQuestStatusUpdateFailed;
    public static event Action<NBUserQuestProgress, string?>? OnUserQuestProgressUpdated;
    public static event Action<NBException, string?>? OnUserQuestProgressUpdateFailed;

    /// <summary>
    /// The match is exact and case-sensitive: a null or unknown name reaches EventLog and then
    /// falls through the switch without an exception.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // The casts sit inside the null-conditional call, so they are not evaluated while
            // nobody listens. A payload of the wrong type throws only once a handler is attached.
            case "OnQuestsListRetrieved": OnQuestsListRetrieved?.Invoke((List<NBQuest>)args[0]!, (string?)args[1]); break;
            case "OnQuestsListFailed": OnQuestsListFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserQuestsListRetrieved": OnUserQuestsListRetrieved?.Invoke((List<NBUserQuestProgress>)args[0]!, (string?)args[1]); break;
            case "OnUserQuestsListFailed": OnUserQuestsListFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserQuestStatusUpdated": OnUserQuestStatusUpdated?.Invoke((NBUserQuestProgress)args[0]!, (string?)args[1]); break;
            case "OnUserQuestStatusUpdateFailed": OnUserQuestStatusUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserQuestProgressUpdated": OnUserQuestProgressUpdated?.Invoke((NBUserQuestProgress)args[0]!, (string?)args[1]); break;
            case "OnUserQuestProgressUpdateFailed": OnUserQuestProgressUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
