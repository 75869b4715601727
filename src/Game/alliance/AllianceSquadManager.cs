/*
 * Follows the clan's rival war through chained requests: the answers come back as static events,
 * and the tag sent with a request tells the handler what to do next. InitRivalEvent chooses
 * SelectedEvent and RivalData, on which the later steps depend. Participate asks for the league
 * group, OnLeagueGroup loads it into the record, and the clan's participation text is then read
 * and rewritten. That text later tells GetRivalHistory and OnLeaguesCompleted which board to
 * fetch. RefreshSquadData and RebuildEntered carry the entered characters between the record and
 * the local defence squad, one in each direction.
 */
using System.Globalization;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Versus;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance;

/// <summary>
/// The player's alliance defence and the alliance rival war: the own defence squad, the running rival event and its
/// rival record, the clan's league group entry and its "RivalData" participation text, the rival boards and the
/// last result, the finished-war message, the defenders' status, membership changes and the quit penalty.
/// Everything runs inside a call or a facade event; nothing is timed.
/// </summary>
public sealed class AllianceSquadManager : IDisposable
{
    public const string RivalDataKey = "RivalData";
    /// <summary>
    /// Both tags go out with the same group request and differ in what a failure means:
    /// AllianceRivalEntry gives the price back only for the new participation tag.
    /// </summary>
    public const string TagAlreadyParticipated = "AlreadyParticipated", TagNewParticipation = "NewParticipation";
    /// <summary>
    /// RivalParticipation leads to writing the participation text, RivalData to storing a board as
    /// history, and RivalCompleted to storing it and also posting the inbox message.
    /// </summary>
    public const string TagRivalParticipation = "RivalParticipation", TagRivalData = "RivalData", TagRivalCompleted = "RivalCompleted";
    /// <summary>
    /// Filter key that narrows a clan board to one league group; its value is the group id from the
    /// record or from the participation text.
    /// </summary>
    const string SegmentKey = "user.groups.clan.segment.segment_id";

    /// <summary>
    /// Static, so it outlives a replaced manager until ClearReady is called.
    /// </summary>
    static bool _isReady;
    bool subscribed;

    /// <summary>
    /// The last rival board received. InitRivalEvent fetches one only while this is null, so Reset
    /// also allows a new fetch.
    /// </summary>
    public KX_GameScores? RivalHistory;
    readonly PvpPlayerData _newAllianceSquadData = new(true, SquadIncome.AllianceTag);
    /// <summary>
    /// League id of the war last known as entered, empty before the first. OnLeagueGroup compares
    /// it with the selected event so that it saves only when the id changes.
    /// </summary>
    string participatedEventID = "";
    public EventData? SelectedEvent { get; internal set; }
    public AllianceRivalData? RivalData { get; internal set; }
    public string prevOpponentClanName = "";

    /// <summary>Whether this manager still listens to the facade and the event manager.</summary>
    public bool IsSubscribed => subscribed;

    /// <summary>
    /// The events are static and hold on to this manager until Dispose. A handler added here needs
    /// its counterpart there, or a replaced manager would go on answering events beside the new
    /// one.
    /// </summary>
    public AllianceSquadManager()
    {
        OnGetGlobalGameScoresSuccessEvent += OnGlobalScores;
        OnClanJoinedLeagueGroup += OnJoinedLeagueGroup;
        OnGetLeagueGroupSuccessEvent += OnLeagueGroup;
        OnLeaguesCompletedEvent += OnLeaguesCompleted;
        OnGetClanSavedDataSuccessEvent += OnClanSavedData;
        OnGetClanSavedDataFailureEvent += OnClanSavedDataFailed;
        OnLeaveClanSuccessEvent += OnLeft;
        OnRemoveClanMemberSuccessEvent += OnRemoved;
        OnDeleteClanSuccessEvent += OnDeleted;
        OnClanAutoJoinedSuccessEvent += OnAutoJoined;
        OnCreateClanSuccessEvent += OnCreated;
        OnLeagueStatusChangedEvent += OnLeagueStatus;
        AllianceRivalData.OnAllianceRivalRewarded += OnRewarded;
        AllianceRivalData.OnAllianceRivalEventCompleted += OnEventCompleted;
        EventManager.OnEventsAdded += OnEventsAdded;
        EventManager.OnEventManagerInitialized += OnEventManagerInitialized;
        PlayerData.OnCharacterUpgradeEvent += OnCharacterUpgrade;
        subscribed = true;
    }

    /// <summary>
    /// The flag makes a second call do nothing. The squad record has listeners of its own, which
    /// are released here too.
    /// </summary>
    public void Dispose()
    {
        if (!subscribed) return;
        subscribed = false;
        OnGetGlobalGameScoresSuccessEvent -= OnGlobalScores;
        OnClanJoinedLeagueGroup -= OnJoinedLeagueGroup;
        OnGetLeagueGroupSuccessEvent -= OnLeagueGroup;
        OnLeaguesCompletedEvent -= OnLeaguesCompleted;
        OnGetClanSavedDataSuccessEvent -= OnClanSavedData;
        OnGetClanSavedDataFailureEvent -= OnClanSavedDataFailed;
        OnLeaveClanSuccessEvent -= OnLeft;
        OnRemoveClanMemberSuccessEvent -= OnRemoved;
        OnDeleteClanSuccessEvent -= OnDeleted;
        OnClanAutoJoinedSuccessEvent -= OnAutoJoined;
        OnCreateClanSuccessEvent -= OnCreated;
        OnLeagueStatusChangedEvent -= OnLeagueStatus;
        AllianceRivalData.OnAllianceRivalRewarded -= OnRewarded;
        AllianceRivalData.OnAllianceRivalEventCompleted -= OnEventCompleted;
        EventManager.OnEventsAdded -= OnEventsAdded;
        EventManager.OnEventManagerInitialized -= OnEventManagerInitialized;
        PlayerData.OnCharacterUpgradeEvent -= OnCharacterUpgrade;
        _newAllianceSquadData.ClearListeners();
    }

    /// <summary>The restart routine's and the loader's step: the old manager lets go of every event before the new one listens.</summary>
    public static AllianceSquadManager Replace(AllianceSquadManager? old)
    {
        // Disposing comes first so that no event reaches two managers, which would send requests
        // and post messages twice.
        old?.Dispose();
        return new AllianceSquadManager();
    }

    public static bool IsReady => _isReady;
    internal static void ClearReady() => _isReady = false;
    public PvpPlayerData NewPlayerAllianceData => _newAllianceSquadData;
    public string ParticipationEventId => participatedEventID;
    public bool HasRivalData => RivalData != null;
    public bool HasRivalHistory => RivalHistory != null;
    public bool IsParticipatedInRival => RivalData?.IsParticipated ?? false;

    static KX_AsyncMultiplayer? Facade => Instance;
    static KX_Player? Me => Facade?.CurrentPlayer;
    /// <summary>
    /// The clan counts only while the player is marked as having joined, so a clan object left on
    /// the player after leaving reads as null here.
    /// </summary>
    static KX_Clan? MyClan => Me is { HasJoinedClan: true } p ? p.clan : null;

    /// <summary>Takes each facade request as a line of text instead of sending it; for tests.</summary>
    internal static Action<string>? RequestSeam;

    /// <summary>
    /// The text is only for the seam; a real run calls the request. With the seam set no answer
    /// arrives by this path, so a test has to raise the follow-up event itself.
    /// </summary>
    static void Send(string what, Action request)
    {
        if (RequestSeam != null) RequestSeam(what);
        else request();
    }

    /// <summary>
    /// Two entries read as "a=1,b=2" and a null dictionary as "-", which keeps it distinct from an
    /// empty one.
    /// </summary>
    static string Pairs(Dictionary<string, string>? d) => d == null ? "-" : string.Join(",", d.Select(kv => kv.Key + "=" + kv.Value));
    static bool InClan => MyClan != null;
    static bool UiReady => UIManager.InitializationComplete;

    public Dictionary<string, object?> Pack() => [];
    public void Load(Dictionary<string, object?>? map) { }
    public void Init(Dictionary<string, object?>? map) { }

    /// <summary>
    /// Forgets the war but keeps the subscriptions, the defence squad and the participated event
    /// id.
    /// </summary>
    public void Reset()
    {
        SelectedEvent = null;
        RivalData = null;
        RivalHistory = null;
    }

    // ---- the rival event ----

    public bool InitRivalEvent()
    {
        // Outside a clan nothing is looked up, and a selection made earlier stays as it is.
        if (!InClan) return false;
        var events = GameManager.EventManager?.GetEvents(eGameMode.ALLIANCE_RIVAL, KX_LeagueStatus.None, false);
        if (events != null)
            foreach (var e in events)
            {
                // The first event that is upcoming or started wins and ends the loop. When none
                // qualifies, the earlier SelectedEvent and RivalData remain.
                if (e.Status is not (KX_LeagueStatus.UpComing or KX_LeagueStatus.Started)) continue;
                SelectedEvent = e;
                RivalData = e.allianceRivalData;
                // RivalData has to be set before this call, since the squad slots are filled from
                // its character list.
                RefreshSquadData();
                if (RivalData?.IsParticipated == true) participatedEventID = RivalData.leagueID;
                break;
            }
        // While a war is running its own boards are wanted, so the previous result is asked for
        // only when the selected event has not started or there is none.
        if (RivalHistory == null && SelectedEvent is not { Status: KX_LeagueStatus.Started }) GetRivalHistory();
        // True needs a league with grouping as well as the right status; Initialize asks for a
        // group only on true.
        return SelectedEvent is { Status: KX_LeagueStatus.Started or KX_LeagueStatus.UpComing, league.bIsGroupingBased: true };
    }

    public void Initialize()
    {
        if (Facade == null || Me == null || !InClan) return;
        // The group is fetched again only for a player who has already entered; the others get it
        // through Participate. SelectedEvent cannot be null here because InitRivalEvent returned
        // true.
        if (InitRivalEvent() && IsParticipatedInRival) Send("group " + TagAlreadyParticipated, () => Facade.GetLeagueGroup(SelectedEvent!.league, TagAlreadyParticipated));
        // Reached even when no war was found: ready means that the facade, the player and the clan
        // were there, not that an event is running.
        _isReady = true;
    }

    /// <summary>
    /// Reads the entered state at the time of the call. A caller that has just marked the record
    /// paid must pass the earlier state itself, as AllianceRivalEntry does, or a failed new entry
    /// could carry the wrong tag and miss its refund.
    /// </summary>
    public void Participate() => Participate(IsParticipatedInRival);

    /// <summary>Asks for the clan's group; the entry tells whether the player had entered before paying.</summary>
    public void Participate(bool alreadyEntered)
    {
        // A last attempt to find the event; if there is still none, or its league has no grouping,
        // nothing is sent.
        if (SelectedEvent == null) InitRivalEvent();
        if (SelectedEvent?.league is not { bIsGroupingBased: true } league) return;
        var tag = alreadyEntered ? TagAlreadyParticipated : TagNewParticipation;
        Send("group " + tag, () => Facade?.GetLeagueGroup(league, tag));
    }

    /// <summary>
    /// Stores the league id as a clan score, but only while that score is not above 0, so later
    /// members and repeated group answers do not write it again. CrossCheckDefenders sets it back
    /// to 0 after the war.
    /// </summary>
    void MarkJoined(string? leagueId, string? tag)
    {
        if (MyClan is not { } clan || Me is not { } me || string.IsNullOrEmpty(leagueId)) return;
        if ((clan.profileScores?.x1 ?? 0) > 0) return;
        var scores = new Dictionary<string, string> { ["x1"] = leagueId };
        Send("clan " + Pairs(scores), () => Facade?.UpdateClanProfileScores(me.userName, scores, null, tag));
    }

    /// <summary>
    /// Handles clan groups only. The record takes the group first, then the clan score and
    /// participation text are brought up to date, and last the boards are requested, which need the
    /// group id just loaded.
    /// </summary>
    void OnLeagueGroup(KX_LeagueGroup? group, KX_League? league, string? tag)
    {
        if (group is not { bIsClanBased: true }) return;
        // The war's own group gives the rival record its group id and size before the participation text is written.
        if (RivalData is { } rival && league?.id == rival.leagueID) rival.LoadRival(group);
        if (InClan)
        {
            MarkJoined(league?.id, tag);
            UpdateRivalData();
        }
        if (SelectedEvent == null)
        {
            // Without a selected event there is no league to take boards from. Initialize may
            // select one and ask for the group again, and that answer then runs past this point.
            Initialize();
            return;
        }
        var id = SelectedEvent.LeagueId ?? "";
        // Saves once per war: a repeated group answer for the same league finds the id already
        // stored.
        if (participatedEventID.Length == 0 || participatedEventID != id)
        {
            participatedEventID = id;
            GameManager.SaveData?.Save(false, false);
        }
        // The null tag keeps these running boards out of OnGlobalScores, which takes only history
        // and completed tags.
        GetLeaderboards(null);
    }

    void OnJoinedLeagueGroup(KX_League? league)
    {
        if (!InClan) return;
        MarkJoined(league?.id, league?.id);
        bool sent = UpdateRivalData();
        DropDownNotification.ShowMessage(LocalizedText.Get("k_rivalmessageone"), "Info", null, eNotificationType.Normal, null, 0.5f, 3f, false);
        if (!sent) Send("saved " + TagRivalData, () => Facade?.GetClanSavedData(MyClan, Me?.CreateUser(), null, TagRivalData));
    }

    /// <summary>Asks for the clan's saved data before writing the participation text; false when nothing was sent.</summary>
    public bool UpdateRivalData()
    {
        // Nothing is written here. The request's answer, success or failure, comes back with the
        // participation tag and calls SendRivalData.
        if (RivalData is not { IsParticipated: true } rival) return false;
        // A saved text that already names this league needs no rewrite. The bar closes the id, so
        // league 12 is not found in "123|g|b|10".
        if (MyClan?.savedData is { } saved && saved.TryGetValue(RivalDataKey, out var text) && text.Contains(rival.leagueID + "|", StringComparison.Ordinal)) return false;
        Send("saved " + TagRivalParticipation, () => Facade?.GetClanSavedData(MyClan, Me?.CreateUser(), null, TagRivalParticipation));
        return true;
    }

    /// <summary>"league|group|board|count": the board is the event's first clan board of the league group.</summary>
    public static string ParticipationText(string leagueId, string? groupId, string boardId, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}", leagueId, groupId ?? "", boardId, count);

    /// <summary>
    /// An empty result still gives a text of four fields, but its readers stop at an empty board
    /// and request nothing.
    /// </summary>
    static string GroupBoardId(string? leagueId)
    {
        var e = GameManager.EventManager?.GetEventWRTLeagueID(leagueId);
        var board = e?.league?.leaderboardConfigs?.Find(c => c.bIsClanBased && c.bIsLeagueGroupBased);
        return board?.id ?? "";
    }

    public void SendRivalData()
    {
        // Checked again because the answer arrives later, and Reset or another event may have
        // replaced the record meanwhile.
        if (RivalData is not { IsParticipated: true } rival) return;
        var text = ParticipationText(rival.leagueID, rival.groupID, GroupBoardId(rival.leagueID), rival.groupCount);
        Send("write " + RivalDataKey + "=" + text, () => Facade?.UpdateClanSavedData(new Dictionary<string, string> { [RivalDataKey] = text }, false, TagRivalParticipation));
    }

    /// <summary>The clan's participation text split in its four fields; null when it has three or fewer.</summary>
    public static (string league, string group, string board, int count)? ReadParticipation(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var p = text.Split('|');
        // Fields past the fourth are ignored. "L|G|B" has three and gives null.
        if (p.Length <= 3) return null;
        int count = int.TryParse(p[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        // An unreadable count becomes 0 above, and anything below 1 becomes 10, so "L|G|B|x" and
        // "L|G|B|0" both ask for 10 entries.
        if (count < 1) count = 10;
        return (p[0], p[1], p[2], count);
    }

    /// <summary>
    /// Uses the player's own clan when none is passed; null when there is no clan, no saved data or
    /// no usable text.
    /// </summary>
    static (string league, string group, string board, int count)? OwnParticipation(KX_Clan? clan = null)
    {
        clan ??= MyClan;
        if (clan?.savedData is not { } saved || !saved.TryGetValue(RivalDataKey, out var text)) return null;
        return ReadParticipation(text);
    }

    void OnClanSavedData(KX_Clan? clan, Dictionary<string, string>? data, string? tag)
    {
        if (tag == TagRivalParticipation)
        {
            // Second half of the read-then-write begun by UpdateRivalData.
            SendRivalData();
            return;
        }
        if (tag != TagRivalCompleted) return;
        // The answer's own data goes before the clan's stored copy, which is used only when the
        // answer lacks the key.
        var text = data != null && data.TryGetValue(RivalDataKey, out var t) ? t : clan?.savedData?.GetValueOrDefault(RivalDataKey);
        if (ReadParticipation(text) is not { } p || p.group.Length == 0 || p.board.Length == 0) return;
        // A text naming a league the event manager does not know is left alone, so no result is
        // announced for it.
        if (GameManager.EventManager?.GetEventWRTLeagueID(p.league) == null) return;
        Board(p.board, p.count, new Dictionary<string, string> { [SegmentKey] = p.group }, TagRivalCompleted);
    }

    void OnClanSavedDataFailed(int code, string? message, string? tag)
    {
        // A failed read does not hold back the write, since the text is built from the local
        // record. Failures with other tags end here.
        if (tag == TagRivalParticipation) SendRivalData();
    }

    public void GetLeaderboards(string? tag)
    {
        // Boards are for paid entries in a grouped league; an unpaid record stops the member
        // boards and the participation check below as well.
        if (SelectedEvent?.league is not { bIsGroupingBased: true } league || RivalData is not { IsPaid: true } rival) return;
        var facade = Facade;
        if (SelectedEvent.GetLeagueGroupLeaderboards(false) is { } boards)
            foreach (var b in boards)
            {
                // 20 entries unless the board is group based and the first group config gives a
                // size of at least 1: a size of 8 asks for 8, a size of 0 keeps 20.
                long size = 20;
                Dictionary<string, string>? extra = null;
                if (b.bIsLeagueGroupBased)
                {
                    if (league.groupConfigs is { Count: > 0 } g && g[0].groupSize >= 1) size = g[0].groupSize;
                    // Clan boards are narrowed by the clan's segment and player boards by the
                    // user's, both with the same group id.
                    extra = b.bIsClanBased ? new() { [SegmentKey] = rival.groupID ?? "" } : new() { ["user.segment.segment_id"] = rival.groupID ?? "" };
                }
                Board(b.id, size, extra, tag);
            }
        if (SelectedEvent.GetLeagueGroupUserLeaderboards(false) is { } users)
            foreach (var b in users)
            {
                // Asks for as many scores as the clan may have members, or 30 when the clan or a
                // positive limit is absent.
                int max = MyClan?.memberMax is > 0 and var m ? m : 30;
                Send("members " + b.id + " " + max + " " + tag, () => facade?.GetGameScores(b.id, max, null, tag));
            }
        // Also repairs the participation text if it does not yet name this league; a completed war
        // is left as written.
        if (SelectedEvent.Status != KX_LeagueStatus.Completed && SelectedEvent.LeagueId == rival.leagueID && rival is { IsPaid: true, IsParticipated: true }) UpdateRivalData();
    }

    static void Board(string id, long size, Dictionary<string, string>? extra, string? tag) =>
        Send("board " + id + " " + size + " " + Pairs(extra) + " " + (tag ?? "-"), () => Facade?.GetGlobalGameScores(id, size, extra, tag));

    /// <summary>
    /// Finds the board from the clan's saved text alone, so it works without a selected event. Its
    /// tag stores the result without an inbox message.
    /// </summary>
    public void GetRivalHistory()
    {
        if (OwnParticipation() is not { } p || p.group.Length == 0 || p.board.Length == 0) return;
        Board(p.board, p.count, new Dictionary<string, string> { [SegmentKey] = p.group }, TagRivalData);
    }

    /// <summary>The finished war's inbox title and body for a board, or null when the board has no entries.</summary>
    public static (string title, string body)? FinishedMessage(KX_GameScores scores)
    {
        if (scores.global is not { Count: > 0 } list) return null;
        // The first entry is taken as the winner, so the list must arrive in rank order.
        var first = list[0];
        var you = scores.you;
        string title = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_WIN_MSG_TITLE"), first.name);
        // A first-ranked own entry gets the winner's body with its own name and score. Otherwise
        // the body names the winner and then the own entry, with an empty name and zeros when
        // there is none.
        string body = you is { rank: 1 }
            ? string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_WIN_MSG_BODY_USER"), you.name, you.score)
            : string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_WIN_MSG_BODY"), first.name, first.score, you?.name ?? "", you?.rank ?? 0, you?.score ?? 0);
        return (title, body);
    }

    void OnGlobalScores(KX_GameScores? scores, string? tag)
    {
        if (tag is not (TagRivalData or TagRivalCompleted) || scores == null) return;
        // Stored before the panel refreshes, so the panel can already read the new result.
        RivalHistory = scores;
        PanelMenuAlliance.Instance?.panelHome?.RefreshRivalInfo();
        if (tag != TagRivalCompleted) return;
        // A finished board without entries has no winner to name: no message.
        if (FinishedMessage(scores) is not { } m) return;
        Ui.Hub.UIMessage.PushMessage(m.title, m.body);
        EventManager.RaiseInboxRewardsAdded();
    }

    internal void OnLeaguesCompleted(KX_Leagues? leagues, List<KX_League>? completed, string? tag)
    {
        if (!InClan || completed is not { Count: > 0 }) return;
        if (OwnParticipation() is not { } p || p.group.Length == 0 || p.board.Length == 0) return;
        // The saved text names a league that has just completed, so its board can be fetched at
        // once with no further look at the saved data.
        if (completed.Exists(l => l.id == p.league))
        {
            Board(p.board, p.count, new Dictionary<string, string> { [SegmentKey] = p.group }, TagRivalCompleted);
            return;
        }
        bool rivalWar = completed.Exists(l => GameManager.EventManager?.GetEventWRTLeagueID(l.id) is { mode: eGameMode.ALLIANCE_RIVAL });
        // The text names another league, so the clan's data is read again. Only the completed tag
        // makes OnClanSavedData go on to the board and its message, hence the check for a rival
        // war among the completed leagues.
        var savedTag = rivalWar ? TagRivalCompleted : TagRivalData;
        Send("saved " + savedTag, () => Facade?.GetClanSavedData(MyClan, Me?.CreateUser(), null, savedTag));
    }

    void OnLeagueStatus(KX_League? league, KX_LeagueStatus from, KX_LeagueStatus status, string? tag)
    {
        if (league == null || SelectedEvent == null || league.id != SelectedEvent.LeagueId) return;
        if (status == KX_LeagueStatus.Completed)
        {
            // Defenders are released first, then the rivals screen is left, and last the final
            // board is requested.
            CrossCheckDefenders();
            AutoNavigate();
            GetRivalHistory();
        }
        else if (status == KX_LeagueStatus.Started && !league.bIsEligible) Facade?.GetRunningLeagues(null);
    }

    void OnEventsAdded()
    {
        // An event already selected is kept, so newly added events do not switch the war in
        // progress.
        if (SelectedEvent == null) InitRivalEvent();
        PanelMenuAlliance.Instance?.panelHome?.RefreshRivalInfo();
    }

    void OnEventManagerInitialized()
    {
        if (!UiReady) return;
        bool running = GameManager.EventManager?.GetEvents(eGameMode.ALLIANCE_RIVAL, KX_LeagueStatus.Started, false) is { Count: > 0 };
        // A running war keeps the defenders of a clan member in place; without a war or a clan
        // they are all freed.
        if (running && InClan) return;
        ResetDefenders(null);
    }

    /// <summary>
    /// A null predicate resets every character active in alliance defence; otherwise those it
    /// accepts keep their status.
    /// </summary>
    static void ResetDefenders(Predicate<PlayerCharacterData>? keep)
    {
        if (GameManager.PlayerData is not { } p) return;
        foreach (var c in p.GetCharactersActive(eGameMode.ALLIANCE_DEFENSE))
            if (keep == null || !keep(c)) c.StatusData.Reset();
    }

    void OnRewarded(AllianceRivalData _) { CrossCheckDefenders(); AutoNavigate(); }
    void OnEventCompleted(EventData _, AllianceRivalData __) { CrossCheckDefenders(); AutoNavigate(); }

    // ---- defenders ----

    public void CrossCheckDefenders()
    {
        if (!UiReady || !EventManager.IsInitialized) return;
        if (RivalData is { } rival && SelectedEvent is { Status: KX_LeagueStatus.Started } && InClan)
        {
            // While the war runs, only characters in the entered list stay defenders. With no list
            // the comparison is false for each of them and all are freed.
            ResetDefenders(c => rival.characterDataList?.Exists(e => e.charID == c.CharID) == true);
            return;
        }
        // Reached for an upcoming or completed event too, and for a player without a clan: the
        // defenders are freed and the entered list is emptied and saved.
        ResetDefenders(null);
        if (RivalData is not { IsCharacterListAvailable: true } r) return;
        r.characterDataList!.Clear();
        r.Save(true, false);
        if (MyClan is { profileScores.x1: > 0 } && Me is { } me)
            Send("clan x1=0", () => Facade?.UpdateClanProfileScores(me.userName, new Dictionary<string, string> { ["x1"] = "0" }, null, null));
    }

    public void RefreshSquadData()
    {
        if (RivalData?.characterDataList is not { } list || !UiReady) return;
        bool removed = false;
        var squad = _newAllianceSquadData.DefenseSquad;
        // Runs from the end because RemoveAt shifts the later entries; those still to be visited
        // keep their index.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            var owned = GameManager.PlayerData?.GetCharacter(e.charID);
            // An entry stays only if the player owns the character, it is still set to alliance
            // defence and its slot exists: in a squad of 3 slots, index 3 is dropped.
            if (owned is { StatusData.gameMode: eGameMode.ALLIANCE_DEFENSE } && e.index >= 0 && e.index < squad.Count)
            {
                var slot = squad[e.index];
                slot.CharId = e.charID;
                slot.UpgradeLevel = e.level;
                slot.CombatRating = e.CR;
            }
            else
            {
                list.RemoveAt(i);
                removed = true;
            }
        }
        // The squad slots are only a copy of the record, so a save is needed only when an entry
        // was dropped.
        if (removed) RivalData.Save(false, false);
    }

    /// <summary>
    /// The opposite of RefreshSquadData: here the squad is the source and the record's list is
    /// overwritten.
    /// </summary>
    public void RefreshDefenseCharacters()
    {
        if (RivalData == null || !UiReady) return;
        RebuildEntered(RivalData, _newAllianceSquadData);
        RivalData.Save(false, false);
    }

    /// <summary>The entered characters become the defence squad's filled slots, one per slot, by slot index.</summary>
    public static void RebuildEntered(AllianceRivalData rival, PvpPlayerData squad)
    {
        rival.characterDataList ??= [];
        rival.characterDataList.Clear();
        for (int i = 0; i < squad.DefenseSquad.Count; i++)
        {
            var s = squad.DefenseSquad[i];
            if (s.CharId == ePlayerCharacter.None) continue;
            // The slot number is stored with the character, so gaps survive: filled slots 0 and 2
            // give entries with index 0 and 2, and RefreshSquadData puts them back there.
            rival.characterDataList.Add(new CharacterData(s.CharId, s.UpgradeLevel, i));
        }
    }

    void OnCharacterUpgrade(PlayerCharacterData character, int spent)
    {
        foreach (var s in _newAllianceSquadData.DefenseSquad)
            if (s.CharId == character.CharID)
            {
                s.UpgradeLevel = character.Level;
                // When no rating is found for the new level, the slot keeps its old one.
                s.CombatRating = CharData.RosterRating(s.CharId, s.UpgradeLevel) ?? s.CombatRating;
            }
        RefreshDefenseCharacters();
    }

    // ---- membership ----

    void OnLeft(string? _) => Membership(navigate: true, initialize: false);
    void OnDeleted(string? a, string? b, string? c) => Membership(navigate: true, initialize: false);
    void OnAutoJoined(KX_Clan? _, string? __) => Membership(navigate: true, initialize: true);
    void OnCreated(KX_Clan? _, string? __) => Membership(navigate: false, initialize: true);

    void OnRemoved(KX_User? user, string? _)
    {
        // The event is raised for any removed member; only the player's own removal changes the
        // local state.
        if (user?.userName is { Length: > 0 } name && name == Me?.userName) Membership(navigate: true, initialize: false);
    }

    /// <summary>
    /// Common path of the clan changes. Defenders are checked against the new membership before
    /// Initialize looks for a war, so what the old clan left is cleared first.
    /// </summary>
    void Membership(bool navigate, bool initialize)
    {
        if (navigate) Nav.RaiseAttemptNavigation(Nav.NavigationState.ALLIANCE, Nav.NavigationSubState.ALLIANCE_MAIN);
        // Clamped at 0 because a negative time cast to ulong would become a huge value.
        if (GameManager.PlayerData is { } p) p.ClanActivitiesSeenTimeStamp = (ulong)Math.Max(0, GameManager.TimeInSeconds);
        CrossCheckDefenders();
        if (RivalData is { } r && (r.IsProgressionAvailable || r.IsPaid)) AutoNavigate();
        if (initialize) Initialize();
    }

    /// <summary>
    /// Leaves the rivals screen for the alliance home (or join) when it is the one showing on the alliance menu; a squad
    /// picker, a hidden bar and the blocker the rivals had up would otherwise stay over the home.
    /// </summary>
    public void AutoNavigate()
    {
        // Does nothing unless the alliance menu is open with the rivals panel active, so callers
        // may use it after any event without pulling the player off another screen.
        if (UIManager.State != UIManager.UIState.MENU || UIManager.StateMenu != UIManager.MenuState.ALLIANCE) return;
        if (PanelMenuAlliance.Instance is not { panelRivalsdd.Active: true } screen) return;
        GameManager.ProgressionData?.AllianceProgressData.Reset();
        var ui = UIManager.Instance;
        ui?.HideSquad();
        ui?.ToggleNavigation(true, false);
        ui?.HideBlocker();
        screen.ChangeState(InClan ? eAllianceState.HOME : eAllianceState.JOIN);
    }

    // ---- quitting ----

    /// <summary>The "rank" change text: "+n" above 0, else "-" and the absolute value ("-0" for none).</summary>
    public static string RankChange(int change) => change > 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : "-" + Math.Abs(change).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Charges the player for leaving a match and credits the rival clan. The cost is read first
    /// because the progress that holds it is reset at the end.
    /// </summary>
    public void OnQuittingOpponent()
    {
        var progress = GameManager.ProgressionData?.AllianceProgressData;
        int cost = progress?.QuitMatchCost ?? 0;
        var player = GameManager.PlayerData;
        // Worked out before AddTrophies changes the player's total; a result of 0 is sent as "-0".
        int change = player?.ValidateTrophies(cost) ?? 0;
        var rank = new Dictionary<string, string> { ["rank"] = RankChange(change) };
        if (Me is { } me) Send("scores " + Pairs(rank), () => Facade?.UpdateProfileScores(me.userName, rank, null, null));
        player?.AddTrophies(cost);
        // Adds one to the score that AllianceSquadData.GetSquadDefenseWins reads, so the quit
        // counts as a defence win for the rival.
        if (RivalData?.rival is { } clan) Send("rival " + clan.id + " x10=+1", () => Facade?.UpdateClanProfileScores(clan, new Dictionary<string, string> { ["x10"] = "+1" }, null, null));
        RivalData?.UpdateProgress(false);
        progress?.Reset();
    }
}
