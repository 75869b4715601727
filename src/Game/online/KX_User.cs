using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Another user as the backend shows them (an opponent, a clan member, a search hit), or a copy of the player:
/// filled from the backend user, which it keeps for later calls; repeated copies merge. The picture is shared
/// through the picture cache by user name.
/// </summary>
public sealed class KX_User
{
    public const string TypeName = "KX_Async.KX_User";

    public string type = TypeName;
    public string? userName = "", group = "", roles = "", firstName = "", lastName = "", name = "", email = "";
    public string? country = "", language = "", FB_ID = "", clanId = "", clanName = "";
    public ClanRole clanRole;
    public string? picUrl = "";
    public Texture? pic;
    public double latitude, longitude;
    public KX_GameData? gameData;
    public string? customData = "";
    public string? extras;
    public NBUser? nbUser;
    public bool bDeleted, bLocked, bIsGuest, bIsBot, bIsClanOwner;
    public KX_ProfileScores? profileScores;
    public Dictionary<string, string>? existingLeagues, existingEventsData, clanMiscData;
    public List<string>? channelsConnected;
    public KX_Clan? clan;
    public KX_Clan? tempClan;

    public bool IsFBLinked => !string.IsNullOrEmpty(FB_ID);
    public bool HasJoinedClan => !string.IsNullOrEmpty(clanId);

    public static KX_User? Create(NBUser? user)
    {
        if (user == null) return null;
        var u = new KX_User();
        u.CopyFrom(user);
        return u;
    }

    /// <summary>A clan member: the role text counts only when it is exactly a role's name; otherwise a member.</summary>
    public static KX_User? Create(NBUser? user, string? clanId, string? clanName, string? role)
    {
        if (user == null) return null;
        var u = new KX_User();
        u.CopyFrom(user);
        u.clanId = clanId;
        u.clanName = clanName;
        if (role != null && Enum.GetNames<ClanRole>().Contains(role, StringComparer.Ordinal)) u.clanRole = Enum.Parse<ClanRole>(role);
        if (u.clanRole == ClanRole.none) u.clanRole = ClanRole.member;
        return u;
    }

    public static KX_User? Create(string? uName, KX_Login_Type type)
    {
        if (type == KX_Login_Type.None || string.IsNullOrEmpty(uName)) return null;
        return new KX_User { userName = uName, name = GetName(uName, "", "", "") };
    }

    /// <summary>A record read from its JSON form; null for empty text or text of another record.</summary>
    public static KX_User? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        string? T(string k) => RecordJson.Text(o, k);
        var u = new KX_User
        {
            userName = T("userName"), group = T("group"), roles = T("roles"), firstName = T("firstName"), lastName = T("lastName"),
            name = T("name"), email = T("email"), country = T("country"), language = T("language"), FB_ID = T("FB_ID"),
            clanId = T("clanId"), clanName = T("clanName"), picUrl = T("picUrl"), customData = T("customData") ?? "", extras = T("extras"),
            existingLeagues = RecordJson.TextMap(o, "existingLeagues"), existingEventsData = RecordJson.TextMap(o, "existingEventsData"),
            clanMiscData = RecordJson.TextMap(o, "clanMiscData"),
        };
        if (RecordJson.TryNumber(o, "clanRole", out var role) && Enum.IsDefined((ClanRole)(int)role)) u.clanRole = (ClanRole)(int)role;
        if (RecordJson.TryNumber(o, "latitude", out var lat)) u.latitude = lat;
        if (RecordJson.TryNumber(o, "longitude", out var lon)) u.longitude = lon;
        RecordJson.TryBool(o, "bDeleted", out u.bDeleted);
        RecordJson.TryBool(o, "bLocked", out u.bLocked);
        RecordJson.TryBool(o, "bIsGuest", out u.bIsGuest);
        RecordJson.TryBool(o, "bIsBot", out u.bIsBot);
        RecordJson.TryBool(o, "bIsClanOwner", out u.bIsClanOwner);
        return u;
    }

    /// <summary>Fills the record from a backend user; fields whose source is absent keep their values.</summary>
    public void CopyFrom(NBUser? user)
    {
        if (user == null) return;
        if (user.attribs.Count > 0)
        {
            nbUser = user;
            foreach (var (key, raw) in user.attribs)
            {
                var value = raw ?? "";
                switch (key)
                {
                    case "first_name": firstName = value; break;
                    case "last_name": lastName = value; break;
                    case "email": email = value; break;
                    case "username": userName = value; break;
                    case "customData": customData = value; break;
                    case "extras": extras = value; break;
                    case "roles": roles = value; break;
                    case "group": group = value; break;
                    case "country": country = value; break;
                    case "language": language = value; break;
                    case "picture_url": picUrl = value; break;
                    case "fbid": FB_ID = value; break;
                    // Only the two boolean texts count; anything else leaves the flag as it was.
                    case "locked" when bool.TryParse(value, out var l): bLocked = l; break;
                    case "latitude" when TryCoordinate(value, out var lat): latitude = lat; break;
                    case "longitude" when TryCoordinate(value, out var lon): longitude = lon; break;
                    case "existingLeagues" when value.Length > 0: existingLeagues = RecordJson.AttributeMap(value) ?? existingLeagues; break;
                    case "existingEventsData" when value.Length > 0: existingEventsData = RecordJson.AttributeMap(value) ?? existingEventsData; break;
                    case "clanMiscData" when value.Length > 0: clanMiscData = RecordJson.AttributeMap(value) ?? clanMiscData; break;
                    default:
                        if (key.StartsWith(KX_GameData.AttributePrefix, StringComparison.Ordinal))
                            (gameData ??= new KX_GameData()).SetAttribute(key.Replace(KX_GameData.AttributePrefix, "", StringComparison.Ordinal), value);
                        break;
                }
            }
            if (string.IsNullOrEmpty(FB_ID) && user.attribs.TryGetValue("FB_ID", out var fb)) FB_ID = fb ?? "";
        }
        name = GetName(userName, firstName, lastName, email);
        if (!string.IsNullOrEmpty(user.picture_url)) picUrl = user.picture_url;
        if (user.picture != null) pic = user.picture;
        if (!string.IsNullOrEmpty(roles)) bIsGuest = roles.Contains(nameof(KX_Role_Type.Guest), StringComparison.Ordinal);
        if (user.profile_scores is { scores.Count: > 0 })
        {
            if (profileScores != null) profileScores.CopyFrom(user);
            else profileScores = KX_ProfileScores.Create(user);
        }
        if (user.is_bot.HasValue) bIsBot = user.is_bot.Value;
        if (!bDeleted && user.deleted.HasValue) bDeleted = user.deleted.Value;
        if (!bLocked && user.locked.HasValue) bLocked = user.locked.Value;
        foreach (var g in user.groups ?? [])
        {
            if (g is not NBClan || KX_Clan.Create(g) is not { IsValid: true } found) continue;
            clanId = found.id;
            clanName = found.name;
            if (clan != null) clan.CopyFrom(g);
            else clan = found;
        }
        LoadPicture(false);
    }

    /// <summary>A coordinate in the invariant form; text that is not a finite number is not read.</summary>
    internal static bool TryCoordinate(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The backend user for calls about this user: the facade's own user for the player's name, else one made here.</summary>
    public NBUser GetNBUser()
    {
        nbUser ??= BackendUserFor(userName);
        if (string.IsNullOrEmpty(userName)) return nbUser;
        FillBackendUser(nbUser, userName, firstName, lastName, country, language, latitude, longitude, bIsBot, bDeleted, bLocked);
        return nbUser;
    }

    /// <summary>The facade's logged-in backend user when it carries the name, else a new "username" user.</summary>
    internal static NBUser BackendUserFor(string? uName)
    {
        var current = Instance?.CurrentPlayerUser;
        return current != null && current.attribs.TryGetValue("username", out var u) && u == uName
            ? current : new NBUser(nameof(KX_Login_Type.UserName).ToLowerInvariant(), uName);
    }

    /// <summary>The identity, the profile attributes and the flags a record writes back into its backend user.</summary>
    internal static void FillBackendUser(NBUser user, string uName, string? first, string? last, string? country, string? language, double lat, double lon,
        bool bot, bool deleted, bool locked) =>
        FillBackendUser(user, uName, first, last, country, language, lat != 0 && lon != 0,
            lat.ToString(CultureInfo.InvariantCulture), lon.ToString(CultureInfo.InvariantCulture), bot, deleted, locked);

    /// <summary>The same with the coordinates already in their text form, so a record's 32-bit values go out as written, not widened.</summary>
    internal static void FillBackendUser(NBUser user, string uName, string? first, string? last, string? country, string? language, bool hasPosition,
        string latText, string lonText, bool bot, bool deleted, bool locked)
    {
        user.is_bot = bot;
        user.deleted = deleted;
        user.locked = locked;
        user.mode = nameof(KX_Login_Type.UserName).ToLowerInvariant();
        user.id = uName;
        if (!string.IsNullOrEmpty(first)) user.SetAttribute("first_name", first);
        if (!string.IsNullOrEmpty(last)) user.SetAttribute("last_name", last);
        if (!string.IsNullOrEmpty(country)) user.SetAttribute("country", country);
        if (!string.IsNullOrEmpty(language)) user.SetAttribute("language", language);
        if (hasPosition)
        {
            user.SetAttribute("longitude", lonText);
            user.SetAttribute("latitude", latText);
        }
    }

    /// <summary>
    /// Writes one attribute of this user's profile; the answer comes through the facade's profile-update events.
    /// Whose profile it may change is the server's to decide: it takes the caller's own and refuses any other with
    /// a failure. False when nothing was sent.
    /// </summary>
    public bool UpdateAttribute(string? key, string? value, string? tag)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(userName)) return false;
        var user = GetNBUser();
        user.SetAttribute(key, value ?? "");
        SendProfile(user, tag);
        return true;
    }

    public bool IsJoinedToClan(string? id) => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(clanId) && id == clanId;

    public bool IsJoinedToChannel(string? channel) => channelsConnected is { Count: > 0 } && channel != null && channelsConnected.Contains(channel);

    public void UpdateChannel(string? channel, bool joined)
    {
        channelsConnected ??= [];
        if (channel == null) return;
        if (!joined) channelsConnected.Remove(channel);
        else if (!channelsConnected.Contains(channel)) channelsConnected.Add(channel);
    }

    public KX_Clan? GetClan()
    {
        if (string.IsNullOrEmpty(clanId) || string.IsNullOrEmpty(clanName)) return tempClan;
        tempClan ??= new KX_Clan();
        tempClan.id = clanId;
        tempClan.name = clanName;
        return tempClan;
    }

    /// <summary>Holds the picture; the one held before is destroyed unless the picture cache still shares it.</summary>
    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    public void LoadPicture(bool forced)
    {
        Log("LoadPicture " + userName + " " + picUrl);
        PictureLoader.Load(forced, userName, picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);
    }

    public void OnPicSuccess(object? loaded)
    {
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "type", type);
        foreach (var (k, v) in new[] { ("userName", userName), ("group", group), ("roles", roles), ("firstName", firstName), ("lastName", lastName),
                     ("name", name), ("email", email), ("country", country), ("language", language), ("FB_ID", FB_ID), ("clanId", clanId),
                     ("clanName", clanName) })
            RecordJson.WriteText(w, k, v);
        w.WriteNumber("clanRole", (int)clanRole);
        RecordJson.WriteText(w, "picUrl", picUrl);
        w.WriteNumber("latitude", latitude);
        w.WriteNumber("longitude", longitude);
        RecordJson.WriteText(w, "customData", customData);
        RecordJson.WriteText(w, "extras", extras);
        w.WriteBoolean("bDeleted", bDeleted);
        w.WriteBoolean("bLocked", bLocked);
        w.WriteBoolean("bIsGuest", bIsGuest);
        w.WriteBoolean("bIsBot", bIsBot);
        w.WriteBoolean("bIsClanOwner", bIsClanOwner);
        RecordJson.WriteMap(w, "existingLeagues", existingLeagues);
        RecordJson.WriteMap(w, "existingEventsData", existingEventsData);
        RecordJson.WriteMap(w, "clanMiscData", clanMiscData);
        w.WriteBoolean("IsFBLinked", IsFBLinked);
        w.WriteBoolean("HasJoinedClan", HasJoinedClan);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>Takes a session's or score row's profile scores (and the place they carry); with none on either side, starts empty ones.</summary>
    public void AdoptProfileScores(KX_ProfileScores? scores)
    {
        if (scores == null)
        {
            profileScores ??= new KX_ProfileScores { userName = userName ?? "", name = name ?? "" };
            return;
        }
        profileScores = scores;
        country = scores.country;
        latitude = scores.latitude;
        longitude = scores.longitude;
    }
}
