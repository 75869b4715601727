namespace Qorvanguard.Game.Backend;

/// <summary>The registration's answer carries nothing but its outcome.</summary>
public sealed class PushRegistrationResponse(PushRegistrationRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (PushRegistrationRequest)request;
        var (succeeded, failed) = r.register
            ? ("OnDeviceRegistrationSucceeded", "OnDeviceRegistrationFailed")
            : ("OnDeviceUnregistrationSucceeded", "OnDeviceUnregistrationFailed");
        if (!ParseOrFail(output, Nimbrel.Events.Notifications.RaiseEvent, failed)) return;
        Nimbrel.Events.Notifications.RaiseEvent(succeeded, r.TAG);
    }
}
