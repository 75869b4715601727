using System.Collections;
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>Scene changes and the four scene UI loaders (intro, initialisation, menu, fight), chosen by build index.</summary>
public partial class UIManager
{
    public const string MenuMusicGroup = "Audio_Music_Menu";

    /// <summary>Whether the fight level has reached its GAME state; the fight's level manager answers once it exists.</summary>
    public static Func<bool> FightLevelRunning { get; set; } = static () => true;

    /// <summary>Whether the 3D menu scene's manager reports initialised; the menu world answers once it exists.</summary>
    public static Func<bool> MenuSceneReady { get; set; } = static () => true;

    /// <summary>The menu scene's camera change (camera state values of the menu world).</summary>
    public static event Action<int>? OnCameraTransitionRequest;
    public static event Action<bool>? OnCameraBlurRequest;

    public const int CameraIntro = 1, CameraMain = 2, CameraScouting = 9, CameraStory = 10, CameraDefault = 19;

    /// <summary>The id of the launcher shortcut that started the app, or empty (the platform's answer by default).</summary>
    public static Func<string> ShortcutPressed { get; set; } = KXShortcutManager.GetShotcutPressed;

    static bool ShortcutPresent => ShortcutPressed().Length > 0;

    public static void ToggleCamera(int state) => OnCameraTransitionRequest?.Invoke(state);
    public static void ToggleBlur(bool on) => OnCameraBlurRequest?.Invoke(on);

    /// <summary>Changes to the named scene; without a manager (tests of the boot alone) the scene loads directly.</summary>
    public static void LoadLevel(string scene)
    {
        RequestedScene = scene;
        EngineLog.Info("UIManager >> LoadLevel " + scene);
        if (scene == GameScenes.Menu) StartupTiming.MarkOnce("Menu requested");
        OnLoadLevelEvent?.Invoke(scene);
        if (Instance is { } ui && ui.IsActiveAndEnabled) ui.BeginLoadLevel(scene);
        else
        {
            Scenes.Load(scene);
            if (scene == GameScenes.Menu) Scenes.Load(GameScenes.MenuBackground, LoadSceneMode.Additive);
        }
    }

    void BeginLoadLevel(string level)
    {
        _state = UIState.LOAD;
        ShowLoading();
        StopAllRoutines();
        StartRoutine(nameof(DelayedLoadLevel), level);
    }

    IEnumerator DelayedLoadLevel(string level)
    {
        yield return WaitEndOfFrame.Instance;
        yield return StartRoutine(nameof(DelayedUnloadPanels));
        yield return WaitEndOfFrame.Instance;
        tempLevelLoaded = level;
        Scenes.LoadAsync(level);
    }

    IEnumerator DelayedUnloadPanels()
    {
        if (UICamera is { } cam)
            for (int i = cam.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = cam.Transform.GetChild(i).GameObject;
                if (child.Tag != PersistentTag) DestroyNow(child);
            }
        yield return null;
        Resources.UnloadUnused();
        yield return null;
        Resources.CollectBehind();
    }

    public void ShowLoading() => this[UIPanelId.Loading]?.Enable(true);
    public void HideLoading() => this[UIPanelId.Loading]?.Disable(true);

    void OnLevelLoad(Scene scene, LoadSceneMode mode)
    {
        if (tempLevelLoaded == "TestNewGacha" || mode == LoadSceneMode.Additive || !ReferenceEquals(_instance, this) || !_firstLoad) return;
        OnLevelLoadUI(scene.BuildIndex);
    }

    IEnumerator DelayedStart()
    {
        while (GameManager.State != GameManager.GameState.LOAD) yield return null;
        OnLevelLoadUI(Scenes.Active.BuildIndex);
    }

    public void OnLevelLoadUI(int buildIndex)
    {
        _firstLoad = true;
        _loaded = false;
        StartRoutine(buildIndex switch
        {
            0 => nameof(DelayedLoadIntro),
            1 => nameof(DelayedLoadInitialization),
            2 => nameof(DelayedLoadMenu),
            _ => nameof(DelayedLoadHUD),
        });
    }

    static void SplashProgress(float p) => PanelSplash.Progress = p;

    PanelSplash? Splash => this[UIPanelId.Splash] as PanelSplash;

    /// <summary>Disables and destroys the splash, once and for good.</summary>
    void RemoveSplash()
    {
        if (this[UIPanelId.Splash] is { } s)
        {
            s.Disable(true);
            Destroy(s.GameObject);
            this[UIPanelId.Splash] = null;
        }
        IntroLoad = true;
    }

    // The intro's templates being built, or built, on a worker during the catalogue's wait; null before it starts.
    static WorkerOp<int>? introTemplates;
    static string[] introTemplatePaths = [];

    /// <summary>
    /// Starts building the intro loader's panel templates on a worker and keeps them until the loader has made its
    /// panels, so the loader's frames only copy them; false once started; not while the layouts' warm-up still
    /// reads the atlas (a build would wait for it). Built on the frame thread, the splash's template alone took
    /// 40-140 ms of a poll frame beside the warm-up's workers, for 8 ms of work. Templates are never in a scene, so
    /// nothing the frames touch changes meanwhile; a loader frame that comes first builds its own copy, as before.
    /// Without a wall clock the build runs at once, as every worker job does.
    /// </summary>
    public static bool PrebuildIntroTemplates()
    {
        if (introTemplates is not null) return false;
        if (UILayout.AtlasWarmUpRunning) return true;
        // The builds read texts: the table's first read loads it and relocalises live labels, so it happens here.
        _ = Localization.Languages;
        var paths = introTemplatePaths = [.. IntroPanels.Select(id => Templates[(int)id]).OfType<string>()];
        foreach (var path in paths) Resources.Keep(path);
        introTemplates = WorkerOp<int>.Run(() =>
        {
            foreach (var path in paths) Resources.Load<GameObject>(path);
            return paths.Length;
        });
        return false;
    }

    /// <summary>The intro's templates built ahead, once their worker is done (tests).</summary>
    internal static WorkerOp<int>? IntroTemplatesAhead => introTemplates;

    static void ReleaseIntroTemplates()
    {
        foreach (var path in introTemplatePaths) Resources.Release(path);
        introTemplatePaths = [];
        introTemplates = null;
    }

    IEnumerator DelayedLoadIntro()
    {
        yield return null;
        // A panel a frame: the three made one frame of 40-70 ms, the services' start-up often joining it.
        Create(UIPanelId.Splash, true);
        yield return null;
        Create(UIPanelId.Loading, true);
        yield return null;
        Create(UIPanelId.Blocker, true);
        ReleaseIntroTemplates();
        _state = UIState.INTRO;
        _stateMenu = MenuState.NULL;
        _stateGame = GameState.NULL;
        _loaded = true;
        yield return null;
        if (GameObject.Find("RCamera") is { } rc) Destroy(rc, 0.01f);
        GameManager.AttemptChangeState(GameManager.GameState.INITIALIZATION);
        StartRoutine(nameof(PrebuildMenuTemplates));
    }

    // How many of the menu's templates the waits of the start-up have built so far.
    static int menuTemplatesBuilt;

    /// <summary>
    /// The templates the menu's panels copy their rows, cards, tiles and pages from while they initialise, and the
    /// initialisation screen's drop-down. Built in the menu loader's frames they cost it a tenth of a second and
    /// more (the alliance screen's chat row alone up to 75 ms), so they are built ahead with the panels' own.
    /// </summary>
    public static IReadOnlyList<string> MenuPartTemplates { get; } =
    [
        "Prefabs/UI/DropDownNotification",
        "Prefabs/UI/Menu/PanelMenuHomeDailyRewardObject", "Prefabs/UI/Menu/PanelMenuSquadObject", "Prefabs/UI/Menu/PanelMenuHomeNewsObject",
        "Prefabs/UI/Menu/PanelMenuHomeScoutObject", "Prefabs/UI/Menu/PanelMenuQuestObject",
        "Prefabs/UI/Menu/SquadCard", "Prefabs/UI/Menu/PanelMenuSquadSpecialObject", "Prefabs/UI/Menu/PanelMenuSquadDefenseObject",
        "Prefabs/UI/Menu/PanelMenuTradeObject", "Prefabs/UI/Menu/PanelMenuSquadDock",
        "Prefabs/UI/Menu/PanelMenuStoryAdventureObject", "Prefabs/UI/Menu/PanelMenuStoryMissionObject", "Prefabs/UI/Menu/PanelMenuStoryScenarioObject",
        "Prefabs/UI/Menu/PanelMenuStoryStarObject",
        "Prefabs/UI/Menu/PanelMenuSubNavigationObject", "Prefabs/UI/Menu/PanelMenuSubNavOptions", "Prefabs/UI/Menu/PanelMenuLegendNavigationObject",
        "Prefabs/UI/Menu/PanelMenuAllianceMemberObject", "Prefabs/UI/Menu/PanelMenuAllianceChatObject",
        "Prefabs/UI/Menu/PanelMenuAllianceClanObject", "Prefabs/UI/Menu/PanelMenuAllianceIconObject", "Prefabs/UI/Menu/PanelMenuAllianceRequestObject",
        "Prefabs/UI/Menu/PanelMenuAllianceRivalsdd", "Prefabs/UI/Menu/PanelMenuAllianceRivalBoards", "Prefabs/UI/Menu/PanelMenuAllianceLeaderBoard",
        "Prefabs/UI/Menu/PanelMenuVersusModeObject", "Prefabs/UI/Menu/PanelMenuVersusDefenseObject", "Prefabs/UI/Menu/PanelMenuVersusRevengeObject",
        "Prefabs/UI/Menu/PanelMenuVersusEnemyObject", "Prefabs/UI/Menu/PanelMenuSearchMemberObject",
        "Prefabs/UI/Menu/PanelMenuEventsObject", "Prefabs/UI/Menu/PanelMenuEventsMilestoneObject", "Prefabs/UI/Menu/PanelMenuEventRequirementObject",
        "Prefabs/UI/Menu/PanelMenuScoutingObject", "Prefabs/UI/Menu/PanelMenuStoreChestObject", "Prefabs/UI/Menu/PanelMenuLootSelectObject",
        "Prefabs/UI/Menu/PanelMenuInventoryContainerObject", "Prefabs/UI/Menu/PanelMenuItemObject",
        "Prefabs/UI/Menu/PanelMenuLevelUpNode", "Prefabs/UI/Menu/PanelMenuLevelUpSlot", "Prefabs/UI/Menu/PanelMenuTab",
        "Prefabs/UI/Menu/PanelMenuSkipTutorialImageObject", "Prefabs/UI/Menu/PanelMenuInboxObject", "Prefabs/UI/Menu/PanelMenuInboxMessageObject",
        "Prefabs/UI/Menu/PanelMenuTerritoryInfoObject", "Prefabs/UI/Menu/PanelMenuBoroughContainerObj",
        "Prefabs/UI/Menu/PanelMenuItemSelectObject", "Prefabs/UI/Menu/PanelMenuDailyReward", "Prefabs/UI/Menu/PanelMenuDailyRewardObject",
        "Prefabs/UI/Menu/PanelMenuQuestRewardObject",
        "Prefabs/UI/Menu/PanelMenuHomeScoutingRewardObject", "Prefabs/UI/Menu/PanelMenuAllianceDefenseObject", "Prefabs/UI/Menu/PanelMenuAllianceRivalClanObject",
        "Prefabs/UI/Menu/PanelMenuAllianceRivalClanObject_Select", "Prefabs/UI/Menu/PanelMenuAllianceEnemyObject", "Prefabs/UI/Menu/PanelMenuRewardContainerObject",
        "Prefabs/UI/Menu/PanelMenuRewardObject_Events", "Prefabs/UI/Menu/PanelMenuEventsRewardObject", "Prefabs/UI/Menu/PanelMenuLeaderboardObject",
    ];

    // The panels' templates in the loader's order, then their parts'.
    static List<string> MenuAheadTemplates() => [.. MenuPanels.Select(id => Templates[(int)id]).OfType<string>(), .. MenuPartTemplates];

    /// <summary>
    /// From the intro's end until the menu is asked for (the update check's timed start, the data loaders, the login
    /// behind the initialisation screen), the menu's panel templates and their parts' are built, a few a frame where
    /// the frame has room, and kept through the scene changes until the menu loader has made its panels from them.
    /// A scene change's stop of the manager's routines ends each run; the initialisation loader starts the next.
    /// </summary>
    IEnumerator PrebuildMenuTemplates()
    {
        const double BudgetMs = 20;
        var paths = MenuAheadTemplates();
        double lastMs = 0;
        // Not in the frame of the step that starts it (the intro loader's state change, the initialisation
        // screen's panels): from the next one, on that frame's room.
        yield return null;
        while (menuTemplatesBuilt < paths.Count)
        {
            // A template built while the layouts' warm-up still runs makes the field forms it needs itself, racing
            // the warm-up (the menu's first template took 90-180 ms so).
            if (UILayout.WarmUpRunning)
            {
                yield return null;
                continue;
            }
            // The waits' frames are free: a collection due soon is taken in one of them, alone, not by the
            // allocator in a frame of builds (those frames met collections of 40-65 ms).
            if (TakeDueCollection())
            {
                yield return null;
                continue;
            }
            // Up to its own budget, and only while the frame's work so far (the services' start, answers taken,
            // other routines) leaves room for one more like the last: beside them it made frames of 100-130 ms. One
            // slow build (beside the warm-up's workers, 30-40 ms) is not the measure of the next: taken as it was,
            // it left no frame room enough and most of the templates to the menu loader's frames.
            var clock = Stopwatch.StartNew();
            double share = PrebuildShareMs();
            while (menuTemplatesBuilt < paths.Count && clock.Elapsed.TotalMilliseconds < BudgetMs && FrameClock.Fits(Math.Min(lastMs, BuildEstimateCapMs), share))
            {
                long start = Stopwatch.GetTimestamp();
                var path = paths[menuTemplatesBuilt++];
                Resources.Keep(path);
                Resources.Load<GameObject>(path);
                lastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            yield return null;
        }
    }

    // The frame thread's work a start-up frame may take before its drawing (under a software renderer up to 40 ms
    // more) for work that can wait for the next frame.
    const double FrameWorkShareMs = 45;

    // While the update check's timed start is awaited the frames are idle; after it they carry the data loaders and
    // the login, which count frames: there templates are built only within a frame's time less its drawing.
    const double LoaderFrameShareMs = 25;
    const double ReleaseEstimateMs = 15;
    const double BuildEstimateCapMs = 15;

    static double PrebuildShareMs() =>
        GameForceUpdate.instance is { } check && check && !check.GameUpdateCheckCompleted ? FrameWorkShareMs : LoaderFrameShareMs;

    // A young collection is taken ahead, in a frame kept for it, once this much was allocated since the last (the
    // allocator's own came after 17-26 MB, inside the screens' builds), in a frame whose work so far leaves room.
    const long DueCollectionBytes = 6L << 20;
    const double DueCollectionRoomMs = 20;

    static bool TakeDueCollection() => FrameClock.SpentMs <= DueCollectionRoomMs && YoungCollection.TakeIfDue(DueCollectionBytes);

    /// <summary>
    /// The parts HOME copies its rows, cards and news pages from as it first shows. The touch gate's exit unloads
    /// unused assets before HOME comes on, so they stay kept until the loader has shown its first screen; let go
    /// with the others, they were built again inside HOME's first frame.
    /// </summary>
    public static IReadOnlyList<string> HomePartTemplates { get; } =
    [
        Ui.Hub.PanelMenuHomeRewards.DailyTemplate, Ui.Hub.PanelMenuHomeRewards.CardTemplate, Ui.Hub.PanelMenuHomeNewsFeed.Template,
        Ui.Hub.PanelMenuHomeScoutWidget.Template, Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject.Template, Ui.Hub.PanelMenuHomeScoutingRewardObject.Template,
    ];

    static void ReleaseMenuTemplates(bool keepHomeParts = false)
    {
        menuTemplatesBuilt = 0;
        foreach (var path in MenuAheadTemplates())
            if (!keepHomeParts || !HomePartTemplates.Contains(path)) Resources.Release(path);
    }

    static void ReleaseHomePartTemplates()
    {
        foreach (var path in HomePartTemplates) Resources.Release(path);
    }

    IEnumerator DelayedLoadInitialization()
    {
        yield return null;
        if (UICamera is { } cam) DropDownNotification.Init(cam);
        Create(UIPanelId.Loading, true);
        Create(UIPanelId.Blocker, true);
        StateStore = eStoreState.NONE;
        _state = UIState.INITIALIZATION;
        _stateMenu = MenuState.NULL;
        _stateGame = GameState.NULL;
        _loaded = true;
        if (!IntroComplete) StartRoutine(nameof(PrebuildMenuTemplates));
        while (!InitializationComplete) yield return null;
        SplashProgress(0.2f);
        if (Splash is { } splash) StartRoutine(splash.ShowSplat1());
        CheckGoogleCMP();
    }

    public static void CheckGoogleCMP()
    {
        var settings = new GoogleConsentParams(LiveOpsStartup.PLAYER_AGE, LiveOpsStartup.MINIMUM_AGE_FOR_CONSENT, false, null, DebugGeography.EEA);
        KXGoogleMobileAds.Instance.AskConsentForIronsource(settings, accepted =>
        {
            Debug.Log("CheckGoogleCMP >> isAccepted =" + (accepted ? "True" : "False"));
            if (accepted) KXIronSourceManager.SetConsent(true);
            KXAdMediationManager.Initialize(LiveOpsStartup.PLAYER_AGE);
            GameManager.AttemptChangeState(GameManager.GameState.MENU);
        });
    }

    static readonly UIPanelId[] MenuFirst = [UIPanelId.MenuIntro, UIPanelId.MenuBackground, UIPanelId.MenuQuests, UIPanelId.MenuPlayer, UIPanelId.MenuNavigation, UIPanelId.MenuHome];
    // The squad, story, alliance, versus, events and store screens can each build for a large part of a tenth of a
    // second at their first frame's end, so each heavy screen is a group of its own, cut where the order allows
    // (the three online screens together once made a quarter-second frame); frames with room take several.
    static readonly UIPanelId[] MenuSecond = [UIPanelId.MenuSquad, UIPanelId.MenuTrade, UIPanelId.MenuMissionDetails];
    static readonly UIPanelId[] MenuSecondStory = [UIPanelId.MenuStory];
    static readonly UIPanelId[] MenuSecondAlliance = [UIPanelId.MenuAlliance];
    static readonly UIPanelId[] MenuSecondVersus = [UIPanelId.MenuVersus];
    static readonly UIPanelId[] MenuSecondEvents = [UIPanelId.MenuEvents];
    static readonly UIPanelId[] MenuThird = [UIPanelId.MenuScout, UIPanelId.MenuLoot, UIPanelId.MenuInventory, UIPanelId.MenuReward];
    static readonly UIPanelId[] MenuFourth = [UIPanelId.MenuLevelUp, UIPanelId.MenuStore];
    static readonly UIPanelId[] MenuFourthRest = [UIPanelId.MenuSettings, UIPanelId.MenuInbox, UIPanelId.MenuEula, UIPanelId.MenuSkipFtue,
        UIPanelId.MenuTerritoryInfo, UIPanelId.MenuTerritoryUnlocked, UIPanelId.MenuTerritoryCapture, UIPanelId.MenuTerritoryKeyChest];
    static readonly UIPanelId[] MenuSystem = [UIPanelId.Loading, UIPanelId.Blocker, UIPanelId.Locked, UIPanelId.Tutorial, UIPanelId.Tooltip, UIPanelId.MissionInfo,
        UIPanelId.HealRevives, UIPanelId.Energy];
    static readonly UIPanelId[] FightPanels = [UIPanelId.GameInfo, UIPanelId.GameStory, UIPanelId.GameIntro, UIPanelId.GameBoss, UIPanelId.GameSpecial, UIPanelId.GamePlayer,
        UIPanelId.GameHealth, UIPanelId.GameInput, UIPanelId.GamePause, UIPanelId.GameResults, UIPanelId.GameDeath, UIPanelId.GameVignette, UIPanelId.GameLevel];
    static readonly UIPanelId[] FightSystem = [UIPanelId.Loading, UIPanelId.Blocker, UIPanelId.Tutorial, UIPanelId.HealRevives, UIPanelId.Energy, UIPanelId.Tooltip];

    /// <summary>The panels each loader creates, in order (the intro's, the menu's and the fight's).</summary>
    public static IReadOnlyList<UIPanelId> IntroPanels { get; } = [UIPanelId.Splash, UIPanelId.Loading, UIPanelId.Blocker];
    public static IReadOnlyList<UIPanelId> MenuPanels { get; } = [.. MenuFirst, .. MenuSecond, .. MenuSecondStory, .. MenuSecondAlliance, .. MenuSecondVersus, .. MenuSecondEvents, .. MenuThird, .. MenuFourth, .. MenuFourthRest,
        .. MenuSystem, UIPanelId.PopupQuests];
    public static IReadOnlyList<UIPanelId> HudPanels { get; } = [UIPanelId.MenuReward, .. FightPanels, .. FightSystem];

    // The menu loader's groups after the first, in order; the last ends with the system panels.
    Action[] MenuSteps() =>
    [
        () => CreateAll(MenuSecond),
        () =>
        {
            CreateAll(MenuSecondStory);
            if (Splash is { } s2)
            {
                SplashProgress(0.4f);
                StartRoutine(s2.ShowSplat2());
            }
        },
        () => CreateAll(MenuSecondAlliance),
        () => CreateAll(MenuSecondVersus),
        () => CreateAll(MenuSecondEvents),
        () =>
        {
            CreateAll(MenuThird);
            SplashProgress(0.5f);
        },
        () => CreateAll(MenuFourth),
        () =>
        {
            CreateAll(MenuFourthRest);
            SplashProgress(0.6f);
        },
        // The system panels: together with the last screens they made a step of 30-40 ms.
        () =>
        {
            CreateAll(MenuSystem, onlyIfEmpty: true);
            Create(UIPanelId.PopupQuests);
        },
    ];

    // The frame's work so far (from its start: other routines' included) and one more group as costly as the most
    // costly yet: at their mean cost the light groups let three in together, a frame of 120 ms.
    static bool FitsAnother(double dearestMs) => FrameClock.Fits(dearestMs, FrameWorkShareMs);

    // A panel whose initialisation throws is reported and left, as its own routine would have been, and the loader
    // goes on.
    void FinishPendingPanels()
    {
        foreach (var panel in panels)
            if (panel is { } p && p && !p.IsDestroyed)
                try { p.FinishPendingInitialize(); }
                catch (Exception e) { EngineLog.Exception(e); }
    }

    // The first panel, in the registry's order, whose delayed initialisation has not ended.
    PanelBase? NextPendingPanel()
    {
        foreach (var panel in panels)
            if (panel is { } p && p && !p.IsDestroyed && p.InitializePending) return p;
        return null;
    }

    void TakePendingPanels()
    {
        foreach (var panel in panels)
            if (panel is { } p && p && !p.IsDestroyed && p.InitializePending)
            {
                p.TakeInitialize();
                InitializeNextPart(p);
            }
    }

    static void InitializeNextPart(PanelBase panel)
    {
        try { panel.InitializeNextPart(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    void CreateAll(UIPanelId[] ids, bool onlyIfEmpty = false)
    {
        foreach (var id in ids) Create(id, onlyIfEmpty);
    }

    IEnumerator DelayedLoadMenu()
    {
        bool returning = IntroComplete;
        bool packed = EngineHost.Current is { OnWallClock: true };
        double dearestMs = 0;
        if (UICamera is not null)
        {
            // As many a frame as fit the frame's room, the last alone (on a fixed step, one a frame): together
            // they made a frame of 50-60 ms, and one a frame cost six frames for a few milliseconds each.
            for (int i = 0; i < MenuFirst.Length; i++)
            {
                long panel = Stopwatch.GetTimestamp();
                Create(MenuFirst[i]);
                if (packed) FinishPendingPanels();
                dearestMs = Math.Max(dearestMs, Stopwatch.GetElapsedTime(panel).TotalMilliseconds);
                if (!packed || i == MenuFirst.Length - 1 || !FitsAnother(dearestMs)) yield return null;
            }
            SplashProgress(0.3f);
            // The groups in order, as many a frame as the frames can take: built in one frame they stall the splash
            // for a second. On the wall clock a group's panels are initialised after it, before the next group, a
            // part at a time (a screen that cuts its build into parts is spread over frames), so what each costs is
            // known as it ends: another group or part joins the frame while the frame's work so far and one more as
            // costly as the dearest of this frame and the one before fit the frame's room (the dearest of all, a
            // screen's 40 ms first part, kept every light part after it to a frame of its own). A fixed step builds
            // one group a frame and initialises it at the frame's end.
            var steps = MenuSteps();
            int next = 0;
            dearestMs = 0;
            double frameDearestMs = 0;
            while (true)
            {
                // A collection due soon is taken at the frame's start, so it does not come inside a screen's build;
                // the builds go on after it as far as the frame's room allows (a frame given to the collection
                // alone, 2-25 ms of it, cost a frame of the loader each time).
                bool collected = packed && TakeDueCollection();
                bool worked = false;
                while (true)
                {
                    var pending = packed ? NextPendingPanel() : null;
                    if (pending is null && next == steps.Length) break;
                    if ((worked || collected) && (!packed || !FitsAnother(dearestMs))) break;
                    long unit = Stopwatch.GetTimestamp();
                    var paused = GC.GetTotalPauseDuration();
                    if (pending is not null) InitializeNextPart(pending);
                    else
                    {
                        steps[next++]();
                        // Its panels are initialised with it, each up to its first part (the whole build of a
                        // panel not cut into parts), not at this frame's end; further parts come as room allows.
                        if (packed) TakePendingPanels();
                    }
                    // A collection met on the way is not the unit's own cost: counted, it kept every later
                    // group to a frame of its own.
                    double unitMs = (Stopwatch.GetElapsedTime(unit) - (GC.GetTotalPauseDuration() - paused)).TotalMilliseconds;
                    frameDearestMs = Math.Max(frameDearestMs, unitMs);
                    dearestMs = Math.Max(dearestMs, unitMs);
                    worked = true;
                }
                if (next == steps.Length && (!packed || NextPendingPanel() is null)) break;
                yield return null;
                if (worked) (dearestMs, frameDearestMs) = (frameDearestMs, 0);
            }
            // Letting go of the templates and the audio groups' change (2-25 ms) follow in a frame of their own
            // when they would not fit this one's room.
            if (packed && !FrameClock.Fits(ReleaseEstimateMs, FrameWorkShareMs)) yield return null;
        }
        ReleaseMenuTemplates(keepHomeParts: !returning);
        SplashProgress(0.7f);
        _state = UIState.MENU;
        _stateMenu = MenuState.NULL;
        _stateGame = GameState.NULL;
        _loaded = true;
        var audio = AudioManager.Instance;
        audio?.UnloadAudioGroups();
        audio?.LoadAudioGroups(MenuMusicGroup);
        yield return null;
        while (audio is not null && audio && !AudioManager.Loaded) yield return null;
        audio?.PlayMusicInit(true);
        SplashProgress(0.9f);
        if (Splash is { } s3) StartRoutine(s3.ShowAttack());
        var background = Scenes.LoadAsync(GameScenes.MenuBackground, LoadSceneMode.Additive);
        while (!background.IsDone) yield return null;
        SplashProgress(1f);
        if (Splash is { } s4) StartRoutine(s4.LoadingComplete());
        CallPendingAttacks();
        musicIndex = 0;
        // The cold start's clock takes the menu's first load and first screen; later loads after fights are not start-up.
        StartupTiming.MarkOnce("menu loaded");

        if (!returning)
        {
            var progression = GameManager.ProgressionData;
            if (GameManager.PrevState == GameManager.GameState.INITIALIZATION) FirstMenuAfterStartup(progression);
            bool passTitle = PassTitleOnce;
            PassTitleOnce = false;
            if (progression is null || !progression.IsEulaAccepted) OnMenuUITransition(MenuState.EULA);
            else if (passTitle && !ShortcutPresent)
            {
                // The player waited on the no-connection popup; the game restarted itself when the server came.
                EngineLog.Info("Start-up: the title passed after the quick restart");
                IntroComplete = true;
            }
            else if (!ShortcutPresent) OnMenuUITransition(MenuState.INTRO_TOUCH);
            if (progression is null || !progression.IsEulaAccepted || !ShortcutPresent)
                while (!IntroComplete) yield return null;

            CanShowNativeIndicator = true;
            if (GetGameplayTutorialActive())
            {
                if (_stateMenuPrev is MenuState.NULL or MenuState.INTRO_TOUCH or MenuState.INTRO or MenuState.EULA)
                    KXA.OnSessionStatusChanged(KXA.eSessionStatus.Start, false);
                ResetTutorialInputCounters();
                OnMenuUITransition(MenuState.NULL);
                if (!IntroLoad) RemoveSplash();
                ReleaseHomePartTemplates();
                yield break;
            }
            if (!ShortcutPresent && !IntroLoad) RemoveSplash();
            if (_stateMenu == MenuState.NULL)
                while (!MenuSceneReady()) yield return null;
            if (!ShortcutPresent) HideLoading();
            audio?.SetMusicIntensity(0, 2f, true);
            if (!isFromSkipFtue && progression is not null)
            {
                if (!progression.TutorialData.GetTutorialComplete(eTutorial.STORY_1))
                {
                    if (GetMenuTutorialActive())
                    {
                        OnMenuUITransition(MenuState.STORY);
                        ToggleCamera(CameraStory);
                        _stateMenu = MenuState.STORY;
                        ReleaseHomePartTemplates();
                        yield break;
                    }
                    yield return null;
                }
                else if (!ShortcutPresent)
                {
                    OnMenuUITransition(MenuState.INTRO);
                    ToggleCamera(CameraIntro);
                    yield return WaitSeconds.For(2f);
                    ToggleCamera(CameraMain);
                }
            }
        }

        if (!ShortcutPresent) OnMenuUITransition(FirstScreen());
        ReleaseHomePartTemplates();
        if (this[UIPanelId.Splash] is not null) RemoveSplash();

        if (returning && !ShortcutPresent)
        {
            if (_stateMenu != MenuState.STORY) ToggleCamera(_stateMenu == MenuState.HOME ? CameraMain : CameraDefault);
            yield return null;
            if (!IntroLoad) RemoveSplash();
            HideLoading();
        }
        StartUpdaters();
        if (this[UIPanelId.MenuPlayer] is { } header && !(header.Active && header.IsActiveAndEnabled))
        {
            var id = ShortcutPressed();
            bool scouting = id.EndsWith(".SCOUTING", StringComparison.Ordinal) || id.EndsWith(".VERSUS", StringComparison.Ordinal) || id.EndsWith(".EVENTS", StringComparison.Ordinal);
            ToggleCamera(scouting ? CameraScouting : CameraDefault);
            header.Enable(false);
        }
        CallLater(nameof(CheckForNavigation), 1f);
        AttemptShowPendingRewards();
        StartRoutine(nameof(DelayedTriggerOfferEvents));
        // A start-up that lands elsewhere than on HOME (a shortcut's screen, the last game mode's) gives the collector
        // its full collections back here; HOME's first frame does it on the HOME road.
        if (_stateMenu != MenuState.HOME) CollectorHold.End();
        StartupTiming.MarkOnce("menu ready");
    }

    /// <summary>The first menu screen by the current game mode of the selection.</summary>
    public static MenuState FirstScreen()
    {
        var p = GameManager.PersistentData;
        switch (p.CurrentGameMode)
        {
            case eGameMode.STORY when p.CurrentAdventure != -1 && p.CurrentMission != -1 && p.CurrentScenario != -1:
                // The fight just ended may have finished its mission: the story opens with what it unlocks.
                GameManager.ProgressionData?.StoryModeData.GetAdventureProgressData(p.CurrentAdventure)?.CrossCheckUnlocking(p.CurrentDifficulty, p.CurrentMission, p.CurrentScenario);
                return MenuState.STORY;
            // A fight bought in the alliance events lobby goes back to it.
            case eGameMode.ALLIANCE_EVENT when Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceEvents.ReturnToLobby:
                return MenuState.ALLIANCE;
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                return MenuState.EVENTS;
            case eGameMode.ALLIANCE_RIVAL:
                return MenuState.ALLIANCE;
            case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                return MenuState.VERSUS;
        }
        if (isFromSkipFtue)
        {
            p.CurrentAdventure = 0;
            isFromSkipFtue = false;
            return MenuState.STORY;
        }
        return MenuState.HOME;
    }

    public void CheckForNavigation()
    {
        IntroComplete = true;
        if (KXShortcutManager.CheckForNavigation())
        {
            if (!IntroLoad) RemoveSplash();
            HideLoading();
        }
    }

    IEnumerator DelayedLoadHUD()
    {
        if (UICamera is not null)
        {
            Create(UIPanelId.MenuReward);
            CreateAll(FightPanels);
            CreateAll(FightSystem, onlyIfEmpty: true);
            yield return null;
        }
        StateStore = eStoreState.NONE;
        _state = UIState.GAME;
        _stateGame = GameState.NULL;
        _stateMenu = MenuState.NULL;
        _loaded = true;
        StartEnergyUpdater();
        while (!FightLevelRunning()) yield return null;
        if (!IntroLoad) RemoveSplash();
        HideLoading();
    }
}
