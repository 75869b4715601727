using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The login facts of a profile: its names, device identity and social links.</summary>
public sealed class KX_Login
{
    public string? userName, name, firstName, lastName, email, picUrl;
    public string? deviceID, device, kx_game_id, kx_device_id, kx_version, prev_kx_version;
    public string? FB_ID, FB_Email, GP_ID;
    public bool bIsDeleted;

    /// <summary>A record copied from the user; none when the user or its attributes are missing.</summary>
    public static KX_Login? Create(NBUser? user)
    {
        if (user == null || user.attribs.Count == 0) return null;
        var login = new KX_Login();
        login.CopyFrom(user);
        return login;
    }

    public void CopyFrom(NBUser? user)
    {
        if (user == null) return;
        string? A(string key) => user.attribs.TryGetValue(key, out var v) ? v : null;
        userName = A("username") ?? userName;
        name = A("name") ?? name;
        firstName = A("first_name") ?? firstName;
        lastName = A("last_name") ?? lastName;
        email = A("email") ?? email;
        picUrl = user.picture_url ?? picUrl;
        deviceID = A("device_id") ?? deviceID;
        device = A("device") ?? device;
        kx_game_id = A("kx_game_id") ?? kx_game_id;
        kx_device_id = A("kx_device_id") ?? kx_device_id;
        kx_version = A("kx_version") ?? kx_version;
        FB_ID = A("fbid") ?? A("FB_ID") ?? FB_ID;
        FB_Email = A("FB_Email") ?? FB_Email;
        GP_ID = A("googleid") ?? A("GP_ID") ?? GP_ID;
        bIsDeleted = user.deleted == true;
    }

    // Pictures are not downloaded yet: the record keeps the address only.
    public void LoadPicture() { }

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, string?>
    {
        ["userName"] = userName, ["name"] = name, ["deviceID"] = deviceID, ["device"] = device,
        ["kx_game_id"] = kx_game_id, ["kx_device_id"] = kx_device_id, ["kx_version"] = kx_version,
    });
}
