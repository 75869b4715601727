using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;

using KX_LeagueStatus = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// Entering an event, paying its fee, choosing the fighter in the mode's own way and starting the fight: EVENT,
/// ALLIANCE_EVENT and BOUNTY through the squad picker, a pit run straight at its fight with the run's character,
/// a faction event with its side's character.
/// </summary>
public sealed partial class PanelMenuEvents
{
    public const string EntrySink = "EVENT_ENTRY";
    public const float PickerDelay = 0.5f, SquadSelectWait = 1f;

    /// <summary>The login gate of a fight start; it shows the login itself when there is none.</summary>
    public static Func<bool> LoginCreated { get; set; } = static () => AsyncGameManager.IsLoginCreated(static () => { });

    /// <summary>Fights started from this screen (tests read them).</summary>
    public int FightsStarted { get; private set; }

    PanelMenuEventsCharacterSelect? Picker => PanelPopupSelect;

    public bool StateEnergy { get => stateEnergy; set => stateEnergy = value; }
    bool stateEnergy;
    List<EventDataCollection>? offeredBounties;
    EventData? collectionWaiting;

    static void AnswerPitrunFailed()
    {
        if (GameManager.EventManager?.CurrentEvent is { Mode: eGameMode.PITRUN } e) FailPitrun(e);
    }

    /// <summary>Where the fight screens send the screen back to; the fight screens answer through these hooks.</summary>
    public static void InstallFightHooks()
    {
        Game.Ui.Fight.PanelGamePause.OnPitrunFailedEvent -= AnswerPitrunFailed;
        Game.Ui.Fight.PanelGamePause.OnPitrunFailedEvent += AnswerPitrunFailed;
        Game.Ui.Fight.PanelGameResults.SetEventsProgressState = static goesOn =>
        {
            if (progressState != eEventsState.NONE) progressState = goesOn ? eEventsState.SQUAD : eEventsState.INFO;
        };
        Game.Ui.Fight.PanelGameDeath.OnPitrunLost = AnswerPitrunFailed;
    }

    /// <summary>Makes the seeded mission the event's: its name, its seed, its tag, from the first scenario.</summary>
    public static void PrepareMission(EventData e, MissionSeedData seed)
    {
        var p = GameManager.PersistentData;
        if (p.MissionSeeded is not { } mission) return;
        mission.Generate(e.league?.name ?? "", seed);
        mission.tag = e.LeagueId;
        p.CurrentScenario = 0;
    }

    static void SetMinimumEnergy(eGameMode mode) =>
        GameManager.PersistentData.MissionSeeded?.SetScenarioEnergyCost(BalanceData.Calculations?.GetMinimumEnergyRequired(mode) ?? 0);

    void ShowEvent(EventData e)
    {
        _eventID = e.LeagueId ?? "";
        _data = e;
        selectedGameMode = e.Mode;
        LoadNavButtonsColor();
        LoadCurrentEvent(e);
        ChangeState(eEventsState.INFO);
    }

    /// <summary>The info panel's Enter: the event becomes the shown one and INFO opens on its summary; the mode's picker follows where it needs one.</summary>
    public void OnEventEnter(EventData? e)
    {
        if (IsDestroyed) return;
        panelEventHomeInfo?.DisableEvent();
        if (e is null || InTransition || stateTransition || !NetworkAvailable())
        {
            Ui?.HideBlocker();
            return;
        }
        if (IsEventEnded(e))
        {
            Ui?.HideBlocker();
            CallOkPopup(Loc("k_POP_EV_ENDED_TITLE"), Loc("k_POP_EV_ENDED"));
            return;
        }
        if (e.Status != KX_LeagueStatus.Started)
        {
            Ui?.HideBlocker();
            return;
        }
        // A fee the server took while its entry was not saved paid (the game killed between the two) holds it now.
        if (e.Mode != eGameMode.PITRUN) EventFee.Settle(e);
        bool pickerDue = false;
        switch (e.Mode)
        {
            case eGameMode.ALLIANCE_EVENT when !IsEventClanValid(e):
                // The popup's close hides the blocker the info panel showed.
                CallYesNoPopup(Loc("k_POP_EV_AL_TITLE"), Loc("k_POP_EV_AL"), YesNoTag);
                return;
            case eGameMode.PITRUN:
                // A fee taken before the run was saved paid pays the run restored, or the one drawn now.
                EventFee.Settle(e);
                var run = e.pitRunProgression;
                if (run is not { IsValid: true, IsCharacterListAvailable: true, IsPaid: true })
                {
                    GetPitRunCharacterList(e);
                    EventFee.Settle(e);
                }
                else if (!run.IsCharacterValid) SetCurrentEvent(e, false);
                if (e.pitRunProgression is { IsValid: true } valid)
                {
                    PrepareMission(e, valid.missionSeedData);
                    bMissionAlreadyLoaded = false;
                }
                KXA.OnEvents(new EventAnalytics(e));
                isRewardTabVisit = isLeaderboardTabVisit = false;
                ShowEvent(e);
                return;
            case eGameMode.BOUNTY when e.IsEventCollectionBased:
                if (e.SelectedEventDataCollection is not { bIsCompleted: false } || !e.IsPaidOnce)
                {
                    pickerDue = true;
                    if (e.GetRandomEventDataCollection(3) is { Count: > 0 }) RestartNamed(nameof(DelayedShowSelectBountyPopup));
                    else if (e.eventDataList is { Count: > 0 } all)
                    {
                        all[0].bIsSelected = false;
                        e.SelectEventDataCollecton(all[0], null, false);
                    }
                }
                break;
            case eGameMode.ALLEGIANCE_EVENT:
                pickerDue = string.IsNullOrEmpty(e.selectedGroup);
                if (pickerDue) RestartNamed(nameof(DelayedShowSelectAllegiancePopup));
                else LoadAllegianceGroups(e);
                break;
        }
        // A fee paid for a fight not yet started (the squad pick left, or the game closed) still holds the entry; a
        // picker about to open starts a new run that pays its own.
        if (EventFee.Unplayed(e) && !pickerDue) continueOption = true;
        ResetRewardsPosition = true;
        Manager?.SelectEvent(e, null);
        PrepareMission(e, e.GetMissionSeedData());
        bMissionAlreadyLoaded = false;
        SetMinimumEnergy(e.Mode);
        isRewardTabVisit = isLeaderboardTabVisit = false;
        KXA.OnEvents(new EventAnalytics(e));
        ShowEvent(e);
    }

    void RestartNamed(string routine)
    {
        StopRoutine(routine);
        StartRoutine(routine);
    }

    /// <summary>INFO's entry button: the fee through the server once, or, when paid or free, the fight road.</summary>
    public void OnButton_Entry()
    {
        if (IsDestroyed) return;
        // A second tap while the fee request runs would debit twice.
        if (!NetworkConnected() || stateProgress || stateLoading || stateTransition || stateEnergy) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (_data is not { modeData: { } md } e) return;
        Summary?.SetActive(true);
        Picker?.DisableSelect();
        panelPopupSelect?.SetActive(false);
        if (IsEventEnded(e))
        {
            CallOkPopup(Loc("k_POP_EV_ENDED_TITLE"), Loc("k_POP_EV_ENDED"));
            ChangeState(eEventsState.HOME);
            return;
        }
        if (!e.IsEligible)
        {
            CallOkPopup(Loc("k_POP_EV_REQ_TITLE"), e.Eligiblity);
            return;
        }
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT && string.IsNullOrEmpty(e.selectedGroup))
        {
            RestartNamed(nameof(DelayedShowSelectAllegiancePopup));
            return;
        }
        if (e.Mode == eGameMode.BOUNTY && e.IsEventCollectionBased && e.SelectedEventDataCollection is { bIsCompleted: true })
        {
            RestartNamed(nameof(DelayedShowSelectBountyPopup));
            return;
        }
        eventCost = md.Cost;
        if (continueOption || eventCost < 1 || PitrunPaid(e))
        {
            SetCurrentEvent(e, false);
            KXA.OnEventEntry(new EventAnalytics(e), isRewardTabVisit, isLeaderboardTabVisit, continueOption);
            return;
        }
        ToggleLoading(true);
        KXA.selectedEventLeagueId = e.LeagueId ?? "";
        var wallet = GameManager.PlayerData?.Wallet;
        bool covered = wallet?.IsDebitPossible(md.costType, eventCost, out _) == true;
        // A balance that does not cover the fee ends the wait here (the wallet's low-currency popup answers the
        // callback its own way); a debit still waiting for the server keeps the overlay up until it answers.
        bool sent;
        // The fee's id is written down with the entry it pays for before the debit leaves: a kill before the entry
        // is saved paid has the next start mark it from the outbox, and a fee still unanswered is sent again.
        using (EventFee.Paying(e))
            sent = wallet?.AttemptDebit(md.costType, eventCost, EntrySink, 1, OnWalletDebitSuccess, true, null, null, ePlayerCharacter.None) == true;
        if (!sent && !covered && stateLoading) ToggleLoading(false);
    }

    /// <summary>The continue button: the same road as the entry button.</summary>
    public void OnButton_Continue() => OnButton_Entry();

    /// <summary>The fee's answer: only a debit the server confirmed lets the run go on without paying again.</summary>
    public void OnWalletDebitSuccess(bool success)
    {
        if (IsDestroyed) return;
        ToggleLoading(false);
        if (!success || _data is not { } e) return;
        continueOption = true;
        EventFee.Hold(e);
        SetCurrentEvent(e, true);
        KXA.OnEventEntry(new EventAnalytics(e), isRewardTabVisit, isLeaderboardTabVisit, false);
    }

    public void SetCurrentEvent(EventData e, bool entryevent)
    {
        if (InTransition || !LoginCreated() || !NetworkAvailable() || e.Status != KX_LeagueStatus.Started) return;
        e.IsPaidOnce = true;
        var manager = Manager;
        if (e.Mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT)
        {
            if (manager?.SelectEvent(e, null) != true) GameManager.PersistentData.MissionSeeded?.Generate(MissionSeedData.Generate(1));
            else if (!bMissionAlreadyLoaded) PrepareMission(e, e.GetMissionSeedData());
            SetMinimumEnergy(e.Mode);
            if (e.Mode == eGameMode.ALLEGIANCE_EVENT)
            {
                if (GetAllegianceChar(e.selectedGroup) is { } side) OnSquadSelect(side.charID);
                else RestartNamed(nameof(DelayedShowSelectAllegiancePopup));
            }
            else ChangeState(eEventsState.SQUAD);
            return;
        }
        if (e.Mode != eGameMode.PITRUN || manager?.SelectEvent(e, null) != true || e.pitRunProgression is not { } run) return;
        PrepareMission(e, run.missionSeedData);
        if (!run.IsPaid) run.IsPaid = true;
        if (run.selectedCharacterData is not { charID: not ePlayerCharacter.None } chosen) ShowSelectPitrunPopup(e);
        else OnSquadSelect(chosen.charID);
    }

    /// <summary>The squad picker's answer, or a direct start; none means the picker was left.</summary>
    public void OnSquadSelect(ePlayerCharacter id)
    {
        if (IsDestroyed) return;
        if (id == ePlayerCharacter.None)
        {
            ChangeState(eEventsState.HOME);
            Ui?.HideSquad();
            return;
        }
        // A second answer restarts the wait, so one fight starts.
        StopRoutine(nameof(DelayedSquadSelect));
        StartRoutine(nameof(DelayedSquadSelect), id);
    }

    void TakeSnapshot(EventData e)
    {
        progressIndexInit = e.CurrentRewardIndex;
        progressScoreInit = e.Score;
        progressRewardInit = e.CurrentRewardProgress;
    }

    void StartFight(ePlayerCharacter id, int scenario, EventData e)
    {
        progressState = eEventsState.INFO;
        // The entry's fee bought this fight: from here the screen's own continue flag says what the next entry costs.
        if (e.Mode != eGameMode.PITRUN) EventFee.Spent(e);
        EventManager.SetFightSources(e);
        FightsStarted++;
        GameManager.AttemptLoadEventScenario(id, eDifficulty.EASY, scenario, selectedGameMode, e);
    }

    IEnumerator DelayedSquadSelect(ePlayerCharacter id)
    {
        if (_data is not { } e) yield break;
        var audio = AudioManager.Instance;
        switch (selectedGameMode)
        {
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY:
                // A second answer of the squad picker restarts the wait but spends nothing again.
                if (!stateEnergy)
                {
                    int cost = GameManager.PersistentData.MissionSeeded?.GetScenario(0)?.Energy ?? 0;
                    var player = GameManager.PlayerData;
                    player?.ResetOwnedCharacters(selectedGameMode);
                    if (player?.GetCharacter(id) is { } owned)
                    {
                        owned.AttemptSpendEnergy(cost);
                        owned.StatusData.Set(selectedGameMode, -1, 0, "");
                    }
                    PanelMenuSquad.RaiseSquadEnergy(cost);
                }
                stateEnergy = true;
                yield return WaitSeconds.For(SquadSelectWait);
                audio?.SetMusic("GameIdle", 1f);
                yield return WaitSeconds.For(SquadSelectWait);
                TakeSnapshot(e);
                StartFight(id, GetScenarioIndex(), e);
                KXA.OnEventSelectTeam(new EventAnalytics(e));
                break;
            case eGameMode.PITRUN:
                stateEnergy = true;
                audio?.SetMusic("GameIdle", 1f);
                var run = e.pitRunProgression;
                progressIndexInit = run?.fight ?? 0;
                progressChar = run?.selectedCharacterData?.charID ?? ePlayerCharacter.None;
                progressCharLevel = run?.selectedCharacterData?.level ?? 1;
                StartFight(progressChar, run?.fight ?? 0, e);
                break;
            case eGameMode.ALLEGIANCE_EVENT:
                stateEnergy = true;
                audio?.SetMusic("GameIdle", 1f);
                TakeSnapshot(e);
                progressChar = GetAllegianceChar(e.selectedGroup)?.charID ?? id;
                progressCharLevel = 1;
                StartFight(id, GetScenarioIndex(), e);
                break;
        }
    }

    /// <summary>
    /// The scenario the fight and the squad picker open on: the current one, or a progress bounty's won fights,
    /// kept within the seeded mission.
    /// </summary>
    public static int GetScenarioIndex()
    {
        var p = GameManager.PersistentData;
        int index = p.CurrentScenario;
        var shown = Instance?._data;
        if (selectedGameMode == eGameMode.BOUNTY && shown is { IsEventCollectionBased: true, IsProgressBased: true })
            index = (int)Math.Clamp(Math.Floor(shown.Score), int.MinValue, int.MaxValue);
        int last = (p.MissionSeeded?.Scenarios?.Count ?? 0) - 1;
        return Math.Max(0, Math.Min(index, last));
    }

    static PanelMenuEvents? Instance => UIManager.Instance?[UIPanelId.MenuEvents] as PanelMenuEvents;

    // ---- pit run ----

    /// <summary>A new run of up to three drawn characters for a running pit-run event; none when it cannot be drawn.</summary>
    public static List<CharacterData>? GetPitRunCharacterList(EventData e)
    {
        if (e.Mode != eGameMode.PITRUN || e.Status != KX_LeagueStatus.Started) return null;
        PitRunProgression? run;
        try
        {
            run = e.GetRandomMissionData(3);
        }
        catch (FormatException ex)
        {
            EngineLog.Error("PanelMenuEvents: the pit run of " + e.LeagueId + " cannot be drawn: " + ex.Message);
            return null;
        }
        e.pitRunProgression = run;
        if (run is not { IsValid: true }) return null;
        PrepareMission(e, run.missionSeedData);
        return run.characterDataList is { Count: > 0 } list ? list : null;
    }

    public void ShowSelectPitrunPopup(EventData e)
    {
        if (e.pitRunProgression is not { IsPaid: true, IsCharacterValid: false } run || run.characterDataList is not { Count: > 0 } list) return;
        OpenPicker(p => p.EnableSelect(e, list, OnCharacterSelect, true));
    }

    void OpenPicker(Action<PanelMenuEventsCharacterSelect> open)
    {
        panelPopupSelect?.SetActive(true);
        if (Picker is { } picker) open(picker);
        Summary?.SetActive(false);
        buttonContinue?.SetActive(false);
        buttonEntry?.SetActive(false);
    }

    void ClosePicker()
    {
        Picker?.DisableSelect();
        panelPopupSelect?.SetActive(false);
        Summary?.SetActive(true);
    }

    public void OnCharacterSelect(int index)
    {
        if (IsDestroyed || _data is not { pitRunProgression: { characterDataList: { Count: > 0 } list } run } e) return;
        var chosen = list[Math.Clamp(index, 0, list.Count - 1)];
        run.SelectCharacter(chosen);
        ClosePicker();
        LoadCurrentEvent(e);
        KXA.OnEventCharSelect(new EventAnalytics(e), (int)chosen.charID, RatingOf(chosen), -1, -1);
    }

    static int RatingOf(CharacterData c) => RatingOf(c.charID, c.level);

    static int RatingOf(ePlayerCharacter id, int level) =>
        GameManager.PersistentData.PlayerStats?.GetCharacterData(id)?.GetCombatRating(level) ?? 0;

    /// <summary>A lost or quit pit-run fight: counted, and the run's chest paid when that ends the run.</summary>
    public static void FailPitrun(EventData? e)
    {
        if (e is not { Mode: eGameMode.PITRUN, pitRunProgression: { } run }) return;
        if (run.UpdateFightLost()) run.GiveReward();
        else run.Save(false);
    }

    // ---- bounty ----

    public void ShowSelectBountyPopup(EventData e)
    {
        if (!e.IsEventCollectionBased || e.GetRandomEventDataCollection(3) is not { Count: > 0 } offered) return;
        offeredBounties = [.. offered];
        var rewards = new List<Rwd?>();
        foreach (var v in offeredBounties)
            if (v.rewards is { Count: > 0 } steps && steps[^1].rewards is { Count: > 0 } last) rewards.Add(last[0]);
        e.IsPaidOnce = false;
        EventFee.Spent(e);
        OpenPicker(p => p.EnableBountySelect(e, offeredBounties, OnBountySelect, rewards, true));
    }

    public void OnBountySelect(int index)
    {
        if (IsDestroyed || _data is not { IsEventCollectionBased: true } e || offeredBounties is not { Count: > 0 } offered) return;
        var chosen = offered[Math.Clamp(index, 0, offered.Count - 1)];
        EventData.OnEventDataCollectionSelected -= OnEventDataCollectionSelected;
        EventData.OnEventDataCollectionSelected += OnEventDataCollectionSelected;
        collectionWaiting = e;
        ToggleLoading(true);
        chosen.bIsSelected = false;
        e.SelectEventDataCollecton(chosen, null, false);
        PrepareMission(e, e.GetMissionSeedData());
        bMissionAlreadyLoaded = false;
        KXA.OnEventCharSelect(new EventAnalytics(e), (int)chosen.charID, RatingOf(chosen.charID, chosen.level), -1, -1);
        continueOption = false;
    }

    void OnEventDataCollectionSelected(EventData e, EventDataCollection? collection, bool success)
    {
        if (IsDestroyed || !ReferenceEquals(e, collectionWaiting)) return;
        EventData.OnEventDataCollectionSelected -= OnEventDataCollectionSelected;
        collectionWaiting = null;
        ToggleLoading(false);
        if (!success)
        {
            RestartNamed(nameof(DelayedShowSelectBountyPopup));
            return;
        }
        if (!e.IsEventCollectionBased) return;
        if (!bMissionAlreadyLoaded && e.Mode == eGameMode.BOUNTY && _data is { } shown) PrepareMission(shown, shown.GetMissionSeedData());
        ClosePicker();
        LoadCurrentEvent(e);
        ResetRewardsPosition = true;
        LoadLeaderboard();
    }

    IEnumerator DelayedShowSelectBountyPopup()
    {
        yield return WaitSeconds.For(PickerDelay);
        if (_data is { } e) ShowSelectBountyPopup(e);
    }

    // ---- faction sides ----

    /// <summary>A side as its group text: the character's name and level.</summary>
    public static string GetAllegianceGroup(CharacterData side) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}", side.charID, side.level);

    public void ShowSelectAllegiancePopup(EventData e)
    {
        if (string.IsNullOrEmpty(e.missionGroups)) return;
        LoadAllegianceGroups(e);
        if (allegianceCharacters is not { Count: > 0 } sides) return;
        e.IsPaidOnce = false;
        EventFee.Spent(e);
        OpenPicker(p => p.EnableSelect(e, sides, OnAllegianceSelect, true));
    }

    public void OnAllegianceSelect(int index)
    {
        if (IsDestroyed || _data is not { } e || allegianceCharacters is not { Count: > 0 } sides) return;
        int at = Math.Clamp(index, 0, sides.Count - 1);
        var side = sides[at];
        var other = sides[at == 0 ? Math.Min(1, sides.Count - 1) : 0];
        Manager?.SelectEvent(e, GetAllegianceGroup(side));
        ClosePicker();
        LoadCurrentEvent(e);
        LoadLeaderboard();
        buttonEntry?.SetActive(true);
        KXA.OnEventCharSelect(new EventAnalytics(e), (int)side.charID, RatingOf(side), (int)other.charID, RatingOf(other));
    }

    IEnumerator DelayedShowSelectAllegiancePopup()
    {
        yield return WaitSeconds.For(PickerDelay);
        if (_data is { } e) ShowSelectAllegiancePopup(e);
    }
}
