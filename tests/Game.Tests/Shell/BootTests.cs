/*
 * Steps a headless engine from the registered intro scene to the menu and checks what the start-up
 * left behind: templates, immersive mode, state changes, loader order, profile and save. A test
 * first starts the catalogue backend and hooks any handlers of its own, then calls Boot, which
 * subscribes the recorders, loads the intro and steps frames until the menu is both the state and
 * the active scene. The recorded state changes and scene loads are shared lists that the tests
 * read afterwards. RestartProcess empties them and resets the static state, so that a second host
 * can boot in the same process on the same data folder.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The start-up from the "Intro" scene of the game's registry to the menu, against the stand-in on loopback.</summary>
public sealed class BootTests : ShellTest
{
    /// <summary>
    /// Filled in order of arrival by the handler in Watch, so a test can compare the whole path and
    /// not just the last state.
    /// </summary>
    readonly List<(State From, State To)> states = [];
    readonly List<string> scenes = [];

    /// <summary>
    /// The recorders hang on static events. They must be in place before the intro loads, because
    /// the change from NULL to LOAD is expected as the first entry.
    /// </summary>
    void Watch()
    {
        GameManager.OnGameStateChangedEvent += (from, to) => states.Add((from, to));
        UIManager.OnLoadLevelEvent += scenes.Add;
    }

    void Boot(EngineHost host)
    {
        Watch();
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
        // Bounds the loop below: a start-up that stalls fails with its state and current step
        // instead of hanging the run.
        var patience = new Qorvanguard.Tests.Support.Patience(30);
        // Both halves are needed, since the state and the active scene are separate facts; waiting
        // for just one could end the loop before the other had arrived.
        while (GameManager.State != State.MENU || Scenes.Active.Name != GameScenes.Menu)
        {
            Assert.False(patience.Spent, "the start-up did not reach the menu (" + patience.Account + "); at " + GameManager.State + ", " + StartupProgress.Step);
            // No frame while the stand-in owes an answer: the start-up's time-outs run on the frames' clock.
            StepAnswered(host);
        }
    }

    /// <summary>
    /// The templates are looked at twice: inside the change to LOAD, which proves they were built
    /// before the loader ran, and after the boot, when the splash panel exists but its template
    /// must be gone.
    /// </summary>
    [Fact]
    public void The_intro_loaders_templates_are_built_while_the_catalogue_is_awaited_and_let_go_once_its_panels_are_made()
    {
        StartCatalogueBackend();
        string Template(UIPanelId id) => UIManager.Templates[(int)id]!;
        // Stays null if the change to LOAD never comes, and the assertion on it fails for null as
        // it does for false.
        bool? builtAhead = null;
        // Subscribed before Boot because the moment of interest lies inside it; by the time Boot
        // returns, the templates may have been released.
        GameManager.OnGameStateChangedEvent += (_, to) =>
        {
            if (to == State.LOAD) builtAhead = UIManager.IntroPanels.All(id => Resources.IsLoaded(Template(id), typeof(GameObject)));
        };
        Boot(Host);

        Assert.True(builtAhead, "the intro loader's templates were not built before its frame");
        Assert.NotNull(UIManager.Instance![UIPanelId.Splash]);
        // Kept only until the loader has made its panels: the scene changes since then have let the splash's go.
        Assert.False(Resources.IsLoaded(Template(UIPanelId.Splash), typeof(GameObject)), "the splash's template is still held");
    }

    [Fact]
    public void The_intro_applies_immersive_mode_once_and_its_component_lives_on_in_the_menu()
    {
        int applied = 0;
        // Stands in for the Java side: the handler counts the calls to the method, which gives the
        // test its number of applications.
        DesktopJavaBridge.Register(Qorvanguard.Game.Platform.Shortcuts.ImmersiveUIControl.ANDROID_CLASS, "onInitImmersive", _ => { applied++; return null; });
        // As at a process start: no bridge until the game installs one.
        KXAndroidNativeManager.ResetForTests();
        StartCatalogueBackend();
        Boot(Host);

        var immersive = Assert.Single(EngineObject.FindAll<Qorvanguard.Game.Platform.Shortcuts.ImmersiveUIControl>());
        Assert.False(immersive.IsDestroyed);
        Assert.Equal(1, applied);
        Assert.DoesNotContain(Log.Texts, t => t.Contains("ImmersiveUIControl->>", StringComparison.Ordinal));
        // A pause and resume adds exactly one application, taking the count from 1 to 2.
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.Equal(2, applied);
    }

    /// <summary>
    /// Runs two launches on one data folder. The first makes a new local profile and writes the
    /// save, then a second manager is tried against the running one; the second launch has to find
    /// the same characters and count one more session.
    /// </summary>
    [Fact]
    public void Intro_reaches_the_menu_through_the_loaders_on_a_new_local_profile_then_a_second_run_loads_it()
    {
        StartCatalogueBackend();
        Boot(Host);

        Assert.Equal([(State.NULL, State.LOAD), (State.LOAD, State.INITIALIZATION), (State.INITIALIZATION, State.MENU)], states);
        Assert.Equal([GameScenes.Initialization, GameScenes.Menu], scenes);
        Assert.Equal(GameManager.LoaderNames, GameManager.LoaderTrace.Select(t => t.Name));
        Assert.All(GameManager.LoaderTrace, t => Assert.True(t.Frames >= 1, t.Name + " took no frame"));
        // A loader may start no earlier than the frame on which the one before it ended: one that
        // starts at frame 10 and takes 3 frames allows the next from frame 13.
        for (int i = 1; i < GameManager.LoaderTrace.Count; i++)
            Assert.True(GameManager.LoaderTrace[i].Frame >= GameManager.LoaderTrace[i - 1].Frame + GameManager.LoaderTrace[i - 1].Frames, "loaders overlap");
        Assert.Null(GameManager.StartupFailure);
        Assert.True(File.Exists(Path.Combine(App.PersistentDataPath, "Save")), "no save file written");

        var player = GameManager.PlayerData!;
        Assert.True(GameManager.IsLocalProfile);
        Assert.True(UIManager.InitializationComplete);
        // Sorted before comparing, so the test fixes which characters a new profile owns and not
        // the order in which they are kept.
        Assert.Equal([4, 25], player.GetAllCharacters.Select(c => (int)c.CharID).Order());
        Assert.All(player.GetAllCharacters, c => Assert.Equal(1, c.CardCount));
        // An emptied wallet holds the balance's starting amounts.
        var start = BalanceData.GameVariables!.PlayerWallet;
        Assert.Equal(((long)start.GoldInitial, (long)start.GemsInitial), (player.Wallet.Gold, player.Wallet.Gems));
        Assert.True(player.ProfileScores.rank >= BalanceData.GameVariables!.PlayerData.MIN_TROPHIES);
        // The alliance unlock lies one level past the highest a player can have.
        Assert.Equal(BalanceData.Calculations!.m_XpCalc.MAX_PLAYERLEVEL + 1, BalanceData.Unlocks!.AllianceUnlockLevel);
        Assert.Equal(
            ["DailyQuests", "PVPRivalModeData", "AllianceSquadManager", "AchivementManager", "RateUs", "ScoutingCache", "StarterPack",
             "BuffManager", "EndlessIncome", "DailyRewards", "MissionObjectives", "WarAI", "QuestSystem", "OffersController"], MenuSystems.Trace);
        Assert.True(AudioManager.Loaded);
        // The menu loader brings the background in once the music is loaded.
        RunUntil(() => Scenes.GetByName(GameScenes.MenuBackground) is not null, 120, "the menu background");
        // The cold start's clock holds the menu's request, then its load (the first screen waits for the touch gate).
        RunUntil(() => StartupTiming.Marks.Any(m => m.What == "menu loaded"), 120, "the menu's load");
        var marks = StartupTiming.Marks.Select(m => m.What).ToList();
        // IndexOf gives -1 for a missing mark, which would pass the order check alone, so the
        // first mark's presence is tested as well.
        Assert.True(marks.IndexOf("Menu requested") >= 0 && marks.IndexOf("Menu requested") < marks.IndexOf("menu loaded"), string.Join(", ", marks));

        // A second manager, as a reloaded intro would make, leaves the first in charge.
        var first = GameManager.Instance;
        var second = new GameObject("GameManager").AddComponent<GameManager>();
        // One frame lets the second manager wake and its removal take effect before the checks.
        Host.Step(1f / 30f);
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(State.MENU, GameManager.State);
        // Still the three changes of the boot: the second manager raised none of its own.
        Assert.Equal(3, states.Count);

        // The app closes; a new launch on the same folder finds the profile in the save.
        Host.Quit();
        // Read from the first run's player object before the statics are reset; the second run is
        // compared with this number.
        int session = player.SessionIndex;
        RestartProcess();
        // The same DataRoot is what carries the save over to the new host.
        using var again = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        // The services are set up again on the new host, after RestartProcess and before Boot.
        KXEngineMainThreadHelper.CreateInstance();
        DeviceInfoAndroid.Initialize();
        KXPlayerPref.CreateInstance();
        KXAndroidNativeManager.Initilize();
        StartCatalogueBackend();
        Boot(again);

        Assert.Equal(State.MENU, GameManager.State);
        Assert.Contains(scenes, s => s == GameScenes.Initialization);
        Assert.True(GameManager.IsLocalProfile);
        Assert.Equal([4, 25], GameManager.PlayerData!.GetAllCharacters.Select(c => (int)c.CharID).Order());
        // The index goes up by one per launch, which also shows that the profile was loaded and
        // not made afresh.
        Assert.Equal(session + 1, GameManager.PlayerData.SessionIndex);
        again.Quit();
    }

    /// <summary>
    /// Call it between quitting one host and making the next. The recorded lists are emptied too,
    /// otherwise the second run's checks could pass on the first run's entries.
    /// </summary>
    void RestartProcess()
    {
        states.Clear();
        scenes.Clear();
        ResetStatics();
        ResetServices();
        ResetCatalogue();
        ResetShell();
        PluginsManager.ResetForTests();
    }
}
