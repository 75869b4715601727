/*
 * Drives the story campaign screen, from the page of mission nodes through the scenario grid to
 * the squad pick, on a selection held in static fields that outlives the screen. Widgets call the
 * static Raise methods; InitializePanel subscribes the handlers and DestroyPanel takes them off
 * again. PrepareEnablePanel settles the selection before it enters a state, and ChangeState hands
 * the switch to DelayedChangeState, which sends the old view away, loads the new one and restarts
 * the territory refresh. The mission, scenario and difficulty handlers act only while Idle, so
 * input during a transition, a load or the progress sequence is dropped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The story campaign screen: one territory's adventure page with its mission nodes, the fights of a mission and
/// the hand-over to the squad screen. It owns the campaign selection other screens read, and runs one timed
/// transition per change of its <see cref="eStoryState"/>; the state is written when the transition starts.
/// </summary>
public sealed partial class PanelMenuStory : PanelBase, ITutorialStoryScreen
{
    public const string TemplateAdventure = "Prefabs/UI/Menu/PanelMenuStoryAdventureObject";
    public const string TemplateScenario = "Prefabs/UI/Menu/PanelMenuStoryScenarioObject";
    public const string TemplateStar = "Prefabs/UI/Menu/PanelMenuStoryStarObject";
    /// <summary>
    /// The scenario tiles are built once and reused, so INIT_SCENARIOS is also the most a mission
    /// can show: with eight scenarios LoadScenarios would fill six tiles and stop.
    /// </summary>
    public const int INIT_SCENARIOS = 6, STARS = 3;
    /// <summary>
    /// TIME_TRANSITION is both the length of the slide or fade between states and the time input
    /// stays blocked for it; TIME_FADE is for the side panels, which nothing waits for.
    /// </summary>
    public const float TIME_TRANSITION = 0.325f, TIME_FADE = 0.5f;
    public const string MainCameraTag = "MainCamera";

    public static readonly Color colorEasy = new(136, 223, 255), colorEasyButton = new(119, 195, 213);
    public static readonly Color colorMedium = new(205, 255, 84), colorMediumButton = new(171, 213, 70);
    public static readonly Color colorHard = new(255, 214, 36), colorHardButton = new(240, 201, 34);
    public static readonly Color colorInsane = new(255, 97, 74), colorInsaneButton = new(179, 68, 52);

    // ---- the campaign selection, class-wide ----

    static int _adventureIndex = -1, _adventureIndexPrev = -1, _missionIndex = -1, _scenarioIndex;
    static eDifficulty _difficulty = eDifficulty.EASY;
    /// <summary>
    /// A one-shot request: the next opening clears it, goes to the adventure page and starts
    /// DelayedContinueProgress, and skips the usual choice of adventure and difficulty.
    /// </summary>
    public static bool ContinueProgress;
    /// <summary>
    /// Read when the screen opens with the menu state at NULL: ADVENTURE keeps it on the node page
    /// instead of going back into the mission of the last fight. It is set back to NONE on that
    /// way.
    /// </summary>
    public static eStoryState ForceState = eStoryState.NONE;
    /// <summary>
    /// A deep copy of the territory record, so it keeps the values of the time it was taken while
    /// the war changes the live one.
    /// </summary>
    public static TerritoryData? loadedTerritoryData;
    static Vector3 _posStarChest;

    /// <summary>The loaded record of the selected mission; the fight entry reads the same one.</summary>
    public static MissionData? missionSelected { get => GameManager.missionSelected; set => GameManager.missionSelected = value; }

    /// <summary>
    /// The indices count from 0. Adventure and mission are -1 until one is chosen, whereas the
    /// scenario starts at 0, so a valid scenario index does not mean that a mission is chosen.
    /// </summary>
    public static int Adventure => _adventureIndex;
    public static int AdventurePrev => _adventureIndexPrev;
    public static int Mission => _missionIndex;
    public static int Scenario => _scenarioIndex;
    public static eDifficulty Difficulty => _difficulty;

    /// <summary>
    /// Looked up again on each read from the loaded mission, the scenario index and the difficulty,
    /// so it follows a change of any of the three; null while no mission is loaded.
    /// </summary>
    public static ScenarioInfoData? scenarioInfoData => GetScenarioInfoData(_scenarioIndex);
    public static ScenarioInfoData? GetScenarioInfoData(int index) => missionSelected?.GetScenario(index)?.GetInfo(_difficulty);
    public static Vector3 GetStarChestPosition() => _posStarChest;

    public static Color GetDifficultyColor(eDifficulty difficulty, bool button) =>
        difficulty == eDifficulty.EASY ? (button ? colorEasyButton : colorEasy) : Color.White;

    // ---- events the widgets raise ----

    public static event Action? OnSelectDifficultyEvent;
    public static event Action<int, bool>? OnSelectAdventureEvent;
    public static event Action<int>? OnSelectMissionEvent;
    public static event Action<int, Events.EventData?>? OnSelectLeagueEvent;
    public static event Action<int>? OnSelectScenarioEvent;
    /// <summary>A playable scenario was chosen (adventure, mission, scenario, 1-based); the offer rules listen.</summary>
    public static Action<int, int, int>? OnOfferScenarioSelect { get; set; }
    public static event Action? OnToggleStarChestEvent;
    public static event Action? OnStoryProgressEvent;

    /// <summary>
    /// C# lets an event be tested or invoked only inside the class that declares it, so other
    /// classes go through this property and the Raise methods. Raising with no listener does
    /// nothing.
    /// </summary>
    public static bool HasSelectDifficultyListeners => OnSelectDifficultyEvent is not null;
    public static void RaiseSelectDifficulty() => OnSelectDifficultyEvent?.Invoke();
    public static void RaiseSelectAdventure(int direction, bool mission) => OnSelectAdventureEvent?.Invoke(direction, mission);
    public static void RaiseSelectMission(int index) => OnSelectMissionEvent?.Invoke(index);
    public static void RaiseSelectLeague(int node, Events.EventData? data) => OnSelectLeagueEvent?.Invoke(node, data);
    public static void RaiseSelectScenario(int index) => OnSelectScenarioEvent?.Invoke(index);
    public static void RaiseToggleStarChest() => OnToggleStarChestEvent?.Invoke();
    public static void RaiseStoryProgress() => OnStoryProgressEvent?.Invoke();

    // ---- scene references (the layout binds them) ----

    public GameObject? panelBase, panelAdventure, panelScenarios, panelBlocker, storyModeFadeOverlayObj, m_ProgressionButtons;
    public UIWidget? panelFacetInfo, panelPlayerInfo, panelFactionControlInfo, widgetMissionInfo;
    public UILabel? labelAdventureTitle, labelScenarioTitle, missionInfoLable, missionObjectiveLable;
    public UIGrid? gridScenarios, gridFactionInfo, gridPlayerInfo;
    public GameObject? buttonPrev, buttonNext, hireCogButton, hireProtectionButton, enterMissionButton;
    public GameObject? starChestBar;

    /// <summary>
    /// The place in this list is used as the adventure index, and likewise the scenario index in
    /// the list below. Entries must therefore be added in index order and not be sorted or removed.
    /// </summary>
    public readonly List<PanelMenuStoryAdventureObject> adventureObjects = [];
    public readonly List<PanelMenuStoryScenarioObject> scenarioObjects = [];
    public readonly List<PanelMenuStoryStarObject> starObjects = [];
    /// <summary>
    /// The cameras found at the latest opening; LoadAdventure searches them for the pose of the
    /// page's territory.
    /// </summary>
    readonly List<CameraCinematicMenu> cameras = [];
    PanelMissionDetails? m_MissionDetails;

    eStoryState _state = eStoryState.NONE;
    bool stateTransition, stateLoading, stateProgress, stateEnergy, stateTutorial;
    Events.EventData? selectedEvent;

    /// <summary>
    /// Assigning starts a whole transition and is no plain write: NONE is ignored, and the current
    /// state just tells the listeners again. SetState writes the value alone.
    /// </summary>
    public eStoryState State { get => _state; set => ChangeState(value); }
    /// <summary>Forgets the state without a change running (the store is left for another screen): the next opening starts afresh.</summary>
    public void ForgetState() => _state = eStoryState.NONE;
    public bool StateTransition => InTransition || stateTransition;
    public bool StateLoading => stateLoading;
    public bool StateProgress => stateProgress;
    public bool StateEnergy => stateEnergy;
    public bool StateTutorial { get => stateTutorial; set => stateTutorial = value; }
    /// <summary>
    /// The gate for the player's input. The energy and tutorial flags are left out on purpose of
    /// this test: OnStoryBack looks at stateEnergy itself.
    /// </summary>
    public bool Idle => !stateTransition && !stateLoading && !stateProgress;
    public PanelMissionDetails? MissionDetails => m_MissionDetails;

    /// <summary>The first adventure page object name: two-digit index then "_AdventureObject".</summary>
    public static string AdventureObjectName(int index) => index.ToString("00", CultureInfo.InvariantCulture) + "_AdventureObject";

    static UIManager? UI => UIManager.Instance;
    static StoryModeProgressionData? Story => GameManager.ProgressionData?.StoryModeData;
    /// <summary>
    /// With no progression data loaded a lesson counts as done, so the places that wait for a
    /// lesson are open rather than locked.
    /// </summary>
    static bool TutorialDone(eTutorial step) => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(step) ?? true;

    // ---- lifecycle ----

    protected override void InitializePanel()
    {
        // Must come before BuildAdventures, which copies this panel's X to the adventure title;
        // shifted later, the title would stay under the notch.
        if (UIManager.HasNotch && panelFactionControlInfo is not null) panelFactionControlInfo.Transform.LocalPosition += new Vector3(UIManager.NotchOffsetX, 0f, 0f);
        BuildAdventures();
        BuildScenarios();
        BuildStars();
        panelBlocker?.SetActive(false);
        panelBase?.SetActive(false);
        panelAdventure?.SetActive(false);
        if (panelScenarios is not null)
        {
            panelScenarios.SetActive(false);
            // Parked 1024 units below its place, so the first change to SCENARIO has a way to
            // slide it up to zero.
            panelScenarios.Transform.LocalPosition = new Vector3(0f, -1024f, 0f);
        }
        // These events are static and outlive the screen. Each subscription made here needs its
        // counterpart in DestroyPanel, or a destroyed screen would go on receiving calls and be
        // kept in memory.
        OnSelectDifficultyEvent += OnSelectDifficulty;
        OnSelectAdventureEvent += OnSelectAdventure;
        OnSelectMissionEvent += OnSelectMission;
        OnSelectLeagueEvent += OnSelectEvent;
        OnSelectScenarioEvent += OnSelectScenario;
        OnToggleStarChestEvent += OnToggleStarChest;
        PanelMenuTerritoryKeyChest.OnShownChangedEvent += ShowOwnStarChest;
        MenuScreenBack.OnStoryBackEvent += OnStoryBack;
        OnStoryProgressEvent += OnStoryProgress;
        // Both war events run the same handler, so an attack still in progress updates the node
        // and the territory panel just as a finished one does.
        WarAI.AttackSuccessfulEvent += AttackSuccessful;
        WarAI.AttackInProgressEvent += AttackSuccessful;
        PanelMenuSquad.OnSquadUpgrade += OnSquadUpgrade;
        World.Territory.OnBlockersReleased += OnMapBlockersReleased;
        UIManager.ProgressScreens[UIManager.MenuState.STORY] = RaiseStoryProgress;
        // The squad screen calls these when it needs the values, so it gets the selection of that
        // moment. Being static lambdas, they hold no reference to this screen.
        PanelMenuSquad.StoryMission = static () => missionSelected;
        PanelMenuSquad.StoryDifficulty = static () => _difficulty;
        PanelMenuSquad.StoryIndices = static () => (_adventureIndex, _missionIndex, _scenarioIndex);
        // The position is taken once, here, and GetStarChestPosition keeps giving it after the bar
        // moves or is hidden; without a bar it stays at its default of zero.
        if (starChestBar is not null) _posStarChest = starChestBar.Transform.Position;
        m_MissionDetails = UI?[UIPanelId.MenuMissionDetails] as PanelMissionDetails;
        // The UI camera outlives the scenes: the key works in the fight too.
        DeveloperKeys.Install<StoryDeveloperKeys>(Transform);
    }

    protected override void DestroyPanel()
    {
        OnSelectDifficultyEvent -= OnSelectDifficulty;
        OnSelectAdventureEvent -= OnSelectAdventure;
        OnSelectMissionEvent -= OnSelectMission;
        OnSelectLeagueEvent -= OnSelectEvent;
        OnSelectScenarioEvent -= OnSelectScenario;
        OnToggleStarChestEvent -= OnToggleStarChest;
        PanelMenuTerritoryKeyChest.OnShownChangedEvent -= ShowOwnStarChest;
        MenuScreenBack.OnStoryBackEvent -= OnStoryBack;
        OnStoryProgressEvent -= OnStoryProgress;
        WarAI.AttackSuccessfulEvent -= AttackSuccessful;
        WarAI.AttackInProgressEvent -= AttackSuccessful;
        PanelMenuSquad.OnSquadUpgrade -= OnSquadUpgrade;
        World.Territory.OnBlockersReleased -= OnMapBlockersReleased;
        // Removes the entry only while it is still this screen's. Delegates compare by method and
        // target, so the newly made one equals the one stored in InitializePanel, and an entry set
        // by somebody else stays.
        if (UIManager.ProgressScreens.TryGetValue(UIManager.MenuState.STORY, out var p) && p == (Action)RaiseStoryProgress)
            UIManager.ProgressScreens.Remove(UIManager.MenuState.STORY);
    }

    void BuildAdventures()
    {
        if (labelAdventureTitle is not null && panelFactionControlInfo is not null)
        {
            var lp = labelAdventureTitle.Transform.LocalPosition;
            labelAdventureTitle.Transform.LocalPosition = new Vector3(panelFactionControlInfo.Transform.LocalPosition.X, lp.Y, lp.Z);
        }
        var template = Resources.Load<GameObject>(TemplateAdventure);
        // Without the template or its parent the list stays empty; the later lookups check the
        // range, so the screen opens without pages instead of throwing.
        if (template is null || panelAdventure is null) { EngineLog.Error("No PanelMenuStoryAdventureObject!"); return; }
        int count = BalanceData.Adventures?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template, panelAdventure.Transform);
            go.Name = AdventureObjectName(i);
            if (go.GetComponent<PanelMenuStoryAdventureObject>() is not { } page) continue;
            page.InitializeAdventure(i);
            page.DisableAdventure(0);
            adventureObjects.Add(page);
        }
    }

    void BuildScenarios()
    {
        var template = Resources.Load<GameObject>(TemplateScenario);
        if (template is null || gridScenarios is null) { EngineLog.Error("No PanelMenuStoryScenarioObject!"); return; }
        for (int i = 0; i < INIT_SCENARIOS; i++)
        {
            var go = Instantiate(template, gridScenarios.Transform);
            go.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_ScenarioObject";
            if (go.GetComponent<PanelMenuStoryScenarioObject>() is not { } tile) continue;
            tile.DisableScenario();
            scenarioObjects.Add(tile);
        }
    }

    void BuildStars()
    {
        var template = Resources.Load<GameObject>(TemplateStar);
        if (template is null || panelScenarios is null) { EngineLog.Error("No PanelMenuStoryStarObject!"); return; }
        for (int i = 0; i < STARS; i++)
        {
            var go = Instantiate(template, panelScenarios.Transform);
            go.Name = i.ToString(CultureInfo.InvariantCulture) + "_StarObject";
            if (go.GetComponent<PanelMenuStoryStarObject>() is not { } star) continue;
            star.InitializeStar();
            starObjects.Add(star);
        }
    }

    /// <summary>
    /// There are three ways in. ContinueProgress opens the page and resumes the progress sequence;
    /// a menu state other than NULL opens from the map or the stored choice; NULL takes the
    /// selection from the persistent data and may go straight back into its mission. The first way,
    /// and the third when it returns to a mission, leave early, so each restarts the territory
    /// refresh itself.
    /// </summary>
    protected override void PrepareEnablePanel(bool instant)
    {
        // Filled anew at each opening, so that no camera from an earlier one is left in the list.
        cameras.Clear();
        foreach (var c in EngineObject.FindAll<CameraCinematicMenu>(true))
            if (c.GameObject.Tag == MainCameraTag) cameras.Add(c);
        panelBase?.SetActive(true);

        var picked = PanelMenuNavigation.m_SelectedTerritory;
        // A pick on the map replaces the screen's own adventure, except under the squad screen,
        // where the selection must stay as it is. Setting the state to NONE matters:
        // ChangeState(ADVENTURE) would otherwise do nothing when the page was the last state.
        if (picked >= eTerritories.Territory_1 && picked < eTerritories.Max && _state != eStoryState.SQUAD)
        {
            _adventureIndex = BalanceData.Adventures?.GetTerritoryIndex(picked) ?? (int)picked;
            _state = eStoryState.NONE;
            foreach (var page in adventureObjects) page.DisableAdventure(0);
        }
        if (ContinueProgress)
        {
            // Cleared before anything else, so the opening after this one goes the usual way.
            ContinueProgress = false;
            ChangeState(eStoryState.ADVENTURE);
            StartRoutine(nameof(DelayedContinueProgress));
            RestartTerritoryRefresh();
            return;
        }
        // Skipped at the first opening: DelayedChangeState makes the first refresh itself, at the
        // end of its transition.
        if (starChestInit) RefreshStarChest();
        if (!PanelMenuTerritoryKeyChest.bIsActive && PanelMenuTerritoryKeyChest.HasShowListeners) PanelMenuTerritoryKeyChest.RaiseShowKeyChest(true, 0f);

        if (UIManager.StateMenu != UIManager.MenuState.NULL)
        {
            eDifficulty difficulty;
            // No adventure chosen yet in this run, so the stored one is read. Later openings keep
            // the index and begin at EASY.
            if (_adventureIndex == -1)
            {
                int stored = KXPlayerPref.GetInt(GameManager.StoryAdventureKey, 0);
                difficulty = (eDifficulty)KXPlayerPref.GetInt(GameManager.StoryDifficultyKey, 0);
                // A stored adventure outside the list would leave no adventure selected and the page lookups at -1.
                if (!SelectAdventure(stored)) SelectAdventure(0);
            }
            else
            {
                // Selecting the same index again makes the previous index equal to it, so
                // LoadAdventure finds no old page to switch off; the progression record is told
                // the adventure as well.
                SelectAdventure(_adventureIndex);
                difficulty = eDifficulty.EASY;
            }
            // The stored number may lie outside the enum, since a cast from int is not checked;
            // such a value becomes EASY.
            if (difficulty is < eDifficulty.EASY or >= eDifficulty.MAX) difficulty = eDifficulty.EASY;
            SelectDifficulty(difficulty);
            // Opened by the start-up's story lesson, no territory was picked on the map.
            PickShownTerritory();
            if (_state == eStoryState.NONE) ChangeState(eStoryState.ADVENTURE);
            else if (_state == eStoryState.SQUAD)
            {
                // ChangeState returns early for the state already held, so the squad screen that
                // PrepareDisablePanel hid has to be opened again by hand.
                OpenSquadSelect();
                OnStateChange(_state);
            }
            else
            {
                // The page or the scenario grid is still the current state, so no transition runs;
                // background and camera are put back here instead.
                UI?.ToggleBackground(true, true);
                TerritoryCameraTransition();
                OnStateChange(_state);
            }
        }
        else
        {
            var p = GameManager.PersistentData;
            _adventureIndex = p.CurrentAdventure;
            _missionIndex = p.CurrentMission;
            _difficulty = p.CurrentDifficulty;
            // Brings the index into the list: with 7 adventures, 9 becomes 6 and -1 becomes 0. An
            // empty list gives 0 too, which the page lookups then reject by their range check. The
            // tests around it use the unclamped CurrentAdventure, as -1 there means that there was
            // no story fight.
            if (_adventureIndex < 0 || _adventureIndex >= (BalanceData.Adventures?.Count ?? 0)) _adventureIndex = Math.Max(0, Math.Min(_adventureIndex, (BalanceData.Adventures?.Count ?? 1) - 1));
            // A fight entered without a pick on the map (the first tutorial fight) leaves no territory picked.
            if (p.CurrentAdventure >= 0) PickShownTerritory();
            LoadAdventure();
            if (p.CurrentAdventure != -1 && _missionIndex != -1 && ForceState != eStoryState.ADVENTURE)
            {
                // Adventure 0, mission 0, scenario 0, the very first fight, goes back without the
                // progress mode.
                if (!(p.CurrentAdventure == 0 && _missionIndex == 0 && p.CurrentScenario == 0)) OnStoryProgressBegin();
                StartRoutine(nameof(DelayedSelectMission), (_missionIndex, false));
                RestartTerritoryRefresh();
                return;
            }
            // Used up here, so it does not decide a later opening as well.
            ForceState = eStoryState.NONE;
            ChangeState(eStoryState.ADVENTURE);
        }

        // Under the squad screen the page's panels stay as they are; the rest is for the page and
        // the scenario grid.
        if (_state == eStoryState.SQUAD) return;
        if (panelFactionControlInfo is not null) panelFactionControlInfo.Alpha = 1f;
        m_MissionDetails?.Clear();
        RestartTerritoryRefresh();
        storyModeFadeOverlayObj?.SetActive(true);
        if (_state == eStoryState.ADVENTURE) MenuTerritories?.Parent?.SetActive(false);
    }

    /// <summary>
    /// With no territory picked on the map the page's territory counts as picked: else the camera would stay in the
    /// hall, every mission node piled on one point, and no node would show as in progress.
    /// </summary>
    void PickShownTerritory()
    {
        // The "or" belongs to the pattern, so this reads as (territory out of range) && (index
        // valid). A pick already made on the map is kept, and without an adventure nothing is
        // written.
        if (PanelMenuNavigation.m_SelectedTerritory is < eTerritories.Territory_1 or >= eTerritories.Max && _adventureIndex >= 0)
            PanelMenuNavigation.m_SelectedTerritory = (eTerritories)_adventureIndex;
    }

    protected override void CompleteEnablePanel()
    {
        KXA.gameMode = eGameMode.STORY;
        RunOwedLessonCheck();
    }

    // The object goes off next, and with it every routine of the screen.
    protected override void CompleteDisablePanel() => ReleaseProgress();

    protected override void PrepareDisablePanel(bool instant)
    {
        if (_state == eStoryState.SQUAD) UI?.HideSquad();
        // The routine that would reset this flag ends with the disabled object. Left at true, it
        // would keep Idle false at the next opening and block all input.
        stateTransition = false;
        m_MissionDetails?.Disable(true);
        MissionNodeManager.Instance?.HideAll();
        panelBase?.SetActive(false);
    }

    static TerritoriesController? MenuTerritories => MenuManager.Instance?.territories;

    // ---- states ----

    static void OnStateChange(eStoryState state) => UIManager.RaiseMenuSubstateChange((int)state, 2);

    /// <summary>
    /// Writes the state alone: no listener is told, no view is loaded and no routine stopped. The
    /// caller must have the matching view on screen.
    /// </summary>
    public void SetState(eStoryState newState) => _state = newState;

    public void ChangeState(eStoryState newState)
    {
        if (newState == eStoryState.NONE) return;
        // Raised before the comparison, so listeners hear of a request for the current state too,
        // though no transition follows.
        OnStateChange(newState);
        if (newState == _state) return;
        // The progress sequence outlives state changes; every other pending wait belongs to the state being left.
        if (!stateProgress) StopAllRoutines();
        StartRoutine(DelayedChangeState(newState));
    }

    /// <summary>
    /// Sends the old view away, loads the new one, writes the state and then waits out the tween.
    /// During that wait State already gives the new value while Idle is still false, so code that
    /// needs the view at rest must ask Idle.
    /// </summary>
    IEnumerator DelayedChangeState(eStoryState newState)
    {
        stateTransition = true;
        var old = _state;
        // From NONE there is no old view to move, so the change takes no time and the wait below
        // is skipped.
        float duration = old == eStoryState.NONE ? 0f : TIME_TRANSITION;
        switch (old)
        {
            case eStoryState.SCENARIO:
                if (panelScenarios is not null)
                {
                    // The grid leaves upwards (1500) for the squad screen and downwards (-1500)
                    // when going back to the page.
                    TweenPosition.Begin(panelScenarios, duration, new Vector3(0f, newState == eStoryState.SQUAD ? 1500f : -1500f, 0f)).Ease = Ease.EaseInOut;
                    panelScenarios.SetActive(false);
                }
                break;
            case eStoryState.SQUAD:
                if (newState is eStoryState.ADVENTURE or eStoryState.SCENARIO)
                {
                    UI?.HideSquad();
                    UI?.ToggleBackground(true, true);
                    TerritoryCameraTransition();
                }
                break;
            // Covers ADVENTURE and also NONE, where the page fades over zero seconds before the
            // new view is loaded.
            default:
                if (panelAdventure is not null) TweenAlpha.Begin(panelAdventure, duration, 0f);
                break;
        }
        switch (newState)
        {
            case eStoryState.SQUAD:
                KXA.OnScreen(KXA.eScreenNames.Squad_Story);
                OpenSquadSelect();
                PanelMenuTerritoryKeyChest.RaiseTweenAlpha(false);
                break;
            case eStoryState.SCENARIO:
                LoadScenarios();
                if (panelScenarios is not null)
                {
                    if (!panelScenarios.ActiveSelf) panelScenarios.SetActive(true);
                    TweenPosition.Begin(panelScenarios, duration, Vector3.Zero).Ease = Ease.EaseInOut;
                }
                hireCogButton?.SetActive(false);
                hireProtectionButton?.SetActive(false);
                HideAdventure();
                break;
            case eStoryState.ADVENTURE:
                KXA.OnScreen(KXA.eScreenNames.Campaign_Node_Select);
                LoadAdventure();
                if (panelAdventure is not null)
                {
                    if (!panelAdventure.ActiveSelf) panelAdventure.SetActive(true);
                    TweenAlpha.Begin(panelAdventure, duration, 1f);
                }
                if (PanelMenuNavigation.HasShowLegendListeners) PanelMenuNavigation.RaiseAttemptShowLegend(false);
                UI?.ToggleBackground(true, !stateProgress);
                break;
        }
        // "old is SQUAD or NONE" is one pattern, joined to the first test by &&. In these two
        // cases the camera may stand elsewhere and the key chest be faded out; between page and
        // scenario grid both are already right.
        if (newState != eStoryState.SQUAD && old is eStoryState.SQUAD or eStoryState.NONE)
        {
            UI?.ToggleBackground(true, !stateProgress);
            TerritoryCameraTransition();
            PanelMenuTerritoryKeyChest.RaiseTweenAlpha(true);
        }
        // Written before the wait, so a request for this same state during the tween does not
        // start a second transition.
        _state = newState;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "LootRelease", false);
        if (duration > 0f) yield return WaitRealSeconds.For(duration);
        stateTransition = false;
        if (!starChestInit) RefreshStarChest();
        // ChangeState may have stopped a refresh that was still waiting, so a new one starts here,
        // now that the view is in place.
        RestartTerritoryRefresh();
    }

    void OpenSquadSelect()
    {
        // Without balance data a team of 3 is assumed. The player's choice comes back through
        // OnSquadSelect.
        int teamSize = BalanceData.GameVariables?.maxTeamSize ?? 3;
        UI?.ShowSquadSelect(eGameMode.STORY, missionSelected?.GetScenario(_scenarioIndex), _difficulty, teamSize, null, OnSquadSelect);
    }

    /// <summary>Moves the menu camera to the territory picked on the map.</summary>
    public static void TerritoryCameraTransition()
    {
        int t = (int)PanelMenuNavigation.m_SelectedTerritory;
        // The territory's number is added to TERRITORY_1, so 2 gives the camera state two after
        // it. Outside 0 to 7 the camera stays where it is.
        if (t is >= 0 and <= 7) UIManager.ToggleCamera((int)MenuManager.CameraState.TERRITORY_1 + t);
    }

    // ---- selection ----

    public bool SelectAdventure(int index)
    {
        // An index outside the list changes nothing and gives false, which lets PrepareEnablePanel
        // fall back to adventure 0.
        if (index < 0 || index >= (BalanceData.Adventures?.Count ?? 0)) return false;
        // Must be read before the new index is written: LoadAdventure uses it to find the page to
        // switch off.
        _adventureIndexPrev = _adventureIndex;
        _adventureIndex = index;
        Story?.SelectAdventure(index, _difficulty);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        return true;
    }

    public void SelectDifficulty(eDifficulty difficulty)
    {
        _difficulty = difficulty;
        // Hands on the current adventure index, so the adventure has to be selected before the
        // difficulty.
        Story?.SelectAdventure(_adventureIndex, difficulty);
    }

    void OnSelectDifficulty()
    {
        if (!Idle || _state != eStoryState.ADVENTURE) return;
        var next = _difficulty + 1;
        // Steps round in a circle: the value just below MAX is followed by EASY. The page is
        // loaded again because its nodes are shown per difficulty.
        if (next >= eDifficulty.MAX) next = eDifficulty.EASY;
        SelectDifficulty(next);
        LoadAdventure();
    }

    void OnSelectAdventure(int direction, bool mission) { }

    void OnSelectEvent(int node, Events.EventData? data)
    {
        if (Idle) selectedEvent = data;
    }

    void OnSelectScenario(int index)
    {
        if (Idle) SelectScenario(index);
    }

    public void OnButton_AdvPrev() => AdvButton();
    public void OnButton_AdvNext() => AdvButton();

    void AdvButton()
    {
        if (Idle && _state == eStoryState.ADVENTURE) AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
    }

    public void LoadAdventure(bool instant = false, string? tag = null)
    {
        var adventures = BalanceData.Adventures;
        // The title counts from 1: index 0 reads "1: " and the localised name.
        if (labelAdventureTitle is not null)
            labelAdventureTitle.Text = (_adventureIndex + 1).ToString(CultureInfo.InvariantCulture) + ": " + LocalizedText.Get(adventures?.GetAdventureName(_adventureIndex) ?? "");
        // The clamp turns the distance into a direction: leaving page 1 for 3 gives -1, leaving 3
        // for 1 gives 1. With no previous page, or the same one, nothing is switched off.
        if (_adventureIndexPrev != -1 && _adventureIndexPrev != _adventureIndex && _adventureIndexPrev < adventureObjects.Count)
            adventureObjects[_adventureIndexPrev].DisableAdventure(Math.Clamp(_adventureIndexPrev - _adventureIndex, -1, 1));
        // Null when no camera has this territory's state; the page is then enabled without a pose.
        var pose = cameras.Find(c => c.state == MenuManager.CameraState.TERRITORY_1 + _adventureIndex);
        if (_adventureIndex >= 0 && _adventureIndex < adventureObjects.Count) adventureObjects[_adventureIndex].EnableAdventure(pose, _difficulty, stateProgress);
        LoadFactionInfo();
    }

    public void LoadScenarios()
    {
        var adventures = BalanceData.Adventures;
        string number = (_missionIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (labelScenarioTitle is not null) labelScenarioTitle.Text = number + " - " + LocalizedText.Get(adventures?.GetMissionName(_adventureIndex, _missionIndex) ?? "");
        starAdd = 0;
        var mission = Story?.GetAdventureProgressData(_adventureIndex)?.GetDifficultyProgressionData((int)_difficulty)?.GetMissionProgressionData(_missionIndex);
        // Without a progress record the method leaves before it touches the tiles, which keep what
        // they showed last.
        if (mission is null) { EngineLog.Error("Invalid Mission!"); return; }
        CreditFightStars();
        int fought = GameManager.PersistentData.CurrentScenario;
        int count = missionSelected?.GetScenarioCount() ?? 0;
        int i = 0;
        for (; i < count && i < scenarioObjects.Count; i++)
        {
            var tile = scenarioObjects[i];
            if (mission.GetScenarioProgressionData(i) is { } rec)
            {
                // While the progress sequence runs, the tiles start from how things stood before
                // the fight. With 3 stars on record and fightStarsShown at 2, the fought tile
                // shows 1 star and its earlier status; the scenario after it keeps its earlier
                // status too if the fight changed it. Other tiles show their record.
                if (stateProgress && i == fought && fightStarsShown > 0) tile.UpdateScenario(rec.PrevStatus, rec.Stars - fightStarsShown, false);
                else if (stateProgress && i == fought + 1 && rec.ChangedStatus) tile.UpdateScenario(rec.PrevStatus, rec.Stars, false);
                else tile.UpdateScenario(rec.Status, rec.Stars, false);
            }
            // The "!" holds because count is 0 without a selected mission, so the loop body is not
            // reached then.
            var scenario = missionSelected!.GetScenario(i);
            string texture = BalanceData.Environments?.GetEnvironmentTexture(scenario?.Scene) ?? "";
            // Mission index 2 and scenario index 1 are labelled "3 - 2".
            tile.EnableScenario(i, number + " - " + (i + 1).ToString(CultureInfo.InvariantCulture), texture, scenario?.GetBoss() ?? Rules.Characters.ePlayerCharacter.None);
        }
        // Goes on from where the first loop stopped, so tiles left over from a mission with more
        // scenarios are switched off.
        for (; i < scenarioObjects.Count; i++) scenarioObjects[i].DisableScenario();
        if (gridScenarios is not null)
        {
            gridScenarios.GameObject.SetActive(true);
            // Comes after the tiles are filled or disabled, so the layout is worked out from their
            // final state.
            gridScenarios.Reposition();
        }
    }

    public void HideAdventure()
    {
        // Only the alpha goes to zero and the objects stay active, which is why FadeInAdventure
        // can bring them back with a tween alone.
        foreach (var go in new[] { panelAdventure, m_MissionDetails?.GameObject, panelFacetInfo?.GameObject, panelFactionControlInfo?.GameObject, panelPlayerInfo?.GameObject })
            if (go is not null) TweenAlpha.Begin(go, TIME_FADE, 0f);
        MissionNodeManager.Instance?.HideAll();
    }

    /// <summary>
    /// The change to ADVENTURE fades in the page but not the panels that HideAdventure faded, so
    /// OnStoryBack calls this as well.
    /// </summary>
    void FadeInAdventure()
    {
        foreach (var go in new[] { panelAdventure, widgetMissionInfo?.GameObject, m_MissionDetails?.GameObject, panelFacetInfo?.GameObject, panelFactionControlInfo?.GameObject, panelPlayerInfo?.GameObject })
            if (go is not null) TweenAlpha.Begin(go, TIME_FADE, 1f);
    }

    public void UpdateMissionStatus(int adventureIndex, int missionIndex, eStatus status) => MissionObject(adventureIndex, missionIndex)?.ToggleStatus(status);

    /// <summary>
    /// Gives null for an index out of range, including the -1 of an empty selection, so callers can
    /// go on with "?." and need no check of their own.
    /// </summary>
    PanelMenuStoryMissionObject? MissionObject(int a, int m) =>
        a >= 0 && a < adventureObjects.Count && m >= 0 && m < adventureObjects[a].Missions.Count ? adventureObjects[a].Missions[m] : null;

    public GameObject? GetMissionObject(int aIndex, int mIndex) => aIndex >= 0 && aIndex < adventureObjects.Count ? adventureObjects[aIndex].GetMissionObject(mIndex) : null;
    public GameObject? GetScenarioObject(int sIndex) => sIndex >= 0 && sIndex < scenarioObjects.Count ? scenarioObjects[sIndex].GameObject : null;

    void OnSelectMission(int index)
    {
        // Only the page takes node selections: a default-node selection still pending when a fast player has
        // already entered the mission must not switch the mission under the squad pick.
        if (!Idle || _state != eStoryState.ADVENTURE) return;
        // A deselection still waiting for the end of its frame would otherwise clear the node
        // picked now.
        StopRoutine(nameof(DelayedDeselectNode));
        var story = Story;
        if (story is not null && story.IsMissionPlayable(_adventureIndex, _difficulty, index))
        {
            var rec = story.GetAdventureProgressData(_adventureIndex)?.GetDifficultyProgressionData((int)_difficulty)?.GetMissionProgressionData(index);
            // A node without stars to earn, or one the player has captured, cannot be picked; a
            // missing record counts as 0 stars. The earlier selection stays untouched.
            if ((rec?.StarMax ?? 0) < 1 || GameManager.PlayerData?.IsNodeCaptured((eTerritories)_adventureIndex, (eNodes)index) == true) return;
            // The old node is unmarked while _missionIndex still points to it.
            if (_missionIndex != -1) MissionObject(_adventureIndex, _missionIndex)?.Deselect();
            _missionIndex = index;
            m_MissionDetails?.Disable(true);
            // Index 2 is the third mission. Until the loot lesson is done its details are enabled
            // but not faded in, and the node gets no mark below.
            bool lootHold = index == 2 && _adventureIndex == 0 && !TutorialDone(eTutorial.LOOT_1);
            if (m_MissionDetails is not null && !lootHold) TweenAlpha.Begin(m_MissionDetails.GameObject, TIME_FADE, 1f);
            m_MissionDetails?.Enable(_adventureIndex, _difficulty, _missionIndex, Sub.STORY_CAMPAIGN, false);
        }
        // The loot lesson holds mission 3 of the first territory. Held back until scouting was learnt as well, the
        // mark left a new player's taps changing only the text below, with no sign of the mission picked.
        if (index == 2 && _adventureIndex == 0 && !TutorialDone(eTutorial.LOOT_1)) return;
        if (_adventureIndex != -1 && _missionIndex != -1)
        {
            MissionObject(_adventureIndex, _missionIndex)?.Select();
            MissionNodeManager.Instance?.SelectNode(index);
        }
    }

    public void OnButtonSkip()
    {
        StopRoutine(nameof(DelayedDeselectNode));
        // Stopped and started again, so repeated taps leave one pending deselection and not
        // several.
        StartRoutine(nameof(DelayedDeselectNode));
    }

    IEnumerator DelayedDeselectNode()
    {
        if (_missionIndex != -1) MissionObject(_adventureIndex, _missionIndex)?.Deselect();
        // The wait gives a node selection in the same frame the chance to stop this routine, so
        // that a tap on another node does not close the details it has just opened.
        yield return WaitEndOfFrame.Instance;
        MissionNodeManager.Instance?.DeselectNode();
        m_MissionDetails?.Disable(true);
    }

    public void OnStoryBack()
    {
        // A back press is dropped silently during a transition or a load, which end by themselves;
        // the progress and energy cases below answer with a toast.
        if (stateTransition || stateLoading) return;
        if (stateProgress || stateEnergy)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        switch (_state)
        {
            case eStoryState.ADVENTURE:
                PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_CAMPAIGN);
                break;
            case eStoryState.SQUAD:
                // While the squad screen has a step of its own to go back, the press is passed to
                // it and the story state stays.
                if (UI?[UIPanelId.MenuSquad] is PanelMenuSquad { BackValid: true })
                {
                    MenuScreenBack.RaiseSquadBack((int)PanelMenuSquad.SquadState.STORY);
                    return;
                }
                // From the squad pick a captured node goes back to its scenario grid, any other
                // straight to the page. The early return leaves out the page's fade-in and the
                // overlay.
                if (GameManager.PlayerData?.IsNodeCaptured((eTerritories)_adventureIndex, (eNodes)_missionIndex) == true)
                {
                    ChangeState(eStoryState.SCENARIO);
                    return;
                }
                ChangeState(eStoryState.ADVENTURE);
                FadeInAdventure();
                break;
            case eStoryState.SCENARIO:
                ChangeState(eStoryState.ADVENTURE);
                FadeInAdventure();
                break;
        }
        storyModeFadeOverlayObj?.SetActive(true);
    }

    /// <summary>
    /// The overlay goes off for the upgrade and comes back when OnStoryBack returns to the page or
    /// the panel is enabled outside the squad state.
    /// </summary>
    void OnSquadUpgrade(Rules.Characters.ePlayerCharacter character) => storyModeFadeOverlayObj?.SetActive(false);

    // ---- the tutorials' view ----

    public bool IsIdle => Idle;
    public int MissionIndex => _missionIndex;
    public int ScenarioIndex => _scenarioIndex;
    public PanelMenuStoryAdventureObject? GetAdventureObject(int index) => index >= 0 && index < adventureObjects.Count ? adventureObjects[index] : null;

    int ITutorialStoryScreen.Difficulty => (int)_difficulty;
    /// <summary>
    /// The setter writes the index alone: the previous index, the progression record and the page
    /// on screen stay as they were, unlike with SelectAdventure.
    /// </summary>
    int ITutorialStoryScreen.AdventureIndex { get => _adventureIndex; set => _adventureIndex = value; }

    /// <summary>
    /// Changes the node's mark and not the selected mission index, so Mission may name another node
    /// afterwards.
    /// </summary>
    public void SetMissionSelected(int adventure, int mission, bool on)
    {
        if (MissionObject(adventure, mission) is not { } node) return;
        if (on) node.Select();
        else node.Deselect();
    }

    /// <summary>
    /// Static fields live as long as the process, so one test's selection would leak into the next.
    /// Setting the events to null also drops the handlers of a screen still alive, which hears
    /// nothing more until it is initialised again.
    /// </summary>
    internal static void ResetForTests()
    {
        _adventureIndex = _adventureIndexPrev = _missionIndex = -1;
        _scenarioIndex = 0;
        _difficulty = eDifficulty.EASY;
        ContinueProgress = false;
        ForceState = eStoryState.NONE;
        loadedTerritoryData = null;
        missionSelected = null;
        _posStarChest = Vector3.Zero;
        StarKeysCredited = 0;
        MovingToActiveTerritory = false;
        OnSelectDifficultyEvent = null;
        OnSelectAdventureEvent = null;
        OnSelectMissionEvent = null;
        OnSelectLeagueEvent = null;
        OnSelectScenarioEvent = null;
        OnToggleStarChestEvent = null;
        OnStoryProgressEvent = null;
    }
}
