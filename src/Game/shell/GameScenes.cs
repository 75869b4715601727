using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The scenes of the build, by name and build index. The desktop registers through here, so tests can load
/// every scene the executable can.
/// </summary>
public static class GameScenes
{
    public const string Intro = "Intro";
    public const int IntroIndex = 0;
    public const string Initialization = GameManager.InitializationScene;
    public const string Menu = GameManager.MenuScene;
    public const string Game = GameManager.GameScene;
    public const string MenuBackground = "_MenuBackground";
    public const int TestArenaIndex = 5;

    static readonly (string Name, int Index, Action<Scene> Build)[] all =
    [
        (Intro, IntroIndex, BuildIntro),
        (Initialization, 1, BuildInitialization),
        (Menu, 2, BuildMenu),
        (Game, 3, BuildGame),
        (MenuBackground, 4, BuildMenuBackground),
        (TestArena.SceneName, TestArenaIndex, TestArena.Build),
        (PanelReloadRestart.SceneName, 6, BuildReloadRestart),
        (Combat.EnemyArena.SceneName, 7, Combat.EnemyArena.Build),
        (Combat.BotArena.SceneName, 8, Combat.BotArena.Build),
        (Ui.Fight.FightScreensArena.SceneName, 9, Ui.Fight.FightScreensArena.Build),
        (Combat.BotArena.PlaySceneName, 10, Combat.BotArena.BuildPlayed),
        (World.ChestOpeningShowcase.SceneName, 11, World.ChestOpeningShowcase.Build),
        (Qorvanguard.Game.Ui.Campaign.Territory.TerritoryInfoShowcase.SceneName, 12, Qorvanguard.Game.Ui.Campaign.Territory.TerritoryInfoShowcase.Build),
        (Ui.Campaign.ScoutingShowcase.SceneName, 13, Ui.Campaign.ScoutingShowcase.Build),
        (Ui.Campaign.StoryCampaignShowcase.SceneName, 14, Ui.Campaign.StoryCampaignShowcase.Build),
        (Ui.Campaign.Territory.TerritoryUnlockedShowcase.SceneName, 15, Ui.Campaign.Territory.TerritoryUnlockedShowcase.Build),
    ];

    public const string CreateGlobalInventory = "CreateGlobalInventory";
    public const string HackerConsole = "HackerConsole";

    // The operator tools: in the scene list of debug builds only.
    static readonly (string Name, int Index, Action<Scene> Build)[] tools =
    [
        (CreateGlobalInventory, 40, _ => new GameObject(CreateGlobalInventory).AddComponent<Tools.KX_CreateGlobalInventory>()),
        (HackerConsole, 41, _ => new GameObject(HackerConsole).AddComponent<Tools.KX_Hacker>()),
    ];

    static readonly string[] names = Array.ConvertAll(all, s => s.Name);
    static readonly string[] debugNames = [.. names, .. Array.ConvertAll(tools, s => s.Name)];

    /// <summary>Every scene name of the build, in build-index order (the tools last, in debug builds).</summary>
    public static IReadOnlyList<string> Names => App.IsDebugBuild ? debugNames : names;

    public static void Register()
    {
        foreach (var (name, index, build) in all) Scenes.Register(name, index, build);
        if (App.IsDebugBuild)
            foreach (var (name, index, build) in tools) Scenes.Register(name, index, build);
        // The 3D menu world is added over a few frames, so its build does not stall the splash.
        Scenes.RegisterStaged(MenuBackground, 4, World.MenuScene.BuildStaged);
    }

    /// <summary>The scene's name as registered, ignoring case; null when the build has no such scene.</summary>
    public static string? Find(string name)
    {
        foreach (var n in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    // The splash and the bootstrap; the managers wait inactive until the bootstrap has finished.
    static void BuildIntro(Scene scene)
    {
        var root = new GameObject("Intro");
        root.AddComponent<StartupScreen>();
        // Immersive mode is set up by the first scene's copy and kept for the process; a reloaded intro's copy stays
        // idle. On a device the Java side exists before the first scene; the desktop's stand-in of it is installed
        // here (the utility start-up installs it again, which changes nothing) so the component finds the activity.
        Platform.Native.KXAndroidNativeManager.Initilize();
        new GameObject("ImmersiveUIControl").AddComponent<Platform.Shortcuts.ImmersiveUIControl>();
        var intro = root.AddComponent<InitiateIntro>();
        intro.introObject = [Inactive<GameManager>("GameManager"), Inactive<UIManager>("UIManager"), AudioManager.Create(active: false).GameObject,
            Inactive<Liveops.ForceUpdate.GameForceUpdate>("GameServices"),
            Inactive<PanelQORNetworkServerErrorPopUp>("ServerErrors")];
    }

    static GameObject Inactive<T>(string name) where T : Component, new()
    {
        var o = new GameObject(name);
        o.SetActive(false);
        o.AddComponent<T>();
        return o;
    }

    static void BuildInitialization(Scene scene)
    {
        var root = new GameObject("Initialization");
        root.AddComponent<StartupScreen>();
        root.AddComponent<InitializationScreen>();
    }

    // The menu's screens are the UI manager's panels; the scene itself holds its root only.
    static void BuildMenu(Scene scene) => _ = new GameObject("Menu");

    static void BuildGame(Scene scene) => Combat.FightScene.Build(scene);

    static void BuildReloadRestart(Scene scene) => new GameObject("ReloadRestart").AddComponent<PanelReloadRestart>();

    static void BuildMenuBackground(Scene scene) => World.MenuScene.Build(scene);
}
