namespace Qorvanguard.Game.Backend;

/// <summary>POST "notifications/push/{mode}/{id}/register" (with "os" and "device_id", the token) or ".../unregister" (with "os").</summary>
public sealed class PushRegistrationRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly bool register;

    public PushRegistrationRequest(NBUser user, string? deviceToken, bool register, string? TAG)
        : base(REQ_TYPE.HTTP_POST, "notifications/push/{0}/{1}/" + (register ? "register" : "unregister"), TAG)
    {
        this.user = user;
        this.register = register;
        AddField("os", NBManager.platformToString(NBManager.instance!.runtimePlatform));
        if (register) AddField("device_id", deviceToken);
    }

    public override string GetURL() => "notifications/push/" + user.Path + "/" + (register ? "register" : "unregister");

    public override bool ProcessResponse(string? output)
    {
        new PushRegistrationResponse(this).Parse(output);
        return true;
    }
}
