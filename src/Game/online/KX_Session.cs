/*
 * Holds one match as two fixed sides and fills it from a live session, a history record or its own
 * JSON text. Each of those routes ends in PopulateSessionUserInfo, which flattens the sides into
 * userInfo and oppnInfo; these are snapshots, so a field changed later shows there only after
 * another call. The Oppn and User views depend on userName, so it has to be set before they are
 * read. CustomAttributes writes the session as a flat text map, and populateFrom with populate
 * reads the same keys back, so a key has to change in both places. KX_SessionUserInfo carries one
 * flattened side and turns it into a KX_User on request.
 */
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One versus session seen from one player: "from" is always the attacker who sent it, "to" the defender whose
/// squad was fought. The views (Oppn…/User…) pick a side by comparing user names with <see cref="userName"/>.
/// Attributes come from the other client, so each is mapped field by field and capped in size.
/// </summary>
public sealed class KX_Session
{
    /// <summary>
    /// Create(string) passes this to RecordJson.IsOfType and returns null when the text does not
    /// match, so it has to agree with what ToJson writes under "type".
    /// </summary>
    public const string TypeName = "KX_Async.KX_Session";
    /// <summary>The longest attribute text taken from another client (a squad text is far below it).</summary>
    public const int MaxAttributeLength = 4000;

    public string type = TypeName;
    public string id = "", userName = "";
    /// <summary>
    /// The start timestamp of the session or history record, with its fraction cut off by the cast
    /// to long.
    /// </summary>
    public long updatedOn;
    public string gameType = "", leagueName = "", leagueId = "", group = "";
    public bool bRevengeLooping, bTempSession;
    /// <summary>
    /// Seen from the player in userName, not from the "from" side. OppnResult and UserResult do not
    /// read it; they are worked out from winner.
    /// </summary>
    public KX_Result_Type result;
    /// <summary>
    /// winner holds a user name and is what results are compared with; winnerName is only the text
    /// to show. An empty winner reads as a tie.
    /// </summary>
    public string winner = "", winnerName = "";
    /// <summary>Session-wide custom text: the attacker's squad.</summary>
    public string customData = "";
    public KX_Session_State from_state, to_state;
    public string from_user = "", to_user = "", from_name = "", to_name = "";
    public double from_score, to_score;
    public string fromPicUrl = "";
    public Texture? fromPic;
    public string toPicUrl = "";
    public Texture? toPic;
    public KX_ProfileScores? fromProfileScores, toProfileScores;
    public KX_GameData? fromGameData, toGameData;
    public string? fromCustomData, toCustomData;
    public string revengeSessionId = "", creator = "", creator_name = "";
    public KX_SessionUserInfo? userInfo, oppnInfo;
    public string from_firstName = "", from_lastName = "", from_email = "", from_country = "";
    public string to_firstName = "", to_lastName = "", to_email = "", to_country = "";
    public bool from_bIsBot, to_bIsBot;

    /// <summary>Where the record's upload stands: a confirmed upload is never sent again; a new match starts over.</summary>
    enum Upload { None, Sending, Sent }
    /// <summary>
    /// Not part of the JSON form, so a session read back from text starts at None.
    /// </summary>
    Upload upload;
    public bool IsSending => upload == Upload.Sending;
    public bool IsSent => upload == Upload.Sent;
    internal void MarkSending() => upload = Upload.Sending;
    internal void MarkSent() => upload = Upload.Sent;
    /// <summary>
    /// Takes a record out of Sending or Sent, after which IsSending and IsSent both read false.
    /// </summary>
    internal void MarkUnsent() => upload = Upload.None;

    /// <summary>
    /// The two tests are separate, not opposites. With from "A", to "B" and userName "A", the
    /// opponent is B and the user is A. When userName matches neither side, both tests fail and
    /// both views show the "from" side.
    /// </summary>
    bool OppnIsTo => from_user == userName;
    bool UserIsTo => to_user == userName;

    public KX_SessionUserInfo? OppnInfo => oppnInfo;
    public KX_SessionUserInfo? UserInfo => userInfo;
    public string OppnName => OppnIsTo ? to_user : from_user;
    public string UserName => UserIsTo ? to_user : from_user;
    public string OppnDisplayName => OppnIsTo ? to_name : from_name;
    public string UserDisplayName => UserIsTo ? to_name : from_name;

    public string OppnPicUrl
    {
        get => OppnIsTo ? toPicUrl : fromPicUrl;
        // An empty address is ignored, so a known one cannot be erased through this setter. The
        // side written is the side the getter reads.
        set { if (string.IsNullOrEmpty(value)) return; if (OppnIsTo) toPicUrl = value; else fromPicUrl = value; }
    }

    public string UserPicUrl
    {
        get => UserIsTo ? toPicUrl : fromPicUrl;
        set { if (string.IsNullOrEmpty(value)) return; if (UserIsTo) toPicUrl = value; else fromPicUrl = value; }
    }

    public Texture? OppnPic
    {
        get => OppnIsTo ? toPic : fromPic;
        // Null is ignored, so a failed or missing load leaves the present picture in place.
        set { if (value == null) return; if (OppnIsTo) toPic = value; else fromPic = value; }
    }

    public Texture? UserPic
    {
        get => UserIsTo ? toPic : fromPic;
        set { if (value == null) return; if (UserIsTo) toPic = value; else fromPic = value; }
    }

    public string? OppnCustomData => OppnIsTo ? toCustomData : fromCustomData;
    public string? UserCustomData => UserIsTo ? toCustomData : fromCustomData;
    public KX_GameData? OppnGameData => OppnIsTo ? toGameData : fromGameData;
    public KX_GameData? UserGameData => UserIsTo ? toGameData : fromGameData;
    public KX_ProfileScores? OppnProfileScores => OppnIsTo ? toProfileScores : fromProfileScores;
    public KX_ProfileScores? UserProfileScores => UserIsTo ? toProfileScores : fromProfileScores;
    public double OppnScore => OppnIsTo ? to_score : from_score;
    public double UserScore => UserIsTo ? to_score : from_score;
    public KX_Result_Type OppnResult => ResultFor(OppnName);
    public KX_Result_Type UserResult => ResultFor(UserName);
    public string OppnCountry => OppnIsTo ? to_country : from_country;
    public string UserCountry => UserIsTo ? to_country : from_country;
    public string OppnFirstName => OppnIsTo ? to_firstName : from_firstName;
    public string UserFirstName => UserIsTo ? to_firstName : from_firstName;
    public string OppnLastName => OppnIsTo ? to_lastName : from_lastName;
    public string UserLastName => UserIsTo ? to_lastName : from_lastName;
    public string OppnEamil => OppnIsTo ? to_email : from_email;
    public string UserEamil => UserIsTo ? to_email : from_email;
    public bool OppnIsBot => OppnIsTo ? to_bIsBot : from_bIsBot;
    public bool UserIsBot => UserIsTo ? to_bIsBot : from_bIsBot;

    /// <summary>
    /// With winner "A", A gets Win and any other name gets Loss. An empty winner gives Tie for both
    /// sides, also while no winner has been recorded yet; None is never returned.
    /// </summary>
    KX_Result_Type ResultFor(string name) =>
        string.IsNullOrEmpty(winner) ? KX_Result_Type.Tie : winner == name ? KX_Result_Type.Win : KX_Result_Type.Loss;

    /// <summary>The player's own revenge state.</summary>
    public KX_Session_State state => from_user == userName ? from_state : to_state;
    public bool CanTakeRevenge => state == KX_Session_State.CanTakeRevenge;
    /// <summary>
    /// Needs both a linked session id and the taken state. Either side's state will do, so the
    /// answer is the same for attacker and defender.
    /// </summary>
    public bool IsRevengeTaken => !string.IsNullOrEmpty(revengeSessionId) && (from_state == KX_Session_State.RevengeTaken || to_state == KX_Session_State.RevengeTaken);

    /// <summary>A new match that answers another: the states swap sides, and the revenge keeps its game type and looping.</summary>
    public void AnswerRevenge(KX_Session revenge)
    {
        // The defender of the old match is the attacker of this one, so the old to_state belongs
        // to the new "from" side. Copying the states unswapped would hand each player the other's
        // revenge right.
        from_state = revenge.to_state;
        to_state = revenge.from_state;
        // Links back to the match being answered; a non-empty id here is half of what
        // IsRevengeTaken tests.
        revengeSessionId = revenge.id;
        gameType = revenge.gameType;
        bRevengeLooping = revenge.bRevengeLooping;
    }

    /// <summary>
    /// Null gives null rather than an empty session, so callers can tell a missing source from a
    /// blank match.
    /// </summary>
    public static KX_Session? Create(NBSession? sess)
    {
        if (sess == null) return null;
        var s = new KX_Session();
        s.CopyFrom(sess);
        return s;
    }

    public static KX_Session? Create(NBHistoryRecord? record)
    {
        if (record == null) return null;
        var s = new KX_Session();
        s.CopyFrom(record);
        return s;
    }

    /// <summary>
    /// A missing user, key or value all come back as "", which lets callers assign the result
    /// straight to the non-null text fields.
    /// </summary>
    static string Attr(NBUser? u, string key) => u != null && u.attribs.TryGetValue(key, out var v) ? Capped(v) : "";

    /// <summary>
    /// Cuts over-long text to 4000 characters. populate refuses such text instead, since some of
    /// its values are JSON and half a JSON text could not be read.
    /// </summary>
    static string Capped(string? v) => v == null ? "" : v.Length > MaxAttributeLength ? v[..MaxAttributeLength] : v;

    /// <summary>Another player's picture address: only an absolute http(s) address is taken.</summary>
    internal static string SafePicUrl(string? url) =>
        !string.IsNullOrEmpty(url) && url.Length <= 2048 && Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? url : "";

    /// <summary>
    /// Picks an address in rising order of rank: the current one, the user's "picture_url"
    /// attribute, then the user's own field. An attribute that is present but refused gives ""
    /// rather than the current address; a null user changes nothing.
    /// </summary>
    static string PicUrlOf(NBUser? u, string current)
    {
        if (u == null) return current;
        var url = u.attribs.TryGetValue("picture_url", out var a) ? SafePicUrl(a) : current;
        // The direct field wins only if it passes the check, so a bad one cannot displace a usable
        // attribute.
        if (SafePicUrl(u.picture_url) is { Length: > 0 } direct) url = direct;
        return url;
    }

    static string NameOf(NBUser? u) => GetName(Attr(u, "username"), Attr(u, "first_name"), Attr(u, "last_name"), Attr(u, "email")) ?? "";

    /// <summary>The session's creator, who is also its "from" side.</summary>
    void SetCreator(NBUser? u)
    {
        // Attr yields "" for a null user, so a session without a creator blanks the whole "from"
        // identity instead of keeping older values.
        from_user = creator = Attr(u, "username");
        from_firstName = Attr(u, "first_name");
        from_lastName = Attr(u, "last_name");
        from_email = Attr(u, "email");
        from_country = Attr(u, "country");
        from_bIsBot = u?.is_bot ?? false;
        from_name = creator_name = NameOf(u);
    }

    /// <summary>
    /// Fills this instance in place. Null is a no-op, and optional values absent from the source
    /// keep what the instance already held.
    /// </summary>
    public void CopyFrom(NBSession? sess)
    {
        if (sess == null) return;
        id = sess.sess_id ?? "";
        updatedOn = (long)sess.start_time_timestamp;
        if (sess.attribs.Count > 0)
        {
            // A key that is present but not 1 switches looping off; only an absent key leaves the
            // flag alone.
            if (sess.attribs.TryGetValue("revengeLooping", out var loop)) bRevengeLooping = IsOne(loop);
            if (sess.attribs.TryGetValue("gameType", out var gt) && gt != null) gameType = Capped(gt);
            if (sess.attribs.TryGetValue("leagueName", out var ln) && ln != null) leagueName = Capped(ln);
        }
        if (!string.IsNullOrEmpty(sess.league_id)) leagueId = sess.league_id;
        // Has to run before the scores are read, because the loop decides which side an entry
        // belongs to by comparing its name with from_user.
        SetCreator(sess.current_initiator);
        // A single entry is accepted, so a match that only one player has finished can still be
        // read. With three or more, each entry not from the creator would overwrite the "to" side,
        // so such a list is skipped whole.
        if (sess.round_scores.Count is 1 or 2)
        {
            // The local player as the facade knows it; null when there is no instance or player,
            // and then userName keeps its earlier value.
            var facadeUser = Instance?.CurrentPlayer?.userName;
            foreach (var (u, rs) in sess.round_scores)
            {
                // The user inside the round score is preferred to the dictionary key, which serves
                // only when that one is null.
                var name = Attr(rs.user ?? u, "username");
                var user = rs.user ?? u;
                // Set only when the local player took part. It has to come before the next line,
                // which uses userName to decide whether this entry's result is the player's own.
                if (!string.IsNullOrEmpty(name) && name == facadeUser) userName = name;
                // Anything other than a win or a loss counts as a tie.
                if (name == userName) result = rs.result switch { SessionResult.WIN => KX_Result_Type.Win, SessionResult.LOSS => KX_Result_Type.Loss, _ => KX_Result_Type.Tie };
                if (name == from_user)
                {
                    // Only a WIN names a winner. After a tie on a fresh session winner stays
                    // empty, which ResultFor reads as Tie.
                    if (rs.result == SessionResult.WIN) { winner = name; winnerName = NameOf(user); }
                    from_score = rs.score;
                    // Extra data is read from the creator's entry alone: its "user_" and "oppn_"
                    // keys are mapped to "from" and "to", which only fits when the writer is the
                    // attacker. It runs before the picture lines so that an address stored in it
                    // can serve as their fallback.
                    if (rs.extra.Count > 0) populateFrom(rs.extra);
                    fromPicUrl = PicUrlOf(user, fromPicUrl);
                    if (user.picture != null) fromPic = user.picture;
                }
                else
                {
                    toPicUrl = PicUrlOf(user, toPicUrl);
                    if (user.picture != null) toPic = user.picture;
                    if (rs.result == SessionResult.WIN) { winner = name; winnerName = NameOf(user); }
                    to_user = name;
                    to_score = rs.score;
                    to_firstName = Attr(user, "first_name");
                    to_lastName = Attr(user, "last_name");
                    to_email = Attr(user, "email");
                    to_country = Attr(user, "country");
                    to_bIsBot = user.is_bot ?? false;
                    to_name = NameOf(user);
                }
            }
        }
        // Last, because it copies the finished fields into the two side infos.
        PopulateSessionUserInfo();
    }

    /// <summary>
    /// History counterpart of the session reader. The record is told from its owner's point of view
    /// (my and oppn), so the values have to be turned into "from" and "to".
    /// </summary>
    public void CopyFrom(NBHistoryRecord? record)
    {
        if (record == null) return;
        id = record.sess_id ?? "";
        updatedOn = (long)record.start_time_timestamp;
        if (!string.IsNullOrEmpty(record.league_id)) leagueId = record.league_id;
        var c = record.creator;
        SetCreator(c);
        // Letter case is ignored. TryParse also accepts bare numbers, so IsDefined is needed to
        // refuse one that is no member; refused text leaves result as it was.
        if (Enum.TryParse<KX_Result_Type>(record.result, true, out var r) && Enum.IsDefined(r)) result = r;
        // The viewing player is the record's owner here, not the facade's current player, so the
        // record reads the same whoever is signed in.
        userName = Attr(record.owner, "username");
        NBUser? toSide;
        // When the owner is the creator, "my" values are the "from" side; otherwise they are the
        // "to" side. Example: creator B, owner A, my_score 3 and oppn_score 5 give from_score 5
        // and to_score 3.
        if (from_user == userName)
        {
            from_score = record.my_score;
            to_score = record.oppn_score;
            toSide = record.oppn;
            // Only the attacker's custom data is applied, here the owner's and in the other branch
            // the opponent's, since populate maps "user_" keys to the "from" side.
            if (record.my_custom_data is { Count: > 0 } mine) populateFrom(mine);
            fromPicUrl = PicUrlOf(c, fromPicUrl);
            if (c?.picture != null) fromPic = c.picture;
            toPicUrl = PicUrlOf(record.oppn, toPicUrl);
            if (record.oppn?.picture != null) toPic = record.oppn.picture;
        }
        else
        {
            from_score = record.oppn_score;
            to_score = record.my_score;
            toSide = record.owner;
            if (record.oppn_custom_data is { Count: > 0 } theirs) populateFrom(theirs);
            fromPicUrl = PicUrlOf(record.oppn, fromPicUrl);
            if (record.oppn?.picture != null) fromPic = record.oppn.picture;
            toPicUrl = PicUrlOf(record.owner, toPicUrl);
            if (record.owner?.picture != null) toPic = record.owner.picture;
        }
        // The branch above has picked the defender's user. A null one gives blank texts, no bot
        // flag and an empty to_user.
        to_firstName = Attr(toSide, "first_name");
        to_lastName = Attr(toSide, "last_name");
        to_email = Attr(toSide, "email");
        to_country = Attr(toSide, "country");
        to_bIsBot = toSide?.is_bot ?? false;
        to_name = NameOf(toSide);
        to_user = Attr(toSide, "username");
        // The result is the owner's, so Loss makes the opponent the winner and Win the owner. For
        // any other result, winner keeps what the custom data may have set.
        if (result == KX_Result_Type.Loss) { winner = Attr(record.oppn, "username"); winnerName = NameOf(record.oppn); }
        else if (result == KX_Result_Type.Win) { winner = Attr(record.owner, "username"); winnerName = NameOf(record.owner); }
        PopulateSessionUserInfo();
        // Testing the flag here avoids building the JSON text when logs are off. The text holds
        // both players' names and emails as well as the scores.
        if (KX_ServerLayer.bEnableLogs) Log(ToJson(), KX_ExternDeclarations.LogType.Error);
    }

    /// <summary>
    /// Compares as a number, so " 1" and "01" count as one, while "true", null and empty text are
    /// false.
    /// </summary>
    static bool IsOne(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == 1;

    /// <summary>Applies a custom-attribute map given as text values or as objects (their text form).</summary>
    public void populateFrom(object? attribs)
    {
        // Null values are skipped in both shapes, and any other type, null included, is ignored
        // without an error.
        switch (attribs)
        {
            case IDictionary<string, string> texts:
                foreach (var (k, v) in texts) if (v != null) populate(k, v);
                break;
            case IDictionary<string, object?> objects:
                foreach (var (k, v) in objects) if (v != null && NBJson.TextForm(v) is { } t) populate(k, t);
                break;
        }
    }

    /// <summary>One custom attribute by its key; an empty value and an unknown key change nothing.</summary>
    public void populate(string? key, string? value)
    {
        // Over-long text is dropped whole, not shortened, so the field keeps its earlier value.
        if (string.IsNullOrEmpty(value) || key == null || value.Length > MaxAttributeLength) return;
        switch (key)
        {
            case "revengeSessionId": revengeSessionId = value; break;
            // "user" in these keys means the sender, so the value goes to "from" and "oppn" to
            // "to", whoever is reading. This differs from the User and Oppn properties, which
            // follow userName.
            case "user_gameData": fromGameData = KX_GameData.Create(value); break;
            case "user_profileScores": fromProfileScores = KX_ProfileScores.Create(value); break;
            case "user_customData": fromCustomData = value; break;
            case "oppn_gameData": toGameData = KX_GameData.Create(value); break;
            case "oppn_profileScores": toProfileScores = KX_ProfileScores.Create(value); break;
            case "oppn_customData": toCustomData = value; break;
            case "revengeLooping": bRevengeLooping = IsOne(value); break;
            case "gameType": gameType = value; break;
            case "leagueName": leagueName = value; break;
            case "leagueId": leagueId = value; break;
            case "group": group = value; break;
            case "customData": customData = value; break;
            // The current state is passed along as the fallback, so unreadable text cannot reset
            // it.
            case "from_state": from_state = ReadState(value, from_state); break;
            case "to_state": to_state = ReadState(value, to_state); break;
            case "winner":
                winner = value;
                // Only the user name travels in the map, so it stands in as the display name until
                // a better one is known; a name already set is kept.
                if (string.IsNullOrEmpty(winnerName)) winnerName = value;
                break;
            // An address that fails the check blanks the field, unlike an empty value, which never
            // gets this far.
            case "fromPicUrl": fromPicUrl = SafePicUrl(value); break;
            case "toPicUrl": toPicUrl = SafePicUrl(value); break;
        }
    }

    /// <summary>
    /// Accepts the number that CustomAttributes sends, or a member's name in any letter case. An
    /// undefined number gives the current state.
    /// </summary>
    static KX_Session_State ReadState(string text, KX_Session_State current)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            return Enum.IsDefined((KX_Session_State)n) ? (KX_Session_State)n : current;
        // TryParse also combines comma-separated names into one value, so IsDefined is checked
        // here as well.
        return Enum.TryParse<KX_Session_State>(text, true, out var s) && Enum.IsDefined(s) ? s : current;
    }

    /// <summary>The custom attributes a send attaches, in their fixed order, each under its condition.</summary>
    public Dictionary<string, string> CustomAttributes()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(revengeSessionId)) map["revengeSessionId"] = revengeSessionId;
        if (fromGameData != null) map["user_gameData"] = fromGameData.ToJson();
        // Profile scores go out with every send. A missing set is created and kept on the session,
        // so this call can change it; toProfileScores is handled alike.
        fromProfileScores ??= new KX_ProfileScores { userName = from_user };
        map["user_profileScores"] = fromProfileScores.ToJson();
        if (!string.IsNullOrEmpty(fromCustomData)) map["user_customData"] = fromCustomData;
        if (toGameData != null) map["oppn_gameData"] = toGameData.ToJson();
        toProfileScores ??= new KX_ProfileScores { userName = to_user };
        map["oppn_profileScores"] = toProfileScores.ToJson();
        if (!string.IsNullOrEmpty(toCustomData)) map["oppn_customData"] = toCustomData;
        // Sent only when true; a fresh session on the reading side already starts at false.
        if (bRevengeLooping) map["revengeLooping"] = "1";
        if (!string.IsNullOrEmpty(gameType)) map["gameType"] = gameType;
        if (!string.IsNullOrEmpty(leagueName)) map["leagueName"] = leagueName;
        if (!string.IsNullOrEmpty(leagueId)) map["leagueId"] = leagueId;
        if (!string.IsNullOrEmpty(group)) map["group"] = group;
        if (!string.IsNullOrEmpty(customData)) map["customData"] = customData;
        // Sent as a number in invariant form, which ReadState tries first. Renumbering the enum
        // would change the meaning of values already stored.
        map["from_state"] = ((int)from_state).ToString(CultureInfo.InvariantCulture);
        map["to_state"] = ((int)to_state).ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(winner)) map["winner"] = winner;
        // Both picture keys are present even when empty. The reader's populate ignores an empty
        // value, so that does no harm there.
        map["fromPicUrl"] = fromPicUrl;
        map["toPicUrl"] = toPicUrl;
        return map;
    }

    /// <summary>
    /// The info objects are created once and refilled afterwards, so code holding a reference sees
    /// the new values. Call it again after changing side fields, scores, winner or userName.
    /// </summary>
    public void PopulateSessionUserInfo()
    {
        userInfo ??= new KX_SessionUserInfo();
        oppnInfo ??= new KX_SessionUserInfo();
        Fill(userInfo, UserName, UserFirstName, UserLastName, UserEamil, UserCountry, UserDisplayName, UserScore, UserProfileScores, UserCustomData,
            UserGameData, UserPicUrl, UserPic, UserResult, UserIsBot);
        Fill(oppnInfo, OppnName, OppnFirstName, OppnLastName, OppnEamil, OppnCountry, OppnDisplayName, OppnScore, OppnProfileScores, OppnCustomData,
            OppnGameData, OppnPicUrl, OppnPic, OppnResult, OppnIsBot);
    }

    void Fill(KX_SessionUserInfo info, string uName, string fName, string lName, string mail, string country, string display, double score,
        KX_ProfileScores? scores, string? custom, KX_GameData? game, string picUrl, Texture? pic, KX_Result_Type res, bool bot)
    {
        info.userName = uName;
        info.firstName = fName;
        info.lastName = lName;
        info.email = mail;
        info.country = country;
        info.name = display;
        info.score = score;
        info.profileScores = scores;
        info.customData = custom;
        info.gameData = game;
        info.picUrl = picUrl;
        // SetPic ignores null, so a picture the info already has survives a refill without one.
        info.SetPic(pic);
        info.result = res;
        info.bIsBot = bot;
        info.leagueId = leagueId;
        info.id = id;
        info.bIsCreator = creator == uName;
        // The scores object is the session's own, not a copy, so this also renames
        // fromProfileScores or toProfileScores.
        if (info.profileScores != null) info.profileScores.name = info.name ?? "";
        // Without a display name, one is built from the name parts, and the scores have to be
        // given it again because they were just set to "".
        if (string.IsNullOrEmpty(info.name))
        {
            info.name = GetName(uName, fName, lName, mail);
            if (info.profileScores != null) info.profileScores.name = info.name ?? "";
        }
    }

    /// <summary>
    /// Tries the picture cache under the opponent's user name first, then downloads. The result
    /// arrives later through OnPicSuccess or OnPicFailure, so the picture may still be missing when
    /// this returns.
    /// </summary>
    public void LoadOppnPicture()
    {
        if (KX_WWWRequest.GetTexture(OppnName) is { } cached)
        {
            SetOppnPic(cached);
            return;
        }
        Log("LoadOppnPicture " + OppnPicUrl);
        // Nothing to fetch without an address, and no need to when a live texture with a real size
        // is already held. A zero-sized or dead one is loaded again.
        if (string.IsNullOrEmpty(OppnPicUrl) || KX_WWWRequest.Alive(OppnPic) is { Width: > 0, Height: > 0 }) return;
        new KX_WWWRequest(OppnPicUrl, OppnName, OnPicSuccess, OnPicFailure).Start();
    }

    /// <summary>
    /// The callback hands over a plain object; anything that is not a Texture is dropped and the
    /// present picture stays.
    /// </summary>
    public void OnPicSuccess(object? texture)
    {
        if (texture is Texture t) SetOppnPic(t);
    }

    public void OnPicFailure(string? error) => Log("LoadOppnPicture failed " + error);

    public void SetOppnPic(Texture? pic)
    {
        if (pic != null) OppnPic = pic;
        // Hands on the picture now held rather than the argument, so even a null call brings the
        // side info up to date.
        oppnInfo?.SetPic(OppnPic);
    }

    public void SetUserPic(Texture? pic)
    {
        if (pic != null) UserPic = pic;
        userInfo?.SetPic(UserPic);
    }

    /// <summary>The opponent's side as a user record, its side infos built first when missing.</summary>
    public KX_User? PopulateAndGetOpponent()
    {
        // Builds the infos only when missing. If they exist they are used as they stand, so
        // refresh them first after changing fields.
        if (oppnInfo == null) PopulateSessionUserInfo();
        return oppnInfo?.GetUser();
    }

    public Texture? GetOppnPic() => OppnPic;
    public Texture? GetUserPic() => UserPic;
    public void SetFromPic(Texture? pic) { if (pic != null) fromPic = pic; }
    public void SetToPic(Texture? pic) { if (pic != null) toPic = pic; }
    public Texture? GetFromPic() => fromPic;
    public Texture? GetToPic() => toPic;

    /// <summary>
    /// Empties identities, scores objects, game data, custom data and pictures. The id, userName,
    /// numeric scores, states, result and picture addresses stay.
    /// </summary>
    public void Clear()
    {
        from_user = to_user = from_name = to_name = "";
        from_firstName = from_lastName = from_email = from_country = "";
        to_firstName = to_lastName = to_email = to_country = "";
        fromProfileScores = toProfileScores = null;
        fromGameData = toGameData = null;
        customData = "";
        fromCustomData = toCustomData = null;
        fromPic = toPic = null;
        // The infos are emptied before being dropped, so code still holding one no longer sees the
        // old player or picture.
        userInfo?.Clear();
        oppnInfo?.Clear();
        userInfo = oppnInfo = null;
    }

    /// <summary>
    /// The key names have to match those read by Create(string). Textures and the upload stage are
    /// left out. userInfo and oppnInfo are written for readers of the text, but Create rebuilds
    /// them from the side fields.
    /// </summary>
    public string ToJson() => RecordJson.Write(w =>
    {
        w.WriteString("type", type);
        w.WriteString("id", id);
        w.WriteString("userName", userName);
        w.WriteNumber("updatedOn", updatedOn);
        w.WriteString("gameType", gameType);
        w.WriteString("leagueName", leagueName);
        w.WriteString("leagueId", leagueId);
        w.WriteString("group", group);
        w.WriteBoolean("bRevengeLooping", bRevengeLooping);
        w.WriteBoolean("bTempSession", bTempSession);
        w.WriteNumber("result", (int)result);
        w.WriteString("winner", winner);
        w.WriteString("winnerName", winnerName);
        w.WriteString("customData", customData);
        w.WriteNumber("from_state", (int)from_state);
        w.WriteNumber("to_state", (int)to_state);
        w.WriteString("from_user", from_user);
        w.WriteString("to_user", to_user);
        w.WriteString("from_name", from_name);
        w.WriteString("to_name", to_name);
        w.WriteNumber("from_score", from_score);
        w.WriteNumber("to_score", to_score);
        w.WriteString("fromPicUrl", fromPicUrl);
        w.WriteString("toPicUrl", toPicUrl);
        Nested(w, "fromProfileScores", fromProfileScores?.ToJson());
        Nested(w, "toProfileScores", toProfileScores?.ToJson());
        Nested(w, "fromGameData", fromGameData?.ToJson());
        Nested(w, "toGameData", toGameData?.ToJson());
        RecordJson.WriteText(w, "fromCustomData", fromCustomData);
        RecordJson.WriteText(w, "toCustomData", toCustomData);
        w.WriteString("revengeSessionId", revengeSessionId);
        w.WriteString("creator", creator);
        w.WriteString("creator_name", creator_name);
        Nested(w, "userInfo", userInfo?.ToJson());
        Nested(w, "oppnInfo", oppnInfo?.ToJson());
        w.WriteString("from_firstName", from_firstName);
        w.WriteString("from_lastName", from_lastName);
        w.WriteString("from_email", from_email);
        w.WriteString("from_country", from_country);
        w.WriteString("to_firstName", to_firstName);
        w.WriteString("to_lastName", to_lastName);
        w.WriteString("to_email", to_email);
        w.WriteString("to_country", to_country);
        w.WriteBoolean("from_bIsBot", from_bIsBot);
        w.WriteBoolean("to_bIsBot", to_bIsBot);
    });

    /// <summary>
    /// Inserts finished JSON unquoted, so the text has to be one complete JSON value. Null is
    /// written as an explicit null, which Raw later treats as absent.
    /// </summary>
    internal static void Nested(Utf8JsonWriter w, string name, string? json)
    {
        if (json == null) { w.WriteNull(name); return; }
        w.WritePropertyName(name);
        w.WriteRawValue(json);
    }

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>The record read from its JSON form; null for empty text or text of another record.</summary>
    public static KX_Session? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        // Missing text becomes "" to keep the non-null fields non-null. The two custom data fields
        // are read without it, since null has a meaning there.
        string T(string k) => RecordJson.Text(o, k) ?? "";
        var s = new KX_Session
        {
            id = T("id"), userName = T("userName"), gameType = T("gameType"), leagueName = T("leagueName"), leagueId = T("leagueId"),
            group = T("group"), winner = T("winner"), winnerName = T("winnerName"), customData = T("customData"),
            from_user = T("from_user"), to_user = T("to_user"), from_name = T("from_name"), to_name = T("to_name"),
            fromPicUrl = SafePicUrl(T("fromPicUrl")), toPicUrl = SafePicUrl(T("toPicUrl")),
            fromCustomData = RecordJson.Text(o, "fromCustomData"), toCustomData = RecordJson.Text(o, "toCustomData"),
            revengeSessionId = T("revengeSessionId"), creator = T("creator"), creator_name = T("creator_name"),
            from_firstName = T("from_firstName"), from_lastName = T("from_lastName"), from_email = T("from_email"), from_country = T("from_country"),
            to_firstName = T("to_firstName"), to_lastName = T("to_lastName"), to_email = T("to_email"), to_country = T("to_country"),
        };
        if (RecordJson.TryNumber(o, "updatedOn", out var up)) s.updatedOn = (long)up;
        RecordJson.TryBool(o, "bRevengeLooping", out s.bRevengeLooping);
        RecordJson.TryBool(o, "bTempSession", out s.bTempSession);
        RecordJson.TryBool(o, "from_bIsBot", out s.from_bIsBot);
        RecordJson.TryBool(o, "to_bIsBot", out s.to_bIsBot);
        // The number is cut to an integer before the check, so 1.9 is tested as 1. An undefined
        // value leaves the field at its default instead of storing a state no code handles.
        if (RecordJson.TryNumber(o, "result", out var r) && Enum.IsDefined((KX_Result_Type)(int)r)) s.result = (KX_Result_Type)(int)r;
        if (RecordJson.TryNumber(o, "from_state", out var fs) && Enum.IsDefined((KX_Session_State)(int)fs)) s.from_state = (KX_Session_State)(int)fs;
        if (RecordJson.TryNumber(o, "to_state", out var ts) && Enum.IsDefined((KX_Session_State)(int)ts)) s.to_state = (KX_Session_State)(int)ts;
        if (RecordJson.TryNumber(o, "from_score", out var f)) s.from_score = f;
        if (RecordJson.TryNumber(o, "to_score", out var t)) s.to_score = t;
        s.fromProfileScores = Raw(o, "fromProfileScores") is { } fp ? KX_ProfileScores.Create(fp) : null;
        s.toProfileScores = Raw(o, "toProfileScores") is { } tp ? KX_ProfileScores.Create(tp) : null;
        s.fromGameData = KX_GameData.Create(Raw(o, "fromGameData"));
        s.toGameData = KX_GameData.Create(Raw(o, "toGameData"));
        // The side infos are rebuilt from the fields just read, so they cannot disagree with them,
        // whatever the text held under userInfo and oppnInfo.
        s.PopulateSessionUserInfo();
        return s;
    }

    /// <summary>
    /// Hands back the nested object's own JSON text for its type to parse; a null, text, number or
    /// array counts as missing.
    /// </summary>
    static string? Raw(Dictionary<string, JsonElement> o, string key) =>
        o.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Object ? v.GetRawText() : null;

    public override string ToString() => "KX_Session(" + id + ", " + from_user + " vs " + to_user + ", " + result + ")";
}

/// <summary>One side of a session in a flat form; also builds a user record for that side.</summary>
public sealed class KX_SessionUserInfo
{
    public string? id, userName, firstName, lastName, email, name, country, leagueId;
    public bool bIsBot;
    public string? customData;
    public KX_GameData? gameData;
    public KX_ProfileScores? profileScores;
    public double score;
    public KX_Result_Type result;
    public string? picUrl;
    public Texture? pic;
    public KX_User? user;
    /// <summary>
    /// True when this side's user name equals the session's creator; Fill works it out on each
    /// refill.
    /// </summary>
    public bool bIsCreator;

    public void SetPic(Texture? texture)
    {
        if (texture != null) pic = texture;
    }

    public Texture? GetPic() => pic;

    /// <summary>
    /// Reuses one KX_User and refreshes it on each call, so earlier callers see the update too.
    /// Without a user name nothing is refreshed, and the user from before, or null, is returned.
    /// </summary>
    public KX_User? GetUser()
    {
        if (string.IsNullOrEmpty(userName)) return user;
        user ??= new KX_User();
        user.userName = userName;
        user.name = name;
        user.picUrl = picUrl;
        user.firstName = firstName;
        user.lastName = lastName;
        user.email = email;
        user.country = country;
        // This is the name that stands: it is worked out from the parts and replaces the info's
        // own name assigned above.
        user.name = GetName(user.userName, user.firstName, user.lastName, user.email);
        user.bIsBot = bIsBot;
        user.AdoptProfileScores(profileScores);
        return user;
    }

    public void Clear()
    {
        userName = firstName = lastName = email = name = country = leagueId = customData = picUrl = null;
        gameData = null;
        pic = null;
        // Only the reference is dropped, so a user handed out earlier stays intact. GetUser then
        // returns null until a user name is filled in again.
        user = null;
        score = 0;
        result = KX_Result_Type.None;
        bIsCreator = false;
    }

    /// <summary>
    /// The picture and the built user are not written; only the picture's address goes into the
    /// text.
    /// </summary>
    public string ToJson() => RecordJson.Write(w =>
    {
        RecordJson.WriteText(w, "id", id);
        RecordJson.WriteText(w, "userName", userName);
        RecordJson.WriteText(w, "firstName", firstName);
        RecordJson.WriteText(w, "lastName", lastName);
        RecordJson.WriteText(w, "email", email);
        RecordJson.WriteText(w, "name", name);
        RecordJson.WriteText(w, "country", country);
        RecordJson.WriteText(w, "leagueId", leagueId);
        w.WriteBoolean("bIsBot", bIsBot);
        RecordJson.WriteText(w, "customData", customData);
        KX_Session.Nested(w, "gameData", gameData?.ToJson());
        KX_Session.Nested(w, "profileScores", profileScores?.ToJson());
        w.WriteNumber("score", score);
        w.WriteNumber("result", (int)result);
        RecordJson.WriteText(w, "picUrl", picUrl);
        w.WriteBoolean("bIsCreator", bIsCreator);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}
