/*
 * Flattens a backend user's attributes, or a JSON text, into one login record and hands it on as a
 * KX_User or as JSON. Create(NBUser) makes an empty record and lets CopyFrom fill it; CopyFrom can
 * also run again on a live record, where absent attributes leave older values standing.
 * Create(string) and ToJson are a pair sharing key names, and ToDictionary is built on the same
 * JSON. The picture stays outside the JSON: LoadPicture gives the loader callbacks that read and
 * set pic, and CreateUser passes it on.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The identity card of one backend profile: names, the device and build that last used it, the linked social
/// accounts and the flags. Always rebuilt from the backend profile; never stored on the device.
/// </summary>
public sealed class KX_Login
{
    /// <summary>
    /// Written as "type" by ToJson and checked by Create(string), so changing it makes JSON written
    /// under the old value unreadable.
    /// </summary>
    public const string TypeName = "KX_Async.KX_Login";

    public string type = TypeName;
    public string? userName = "";
    public string? firstName, lastName;
    public string? name = "";
    public string? deviceID = "", device = "", kx_game_id = "", kx_device_id = "", kx_version = "", prev_kx_version = "";
    public string? roles = "";
    public bool IsBot, IsGuest, IsLocked, IsDeleted;
    public string? KX_ID = "", FB_ID = "", FB_Email = "", FB_PicUrl = "", GP_ID = "", GP_Email = "", GP_PicUrl = "";
    public Texture? pic;
    public string? Email = "";
    public KX_User? tempUser;

    /// <summary>
    /// The Facebook address wins when both accounts have one; the Google one is returned as it
    /// stands, so the result may be null or empty.
    /// </summary>
    public string? picUrl => !string.IsNullOrEmpty(FB_PicUrl) ? FB_PicUrl : GP_PicUrl;

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    public static KX_Login? Create(NBUser? user)
    {
        // CopyFrom has the same guard but returns silently; testing here gives the caller null
        // instead of a blank record.
        if (user == null || user.attribs.Count == 0) return null;
        var login = new KX_Login();
        login.CopyFrom(user);
        return login;
    }

    /// <summary>A record read from its JSON form (text fields only); null for empty text or text of another record.</summary>
    public static KX_Login? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        // An absent key keeps the field's initial value, while a present one takes whatever
        // RecordJson.Text gives.
        string? T(string k, string? fallback) => o.ContainsKey(k) ? RecordJson.Text(o, k) : fallback;
        var l = new KX_Login();
        l.userName = T("userName", l.userName); l.firstName = T("firstName", null); l.lastName = T("lastName", null); l.name = T("name", l.name);
        l.deviceID = T("deviceID", l.deviceID); l.device = T("device", l.device); l.kx_game_id = T("kx_game_id", l.kx_game_id);
        l.kx_device_id = T("kx_device_id", l.kx_device_id); l.kx_version = T("kx_version", l.kx_version);
        l.prev_kx_version = T("prev_kx_version", l.prev_kx_version); l.roles = T("roles", l.roles); l.KX_ID = T("KX_ID", l.KX_ID);
        l.FB_ID = T("FB_ID", l.FB_ID); l.FB_Email = T("FB_Email", l.FB_Email); l.FB_PicUrl = T("FB_PicUrl", l.FB_PicUrl);
        l.GP_ID = T("GP_ID", l.GP_ID); l.GP_Email = T("GP_Email", l.GP_Email); l.GP_PicUrl = T("GP_PicUrl", l.GP_PicUrl); l.Email = T("Email", l.Email);
        RecordJson.TryBool(o, "IsBot", out l.IsBot);
        RecordJson.TryBool(o, "IsGuest", out l.IsGuest);
        RecordJson.TryBool(o, "IsLocked", out l.IsLocked);
        RecordJson.TryBool(o, "IsDeleted", out l.IsDeleted);
        return l;
    }

    /// <summary>Fills the record from a backend user in the fixed order; fields whose attributes are absent keep their values.</summary>
    public void CopyFrom(NBUser? user)
    {
        if (user == null || user.attribs.Count == 0) return;
        // A present attribute with a null value reads as "" and so clears its field; only an
        // absent key leaves the field untouched.
        bool Has(string key, out string value)
        {
            bool has = user.attribs.TryGetValue(key, out var v);
            value = v ?? "";
            return has;
        }
        if (Has("username", out var s)) userName = s;
        if (Has("email", out s)) Email = s;
        if (Has("deviceid", out s)) deviceID = s;
        if (Has("fbid", out s)) FB_ID = s;
        if (Has("googleid", out s)) GP_ID = s;
        if (Has("device", out s)) device = s;
        if (Has("kx_game_id", out s)) kx_game_id = s;
        if (Has("kx_device_id", out s)) kx_device_id = s;
        if (Has("kx_version", out s)) kx_version = s;
        if (Has("first_name", out s)) firstName = s;
        if (Has("last_name", out s)) lastName = s;
        if (Has("roles", out s)) roles = s;
        // Blank roles leave IsGuest as it was. The search is case-sensitive and matches inside the
        // text: "x,Guest" hits, "guest" does not.
        if (!string.IsNullOrEmpty(roles)) IsGuest = roles.Contains(nameof(KX_AsyncMultiplayer.KX_Role_Type.Guest), StringComparison.Ordinal);
        // Unlike the attribute fields, these three flags are overwritten by every copy, with null
        // read as false.
        IsBot = user.is_bot ?? false;
        IsDeleted = user.deleted ?? false;
        IsLocked = user.locked ?? false;
        name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, Email);
        if (Has("picture_url", out s))
        {
            if (!string.IsNullOrEmpty(GP_ID)) GP_PicUrl = s;
            if (!string.IsNullOrEmpty(FB_ID)) FB_PicUrl = s;
        }
        // Runs after "deviceid", so "device_id" wins when both are present.
        if (Has("device_id", out s)) deviceID = s;
        // Must stay ahead of the "FB_PicUrl" and "GP_PicUrl" lookups below, which have the last
        // word on the address.
        if (!string.IsNullOrEmpty(GP_ID)) GP_PicUrl = user.picture_url ?? "";
        if (!string.IsNullOrEmpty(FB_ID)) FB_PicUrl = user.picture_url ?? "";
        pic = user.picture;
        // Only a fallback: with "fbid" 12 and "FB_ID" 34 the record keeps 12, and an id held from
        // an earlier copy blocks it too. "GP_ID" and "Email" work the same way.
        if (string.IsNullOrEmpty(FB_ID) && Has("FB_ID", out s)) FB_ID = s;
        if (Has("FB_Email", out s)) FB_Email = s;
        if (Has("FB_PicUrl", out s)) FB_PicUrl = s;
        if (Has("KX_ID", out s)) KX_ID = s;
        if (string.IsNullOrEmpty(GP_ID) && Has("GP_ID", out s)) GP_ID = s;
        if (Has("GP_Email", out s)) GP_Email = s;
        if (Has("GP_PicUrl", out s)) GP_PicUrl = s;
        if (string.IsNullOrEmpty(Email) && Has("Email", out s)) Email = s;
    }

    /// <summary>The user copy of the record: one object, refreshed in place by each call.</summary>
    public KX_User CreateUser()
    {
        var u = tempUser ??= new KX_User();
        u.userName = userName;
        u.roles = roles;
        u.firstName = firstName ?? "";
        u.lastName = lastName ?? "";
        // Worked out afresh rather than taken from the name field, so edits to the name parts
        // since the last CopyFrom show up.
        u.name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, Email);
        u.bIsGuest = IsGuest;
        u.bIsBot = IsBot;
        u.picUrl = picUrl ?? "";
        u.SetPic(GetPic());
        return u;
    }

    /// <summary>Holds the picture; the one held before is destroyed unless the picture cache still shares it.</summary>
    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public void LoadPicture(bool forced = false) =>
        PictureLoader.Load(forced, userName, picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    public void OnPicSuccess(object? loaded)
    {
        // Null or anything that is not a Texture leaves the held picture in place.
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    /// <summary>
    /// The keys must match those in Create(string): a field added on one side only is lost in a
    /// round trip. pic and tempUser are left out.
    /// </summary>
    public string ToJson() => RecordJson.Write(w =>
    {
        foreach (var (k, v) in new[] { ("type", type), ("userName", userName), ("firstName", firstName), ("lastName", lastName), ("name", name),
                     ("deviceID", deviceID), ("device", device), ("kx_game_id", kx_game_id), ("kx_device_id", kx_device_id),
                     ("kx_version", kx_version), ("prev_kx_version", prev_kx_version), ("roles", roles) })
            RecordJson.WriteText(w, k, v);
        w.WriteBoolean("IsBot", IsBot);
        w.WriteBoolean("IsGuest", IsGuest);
        w.WriteBoolean("IsLocked", IsLocked);
        w.WriteBoolean("IsDeleted", IsDeleted);
        foreach (var (k, v) in new[] { ("KX_ID", KX_ID), ("FB_ID", FB_ID), ("FB_Email", FB_Email), ("FB_PicUrl", FB_PicUrl), ("GP_ID", GP_ID),
                     ("GP_Email", GP_Email), ("GP_PicUrl", GP_PicUrl), ("Email", Email) })
            RecordJson.WriteText(w, k, v);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}
