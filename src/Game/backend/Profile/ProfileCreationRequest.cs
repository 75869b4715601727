namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "profile/{mode}/{id}/new" with one "attrib:{name}" field per attribute of the new user, and the device's key
/// for a user without a password.
/// </summary>
public sealed class ProfileCreationRequest : BaseRequest
{
    public readonly NBUser user;

    public ProfileCreationRequest(NBUser user, string? TAG) : base(REQ_TYPE.HTTP_POST, "profile/{0}/{1}/new", TAG)
    {
        this.user = user;
        foreach (var (name, value) in user.AllAttributes) AddField("attrib:" + name, value);
        if (!user.AllAttributes.Any(a => a.Key == "password") && (NBManager.NewAccountDeviceCredential ?? NBManager.DeviceCredential)?.Invoke() is { } device)
            AddField(LoginRequest.DeviceKeyField, device.Key);
    }

    public override string GetURL() => "profile/" + user.Path + "/new";

    public override bool ProcessResponse(string? output)
    {
        new ProfileCreationResponse(this).Parse(output);
        return true;
    }
}
