/*
 * Raises typed gift events from a name and loose arguments. RaiseEvent hands the name to EventLog,
 * picks the event in its switch and casts each argument by position, so the raiser must follow the
 * order of the event's parameters. Handlers run before RaiseEvent returns, and an exception from
 * one reaches the raiser and skips the handlers after it.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the gift requests: list, create, reply and send.</summary>
public static class Gifts
{
    public delegate void GiftReplyHandler(NBGiftRequest request, bool accept, List<NBGiftItem>? items, Dictionary<string, object?>? extra_info, string? TAG);

    public static event Action<List<NBGiftRequest>, string?>? OnListGiftsSuccess;
    public static event Action<NBException, string?>? OnListGiftsFailed;
    public static event Action<NBGiftRequest, Dictionary<string, object?>?, string?>? OnNewGiftRequestSuccess;
    public static event Action<NBException, string?>? OnNewGiftRequestFailed;
    public static event GiftReplyHandler? OnGiftReplySuccess;
    public static event Action<NBException, string?>? OnGiftReplyFailed;
    public static event Action<NBUser, List<Dictionary<string, object?>>, Dictionary<string, object?>?, string?>? OnSendGiftsSuccess;
    public static event Action<NBException, string?>? OnSendGiftsFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnListGiftsSuccess": OnListGiftsSuccess?.Invoke((List<NBGiftRequest>)args[0]!, (string?)args[1]); break;
            case "OnListGiftsFailed": OnListGiftsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // A null extra part must still be passed: (request, null, "t") puts the tag at
            // args[2], while (request, "t") puts it at args[1], where the dictionary cast throws.
            case "OnNewGiftRequestSuccess": OnNewGiftRequestSuccess?.Invoke((NBGiftRequest)args[0]!, (Dictionary<string, object?>?)args[1], (string?)args[2]); break;
            case "OnNewGiftRequestFailed": OnNewGiftRequestFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The accept flag must be a boxed bool, since unboxing null throws; null items or
            // extra_info pass through to the handlers.
            case "OnGiftReplySuccess": OnGiftReplySuccess?.Invoke((NBGiftRequest)args[0]!, (bool)args[1]!, (List<NBGiftItem>?)args[2], (Dictionary<string, object?>?)args[3], (string?)args[4]); break;
            case "OnGiftReplyFailed": OnGiftReplyFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnSendGiftsSuccess": OnSendGiftsSuccess?.Invoke((NBUser)args[0]!, (List<Dictionary<string, object?>>)args[1]!, (Dictionary<string, object?>?)args[2], (string?)args[3]); break;
            case "OnSendGiftsFailed": OnSendGiftsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
