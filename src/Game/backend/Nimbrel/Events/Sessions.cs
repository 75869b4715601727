/*
 * Routes session outcomes, from creation and turns to challenges and completed sessions, from a
 * string name to a typed static event. RaiseEvent reads the array slot by slot, and the layout
 * differs between cases: joining and leaving carry only the tag, failures carry an exception and
 * the tag, and a completed session carries five values. ResetForTests drops the subscribers, which
 * would otherwise outlive a test because the events are static.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the session calls; the game uses the completed session of a versus fight.</summary>
public static class Sessions
{
    public static event Action<NBUser, string, NBSession, string?>? OnNewSessionCreated;
    public static event Action<NBException, string?>? OnNewSessionFailed;
    public static event Action<NBSession, string?>? OnSessionAttribsUpdated;
    public static event Action<NBException, string?>? OnSessionAttribsUpdateFailed;
    /// <summary>
    /// No session is handed over, so a listener can tell one join from another only by the tag.
    /// </summary>
    public static event Action<string?>? OnSessionJoined;
    public static event Action<NBException, string?>? OnSessionJoinFailed;
    public static event Action<string?>? OnSessionLeft;
    public static event Action<NBException, string?>? OnSessionLeaveFailed;
    /// <summary>
    /// The user and the dictionary may both be null, so a handler must check them before reading.
    /// </summary>
    public static event Action<string, NBUser?, Dictionary<string, string>?, string?>? OnUserActionSubmitted;
    public static event Action<NBException, string?>? OnUserActionFailed;
    public static event Action<NBSession, NBUser, string?>? OnSwitchTurnSuccess;
    public static event Action<NBException, string?>? OnSwitchTurnFailed;
    public static event Action<NBSession, string?>? OnSessionClosed;
    public static event Action<NBException, string?>? OnSessionCloseFailed;
    /// <summary>
    /// One event reports the whole batch. Arriving here does not by itself rule out entries in the
    /// exception dictionary, so a handler should look at both collections.
    /// </summary>
    public static event Action<List<string>, Dictionary<string, NBException>, string?>? OnBulkSessionsClosed;
    public static event Action<NBException, string?>? OnBulkSessionsCloseFailed;
    public static event Action<NBSession, NBUser, string?>? OnNewChallengeSent;
    public static event Action<NBException, string?>? OnNewChallengeFailed;
    public static event Action<NBSession, NBUser, object?, string?>? OnChallengeReplied;
    public static event Action<NBException, string?>? OnChallengeReplyFailed;
    public static event Action<NBSession, NBUser, SessionResult, bool, string?>? OnNewCompletedSessionSent;
    public static event Action<NBException, string?>? OnNewCompletedSessionFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // The order is user, string, session, tag. With only three values passed, args[3]
            // throws IndexOutOfRangeException as soon as a handler is attached.
            case "OnNewSessionCreated": OnNewSessionCreated?.Invoke((NBUser)args[0]!, (string)args[1]!, (NBSession)args[2]!, (string?)args[3]); break;
            case "OnNewSessionFailed": OnNewSessionFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnSessionAttribsUpdated": OnSessionAttribsUpdated?.Invoke((NBSession)args[0]!, (string?)args[1]); break;
            case "OnSessionAttribsUpdateFailed": OnSessionAttribsUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The tag is the sole argument, in slot 0. A null held in a string variable arrives as
            // a one-element array, but a bare null literal becomes the array itself, and indexing
            // it throws when someone listens.
            case "OnSessionJoined": OnSessionJoined?.Invoke((string?)args[0]); break;
            case "OnSessionJoinFailed": OnSessionJoinFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnSessionLeft": OnSessionLeft?.Invoke((string?)args[0]); break;
            case "OnSessionLeaveFailed": OnSessionLeaveFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserActionSubmitted": OnUserActionSubmitted?.Invoke((string)args[0]!, (NBUser?)args[1], (Dictionary<string, string>?)args[2], (string?)args[3]); break;
            case "OnUserActionFailed": OnUserActionFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnSwitchTurnSuccess": OnSwitchTurnSuccess?.Invoke((NBSession)args[0]!, (NBUser)args[1]!, (string?)args[2]); break;
            case "OnSwitchTurnFailed": OnSwitchTurnFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnSessionClosed": OnSessionClosed?.Invoke((NBSession)args[0]!, (string?)args[1]); break;
            case "OnSessionCloseFailed": OnSessionCloseFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnBulkSessionsClosed": OnBulkSessionsClosed?.Invoke((List<string>)args[0]!, (Dictionary<string, NBException>)args[1]!, (string?)args[2]); break;
            case "OnBulkSessionsCloseFailed": OnBulkSessionsCloseFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnNewChallengeSent": OnNewChallengeSent?.Invoke((NBSession)args[0]!, (NBUser)args[1]!, (string?)args[2]); break;
            case "OnNewChallengeFailed": OnNewChallengeFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The third value is passed on without a cast, so any type or null gets through and
            // the handler must test it; the slots around it throw InvalidCastException on a wrong
            // type.
            case "OnChallengeReplied": OnChallengeReplied?.Invoke((NBSession)args[0]!, (NBUser)args[1]!, args[2], (string?)args[3]); break;
            case "OnChallengeReplyFailed": OnChallengeReplyFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The bool is unboxed, so slot 3 must hold a real bool: null throws
            // NullReferenceException. A reference cast such as the one on slot 0 lets null through
            // to the handler, since the exclamation mark only quiets the compiler.
            case "OnNewCompletedSessionSent": OnNewCompletedSessionSent?.Invoke((NBSession)args[0]!, (NBUser)args[1]!, (SessionResult)args[2]!, (bool)args[3]!, (string?)args[4]); break;
            case "OnNewCompletedSessionFailed": OnNewCompletedSessionFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }

    /// <summary>
    /// Assigning null detaches all handlers of an event at once, which C# allows only inside the
    /// declaring class. The list is kept by hand: an event added above but not here would carry its
    /// handlers from one test into the next.
    /// </summary>
    internal static void ResetForTests()
    {
        OnNewSessionCreated = null; OnNewSessionFailed = null; OnSessionAttribsUpdated = null; OnSessionAttribsUpdateFailed = null;
        OnSessionJoined = null; OnSessionJoinFailed = null; OnSessionLeft = null; OnSessionLeaveFailed = null;
        OnUserActionSubmitted = null; OnUserActionFailed = null; OnSwitchTurnSuccess = null; OnSwitchTurnFailed = null;
        OnSessionClosed = null; OnSessionCloseFailed = null; OnBulkSessionsClosed = null; OnBulkSessionsCloseFailed = null;
        OnNewChallengeSent = null; OnNewChallengeFailed = null; OnChallengeReplied = null; OnChallengeReplyFailed = null;
        OnNewCompletedSessionSent = null; OnNewCompletedSessionFailed = null;
    }
}
