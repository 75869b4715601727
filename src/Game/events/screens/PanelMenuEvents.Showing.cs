/*
 * Runs the screen's opening and closing, its return from a fight and its recovery from failed
 * requests. PrepareEnablePanel chooses between the lock and the open screen; when open,
 * UIManager.StateMenu decides whether WhileMenuRuns refreshes the state already held or
 * ResumeAfterFight rebuilds it from the statics. CompleteEnablePanel then selects an event left in
 * CacheObject and sets camera and effect. Server and network failures both lead, after a short
 * delay, to RescueToHome. OnEventsProgressBegin raises stateProgress and the blocker together,
 * before OnEventsProgress starts the presentation.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.World;
using Camera = Qorvanguard.Game.World.MenuManager.CameraState;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

using KX_LeagueStatus = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Events.Screens;

public sealed partial class PanelMenuEvents
{
    /// <summary>Below the events level.</summary>
    public static bool IsLockedByLevel() => (GameManager.PlayerData?.Level ?? 1) < (BalanceData.Unlocks?.EventsUnlockLevel ?? 0);

    /// <summary>
    /// Also called by OnPopupLogin, so it has to work on a screen that is already open and showing
    /// its lock.
    /// </summary>
    protected override void PrepareEnablePanel(bool instant)
    {
        MenuManager.Instance?.territories?.Activate(true);
        if (spriteSubNavBg is not null) spriteSubNavBg.Height = (int)UIManager.RelativeSize.X;
        // The events float over the territories: the scouting map stays out of sight under them.
        MenuManager.Instance?.map?.GameObject.SetActive(false);
        bool locked = IsLockedByLevel();
        // The level is tested first: a player below it is not asked about the account and gets the
        // level lock, not the login.
        bool online = !locked && NotGuest();
        if (!locked && online)
        {
            if (eventChestInit) RefreshEventChest();
            if (UIManager.StateMenu != Menu.NULL) WhileMenuRuns();
            else ResumeAfterFight();
        }
        else if (_state != eEventsState.LOCKED) ChangeState(eEventsState.LOCKED);
        // True when the lock is shown or a change to it is under way, as && binds tighter than ||.
        // The substate is announced again because no ChangeState runs when the screen was locked
        // already.
        if (_state == eEventsState.LOCKED || pendingState == eEventsState.LOCKED && stateTransition)
        {
            if (locked) PanelLocked.RaiseShowLocked(Nav.NavigationState.EVENTS, instant);
            else PanelLocked.RaiseShowLogin(Nav.NavigationState.EVENTS, instant, OnPopupLogin);
            OnStateChange(eEventsState.LOCKED);
        }
        if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT) LoadAllegianceGroups(_data);
        HighlightTab(_state);
        MenuManager.Instance?.FactionWarEffectController?.EnableFactionWarEffect(true);
        // The flag outlives a closing of the screen while PrepareDisablePanel stops the routine,
        // so a list that was being placed has its tiles followed again here.
        if (isEventNodePositioned)
        {
            StopRoutine(nameof(DelayedEventsNodes));
            StartRoutine(nameof(DelayedEventsNodes));
        }
    }

    void WhileMenuRuns()
    {
        // A request for one opening only, set when back led to the alliance. It is cleared even if
        // the screen already stands at HOME.
        if (listOnNextOpening)
        {
            listOnNextOpening = false;
            if (_state is eEventsState.INFO or eEventsState.SQUAD)
            {
                ChangeState(eEventsState.HOME);
                return;
            }
        }
        switch (_state)
        {
            case eEventsState.HOME or eEventsState.INFO or eEventsState.SQUAD:
                // No event counts as valid, since HOME needs none; an event that is no longer
                // valid sends INFO and SQUAD back to the list.
                if (_data is null || IsEventValid(_data))
                {
                    if (_state == eEventsState.HOME)
                    {
                        RefreshEventCost(null);
                        // During a transition the list is left alone, because entering HOME loads
                        // it itself.
                        if (!stateTransition) LoadEvents(EventSort.PLAYED);
                    }
                    else if (_state == eEventsState.INFO)
                    {
                        if (_data is { } e)
                        {
                            // Comparing with true makes missing player data count as "not owned".
                            // The flag is set before RefreshEventCost and LoadSummary so that both
                            // run with the present ownership.
                            if (e.modeData is { } md) md.IsDiscounted = GameManager.PlayerData?.IsTerritoryOwned(e.Location) == true;
                            RefreshEventCost(e);
                            LoadSummary(e);
                        }
                        else ChangeState(eEventsState.HOME);
                    }
                    else OpenSquad();
                }
                else if (_state != eEventsState.HOME) ChangeState(eEventsState.HOME);
                OnStateChange(_state);
                break;
            default:
                ChangeState(eEventsState.HOME);
                break;
        }
    }

    /// <summary>The menu scene has just loaded (as after a fight): the new instance takes the entered event back from the statics.</summary>
    void ResumeAfterFight()
    {
        var manager = Manager;
        EventData? e = null;
        // Without a stored league id the manager's current event is taken, unless it is an
        // ALLIANCE_RIVAL one; with an id the event is looked up by it, which may find nothing.
        if (manager?.CurrentEvent is { } current)
            e = string.IsNullOrEmpty(_eventID) ? (current.Mode != eGameMode.ALLIANCE_RIVAL ? current : null) : manager.GetEventWRTLeagueID(_eventID);
        if (progressState != eEventsState.NONE && e is not null)
        {
            _data = e;
            selectedGameMode = e.Mode;
            if (e.modeData is { } md) md.IsDiscounted = GameManager.PlayerData?.IsTerritoryOwned(e.Location) == true;
            var persistent = GameManager.PersistentData;
            bool quit = persistent.CurrentIngameSelection == eIngameButtonType.QUIT;
            if (progressState == eEventsState.SQUAD)
            {
                continueOption = true;
                // The seeded mission carries the league id as its tag. A match means the mission
                // is already there, so it is marked loaded and the scenario moves on by one.
                if (persistent.MissionSeeded?.tag == e.LeagueId)
                {
                    bMissionAlreadyLoaded = true;
                    persistent.CurrentScenario++;
                }
                else bMissionAlreadyLoaded = false;
            }
            else if (progressState == eEventsState.INFO && e.Status == KX_LeagueStatus.Started)
            {
                // Quitting ends the run and puts the scenario back to 0 in all three modes.
                // Finishing the fight keeps the run open for ALLEGIANCE_EVENT and BOUNTY; EVENT is
                // touched only on quitting.
                switch (e.Mode)
                {
                    case eGameMode.ALLEGIANCE_EVENT:
                        continueOption = !quit;
                        if (quit) persistent.CurrentScenario = 0;
                        break;
                    case eGameMode.BOUNTY when !e.AllProgressRewardsTaken:
                        if (quit)
                        {
                            continueOption = false;
                            // The event's progress and the snapshot are cleared together,
                            // otherwise the ladder would be drawn from the score of the abandoned
                            // run.
                            e.ResetProgress();
                            progressIndexInit = 0;
                            progressScoreInit = 0;
                            progressRewardInit = 0;
                            persistent.CurrentScenario = 0;
                        }
                        else continueOption = true;
                        break;
                    case eGameMode.EVENT when quit:
                        continueOption = false;
                        persistent.CurrentScenario = 0;
                        break;
                }
            }
            // Needs _data, which is set above: with no event or an ended one it completes the
            // progress at once instead of raising the blocker.
            OnEventsProgressBegin();
            LoadCurrentEvent(e);
            ChangeState(eEventsState.INFO);
            EventSubState = eEventSubstate.SUMMARY;
            // Consumed, so a later opening does not resume the same fight again.
            progressState = eEventsState.NONE;
            return;
        }
        // There is no event to present, so the pending progress is completed by a routine and the
        // screen falls back to its list.
        StopRoutine(nameof(DelayedForceCompleteProgress));
        StartRoutine(nameof(DelayedForceCompleteProgress));
        EventSubState = eEventSubstate.SUMMARY;
        progressState = eEventsState.NONE;
        ChangeState(eEventsState.HOME);
    }

    protected override void CompleteEnablePanel()
    {
        if (_data is not null) KXA.OnGameMode(_data.Mode);
        // Opened onto one event (from the alliance or a story node) the player came for that event, not the lesson.
        bool openedOnEvent = CacheObject is EventData;
        if (CacheObject is EventData cached)
        {
            // Cleared before the selection, so the request is used once and the next opening does
            // not jump to the same event.
            CacheObject = null;
            OnEventsSelect(cached);
        }
        MenuManager.Instance?.map?.GameObject.SetActive(false);
        MenuManager.Instance?.territories?.RefreshMap(Nav.SubState);
        // With no menu state set, as right after a fight, camera, effect and tutorial are left to
        // the state change that ResumeAfterFight started.
        if (UIManager.StateMenu == Menu.NULL) return;
        if (_state is eEventsState.INFO or eEventsState.SQUAD)
        {
            effect = Effect.NONE;
            MenuManager.RaiseCameraTransition(Camera.SQUAD_MAIN);
        }
        else
        {
            effect = Effect.LUT_EVENT;
            MenuManager.RaiseCameraTransition(Camera.SCOUTING);
        }
        SetEffect();
        if (!openedOnEvent) StartTutorialWhenDue();
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (_state == eEventsState.LOCKED) PanelLocked.RaiseHideLocked(instant);
        else if (_state == eEventsState.SQUAD) Ui?.HideSquad();
        // The routine loops without end, so it has to be stopped here; isEventNodePositioned stays
        // set and tells the next opening to start it again.
        StopRoutine(nameof(DelayedEventsNodes));
    }

    protected override void CompleteDisablePanel() => MenuManager.Instance?.FactionWarEffectController?.EnableFactionWarEffect(false);

    /// <summary>The lock's login answered: a named account reopens the screen.</summary>
    public void OnPopupLogin(bool success)
    {
        if (!success) return;
        if (_state == eEventsState.LOCKED) PanelLocked.RaiseHideLocked(false);
        // The lock's panel is hidden first, then the opening decision is made again with the new
        // account.
        PrepareEnablePanel(false);
    }

    // ---- recovery ----

    void OnNetworkFailureEvent(int code, string? message, string? tag) => ScheduleRescue();

    void OnServerErrorEvent(int code, string? message, string? tag) => ScheduleRescue();

    /// <summary>
    /// Restarting the wait folds a burst of failures into a single rescue. A hidden screen or one
    /// without an event has nothing to rescue.
    /// </summary>
    void ScheduleRescue()
    {
        if (IsDestroyed) return;
        if (_data is null || !GameObject.ActiveInHierarchy) return;
        StopRoutine(nameof(DelayedRescue));
        StartRoutine(nameof(DelayedRescue));
    }

    IEnumerator DelayedRescue()
    {
        yield return WaitSeconds.For(RescueDelay);
        RescueToHome();
    }

    /// <summary>A failed request while an event is shown: back to the list, unless a leaderboard answer already came.</summary>
    public void RescueToHome()
    {
        // SQUAD and LOCKED are left as they are. In the other states the loading sign is lifted
        // first, even when the screen then stays where it is.
        if (_state is not (eEventsState.NONE or eEventsState.HOME or eEventsState.INFO)) return;
        ToggleLoading(false);
        if (isleaderboardfetched || _state == eEventsState.HOME) return;
        RescuesDone++;
        ChangeState(eEventsState.HOME);
        // The change to HOME drops the presentation too, so its flag and blocker must go, or input
        // would stay blocked.
        stateProgress = false;
        Ui?.HideBlocker();
    }

    // ---- progress after a fight ----

    /// <summary>The presentation of a fight's progress begins: input waits behind the blocker until it ends.</summary>
    public void OnEventsProgressBegin()
    {
        if (_data is null || IsEventEnded(_data))
        {
            OnEventsProgressComplete();
            return;
        }
        stateProgress = true;
        Ui?.ShowBlocker();
    }

    void OnEventsProgress()
    {
        if (IsDestroyed) return;
        if (_data is not { } e) return;
        // The event can end between the fight and its presentation. The player is told, returned
        // to the list, and the progress is still completed so that the blocker does not stay.
        if (IsEventEnded(e))
        {
            CallOkPopup(Loc("k_POP_EV_ENDED_TITLE"), Loc("k_POP_EV_ENDED"));
            if (_state != eEventsState.HOME) ChangeState(eEventsState.HOME);
            OnEventsProgressComplete();
            return;
        }
        StopRoutine(nameof(DelayedEventsProgress));
        StartRoutine(nameof(DelayedEventsProgress));
    }
}
