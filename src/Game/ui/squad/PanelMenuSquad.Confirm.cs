using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The fight button with its weak-team warning, the fight-start presentation, and the scouting and defence confirmations.</summary>
public sealed partial class PanelMenuSquad
{
    /// <summary>The story mission the story screen has picked; the story screens set it when they open this screen.</summary>
    public static Func<MissionData?> StoryMission { get; set; } = () => null;
    /// <summary>Whether the network is there; when it is not the online layer's check shows its message.</summary>
    /// <summary>The difficulty the story screen plays its fights at.</summary>
    public static Func<eDifficulty> StoryDifficulty { get; set; } = () => eDifficulty.EASY;
    /// <summary>The story screen's selected adventure, mission and scenario indices, for the fight-start report.</summary>
    public static Func<(int, int, int)> StoryIndices { get; set; } = () => (0, 0, 0);
    public static Func<bool> NetworkAvailable { get; set; } = DefaultNetwork;

    static bool DefaultNetwork()
    {
        if (PanelQORNetworkServerErrorPopUp.IsNetworkAvailable) return true;
        PanelQORNetworkServerErrorPopUp.CheckNetworkAvailable();
        return false;
    }

    static bool SeededMode(eGameMode m) => m is eGameMode.EVENT or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_DEFENSE or eGameMode.VERSUS_EVENT
        or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.VERSUS_RIVAL_CHALLENGE;

    public PanelPopupCustomYesNo? WarningPopup { get; private set; }

    /// <summary>The fight button: compacts the team, warns when the mission is too hard for it, else answers at once.</summary>
    public void OnButton_Select()
    {
        if (InTransition || !NetworkAvailable()) return;
        ButtonSound();
        if (!Team.Exists(c => c != ePlayerCharacter.None)) return;
        if (UIManager.StateMenu is not (UIManager.MenuState.STORY or UIManager.MenuState.EVENTS or UIManager.MenuState.VERSUS))
        {
            _callback?.Invoke(squadID);
            return;
        }
        Team.RemoveAll(c => c == ePlayerCharacter.None);
        MissionData? mission = _mode == eGameMode.STORY ? StoryMission() : SeededMode(_mode) ? Persistent.MissionSeeded : null;
        // A mode without a mission to weigh (alliance rival, a story mission that does not load) starts without the check.
        if (mission is null || mission.GetScenarioCount() == 0 || mission.GetDifficulty() != 2)
        {
            LoadFight("", PopupButtonClick.RightButtonClick, null);
            return;
        }
        var ratings = Team.Select(c => GameManager.PlayerData?.GetCombatRating(c) ?? 0).OrderBy(r => r).ToList();
        string fighters = ratings.Count == 1
            ? string.Format(CultureInfo.InvariantCulture, Loc("k_Rating_Warning_2"), ratings[0])
            : string.Format(CultureInfo.InvariantCulture, Loc("k_Rating_Warning_1"), ratings[0], ratings[^1]);
        string message = string.Format(CultureInfo.InvariantCulture, Loc("k_Rating_Warning_3"), fighters, mission.GetMinMaxRating());
        WarningPopup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "", LoadFight);
        WarningPopup.ShowPopup(Loc("k_story_warning"), message, Loc("k_BUTTON_CONTINUE"), Loc("k_Edit_Team"), "", null);
    }

    /// <summary>The warning's answer: edit pads the team back to its docks; continue answers the caller.</summary>
    public void LoadFight(string tag, PopupButtonClick button, PopUpBase? popup)
    {
        if (button == PopupButtonClick.LeftButtonClick)
        {
            // Pad to the docks the panel shows, whatever the team size.
            int slots = Math.Max(1, storyPanel?.slotCount ?? TeamSize);
            while (Team.Count < slots) Team.Add(ePlayerCharacter.None);
        }
        else if (button == PopupButtonClick.RightButtonClick)
        {
            _callback?.Invoke(squadID);
            if (UIManager.StateMenu == UIManager.MenuState.STORY)
            {
                var (adventure, missionIndex, scenario) = StoryIndices();
                KXA.SendNodeStart(adventure, missionIndex, scenario, [.. Team.Select(c => GameManager.PlayerData?.GetCharacter(c)).OfType<Liveops.Analytics.IAnalyticsCharacter>()]);
            }
        }
        popup?.ClosePopup(true);
        WarningPopup = null;
    }

    void OnSquadEnergy(int cost)
    {
        if (_state is not (SquadState.STORY or SquadState.EVENT)) return;
        StopRoutine(nameof(DelayedSquadEnergy));
        StartRoutine(nameof(DelayedSquadEnergy));
    }

    IEnumerator DelayedSquadEnergy()
    {
        UI?.ShowBlocker();
        StopRoutine(nameof(DelayedUpdateEnergy));
        storyPanel?.ShowSelectButton(false);
        SquadTween.Move(widgetScroll, posScrollOff, 0.25f);
        yield return WaitSeconds.For(0.125f);
        Sound(eAudioSource.UI_STATE, "EnergyDown");
        MenuPreview.Effect(World.PedestalController.PedestalEffect.ENERGY_DOWN, false);
        if (BalanceData.PlayerStats?.GetCharacterData(squadID) is { } stat) MenuPreview.Pulse(stat.Rarity, true);
        yield return WaitSeconds.For(0.35f);
        MenuPreview.Reset(squadID);
        yield return WaitSeconds.For(0.85f);
    }

    public void OnButton_SelectVersusDefense() => SelectDefense(DefenseSquads.Versus);
    public void OnButton_SelectAllianceDefense() => SelectDefense(DefenseSquads.Alliance);

    void SelectDefense(List<ePlayerCharacter>? squad)
    {
        if (InTransition) return;
        ButtonSound();
        bool add = squad is null || !squad.Contains(squadID);
        _callbackDefense?.Invoke(squadID, add);
        UI?.HideSquad();
    }

    public void OnButton_AttemptScout()
    {
        if (InTransition) return;
        ButtonSound();
        _callback?.Invoke(squadID);
    }

    public void OnButton_ShowScoutRewardPopup()
    {
        if (InTransition) return;
        ButtonSound();
        scoutPanel?.ShowRewardPopup();
    }

    public void OnButton_EventPrev() => StepEvent(false);
    public void OnButton_EventNext() => StepEvent(true);

    void StepEvent(bool next)
    {
        if (InTransition) return;
        ButtonSound();
        Sound(eAudioSource.UI_STATE, "Toggle");
        if (next) eventPanel?.NextScenario();
        else eventPanel?.PrevScenario();
    }

    void OnSquadEventScenario(ScenarioData? scenario)
    {
        if (!InTransition && _state == SquadState.EVENT) RefreshSquadEvent(scenario);
    }

    public void OnButton_ToggleStats()
    {
        if (InTransition) return;
        ButtonSound();
        basePanel?.ToggleStats();
    }

    /// <summary>The weapon triangle explained.</summary>
    public void OnMissionInfoClicked()
    {
        ButtonSound();
        var p = PopupManager.GetInstance.ActivatePopUp<PanelInfoPopup>(PanelInfoPopup.Template, "ok", OnPopupButtonPressed);
        p.restrictBackbutton = false;
        p.ShowWeaponInfoPopup(CharacterStatData.WeaponType.NONE);
    }

    /// <summary>The fight shown: its enemy rating, enemies and waves.</summary>
    public void OnButtonFightInfo()
    {
        ButtonSound();
        var info = scenarioInfoData;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelSelectFight", "Ok", OnPopupButtonPressed);
        popup.ShowPopup(info, null);
        TitleAndBody(popup, Loc("k_BUTTON_FIGHT"), string.Format(CultureInfo.InvariantCulture, Loc("k_SQ_FIGHT_INFO"), info.CombatRating, info.enemies, info.numWaves));
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Fight_Info);
    }

    /// <summary>The current character: its name and rating (the roster's at level 0 when not owned).</summary>
    public void OnButtonEnemyInfo()
    {
        ButtonSound();
        var c = Persistent.CurrentCharacter;
        var stat = BalanceData.PlayerStats?.GetCharacterData(c);
        int rating = GameManager.PlayerData?.GetCharacter(c)?.CombatRating ?? stat?.GetCombatRating(0f) ?? 0;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelSoloTeam", "Ok", OnPopupButtonPressed);
        if (stat is not null) popup.ShowPopup(GameManager.PlayerData?.GetCharacter(c), stat, null);
        TitleAndBody(popup, stat is null ? "" : Loc(stat.Name).ToUpperInvariant(), string.Format(CultureInfo.InvariantCulture, Loc("k_SQ_RATING_INFO"), rating));
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Enemy_Info);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    /// <summary>The forms keep the template's texts; this screen names the fight or the character over them.</summary>
    static void TitleAndBody(PanelPopupOk popup, string title, string body)
    {
        popup.header?.SetHeader(title, PanelPopupOk.HeaderMinWidth, 0f);
        popup.AnimateBodyText(body);
    }
}
