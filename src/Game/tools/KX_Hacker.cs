/*
 * Runs a moderation console as a state machine: assigning State performs a state's entry step,
 * LateUpdate handles one league per pass while bIsBusy is false, and backend events fill the
 * fields and lower that flag. A lookup goes through GetProfile, GetLeagueInfo, GetScores and Home;
 * ClearScores walks the loaded leagues, ends in LockProfile and from there returns to Home. Start
 * reads the configuration and enters Initialize when the four server values are present, while
 * ConfigureServer creates the backend manager and selects its environment. Clearing requests carry
 * the league id as their tag, which lets AfterClearing find the league again, take it out of the
 * player's map and reload its boards. Cleared boards and lock changes are also written to the
 * local records.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Diagnostics;
using BoardEvents = Qorvanguard.Game.Backend.Nimbrel.Events.Leaderboards;
using LeagueEvents = Qorvanguard.Game.Backend.Nimbrel.Events.Leagues;
using ManagerEvents = Qorvanguard.Game.Backend.Nimbrel.Events.NBManager;
using ProfileEvents = Qorvanguard.Game.Backend.Nimbrel.Events.UserProfile;
using ScoreEvents = Qorvanguard.Game.Backend.Nimbrel.Events.Scores;
using SessionEvents = Qorvanguard.Game.Backend.Nimbrel.Events.Sessions;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tools;

/// <summary>The operator's configuration file: app id, secret, sandbox and production addresses, and the bot's name.</summary>
public sealed record HackerConfig(string AppId, string SecretKey, string SandboxUrl, string ProductionUrl, string BotUserName)
{
    public const string FileName = "ServerConfig.txt";
    public const string DefaultBot = "Bot_00";
    /// <summary>
    /// Start compares a parsed result with this by value, as records do, so a file of four blank
    /// lines counts as no configuration too.
    /// </summary>
    public static readonly HackerConfig Empty = new("", "", "", "", DefaultBot);

    /// <summary>
    /// The bot name is left out of the test because Parse fills it with DefaultBot when the file
    /// gives none.
    /// </summary>
    public bool IsComplete => AppId.Length > 0 && SecretKey.Length > 0 && SandboxUrl.Length > 0 && ProductionUrl.Length > 0;

    /// <summary>Lines split at line feeds and trimmed (CRLF reads as LF); fewer than four leave every value empty.</summary>
    public static HackerConfig Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].Trim();
        if (lines.Length < 4) return Empty;
        // The fifth line is optional: missing or blank gives DefaultBot, and lines after it are
        // ignored.
        var bot = lines.Length > 4 && lines[4].Length > 0 ? lines[4] : DefaultBot;
        return new HackerConfig(lines[0], lines[1], lines[2], lines[3], bot);
    }

    /// <summary>The text for a log or the screen: never the secret.</summary>
    public override string ToString() => "AppId := " + AppId;
}

/// <summary>
/// The operator's moderation console, a scene of its own: looks up a reported player, walks the leagues he played
/// and their boards, shows and clears his scores (sessions and score changes sent in his name), locks or unlocks
/// his profile, and keeps an enciphered record of what it did. The secret of the configuration file goes only
/// into the backend manager and the lock requests; it is never logged or drawn, and typed names are escaped in
/// paths and on screen.
/// </summary>
public sealed partial class KX_Hacker : GameBehaviour
{
    /// <summary>
    /// GetLeagueInfo, GetScores and ClearScores are stepped by LateUpdate; the other states do
    /// their work, if they have any here, on entry in the State setter.
    /// </summary>
    public enum eState { None = 0, Initialize = 1, GetProfile = 2, GetLeagueInfo = 3, GetScores = 4, Home = 5, ClearScores = 6, ClearScore = 7, LockProfile = 8, UnLockProfile = 9, DisplayRecords = 10, UpdateProfileScores = 11, Max = 12 }

    /// <summary>
    /// Reset writes this field directly, which skips the entry steps that the State setter would
    /// run.
    /// </summary>
    eState state;
    /// <summary>
    /// Raised when a request goes out and lowered by its answer or by Reset. While it is true
    /// LateUpdate does nothing, so a request path that raises it needs a handler that lowers it on
    /// success and on failure.
    /// </summary>
    public bool bIsBusy;
    /// <summary>
    /// The next entry to handle in leagueIds or leaguePlayed, depending on the state; -1 means no
    /// walk is under way.
    /// </summary>
    public int leagueIndex = -1;
    public KX_User? hacker;
    /// <summary>
    /// The backend's own object for the player in hacker, set together with it; sessions, score
    /// changes and profile writes are sent through it.
    /// </summary>
    public NBUser? nb_user;
    public string app_id = "", secret_key = "", sandbox_url = "", production_url = "", bot_user_name = HackerConfig.DefaultBot;
    public bool bSandbox = true;
    public string hackerUserName = "";
    public List<KX_League> leaguePlayed = [];
    /// <summary>
    /// League ids decoded from the player's existingLeagues map. GetLeagueInfo walks this list, and
    /// the answers build leaguePlayed.
    /// </summary>
    public List<string> leagueIds = [];
    public KX_HackerRecords? records;
    public NBManager? NB;
    public bool bProfileLocked;
    public float margin = 0.1f;
    public Rect areaRect, errorRect;
    public string errorStr = "", serverInfo = "";
    public Vector2 scrollPos;

    /// <summary>Where the configuration is read; the application data folder unless a test names another.</summary>
    public static Func<string> ConfigPath { get; set; } = () => Path.Combine(App.ApplicationDataFolder, HackerConfig.FileName);
    /// <summary>Where the records are kept; null for the persistent folder.</summary>
    public static Func<string?> RecordsPath { get; set; } = () => null;

    public eState State
    {
        get => state;
        set
        {
            // Assigning the current state again does not repeat its entry step. Code that wants
            // Initialize to run afresh calls Reset first, which puts the state at None.
            if (state == value) return;
            // Stored before the switch because some entry steps assign State themselves; the
            // nested assignment must see the new state and have the last word.
            state = value;
            switch (value)
            {
                case eState.Initialize:
                    leagueIndex = -1;
                    hackerUserName = "";
                    SetArea(margin);
                    break;
                case eState.GetProfile: GetHackerProfile(); break;
                // Starts the walk at the first league; LateUpdate then advances the index.
                case eState.GetLeagueInfo or eState.GetScores or eState.ClearScores: leagueIndex = 0; break;
                case eState.Home:
                    leagueIndex = -1;
                    if (leaguePlayed.Count == 0)
                    {
                        // Reset blanks the typed name and sets the state to None but leaves
                        // errorStr alone. The nested assignment then enters Initialize, so a
                        // player without leagues ends at the start screen with the message
                        // showing.
                        Reset();
                        errorStr = "No Leagues Found";
                        State = eState.Initialize;
                    }
                    break;
                case eState.ClearScore: leagueIndex = -1; break;
                case eState.LockProfile or eState.UnLockProfile:
                    // A loaded player takes precedence over the typed name. With none loaded the
                    // typed name is used, which is how a profile that could not be fetched because
                    // it is locked can still be unlocked.
                    if (hacker != null) hackerUserName = hacker.userName ?? "";
                    if (hackerUserName.Length == 0) { State = eState.Home; break; }
                    leagueIndex = -1;
                    // Starts a routine that moves the state on by itself; LateUpdate has no step
                    // for the lock states.
                    LockProfile(value == eState.LockProfile, hackerUserName);
                    break;
                case eState.DisplayRecords or eState.UpdateProfileScores:
                    scrollPos = Vector2.Zero;
                    leagueIndex = -1;
                    break;
            }
        }
    }

    void SetArea(float m)
    {
        float w = Screen.Width, h = Screen.Height;
        // The margin is a fraction of the screen taken off each side: 0.1 on 1000 by 500 gives x
        // 100, y 50, width 800, height 400. It has to stay under 0.5 for the area to keep a
        // positive size.
        areaRect = new Rect(m * w, m * h, w - 2 * m * w, h - 2 * m * h);
    }

    protected override void Awake()
    {
        errorRect = new Rect(5, 5, Screen.Width - 10, 50);
        // A narrower margin for the time before the first entry into Initialize, which applies the
        // margin field instead.
        SetArea(0.05f);
    }

    protected override void Start()
    {
        var path = ConfigPath();
        EngineLog.Info("Path := " + path);
        string? text = null;
        // A missing or unreadable file leaves text null. Parse turns that into Empty, the four
        // server fields keep their empty defaults, and the console stays in None.
        try { text = File.Exists(path) ? File.ReadAllText(path, Encoding.ASCII) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var config = HackerConfig.Parse(text);
        if (config != HackerConfig.Empty)
        {
            (app_id, secret_key, sandbox_url, production_url, bot_user_name) = (config.AppId, config.SecretKey, config.SandboxUrl, config.ProductionUrl, config.BotUserName);
            serverInfo = "AppId := " + app_id;
        }
        // Must come before the assignment of Initialize below, since it sets the state to None
        // without running an entry step.
        Reset();
        records = new KX_HackerRecords(RecordsPath());
        if (app_id.Length > 0 && secret_key.Length > 0 && sandbox_url.Length > 0 && production_url.Length > 0) State = eState.Initialize;
    }

    public void Reset()
    {
        // The loaded player, his leagues and errorStr survive a reset; only the typed name, the
        // walk and the pending profile write are dropped.
        hackerUserName = "";
        state = eState.None;
        bIsBusy = false;
        leagueIndex = -1;
        // Forgets the write on the wire, whose answer may not come after a network error. Left
        // set, it would make later writes wait for good; cleared, a late answer is ignored by
        // LeaguesWritten.
        leaguesWrite = null;
        leaguesWriteWaiting = leaguesWriteEvents = false;
    }

    public string ConfigFilePath => ConfigPath();

    public void ConfigureServer()
    {
        // An existing manager is kept, so calling this again after bSandbox changes just switches
        // its environment below.
        if (NB == null || NB.IsDestroyed)
        {
            var s = new KX_ServerSettings { appId = app_id, secretKey = secret_key, sandboxUrl = sandbox_url, productionUrl = production_url };
            NB = KX_ServerLayer.CreateNBManager(s);
            KX_ServerLayer.appId = app_id;
        }
        if (NB == null) return;
        NB.env = bSandbox ? ENVIRONMENT.SANDBOX : ENVIRONMENT.PRODUCTION;
        NBManager.debug_output = true;
    }

    /// <summary>The line at the top of the screen after an environment is chosen; the secret is not part of it.</summary>
    public string ServerLine(string colour) =>
        "AppId := " + KX_ServerLayer.AppId + "\nServer := <color=" + colour + ">" + KX_ServerLayer.Server + "</color> ServerUrl := " + KX_ServerLayer.ServerUrl;

    protected override void OnEnable()
    {
        // These events are static, so each subscription here needs its match in OnDisable. A
        // missing one would keep this object reachable after it is disabled and run the handler
        // twice once it is enabled again.
        ManagerEvents.OnNetworkError += OnNetworkError;
        ManagerEvents.OnServerError += OnServerError;
        ProfileEvents.OnProfileRetrieved += OnProfileRetrievedEvent;
        ProfileEvents.OnProfileRetrievalFailed += OnProfileRetrievalFailedEvent;
        ProfileEvents.OnProfileUpdated += OnProfileUpdatedEvent;
        ProfileEvents.OnProfileUpdateFailed += OnProfileUpdateFailedEvent;
        LeagueEvents.OnLeagueDetailsRetrieved += OnLeagueInfoRetrievedEvent;
        LeagueEvents.OnLeagueDetailsRetrievalFailed += OnFailed;
        LeagueEvents.OnLeagueJoined += OnLeagueJoinedEvent;
        LeagueEvents.OnLeagueJoinFailed += OnLeagueJoinFailed;
        SessionEvents.OnNewCompletedSessionSent += OnNewCompletedSessionSentEvent;
        SessionEvents.OnNewCompletedSessionFailed += OnFailed;
        ScoreEvents.OnProfileScoresUpdated += OnProfileScoresUpdatedEvent;
        ScoreEvents.OnProfileScoreUpdateFailed += OnFailed;
        BoardEvents.OnGlobalLBRetrieved += OnGlobalLBRetrievedEvent;
        BoardEvents.OnGlobalLBFailed += OnFailed;
        BoardEvents.OnUserLBRetrieved += OnUserLBRetrievedEvent;
        BoardEvents.OnUserLBFailed += OnFailed;
        // Nearby entries arrive through the same handler as the player's own board.
        BoardEvents.OnUserLBNearbyEntriesRetrieved += OnUserLBRetrievedEvent;
        BoardEvents.OnUserLBNearbyEntriesFailed += OnFailed;
    }

    protected override void OnDisable()
    {
        ManagerEvents.OnNetworkError -= OnNetworkError;
        ManagerEvents.OnServerError -= OnServerError;
        ProfileEvents.OnProfileRetrieved -= OnProfileRetrievedEvent;
        ProfileEvents.OnProfileRetrievalFailed -= OnProfileRetrievalFailedEvent;
        ProfileEvents.OnProfileUpdated -= OnProfileUpdatedEvent;
        ProfileEvents.OnProfileUpdateFailed -= OnProfileUpdateFailedEvent;
        LeagueEvents.OnLeagueDetailsRetrieved -= OnLeagueInfoRetrievedEvent;
        LeagueEvents.OnLeagueDetailsRetrievalFailed -= OnFailed;
        LeagueEvents.OnLeagueJoined -= OnLeagueJoinedEvent;
        LeagueEvents.OnLeagueJoinFailed -= OnLeagueJoinFailed;
        SessionEvents.OnNewCompletedSessionSent -= OnNewCompletedSessionSentEvent;
        SessionEvents.OnNewCompletedSessionFailed -= OnFailed;
        ScoreEvents.OnProfileScoresUpdated -= OnProfileScoresUpdatedEvent;
        ScoreEvents.OnProfileScoreUpdateFailed -= OnFailed;
        BoardEvents.OnGlobalLBRetrieved -= OnGlobalLBRetrievedEvent;
        BoardEvents.OnGlobalLBFailed -= OnFailed;
        BoardEvents.OnUserLBRetrieved -= OnUserLBRetrievedEvent;
        BoardEvents.OnUserLBFailed -= OnFailed;
        BoardEvents.OnUserLBNearbyEntriesRetrieved -= OnUserLBRetrievedEvent;
        BoardEvents.OnUserLBNearbyEntriesFailed -= OnFailed;
    }

    /// <summary>
    /// Unlike OnFailed, this stops the walk: the state becomes None, where LateUpdate has nothing
    /// to do until State is assigned again.
    /// </summary>
    void OnNetworkError(NBException e, string? tag) => Reset();
    void OnServerError(NBException e, string? tag) => Reset();

    /// <summary>A failed league, board, session or score request: its message, and the walk goes on.</summary>
    void OnFailed(NBException e, string? tag)
    {
        errorStr = e.err_msg ?? "";
        // The index moved past the failed league when its request was sent, so lowering the flag
        // continues with the next league and does not retry this one.
        bIsBusy = false;
    }

    /// <summary>
    /// Leaves bIsBusy alone because GetLeagueGroup does not raise it; a join runs beside the walk
    /// and does not hold it up.
    /// </summary>
    void OnLeagueJoinFailed(NBException e, string? tag) => errorStr = e.err_msg ?? "";

    protected override void LateUpdate()
    {
        // Keeps the walk in step with the answers: the next league waits until the current request
        // is answered.
        if (bIsBusy) return;
        switch (state)
        {
            case eState.GetLeagueInfo:
                // With three ids the index goes 0, 1, 2 as requests are sent; at 3 the range test
                // fails and the state moves to GetScores, whose entry step sets the index back to
                // 0.
                if (leagueIds.Count == 0) State = eState.Home;
                else if (leagueIndex >= 0 && leagueIndex < leagueIds.Count) GetLeagueInfo(leagueIds[leagueIndex++]);
                else State = eState.GetScores;
                break;
            case eState.GetScores:
                if (leagueIndex >= 0 && leagueIndex < leaguePlayed.Count) GetLeaderboards(leaguePlayed[leagueIndex++]);
                else State = eState.Home;
                break;
            case eState.ClearScores:
                // A full clearing ends by locking the player: once the index reaches the end of
                // leaguePlayed, the state becomes LockProfile. A league for which ClearScore sends
                // nothing leaves bIsBusy false, so the next pass takes the following league.
                if (leaguePlayed.Count == 0) State = eState.Home;
                else if (leagueIndex >= 0 && leagueIndex < leaguePlayed.Count) ClearScore(leaguePlayed[leagueIndex++]);
                else State = eState.LockProfile;
                break;
        }
    }

    // ---- profile ----

    void GetHackerProfile()
    {
        if (hackerUserName.Length == 0) return;
        bIsBusy = true;
        new NBUser("username", hackerUserName).RefreshProfile(null);
    }

    void OnProfileRetrievedEvent(NBUser user, string? tag)
    {
        // The event can carry other users, so the answer is used only if its name equals the typed
        // one exactly. The busy flag is lowered either way.
        if (user.attribs.TryGetValue("username", out var name) && name == hackerUserName)
        {
            bProfileLocked = false;
            hacker = KX_User.Create(user);
            if (hacker != null)
            {
                nb_user = user;
                // Both lists are emptied so that leagues of a player looked up earlier do not mix
                // with this one's.
                leagueIds.Clear();
                leaguePlayed.Clear();
                foreach (var encoded in hacker.existingLeagues?.Values ?? Enumerable.Empty<string>())
                    if (GetDecodedExistingLeagueID(encoded)?.Trim() is { Length: > 0 } id) leagueIds.Add(id);
                // The test looks at the map, not at the decoded ids. If the map has entries but
                // none decodes to an id, LateUpdate finds leagueIds empty and goes to Home.
                State = hacker.existingLeagues is { Count: > 0 } ? eState.GetLeagueInfo : eState.Home;
            }
        }
        bIsBusy = false;
    }

    void OnProfileRetrievalFailedEvent(NBException e, string? tag)
    {
        // Kept aside because both Reset and the entry into Initialize blank hackerUserName. For a
        // locked profile it is put back below, so the operator can unlock the player without
        // typing the name again.
        var typed = hackerUserName;
        errorStr = e.err_msg ?? "";
        Reset();
        State = eState.Initialize;
        // Either the number or the text is enough to treat the profile as locked; other failures
        // leave the name blank.
        if (e.err_code == -10007 || e.err_str == "E_PROFILE_LOCKED")
        {
            bProfileLocked = true;
            hackerUserName = typed;
        }
    }

    // ---- leagues ----

    void GetLeagueInfo(string id)
    {
        if (id.Length == 0) return;
        bIsBusy = true;
        Backend.NBManager.FetchLeagueDetails(id, null);
    }

    void OnLeagueInfoRetrievedEvent(NBLeague league, string? tag)
    {
        // A league without an id, or one that does not convert, is left out of leaguePlayed, and
        // the walk goes on because the flag is still lowered at the end.
        if (!string.IsNullOrEmpty(league.league_id) && KX_League.Create(league) is { } made)
        {
            // Added before the group join is requested, because the join's answer looks the league
            // up in this list.
            leaguePlayed.Add(made);
            foreach (var lb in made.leaderboardConfigs ?? [])
            {
                // A group-based board needs a group with an id and at least one user, and a join
                // is requested when either is lacking. When groupInfo is null the pattern test
                // already decides, so its id is not read.
                if (lb.bIsLeagueGroupBased && (made.groupInfo is not { userList.Count: > 0 } || string.IsNullOrEmpty(made.groupInfo.id))) GetLeagueGroup(made);
                EngineLog.Info("lbid := " + lb.id + " leagueId := " + made.id);
            }
        }
        bIsBusy = false;
    }

    void GetLeagueGroup(KX_League league)
    {
        if (hacker is not { userName.Length: > 0 } || nb_user == null || league.id.Length == 0 || !league.bIsGroupingBased) return;
        var backend = KX_League.Create(league);
        // Clan grouping is checked first. A player without a clan gets no join for such a league,
        // and its groupInfo stays as it was.
        if (league.bIsClanGroupingBased)
        {
            if (hacker.clan is { } clan && KX_Clan.Create(clan) is { } group) backend.JoinLeague(group, nb_user, league.id);
        }
        else if (league.bIsUserGroupingBased) backend.JoinLeague(nb_user, league.id);
    }

    void OnLeagueJoinedEvent(NBLeague league, NBLeagueSegmentInfo? segment, string? tag)
    {
        if (segment == null) return;
        // The segment's event_id is matched with the league id; an answer for a league not in the
        // list is dropped.
        if (leaguePlayed.Find(l => l.id == segment.event_id) is { } played) played.groupInfo = KX_LeagueGroup.Create(segment);
    }

    // ---- clearing ----

    public void ClearScore(KX_League? league)
    {
        if (league == null || !league.bIsSessionBased || hacker == null) return;
        // The opponent is built locally from the configured bot name and serves as the other side
        // of the sessions below.
        var bot = new KX_User { userName = bot_user_name, firstName = "", lastName = "", email = "" };
        bot.name = GetName(KX_ServerLayer.DisplayName.Default, bot.userName, "", "", "") ?? bot.userName;
        bot.profileScores = new KX_ProfileScores { userName = bot.userName, name = bot.name };
        foreach (var lb in league.leaderboardConfigs ?? [])
        {
            // Boards without loaded scores, or on which the player has not played, have nothing to
            // clear.
            if (lb.gameScores == null || lb.you is not { DidPlayed: true } you) continue;
            if (records?.GetRecord(lb.id) is { } held)
            {
                if (held.userName == hacker.userName) held.bLocked = hacker.bLocked;
                // A board that already has a record and stands at 0 or less needs no further
                // clearing. Without a record even a score of 0 goes through, so that it gets one.
                if (you.score <= 0) continue;
            }
            // An Add board sums what it receives, so a score of 120 is cancelled by sending -120.
            // On other boards the sent value is 0 itself.
            double delta = lb.scoreSaveType == KX_Score_Save_Type.Add ? -you.score : 0;
            if (lb.bIsSessionBased)
            {
                if (lb.bIsClanBased) continue;
                if (CreateSession(bot, null, league) is not { } session) continue;
                // The result has to be set before sending, since SendSession turns down a session
                // whose result is None.
                session.result = KX_Result_Type.Win;
                session.from_score = delta;
                session.to_score = 1.0;
                // Recorded before the request goes out, so the history holds the score and rank
                // from before the clearing. A request that fails does not take the record back.
                Record(league, lb, you);
                SendSession(session, league.id);
            }
            else if ((lb.bIsLeagueBased || lb.bIsProfileScoreBased) && !lb.bIsClanBased)
            {
                // Reduces the field's path to the bare score name: league_scores['points'] on a
                // league board, or scores["points"] on a profile board, becomes points.
                var name = lb.field.Replace(lb.bIsLeagueBased ? "league_scores" : "scores", "", StringComparison.Ordinal)
                    .Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Replace("'", "", StringComparison.Ordinal)
                    .Replace("\"", "", StringComparison.Ordinal).Trim();
                var value = ChangeText(lb.scoreSaveType, delta);
                Record(league, lb, you);
                // The league id is passed twice: first as the league the change belongs to, then
                // as the tag by which AfterClearing finds that league.
                UpdateProfileScores(hacker.userName ?? "", new Dictionary<string, string>(StringComparer.Ordinal) { [name] = value }, league.id, league.id);
            }
        }
    }

    /// <summary>The score change that brings a board to 0: signed on an Add board, the unsigned value elsewhere.</summary>
    public static string ChangeText(KX_Score_Save_Type type, double delta)
    {
        // The sign is removed here and added back on Add boards, so -120 gives "-120" and 0 gives
        // "+0" there, while 0 gives "0" elsewhere. The invariant culture keeps the decimal mark a
        // point on every machine.
        var magnitude = Math.Abs(delta).ToString("R", CultureInfo.InvariantCulture);
        return type == KX_Score_Save_Type.Add ? (delta < 0 ? "-" : "+") + magnitude : magnitude;
    }

    void Record(KX_League league, KX_LeaderboardConfig lb, KX_GameScore you) =>
        records?.AddRecord(new KX_HackerRecord
        {
            bSandbox = NB?.env == ENVIRONMENT.SANDBOX,
            date = DateTime.Now.ToString(CultureInfo.InvariantCulture),
            userName = hacker?.userName ?? "",
            leagueName = league.name,
            leagueId = league.id,
            leagueStatus = league.Status.ToString(),
            lbId = lb.id,
            score = you.score,
            rank = you.rank,
            bLocked = hacker?.bLocked ?? false,
        });

    public KX_Session? CreateSession(KX_User oppnUser, KX_Session? revenge, KX_League? league)
    {
        // No session is made without a loaded player, without an opponent's name, or against the
        // player himself; callers must handle the null.
        if (string.IsNullOrEmpty(oppnUser.userName) || hacker == null || hacker.userName == oppnUser.userName) return null;
        var s = new KX_Session
        {
            userName = hacker.userName ?? "",
            from_user = hacker.userName ?? "",
            to_user = oppnUser.userName ?? "",
            from_name = hacker.name ?? "",
            to_name = oppnUser.name ?? "",
            fromPicUrl = hacker.picUrl ?? "",
            toPicUrl = oppnUser.picUrl ?? "",
            fromProfileScores = hacker.profileScores,
            fromGameData = hacker.gameData,
            fromCustomData = hacker.customData,
            toProfileScores = oppnUser.profileScores ?? new KX_ProfileScores { userName = oppnUser.userName ?? "" },
            toGameData = oppnUser.gameData,
            toCustomData = oppnUser.customData,
            leagueName = league?.name ?? "",
            leagueId = league?.id ?? "",
            result = KX_Result_Type.None,
        };
        if (revenge != null) s.AnswerRevenge(revenge);
        s.PopulateSessionUserInfo();
        return s;
    }

    public void SendSession(KX_Session? session, string? tag)
    {
        // A refused session leaves bIsBusy untouched, so a walk carries on without waiting for an
        // answer.
        if (session == null || session.to_user.Length == 0 || session.result == KX_Result_Type.None || hacker == null || nb_user == null || hacker.userName == session.to_user) return;
        bIsBusy = true;
        session.from_user = hacker.userName ?? "";
        switch (session.result)
        {
            case KX_Result_Type.Loss:
                session.winner = session.winnerName = session.to_user;
                // Losing uses up an open revenge for both sides. From None neither side may take
                // one, and any other state stays as it is.
                if (session.from_state == KX_Session_State.CanTakeRevenge) session.from_state = session.to_state = KX_Session_State.RevengeTaken;
                else if (session.from_state == KX_Session_State.None) session.from_state = session.to_state = KX_Session_State.CannotTakeRevenge;
                break;
            case KX_Result_Type.Win:
                session.winner = session.winnerName = session.from_user;
                // A win from None, as in clearing, leaves the sender with CannotTakeRevenge and
                // the opponent with CanTakeRevenge. A win in an open revenge closes it for both,
                // unless the session loops, in which case the opponent gets the next turn.
                if (session.from_state == KX_Session_State.CanTakeRevenge)
                {
                    if (session.bRevengeLooping) (session.from_state, session.to_state) = (KX_Session_State.None, KX_Session_State.CanTakeRevenge);
                    else session.from_state = session.to_state = KX_Session_State.RevengeTaken;
                }
                else if (session.from_state == KX_Session_State.None) (session.from_state, session.to_state) = (KX_Session_State.CannotTakeRevenge, KX_Session_State.CanTakeRevenge);
                break;
            default:
                // Without a loss or a win there is no winner, and neither side can take revenge.
                session.winner = "";
                session.from_state = session.to_state = KX_Session_State.CannotTakeRevenge;
                break;
        }
        var result = session.result switch { KX_Result_Type.Loss => SessionResult.LOSS, KX_Result_Type.Tie => SessionResult.TIE, _ => SessionResult.WIN };
        NBSession.NewCompletedSession(nb_user, new NBUser("username", session.to_user), session.from_score, session.to_score, result, session.leagueId,
            false, session.bTempSession, session.CustomAttributes(), true, tag);
    }

    void UpdateProfileScores(string uName, Dictionary<string, string> scores, string leagueID, string? tag)
    {
        // Returns before raising the flag when there is nothing to send, so the walk is not left
        // waiting for an answer.
        if (uName.Length == 0 || scores.Count == 0 || hacker == null || nb_user?.profile_scores is not { } ps) return;
        bIsBusy = true;
        ps.UpdateScores(scores, leagueID, string.IsNullOrEmpty(tag) ? uName : tag);
    }

    void OnNewCompletedSessionSentEvent(NBSession session, NBUser user, SessionResult result, bool isReply, string? tag)
    {
        RefreshScores(user);
        // Lowered before AfterClearing, so that a flag raised while the boards reload is not wiped
        // out here.
        bIsBusy = false;
        AfterClearing(tag);
    }

    void OnProfileScoresUpdatedEvent(NBUser user, NBProfileScores scores, string? tag)
    {
        RefreshScores(user);
        bIsBusy = false;
        AfterClearing(tag);
    }

    void RefreshScores(NBUser user)
    {
        // Other users' answers are ignored. The scores are copied into the existing object, or
        // into a new one if the player had none.
        if (hacker != null && user.attribs.TryGetValue("username", out var n) && n == hacker.userName && user.profile_scores != null)
            (hacker.profileScores ??= new KX_ProfileScores()).CopyFrom(user);
    }

    void AfterClearing(string? tag)
    {
        // Answers whose tag is not the id of a loaded league end here, with no change to the
        // player's map.
        if (hacker == null || string.IsNullOrEmpty(tag) || leaguePlayed.Find(l => l.id == tag) is not { } league) return;
        RemoveExistingLeague(league);
        GetLeaderboards(league);
    }

    public bool RemoveExistingLeague(KX_League league)
    {
        if (!HasPlayer) return false;
        hacker!.existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (league.id.Length == 0) return false;
        // More than one key can decode to the same league. The keys are gathered into a list first
        // because the removal below changes the map this query reads.
        var marked = hacker.existingLeagues.Where(kv => GetDecodedExistingLeagueID(kv.Value) == league.id).Select(kv => kv.Key).ToList();
        bool events = hacker.existingEventsData?.Remove(league.id) == true;
        if (marked.Count == 0) return false;
        foreach (var k in marked) hacker.existingLeagues.Remove(k);
        // The tag gains one ";" for each removed key: league L7 held under two keys gives "L7;;".
        // LeaguesWritten compares the entire tag with that of the write on the wire.
        UpdateExistingLeagues(events, league.id + string.Concat(Enumerable.Repeat(";", marked.Count)));
        return true;
    }

    // The tag of the existing-leagues write on the wire, and whether a newer map waits for its answer: two writes on
    // the wire could land in either order, and the older map landing last would bring a cleared league back.
    string? leaguesWrite, leaguesWaitingTag;
    bool leaguesWriteWaiting, leaguesWriteEvents;

    void UpdateExistingLeagues(bool bUpdateExistingEventData, string? tag)
    {
        if (!HasPlayer || nb_user == null || hacker!.existingLeagues == null) return;
        if (leaguesWrite != null)
        {
            // Only the need for a write is noted, not the map. It is serialised when its turn
            // comes, so a single waiting write covers the removals made in the meantime, and the
            // |= keeps an earlier request to send the event data.
            leaguesWriteWaiting = true;
            leaguesWriteEvents |= bUpdateExistingEventData;
            leaguesWaitingTag = tag;
            return;
        }
        // Null here means that no write is on the wire, so a null tag is stored as an empty
        // string; LeaguesWritten converts the answer's tag in the same way.
        leaguesWrite = tag ?? "";
        nb_user.SetAttribute("existingLeagues", JsonSerializer.Serialize(hacker.existingLeagues));
        if (bUpdateExistingEventData) nb_user.SetAttribute("existingEventsData", JsonSerializer.Serialize(hacker.existingEventsData ?? []));
        nb_user.UpdateProfile(tag);
    }

    /// <summary>The write on the wire is answered: the latest map goes next when one waits.</summary>
    void LeaguesWritten(string? tag)
    {
        if (leaguesWrite == null || (tag ?? "") != leaguesWrite) return;
        // Cleared before the next write is started; otherwise UpdateExistingLeagues would put it
        // back in the queue.
        leaguesWrite = null;
        if (!leaguesWriteWaiting) return;
        bool events = leaguesWriteEvents;
        leaguesWriteWaiting = leaguesWriteEvents = false;
        UpdateExistingLeagues(events, leaguesWaitingTag);
    }

    void OnProfileUpdatedEvent(NBUser user, string? tag) => LeaguesWritten(tag);
    /// <summary>
    /// A failed write frees the queue as well. It is not sent again by itself, but a waiting one
    /// carries the full current map and so includes its changes.
    /// </summary>
    void OnProfileUpdateFailedEvent(NBException e, string? tag) => LeaguesWritten(tag);

    // ---- lock ----

    public void LockProfile(bool bLock, string uName)
    {
        if (string.IsNullOrEmpty(uName)) return;
        bIsBusy = true;
        // The routine is started by method name with one argument, which is why two one-parameter
        // wrappers stand in front of Lock.
        StartRoutine(bLock ? nameof(LockUser) : nameof(UnLockUser), uName);
    }

    IEnumerator LockUser(string uName) => Lock(true, uName);
    IEnumerator UnLockUser(string uName) => Lock(false, uName);

    IEnumerator Lock(bool bLock, string uName)
    {
        // For a player named abc this gives [{"mode":"username","id":"abc"}]; the serialiser
        // escapes quotes and the like in a typed name.
        var users = JsonSerializer.Serialize(new[] { new Dictionary<string, string> { ["mode"] = "username", ["id"] = uName } });
        string answer = "";
        // The routine resumes after the post has finished. If the callback is not run, answer
        // stays empty and _parse_data rejects it, so no lock change is noted.
        yield return OperatorPost.Send(NB, bLock ? "profile/lock" : "profile/unlock", "users", users, (text, _) => answer = text);
        if (_parse_data(answer.Trim())) Locked(bLock, uName);
        // With no player loaded, the typed name and the locked mark have served their purpose,
        // whatever the answer was.
        if (hacker == null)
        {
            hackerUserName = "";
            bProfileLocked = false;
        }
        bIsBusy = false;
        // An operator who opened the records while the request ran stays there. Otherwise Home is
        // entered, which goes on to Initialize if no leagues are loaded.
        if (state != eState.DisplayRecords) State = eState.Home;
    }

    void Locked(bool bLock, string uName)
    {
        if (hacker != null && hacker.userName == uName) hacker.bLocked = bLock;
        if (records == null) return;
        if (records.Count > 0)
        {
            var mine = records.GetRecords(uName);
            // GetRecords returns the stored objects themselves in a new list, so changing them
            // here changes what SaveLocal writes. AddRecord saves by itself and needs no such
            // call.
            foreach (var r in mine) r.bLocked = bLock;
            if (mine.Count > 0) records.SaveLocal();
            else if (bLock) records.AddRecord(LockOnly(uName, true));
        }
        else if (!bLock) records.AddRecord(LockOnly(uName, false));
    }

    /// <summary>
    /// lbId stays empty, which puts the entry in the single slot for records without a board; the
    /// -1 values stand for no score and no rank.
    /// </summary>
    KX_HackerRecord LockOnly(string uName, bool locked) => new()
    {
        bSandbox = NB?.env == ENVIRONMENT.SANDBOX,
        date = DateTime.Now.ToString(CultureInfo.InvariantCulture),
        userName = uName,
        score = -1,
        rank = -1,
        bLocked = locked,
    };

    public bool _parse_data(string text)
    {
        // Expects trimmed text, as Lock passes it. Empty answers and HTML pages fail this test and
        // get a fixed message instead of a parser error.
        bool obj = text.StartsWith('{') && text.EndsWith('}'), arr = text.StartsWith('[') && text.EndsWith(']');
        if (!obj && !arr)
        {
            errorStr = "Non Json Output Error";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            // A well-formed array passes the bracket test but has no status to read, so it is
            // refused here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errorStr = "Error";
                return false;
            }
            var status = doc.RootElement.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (status == "ok") return true;
            if (status == "error")
            {
                // {"status":"error","error":{"message":"No user"}} sets errorStr to "No user". If
                // the message is missing or is not text, errorStr becomes empty and the result is
                // still false.
                errorStr = doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String
                    ? m.GetString() ?? "" : "";
                return false;
            }
            errorStr = "Error";
            return false;
        }
        catch (JsonException e)
        {
            // Reached by text with the right outer brackets but broken content, such as
            // {"status"}.
            errorStr = e.Message;
            return false;
        }
    }

    protected override void OnGuiPass(DrawList draw) => HackerScreen.Draw(this, draw);
}
