using System.Globalization;

namespace Qorvanguard.Game.Online;

/// <summary>The logged-in player's online record: profile attributes, sub-records and the facade's maps.</summary>
public sealed class KX_Player
{
    public string? userName, prevUserName, firstName, lastName, email, name, display_name, country, language, picUrl;
    public string? customData, extras, roles, event_group_id, nb_id;
    public float latitude, longitude;
    public bool bIsLocked, bIsGuest, bIsBot, bIsDeleted, bIsClanOwner;
    public KX_GameData? gameData;
    public KX_ProfileScores? profileScores;
    public KX_Wallet? wallet;
    public KX_Login? login;
    public Dictionary<string, string>? existingLeagues, existingEventsData, clanMiscData;
    public long loggedInOn;
    KX_User? user;

    /// <summary>Clan state is not kept yet: the player is in no clan.</summary>
    public bool HasJoinedClan => false;

    public bool IsJoinedToClan(string? clanId) => false;

    public bool IsFBLinked => !string.IsNullOrEmpty(login?.FB_ID);
    public bool IsGPLinked => !string.IsNullOrEmpty(login?.GP_ID);

    /// <summary>A coordinate attribute read in the invariant form (a comma locale must not read "12.5" as 125).</summary>
    public static float ParseCoordinate(string? text, float fallback) =>
        text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>Creates the missing sub-records and copies the user name into them.</summary>
    public void Initialize()
    {
        login ??= new KX_Login();
        profileScores ??= new KX_ProfileScores();
        wallet ??= new KX_Wallet();
        wallet.currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
        wallet.currencies.TryAdd(KX_Wallet.KXCurrency, 0f);
        gameData ??= new KX_GameData();
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        clanMiscData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        login.userName = userName;
        wallet.userName = userName;
        profileScores.userName = userName;
        profileScores.name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email);
        bIsClanOwner = false;
    }

    public void Clear()
    {
        gameData = null;
        profileScores = null;
        wallet = null;
        login = null;
        existingLeagues = existingEventsData = clanMiscData = null;
        user = null;
        bIsLocked = bIsGuest = bIsBot = bIsDeleted = bIsClanOwner = false;
    }

    // Leagues and gifts are not kept yet: nothing runs on the clock.
    public void Update(double elapsed) { }

    // Pictures are not downloaded yet: the record keeps the address only.
    public void LoadPicture(bool forced) { }

    /// <summary>The player's cached user copy, refreshed from the record.</summary>
    public KX_User CreateUser()
    {
        user ??= new KX_User();
        user.userName = userName;
        user.name = name;
        user.firstName = firstName;
        user.lastName = lastName;
        user.email = email;
        user.display_name = display_name;
        user.country = country;
        user.language = language;
        user.latitude = latitude;
        user.longitude = longitude;
        user.bIsGuest = bIsGuest;
        user.bIsBot = bIsBot;
        user.bIsDeleted = bIsDeleted;
        user.bIsLocked = bIsLocked;
        user.picUrl = picUrl;
        user.gameData = gameData;
        user.profileScores = profileScores;
        user.customData = customData;
        user.extras = extras;
        user.existingLeagues = existingLeagues == null ? null : new Dictionary<string, string>(existingLeagues, StringComparer.Ordinal);
        user.existingEventsData = existingEventsData == null ? null : new Dictionary<string, string>(existingEventsData, StringComparer.Ordinal);
        user.clanMiscData = clanMiscData == null ? null : new Dictionary<string, string>(clanMiscData, StringComparer.Ordinal);
        return user;
    }

    public override string ToString() => "KX_Player(" + userName + ", " + name + ")";
}
