namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "profile/{mode}/{id}/login", with "password" when one is given, else the device's key and install id; a
/// profile fetch follows an accepted login.
/// </summary>
public sealed class LoginRequest : BaseRequest
{
    public const string DeviceKeyField = "device_key";

    public readonly NBUser user;

    public LoginRequest(NBUser user, string? password, string? TAG) : base(REQ_TYPE.HTTP_POST, "profile/{0}/{1}/login", TAG)
    {
        this.user = user;
        if (!string.IsNullOrEmpty(password)) AddField("password", Nimbrel.Utils.EncodePassword(password));
        else if (NBManager.DeviceCredential?.Invoke() is { } device)
        {
            AddField(DeviceKeyField, device.Key);
            AddField("device_id", device.DeviceId);
        }
    }

    public override string GetURL() => "profile/" + user.Path + "/login";

    public override bool ProcessResponse(string? output)
    {
        new LoginResponse(this).Parse(output);
        return true;
    }
}
