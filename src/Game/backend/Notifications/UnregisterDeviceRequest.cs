namespace Qorvanguard.Game.Backend;

/// <summary>POST "notifications/push/{mode}/{id}/unregister" with "os".</summary>
public sealed class UnregisterDeviceRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly string os;

    public UnregisterDeviceRequest(NBUser user, string os, string? TAG) : base(REQ_TYPE.HTTP_POST, "notifications/push/{0}/{1}/unregister", TAG)
    {
        this.user = user;
        this.os = os;
        AddField("os", os);
    }

    public override string GetURL() => "notifications/push/" + user.Path + "/unregister";

    public override bool ProcessResponse(string? output)
    {
        new UnregisterDeviceResponse(this).Parse(output);
        return true;
    }
}

public sealed class UnregisterDeviceResponse(UnregisterDeviceRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Notifications.RaiseEvent, "OnDeviceUnregistrationFailed")) return;
        Nimbrel.Events.Notifications.RaiseEvent("OnDeviceUnregistrationSucceeded", request.TAG);
    }
}
