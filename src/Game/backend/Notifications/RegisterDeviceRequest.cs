namespace Qorvanguard.Game.Backend;

/// <summary>POST "notifications/push/{mode}/{id}/register" with "os" and "device_id" (the push token).</summary>
public sealed class RegisterDeviceRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly string os;
    public readonly string? device_id;

    public RegisterDeviceRequest(NBUser user, string os, string? device_id, string? TAG) : base(REQ_TYPE.HTTP_POST, "notifications/push/{0}/{1}/register", TAG)
    {
        this.user = user;
        this.os = os;
        this.device_id = device_id;
        AddField("os", os);
        AddField("device_id", device_id);
    }

    public override string GetURL() => "notifications/push/" + user.Path + "/register";

    public override bool ProcessResponse(string? output)
    {
        new RegisterDeviceResponse(this).Parse(output);
        return true;
    }
}

/// <summary>The registration's answer carries nothing but its outcome.</summary>
public sealed class RegisterDeviceResponse(RegisterDeviceRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Notifications.RaiseEvent, "OnDeviceRegistrationFailed")) return;
        Nimbrel.Events.Notifications.RaiseEvent("OnDeviceRegistrationSucceeded", request.TAG);
    }
}
