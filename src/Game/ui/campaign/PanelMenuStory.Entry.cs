/*
 * Takes the player from a chosen mission to the start of its fight. OnEnterMission either enters
 * at once or raises a popup, whose answer comes back through OnPopupButtonPressed; both ways lead
 * to SelectMission, which starts the routine that loads the mission's data. When the load
 * succeeds, ContinueOrPickSquad either launches the fight with the stored squad or opens the squad
 * state, from where OnSquadSelect starts the fight after a short wait. The steps pass the position
 * along in _adventureIndex, _difficulty, _missionIndex and _scenarioIndex, so these must be set
 * before SelectMission is called.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// Entering a mission from its details, the warning when another mission is in progress, the mission's load, the
/// squad pick for its first fight (later fights go straight in with the stored squad) and the fight's start.
/// </summary>
public sealed partial class PanelMenuStory
{
    public const string WarningPopupTemplate = "PanelPopupMissionQuitConfirmation", QuitPopupTemplate = "PanelCustomYesNo";
    /// <summary>
    /// Both popups answer to the same handler, which tells them apart by these tags alone.
    /// </summary>
    public const string WarningTag = "OnEnterMission", QuitTag = "OnQuitMission";
    /// <summary>
    /// SquadSelectWait is waited twice in DelayedSquadSelect, so a fight starts about 2 seconds
    /// after the squad is picked.
    /// </summary>
    public const float SquadSelectWait = 1f, ContinueWait = 1f;

    /// <summary>Full heals before a mission and after its fights, when the game variable says exactly "TRUE".</summary>
    public static bool refillEnabled => StoryRefill.Enabled;

    static void ButtonSound() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);

    public void OnEnterMission()
    {
        ButtonSound();
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        var active = Story?.ActiveStoryProgress;
        // Entry is direct when no mission is in progress or when the one in progress is this very
        // mission. With adventure 1, mission 2 running, entering 1/2 continues it, while entering
        // 1/3 falls through to the warning.
        if (active is not { InProgress: true } || (active.AdventureIndex == _adventureIndex && active.MissionIndex == _missionIndex))
        {
            if (refillEnabled) RefillCharacters();
            SelectMission(_missionIndex);
            HideAdventure();
            OnButtonSkip();
            return;
        }
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupMissionQuitConfirmation>(WarningPopupTemplate, WarningTag, OnPopupButtonPressed);
        popup.CloseButtonState(true);
        string running = LocalizedText.Get(BalanceData.Adventures?.GetAdventureName(active.AdventureIndex) ?? "");
        string text = string.Format("{0}{1}{2}{3}{4}", string.Format(LocalizedText.Get("k_story_progression_warning2"), running), "\n",
            LocalizedText.Get("k_story_progression_warning3"), "\n", LocalizedText.Get("k_story_progression_warning4"));
        popup.ShowPopup(LocalizedText.Get("k_story_warning"), text, LocalizedText.Get("k_story_newmission"), LocalizedText.Get("k_story_activemission"), "", null, "ButtonRed", "");
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Active_Mission_Warning);
    }

    /// <summary>
    /// Unlike OnEnterMission, this neither heals nor checks for another mission in progress.
    /// </summary>
    public void OnContinueMission()
    {
        ButtonSound();
        SelectMission(_missionIndex);
    }

    /// <summary>
    /// Only asks: the progress is dropped in OnPopupButtonPressed, once the right button confirms.
    /// </summary>
    public void OnQuitMission()
    {
        ButtonSound();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>(QuitPopupTemplate, QuitTag, OnPopupButtonPressed);
        popup.ShowPopup(LocalizedText.Get("k_story_warning"), LocalizedText.Get("k_story_progresslost"), LocalizedText.Get("k_BUTTON_YES"), LocalizedText.Get("k_BUTTON_NO"), "", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit_Mission);
    }

    /// <summary>
    /// Answers both popups. The right button gives up the mission in progress; the left and close
    /// buttons keep it and lead back to it.
    /// </summary>
    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        var story = Story;
        if (button is PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick)
        {
            popup.ClosePopup(true);
            var active = story?.ActiveStoryProgress;
            // The active mission's node can be selected here only if its territory is the one on
            // show; otherwise the player is sent back to the map, with the flag set before leaving
            // so that it is already there for the next screen.
            if (active is not null && (int)PanelMenuNavigation.m_SelectedTerritory == active.AdventureIndex) ActivePage()?.SelectDefaultNode(true);
            else
            {
                MovingToActiveTerritory = true;
                OnStoryBack();
            }
            return;
        }
        if (button != PopupButtonClick.RightButtonClick) return;
        if (tag == QuitTag)
        {
            story?.QuitMissionProgress();
            m_MissionDetails?.Disable(false);
            ActivePage()?.SelectDefaultNode(true);
        }
        else if (tag == WarningTag)
        {
            // The old progress must go before SelectMission: while it is in progress,
            // ContinueOrPickSquad would take its position and squad instead of the new mission's
            // first fight.
            story?.QuitMissionProgress();
            ButtonSound();
            if (refillEnabled) RefillCharacters();
            SelectMission(_missionIndex);
            HideAdventure();
        }
        // An index of -1 means nothing is selected, so there is no node to update.
        if (_adventureIndex != -1 && _missionIndex != -1) MissionObject(_adventureIndex, _missionIndex)?.UpdateStatus(eStatus.UNLOCKED);
        popup.ClosePopup(true);
    }

    /// <summary>Asks the scouting screen to move the map to the territory of the mission in progress.</summary>
    public static bool MovingToActiveTerritory;

    /// <summary>
    /// The page of the story's own adventure index, not of _adventureIndex; null when there is no
    /// story or the index lies outside the list.
    /// </summary>
    PanelMenuStoryAdventureObject? ActivePage()
    {
        int a = Story?.AdventureIndex ?? -1;
        return a >= 0 && a < adventureObjects.Count ? adventureObjects[a] : null;
    }

    /// <summary>Heals every owned character to full: whole maximum minus whole health (37.9 of 100 gains 63).</summary>
    public static void RefillCharacters()
    {
        // The cast drops the fraction of the health, which rounds the gain up: at 99.5 of 100 a
        // character still gains 1.
        if (GameManager.PlayerData is not { } player) return;
        foreach (var c in player.GetAllCharacters)
            if (c.RawHealth < c.HealthMax) c.AddHealth(c.HealthMax - (int)c.RawHealth);
    }

    /// <summary>
    /// Returns without a change when the mission is not playable, or has no record or a star
    /// maximum of 0. Otherwise it stores the choice and leaves the rest to the load routine.
    /// </summary>
    public void SelectMission(int index)
    {
        var story = Story;
        if (story is null || !story.IsMissionPlayable(_adventureIndex, _difficulty, index)) return;
        var rec = story.GetAdventureProgressData(_adventureIndex)?.GetDifficultyProgressionData((int)_difficulty)?.GetMissionProgressionData(index);
        if ((rec?.StarMax ?? 0) <= 0) return;
        _missionIndex = index;
        story.SelectMission(_adventureIndex, _difficulty, _missionIndex);
        // A load still running is stopped first, so a second choice replaces it instead of both
        // going on to a fight.
        StopRoutine(nameof(DelayedSelectMission));
        StartRoutine(nameof(DelayedSelectMission), (_missionIndex, true));
        // The offer rules match on the campaign position: a mission entered is at its first fight.
        Qorvanguard.Game.Store.Offers.OffersController.SetAMS(_adventureIndex + 1, _missionIndex + 1, 1);
    }

    /// <summary>
    /// Loads the mission's data, then goes on to the squad or, without GoToSquad, to the adventure
    /// state. An empty path, a missing asset or one of another type leaves missionSelected null:
    /// the error is logged and the state stays as it was.
    /// </summary>
    IEnumerator DelayedSelectMission((int Index, bool GoToSquad) args)
    {
        var (index, gotosquad) = args;
        string path = BalanceData.Adventures?.GetMissionPath(_adventureIndex, index) ?? "";
        stateLoading = true;
        if (path.Length == 0) missionSelected = null;
        else
        {
            var request = Resources.LoadAsync<MissionData>(path);
            yield return request;
            missionSelected = request.Asset as MissionData;
        }
        if (missionSelected is null) EngineLog.Error("No Mission at: " + path);
        else
        {
            _missionIndex = index;
            if (!gotosquad) ChangeState(eStoryState.ADVENTURE);
            else ContinueOrPickSquad();
        }
        stateLoading = false;
    }

    /// <summary>
    /// With no mission in progress this starts at fight 0 through SelectScenario. Otherwise the
    /// position comes from the active progress, and the stored squad decides whether the pick can
    /// be skipped.
    /// </summary>
    void ContinueOrPickSquad()
    {
        var story = Story;
        var active = story?.ActiveStoryProgress;
        if (story is null || active is not { InProgress: true })
        {
            SelectScenario(0);
            return;
        }
        int a = active.AdventureIndex, m = active.MissionIndex, s = active.ScenarioIndex;
        // Empty slots are left out to find the leader: a squad of None, A, B is led by A. The full
        // list, empty slots included, is what goes into CurrentCharacters below.
        var squad = active.CharSquad.Where(c => c != ePlayerCharacter.None).ToList();
        // A stored squad that is empty or led by a character no longer owned cannot fight: pick a squad again.
        if (squad.Count == 0 || GameManager.PlayerData?.GetCharacterOwned(squad[0]) != true)
        {
            _scenarioIndex = s;
            ChangeState(eStoryState.SQUAD);
            story.SelectScenario(a, _difficulty, m, s);
            return;
        }
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange(active.CharSquad);
        p.SelectedTeams.SetTeam(eGameMode.STORY, p.CurrentCharacters, null);
        if (!story.IsScenarioPlayable(a, _difficulty, m, s))
            story.GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)_difficulty)?.GetMissionProgressionData(m)?.SetNextActiveScenario();
        story.SelectScenario(a, _difficulty, m, s);
        _scenarioIndex = s;
        GameManager.AttemptLoadStoryScenario(squad[0], a, _difficulty, m, s);
    }

    /// <summary>
    /// Opens the squad pick for a playable fight. The indexes count from 0 here, but listeners get
    /// them from 1: adventure 0, mission 2, fight 0 is raised as 1, 3, 1.
    /// </summary>
    public void SelectScenario(int index)
    {
        var story = Story;
        if (story is null || !story.IsScenarioPlayable(_adventureIndex, _difficulty, _missionIndex, index)) return;
        _scenarioIndex = index;
        ChangeState(eStoryState.SQUAD);
        story.SelectScenario(_adventureIndex, _difficulty, _missionIndex, _scenarioIndex);
        OnOfferScenarioSelect?.Invoke(_adventureIndex + 1, _missionIndex + 1, _scenarioIndex + 1);
    }

    public void OnSquadSelect(ePlayerCharacter character)
    {
        // None means that no squad was chosen, so the player goes back to the fights.
        if (character == ePlayerCharacter.None)
        {
            ChangeState(eStoryState.SCENARIO);
            return;
        }
        StopRoutine(nameof(DelayedSquadSelect));
        StartRoutine(nameof(DelayedSquadSelect), character);
    }

    /// <summary>
    /// Holds the blocker up through both waits, so that the energy change is raised and the music
    /// switched before the fight loads.
    /// </summary>
    IEnumerator DelayedSquadSelect(ePlayerCharacter character)
    {
        UI?.ShowBlocker();
        stateEnergy = true;
        int energy = missionSelected?.GetScenario(_scenarioIndex)?.Energy ?? 0;
        var p = GameManager.PersistentData;
        foreach (var id in p.CurrentCharacters)
            GameManager.PlayerData?.GetCharacter(id)?.StatusData.Set(eGameMode.STORY, -1, 0, "");
        // In the story menu the fight's energy is paid per filled slot: a cost of 5 with three
        // characters and one empty slot gives 15.
        if (UIManager.StateMenu == UIManager.MenuState.STORY) energy *= p.CurrentCharacters.Count(c => c != ePlayerCharacter.None);
        PanelMenuSquad.RaiseSquadEnergy(energy);
        yield return WaitSeconds.For(SquadSelectWait);
        AudioManager.Instance?.SetMusic("GameIdle", 1f);
        yield return WaitSeconds.For(SquadSelectWait);
        UI?.HideBlocker();
        GameManager.AttemptLoadStoryScenario(character, _adventureIndex, _difficulty, _missionIndex, _scenarioIndex);
        stateEnergy = false;
        Story?.ActiveStoryProgress.SetActiveStoryProgresss();
    }

    IEnumerator DelayedContinueProgress()
    {
        // OnContinueMission works from the panel's fields, so the story's position is copied into
        // them first; without a story they keep their values.
        if (Story is { } story)
        {
            _adventureIndex = story.AdventureIndex;
            _missionIndex = story.MissionIndex;
            _difficulty = story.Difficulty;
            _scenarioIndex = story.ScenarioIndex;
        }
        yield return WaitSeconds.For(ContinueWait);
        OnContinueMission();
    }
}
