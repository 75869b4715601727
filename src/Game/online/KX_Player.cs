using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The logged-in player as the facade knows him: profile attributes, flags, the sub-records (login, wallet,
/// scores, game data, clan) and the league and event maps. One exists at a time; the facade fills it from the
/// backend user and drops it at logout.
/// </summary>
public sealed partial class KX_Player
{
    public const string TypeName = "KX_Async.KX_Player";

    public string type = TypeName;
    public string? nb_id = "";
    public string? userName = "", prevUserName = "", group = "", roles = "";
    public float latitude, longitude;
    public string? firstName = "", lastName = "", email = "", name = "", display_name = "", country = "", language = "", picUrl = "";
    public Texture? pic;
    public bool bIsDeleted, bIsLocked, bIsGuest, bIsBot, bIsClanOwner;
    public KX_GameData? gameData;
    public KX_ProfileScores? profileScores;
    public KX_Wallet? wallet;
    public KX_Login? login;
    public string? customData = "", extras = "";
    public Dictionary<string, string>? existingLeagues, existingEventsData, clanMiscData;
    public string? event_group_id = "";
    public KX_Clan? clan;
    public ClanRole clanRole;
    public long recentClanJoinedTimestamp;
    public long loggedInOn;
    public KX_User? tempUser;
    public NBUser? nbUser;

    public bool HasJoinedClan => clan is { IsValid: true };
    public bool IsFBLinked => !string.IsNullOrEmpty(login?.FB_ID);
    public bool IsGPLinked => !string.IsNullOrEmpty(login?.GP_ID);
    public string FB_ID => login?.FB_ID ?? "";
    public string FB_Email => login?.FB_Email ?? "";
    public string GP_ID => login?.GP_ID ?? "";
    public string GP_Email => login?.GP_Email ?? "";

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    /// <summary>A coordinate attribute read in the invariant form (a comma locale must not read "12.5" as 125).</summary>
    public static float ParseCoordinate(string? text, float fallback) =>
        text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>Creates the missing sub-records and maps and gives them the player's user name.</summary>
    public void Initialize()
    {
        login ??= new KX_Login();
        login.userName = userName;
        profileScores ??= new KX_ProfileScores();
        profileScores.userName = userName ?? "";
        profileScores.name = GetName(userName, firstName, lastName, login.Email) ?? "";
        wallet ??= new KX_Wallet();
        wallet.currencies ??= new Dictionary<string, float>(StringComparer.Ordinal);
        wallet.currencies.TryAdd(KX_Wallet.KXCurrency, 0f);
        var name = userName ?? "";
        wallet.userName = name;
        (sessions ??= new KX_Sessions()).userName = name;
        (rewards ??= new KX_Rewards()).userName = name;
        (gifts ??= new KX_Gifts()).userName = name;
        (friends ??= new KX_Friends()).userName = name;
        (leagues ??= new KX_Leagues()).userName = name;
        (friendRequests ??= new KX_FriendRequests()).userName = name;
        (giftRequests ??= new KX_GiftRequests()).userName = name;
        (gameData ??= new KX_GameData()).userName = name;
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        clanMiscData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (clan?.owner != null)
        {
            bIsClanOwner = clan.owner.userName == userName;
            clan.requests ??= new KX_ClanJoinRequests();
        }
    }

    public bool IsJoinedToClan(string? clanId) => !string.IsNullOrEmpty(clanId) && HasJoinedClan && clan!.id == clanId;

    public bool IsFBLinkedWith(string? id) => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(login?.FB_ID) && login.FB_ID == id;

    public bool IsGPLinkedWith(string? id) => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(login?.GP_ID) && login.GP_ID == id;

    /// <summary>Forgets the player's clan and its per-clan state.</summary>
    public void ClearClan()
    {
        if (clan != null)
        {
            // The clan's chat goes with the clan, whichever caller drops it: a handler left attached would stay on
            // the old clan's channel, and the next clan's join would find it and make no new one.
            if (clan.chatHandler is { } chat)
            {
                if (Instance is { } facade) facade.DropChatHandler(chat);
                else chat.Clear();
                clan.chatHandler = null;
            }
            clan.Clear();
            clan = null;
        }
        clanMiscData?.Clear();
        if (Instance?.CurrentPlayerUser is { } current)
        {
            current.groups?.Clear();
            current.groups = null;
        }
        recentClanJoinedTimestamp = 0;
        clanRole = ClanRole.none;
        bIsClanOwner = false;
        // A clan dropped is no longer polled.
        Instance?.StopClanActivityPolling();
    }

    /// <summary>
    /// The user copy of the player that other parts take (lists, a clan's saved data): one object, refreshed in
    /// place by each call, so a caller that keeps it sees later refreshes. A null reference or an empty map leaves
    /// what the copy held; the e-mail, the social id, the clan role and the deleted flag are not copied.
    /// </summary>
    public KX_User CreateUser()
    {
        var u = tempUser ??= new KX_User();
        u.userName = userName;
        u.group = group;
        u.roles = roles;
        u.firstName = firstName ?? "";
        u.lastName = lastName ?? "";
        u.name = GetName(userName, firstName, lastName, login?.Email);
        u.country = country;
        u.language = language;
        u.latitude = latitude;
        u.longitude = longitude;
        u.bLocked = bIsLocked;
        u.bIsGuest = bIsGuest;
        u.bIsBot = bIsBot;
        u.bIsClanOwner = bIsClanOwner;
        u.clanId = clan?.id ?? "";
        u.clanName = clan?.name ?? "";
        u.picUrl = picUrl;
        u.SetPic(GetPic());
        if (gameData != null) u.gameData = gameData;
        if (profileScores != null) u.profileScores = profileScores;
        if (customData != null) u.customData = customData;
        if (extras != null) u.extras = extras;
        Refill(ref u.existingLeagues, existingLeagues);
        Refill(ref u.existingEventsData, existingEventsData);
        Refill(ref u.clanMiscData, clanMiscData);
        return u;
    }

    static void Refill(ref Dictionary<string, string>? into, Dictionary<string, string>? from)
    {
        if (from is not { Count: > 0 }) return;
        into ??= new Dictionary<string, string>(StringComparer.Ordinal);
        into.Clear();
        foreach (var (k, v) in from) into[k] = v;
    }

    /// <summary>The backend user that stands for the player: the facade's own when it is the player's, refreshed from the record.</summary>
    public NBUser GetNBUser()
    {
        nbUser ??= KX_User.BackendUserFor(userName);
        if (string.IsNullOrEmpty(userName)) return nbUser;
        KX_User.FillBackendUser(nbUser, userName, firstName, lastName, country, language, latitude != 0 && longitude != 0,
            latitude.ToString(CultureInfo.InvariantCulture), longitude.ToString(CultureInfo.InvariantCulture), bIsBot, bIsDeleted, bIsLocked);
        return nbUser;
    }

    public void UpdateAttribute(string? key, string? value, string? tag)
    {
        if (string.IsNullOrEmpty(key)) return;
        var user = GetNBUser();
        user.SetAttribute(key, value ?? "");
        KX_AsyncMultiplayer.SendProfile(user, tag);
    }

    public void LoadPicture(bool forced) =>
        PictureLoader.Load(forced, userName, picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    /// <summary>Google (5) and Facebook (3) load the login record's picture of that account; other types nothing.</summary>
    public void LoadPicture(KX_Login_Type type)
    {
        var url = type switch
        {
            KX_Login_Type.Google => login?.GP_PicUrl,
            KX_Login_Type.Facebook => login?.FB_PicUrl,
            _ => null,
        };
        if (login != null && url != null) LoadPicture(url);
    }

    /// <summary>Replaces the picture from a new address, whatever is held.</summary>
    public void LoadPicture(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        pic = null;
        KX_WWWRequest.DeleteTexture(userName);
        picUrl = url;
        PictureLoader.Load(false, userName, picUrl, () => null, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);
    }

    /// <summary>Holds the picture; the one held before is destroyed unless the picture cache still shares it.</summary>
    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public void DeletePic() => pic = null;

    public void OnPicSuccess(object? loaded)
    {
        Log("OnPicSuccess " + userName);
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    /// <summary>The player's friends, friend requests, received gifts and gift requests, made when he is initialised.</summary>
    public KX_Friends? friends;
    public KX_FriendRequests? friendRequests;
    public KX_Gifts? gifts;
    public KX_GiftRequests? giftRequests;

    /// <summary>The player's versus history, newest first, and his rewards; made when he is initialised.</summary>
    public KX_Sessions? sessions;
    public KX_Rewards? rewards;

    /// <summary>The player's leagues, created when he is initialised and cleared at logout.</summary>
    public KX_Leagues? leagues;

    /// <summary>The gifts, gift requests and league countdowns age with the server clock's steps.</summary>
    public void Update(double elapsed)
    {
        leagues?.Update(elapsed);
        giftRequests?.Update(elapsed);
        gifts?.Update(elapsed);
    }

    /// <summary>Releases the sub-records; the names, the deleted flag and the clan's misc data stay.</summary>
    public void Clear()
    {
        leagues?.Clear();
        leagues = null;
        sessions?.Clear();
        sessions = null;
        rewards?.Clear();
        rewards = null;
        friends?.Clear();
        friends = null;
        friendRequests?.Clear();
        friendRequests = null;
        gifts?.Clear();
        gifts = null;
        giftRequests?.Clear();
        giftRequests = null;
        gameData = null;
        profileScores = null;
        wallet = null;
        login = null;
        tempUser = null;
        nbUser = null;
        existingLeagues?.Clear();
        existingLeagues = null;
        existingEventsData?.Clear();
        existingEventsData = null;
        clan?.Clear();
        clan = null;
        pic = null;
        bIsLocked = bIsGuest = bIsBot = bIsClanOwner = false;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        foreach (var (k, v) in new[] { ("type", type), ("nb_id", nb_id), ("userName", userName), ("prevUserName", prevUserName), ("group", group),
                     ("roles", roles), ("firstName", firstName), ("lastName", lastName), ("email", email), ("name", name),
                     ("display_name", display_name), ("country", country), ("language", language), ("picUrl", picUrl),
                     ("customData", customData), ("extras", extras), ("event_group_id", event_group_id) })
            RecordJson.WriteText(w, k, v);
        w.WriteNumber("latitude", latitude);
        w.WriteNumber("longitude", longitude);
        w.WriteBoolean("bIsDeleted", bIsDeleted);
        w.WriteBoolean("bIsLocked", bIsLocked);
        w.WriteBoolean("bIsGuest", bIsGuest);
        w.WriteBoolean("bIsBot", bIsBot);
        w.WriteBoolean("bIsClanOwner", bIsClanOwner);
        RecordJson.WriteMap(w, "existingLeagues", existingLeagues);
        RecordJson.WriteMap(w, "existingEventsData", existingEventsData);
        RecordJson.WriteMap(w, "clanMiscData", clanMiscData);
        w.WriteNumber("clanRole", (int)clanRole);
        w.WriteNumber("recentClanJoinedTimestamp", recentClanJoinedTimestamp);
        w.WriteNumber("loggedInOn", loggedInOn);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>A record read from its JSON form (texts, flags and maps); null for empty text or text of another record.</summary>
    public static KX_Player? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        string? T(string k) => RecordJson.Text(o, k);
        var p = new KX_Player
        {
            nb_id = T("nb_id"), userName = T("userName"), prevUserName = T("prevUserName"), group = T("group"), roles = T("roles"),
            firstName = T("firstName"), lastName = T("lastName"), email = T("email"), name = T("name"), display_name = T("display_name"),
            country = T("country"), language = T("language"), picUrl = T("picUrl"), customData = T("customData"), extras = T("extras"),
            event_group_id = T("event_group_id"), existingLeagues = RecordJson.TextMap(o, "existingLeagues"),
            existingEventsData = RecordJson.TextMap(o, "existingEventsData"), clanMiscData = RecordJson.TextMap(o, "clanMiscData"),
        };
        if (RecordJson.TryNumber(o, "latitude", out var lat)) p.latitude = (float)lat;
        if (RecordJson.TryNumber(o, "longitude", out var lon)) p.longitude = (float)lon;
        if (RecordJson.TryNumber(o, "loggedInOn", out var at)) p.loggedInOn = (long)at;
        RecordJson.TryBool(o, "bIsDeleted", out p.bIsDeleted);
        RecordJson.TryBool(o, "bIsLocked", out p.bIsLocked);
        RecordJson.TryBool(o, "bIsGuest", out p.bIsGuest);
        RecordJson.TryBool(o, "bIsBot", out p.bIsBot);
        return p;
    }

    public override string ToString() => "KX_Player(" + userName + ", " + name + ")";
}
