using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The UI manager's part under the boot: scene loading for the game manager, the initialisation-complete flag of
/// the login phase, and the static notifications that the profile and wallet raise for the screens.
/// </summary>
public partial class UIManager
{
    /// <summary>The start-up login phase has ended: the profile is the one the game runs on.</summary>
    public static bool InitializationComplete { get; set; }

    /// <summary>The scene last asked for.</summary>
    public static string? RequestedScene { get; private set; }

    /// <summary>Raised when a scene is asked for (name).</summary>
    public static event Action<string>? OnLoadLevelEvent;

    /// <summary>(total XP, change, level gained, tag).</summary>
    public static event Action<long, long, bool, string?>? OnExperienceChangeEvent;

    /// <summary>(total trophies, change).</summary>
    public static event Action<int, int>? OnTrophiesChangeEvent;

    /// <summary>Gold changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnSoftCurrencyChangeEvent;

    /// <summary>Gems changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnHardCurrencyChangeEvent;

    /// <summary>Loads the scene in place of the current ones; the menu also brings its additive background.</summary>
    public static void LoadLevel(string scene)
    {
        RequestedScene = scene;
        EngineLog.Info("UIManager >> LoadLevel " + scene);
        OnLoadLevelEvent?.Invoke(scene);
        Scenes.Load(scene);
        if (scene == GameManager.MenuScene) Scenes.Load(GameScenes.MenuBackground, LoadSceneMode.Additive);
    }

    public static void RaiseExperienceChange(long xp, long change, bool levelUp, string? tag) => OnExperienceChangeEvent?.Invoke(xp, change, levelUp, tag);
    public static void RaiseTrophiesChange(int trophies, int change) => OnTrophiesChangeEvent?.Invoke(trophies, change);
    public static void RaiseSoftCurrencyChange(long balance, int change, string? tag) => OnSoftCurrencyChangeEvent?.Invoke(balance, change, tag);
    public static void RaiseHardCurrencyChange(long balance, int change, string? tag) => OnHardCurrencyChangeEvent?.Invoke(balance, change, tag);

    internal static void ResetForTests()
    {
        InitializationComplete = false;
        RequestedScene = null;
        OnLoadLevelEvent = null;
        OnExperienceChangeEvent = null;
        OnTrophiesChangeEvent = null;
        OnSoftCurrencyChangeEvent = null;
        OnHardCurrencyChangeEvent = null;
        ResetFightStates();
    }
}
