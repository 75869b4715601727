namespace Qorvanguard.Game.Backend;

/// <summary>{"notifications":{"count","msgs"}}: every message becomes an <see cref="NBNotificationMessage"/>; a count of 0 an empty list.</summary>
public sealed class NotificationResponse(NotificationRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (NotificationRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Notifications.RaiseEvent, "OnNotificationReqFailed")) return;
        if (raw_data!.Map("notifications") is not { } box || !box.TryWhole("count", out var count))
        {
            RaiseInvalid(Nimbrel.Events.Notifications.RaiseEvent, "OnNotificationReqFailed");
            return;
        }
        var list = new List<NBNotificationMessage>();
        // The service's count is a 32-bit number: only its low 32 bits, as a signed count, say whether to read.
        // Every entry is a message: a null one becomes a message of no type (an empty object), so the batch keeps
        // the service's count; an entry of another kind carries nothing to read and is left out.
        if (unchecked((int)count) > 0)
            foreach (var item in box.List("msgs") ?? [])
                if (item is Dictionary<string, object?> m) list.Add(new NBNotificationMessage(r.user, m));
                else if (item is null) list.Add(new NBNotificationMessage(r.user, new Dictionary<string, object?>(StringComparer.Ordinal)));
        Nimbrel.Internal.Modules.Notifications.Manager.Acknowledge(list);
        Nimbrel.Events.Notifications.RaiseEvent("OnNotificationMsgsReceived", list, r.TAG);
    }
}
