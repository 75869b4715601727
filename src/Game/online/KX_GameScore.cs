/*
 * Turns leaderboard answers into board entries and holds one fetched board of them. KX_GameScores
 * builds entries with KX_GameScore.Create: the own entry in PopulateYou, the others in Populate,
 * which also uses them to give the own entry its clan identity, so PopulateYou has to come first
 * for that. Profile scores arrive later and apart: an entry asks the facade for them under its
 * tag, and UpdateProfileScores accepts an answer only where user name and board id both match.
 * Entries can also be written to JSON, read back, and handed out as a KX_User.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>One board entry of a user or a clan. Totals of -1 mean unknown; a position change is present only when the user played.</summary>
public sealed class KX_GameScore
{
    public const string TypeName = "KX_Async.KX_GameScore";

    public string type = TypeName;
    public string userName = "", firstName = "", lastName = "", email = "", country = "", customData = "", clanId = "", name = "", id = "";
    public double score;
    public long rank, bestRank;
    public long? delta;
    public long rankFriends;
    public long totalEntries = -1;
    public double totalScore = -1;
    public string picUrl = "";
    /// <summary>
    /// Private so that readers go through GetPic, which passes the texture through
    /// KX_WWWRequest.Alive first.
    /// </summary>
    Texture? pic;
    public KX_User? user;
    public KX_ProfileScores? profileScores;
    /// <summary>
    /// When true, userName holds the clan's name instead of a player's, and clanId its id; GetUser
    /// and the matching by user name work with that clan name.
    /// </summary>
    public bool IsClanBased;

    public bool DidPlayed => delta.HasValue;

    /// <summary>
    /// Leaves id empty because an entry does not carry its board id. The caller must set it, as
    /// PopulateYou and Populate do; until then UpdateProfileScores refuses every answer.
    /// </summary>
    public static KX_GameScore? Create(LBEntry? entry, long totalEntries, double totalScore)
    {
        if (entry == null) return null;
        var s = new KX_GameScore { totalEntries = totalEntries, totalScore = totalScore };
        var u = entry.user;
        // A missing key and a null value both read as "", so the text fields filled from
        // attributes are never null.
        string A(string key) => u.attribs.TryGetValue(key, out var v) && v != null ? v : "";
        s.userName = A("username");
        // An entry counts as a clan only when all three keys are present, whatever their values.
        // An entry with "name" and "id" but no "tag" stays a user and keeps "username".
        if (u.attribs.ContainsKey("tag") && u.attribs.ContainsKey("name") && u.attribs.ContainsKey("id"))
        {
            s.IsClanBased = true;
            s.userName = A("name");
            s.clanId = A("id");
        }
        s.score = entry.score;
        s.rank = (long)entry.rank;
        s.rankFriends = (long)entry.rank_friends;
        s.delta = entry.pos_delta;
        s.firstName = A("first_name") is { Length: > 0 } f ? f : A("fname");
        s.lastName = A("last_name") is { Length: > 0 } l ? l : A("lname");
        s.customData = A("customData");
        s.email = A("email");
        s.country = A("country");
        if (u.profile_scores != null) s.profileScores = KX_ProfileScores.Create(u);
        s.picUrl = u.picture_url ?? "";
        if (u.picture != null) s.SetPic(u.picture);
        // Enum.TryParse also accepts numbers, so a text such as "1" is turned away by the int test
        // and falls back to Default; names match in any letter case, and IsDefined drops parsed
        // values the enum does not declare.
        var setting = Enum.TryParse<KX_ServerLayer.DisplayName>(A("display_name"), true, out var d) && Enum.IsDefined(d) && A("display_name").Length > 0 && !int.TryParse(A("display_name"), out _)
            ? d : KX_ServerLayer.DisplayName.Default;
        s.name = KX_AsyncMultiplayer.GetName(setting, s.userName, s.firstName, s.lastName, s.email) ?? "";
        // Comes last because the loader is given userName and picUrl, which must be filled by
        // then.
        s.LoadPicture(false);
        return s;
    }

    /// <summary>
    /// Restores the stored fields only: user, profileScores and the texture are not in the JSON,
    /// and no picture load is started. A number that cannot be read keeps its initial value, so the
    /// totals stay -1 and delta stays null, which DidPlayed reports as not played.
    /// </summary>
    public static KX_GameScore? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var s = new KX_GameScore();
        string T(string k) => RecordJson.Text(o, k) ?? "";
        s.userName = T("userName"); s.firstName = T("firstName"); s.lastName = T("lastName"); s.email = T("email");
        s.country = T("country"); s.customData = T("customData"); s.clanId = T("clanId"); s.name = T("name"); s.id = T("id"); s.picUrl = T("picUrl");
        if (RecordJson.TryNumber(o, "score", out var sc)) s.score = sc;
        if (RecordJson.TryNumber(o, "rank", out var r)) s.rank = (long)r;
        if (RecordJson.TryNumber(o, "bestRank", out var br)) s.bestRank = (long)br;
        if (RecordJson.TryNumber(o, "delta", out var de)) s.delta = (long)de;
        if (RecordJson.TryNumber(o, "rankFriends", out var rf)) s.rankFriends = (long)rf;
        if (RecordJson.TryNumber(o, "totalEntries", out var te)) s.totalEntries = (long)te;
        if (RecordJson.TryNumber(o, "totalScore", out var ts)) s.totalScore = ts;
        if (RecordJson.TryBool(o, "IsClanBased", out var cb)) s.IsClanBased = cb;
        return s;
    }

    public string ToJson() => RecordJson.Write(w =>
    {
        w.WriteString("type", type);
        w.WriteString("userName", userName); w.WriteString("firstName", firstName); w.WriteString("lastName", lastName);
        w.WriteString("email", email); w.WriteString("country", country); w.WriteString("customData", customData);
        w.WriteString("clanId", clanId); w.WriteString("name", name); w.WriteString("id", id);
        w.WriteNumber("score", score); w.WriteNumber("rank", rank); w.WriteNumber("bestRank", bestRank);
        // An explicit null keeps "did not play" distinct from a position change of 0.
        if (delta.HasValue) w.WriteNumber("delta", delta.Value); else w.WriteNull("delta");
        w.WriteNumber("rankFriends", rankFriends); w.WriteNumber("totalEntries", totalEntries); w.WriteNumber("totalScore", totalScore);
        w.WriteString("picUrl", picUrl); w.WriteBoolean("IsClanBased", IsClanBased);
    });

    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    /// <summary>
    /// Hands the loader a getter and a setter for pic, so it can read and replace the private field
    /// itself, plus the callbacks for the outcome.
    /// </summary>
    public void LoadPicture(bool bForced) =>
        PictureLoader.Load(bForced, userName, picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    public void OnPicSuccess(object? loaded)
    {
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    /// <summary>
    /// Takes over only the clan's identity; score, rank, name and picture stay those of this entry.
    /// A null or non-clan entry changes nothing.
    /// </summary>
    public void CopyFromClanEntry(KX_GameScore? entry)
    {
        if (entry is not { IsClanBased: true }) return;
        userName = entry.userName;
        clanId = entry.clanId;
        IsClanBased = true;
    }

    public void CopyFromClan(KX_Clan? clan)
    {
        if (clan is not { IsValid: true }) return;
        var player = KX_AsyncMultiplayer.Instance?.CurrentPlayer;
        // The membership test needs the player's name, so it must run before userName is
        // overwritten with the clan's name. Either the clan lists that name or the current player
        // has joined the clan; otherwise nothing changes.
        if (clan.GetMember(userName) == null && !(player != null && player.IsJoinedToClan(clan.id))) return;
        userName = clan.name;
        clanId = clan.id;
        IsClanBased = true;
    }

    /// <summary>
    /// Creates the user once and refreshes that same object on each call, so changes made to the
    /// copied fields from outside are overwritten by the next call. Without a user name it returns
    /// whatever user is held, possibly null.
    /// </summary>
    public KX_User? GetUser()
    {
        if (string.IsNullOrEmpty(userName)) return user;
        user ??= new KX_User();
        user.userName = userName; user.picUrl = picUrl; user.firstName = firstName; user.lastName = lastName;
        user.email = email; user.country = country; user.customData = customData;
        user.name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email);
        if (IsClanBased) { user.clanName = userName; user.clanId = clanId; }
        user.AdoptProfileScores(profileScores);
        return user;
    }

    /// <summary>The tag under which the facade hands this entry's profile scores back: type, board id and user name.</summary>
    public string ProfileScoresTag => type + ";" + id + ";" + userName;

    public void GetProfileScores()
    {
        if (string.IsNullOrEmpty(userName)) return;
        KX_AsyncMultiplayer.Instance?.GetProfileScores(GetUser()?.userName, ProfileScoresTag);
    }

    /// <summary>
    /// Both keys must match: with id "a" and userName "bob", scores of "bob" for board "b" are
    /// ignored, as are those of another user for "a". An entry without an id takes none.
    /// </summary>
    public void UpdateProfileScores(KX_ProfileScores? pScores, string? lb_id)
    {
        if (pScores == null || string.IsNullOrEmpty(pScores.userName) || pScores.userName != userName) return;
        if (string.IsNullOrEmpty(id) || id != lb_id) return;
        profileScores = pScores;
    }
}

/// <summary>One fetched board: the own entry and the global, friends and nearby lists; a list exists only when entries came for it.</summary>
public sealed class KX_GameScores
{
    public const string TypeName = "KX_Async.KX_GameScores";

    public string type = TypeName;
    public string gameType = "", id = "";
    public KX_GameScore? you;
    public List<KX_GameScore>? global, friends, nearBy;
    public long totalEntries = -1;
    public bool bIsClanBased;
    public double totalScore = -1;

    /// <summary>
    /// The totals go into the own entry, not into this board's fields of the same names. A null
    /// entry leaves the present one in place.
    /// </summary>
    public void PopulateYou(LBEntry? own, long totalEntries, double totalScore)
    {
        if (own == null) return;
        you = KX_GameScore.Create(own, totalEntries, totalScore);
        if (you != null) you.id = id ?? "";
    }

    /// <summary>
    /// Takes the list by reference so that it is created only once there are entries. It appends,
    /// so a second call on the same list adds to what is there.
    /// </summary>
    public void Populate(ref List<KX_GameScore>? list, NBLeaderboard? lb)
    {
        if (lb == null || lb.entries.Count == 0) return;
        list ??= [];
        var player = KX_AsyncMultiplayer.Instance?.CurrentPlayer;
        foreach (var e in lb.entries)
        {
            var s = KX_GameScore.Create(e, lb.total_entries, lb.total_score);
            if (s == null) continue;
            if (s.IsClanBased) bIsClanBased = true;
            // The board id in the answer wins; this object's id fills in when the answer has none.
            s.id = !string.IsNullOrEmpty(lb.lb_id) ? lb.lb_id : id;
            list.Add(s);
            if (you == null) continue;
            if (string.IsNullOrEmpty(you.id)) you.id = s.id;
            // On a clan board the own entry may still carry the player's name; the listed entry of
            // a clan the player has joined supplies the clan's name and id.
            if (bIsClanBased && !you.IsClanBased && player != null && player.IsJoinedToClan(s.clanId)) you.CopyFromClanEntry(s);
        }
        // Covers the case where no listed entry belonged to the player's clan, for instance when
        // it lies outside the fetched range. The name comparison makes sure the own entry really
        // is the current player's.
        if (bIsClanBased && you is { IsClanBased: false } && player != null && you.userName == player.userName && player.HasJoinedClan)
            you.CopyFromClan(player.clan);
    }

    public void UpdateProfileScores(KX_ProfileScores? profileScores, string? lb_id)
    {
        if (profileScores == null || string.IsNullOrEmpty(profileScores.userName) || string.IsNullOrEmpty(lb_id)) return;
        // The own entry and a list entry for the same user are separate objects, so each has to be
        // offered the scores; each checks name and board id for itself.
        you?.UpdateProfileScores(profileScores, lb_id);
        foreach (var list in new[] { global, friends, nearBy })
            if (list != null) foreach (var s in list) s.UpdateProfileScores(profileScores, lb_id);
    }

    public void Clear()
    {
        totalEntries = -1;
        totalScore = -1;
        you = null;
        // Empties the list before dropping it, so anyone still holding the same list sees it empty
        // too.
        global?.Clear(); global = null;
        friends?.Clear(); friends = null;
        nearBy?.Clear(); nearBy = null;
    }
}
