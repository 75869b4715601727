/*
 * Sends the player's profile changes to the backend and handles the replies, and runs the user
 * searches. An update passes its guards, writes attributes on currentPlayerUser and sends the
 * changed ones; the reply comes to OnProfileUpdatedEvent or OnProfileUpdateFailedEvent, which read
 * the purposes back out of the tag and raise the matching events. A rename takes two requests: a
 * search for the new name, then the update sent from the search's reply handler. A staged user
 * search keeps its progress in the bSearchUser flags, and each reply either ends it or sends the
 * next stage. InitialCheck counts a request, so code that passes it must send one or take the
 * count back.
 */
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Profile updates and their purposes, and profile searches: the user search in three stages and the check
/// whether a new user name is taken. Each update carries its own purposes in its tag, so two updates in flight
/// never report each other's outcome.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Flags, because one request can serve several purposes: leagues sent together with events
    /// carry 2 | 128 = 130, and the reply then raises the events of both.
    /// </summary>
    [Flags]
    internal enum Purpose
    {
        None = 0, GameData = 1, ExistingLeagues = 2, DeviceID = 4, UserName = 8, LinkFB = 16, LinkGP = 32, DeLinkSocial = 64, EventsData = 128,
    }

    /// <summary>
    /// The marks are parsed back out of the reply's tag, so WithPurpose, TakePurpose and BeforeName
    /// must agree on them.
    /// </summary>
    const string PurposeMarkStart = "<|#", PurposeMarkEnd = "|>", NameSeparator = "|||";
    /// <summary>
    /// The order matters for an update with a map, which adds just the first of these keys that the
    /// map lacks; a whole-profile update writes them all.
    /// </summary>
    static readonly string[] IdentityKeys = ["device_id", "device", "kx_game_id", "kx_device_id", "kx_version", "name"];

    /// <summary>
    /// Purposes of updates and name checks still awaiting a reply, by the id in their tag.
    /// TakePurpose removes the entry when the reply is handled.
    /// </summary>
    readonly Dictionary<int, Purpose> purposes = [];
    int purposeSerial;
    /// <summary>
    /// Stage marks of the user search. At most one is set at a time, and one being set means a
    /// search is running and a new one is refused.
    /// </summary>
    bool bSearchUser_name, bSearchUser_username, bSearchUser_first_name;
    string tempName = "";
    /// <summary>The extra fields a staged user search asked for: every stage asks them, not the first alone.</summary>
    IList<string>? tempExtraFields;
    /// <summary>
    /// Finds of the staged search, gathered over its stages. The same list object is handed to the
    /// subscribers and emptied when the next search starts, so a subscriber that wants to keep the
    /// result has to copy it.
    /// </summary>
    List<KX_User>? tempSearchUserList;
    /// <summary>
    /// Result of the last plain profile search or name check, refilled in place by each such reply.
    /// </summary>
    List<KX_Login>? testUserLogin;

    public List<KX_Login>? MultipleLoginProfiles => testUserLogin;

    /// <summary>The tag with a mark naming the update's purposes; the reply's handler takes them back out.</summary>
    string WithPurpose(string? tag, Purpose p)
    {
        // The serial makes equal caller tags distinct: "save" sent as the twelfth marked request
        // becomes "save<|#12|>".
        int id = ++purposeSerial;
        purposes[id] = p;
        return (tag ?? "") + PurposeMarkStart + id.ToString(CultureInfo.InvariantCulture) + PurposeMarkEnd;
    }

    /// <summary>
    /// Undoes WithPurpose: cuts the mark off the tag and returns the purposes stored under its id.
    /// A tag without a well-formed mark at its very end is left as it is and gives None.
    /// </summary>
    Purpose TakePurpose(ref string? tag)
    {
        if (tag == null) return Purpose.None;
        // The last mark is taken, so a caller's tag that itself contains the start mark keeps that
        // part.
        int start = tag.LastIndexOf(PurposeMarkStart, StringComparison.Ordinal);
        if (start < 0 || !tag.EndsWith(PurposeMarkEnd, StringComparison.Ordinal)) return Purpose.None;
        // For "save<|#12|>" start is 4 and the length 11, so the digits begin at 7 and run for 11
        // - 4 - 3 - 2 = 2 characters: "12".
        var digits = tag.AsSpan(start + PurposeMarkStart.Length, tag.Length - start - PurposeMarkStart.Length - PurposeMarkEnd.Length);
        // NumberStyles.None admits digits alone; a sign, a space or an empty span fails and leaves
        // the tag uncut.
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return Purpose.None;
        tag = tag[..start];
        // Removing the entry lets a mark count once: an id already taken gives None, though its
        // mark is still cut from the tag.
        return purposes.Remove(id, out var p) ? p : Purpose.None;
    }

    /// <summary>
    /// Gives the caller's own tag back from a rename's tag: "shop|||Ann" becomes "shop". A tag
    /// without the separator comes back whole.
    /// </summary>
    static string? BeforeName(string? tag) => tag == null ? null : tag.Split(NameSeparator)[0];

    /// <summary>
    /// Translates the callers' keys to the backend's attribute names; an unlisted key passes
    /// unchanged. Both picture keys lead to picture_url, so when a map holds both, the one written
    /// last stays.
    /// </summary>
    public static string GetMappedKey(string key) => key switch
    {
        "firstName" => "first_name",
        "lastName" => "last_name",
        "device_id" => "device_id",
        "FB_ID" => "fbid",
        "GP_ID" => "googleid",
        "FB_PicUrl" or "GP_PicUrl" => "picture_url",
        _ => key,
    };

    /// <summary>
    /// The default arm serves "name", the one entry of IdentityKeys not listed above it; another
    /// key added there without its own arm would be given the player's name too.
    /// </summary>
    string? IdentityValue(string key) => key switch
    {
        "device_id" => DeviceID,
        "device" => Device,
        "kx_game_id" => KX_ServerLayer.gameID,
        "kx_device_id" => KX_ServerLayer.deviceID,
        "kx_version" => KX_ServerLayer.version,
        _ => GetName(player?.userName, player?.firstName, player?.lastName, player?.email),
    };

    /// <summary>
    /// Callers rely on this for the non-null player and currentPlayerUser they use right after it.
    /// </summary>
    bool CanUpdateProfile => !string.IsNullOrEmpty(player?.userName) && bIsLoggedIn && IsLoginCreated && currentPlayerUser != null;

    /// <summary>Writes profile attributes (or, without a map, the whole profile) and sends the changed ones.</summary>
    public void UpdateProfile(Dictionary<string, string?>? attribs, string? tag) => UpdateProfile(attribs, tag, Purpose.None);

    /// <summary>The profile update; <paramref name="apply"/> changes the local record only once the update is really sent.</summary>
    void UpdateProfile(Dictionary<string, string?>? attribs, string? tag, Purpose purpose, Action? apply = null)
    {
        // CanUpdateProfile stands first, so an update refused by it is never counted as a request.
        if (!CanUpdateProfile || !InitialCheck(tag, false)) return;
        // Runs after both guards, so a refused update leaves the local record untouched.
        apply?.Invoke();
        var user = currentPlayerUser!;
        var p = player!;
        if (attribs is { Count: > 0 })
        {
            foreach (var (key, raw) in attribs)
            {
                var value = raw ?? "";
                // Game data keys arrive as "gameData:level" and are stored as "gameData_level".
                // They skip the mapping below.
                if (key.StartsWith("gameData:", StringComparison.Ordinal)) { user.SetAttribute(key.Replace("gameData:", "gameData_", StringComparison.Ordinal), value); continue; }
                var mapped = GetMappedKey(key);
                // First and last name are stored under the backend's key alone, while other mapped
                // keys are stored under both: "FB_ID" also sets "fbid".
                user.SetAttribute(key is "firstName" or "lastName" ? mapped : key, value);
                if (mapped != key && key is not ("firstName" or "lastName")) user.SetAttribute(mapped, value);
            }
            // The break stops at the first identity key the map lacks: a map that holds device_id
            // gets device added, any other map gets device_id.
            foreach (var key in IdentityKeys)
                if (!attribs.ContainsKey(key)) { user.SetAttribute(key, IdentityValue(key)); break; }
            // The previous user name and the display setting go along from the record unless the
            // map brings its own values.
            if (!attribs.ContainsKey("prev_username") && !string.IsNullOrEmpty(p.prevUserName)) user.SetAttribute("prev_username", p.prevUserName);
            if (!attribs.ContainsKey("display_name") && !string.IsNullOrEmpty(p.display_name)) user.SetAttribute("display_name", p.display_name);
        }
        else
        {
            // Zero counts as not known, for latitude and longitude alike, and is not written.
            if (p.latitude != 0) user.SetAttribute("latitude", p.latitude.ToString(CultureInfo.InvariantCulture));
            if (p.longitude != 0) user.SetAttribute("longitude", p.longitude.ToString(CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(p.language))
            {
                user.SetAttribute("language", p.language);
                user.SetAttribute("lang", GetMappedLanguageCode(p.language));
            }
            foreach (var key in IdentityKeys) user.SetAttribute(key, IdentityValue(key));
            WriteGameData(user, p.gameData);
            // Skips empty values, so a field emptied in the local record leaves the attribute as
            // it was instead of blanking it.
            void Set(string key, string? value) { if (!string.IsNullOrEmpty(value)) user.SetAttribute(key, value); }
            Set("display_name", p.display_name);
            Set("prev_username", p.prevUserName);
            Set("event_group_id", p.event_group_id);
            Set("customData", p.customData);
            Set("roles", p.roles);
            Set("extras", p.extras);
            if (p.existingLeagues != null) user.SetAttribute("existingLeagues", JsonSerializer.Serialize(p.existingLeagues));
            if (p.existingEventsData != null) user.SetAttribute("existingEventsData", JsonSerializer.Serialize(p.existingEventsData));
            if (p.clanMiscData != null) user.SetAttribute("clanMiscData", JsonSerializer.Serialize(p.clanMiscData));
        }
        p.name = GetName(p.userName, p.firstName, p.lastName, p.email);
        if (user.changed_attribs.Count == 0)
        {
            // Nothing is sent, so nothing will answer: the check's count is taken back.
            RequestCount--;
            return;
        }
        // An update without purpose keeps its tag unmarked, and TakePurpose then gives None for
        // its reply.
        user.UpdateProfile(purpose == Purpose.None ? tag : WithPurpose(tag, purpose));
    }

    /// <summary>
    /// Sends the given entries alone, under "gameData:" keys that UpdateProfile turns into
    /// attribute names. The local game data takes the values first, before the guards run, so it
    /// holds them even when nothing is sent.
    /// </summary>
    public void UpdateGameData(Dictionary<string, string?> gameData, string? tag)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (k, v) in gameData)
        {
            map["gameData:" + k] = v;
            player?.gameData?.SetAttribute(k, v);
        }
        UpdateProfile(map, tag, Purpose.GameData);
    }

    public void UpdateDeviceID(string? tag) =>
        UpdateProfile(new Dictionary<string, string?>(StringComparer.Ordinal) { ["device_id"] = DeviceID }, tag, Purpose.DeviceID);

    public void UpdateDisplayName(KX_ServerLayer.DisplayName setting, string? tag)
    {
        string name = setting.ToString();
        // DisplayNameTag on the tag, not a purpose, is what tells the reply handlers that this was
        // a display change. The lambda may use player! because it runs after CanUpdateProfile has
        // held.
        UpdateProfile(new Dictionary<string, string?>(StringComparer.Ordinal) { ["display_name"] = name }, tag + DisplayNameTag, Purpose.None, () => player!.display_name = name);
    }

    /// <summary>Every key of the record as "gameData_" + key; a key removed since the last write is blanked, so it stays removed.</summary>
    static void WriteGameData(NBUser user, KX_GameData? data)
    {
        if (data == null) return;
        foreach (var (k, v) in data.attribs) user.SetAttribute(KX_GameData.AttributePrefix + k, v ?? "");
        foreach (var k in data.RemovedKeys) user.SetAttribute(KX_GameData.AttributePrefix + k, "");
        // The removed keys are forgotten only after their blanks are written; the other way round
        // they would keep their old values in the profile.
        data.ForgetRemoved();
    }

    /// <summary>Writes the player's game data to the backend profile; offline only the network event is raised.</summary>
    public void UpdateGameData(string? tag)
    {
        // Goes to the backend user directly instead of through UpdateProfile, so no identity keys
        // are added and the game data alone decides whether there is something to send.
        if (loginType == KX_Login_Type.None || string.IsNullOrEmpty(userName) || currentPlayerUser == null || player?.gameData == null) return;
        if (!InitialCheck(tag, false)) return;
        WriteGameData(currentPlayerUser, player.gameData);
        if (currentPlayerUser.changed_attribs.Count == 0)
        {
            // Nothing is sent, so nothing will answer: the check's count is taken back.
            RequestCount--;
            return;
        }
        currentPlayerUser.UpdateProfile(WithPurpose(tag, Purpose.GameData));
    }

    public void UpdateExistingEventsData(string? tag)
    {
        if (player?.existingEventsData == null) return;
        // The mark stands before the tag here and after it in UpdateExistingLeagues; the handlers
        // look for it anywhere in the tag, so both work.
        UpdateProfile(new Dictionary<string, string?>(StringComparer.Ordinal) { ["existingEventsData"] = JsonSerializer.Serialize(player.existingEventsData) }, ExistingEventsTag + tag, Purpose.EventsData);
    }

    public void UpdateExistingLeagues(string? tag) => UpdateExistingLeagues(false, tag);

    /// <summary>Uploads the league map, and the events map too when it changed with it.</summary>
    public void UpdateExistingLeagues(bool bUpdateEvents, string? tag)
    {
        if (player?.existingLeagues == null) return;
        var map = new Dictionary<string, string?>(StringComparer.Ordinal) { ["existingLeagues"] = JsonSerializer.Serialize(player.existingLeagues) };
        // With events included, both the tag's mark and the EventsData purpose are set, because
        // the handlers raise the events map's event by the mark and keep or drop the pending maps
        // by the purpose.
        bool events = bUpdateEvents && player.existingEventsData != null;
        if (events) map["existingEventsData"] = JsonSerializer.Serialize(player.existingEventsData);
        UpdateProfile(map, events ? tag + ExistingEventsTag : tag, events ? Purpose.ExistingLeagues | Purpose.EventsData : Purpose.ExistingLeagues);
    }

    /// <summary>Renames the player: first a search whether the name is taken, then the update.</summary>
    public void UpdateUserName(string? newName, string? tag)
    {
        // The current name is no change: nothing is sent and nothing is raised.
        if (string.IsNullOrEmpty(newName) || newName == userName || !CanUpdateProfile || bSearchUser_name || bSearchUser_username || bSearchUser_first_name) return;
        if (!InitialCheck(tag, false)) return;
        // The new name travels in the tag, as in "shop|||Ann<|#7|>", since the update is sent
        // later, from OnProfileSearchCompletedEvent, which has to know it.
        NBUser.Search(new Dictionary<string, string> { ["username"] = newName }, null, WithPurpose(tag + NameSeparator + newName, Purpose.UserName));
    }

    /// <summary>
    /// Strips the marks from the tag, takes the saved profile into the local record, then raises
    /// the event of each purpose the update carried. The record is refreshed first, so subscribers
    /// see the new values.
    /// </summary>
    void OnProfileUpdatedEvent(NBUser user, string? tag)
    {
        Log("OnProfileUpdatedEvent tag " + tag);
        // Has to come before the tag is changed or passed on, as the mark is recognised only at
        // its end.
        var purpose = TakePurpose(ref tag);
        bool events = tag != null && tag.Contains(ExistingEventsTag, StringComparison.Ordinal);
        if (events) tag = tag!.Replace(ExistingEventsTag, "", StringComparison.Ordinal);
        bool rename = (purpose & (Purpose.UserName | Purpose.LinkFB | Purpose.LinkGP)) != 0;
        string? oldName = null;
        if (!string.IsNullOrEmpty(player?.userName) && currentPlayerUser != null && user != null)
        {
            user.attribs.TryGetValue("username", out var theirs);
            // After a rename the reply carries the new user name, which the local record does not
            // have yet, so the purpose lets it through; otherwise the names must match.
            if (theirs == player.userName || (purpose & Purpose.UserName) != 0)
            {
                // Kept before InitializePlayer renews the record, for the comparison at the end
                // that decides whether "name" must be sent again.
                oldName = player.name;
                InitializePlayer(user);
            }
        }
        OnSuccess(user, tag);
        bool display = tag != null && tag.Contains(DisplayNameTag, StringComparison.Ordinal);
        if (display) tag = tag!.Replace(DisplayNameTag, "", StringComparison.Ordinal);
        bool loggedIn = !string.IsNullOrEmpty(player?.userName);
        if (loggedIn)
        {
            // The clan's list shows the player through his member record: it takes the saved profile too.
            if (player!.HasJoinedClan && user != null && clan?.members?.Find(m => m.userName == player.userName) is { } member) member.CopyFrom(user);
            OnUpdateProfileSuccessEvent?.Invoke(player, tag);
        }
        if ((purpose & Purpose.GameData) != 0 && loggedIn) OnUpdateGameDataSuccessEvent?.Invoke(player!.gameData, tag);
        // A link that also renamed the player has the new name in its tag, which is cut off for
        // the caller.
        if ((purpose & (Purpose.LinkFB | Purpose.LinkGP)) != 0 && loggedIn)
            OnLinkAccountSuccessEvent?.Invoke((purpose & Purpose.LinkFB) != 0 ? KX_Login_Type.Facebook : KX_Login_Type.Google,
                (purpose & Purpose.UserName) != 0 ? BeforeName(tag) : tag);
        if ((purpose & Purpose.DeLinkSocial) != 0 && loggedIn) OnDeLinkSocialAccountSuccessEvent?.Invoke(tag);
        if ((purpose & Purpose.DeviceID) != 0) OnUpdateDeviceIDSuccessEvent?.Invoke(tag);
        if (display)
        {
            if (!string.IsNullOrEmpty(player?.display_name) && Enum.TryParse<KX_ServerLayer.DisplayName>(player.display_name, true, out var setting))
            {
                // The setting is stored before the name is built again from the record.
                playerDisplaySetting = KX_ServerLayer.displayName = setting;
                player.name = GetName(player.userName, player.firstName, player.lastName, player.email);
            }
            OnUpdateDisplayNameSuccessEvent?.Invoke(tag);
        }
        if ((purpose & Purpose.ExistingLeagues) != 0 && loggedIn)
        {
            if (currentPlayerUser != null)
            {
                if (player!.existingLeagues != null) currentPlayerUser.SetAttribute("existingLeagues", JsonSerializer.Serialize(player.existingLeagues));
                if (player.existingEventsData != null) currentPlayerUser.SetAttribute("existingEventsData", JsonSerializer.Serialize(player.existingEventsData));
            }
            OnUpdateExistingLeaguesSuccessEvent?.Invoke(player!.existingLeagues, tag);
            // The map the backend now holds is the settled one: rewarded candidates leave the list here, their marks
            // kept on the device first, so none waits for the next reward check and none is offered twice.
            SettleCandidates();
            if (KX_ServerLayer.bUseRunningLeagues_KX && (player!.leagues?.RunningLeagues is not { Count: > 0 } || player.existingLeagues is not { Count: > 0 }))
                GetRunningLeagues_KX(null);
        }
        if (events && loggedIn) OnUpdateExistingEventsDataSuccessEvent?.Invoke(player!.existingEventsData, tag);
        // An update that carried one of the maps settles the pending ones. Any other success shows
        // that the backend answers again, so maps that failed earlier are sent now.
        if ((purpose & (Purpose.ExistingLeagues | Purpose.EventsData)) != 0) ForgetPendingMaps();
        else if (loggedIn && HasPendingMaps) ResendPendingMaps();
        if ((purpose & Purpose.UserName) != 0 && loggedIn)
        {
            KXPluginsManager.SendAnalyticsEvent("USERNAME_CHANGED", AnalyticsText(player!));
            OnUpdateUserNameSuccessEvent?.Invoke(player!.userName, BeforeName(tag));
            OnlineSaveEvents.RaiseUpdateUserNameSuccess(player!.userName, BeforeName(tag));
        }
        // The "name" attribute is derived from the player's names, so after a rename or a link
        // that changed it, it goes out in a further update.
        if (rename && !string.IsNullOrEmpty(oldName) && oldName != player?.name && currentPlayerUser != null)
        {
            currentPlayerUser.SetAttribute("name", player!.name);
            SendProfile(currentPlayerUser, null);
        }
    }

    /// <summary>
    /// Mirrors the success handler: one failure event for each purpose, with the marks taken off
    /// the tag. The local record is not rolled back, so it keeps values the backend did not accept.
    /// </summary>
    void OnProfileUpdateFailedEvent(NBException exception, string? tag)
    {
        Log("OnProfileUpdateFailedEvent " + exception.Message + " tag " + tag);
        var purpose = TakePurpose(ref tag);
        // Both marks are looked for before the Replace below removes them from the tag.
        bool display = tag != null && tag.Contains(DisplayNameTag, StringComparison.Ordinal);
        bool events = tag != null && tag.Contains(ExistingEventsTag, StringComparison.Ordinal);
        tag = tag?.Replace(DisplayNameTag, "", StringComparison.Ordinal).Replace(ExistingEventsTag, "", StringComparison.Ordinal);
        Fail(exception, tag);
        int code = exception.err_code;
        var text = exception.err_str;
        OnUpdateProfileFailureEvent?.Invoke(code, text, tag);
        if ((purpose & Purpose.GameData) != 0) OnUpdateGameDataFailureEvent?.Invoke(code, text, tag);
        if ((purpose & (Purpose.LinkFB | Purpose.LinkGP)) != 0)
            OnLinkAccountFailureEvent?.Invoke(code, text, (purpose & Purpose.UserName) != 0 ? BeforeName(tag) : tag);
        if ((purpose & Purpose.DeLinkSocial) != 0) OnDeLinkSocialAccountFailureEvent?.Invoke(code, text, tag);
        if ((purpose & Purpose.DeviceID) != 0) OnUpdateDeviceIDFailureEvent?.Invoke(code, text, tag);
        if (display) OnUpdateDisplayNameFailureEvent?.Invoke(code, text, tag);
        if ((purpose & Purpose.ExistingLeagues) != 0) OnUpdateExistingLeaguesFailureEvent?.Invoke(code, text, tag);
        if (events) OnUpdateExistingEventsDataFailureEvent?.Invoke(code, text, tag);
        // Keeps the league and events maps for another try, which the next successful profile
        // update sets off.
        if ((purpose & (Purpose.ExistingLeagues | Purpose.EventsData)) != 0) RememberPendingMaps();
        if ((purpose & Purpose.UserName) != 0) OnUpdateUserNameFailureEvent?.Invoke(code, text, BeforeName(tag));
    }

    /// <summary>Searches users by name, then by user name, then by first name. False when refused.</summary>
    public bool SearchUsers(string? searchName, IList<string>? extraFields, string? tag)
    {
        if (string.IsNullOrEmpty(searchName)) return false;
        if (bSearchUser_name || bSearchUser_username || bSearchUser_first_name)
        {
            // One search runs at a time; a second caller hears so instead of waiting for an answer that never comes.
            OnSearchUsersFailureEvent?.Invoke(SearchBusyCode, SearchBusyText, tag);
            return false;
        }
        if (!InitialCheck(tag, false)) return false;
        tempSearchUserList ??= [];
        tempSearchUserList.Clear();
        // Set before the search is sent, since the reply handler tells a staged search from a
        // plain one by these flags alone.
        bSearchUser_name = true;
        tempName = searchName;
        tempExtraFields = extraFields;
        NBUser.Search(new Dictionary<string, string> { ["name"] = searchName }, extraFields, tag);
        return true;
    }

    public const int SearchBusyCode = -10005;
    public const string SearchBusyText = "E_SEARCH_BUSY";

    /// <summary>
    /// Leaves tempSearchUserList alone, because FinishUserSearch hands it out after this call.
    /// </summary>
    void ClearSearchStages()
    {
        bSearchUser_name = bSearchUser_username = bSearchUser_first_name = false;
        tempName = "";
        tempExtraFields = null;
    }

    /// <summary>
    /// Serves three kinds of search: the name check of a rename, known by its purpose; a stage of
    /// the user search, known by the flags; and a plain profile search, which is what remains.
    /// </summary>
    void OnProfileSearchCompletedEvent(List<NBUser> users, string? tag)
    {
        Log("OnProfileSearchCompletedEvent tag " + tag);
        var purpose = TakePurpose(ref tag);
        bool staged = bSearchUser_name || bSearchUser_username || bSearchUser_first_name;
        // Tested apart from the flags, so a name check answered while a user search runs neither
        // adds to its finds nor moves its stage on.
        bool nameCheck = (purpose & Purpose.UserName) != 0;
        if (users != null)
        {
            if (staged && !nameCheck)
            {
                tempSearchUserList ??= [];
                foreach (var u in users) if (KX_User.Create(u) is { } found) tempSearchUserList.Add(found);
            }
            else
            {
                testUserLogin ??= [];
                testUserLogin.Clear();
                foreach (var u in users)
                {
                    // Deleted users are left out, so a name held only by a deleted user counts as
                    // free in the check below.
                    if (u.deleted == true || KX_Login.Create(u) is not { } login) continue;
                    login.LoadPicture();
                    testUserLogin.Add(login);
                    Log(login.ToJson());
                }
            }
        }
        OnSuccess(testUserLogin, tag);
        if (nameCheck)
        {
            // "shop|||Ann" splits into the caller's tag "shop" and the wanted name "Ann".
            var parts = (tag ?? "").Split(NameSeparator);
            var callerTag = parts[0];
            var newName = parts.Length > 1 ? parts[1] : "";
            if (testUserLogin?.Any(l => l.userName == newName) == true)
            {
                var e = new NBException(-10003, "USER_EXISTS", "User Already Exists!", null, null);
                // The search's own count was taken back above; the refusal is reported like a backend failure.
                OnFaliure(e, e.err_code, e.err_str, callerTag, true);
                OnUpdateUserNameFailureEvent?.Invoke(-10003, "USER_EXISTS", callerTag);
                return;
            }
            // The guards are tested again because the player may have signed out or changed while
            // the search was under way. This InitialCheck counts the update, a second request
            // after the search.
            if (CanUpdateProfile && !string.IsNullOrEmpty(newName) && newName != userName && InitialCheck(callerTag, false))
            {
                currentPlayerUser!.SetAttribute("username", newName);
                // userName still holds the old name here; the record changes when the update's
                // reply arrives.
                if (!string.IsNullOrEmpty(userName)) currentPlayerUser.SetAttribute("prev_username", userName);
                if (player?.roles is { } roles && roles.Contains(nameof(KX_Role_Type.Guest), StringComparison.Ordinal))
                    currentPlayerUser.SetAttribute("roles", RolesWithoutGuest(roles));
                // The tag still carries the new name, and the reply handlers cut it off with
                // BeforeName. The search's mark is already used up, so the update gets a fresh
                // one.
                currentPlayerUser.UpdateProfile(WithPurpose(tag, Purpose.UserName));
            }
            return;
        }
        if (bSearchUser_name)
        {
            // A find by name ends the search; the two later stages run only when this one found
            // nobody.
            if (tempSearchUserList is { Count: > 0 }) { FinishUserSearch(tag); return; }
            if (tempName.Length == 0) return;
            bSearchUser_name = false;
            bSearchUser_username = true;
            NextSearchStage("username", tag);
            return;
        }
        // This stage goes on to the first names whether or not it found someone, and its finds
        // stay in the list to be joined by the next ones.
        if (bSearchUser_username)
        {
            if (tempName.Length == 0) return;
            bSearchUser_username = false;
            bSearchUser_first_name = true;
            NextSearchStage("first_name", tag);
            return;
        }
        // The last stage ends the search even with an empty list, so finding nobody is reported as
        // a success without entries.
        if (bSearchUser_first_name) { FinishUserSearch(tag); return; }
        OnSearchProfilesSuccessEvent?.Invoke(testUserLogin, tag);
    }

    // A stage refused before it is sent (no network) gets no answer: the search ends there, or its marks would refuse
    // every later search as busy.
    void NextSearchStage(string key, string? tag)
    {
        if (InitialCheck(tag, false))
        {
            NBUser.Search(new Dictionary<string, string> { [key] = tempName }, tempExtraFields, tag);
            return;
        }
        ClearSearchStages();
        OnSearchUsersFailureEvent?.Invoke(NBException.NO_NETWORK, "E_NO_NETWORK", tag);
    }

    void FinishUserSearch(string? tag)
    {
        // The stages are cleared before the event is raised, so a subscriber may start another
        // search from its handler without being refused as busy.
        ClearSearchStages();
        OnSearchUsersSuccessEvent?.Invoke(tempSearchUserList, tag);
    }

    void OnProfileSearchFailedEvent(NBException exception, string? tag)
    {
        Log("OnProfileSearchFailedEvent " + exception.Message + " tag " + tag);
        var purpose = TakePurpose(ref tag);
        Fail(exception, tag);
        // The purpose is asked first, so a failed name check does not end a user search running
        // beside it.
        if ((purpose & Purpose.UserName) != 0) OnUpdateUserNameFailureEvent?.Invoke(exception.err_code, exception.err_str, BeforeName(tag));
        else if (bSearchUser_name || bSearchUser_username || bSearchUser_first_name)
        {
            ClearSearchStages();
            OnSearchUsersFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
        }
        else OnSearchProfilesFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
    }
}
