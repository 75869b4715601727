/*
 * Presents one mission, given by adventure, difficulty and mission index, and acts on its buttons.
 * The public Enable stores which screen asked, opens the panel and has DelayedEnable write the
 * texts and choose between the enter button and the progress buttons. The button handlers later
 * branch on that stored origin, passing the click to the story panel or handling it here.
 * SelectMission is a path of its own: it stores the selection, loads the mission and then selects
 * a scenario, resumes the stored fight or sends the player to the story screen. Both paths read
 * the story progression and stop early without it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player.Objectives;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The summary of one story mission: its territory (optional), the enemies' fight ratings against the squad, the
/// number of fights and the objective, with an enter button, or resume and abandon for the mission in progress.
/// Opened by the story screen (STORY_CAMPAIGN: the buttons hand over to the screen) and by the scouting screen
/// (STORY_MAIN: resume opens the story screen on the mission, abandon asks first).
/// </summary>
public sealed class PanelMissionDetails : PanelBase, ITutorialMissionDetails
{
    public const string InfoFormat = "[AEF8FBFF]Fight Rating[-]  {0}  |  [AEF8FBFF]Fights[-]  {1}";
    public const string ObjectiveFormat = "[AEF8FBFF]{0}[-]";
    public const string QuitPopup = "PanelCustomYesNo", QuitTag = "OnQuitMission";
    public const float EdgeMargin = 10f;

    public UILabel? territoryInfoLable, missionInfoLable, missionObjectiveLable;
    public UIWidget? enterMissionButton;
    public GameObject? m_ProgressionButtons, widgetDetails;
    public UISprite? m_Separator;
    /// <summary>
    /// Decides what resume and abandon do. With an origin other than STORY_CAMPAIGN or STORY_MAIN,
    /// abandon does nothing, and resume only clears ContinueProgress and sends the node-start
    /// event.
    /// </summary>
    public Sub m_FromState = Sub.NONE;

    PanelMenuStory? _panelStory;
    TweenScale? enterPulse;

    public int Adventure { get; private set; } = -1;
    public int Mission { get; private set; } = -1;
    /// <summary>The fights text last shown ("2/5" for the mission in progress, "4" otherwise).</summary>
    public string FightsText { get; private set; } = "";
    /// <summary>The objective as drawn, without its colour codes.</summary>
    public string ObjectiveShown { get; private set; } = "";

    static Player.Progression.StoryModeProgressionData? Story => GameManager.ProgressionData?.StoryModeData;

    protected override void InitializePanel()
    {
        if (enterMissionButton is not null)
        {
            var p = enterMissionButton.Transform.LocalPosition;
            // Puts the button's right edge EdgeMargin units inside the right screen edge, counting
            // x from the middle and the button from its centre: a width of 1000 and a button of
            // 200 give 500 - 100 - 10 = 390. UIRoot.UnitWidth steps in while the relative width is
            // not above 0.
            float w = UIManager.RelativeSize.X > 0 ? UIManager.RelativeSize.X : UIRoot.UnitWidth;
            enterMissionButton.Transform.LocalPosition = new Vector3(w * 0.5f - enterMissionButton.Width * 0.5f - EdgeMargin, p.Y, p.Z);
        }
        if (!UIManager.HasNotch) return;
        foreach (var l in new UIWidget?[] { territoryInfoLable, missionInfoLable, missionObjectiveLable })
            if (l is not null) l.Transform.LocalPosition += new Vector3(UIManager.NotchOffsetX, 0f, 0f);
        if (m_ProgressionButtons is not null) m_ProgressionButtons.Transform.LocalPosition -= new Vector3(UIManager.NotchOffsetX, 0f, 0f);
        // The offset is applied to the position computed above; done earlier, that assignment
        // would overwrite it.
        if (enterMissionButton is not null) enterMissionButton.Transform.LocalPosition -= new Vector3(UIManager.NotchOffsetX, 0f, 0f);
    }

    /// <summary>
    /// Null without a UI manager or when the id holds another kind of panel; the button handlers
    /// then skip their calls to it.
    /// </summary>
    protected override void PrepareEnablePanel(bool instant) => _panelStory = UIManager.Instance?[UIPanelId.MenuStory] as PanelMenuStory;

    public void Enable(int adventureIndex, eDifficulty difficulty, int missionIndex, Sub state, bool showTerritoryInfo)
    {
        // Stored before the opening, so the origin is in place by the time a button can be
        // pressed.
        m_FromState = state;
        Enable(false);
        DelayedEnable(adventureIndex, difficulty, missionIndex, showTerritoryInfo);
    }

    /// <summary>
    /// Runs at once within Enable, despite its name. The indexes and the territory line are written
    /// before the checks, so they change even when a check returns early; the fights, the objective
    /// and the buttons then keep what they showed before.
    /// </summary>
    void DelayedEnable(int adventureIndex, eDifficulty difficulty, int missionIndex, bool showTerritoryInfo)
    {
        var adventures = BalanceData.Adventures;
        Adventure = adventureIndex;
        Mission = missionIndex;
        if (showTerritoryInfo)
        {
            if (m_Separator is not null) m_Separator.Enabled = true;
            if (territoryInfoLable is not null) territoryInfoLable.Text = LocalizedText.Get(adventures?.GetAdventureName(adventureIndex) ?? "");
        }
        else
        {
            if (m_Separator is not null) m_Separator.Enabled = false;
            if (territoryInfoLable is not null) territoryInfoLable.Text = "";
        }
        var story = Story;
        if (story is null || !story.IsMissionPlayable(adventureIndex, difficulty, missionIndex)) return;
        var rec = story.GetAdventureProgressData(adventureIndex)?.GetDifficultyProgressionData((int)difficulty)?.GetMissionProgressionData(missionIndex);
        // A missing progress record counts as StarMax 0 and stops here, as does a captured node.
        // The comparison with true makes missing player data count as not captured.
        if ((rec?.StarMax ?? 0) < 1 || GameManager.PlayerData?.IsNodeCaptured((eTerritories)adventureIndex, (eNodes)missionIndex) == true) return;
        var mission = adventures?.GetMissionData(adventureIndex, missionIndex);
        var territory = adventures?.GetTerritory((eTerritories)adventureIndex);
        // The mission record is the cached one: a node an AI faction rules fights its seeded mission.
        territory?.ModifyCachedMissionData((eNodes)missionIndex, mission);
        if (enterMissionButton is not null && !enterMissionButton.GameObject.ActiveInHierarchy) enterMissionButton.GameObject.SetActive(true);
        // Count, rating and objective are read only after ModifyCachedMissionData, which may have
        // changed this same record.
        int count = mission?.GetScenarioCount() ?? 0;
        var active = story.ActiveStoryProgress;
        // InProgress alone is not enough, since the mission under way may be a different one; both
        // indexes must match too. ScenarioIndex is printed as stored, without adding 1, so index 0
        // of 5 fights reads "0/5".
        if (active.InProgress && active.AdventureIndex == adventureIndex && active.MissionIndex == missionIndex)
        {
            FightsText = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", active.ScenarioIndex, count);
            m_ProgressionButtons?.SetActive(true);
            enterMissionButton?.GameObject.SetActive(false);
        }
        else
        {
            FightsText = string.Format(CultureInfo.InvariantCulture, "{0}", count);
            m_ProgressionButtons?.SetActive(false);
            enterMissionButton?.GameObject.SetActive(true);
        }
        if (missionInfoLable is not null) StoryMarkupLine.Show(missionInfoLable, string.Format(CultureInfo.InvariantCulture, InfoFormat, mission?.GetMinMaxRating() ?? "", FightsText));
        if (missionObjectiveLable is not null)
        {
            // The objective is one colour and may wrap: drawn plainly in that colour.
            StoryMarkupLine.ShowPlain(missionObjectiveLable, string.Format(CultureInfo.InvariantCulture, ObjectiveFormat, MissionObjectiveManager.Instance.GetText(mission, territory)));
            // Read back from the label, so it holds the text that ShowPlain left there.
            ObjectiveShown = StoryMarkupLine.Plain(missionObjectiveLable.Text);
        }
    }

    /// <summary>
    /// Empties the texts and hides the enter button without closing the panel; Adventure and
    /// Mission keep their values.
    /// </summary>
    public void Clear()
    {
        if (territoryInfoLable is not null) territoryInfoLable.Text = "";
        if (missionInfoLable is not null) StoryMarkupLine.Clear(missionInfoLable);
        if (missionObjectiveLable is not null) StoryMarkupLine.Clear(missionObjectiveLable);
        enterMissionButton?.GameObject.SetActive(false);
        FightsText = "";
    }

    public void OnEnterMission() => _panelStory?.OnEnterMission();

    public void OnContinueMission()
    {
        // Cleared first, so that a true left from an earlier visit does not reach the
        // STORY_CAMPAIGN path. The STORY_MAIN path sets it again before navigating, so the flag is
        // ready when the story screen opens.
        PanelMenuStory.ContinueProgress = false;
        if (m_FromState == Sub.STORY_CAMPAIGN) _panelStory?.OnContinueMission();
        else if (m_FromState == Sub.STORY_MAIN)
        {
            PanelMenuStory.ContinueProgress = true;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, Sub.STORY_MAIN);
        }
        // OfType drops the characters whose lookup gave null, so this list can be shorter than
        // CurrentCharacters. The indexes sent with it are the story screen's static ones, not this
        // panel's Adventure and Mission.
        var squad = GameManager.PersistentData.CurrentCharacters.Select(c => GameManager.PlayerData?.GetCharacter(c)).OfType<IAnalyticsCharacter>().ToList();
        KXA.SendNodeStart(PanelMenuStory.Adventure, PanelMenuStory.Mission, PanelMenuStory.Scenario, squad);
    }

    public void OnQuitMission()
    {
        if (m_FromState == Sub.STORY_CAMPAIGN)
        {
            _panelStory?.OnQuitMission();
            return;
        }
        // From STORY_MAIN the click only asks; the progress is dropped in OnPopupButtonPressed,
        // after the player confirms.
        if (m_FromState != Sub.STORY_MAIN) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>(QuitPopup, QuitTag, OnPopupButtonPressed)
            .ShowPopup(LocalizedText.Get("k_story_warning"), LocalizedText.Get("k_story_progresslost"), LocalizedText.Get("k_BUTTON_YES"), LocalizedText.Get("k_BUTTON_NO"), "", null, "", "");
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit_Mission);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // A centre click is ignored and leaves the popup open, while other clicks close it. Only
        // the right button together with the quit tag drops the progress, and it closes this panel
        // as well.
        if (button == PopupButtonClick.CenterButtonClick) return;
        if (button == PopupButtonClick.RightButtonClick && tag == QuitTag)
        {
            Story?.QuitMissionProgress();
            Disable(false);
        }
        popup.ClosePopup(true);
    }

    // ---- its own mission and scenario selection ----

    public void SelectMission(int adventureIndex, eDifficulty difficulty, int missionIndex)
    {
        var story = Story;
        if (story is null || !story.IsMissionPlayable(adventureIndex, difficulty, missionIndex)) return;
        // A missing record counts as 0 stars, so such a mission is refused before anything is
        // stored.
        if ((story.GetAdventureProgressData(adventureIndex)?.GetDifficultyProgressionData((int)difficulty)?.GetMissionProgressionData(missionIndex)?.StarMax ?? 0) <= 0) return;
        story.SelectMission(adventureIndex, difficulty, missionIndex);
        StartRoutine(DelayedSelectMission(adventureIndex, eDifficulty.EASY, missionIndex, true));
        // Indexes count from 0 here, while the offers controller receives them counted from 1:
        // adventure 0 and mission 2 go out as 1, 3, 1.
        Qorvanguard.Game.Store.Offers.OffersController.SetAMS(adventureIndex + 1, missionIndex + 1, 1);
    }

    IEnumerator DelayedSelectMission(int adventureIndex, eDifficulty difficulty, int missionIndex, bool gotosquad)
    {
        string path = BalanceData.Adventures?.GetMissionPath(adventureIndex, missionIndex) ?? "";
        MissionData? mission = null;
        if (path.Length > 0)
        {
            var request = Resources.LoadAsync<MissionData>(path);
            yield return request;
            mission = request.Asset as MissionData;
        }
        // Covers an empty path, a missing asset and an asset of another type. The load only proves
        // that the mission exists; nothing below reads its content.
        if (mission is null)
        {
            EngineLog.Error("No Mission at: " + path);
            yield break;
        }
        if (!gotosquad || Story is not { } story) yield break;
        var active = story.ActiveStoryProgress;
        // From here on the stored progress, not the parameters, tells which adventure, mission and
        // scenario are meant. SelectMission updates the story selection before it starts this
        // routine.
        int a = active.AdventureIndex, m = active.MissionIndex, s = active.ScenarioIndex;
        // Without a mission in progress the routine only selects the scenario; it does not load a
        // fight.
        if (!active.InProgress)
        {
            SelectScenario(a, eDifficulty.EASY, m, s);
            yield break;
        }
        // The list without None entries serves the checks and names the leader, its first
        // character. The full CharSquad is what goes into CurrentCharacters below, so empty slots
        // keep their places.
        var squad = active.CharSquad.Where(c => c != ePlayerCharacter.None).ToList();
        // A stored squad that is empty or led by a character no longer owned cannot start the fight: the story
        // screen resumes the mission instead and asks for a squad for the stored fight.
        if (squad.Count == 0 || GameManager.PlayerData?.GetCharacterOwned(squad[0]) != true)
        {
            // The flag must be set before the navigation request, as in OnContinueMission, so that
            // the story screen finds it on opening.
            PanelMenuStory.ContinueProgress = true;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, Sub.STORY_MAIN);
            yield break;
        }
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange(active.CharSquad);
        // Takes the list filled just above, so the team must be set after the copy and before the
        // fight loads.
        p.SelectedTeams.SetTeam(eGameMode.STORY, p.CurrentCharacters, null);
        if (!story.IsScenarioPlayable(a, difficulty, m, s))
            story.GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)difficulty)?.GetMissionProgressionData(m)?.SetNextActiveScenario();
        story.SelectScenario(a, difficulty, m, s);
        GameManager.AttemptLoadStoryScenario(squad[0], a, difficulty, m, s);
    }

    public void SelectScenario(int adventureIndex, eDifficulty difficulty, int missionIndex, int scenarioIndex)
    {
        // A scenario that is not playable changes nothing and notifies nobody. Otherwise the
        // selection is stored first and then announced with numbers counted from 1, so 0, 2, 0
        // goes out as 1, 3, 1.
        if (Story is not { } story || !story.IsScenarioPlayable(adventureIndex, difficulty, missionIndex, scenarioIndex)) return;
        story.SelectScenario(adventureIndex, difficulty, missionIndex, scenarioIndex);
        PanelMenuStory.OnOfferScenarioSelect?.Invoke(adventureIndex + 1, missionIndex + 1, scenarioIndex + 1);
    }

    // ---- the tutorials' view ----

    GameObject? ITutorialMissionDetails.MissionDetails => widgetDetails ?? GameObject;
    GameObject? ITutorialMissionDetails.EnterMissionButton => enterMissionButton?.GameObject;

    public void SetEnterPulse(bool on)
    {
        if (enterMissionButton is null) return;
        if (on)
        {
            // PingPong keeps the button swinging up to 1.1 times its size until the pulse is
            // turned off; the tween is kept in enterPulse so that it can be stopped.
            enterPulse = TweenScale.Begin(enterMissionButton.GameObject, 0.5f, new Vector3(1.1f));
            enterPulse.Style = TweenStyle.PingPong;
        }
        else if (enterPulse is not null)
        {
            enterPulse.Stop();
            // The tween may stop anywhere in its swing, so the normal size is put back by hand.
            enterMissionButton.Transform.LocalScale = Vector3.One;
        }
    }

    public void SetDetailsAlpha(float alpha)
    {
        // Without a root panel the request has no effect.
        if (RootPanel is { } p) p.Alpha = alpha;
    }
}
