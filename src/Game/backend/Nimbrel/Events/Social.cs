/*
 * Hands the results of social requests to static typed events, chosen by name in RaiseEvent. Most
 * names equal the event they raise, but the friend page has two names for success and two for
 * failure, each pair ending in one event. A token update or a request reply that succeeds carries
 * only the tag, so slot 0 holds the tag there and not a payload.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>
/// Outcomes of the social module: the access-token update, friend pages, friend requests and unfriending. The
/// friend page is raised as "OnSocialGraphRetrieved"/"OnSocialGraphRetrievalFailed"; its own names are kept as
/// aliases, so a listener reached by either name hears it.
/// </summary>
public static class Social
{
    public static event Action<string?>? OnTokenUpdateSuccess;
    public static event Action<NBException, string?>? OnTokenUpdateFailed;
    public static event Action<List<NBFriend>, string?>? OnFriendListRetrieved;
    public static event Action<NBException, string?>? OnFriendListRetrievalFailed;
    public static event Action<long, string?>? OnFriendRequestsSent;
    public static event Action<NBException, string?>? OnFriendRequestSendFailed;
    public static event Action<List<NBFriendRequest>, string?>? OnFriendRequestsRetrieved;
    public static event Action<NBException, string?>? OnFriendRequestRetrievalFailed;
    public static event Action<string?>? OnFriendRequestReplied;
    public static event Action<NBException, string?>? OnFriendRequestReplyFailed;
    /// <summary>
    /// Both users have the same type, so swapped arguments would pass the casts unnoticed; raiser
    /// and handlers must agree on the order.
    /// </summary>
    public static event Action<NBUser, NBUser, string?>? OnUnfriendCompleted;
    public static event Action<NBException, string?>? OnUnfriendFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnTokenUpdateSuccess": OnTokenUpdateSuccess?.Invoke((string?)args[0]); break;
            case "OnTokenUpdateFailed": OnTokenUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // Both names lead to the same handlers, so raising the two of them for one page would
            // deliver it twice.
            case "OnSocialGraphRetrieved" or "OnFriendListRetrieved": OnFriendListRetrieved?.Invoke((List<NBFriend>)args[0]!, (string?)args[1]); break;
            case "OnSocialGraphRetrievalFailed" or "OnFriendListRetrievalFailed": OnFriendListRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // Unboxing needs an exact long: a boxed int 3 throws InvalidCastException, while 3L
            // passes.
            case "OnFriendRequestsSent": OnFriendRequestsSent?.Invoke((long)args[0]!, (string?)args[1]); break;
            case "OnFriendRequestSendFailed": OnFriendRequestSendFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnFriendRequestsRetrieved": OnFriendRequestsRetrieved?.Invoke((List<NBFriendRequest>)args[0]!, (string?)args[1]); break;
            case "OnFriendRequestRetrievalFailed": OnFriendRequestRetrievalFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnFriendRequestReplied": OnFriendRequestReplied?.Invoke((string?)args[0]); break;
            case "OnFriendRequestReplyFailed": OnFriendRequestReplyFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUnfriendCompleted": OnUnfriendCompleted?.Invoke((NBUser)args[0]!, (NBUser)args[1]!, (string?)args[2]); break;
            case "OnUnfriendFailed": OnUnfriendFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
