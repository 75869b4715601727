namespace Qorvanguard.Game.Backend;

/// <summary>A post's payload is not read: the answer is its outcome.</summary>
public sealed class PostNotificationResponse(PostNotificationRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Notifications.RaiseEvent, "OnPostNotificationFailed")) return;
        Nimbrel.Events.Notifications.RaiseEvent("OnPostNotificationSuccess", request.TAG);
    }
}
