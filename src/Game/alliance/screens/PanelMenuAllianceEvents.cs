/*
 * Runs the alliance events lobby as a small state machine: GetEvents picks an event, LoadUI turns
 * it into reward rows, milestones and a board request, and SetEventState swaps the visible page. A
 * fight goes from PlayMission's gold debit, through the debit callback that seeds the mission and
 * opens the squad pick, to OnSquadSelect, which loads the scenario. Board scores arrive later
 * through static multiplayer events, which the panel hears from a request until an accepted answer
 * or failure ends the wait. The pages share selectedEvent, currentState, isUserLB and the board
 * object. InitMenu and DestroyMenu must be paired, because the static events hold a reference to
 * the panel.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The alliance events lobby: a coming-soon page with no alliance event running, the running event's landing page
/// (rank rewards, milestones and the player's or the clan's board), the in-event page where a fight is bought for
/// 100 gold, and the squad pick that starts it.
/// </summary>
public sealed class PanelMenuAllianceEvents : PanelMenuAllianceBase
{
    /// <summary>
    /// None has no page of its own: SetEventState shows no widget for it, and AtFirstPage counts it
    /// as a first page so that Back closes the lobby.
    /// </summary>
    public enum SubState { None = 0, ComingSoon = 1, EventStarted = 2, InTheEvent = 3, SquadSelect = 4 }

    public const string Template = "Prefabs/UI/Menu/PanelMenuAllianceEvents";
    public const string LineTemplate = "Prefabs/UI/Menu/PanelMenuAllianceEventsLine";
    public const int FightCost = 100;
    public const string FightSink = "ALLIANCE_EVENTS";

    /// <summary>
    /// Static, so a caller needs no reference to the panel; InitMenu attaches the handlers and
    /// DestroyMenu takes them off.
    /// </summary>
    public static event Action? AllianceEventBack, AllianceEventSelect;

    /// <summary>A fight was started from the lobby: the menu comes back to the alliance screen and its lobby, not to the events screen.</summary>
    public static bool ReturnToLobby;
    public static void OnAllianceEventBack() => AllianceEventBack?.Invoke();
    public static void OnAllianceEventsSelect() => AllianceEventSelect?.Invoke();

    public SubState currentState = SubState.EventStarted;
    public GameObject? widgetComingSoon, widgetEventStart, widgetIntheEvent, loadingImg;
    public UIEvent allianceEvent = new();
    public List<UIReward> eventRewards = [];
    public List<UIItem> leaderboard = [];
    public List<UIItem> milestoneChests = [];
    /// <summary>
    /// The player's score from the last accepted board answer. Starting a new board load does not
    /// reset it, so the in-event page keeps showing the previous figure while the request is out.
    /// </summary>
    public int youTropies;
    /// <summary>
    /// Also the last choice in GetEvents: while it is set, a manager with no current or entered
    /// alliance event still leads to this event's page, not to the coming-soon page.
    /// </summary>
    public EventData? selectedEvent;
    /// <summary>
    /// Listen reads this to choose which success event to hear, so it must hold the wanted kind
    /// before Listen(true) runs.
    /// </summary>
    public bool isUserLB = true;

    // the pages' widgets, bound in the layout
    public UILabel? labelTitle, labelTimer, labelDescription, labelBoardTitle, labelBoardToggle, labelBoardEmpty, labelMilestones, labelInTitle, labelInScore, labelInMilestone;
    public UIGrid? gridBoard, gridRewards;
    public readonly List<PanelMenuAllianceEventsLine> boardLines = [], rewardLines = [];

    readonly AllianceEventsBoard _board = new();
    /// <summary>
    /// _made keeps InitMenu and DestroyMenu from running twice in a row; _listening records whether
    /// the board handlers are attached, so that they are not attached twice.
    /// </summary>
    bool _made, _listening;

    public AllianceEventsBoard Board => _board;

    /// <summary>The event manager and the wallet the lobby uses (tests hand in their own).</summary>
    public static Func<EventManager?> Events { get; set; } = static () => GameManager.EventManager;
    public static Func<string, string?> Variable { get; set; } = static name => Platform.PluginsManager.GetVariableValue(name);

    public override void InitMenu()
    {
        if (_made) return;
        _made = true;
        AllianceEventBack += AllianceEventsBack;
        AllianceEventSelect += EventLandingPanel;
        EventData.OnProgressLimitCrossed += OnProgressLimitCrossed;
        // All pages are switched off here because SetEventState hides just the page of
        // currentState; one left active in the layout would otherwise stay visible behind the
        // chosen page.
        widgetComingSoon?.SetActive(false);
        widgetEventStart?.SetActive(false);
        widgetIntheEvent?.SetActive(false);
        loadingImg?.SetActive(false);
        GetEvents();
    }

    /// <summary>
    /// Called directly or from OnDestroy, and the second call does nothing. Without the removals,
    /// the static events would go on calling a destroyed panel, including for a board answer still
    /// on its way, which Listen(false) covers.
    /// </summary>
    public override void DestroyMenu()
    {
        if (!_made) return;
        _made = false;
        AllianceEventBack -= AllianceEventsBack;
        AllianceEventSelect -= EventLandingPanel;
        EventData.OnProgressLimitCrossed -= OnProgressLimitCrossed;
        Listen(false);
    }

    protected override void OnDestroy() => DestroyMenu();

    /// <summary>The first opening right after creation: its pages are already set.</summary>
    public void ShowFirst() => base.EnableMenu();

    /// <summary>
    /// Each later opening picks the event again and so asks for its board again. ShowFirst skips
    /// this because InitMenu has just done it.
    /// </summary>
    public override void EnableMenu()
    {
        base.EnableMenu();
        GetEvents();
    }

    /// <summary>
    /// currentState is left at SquadSelect on purpose of the next opening: GetEvents reads it there
    /// and turns it into the in-event page.
    /// </summary>
    public override void DisableMenu(float time)
    {
        // A page left open would come back behind the next opening's page.
        if (currentState == SubState.SquadSelect) UIManager.Instance?.HideSquad();
        base.DisableMenu(time);
    }

    // ---- which event ----

    public void GetEvents()
    {
        var manager = Events();
        var current = manager?.CurrentEvent;
        // Order of choice: the manager's current event if it is an alliance event, then the first
        // started one from the query with the flag true, then the event already selected. An empty
        // list counts as no answer, so index 0 is not read from it.
        EventData? pick = current is { mode: eGameMode.ALLIANCE_EVENT } ? current
            : manager?.GetEvents(eGameMode.ALLIANCE_EVENT, KX_AsyncMultiplayer.KX_LeagueStatus.Started, true) is { Count: > 0 } entered ? entered[0]
            : selectedEvent;
        if (pick != null)
        {
            selectedEvent = pick;
            LoadUI(pick);
            // A lobby closed on the squad pick comes back on the in-event page, where the fight is
            // bought; from any other state, the in-event page included, it comes back on the
            // landing page.
            SetEventState(currentState == SubState.SquadSelect ? SubState.InTheEvent : SubState.EventStarted);
            return;
        }
        // Reached when nothing was picked above; the wider query, with the flag false, then offers
        // the first started event, and its landing page shows whatever the state was before.
        if (manager?.GetEvents(eGameMode.ALLIANCE_EVENT, KX_AsyncMultiplayer.KX_LeagueStatus.Started, false) is { Count: > 0 } any)
        {
            selectedEvent = any[0];
            LoadUI(selectedEvent);
            SetEventState(SubState.EventStarted);
            return;
        }
        SetEventState(SubState.ComingSoon);
    }

    /// <summary>
    /// Both reward lists must be built before DrawLanding, which reads them from the fields and not
    /// from the event. Missing reward lists become empty ones, so the landing page draws without
    /// rows.
    /// </summary>
    public void LoadUI(EventData e)
    {
        allianceEvent = new UIEvent();
        allianceEvent.Copy(e);
        // An alliance event may pay by the clan's place only: its clan brackets are then the ones shown.
        eventRewards = UIRewardExtension.ToRewards(e.rankRewards is { Count: > 0 } ranks ? ranks : e.allianceRewards ?? [], 1);
        milestoneChests = UIRewardExtension.ToUIItems(e.progressRewards ?? [], e.ProgressRewardIndex, 0);
        DrawLanding(e);
        // An event with no player board shows its clan board rather than a board that never comes.
        LoadLeaderBoard(AllianceEventsBoard.Boards(e, true).Any() || !AllianceEventsBoard.Boards(e, false).Any());
    }

    // ---- pages ----

    public void SetEventState(SubState substate)
    {
        // The old page is hidden before the new one is shown, so passing the current state again
        // hides and reshows the same page; EventLandingPanel relies on this.
        switch (currentState)
        {
            case SubState.ComingSoon: widgetComingSoon?.SetActive(false); break;
            case SubState.EventStarted: widgetEventStart?.SetActive(false); break;
            case SubState.InTheEvent: widgetIntheEvent?.SetActive(false); break;
            case SubState.SquadSelect: UIManager.Instance?.HideSquad(); break;
        }
        // The depth reported to substate listeners: 0 for the landing and coming-soon pages, 1 for
        // the in-event page, 2 for the squad pick.
        int v = 0;
        switch (substate)
        {
            case SubState.EventStarted: widgetEventStart?.SetActive(true); break;
            case SubState.ComingSoon: widgetComingSoon?.SetActive(true); break;
            case SubState.InTheEvent:
                widgetIntheEvent?.SetActive(true);
                DrawInEvent();
                v = 1;
                break;
            case SubState.SquadSelect:
                // The scenario is read from the seeded mission, so OnWalletGoldDebitSuccess
                // generates that mission before it asks for this state.
                var mission = GameManager.PersistentData.MissionSeeded;
                UIManager.Instance?.ShowSquadSelect(eGameMode.ALLIANCE_EVENT, mission?.GetScenario(0), eDifficulty.EASY, TeamSize, null, OnSquadSelect);
                v = 2;
                break;
        }
        // Set before the raise, so a listener that reads currentState finds the new page.
        currentState = substate;
        UIManager.RaiseMenuSubstateChange(v, substate == SubState.SquadSelect ? 2 : 1);
    }

    static int TeamSize => BalanceData.GameVariables?.maxTeamSize ?? 3;

    public void EntryEvent()
    {
        Sound("Button");
        Events()?.SelectEvent(selectedEvent, null);
        SetEventState(SubState.InTheEvent);
    }

    /// <summary>
    /// The debit answers through its callback, and the page changes there, not here. With no wallet
    /// the same callback is called with false, so the player gets the same popup as for a refused
    /// debit.
    /// </summary>
    public void PlayMission()
    {
        Sound("Button");
        if (GameManager.PlayerData?.Wallet is not { } wallet)
        {
            OnWalletGoldDebitSuccess(false);
            return;
        }
        wallet.AttemptDebit(eCurrency.Gold, FightCost, FightSink, 1, OnWalletGoldDebitSuccess, false, null, null, ePlayerCharacter.None);
    }

    public void OnWalletGoldDebitSuccess(bool success)
    {
        if (!success)
        {
            OnAllianceOkPopup("Wallet", "InSufficient balance");
            return;
        }
        // An absent event, or one without seed data, falls back to a generated seed so that the
        // squad pick still has a mission to show.
        var seed = selectedEvent?.GetMissionSeedData() ?? MissionSeedData.Generate(1);
        GameManager.PersistentData.MissionSeeded?.Generate(selectedEvent?.league?.name ?? "", seed);
        SetEventState(SubState.SquadSelect);
    }

    /// <summary>The squad screen's answer: None when it was left (the gold stays spent), else the character to fight with.</summary>
    public void OnSquadSelect(ePlayerCharacter id)
    {
        if (id == ePlayerCharacter.None)
        {
            SetEventState(SubState.InTheEvent);
            // SetEventState hides the squad screen just when currentState is SquadSelect; this
            // call also covers an answer that comes in another state.
            UIManager.Instance?.HideSquad();
            return;
        }
        Events()?.SelectEvent(selectedEvent, null);
        var player = GameManager.PlayerData;
        // The reset for this mode comes before the chosen character's energy and status are
        // written, so it cannot undo them.
        player?.ResetOwnedCharacters(eGameMode.ALLIANCE_EVENT);
        if (player?.GetCharacter(id) is { } owned)
        {
            owned.AttemptSpendEnergy(1);
            owned.StatusData.Set(eGameMode.ALLIANCE_EVENT, -1, 0, "");
        }
        // Set before the scenario load and held in a static field, so the value outlives this
        // panel.
        ReturnToLobby = true;
        GameManager.AttemptLoadEventScenario(id, eDifficulty.EASY, 0, eGameMode.ALLIANCE_EVENT, selectedEvent);
    }

    /// <summary>One step back inside the lobby: the squad pick to the in-event page, that page to the landing page.</summary>
    public void AllianceEventsBack()
    {
        // The first pages have no case here, since leaving the lobby from them belongs to
        // OnButton_Back.
        switch (currentState)
        {
            case SubState.SquadSelect:
                SetEventState(SubState.InTheEvent);
                UIManager.Instance?.ToggleNavigation(true, false);
                break;
            case SubState.InTheEvent:
                SetEventState(SubState.EventStarted);
                break;
        }
    }

    /// <summary>
    /// Enters the current state again: the page is hidden and reshown, the in-event labels are
    /// redrawn and the substate is raised once more. It does not move to the landing page.
    /// </summary>
    public void EventLandingPanel() => SetEventState(currentState);

    /// <summary>Back leaves the lobby only from its first page (landing or coming soon).</summary>
    public bool AtFirstPage => currentState is SubState.EventStarted or SubState.ComingSoon or SubState.None;

    /// <summary>
    /// Beyond the first page the press goes out through the static event and comes back to
    /// AllianceEventsBack by the subscription made in InitMenu.
    /// </summary>
    public void OnButton_Back()
    {
        Sound("Button");
        if (AtFirstPage) PanelMenuAlliance.Instance?.CloseLobby();
        else OnAllianceEventBack();
    }

    // ---- board ----

    public void OnAllianceRank()
    {
        Sound("Button");
        isUserLB = !isUserLB;
        LoadLeaderBoard(isUserLB);
    }

    /// <summary>
    /// Empties the shown board, then sends one request for each board id of the wanted kind; the
    /// lines come later in OnLeaderBoardFetched. With no event manager or no selected event it
    /// returns before touching anything.
    /// </summary>
    public void LoadLeaderBoard(bool IsUserLeaderBoard)
    {
        if (Events() is null || selectedEvent is not { } e) return;
        // The board shown is the board asked for, so the switch always offers the other one.
        isUserLB = IsUserLeaderBoard;
        // Listen(true) does nothing while already listening, so the handlers come off first.
        // Switching from players to clans during a wait would otherwise leave the panel hearing
        // near-by answers and missing the clan one.
        Listen(false);
        Listen(true);
        loadingImg?.SetActive(true);
        // Begin comes before the draw because DrawBoard reads the board's Fetching flag to decide
        // whether an empty list shows the empty label.
        _board.Begin();
        leaderboard = [];
        DrawBoard();
        int top = AllianceEventsBoard.Count(Variable(AllianceEventsBoard.TopCountVariable), AllianceEventsBoard.TopCountDefault);
        int near = AllianceEventsBoard.Count(Variable(AllianceEventsBoard.NearCountVariable), AllianceEventsBoard.NearCountDefault);
        if (labelBoardTitle is not null) labelBoardTitle.Text = LocalizedText.Get(IsUserLeaderBoard ? "k_AL_EV_LB_PLAYERS" : "k_AL_EV_LB_CLANS");
        // The button carries the other board's name: with the player board on show, the title
        // reads the players key and the button the clans key.
        if (labelBoardToggle is not null) labelBoardToggle.Text = LocalizedText.Get(IsUserLeaderBoard ? "k_AL_EV_LB_CLANS" : "k_AL_EV_LB_PLAYERS");
        if (!AllianceEventsBoard.Boards(e, IsUserLeaderBoard).Any())
        {
            // No board of that kind: nothing will answer, so the wait ends with an empty board.
            _board.Fail();
            Listen(false);
            loadingImg?.SetActive(false);
            DrawBoard();
            return;
        }
        var facade = KX_AsyncMultiplayer.Instance;
        foreach (var board in AllianceEventsBoard.Boards(e, IsUserLeaderBoard))
            if (IsUserLeaderBoard) facade?.GetNearByGameScores(board.id, top, near, near, null, null);
            else facade?.GetGameScores(board.id, top, null, null);
    }

    /// <summary>The player board comes as near-by answers, the clan board as plain ones; the lobby hears one kind at a time.</summary>
    void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            if (isUserLB) KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnLeaderBoardFetched;
            else KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnLeaderBoardFetched;
            KX_AsyncMultiplayer.OnGetNearByGameScoresFailureEvent += OnLeaderBoardFetchedFailed;
            KX_AsyncMultiplayer.OnGetGameScoresFailureEvent += OnLeaderBoardFetchedFailed;
        }
        else
        {
            // Both success handlers are removed whatever isUserLB says, because LoadLeaderBoard
            // has already changed it by the time it calls Listen(false). Removing a handler that
            // was not attached does nothing.
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnLeaderBoardFetched;
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnLeaderBoardFetched;
            KX_AsyncMultiplayer.OnGetNearByGameScoresFailureEvent -= OnLeaderBoardFetchedFailed;
            KX_AsyncMultiplayer.OnGetGameScoresFailureEvent -= OnLeaderBoardFetchedFailed;
        }
    }

    public void OnLeaderBoardFetched(KX_GameScores? score, string? tag)
    {
        loadingImg?.SetActive(false);
        // An answer the board does not accept changes no lines and leaves the panel listening, so
        // a later one can still fill the board.
        if (!_board.Accept(score)) return;
        youTropies = _board.YouTrophies;
        // The score text is parsed as a plain invariant integer: "1200" gives 1200, while "1,200"
        // or an empty text gives 0 and the line still shows.
        leaderboard = [.. _board.Lines.Select(l => new UIItem
        {
            serialTxt = l.Serial, name = l.Name,
            scores = int.TryParse(l.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0,
        })];
        // The event is looked up by the answer's board id, so progress goes to the event that owns
        // the board even if another one is selected by now.
        if (score is { id.Length: > 0 } && Events()?.GetEventWRTLeaderboardID(score.id) is { } owner && owner.IsProgressScores(score))
            owner.CheckForProgressRewards(score.id, score.you);
        Listen(false);
        DrawBoard();
        DrawInEvent();
    }

    public void OnLeaderBoardFetchedFailed(int code, string? message, string? tag)
    {
        loadingImg?.SetActive(false);
        // A failure that the board does not count as ending its wait stops here, so it brings no
        // popup.
        if (!_board.Fail()) return;
        Listen(false);
        OnAllianceOkPopup("ERROR", "Error Fetching LeaderBoard");
        DrawBoard();
    }

    /// <summary>
    /// Hears crossings of any event, not just the selected one. A reward is marked as given once
    /// the manager has taken it into the loot; if it is refused, or there is no manager, the mark
    /// stays off and a later call can try again.
    /// </summary>
    public void OnProgressLimitCrossed(EventData evdata, List<RwdData> listrd, int prev, int next)
    {
        EngineLog.Warning("evdata=" + evdata.league?.name);
        EngineLog.Warning("evdata Progress=" + evdata.progress.ToString(CultureInfo.InvariantCulture));
        EngineLog.Warning("evdata progress index=" + evdata.ProgressRewardIndex.ToString(CultureInfo.InvariantCulture));
        EngineLog.Warning("evdata prev=" + prev.ToString(CultureInfo.InvariantCulture));
        EngineLog.Warning("evdata next=" + next.ToString(CultureInfo.InvariantCulture));
        if (listrd.Count == 0) return;
        foreach (var r in listrd)
        {
            if (r.bRewarded) continue;
            if (Events()?.AddRewardToLoot(r) == true)
            {
                EngineLog.Info("rwd only for given= " + evdata.ProgressRewardIndex.ToString(CultureInfo.InvariantCulture));
                r.bRewarded = true;
            }
        }
    }

    // ---- drawing ----

    void DrawLanding(EventData e)
    {
        if (labelTitle is not null) labelTitle.Text = ClanNames.Plain(e.league?.name ?? "");
        if (labelDescription is not null) labelDescription.Text = e.league?.description ?? "";
        if (labelTimer is not null)
        {
            // Less than one second left, or no league, gives an empty time in the line; 90.7
            // seconds is cut to 90 before formatting.
            double left = e.league?.timeRemaining ?? 0;
            labelTimer.Text = Format("k_AL_EV_ENDS", left >= 1 ? KX_AsyncMultiplayer.FormattedTime((long)left) : "");
        }
        // Carries the last place of the bracket above, so each row can work out where it starts:
        // with limits 1 and 5, the second row is read with previous at 1 and covers places 2 to 5.
        double previous = 0;
        for (int i = 0; i < eventRewards.Count; i++)
        {
            var r = eventRewards[i];
            Line(rewardLines, gridRewards, i)?.Show(BracketText(r, previous), string.Join(", ", r.icons.Select(ChestName)), "");
            if (r.thisRwdData is { } d) previous = Math.Truncate(d.limit);
        }
        // The pool keeps rows from an earlier event with more brackets; with 5 pooled rows and 3
        // rewards, rows 3 and 4 are hidden.
        for (int i = eventRewards.Count; i < rewardLines.Count; i++) rewardLines[i].Hide();
        gridRewards?.Reposition();
        if (labelMilestones is not null)
        {
            labelMilestones.Text = MilestoneText();
            labelMilestones.GameObject.SetActive(milestoneChests.Count > 0);
        }
    }

    /// <summary>The places a bracket pays for, read by its operator ("1", "2 - 5", "> 20"); its own label when it has no operator.</summary>
    static string BracketText(UIReward r, double previous) =>
        r.thisRwdData is { } d && Qorvanguard.Game.Rewards.Screens.PanelMenuRewardContainerObject.RankValue(AllianceRivalBoards.ToTier(d), previous, -1).Value is { } v
            ? "#" + v : r.name;

    /// <summary>
    /// An icon name that is not a chest type is shown as it stands.
    /// </summary>
    static string ChestName(UIItem icon) =>
        EnumNames<eChestType>.TryParse(icon.name, out var t) ? ChestData.GetChestName(t) : icon.name;

    string MilestoneText()
    {
        // An item without reward data counts as not taken, but it still counts in the total.
        int taken = milestoneChests.Count(m => m.thisRwddata?.bRewarded == true);
        return Format("k_AL_EV_MILESTONES", taken, milestoneChests.Count);
    }

    void DrawBoard()
    {
        for (int i = 0; i < leaderboard.Count; i++) Line(boardLines, gridBoard, i)?.Show(leaderboard[i].serialTxt, leaderboard[i].name, leaderboard[i].scores.ToString(CultureInfo.InvariantCulture));
        for (int i = leaderboard.Count; i < boardLines.Count; i++) boardLines[i].Hide();
        gridBoard?.Reposition();
        // An empty list during a fetch shows no label, so the player is not told the board is
        // empty before an answer or a failure.
        labelBoardEmpty?.GameObject.SetActive(leaderboard.Count == 0 && !_board.Fetching);
    }

    /// <summary>
    /// Drawn when the page opens and again after each accepted board answer, even with the page
    /// hidden, so its score is up to date when it is next shown.
    /// </summary>
    void DrawInEvent()
    {
        if (labelInTitle is not null) labelInTitle.Text = ClanNames.Plain(selectedEvent?.league?.name ?? "");
        if (labelInScore is not null) labelInScore.Text = Format("k_AL_EV_YOUR_SCORE", youTropies);
        if (labelInMilestone is not null)
        {
            labelInMilestone.Text = MilestoneText();
            labelInMilestone.GameObject.SetActive(milestoneChests.Count > 0);
        }
    }

    /// <summary>
    /// Adds rows until the index exists and returns null when there is no grid or the template
    /// yields no row, which is why callers use a null check. Rows are reused by index, and the name
    /// comes from the pool size: the first is "Line_0".
    /// </summary>
    static PanelMenuAllianceEventsLine? Line(List<PanelMenuAllianceEventsLine> pool, UIGrid? grid, int index)
    {
        while (pool.Count <= index)
        {
            if (grid is null || UIGridExtension.AddChild<PanelMenuAllianceEventsLine>(grid.GameObject, LineTemplate) is not { } line) return null;
            line.GameObject.Name = "Line_" + pool.Count.ToString(CultureInfo.InvariantCulture);
            pool.Add(line);
        }
        return pool[index];
    }

    /// <summary>
    /// These static members outlive a single test, so a handler or substitute left by one would
    /// reach the next.
    /// </summary>
    internal static void ResetForTests()
    {
        AllianceEventBack = AllianceEventSelect = null;
        ReturnToLobby = false;
        Events = static () => GameManager.EventManager;
        Variable = static name => Platform.PluginsManager.GetVariableValue(name);
    }
}

/// <summary>One line of the lobby's lists: a place (or a bracket), a name (or what it pays) and a score.</summary>
public sealed class PanelMenuAllianceEventsLine : GameBehaviour
{
    public UILabel? labelSerial, labelName, labelScore;

    /// <summary>
    /// Replaces all three texts, so a reused row keeps nothing of its last use, and wakes a row
    /// that Hide put away. The name alone goes through ClanNames.Plain.
    /// </summary>
    public void Show(string serial, string name, string score)
    {
        if (labelSerial is not null) labelSerial.Text = serial;
        if (labelName is not null) labelName.Text = ClanNames.Plain(name);
        if (labelScore is not null) labelScore.Text = score;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
