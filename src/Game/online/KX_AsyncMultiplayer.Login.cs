/*
 * Runs a player's session with the backend: creating a profile, logging in, fetching profiles and
 * logging out. Requests only start work here, and their results arrive later in the On...Event
 * handlers, matched by tag. Creation, the first login and a fetch of the player's own profile all
 * pass through InitializePlayer, which merges the backend user into the player record. A created
 * profile normally continues into Login, whose success handler sends device differences and starts
 * the follow-up requests. The handlers must be registered before a request goes out, so Login and
 * CreateLogin register them, and Logout unregisters them and empties the shared state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Online;

/// <summary>Logging in, creating the player record from profile replies, profile fetches and logout.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Static, so shared by every instance. bIsNewUser makes the login that follows a creation
    /// initialise the player again, although a current user already exists by then; bIsLoggedIn
    /// opens the unforced GetProfile.
    /// </summary>
    static bool bIsNewUser, bIsLoggedIn;
    static Dictionary<string, string?>? savedData;

    /// <summary>
    /// currentPlayerUser is the backend side of the player record. It is null until the first
    /// InitializePlayer of a session, and that null is how later code recognises a first profile.
    /// </summary>
    NBUser? currentPlayerUser, currentOpponentUser;
    KX_User? opponent;
    KX_Session? currentSession, revengeSession;
    /// <summary>
    /// bSkipAutoLogin carries CreateLogin's argument over to its answer. bTakeRevenge makes the
    /// next fetched opponent profile be selected with revengeSession, and is cleared once that
    /// fetch is answered.
    /// </summary>
    bool bSkipAutoLogin, bTakeRevenge;
    /// <summary>The notification handling's first-poll mark; every login and creation outcome clears it.</summary>
    public bool bNotificationPollCalledOnce { get; private set; }
    KX_ServerLayer.DisplayName playerDisplaySetting;

    public static bool IsNewProfile => bIsNewUser;
    public static bool IsUserLoggedIn => bIsLoggedIn;
    public static Dictionary<string, string?>? SavedData => savedData;
    public NBUser? CurrentPlayerUser => currentPlayerUser;
    public NBUser? CurrentOpponentUser => currentOpponentUser;
    public KX_User? CurrentOpponent => opponent;
    public KX_Session? CurrentSession => currentSession;

    /// <summary>
    /// Setting this only stores the choice; DeviceAttributeChanges later compares it with the
    /// profile's display_name and adds a difference to the login's update.
    /// </summary>
    public KX_ServerLayer.DisplayName PlayerDisplaySetting
    {
        get => playerDisplaySetting;
        set => playerDisplaySetting = value;
    }

    /// <summary>
    /// Matches the ASCII digits only, where \d would also accept digits of other scripts.
    /// </summary>
    static readonly Regex Digit = new("[0-9]", RegexOptions.CultureInvariant);

    /// <summary>
    /// Under Default a user name made only of digits, as a social id can be, gives way to the first
    /// name: "12345" with "Ann" shows "Ann", while "ann7" stays. An empty user name also passes the
    /// digit test, so the first name is used for it too.
    /// </summary>
    public static string? GetName(KX_ServerLayer.DisplayName setting, string? uName, string? fName, string? lName, string? eMail)
    {
        string? result = setting switch
        {
            KX_ServerLayer.DisplayName.FirstName => fName,
            KX_ServerLayer.DisplayName.FirstName_LastName => fName + " " + lName,
            KX_ServerLayer.DisplayName.Email => eMail,
            KX_ServerLayer.DisplayName.Default => (uName ?? "").All(c => Digit.IsMatch(c.ToString())) && !string.IsNullOrEmpty(fName) ? fName : uName,
            _ => uName,
        };
        // A missing first name or e-mail falls back to the user name, which may itself be null.
        return string.IsNullOrEmpty(result) ? uName : result;
    }

    public static string? GetName(string? uName, string? fName, string? lName, string? eMail) =>
        GetName(KX_ServerLayer.displayName, uName, fName, lName, eMail);

    /// <summary>
    /// Exact names must stand before the broader Contains arms: "Chinese (Simplified)" gives
    /// "zh-CN" and "Chinese (Traditional)" falls through to "zh". Likewise "Portuguese (Brazil)"
    /// gives "pt-BR" and other Portuguese names "pt". Empty or unlisted languages become "en".
    /// </summary>
    internal static string GetMappedLanguageCode(string? language)
    {
        if (string.IsNullOrEmpty(language) || language.Contains("English", StringComparison.Ordinal)) return "en";
        return language switch
        {
            "French" => "fr",
            "German" => "de",
            "Italian" => "it",
            "Russian" => "ru",
            "Spanish" => "es",
            "Korean" => "ko",
            "Chinese (Simplified)" => "zh-CN",
            _ when language.Contains("Chinese", StringComparison.Ordinal) => "zh",
            "Portuguese (Brazil)" => "pt-BR",
            _ when language.Contains("Portuguese", StringComparison.Ordinal) => "pt",
            _ => "en",
        };
    }

    /// <summary>None for the type None or an empty name; the current user for the player's own name; else a new user.</summary>
    public NBUser? GetUser(KX_Login_Type type, string? uName)
    {
        if (type == KX_Login_Type.None || string.IsNullOrEmpty(uName)) return null;
        // The current user is reused only if both the player record and the backend user's own
        // attributes carry the name, so while a rename has reached just one of them a new user is
        // built. The requested type plays no part in the reuse.
        if (currentPlayerUser != null && uName == player?.userName && currentPlayerUser.attribs.TryGetValue("username", out var u) && u == uName)
            return currentPlayerUser;
        // The enum name in lower case serves as the identity kind, so UserName becomes "username".
        return new NBUser(type.ToString().ToLowerInvariant(), uName);
    }

    /// <summary>
    /// Returns null for empty text or for JSON that is not an object, which lets callers keep their
    /// present map with ??. Null values inside the object become empty strings.
    /// </summary>
    static Dictionary<string, string>? JsonMap(string? text)
    {
        if (string.IsNullOrEmpty(text) || NBJson.Deserialize(text) is not Dictionary<string, object?> o) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in o) map[k] = NBJson.TextForm(v) ?? "";
        return map;
    }

    /// <summary>
    /// Merges a backend user into the player, updating existing records in place. Data the user
    /// doesn't carry leaves the player's values alone, so a partial answer doesn't wipe them. The
    /// user must not be null.
    /// </summary>
    void InitializePlayer(NBUser user)
    {
        Log("InitializePlayer player " + player);
        player ??= new KX_Player();
        CreateInventories();
        // Taken before the overwrite: a null previous user marks the first profile of the session,
        // on which the one-time settings and the clan check below depend.
        var previous = currentPlayerUser;
        currentPlayerUser = user;
        if (user.attribs.Count > 0)
        {
            player.gameData ??= new KX_GameData();
            foreach (var (key, raw) in user.attribs)
            {
                // An attribute present with a null value empties its field, whereas an absent
                // attribute leaves the field unchanged.
                var value = raw ?? "";
                switch (key)
                {
                    case "locked": player.bIsLocked = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase); break;
                    case "first_name": player.firstName = value; break;
                    case "last_name": player.lastName = value; break;
                    case "email": player.email = value; break;
                    case "username": player.userName = value; break;
                    case "latitude": player.latitude = KX_Player.ParseCoordinate(value, player.latitude); break;
                    case "longitude": player.longitude = KX_Player.ParseCoordinate(value, player.longitude); break;
                    case "customData": player.customData = value; break;
                    case "extras": player.extras = value; break;
                    case "roles": player.roles = value; break;
                    case "country": player.country = value; break;
                    case "language": player.language = value; break;
                    case "picture_url": player.picUrl = value; break;
                    case "event_group_id": player.event_group_id = value; break;
                    case "display_name": player.display_name = value; break;
                    case "prev_username":
                        // An empty value or the current user name is no earlier name, so neither
                        // replaces the one already remembered.
                        if (value.Length > 0 && value != player.prevUserName && value != player.userName) player.prevUserName = value;
                        break;
                }
                // Read from the first profile only; later refreshes don't overwrite the display
                // setting or these maps, which may have changed during the session. Text that
                // can't be parsed keeps the present value.
                if (previous == null)
                {
                    if (key == "display_name" && !string.IsNullOrEmpty(player.display_name) &&
                        Enum.TryParse<KX_ServerLayer.DisplayName>(player.display_name, true, out var setting))
                        playerDisplaySetting = KX_ServerLayer.displayName = setting;
                    else if (key == "existingLeagues") player.existingLeagues = JsonMap(value) ?? player.existingLeagues;
                    else if (key == "existingEventsData") player.existingEventsData = JsonMap(value) ?? player.existingEventsData;
                    else if (key == "clanMiscData") player.clanMiscData = JsonMap(value) ?? player.clanMiscData;
                }
                // The prefix marks game data: "gameData_level" is stored under "level".
                if (key.StartsWith("gameData_", StringComparison.Ordinal))
                    player.gameData.SetAttribute(key.Replace("gameData_", "", StringComparison.Ordinal), value);
            }
            if (player.login != null) player.login.CopyFrom(user);
            else player.login = KX_Login.Create(user);
            // Computed after the loop because it needs all four fields and the display setting,
            // and the attributes may come in any order.
            player.name = GetName(player.userName, player.firstName, player.lastName, player.email);
        }
        if (user.profile_scores != null)
        {
            if (player.profileScores != null) player.profileScores.CopyFrom(user);
            else player.profileScores = KX_ProfileScores.Create(user);
            if (player.profileScores != null) player.profileScores.loggedInOn = player.loggedInOn.ToString(CultureInfo.InvariantCulture);
        }
        if (user.wallet != null)
        {
            if (player.wallet != null) player.wallet.CopyFrom(user.wallet);
            else player.wallet = KX_Wallet.Create(user);
        }
        // Comes after the attribute loop, so a non-empty picture address on the user itself wins
        // over the "picture_url" attribute.
        if (!string.IsNullOrEmpty(user.picture_url)) player.picUrl = user.picture_url;
        if (user.picture != null) player.SetPic(user.picture);
        // The guest flag follows the roles text; with no roles known it keeps its earlier value.
        if (!string.IsNullOrEmpty(player.roles)) player.bIsGuest = player.roles.Contains(nameof(KX_Role_Type.Guest), StringComparison.Ordinal);
        // These flags are nullable, and only a value actually given is taken over. For the lock it
        // overrides what the "locked" attribute said.
        if (user.is_bot.HasValue) player.bIsBot = user.is_bot.Value;
        if (user.deleted.HasValue) player.bIsDeleted = user.deleted.Value;
        if (user.locked.HasValue) player.bIsLocked = user.locked.Value;
        // The profile names the player's clan among its groups; it becomes his clan record.
        bool wasClanless = previous != null && !player.HasJoinedClan;
        if (user.groups != null)
        {
            // Walks a copy, so a change to the group list during InitializeClan can't break the
            // enumeration. Groups that are not clans are passed over.
            foreach (var g in user.groups.ToList())
                if (g is NBClan c) InitializeClan(c);
            if (player.HasJoinedClan && KX_ServerLayer.bEnableLogs) Log("####### Clan  := " + player.clan!.ToJson(), KX_ExternDeclarations.LogType.Error);
        }
        // A profile read in the run that first names a clan means a request was accepted and its notice is still
        // to come (the poll runs every two minutes): the join completes now, as the notice would complete it.
        if (wasClanless && player.HasJoinedClan && autoJoins.Count == 0 && player.clan?.id is { Length: > 0 } accepted)
        {
            // Not reached for the first profile of a session, where wasClanless is false: a player
            // who signs in as a member already has not just joined. Entries waiting in autoJoins
            // also keep this step off.
            bAutoJionClan = true;
            player.recentClanJoinedTimestamp = (long)TimeInSeconds;
            ClanMembershipAccepted(accepted, null);
        }
        player.Initialize();
        player.LoadPicture(false);
        if (player.HasJoinedClan)
        {
            // The same objects as the player's, not copies, so a change made through either
            // reference shows in both.
            clan = player.clan;
            clanActivities = clan!.activities;
        }
        // The client's inventory speaks for the player under his user name, also after a rename.
        if (KX_ServerLayer.NB_userInventory is { } inventory && inventory.owner.id != player.userName) inventory.owner.id = player.userName;
        // Saves only when the remembered identity is incomplete or differs from the profile. A
        // type of None becomes UserName, because Login without arguments needs both a name and a
        // type to go on.
        bool saved = !string.IsNullOrEmpty(userName) && !string.IsNullOrEmpty(name) && loginType != KX_Login_Type.None &&
                     userName == player.userName && name == player.name;
        if (!saved)
        {
            userName = player.userName ?? "";
            name = player.name ?? "";
            if (loginType == KX_Login_Type.None) loginType = KX_Login_Type.UserName;
            Save();
        }
    }

    /// <summary>
    /// A None type or an empty name means the remembered login, and with nothing remembered the
    /// call ends silently. An explicit type is remembered at once, but the name only when
    /// InitializePlayer confirms it from a profile.
    /// </summary>
    public void Login(string? uName, KX_Login_Type uLoginType, string? tag)
    {
        if (uLoginType == KX_Login_Type.None || string.IsNullOrEmpty(uName))
        {
            uName = userName;
            uLoginType = loginType;
        }
        else loginType = uLoginType;
        if (string.IsNullOrEmpty(uName) || uLoginType == KX_Login_Type.None) return;
        // A logout unbound the handlers; a later login in the same run must hear its answers.
        RegisterEventHandlers();
        if (!InitialCheck(tag, false)) return;
        // GetUser gives null only for a None type or an empty name, and both were ruled out above.
        var user = GetUser(uLoginType, uName)!;
        // Noted before the request is sent, since both login handlers end this wait by the same
        // tag.
        ExpectAnswer(SilentWait.Login, tag);
        user.Login(null, tag);
    }

    /// <summary>Creates a backend profile with the attributes (the identity is the user name) and then logs in unless told not to.</summary>
    public void CreateLogin(KX_Login_Type type, string? uName, Dictionary<string, string>? attribs, bool skipAutoLogin, string? tag)
    {
        if (!KX_ServerLayer.bEnabled || type == KX_Login_Type.None || string.IsNullOrEmpty(uName)) return;
        RegisterEventHandlers();
        if (!InitialCheck(tag, false)) return;
        bSkipAutoLogin = skipAutoLogin;
        var attrs = new List<KeyValuePair<string, string?>>();
        // The identity travels as its own argument, so a "username" among the attributes is
        // dropped rather than sent twice. Null attributes count as none.
        foreach (var (k, v) in attribs ?? []) if (k != "username") attrs.Add(new(k, v));
        ExpectAnswer(SilentWait.Creation, tag);
        NBUser.Create(type.ToString().ToLowerInvariant(), uName, attrs, tag);
    }

    /// <summary>
    /// Each field is closed by a semicolon and a missing one stays empty: user name "42", name
    /// "Ann" and no Facebook id give "42;Ann;;".
    /// </summary>
    static string AnalyticsText(KX_Player p) =>
        // The social e-mail is not sent to analytics.
        p.userName + ";" + p.name + ";" + (p.login?.FB_ID ?? "") + ";";

    void OnProfileCreatedEvent(NBUser user, string? tag)
    {
        Log("OnProfileCreatedEvent  tag " + tag);
        EndSilentWait(tag);
        bNotificationPollCalledOnce = false;
        if (user != null)
        {
            // Set before the login that may follow, whose success handler would otherwise find a
            // current user and skip its own initialisation.
            bIsNewUser = true;
            InitializePlayer(user);
            player!.nb_id = user.nb_id;
        }
        OnSuccess(user, tag);
        if (player == null || string.IsNullOrEmpty(player.userName)) return;
        KXPluginsManager.SendAnalyticsEvent("LOGIN_CREATED", AnalyticsText(player));
        OnCreateLoginSuccessEvent?.Invoke(player, tag);
        // Skipping the automatic login also skips the starting wallet and scores below.
        if (bSkipAutoLogin) return;
        if (player.wallet != null)
        {
            // The start currencies enter the local wallet first, then the whole wallet is
            // credited. The request gets its own dictionary, so later wallet changes don't alter
            // it.
            foreach (var c in StartCurrencies) player.wallet.AddNewCurrency(c, 0f);
            CreditWallet(player.userName, new Dictionary<string, float>(player.wallet.currencies!, StringComparer.Ordinal), null);
        }
        if (player.profileScores != null)
        {
            // Sixteen starting scores: the rank as "0" and x1 to x15 as "0.0".
            var scores = new Dictionary<string, string>(StringComparer.Ordinal) { ["rank"] = "0" };
            for (int i = 1; i <= 15; i++) scores["x" + i.ToString(CultureInfo.InvariantCulture)] = "0.0";
            UpdateProfileScores(userName, scores, null, null);
        }
        // Logs in by user name whatever type the profile was created with, so the remembered login
        // type becomes UserName.
        Login(player.userName, KX_Login_Type.UserName, tag);
    }

    static readonly string[] StartCurrencies = ["currency_1", "currency_2", "currency_3", "currency_4"];

    void OnProfileCreationFailedEvent(NBException exception, string? tag)
    {
        EndSilentWait(tag);
        bNotificationPollCalledOnce = false;
        Failed(nameof(OnProfileCreationFailedEvent), exception, tag, OnCreateLoginFailureEvent);
    }

    void OnLoginSucceededEvent(NBUser user, string? tag)
    {
        Log("OnLoginSucceededEvent  tag " + tag);
        EndSilentWait(tag);
        // A sign-in after an outage only renews the session: the player's records and screens stay as they are.
        if (tag == ReconnectTag)
        {
            SignedInAgain(user);
            return;
        }
        bNotificationPollCalledOnce = false;
        if (user != null)
        {
            // Only the first login of a session, or one after a creation, rebuilds the player; a
            // repeated login keeps the records in memory and goes on with the steps below.
            if (player == null || currentPlayerUser == null || bIsNewUser)
            {
                InitializePlayer(user);
                player!.nb_id = user.nb_id;
                player.loggedInOn = TimeInSeconds;
                // Must happen before kx_version is overwritten further down, or the version of the
                // previous login would be lost.
                if (player.login != null) player.login.prev_kx_version = player.login.kx_version;
                // A zero in either coordinate counts as no known position, and the position held
                // here then stays. Otherwise the profile's position replaces it and is stored in
                // the preferences.
                if (player.latitude != 0 && player.longitude != 0)
                {
                    latitude = player.latitude;
                    longitude = player.longitude;
                    Prefs.SetFloat(KeyLatitude, latitude);
                    Prefs.SetFloat(KeyLongitude, longitude);
                    if (player.profileScores != null) { player.profileScores.latitude = latitude; player.profileScores.longitude = longitude; }
                }
                savedData ??= new Dictionary<string, string?>(StringComparer.Ordinal);
            }
            // Set before the listeners are told, so one that calls GetProfile from its handler
            // already passes the login check.
            bIsLoggedIn = true;
        }
        OnSuccess(user, tag);
        if (player == null || string.IsNullOrEmpty(player.userName)) return;
        KXPluginsManager.SendAnalyticsEvent("LOGIN_SUCCESSFULL", AnalyticsText(player));
        OnLoginSuccessEvent?.Invoke(player, tag);
        OnlineSaveEvents.RaiseLoginSuccess(new OnlineUser(player.userName), tag);
        if (player.login != null)
        {
            // The differences must be taken before the login record receives this device's values;
            // afterwards both sides would be equal and nothing would be sent.
            var changes = DeviceAttributeChanges(player, currentPlayerUser);
            var login = player.login;
            login.deviceID = DeviceID;
            login.device = Device;
            login.kx_game_id = KX_ServerLayer.gameID;
            login.kx_device_id = KX_ServerLayer.deviceID;
            login.kx_version = KX_ServerLayer.version;
            if (changes.Count > 0) UpdateProfile(changes, null);
        }
        ResendPendingMaps();
        TrackLeaguesAtLogin();
        GetUserSavedData(player.userName, null, null, tag);
        KX_ServerLayer.InitInventory(currentPlayerUser);
    }

    /// <summary>The attributes in which the profile differs from this device, as the login sends them.</summary>
    internal Dictionary<string, string?> DeviceAttributeChanges(KX_Player p, NBUser? user)
    {
        // Needs a player with a login record, which the caller checks. It also changes the player
        // and the display settings, so it is not a pure comparison.
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        var login = p.login!;
        // An empty stored value is written even if the present one is empty too, and a null
        // present value is sent as "". A stored "1.0" against a present "1.1" puts "1.1" in the
        // map.
        void Differs(string key, string? stored, string? now)
        {
            if (string.IsNullOrEmpty(stored) || stored != now) map[key] = now ?? "";
        }
        Differs("device_id", login.deviceID, DeviceID);
        Differs("device", login.device, Device);
        Differs("kx_game_id", login.kx_game_id, KX_ServerLayer.gameID);
        Differs("kx_device_id", login.kx_device_id, KX_ServerLayer.deviceID);
        Differs("kx_version", login.kx_version, KX_ServerLayer.version);
        // The device's own language, as the engine names it: not the text table the game chose from it.
        var language = App.SystemLanguage;
        if (string.IsNullOrEmpty(p.language) || p.language != language)
        {
            // The engine's name and its code go together: "German" is sent with "de".
            map["language"] = language;
            map["lang"] = GetMappedLanguageCode(language);
        }
        // The name is sent if the profile has no name attribute yet. With one present it is sent
        // only for a player without a linked social account whose name differs from his user name.
        if (user != null && !string.IsNullOrEmpty(p.name) &&
            (!user.attribs.ContainsKey("name") || (!p.IsFBLinked && !p.IsGPLinked && p.name != p.userName)))
            map["name"] = p.name;
        if (string.IsNullOrEmpty(p.event_group_id)) map["event_group_id"] = "0";
        // An empty display name resets the profile and both settings to Default. Otherwise the
        // setting held here wins over the stored one.
        if (string.IsNullOrEmpty(p.display_name))
        {
            p.display_name = nameof(KX_ServerLayer.DisplayName.Default);
            map["display_name"] = p.display_name;
            playerDisplaySetting = KX_ServerLayer.displayName = KX_ServerLayer.DisplayName.Default;
        }
        else if (p.display_name != playerDisplaySetting.ToString())
        {
            p.display_name = playerDisplaySetting.ToString();
            map["display_name"] = p.display_name;
        }
        return map;
    }

    void OnLoginFailedEvent(NBException exception, string? tag)
    {
        EndSilentWait(tag);
        // A failed sign-in after an outage is tried again later; it never reaches the login road, which would take
        // a missing profile for a new player.
        if (tag == ReconnectTag)
        {
            SignInFailed(exception.err_str);
            return;
        }
        bNotificationPollCalledOnce = false;
        Failed(nameof(OnLoginFailedEvent), exception, tag, OnLoginFailureEvent);
    }

    /// <summary>Fetches a user's profile; a forced fetch needs no login.</summary>
    public void GetProfile(KX_User? user, bool forced, string? tag)
    {
        // A missing user name, a disabled layer or an unforced call before login ends the fetch
        // without any event.
        if (!KX_ServerLayer.bEnabled || string.IsNullOrEmpty(user?.userName)) return;
        if (!forced && !bIsLoggedIn) return;
        var backendUser = GetUser(KX_Login_Type.UserName, user.userName)!;
        if (!InitialCheck(tag, false)) return;
        // The marker in the tag is what tells the answer handlers that the fetch was forced; they
        // strip it before raising events. A null tag therefore comes back as an empty one.
        backendUser.RefreshProfile(forced ? tag + ForcedProfileTag : tag);
    }

    void OnProfileRetrievedEvent(NBUser user, string? tag)
    {
        Log("OnProfileRetrievedEvent tag " + tag);
        bool forced = tag != null && tag.Contains(ForcedProfileTag, StringComparison.Ordinal);
        if (forced) tag = tag!.Replace(ForcedProfileTag, "", StringComparison.Ordinal);
        KX_User? result = null;
        if (user != null)
        {
            user.attribs.TryGetValue("username", out var theirs);
            // A profile is the player's own if it carries his user name. An unforced one also
            // counts while no player exists yet, or for a new user whose name is unset or equal. A
            // forced fetch before login is thus not mistaken for the player.
            bool own = !forced && (player == null || currentPlayerUser == null || (bIsNewUser && (string.IsNullOrEmpty(userName) || userName == theirs)))
                       || !string.IsNullOrEmpty(player?.userName) && player.userName == theirs;
            if (!own)
            {
                result = KX_User.Create(user);
                if (forced) OnSuccess(user, tag);
                else
                {
                    currentOpponentUser = user;
                    // The opponent is selected with the stored revenge session and that session's
                    // league, which may be null.
                    if (bTakeRevenge && !string.IsNullOrEmpty(result?.userName))
                        SelectOpponent(result, revengeSession, player?.leagues?.GetLeague(revengeSession?.leagueId), tag);
                    // Answered only after the selection: its listeners still see the fetch in flight.
                    OnSuccess(user, tag);
                    // Without a named player an unforced fetch ends here, and the success event
                    // isn't raised.
                    if (string.IsNullOrEmpty(player?.userName)) { bTakeRevenge = false; return; }
                }
                OnGetProfileSuccessEvent?.Invoke(result, tag);
                bTakeRevenge = false;
                return;
            }
            // The player record is refreshed first, so the user handed to the listeners is built
            // from the merged data.
            InitializePlayer(user);
            result = player!.CreateUser();
        }
        OnSuccess(user, tag);
        if (!forced && string.IsNullOrEmpty(player?.userName)) { bTakeRevenge = false; return; }
        OnGetProfileSuccessEvent?.Invoke(result, tag);
        bTakeRevenge = false;
    }

    void OnProfileRetrievalFailedEvent(NBException exception, string? tag)
    {
        Log("OnProfileRetrievalFailedEvent " + exception.Message + " tag " + tag);
        // The profile fetch that ends a login failed: the login ends with its own failure.
        if (exception.request is ProfileRequest { forLogin: true })
        {
            OnLoginFailedEvent(exception, tag);
            return;
        }
        // Listeners get the tag the caller passed, without the forced marker.
        tag = tag?.Replace(ForcedProfileTag, "", StringComparison.Ordinal);
        Fail(exception, tag);
        OnGetProfileFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
        // A revenge waits for an opponent as well as a profile, so its listeners are told too. The
        // flag is cleared only after this test.
        if (bTakeRevenge) OnOpponentSelectedFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
        bTakeRevenge = false;
    }

    /// <summary>
    /// Ends the session and returns the object to a state in which a later login counts as a first
    /// one. The handlers go first, so answers arriving during or after the clean-up don't refill
    /// it.
    /// </summary>
    public void Logout()
    {
        UnRegisterEventHandlers();
        // The client forgets every session at once, so nothing sent from here on acts for the logged-out player
        // (requests already on their way keep the session they were sent with).
        NBManager.DropSessions();
        // A new profile must never act as the user logged out here.
        NBManager.User = null;
        saveDataLastModified = 0;
        ClearSavedDataQueue();
        bIgnoreIndicator = false;
        bNotificationPollCalledOnce = false;
        StopPollingNotifications();
        StopClanActivityPolling();
        DisconnectChatServer();
        ClearSessionState();
        ForgetLeagueChecks();
        Clear();
        savedData = null;
        // The record is emptied before the reference is dropped, so code still holding it doesn't
        // keep the old player's data.
        player?.Clear();
        player = null;
        bDisableIndicatorEvent = false;
        ResetClock();
        // With neither name nor type remembered, Login without arguments does nothing until a
        // caller names a user.
        userName = null;
        name = null;
        loginType = KX_Login_Type.None;
        profileData = null;
        bIsNewUser = bIsLoggedIn = bTakeRevenge = false;
        // A null current user makes the next InitializePlayer read the first-profile settings
        // again.
        currentPlayerUser = currentOpponentUser = null;
        opponent = null;
        currentSession = revengeSession = null;
        testUserLogin = null;
        tempSearchUserList = null;
        currentLeague = null;
        bAutoJionClan = false;
        ClearClanState();
        ClearSearchStages();
        KX_ServerLayer.ClearInventory();
        DropInventories();
        // Drops the notes kept for unanswered requests, so they can't be matched with requests of
        // the next session.
        purposes.Clear();
        silentWaits.Clear();
        KX_WWWRequest.Clear();
    }
}
