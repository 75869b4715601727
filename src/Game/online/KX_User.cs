using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>Another user's profile as the facade hands it out (and the player's own copy).</summary>
public sealed class KX_User
{
    public string? userName, name, firstName, lastName, email, country, language, picUrl, customData, extras, display_name;
    public float latitude, longitude;
    public bool bIsGuest, bIsBot, bIsDeleted, bIsLocked;
    public KX_GameData? gameData;
    public KX_ProfileScores? profileScores;
    public Dictionary<string, string>? existingLeagues, existingEventsData, clanMiscData;

    public static KX_User? Create(NBUser? user)
    {
        if (user == null) return null;
        var u = new KX_User();
        u.CopyFrom(user);
        u.LoadPicture(false);
        return u;
    }

    public void CopyFrom(NBUser user)
    {
        string? A(string key) => user.attribs.TryGetValue(key, out var v) ? v : null;
        userName = A("username") ?? userName;
        firstName = A("first_name") ?? firstName;
        lastName = A("last_name") ?? lastName;
        email = A("email") ?? email;
        country = A("country") ?? country;
        language = A("language") ?? language;
        customData = A("customData") ?? customData;
        extras = A("extras") ?? extras;
        display_name = A("display_name") ?? display_name;
        latitude = KX_Player.ParseCoordinate(A("latitude"), latitude);
        longitude = KX_Player.ParseCoordinate(A("longitude"), longitude);
        foreach (var (key, value) in user.attribs)
            if (key.StartsWith("gameData_", StringComparison.Ordinal))
                (gameData ??= new KX_GameData()).SetAttribute(key.Replace("gameData_", "", StringComparison.Ordinal), value);
        name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email);
        picUrl = user.picture_url ?? picUrl;
        if (A("roles") is { Length: > 0 } roles) bIsGuest = roles.Contains(nameof(KX_AsyncMultiplayer.KX_Role_Type.Guest), StringComparison.Ordinal);
        profileScores = KX_ProfileScores.Create(user) ?? profileScores;
        bIsBot = user.is_bot == true;
        bIsDeleted = user.deleted == true;
        bIsLocked = user.locked == true;
    }

    // Pictures are not downloaded yet: the record keeps the address only.
    public void LoadPicture(bool forced) { }
}
