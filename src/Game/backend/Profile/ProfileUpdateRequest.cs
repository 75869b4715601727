namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "profile/{mode}/{id}" with one "attrib:{name}" field per attribute changed since the last update, and the
/// device's key and install id with a blanked device id.
/// </summary>
public sealed class ProfileUpdateRequest : BaseRequest
{
    public readonly NBUser user;
    /// <summary>What was sent, so attributes changed again while the request ran stay marked as changed.</summary>
    public readonly List<KeyValuePair<string, string?>> sent;

    public ProfileUpdateRequest(NBUser user, string? TAG) : base(REQ_TYPE.HTTP_POST, "profile/{0}/{1}", TAG)
    {
        this.user = user;
        sent = [.. user.changed_attribs];
        foreach (var (name, value) in sent) AddField("attrib:" + name, value);
        // Blanking a device id may be this device leaving another of its profiles: only its key and install id let
        // the server allow that on an account other than the caller's.
        if (sent.Any(a => a.Key == "device_id" && string.IsNullOrEmpty(a.Value)) && NBManager.DeviceCredential?.Invoke() is { } device)
        {
            AddField(LoginRequest.DeviceKeyField, device.Key);
            AddField("device_id", device.DeviceId);
        }
    }

    public override string GetURL() => "profile/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new ProfileUpdateResponse(this).Parse(output);
        return true;
    }
}
