/*
 * Runs a rival war from the choice of a clan to the outcome of each fight. A clan press leads to a
 * fetch of its members, whose answer fills the match panel; the fight button pays and opens the
 * enemy line, and a pressed defender leads through the squad pick to the loading of the fight.
 * After a fight the same line replays the step from the beaten defender to the next. The flags
 * stateMatch, stateProgress and stateEnergy tell the steps apart, and Rival is read anew at each
 * step because the squad manager owns the war's data. The static score and member events also
 * carry answers to other requests, so the handlers filter by tag or board id before they draw.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The fight flow: the clans of the league group, the choice of the rival and the fetch of its members, the match
/// panel, the enemy line, the squad pick and the fight's start, the animation after a fight and the quit.
/// </summary>
public sealed partial class PanelMenuAllianceRivalsdd
{
    /// <summary>
    /// Both strings come back to their sender: the first marks the group and member requests made
    /// for a rival choice, the second the yes/no popup of the quit. Handlers compare them, so a
    /// changed value must be used on both sides.
    /// </summary>
    public const string TagOpponentDefenders = "GetOppnClanDefenders", TagQuit = "RivalMatchQuit";
    /// <summary>
    /// Horizontal step of the enemy line per defender. The grid rests at minus this width times the
    /// fight index, so the third defender (index 2) is in place at x = -600; it has to match the
    /// cell width of the grid.
    /// </summary>
    public const float EnemyCellWidth = 300f;
    /// <summary>The character value one past the roster: a best defender with it has no card.</summary>
    public const int NoCharacter = 62;

    // ---- creation ----

    void InitFightRows()
    {
        // Without a holder the card stays null, and the match panel then has no best defender card
        // to show.
        if (objBestHolder is not null) squadBestObject = SquadCard.Create(objBestHolder.Transform, "Card");
        var rows = Resources.Load<GameObject>(RivalClanTemplate);
        if (rows is null) EngineLog.Error("No PanelMenuAllianceRivalClanObject_Select!");
        else
        {
            // The first rows are made up front and hidden; a board with more clans gets further
            // rows from GetRivalClanObject.
            for (int i = 0; i < INIT_RIVAL_CLANS; i++)
                if (Row<PanelMenuAllianceRivalClanObject_Select>(rows, gridRivalClans, "Rival_" + N(i)) is { } r)
                {
                    r.DisableClanObj();
                    rivalClanObjects.Add(r);
                }
            // Draws whatever board is already loaded. This also loads the boards' tabs, so
            // InitBoards has to run before this method.
            RefreshVersusRivalClans();
        }
        var tiles = Resources.Load<GameObject>(EnemyTemplate);
        if (tiles is null) { EngineLog.Error("No PanelMenuAllianceEnemyObject!"); return; }
        for (int i = 0; i < ENEMY_TILES; i++)
            if (Row<PanelMenuAllianceEnemyObject>(tiles, gridEnemies, "Enemy_" + N(i)) is { } e)
            {
                // Tiles start disabled, and LoadVersusEnemies enables as many as the rival has
                // defenders. No tile is added later, so ENEMY_TILES is the longest line that can
                // be drawn.
                e.DisableEnemy();
                enemyObjects.Add(e);
            }
    }

    public PanelMenuAllianceRivalClanObject_Select? GetRivalClanObject(int index)
    {
        // Returns the row at the index and makes the missing ones on the way. With 5 rows, index 6
        // creates Rival_5 and Rival_6 and returns the latter. A negative index gives null.
        if (index < 0) return null;
        if (index < rivalClanObjects.Count) return rivalClanObjects[index];
        var t = Resources.Load<GameObject>(RivalClanTemplate);
        // Row returns null when the template is missing or lacks the component, which ends the
        // loop instead of letting it run forever; the bounds check below then gives null.
        while (rivalClanObjects.Count <= index && Row<PanelMenuAllianceRivalClanObject_Select>(t, gridRivalClans, "Rival_" + N(rivalClanObjects.Count)) is { } r)
            rivalClanObjects.Add(r);
        return index < rivalClanObjects.Count ? rivalClanObjects[index] : null;
    }

    // ---- the boards' tabs (their content is the boards' own) ----

    /// <summary>The boards and rank rewards of the LEADERBOARD and REWARDS tabs, when the layout brings them.</summary>
    public IRivalBoards? boards;

    void InitBoards()
    {
        // A boards object assigned beforehand is kept; otherwise inactive children are searched
        // too, as the tabs' panels may be switched off at this point.
        boards ??= GetComponentInChildren<IRivalBoards>(true);
        if (boards is not null)
        {
            boards.InitLeaderBoard();
            boards.InitRankRewards();
        }
        // The boards' own template, placed in the two tab slots; it makes and draws its rows itself.
        else if (panelLeaderboard is { } slot) boards = AllianceRivalBoards.Create(slot, panelRewards);
    }

    public void LoadLeaderBoards() => boards?.LoadLeaderBoards();

    public void LoadRankRewards() => boards?.LoadRankRewards();

    public void OnButton_Toggle() => boards?.OnButton_Toggle();

    public void OnButton_RefreshLeaderBoard()
    {
        if (boards is not null) boards.OnButton_RefreshLeaderBoard();
        else
        {
            // The overlay raised here is taken down by the global scores handlers, on success and
            // on failure alike.
            PanelMenuAlliance.RaiseWait(true);
            Squads?.GetLeaderboards(null);
        }
    }

    /// <summary>
    /// True for a board with a non-empty id that the war's event knows. Scores of other events
    /// arrive through the same static events and must not redraw this list.
    /// </summary>
    bool IsSelectedBoard(KX_GameScores? scores) => scores?.id is { Length: > 0 } id && _data?.HasLeaderboard(id) == true;

    void OnGetGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (IsSelectedBoard(scores)) RefreshVersusRivalClans();
    }

    void OnGetNearByGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (IsSelectedBoard(scores)) RefreshVersusRivalClans();
    }

    void OnGetGlobalGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (IsSelectedBoard(scores)) RefreshVersusRivalClans();
        OnParticipationBoards(tag);
        // The overlay goes down for an answer about another board as well, since the request
        // behind it may have been for any of them.
        PanelMenuAlliance.RaiseWait(false);
    }

    void OnGetGlobalGameScoresFailureEvent(int errorCode, string? msg, string? tag) => PanelMenuAlliance.RaiseWait(false);

    // ---- the rival list ----

    public void RefreshVersusRivalClans()
    {
        // Redraws the rival list from the best source at hand: the rival record's scores, else the
        // scores of the league board that is both group based and clan based, else the plain clan
        // list of the group, which brings no scores. Without a selected event nothing is touched,
        // and the boards' tabs are not loaded either.
        if (Squads?.SelectedEvent is not { } e) return;
        var scores = Rival?.AllianceGameScores
            ?? e.league?.leaderboardConfigs?.Find(c => c.bIsLeagueGroupBased && c.bIsClanBased)?.gameScores;
        if (scores is not null) LoadVersusRivalClans(scores, null);
        else if (e.league?.groupInfo is { } group) LoadVersusRivalClans(group);
        LoadLeaderBoards();
    }

    /// <summary>The group board in its order; the own clan appended when the board lacks it but it has played.</summary>
    public void LoadVersusRivalClans(KX_GameScores score, string? tag)
    {
        // The own clan's record is held apart from the list. It may be null, may be missing from
        // the list, or may be in both places.
        var you = score.you;
        var selected = Squads?.SelectedEvent;
        bool found = false;
        int row = 0;
        foreach (var entry in score.global ?? [])
        {
            if (you is not null && entry.userName == you.userName)
            {
                // A listed own clan that has not played leaves found false, yet it is not added
                // twice, because the append below asks for DidPlayed as well.
                if (you.DidPlayed) found = true;
                if (selected is not null)
                {
                    // Rank and score are copied from the own record, not from the matching entry
                    // of the list, so the event carries the same figures whether or not the board
                    // lists the clan.
                    selected.allianceRank = you.rank;
                    selected.allianceScore = you.score;
                }
            }
            GetRivalClanObject(row)?.EnableClanObj(entry, row, true);
            row++;
        }
        // The reward tab is loaded when the board came with a list of entries, even an empty one;
        // a null list leaves it as it is.
        if (score.global is not null) LoadRankRewards();
        if (!found && you is { DidPlayed: true })
        {
            if (selected is not null)
            {
                selected.allianceRank = you.rank;
                selected.allianceScore = you.score;
            }
            GetRivalClanObject(row)?.EnableClanObj(you, row, true);
            row++;
        }
        // Rows are reused between boards, so those past the last entry still hold clans of an
        // earlier, longer board and have to be hidden.
        HideRowsFrom(row);
        UpdateSelectIndicators();
        // A pending layout is dropped before a new one starts, so boards arriving in quick
        // succession lead to one layout, 0.3 seconds after the last. An inactive screen is laid
        // out at once without a routine.
        StopRoutine(nameof(RepositionRivalClans));
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(RepositionRivalClans));
        else gridRivalClans?.Reposition();
    }

    public void LoadVersusRivalClans(KX_LeagueGroup? groupInfo)
    {
        if (groupInfo is null) return;
        int row = 0;
        foreach (var clan in groupInfo.clanList ?? [])
        {
            GetRivalClanObject(row)?.EnableClanObj(clan, row, true);
            row++;
        }
        HideRowsFrom(row);
        UpdateSelectIndicators();
        gridRivalClans?.Reposition();
    }

    void HideRowsFrom(int row)
    {
        for (int i = row; i < rivalClanObjects.Count; i++) rivalClanObjects[i].DisableClanObj();
    }

    void UpdateSelectIndicators()
    {
        // The id of the chosen clan, from its record or, when that is missing, from the stored
        // opponent id. Without a set-up series each row gets null.
        string? current = Rival is { IsProgressionAvailable: true } r ? r.rival?.id ?? r.oppnID : null;
        foreach (var row in rivalClanObjects) row.UpdateSelectIndicator(current);
    }

    IEnumerator RepositionRivalClans()
    {
        yield return WaitSeconds.For(0.3f);
        gridRivalClans?.Reposition();
    }

    // ---- choosing the rival ----

    public void OnAllianceClanSelect(string clanID)
    {
        // The own clan is part of the group and so has a row. Pressing it shows a notice and
        // returns before the current choice is reset.
        if (MyClan?.id is { Length: > 0 } own && own == clanID)
        {
            OnAllianceOkPopup(Loc("k_OPPS"), Loc("k_selectself"));
            return;
        }
        if (Rival is not { } rival) return;
        rival.ResetProgression();
        stateMatch = false;
        panelMatch?.SetActive(false);
        // Rival is read again after the reset. If a series is still available, its scenarios are
        // rebuilt and its match panel is shown, with no request to the server.
        if (Rival is { IsProgressionAvailable: true })
        {
            Progress?.InitScenarios();
            UpdateMatchScreen();
            return;
        }
        PanelMenuAlliance.RaiseWait(true);
        // A clan found in the loaded group leads straight to the request for its members.
        // Otherwise the group is fetched first under the same tag, and the clan id is kept in
        // tempClanID meanwhile. With neither a league nor the online service the overlay must come
        // down here, since no answer will do it.
        if (rival.GetRival(clanID) is { } clan) GetOppnClanDefenders(clan);
        else if (_data?.league is { } league && KX_AsyncMultiplayer.Instance is { } facade)
        {
            tempClanID = clanID;
            facade.GetLeagueGroup(league, TagOpponentDefenders);
        }
        else PanelMenuAlliance.RaiseWait(false);
    }

    /// <summary>Asks for a valid clan's members; an invalid record asks nothing and takes the wait overlay down.</summary>
    public void GetOppnClanDefenders(KX_Clan clan)
    {
        if (clan.IsValid && KX_AsyncMultiplayer.Instance is { } facade) facade.GetClanMembers(clan, TagOpponentDefenders);
        else PanelMenuAlliance.RaiseWait(false);
    }

    void OnClanListMembersSuccessEvent(KX_Clan? clan, List<KX_User>? members, string? tag)
    {
        // Member lists asked for elsewhere arrive through the same event and are ignored.
        if (tag != TagOpponentDefenders) return;
        var rival = Rival;
        // The clan of the answer is looked up in the group again, so a clan outside it cannot
        // become the opponent. The last argument is false here and true once the fight is paid: up
        // to then the choice is provisional and can be dropped by ResetProgression.
        if (rival?.GetRival(clan?.id) is { } inGroup && rival.SelectOpponent(inGroup, members, false))
        {
            Progress?.CreateOpponent(inGroup);
            UpdateMatchScreen();
        }
        else PanelMenuAlliance.RaiseWait(false);
        // Sets the war as the event manager's current event when none is current; an event already
        // selected there is left alone.
        if (GameManager.EventManager is { CurrentEvent: null } events && _data is { } e) events.SelectEvent(e, null);
    }

    void OnClanListMembersFailureEvent(int errorCode, string? msg, string? tag)
    {
        if (tag == TagOpponentDefenders) PanelMenuAlliance.RaiseWait(false);
    }

    // ---- the match panel ----

    public void UpdateMatchScreen()
    {
        // Ends the wait that began with the clan press, so the success path of the member fetch
        // needs no call of its own. Also used to redraw the panel when the list is reopened with a
        // rival still chosen.
        PanelMenuAlliance.RaiseWait(false);
        LoadMatch();
        Show(panelMatch);
        Alpha(widgetReward, 1f);
        SetLabel(labelNoSelection, "");
        SetLabel(labelQuitCost, N(QuitTrophies));
        SetLabel(labelReward, "+" + N(GetMaxCrownReward()));
        UpdateMatchBtns();
    }

    public void LoadMatch()
    {
        // From here on the match panel counts as open: the list state brings it back, and a press
        // on the fight tab leads to the list instead of the enemy line.
        stateMatch = true;
        var best = Rival?.oppnBestDefender;
        // A missing best defender counts as -1; that and the value past the roster both lead to
        // the disabled card.
        int id = best is null ? -1 : (int)best.charID;
        if (id is -1 or NoCharacter || best is null) squadBestObject?.DisableSquad();
        else PanelMenuVersus.ShowOpponentCard(squadBestObject, best.charID, best.level);
        UpdateOpponent(false);
    }

    public bool BestCardShown => squadBestObject is { } c && c.State != SquadState.NONE;

    public void UpdateOpponent(bool isbot)
    {
        var rival = Rival;
        var clan = rival?.rival;
        UpdateSelectIndicators();
        if (spriteMatchIcon is not null) spriteMatchIcon.SpriteName = IconSprite(clan);
        SetLabel(labelMatchName, VersusShown.Name(clan?.name ?? rival?.oppnName));
        // The crowns come from the group board's entry with the rival's clan id, and a clan the
        // board does not list shows 0.
        var entry = rival?.AllianceGameScores?.global?.Find(g => g.clanId == clan?.id);
        SetLabel(labelMatchCrowns, RivalRowText.Score(entry?.score ?? 0));
        SetLabel(labelMatchFights, N(rival?.oppnCharDataList?.Count ?? 0));
        // A group's clan record may come without its counts; the fetched member list then stands in.
        int members = clan is { memberCount: > 0 } ? clan.memberCount : clan?.members?.Count ?? 0;
        // With a known maximum the label reads like 12/50; without one it shows the count alone.
        int most = clan?.memberMax ?? 0;
        SetLabel(labelMatchMembers, most > 0 ? N(members) + "/" + N(most) : N(members));
        SetLabel(labelMatchTrophies, N(clan?.profileScores?.rank ?? 0));
    }

    public void UpdateMatchBtns()
    {
        var rival = Rival;
        // A fight is free below a cost of 1 or without a currency. A cost of 50 with currency None
        // is free, while 50 with Gems shows 50 and the gem icon.
        int cost = rival?.FightCost ?? 0;
        bool free = cost < 1 || rival?.FightCostType is null or Qorvanguard.Game.Rules.eCurrency.None;
        // A war without a fight price (its cost left at -1) fights for free: no price and no coin.
        SetLabel(labelFightCost, free ? Loc("k_st_Free") : N(cost));
        spriteFightCurrency?.GameObject.SetActive(!free);
        if (spriteFightCurrency is not null) spriteFightCurrency.SpriteName = rival?.FightCostType == Qorvanguard.Game.Rules.eCurrency.Gems ? "Gem" : "Gold";
    }

    public void OnButton_Rivals()
    {
        Sound("Button");
        Rival?.ResetProgression();
        // Cleared before the change of state, because entering the list with the flag set would
        // open the match panel again.
        stateMatch = false;
        panelMatch?.SetActive(false);
        ChangeState(eAllianceRivalState.RIVALLIST);
        UpdateSelectIndicators();
        // When the list is already the current state, ChangeState returns without doing anything,
        // so the header is refreshed here.
        UpdateState();
    }

    public void OnButton_LeaderBoard()
    {
        if (stateMatch) UpdateMatchScreen();
    }

    public void OnButton_RankReward()
    {
        if (stateMatch) UpdateMatchScreen();
    }

    public void OnButton_GlobalLB()
    {
        if (!NetworkAvailable()) return;
        Sound("Button");
        PanelMenuAlliance.RaiseAllianceRivalLB(eRivalLBStates.GLOBAL);
    }

    /// <summary>The fight button: the fight's price is debited (waiting for the server), then the rival is confirmed and saved.</summary>
    public void OnButton_Enemy()
    {
        if (!NetworkAvailable() || Rival is not { } rival) return;
        // Input is blocked until the debit is answered. The blocker is lifted by the callback, or
        // below when there is no wallet or the debit is refused at once; each way out has to lift
        // it.
        Ui?.ShowBlocker();
        Sound("Button");
        var wallet = GameManager.PlayerData?.Wallet;
        if (rival.FightCost < 1 || rival.FightCostType == Qorvanguard.Game.Rules.eCurrency.None)
        {
            // A free fight takes the same road as a paid one, so the confirmation of the rival
            // stays in one place.
            OnWalletFightDebitSuccess(true);
            return;
        }
        if (wallet is null || !wallet.AttemptDebit(rival.FightCostType, rival.FightCost, AllianceRivalEntry.Sink, 1, OnWalletFightDebitSuccess, true, null, null, ePlayerCharacter.None))
            Ui?.HideBlocker();
    }

    public void OnWalletFightDebitSuccess(bool success)
    {
        Ui?.HideBlocker();
        // A failed debit leaves the match panel and the provisional choice as they were, so the
        // player can try again.
        if (!success || Rival is not { } rival) return;
        // The same clan and members are handed over again, now with true to make the choice final.
        // This comes before the change of state, as the enemy line is drawn from the rival record.
        rival.SelectOpponent(rival.rival, rival.rival?.members, true);
        ChangeState(eAllianceRivalState.VERSUS_ENEMY);
    }

    // ---- the enemy line ----

    public void LoadVersusEnemies()
    {
        // The rival is settled, so the match panel no longer counts as open and the fight tab
        // leads here.
        stateMatch = false;
        var rival = Rival;
        var defenders = rival?.oppnCharDataList ?? [];
        // The fight index f counts from 0 and the label from 1: with f = 3 and 8 defenders it ends
        // in 4/8. After a win f already points at the next defender, so the animation starts from
        // f - 1.
        int n = defenders.Count, f = rival?.fight ?? 0;
        progressIndex = stateProgress ? f - 1 : f;
        SetLabel(labelEnemyProgress, VersusShown.Name(rival?.oppnName) + " - " + N(f + 1) + "/" + N(n));
        if (spriteEnemyClan is not null) spriteEnemyClan.SpriteName = IconSprite(rival?.rival);
        var series = Progress?.ScenarioLst;
        for (int i = 0; i < enemyObjects.Count; i++)
        {
            if (i >= n) { enemyObjects[i].DisableEnemy(); continue; }
            var status = series is not null && i < series.Count ? series[i].Status : eStatus.LOCKED;
            // For the animation the line is set back to how it looked before the win. With f = 3,
            // tile 2 shows as active and tile 3 as locked, although the series has moved on;
            // DelayedVersusProgress then switches them one after the other.
            if (stateProgress) status = i == progressIndex ? eStatus.ACTIVE : i == progressIndex + 1 ? eStatus.LOCKED : status;
            enemyObjects[i].EnableEnemy(i, defenders[i].charID, Math.Max(1, defenders[i].level), status);
        }
        if (gridEnemies is not null)
        {
            float y = gridEnemies.Transform.LocalPosition.Y;
            // The line is placed beyond the right edge and slides to the current defender, so x
            // runs from the screen width plus one cell to -600 for f = 2. The height set by the
            // layout is kept.
            gridEnemies.Transform.LocalPosition = new Vector3(UIManager.RelativeSize.X + EnemyCellWidth, y, 0f);
            TweenPosition.Begin(gridEnemies.GameObject, 0.5f, new Vector3(-EnemyCellWidth * Math.Max(0, f), y, 0f)).Ease = Ease.EaseInOut;
        }
    }

    // ---- the fight's start ----

    public void OnAllianceScenarioSelect(int index)
    {
        if (UIManager.StateMenu != UIManager.MenuState.ALLIANCE) return;
        // A locked or completed defender cannot be fought; an index without progression data is
        // refused by the same pattern.
        if (Progress?.GetScenarioProgressionData(index) is not { Status: eStatus.ACTIVE }) return;
        if (Rival is not { } rival) return;
        _scenarioIndex = index;
        var mission = GameManager.PersistentData.MissionSeeded;
        if (mission is not null)
        {
            // The mission is generated from the rival's stored seed before the state changes,
            // because the squad screen takes its scenario from this mission. The same energy price
            // is then set on each scenario, with 1 when no balance data is loaded.
            mission.Generate(VersusShown.Name(rival.rival?.name ?? rival.oppnName), rival.missionSeedData);
            int energy = BalanceData.Calculations?.GetMinimumEnergyRequired(eGameMode.ALLIANCE_RIVAL) ?? 1;
            foreach (var s in mission.Scenarios) s.Energy = energy;
            mission.tag = rival.leagueID;
        }
        ChangeState(eAllianceRivalState.VERSUS_SQUAD);
    }

    public void OnSquadSelect(ePlayerCharacter id)
    {
        // None reports that the pick was left without a fighter, so the enemy line comes back and
        // the squad screen is hidden.
        if (id == ePlayerCharacter.None)
        {
            ChangeState(eAllianceRivalState.VERSUS_ENEMY);
            Ui?.HideSquad();
            return;
        }
        // A second pick replaces one still under way, so two picks cannot both load a fight.
        StopRoutine(nameof(DelayedSquadSelect));
        StartRoutine(nameof(DelayedSquadSelect), id);
    }

    IEnumerator DelayedSquadSelect(ePlayerCharacter id)
    {
        // While this is set, OnVersusBack answers with a toast. It covers the two seconds between
        // the spending of the energy and the loading of the fight, in which leaving would lose the
        // energy without a fight.
        stateEnergy = true;
        int energy = GameManager.PersistentData.MissionSeeded?.GetScenario(_scenarioIndex)?.Energy ?? 1;
        var player = GameManager.PlayerData;
        player?.ResetOwnedCharacters(eGameMode.ALLIANCE_RIVAL);
        if (player?.GetCharacter(id) is { } owned)
        {
            owned.AttemptSpendEnergy(energy);
            owned.StatusData.Set(eGameMode.ALLIANCE_RIVAL, -1, 0, "");
        }
        PanelMenuSquad.RaiseSquadEnergy(energy);
        yield return WaitSeconds.For(1f);
        AudioManager.Instance?.SetMusic("GameIdle", 1f);
        yield return WaitSeconds.For(1f);
        stateEnergy = false;
        GameManager.AttemptLoadAllianveRivalScenario(id, eDifficulty.EASY, _scenarioIndex, _data);
    }

    // ---- after a fight ----

    void OnVersusProgressBegin()
    {
        // Has to run before the state change that opens the enemy line, since LoadVersusEnemies
        // reads stateProgress to set the line back. Any other target state has no line to animate
        // and just completes after a short delay.
        if (AfterMatchState == eAllianceRivalState.VERSUS_ENEMY)
        {
            stateProgress = true;
            Ui?.ShowBlocker();
            // The static amount is moved to the screen and zeroed, so one fight's trophies are
            // taken over once.
            trophyAdd = trophyAddOnResult;
            trophyAddOnResult = 0;
        }
        else StartRoutine(nameof(DelayedProgressComplete));
        // Consumes the result of the fight; otherwise the next opening of the screen would replay
        // it.
        AfterMatchState = eAllianceRivalState.NONE;
    }

    IEnumerator DelayedProgressComplete()
    {
        yield return WaitSeconds.For(0.1f);
        OnEventsProgressComplete();
    }

    /// <summary>
    /// A missing event does not count as ended: the null status matches neither value.
    /// </summary>
    public static bool IsEventEnded(EventData? e) => e?.Status is KX_AsyncMultiplayer.KX_LeagueStatus.Completed or KX_AsyncMultiplayer.KX_LeagueStatus.None;

    public void OnVersusProgress()
    {
        // A war that ended during the fight gets a notice in place of the animation. The
        // completion call is still needed, as the blocker may be up.
        if (IsEventEnded(_data))
        {
            OnAllianceOkPopup(Loc("k_POP_EV_ENDED_TITLE"), Loc("k_POP_EV_ENDED"));
            OnEventsProgressComplete();
            return;
        }
        // Without a win waiting to be shown there is nothing to animate.
        if (!stateProgress) return;
        StopRoutine(nameof(DelayedVersusProgress));
        StartRoutine(nameof(DelayedVersusProgress));
    }

    /// <summary>Whether the last after-fight animation slid the line on to the next defender.</summary>
    public bool LastProgressSlid { get; private set; }

    IEnumerator DelayedVersusProgress()
    {
        LastProgressSlid = false;
        trophyAdd = 0;
        RefreshTrophyChest();
        // Read once before the waits, so the decision below rests on the series as it stood when
        // the animation began.
        bool complete = Rival is not { IsProgressionAvailable: true };
        yield return WaitSeconds.For(0.75f);
        if (progressIndex >= 0 && progressIndex < enemyObjects.Count) enemyObjects[progressIndex].ToggleEnemy(eStatus.COMPLETED);
        yield return WaitSeconds.For(1f);
        // There is no next defender after the last win. With a FightMax of 3, progressIndex 2 ends
        // here, while progressIndex 1 slides the line to -600, activates tile 2 and sets the label
        // to fight 3.
        if (complete || progressIndex + 1 >= (Rival?.FightMax ?? 0))
        {
            OnEventsProgressComplete();
            yield break;
        }
        LastProgressSlid = true;
        if (gridEnemies is not null)
            TweenPosition.Begin(gridEnemies.GameObject, 0.5f, new Vector3(-EnemyCellWidth * (progressIndex + 1), gridEnemies.Transform.LocalPosition.Y, 0f)).Ease = Ease.EaseInOut;
        yield return WaitSeconds.For(1f);
        if (progressIndex + 1 < enemyObjects.Count) enemyObjects[progressIndex + 1].ToggleEnemy(eStatus.ACTIVE);
        SetLabel(labelEnemyProgress, VersusShown.Name(Rival?.oppnName) + " - " + N(progressIndex + 2) + " / " + N(Rival?.oppnCharDataList?.Count ?? 0));
        yield return WaitSeconds.For(1.25f);
        OnEventsProgressComplete();
    }

    public void OnEventsProgressComplete()
    {
        // The common end of the after-fight steps, also called on an ordinary opening to clear
        // leftovers. A path that skipped it would leave the blocker up and the back button
        // answering with a toast.
        stateProgress = false;
        Ui?.HideBlocker();
        Ui?.ToggleNavigation(true, false);
    }

    // ---- quitting ----

    public void OnButton_QuitMatch()
    {
        Sound("Button");
        OnAllianceYesNoPopup(Loc("k_POP_VS_QUIT_HEADER"), Loc("k_POP_VS_QUIT"), null, TagQuit);
    }

    public override void OnAlliancePopUpYes(string tag, object? obj)
    {
        base.OnAlliancePopUpYes(tag, obj);
        // The base class sees each answer first; answers to the screen's other popups stop here.
        if (tag != TagQuit) return;
        // The opponent is given up before the list opens, so the list is entered with the quit
        // already passed to the squad manager.
        Squads?.OnQuittingOpponent();
        ChangeState(eAllianceRivalState.RIVALLIST);
    }
}

/// <summary>The content of the rivals screen's board and reward tabs, as the rivals screen drives it.</summary>
public interface IRivalBoards
{
    /// <summary>
    /// Both Init methods are called once when the screen is created, before any of the Load
    /// methods.
    /// </summary>
    void InitLeaderBoard();
    void InitRankRewards();
    /// <summary>
    /// Called at the end of each redraw of the rival list, so it has to cope with being called
    /// often and with boards that have not arrived yet.
    /// </summary>
    void LoadLeaderBoards();
    void LoadRankRewards();
    void OnButton_Toggle();
    void OnButton_RefreshLeaderBoard();
}
