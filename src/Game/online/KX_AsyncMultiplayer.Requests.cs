using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Online;

/// <summary>The login and profile requests in their full form: account creation with its ordered attributes, profile searches, device id and profile fetches.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    static Dictionary<string, object?>? profileData;
    static readonly string[] SearchExtraFields = ["device_id", "kx_device_id", "device", "kx_version", "name", "display_name"];

    /// <summary>The profile data of the last account creation that had any; dropped at logout.</summary>
    public static Dictionary<string, object?>? ProfileData => profileData;

    /// <summary>An attribute list in which a later value of a name replaces the earlier one in its place.</summary>
    sealed class OrderedAttributes : List<KeyValuePair<string, string?>>
    {
        public void Set(string name, string? value)
        {
            int i = FindIndex(a => a.Key == name);
            if (i >= 0) this[i] = new(name, value);
            else Add(new(name, value));
        }
    }

    /// <summary>The attributes a new account is created with, in the order they are sent.</summary>
    internal static List<KeyValuePair<string, string?>> CreateLoginAttributes(Dictionary<string, object?>? data, KX_GameData? gameData, string? customData,
        string? extras, IList<string>? roles)
    {
        var a = new OrderedAttributes();
        if (data is { Count: > 0 })
        {
            string? T(string key) => data.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : null;
            void From(string name, string key) { if (T(key) is { } v) a.Set(name, v); }
            From("first_name", "firstName");
            From("last_name", "lastName");
            From("email", "email");
            a.Set("device_id", DeviceID);
            a.Set("device", Device);
            a.Set("kx_game_id", KX_ServerLayer.gameID);
            a.Set("kx_device_id", KX_ServerLayer.deviceID);
            a.Set("kx_version", KX_ServerLayer.version);
            From("KX_ID", "KX_ID");
            var gp = T("GP_ID");
            if (gp != null) { a.Set("googleid", gp); a.Set("GP_ID", gp); }
            From("GP_Email", "GP_Email");
            From("GP_PicUrl", "GP_PicUrl");
            if (!string.IsNullOrEmpty(gp) && T("GP_PicUrl") is { } gpPic) a.Set("picture_url", gpPic);
            var fb = T("FB_ID");
            if (fb != null) { a.Set("fbid", fb); a.Set("FB_ID", fb); }
            From("FB_Email", "FB_Email");
            From("FB_PicUrl", "FB_PicUrl");
            if (!string.IsNullOrEmpty(fb) && T("FB_PicUrl") is { } fbPic) a.Set("picture_url", fbPic);
            From("Email", "Email");
            From("latitude", "latitude");
            From("longitude", "longitude");
            if (T("language") is { } language) { a.Set("language", language); a.Set("lang", GetMappedLanguageCode(language)); }
            From("country", "country");
        }
        foreach (var (k, v) in gameData?.attribs ?? []) a.Set(KX_GameData.AttributePrefix + k, v);
        if (customData != null) a.Set("customData", customData);
        if (extras != null) a.Set("extras", extras);
        if (roles is { Count: > 0 }) a.Set("roles", string.Join(",", roles));
        return a;
    }

    /// <summary>Creates an account of the type with the profile data and game data, then (unless told not to) logs it in.</summary>
    public void CreateLogin(string? uName, KX_Login_Type type, Dictionary<string, object?>? data, KX_GameData? gameData, string? customData, string? extras,
        IList<string>? roles, bool skipAutoLogin, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || type == KX_Login_Type.None) return;
        if (data is { Count: > 0 }) profileData = data;
        loginType = type;
        RegisterEventHandlers();
        if (!InitialCheck(tag, false)) return;
        var attrs = CreateLoginAttributes(data, gameData, customData, extras, roles);
        bSkipAutoLogin = skipAutoLogin;
        ExpectAnswer(SilentWait.Creation, tag);
        NBUser.Create(type.ToString().ToLowerInvariant(), uName, attrs, tag);
    }

    /// <summary>Finds profiles by the queries; the login's fields are always asked for too (the caller's list grows in place).</summary>
    public void SeachProfiles(Dictionary<string, string>? queries, List<string>? extraFields, string? tag)
    {
        if (queries is not { Count: > 0 } || !InitialCheck(tag, false)) return;
        extraFields ??= [];
        foreach (var f in SearchExtraFields) if (!extraFields.Contains(f)) extraFields.Add(f);
        NBUser.Search(queries, extraFields, tag);
    }

    /// <summary>Sets the device id of the user's profile; an emptied id keeps the old one as "old_device_id".</summary>
    public void UpdateDeviceID(string? deviceId, string? uName, KX_Login_Type type, string? tag)
    {
        if (type == KX_Login_Type.None || string.IsNullOrEmpty(uName) || string.IsNullOrEmpty(player?.userName)) return;
        var user = GetUser(type, uName);
        if (user == null || !InitialCheck(tag, false)) return;
        if (string.IsNullOrEmpty(deviceId) && user.attribs.TryGetValue("device_id", out var old) && !string.IsNullOrEmpty(old)) user.SetAttribute("old_device_id", old);
        user.SetAttribute("device_id", deviceId ?? "");
        if (uName == userName)
        {
            user.SetAttribute("device", Device);
            user.SetAttribute("kx_game_id", KX_ServerLayer.gameID);
            user.SetAttribute("kx_device_id", KX_ServerLayer.deviceID);
            user.SetAttribute("kx_version", KX_ServerLayer.version);
        }
        user.UpdateProfile(WithPurpose(string.IsNullOrEmpty(tag) ? deviceId : tag, Purpose.DeviceID));
    }

    /// <summary>Fetches a profile by name (the player's own for an empty name); a forced fetch needs no login.</summary>
    public void GetProfile(string? uName, bool forced, string? tag)
    {
        if (!forced && !bIsLoggedIn) return;
        if (string.IsNullOrEmpty(uName)) uName = player?.userName;
        if (forced) tag += ForcedProfileTag;
        if (string.IsNullOrEmpty(uName)) return;
        if (!InitialCheck(tag, false)) { bTakeRevenge = false; return; }
        GetUser(KX_Login_Type.UserName, uName)!.RefreshProfile(tag);
    }

    /// <summary>The backend handle of a clan: the player's own clan record's when it is that clan, else a bare one (an empty id throws).</summary>
    public NBClan GetClan(string? clanId)
    {
        if (!string.IsNullOrEmpty(player?.userName) && player.IsJoinedToClan(clanId) && KX_Clan.Create(player.clan) is { } own) return own;
        return new NBClan(clanId);
    }

    /// <summary>The roles without "Guest", as a rename of a guest sends them.</summary>
    internal static string RolesWithoutGuest(string roles) =>
        roles.Contains(',', StringComparison.Ordinal)
            ? string.Join(",", roles.Split(',').Where(r => r != nameof(KX_Role_Type.Guest)))
            : "";
}
