using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One clan as the online layer keeps it: the backend clan's fields and attributes, its owner, members and the
/// player's own entry, its scores and join requests and its saved data. The player's own clan is refreshed in
/// place by every details and member answer; other clans are records of a search, a listing or a profile.
/// </summary>
public sealed class KX_Clan
{
    public const string TypeName = "KX_Async.KX_Clan";
    public const int MAX_COLEADER = 3;
    static readonly string[] GroupKeys = ["name", "description", "image_url", "membership", "npc", "member_count", "min_member_count", "max_member_count",
        "resources", "join_credits", "join_taxes", "activity_credits", "activity_taxes"];

    public string type = TypeName;
    public string id = "";
    public string country = "";
    public double latitude, longitude;
    public string name = "", tag = "", description = "";
    public string resources = "", joinCredits = "", joinTaxes = "", activityCredits = "", activityTaxes = "";
    public string joinCriteria = "", leaveCriteria = "", customData = "", extra = "";
    public Dictionary<string, string>? existingEventsData;
    public string picUrl = "";
    Texture? pic;
    public ClanPrivacy privacy;
    public int memberMin, memberMax, memberCount;
    public bool bIsBot;
    public KX_ClanProfileScores? profileScores = new();
    public KX_User? owner;
    public KX_User? you;
    public List<KX_User>? members = [];
    public KX_ClanJoinRequests? requests = new();
    public KX_ClanActivities? activities = new();
    public Dictionary<string, string>? savedData = new(StringComparer.Ordinal);
    public ulong membersRefreshTimestamp;
    public KX_ClanLock? lockData;
    /// <summary>Set by the chat handler for the player's own clan; the record only refers to them.</summary>
    public KX_ChatHandler? chatHandler;
    public KX_ChatChannel? chatChannel;

    /// <summary>How many users are on the clan's chat channel.</summary>
    public int MembersOnline => chatHandler != null && chatChannel?.users is { } u ? u.Count : 0;

    /// <summary>Whether the member announced himself online on the clan channel.</summary>
    public bool IsMemberOnline(string? userName) =>
        chatHandler != null && chatChannel is { users.Count: > 0, usersOnline: { } online } && userName != null && online.Contains(userName);

    /// <summary>
    /// Sends a line on the clan channel through the facade; a line that went out is filed in the clan's feed at once
    /// and announced as received on the channel.
    /// </summary>
    public bool SendChatMessage(string? text)
    {
        if (chatHandler == null || chatChannel == null || string.IsNullOrEmpty(text)) return false;
        if (KX_AsyncMultiplayer.Instance is not { } facade || !facade.SendChatMessage(chatChannel, text)) return false;
        var msg = new KX_ChatMessage(KX_AsyncMultiplayer.UserName, KX_AsyncMultiplayer.DisplayName, text, chatChannel);
        chatHandler.PostClanActivity(chatChannel, msg, true);
        KX_AsyncMultiplayer.RaiseChatMessageReceived(chatChannel);
        return true;
    }

    public bool CanBeDissolved => memberMin >= memberCount;
    public int PendingJoinRequests => requests?.requestList is { Count: > 0 } ? requests.PendingReplies : 0;
    public bool IsValid => !string.IsNullOrEmpty(id);
    public bool IsLocked => lockData is { IsExpired: false };
    public bool IsLockedByYou => IsLocked && !string.IsNullOrEmpty(lockData!.user?.userName) && lockData.user!.userName == you?.userName;

    public void ReleaseLock()
    {
        lockData?.Clear();
        lockData = null;
    }

    // ---- creation and conversion ----

    public static KX_Clan? Create(NBClan? backend)
    {
        if (backend == null) return null;
        var clan = new KX_Clan();
        clan.CopyFrom(backend);
        return clan;
    }

    /// <summary>A rival's clan: only its id, name and privacy.</summary>
    public static KX_Clan? Create(string? clanId, string? clanName, ClanPrivacy clanPrivacy) =>
        string.IsNullOrEmpty(clanId) || string.IsNullOrEmpty(clanName) || clanPrivacy == ClanPrivacy.none
            ? null : new KX_Clan { id = clanId, name = clanName, privacy = clanPrivacy };

    /// <summary>The backend clan every clan request carries; null without an id (or an id that is no group id).</summary>
    public static NBClan? Create(KX_Clan? clan)
    {
        if (clan == null || string.IsNullOrEmpty(clan.id)) return null;
        NBClan backend;
        try { backend = new NBClan(clan.id); }
        catch (FormatException) { return null; }
        backend.name = clan.name ?? "";
        backend.npc = clan.bIsBot;
        backend.membership = clan.privacy.ToString();
        if (KX_ClanProfileScores.Create(clan) is { } scores)
            foreach (var (k, v) in scores.scores) backend.scores.scores[k] = v;
        if (clan.owner != null) backend.owner = clan.owner.GetNBUser();
        return backend;
    }

    /// <summary>A record read back from its logged form, nested records included; null for empty text or text of another record.</summary>
    public static KX_Clan? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        string T(string k) => RecordJson.Text(o, k) ?? "";
        var c = new KX_Clan
        {
            id = T("id"), country = T("country"), name = T("name"), tag = T("tag"), description = T("description"), resources = T("resources"),
            joinCredits = T("joinCredits"), joinTaxes = T("joinTaxes"), activityCredits = T("activityCredits"), activityTaxes = T("activityTaxes"),
            joinCriteria = T("joinCriteria"), leaveCriteria = T("leaveCriteria"), customData = T("customData"), extra = T("extra"), picUrl = T("picUrl"),
            existingEventsData = RecordJson.TextMap(o, "existingEventsData"),
        };
        if (RecordJson.TryNumber(o, "latitude", out var lat)) c.latitude = lat;
        if (RecordJson.TryNumber(o, "longitude", out var lon)) c.longitude = lon;
        if (RecordJson.TryNumber(o, "privacy", out var p) && Enum.IsDefined((ClanPrivacy)(int)p)) c.privacy = (ClanPrivacy)(int)p;
        if (RecordJson.TryNumber(o, "memberMin", out var mn)) c.memberMin = (int)mn;
        if (RecordJson.TryNumber(o, "memberMax", out var mx)) c.memberMax = (int)mx;
        if (RecordJson.TryNumber(o, "memberCount", out var mc)) c.memberCount = (int)mc;
        RecordJson.TryBool(o, "bIsBot", out c.bIsBot);
        if (RecordJson.TryNumber(o, "membersRefreshTimestamp", out var refreshed) && refreshed >= 0) c.membersRefreshTimestamp = (ulong)refreshed;
        // The nested records come back in their own logged forms.
        c.owner = KX_User.Create(Nested(o, "owner"));
        c.you = KX_User.Create(Nested(o, "you"));
        if (Nested(o, "profileScores") is { } scores) c.profileScores = KX_ClanProfileScores.Create(scores);
        if (Nested(o, "requests") is { } requests) c.requests = KX_ClanJoinRequests.Create(requests) ?? c.requests;
        if (RecordJson.TextMap(o, "savedData") is { } saved) c.savedData = saved;
        if (o.TryGetValue("members", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var m in list.EnumerateArray())
                if (m.ValueKind == JsonValueKind.Object && KX_User.Create(m.GetRawText()) is { } member) c.members!.Add(member);
        // As after a member listing, the player's own entry is his listed member record.
        if (c.you?.userName is { Length: > 0 } me && c.GetMember(me) is { } listed) c.you = listed;
        return c;
    }

    static string? Nested(Dictionary<string, JsonElement> o, string key) =>
        o.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Object ? v.GetRawText() : null;

    /// <summary>
    /// The attribute map of a create or update: the backend's own group keys at the top, every other key a text under
    /// "attributes" (a value that is not text goes as none); null for no map.
    /// </summary>
    public static Dictionary<string, object?>? PopulateClanAttribs(IDictionary<string, object?>? attribs)
    {
        if (attribs is not { Count: > 0 }) return null;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        var nested = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in attribs)
        {
            if (v == null || k == "attributes") continue;
            if (GroupKeys.Contains(k)) result[k] = v;
            else nested[k] = v as string;
        }
        if (nested.Count > 0) result["attributes"] = nested;
        return result;
    }

    // ---- refresh from the backend ----

    static string Cleaned(string? s) => (s ?? "").Replace("\"", "", StringComparison.Ordinal).Trim();

    public void CopyFrom(NBClan? backend)
    {
        if (backend == null) return;
        id = backend.IdToString();
        if (!string.IsNullOrEmpty(backend.name)) name = Cleaned(backend.name);
        if (!string.IsNullOrEmpty(backend.description)) description = Cleaned(backend.description);
        if (!string.IsNullOrEmpty(backend.image_url)) picUrl = Cleaned(backend.image_url);
        memberMin = (int)Math.Min(int.MaxValue, backend.min_member_count);
        memberMax = (int)Math.Min(int.MaxValue, backend.max_member_count);
        memberCount = (int)Math.Min(int.MaxValue, backend.member_count);
        bIsBot = backend.npc;
        if (!string.IsNullOrEmpty(backend.membership) && Enum.TryParse<ClanPrivacy>(Cleaned(backend.membership), ignoreCase: true, out var p) &&
            Enum.GetNames<ClanPrivacy>().Contains(Cleaned(backend.membership), StringComparer.OrdinalIgnoreCase))
            privacy = p;
        resources = backend.resources ?? "";
        joinCredits = backend.join_credits ?? "";
        joinTaxes = backend.join_taxes ?? "";
        activityCredits = backend.activity_credits ?? "";
        activityTaxes = backend.activity_taxes ?? "";
        if (backend.attributes.Count > 0) CopyAttributes(backend.attributes);
        if (backend.owner is { attribs.Count: > 0 } o)
        {
            if (owner != null) owner.CopyFrom(o);
            else owner = KX_User.Create(o, id, name, nameof(ClanRole.owner));
        }
        if (backend.scores.scores.Count > 0)
        {
            if (profileScores != null) profileScores.CopyFrom(backend);
            else profileScores = KX_ClanProfileScores.Create(backend);
        }
        if (you == null && KX_User.Create(KX_AsyncMultiplayer.UserName, KX_AsyncMultiplayer.KX_Login_Type.UserName) is { } me)
        {
            me.clanId = id;
            me.clanName = name;
            if (backend.member != null && ClanNames.TryExact<ClanRole>(backend.member_role.name, out var role)) me.clanRole = role;
            if (me.clanRole == ClanRole.none) me.clanRole = ClanRole.member;
            you = me;
        }
        if (!string.IsNullOrEmpty(picUrl)) LoadPicture(false);
    }

    void CopyAttributes(Dictionary<string, object?> a)
    {
        string? T(string k) => a.TryGetValue(k, out var v) ? NBJson.TextForm(v) ?? (v == null ? "" : JsonSerializer.Serialize(v)) : null;
        if (T("tag") is { } t) tag = t;
        if (T("country") is { } c) country = c;
        if (T("joinCriteria") is { } jc) joinCriteria = jc;
        if (T("leaveCriteria") is { } lc) leaveCriteria = lc;
        if (T("customData") is { } cd) customData = cd;
        if (T("extra") is { } ex) extra = ex;
        // Positions are stored as the 32-bit numbers they are sent as.
        if (T("latitude") is { } la && float.TryParse(la, NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)) latitude = lat;
        if (T("longitude") is { } lo && float.TryParse(lo, NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)) longitude = lon;
        if (T("existingEventsData") is { } ev) existingEventsData = RecordJson.AttributeMap(ev);
    }

    /// <summary>Rebuilds the member list from a listing; an empty listing changes nothing, and a listing without the player keeps <see cref="you"/>.</summary>
    public void CopyMembersFrom(IEnumerable<KeyValuePair<NBUser, string?>>? users)
    {
        var list = users?.ToList();
        if (list is not { Count: > 0 }) return;
        members ??= [];
        members.Clear();
        foreach (var (u, role) in list)
        {
            if (KX_User.Create(u, id, name, role) is not { } m) continue;
            members.Add(m);
            if (!string.IsNullOrEmpty(m.userName) && m.userName == KX_AsyncMultiplayer.UserName) you = m;
        }
        memberCount = members.Count;
        ulong before = membersRefreshTimestamp;
        membersRefreshTimestamp = (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds);
        // This listing already shows the newest membership change the feed asked a refresh for.
        if (activities is { latestActivityTimeStamp: > 0 } feed && before < feed.latestActivityTimeStamp)
        {
            feed.latestActivityTimeStamp = 0;
            feed.latestActivityTag = "";
        }
    }

    public void AddMember(NBUser? user, ClanRole role)
    {
        if (user == null) return;
        members ??= [];
        var uName = user.attribs.GetValueOrDefault("username");
        if (!string.IsNullOrEmpty(uName) && members.Any(m => m.userName == uName)) return;
        if (KX_User.Create(user) is not { } m) return;
        m.clanId = id;
        m.clanName = name;
        if (role != ClanRole.none) m.clanRole = role;
        members.Add(m);
        memberCount = members.Count;
        if (!string.IsNullOrEmpty(m.userName) && m.userName == KX_AsyncMultiplayer.UserName) you = m;
    }

    public void RemoveMember(string? userName)
    {
        if (string.IsNullOrEmpty(userName) || members == null) return;
        int at = members.FindIndex(m => m.userName == userName);
        if (at < 0) return;
        members.RemoveAt(at);
        memberCount = members.Count;
    }

    public KX_User? GetMember(string? userName) =>
        string.IsNullOrEmpty(userName) ? null : members?.Find(m => string.Equals(m.userName, userName, StringComparison.Ordinal));

    public int GetCount(ClanRole role) => members?.Count(m => m.clanRole == role) ?? 0;

    // ---- picture ----

    public void LoadPicture(bool forced) => PictureLoader.Load(forced, id, picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    /// <summary>Holds the picture; the one held before is destroyed only when the picture cache no longer shares it.</summary>
    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    public void OnPicSuccess(object? loaded)
    {
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    // ---- housekeeping ----

    public void Clear()
    {
        profileScores = null;
        owner = null;
        you = null;
        members?.Clear();
        members = null;
        requests?.Clear();
        requests = null;
        activities?.Clear();
        activities = null;
        savedData?.Clear();
        savedData = null;
        ReleaseLock();
        membersRefreshTimestamp = 0;
    }

    /// <summary>The logged form: public fields and derived values, e-mail addresses masked.</summary>
    public string ToJson() => ClanNames.MaskEmails(RecordJson.Write(w =>
    {
        foreach (var (k, v) in new[] { ("type", type), ("id", id), ("country", country), ("name", name), ("tag", tag), ("description", description),
                     ("resources", resources), ("joinCredits", joinCredits), ("joinTaxes", joinTaxes), ("activityCredits", activityCredits),
                     ("activityTaxes", activityTaxes), ("joinCriteria", joinCriteria), ("leaveCriteria", leaveCriteria), ("customData", customData),
                     ("extra", extra), ("picUrl", picUrl) })
            RecordJson.WriteText(w, k, v);
        w.WriteNumber("latitude", latitude);
        w.WriteNumber("longitude", longitude);
        RecordJson.WriteMap(w, "existingEventsData", existingEventsData);
        w.WriteNumber("privacy", (int)privacy);
        w.WriteNumber("memberMin", memberMin);
        w.WriteNumber("memberMax", memberMax);
        w.WriteNumber("memberCount", memberCount);
        w.WriteBoolean("bIsBot", bIsBot);
        w.WriteNumber("membersRefreshTimestamp", membersRefreshTimestamp);
        w.WriteBoolean("CanBeDissolved", CanBeDissolved);
        w.WriteNumber("PendingJoinRequests", PendingJoinRequests);
        w.WriteBoolean("IsValid", IsValid);
        w.WriteBoolean("IsLocked", IsLocked);
        w.WriteBoolean("IsLockedByYou", IsLockedByYou);
        w.WriteNumber("MembersOnline", MembersOnline);
        foreach (var (k, u) in new[] { ("owner", owner), ("you", you) })
            if (u != null) WriteNested(w, k, u.ToJson());
            else w.WriteNull(k);
        if (profileScores != null) WriteNested(w, "profileScores", profileScores.ToJson());
        if (requests != null) WriteNested(w, "requests", requests.ToJson());
        if (activities != null)
        {
            w.WriteStartObject("activities");
            w.WriteNumber("Count", activities.Count);
            w.WriteNumber("lastActivityTimeStamp", activities.lastActivityTimeStamp);
            w.WriteNumber("latestActivityTimeStamp", activities.latestActivityTimeStamp);
            w.WriteString("latestActivityTag", activities.latestActivityTag);
            w.WriteEndObject();
        }
        RecordJson.WriteMap(w, "savedData", savedData);
        if (lockData != null)
        {
            w.WriteStartObject("lockData");
            if (lockData.user != null) WriteNested(w, "user", lockData.user.ToJson());
            w.WriteNumber("expiryTimeStamp", lockData.expiryTimeStamp);
            w.WriteNumber("timeRemaining", lockData.timeRemaining);
            w.WriteNumber("TimeOffset", lockData.TimeOffset);
            RecordJson.WriteText(w, "tag", lockData.tag);
            w.WriteBoolean("IsExpired", lockData.IsExpired);
            w.WriteEndObject();
        }
        w.WritePropertyName("members");
        w.WriteStartArray();
        foreach (var m in members ?? [])
        {
            using var doc = JsonDocument.Parse(m.ToJson());
            doc.RootElement.WriteTo(w);
        }
        w.WriteEndArray();
    }));

    static void WriteNested(Utf8JsonWriter w, string name, string json)
    {
        w.WritePropertyName(name);
        using var doc = JsonDocument.Parse(json);
        doc.RootElement.WriteTo(w);
    }

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>A clan as a league or leaderboard row gives it, where the id is whatever text the row carries.</summary>
    public static KX_Clan? Create(Dictionary<string, object?>? row)
    {
        if (row == null) return null;
        var clan = new KX_Clan();
        if (row.TryGetValue("id", out var i) && NBJson.TextForm(i) is { } text) clan.id = text;
        if (row.Text("name") is { } n) clan.name = n;
        // A league group's clan may come as a whole clan record: its emblem, counts and trophies are then read too.
        // The rest of a whole record (owner, the player's role) means nothing for another clan and is not taken.
        if (row.ContainsKey("attributes") || row.ContainsKey("profile_scores") || row.ContainsKey("member_count"))
        {
            NBClan backend;
            try { backend = new NBClan(row); }
            catch (FormatException) { return clan; }
            if (backend.attributes.Count > 0) clan.CopyAttributes(backend.attributes);
            clan.memberCount = (int)Math.Min(int.MaxValue, backend.member_count);
            clan.memberMax = (int)Math.Min(int.MaxValue, backend.max_member_count);
            clan.memberMin = (int)Math.Min(int.MaxValue, backend.min_member_count);
            clan.bIsBot = backend.npc;
            if (Enum.TryParse<ClanPrivacy>(Cleaned(backend.membership), ignoreCase: true, out var p) &&
                Enum.GetNames<ClanPrivacy>().Contains(Cleaned(backend.membership), StringComparer.OrdinalIgnoreCase))
                clan.privacy = p;
            if (backend.scores.scores.Count > 0) clan.profileScores = KX_ClanProfileScores.Create(backend);
        }
        return clan;
    }

    /// <summary>A clan from any backend group (the profile's groups list gives clans as groups).</summary>
    public static KX_Clan? Create(NBUserGroup? group) => group is NBClan c ? Create(c) : null;

    public void CopyFrom(NBUserGroup? group)
    {
        if (group is NBClan c) CopyFrom(c);
        else if (group != null)
        {
            id = group.IdToString();
            if (!string.IsNullOrEmpty(group.name)) name = group.name;
        }
    }
}
