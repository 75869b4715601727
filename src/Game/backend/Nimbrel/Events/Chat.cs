/*
 * Raises the two chat join events by name, casting the loose arguments to the types their handlers
 * expect.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the chat join: the connection data, or the backend's error.</summary>
public static class Chat
{
    public static event Action<ChatConnectionInfo, string?>? OnChatJoinSuccess;
    public static event Action<NBException, string?>? OnChatJoinFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnChatJoinSuccess": OnChatJoinSuccess?.Invoke((ChatConnectionInfo)args[0]!, (string?)args[1]); break;
            case "OnChatJoinFailed": OnChatJoinFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }

    /// <summary>
    /// Only the declaring class can assign null to an event; this drops the handlers that static
    /// events would otherwise carry from one test into the next.
    /// </summary>
    internal static void ResetForTests()
    {
        OnChatJoinSuccess = null;
        OnChatJoinFailed = null;
    }
}
