/*
 * Turns an event name and loose arguments into typed static events, in one hub for activity feeds
 * and posts and in another for invitations. Each hub's RaiseEvent matches the name in a switch,
 * casts the arguments by position and runs the handlers before it returns. The hubs share no event
 * names, so an invitation name given to ActivityFeed raises nothing.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the activity feeds and of posting an activity.</summary>
public static class ActivityFeed
{
    public static event Action<List<NBActivityRecord>, string?>? OnAppActivityFeedRetrieved;
    public static event Action<NBException, string?>? OnAppActivityFeedFailed;
    public static event Action<List<NBActivityRecord>, string?>? OnUserActivityInboxRetrieved;
    public static event Action<NBException, string?>? OnUserActivityInboxRetrievalFailed;
    public static event Action<List<NBActivityRecord>, string?>? OnUserActivityOutboxRetrieved;
    public static event Action<NBException, string?>? OnUserActivityOutboxRetrievalFailed;
    public static event Action<string?>? OnActivityPostSucceeded;
    public static event Action<NBException, string?>? OnActivityPostFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // The cast needs a List<NBActivityRecord> itself: an array or a list of another
            // element type throws InvalidCastException. The "!" only quiets the compiler, so a
            // null list would reach the handlers.
            case "OnAppActivityFeedRetrieved": OnAppActivityFeedRetrieved?.Invoke((List<NBActivityRecord>)args[0]!, (string?)args[1]); break;
            case "OnAppActivityFeedFailed": OnAppActivityFeedFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserActivityInboxRetrieved": OnUserActivityInboxRetrieved?.Invoke((List<NBActivityRecord>)args[0]!, (string?)args[1]); break;
            case "OnUserActivityInboxRetrievalFailed": OnUserActivityInboxRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserActivityOutboxRetrieved": OnUserActivityOutboxRetrieved?.Invoke((List<NBActivityRecord>)args[0]!, (string?)args[1]); break;
            case "OnUserActivityOutboxRetrievalFailed": OnUserActivityOutboxRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The tag is the sole argument here, hence index 0. A string variable holding null
            // arrives wrapped in a one-element array, but a bare null literal would become args
            // itself, and args[0] would then throw once a handler is attached.
            case "OnActivityPostSucceeded": OnActivityPostSucceeded?.Invoke((string?)args[0]); break;
            case "OnActivityPostFailed": OnActivityPostFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}

/// <summary>Outcomes of invitations; the line before each raise is always logged.</summary>
public static class Invites
{
    public static event Action<List<Dictionary<string, string>>, List<Dictionary<string, string>>, List<Dictionary<string, string>>, string?>? OnInviteUsersSuccess;
    public static event Action<NBException, string?>? OnInviteUsersFailed;
    public static event Action<NBUser, string, string?>? OnInviteTrackbackSuccess;
    public static event Action<NBException, string?>? OnInviteTrackbackFailed;

    /// <summary>
    /// Names match by exact, case-sensitive text; a null or unknown name is logged and then falls
    /// through the switch without an exception.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        Engine.EngineLog.Info("RaiseEvent: raising " + event_name);
        switch (event_name)
        {
            // The three lists have the same type, so neither the compiler nor the casts notice a
            // swapped order; handlers get them just as the raiser placed them.
            case "OnInviteUsersSuccess": OnInviteUsersSuccess?.Invoke((List<Dictionary<string, string>>)args[0]!, (List<Dictionary<string, string>>)args[1]!, (List<Dictionary<string, string>>)args[2]!, (string?)args[3]); break;
            case "OnInviteUsersFailed": OnInviteUsersFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnInviteTrackbackSuccess": OnInviteTrackbackSuccess?.Invoke((NBUser)args[0]!, (string)args[1]!, (string?)args[2]); break;
            case "OnInviteTrackbackFailed": OnInviteTrackbackFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
