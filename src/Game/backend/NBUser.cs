using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// One backend user: an identity (a mode and an id in it), the profile attributes with the set changed since the
/// last update, the score record and the wallet, sessions, groups and picture. Replies update it in place.
/// </summary>
public sealed class NBUser
{
    public static readonly IReadOnlyList<string> ID_ATTRS = ["fbid", "googleid", "twitterid", "email", "deviceid", "username"];

    readonly Dictionary<string, string?> _attribs = new(StringComparer.Ordinal);
    readonly List<KeyValuePair<string, string?>> _changed_attribs = [];
    public readonly ReadOnlyDictionary<string, string?> attribs;
    public string? mode;
    public string? id;
    public NBProfileScores? profile_scores;
    public string? joined;
    public string? login_status;
    public bool? is_bot, deleted, locked;
    public string? nb_id;
    public List<NBUserGroup>? groups;
    string? _pic_url;
    public Texture? picture;
    public readonly Dictionary<string, NBSession> active_sessions = new(StringComparer.Ordinal);
    public NBWallet? wallet;

    public NBUser(string? mode = null, string? uid = null)
    {
        attribs = new ReadOnlyDictionary<string, string?>(_attribs);
        this.mode = mode;
        id = uid;
        wallet = new NBWallet(this);
        profile_scores = new NBProfileScores(this);
        if (mode != null && uid != null) _attribs[getModeForService(mode)] = uid;
    }

    /// <summary>The attributes changed locally since the last successful update, in the order first changed.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> changed_attribs => _changed_attribs;

    public static string getModeForService(string? srv) => srv switch
    {
        "fb" or "facebook" => "fbid",
        "google" or "googleplus" or "google+" or "g+" => "googleid",
        "twitter" or "tw" => "twitterid",
        "email" or "emailid" => "email",
        "username" => "username",
        _ => "deviceid",
    };

    public static string getServiceForMode(string? mode) => mode switch
    {
        "fbid" => "fb",
        "googleid" => "google",
        "twitterid" => "twitter",
        "email" => "email",
        "username" => "username",
        _ => "guest",
    };

    /// <summary>The attribute that holds this user's id: "email" and "username" for those modes, "deviceid" for any other.</summary>
    public string IdentityAttribute => getModeForService(mode);

    public void SetAttribute(string attr_name, string? attr_value)
    {
        _attribs[attr_name] = attr_value;
        int i = _changed_attribs.FindIndex(a => a.Key == attr_name);
        if (i >= 0) _changed_attribs[i] = new(attr_name, attr_value);
        else _changed_attribs.Add(new(attr_name, attr_value));
    }

    /// <summary>Unmarks the attributes an update saved, unless they were changed again since.</summary>
    internal void ForgetSent(IEnumerable<KeyValuePair<string, string?>> sent)
    {
        foreach (var s in sent) _changed_attribs.Remove(s);
    }

    public string? picture_url
    {
        get
        {
            if (!string.IsNullOrEmpty(_pic_url)) return _pic_url;
            foreach (var name in new[] { "picture_url", "image_url" })
                if (_attribs.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v)) return _pic_url = v;
            return null;
        }
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            _pic_url = value;
            _attribs["picture_url"] = value;
        }
    }

    public bool update(string json) => update(NBJson.Deserialize(json) as Dictionary<string, object?>);

    /// <summary>Applies a profile object; answers false (having applied the steps before) when a required part is missing.</summary>
    public bool update(Dictionary<string, object?>? o)
    {
        if (o == null) return false;
        if (o.TryGetValue("joined", out var j) && j is string or null) joined = j as string;
        if (o.TryGetValue("login_status", out var ls) && ls is string or null) login_status = ls as string;
        if (o.TryGetValue("picture_url", out var pu) && pu is string or null) picture_url = pu as string;
        ReadFlags(o);
        if (o.TryGetValue("nimbrel_id", out var nb) && nb != null) nb_id = NBJson.TextForm(nb);
        update_attribs(o);
        if (!update_scores(o)) return false;
        if (!update_sessions(o)) return false;
        update_wallet(o);
        update_groups(o);
        return true;
    }

    internal void ReadFlags(Dictionary<string, object?> o)
    {
        is_bot = Flag(o, "is_bot") ?? is_bot;
        deleted = Flag(o, "deleted") ?? deleted;
        locked = Flag(o, "locked") ?? locked;
    }

    static bool? Flag(Dictionary<string, object?> o, string name) =>
        o.TryGetValue(name, out var v) ? v switch
        {
            bool b => b,
            string s => string.Equals(s, "true", StringComparison.OrdinalIgnoreCase),
            _ => null,
        } : null;

    public void UpdateAttribs(Dictionary<string, object?>? o)
    {
        if (o != null) update_attribs(o);
    }

    public void update_attribs(Dictionary<string, object?> o)
    {
        if (o.Map("attribs") is not { } a) return;
        foreach (var (name, value) in a) _attribs[name] = NBJson.TextForm(value);
    }

    public bool update_scores(Dictionary<string, object?> o)
    {
        if (o.Map("profile_scores") is not { } s) return false;
        profile_scores ??= new NBProfileScores(this);
        profile_scores.set(s);
        return true;
    }

    public bool update_sessions(Dictionary<string, object?> o)
    {
        if (o.List("active_sessions") is not { } list) return false;
        active_sessions.Clear();
        foreach (var item in list)
        {
            if (item is not Dictionary<string, object?> entry) continue;
            var session = new NBSession(entry.Text("sess_id"), this);
            // A session the profile gives only in part keeps what was read; the profile itself still loads.
            try { session.update(entry); }
            catch (FormatException e) { Engine.EngineLog.Warning("Active session " + session.sess_id + " read in part: " + e.Message); }
            if (session.sess_id != null) active_sessions[session.sess_id] = session;
        }
        return true;
    }

    public void update_wallet(Dictionary<string, object?> o)
    {
        if (o.Map("wallet") is not { } w) return;
        wallet ??= new NBWallet(this);
        wallet.update(w);
    }

    public void update_groups(Dictionary<string, object?> o)
    {
        if (o.Map("groups") is not { } g) return;
        groups ??= [];
        groups.Clear();
        foreach (var (kind, value) in g)
        {
            if (value is not Dictionary<string, object?> data) continue;
            NBUserGroup? group = kind switch { "clan" => new NBClan(this), "faction" => new NBFaction(), _ => null };
            if (group == null) continue;
            // A malformed group object drops that group only; the rest of the profile still applies.
            try { group.update(data); }
            catch (FormatException) { continue; }
            groups.Add(group);
        }
    }

    /// <summary>Equal when every attribute name both users hold has the same value in both (names held by one only are not compared).</summary>
    public bool Equals(NBUser? other)
    {
        if (other is null) return false;
        var (small, big) = _attribs.Count <= other._attribs.Count ? (_attribs, other._attribs) : (other._attribs, _attribs);
        foreach (var (name, value) in small)
            if (big.TryGetValue(name, out var theirs) && !string.Equals(value, theirs, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>A placeholder picture at once; the image, when the user has an address, replaces it once downloaded.</summary>
    public void LoadPicture()
    {
        if (picture != null) return;
        picture = new Texture(128, 128, new byte[128 * 128 * 4], "picture");
        if (picture_url is { } url) Nimbrel.Utils.LoadImgToTexture(url, t => picture = t);
    }

    // --- the profile module ---

    public static NBUser Create(string mode, string id, IEnumerable<KeyValuePair<string, string?>>? attrs, string? TAG)
    {
        var user = new NBUser(mode, id);
        foreach (var (name, value) in attrs ?? [])
        {
            if (user._attribs.ContainsKey(name)) throw new ArgumentException("The new user already holds the attribute " + name, nameof(attrs));
            user._attribs[name] = value;
        }
        new ProfileCreationRequest(user, TAG).Execute();
        return user;
    }

    /// <summary>The new user's attributes in order: the identity attribute first, then the given ones.</summary>
    internal IEnumerable<KeyValuePair<string, string?>> AllAttributes => _attribs;

    public void Login(string? password, string? TAG) => new LoginRequest(this, password, TAG).Execute();
    public void Logout(string? TAG) => new LogoutRequest(this, TAG).Execute();
    public void RefreshProfile(string? TAG) => new ProfileRequest(this, TAG, forLogin: false).Execute();

    /// <summary>Sends the attributes changed since the last update; nothing at all when none changed.</summary>
    public void UpdateProfile(string? TAG)
    {
        if (_changed_attribs.Count == 0) return;
        new ProfileUpdateRequest(this, TAG).Execute();
    }

    public static void Search(IDictionary<string, string> queries, IList<string>? extra_fields, string? TAG) =>
        new ProfileSearchRequest(queries, extra_fields, TAG).Execute();

    /// <summary>A random draw of opponents near this user; answered on the lobby events.</summary>
    public void FindRandomOpponents(LobbyFilter filter, float delta, float epsilon, int limit, bool exclude_friends, bool online_only,
        IDictionary<string, string>? custom_queries, string? TAG) =>
        NBManager.FindRandomOpponents(this, filter, delta, epsilon, limit, exclude_friends, online_only, custom_queries, TAG);

    /// <summary>A page of opponents near this user, with this user's friends; answered on the lobby events.</summary>
    public void FindOpponents(LobbyFilter filter, float delta, int start, int limit, string? TAG) => NBManager.FindOpponents(this, filter, delta, start, limit, TAG);

    public void FetchLeaderboards(LBType? type, long start, long limit, string? lb_id, IDictionary<string, string>? extra_params, string? TAG) =>
        NBManager.FetchUserLeaderboards(this, type, start, limit, lb_id, extra_params, TAG);

    public void FetchMyLBEntry(string lb_id, IDictionary<string, string>? extra_params, string? TAG) => NBManager.FetchUserLBEntry(this, lb_id, extra_params, TAG);

    public void FetchMyLBNearbyEntries(string lb_id, long top_count, long limit, long higher_count, long lower_count, IDictionary<string, string>? extra_params, string? TAG) =>
        NBManager.FetchUserLBNearbyEntries(this, lb_id, top_count, limit, higher_count, lower_count, extra_params, TAG);

    public void FetchActivityInbox(uint start, uint limit, string? TAG) => NBManager.FetchUserActivityInbox(this, start, limit, TAG);

    public void FetchActivityOutbox(uint start, uint limit, string? TAG) => NBManager.FetchUserActivityOutbox(this, start, limit, TAG);

    public void PostActivity(string activity_type, NBActivityRecord.Scopes[]? scopes, Dictionary<string, object?>? extra_data, string? TAG) =>
        NBManager.PostActivity(this, activity_type, scopes, extra_data, TAG);

    public void FetchFriends(SocialFilterMode filter, int start, int count, string? TAG) => SocialCallRequest.Graph(this, filter, start, count, TAG).Execute();

    public void SendFriendRequests(IList<NBUser> users, string? TAG) => SocialCallRequest.Send(this, users, TAG).Execute();

    public void ListFriendRequests(string? TAG) => SocialCallRequest.List(this, TAG).Execute();

    public void FriendRequestReply(NBFriendRequest request, bool accept, string? TAG) => SocialCallRequest.Reply(this, request, accept, TAG).Execute();

    public void SendGiftRequest(IList<NBGiftItem>? items, NBGiftRequestTarget request_from, IList<Dictionary<string, string>>? specific_users, long expiry, string? TAG) =>
        NBGiftRequest.Create(this, request_from, specific_users, items, expiry, TAG);

    /// <summary>
    /// Answers a gift request; without items of its own the answer carries the request's. A change id makes the
    /// answer sent again count once.
    /// </summary>
    public void GiftRequestReply(NBGiftRequest request, IList<NBGiftItem>? items, bool accept, string? TAG, string? changeId = null) =>
        request.Reply(this, items ?? request.items, accept, TAG, changeId);

    public void ListGiftRequests(int start, int limit, SortOrder ordering, string? TAG) => NBGiftRequest.FetchGiftRequests(this, start, limit, ordering, TAG);

    public void SendGifts(IList<NBGiftItem>? items, IList<NBUser>? users, string? TAG) => Nimbrel.Internal.Modules.Gifts.Manager.SendGifts(this, items, users, TAG);

    public void FetchHistory(uint start, uint limit, SortOrder order, string? TAG) => new HistoryRequest(this, start, limit, order, TAG).Execute();

    /// <summary>Stores the user's social access token (expiry in Unix seconds, -1 for none).</summary>
    public void UpdateToken(string token, long expiry, string? TAG) => new TokenUpdateRequest(this, token, expiry, TAG).Execute();

    public void RefreshScores(string? TAG) => new ProfileScoresRequest(this, TAG).Execute();

    public void ListAppStateKeys(string version, string? TAG) => NBManager.ListAppStateKeys(this, version, TAG);
    public void FetchAppState(string version, IList<string>? keys, string? TAG) => NBManager.FetchAppState(this, version, keys, TAG);

    public void FetchQuests(string? quest_status, string? TAG) => NBManager.FetchUserQuests(this, quest_status, TAG);

    public void FetchAchievements(string? TAG) => NBManager.FetchUserAchievements(this, TAG);

    public void UpdateAppState(IDictionary<string, string?> states, string version, string? TAG) => NBManager.UpdateAppState(this, states, version, TAG);

    /// <summary>The user's mode and id as path segments.</summary>
    internal string Path => NBUrl.EscapeSegment(mode) + "/" + NBUrl.EscapeSegment(id);
}
